using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>
/// A dialog of the game panel (the task list, offers, offices, the settlement, the world map, offline income).
/// <para>Rules: a dialog is open while its object is shown; of several, the one drawn last is on top. Back
/// (Esc, Backspace, pad B or Back) presses the top dialog's close control, exactly as a click would: only one
/// that is shown, interactable and not covered at its centre; a dialog without such a control is left alone
/// (Esc then opens the pause menu), as are the office panels, which go when the player leaves the office. The
/// review prompt waits for every open dialog, and the developer tools and frame statistics draw under them.</para>
/// </summary>
public class Dialog : Component
{
    /// <summary>Canvas units every dialog keeps free of: the money row at the top, the banner strip at the bottom.</summary>
    public const float KeptTop = 130f, KeptBottom = 50f, KeptSides = 24f;

    /// <summary>What Back presses, first usable one wins (the settlement shows one of two).</summary>
    public Button[] close = System.Array.Empty<Button>();

    static readonly List<Dialog> s_open = new();
    static Dialog() { Runtime.Resetting += () => s_open.Clear(); }

    protected override void OnEnable() { if (!s_open.Contains(this)) s_open.Add(this); }
    protected override void OnDisable() => s_open.Remove(this);

    public static bool AnyOpen => Top != null;

    /// <summary>The open dialog drawn last.</summary>
    public static Dialog Top
    {
        get
        {
            Dialog top = null;
            foreach (var d in s_open)
                if (d.IsAlive && d.isActiveAndEnabled && (top == null || DrawnAfter(d.transform, top.transform))) top = d;
            return top;
        }
    }

    /// <summary>The control Back would press now, or null (no dialog, or the top one has none a click could reach).</summary>
    public static Button BackTarget
    {
        get
        {
            var top = Top;
            if (top == null) return null;
            foreach (var b in top.close) if (UiFocus.Reachable(b)) return b;
            return null;
        }
    }

    /// <summary>Presses the top dialog's close control; false when there is nothing Back may close.</summary>
    public static bool Back()
    {
        var b = BackTarget;
        if (b == null) return false;
        b.onClick.Invoke();
        return true;
    }

    /// <summary>Adds the fitting every dialog card gets: between the kept bands, shrunk evenly when the window is short.</summary>
    public static FitInParent Fit(RectTransform card)
    {
        var fit = card.gameObject.AddComponent<FitInParent>();
        fit.top = KeptTop; fit.bottom = KeptBottom; fit.sides = KeptSides;
        return fit;
    }

    /// <summary>Marks <paramref name="root"/> as a dialog (its dim, or the card itself when it has none).</summary>
    public static Dialog Mark(GameObject root, params Button[] close)
    {
        var d = root.AddComponent<Dialog>();
        d.close = close ?? System.Array.Empty<Button>();
        return d;
    }

    // Hierarchy order: what comes later among siblings (or below a later sibling) is drawn over.
    static bool DrawnAfter(Transform a, Transform b)
    {
        if (a == b) return false;
        Span<int> pa = stackalloc int[32], pb = stackalloc int[32];
        int na = Path(a, pa), nb = Path(b, pb);
        int n = Math.Min(na, nb);
        for (int i = 0; i < n; i++)
            if (pa[i] != pb[i]) return pa[i] > pb[i];
        return na > nb; // a child draws over its parent
    }

    static int Path(Transform t, Span<int> into)
    {
        int depth = 0;
        for (var p = t; p != null; p = p.parent) depth++;
        depth = Math.Min(depth, into.Length);
        int i = depth;
        for (var p = t; p != null && i > 0; p = p.parent) into[--i] = p.GetSiblingIndex();
        return depth;
    }
}

/// <summary>Back on the keyboard or pad closes the top dialog (see <see cref="Dialog"/>); text being typed keeps its Backspace.</summary>
public class DialogBackKey : Component
{
    protected override void Update()
    {
        if (EventSystem.isEditingText) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace)
            || Input.GetPadButtonDown(GamepadButton.East) || Input.GetPadButtonDown(GamepadButton.Select))
            Dialog.Back();
    }
}
