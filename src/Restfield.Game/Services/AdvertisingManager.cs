using System.Text;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Gateway to ads and analytics; the one object that survives map switches.</summary>
public partial class AdvertisingManager : Sgl<AdvertisingManager>
{
    /// <summary>Analytics event with ordered text parameters; goes to the local analytics log.</summary>
    public void LogReporting(string eventName, params (string key, string value)[] data)
    {
        var sb = new StringBuilder("analytics: ").Append(eventName);
        foreach (var (k, v) in data) sb.Append(' ').Append(k).Append('=').Append(v);
        Log.Info(sb.ToString());
    }

    /// <summary>Reports through the live manager, or straight to the log when the scene has none.</summary>
    public static void Report(string eventName, params (string key, string value)[] data)
    {
        if (IsInitialized) Instance.LogReporting(eventName, data);
        else Log.Info("analytics: " + eventName);
    }
}

public partial class AdvertisingManager
{
    /// <summary>Developer mode: rewards at once, no ad shown.</summary>
    public bool isDeveloper;
    public IAdService Ads = new LocalAdService();

    sealed class RewardRequest
    {
        public Action<bool> Callback;
        public string Placement;
    }

    // Each request keeps its own callback, so a video closed without reward can never pay out a later one.
    readonly List<RewardRequest> _pending = new();
    public int PendingRewardCount => _pending.Count;

    public void PlayIncentiveAdvertising(string pname, Dictionary<string, string> data, Action<bool> action)
    {
        var placement = data != null && data.TryGetValue("ad_scene", out var p) ? p : "";
        var req = new RewardRequest { Callback = action, Placement = placement };
        _pending.Add(req);
        LogReporting(pname, ToPairs(data));
        if (isDeveloper) { Finish(req, true); return; }
        Ads.ShowRewarded(placement, rewarded => Tools.SetTiming(0.5f, () => Finish(req, rewarded)));
    }

    void Finish(RewardRequest req, bool rewarded)
    {
        if (!_pending.Remove(req)) return; // already answered
        LogReporting(rewarded ? "ad_rewarded_success" : "ad_rewarded_fail", ("ad_scene", req.Placement));
        try { req.Callback?.Invoke(rewarded); }
        catch (Exception e) { Log.Exception(e, "ad reward callback"); }
    }

    /// <summary>A map switch ends every pending ad request with "no reward".</summary>
    public void CancelPendingRewards()
    {
        foreach (var r in _pending.ToArray()) Finish(r, false);
    }

    static (string, string)[] ToPairs(Dictionary<string, string> data)
    {
        if (data == null || data.Count == 0) return Array.Empty<(string, string)>();
        var a = new (string, string)[data.Count];
        int i = 0;
        foreach (var kv in data) a[i++] = (kv.Key, kv.Value);
        return a;
    }

    /// <summary>Rewarded request through the live manager; without one, the answer is "no reward".</summary>
    public static void Rewarded(string pname, Dictionary<string, string> data, Action<bool> action)
    {
        if (IsInitialized) Instance.PlayIncentiveAdvertising(pname, data, action);
        else action?.Invoke(false);
    }
}

/// <summary>Shows a rewarded video and answers once: true when the reward was earned.</summary>
public interface IAdService
{
    void ShowRewarded(string placement, Action<bool> done);
}

/// <summary>Desktop stand-in for the ad network: grants or refuses by a setting, or asks a handler (an overlay).</summary>
public sealed class LocalAdService : IAdService
{
    public static bool GrantRewards = true;
    /// <summary>When set (by the window), the player is asked; it must call <c>done</c> exactly once.</summary>
    public static Action<string, Action<bool>> Ask;
    static LocalAdService() { Runtime.Resetting += () => { GrantRewards = true; Ask = null; }; }

    public void ShowRewarded(string placement, Action<bool> done)
    {
        if (Ask != null) { Ask(placement, done); return; }
        done(GrantRewards);
    }
}

public partial class AdvertisingManager
{
    public const float DefaultCoffinPrice0 = 50f, DefaultCoffinPrice1 = 200f;

    /// <summary>Base pay of a regular burial ("coffin_price_0").</summary>
    public float CoffinPrice0 { get; set; } = DefaultCoffinPrice0;
    /// <summary>Base pay of a VIP burial ("coffin_price_1").</summary>
    public float CoffinPrice1 { get; set; } = DefaultCoffinPrice1;

    public static float CoffinPrice0Now => IsInitialized ? Instance.CoffinPrice0 : DefaultCoffinPrice0;
    public static float CoffinPrice1Now => IsInitialized ? Instance.CoffinPrice1 : DefaultCoffinPrice1;

    /// <summary>Interstitial request; the desktop build shows none, it only reports.</summary>
    public void PlayPlaqueAdvertising(string pname, Dictionary<string, string> data)
    {
        LogReporting(pname, ToPairs(data));
    }

    /// <summary>Interstitial request through the live manager, if any.</summary>
    public static void ShowInterstitial(string pname, string adScene)
    {
        if (IsInitialized) Instance.PlayPlaqueAdvertising(pname, new Dictionary<string, string> { ["ad_scene"] = adScene });
        else Log.Info("interstitial: " + pname + " " + adScene);
    }
}
