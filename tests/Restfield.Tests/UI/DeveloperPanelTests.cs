/*
 * Works the developer panel the way a user would, by filling a field and clicking its button, and
 * reads the effect from the game's data. Each panel test goes through BootDev, which starts map 1
 * in developer mode and returns the panel, and most then call Press with a row's name. The second
 * class covers the on-screen message log: BootLog waits for the start-up messages to drain, so
 * that a test sees only the text it adds.
 */
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.UI;

public class DeveloperPanelTests : GameTest
{
    /// <summary>
    /// Names of the sounds asked for. The constructor assigns AudioRequests.Player instead of
    /// adding to it, so requests come to this list only.
    /// </summary>
    readonly List<string> _sounds = new();
    public DeveloperPanelTests() { AudioRequests.Player = _sounds.Add; }

    DeveloperPanel BootDev()
    {
        Boot(1, dev: true);
        Host.Frames(1);
        var go = GameObject.Find("DeveloperPanel");
        Assert.NotNull(go);
        return go.GetComponent<DeveloperPanel>();
    }

    /// <summary>
    /// The text goes in before the click because the click's handler reads the field. Rows are
    /// found by object name, so renaming one in the panel breaks this lookup. Invoke runs the
    /// handlers directly, with no pointer or layout involved.
    /// </summary>
    static void Press(DeveloperPanel p, string row, string text)
    {
        p.transform.Find($"Group/{row}/InputField (Legacy)").gameObject.GetComponent<InputField>().text = text;
        p.transform.Find($"Group/{row}/Button (Legacy)").gameObject.GetComponent<Button>().onClick.Invoke();
    }

    static GradeData Grades => GameManager.Instance.M_GameData.gradeData;

    [Fact]
    public void WithoutDevMode_ThereIsNoPanelAndNoMessageLog()
    {
        Boot(1);
        Host.Frames(2);
        Assert.Null(GameObject.Find("DeveloperPanel"));
        Assert.Null(GameObject.Find("ScreenMessage"));
        Assert.Null(ScreenMessageCtr.Instance);
        ScreenMessageCtr.AddMessage("nobody listens"); // harmless
    }

    /// <summary>
    /// "1e40" lies beyond float's largest value, about 3.4e38, and "NaN" is text that .NET can
    /// parse as a float; neither may reach the gold. Negative amounts are accepted and subtract.
    /// </summary>
    [Theory]
    [InlineData("", 0f, false)]
    [InlineData("   ", 0f, false)]
    [InlineData("abc", 0f, false)]
    [InlineData("1e40", 0f, false)]
    [InlineData("NaN", 0f, false)]
    [InlineData("12.5", 12.5f, true)]
    [InlineData("-50", -50f, true)]
    public void MoneyField_AddsANumber_AndIgnoresTheRest(string text, float added, bool sound)
    {
        var p = BootDev();
        var d = GameManager.Instance.M_GameData;
        float before = d.currencyData.gold;
        // Cleared after the boot, so a "Button" sound found later can only come from this press.
        _sounds.Clear();
        Press(p, "Bnt_Balance", text);
        Assert.Equal(before + added, d.currencyData.gold);
        Assert.Equal(sound, _sounds.Contains("Button"));
    }

    [Fact]
    public void InvalidNumber_SaysSoInTheMessageLog()
    {
        var p = BootDev();
        Press(p, "Bnt_Rare", "12x");
        Assert.Contains(ScreenMessageCtr.Instance.listMessage, m => m.Contains("Not a whole number"));
    }

    [Fact]
    public void MaterialFields_AddWholeNumbers()
    {
        var p = BootDev();
        var c = GameManager.Instance.M_GameData.currencyData;
        Press(p, "Bnt_Ordinary", "7");
        Press(p, "Bnt_VeryRare", "3");
        Press(p, "Bnt_Rare", "2.5"); // not a whole number: nothing
        Assert.Equal(7f, c.ordinary);
        Assert.Equal(3f, c.veryRare);
        Assert.Equal(0f, c.rare);
    }

    /// <summary>
    /// Typed levels count from 1 and stored grades from 0, so "3" gives 2. The sign is dropped,
    /// "-3" also giving 2, and anything above the table stops at its last grade: "15" gives 9. A
    /// grade of -1 marks input that must change nothing.
    /// </summary>
    [Theory]
    [InlineData("3", 2)]
    [InlineData("-3", 2)]
    [InlineData("1", 0)]
    [InlineData("10", 9)]
    [InlineData("15", 9)]
    [InlineData("0", -1)]
    [InlineData("x", -1)]
    public void MonsterLevel_SetsAllThreeGrades_WithinTheTable(string text, int grade)
    {
        var p = BootDev();
        // 4 is a grade no accepted case produces, so unchanged and set grades can't be confused.
        Grades.ordinaryMonsterGrade = Grades.elitesMonsterGrade = Grades.bossMonsterGrade = 4;
        Press(p, "Bnt_MonsterLv", text);
        int want = grade < 0 ? 4 : grade;
        Assert.Equal(want, Grades.ordinaryMonsterGrade);
        Assert.Equal(want, Grades.elitesMonsterGrade);
        Assert.Equal(want, Grades.bossMonsterGrade);
    }

    /// <summary>
    /// The same rules with a longer table: "-5" gives grade 4, "29" stops at 19 and "0" leaves the
    /// starting grade of 2.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("5", 4)]
    [InlineData("-5", 4)]
    [InlineData("20", 19)]
    [InlineData("29", 19)]
    [InlineData("0", -1)]
    public void PlayerLevel_LevelsThePlayerUp_WithinTheTable(string text, int grade)
    {
        var p = BootDev();
        Grades.playerGrade = 2;
        Press(p, "Bnt_PlayerLv", text);
        Assert.Equal(grade < 0 ? 2 : grade, Grades.playerGrade);
        // Reference equality shows that the player now uses the table's own entry for that grade,
        // not just that the number was stored.
        if (grade >= 0) Assert.Same(GameManager.Instance.M_PropertyData.PlayerAttributeList[grade], CharacterManager.Instance.Player.M_PlayerAttribute);
    }

    [Fact]
    public void AdToggle_LetsAdsPayWithoutPlaying()
    {
        var p = BootDev();
        var toggle = p.transform.Find("Group/AdToggle").gameObject.GetComponent<Toggle>();
        Assert.False(toggle.isOn);
        toggle.isOn = true;
        Assert.True(AdvertisingManager.Instance.isDeveloper);
        toggle.isOn = false;
        Assert.False(AdvertisingManager.Instance.isDeveloper);
    }

    [Fact]
    public void PetButton_GrantsThePetOnce()
    {
        var p = BootDev();
        var b = p.transform.Find("Group/Bnt_Pet/Button (Legacy)").gameObject.GetComponent<Button>();
        b.onClick.Invoke();
        // A second press must do no harm: the flag and the player's soul are both still there
        // after it.
        b.onClick.Invoke();
        Assert.True(GameManager.Instance.M_GameData.isPet);
        Assert.NotNull(CharacterManager.Instance.Player.m_Soul);
    }

    [Theory]
    [InlineData(Key.F10, true, false)]
    [InlineData(Key.F5, false, true)]
    public void EachDeveloperKey_DoesItsOwnThingOnly(Key key, bool effects, bool incinerator)
    {
        BootDev();
        Assert.Null(GameManager.Instance.FindIncinerator(0));
        int bars = Bars();
        // The press and the release each get a BeginFrame and a game frame of their own, so the
        // game sees the key go down and come up again.
        Input.BeginFrame();
        Input.SetKey(key, true);
        Host.Frames(1);
        Input.BeginFrame();
        Input.SetKey(key, false);
        Host.Frames(1);
        // Both effects are checked for both keys, so a key that also set off the other one's
        // action fails. The bar count is compared with the one from before, as bars may already
        // exist.
        Assert.Equal(effects, Bars() > bars);
        Assert.Equal(incinerator, GameManager.Instance.FindIncinerator(0) != null);
    }

    /// <summary>Progress bars that follow a point on the player.</summary>
    static int Bars()
    {
        // Climbs from each bar's followed point through its parents until it meets the player. The
        // break counts a bar once, and a bar with no followed point is never counted.
        var player = CharacterManager.Instance.Player.transform;
        int n = 0;
        foreach (var root in SceneManager.AllRoots())
        {
            var list = new List<ProgressBar>();
            root.GetComponentsInChildren(list);
            foreach (var bar in list)
                for (var t = bar.progressBarPos; t != null; t = t.parent)
                    if (t == player) { n++; break; }
        }
        return n;
    }
}

public class ScreenMessageTests : GameTest
{
    /// <summary>
    /// Lets the messages of the start-up finish printing, for up to 5 seconds; otherwise they would
    /// mix with the lines a test expects and change the typing speed.
    /// </summary>
    ScreenMessageCtr BootLog()
    {
        Boot(1, dev: true);
        var log = ScreenMessageCtr.Instance;
        Host.RunUntil(() => log.listMessage.Count == 0 && !log.isPrinting, 5f);
        return log;
    }

    [Fact]
    public void LongMessage_PrintsItsFirst254Characters()
    {
        var log = BootLog();
        // 250 equal letters and then a run of different ones make the cut visible: 254 characters
        // end in "bcde", so being off by one changes the last letter.
        var msg = new string('a', 250) + "bcdefghijk" + new string('z', 40);
        ScreenMessageCtr.AddMessage(msg);
        Assert.True(Host.RunUntil(() => log.listMessage.Count == 0 && !log.isPrinting, 10f));
        var last = log.Shown.Split('\n')[^1];
        Assert.Equal(msg[..254], last);
    }

    [Fact]
    public void SevenMessages_LeaveTheLastSixLines_WithoutCursor()
    {
        var log = BootLog();
        for (int i = 1; i <= 7; i++) ScreenMessageCtr.AddMessage("line " + i);
        Assert.True(Host.RunUntil(() => log.listMessage.Count == 0 && !log.isPrinting, 10f));
        // Comparing whole lines also proves that the "_" shown while typing is gone at the end.
        Assert.Equal(new[] { "line 2", "line 3", "line 4", "line 5", "line 6", "line 7" }, log.Shown.Split('\n'));
    }

    [Fact]
    public void Typing_GoesFasterWhileMessagesWait()
    {
        var log = BootLog();
        ScreenMessageCtr.AddMessage(new string('x', 40));
        ScreenMessageCtr.AddMessage("b");
        ScreenMessageCtr.AddMessage("c");
        Host.Frames(1); // the first message starts with two waiting: three characters a step
        Assert.Equal("xxx_", log.Shown.Split('\n')[^1]);
        // The two messages are still waiting, so the next frame adds three more characters.
        Host.Frames(1);
        Assert.Equal("xxxxxx_", log.Shown.Split('\n')[^1]);
    }

    [Fact]
    public void GameWarnings_ReachTheLog()
    {
        var log = BootLog();
        Log.Warn("something odd");
        Assert.True(Host.RunUntil(() => log.Shown.Contains("something odd"), 5f));
    }
}
