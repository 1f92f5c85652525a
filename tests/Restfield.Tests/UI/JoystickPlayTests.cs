/*
 * Feeds pointer and key input into a booted game one frame at a time and checks that the player
 * walks relative to the camera, stops on release and is followed by the camera. A simulated frame
 * keeps a fixed order: Input.BeginFrame, then the input state, then Host.Frames(1) to let the game
 * read it.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;
using Input = Restfield.Engine.Input;

namespace Restfield.Tests.UI;

/// <summary>The stick on the real game panel moves the real player.</summary>
public class JoystickPlayTests : GameTest
{
    /// <summary>
    /// Writes the same pointer state again for each frame, so a larger count holds the press.
    /// </summary>
    void Pointer(Vector2 at, bool down, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            Input.SetMouse(at, down);
            Host.Frames(1);
        }
    }

    [Fact]
    public void DraggingUp_WalksThePlayerAwayFromTheCamera_AndReleaseStops()
    {
        Boot(1); // map TWO: no tutorial
        Host.Step(0.5f);
        var player = CharacterManager.Instance.Player;
        var start = player.transform.position;
        var centre = new Vector2(640, 300);
        // The press rests at the centre for two frames before the pointer goes 120 pixels up, so
        // the drag starts from a stick already held.
        Pointer(centre, true, 2);
        Pointer(centre + new Vector2(0, 120), true, 60);
        var moved = player.transform.position - start;
        Assert.True(moved.Length() > 2f, $"moved only {moved}");
        // screen-up is the camera's forward on the ground
        var camForward = Vec3.Normalized(Vec3.Flat(Camera.main.transform.forward));
        Assert.True(Vector3.Dot(Vec3.Normalized(Vec3.Flat(moved)), camForward) > 0.9f);
        // One released frame comes before the position is taken; from there the player may drift
        // less than 0.05.
        Pointer(centre + new Vector2(0, 120), false, 1);
        var at = player.transform.position;
        Host.Step(0.5f);
        Assert.True(Vector3.Distance(at, player.transform.position) < 0.05f);
    }

    [Fact]
    public void KeyboardWalks_AndTheCameraFollows()
    {
        Boot(1);
        Host.Step(0.5f);
        var player = CharacterManager.Instance.Player;
        var start = player.transform.position;
        for (int i = 0; i < 60; i++)
        {
            Input.BeginFrame();
            Input.SetKey(Key.D, true);
            Host.Frames(1);
        }
        Input.BeginFrame();
        Input.SetKey(Key.D, false);
        // Two seconds without input let the camera catch up before its offset is compared.
        Host.Step(2f);
        var moved = player.transform.position - start;
        var camRight = Vec3.Normalized(Vec3.Flat(Camera.main.transform.right));
        Assert.True(Vector3.Dot(Vec3.Normalized(Vec3.Flat(moved)), camRight) > 0.9f, $"moved {moved}");
        var expectedCam = player.transform.position + GameScenes.CameraOffset;
        Assert.True(Vector3.Distance(expectedCam, Camera.main.transform.position) < 0.5f);
    }
}
