using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Money earned while the player was away: 36 a minute, capped at two hours.</summary>
public static class OfflineIncome
{
    public const int PerMinute = 36;
    public const int CapMinutes = 120;
    public const int Cap = PerMinute * CapMinutes; // 4320

    /// <summary>Whole minutes between the two times, either way round (a clock set back still counts).</summary>
    public static int Minutes(DateTime saved, DateTime now)
    {
        double minutes = Math.Abs((now - saved).TotalMinutes);
        return minutes >= int.MaxValue ? int.MaxValue : (int)minutes;
    }

    /// <summary>Same as <see cref="Minutes"/>: absolute difference in whole minutes, truncated.</summary>
    public static int GetSubMinutes(DateTime startTimer, DateTime endTimer) => Minutes(startTimer, endTimer);

    public static int Amount(int minutes)
    {
        if (minutes <= 0) return 0;
        return minutes >= CapMinutes ? Cap : minutes * PerMinute;
    }

    /// <summary>Income for a loaded game of <paramref name="map"/> at <paramref name="now"/>; 0 when the stored
    /// save time is missing or unreadable. Read it before the first save of the session replaces the time.</summary>
    public static int ForMap(SceneType map, DateTime now)
    {
        if (!GameData.TryGetSaveTime(map, out var saved)) return 0;
        return Amount(Minutes(saved, now));
    }

    /// <summary><see cref="ForMap(SceneType, DateTime)"/> at the engine's wall clock.</summary>
    public static int ForMap(SceneType map) => ForMap(map, Time.Now());
}
