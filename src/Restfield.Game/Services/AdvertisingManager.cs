using System.Collections.Concurrent;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Gateway to the outside services (ads, analytics, remote values, referrer, review) and the one object
/// that survives map switches. On the desktop every service is local: breaks are drawn by the window, events go
/// to the event log in the data folder, remote values come from a file there. Everything it does runs on the
/// main thread; the background checks post their continuations back through <see cref="Post"/>.</summary>
public partial class AdvertisingManager : Sgl<AdvertisingManager>
{
    /// <summary>An interstitial may be shown now (no cool-down running).</summary>
    public bool isPlay = true;
    /// <summary>Seconds left of the ad cool-down.</summary>
    public float countdown;
    /// <summary>Interstitials are allowed at all (off during a first game until the missions lift it).</summary>
    public bool isLimit;
    /// <summary>Developer mode: no ads are shown, rewards are granted at once and no ad event is sent.</summary>
    public bool isDeveloper;

    public const float DefaultTiming = 60f, DefaultCoffinPrice0 = 50f, DefaultCoffinPrice1 = 200f, DefaultCransportSpeed = 4f;
    /// <summary>Ad cool-down in seconds ("ad_timing").</summary>
    public float Timing { get; set; } = DefaultTiming;
    /// <summary>Base pay of a regular burial ("coffin_price_0").</summary>
    public float CoffinPrice0 { get; set; } = DefaultCoffinPrice0;
    /// <summary>Base pay of a VIP burial ("coffin_price_1").</summary>
    public float CoffinPrice1 { get; set; } = DefaultCoffinPrice1;
    /// <summary>Walking speed of the hearses' unloaders ("cransport_speed").</summary>
    public float CransportSpeed { get; set; } = DefaultCransportSpeed;

    public static float CoffinPrice0Now => IsInitialized ? Instance.CoffinPrice0 : DefaultCoffinPrice0;
    public static float CoffinPrice1Now => IsInitialized ? Instance.CoffinPrice1 : DefaultCoffinPrice1;
    public static float CransportSpeedNow => IsInitialized ? Instance.CransportSpeed : DefaultCransportSpeed;

    public IAdNetwork Network = new LocalAdNetwork();
    public ServiceKeys Keys = new();
    public EventLog Events;

    readonly ConcurrentQueue<Action> _posted = new();
    bool _started;

    static GameData Record => GameManager.Instance?.M_GameData;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        var folder = Application.persistentDataPath;
        Keys = ServiceKeys.Load(folder);
        if (!string.IsNullOrEmpty(folder))
            Events = new EventLog(folder) { Enabled = ServiceSettings.EventLog };
        ServiceSettings.Changed += SyncSettings;
    }

    protected override void Start()
    {
        if (Instance != this || _started) return;
        _started = true;
        InitSDK();
    }

    /// <summary>Start-up, once per process: limits, referrer, analytics, attribution, ads, the review check.</summary>
    public void InitSDK()
    {
        var record = Record;
        isLimit = !(record?.oneGame ?? false);
        RequestInstallReferrer();
        StartAnalytics();
        // The attribution copy of each event goes to the same local log, marked by its source.
        MyDebug.Log("attribution: local event log");
        Network.Initialize(Keys.ad_SdkKey, _events ??= new Handlers(this));
        SyncSettings();
        LoadInterstitial();
        LoadRewardedAd();
        InitializeBannerAds();
        // The manager's own timer: it outlives the map switch that kills every tween.
        if (record != null && !record.oneGame) Invoke("CheckSignInStatus", CheckSignInStatus, 60f);
        DevShowcase.StartIfAsked(this);
    }

    /// <summary>Queues work for the main thread; it runs at the start of the manager's next update.</summary>
    public void Post(Action action)
    {
        if (action != null) _posted.Enqueue(action);
    }

    internal void RunPosted()
    {
        while (_posted.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "service continuation"); }
        }
    }

    protected override void Update()
    {
        RunPosted();
        if (_carriedFrom != null) RestoreBonuses();
        if (countdown > 0f) { countdown -= Time.deltaTime; isPlay = false; }
        else isPlay = true;
    }

    /// <summary>The switches of the settings page: "No interstitials" sets the record's flag and hides the banner;
    /// the event log switch opens or silences the log.</summary>
    void SyncSettings()
    {
        var record = Record;
        if (record != null) record.isInterstitial = ServiceSettings.NoInterstitials;
        if (Events != null) Events.Enabled = ServiceSettings.EventLog;
        ApplyBanner();
    }

    /// <summary>Interstitials and the banner are off by the record's flag or the player's switch.</summary>
    public bool InterstitialsOff => ServiceSettings.NoInterstitials || Record?.isInterstitial == true;

    protected override void OnApplicationQuit()
    {
        Events?.Dispose();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            ServiceSettings.Changed -= SyncSettings;
            Events?.Dispose();
        }
        base.OnDestroy();
    }
}
