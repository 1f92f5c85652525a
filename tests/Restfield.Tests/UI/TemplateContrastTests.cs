/*
 * Measures text contrast in the running game, on the HUD, the dialogs and the captions in the
 * world. DrawOrder flattens the active graphics into a list, Under walks that list backwards to
 * find the colour behind a text, and Check reports every text whose ratio is below 4.5. The HUD
 * test activates one screen state at a time and calls Check for each. World captions skip the walk
 * and are compared with one plate colour. Failures are collected as strings and asserted at the
 * end, so one run names them all.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;
using Xunit.Abstractions;

namespace Restfield.Tests.UI;

/// <summary>Every text the HUD and the dialogs show, against what is drawn under it: the topmost image before it
/// in draw order that covers its centre (its colour times the sprite's pixel there), laid over whatever lies
/// under a translucent one, the world counted as the lightest ground.</summary>
public class TemplateContrastTests : GameTest
{
    readonly ITestOutputHelper _out;
    public TemplateContrastTests(ITestOutputHelper o) { _out = o; }

    Panel_Game Panel => UIManager.Instance.m_Panel_Game;

    /// <summary>
    /// Adds a parent before its children and siblings in order, so a later entry is drawn over an
    /// earlier one. An inactive object cuts off its whole subtree.
    /// </summary>
    static void DrawOrder(Transform t, List<Graphic> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var g = t.gameObject.GetComponent<Graphic>();
        if (g != null && g.isActiveAndEnabled) into.Add(g);
        foreach (var k in t.Children) DrawOrder(k, into);
    }

    static Color SpritePixel(Image img, Vector2 at01)
    {
        var c = img.color;
        if (string.IsNullOrEmpty(img.sprite)) return c;
        var atlas = SpriteAtlas.Icons;
        if (!atlas.TryGet(img.sprite, out var s)) return c;
        // Inside the sprite, away from its rim (sliced corners, outlines).
        int x = s.X + (int)(Math.Clamp(at01.X, 0.25f, 0.75f) * (s.W - 1));
        int y = s.Y + (int)(Math.Clamp(1f - at01.Y, 0.25f, 0.75f) * (s.H - 1));
        // Four bytes per pixel in the order red, green, blue, alpha; each is scaled to 0..1 and
        // multiplied by the image's tint.
        int i = (y * atlas.Width + x) * 4;
        var p = atlas.Pixels;
        return new Color(c.r * p[i] / 255f, c.g * p[i + 1] / 255f, c.b * p[i + 2] / 255f, c.a * p[i + 3] / 255f);
    }

    /// <summary>
    /// Looks only below index. An almost clear image is skipped, an opaque one ends the search, and
    /// one in between, say alpha 0.5, is blended over the result of the same search continued from
    /// its own position.
    /// </summary>
    static Color Under(List<Graphic> order, int index, Vector2 point)
    {
        for (int j = index - 1; j >= 0; j--)
        {
            if (order[j] is not Image img) continue;
            var r = RectTransformUtility.GetScreenRect(img.rectTransform);
            if (r.width <= 0 || r.height <= 0 || !r.Contains(point)) continue;
            var c = SpritePixel(img, new Vector2((point.X - r.x) / r.width, (point.Y - r.y) / r.height));
            if (c.a <= 0.05f) continue;
            return c.a >= 0.99f ? c : UiColors.Over(c, Under(order, j, point));
        }
        return UiColors.LightestGround;
    }

    List<string> Check(string screen)
    {
        // Rectangles are valid only after layout, and the caller has just switched objects on or
        // off.
        UiSystem.LayoutAll();
        var order = new List<Graphic>();
        DrawOrder(Panel.transform, order);
        var bad = new List<string>();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not Text t || string.IsNullOrWhiteSpace(t.text) || t.color.a < 0.3f) continue;
            var r = RectTransformUtility.GetScreenRect(t.rectTransform);
            var bg = Under(order, i, r.center);
            float ratio = UiColors.Contrast(t.color, bg);
            if (ratio < 4.5f) bad.Add($"{screen}: '{t.text.Replace('\n', ' ')}' ({t.gameObject.name}) {ratio:0.00}:1 text {Hex(t.color)} on {Hex(bg)}");
        }
        return bad;
    }

    static string Hex(Color c) => $"#{(int)(c.r * 255):X2}{(int)(c.g * 255):X2}{(int)(c.b * 255):X2}";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryHudAndDialogText_ReadsOnWhatIsUnderIt(int map)
    {
        Boot(map);
        Host.Step(3f);
        var bad = new List<string>();
        HudLayoutTests.ShowEverything(Panel);
        bad.AddRange(Check("day HUD"));
        foreach (var t in Panel.transform.Children.ToArray())
        {
            if (t.gameObject.GetComponent<Dialog>() == null) continue;
            // Every dialog is hidden before one is shown, so no other dialog can lie under its
            // texts. The HUD stays active and is measured again.
            foreach (var o in Panel.transform.Children) if (o.gameObject.GetComponent<Dialog>() != null) o.gameObject.SetActive(false);
            t.gameObject.SetActive(true);
            bad.AddRange(Check(t.gameObject.name));
            t.gameObject.SetActive(false);
        }
        GameManager.Instance.m_NightModeLogic.OpenNightMode();
        Host.Step(2f);
        bad.AddRange(Check("night HUD"));
        foreach (var l in bad) _out.WriteLine(l);
        Assert.Empty(bad);
    }
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryWorldCaption_ReadsOnItsPlate(int map)
    {
        Boot(map);
        Host.Step(3f);
        GameManager.Instance.LoadWeapon();
        // Both fee colours are listed by hand, so each is checked whichever one the stations show
        // at the moment.
        var colours = new List<(string, Color)>
        {
            ("station fee enough", WeaponUpgrade.Enough), ("station fee short", WeaponUpgrade.Short),
        };
        foreach (var r in RenderRegistry.All)
            if (r is WorldText t && !string.IsNullOrWhiteSpace(t.text) && t.color.a >= 0.3f)
                colours.Add(($"'{t.text.Replace('\n', ' ')}' ({t.gameObject.name})", t.color));
        // Captions without a plate have a dark outline of the same darkness.
        var bad = colours.Where(c => UiColors.Contrast(c.Item2, UiColors.CaptionPlate) < 4.5f)
            .Select(c => $"{c.Item1} {UiColors.Contrast(c.Item2, UiColors.CaptionPlate):0.00}:1").ToList();
        // Two entries are fixed, so this demands at least three live captions; without it an empty
        // registry would pass.
        Assert.True(colours.Count > 4, $"only {colours.Count} captions");
        Assert.Empty(bad);
    }
}
