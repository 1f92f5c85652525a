using Restfield.Engine;

namespace Restfield.Game;

/// <summary>
/// Text and background colours of the menus, HUD and world captions, with the contrast rule they keep: every
/// text on its background at least 4.5 : 1 (relative luminance as the web accessibility guidelines define it).
/// Translucent backgrounds are judged over the lightest ground the maps show.
/// </summary>
public static class UiColors
{
    /// <summary>The palest thing a translucent panel can lie over (sunlit sand paths).</summary>
    public static readonly Color LightestGround = Color.Rgb(255, 238, 204);

    // pause menu
    public static readonly Color MenuPanel = Color.Rgb(34, 37, 46, 246);
    public static readonly Color MenuRow = Color.Rgb(56, 61, 74);
    public static readonly Color MenuText = Color.Rgb(245, 245, 245);
    public static readonly Color MenuSubText = Color.Rgb(190, 198, 214);
    public static readonly Color MenuHeader = Color.Rgb(255, 206, 120);
    public static readonly Color MenuFocus = Color.Rgb(250, 184, 70);
    public static readonly Color MenuFocusText = Color.Rgb(28, 22, 12);

    /// <summary>Plate under world captions (zone names, prices, capacity).</summary>
    public static readonly Color CaptionPlate = Color.Rgb(18, 20, 26, 204);
    /// <summary>F3 statistics.</summary>
    public static readonly Color StatsPanel = Color.Rgb(0, 0, 0, 190);
    public static readonly Color StatsText = Color.Rgb(230, 255, 230);

    // Buttons and badges under white text (each at least 4.5 : 1 against it): the brighter first tries read poorly.
    public static readonly Color ButtonGo = Color.Rgb(33, 133, 66);
    public static readonly Color ButtonBlue = Color.Rgb(27, 108, 242);
    public static readonly Color ButtonGrey = Color.Rgb(104, 110, 124);
    public static readonly Color BadgeRed = Color.Rgb(212, 38, 38);
    public static readonly Color TileGreen = Color.Rgb(68, 130, 71);
    public static readonly Color TileAutumn = Color.Rgb(174, 97, 37);
    /// <summary>Money and titles on the cream dialog card and the task rows.</summary>
    public static readonly Color GoldOnCream = Color.Rgb(122, 84, 0);
    /// <summary>Dark text on light or bright fills (the settlement's multiplier segments, the gold unlock button).</summary>
    public static readonly Color InkOnLight = Color.Rgb(30, 30, 40);

    /// <summary>"YOU ARE HERE" on the world map's cream card.</summary>
    public static readonly Color HereText = Color.Rgb(160, 62, 16);

    /// <summary>Every text/background pair the game draws, for the contrast check.</summary>
    public static IEnumerable<(string Name, Color Text, Color Background)> Pairs()
    {
        yield return ("menu text on panel", MenuText, MenuPanel);
        yield return ("menu text on row", MenuText, MenuRow);
        yield return ("menu hint on panel", MenuSubText, MenuPanel);
        yield return ("menu header on panel", MenuHeader, MenuPanel);
        yield return ("focused row", MenuFocusText, MenuFocus);
        yield return ("statistics", StatsText, StatsPanel);
        yield return ("you are here", HereText, PanelGameTemplate.DialogColor);
        yield return ("money on pill", Color.White, PanelGameTemplate.PillColor);
        yield return ("tutorial banner", Color.Yellow, PanelGameTemplate.GuideColor);
        foreach (var (name, c) in new[] { ("go", ButtonGo), ("blue", ButtonBlue), ("grey", ButtonGrey), ("badge", BadgeRed), ("green tile", TileGreen), ("autumn tile", TileAutumn) })
            yield return ($"white on {name} button", Color.White, c);
        yield return ("gold on the dialog card", GoldOnCream, PanelGameTemplate.DialogColor);
        foreach (var (name, c) in new[] { ("white", Content.Palette.TextWhite), ("gold", Content.Palette.TextGold), ("red", Content.Palette.TextRed) })
            yield return ($"{name} caption on plate", c, CaptionPlate);
    }

    /// <summary>The colour a translucent <paramref name="top"/> shows over an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under)
    {
        float a = Mathf.Clamp01(top.a);
        return new Color(top.r * a + under.r * (1 - a), top.g * a + under.g * (1 - a), top.b * a + under.b * (1 - a), 1f);
    }

    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(Mathf.Clamp01(c.r)) + 0.7152f * Lin(Mathf.Clamp01(c.g)) + 0.0722f * Lin(Mathf.Clamp01(c.b));
    }

    /// <summary>Contrast ratio of a text on a background; a translucent background is first laid over the lightest ground.</summary>
    public static float Contrast(Color text, Color background)
    {
        var bg = background.a < 1f ? Over(background, LightestGround) : background;
        var fg = text.a < 1f ? Over(text, bg) : text;
        float a = Luminance(fg) + 0.05f, b = Luminance(bg) + 0.05f;
        return a > b ? a / b : b / a;
    }
}
