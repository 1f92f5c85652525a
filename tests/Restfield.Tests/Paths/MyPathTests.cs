/*
 * Checks the arc that flying objects follow, from its raw points to a finished flight. ArcPoints
 * gives five points on a curve between the lifted ends, MyDOPath also places the flyer at the
 * lifted start, and FlyArc moves it over time and calls back on landing. Near compares positions
 * by distance, since the points are computed in floats.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Paths;

public class MyPathTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The points match a quadratic curve at t = 0.2, 0.4 and so on to 1, so the start itself is
    /// not among them. With lifted ends at 1 and 0.5, their middle is 0.75 and the control height
    /// 5.75. At t = 0.2 the height is 0.64 × 1 + 0.32 × 5.75 + 0.04 × 0.5 = 2.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3[]> WorkedExamples => new()
    {
        // Ten units along x: lifted 1 at the start, 0.5 at the end, control point 5 above the middle.
        { Vector3.Zero, new Vector3(10, 0, 0), new[] { new Vector3(2, 2.5f, 0), new Vector3(4, 3.2f, 0), new Vector3(6, 3.1f, 0), new Vector3(8, 2.2f, 0), new Vector3(10, 0.5f, 0) } },
        // Onto itself: straight up and down.
        { Vector3.Zero, Vector3.Zero, new[] { new Vector3(0, 2.5f, 0), new Vector3(0, 3.2f, 0), new Vector3(0, 3.1f, 0), new Vector3(0, 2.2f, 0), new Vector3(0, 0.5f, 0) } },
    };

    [Theory, MemberData(nameof(WorkedExamples))]
    public void ArcPointsOfTheWorkedExamples(Vector3 from, Vector3 to, Vector3[] expected)
    {
        var pts = MyPath.ArcPoints(from, to);
        Assert.Equal(5, pts.Length);
        for (int i = 0; i < 5; i++) Near(expected[i], pts[i]);
    }

    [Fact]
    public void MyDOPathPutsTheFlyerAtTheLiftedStart()
    {
        var t = new GameObject("Corpse").transform;
        var pts = MyPath.MyDOPath(new Vector3(3, 0, -2), new Vector3(3, 0, 8), t);
        Near(new Vector3(3, 1, -2), t.position);
        Near(new Vector3(3, 0.5f, 8), pts[^1]);
        // The top of the arc lies between the ends, above both.
        Assert.True(pts[2].Y > 3f && pts[2].Z > -2f && pts[2].Z < 8f);
    }

    [Fact]
    public void FlyArcLandsOnTheLiftedEndAndReports()
    {
        var t = new GameObject("Money").transform;
        bool landed = false;
        MyPath.FlyArc(Vector3.Zero, new Vector3(4, 0, 4), t, 0.3f, () => landed = true);
        // Two thirds of the 0.3 s flight; the second step takes the total to 0.4 s, past the
        // landing.
        Host.Step(0.2f);
        Assert.False(landed);
        Assert.True(t.position.Y > 1.5f, "mid-flight the flyer should be up in the arc");
        Host.Step(0.2f);
        Assert.True(landed);
        Near(new Vector3(4, 0.5f, 4), t.position, 1e-3f);
    }
}
