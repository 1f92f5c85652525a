using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>The game's central controller: one per map scene. Boots the scene, runs the per-frame
/// update of the facilities, the hearse timer and the coffin-buff countdown, and saves on leave.</summary>
[ExecutionOrder(-1000)]
public partial class GameManager : Component
{
    public static GameManager Instance;
    public SceneType sceneType;
    /// <summary>Log switch read by the debug log; off unless a build or the developer flag turns it on.</summary>
    public static bool IsDebug;
    static GameManager() { Runtime.Resetting += () => { Instance = null; IsDebug = false; s_property = null; }; }
    public int frameNumber = 60;
    public DataManager DataManager;
    public Transform hearseManager, conveyorBeltManager, cemeteryManager;
    /// <summary>Day steps of the facilities on the map, which join them themselves.</summary>
    public readonly FacilitySteps DaySteps = new();
    public List<Hearse> HearsesList = new();
    public List<ConveyorBelt> ConveyorBeltsList = new();
    public Dictionary<int, GravePit> GravePitDictionary = new();
    public List<LineEffet> LineEffetList = new();
    public List<Incinerator> IncineratorList = new();
    /// <summary>Incinerator ids are 0 and 1: one urn counter, carrier post and buyer route each.</summary>
    public const int IncineratorCount = 2;
    public List<GameObject> GrassList = new(), NightGrassList = new();
    public Dictionary<int, NightGravePit> NightGravePitDictionary = new();
    public GameObject staffOfficeObj, bossOfficeObj;
    public CineraryCasketMoney cineraryCasketMoney;
    public int index;
    public bool isCoffinBuff;
    public float m_CoffinBuffTime;
    public string m_TaskName = "";
    public List<int> randomNum = new();
    /// <summary><see cref="randomNum"/> by what it holds: ids of the belts whose pickup station has room, in the order they opened.</summary>
    public List<int> OpenBelts => randomNum;
    public NightModeLogic m_NightModeLogic;
    public PropertyData M_PropertyData { get; private set; }
    public CameraFadeInOut m_CameraFadeInOut;
    public NightModeProgress m_NightModeProgress;
    public WeaponUpgrade weaponUpgrade;
    public Collider m_BlooadBagColl;
    public bool isHearse;
    public BloodBag m_BloodBag;
    GameData m_GameData;
    GameState m_GameState;
    public GameData M_GameData => m_GameData;
    /// <summary>Money and materials of the record: every earning and spending goes through it.</summary>
    public Purse Purse { get; private set; }
    public GameState M_GameState { get => m_GameState; set => m_GameState = value; }

    protected override void Awake()
    {
        Instance = this;
        index = 0;
        m_GameState = GameState.LOADING;
        // Tables first, so a loaded record can be bounded by them.
        DataManager = new DataManager();
        DataManager.Init();
        M_PropertyData = LoadPropertyData();
        m_GameData = new GameData();
        m_GameData.InitInfo(sceneType, DataManager, M_PropertyData);
        Purse = new Purse(m_GameData);
        m_TaskName = m_GameData.LoadedTaskName ?? "";
        Application.targetFrameRate = frameNumber;
        MyDebug.Log("开始初始化加载资源");
        GameFactory.Instance().InitAssets(() =>
        {
            MyDebug.Log("资源加载完毕，可以初始化");
            m_GameState = GameState.ININIT;
            if (_initWaiting) { _initWaiting = false; InitGame(); }
        });
    }

    static PropertyData s_property;
    /// <summary>The designer data file is read once per run; a broken file stops the boot with its message.</summary>
    internal static PropertyData LoadPropertyData() => s_property ??= PropertyData.LoadDefault();
    internal static void ForgetPropertyData() => s_property = null;

    bool _initWaiting;

    protected override void Start() => InitHit();

    /// <summary>Builds the world once the assets are in: at once when they came in during Awake (the templates are
    /// built in code, so they always do), else as soon as the loader answers. Nothing polls.</summary>
    void InitHit()
    {
        if (m_GameState == GameState.ININIT) InitGame();
        else _initWaiting = true;
    }

    public void InitGame()
    {
        Init();
        UIManager.Instance?.Init();
        CharacterManager.Instance?.Init();
        TaskManager.Instance?.Init();
        m_NightModeLogic?.Init();
        StartGame();
    }

    public void Init() => World.LayGround();

    public void StartGame()
    {
        MyDebug.Log("开始加载游戏");
        m_GameState = GameState.INGAME;
        m_Tutorial = TutorialGuide.Hook(this);
        if (m_GameData.oneGame)
        {
            if (sceneType == SceneType.ONE) m_Tutorial.OnGameStarted();
            else { UpdateCreateHearseTime(); LoadAllUnlock(); LoadNightModeProgress(); } // map TWO has no tutorial to offer the first zone or place the night entry
            TaskManager.Count(TaskManager.ConveyorBeltGroup);
        }
        else
        {
            OfflineRewards();
            UpdateCreateHearseTime();
            TaskManager.Instance?.InitOffice();
            LoadNightModeProgress();
            LoadWeapon();
            LoadAllUnlock();
            // Offers are saved after the purchase that opened them; a game stopped in between, or a record whose
            // price lists were lost, would otherwise have nothing left to buy.
            UpdateAllUnlock();
        }
        InitOffice();
        InitCreateConveyorBelt();
        InitAllCemetery();
        InitPiggyBank();
        InitIncinerator();
        PoolWarmup.Warm(this);
        MyDebug.Log("游戏加载完成");
        Tools.SetTiming(1f, () => { if (m_CameraFadeInOut != null) m_CameraFadeInOut.FadeOut(PlayIntro); else PlayIntro(); });
    }

    /// <summary>Mission counter index of receptions (mourner visits).</summary>
    public const int ReceptionCounter = TaskManager.ReceptionGroup;

    /// <summary>A corpse flies from <paramref name="startPos"/> into the hands of unloader <paramref name="id"/>,
    /// which then sets off along a carry path of lane <paramref name="type"/> (the corpse's own hand-out).</summary>
    public Corpse CreateCorpse(int id, Vector3 startPos, int type) => Corpse.HandOut(id, startPos, type);

    public void UpdateCreateHearseTime()
    {
        CancelInvoke("CreateHearse");
        float interval = m_GameData.staffOffice.updateTime;
        if (!(interval > 0f)) interval = 1f;
        InvokeRepeating("CreateHearse", CreateHearse, 3f, interval);
    }

    public void EquipCoffinBuff() { m_CoffinBuffTime = 180f; isCoffinBuff = true; }
    public void UnloadCoffinBuff() { m_CoffinBuffTime = 0f; isCoffinBuff = false; }

    public Incinerator FindIncinerator(int id)
    {
        for (int i = 0; i < IncineratorList.Count; i++)
            if (IncineratorList[i] != null && IncineratorList[i].id == id) return IncineratorList[i];
        return null;
    }

    public bool CemeteryConfigIsThere()
    {
        foreach (var kv in GravePitDictionary)
            if (kv.Value?.m_CemeteryCapacity != null && kv.Value.m_CemeteryCapacity.capacity > 0) return true;
        return false;
    }

    public static int GetSubMinutes(DateTime startTimer, DateTime endTimer) => OfflineIncome.GetSubMinutes(startTimer, endTimer);

    /// <summary>The mode the game state selects: day play, night play, or none while booting.</summary>
    public IPlayMode CurrentMode => m_GameState switch
    {
        GameState.INGAME => DayMode.Shared,
        GameState.NIGHT => m_NightModeLogic,
        _ => null,
    };

    protected override void Update()
    {
        var mode = CurrentMode;
        if (mode == null) return;
        mode.StepFrame(this);
        WeaponStationStep();
    }

    void WeaponStationStep()
    {
        if (weaponUpgrade != null) weaponUpgrade.MyUpdate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Booted) SaveGame();
    }

    protected override void OnApplicationQuit()
    {
        if (!Booted) return;
        MoneyInFlight.Settle();
        SaveGame();
    }

    /// <summary>Writes the record now: on leaving (pause, quit, map switch) and when a zone completes.</summary>
    public void SaveGame()
    {
        if (m_GameData == null) return;
        m_GameData.DataClear();
        m_GameData.SaveData(sceneType);
    }

    // Before StartGame nothing has changed since the last save, and saving would stamp a new save time
    // over the one the offline income is still to be paid from.
    bool Booted => m_GameData != null && (m_GameState == GameState.INGAME || m_GameState == GameState.NIGHT);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Income for the time away: 36 per minute, at most two hours' worth.</summary>
    public void OfflineRewards()
    {
        if (!GameData.TryGetSaveTime(sceneType, out var saved))
        {
            Log.Warn("Offline income skipped: the stored save time is missing or unreadable.");
            return;
        }
        int minutes = GetSubMinutes(saved, Time.Now());
        if (minutes == 0) return;
        int amount = OfflineIncome.Amount(minutes);
        UIManager.Instance?.m_Panel_Game?.ShowBalance(TextFormats.OfflineIncome(amount));
        Purse.AddGold(amount);
        AdvertisingManager.Report("coin_gain", ("level_mission", m_TaskName), ("coin_gain_value", amount.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("coin_gain_source", "income"));
    }
}
