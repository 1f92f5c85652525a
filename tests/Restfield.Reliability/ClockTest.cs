using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Reliability;

/// <summary>The wall clock jumps between two runs (set back an hour, forward a year, back again, garbled save
/// time): each boot of a saved game pays offline income within the rules (36 a minute of the absolute
/// difference, at most 4320; none for a missing or unreadable save time), and nothing else about the money moves.</summary>
public static class ClockTest
{
    public static Report Run(string dir) => Report.Timed("clock", r =>
    {
        var start = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        var steps = new (string name, Func<DateTime, DateTime> next, int expected)[]
        {
            ("same minute", t => t.AddSeconds(20), 0),
            ("back an hour", t => t.AddHours(-1), 60 * OfflineIncome.PerMinute),
            ("forward 119 minutes", t => t.AddMinutes(119), 119 * OfflineIncome.PerMinute),
            ("forward a year", t => t.AddYears(1), OfflineIncome.Cap),
            ("back two years", t => t.AddYears(-2), OfflineIncome.Cap),
            ("forward five minutes", t => t.AddMinutes(5), 5 * OfflineIncome.PerMinute),
        };
        try
        {
            Seed(dir, start);
            var now = start;
            foreach (var (name, next, expected) in steps)
            {
                now = next(now);
                var (before, after) = BootAt(dir, now);
                float got = after - before;
                if (got != expected) r.Fail($"{name}: offline income {got}, expected {expected}");
                r.Figure($"{name}: +{got}");
                r.Iterations++;
            }
            // A save time nobody can read gives nothing and says so.
            KeyValueStore.ResetForTests();
            KeyValueStore.Open(dir);
            KeyValueStore.SetString(SaveKeys.Time(SceneType.ONE), "24/12/2026 noon");
            KeyValueStore.FlushNow();
            KeyValueStore.ResetForTests();
            var (b, a) = BootAt(dir, now.AddHours(3));
            if (a != b) r.Fail($"garbled save time: offline income {a - b}");
            r.Iterations++;
        }
        finally
        {
            Time.Now = () => DateTime.Now;
            Runtime.ResetAll();
            KeyValueStore.ResetForTests();
        }
    });

    static void Seed(string dir, DateTime at)
    {
        Runtime.ResetAll();
        KeyValueStore.ResetForTests();
        KeyValueStore.Open(dir);
        Time.Now = () => at;
        var d = new GameData();
        d.OneGameInit(SceneType.ONE);
        d.CemeteryList[0] = true;
        d.CemeteryPrice.Clear();
        d.currencyData.gold = 5000f;
        d.SaveData(SceneType.ONE);
        KeyValueStore.FlushNow();
        KeyValueStore.ResetForTests();
    }

    /// <summary>Boots the saved game with the clock at <paramref name="now"/>, quits (saving), and returns the gold
    /// stored before and after.</summary>
    static (float before, float after) BootAt(string dir, DateTime now)
    {
        Runtime.ResetAll();
        KeyValueStore.ResetForTests();
        KeyValueStore.Open(dir);
        float before = JSONTool.FromJson(KeyValueStore.GetString(SaveKeys.Data(SceneType.ONE))).currencyData.gold;
        KeyValueStore.ResetForTests();
        Time.Now = () => now;
        var host = new HeadlessHost();
        GameApp.Boot(new GameOptions { Map = 0, DataDir = dir });
        host.Frames(3);
        float after = GameManager.Instance.M_GameData.currencyData.gold;
        GameApp.Shutdown();
        Runtime.ResetAll();
        KeyValueStore.ResetForTests();
        return (before, after);
    }
}
