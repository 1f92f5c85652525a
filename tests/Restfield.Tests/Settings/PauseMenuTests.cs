/*
 * Drives the pause menu by keyboard commands and by clicks, without drawing it. Handle and Click
 * return a MenuResult for the caller to act on; moving between pages happens inside the menu,
 * returns None and shows only in Page. Tests that change settings hold a SettingsFixture, because
 * the menu edits the shared current settings.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Settings;

public class PauseMenuTests
{
    /// <summary>
    /// A menu must be opened before it reacts; the closed-menu test shows that it otherwise ignores
    /// input.
    /// </summary>
    static PauseMenu OpenMenu()
    {
        var m = new PauseMenu();
        m.Open();
        return m;
    }

    /// <summary>
    /// Null when the page has no focused item.
    /// </summary>
    static string Focused(PauseMenu m) => m.Page.Focused?.Label;

    [Fact]
    public void Focus_StartsOnResume_MovesInOrder_AndWrapsBothWays()
    {
        var m = OpenMenu();
        var seen = new List<string> { Focused(m) };
        // Four steps over four rows: the last one wraps from Quit to Resume, and the Up that
        // follows wraps the other way.
        for (int i = 0; i < 4; i++) { m.Handle(MenuCommand.Down); seen.Add(Focused(m)); }
        Assert.Equal(new[] { "Resume", "Settings", "Controls", "Quit", "Resume" }, seen);
        m.Handle(MenuCommand.Up);
        Assert.Equal("Quit", Focused(m));
    }

    /// <summary>
    /// The main page's rows count from 0, so three steps down reach Quit.
    /// </summary>
    [Theory]
    [InlineData(0, MenuResult.Resume)]
    [InlineData(3, MenuResult.Quit)]
    public void Activate_ActsOnTheFocusedItemOnly(int downs, MenuResult expected)
    {
        var m = OpenMenu();
        for (int i = 0; i < downs; i++) m.Handle(MenuCommand.Down);
        Assert.Equal(expected, m.Handle(MenuCommand.Activate));
    }

    [Fact]
    public void DownThenEnter_OpensSettings_NotQuit()
    {
        var m = OpenMenu();
        m.Handle(MenuCommand.Down);
        // Opening a page is no result for the caller, hence None; a wrong row here could have quit
        // the game.
        Assert.Equal(MenuResult.None, m.Handle(MenuCommand.Activate));
        Assert.Same(m.Settings, m.Page);
    }

    [Fact]
    public void SettingsPage_SkipsHeaders_AndBackReturnsToItsRow_ThenBackResumes()
    {
        var m = OpenMenu();
        m.Handle(MenuCommand.Down);
        m.Handle(MenuCommand.Activate);
        var page = m.Settings;
        Assert.False(page.Items[0].Focusable); // the first section's header
        Assert.Equal("UI scale", Focused(m));
        // The expected order comes from the page itself, so adding a setting doesn't break this
        // test.
        var focusable = page.Items.Where(i => i.Focusable).Select(i => i.Label).ToList();
        var visited = new List<string>();
        // Records the focus before each move. After as many moves as there are focusable rows, the
        // focus has wrapped to the first again.
        for (int i = 0; i < focusable.Count; i++) { visited.Add(Focused(m)); m.Handle(MenuCommand.Down); }
        Assert.Equal(focusable, visited);
        Assert.Equal("UI scale", Focused(m));
        // The first Back only leaves the settings page, with focus on the row that opened it. The
        // second, on the main page, resumes the game.
        Assert.Equal(MenuResult.None, m.Handle(MenuCommand.Back));
        Assert.Same(m.Main, m.Page);
        Assert.Equal("Settings", Focused(m));
        Assert.Equal(MenuResult.Resume, m.Handle(MenuCommand.Back));
    }

    [Fact]
    public void LeftRight_ChangeTheFocusedSetting_EnterCyclesChoices()
    {
        // Puts the previous current settings back when the test ends, since the next line replaces
        // them for the whole process.
        using var f = new SettingsFixture();
        GameSettings.Use(new GameSettings(), null);
        var gs = GameSettings.Current;
        var m = OpenMenu();
        m.Handle(MenuCommand.Down);
        m.Handle(MenuCommand.Activate);
        m.Handle(MenuCommand.Right);
        m.Handle(MenuCommand.Right);
        // Steps are 5 wide from a default of 100: two to the right give 110, one to the left 105.
        Assert.Equal(110, gs.UiScale.Value);
        m.Handle(MenuCommand.Left);
        Assert.Equal(105, gs.UiScale.Value);
        m.Handle(MenuCommand.Down); // window
        m.Handle(MenuCommand.Activate);
        Assert.True(gs.Fullscreen.Value);
        m.Handle(MenuCommand.Down); // shadows
        m.Handle(MenuCommand.Activate);
        // Activate moves a choice on to its next value, here from the default Auto to High.
        Assert.Equal(ShadowSetting.High, gs.Shadows.Value);
    }

    [Fact]
    public void Click_FocusesAndActsOnTheRowUnderThePointer_ArrowsStep()
    {
        using var f = new SettingsFixture();
        GameSettings.Use(new GameSettings(), null);
        var m = OpenMenu();
        // The first argument is the row and the second the arrow: 0 activates the row, and -1
        // steps its value down.
        Assert.Equal(MenuResult.Quit, m.Click(3, 0));
        m = OpenMenu();
        m.Click(1, 0);
        Assert.Same(m.Settings, m.Page);
        // Found by its setting, not by a fixed number, so the rows can be reordered.
        int scale = m.Settings.Items.FindIndex(i => i.Setting == GameSettings.Current.UiScale);
        m.Click(scale, -1);
        Assert.Equal(95, GameSettings.Current.UiScale.Value);
        int header = 0;
        Assert.Equal(MenuResult.None, m.Click(header, 0));
        // Clicking a header does nothing and leaves the focus on the row clicked before.
        Assert.Equal(scale, m.Settings.Focus);
        int copy = m.Settings.Items.FindIndex(i => i.Label == "Copy path");
        // The menu only reports the request; copying is left to the caller.
        Assert.Equal(MenuResult.CopyDataFolder, m.Click(copy, 0));
    }

    [Fact]
    public void ClosedMenu_IgnoresEverything()
    {
        // Never opened. Row 3 would quit in an open menu, so None shows that the click was
        // ignored.
        var m = new PauseMenu();
        Assert.Equal(MenuResult.None, m.Handle(MenuCommand.Activate));
        Assert.Equal(MenuResult.None, m.Click(3, 0));
    }

    [Fact]
    public void ControlsPage_ListsEveryBinding_AndTheReadmeTableIsTheSame()
    {
        var m = OpenMenu();
        // Headers and rows without columns are left out, and each remaining row is joined into one
        // string to compare with the README.
        var rows = m.Controls.Items.Where(i => i.Columns != null && !i.IsHeader)
            .Select(i => string.Join(" | ", new[] { i.Label }.Concat(i.Columns))).ToList();
        var readme = File.ReadAllLines(Path.Combine(RepoRoot(), "README.md"));
        int start = Array.FindIndex(readme, l => l.StartsWith("## Controls"));
        Assert.True(start >= 0, "README has a Controls section");
        // Takes the first unbroken block of table lines after the heading. A line such as "| `Esc`
        // | Pause |" becomes "Esc | Pause". The comparison includes order, so a changed binding
        // needs the same change in the README.
        var table = readme.Skip(start + 1).SkipWhile(l => !l.StartsWith("|")).TakeWhile(l => l.StartsWith("|"))
            .Skip(2) // header and rule
            .Select(l => string.Join(" | ", l.Trim().Trim('|').Split('|').Select(c => c.Trim().Trim('`')))).ToList();
        Assert.Equal(rows, table);
    }

    static string RepoRoot()
    {
        // Climbs from the test's output folder until it meets the solution file. Above the drive
        // root Parent is null, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Restfield.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
