/*
 * Tests the queue that holds key, pad and mouse changes until a frame takes them. The Frame helper
 * keeps the order each test depends on: begin the input frame, deliver the queue, then run the
 * game. A press and release that arrive together are spread over two frames, so the game sees the
 * press. Presses made while the game is not looking are discarded.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Xunit;

namespace Restfield.Tests.InputTests;


/// <summary>Edges arrive between frames as the window reports them; each frame delivers them, then runs.</summary>
public class InputQueueTests : EngineTest
{
    public InputQueueTests() { Application.screenWidth = 1920; Application.screenHeight = 1080; }

    void Frame(bool gameSees = true)
    {
        Input.BeginFrame();
        InputQueue.Deliver(gameSees);
        Host.Frames(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TapShorterThanAFrame_OfAKeyOrAPadButton_IsDownForOneFrame_ThenUp(bool pad)
    {
        // Both changes are queued before any frame runs, the case where a plain read of the state
        // would miss the press.
        if (pad) { InputQueue.Pad(GamepadButton.South, true); InputQueue.Pad(GamepadButton.South, false); }
        else { InputQueue.Key(Key.Space, true); InputQueue.Key(Key.Space, false); }
        bool Down() => pad ? Input.GetPadButtonDown(GamepadButton.South) : Input.GetKeyDown(Key.Space);
        bool Held() => pad ? Input.GetPadButton(GamepadButton.South) : Input.GetKey(Key.Space);
        Frame();
        Assert.True(Down());
        Assert.True(Held());
        // The release held back from the first frame arrives now.
        Frame();
        Assert.False(Held());
        Assert.False(Down());
        // The up edge is checked for the key only.
        if (pad) return;
        Assert.True(Input.GetKeyUp(Key.Space));
        Frame();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void HeldKey_StaysDown_WithOneDownEdge_AndRepeatedPressReportsAreNotNewPresses()
    {
        InputQueue.Key(Key.W, true);
        Frame();
        Assert.True(Input.GetKeyDown(Key.W));
        // Must not raise a second down edge while the key is held.
        InputQueue.Key(Key.W, true); // auto-repeat or a second poll seeing the same key
        Frame();
        Assert.True(Input.GetKey(Key.W));
        Assert.False(Input.GetKeyDown(Key.W));
        InputQueue.Key(Key.W, false);
        Frame();
        Assert.True(Input.GetKeyUp(Key.W));
    }

    [Fact]
    public void ReleaseWithoutPress_IsIgnored()
    {
        InputQueue.Key(Key.Enter, false);
        InputQueue.Mouse(0, false, new Vector2(5, 5));
        Frame();
        Assert.False(Input.GetKey(Key.Enter));
        Assert.False(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void QuickClick_WithinOneFrame_ClicksTheButtonItWasPressedOn_EvenIfThePointerMovedOn()
    {
        var canvas = UiBuild.Canvas();
        int clicks = 0;
        var button = UiBuild.Button(canvas.transform, "Resume", "Resume", Color.White, () => clicks++);
        button.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 80));
        Frame();
        // Inside the button, which covers x 100 to 300 and y 100 to 180. Press and release must
        // keep the position they were queued with, or the click would land at (900, 900).
        InputQueue.Mouse(0, true, new Vector2(150, 130));
        InputQueue.Mouse(0, false, new Vector2(150, 130));
        InputQueue.Pointer(new Vector2(900, 900)); // moved away before the frame looked
        Frame();
        // The second frame delivers the release, which completes the click.
        Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressesMadeWhileTheGameDoesNotSee_AreDropped()
    {
        InputQueue.Key(Key.Escape, true);
        InputQueue.Key(Key.Escape, false);
        // Queued without a release, so the button is still physically down after the unseen frame.
        InputQueue.Pad(GamepadButton.South, true);
        Frame(gameSees: false);
        Assert.False(Input.GetKey(Key.Escape));
        Assert.False(Input.GetPadButton(GamepadButton.South));
        Frame();
        // The dropped tap must not turn up late.
        Assert.False(Input.GetKeyDown(Key.Escape));
        // A button still held when the game looks again counts as held.
        Assert.True(Input.GetPadButton(GamepadButton.South));
    }
}
