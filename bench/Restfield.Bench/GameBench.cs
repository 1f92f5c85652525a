using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>A benchmark on a real map booted headless from a data folder of its own, which goes when it ends.</summary>
public abstract class GameBench : IBenchmark
{
    string _dir;
    protected HeadlessHost Host { get; private set; }

    public abstract string Name { get; }
    public abstract void Setup();
    public abstract int Run();

    /// <summary>A clean process state, then <paramref name="map"/> (0 ONE, 1 TWO) booted as a first game.</summary>
    protected void BootMap(int map)
    {
        Log.EchoToConsole = false;
        _dir = Path.Combine(Path.GetTempPath(), "restfield-bench-" + Guid.NewGuid().ToString("N"));
        Runtime.ResetAll();
        Host = new HeadlessHost();
        GameApp.Boot(new GameOptions { Map = map, DataDir = _dir });
    }

    public void Teardown()
    {
        Runtime.ResetAll();
        KeyValueStore.ResetForTests();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
