using System.Globalization;
using System.Text.Json.Serialization;
using Restfield.Engine;
using Restfield.Engine.Storage;

namespace Restfield.Game;

/// <summary>All progress of one map. Field order is the member order of the saved JSON; the initialisers
/// are the first-game values.</summary>
public partial class GameData
{
    public const int CemeteryCount = 14;
    public const int ConveyorBeltCount = 4;
    public const int ScheduleCount = 6;
    /// <summary><see cref="MoneyDic"/> key of the urn-sale counter.</summary>
    public const int UrnMoneyKey = 100;
    /// <summary>Text form of the stored save time (local time).</summary>
    public const string SaveTimeFormat = "yyyy-MM-ddTHH:mm:ss";

    public bool oneGame;
    public bool isPiggyBank;
    public bool isWorldMap;
    public bool isWitchHat;
    public bool isCarryAI;
    public bool isInterstitial;
    public bool isPet;
    public CurrencyData currencyData = new();
    public StaffOffice staffOffice = new();
    public BossOffice bossOffice = new();
    public GradeData gradeData = new();
    public WeaponUpgradeData weaponUpgradeData = new();
    public List<bool> ConveyorBeltList = DefaultConveyorBelts();
    public List<bool> CemeteryList = DefaultCemeteries();
    public UnlockData staffOfficePrice;
    public UnlockData bossOfficePrice;
    public Dictionary<int, UnlockData> CemeteryPrice = new() { [0] = new UnlockData() };
    public Dictionary<int, UnlockData> ConveyorBeltPrice = new();
    public Dictionary<string, UnlockData> PropsPriceDic = new();
    public Dictionary<int, int> MoneyDic = DefaultMoney();
    public List<Incinerator> IncineratorList = new();
    public List<TaskData.Task> TaskDataList = new();
    public List<int> ScheduleList = new(new int[ScheduleCount]);
    public List<CemeteryData> CemeteryDataList = DefaultCemeteryData();

    /// <summary>The mission name stored beside the record ("TaskName" / "NewTaskName"), read by <see cref="LoadData(SceneType)"/>.</summary>
    [JsonIgnore] public string LoadedTaskName { get; private set; } = "";

    static List<bool> DefaultConveyorBelts() => new() { true, false, false, false };
    static List<bool> DefaultCemeteries() => new(new bool[CemeteryCount]);
    static Dictionary<int, int> DefaultMoney()
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < CemeteryCount; i++) d[i] = 0;
        return d;
    }
    static List<CemeteryData> DefaultCemeteryData()
    {
        var l = new List<CemeteryData>(CemeteryCount);
        for (int i = 0; i < CemeteryCount; i++) l.Add(new CemeteryData());
        return l;
    }

    // ---------------------------------------------------------------- load / new game

    /// <summary>Loads the record of <paramref name="map"/> or makes a first-game record. A stored game that never
    /// built cemetery 0, or whose text cannot be read, starts over. The tables, when given, bound the levels of a
    /// loaded record (the built-in tables are used for the day levels otherwise; night grades are then only kept
    /// non-negative).</summary>
    public void InitInfo(SceneType map, DataManager tables = null, PropertyData property = null)
    {
        MyDebug.Log("开始初始化数据");
        if (KeyValueStore.HasKey(SaveKeys.Data(map)))
        {
            oneGame = false;
            bool read = LoadData(map, tables, property);
            if (read && CemeteryList.Count > 0 && CemeteryList[0]) return;
            // What is thrown away is kept: a copy of a readable record (a damaged one was copied by the loader), and
            // the store's backup, which the new game's saves of this run leave alone.
            if (read && JSONTool.LastDamagedCopy == null) JSONTool.KeepDiscarded(map);
            Log.Warn(read ? $"Save record '{SaveKeys.Data(map)}' never built its first cemetery: this map starts a new game."
                : $"Save record '{SaveKeys.Data(map)}' cannot be read: this map starts a new game.");
            KeyValueStore.HoldBackup();
        }
        oneGame = true;
        OneGameInit(map);
    }

    /// <summary>Fills the record with the first-game values. <c>oneGame</c> is left to the caller;
    /// the world map starts open on map TWO only.</summary>
    public void OneGameInit(SceneType map)
    {
        TakeFields(new GameData());
        isWorldMap = map == SceneType.TWO;
    }

    /// <summary>Reads the stored record of <paramref name="map"/> into this one (all but <c>oneGame</c>) and the
    /// stored mission name into <see cref="LoadedTaskName"/>. False when there is no readable record; the record
    /// is then unchanged (an unreadable text is copied aside, see <see cref="JSONTool.Load"/>).</summary>
    public bool LoadData(SceneType map) => LoadData(map, null, null);

    public bool LoadData(SceneType map, DataManager tables, PropertyData property)
    {
        LoadedTaskName = KeyValueStore.GetString(SaveKeys.TaskName(map));
        var parsed = JSONTool.Load(map);
        if (parsed == null) return false;
        TakeFields(parsed);
        foreach (var fix in Normalize(tables, property))
            Log.Warn($"Save record '{SaveKeys.Data(map)}' mended on load: {fix}.");
        MyDebug.Log("本地加载数据完成");
        return true;
    }

    /// <summary>Kept for the pause and quit path, which calls it before every save; there is nothing to clear.</summary>
    public void DataClear() { }

    /// <summary>Stores the save time, the play time and the record of <paramref name="map"/> and flushes them
    /// together (in the background). The other map's keys are not touched.</summary>
    public void SaveData(SceneType map)
    {
        Span<byte> stamp = stackalloc byte[32];
        if (Time.Now().TryFormat(stamp, out int stampLength, SaveTimeFormat, CultureInfo.InvariantCulture))
            KeyValueStore.SetUtf8(SaveKeys.Time(map), stamp[..stampLength]);
        else KeyValueStore.SetString(SaveKeys.Time(map), FormatSaveTime(Time.Now()));
        string gameTimeKey = SaveKeys.GameTime(map);
        float played = KeyValueStore.GetFloat(gameTimeKey, 0f);
        // A hand-edited or damaged value must not poison the play time for good.
        if (!float.IsFinite(played) || played < 0f) played = 0f;
        KeyValueStore.SetFloat(gameTimeKey, played + PlayClock.TakeSecondsSinceLastSave());
        JSONTool.Save(this, map);
    }

    /// <summary>Stored play seconds of <paramref name="map"/> plus the seconds not yet saved in this process.</summary>
    public static float PlayTime(SceneType map) =>
        KeyValueStore.GetFloat(SaveKeys.GameTime(map), 0f) + PlayClock.PeekSecondsSinceLastSave();

    public static string FormatSaveTime(DateTime localTime) => localTime.ToString(SaveTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The local time of the last save of <paramref name="map"/>; false (and a log line) when it is
    /// missing or cannot be read, in which case there is no offline income.</summary>
    public static bool TryGetSaveTime(SceneType map, out DateTime time)
    {
        string key = SaveKeys.Time(map);
        string text = KeyValueStore.GetString(key);
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Info($"No save time under '{key}': no offline income.");
            time = default;
            return false;
        }
        if (DateTime.TryParseExact(text.Trim(), SaveTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time))
        {
            if (time.Kind == DateTimeKind.Utc) time = time.ToLocalTime();
            return true;
        }
        Log.Warn($"Save time '{text}' under '{key}' cannot be read: no offline income.");
        time = default;
        return false;
    }

    void TakeFields(GameData src)
    {
        isPiggyBank = src.isPiggyBank;
        isWorldMap = src.isWorldMap;
        isWitchHat = src.isWitchHat;
        isCarryAI = src.isCarryAI;
        isInterstitial = src.isInterstitial;
        isPet = src.isPet;
        currencyData = src.currencyData;
        staffOffice = src.staffOffice;
        bossOffice = src.bossOffice;
        gradeData = src.gradeData;
        weaponUpgradeData = src.weaponUpgradeData;
        ConveyorBeltList = src.ConveyorBeltList;
        CemeteryList = src.CemeteryList;
        staffOfficePrice = src.staffOfficePrice;
        bossOfficePrice = src.bossOfficePrice;
        CemeteryPrice = src.CemeteryPrice;
        ConveyorBeltPrice = src.ConveyorBeltPrice;
        PropsPriceDic = src.PropsPriceDic;
        MoneyDic = src.MoneyDic;
        IncineratorList = src.IncineratorList;
        TaskDataList = src.TaskDataList;
        ScheduleList = src.ScheduleList;
        CemeteryDataList = src.CemeteryDataList;
    }

    // ---------------------------------------------------------------- mending a loaded record

    /// <summary>Brings a loaded record into the bounds the game relies on (see <see cref="SaveBounds"/>).
    /// Returns what was changed (empty for a sound record).</summary>
    public List<string> Normalize(DataManager tables = null, PropertyData property = null) => SaveBounds.Apply(this, tables, property);
}

/// <summary>Play seconds not yet added to the stored play time, counted once per process so a map switch
/// does not count the same seconds twice.</summary>
internal static class PlayClock
{
    static float s_lastSave;
    static bool s_hasSaved;

    static PlayClock() { Runtime.Resetting += Reset; }

    public static float PeekSecondsSinceLastSave()
    {
        float now = Time.realtimeSinceStartup;
        float from = s_hasSaved ? s_lastSave : 0f;
        if (now < from) from = 0f; // the clock was reset (tests)
        return now - from;
    }

    public static float TakeSecondsSinceLastSave()
    {
        float seconds = PeekSecondsSinceLastSave();
        s_lastSave = Time.realtimeSinceStartup;
        s_hasSaved = true;
        return seconds;
    }

    internal static void Reset() { s_lastSave = 0f; s_hasSaved = false; }
}
