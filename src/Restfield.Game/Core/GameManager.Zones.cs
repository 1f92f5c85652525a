using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// Build zones: the offers of this scene load live in ZoneOffers; these are the names the rest of the game calls.
public partial class GameManager
{
    ZoneOffers _offers;
    /// <summary>The build zones of this scene load and the rule of what is offered.</summary>
    public ZoneOffers Offers => _offers ??= new ZoneOffers(this);

    /// <summary>Build zones on the map by running id.</summary>
    public Dictionary<int, Unlock> UnlockDictionary => Offers.Zones;
    public int unlockID { get => Offers.nextId; set => Offers.nextId = value; }

    public Unlock CreateUnlock(int id, Transform parent, EventType eventType, Vector3 position) => Offers.Create(id, parent, eventType, position);
    public Unlock FindUnlock(EventType kind, int otherId) => Offers.Find(kind, otherId);
    public void LoadAllUnlock() => Offers.LoadOffered();
    public void UpdateAllUnlock() => Offers.OfferNew();
    public bool ZoneAllowed(EventType kind, int id) => Offers.Allowed(kind, id);

    /// <summary>Capacity zones show once more than four cemeteries are built, except on pits at their top grade.</summary>
    public void ShowCapacityZones() => Offers.ShowCapacityZones();
}
