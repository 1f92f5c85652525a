/*
 * Measures the HUD's boxes on screen and fails when one leaves the window, overlaps another or,
 * for the developer tools, covers the player. Each test sets the window size and UI scale, fills
 * the HUD through ShowEverything and opens day or night mode before it reads boxes with
 * ShownItems. Problems then turns the boxes into a list of messages, so a single run reports all
 * clashes at once. The night button's slide is measured repeatedly while it moves, and the
 * developer tools are also checked for draw order against an open dialog.
 */
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;
using Xunit.Abstractions;

namespace Restfield.Tests.UI;

/// <summary>The HUD at the window sizes and UI scales a player can pick: every item inside the window, none on another.</summary>
public class HudLayoutTests : GameTest
{
    /// <summary>
    /// xUnit passes this in through the constructor; what is written to it appears with the test's
    /// result, so a failed layout can be read from its boxes.
    /// </summary>
    readonly ITestOutputHelper _out;
    public HudLayoutTests(ITestOutputHelper output) { _out = output; }

    Panel_Game Panel => UIManager.Instance.m_Panel_Game;

    // Items that sit on another on purpose: the mission badge is pinned to the button column's corner.
    static readonly (string, string)[] Pinned = { ("Badge", "TaskButtons") };

    List<(string Name, Rect Box)> ShownItems()
    {
        // The layout runs first, so the boxes reflect size, scale and visibility changes made
        // since the last frame.
        UiSystem.LayoutAll();
        var list = new List<(string, Rect)>();
        HudLayout.ShownItems(Panel, list);
        return list;
    }

    void ShowEverything() => ShowEverything(Panel);

    /// <summary>Every HUD item a game can show at once, the widest texts in them.</summary>
    internal static void ShowEverything(Panel_Game panel)
    {
        foreach (var o in panel.ObjList) o.SetActive(true);
        panel.m_WorldButton.SetActive(true);
        panel.m_NoviceGuide_BG.SetActive(true);
        panel.m_NoviceGuide.text = "Move to the cemetery";
        panel.m_DarkModeButton.gameObject.SetActive(true);
        panel.hd_Obj.SetActive(true);
        panel.gold_Text.text = "999.9K";
    }

    /// <summary>
    /// Reports items that leave the window, then each pair that overlaps, with half a pixel allowed
    /// for rounding. An empty result means no clash, but also comes from an empty list, so callers
    /// check separately that the expected items are there.
    /// </summary>
    static List<string> Problems(List<(string Name, Rect Box)> items, int w, int h)
    {
        var problems = new List<string>();
        foreach (var (n, b) in items)
            if (b.xMin < -0.5f || b.yMin < -0.5f || b.xMax > w + 0.5f || b.yMax > h + 0.5f) problems.Add($"{n} leaves the window");
        // Starting j after i visits each pair once and never compares an item with itself.
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, ba) = items[i]; var (c, bc) = items[j];
                // The pair may turn up in either order, while Pinned holds it in one, so both are
                // looked up.
                if (Pinned.Contains((a, c)) || Pinned.Contains((c, a))) continue;
                // Boxes spanning 0–100 and 99.8–200 on an axis don't count as overlapping there,
                // since 99.8 is above 99.5; 98–200 would. Both axes must overlap for a problem.
                if (ba.xMin < bc.xMax - 0.5f && bc.xMin < ba.xMax - 0.5f && ba.yMin < bc.yMax - 0.5f && bc.yMin < ba.yMax - 0.5f)
                    problems.Add($"{a} overlaps {c}");
            }
        return problems;
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 200)]
    [InlineData(2560, 1440, 100)]
    [InlineData(2560, 1440, 200)]
    [InlineData(1024, 768, 150)]
    public void TheNightButton_SlidingToTheRightEdge_StaysInTheWindow_AndOverlapsNothing_OnItsWayAndAtItsEnd(int w, int h, int uiScale)
    {
        Boot(0);
        Application.screenWidth = w; Application.screenHeight = h;
        Canvas.userScale = uiScale / 100f;
        ShowEverything();
        // The button starts from its daytime place, settled by two frames, and only then is the
        // slide set off, so the first sample is taken before it has moved on.
        Panel.OpenDayTimeMode();
        Host.Frames(2);
        GameManager.Instance.M_GameState = GameState.INGAME;
        Panel.MoveNightModeBtn();
        var problems = new List<string>();
        // Seven samples, from 0 to 1.5 seconds in quarter-second steps, catch a clash on the way
        // that a check at the end would miss.
        for (int i = 0; i <= 6; i++)
        {
            var items = ShownItems();
            // Ensures the button is really among the measured items; without it in the list, the
            // overlap check would pass for nothing.
            Assert.Contains(items, it => it.Name == "DarkModeButton");
            foreach (var p in Problems(items, w, h)) problems.Add($"{i * 0.25f:0.00} s: {p}");
            // The mission column grows to its full height later in a game: the button keeps off all of it.
            var column = RectTransformUtility.GetScreenRect(Panel.TaskButton_Transform.GetComponent<RectTransform>());
            var button = items.First(it => it.Name == "DarkModeButton").Box;
            if (button.xMin < column.xMax - 0.5f && column.xMin < button.xMax - 0.5f && button.yMin < column.yMax - 0.5f && column.yMin < button.yMax - 0.5f)
                problems.Add($"{i * 0.25f:0.00} s: DarkModeButton meets the mission column's reach");
            Host.Step(0.25f);
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    /// <summary>
    /// Two sizes, two scales and both modes make 8 cases.
    /// </summary>
    public static IEnumerable<object[]> DevCases()
    {
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1440) })
            foreach (var scale in new[] { 100, 200 })
                foreach (var night in new[] { false, true })
                    yield return new object[] { w, h, scale, night };
    }

    [Theory]
    [MemberData(nameof(DevCases))]
    public void TheDeveloperPanelAndLog_CoverNoHudItem_NoOtherAndNotThePlayer_AndGoUnderAnOpenDialog(int w, int h, int uiScale, bool night)
    {
        Boot(0, dev: true);
        Application.screenWidth = w; Application.screenHeight = h;
        Canvas.userScale = uiScale / 100f;
        ShowEverything();
        if (night) Panel.OpenNightMode(); else Panel.OpenDayTimeMode();
        Host.Frames(2);
        var place = GameObject.Find("DeveloperCanvas").GetComponent<DevToolsPlacement>();
        // Called only after size, scale and mode are set, so the tools are placed around the HUD
        // that is measured on the next line.
        place.Place(Panel);
        var items = ShownItems();
        var tools = new List<(string Name, Rect Box)>();
        DevToolsPlacement.AddBoxes(tools);
        // Both tools must have a box, or a missing one would count as covering nothing.
        Assert.Equal(2, tools.Count);
        // Joined into one list, so the tools are compared with each other as well as with the HUD.
        var all = items.Concat(tools).ToList();
        var problems = Problems(all, w, h);
        var player = HudLayout.PlayerZone(w, h);
        foreach (var (n, b) in tools)
            if (b.xMin < player.xMax && player.xMin < b.xMax && b.yMin < player.yMax && player.yMin < b.yMax) problems.Add($"{n} covers the player");
        Assert.True(problems.Count == 0, string.Join("; ", problems));

        var dev = GameObject.Find("DeveloperCanvas").GetComponent<Canvas>();
        var game = Panel.GetComponent<RectTransform>().canvas.rootCanvas;
        // The higher sorting order draws on top: the tools lie over the HUD in normal play and
        // must drop below the game's canvas once a dialog is open.
        Assert.True(dev.sortingOrder > game.sortingOrder);
        Panel.m_WorldMap.SetActive(true);
        Host.Frames(1);
        Assert.True(dev.sortingOrder < game.sortingOrder); // the dialog and its dim draw over the tools
    }

    /// <summary>
    /// Three sizes, four scales and both modes make 24 cases.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1440), (1024, 768) })
            foreach (var scale in new[] { 75, 100, 150, 200 })
                foreach (var night in new[] { false, true })
                    yield return new object[] { w, h, scale, night };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryHudItem_IsInsideTheWindow_AndOverlapsNoOther(int w, int h, int uiScale, bool night)
    {
        Boot(0);
        Application.screenWidth = w; Application.screenHeight = h;
        Canvas.userScale = uiScale / 100f;
        ShowEverything();
        if (night) Panel.OpenNightMode(); else Panel.OpenDayTimeMode();
        Host.Frames(2);
        var items = ShownItems();
        foreach (var (n, b) in items) _out.WriteLine($"{n}: {b.xMin:0},{b.yMin:0} – {b.xMax:0},{b.yMax:0}");
        // Guards against passing on a nearly empty HUD. Fewer items are required at night, 3
        // against 6 by day.
        Assert.True(items.Count >= (night ? 3 : 6), $"only {items.Count} items found");
        var problems = Problems(items, w, h);
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}
