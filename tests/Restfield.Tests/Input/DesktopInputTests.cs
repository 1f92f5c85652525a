/*
 * Drives the floating stick with keys and a gamepad and reads the events the fixture logs. One
 * session is a start, then moving and rotat on physics steps while there is deflection, then an
 * end. A drag takes precedence over keys, and keys over the pad, and passing from one to another
 * must not open a second session. Keys replaces the whole set of held keys, so calling it with
 * none releases them.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;
using EngineInput = Restfield.Engine.Input;

namespace Restfield.Tests.InputTests;

/// <summary>Keys and the pad stick raise the same move session as a drag.</summary>
public class DesktopInputTests : JoystickFixture
{
    /// <summary>
    /// Headings run clockwise from up, and straight down is -180. Two keys for the same direction
    /// count once: Down, Right and D give (1, -1), scaled to length 1, heading 135.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f, 90f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f, 45f)]
    [InlineData(new[] { Key.A }, -1f, 0f, -90f)]
    [InlineData(new[] { Key.S }, 0f, -1f, -180f)]
    [InlineData(new[] { Key.Up, Key.Left }, -0.7071f, 0.7071f, -45f)]
    [InlineData(new[] { Key.Down, Key.Right, Key.D }, 0.7071f, -0.7071f, 135f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f, float.NaN)] // cancelled out: running on the spot, like a finger in the dead zone
    public void HeldKeys_MoveAtFullDeflection_AndReleaseEndsTheMove(Key[] keys, float x, float y, float heading)
    {
        Stick();
        Keys(keys);
        Hold();
        Assert.Equal("start", Events[0]);
        // NaN marks the row with no direction, where the move starts but nothing moves.
        if (float.IsNaN(heading)) Assert.Equal(0, Count("moving"));
        else
        {
            Assert.True(Count("moving") > 0);
            Assert.All(Moves, m => Near(new Vector2(x, y), m));
            Assert.All(Headings, h => Assert.Equal(heading, h, 3));
        }
        Keys();
        Hold();
        Assert.Equal((1, 1), (Count("start"), Count("end")));
        Assert.Equal("end", Events[^1]);
    }

    [Fact]
    public void KeyTap_StartAndEndOnly_EvenWhenNoPhysicsStepRanInBetween()
    {
        Host.FrameTime = 0.005f; // four frames to a physics step
        Stick();
        // Runs one full physics step first, so the two 5 ms frames of the tap fit before the next
        // one.
        Host.Step(0.02f);
        int steps = Time.fixedStepCount;
        Keys(Key.D);
        Keys();
        // Confirms the premise: no physics step ran, so the events came from the frames alone.
        Assert.Equal(steps, Time.fixedStepCount);
        Assert.Equal(new[] { "start", "end" }, Events);
    }

    [Fact]
    public void DragWinsWhileHeld_ThenTheKeysAgain_OneSessionThroughout()
    {
        var s = Stick();
        Keys(Key.W);
        Hold();
        Assert.Equal(0f, Headings[^1]);

        Pointer(960, 540, true); // finger down and still: the drag owns the stick, in its dead zone
        Hold();
        // Counted once the drag has taken over; W is still held, yet the count must stand still.
        int moving = Count("moving");
        Hold(0.2f);
        Assert.Equal(moving, Count("moving"));
        Assert.True(s.background.gameObject.activeSelf);

        Pointer(1160, 540, true);
        Hold();
        Assert.Equal(90f, Headings[^1], 3);

        Pointer(1160, 540, false); // keys still held: back to them, no end
        Hold();
        Assert.Equal(0f, Headings[^1]);
        Assert.Equal((1, 0), (Count("start"), Count("end")));

        Keys();
        Assert.Equal((1, 1), (Count("start"), Count("end")));
        Assert.Equal("end", Events[^1]);
    }

    [Fact]
    public void PadStick_MovesByItsMagnitude_KeysWinOverIt()
    {
        var s = Stick();
        EngineInput.BeginFrame();
        EngineInput.SetGamepad(true, new Vector2(0.5f, 0f));
        Host.Frames(1);
        Hold();
        // Half deflection is passed on as 0.5, not stretched to full length.
        Near(new Vector2(0.5f, 0f), Moves[^1]);
        Assert.Equal(90f, Headings[^1], 3);

        Keys(Key.W);
        Hold();
        Near(new Vector2(0f, 1f), Moves[^1]);
        Keys();
        Hold();
        Near(new Vector2(0.5f, 0f), Moves[^1]);

        EngineInput.BeginFrame();
        EngineInput.SetGamepad(true, Vector2.Zero);
        Host.Frames(1);
        // Centring the pad ends the one session that pad and keys shared.
        Assert.Equal((1, 1), (Count("start"), Count("end")));
        Assert.Equal(Vector2.Zero, s.vector2Move);
    }

    [Fact]
    public void AxisOptionsApplyToKeysToo()
    {
        Stick(s => s.axisOptions = AxisOptions.Horizontal);
        Keys(Key.W);
        Hold();
        Assert.Equal(0, Count("moving"));
        Keys(Key.W, Key.D);
        Hold();
        // The vertical part is dropped before scaling, so the diagonal gives a full 1 and not
        // 0.7071.
        Near(new Vector2(1f, 0f), Moves[^1]);
    }

    [Fact]
    public void SwitchedOff_IgnoresTheKeys()
    {
        var s = Stick(s => s.desktopInput = false);
        Keys(Key.W);
        Hold();
        Assert.Empty(Events);
        // W is still down, so the move starts without a new press.
        s.desktopInput = true;
        Hold();
        Assert.Equal("start", Events[0]);
    }
}
