using System.Globalization;
using System.Text;
using Restfield.Engine;
using Restfield.Engine.Storage;

namespace Restfield.Game;

// Analytics events, remote values, the install referrer and the daily review prompt.
public partial class AdvertisingManager
{
    public const string AnalyticsSource = "analytics", AttributionSource = "attribution";
    public const string LastSignInDateKey = "LastSignInDate";
    public const string ReviewAnswerKey = "ReviewAnswer";

    public bool isAnalyticsReady;
    public bool isRemoteConfigReady;
    /// <summary>Referrer details waiting to be reported with "installreferrer".</summary>
    public Dictionary<string, string> InstallReferrerData = new();
    /// <summary>True once the start-up checks (analytics readiness, the remote values) have all answered.</summary>
    public bool StartupSettled { get; private set; }

    /// <summary>An event without parameters: analytics when ready, the attribution copy always.</summary>
    public void LogReporting(string eventName) => LogReporting(eventName, ReadOnlySpan<(string, string)>.Empty);

    public void LogReporting(string eventName, Dictionary<string, string> data)
    {
        if (data == null || data.Count == 0) { LogReporting(eventName); return; }
        if (data.Count == 1)
        {
            // An ad break's one parameter, without an array.
            foreach (var kv in data)
            {
                var pair = (kv.Key, kv.Value);
                LogReporting(eventName, new ReadOnlySpan<(string, string)>(ref pair));
            }
            return;
        }
        LogReporting(eventName, ToPairs(data));
    }

    /// <summary>An event with ordered text parameters: one analytics line when ready, then the attribution copies
    /// (the name, then one per parameter), whatever the readiness.</summary>
    public void LogReporting(string eventName, params ReadOnlySpan<(string key, string value)> data)
    {
        // The console keeps a short line of every event as well; tests and players' reports read it.
        Log.Info(ConsoleLine(eventName, data));
        if (Events == null) return;
        if (isAnalyticsReady) Events.Write(AnalyticsSource, eventName, data);
        Events.WriteValue(AttributionSource, eventName, null);
        foreach (var (k, v) in data) Events.WriteValue(AttributionSource, k, v);
    }

    // One builder for every event's console line, made at load so no state appears lazily; locked for any thread.
    static readonly StringBuilder s_line = new(128);

    // Events repeat with the same parameters (each collected pile, each break): a line is made once, up to a cap.
    const int MaxCachedLines = 256;
    static readonly HashSet<string> s_lines = new(StringComparer.Ordinal);
    static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_lineLookup = s_lines.GetAlternateLookup<ReadOnlySpan<char>>();
    static AdvertisingManager() { Runtime.Resetting += () => { lock (s_line) s_lines.Clear(); }; }

    static string ConsoleLine(string eventName, ReadOnlySpan<(string key, string value)> data)
    {
        lock (s_line)
        {
            var sb = s_line.Clear().Append("analytics: ").Append(eventName);
            foreach (var (k, v) in data) sb.Append(' ').Append(k).Append('=').Append(v);
            if (sb.Length > 512) return sb.ToString();
            Span<char> chars = stackalloc char[sb.Length];
            sb.CopyTo(0, chars, sb.Length);
            if (s_lineLookup.TryGetValue(chars, out var line)) return line;
            line = new string(chars);
            if (s_lines.Count < MaxCachedLines) s_lines.Add(line);
            return line;
        }
    }

    /// <summary>Reports through the live manager, or only to the debug log when the scene has none.</summary>
    public static void Report(string eventName, params ReadOnlySpan<(string key, string value)> data)
    {
        if (IsInitialized) Instance.LogReporting(eventName, data);
        else Log.Info("analytics: " + eventName);
    }

    static (string, string)[] ToPairs(Dictionary<string, string> data)
    {
        if (data == null || data.Count == 0) return Array.Empty<(string, string)>();
        var a = new (string, string)[data.Count];
        int i = 0;
        foreach (var kv in data) a[i++] = (kv.Key, kv.Value);
        return a;
    }

    // ---------------------------------------------------------------- readiness and remote values

    Task _readiness, _fetch;

    /// <summary>The dependency check runs in the background; its continuation is posted to the main thread.</summary>
    void StartAnalytics()
    {
        var folder = Application.persistentDataPath;
        _readiness = Task.Run(() => !string.IsNullOrEmpty(folder) && Directory.Exists(folder))
            .ContinueWith(t => Post(() => OnAnalyticsChecked(t.Status == TaskStatus.RanToCompletion && t.Result)), TaskScheduler.Default);
    }

    void OnAnalyticsChecked(bool available)
    {
        if (!available)
        {
            MyDebug.Log("analytics unavailable: no data folder");
            StartupSettled = true;
            return;
        }
        isAnalyticsReady = true;
        if (InstallReferrerData.Count > 0) LogReporting("installreferrer", InstallReferrerData);
        InstallReferrerData = new Dictionary<string, string>();
        // Registering the defaults is instant here; its completion still arrives between frames.
        Post(() =>
        {
            MyDebug.Log("RemoteConfig已配置并准备就绪!");
            isRemoteConfigReady = true;
            FetchRemoteValues();
        });
    }

    void FetchRemoteValues()
    {
        var folder = Application.persistentDataPath;
        var path = Path.Combine(folder ?? "", RemoteValues.FileName);
        _fetch = Task.Run(() =>
        {
            var values = RemoteValues.ReadFile(path, out var error, out var missing);
            return (values, error, missing);
        }).ContinueWith(t => Post(() =>
        {
            if (t.Status == TaskStatus.RanToCompletion) OnFetched(t.Result.values, t.Result.error, t.Result.missing);
            else { Log.Warn($"{RemoteValues.FileName}: could not be read; the built-in values stay."); StartupSettled = true; }
        }), TaskScheduler.Default);
    }

    void OnFetched(Dictionary<string, string> values, string error, bool missing)
    {
        StartupSettled = true;
        if (missing) { MyDebug.Log($"{RemoteValues.FileName} not found: the built-in values stay."); return; }
        if (values == null)
        {
            MyDebug.Log("Fetch encountered an error.");
            Log.Warn($"{RemoteValues.FileName}: {error}; the values in use stay.");
            return;
        }
        MyDebug.Log("Fetch completed successfully!");
        MyDebug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", DateTime.Now));
        ApplyRemoteValues(values);
    }

    /// <summary>Takes each known key that holds a good value, in the fixed order; anything else keeps the value in
    /// use and says why in the log.</summary>
    public void ApplyRemoteValues(IReadOnlyDictionary<string, string> values)
    {
        foreach (var kv in values)
            if (!RemoteValues.IsKnown(kv.Key))
                Log.Warn($"{RemoteValues.FileName}: unknown key \"{kv.Key}\" ignored.");
        foreach (var (key, _) in RemoteValues.Defaults)
        {
            if (!values.TryGetValue(key, out var text)) continue;
            if (!RemoteValues.TryAccept(key, text, out var v, out var reason))
            {
                Log.Warn($"{RemoteValues.FileName}: \"{key}\" = \"{text}\" refused ({reason}); keeping {Current(key).ToString(CultureInfo.InvariantCulture)}.");
                continue;
            }
            switch (key)
            {
                case RemoteValues.AdTiming: Timing = v; break;
                case RemoteValues.CoffinPrice0: CoffinPrice0 = v; break;
                case RemoteValues.CoffinPrice1: CoffinPrice1 = v; break;
                case RemoteValues.CransportSpeed: CransportSpeed = v; break;
            }
        }
    }

    float Current(string key) => key switch
    {
        RemoteValues.AdTiming => Timing,
        RemoteValues.CoffinPrice0 => CoffinPrice0,
        RemoteValues.CoffinPrice1 => CoffinPrice1,
        _ => CransportSpeed,
    };

    /// <summary>Waits (main thread) until the start-up checks have answered; for tests and tools.</summary>
    public bool WaitForStartup(int timeoutMs = 5000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!StartupSettled && Environment.TickCount64 < until)
        {
            RunPosted();
            if (!StartupSettled) Thread.Sleep(1);
        }
        RunPosted();
        return StartupSettled;
    }

    // ---------------------------------------------------------------- install referrer

    /// <summary>A desktop build has no store referrer: every install is organic.</summary>
    void RequestInstallReferrer()
    {
        MyDebug.Log("安装收到的引荐详细信息!");
        InstallReferrerData = new Dictionary<string, string>
        {
            ["install_referrer"] = "utm_source=desktop&utm_medium=organic",
            ["referrer_click_timestamp"] = "",
            ["install_begin_timestamp"] = "",
            ["referrer_click_server_timestamp"] = "",
            ["install_begin_server_timestamp"] = "",
            ["install_version"] = typeof(AdvertisingManager).Assembly.GetName().Version?.ToString() ?? "",
        };
    }

    // ---------------------------------------------------------------- daily review prompt

    /// <summary>At most once a calendar day (local date against "LastSignInDate"): store today's date and ask.</summary>
    public void CheckSignInStatus()
    {
        if (!KeyValueStore.IsOpen) return;
        string today = Time.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (KeyValueStore.GetString(LastSignInDateKey, "") == today) return;
        KeyValueStore.SetString(LastSignInDateKey, today);
        KeyValueStore.Flush();
        Log.Info("重置签到状态");
        OpenReview();
    }

    /// <summary>The review flow: the in-game dialog, unless the player already chose to rate (the store would not ask again).</summary>
    public void OpenReview()
    {
        StopCoroutine("ReviewFlow");
        StartCoroutine("ReviewFlow", ReviewFlow());
    }

    System.Collections.IEnumerator ReviewFlow()
    {
        yield return null;
        if (KeyValueStore.IsOpen && KeyValueStore.GetString(ReviewAnswerKey, "") == ReviewDialog.Rate) { MyDebug.Log("open review over !"); yield break; }
        if (!AdScreen.WindowDraws || AdScreen.Review != null) yield break;
        // Never stacked on another dialog or a break: a click meant for it would answer the prompt.
        while (Dialog.AnyOpen || AdScreen.Current != null) yield return null;
        if (AdScreen.Review != null) yield break;
        var dialog = new ReviewDialog(answer =>
        {
            if (!KeyValueStore.IsOpen) return;
            KeyValueStore.SetString(ReviewAnswerKey, answer);
            KeyValueStore.Flush();
        });
        AdScreen.Review = dialog;
        while (!dialog.IsOver) yield return null;
        MyDebug.Log("open review over !");
    }
}
