namespace Restfield.Game;

public enum AdKind { Rewarded, Interstitial, Banner }

/// <summary>What an ad network reports back. Calls arrive on the main thread.</summary>
public interface IAdEvents
{
    void OnAdLoaded(AdKind kind);
    void OnAdLoadFailed(AdKind kind, string error);
    void OnAdDisplayed(AdKind kind);
    void OnAdDisplayFailed(AdKind kind, string error);
    void OnAdClosed(AdKind kind);
    void OnRewardReceived(string reward);
}

/// <summary>The mediation service the manager talks to: load, show, and the banner strip.</summary>
public interface IAdNetwork
{
    void Initialize(string sdkKey, IAdEvents events);
    void Load(AdKind kind);
    bool IsReady(AdKind kind);
    void Show(AdKind kind, string placement);
    void SetBannerVisible(bool visible);
}

/// <summary>The desktop's own ad network: nothing leaves the machine. Its "ads" are sponsor breaks with the
/// game's tips, drawn by the window; without a window <see cref="GrantRewards"/> answers for the player.</summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    /// <summary>Headless answer of a rewarded break (the <c>--ads</c> flag).</summary>
    public static bool GrantRewards = true;
    static LocalAdNetwork() { Restfield.Engine.Runtime.Resetting += () => GrantRewards = true; }
    /// <summary>Loads still to fail, of any kind (lets a test or a developer see the retry back-off).</summary>
    public int FailLoads;

    IAdEvents _events;
    readonly bool[] _ready = new bool[3];

    public void Initialize(string sdkKey, IAdEvents events) => _events = events;

    public void Load(AdKind kind)
    {
        if (_events == null) return;
        if (FailLoads > 0)
        {
            FailLoads--;
            _ready[(int)kind] = false;
            _events.OnAdLoadFailed(kind, "no fill");
            return;
        }
        _ready[(int)kind] = true;
        if (kind == AdKind.Banner) AdScreen.BannerText = GameTips.Next();
        _events.OnAdLoaded(kind);
    }

    public bool IsReady(AdKind kind) => _ready[(int)kind] && (kind == AdKind.Banner || AdScreen.Current == null);

    public void Show(AdKind kind, string placement)
    {
        if (_events == null || kind == AdKind.Banner) return;
        if (!IsReady(kind)) { _events.OnAdDisplayFailed(kind, "not loaded"); return; }
        _ready[(int)kind] = false;
        _events.OnAdDisplayed(kind);
        var events = _events;
        if (kind == AdKind.Rewarded)
        {
            if (!AdScreen.WindowDraws)
            {
                if (GrantRewards) events.OnRewardReceived("sponsor break");
                events.OnAdClosed(kind);
                return;
            }
            AdScreen.Current = ShownBreak(BreakKind.Rewarded, events);
        }
        else
        {
            if (!AdScreen.WindowDraws) { events.OnAdClosed(kind); return; }
            AdScreen.Current = ShownBreak(BreakKind.Interstitial, events);
        }
    }

    // Apart from Show: a headless game closes its breaks at once, and Show's closure would be made all the same.
    static SponsorBreak ShownBreak(BreakKind kind, IAdEvents events) => kind == BreakKind.Rewarded
        ? new SponsorBreak(kind, GameTips.Next(), ranToEnd =>
        {
            if (ranToEnd) events.OnRewardReceived("sponsor break");
            events.OnAdClosed(AdKind.Rewarded);
        })
        : new SponsorBreak(kind, GameTips.Next(), _ => events.OnAdClosed(AdKind.Interstitial));

    public void SetBannerVisible(bool visible) => AdScreen.BannerShown = visible && _ready[(int)AdKind.Banner];
}
