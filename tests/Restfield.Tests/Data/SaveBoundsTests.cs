/*
 * Checks that loading a save repairs bad values one by one instead of throwing the game away.
 * Played builds a valid save as a JSON tree, a test damages parts of it, and Load stores the text
 * under the key data and runs GameData.InitInfo on it. The tests then compare the repaired record
 * with its limits and look in the log for the field names. The store has to be open before Load,
 * which the constructor sees to.
 */
using System.Text.Json.Nodes;
using Restfield.Engine.Storage;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Data;

public class SaveBoundsTests : StoreTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case opens the store anew.
    /// </summary>
    public SaveBoundsTests() => KeyValueStore.Open(Folder);

    /// <summary>The saved text of a played game with cemetery 0 built.</summary>
    static JsonObject Played()
    {
        var d = new GameData();
        d.OneGameInit(SceneType.ONE);
        d.CemeteryList[0] = true;
        // Leaves cemetery 1 as the only one with a price, so tests can state exactly which keys
        // must survive.
        d.CemeteryPrice.Clear();
        d.CemeteryPrice[1] = new UnlockData(50f);
        d.currencyData.gold = 1234.5f;
        return JsonNode.Parse(JSONTool.ToJson(d))!.AsObject();
    }

    static GameData Load(JsonObject text)
    {
        // InitInfo reads its record from this key, so the text passes through the same steps as a
        // real save.
        KeyValueStore.SetString("data", text.ToJsonString());
        var d = new GameData();
        d.InitInfo(SceneType.ONE, new DataManager());
        // InitInfo on a usable save must leave oneGame false; a true value would mean that a new
        // game was begun and the repaired values were just defaults.
        Assert.False(d.oneGame); // bounded, not started over
        return d;
    }

    /// <summary>
    /// Each row holds a dotted path, the bad value as JSON, a way to read the field back and the
    /// expected result. Out of bounds does not always mean the nearest limit: a sellingPrice of
    /// -100 comes back as 120 and a hearseSpeedLv of 2147483647 as 0, both being the values of a
    /// new game, whereas aICargoLv is held at 5. Limits can also depend on the entry, as with the
    /// price of cemetery 1 and the cost of a level.
    /// </summary>
    public static TheoryData<string, string, Func<GameData, float>, float> OutOfBounds => new()
    {
        { "currencyData.gold", "-100.0", d => d.currencyData.gold, 0f },
        { "currencyData.ordinary", "-2.1e9", d => d.currencyData.ordinary, 0f },
        { "currencyData.rare", "3.0e38", d => d.currencyData.rare, SaveBounds.MaxAmount },
        { "weaponUpgradeData.veryRare", "-3.4e38", d => d.weaponUpgradeData.veryRare, 0f },
        { "staffOffice.hearseSpeedLv", "2147483647", d => d.staffOffice.hearseSpeedLv, 0f },
        { "staffOffice.aICargoLv", "2147483647", d => d.staffOffice.aICargoLv, 5f },
        { "staffOffice.conveyorBeltNum", "-100", d => d.staffOffice.conveyorBeltNum, 0f },
        { "staffOffice.updateTime", "1.0e30", d => d.staffOffice.updateTime, 1f },
        { "staffOffice.price", "2147483647", d => d.staffOffice.price, 400f },
        { "bossOffice.cemeteryNum", "2147483647", d => d.bossOffice.cemeteryNum, 14f },
        { "bossOffice.sellingPrice", "-100", d => d.bossOffice.sellingPrice, 120f },
        { "bossOffice.playerGoldLv", "-1", d => d.bossOffice.playerGoldLv, 0f },
        { "gradeData.playExp", "-5", d => d.gradeData.playExp, 0f },
        { "CemeteryPrice.1.price", "-7.0", d => d.CemeteryPrice[1].price, 0f },
        // Cemetery 1 costs 300.
        { "CemeteryPrice.1.price", "1.0e20", d => d.CemeteryPrice[1].price, 300f },
        // Cemetery 0 at level 0 needs 2000 for the next level.
        { "CemeteryDataList.0.cost", "99999.0", d => d.CemeteryDataList[0].cost, 2000f },
        { "CemeteryDataList.0.grade", "-3", d => d.CemeteryDataList[0].grade, 0f },
        { "ScheduleList.1", "2147483647", d => d.ScheduleList[1], 4f },
        { "ScheduleList.4", "2147483647", d => d.ScheduleList[4], SaveBounds.MaxCounter },
        { "MoneyDic.3", "-9", d => d.MoneyDic[3], 0f },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_value_out_of_bounds_is_brought_back_and_its_field_is_named_in_the_log(string path, string value, Func<GameData, float> read, float expected)
    {
        var text = Played();
        SetPath(text, path, JsonNode.Parse(value)!);

        var d = Load(text);

        Assert.Equal(expected, read(d));
        // The log names the field as the code does: "a.b" for members, "a[i]" for entries.
        var parts = path.Split('.');
        // Turns the path into the name used in the log: currencyData.gold stays as it is,
        // CemeteryDataList.0.cost becomes CemeteryDataList[0].cost, and CemeteryPrice.1.price
        // becomes CemeteryPrice[1], because the trailing price is left out of the search text.
        string field = parts[0] + (int.TryParse(parts[1], out _) ? $"[{parts[1]}]" : "." + parts[1]) + (parts.Length > 2 && parts[2] != "price" ? "." + parts[2] : "");
        Assert.True(Warned(field), $"no log line names {field}");
    }

    /// <summary>Sets a value by a dotted path whose numeric parts index lists or name map keys.</summary>
    static void SetPath(JsonObject root, string path, JsonNode value)
    {
        var parts = path.Split('.');
        JsonNode at = root;
        // Stops one part early, because the last part is what gets set. A numeric part is an index
        // only when the current node is an array; on an object it stays a name, so MoneyDic.3 sets
        // the member called 3.
        for (int i = 0; i < parts.Length - 1; i++)
            at = at is JsonArray arr ? arr[int.Parse(parts[i])]! : at[parts[i]]!;
        if (at is JsonArray list) list[int.Parse(parts[^1])] = value;
        else at[parts[^1]] = value;
    }

    [Fact]
    public void Keys_that_name_no_zone_pit_or_urn_pile_are_dropped_with_one_line_per_map()
    {
        var text = Played();
        var prices = text["CemeteryPrice"]!.AsObject();
        // Adds the keys 14 to 1013, which is 1000 of them, and -1 on the next line makes the 1001
        // named in the log. Valid cemetery keys end at 13.
        for (int k = 14; k < 1014; k++) prices[k.ToString()] = new JsonObject { ["price"] = 1.0 };
        prices["-1"] = new JsonObject { ["price"] = 1.0 };
        text["ConveyorBeltPrice"] = new JsonObject { ["2"] = new JsonObject { ["price"] = 5.0 }, ["4"] = new JsonObject { ["price"] = 5.0 } };
        // A known prop with too high a price is kept and bounded to 600, while an unknown name is
        // dropped whole.
        text["PropsPriceDic"] = new JsonObject { ["PiggyBank"] = new JsonObject { ["price"] = 9999.0 }, ["Rocket"] = new JsonObject() };
        text["MoneyDic"]!["100"] = 4;
        text["MoneyDic"]!["55"] = 4;

        var d = Load(text);

        Assert.Equal(new[] { 1 }, d.CemeteryPrice.Keys);
        Assert.Equal(new[] { 2 }, d.ConveyorBeltPrice.Keys);
        Assert.Equal(new[] { "PiggyBank" }, d.PropsPriceDic.Keys);
        Assert.Equal(600f, d.PropsPriceDic["PiggyBank"].price);
        // The piles 0 to 13 belong to the cemeteries and 100 is the urn pile (UrnMoneyKey), so 100
        // survives and 55 does not.
        Assert.Equal(Enumerable.Range(0, 14).Append(100), d.MoneyDic.Keys.Order());
        // Taken under the lock because Logged is shared with the code that writes log lines.
        // Finding exactly one line shows that the dropped keys are summed up and not logged one by
        // one.
        lock (Logged) Assert.Single(Logged, l => l.text.Contains("CemeteryPrice: dropped 1001"));
    }

    [Fact]
    public void A_pile_too_big_for_the_world_keeps_its_money_in_the_purse()
    {
        var text = Played();
        text["MoneyDic"]!["2"] = SaveBounds.MaxPile + 50;

        var d = Load(text);

        Assert.Equal(SaveBounds.MaxPile, d.MoneyDic[2]);
        // The 50 notes above the limit are turned into gold at Money.Value each and added to the
        // 1234.5 already there, so the player loses nothing.
        Assert.Equal(1234.5f + 50 * Money.Value, d.currencyData.gold);
    }

    [Fact]
    public void A_huge_mission_list_is_cut_on_load_and_never_grows_the_save()
    {
        var text = Played();
        var tasks = new JsonArray();
        for (int i = 0; i < 100_000; i++) tasks.Add(new JsonObject());
        // The only task with content comes last, after 100,000 empty ones, so the check on the
        // final entry below also shows that it survives the cut.
        tasks.Add(new JsonObject { ["TaskName"] = new string('x', 5000), ["TaskID"] = 2, ["TaskState"] = 99, ["Schedule"] = -3 });
        text["TaskDataList"] = tasks;
        text["IncineratorList"] = new JsonArray(new JsonObject(), new JsonObject { ["unlockData"] = new JsonObject { ["price"] = 1e9 } }, new JsonObject(), new JsonObject());

        var d = Load(text);

        Assert.True(d.TaskDataList.Count <= SaveBounds.MissionLimit);
        // Four incinerators are cut to two, and the price of the second falls from 1e9 to 2500.
        Assert.Equal(2, d.IncineratorList.Count);
        Assert.Equal(2500f, d.IncineratorList[1].unlockData.price);
        var task = d.TaskDataList[^1];
        // The name of 5000 characters is cut to MaxText, the unknown state 99 becomes UNDONE and
        // the negative schedule becomes 0.
        Assert.Equal((SaveBounds.MaxText, TaskState.UNDONE, 0), (task.TaskName.Length, task.TaskState, task.Schedule));
        // Saves again to show that the excess is gone from the stored text as well and does not
        // return with the next load.
        d.SaveData(SceneType.ONE);
        Assert.True(KeyValueStore.GetString("data").Length < 64 * 1024);
    }

    [Fact]
    public void A_list_of_the_wrong_length_is_padded_or_cut_and_belt_0_stays_owned()
    {
        var text = Played();
        // Six entries where four belong, with belt 0 marked as not owned. The cut keeps the first
        // four, and belt 0 is then set to true.
        text["ConveyorBeltList"] = new JsonArray(false, true, true, true, true, true);
        text["CemeteryDataList"] = new JsonArray(new JsonObject { ["grade"] = 1 });

        var d = Load(text);

        Assert.Equal(new[] { true, true, true, true }, d.ConveyorBeltList);
        // Padding adds new entries behind the stored one, so the grade 1 of cemetery 0 is kept.
        Assert.Equal(GameData.CemeteryCount, d.CemeteryDataList.Count);
        Assert.Equal(1, d.CemeteryDataList[0].grade);
        Assert.True(Warned("ConveyorBeltList cut from 6 to 4"));
        Assert.True(Warned("CemeteryDataList padded from 1 to 14"));
    }

    [Fact]
    public void A_member_of_the_wrong_type_costs_that_member_not_the_game_and_the_text_is_kept_aside()
    {
        var text = Played();
        text["bossOffice"]!["playerLoadLv"] = 2;
        text["bossOffice"]!["playerSpeedLv"] = 1.5;           // not a whole number
        text["currencyData"]!["ordinary"] = "lots";
        // The unreadable entry becomes 0 in its own place. Dropping it would shift the later
        // counters to the wrong index.
        text["ScheduleList"] = new JsonArray(1, "x", 3, 0, 9, 0);
        text["CemeteryPrice"]!["1"] = new JsonObject { ["price"] = "a" };
        // One more than int.MaxValue, so it is a whole number that still cannot be read as an int.
        text["MoneyDic"]!["5"] = 2147483648;                   // out of range for its type

        var d = Load(text);

        Assert.Equal(1234.5f, d.currencyData.gold);
        Assert.Equal(0f, d.currencyData.ordinary);
        // The bad playerSpeedLv falls back to 0, while playerLoadLv in the same object keeps its
        // 2.
        Assert.Equal((0, 2), (d.bossOffice.playerSpeedLv, d.bossOffice.playerLoadLv));
        Assert.Equal(new[] { 1, 0, 3, 0, 9, 0 }, d.ScheduleList);
        Assert.Equal(0f, d.CemeteryPrice[1].price);
        Assert.Equal(0, d.MoneyDic[5]);
        // Several members are bad, yet the text is kept aside just once per load.
        Assert.Single(Directory.GetFiles(Folder, "damaged-data-*.json"));
        Assert.True(Warned("bossOffice.playerSpeedLv could not be read"));
        Assert.True(Warned("currencyData.ordinary could not be read"));
    }
}
