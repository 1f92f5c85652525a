using Restfield.Engine;

namespace Restfield.Game;

// The ad-rewarded props on the ground and the ad doctor.
public partial class GameManager
{
    public BalanceCar m_BalanceCar;
    public CoffinBuff m_CoffinBuff;
    public DoktorAdd m_DoktorAdd;

    public void CreateBalanceCar() => m_BalanceCar = PlaceOffer(m_BalanceCar, "BalanceCar", PointManager.Instance?.m_BalanceCarPos);
    public void CreateCoffinBuff() => m_CoffinBuff = PlaceOffer(m_CoffinBuff, "CoffinBuff", PointManager.Instance?.m_CoffinBuffPos);

    /// <summary>Only while the hat is not owned: it is a bonus for good.</summary>
    public void CreateWitchHat()
    {
        if (m_GameData == null || m_GameData.isWitchHat) return;
        m_WitchHat = PlaceOffer(m_WitchHat, "WitchHat", PointManager.Instance?.m_WitchHatPos);
    }

    /// <summary>One of a kind on the map: a second request while one lies there (a purchase and a cool-down
    /// meeting) keeps the one there.</summary>
    T PlaceOffer<T>(T existing, string asset, Transform at) where T : OfferProp, new()
    {
        if (existing != null && existing.IsAlive && existing.gameObject.activeSelf) return existing;
        if (at == null || m_GameState == GameState.LOADING) return null;
        var go = GameFactory.Instance().CreateCharacter(asset);
        go.transform.SetParent(transform, true);
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        var prop = go.GetComponent<T>() ?? go.AddComponent<T>();
        prop.Init();
        return prop;
    }

    internal void ForgetOffer(OfferProp prop)
    {
        if (m_BalanceCar == prop) m_BalanceCar = null;
        if (m_CoffinBuff == prop) m_CoffinBuff = null;
        if (m_WitchHat == prop) m_WitchHat = null;
    }

    /// <summary>The ad doctor at its spot, unless hearses already bring two unloaders or it already stands there.</summary>
    public void CreateDoctorUnlock()
    {
        if (m_GameData == null || m_GameData.isCarryAI) return;
        if (m_DoktorAdd != null && m_DoktorAdd.IsAlive && m_DoktorAdd.gameObject.activeSelf) return;
        var at = PointManager.Instance?.m_Doktor_ADPos;
        if (at == null) return;
        var go = GameFactory.Instance().CreateCharacter("Doktor_AD");
        go.transform.SetParent(transform, true);
        go.transform.SetPositionAndRotation(at.position, System.Numerics.Quaternion.Identity);
        var doctor = go.GetComponent<DoktorAdd>() ?? go.AddComponent<DoktorAdd>();
        doctor.Init();
        m_DoktorAdd = doctor;
    }
}
