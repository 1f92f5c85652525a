using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Restfield.Engine;

namespace Restfield.Game;

public enum ShadowSetting { Auto, High, Low, Off }

/// <summary>
/// The player's settings, kept in "settings.json" in the data folder.
/// <para>Rules: loading never fails. A missing file gives the defaults; a file that is not JSON gives the
/// defaults with one log line; each field that is unknown, of the wrong type or out of range gets its own
/// log line and its default, the good fields are kept. Saving writes a temp file, forces it to disk and
/// renames it over the old one, so an interrupted save leaves the previous file whole.</para>
/// <para>Adding a setting: declare it below in its section and list it in <see cref="All"/>. The settings
/// page shows every listed setting, grouped by section in list order; react to changes with
/// <see cref="AnyChanged"/> (also raised for every setting when a loaded set becomes <see cref="Current"/>).</para>
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    const string TempName = "settings.json.tmp";
    public const string Display = "Display", Sound = "Sound", Other = "Other";

    // ---- display
    public readonly IntSetting UiScale = new("uiScale", "UI scale", Display, 100, 75, 200, 5, "{0} %");
    public readonly BoolSetting Fullscreen = new("fullscreen", "Window", Display, false, "Fullscreen", "Windowed");
    // Auto starts high and steps down on its own while frames run long: the page says so.
    public readonly ChoiceSetting<ShadowSetting> Shadows = new("shadows", "Shadows", Display, ShadowSetting.Auto,
        v => v == ShadowSetting.Auto ? "Auto (lower if slow)" : v.ToString());
    public readonly BoolSetting ShowFrameStats = new("showFrameStats", "Frame statistics", Display, false, "Shown", "Hidden");

    // ---- sound
    public readonly FractionSetting MasterVolume = new("masterVolume", "Master volume", Sound, 1f);
    public readonly FractionSetting MusicVolume = new("musicVolume", "Music volume", Sound, 0.8f);
    public readonly FractionSetting EffectsVolume = new("effectsVolume", "Effects volume", Sound, 1f);
    public readonly BoolSetting Mute = new("mute", "Sound", Sound, false, "Muted", "On");
    public readonly BoolSetting MuteWhenUnfocused = new("muteWhenUnfocused", "When the window loses focus", Sound, true, "Mute", "Keep playing");

    // ---- other
    public readonly BoolSetting NoInterstitials = new("noInterstitials", "Interstitial ads and banner", Other, false, "Off", "On");
    public readonly BoolSetting EventLog = new("eventLog", "Event log (events.jsonl)", Other, true, "On", "Off");

    /// <summary>Every setting, in the order of the settings page and the file.</summary>
    public IReadOnlyList<Setting> All { get; }

    public GameSettings()
    {
        All = new Setting[]
        {
            UiScale, Fullscreen, Shadows, ShowFrameStats,
            MasterVolume, MusicVolume, EffectsVolume, Mute, MuteWhenUnfocused,
            NoInterstitials, EventLog,
        };
        foreach (var s in All) s.Owner = this;
    }

    /// <summary>The settings in use. Never null: defaults until a host loads the player's file.</summary>
    public static GameSettings Current { get; private set; } = new();
    /// <summary>Folder <see cref="Current"/> saves into, or null (tests, tools): then nothing is written.</summary>
    public static string Folder { get; private set; }
    /// <summary>A setting of <see cref="Current"/> changed.</summary>
    public static event Action<Setting> AnyChanged;

    /// <summary>Makes <paramref name="settings"/> current, saving into <paramref name="folder"/> (null: never saved),
    /// and tells every listener each value once.</summary>
    public static void Use(GameSettings settings, string folder)
    {
        Current = settings ?? new GameSettings();
        Folder = folder;
        foreach (var s in Current.All) AnyChanged?.Invoke(s);
    }

    /// <summary>Loads the folder's file and makes it current.</summary>
    public static GameSettings LoadCurrent(string folder)
    {
        var s = Load(folder);
        Use(s, folder);
        return s;
    }

    internal void OnChanged(Setting s)
    {
        if (!ReferenceEquals(this, Current)) return;
        AnyChanged?.Invoke(s);
        if (Folder != null) Save(Folder);
    }

    public Setting Find(string key)
    {
        foreach (var s in All) if (s.Key == key) return s;
        return null;
    }

    // ---------------------------------------------------------------- file

    public static GameSettings Load(string folder)
    {
        var settings = new GameSettings();
        string path = Path.Combine(folder, FileName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return settings;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName}: could not be read ({e.Message}); using the default settings.");
            return settings;
        }
        settings.Read(bytes);
        return settings;
    }

    /// <summary>Reads a file's bytes into this set (the part of loading that tests can drive directly).</summary>
    public void Read(ReadOnlySpan<byte> bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 }); }
        catch (JsonException e)
        {
            Log.Warn($"{FileName}: not valid JSON ({e.Message}); using the default settings.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"{FileName}: expected an object of settings; using the default settings.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var s = Find(p.Name);
                if (s == null) { Log.Warn($"{FileName}: unknown setting '{Printable(p.Name)}' ignored."); continue; }
                if (!s.TryRead(p.Value, out var problem))
                {
                    s.ResetToDefault();
                    Log.Warn($"{FileName}: '{s.Key}' {problem}; using {s.ValueText}.");
                }
            }
        }
    }

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var s in All) s.Write(w);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Writes the file (temp, flush to disk, rename). A failure is logged; the settings stay in use.</summary>
    public bool Save(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string tmp = Path.Combine(folder, TempName), path = Path.Combine(folder, FileName);
            var bytes = ToJson();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName}: could not be saved ({e.Message}).");
            return false;
        }
    }

    // A hand-edited key may hold anything; the log gets a short, printable form.
    static string Printable(string s)
    {
        var sb = new StringBuilder(Math.Min(s.Length, 40));
        foreach (char c in s) { if (sb.Length >= 40) { sb.Append('…'); break; } sb.Append(char.IsControl(c) ? '?' : c); }
        return sb.ToString();
    }
}
