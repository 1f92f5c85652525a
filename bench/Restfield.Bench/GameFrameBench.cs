using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>One frame of the real day game on map ONE, headless: the full queue of mourners, the player walking,
/// the game manager, timers, tweens, physics and animators. Work unit = one 60 Hz frame.</summary>
public sealed class GameFrameBench : GameBench
{
    public override string Name => "Game day frame (map one, 42 mourners)";
    public override void Setup()
    {
        BootMap(0);
        Host.Step(30f); // the queue fills up
        Input.SetKey(Key.W, true);
    }

    public override int Run()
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

}
