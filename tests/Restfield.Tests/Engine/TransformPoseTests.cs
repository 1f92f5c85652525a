using System.Numerics;
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

public class TransformPoseTests : EngineTest
{
    [Theory]
    [InlineData(89.9f, 30f, 20f)]
    [InlineData(89.95f, 10f, -40f)]
    [InlineData(-89.95f, 200f, 15f)]
    [InlineData(90f, 45f, 0f)]
    [InlineData(-90f, 120f, 0f)]
    [InlineData(90f, 45f, 30f)]
    [InlineData(45f, 300f, 170f)]
    public void EulerAngles_GiveBackTheSameRotation_AlsoNearStraightUpOrDown(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.05f, $"({x}, {y}, {z}) came back {Quat.Angle(q, back)}° off");
    }

    static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    [Fact]
    public void TurnedChildOfAStretchedParent_KeepsItsShapeWhenLifted()
    {
        var parent = new GameObject("stretched");
        parent.transform.localScale = new Vector3(2f, 1f, 1f);
        var child = new GameObject("turned");
        child.transform.SetParent(parent.transform, false);
        child.transform.localRotation = Quat.Euler(0f, 90f, 0f);
        child.transform.localPosition = new Vector3(1f, 0f, 0f);
        var corner = new Vector3(1f, 2f, 3f);
        var before = child.transform.TransformPoint(corner);
        // Its own x axis lies along the parent's unstretched z, its z axis along the stretched x.
        Near(new Vector3(1f, 1f, 2f), child.transform.lossyScale);

        child.transform.SetParent(null, true);
        Near(before, child.transform.TransformPoint(corner));

        child.transform.SetParent(parent.transform, true);
        Near(before, child.transform.TransformPoint(corner));
        Near(Vector3.One, child.transform.localScale);
    }
}
