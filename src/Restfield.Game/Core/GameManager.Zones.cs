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

    /// <summary>The piggy bank when bought; otherwise its zone, once cemetery 0 is built and the zone was offered.</summary>
    public void InitPiggyBank()
    {
        var data = m_GameData;
        var at = PointManager.Instance?.PiggyBankPos;
        if (data == null) return;
        if (data.isPiggyBank)
        {
            if (at == null) { Log.Warn("The map has no PiggyBankPos; the piggy bank is not placed."); return; }
            var go = GameFactory.Instance().CreateCharacter("PiggyBank");
            go.transform.SetParent(at, false);
            go.transform.SetPositionAndRotation(at.position, at.rotation);
            FacilityFootprint.Carve(go);
            return;
        }
        if (ZoneGate.IsBuilt(data, Built.Cemetery, 0) && data.PropsPriceDic.ContainsKey(Unlock.PiggyBankKey))
            Offers.OfferPiggyBank();
    }

    internal void AddZoneCounter(int counter) => AddScheduleCounter(counter, 1);

    /// <summary>Capacity zones show once more than four cemeteries are built, except on pits at their top grade.</summary>
    public void ShowCapacityZones()
    {
        var data = m_GameData;
        bool show = data.ScheduleList.Count > 1 && data.ScheduleList[0] + data.ScheduleList[1] > 4;
        foreach (var kv in GravePitDictionary)
        {
            var zone = kv.Value?.m_CemeteryCapacity;
            if (zone == null) continue;
            int grade = kv.Key < data.CemeteryDataList.Count ? data.CemeteryDataList[kv.Key].grade : 0;
            int top = DataManager.CemeteryConfigs(kv.Key).Count - 1;
            zone.gameObject.SetActive(show && grade < top);
        }
    }
}
