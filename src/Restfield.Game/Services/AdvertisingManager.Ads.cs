using Restfield.Engine;

namespace Restfield.Game;

// Ad placements: rewarded breaks, interstitials, the banner, and the load retries.
public partial class AdvertisingManager
{
    public const float RewardDelay = 0.5f;
    public const int MaxRetryExponent = 6;

    /// <summary>Consecutive load failures (shared by the three kinds).</summary>
    public int retryAttempt;
    /// <summary>Parameters of the latest request, reused for its outcome events.</summary>
    public Dictionary<string, string> AdData = new();

    enum RewardState { Showing, Granted, Failing }

    sealed class RewardRequest
    {
        public Action<bool> Callback;
        public RewardState State;
    }

    // Each request keeps its own callback, so a break closed without reward can never pay out a later one.
    readonly List<RewardRequest> _pending = new();
    public int PendingRewardCount => _pending.Count;
    IAdEvents _events;

    static string Placement(Dictionary<string, string> data) => data != null && data.TryGetValue("ad_scene", out var p) ? p : "";

    /// <summary>A rewarded break; <paramref name="action"/> is answered exactly once: true when the reward was earned.</summary>
    public void PlayIncentiveAdvertising(string pname, Dictionary<string, string> data, Action<bool> action)
    {
        AdData = data ?? new Dictionary<string, string>();
        if (isDeveloper) { Answer(action, true); return; }
        LogReporting(pname, AdData);
        if (Network.IsReady(AdKind.Rewarded))
        {
            countdown = Timing;
            _pending.Add(new RewardRequest { Callback = action, State = RewardState.Showing });
            Network.Show(AdKind.Rewarded, Placement(AdData));
            return;
        }
        LogReporting("ad_rewarded_fail", AdData);
        Answer(action, false);
    }

    static void Answer(Action<bool> action, bool rewarded)
    {
        try { action?.Invoke(rewarded); }
        catch (Exception e) { Log.Exception(e, "ad reward callback"); }
    }

    void Finish(RewardRequest req, bool rewarded)
    {
        if (!_pending.Remove(req)) return; // already answered
        Answer(req.Callback, rewarded);
    }

    /// <summary>Marks the requests on screen and answers them after the reward delay, on this object's own timer.</summary>
    void AnswerShowingLater(RewardState state, bool rewarded)
    {
        var batch = new List<RewardRequest>(1);
        foreach (var r in _pending)
            if (r.State == RewardState.Showing) { r.State = state; batch.Add(r); }
        if (batch.Count == 0) return;
        Invoke("RewardAnswer", () => { foreach (var r in batch) Finish(r, rewarded); }, RewardDelay);
    }

    /// <summary>A map switch ends every pending request before the old map goes: a reward already earned is paid
    /// now (the bonus is kept and carried over), anything still on screen is closed unpaid.</summary>
    public void CancelPendingRewards()
    {
        AdScreen.Current?.Close();
        foreach (var r in _pending.ToArray()) Finish(r, r.State == RewardState.Granted);
    }

    /// <summary>An interstitial if the rules allow: not in developer mode, not switched off, no cool-down running,
    /// not limited; unloaded, only the failure event is sent.</summary>
    public void PlayPlaqueAdvertising(string pname, Dictionary<string, string> data)
    {
        AdData = data ?? new Dictionary<string, string>();
        if (isDeveloper || InterstitialsOff) return;
        if (!isPlay || !isLimit) { MyDebug.Log("插屏正在CD或者不能播放."); return; }
        LogReporting(pname, AdData);
        if (!Network.IsReady(AdKind.Interstitial)) { LogReporting("ad_Interstitial_fail", AdData); return; }
        countdown = Timing;
        isPlay = false; // a second request in the same frame waits for the cool-down too
        Network.Show(AdKind.Interstitial, Placement(AdData));
    }

    /// <summary>Swaps the ad network (a test's or a tool's), wired to this manager's handlers; nothing is loaded yet.</summary>
    public void UseNetwork(IAdNetwork network)
    {
        Network = network ?? new LocalAdNetwork();
        Network.Initialize(Keys.ad_SdkKey, _events ??= new Handlers(this));
    }

    public void LoadInterstitial() => Network.Load(AdKind.Interstitial);
    public void LoadRewardedAd() => Network.Load(AdKind.Rewarded);
    public void InitializeBannerAds() => Network.Load(AdKind.Banner);

    void ApplyBanner()
    {
        if (Network.IsReady(AdKind.Banner)) Network.SetBannerVisible(!InterstitialsOff);
    }

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row: 2, 4 … 64, then 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 0, MaxRetryExponent));

    static string Label(AdKind kind, string what) => kind switch
    {
        AdKind.Rewarded => "激励广告" + what,
        AdKind.Interstitial => "插屏广告" + what,
        _ => "横幅广告" + what,
    };

    // Handlers of the network's events. The debug lines name the kind, never the ad unit id.
    sealed class Handlers : IAdEvents
    {
        readonly AdvertisingManager m;
        public Handlers(AdvertisingManager manager) { m = manager; }

        public void OnAdLoaded(AdKind kind)
        {
            MyDebug.Log(Label(kind, "加载事件"));
            if (kind == AdKind.Banner) m.ApplyBanner();
            else m.retryAttempt = 0;
        }

        public void OnAdLoadFailed(AdKind kind, string error)
        {
            MyDebug.Log(Label(kind, "加载失败事件") + " " + error);
            m.retryAttempt++;
            m.Invoke("Retry" + kind, () => m.Network.Load(kind), RetryDelay(m.retryAttempt));
        }

        public void OnAdDisplayed(AdKind kind)
        {
            MyDebug.Log(Label(kind, "显示事件"));
            if (kind == AdKind.Interstitial) m.LogReporting("ad_Interstitial_success", m.AdData);
        }

        public void OnAdDisplayFailed(AdKind kind, string error)
        {
            MyDebug.Log(Label(kind, "显示失败事件") + " " + error);
            if (kind == AdKind.Rewarded)
            {
                m.LogReporting("ad_rewarded_fail", m.AdData);
                m.LoadRewardedAd();
                m.AnswerShowingLater(RewardState.Failing, false);
            }
            else if (kind == AdKind.Interstitial)
            {
                m.LogReporting("ad_Interstitial_fail", m.AdData);
                m.LoadInterstitial();
            }
        }

        public void OnAdClosed(AdKind kind)
        {
            MyDebug.Log(Label(kind, "关闭事件"));
            if (kind == AdKind.Rewarded)
            {
                // Closed without the reward: the request is answered "no" now rather than left to a later break.
                foreach (var r in m._pending.ToArray())
                    if (r.State == RewardState.Showing) m.Finish(r, false);
                m.LoadRewardedAd();
            }
            else if (kind == AdKind.Interstitial) m.LoadInterstitial();
        }

        public void OnRewardReceived(string reward)
        {
            MyDebug.Log(Label(AdKind.Rewarded, "获取奖励事件") + " 报酬：" + reward);
            m.LogReporting("ad_rewarded_success", m.AdData);
            m.AnswerShowingLater(RewardState.Granted, true);
        }
    }

    /// <summary>Rewarded request through the live manager; without one, the answer is "no reward".</summary>
    public static void Rewarded(string pname, Dictionary<string, string> data, Action<bool> action)
    {
        if (IsInitialized) Instance.PlayIncentiveAdvertising(pname, data, action);
        else action?.Invoke(false);
    }

    /// <summary>Interstitial request through the live manager, if any.</summary>
    public static void ShowInterstitial(string pname, string adScene)
    {
        if (IsInitialized) Instance.PlayPlaqueAdvertising(pname, Instance.SceneData(adScene));
    }

    // Breaks come from a handful of places (every collected pile asks for one): each place's parameters are made once.
    // They are only read afterwards, by the break's outcome events.
    readonly Dictionary<string, Dictionary<string, string>> _sceneData = new();

    Dictionary<string, string> SceneData(string adScene)
    {
        adScene ??= "";
        if (!_sceneData.TryGetValue(adScene, out var data))
            _sceneData[adScene] = data = new Dictionary<string, string> { ["ad_scene"] = adScene };
        return data;
    }
}
