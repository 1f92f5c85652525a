using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>Where the HUD's items are on screen, so overlays can keep off them and layout checks can find overlaps.</summary>
public static class HudLayout
{
    /// <summary>Every HUD item shown, as screen boxes (pixels, origin bottom left): the switched-on, not full-screen
    /// children of the game panel and of its day/night groups (the touch area, dialogs' dims and the groups
    /// themselves fill the screen and are left out, and so are dialogs, which draw over the HUD and every overlay).
    /// An item's box covers the graphics it draws.</summary>
    public static void ShownItems(Panel_Game panel, List<(string Name, Rect Box)> into)
    {
        into.Clear();
        if (panel == null || !panel.IsAlive) return;
        Scan(panel.transform, into);
        if (panel.m_DayTimeMode != null) Scan(panel.m_DayTimeMode.transform, into);
        if (panel.m_NightMode != null) Scan(panel.m_NightMode.transform, into);
    }

    static void Scan(Transform parent, List<(string, Rect)> into)
    {
        foreach (var t in parent.Children)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null || rt.anchorMin != rt.anchorMax || go.GetComponent<Dialog>() != null) continue;
            if (ContentBox(rt, out var box)) into.Add((go.name, box));
        }
    }

    /// <summary>Screen box of what an item draws: its own graphic and every shown graphic below it.</summary>
    public static bool ContentBox(RectTransform rt, out Rect box)
    {
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Visit(RectTransform r)
        {
            if (!r.gameObject.activeInHierarchy) return;
            var g = r.graphic;
            bool draws = g != null && g.isActiveAndEnabled
                && !(g is Image img && img.color.a <= 0.01f && string.IsNullOrEmpty(img.sprite))
                && !(g is Text tx && string.IsNullOrEmpty(tx.text));
            if (draws)
            {
                var b = RectTransformUtility.GetScreenRect(r);
                any = true;
                x0 = MathF.Min(x0, b.xMin); y0 = MathF.Min(y0, b.yMin); x1 = MathF.Max(x1, b.xMax); y1 = MathF.Max(y1, b.yMax);
            }
            foreach (var k in r.transform.Children) { var krt = k.gameObject.GetComponent<RectTransform>(); if (krt != null) Visit(krt); }
        }
        Visit(rt);
        box = any ? Rect.MinMax(x0, y0, x1, y1) : default;
        return any;
    }

    /// <summary>Scales a box made at full size may shrink to before it gives up on finding room.</summary>
    public static readonly float[] Shrinks = { 1f, 0.85f, 0.7f, 0.6f, 0.5f, 0.42f, 0.35f };

    /// <summary>Where a box of <paramref name="size"/> (pixels, at full size) fits in the window clear of every one
    /// of <paramref name="taken"/> and of <paramref name="keepClear"/> (the player at the screen's middle): down the
    /// left edge first (just under each item, top to bottom), then the right edge, each at full size before the box
    /// shrinks a step (<see cref="Shrinks"/>). Returns the top-left corner (pixels from the top left) and the scale;
    /// false, with the top-left corner at the smallest scale, when there is no room at all.</summary>
    public static bool FindRoom(IReadOnlyList<(string Name, Rect Box)> taken, Rect keepClear, System.Numerics.Vector2 size,
        float margin, float screenW, float screenH, out System.Numerics.Vector2 at, out float scale)
    {
        Span<float> ys = stackalloc float[Math.Min(64, taken.Count + 1)];
        int n = 0;
        ys[n++] = margin;
        foreach (var (_, b) in taken) if (n < ys.Length) ys[n++] = screenH - b.yMin + margin;
        ys[..n].Sort();
        foreach (var s in Shrinks)
        {
            var box = size * s;
            for (int side = 0; side < 2; side++)
            {
                float x = side == 0 ? margin : screenW - box.X - margin;
                for (int i = 0; i < n; i++)
                {
                    float y = ys[i];
                    if (x < 0 || y < 0 || x + box.X > screenW || y + box.Y > screenH) continue;
                    var r = Rect.MinMax(x, screenH - y - box.Y, x + box.X, screenH - y);
                    if (Meets(r, keepClear)) continue;
                    bool clear = true;
                    foreach (var (_, b) in taken) if (Meets(r, b)) { clear = false; break; }
                    if (!clear) continue;
                    at = new System.Numerics.Vector2(x, y);
                    scale = s;
                    return true;
                }
            }
        }
        scale = Shrinks[^1];
        at = new System.Numerics.Vector2(margin, margin);
        return false;
    }

    /// <summary>The middle of the screen, where the camera keeps the player.</summary>
    public static Rect PlayerZone(float screenW, float screenH) =>
        Rect.MinMax(screenW * 0.42f, screenH * 0.32f, screenW * 0.58f, screenH * 0.68f);

    static bool Meets(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
