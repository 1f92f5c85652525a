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
    /// <summary>A map switch ends every pending ad request with "no reward".</summary>
    public virtual void CancelPendingRewards() { }
}
