/*
 * Checks how command line arguments become options for the host and for the game.
 * GameCommandLine.TryParse fills both sets at once, while CommandLine.TryParse knows only the
 * host's flags. Accepted input mostly goes through Ok or OkBoth, which assert success before
 * returning the options; rejected input calls TryParse directly, and several tests also look at
 * the error text. One test creates real files and folders under the temp path, because the parser
 * looks at what a path names.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Gives only the host half, for tests that do not care about the game options.
    /// </summary>
    static CommandLineOptions Ok(params string[] args) => OkBoth(args).host;

    static (CommandLineOptions host, GameOptions game) OkBoth(params string[] args)
    {
        // The parser's own error is the assertion message, so a wrongly refused argument list
        // shows its reason in the test output.
        Assert.True(GameCommandLine.TryParse(args, out var o, out var g, out var error), error);
        return (o, g);
    }

    [Fact]
    public void NoArguments_GiveMapOneWindowedAndNoFrameLimit()
    {
        var (o, g) = OkBoth();
        // The map is stored counting from zero: no argument gives 0, and "--map 2" gives 1.
        Assert.Equal(0, g.Map);
        Assert.True(g.AdsGrant);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Dev || o.Demo || o.Help);
        Assert.Null(o.DataDir);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal(0, o.FrameLimit);
    }

    [Fact]
    public void EveryFlag_IsReadInBothSpellings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "restfield-tests", "cli-data");
        var a = OkBoth("--map", "2", "--data-dir", dir, "--dev", "--screenshot", "out/shot.png", "--frames", "30", "--windowed", "800x600", "--demo");
        // Besides the equals sign, this spelling has a capital X in the window size, which must be
        // read like the small one.
        var b = OkBoth("--map=2", $"--data-dir={dir}", "--dev", "--screenshot=out/shot.png", "--frames=30", "--windowed=800X600", "--demo");
        foreach (var (o, g) in new[] { a, b })
        {
            Assert.Equal(1, g.Map);
            // The data folder and the dev switch are given once but reach both option sets, and
            // both must agree.
            Assert.Equal(o.DataDir, g.DataDir);
            Assert.True(g.Dev);
            Assert.Equal(Path.GetFullPath(dir), o.DataDir);
            Assert.True(o.Dev && o.Demo);
            // A relative path is made absolute against the current directory while parsing, so a
            // later change of directory can't move the output.
            Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
            Assert.True(Path.IsPathRooted(o.ScreenshotPath));
            Assert.Equal(30, o.FrameLimit);
            Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        }
    }

    /// <summary>
    /// A screenshot run without "--frames" ends after 120 frames; an explicit count wins over that,
    /// and without a screenshot only the explicit count applies.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, 120)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5" }, 5)]
    [InlineData(new[] { "--frames", "7" }, 7)]
    public void FrameLimit_DefaultsTo120OnlyForScreenshots(string[] args, int limit) => Assert.Equal(limit, Ok(args).FrameLimit);

    [Theory]
    [InlineData("grant", true)]
    [InlineData("refuse", false)]
    public void Ads_SetsTheStandInAnswer(string value, bool grant) => Assert.Equal(grant, OkBoth("--ads", value).game.AdsGrant);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_IsRecognised(string flag) => Assert.True(Ok(flag).Help);

    /// <summary>
    /// Each row is one whole argument list. Numbers are read strictly: " 1" is not trimmed, "1.5"
    /// is no whole number and "99999999999" does not fit an int. Map numbers run from 1 to 2, so
    /// both 0 and 3 fall just outside.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]            // unknown flag
    [InlineData("map")]                     // stray word
    [InlineData("--map", "3")]
    [InlineData("--map", "0")]
    [InlineData("--map", "one")]
    [InlineData("--map", " 1")]
    [InlineData("--map")]                   // value missing at the end
    [InlineData("--map", "--dev")]          // value missing before the next flag
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames", "")]
    [InlineData("--windowed", "100x100")]   // too small
    [InlineData("--windowed", "1280")]
    [InlineData("--windowed", "x720")]
    [InlineData("--windowed", "1280x")]
    [InlineData("--windowed", "1280x720x24")]
    [InlineData("--windowed", "-1280x720")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "   ")]
    [InlineData("--data-dir", "")]
    [InlineData("--ads", "maybe")]
    [InlineData("--dev", "--dev")]          // given twice
    [InlineData("--map", "1", "--map=2")]   // given twice, mixed spelling
    [InlineData("--dev=1")]                 // switch with a value
    public void BadArguments_AreRejectedWithAReason(params string[] args)
    {
        Assert.False(GameCommandLine.TryParse(args, out _, out _, out var error));
        // A refusal must carry a text that can be shown to the user, not just a false result.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData("--map", "1")]
    [InlineData("--ads", "grant")]
    public void TheHostAlone_KnowsNoGameFlags(params string[] args)
    {
        // The same arguments pass through GameCommandLine, so the refusal here shows that these
        // flags belong to the game layer alone.
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains("unknown option", error);
        Assert.DoesNotContain(args[0], CommandLine.Usage);
    }

    [Fact]
    public void PathsNamingTheWrongKindOfEntry_AreRejected()
    {
        var dir = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "save.txt");
            File.WriteAllText(file, "x");
            // The folder's name ends in .png, so the file extension gives no ground for refusal
            // and only the kind of entry does.
            var folderPng = Path.Combine(dir, "looks-like.png");
            Directory.CreateDirectory(folderPng);

            Assert.False(CommandLine.TryParse(new[] { "--data-dir", file }, out _, out _));
            Assert.False(CommandLine.TryParse(new[] { "--screenshot", folderPng }, out _, out _));
            // An existing folder is accepted, which shows that the first refusal was about the
            // file and not about the path being taken already.
            Assert.True(CommandLine.TryParse(new[] { "--data-dir", dir }, out _, out _));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheWindowsOwnFlags_AreReadAndListed()
    {
        string scene = null;
        // A ValueFlag callback receives the value and answers null to accept it or an error text
        // to refuse it. It also stores the value in the captured variable, so the test can see
        // that it ran.
        var flags = new[] { new ValueFlag("--bench", "--bench NAME         time a scene", v => { scene = v; return v == "late" ? null : "--bench: no such scene"; }) };
        Assert.True(GameCommandLine.TryParse(new[] { "--bench", "late", "--map", "1" }, flags, out _, out var g, out var error), error);
        // The extra flag and the game's own flag are read from one argument list; map 1 comes out
        // as index 0.
        Assert.Equal(("late", 0), (scene, g.Map));
        Assert.False(GameCommandLine.TryParse(new[] { "--bench=early" }, flags, out _, out _, out error));
        // The callback's text is passed on unchanged as the parse error.
        Assert.Equal("--bench: no such scene", error);
        Assert.False(GameCommandLine.TryParse(new[] { "--bench", "late" }, out _, out _, out _)); // unknown without them
        Assert.Contains("--bench NAME", GameCommandLine.UsageWith(flags));
        // Extra flags show up only in the text built by UsageWith; the plain usage text must stay
        // free of them.
        Assert.DoesNotContain("--bench", GameCommandLine.Usage);
    }

    [Fact]
    public void Usage_NamesEveryFlag()
    {
        foreach (var flag in new[] { "--map", "--ads", "--data-dir", "--dev", "--screenshot", "--frames", "--windowed", "--demo", "--help" })
            Assert.Contains(flag, GameCommandLine.Usage);
    }
}
