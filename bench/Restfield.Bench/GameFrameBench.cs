using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>One frame of the real day game on map ONE, headless: the full queue of mourners, the player walking,
/// the game manager, timers, tweens, physics and animators. Work unit = one 60 Hz frame.</summary>
public sealed class GameFrameBench : IBenchmark
{
    public string Name => "Game day frame (map one, 42 mourners)";
    string _dir;
    HeadlessHost _host;

    public void Setup()
    {
        Log.EchoToConsole = false;
        _dir = Path.Combine(Path.GetTempPath(), "restfield-bench-" + Guid.NewGuid().ToString("N"));
        Runtime.ResetAll();
        _host = new HeadlessHost();
        GameApp.Boot(new GameOptions { Map = 0, DataDir = _dir });
        _host.Step(30f); // the queue fills up
        Input.SetKey(Key.W, true);
    }

    public int Run()
    {
        const int frames = 600;
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            Input.SetKey((i / 120) % 2 == 0 ? Key.W : Key.D, true);
            Input.SetKey((i / 120) % 2 == 0 ? Key.D : Key.W, false);
            Runtime.Frame(1f / 60f);
        }
        return frames;
    }

    public void Teardown()
    {
        Runtime.ResetAll();
        KeyValueStore.ResetForTests();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
