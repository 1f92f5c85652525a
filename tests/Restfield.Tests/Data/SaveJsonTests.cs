/*
 * Fixes the exact JSON form of a saved GameData, so that saves keep loading and do not change by
 * accident. JSONTool has two ways to write: ToJson through the serializer and ToUtf8 through a
 * reused hand-written writer, and both must give the same bytes. The tests compare a new game with
 * a literal text, send a filled record there and back, check how floats are written, and list what
 * the reader ignores or refuses. LateGame and WriterRecord build the records for this. A member
 * added to GameData or its parts needs the same change in both writers and in FirstGameText.
 */
using System.Text.Json;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Data;

public class SaveJsonTests
{
    /// <summary>
    /// Joins with commas between the items only, so the result fits straight between the brackets
    /// of a JSON array.
    /// </summary>
    static string Repeat(string item, int n) => string.Join(",", Enumerable.Repeat(item, n));

    /// <summary>
    /// Written out by hand so that the test does not depend on the code it checks. Member order,
    /// the lack of spaces and the spelling of names, weapponGrade included, are all part of the
    /// saved form. Floats carry a fraction, as in 100.0, and integers do not, as in 400.
    /// </summary>
    static readonly string FirstGameText =
        "{\"oneGame\":true,\"isPiggyBank\":false,\"isWorldMap\":false,\"isWitchHat\":false,\"isCarryAI\":false," +
        "\"isInterstitial\":false,\"isPet\":false," +
        "\"currencyData\":{\"gold\":100.0,\"ordinary\":0.0,\"rare\":0.0,\"veryRare\":0.0}," +
        "\"staffOffice\":{\"aISpeedLv\":0,\"aILoadLv\":0,\"aICargoLv\":0,\"hearseSpeedLv\":0,\"isParking\":true," +
        "\"updateTime\":1.0,\"price\":400,\"isStaffOffice\":false,\"conveyorBeltNum\":0}," +
        "\"bossOffice\":{\"playerSpeedLv\":0,\"playerLoadLv\":0,\"playerGoldLv\":0,\"price\":2000,\"sellingPrice\":120," +
        "\"isBossOffice\":false,\"cemeteryNum\":0}," +
        "\"gradeData\":{\"playerGrade\":0,\"weapponGrade\":0,\"ordinaryMonsterGrade\":0,\"elitesMonsterGrade\":0," +
        "\"bossMonsterGrade\":0,\"playExp\":0,\"dieNum\":0}," +
        "\"weaponUpgradeData\":{\"ordinary\":0.0,\"rare\":0.0,\"veryRare\":0.0}," +
        "\"ConveyorBeltList\":[true,false,false,false]," +
        "\"CemeteryList\":[" + Repeat("false", 14) + "]," +
        "\"staffOfficePrice\":null,\"bossOfficePrice\":null," +
        "\"CemeteryPrice\":{\"0\":{\"price\":0.0}},\"ConveyorBeltPrice\":{},\"PropsPriceDic\":{}," +
        "\"MoneyDic\":{\"0\":0,\"1\":0,\"2\":0,\"3\":0,\"4\":0,\"5\":0,\"6\":0,\"7\":0,\"8\":0,\"9\":0,\"10\":0,\"11\":0,\"12\":0,\"13\":0}," +
        "\"IncineratorList\":[],\"TaskDataList\":[],\"ScheduleList\":[0,0,0,0,0,0]," +
        "\"CemeteryDataList\":[" + Repeat("{\"grade\":0,\"cost\":0.0}", 14) + "]}";

    [Fact]
    public void A_first_game_record_has_the_exact_saved_form()
    {
        var record = new GameData { oneGame = true };
        record.OneGameInit(SceneType.ONE);
        Assert.Equal(FirstGameText, JSONTool.ToJson(record));
    }

    /// <summary>
    /// Fills the parts that a new game leaves empty or null, with values whose text is easy to find
    /// in the output.
    /// </summary>
    static GameData LateGame()
    {
        var d = new GameData();
        d.currencyData.gold = 1234.5f;
        d.currencyData.rare = 3f;
        d.staffOfficePrice = new UnlockData(16.666666f);
        // Leaves 7 as the only key, which the round-trip test expects to see alone in
        // CemeteryPrice.
        d.CemeteryPrice.Clear();
        d.CemeteryPrice[7] = new UnlockData(800f);
        d.ConveyorBeltPrice[2] = new UnlockData(0.25f);
        d.PropsPriceDic["PiggyBank"] = new UnlockData(600f);
        d.MoneyDic[GameData.UrnMoneyKey] = 42;
        d.IncineratorList.Add(new GameData.Incinerator { isUnlock = true, unlockData = new UnlockData(1000f) });
        d.TaskDataList.Add(new TaskData.Task
        {
            IconName = "icon", TaskName = "Build 3 cemeteries", MaxValue = 3, Schedule = 2, Award = 500,
            TaskState = TaskState.RECEIVE, TaskID = 0, TargetTaskID = -1,
        });
        d.CemeteryDataList[5] = new GameData.CemeteryData { grade = 2, cost = 0.5f };
        return d;
    }

    [Fact]
    public void A_record_round_trips_to_the_same_text()
    {
        string text = JSONTool.ToJson(LateGame());
        // Comparing texts covers every member that is written, without needing equality on
        // GameData. It cannot notice a member that is never written, hence the checks on single
        // pieces that follow.
        string again = JSONTool.ToJson(JSONTool.FromJson(text));
        Assert.Equal(text, again);

        Assert.Contains("\"gold\":1234.5,", text);
        Assert.Contains("\"rare\":3.0,", text);
        Assert.Contains("\"staffOfficePrice\":{\"price\":16.666666},\"bossOfficePrice\":null", text);
        Assert.Contains("\"CemeteryPrice\":{\"7\":{\"price\":800.0}}", text);
        Assert.Contains("\"13\":0,\"100\":42}", text);
        Assert.Contains("\"PropsPriceDic\":{\"PiggyBank\":{\"price\":600.0}}", text);
        // Enums are saved as numbers, and RECEIVE is 3. Reordering TaskState would therefore
        // change the meaning of existing saves.
        Assert.Contains("\"TaskState\":3,\"TaskID\":0,\"TargetTaskID\":-1", text);
        Assert.DoesNotContain("LoadedTaskName", text);
        // Once the task name is taken out no space may remain, so the text is free of formatting.
        Assert.DoesNotContain(" ", text.Replace("Build 3 cemeteries", ""));
    }

    [Theory]
    [InlineData(100f, "100.0")]
    [InlineData(0f, "0.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(16.666666f, "16.666666")]
    [InlineData(1e7f, "10000000.0")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(1.5e-5f, "1.5E-05")]
    [InlineData(float.NaN, "0.0")]
    [InlineData(float.PositiveInfinity, "0.0")]
    public void Floats_always_carry_a_fraction_and_read_back_exactly(float value, string expected)
    {
        string text = SaveFloatConverter.Format(value);
        Assert.Equal(expected, text);
        var d = JSONTool.FromJson("{\"currencyData\":{\"gold\":" + text + "}}");
        // NaN and the infinities have no JSON number and are written as 0.0, so they read back as
        // 0.
        float back = float.IsFinite(value) ? value : 0f;
        // Compares bits because -0f == 0f is true, and an ordinary comparison would not notice a
        // lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(back), BitConverter.SingleToInt32Bits(d.currencyData.gold));
    }

    [Fact]
    public void Reading_ignores_oneGame_and_unknown_members_and_keeps_defaults_for_missing_ones()
    {
        var d = JSONTool.FromJson("{\"oneGame\":true,\"someFutureField\":[1,{\"x\":2}],\"currencyData\":{\"rare\":4}," +
                                  "\"CemeteryList\":[true],\"staffOfficePrice\":{\"price\":12}}");
        // The text says true, but oneGame is written only and not read back, so a loaded record
        // does not count as a first game.
        Assert.False(d.oneGame);
        Assert.Equal(100f, d.currencyData.gold); // missing inside a present part
        Assert.Equal(4f, d.currencyData.rare);   // integer text into a float
        Assert.Equal(1f, d.staffOffice.updateTime);
        Assert.Equal(2000, d.bossOffice.price);
        Assert.Equal(new[] { true, false, false, false }, d.ConveyorBeltList);
        // One stored entry replaces the whole default list and is not merged into it, unlike the
        // members of currencyData above.
        Assert.Equal(new[] { true }, d.CemeteryList); // taken as stored; padding is the loader's job
        Assert.Equal(12f, d.staffOfficePrice.price);
        Assert.Equal(14, d.MoneyDic.Count);
    }

    /// <summary>
    /// Covers empty text, a root that is not an object, JSON that breaks off, a part of the wrong
    /// type, a map key that is not a number, a fraction in an integer and text after the end. This
    /// reader refuses the whole text for one bad member; it does not repair.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("{\"currencyData\":{\"gold\":")]
    [InlineData("{\"currencyData\":\"rich\"}")]
    [InlineData("{\"MoneyDic\":{\"x\":1}}")]
    [InlineData("{\"gradeData\":{\"playerGrade\":1.5}}")]
    [InlineData("{} trailing")]
    public void Text_that_is_not_a_record_is_refused_with_a_reason(string text)
    {
        // TryParse reports the failure through its result and an error text, while FromJson throws
        // on the same input. Callers of TryParse get a null record here and must not use it.
        Assert.False(JSONTool.TryParse(text, out var record, out var error));
        Assert.Null(record);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Throws<JsonException>(() => JSONTool.FromJson(text));
    }

    // Records whose text the hand-written save writer must give byte for byte as the serializer does.
    public static TheoryData<string> WriterRecords => new() { "first game", "late game", "odd floats", "escapes", "nulls", "empty" };

    /// <summary>
    /// Builds a new record on each call for the case named in WriterRecords. A name without a
    /// branch below falls through to a plain new GameData, so a new case needs both an entry there
    /// and a branch here.
    /// </summary>
    static GameData WriterRecord(string which)
    {
        var d = which == "late game" ? LateGame() : new GameData();
        switch (which)
        {
            case "first game":
                d.oneGame = true;
                d.OneGameInit(SceneType.TWO);
                break;
            case "odd floats":
                // Mixes values that are replaced by 0.0 with the smallest and largest floats,
                // negative zero and numbers that need an exponent. The map keys further down
                // include negative ones, which also have to be written as text.
                d.currencyData.gold = float.NaN;
                d.currencyData.ordinary = float.NegativeInfinity;
                d.currencyData.rare = -0f;
                d.currencyData.veryRare = float.Epsilon;
                d.weaponUpgradeData.ordinary = float.MaxValue;
                d.weaponUpgradeData.rare = 1e20f;
                d.weaponUpgradeData.veryRare = 1.5e-5f;
                d.staffOffice.updateTime = 16.666666f;
                d.bossOfficePrice = new UnlockData(-1234567.9f);
                d.CemeteryDataList[0].cost = 0.1f;
                d.CemeteryDataList[1].cost = float.MinValue;
                d.MoneyDic[int.MinValue] = int.MaxValue;
                d.MoneyDic[-1] = -7;
                break;
            case "escapes":
                // Puts the difficult characters into map keys as well as values, since both are
                // escaped: quotes, backslashes, markup characters, control characters, text
                // outside ASCII and the empty key.
                d.PropsPriceDic["quote\"back\\slash"] = new UnlockData(1f);
                d.PropsPriceDic["<tag> & 'apos' +plus `tick`"] = new UnlockData(2f);
                d.PropsPriceDic["Grabstätte 墓地 😀"] = new UnlockData(3f);
                d.PropsPriceDic["\t\n\r\b\f\u0001\u001f\u007f\u2028"] = new UnlockData(4f);
                d.PropsPriceDic[""] = new UnlockData(5f);
                d.TaskDataList.Add(new TaskData.Task { IconName = "Icon\"1\"", TaskName = "Bury 3 < 4 coffins\nnow — schnell, 快", TaskState = (TaskState)7 });
                // Long texts, one of them plain until its last character. The 300 characters of
                // the other take 900 bytes in UTF-8, so a length counted in characters would be
                // too short.
                d.TaskDataList.Add(new TaskData.Task { IconName = new string('x', 600) + "é", TaskName = new string('墓', 300) });
                break;
            case "nulls":
                // Null appears at each level: whole parts, map values, list entries and members
                // inside an entry. The writer must put out null there and not fail or skip the
                // member.
                d.currencyData = null; d.staffOffice = null; d.bossOffice = null; d.gradeData = null; d.weaponUpgradeData = null;
                d.ConveyorBeltList = null; d.CemeteryList = null; d.CemeteryPrice = null; d.ConveyorBeltPrice = null;
                d.PropsPriceDic = new() { ["none"] = null }; d.MoneyDic = null;
                d.IncineratorList = new() { null, new GameData.Incinerator { unlockData = null } };
                d.TaskDataList = new() { null, new TaskData.Task() };
                d.ScheduleList = null;
                d.CemeteryDataList = new() { null };
                break;
            case "empty":
                // Empty lists and maps must still be written as a pair of brackets, with the
                // commas between members intact.
                d.ConveyorBeltList.Clear(); d.CemeteryList.Clear(); d.CemeteryPrice.Clear(); d.ConveyorBeltPrice = new() { [3] = null };
                d.MoneyDic.Clear(); d.IncineratorList.Clear(); d.TaskDataList.Clear(); d.ScheduleList.Clear(); d.CemeteryDataList.Clear();
                break;
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(WriterRecords))]
    public void The_in_play_save_writes_the_same_bytes_as_the_serializer(string which)
    {
        var record = WriterRecord(which);
        // The serializer sets the standard, so no expected text has to be kept for each case.
        byte[] expected = System.Text.Encoding.UTF8.GetBytes(JSONTool.ToJson(record));
        Assert.Equal(expected, JSONTool.ToUtf8(record).ToArray());
        // The writer is reused: a second record right after the first is written whole and alone.
        var first = new GameData { oneGame = true };
        first.OneGameInit(SceneType.ONE);
        Assert.Equal(FirstGameText, System.Text.Encoding.UTF8.GetString(JSONTool.ToUtf8(first)));
        // Going back to the first record, which may be longer or shorter than the one just
        // written, would show bytes left over from it.
        Assert.Equal(expected, JSONTool.ToUtf8(record).ToArray());
    }

    [Fact]
    public void A_text_the_writer_cannot_encode_fails_the_save_as_the_serializer_does_and_the_next_save_is_whole()
    {
        var record = new GameData();
        record.TaskDataList.Add(new TaskData.Task { TaskName = "half \ud83d pair" });
        // Record.Exception returns null when nothing is thrown. The test can therefore accept
        // either behaviour of the serializer and only demands that the writer does the same.
        Exception serializer = Record.Exception(() => JSONTool.ToJson(record));
        Exception writer = Record.Exception(() => JSONTool.ToUtf8(record).ToArray());
        // If the serializer throws, the writer must throw the same exception type or one derived
        // from it, so that code catching the one also catches the other.
        if (serializer == null) Assert.Equal(System.Text.Encoding.UTF8.GetBytes(JSONTool.ToJson(record)), JSONTool.ToUtf8(record).ToArray());
        else Assert.IsAssignableFrom(serializer.GetType(), writer);
        // Repairs the same record and saves again. The reused writer must start clean, with
        // nothing left from the save that broke off halfway.
        record.TaskDataList[0].TaskName = "whole";
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(JSONTool.ToJson(record)), JSONTool.ToUtf8(record).ToArray());
    }
}
