using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The ad-rewarded props on the ground (balance car, coffin buff, witch hat) and the ad doctor, each one of
/// a kind at its map spot. A prop that goes back to the pool is forgotten here, so the next request places a new one.
/// The game controller holds one per scene load; the props hang under it.</summary>
public sealed class AdOffers
{
    readonly GameManager _gm;
    public AdOffers(GameManager gm) { _gm = gm; }

    public BalanceCar BalanceCar { get; private set; }
    public CoffinBuff CoffinBuff { get; private set; }
    public WitchHat WitchHat { get; private set; }
    public DoktorAdd Doctor { get; private set; }

    public void PlaceBalanceCar() => BalanceCar = Place(BalanceCar, "BalanceCar", PointManager.Instance?.m_BalanceCarPos);
    public void PlaceCoffinBuff() => CoffinBuff = Place(CoffinBuff, "CoffinBuff", PointManager.Instance?.m_CoffinBuffPos);

    /// <summary>Only while the hat is not owned: it is a bonus for good.</summary>
    public void PlaceWitchHat()
    {
        var data = _gm.M_GameData;
        if (data == null || data.isWitchHat) return;
        WitchHat = Place(WitchHat, "WitchHat", PointManager.Instance?.m_WitchHatPos);
    }

    /// <summary>One of a kind on the map: a second request while one lies there (a purchase and a cool-down
    /// meeting) keeps the one there.</summary>
    T Place<T>(T existing, string asset, Transform at) where T : OfferProp, new()
    {
        if (existing != null && existing.IsAlive && existing.gameObject.activeSelf) return existing;
        if (at == null || _gm.M_GameState == GameState.LOADING) return null;
        var go = GameFactory.Instance().Create(asset);
        go.transform.SetParent(_gm.transform, true);
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        var prop = go.GetComponent<T>() ?? go.AddComponent<T>();
        prop.Init();
        return prop;
    }

    /// <summary>The ad doctor at its spot, unless hearses already bring two unloaders or it already stands there.</summary>
    public void PlaceDoctor()
    {
        var data = _gm.M_GameData;
        if (data == null || data.isCarryAI) return;
        if (Doctor != null && Doctor.IsAlive && Doctor.gameObject.activeSelf) return;
        var at = PointManager.Instance?.m_Doktor_ADPos;
        if (at == null) return;
        var go = GameFactory.Instance().Create("Doktor_AD");
        go.transform.SetParent(_gm.transform, true);
        go.transform.SetPositionAndRotation(at.position, System.Numerics.Quaternion.Identity);
        var doctor = go.GetComponent<DoktorAdd>() ?? go.AddComponent<DoktorAdd>();
        doctor.Init();
        Doctor = doctor;
    }

    /// <summary>A prop or the doctor went back to the pool.</summary>
    public void Forget(Component prop)
    {
        if (BalanceCar == prop) BalanceCar = null;
        if (CoffinBuff == prop) CoffinBuff = null;
        if (WitchHat == prop) WitchHat = null;
        if (Doctor == prop) Doctor = null;
    }
}
