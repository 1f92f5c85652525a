namespace Restfield.Game;

/// <summary>What a menu does with a key, button or stick press. Hosts turn their keys into these.</summary>
public enum MenuCommand { Up, Down, Left, Right, Activate, Back }

/// <summary>One line of a menu page: a button, a setting, a header or a line of text.</summary>
public sealed class MenuItem
{
    public string Label;
    /// <summary>Extra columns (the controls table), or null.</summary>
    public string[] Columns;
    /// <summary>A setting shown and changed on this row, or null.</summary>
    public Setting Setting;
    /// <summary>Value shown right of a button (the data folder's path), or null.</summary>
    public Func<string> Value;
    /// <summary>What Enter / A / a click on the row does; null for headers and text.</summary>
    public Func<MenuResult> OnActivate;
    public bool IsHeader;

    public bool Focusable => Setting != null || OnActivate != null;
    public bool Adjustable => Setting != null && Setting.Adjustable;
    public string ValueText => Setting != null ? Setting.ValueText : Value?.Invoke();
}

/// <summary>What the host must do after a menu input.</summary>
public enum MenuResult { None, Resume, Quit, CopyDataFolder }

/// <summary>A list of rows with one focused row. Focus moves only over rows that can act, wraps at the
/// ends, and is never on a header; Activate acts on the focused row alone.</summary>
public sealed class MenuPage
{
    public readonly string Title;
    public readonly List<MenuItem> Items = new();
    public int Focus { get; private set; } = -1;

    public MenuPage(string title) { Title = title; }

    public MenuItem Add(MenuItem item) { Items.Add(item); if (Focus < 0 && item.Focusable) Focus = Items.Count - 1; return item; }

    public MenuItem Focused => Focus >= 0 && Focus < Items.Count ? Items[Focus] : null;

    public void FocusFirst()
    {
        Focus = -1;
        for (int i = 0; i < Items.Count; i++) if (Items[i].Focusable) { Focus = i; return; }
    }

    /// <summary>Puts the focus on row <paramref name="index"/> if it can take it (mouse hover).</summary>
    public bool FocusOn(int index)
    {
        if (index < 0 || index >= Items.Count || !Items[index].Focusable) return false;
        Focus = index;
        return true;
    }

    public void Move(int direction)
    {
        int n = Items.Count;
        if (n == 0) return;
        int start = Focus < 0 ? (direction > 0 ? n - 1 : 0) : Focus;
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + direction * k) % n + n) % n;
            if (Items[i].Focusable) { Focus = i; return; }
        }
    }

    /// <summary>Up/Down move, Left/Right change the focused setting, Activate acts on the focused row.
    /// Back is the owner's business (returns false).</summary>
    public bool Handle(MenuCommand c, out MenuResult result)
    {
        result = MenuResult.None;
        var f = Focused;
        switch (c)
        {
            case MenuCommand.Up: Move(-1); return true;
            case MenuCommand.Down: Move(1); return true;
            case MenuCommand.Left:
            case MenuCommand.Right:
                if (f?.Setting != null && f.Adjustable) f.Setting.Step(c == MenuCommand.Left ? -1 : 1);
                return true;
            case MenuCommand.Activate:
                if (f == null) return true;
                if (f.OnActivate != null) result = f.OnActivate();
                else f.Setting?.Activate();
                return true;
            default: return false;
        }
    }
}
