/*
 * Covers how a game record is loaded, mended, saved and replaced, with one slot per map in
 * KeyValueStore. Most tests put text or a record into the store, load it through Boot and compare
 * the result with the values of a first game. Played supplies a record that passes the start-over
 * rule, since its cemetery 0 is built. Saving also writes the save time and the play time, which
 * the offline income and play time tests read back. Tests that care about the disk flush, reset
 * and reopen the store before they look.
 */
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Data;

public class GameDataTests : StoreTest
{
    /// <summary>
    /// The constructor runs before each test case, so each one starts with the store open on the
    /// folder the base class provides.
    /// </summary>
    public GameDataTests() => KeyValueStore.Open(Folder);

    /// <summary>
    /// Without tables or property data the grade limits are not under test; only the padding and
    /// clamping test passes them.
    /// </summary>
    static GameData Boot(SceneType map, DataManager tables = null, PropertyData property = null)
    {
        var d = new GameData();
        d.InitInfo(map, tables, property);
        return d;
    }

    /// <summary>A played game: cemetery 0 built, some money and levels.</summary>
    static GameData Played()
    {
        var d = new GameData();
        d.OneGameInit(SceneType.ONE);
        d.CemeteryList[0] = true;
        d.CemeteryPrice.Clear();
        d.currencyData.gold = 5000f;
        d.bossOffice.playerSpeedLv = 2;
        d.isWorldMap = true;
        return d;
    }

    /// <summary>
    /// Writes only the record text. Unlike SaveData it leaves the save time and the play time
    /// alone, so a test controls those keys itself.
    /// </summary>
    static void Store(SceneType map, GameData d) => KeyValueStore.SetString(SaveKeys.Data(map), JSONTool.ToJson(d));

    [Theory]
    [InlineData(SceneType.ONE, false)]
    [InlineData(SceneType.TWO, true)]
    public void An_empty_store_gives_a_first_game(SceneType map, bool worldMap)
    {
        var d = Boot(map);
        Assert.True(d.oneGame);
        Assert.Equal(worldMap, d.isWorldMap);
        Assert.Equal(100f, d.currencyData.gold);
        Assert.Equal(new[] { true, false, false, false }, d.ConveyorBeltList);
        // A first game has one cemetery on offer, at price 0. Single fails on none as well as on
        // several.
        Assert.Equal(0f, Assert.Single(d.CemeteryPrice).Value.price);
        Assert.Null(d.staffOfficePrice);
    }

    [Fact]
    public void A_stored_game_loads_with_oneGame_cleared_and_its_mission_name()
    {
        var stored = Played();
        stored.oneGame = true; // never taken from the text
        Store(SceneType.ONE, stored);
        KeyValueStore.SetString("TaskName", "Build a belt");

        var d = Boot(SceneType.ONE);

        Assert.False(d.oneGame);
        Assert.Equal(5000f, d.currencyData.gold);
        Assert.Equal(2, d.bossOffice.playerSpeedLv);
        // A first game holds one price here, so an empty collection shows that the stored record
        // replaced the defaults and was not merged into them.
        Assert.Empty(d.CemeteryPrice);
        Assert.Equal("Build a belt", d.LoadedTaskName);
    }

    [Theory]
    [InlineData(SceneType.ONE, false)]
    [InlineData(SceneType.TWO, true)]
    public void A_stored_game_without_cemetery_0_starts_over(SceneType map, bool worldMap)
    {
        var stored = Played();
        stored.CemeteryList[0] = false;
        // Stored as the opposite of what the map should give, so the value checked below can only
        // come from the new game and not from the old record.
        stored.isWorldMap = !worldMap;
        Store(map, stored);

        var d = Boot(map);

        Assert.True(d.oneGame);
        Assert.Equal(100f, d.currencyData.gold);
        Assert.Equal(0, d.bossOffice.playerSpeedLv);
        Assert.Equal(worldMap, d.isWorldMap);
    }

    [Fact]
    public void Each_map_saves_and_loads_its_own_slot()
    {
        // This key belongs to no map. It is set first so the end of the test can show that neither
        // save touched it.
        KeyValueStore.SetString(SaveKeys.LastSignInDate, "2024-01-01");
        var one = Played();
        one.SaveData(SceneType.ONE);
        Assert.True(KeyValueStore.HasKey("data"));
        Assert.True(KeyValueStore.HasKey("Time"));
        Assert.True(KeyValueStore.HasKey("GameTime"));
        // The second map uses the same key names with New in front. Saving the first map must
        // create none of them.
        foreach (var key in new[] { "Newdata", "NewTime", "NewGameTime", "NewTaskName" })
            Assert.False(KeyValueStore.HasKey(key), key);

        var two = Played();
        two.currencyData.gold = 7f;
        two.SaveData(SceneType.TWO);
        Assert.Equal(5000f, Boot(SceneType.ONE).currencyData.gold);
        Assert.Equal(7f, Boot(SceneType.TWO).currencyData.gold);
        Assert.Equal("2024-01-01", KeyValueStore.GetString(SaveKeys.LastSignInDate));
    }

    [Fact]
    public void The_save_time_and_the_record_reach_disk_together()
    {
        // The 750 milliseconds are there to be lost: the stored text stops at whole seconds, so
        // the time read back is 07:08:09 exactly.
        var at = new DateTime(2024, 3, 5, 7, 8, 9, 750, DateTimeKind.Local);
        Time.Now = () => at;
        int before = KeyValueStore.FilesWritten;

        Played().SaveData(SceneType.ONE);
        Assert.True(KeyValueStore.WaitForPendingWrites());

        // One write for record and time together means that a crash cannot leave a new record
        // beside an old time, which would pay offline income for the wrong span.
        Assert.Equal(before + 1, KeyValueStore.FilesWritten);
        // Forgets the values in memory, so what is read after reopening comes from the file.
        KeyValueStore.ResetForTests();
        KeyValueStore.Open(Folder);
        Assert.Equal("2024-03-05T07:08:09", KeyValueStore.GetString("Time"));
        Assert.Equal(5000f, Boot(SceneType.ONE).currencyData.gold);
        Assert.True(GameData.TryGetSaveTime(SceneType.ONE, out var saved));
        Assert.Equal(new DateTime(2024, 3, 5, 7, 8, 9), saved);
        Assert.Equal(DateTimeKind.Local, saved.Kind);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday evening")]
    [InlineData("2024-13-45T99:00:00")]
    public void A_missing_or_unreadable_save_time_gives_no_offline_income(string stored)
    {
        // The null case leaves the key out altogether. The last case has the shape of a date, but
        // month 13 and hour 99 do not exist.
        if (stored != null) KeyValueStore.SetString("Time", stored);
        Assert.False(GameData.TryGetSaveTime(SceneType.ONE, out _));
        Assert.Equal(0, OfflineIncome.ForMap(SceneType.ONE, DateTime.Now));
        Assert.Contains(Logged, l => l.text.Contains("no offline income"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-50f)]
    public void A_broken_stored_play_time_restarts_from_zero(float stored)
    {
        // Adding seconds to NaN or infinity leaves it as it is, so one bad value would spoil the
        // play time in every later save. The range below only asks for a finite, small,
        // non-negative total.
        KeyValueStore.SetFloat("GameTime", stored);
        var d = Played();
        Host.Step(4f);
        d.SaveData(SceneType.ONE);
        float now = KeyValueStore.GetFloat("GameTime");
        Assert.True(float.IsFinite(now) && now >= 0f && now < 100f, $"play time {now}");
    }

    [Fact]
    public void Play_time_adds_only_the_seconds_since_the_previous_save()
    {
        KeyValueStore.SetFloat("GameTime", 100f);
        var d = Played();

        Host.Step(10f);
        d.SaveData(SceneType.ONE);
        // 100 stored plus 10 played gives 110. The next save must add only its own 5 and give 115;
        // counting from the start of the session again would give 125.
        Assert.Equal(110f, KeyValueStore.GetFloat("GameTime"), 2);

        Host.Step(5f);
        d.SaveData(SceneType.ONE);
        Assert.Equal(115f, KeyValueStore.GetFloat("GameTime"), 2);

        // After a map switch the other map gets only the time played since the switch's save.
        Host.Step(3f);
        // Nothing is stored for the second map, so its play time is just the 3 seconds since the
        // last save, although that save was for the other map.
        Assert.Equal(3f, GameData.PlayTime(SceneType.TWO), 2);
        d.SaveData(SceneType.TWO);
        Assert.Equal(3f, KeyValueStore.GetFloat("NewGameTime"), 2);
        Assert.Equal(115f, KeyValueStore.GetFloat("GameTime"), 2);
    }

    [Fact]
    public void A_record_thrown_away_by_the_start_over_rule_survives_as_a_copy_and_in_the_backup()
    {
        // A readable record with progress but no cemetery list (so cemetery 0 reads as not built).
        const string old = "{\"currencyData\":{\"gold\":1234.5},\"bossOffice\":{\"playerSpeedLv\":3}}";
        KeyValueStore.SetString("data", old);
        // Restarting brings the old record into the store file, from where the saves below can
        // carry it into the backup.
        Restart();

        var d = Boot(SceneType.ONE);
        Assert.True(d.oneGame);
        string copy = Assert.Single(Directory.GetFiles(Folder, "discarded-data-*.json"));
        // The copy must hold the very text that was stored, not the record written out again from
        // parsed values.
        Assert.Equal(old, File.ReadAllText(copy));

        // Two saves of the new game: the backup still holds the store with the old record.
        d.SaveData(SceneType.ONE); KeyValueStore.FlushNow();
        d.currencyData.gold = 150f;
        d.SaveData(SceneType.ONE); KeyValueStore.FlushNow();
        // In the usual rotation the second save would replace the backup with the first save of
        // the new game, at gold 100. Finding 1234.5 shows that the backup was held back for this
        // run.
        Assert.Contains("1234.5", File.ReadAllText(BackupPath));
        Assert.Contains("150.0", File.ReadAllText(StorePath));

        // The next run saves with the usual backup again.
        Restart();
        // The hold lasts for one run only: this save moves the file with gold 150 into the backup,
        // and the old record leaves it.
        d.SaveData(SceneType.ONE); KeyValueStore.FlushNow();
        Assert.DoesNotContain("1234.5", File.ReadAllText(BackupPath));
    }

    /// <summary>
    /// Five ways to be unreadable: text cut short, an array in place of an object, a JSON null, no
    /// JSON at all, and a well-formed object with a member of the wrong type.
    /// </summary>
    public static TheoryData<string> DamagedRecords => new()
    {
        "{\"oneGame\":false,\"currencyData\":{\"gold\":12",
        "[]",
        "null",
        "not json at all",
        "{\"CemeteryList\":\"all of them\"}",
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_kept_aside_and_only_its_map_starts_over(string damaged)
    {
        var other = Played();
        other.currencyData.gold = 321f;
        Store(SceneType.TWO, other);
        // Taken as text before the damaged record is loaded, so that even a rewrite of the other
        // map's slot with equal values but different wording would show.
        string otherText = KeyValueStore.GetString("Newdata");
        KeyValueStore.SetString("data", damaged);

        var d = Boot(SceneType.ONE);

        Assert.True(d.oneGame);
        Assert.Equal(100f, d.currencyData.gold);
        string copy = Assert.Single(Directory.GetFiles(Folder, "damaged-data-*.json"));
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Equal(copy, JSONTool.LastDamagedCopy);
        Assert.True(Warned("cannot be read"));
        Assert.Equal(otherText, KeyValueStore.GetString("Newdata"));
        Assert.Equal(321f, Boot(SceneType.TWO).currencyData.gold);
    }

    [Fact]
    public void A_loaded_record_is_padded_and_clamped_to_its_tables()
    {
        // Holds values above the limit, below zero, missing, null and in lists that are too short.
        // Cemetery 0 is built, because otherwise the start-over rule would throw the record away
        // before anything was mended.
        const string text = "{\"staffOffice\":{\"aISpeedLv\":9,\"aILoadLv\":-2,\"updateTime\":0.0,\"price\":0}," +
            "\"bossOffice\":{\"playerSpeedLv\":6,\"playerGoldLv\":5,\"price\":-5}," +
            "\"gradeData\":{\"playerGrade\":99,\"weapponGrade\":9,\"ordinaryMonsterGrade\":3,\"elitesMonsterGrade\":50,\"bossMonsterGrade\":-1,\"dieNum\":-4}," +
            "\"ConveyorBeltList\":[true,true],\"CemeteryList\":[true,false,true,false,false,false,true]," +
            "\"MoneyDic\":{\"0\":7,\"100\":3},\"ScheduleList\":[1,2]," +
            "\"CemeteryDataList\":[{\"grade\":9,\"cost\":5.0},null,{\"grade\":2}," +
            "{\"grade\":5},{\"grade\":0},{\"grade\":4},{\"grade\":2}]," +
            "\"CemeteryPrice\":{\"3\":null},\"IncineratorList\":[{\"isUnlock\":true,\"unlockData\":null}]}";
        KeyValueStore.SetString("data", text);
        // Only the list lengths matter. A grade is an index into its list, so 20 player rows allow
        // grades 0 to 19 and 9 weapon rows allow 0 to 8.
        var property = new PropertyData
        {
            PlayerAttributeList = Enumerable.Range(0, 20).Select(_ => new PlayerAttribute()).ToList(),
            WeapponAttributeList = Enumerable.Range(0, 9).Select(_ => new WeapponAttribute()).ToList(),
            OrdinaryMonsterAttributeList = Enumerable.Range(0, 10).Select(_ => new MonsterAttribute()).ToList(),
            ElitesMonsterAttributeList = Enumerable.Range(0, 10).Select(_ => new MonsterAttribute()).ToList(),
            BossMonsterAttributeList = Enumerable.Range(0, 10).Select(_ => new MonsterAttribute()).ToList(),
        };

        var d = Boot(SceneType.ONE, new DataManager(), property);

        Assert.False(d.oneGame);
        Assert.Equal(new[] { true, true, false, false }, d.ConveyorBeltList);
        Assert.Equal(14, d.CemeteryList.Count);
        Assert.True(d.CemeteryList[6]);
        Assert.Equal(new[] { 1, 2, 0, 0, 0, 0 }, d.ScheduleList);
        // Keys 0 to 13 are filled in for the 14 cemeteries, while key 100, which lies outside that
        // range, keeps its stored amount.
        Assert.Equal(Enumerable.Range(0, 14).Append(100).OrderBy(k => k), d.MoneyDic.Keys.OrderBy(k => k));
        Assert.Equal(7, d.MoneyDic[0]);
        Assert.Equal(3, d.MoneyDic[100]);

        Assert.Equal(14, d.CemeteryDataList.Count);
        // Ordinary cemeteries top out at grade 5, VIP ones (5 to 8) at grade 2.
        Assert.Equal(new[] { 5, 0, 2, 5, 0, 2, 2, 0 }, d.CemeteryDataList.Take(8).Select(c => c.grade));
        // Money paid toward a next level that does not exist is dropped.
        Assert.Equal(0f, d.CemeteryDataList[0].cost);

        // Speed 9 comes down to the top level 5 and load -2 goes up to 0.
        Assert.Equal((5, 0), (d.staffOffice.aISpeedLv, d.staffOffice.aILoadLv));
        Assert.Equal((5, 5), (d.bossOffice.playerSpeedLv, d.bossOffice.playerGoldLv));
        Assert.Equal(1f, d.staffOffice.updateTime);
        // Stored prices of 0 and -5 are not kept: each office gets a positive price again, 400 for
        // staff and 2000 for the boss.
        Assert.Equal(400, d.staffOffice.price);
        Assert.Equal(2000, d.bossOffice.price);
        var g = d.gradeData;
        // Player 99 becomes 19, weapon 9 becomes 8 and elite 50 becomes 9, the last index of each
        // list. Ordinary 3 is within range and stays, and the two negative values become 0.
        Assert.Equal((19, 8, 3, 9, 0, 0), (g.playerGrade, g.weapponGrade, g.ordinaryMonsterGrade, g.elitesMonsterGrade, g.bossMonsterGrade, g.dieNum));
        Assert.NotNull(d.CemeteryPrice[3]);
        Assert.NotNull(d.IncineratorList[0].unlockData);
        Assert.True(Warned("mended"));

        // The mended record saves in the usual form.
        d.SaveData(SceneType.ONE);
        // Comparing whole texts shows that nothing of the broken input, such as null entries or
        // short lists, is left in what gets saved.
        Assert.Equal(JSONTool.ToJson(d), KeyValueStore.GetString("data"));
    }

    [Fact]
    public void A_sound_record_is_not_reported_as_mended()
    {
        // The counterpart to the test above: the warning must mean something, so a record written
        // by the game's own serializer must load without it.
        Store(SceneType.ONE, Played());
        Boot(SceneType.ONE);
        Assert.False(Warned("mended"));
    }
}
