/*
 * Checks loading, saving and changing the game settings against files in a temp folder. Loading
 * never fails on bad content: a bad field gets its default and a warning, and an unreadable file
 * gives all defaults with one warning. The current settings are shared by the whole process, so
 * SettingsFixture remembers them, gathers warnings while a test runs and restores everything it
 * remembered at the end. A test must therefore create the fixture before it loads or replaces
 * settings.
 */
using System.Text;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Settings;

/// <summary>A temp data folder and the log lines written while a test runs; the current settings are put back.</summary>
public sealed class SettingsFixture : IDisposable
{
    /// <summary>
    /// The GUID keeps tests from seeing each other's files.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "restfield-tests", "settings-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Warnings = new();
    /// <summary>
    /// Field initialisers run before the constructor body and before the test, so this holds the
    /// settings as they were.
    /// </summary>
    readonly GameSettings _current = GameSettings.Current;
    readonly string _folder = GameSettings.Folder;

    public SettingsFixture()
    {
        Directory.CreateDirectory(Folder);
        Log.EchoToConsole = false;
        Log.Sink += Collect;
    }

    /// <summary>
    /// Info lines are left out, so an empty list means nothing was complained about.
    /// </summary>
    void Collect(LogLevel level, string text) { if (level != LogLevel.Info) Warnings.Add(text); }

    public string FilePath => Path.Combine(Folder, GameSettings.FileName);
    public void WriteFile(string json) => File.WriteAllText(FilePath, json);

    public void Dispose()
    {
        // Log.Sink is static: without this it would keep the fixture alive and go on filling its
        // list from other tests.
        Log.Sink -= Collect;
        GameSettings.Use(_current, _folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class SettingsFileTests
{
    [Fact]
    public void MissingFile_GivesTheDefaults_WithoutComplaint()
    {
        using var f = new SettingsFixture();
        var s = GameSettings.Load(f.Folder);
        // The key is passed as the message, so a failure names the setting that isn't at its
        // default.
        Assert.All(s.All, x => Assert.True(x.IsDefault, x.Key));
        Assert.Empty(f.Warnings);
        Assert.Equal(100, s.UiScale.Value);
        Assert.Equal(ShadowSetting.Auto, s.Shadows.Value);
    }

    /// <summary>
    /// The types are strict: "150" in quotes is no number and 1 is not true. The text "7" matters
    /// because .NET enum parsing accepts numeric text and would let it through as an undefined
    /// value.
    /// </summary>
    [Theory]
    [InlineData("{\"uiScale\": 500}", "uiScale", "outside 75–200")]
    [InlineData("{\"uiScale\": 74}", "uiScale", "outside 75–200")]
    [InlineData("{\"uiScale\": 12.5}", "uiScale", "not a whole number")]
    [InlineData("{\"uiScale\": \"150\"}", "uiScale", "not a whole number")]
    [InlineData("{\"fullscreen\": \"yes\"}", "fullscreen", "not true or false")]
    [InlineData("{\"fullscreen\": 1}", "fullscreen", "not true or false")]
    [InlineData("{\"shadows\": \"ultra\"}", "shadows", "not one of auto, high, low, off")]
    [InlineData("{\"shadows\": \"7\"}", "shadows", "not one of")]
    [InlineData("{\"showFrameStats\": null}", "showFrameStats", "not true or false")]
    public void BadField_IsLoggedByName_AndGetsItsDefault_WhileGoodFieldsStay(string json, string key, string problem)
    {
        using var f = new SettingsFixture();
        // One good field beside the bad one: it must survive.
        var good = key == "uiScale" ? "\"shadows\": \"low\"" : "\"uiScale\": 150";
        // Inserted right after the opening brace: {"uiScale": 500} becomes {"shadows": "low",
        // "uiScale": 500}.
        f.WriteFile(json.Insert(1, good + ", "));
        var s = GameSettings.Load(f.Folder);
        Assert.True(s.Find(key).IsDefault);
        if (key == "uiScale") Assert.Equal(ShadowSetting.Low, s.Shadows.Value);
        else Assert.Equal(150, s.UiScale.Value);
        // Exactly one warning, so the good field beside it must not be reported.
        var line = Assert.Single(f.Warnings);
        Assert.Contains($"'{key}'", line);
        Assert.Contains(problem, line);
    }

    /// <summary>
    /// Covers plain text, a root that isn't an object, a file cut off before its closing brace and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"uiScale\": 150")]
    [InlineData("")]
    public void UnreadableFile_GivesTheDefaults_WithOneLogLine(string content)
    {
        using var f = new SettingsFixture();
        f.WriteFile(content);
        var s = GameSettings.Load(f.Folder);
        Assert.All(s.All, x => Assert.True(x.IsDefault, x.Key));
        Assert.Contains(GameSettings.FileName, Assert.Single(f.Warnings));
    }

    [Fact]
    public void UnknownKeys_AreLoggedAndIgnored_EvenWithControlCharacters()
    {
        using var f = new SettingsFixture();
        // The JSON escape decodes to a control character. The log must show it as a question mark,
        // so that a key from the file can't put raw control characters into the output.
        f.WriteFile("{\"uiScale\": 125, \"bogus\\u0007key\": true}");
        var s = GameSettings.Load(f.Folder);
        Assert.Equal(125, s.UiScale.Value);
        var line = Assert.Single(f.Warnings);
        Assert.Contains("bogus?key", line);
    }

    [Fact]
    public void Save_ThenLoad_GivesTheSameValues_AndLeavesNoTempFile()
    {
        using var f = new SettingsFixture();
        var s = new GameSettings();
        s.UiScale.Value = 175;
        s.Fullscreen.Value = true;
        s.Shadows.Value = ShadowSetting.Off;
        s.ShowFrameStats.Value = true;
        Assert.True(s.Save(f.Folder));
        var back = GameSettings.Load(f.Folder);
        // Comparing the serialised form covers all the settings it contains, not just the four
        // changed above.
        Assert.Equal(Encoding.UTF8.GetString(s.ToJson()), Encoding.UTF8.GetString(back.ToJson()));
        Assert.Empty(f.Warnings);
        // Only the settings file may remain after a save.
        Assert.Equal(new[] { GameSettings.FileName }, Directory.GetFiles(f.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ChangingACurrentSetting_SavesTheFile_AndTellsListeners()
    {
        using var f = new SettingsFixture();
        var heard = new List<string>();
        void Listen(Setting s) => heard.Add(s.Key);
        GameSettings.AnyChanged += Listen;
        try
        {
            var s = GameSettings.LoadCurrent(f.Folder);
            // Loading as current reports each value once, in the order of All, so listeners can
            // apply the starting values the same way as later changes.
            Assert.Equal(s.All.Select(x => x.Key), heard); // every value once when it becomes current
            heard.Clear();
            s.UiScale.Step(1);
            Assert.Equal(new[] { "uiScale" }, heard);
            // Read back through a separate load, which proves that the step was saved without an
            // explicit Save call.
            Assert.Equal(105, GameSettings.Load(f.Folder).UiScale.Value);
            // A set that is not current neither saves nor reports.
            heard.Clear();
            new GameSettings().UiScale.Value = 80;
            Assert.Empty(heard);
        }
        finally { GameSettings.AnyChanged -= Listen; }
    }

    [Fact]
    public void Steps_StopAtTheEndsOfNumbers_AndWrapForChoices()
    {
        var s = new GameSettings();
        s.UiScale.Value = 195;
        // The first step reaches 200 and the second has no room left, so the value stays there.
        s.UiScale.Step(1); s.UiScale.Step(1);
        Assert.Equal(200, s.UiScale.Value);
        // Assigning from code clamps to the nearest end, unlike a file value outside the range,
        // which is replaced by the default.
        s.UiScale.Value = 10;
        Assert.Equal(75, s.UiScale.Value);
        s.Shadows.Value = ShadowSetting.Off;
        // Off is the last choice and Auto the first, so one step forward wraps, and one step back
        // returns.
        s.Shadows.Step(1);
        Assert.Equal(ShadowSetting.Auto, s.Shadows.Value);
        s.Shadows.Step(-1);
        Assert.Equal(ShadowSetting.Off, s.Shadows.Value);
        var volume = new FractionSetting("v", "Volume", "Sound", 0.8f);
        for (int i = 0; i < 5; i++) volume.Step(-1);
        // Five steps of 0.1 down from 0.8. The comparison is exact, so the setting must not let
        // the rounding error of repeated float subtraction build up.
        Assert.Equal(0.3f, volume.Value);
        Assert.Equal("30 %", volume.ValueText);
    }
}
