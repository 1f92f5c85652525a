using Restfield.Engine;

namespace Restfield.Game;

// The night's pieces that world construction places.
public partial class GameManager
{
    /// <summary>Places the night zone once, at the map's night point.</summary>
    public virtual void LoadNightModeProgress()
    {
        if (m_NightModeProgress != null) return;
        var at = PointManager.Instance?.m_NightModePos;
        if (at == null) { Log.Warn("The map has no night point; no night zone."); return; }
        var go = GameFactory.Instance().Create("NightModeProgress");
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        var zone = go.GetComponent<NightModeProgress>() ?? go.AddComponent<NightModeProgress>();
        zone.Init();
        m_NightModeProgress = zone;
        go.SetActive(M_GameState != GameState.NIGHT && CemeteryConfigIsThere());
    }

    /// <summary>Places the weapon station once, at the map's station point.</summary>
    public virtual void LoadWeapon()
    {
        if (weaponUpgrade != null) return;
        var points = PointManager.Instance;
        var at = points?.m_WeaponUpgradePos ?? (points != null && points.m_IncineratorPoint.Length > 1 ? points.m_IncineratorPoint[1] : null);
        if (at == null) { Log.Warn("The map has no weapon station point; no station."); return; }
        var go = GameFactory.Instance().Create("WeaponUpgrade");
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        FacilityFootprint.Carve(go);
        weaponUpgrade = go.GetComponent<WeaponUpgrade>() ?? go.AddComponent<WeaponUpgrade>();
        weaponUpgrade.Init();
    }

    /// <summary>20 seconds from now a blood bag lies at a random point of the map's blood-bag area, if it is still
    /// night then and no bag lies there.</summary>
    public virtual void LoadBloodBag() => Tools.SetTiming(BloodBag.Delay, gameObject, s_placeBloodBag);

    // Held by the manager's object, not a closure: a night opens one of these every time.
    static readonly Action<GameObject> s_placeBloodBag = go => go.GetComponent<GameManager>()?.PlaceBloodBag();

    void PlaceBloodBag()
    {
        if (!IsAlive) return;
        // A timer that ends by day places nothing; the night places its own.
        if (M_GameState != GameState.NIGHT || m_BloodBag != null) return;
        m_BloodBag = BloodBag.Place(m_BlooadBagColl as Restfield.Engine.Physics.BoxCollider, CharacterManager.Instance?.random ?? new Random());
    }
}
