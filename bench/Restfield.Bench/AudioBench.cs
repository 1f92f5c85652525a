using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>Start-up cost of the sounds: every clip and both music loops synthesised, one after the other on one
/// thread (the game does them in parallel at boot). One unit = the whole library.</summary>
public sealed class SynthesiseAllClipsBench : IBenchmark
{
    public string Name => "Audio: synthesise every clip (1 thread)";
    public void Setup() { Log.EchoToConsole = false; }
    public int Run()
    {
        foreach (var n in ClipLibrary.Names) ClipLibrary.Synthesise(n);
        return 1;
    }
    public void Teardown() { }
}

/// <summary>The audio clock with a busy scene: 40 sources playing and looping. One unit = one frame.</summary>
public sealed class AudioFrameBench : IBenchmark
{
    HeadlessHost _host;
    public string Name => "Audio: frame with 40 playing sources";
    public void Setup()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        _host = new HeadlessHost();
        var am = new GameObject("AudioManager").AddComponent<AudioManager>();
        _host.Frames(1);
        for (int i = 0; i < 40; i++) am.PlayMultipleSound(i % 2 == 0 ? "Unlock" : "Furnace", true, 1f);
    }
    public int Run() { _host.Frames(120); return 120; }
    public void Teardown() => Runtime.ResetAll();
}
