/*
 * Shared base for service tests: it boots a map, waits for the services and reads the event log
 * back. A test normally calls BootSettled, notes Rows().Count, acts, and then compares the rows
 * after that mark. Settings changed on the way are static, so Dispose puts them back for the next
 * test.
 */
using System.Text.Json;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Services;

/// <summary>A booted map with its service manager settled (analytics ready, remote values read), and the event
/// log read back as (source, event, value-or-params) rows.</summary>
public abstract class ServiceTest : GameTest
{
    /// <summary>
    /// Looked up on each use and not cached, so a test that restarts the game talks to the current
    /// instances.
    /// </summary>
    protected AdvertisingManager Ads => AdvertisingManager.Instance;
    protected GameData Data => GameManager.Instance.M_GameData;
    protected PlayerCharacter Player => CharacterManager.Instance.Player;

    protected GameManager BootSettled(int map = 0)
    {
        var gm = Boot(map);
        // Fails here if the services never settle, before a test can report a misleading error.
        Assert.True(Ads.WaitForStartup());
        return gm;
    }

    /// <summary>
    /// Value is null when the line has none; Params is then or otherwise a list, empty if the line
    /// has no parameters.
    /// </summary>
    protected record Row(string Source, string Event, string Value, IReadOnlyList<(string, string)> Params);

    protected List<Row> Rows()
    {
        var rows = new List<Row>();
        var path = Path.Combine(DataDir, EventLog.FileName);
        if (!File.Exists(path)) return rows;
        // Sharing for writing lets this open while the game's log still holds the file.
        using var share = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(share);
        string line;
        while ((line = reader.ReadLine()) != null)
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            var ps = new List<(string, string)>();
            if (r.TryGetProperty("params", out var p))
                foreach (var kv in p.EnumerateObject()) ps.Add((kv.Name, kv.Value.GetString()));
            // Source and event are required: a line without either throws and fails the test.
            rows.Add(new Row(r.GetProperty("source").GetString(), r.GetProperty("event").GetString(),
                r.TryGetProperty("value", out var v) ? v.GetString() : null, ps));
        }
        return rows;
    }

    /// <summary>Names of the analytics events logged since <paramref name="from"/> rows.</summary>
    protected List<string> AnalyticsSince(int from) =>
        Rows().Skip(from).Where(r => r.Source == AdvertisingManager.AnalyticsSource).Select(r => r.Event).ToList();

    /// <summary>Ad events of any source logged since <paramref name="from"/> rows.</summary>
    protected List<string> AdEventsSince(int from) =>
        Rows().Skip(from).Where(r => r.Event.StartsWith("ad_", StringComparison.Ordinal)).Select(r => r.Event).ToList();

    public override void Dispose()
    {
        // These outlive the test instance. Left changed, they would alter the ads or silence the
        // log in a later test.
        LocalAdNetwork.GrantRewards = true;
        GameSettings.Current.NoInterstitials.ResetToDefault();
        GameSettings.Current.EventLog.ResetToDefault();
        base.Dispose();
    }
}
