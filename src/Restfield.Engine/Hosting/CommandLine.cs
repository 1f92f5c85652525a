using System.Globalization;

namespace Restfield.Engine;

/// <summary>What the desktop executable was asked to do.</summary>
public sealed class CommandLineOptions
{
    public string DataDir;
    public bool Dev;
    /// <summary>Full path of a PNG to write after <see cref="Frames"/> frames, then quit.</summary>
    public string ScreenshotPath;
    /// <summary>Frames to run before the screenshot or before quitting; null = run until closed.</summary>
    public int? Frames;
    public int WindowWidth = 1280, WindowHeight = 720;
    public bool Demo;
    public bool Help;

    /// <summary>Frames before the screenshot is taken (the default when only a path was given).</summary>
    public const int DefaultScreenshotFrames = 120;
    /// <summary>Frames after which the run ends on its own, or 0 for never.</summary>
    public int FrameLimit => Frames ?? (ScreenshotPath != null ? DefaultScreenshotFrames : 0);
}

/// <summary>A flag with a value that the host does not know itself (the game's own).</summary>
public sealed class ValueFlag
{
    /// <summary>With the dashes: "--name".</summary>
    public readonly string Name;
    /// <summary>Its line in the usage text, without the indent.</summary>
    public readonly string Usage;
    /// <summary>Takes the value; returns null when it was accepted, else the one-line error.</summary>
    public readonly Func<string, string> Apply;
    public ValueFlag(string name, string usage, Func<string, string> apply) { Name = name; Usage = usage; Apply = apply; }
}

/// <summary>Parses and validates the host's flags, plus any the caller adds. Anything unknown or malformed is an error, never a guess.</summary>
public static class CommandLine
{
    public const int MinWidth = 320, MinHeight = 240, MaxWidth = 16384, MaxHeight = 16384;
    public const int MaxFrames = 100_000_000;

    static readonly string[] HostLines =
    {
        "--data-dir DIR       folder for saves and screenshots",
        "--dev                developer mode",
        "--screenshot PATH    write a PNG after --frames frames (default 120), then quit",
        "--frames N           run N frames, then quit",
        "--windowed WxH       window size (default 1280x720)",
        "--demo               renderer test scene instead of the game",
        "--help               show this text",
    };

    /// <summary>The usage text: the caller's flags first, then the host's.</summary>
    public static string UsageWith(IReadOnlyList<ValueFlag> extra)
    {
        var sb = new System.Text.StringBuilder("Usage: Restfield [options]\n");
        if (extra != null) foreach (var f in extra) sb.Append("  ").Append(f.Usage).Append('\n');
        foreach (var line in HostLines) sb.Append("  ").Append(line).Append('\n');
        return sb.ToString();
    }

    public static string Usage => UsageWith(null);

    /// <summary>False with a one-line <paramref name="error"/> when the arguments are not acceptable.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
        => TryParse(args, null, out options, out error);

    /// <summary>As above, with <paramref name="extra"/> flags handed their values as they are met.</summary>
    public static bool TryParse(IReadOnlyList<string> args, IReadOnlyList<ValueFlag> extra, out CommandLineOptions options, out string error)
    {
        options = new CommandLineOptions();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        args ??= Array.Empty<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            string flag = arg, inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { flag = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (flag == "-h") flag = "--help";

            var own = Find(extra, flag);
            if (own == null && !IsKnown(flag)) { error = $"unknown option '{arg}'"; return false; }
            if (!seen.Add(flag)) { error = $"option {flag} given twice"; return false; }

            bool takesValue = own != null || flag is "--data-dir" or "--screenshot" or "--frames" or "--windowed";
            if (!takesValue)
            {
                if (inline != null) { error = $"option {flag} takes no value"; return false; }
                switch (flag)
                {
                    case "--dev": options.Dev = true; break;
                    case "--demo": options.Demo = true; break;
                    case "--help": options.Help = true; break;
                }
                continue;
            }

            string value = inline;
            if (value == null)
            {
                if (i + 1 >= args.Count || (args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"option {flag} needs a value"; return false;
                }
                value = args[++i] ?? "";
            }
            if (own != null)
            {
                error = own.Apply(value);
                if (error != null) return false;
            }
            else if (!ApplyValue(options, flag, value, out error)) return false;
        }
        return true;
    }

    static ValueFlag Find(IReadOnlyList<ValueFlag> extra, string flag)
    {
        if (extra != null) foreach (var f in extra) if (f.Name == flag) return f;
        return null;
    }

    static bool IsKnown(string flag) => flag is "--data-dir" or "--dev" or "--screenshot" or "--frames"
        or "--windowed" or "--demo" or "--help";

    static bool ApplyValue(CommandLineOptions o, string flag, string value, out string error)
    {
        error = null;
        switch (flag)
        {
            case "--frames":
                if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= MaxFrames)
                {
                    o.Frames = n; return true;
                }
                error = $"--frames must be a whole number from 1 to {MaxFrames}, not '{value}'"; return false;

            case "--windowed":
                if (TryParseSize(value, out int w, out int h))
                {
                    o.WindowWidth = w; o.WindowHeight = h; return true;
                }
                error = $"--windowed must look like 1280x720 (from {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}), not '{value}'";
                return false;

            case "--data-dir":
                if (!TryFullPath(value, out var dir)) { error = $"--data-dir is not a usable folder path: '{value}'"; return false; }
                if (File.Exists(dir)) { error = $"--data-dir names a file, not a folder: '{value}'"; return false; }
                o.DataDir = dir; return true;

            case "--screenshot":
                if (!TryFullPath(value, out var file) || file.EndsWith(Path.DirectorySeparatorChar) || file.EndsWith(Path.AltDirectorySeparatorChar))
                {
                    error = $"--screenshot is not a usable file path: '{value}'"; return false;
                }
                if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot must name a .png file, not '{value}'"; return false; }
                if (Directory.Exists(file)) { error = $"--screenshot names a folder: '{value}'"; return false; }
                o.ScreenshotPath = file; return true;
        }
        error = $"unknown option '{flag}'";
        return false;
    }

    static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0 || x == s.Length - 1) return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= MinWidth && w <= MaxWidth && h >= MinHeight && h <= MaxHeight;
    }

    static bool TryFullPath(string s, out string full)
    {
        full = null;
        if (string.IsNullOrWhiteSpace(s) || s.IndexOf('\0') >= 0) return false;
        try { full = Path.GetFullPath(s); return true; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException) { return false; }
    }
}
