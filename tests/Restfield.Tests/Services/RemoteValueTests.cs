/*
 * Checks which remotely supplied tuning values the game takes. The rule is tested alone through
 * RemoteValues.TryAccept, then through a boot that reads a config file and hands the results to
 * the ad manager. Each value is judged by itself: a refused one leaves the value in use and logs
 * why, without affecting its neighbours.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Services;

public class RemoteValueRuleTests
{
    /// <summary>
    /// ad_timing may be 0, while prices and the speed must be above it. Parsing ignores surrounding
    /// spaces but takes only a point as the decimal sign. 1e39 lies above the largest float, about
    /// 3.4e38, so it would turn into infinity.
    /// </summary>
    [Theory]
    [InlineData("ad_timing", "30", true, 30f)]
    [InlineData("ad_timing", "0", true, 0f)]
    [InlineData("ad_timing", "-1", false, 0f)]
    [InlineData("coffin_price_0", "62.5", true, 62.5f)]
    [InlineData("coffin_price_0", "62,5", false, 0f)]   // a comma is no decimal point here
    [InlineData("coffin_price_0", "0", false, 0f)]
    [InlineData("coffin_price_1", "-200", false, 0f)]
    [InlineData("coffin_price_1", "1e9", false, 0f)]    // would lay out millions of pickups
    [InlineData("coffin_price_1", " 250 ", true, 250f)]
    [InlineData("cransport_speed", "0", false, 0f)]     // the unloaders would stand still
    [InlineData("cransport_speed", "NaN", false, 0f)]
    [InlineData("cransport_speed", "Infinity", false, 0f)]
    [InlineData("cransport_speed", "1e39", false, 0f)]  // finite as a double, not as a float
    [InlineData("cransport_speed", "5", true, 5f)]
    [InlineData("cransport_speed", "", false, 0f)]
    [InlineData("cransport_speed", "fast", false, 0f)]
    [InlineData("other_key", "5", false, 0f)]
    public void Values_AreTakenOnlyWhenFiniteAndInRange(string key, string text, bool taken, float value)
    {
        // A taken value comes with a null reason and a refused one with a text. For refused rows
        // the returned number is not compared.
        Assert.Equal(taken, RemoteValues.TryAccept(key, text, out var v, out var reason));
        if (taken) { Assert.Equal(value, v); Assert.Null(reason); }
        else Assert.False(string.IsNullOrEmpty(reason));
    }
}

public class RemoteConfigFileTests : ServiceTest
{
    List<string> BootWithFile(string json)
    {
        // Written before the boot, because the values are read while the services settle. The sink
        // is attached before it too, so refusals logged during startup are caught.
        File.WriteAllText(Path.Combine(DataDir, RemoteValues.FileName), json);
        var lines = new List<string>();
        void Sink(LogLevel _, string t) => lines.Add(t);
        Log.Sink += Sink;
        try { BootSettled(); }
        finally { Log.Sink -= Sink; }
        return lines;
    }

    [Fact]
    public void GoodValuesAreTaken_BadOnesKeepThePreviousValueAndSayWhy()
    {
        // Mixes JSON numbers with numbers in strings; both forms are taken, as 30 and "250" show.
        var log = BootWithFile("{\"ad_timing\": 30, \"coffin_price_0\": \"-5\", \"coffin_price_1\": \"250\", \"cransport_speed\": 0, \"colour\": \"red\"}");
        Assert.Equal(30f, Ads.Timing);
        // 50 and 4 are the built-in values, kept because -5 and 0 were refused.
        Assert.Equal(50f, Ads.CoffinPrice0);
        Assert.Equal(250f, Ads.CoffinPrice1);
        Assert.Equal(4f, Ads.CransportSpeed);
        Assert.Contains(log, l => l.Contains("\"coffin_price_0\" = \"-5\" refused (must be greater than 0); keeping 50"));
        Assert.Contains(log, l => l.Contains("\"cransport_speed\" = \"0\" refused"));
        Assert.Contains(log, l => l.Contains("unknown key \"colour\""));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void ABrokenFile_KeepsTheBuiltInValues(string text)
    {
        // The array is valid JSON but not an object, and is treated just like text that doesn't
        // parse: the four built-in values stay.
        var log = BootWithFile(text);
        Assert.Equal((60f, 50f, 200f, 4f), (Ads.Timing, Ads.CoffinPrice0, Ads.CoffinPrice1, Ads.CransportSpeed));
        Assert.Contains(log, l => l.Contains(RemoteValues.FileName) && l.Contains("the values in use stay"));
    }

    [Fact]
    public void TheUnloadersWalkAtTheRemoteSpeed()
    {
        BootWithFile("{\"cransport_speed\": \"6.5\"}");
        // The character is created after the boot, so it picks up the speed from the file in place
        // of the built-in 4.
        var ai = CharacterManager.Instance.CreateAICharacter(null, 0);
        Assert.Equal(6.5f, ai.m_CharacterData.moveSpeed);
    }
}
