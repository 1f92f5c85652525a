/*
 * Provokes failures in storage, start-up, logging and remote values, and checks that they end in a
 * readable message instead of a crash. The save test blocks the save file's path, lets the warning
 * appear and then clears the way. The other two classes need no running game: they work in a
 * temporary folder of their own, made in the constructor and deleted in Dispose.
 */
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

public class SaveProblemTests : GameTest
{
    [Fact]
    public void A_folder_that_takes_no_saves_is_told_once_retried_and_cleared_when_the_way_is_free()
    {
        string blocker = Path.Combine(DataDir, KeyValueStore.FileName);
        // A folder with the save file's name makes writing that file impossible. It has to be
        // there before the boot, so that the first save already fails.
        Directory.CreateDirectory(blocker);
        var gm = Boot();

        Assert.StartsWith(SaveWatch.Prefix, SaveWatch.Message);
        Assert.Contains("a folder stands where", SaveWatch.Message);
        gm.M_GameData.currencyData.gold = 777f;
        // Waiting for pending writes makes a failure known before time moves on. Five failed saves
        // over 15 seconds must still count as one showing.
        for (int i = 0; i < 5; i++) { gm.M_GameData.SaveData(gm.sceneType); KeyValueStore.WaitForPendingWrites(); Host.Step(3f); }
        Assert.Equal(1, SaveWatch.TimesShown);

        // The player clears the way: the next retry writes what was unsaved and the banner goes.
        Directory.Delete(blocker);
        // Nothing calls SaveData after the folder is gone, so the 777 gold can reach the file only
        // through the retry. The single frame afterwards lets the banner react to the finished
        // write.
        Host.Step(SaveWatch.RetrySeconds + 1f);
        KeyValueStore.WaitForPendingWrites();
        Host.Frames(1);
        Assert.Null(SaveWatch.Message);
        Assert.Contains("777.0", File.ReadAllText(blocker));
    }
}

public class StartCheckTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"));
    public StartCheckTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that cannot be deleted, for instance because a file is still open, must not fail a
    /// test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void The_start_checks_pass_for_the_shipped_data_and_name_a_data_folder_that_cannot_be_made()
    {
        Assert.Null(GameApp.CheckData(new GameOptions { DataDir = Path.Combine(_dir, "ok") }));

        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        // Two ways to have no usable folder: the path is itself a file, or it lies below one. Both
        // must give a reason on a single line, while a good folder gives null.
        foreach (var bad in new[] { file, Path.Combine(file, "sub") })
        {
            string problem = GameApp.CheckData(new GameOptions { DataDir = bad });
            Assert.NotNull(problem);
            Assert.StartsWith($"The data folder '{bad}' cannot be made", problem);
            Assert.DoesNotContain("\n", problem);
        }
    }

    [Fact]
    public void An_error_shows_one_line_on_the_console_and_its_whole_trace_in_the_log_file()
    {
        var console = new StringWriter();
        // The error stream and the echo flag are shared by the whole process, so both are kept
        // here and put back in the finally block.
        var before = Console.Error;
        bool echo = Log.EchoToConsole;
        Console.SetError(console);
        Log.EchoToConsole = true;
        string path = LogFile.Open(_dir);
        try
        {
            // The exception is really thrown, because only then does it have a stack trace in
            // which this method's name can be found. Its two-line message shows that the console
            // keeps the first line only.
            try { throw new InvalidOperationException("broken part\nsecond line"); }
            catch (Exception e) { Log.Exception(e, "render"); }
        }
        finally
        {
            // The log file is closed before it is read back below.
            LogFile.Close();
            Console.SetError(before);
            Log.EchoToConsole = echo;
        }
        Assert.Equal("[Error] render: InvalidOperationException: broken part", console.ToString().Trim());
        string file = File.ReadAllText(path);
        Assert.Contains("second line", file);
        Assert.Contains(nameof(An_error_shows_one_line_on_the_console_and_its_whole_trace_in_the_log_file), file);
    }
}

public class RemoteFileTextTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"));
    public RemoteFileTextTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_remote_value_file_with_bad_text_bytes_is_refused_with_a_reason_instead_of_throwing()
    {
        string path = Path.Combine(_dir, RemoteValues.FileName);
        // The bytes form a complete JSON object except for 0xFF and 0xFE, which cannot occur in
        // UTF-8, so the text check has to be what refuses it. The file exists, hence missing is
        // false.
        File.WriteAllBytes(path, new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'d', (byte)'"', (byte)':', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)'}' });
        var values = RemoteValues.ReadFile(path, out var error, out var missing);
        Assert.Null(values);
        Assert.False(missing);
        Assert.StartsWith("not valid text", error);
    }
}
