/*
 * Runs a CameraWork component on a bare camera and checks where it puts the camera frame by frame.
 * The constructor gives each test its own camera, target and frame time, with the camera starting
 * far from its goal so that a cut shows. Tests then change the target or the component's fields,
 * advance frames, and compare the result with Goal through Near.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

public class CameraWorkTests : EngineTest
{
    readonly Transform _cam, _target;
    readonly CameraWork _work;

    public CameraWorkTests()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(50, 50, 50);
        _cam = cam.transform;
        _target = new GameObject("Target").transform;
        _target.position = new Vector3(2, 0.7f, -4);
        _work = cam.AddComponent<CameraWork>();
        _work.rarget = _target;
        Host.FrameTime = 0.1f;
    }

    /// <summary>
    /// The target's height is ignored: (2, 0.7, -4) gives (-5.6, 15, 3.6).
    /// </summary>
    static Vector3 Goal(Vector3 t) => new(t.X - 7.6f, 15f, t.Z + 7.6f);

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} vs {actual}");

    [Fact]
    public void Start_CutsToTheGoal_AtTheFixedAngle_HeightIsAbsolute()
    {
        Host.Frames(1);
        Assert.True(_work.isFollow);
        Assert.Same(_cam, _work.cameraTransform);
        Near(Goal(_target.position), _cam.position);
        Assert.True(Quat.Angle(Quat.Euler(58, 133, 0), _cam.rotation) < 0.01f);
    }

    [Theory]
    [InlineData(false, 3f, 0.1f, 0.3f)]   // eases: t = smoothSpeed × frame time
    [InlineData(false, 10f, 0.2f, 1f)]    // t is clamped to 1
    [InlineData(true, 3f, 0.1f, 1f)]      // snaps
    public void Follow_EasesOrSnaps(bool snap, float smooth, float frame, float share)
    {
        // The first frame cuts to the goal, so the share measured below starts from a settled
        // camera. The goal then shifts 10 along X, and a share of 0.3 moves the camera by 3.
        Host.Frames(1);
        _work.isThis = snap;
        _work.smoothSpeed = smooth;
        var before = _cam.position;
        _target.position += new Vector3(10, 5, 0);
        Host.FrameTime = frame;
        Host.Frames(1);
        Near(before + (Goal(_target.position) - before) * share, _cam.position);
    }

    [Fact]
    public void ANewTarget_IsFollowed_AndAngleChangesApply()
    {
        Host.Frames(1);
        var hearse = new GameObject("Hearse").transform;
        hearse.position = new Vector3(-20, 0, 8);
        _work.rarget = hearse;
        _work.centerOffset = new Vector3(58, 180, 0);
        // Enough frames for the easing to shrink the remaining distance below Near's tolerance of
        // 0.001.
        Host.Frames(40);
        Near(Goal(hearse.position), _cam.position);
        Assert.True(Quat.Angle(Quat.Euler(58, 180, 0), _cam.rotation) < 0.01f);
    }

    [Fact]
    public void NoTarget_LeavesTheCameraWhereItIs()
    {
        _work.rarget = null;
        Host.Frames(3);
        Near(new Vector3(50, 50, 50), _cam.position);
    }
}
