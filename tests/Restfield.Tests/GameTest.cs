using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Tests;

/// <summary>Base for tests that boot a real map scene headless, each with its own data folder.</summary>
public abstract class GameTest : EngineTest
{
    protected readonly string DataDir;

    protected GameTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        KeyValueStore.ResetForTests();
    }

    /// <summary>Boots map 0 (ONE) or 1 (TWO) and runs the first frame (the boot sequence completes in it).</summary>
    protected GameManager Boot(int map = 0, bool dev = false)
    {
        GameApp.Boot(new GameOptions { Map = map, DataDir = DataDir, Dev = dev });
        Host.Frames(1);
        return GameManager.Instance;
    }

    /// <summary>Writes the store to disk and reopens it, as a restart of the process would.</summary>
    protected void Restart()
    {
        KeyValueStore.FlushNow();
        Runtime.ResetAll();
        KeyValueStore.ResetForTests();
    }

    public override void Dispose()
    {
        base.Dispose();
        KeyValueStore.ResetForTests();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
