/*
 * Checks the event log first as a plain file writer, then as the ad manager uses it. The file
 * tests work in their own temp folder and cover rotation, escaping and the on/off switch. The
 * manager tests boot a game and read the rows back: one analytics row holds an event with its
 * parameters, while the attribution copy spreads them over several rows. Analytics rows depend on
 * readiness flags, and the configured service keys must not appear in either the program log or
 * the event file.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Services;

public class EventLogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh GUID gives each one an empty folder
    /// and no log left by another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"));
    public EventLogFileTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A file still held open must not turn a passing test into a failure, so an IOException during
    /// cleanup is ignored.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Lines_AreWholeJsonObjects_AndRotateAtTheLimitKeepingOneOldFile()
    {
        using var log = new EventLog(_dir) { MaxBytes = 400 };
        // The quote and the line break in the value must be escaped. Written raw, the break would
        // split one event over two lines and fail the parsing below.
        for (int i = 0; i < 12; i++) log.Write("analytics", "coin_gain", new[] { ("coin_gain_value", i.ToString()), ("quote", "a\"b\n") });
        Assert.True(File.Exists(log.RotatedPath));
        // Both files stay within the limit, so rotation has to happen before the line that would
        // cross it, not after.
        Assert.InRange(new FileInfo(log.Path).Length, 1, 400);
        Assert.InRange(new FileInfo(log.RotatedPath).Length, 1, 400);
        // The rotated file holds the older lines and goes first, which puts the newest at the end.
        // Only the newest are checked, because rotation keeps just one old file and earlier lines
        // may be gone.
        var lines = File.ReadAllLines(log.RotatedPath).Concat(File.ReadAllLines(log.Path)).ToList();
        foreach (var l in lines)
        {
            // Parsing each line shows that rotation didn't cut one in half, and the value must
            // come back exactly as it was written.
            using var doc = System.Text.Json.JsonDocument.Parse(l);
            Assert.Equal("a\"b\n", doc.RootElement.GetProperty("params").GetProperty("quote").GetString());
        }
        // the newest lines are the last ones written, in order
        Assert.Contains("\"coin_gain_value\":\"11\"", lines[^1]);
        Assert.Contains("\"coin_gain_value\":\"10\"", lines[^2]);
    }

    [Fact]
    public void SwitchedOff_WritesNothing_AndAnOversizedLeftoverRotatesFirst()
    {
        // 500 characters and a line feed make 501 bytes, already over the 400 set below.
        File.WriteAllText(Path.Combine(_dir, EventLog.FileName), new string('x', 500) + "\n");
        using var log = new EventLog(_dir) { MaxBytes = 400, Enabled = false };
        log.WriteValue("attribution", "hint_001", null);
        // While switched off, the log neither appends nor rotates, so the size is unchanged.
        Assert.Equal(501, new FileInfo(log.Path).Length);
        log.Enabled = true;
        log.WriteValue("attribution", "hint_001", null);
        // The leftover moves over whole even though it is above the limit; the new event then
        // starts a fresh file with one line.
        Assert.Equal(501, new FileInfo(log.RotatedPath).Length);
        Assert.Single(File.ReadAllLines(log.Path));
    }
}

public class AnalyticsEventTests : ServiceTest
{
    [Fact]
    public void AnEventWithThreeParameters_IsOneAnalyticsLineAndFourAttributionLines()
    {
        BootSettled();
        int mark = Rows().Count;
        Ads.LogReporting("coin_gain", ("level_mission", "m1"), ("coin_gain_value", "30"), ("coin_gain_source", "income"));
        var rows = Rows().Skip(mark).ToList();
        // One analytics row, plus one attribution row for the event name and one for each of its
        // three parameters. The name's own row has a null value.
        Assert.Equal(5, rows.Count);
        var a = Assert.Single(rows, r => r.Source == AdvertisingManager.AnalyticsSource);
        Assert.Equal(new[] { ("level_mission", "m1"), ("coin_gain_value", "30"), ("coin_gain_source", "income") }, a.Params);
        Assert.Equal(new[] { ("coin_gain", null), ("level_mission", "m1"), ("coin_gain_value", "30"), ("coin_gain_source", "income") },
            rows.Where(r => r.Source == AdvertisingManager.AttributionSource).Select(r => (r.Event, r.Value)));
    }

    [Fact]
    public void WithoutReadiness_OnlyTheAttributionCopyIsWritten_AndTheReferrerIsReportedOnceWhenReady()
    {
        BootSettled();
        Assert.True(Ads.isAnalyticsReady && Ads.isRemoteConfigReady);
        // Searches the whole log, not the rows after a mark, because the referrer is reported
        // during startup.
        var referrer = Assert.Single(Rows(), r => r.Source == AdvertisingManager.AnalyticsSource && r.Event == "installreferrer");
        Assert.Equal(("install_referrer", "utm_source=desktop&utm_medium=organic"), referrer.Params[0]);
        Assert.Equal(6, referrer.Params.Count);
        // Further frames with everything ready must not report it again.
        Host.Frames(3);
        Assert.Single(Rows(), r => r.Source == AdvertisingManager.AnalyticsSource && r.Event == "installreferrer");

        Ads.isAnalyticsReady = false;
        Ads.LogReporting("hint_001");
        Assert.Equal(new[] { (AdvertisingManager.AttributionSource, "hint_001") },
            Rows().Where(r => r.Event == "hint_001").Select(r => (r.Source, r.Event)));
    }

    [Fact]
    public void TheEventLogSwitch_StopsAndResumesWriting()
    {
        BootSettled();
        // Events logged while the switch is off are dropped, not held back: hint_002 is still
        // missing after writing resumes.
        ServiceSettings.EventLog = false;
        Ads.LogReporting("hint_002");
        ServiceSettings.EventLog = true;
        Ads.LogReporting("hint_003");
        var names = Rows().Select(r => r.Event).ToList();
        Assert.DoesNotContain("hint_002", names);
        Assert.Contains("hint_003", names);
    }

    [Fact]
    public void ServiceKeys_AreReadFromTheirFile_AndNeverLoggedOrWritten()
    {
        // The other two keys are built from this string, so one search for it finds a leak of any
        // of the three.
        const string secret = "KEY-7f3a9c";
        // The file has to exist before the boot, which is when the keys are read.
        File.WriteAllText(Path.Combine(DataDir, ServiceKeys.FileName),
            $"{{\"ad_SdkKey\":\"{secret}\",\"rewarded_ADID\":\"{secret}-r\",\"event_SdkKey\":\"{secret}-e\"}}");
        var lines = new List<string>();
        void Sink(LogLevel _, string t) => lines.Add(t);
        Log.Sink += Sink;
        try
        {
            BootSettled();
            Ads.PlayIncentiveAdvertising("ad_rewarded_play", new() { ["ad_scene"] = "x" }, _ => { });
            Ads.isLimit = true;
            // 61 s outlasts the built-in 60 s cool-down, so the interstitial request isn't stopped
            // by it.
            Host.Step(61f);
            Ads.PlayPlaqueAdvertising("ad_Interstitial_play", new() { ["ad_scene"] = "y" });
        }
        finally { Log.Sink -= Sink; }
        // Proves the keys were really loaded; without this the searches below would pass even if
        // the file had been ignored.
        Assert.Equal(secret, Ads.Keys.ad_SdkKey);
        Assert.Equal(secret + "-r", Ads.Keys.rewarded_ADID);
        Assert.DoesNotContain(lines, l => l.Contains(secret));
        Assert.DoesNotContain(secret, File.ReadAllText(Path.Combine(DataDir, EventLog.FileName)));
        Assert.DoesNotContain(secret, Ads.Keys.ToString());
    }
}
