/*
 * Finds one TrueType font on the machine, loads it through raylib and draws or measures text with
 * it, falling back to raylib's built-in font. `Load` needs an open window because it creates a
 * texture; the font search tries fixed Windows files, or asks fontconfig and then tries known
 * paths elsewhere. `DrawText` and `Measure` share the same byte cache and spacing rule, so
 * measured sizes match what is drawn. `Unload` resets the state so that `Load` can run again.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Restfield.Engine;

namespace Restfield.Desktop;

/// <summary>The game's one TTF, loaded large and drawn scaled. Strings are converted to UTF-8 once and cached,
/// so HUD text that does not change costs no conversion per frame.</summary>
public static class Fonts
{
    public const int LoadSize = 64;
    const int MaxCached = 4096;
    /// <summary>
    /// Values are zero-terminated, ready to hand to raylib as C strings.
    /// </summary>
    static readonly Dictionary<string, byte[]> Utf8 = new(StringComparer.Ordinal);
    /// <summary>
    /// `s_loaded` means a load was attempted, even if it fell back; `s_owned` means `Main` is a TTF
    /// loaded here, which decides both unloading and spacing.
    /// </summary>
    static bool s_loaded, s_owned;

    /// <summary>The main font (raylib's built-in one until <see cref="Load"/> ran or when no TTF was found).</summary>
    public static Font Main { get; private set; }
    public static string SourcePath { get; private set; }

    /// <summary>Call once after the window exists.</summary>
    public static void Load()
    {
        if (s_loaded) return;
        // Set before the search, so a failed attempt is not repeated until `Unload`.
        s_loaded = true;
        Main = Raylib.GetFontDefault();
        var path = FindTtf();
        if (path == null) { Log.Warn("No TrueType font found; using raylib's built-in font."); return; }
        var cps = Codepoints();
        var f = Raylib.LoadFontEx(path, LoadSize, cps, cps.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Log.Warn($"Font '{path}' could not be loaded; using raylib's built-in font.");
            return;
        }
        // Trilinear filtering needs the mipmaps to exist first. `Font` is a struct and this call
        // updates `f.Texture`, so `f` is copied to `Main` only afterwards.
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        Main = f; s_owned = true; SourcePath = path;
        Log.Info($"Font: {path}");
    }

    public static void Unload()
    {
        // The built-in font belongs to raylib and must not be unloaded here.
        if (s_owned) Raylib.UnloadFont(Main);
        s_owned = false; s_loaded = false;
        Utf8.Clear();
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeftPx"/> (pixels, origin top left).</summary>
    public static unsafe void DrawText(string text, Vector2 topLeftPx, float sizePx, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0f) return;
        var bytes = Bytes(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(Main, (sbyte*)p, topLeftPx, sizePx, Spacing(sizePx), color);
    }

    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="sizePx"/>.</summary>
    public static unsafe Vector2 Measure(string text, float sizePx)
    {
        // Empty text has no width but keeps its line height, so layouts do not collapse; a
        // negative size gives 0.
        if (string.IsNullOrEmpty(text) || sizePx <= 0f) return new Vector2(0, MathF.Max(0, sizePx));
        var bytes = Bytes(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(Main, (sbyte*)p, sizePx, Spacing(sizePx));
    }

    /// <summary>
    /// The built-in font needs a gap between glyphs, such as 2 px at size 20; a TTF's own advances
    /// already include it.
    /// </summary>
    static float Spacing(float sizePx) => s_owned ? 0f : sizePx / 10f;

    static byte[] Bytes(string text)
    {
        if (Utf8.TryGetValue(text, out var b)) return b;
        // Text that changes constantly would grow the cache without limit, so a new string
        // arriving at 4096 entries empties it first.
        if (Utf8.Count >= MaxCached) Utf8.Clear();
        // The extra byte stays zero and ends the string: "é" takes 2 bytes, so the array has 3.
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        Utf8[text] = b;
        return b;
    }

    /// <summary>ASCII, Latin-1 and the few symbols the game prints.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x221A, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x00D7, 0x20AC });
        // 0x00D7 is already in the Latin-1 range; without the duplicate, 206 codepoints remain.
        return list.Distinct().ToArray();
    }

    static string FindTtf()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (string.IsNullOrEmpty(dir)) dir = @"C:\Windows\Fonts";
            foreach (var name in new[] { "segoeui.ttf", "arial.ttf" })
            {
                var p = Path.Combine(dir, name);
                if (File.Exists(p)) return p;
            }
            return null;
        }
        // Fontconfig answers with its closest match, so this may be another family.
        var found = FcMatch("DejaVu Sans");
        if (found != null) return found;
        foreach (var p in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf" })
            if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>Asks fontconfig for a file; the process is started directly, never through a shell.</summary>
    static string FcMatch(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Reading starts before the wait, so a full output pipe cannot stall the child.
            var outTask = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            var file = outTask.Result.Trim();
            if (file.Length == 0 || !File.Exists(file)) return null;
            var ext = Path.GetExtension(file);
            return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A missing `fc-match` raises Win32Exception; null sends `FindTtf` on to its fixed
            // paths.
            return null;
        }
    }
}
