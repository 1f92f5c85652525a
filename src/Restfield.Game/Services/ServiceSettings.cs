using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The player's switches for the services, kept with the other settings: "No interstitials" (also
/// hides the banner) and the event log.</summary>
public static class ServiceSettings
{
    static ServiceSettings() { Runtime.Resetting += () => { GameSettings.AnyChanged -= OnSetting; Changed = null; }; }

    /// <summary>Raised after one of the two switches changed (or a new set of settings became current).</summary>
    public static event Action Changed;

    public static bool NoInterstitials
    {
        get => GameSettings.Current.NoInterstitials.Value;
        set => GameSettings.Current.NoInterstitials.Value = value;
    }

    public static bool EventLog
    {
        get => GameSettings.Current.EventLog.Value;
        set => GameSettings.Current.EventLog.Value = value;
    }

    /// <summary>Follows the settings from now on (idempotent: boot calls it every time).</summary>
    public static void Follow()
    {
        GameSettings.AnyChanged -= OnSetting;
        GameSettings.AnyChanged += OnSetting;
    }

    static void OnSetting(Setting s)
    {
        var gs = GameSettings.Current;
        if (s == null || ReferenceEquals(s, gs.NoInterstitials) || ReferenceEquals(s, gs.EventLog)) Changed?.Invoke();
    }
}
