/*
 * Tests the fixed and variable sticks, which raise their events straight from pointer callbacks
 * instead of on each physics step. Build makes a bare stick of either type with its ring in
 * mid-screen, and each test then subscribes by itself, because the fixture's Listen takes only the
 * floating stick.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;
using Color = Restfield.Engine.Color;

namespace Restfield.Tests.InputTests;

public class JoystickVariantTests : JoystickFixture
{
    /// <summary>A full-screen touch area with a 260-unit ring in the middle of the screen (960, 540).</summary>
    T Build<T>(Action<T> setup = null) where T : Joystick, new()
    {
        var area = UiBuild.Image(Canvas.transform, "Area", Color.Clear);
        area.rectTransform.Stretch();
        var stick = area.gameObject.AddComponent<T>();
        var ring = UiBuild.Image(area.transform, "Ring", Color.White);
        ring.rectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(260, 260));
        // Ring and knob let touches through to the area, which holds the stick.
        ring.raycastTarget = false;
        var knob = UiBuild.Image(ring.transform, "Knob", Color.White);
        knob.raycastTarget = false;
        stick.background = ring.rectTransform;
        stick.handle = knob.rectTransform;
        // Runs before the first frame, so the settings are in place when the stick starts.
        setup?.Invoke(stick);
        Host.Frames(1);
        return stick;
    }

    [Fact]
    public void Fixed_RingStaysPut_HeadingWithTheUnscaledInputOnEveryDrag()
    {
        var calls = new List<(float heading, Vector2 move)>();
        var s = Build<FixedJoystick>();
        s.onRotat += (h, m) => calls.Add((h, m));
        Pointer(500, 500, true); // the press alone does nothing
        Assert.Empty(calls);
        // 65 of 130 pixels gives 0.5. The handler receives that length as it is, not scaled to 1.
        Pointer(960, 540 + 65, true); // the ring stayed in the middle: half a radius up
        Assert.Single(calls);
        Assert.Equal(0f, calls[0].heading, 3);
        Near(new Vector2(0, 0.5f), calls[0].move);
        Near(Vector2.Zero, s.background.anchoredPosition);
        Pointer(960, 540 + 65, false);
        Assert.False(s.background.gameObject.activeSelf);
    }

    [Fact]
    public void Fixed_DynamicRingFollowsAFingerPullingPastTheThreshold()
    {
        var s = Build<FixedJoystick>(j => j.joystickType = JoystickType.Dynamic);
        Pointer(960, 540, true);
        // 390 pixels is three radii, two past the threshold, so the ring moves 2 * 130 = 260 after
        // the finger.
        Pointer(960 + 390, 540, true); // three radii out, threshold one
        Near(new Vector2(260, 0), s.background.anchoredPosition);
        Near(new Vector2(1, 0), s.Direction);
    }

    [Fact]
    public void Variable_RaisesFromThePointerCallbacks_AndParksTheRing()
    {
        var events = new List<string>();
        var s = Build<VariableJoystick>(j => j.joystickType = JoystickType.Floating);
        Assert.True(s.background.gameObject.activeSelf); // shown in every mode
        s.onMoveStart += () => events.Add("start");
        s.onMoving += v => events.Add("moving");
        s.onRotat += a => events.Add(FormattableString.Invariant($"rotat {a:0}"));
        s.onMoveEnd += () => events.Add("end");

        Pointer(500, 400, true);
        Assert.Equal(500f, s.background.position.X, 2);
        Assert.Equal(400f, s.background.position.Y, 2);
        Pointer(500 + 200, 400, true);
        Hold(0.3f); // held still: nothing per physics step
        Pointer(500 + 200, 400, false);
        // The press already raises moving and a zero heading, ahead of start. The drag adds one
        // more pair, and holding still adds none.
        Assert.Equal(new[] { "moving", "rotat 0", "start", "moving", "rotat 90", "end" }, events);
        Near(VariableJoystick.RestPosition, s.background.anchoredPosition);

        s.SetMode(JoystickType.Fixed);
        Near(Vector2.Zero, s.background.anchoredPosition); // back where it was laid out
        s.MoveThreshold = -2f;
        // The setter stores the absolute value.
        Assert.Equal(2f, s.moveThreshold);
    }
}
