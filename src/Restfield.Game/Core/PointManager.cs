using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Holder of every designer-placed position of the map. Arrays are indexed by the id of the thing placed.
/// Filled by the map builder when the scene is made.</summary>
[ExecutionOrder(-1100)] // ready before the game manager wakes, so nothing finds it missing
public class PointManager : Component
{
    public static PointManager Instance;
    static PointManager() { Runtime.Resetting += () => Instance = null; }

    /// <summary>Player start; start of the tutorial guide lines; home of the staff.</summary>
    public Transform m_BirthPoint;
    /// <summary>Where unloaders of lane-0 hearses appear (inside the parked hearse).</summary>
    public Transform AIBirthPoint1;
    /// <summary>Where unloaders of lane-1 hearses appear (inside the parked hearse).</summary>
    public Transform AIBirthPoint2;
    /// <summary>Where mourners appear.</summary>
    public Transform AIBirthPoint3;
    public Transform staffOfficePoint;
    public Transform bossOfficePoint;
    public Transform PiggyBankPos;
    public Transform PiggyBankUIPos;
    public Transform NewbieMoneypos;
    public Transform IncineratorAIPoint;
    public Transform IncineratorAIPoint1;
    public Transform IncineratorMoneyPos;
    public Transform m_BalanceCarPos;
    public Transform m_CoffinBuffPos;
    public Transform m_WitchHatPos;
    public Transform m_Doktor_ADPos;
    public Transform m_Night_BirthPoint;
    public Transform m_NightModePos;
    /// <summary>The weapon upgrade station: a spot of its own, so it never stands on incinerator 1.</summary>
    public Transform m_WeaponUpgradePos;
    public Transform[] m_ConveyorBeltPoint = Array.Empty<Transform>();
    public Transform[] m_ConveyorBeltUIPoint = Array.Empty<Transform>();
    public Transform[] m_TombstonePos = Array.Empty<Transform>();
    public Transform[] m_LinePos = Array.Empty<Transform>();
    /// <summary>Incinerators by id (0 and 1).</summary>
    public Transform[] m_IncineratorPoint = Array.Empty<Transform>();
    /// <summary>Urn buyers' route at counter 0: spawn, head of the queue, counter, exit.</summary>
    public Transform[] m_CineraryCasketAIPoint = Array.Empty<Transform>();
    /// <summary>Urn buyers' route at counter 1: spawn, head of the queue, counter, exit.</summary>
    public Transform[] m_CineraryCasketAIPoint1 = Array.Empty<Transform>();
    public Transform[] m_Night_TombstonePos = Array.Empty<Transform>();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
