/*
 * Puts a camera on a rig through a series of changes to its pose, parent, lens and window, and
 * after each one compares WorldToScreenPoint with Fresh, which rebuilds the view matrix from the
 * transform. The changes pile up on the same camera, so each case starts from the state the
 * previous one left. The comparison is exact: a different order of float operations in Fresh can
 * fail it.
 */
using System.Numerics;
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>The camera keeps its view matrix between moves: what it projects after any change of pose, parent or
/// lens must be what working it out afresh gives, bit for bit.</summary>
public class CameraProjectionTests : EngineTest
{
    static Vector3 Fresh(Camera cam, Vector3 world)
    {
        // Rotate first, then translate: with row vectors this product takes camera space to world
        // space, so its inverse is the view matrix.
        var m = Matrix4x4.CreateFromQuaternion(cam.transform.rotation) * Matrix4x4.CreateTranslation(cam.transform.position);
        Matrix4x4.Invert(m, out var view);
        var v = Vector3.Transform(world, view);
        float f = 1f / MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        // A point in the camera's own plane would divide by zero, so the divisor is held at 1e-6;
        // the depth returned is still the true one.
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X * f / cam.aspect / z, ny = v.Y * f / z;
        return new Vector3((nx + 1f) * 0.5f * Application.screenWidth, (ny + 1f) * 0.5f * Application.screenHeight, v.Z);
    }

    [Fact]
    public void Points_projected_after_each_kind_of_camera_change_equal_fresh_ones()
    {
        var rig = new GameObject("rig");
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.SetParent(rig.transform, false);
        var points = new[] { new Vector3(1, 0, 5), new Vector3(-3.3f, 2, 12), new Vector3(0.1f, -0.2f, 0.7f) };
        var changes = new (string, Action)[]
        {
            ("nothing", () => { }),
            ("moved", () => cam.transform.localPosition = new Vector3(0.3f, 4, -9)),
            ("turned", () => cam.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.5f, 0f)),
            ("its rig moved", () => rig.transform.position = new Vector3(5, 0, 2)),
            ("its rig turned", () => rig.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f)),
            ("moved to minus zero", () => cam.transform.localPosition = new Vector3(-0f, 4, -9)),
            ("a wider lens", () => cam.fieldOfView = 70f),
            ("a taller window", () => { Application.screenWidth = 800; Application.screenHeight = 1000; }),
            ("off its rig", () => cam.transform.SetParent(null, true)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            foreach (var p in points)
            {
                var got = cam.WorldToScreenPoint(p);
                var want = Fresh(cam, p);
                // Equals treats 0 and -0 as the same, so the bits of Z are compared as well.
                Assert.True(got.Equals(want) && BitConverter.SingleToInt32Bits(got.Z) == BitConverter.SingleToInt32Bits(want.Z),
                    $"{what}: {p} → {got}, afresh {want}");
            }
        }
    }
}
