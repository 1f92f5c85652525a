/*
 * Tests the floating stick, whose ring appears under the finger, by pointer input on a 1920 by
 * 1080 canvas. A press raises start, each physics step with deflection raises moving and then
 * rotat, and release or switching off raises end. Deflection is measured in ring radii from the
 * point of the press, so most tests press first and drag in a second call. The last tests cover
 * other window sizes, a missing canvas and the look of the template.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;
using Color = Restfield.Engine.Color;

namespace Restfield.Tests.InputTests;

public class FloatingJoystickTests : JoystickFixture
{
    /// <summary>
    /// The ring is 260 units wide, so the radius is 130, and at this window size a unit is one
    /// pixel.
    /// </summary>
    const float Cx = 960, Cy = 540, Radius = FloatingJoystickTemplate.RingSize / 2;

    /// <summary>
    /// Each drag is longer than the 130 pixel radius, the shortest being about 170, so the
    /// direction is cut to length 1.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 0f)]
    [InlineData(200, 0, 90f)]
    [InlineData(-200, 0, -90f)]
    [InlineData(0, -200, -180f)]
    [InlineData(150, 150, 45f)]
    [InlineData(-150, 150, -45f)]
    [InlineData(120, -120, 135f)]
    public void Drag_HeadingIsClockwiseFromScreenUp(float dx, float dy, float heading)
    {
        Stick();
        Pointer(Cx, Cy, true);
        Pointer(Cx + dx, Cy + dy, true);
        Hold();
        Assert.NotEmpty(Headings);
        Assert.Equal(heading, Headings[^1], 3);
        Assert.Equal(1f, Moves[^1].Length(), 4);
    }

    /// <summary>
    /// A snapped axis becomes -1, 0 or 1, and the result is then scaled to length 1. At 30 degrees
    /// with only x snapped, (0.5, 0.866) becomes (1, 0.866); divided by 1.323 that is (0.7559,
    /// 0.6547). At 20 degrees x snaps to 0. With a single axis in use, snapping goes by sign alone:
    /// at 100 degrees y is -0.17 and yields -1, where both axes would give 0.
    /// </summary>
    [Theory]
    // axes, snapX, snapY, drag angle clockwise from up, expected direction (0,0 = none)
    [InlineData(AxisOptions.Both, true, false, 20f, 0f, 1f)]
    [InlineData(AxisOptions.Both, true, false, 30f, 0.7559f, 0.6547f)]
    [InlineData(AxisOptions.Both, true, true, 30f, 0.7071f, 0.7071f)]
    [InlineData(AxisOptions.Both, true, true, 100f, 1f, 0f)]
    [InlineData(AxisOptions.Both, true, true, 200f, 0f, -1f)]
    [InlineData(AxisOptions.Both, false, false, 45f, 0.7071f, 0.7071f)]
    [InlineData(AxisOptions.Horizontal, false, false, 0f, 0f, 0f)]
    [InlineData(AxisOptions.Horizontal, false, false, 45f, 1f, 0f)]
    [InlineData(AxisOptions.Vertical, false, true, 100f, 0f, -1f)]
    public void AxisOptionsAndSnapping_ShapeTheDirection(AxisOptions axes, bool snapX, bool snapY, float angle, float x, float y)
    {
        Stick(s => { s.axisOptions = axes; s.snapX = snapX; s.snapY = snapY; });
        float rad = angle * MathF.PI / 180f;
        Pointer(Cx, Cy, true);
        // The angle is clockwise from up, so sine gives x and cosine gives y.
        Pointer(Cx + 200 * MathF.Sin(rad), Cy + 200 * MathF.Cos(rad), true);
        Hold();
        Assert.Equal(1, Count("start"));
        if (x == 0 && y == 0)
        {
            Assert.Equal(0, Count("moving"));
            return;
        }
        Near(new Vector2(x, y), Moves[^1]);
        // One decimal only, because the expected direction is itself rounded to four places.
        Assert.Equal(Joystick.Heading(new Vector2(x, y)), Headings[^1], 1);
    }

    [Fact]
    public void Direction_SnapsOnlyTheFlaggedAxis()
    {
        var s = Stick(s => s.snapX = true);
        Pointer(Cx, Cy, true);
        Pointer(Cx + 200 * MathF.Sin(0.35f), Cy + 200 * MathF.Cos(0.35f), true); // about 20° right of up
        Assert.Equal(0f, s.Horizontal);
        // The unflagged axis keeps its raw 0.939; unlike the vector sent with the events, it is
        // not scaled back to length 1.
        Assert.Equal(MathF.Cos(0.35f), s.Vertical, 3);
    }

    [Fact]
    public void Tap_RaisesStartAndEndButNoMoving()
    {
        var s = Stick();
        Pointer(300, 200, true);
        Assert.True(s.background.gameObject.activeSelf);
        Assert.Equal(300f, s.background.position.X, 2);
        Assert.Equal(200f, s.background.position.Y, 2);
        // Several physics steps pass, but the finger is still at the ring's centre, so no moving
        // is raised.
        Hold(0.2f);
        Pointer(300, 200, false);
        Hold();
        Assert.Equal(new[] { "start", "end" }, Events);
        Assert.False(s.background.gameObject.activeSelf);
    }

    [Fact]
    public void BackIntoTheDeadZone_StopsMovingWithoutEndingTheMove()
    {
        var s = Stick();
        Assert.Equal(0.1f, s.deadZone);
        Pointer(Cx, Cy, true);
        Pointer(Cx + 200, Cy, true);
        Hold();
        int moving = Count("moving");
        Assert.True(moving > 0);

        // That is 10.4 pixels, against a dead zone of 0.1 * 130 = 13.
        Pointer(Cx + 0.08f * Radius, Cy, true); // 0.08 ring radii: inside the dead zone
        Hold(0.3f);
        Assert.Equal(moving, Count("moving"));
        Assert.Equal(Vector2.Zero, s.Direction);
        Assert.Equal(0, Count("end"));
        Assert.True(s.background.gameObject.activeSelf);

        Pointer(Cx + 0.5f * Radius, Cy, true); // out again: moving resumes, no second start
        Hold();
        Assert.True(Count("moving") > moving);
        Pointer(Cx + 0.5f * Radius, Cy, false);
        Assert.Equal(1, Count("start"));
        Assert.Equal("end", Events[^1]);
    }

    /// <summary>
    /// The knob's limit is 130 times the range, so 0.5 gives 65. The range changes only how far the
    /// knob travels; the direction stays at length 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 130f)]
    [InlineData(0.5f, 65f)]
    [InlineData(-2f, 260f)] // made non-negative at start
    public void FarDrag_KnobStopsAtTheRingEdgeTimesHandleRange(float handleRange, float knobX)
    {
        var s = Stick(s => s.handleRange = handleRange);
        Pointer(Cx, Cy, true);
        Pointer(Cx + 1000, Cy, true);
        Hold();
        Near(new Vector2(knobX, 0), s.handle.anchoredPosition);
        Near(new Vector2(1, 0), s.Direction);
        Near(new Vector2(1, 0), s.vector2Move);
        Pointer(Cx + 1000, Cy, false);
        Near(Vector2.Zero, s.handle.anchoredPosition);
    }

    [Fact]
    public void HeldStill_MovingThenRotateOncePerPhysicsStep()
    {
        Stick();
        Pointer(Cx, Cy, true);
        Pointer(Cx, Cy + 100, true);
        // Drops the start and anything raised while the finger moved, leaving only what the hold
        // produces.
        Events.Clear();
        int steps = Time.fixedStepCount;
        Hold(0.5f);
        steps = Time.fixedStepCount - steps;
        // Guards against a pass with no steps, since the count below would also match at zero.
        Assert.True(steps >= 20);
        Assert.Equal(2 * steps, Events.Count);
        for (int i = 0; i < Events.Count; i += 2)
            Assert.Equal(("moving", "rotat"), (Events[i], Events[i + 1]));
        Assert.All(Headings, h => Assert.Equal(0f, h));
    }

    [Fact]
    public void SwitchedOffMidDrag_EndsTheMove_AndTheNextTouchIsClean()
    {
        var s = Stick();
        Pointer(Cx, Cy, true);
        Pointer(Cx + 200, Cy, true);
        Hold();
        s.gameObject.SetActive(false);
        // The end comes from switching off itself, before another frame runs.
        Assert.Equal("end", Events[^1]);
        Pointer(Cx + 200, Cy, false); // released while off: never reaches the stick
        s.gameObject.SetActive(true);
        Hold();
        // Clears the first touch from the log. If its deflection had survived, the still press
        // below would raise moving.
        Events.Clear();
        Pointer(Cx, Cy, true);
        Hold();
        Pointer(Cx, Cy, false);
        Assert.Equal(new[] { "start", "end" }, Events);
        Assert.False(s.background.gameObject.activeSelf);
    }

    [Fact]
    public void ButtonsAboveTheStick_KeepTheirClicks()
    {
        var hud = UiBuild.Element("Hud", Canvas.transform);
        hud.Stretch();
        // The stick goes in before the button, so the button lies on top of its full-screen touch
        // area.
        Stick(parent: hud.transform);
        int clicks = 0;
        var button = UiBuild.Button(hud.transform, "Button", "Go", Color.White, () => clicks++);
        button.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 100));

        // The button covers x 100 to 300 and y 100 to 200, so this is its middle; the second press
        // is well outside it.
        Pointer(200, 150, true);
        Pointer(200, 150, false);
        Assert.Equal(1, clicks);
        Assert.Empty(Events);

        Pointer(1500, 800, true);
        Pointer(1500, 800, false);
        Assert.Equal(new[] { "start", "end" }, Events);
    }

    [Fact]
    public void SmallerWindow_RingUnderTheFinger_InputInRingRadii()
    {
        Application.screenWidth = 1280; Application.screenHeight = 720; // canvas scale 2/3
        var s = Stick();
        Pointer(400, 300, true);
        Assert.Equal(400f, s.background.position.X, 2);
        Assert.Equal(300f, s.background.position.Y, 2);
        // The ring's radius is 86.7 pixels here, so 43.3 pixels count as 0.5, while the knob moves
        // 65 canvas units.
        Pointer(400 + 0.5f * Radius * 2f / 3f, 300, true); // half a ring radius in pixels
        Near(new Vector2(0.5f * Radius, 0), s.handle.anchoredPosition, 0.05f);
        Near(new Vector2(0.5f, 0), s.Direction, 1e-3f);
    }

    [Fact]
    public void OutsideAnyCanvas_LogsTheError_AndStillWorks()
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        // The sink is shared by the whole process, so it is taken off again even when an assertion
        // fails.
        Log.Sink += Sink;
        try
        {
            // Built directly, because the fixture's Stick puts a null parent under its canvas.
            var s = FloatingJoystickTemplate.Build(null);
            Listen(s);
            Host.Frames(1);
            Assert.Equal(new[] { Joystick.NoCanvasError }, errors);
            Assert.Equal("The Joystick is not placed inside a canvas", Joystick.NoCanvasError);

            // With no canvas to route the pointer, the callbacks are called by hand in the order
            // down, drag, up.
            var e = new PointerEventData { position = new Vector2(100, 100) };
            s.OnPointerDown(e);
            e.position = new Vector2(400, 100);
            s.OnDrag(e);
            Hold();
            s.OnPointerUp(e);
            Assert.Equal("start", Events[0]);
            Assert.Equal("end", Events[^1]);
            Assert.All(Moves, m => Assert.True(float.IsFinite(m.X) && float.IsFinite(m.Y)));
            // Using the stick must not log the error again.
            Assert.Single(errors);
        }
        finally { Log.Sink -= Sink; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Template_RingAndKnobFromTheAtlas_OrRoundShapes(bool atlasHasThem)
    {
        // Kept before anything changes it and put back at the end, since other tests share this
        // lookup.
        var lookup = SpriteLookup.Size;
        Restfield.Game.Content.IconArt.Register();
        if (!atlasHasThem) SpriteLookup.Size = _ => (false, Vector2.Zero);
        try
        {
            var s = FloatingJoystickTemplate.Build(Canvas.transform);
            var area = s.GetComponent<Image>();
            // The area is invisible but takes the touches; the ring and knob must not, or they
            // would catch presses meant for it.
            Assert.True(area.raycastTarget);
            Assert.Equal(0f, area.color.a);
            var ring = s.background.GetComponent<Image>();
            var knob = s.handle.GetComponent<Image>();
            Assert.Same(s.background.transform, s.handle.transform.parent);
            Assert.Equal(new Vector2(260, 260), s.background.sizeDelta);
            Assert.Equal(new Vector2(120, 120), s.handle.sizeDelta);
            Assert.False(ring.raycastTarget || knob.raycastTarget);
            Assert.False(s.background.gameObject.activeSelf);
            Assert.Equal((1f, 0.1f, AxisOptions.Both, false, false), (s.handleRange, s.deadZone, s.axisOptions, s.snapX, s.snapY));
            if (atlasHasThem) Assert.Equal(("Ring", "Knob"), (ring.sprite, knob.sprite));
            else
            {
                Assert.Null(ring.sprite);
                // Corner radii of half the size turn the plain squares into circles.
                Assert.Equal((130f, 60f), (ring.cornerRadius, knob.cornerRadius));
            }
        }
        finally { SpriteLookup.Size = lookup; }
    }
}
