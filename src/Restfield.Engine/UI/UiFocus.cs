using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over the on-screen buttons.
/// <para>Rules: only buttons a click could reach take the focus — switched on, interactable and topmost at
/// their own centre (a dialog's dim hides the HUD behind it, so an open dialog keeps the focus to itself).
/// <see cref="Next"/> walks them in reading order (top to bottom, then left to right) and wraps;
/// <see cref="Activate"/> clicks the focused one only, and only while it can still take the focus.
/// The focus drops when its button stops qualifying; at the host's next <see cref="Follow"/> it passes to the
/// first button that can take it, so a dialog opened from the keyboard shows where the focus is. With no focus
/// (a player who never pressed Tab) nothing is focused; the pointer clicking elsewhere does not move it.</para>
/// </summary>
public static class UiFocus
{
    static Button s_focused;
    static readonly List<(Button B, Rect R)> s_candidates = new();
    static readonly Comparison<(Button B, Rect R)> ReadingOrder = static (a, b) =>
    {
        // Rows first (screen y grows up, so higher rows come first), with a little slack for uneven heights.
        float ay = a.R.center.Y, by = b.R.center.Y;
        if (MathF.Abs(ay - by) > 12f) return by.CompareTo(ay);
        return a.R.center.X.CompareTo(b.R.center.X);
    };

    static UiFocus() { Runtime.Resetting += Clear; }

    public static Button focused => s_focused != null && Qualifies(s_focused, out _) ? s_focused : null;

    public static void Clear() { s_focused = null; s_candidates.Clear(); }

    /// <summary>Moves the focus to the next (+1) or previous (−1) button; with none focused, to the first (or last).</summary>
    public static Button Next(int direction)
    {
        Collect();
        if (s_candidates.Count == 0) { s_focused = null; return null; }
        int at = -1;
        for (int i = 0; i < s_candidates.Count; i++) if (s_candidates[i].B == s_focused) { at = i; break; }
        int n = s_candidates.Count;
        int next = at < 0 ? (direction >= 0 ? 0 : n - 1) : ((at + (direction >= 0 ? 1 : -1)) % n + n) % n;
        s_focused = s_candidates[next].B;
        return s_focused;
    }

    /// <summary>Once a frame: a focus whose button stopped qualifying (covered by a dialog, hidden, switched off)
    /// passes to the first button in reading order, or drops when none is left.</summary>
    public static void Follow()
    {
        if (s_focused == null || Qualifies(s_focused, out _)) return;
        s_focused = null;
        Next(1);
    }

    /// <summary>Clicks the focused button; false when nothing is focused.</summary>
    public static bool Activate()
    {
        var b = focused;
        if (b == null) { s_focused = null; return false; }
        b.onClick.Invoke();
        return true;
    }

    /// <summary>Screen box of the focused button (pixels, origin bottom left).</summary>
    public static bool TryGetFocusRect(out Rect box)
    {
        box = default;
        return s_focused != null && Qualifies(s_focused, out box);
    }

    /// <summary>Whether a click could reach this button now: switched on, interactable, and topmost at its centre
    /// inside the window.</summary>
    public static bool Reachable(Button b) => Qualifies(b, out _);

    static void Collect()
    {
        s_candidates.Clear();
        var all = Selectable.Enabled;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Button b && Qualifies(b, out var r)) s_candidates.Add((b, r));
        s_candidates.Sort(ReadingOrder);
    }

    static bool Qualifies(Button b, out Rect box)
    {
        box = default;
        if (b == null || !b.IsAlive || !b.isActiveAndEnabled || !b.IsInteractable()) return false;
        var rt = b.GetComponent<RectTransform>();
        if (rt == null) return false;
        box = RectTransformUtility.GetScreenRect(rt);
        var centre = box.center;
        if (centre.X < 0 || centre.Y < 0 || centre.X > Application.screenWidth || centre.Y > Application.screenHeight) return false;
        var hit = UiRaycaster.Topmost(centre, out _);
        return hit != null && (hit.gameObject == b.gameObject || hit.transform.IsChildOf(b.transform));
    }
}
