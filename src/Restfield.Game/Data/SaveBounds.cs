using System.Globalization;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The bounds a loaded save record must keep before anything reads it. A record that parses is still
/// outside input (hand-edited, written by an older build, half-damaged), so every value the game indexes with,
/// divides by, pays from or creates objects for is brought into range here, in one place:
/// <list type="bullet">
/// <item>money and materials are finite, never negative and below <see cref="MaxAmount"/>;</item>
/// <item>every level lies within its table; counters within what the map can hold;</item>
/// <item>money paid into a zone lies within [0, that zone's price];</item>
/// <item>map keys name a zone, a pit (0–13) or the urn pile (100); anything else is dropped;</item>
/// <item>lists have their known lengths (the mission list at most the designer's missions, two incinerators).</item>
/// </list>
/// Every repaired field gives one line (a field with many bad entries gives one line for all of them).
/// A sound record comes out unchanged with no lines.</summary>
public static class SaveBounds
{
    /// <summary>Ceiling of money and materials: far above any price, and low enough that sums stay finite.</summary>
    public const float MaxAmount = 1e9f;
    /// <summary>Ceiling of the ever-growing counters (burials, experience): adding one can never overflow.</summary>
    public const int MaxCounter = 100_000_000;
    /// <summary>Most pickups a pit's pile may hold at load; the rest is paid into the purse.</summary>
    public const int MaxPile = 2000;
    /// <summary>Ceiling of a zone price kept in the record (the offices), and of a mission award.</summary>
    public const int MaxPrice = 1_000_000;
    /// <summary>Longest mission text kept.</summary>
    public const int MaxText = 64;
    /// <summary>Bound of the mission list while the designer's mission count is not known.</summary>
    public const int SafeMissionCap = 256;
    /// <summary>Incinerators a map has.</summary>
    public const int IncineratorCount = 2;
    /// <summary>Mission groups (one per progress counter).</summary>
    public const int MissionGroups = GameData.ScheduleCount;

    /// <summary>The mission list holds at most every mission of the designer's lists (or
    /// <see cref="SafeMissionCap"/> when the mission data cannot be read; the boot reports that on its own).</summary>
    public static int MissionLimit
    {
        get
        {
            try
            {
                int n = 0;
                foreach (var list in MissionLists.Default.Lists) n += list?.Count ?? 0;
                return n > 0 ? n : SafeMissionCap;
            }
            catch (DataFileException) { return SafeMissionCap; }
        }
    }

    /// <summary>Upper bounds of the six progress counters: cemeteries, VIP cemeteries, belts, staff (the office
    /// and five headcount upgrades), burials and urns handed over.</summary>
    static readonly int[] ScheduleTops = { GameData.CemeteryCount, 4, GameData.ConveyorBeltCount, 6, MaxCounter, MaxCounter };

    /// <summary>Brings <paramref name="d"/> into bounds and returns one text per repaired field.</summary>
    public static List<string> Apply(GameData d, DataManager tables = null, PropertyData property = null)
    {
        tables ??= new DataManager();
        var f = new Fixes();

        // Missing parts take first-game values.
        if (d.currencyData == null) { d.currencyData = new CurrencyData(); f.Add("currencyData missing"); }
        if (d.staffOffice == null) { d.staffOffice = new GameData.StaffOffice(); f.Add("staffOffice missing"); }
        if (d.bossOffice == null) { d.bossOffice = new GameData.BossOffice(); f.Add("bossOffice missing"); }
        if (d.gradeData == null) { d.gradeData = new GradeData(); f.Add("gradeData missing"); }
        if (d.weaponUpgradeData == null) { d.weaponUpgradeData = new WeaponUpgradeData(); f.Add("weaponUpgradeData missing"); }

        Currency(d, f);
        Offices(d, tables, f);
        Night(d, property, f);
        Lists(d, tables, f);
        Zones(d, tables, f);
        Piles(d, f);
        Incinerators(d, f);
        Missions(d, f);
        return f.List;
    }

    // ---------------------------------------------------------------- parts

    static void Currency(GameData d, Fixes f)
    {
        var c = d.currencyData;
        c.gold = f.Amount(c.gold, MaxAmount, "currencyData.gold");
        c.ordinary = f.Amount(c.ordinary, MaxAmount, "currencyData.ordinary");
        c.rare = f.Amount(c.rare, MaxAmount, "currencyData.rare");
        c.veryRare = f.Amount(c.veryRare, MaxAmount, "currencyData.veryRare");
    }

    static void Offices(GameData d, DataManager tables, Fixes f)
    {
        var s = d.staffOffice;
        int staffTop = tables.AICharacterDataList.Count - 1;
        s.aISpeedLv = f.Int(s.aISpeedLv, 0, staffTop, "staffOffice.aISpeedLv");
        s.aILoadLv = f.Int(s.aILoadLv, 0, staffTop, "staffOffice.aILoadLv");
        s.aICargoLv = f.Int(s.aICargoLv, 0, staffTop, "staffOffice.aICargoLv");
        s.hearseSpeedLv = f.Int(s.hearseSpeedLv, 0, 0, "staffOffice.hearseSpeedLv");
        if (!s.isParking) { s.isParking = true; f.Add("staffOffice.isParking false -> true"); }
        // The hearse timer divides by this; a zero, negative or absurd value would stop or flood the hearses.
        if (!(s.updateTime > 0f && s.updateTime <= 60f)) { f.Add($"staffOffice.updateTime {Num(s.updateTime)} -> 1.0"); s.updateTime = 1f; }
        s.price = f.Price(s.price, GameData.StaffOffice.DefaultPrice, "staffOffice.price");
        s.conveyorBeltNum = f.Int(s.conveyorBeltNum, 0, GameData.ConveyorBeltCount, "staffOffice.conveyorBeltNum");

        var b = d.bossOffice;
        int playerTop = tables.PlayerCharacterDataList.Count - 1;
        b.playerSpeedLv = f.Int(b.playerSpeedLv, 0, playerTop, "bossOffice.playerSpeedLv");
        b.playerLoadLv = f.Int(b.playerLoadLv, 0, playerTop, "bossOffice.playerLoadLv");
        b.playerGoldLv = f.Int(b.playerGoldLv, 0, playerTop, "bossOffice.playerGoldLv");
        b.price = f.Price(b.price, GameData.BossOffice.DefaultPrice, "bossOffice.price");
        b.sellingPrice = f.Int(b.sellingPrice, 120, 120, "bossOffice.sellingPrice");
        b.cemeteryNum = f.Int(b.cemeteryNum, 0, GameData.CemeteryCount, "bossOffice.cemeteryNum");
    }

    static void Night(GameData d, PropertyData p, Fixes f)
    {
        var g = d.gradeData;
        g.playerGrade = f.Int(g.playerGrade, 0, Top(p?.PlayerAttributeList), "gradeData.playerGrade");
        g.weapponGrade = f.Int(g.weapponGrade, 0, Top(p?.WeapponAttributeList), "gradeData.weapponGrade");
        g.ordinaryMonsterGrade = f.Int(g.ordinaryMonsterGrade, 0, Top(p?.OrdinaryMonsterAttributeList), "gradeData.ordinaryMonsterGrade");
        g.elitesMonsterGrade = f.Int(g.elitesMonsterGrade, 0, Top(p?.ElitesMonsterAttributeList), "gradeData.elitesMonsterGrade");
        g.bossMonsterGrade = f.Int(g.bossMonsterGrade, 0, Top(p?.BossMonsterAttributeList), "gradeData.bossMonsterGrade");
        g.playExp = f.Int(g.playExp, 0, ExpTop(p), "gradeData.playExp");
        g.dieNum = f.Int(g.dieNum, 0, KillsTop(p), "gradeData.dieNum");

        // Materials paid into the next weapon level: at most that level's fee (when the tables are known).
        var w = d.weaponUpgradeData;
        int[] fee = null;
        if (p?.WeapponAttributeList is { Count: > 0 } weapons && g.weapponGrade < weapons.Count) fee = weapons[g.weapponGrade]?.upgradeFee;
        w.ordinary = f.Amount(w.ordinary, FeeTop(fee, 0), "weaponUpgradeData.ordinary");
        w.rare = f.Amount(w.rare, FeeTop(fee, 1), "weaponUpgradeData.rare");
        w.veryRare = f.Amount(w.veryRare, FeeTop(fee, 2), "weaponUpgradeData.veryRare");
    }

    static void Lists(GameData d, DataManager tables, Fixes f)
    {
        d.ConveyorBeltList = f.Length(d.ConveyorBeltList, GameData.ConveyorBeltCount, false, "ConveyorBeltList");
        // Belt 0 is owned from the start; the belts after it hang on it.
        if (!d.ConveyorBeltList[0]) { d.ConveyorBeltList[0] = true; f.Add("ConveyorBeltList[0] false -> true"); }
        d.CemeteryList = f.Length(d.CemeteryList, GameData.CemeteryCount, false, "CemeteryList");

        d.ScheduleList = f.Length(d.ScheduleList, GameData.ScheduleCount, 0, "ScheduleList");
        for (int i = 0; i < d.ScheduleList.Count; i++)
            d.ScheduleList[i] = f.Int(d.ScheduleList[i], 0, ScheduleTops[i], $"ScheduleList[{i}]");

        d.CemeteryDataList = f.Length(d.CemeteryDataList, GameData.CemeteryCount, null, "CemeteryDataList");
        for (int id = 0; id < d.CemeteryDataList.Count; id++)
        {
            var c = d.CemeteryDataList[id];
            if (c == null) { d.CemeteryDataList[id] = c = new GameData.CemeteryData(); f.Add($"CemeteryDataList[{id}] missing"); }
            var levels = tables.CemeteryConfigs(id);
            c.grade = f.Int(c.grade, 0, levels.Count - 1, $"CemeteryDataList[{id}].grade");
            c.cost = f.Amount(c.cost, Math.Max(0, levels[c.grade].cost), $"CemeteryDataList[{id}].cost");
        }
    }

    static void Zones(GameData d, DataManager tables, Fixes f)
    {
        d.CemeteryPrice = f.Keys(d.CemeteryPrice, k => k >= 0 && k < GameData.CemeteryCount, "CemeteryPrice");
        foreach (var (id, paid) in d.CemeteryPrice)
            paid.price = f.Amount(paid.price, Math.Max(0, tables.CemeteryDataList[id].price), $"CemeteryPrice[{id}]");

        d.ConveyorBeltPrice = f.Keys(d.ConveyorBeltPrice, k => k >= 0 && k < tables.ConveyorBeltDataList.Count, "ConveyorBeltPrice");
        foreach (var (id, paid) in d.ConveyorBeltPrice)
            paid.price = f.Amount(paid.price, Math.Max(0, tables.ConveyorBeltDataList[id].price), $"ConveyorBeltPrice[{id}]");

        d.PropsPriceDic = f.Keys(d.PropsPriceDic, k => k == Unlock.PiggyBankKey, "PropsPriceDic");
        foreach (var (key, paid) in d.PropsPriceDic)
            paid.price = f.Amount(paid.price, Unlock.PiggyBankPrice, $"PropsPriceDic[{key}]");

        if (d.staffOfficePrice != null)
            d.staffOfficePrice.price = f.Amount(d.staffOfficePrice.price, d.staffOffice.price, "staffOfficePrice");
        if (d.bossOfficePrice != null)
            d.bossOfficePrice.price = f.Amount(d.bossOfficePrice.price, d.bossOffice.price, "bossOfficePrice");
    }

    static void Piles(GameData d, Fixes f)
    {
        if (d.MoneyDic == null) { d.MoneyDic = new Dictionary<int, int>(); f.Add("MoneyDic missing"); }
        var piles = d.MoneyDic;
        int dropped = 0; string firstBad = null;
        foreach (var key in piles.Keys.ToArray())
            if (!(key >= 0 && key < GameData.CemeteryCount || key == GameData.UrnMoneyKey))
            {
                firstBad ??= key.ToString(CultureInfo.InvariantCulture);
                piles.Remove(key);
                dropped++;
            }
        if (dropped > 0) f.Add($"MoneyDic: dropped {dropped} key(s) that name no pit or urn pile (first {firstBad})");
        int missing = 0;
        for (int i = 0; i < GameData.CemeteryCount; i++)
            if (!piles.ContainsKey(i)) { piles[i] = 0; missing++; }
        if (missing > 0) f.Add($"MoneyDic: {missing} pit(s) missing -> 0");
        foreach (var key in piles.Keys.ToArray())
        {
            int n = piles[key];
            if (n < 0) { piles[key] = 0; f.Add($"MoneyDic[{key}] {n} -> 0"); }
            else if (n > MaxPile)
            {
                // Money lying in a pile was earned: what does not fit in the world goes to the purse.
                piles[key] = MaxPile;
                var c = d.currencyData;
                float paid = (float)Math.Min((double)(n - MaxPile) * Money.Value, MaxAmount - c.gold);
                c.gold += Math.Max(0f, paid);
                f.Add($"MoneyDic[{key}] {n} -> {MaxPile}, {Num(paid)} paid into the purse");
            }
        }
    }

    static void Incinerators(GameData d, Fixes f)
    {
        if (d.IncineratorList == null) { d.IncineratorList = new(); f.Add("IncineratorList missing"); }
        var list = d.IncineratorList;
        if (list.Count > IncineratorCount)
        {
            f.Add($"IncineratorList cut from {list.Count} to {IncineratorCount}");
            list.RemoveRange(IncineratorCount, list.Count - IncineratorCount);
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null) { list[i] = new GameData.Incinerator(); f.Add($"IncineratorList[{i}] missing"); continue; }
            if (list[i].unlockData == null) { list[i].unlockData = new UnlockData(); f.Add($"IncineratorList[{i}].unlockData missing"); }
            list[i].unlockData.price = f.Amount(list[i].unlockData.price, Unlock.IncineratorPrice(i), $"IncineratorList[{i}].unlockData");
        }
    }

    static void Missions(GameData d, Fixes f)
    {
        if (d.TaskDataList == null) { d.TaskDataList = new(); f.Add("TaskDataList missing"); }
        var list = d.TaskDataList;
        int empty = list.RemoveAll(t => t == null || string.IsNullOrEmpty(t.TaskName) || t.TaskID < 0 || t.TaskID >= MissionGroups);
        if (empty > 0) f.Add($"TaskDataList: dropped {empty} empty entr{(empty == 1 ? "y" : "ies")} or entries of no mission group or name");
        int limit = MissionLimit;
        if (list.Count > limit)
        {
            f.Add($"TaskDataList cut from {list.Count} to {limit}");
            list.RemoveRange(limit, list.Count - limit);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            string at = $"TaskDataList[{i}]";
            t.IconName = f.Text(t.IconName, at + ".IconName");
            t.TaskName = f.Text(t.TaskName, at + ".TaskName");
            t.MaxValue = f.Int(t.MaxValue, 0, MaxCounter, at + ".MaxValue");
            t.Schedule = f.Int(t.Schedule, 0, MaxCounter, at + ".Schedule");
            t.Award = f.Int(t.Award, 0, MaxPrice, at + ".Award");
            t.TargetTaskID = f.Int(t.TargetTaskID, -1, limit, at + ".TargetTaskID");
            if (!Enum.IsDefined(t.TaskState) || t.TaskState == TaskState.NULL)
            {
                f.Add($"{at}.TaskState {(int)t.TaskState} -> UNDONE");
                t.TaskState = TaskState.UNDONE;
            }
        }
    }

    // ---------------------------------------------------------------- helpers

    static int Top<T>(List<T> list) => list == null || list.Count == 0 ? MaxCounter : list.Count - 1;

    /// <summary>Experience never needs to pass the largest step of the player table.</summary>
    static int ExpTop(PropertyData p)
    {
        if (p?.PlayerAttributeList is not { Count: > 0 } rows) return MaxCounter;
        int top = 0;
        foreach (var r in rows) if (r != null && r.exp > top) top = r.exp;
        return top;
    }

    /// <summary>Kills since the last monster level never need to pass the largest condition of the monster tables.</summary>
    static int KillsTop(PropertyData p)
    {
        if (p == null) return MaxCounter;
        int top = 0; bool any = false;
        foreach (var list in new[] { p.OrdinaryMonsterAttributeList, p.ElitesMonsterAttributeList, p.BossMonsterAttributeList })
            if (list != null)
                foreach (var m in list)
                    if (m?.condition is { Length: >= 2 }) { any = true; top = Math.Max(top, m.condition[1]); }
        return any ? top : MaxCounter;
    }

    static float FeeTop(int[] fee, int i) => fee == null ? MaxAmount : i < fee.Length ? Math.Max(0, fee[i]) : 0f;

    static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Collects the repairs; each helper returns the bounded value.</summary>
    sealed class Fixes
    {
        public readonly List<string> List = new();
        public void Add(string text) => List.Add(text);

        public int Int(int value, int min, int max, string name)
        {
            if (max < min) max = min;
            int v = value < min ? min : value > max ? max : value;
            if (v != value) Add($"{name} {value} -> {v}");
            return v;
        }

        public float Amount(float value, float max, string name)
        {
            float v = !float.IsFinite(value) || value < 0f ? 0f : value > max ? max : value;
            if (v != value) Add($"{name} {Num(value)} -> {Num(v)}");
            return v;
        }

        /// <summary>A build-zone price kept in the record: positive and at most <see cref="MaxPrice"/>.</summary>
        public int Price(int value, int fallback, string name)
        {
            if (value > 0 && value <= MaxPrice) return value;
            Add($"{name} {value} -> {fallback}");
            return fallback;
        }

        public string Text(string value, string name)
        {
            if (value == null) return null;
            if (value.Length <= MaxText) return value;
            Add($"{name} cut from {value.Length} to {MaxText} characters");
            return value[..MaxText];
        }

        public List<T> Length<T>(List<T> list, int want, T pad, string name)
        {
            if (list == null) { Add($"{name} missing"); list = new List<T>(want); }
            else if (list.Count < want) Add($"{name} padded from {list.Count} to {want}");
            if (list.Count < want)
            {
                while (list.Count < want) list.Add(pad);
            }
            else if (list.Count > want)
            {
                Add($"{name} cut from {list.Count} to {want}");
                list.RemoveRange(want, list.Count - want);
            }
            return list;
        }

        /// <summary>Drops null maps' entries and keys <paramref name="allowed"/> refuses; null values become unpaid.</summary>
        public Dictionary<TKey, UnlockData> Keys<TKey>(Dictionary<TKey, UnlockData> map, Func<TKey, bool> allowed, string name)
        {
            if (map == null) { Add($"{name} missing"); return new Dictionary<TKey, UnlockData>(); }
            int dropped = 0, empty = 0; string firstBad = null;
            foreach (var key in map.Keys.ToArray())
            {
                if (!allowed(key))
                {
                    firstBad ??= Convert.ToString(key, CultureInfo.InvariantCulture);
                    map.Remove(key);
                    dropped++;
                }
                else if (map[key] == null) { map[key] = new UnlockData(); empty++; }
            }
            if (dropped > 0) Add($"{name}: dropped {dropped} key(s) that name no zone (first '{firstBad}')");
            if (empty > 0) Add($"{name}: {empty} empty entr{(empty == 1 ? "y" : "ies")} -> 0 paid");
            return map;
        }
    }
}
