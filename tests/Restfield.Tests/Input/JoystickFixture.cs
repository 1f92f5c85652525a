using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using EngineInput = Restfield.Engine.Input;

// Not "Restfield.Tests.Input": a namespace of that name would hide the engine's Input class from every test namespace.
namespace Restfield.Tests.InputTests;

/// <summary>A 1920×1080 window (canvas units are pixels), the game's stick on an overlay canvas, and a log of its events.</summary>
public abstract class JoystickFixture : EngineTest
{
    protected readonly Canvas Canvas;
    protected readonly List<string> Events = new();
    protected readonly List<Vector2> Moves = new();
    protected readonly List<float> Headings = new();

    protected JoystickFixture(int width = 1920, int height = 1080)
    {
        Application.screenWidth = width; Application.screenHeight = height;
        Canvas = UiBuild.Canvas();
    }

    /// <summary>The template's stick under the canvas, started and listened to.</summary>
    protected FloatingJoystick Stick(Action<FloatingJoystick> setup = null, Transform parent = null)
    {
        var s = FloatingJoystickTemplate.Build(parent ?? Canvas.transform);
        setup?.Invoke(s);
        Listen(s);
        Host.Frames(1);
        return s;
    }

    protected void Listen(FloatingJoystick s)
    {
        s.onMoveStart += () => Events.Add("start");
        s.onMoving += v => { Events.Add("moving"); Moves.Add(v); };
        s.onRotat += a => { Events.Add("rotat"); Headings.Add(a); };
        s.onMoveEnd += () => Events.Add("end");
    }

    protected int Count(string e) => Events.Count(x => x == e);

    protected void Pointer(float x, float y, bool down)
    {
        EngineInput.BeginFrame();
        EngineInput.SetMouse(new Vector2(x, y), down);
        Host.Frames(1);
    }

    /// <summary>Keeps whatever is held for a while (several physics steps).</summary>
    protected void Hold(float seconds = 0.1f)
    {
        EngineInput.BeginFrame();
        Host.Step(seconds);
    }

    protected void Keys(params Key[] held)
    {
        EngineInput.BeginFrame();
        for (int k = 1; k < (int)Key.Count; k++) EngineInput.SetKey((Key)k, false);
        foreach (var k in held) EngineInput.SetKey(k, true);
        Host.Frames(1);
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Xunit.Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
