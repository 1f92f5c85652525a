namespace Restfield.Game;

/// <summary>
/// The pause menu as a model: a main page (Resume, Settings, Controls, Quit) and two sub-pages. The window
/// draws it and feeds it presses; everything it decides is here, so it runs headless.
/// <para>Rules: opening shows the main page with Resume focused. Back (Esc, B, Start) leaves a sub-page for
/// the main page with the row that opened it focused, and on the main page resumes. A click acts on the row
/// under the pointer (and focuses it); keys act on the focused row only.</para>
/// </summary>
public sealed class PauseMenu
{
    public readonly MenuPage Main = new("Paused");
    public readonly MenuPage Settings = new("Settings");
    public readonly MenuPage Controls = new("Controls");

    public bool IsOpen { get; private set; }
    public MenuPage Page { get; private set; }
    /// <summary>The data folder shown on the settings page.</summary>
    public string DataFolder = "";

    GameSettings _builtFor;

    public PauseMenu()
    {
        Page = Main;
        Main.Add(new MenuItem { Label = "Resume", OnActivate = () => MenuResult.Resume });
        Main.Add(new MenuItem { Label = "Settings", OnActivate = () => { Show(Settings); return MenuResult.None; } });
        Main.Add(new MenuItem { Label = "Controls", OnActivate = () => { Show(Controls); return MenuResult.None; } });
        Main.Add(new MenuItem { Label = "Quit", OnActivate = () => MenuResult.Quit });

        Controls.Add(new MenuItem { Label = "Action", Columns = new[] { "Mouse", "Keyboard", "Gamepad" }, IsHeader = true });
        foreach (var b in ControlBindings.All)
            Controls.Add(new MenuItem { Label = b.Action, Columns = new[] { b.Mouse, b.Keyboard, b.Gamepad } });
        Controls.Add(new MenuItem { Label = "Back", OnActivate = () => { Back(); return MenuResult.None; } });
        Controls.FocusFirst();
    }

    public void Open()
    {
        RebuildSettingsIfNeeded();
        IsOpen = true;
        Page = Main;
        Main.FocusFirst();
    }

    public void Close() { IsOpen = false; Page = Main; }

    void Show(MenuPage p)
    {
        if (p == Settings) RebuildSettingsIfNeeded();
        p.FocusFirst();
        Page = p;
    }

    void Back()
    {
        if (Page == Main) return;
        var from = Page;
        Page = Main;
        Main.FocusOn(from == Settings ? 1 : 2);
    }

    /// <summary>The rows follow <see cref="GameSettings.Current"/>; a new current set (a host loading the file) rebuilds them.</summary>
    void RebuildSettingsIfNeeded()
    {
        var gs = GameSettings.Current;
        if (ReferenceEquals(gs, _builtFor)) return;
        _builtFor = gs;
        Settings.Items.Clear();
        string section = null;
        foreach (var s in gs.All)
        {
            if (s.Section != section) { section = s.Section; Settings.Items.Add(new MenuItem { Label = section, IsHeader = true }); }
            Settings.Items.Add(new MenuItem { Label = s.Label, Setting = s });
        }
        Settings.Items.Add(new MenuItem { Label = "Data folder", IsHeader = true });
        Settings.Items.Add(new MenuItem { Label = "Copy path", Value = () => DataFolder, OnActivate = () => MenuResult.CopyDataFolder });
        Settings.Items.Add(new MenuItem { Label = "Back", OnActivate = () => { Back(); return MenuResult.None; } });
        Settings.FocusFirst();
    }

    public MenuResult Handle(MenuCommand c)
    {
        if (!IsOpen) return MenuResult.None;
        if (c == MenuCommand.Back)
        {
            if (Page == Main) return MenuResult.Resume;
            Back();
            return MenuResult.None;
        }
        Page.Handle(c, out var r);
        return r;
    }

    /// <summary>The pointer is over row <paramref name="index"/> of the shown page.</summary>
    public void Hover(int index) { if (IsOpen) Page.FocusOn(index); }

    /// <summary>A click on row <paramref name="index"/>: <paramref name="part"/> -1 / +1 is its left / right
    /// arrow (numbers and choices step), 0 the row itself.</summary>
    public MenuResult Click(int index, int part)
    {
        if (!IsOpen || !Page.FocusOn(index)) return MenuResult.None;
        var item = Page.Items[index];
        if (part != 0 && item.Adjustable) { item.Setting.Step(part); return MenuResult.None; }
        return Page.Handle(MenuCommand.Activate, out var r) ? r : MenuResult.None;
    }
}
