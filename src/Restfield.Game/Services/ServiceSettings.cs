using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The player's switches for the services: "No interstitials" (also hides the banner) and the event log.</summary>
public static class ServiceSettings
{
    static ServiceSettings() { Runtime.Resetting += ResetForTests; }

    static bool s_noInterstitials;
    static bool s_eventLog = true;

    /// <summary>Raised after a switch changed, so the live manager can hide the banner or close the log.</summary>
    public static event Action Changed;

    public static bool NoInterstitials
    {
        get => s_noInterstitials;
        set { if (s_noInterstitials == value) return; s_noInterstitials = value; Changed?.Invoke(); }
    }

    public static bool EventLog
    {
        get => s_eventLog;
        set { if (s_eventLog == value) return; s_eventLog = value; Changed?.Invoke(); }
    }

    internal static void ResetForTests() { s_noInterstitials = false; s_eventLog = true; Changed = null; }
}
