/*
 * Checks the shape routines for segments, capsules, boxes and swept spheres against answers found
 * another way: dense sampling, a slower exact distance, or a hit worked out by hand. Each test
 * builds its WorldShape boxes directly with MakeBox, so no collider, world or step is involved.
 * The random tests draw their cases from seeded generators and name the case number in their
 * messages, so a failing case can be run again. Where a test could pass by missing the interesting
 * cases, it counts them and checks the count.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>Exact shape routines checked against brute-force sampling.</summary>
public class PhysicsGeometryTests
{
    /// <summary>
    /// The axes are the unit vectors turned by q, so q has to be a unit quaternion for them to keep
    /// length 1. ComputeBounds runs last, once centre, half size and axes are in place.
    /// </summary>
    static WorldShape MakeBox(Vector3 c, Vector3 half, Quaternion q)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box, Center = c, Half = half,
            AxisX = Vector3.Transform(Vector3.UnitX, q), AxisY = Vector3.Transform(Vector3.UnitY, q), AxisZ = Vector3.Transform(Vector3.UnitZ, q),
        };
        s.ComputeBounds();
        return s;
    }

    static Vector3 RandVec(Random r, float s) => new((float)(r.NextDouble() * 2 - 1) * s, (float)(r.NextDouble() * 2 - 1) * s, (float)(r.NextDouble() * 2 - 1) * s);
    static Quaternion RandRot(Random r) => Quat.Euler(r.Next(360), r.Next(360), r.Next(360));

    [Fact]
    public void SegmentBoxDistance_MatchesSampling()
    {
        var rng = new Random(7);
        for (int k = 0; k < 300; k++)
        {
            var box = MakeBox(RandVec(rng, 2), Vector3.Abs(RandVec(rng, 1.5f)) + new Vector3(0.05f), RandRot(rng));
            var a = RandVec(rng, 4); var b = RandVec(rng, 4);
            float d2 = Geometry.SegmentBox(box, a, b, out var onSeg, out var onBox);
            float best = float.MaxValue;
            for (int i = 0; i <= 2000; i++)
            {
                var p = Vector3.Lerp(a, b, i / 2000f);
                best = MathF.Min(best, Vector3.Distance(p, Geometry.ClosestOnBox(box, p)));
            }
            Assert.True(MathF.Sqrt(d2) <= best + 1e-3f, $"case {k}: {MathF.Sqrt(d2)} > sampled {best}");
            // The longest segment spans 8 on each axis, 13.86 in all, so samples lie at most
            // 0.0069 apart and the nearest one can overshoot the true distance by about 0.0035.
            // The 5e-3 leaves room for that.
            Assert.True(MathF.Sqrt(d2) >= best - 5e-3f, $"case {k}: {MathF.Sqrt(d2)} < sampled {best}");
            Assert.Equal(MathF.Sqrt(d2), Vector3.Distance(onSeg, onBox), 3);
        }
    }

    [Fact]
    public void CapsuleTouchingBox_AnswersAsTheExactDistanceDoes_AlsoJustInsideAndJustOutsideTheRadius()
    {
        var rng = new Random(11);
        int near = 0, uprightTurned = 0;
        for (int k = 0; k < 4000; k++)
        {
            // every other case a standing capsule against a box turned about the vertical only, as in a pile
            bool upright = k % 2 == 0;
            // Even k gives quarter turns, with up to 89 degrees added when k divides by 6; odd k
            // alternates between an unturned box and a random turn.
            var turn = upright ? Quat.Euler(0, rng.Next(4) * 90 + (k % 6 == 0 ? rng.Next(90) : 0), 0) : k % 4 == 1 ? Quaternion.Identity : RandRot(rng);
            var box = MakeBox(RandVec(rng, 2), Vector3.Abs(RandVec(rng, 1.5f)) + new Vector3(0.05f), turn);
            var a = RandVec(rng, 4);
            var b = upright ? a + new Vector3(0, rng.NextSingle() * 3f - 1f, 0) : k % 5 == 0 ? a : RandVec(rng, 4);
            float d = MathF.Sqrt(Geometry.SegmentBox(box, a, b, out _, out _));
            // radii around the distance itself, where the quick answers would be wrong if they were too bold
            float r = (k % 3) switch { 0 => rng.NextSingle() * 2f, 1 => d * (1f + (rng.NextSingle() - 0.5f) * 1e-3f), _ => d + (rng.NextSingle() - 0.5f) * 2e-4f };
            // When the segment cuts the box, d is 0 and the last choice above can make r slightly
            // negative. Squared in the comparison below, it would turn positive again.
            if (r < 0f) r = 0f;
            if (MathF.Abs(r - d) < 1e-3f) near++;
            if (upright && box.AxisY == Vector3.UnitY && box.AxisX.Y == 0f && box.AxisX.X != 1f) uprightTurned++;
            Assert.True(Geometry.CapsuleTouchesBox(box, a, b, r) == (Geometry.SegmentBox(box, a, b, out _, out _) <= r * r), $"case {k}: d {d}, r {r}");
        }
        Assert.True(near > 1000, $"few cases near the surface ({near})");
        Assert.True(uprightTurned > 400, $"few turned upright boxes ({uprightTurned})");
    }

    [Fact]
    public void BoxBox_AgreesWithSamplingOnTurnedBoxes()
    {
        var rng = new Random(11);
        int overlaps = 0;
        for (int k = 0; k < 300; k++)
        {
            var a = MakeBox(RandVec(rng, 1.5f), Vector3.Abs(RandVec(rng, 1f)) + new Vector3(0.1f), RandRot(rng));
            var b = MakeBox(RandVec(rng, 1.5f), Vector3.Abs(RandVec(rng, 1f)) + new Vector3(0.1f), RandRot(rng));
            bool sat = Geometry.BoxBox(a, b);
            // sampling b's volume finds a shared point only if they overlap; a miss by sampling is fine near touching
            bool sampled = false;
            for (int i = 0; i < 4000 && !sampled; i++)
            {
                var l = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1) * b.Half;
                var p = b.ToWorld(l);
                // ClosestOnBox gives back the point itself when it lies inside, so a distance
                // under 1e-5 counts as shared.
                if (Vector3.DistanceSquared(Geometry.ClosestOnBox(a, p), p) < 1e-10f) sampled = true;
            }
            if (sampled) { Assert.True(sat, $"case {k}: sampled overlap but SAT says apart"); overlaps++; }
            if (!sat) Assert.False(sampled);
        }
        Assert.InRange(overlaps, 30, 290); // the cases cover both outcomes
    }

    [Fact]
    public void SphereSweepAgainstBox_HitsRoundedEdgeWhereARoundedBoxWould()
    {
        var box = MakeBox(Vector3.Zero, Vector3.One, Quaternion.Identity);
        // passes the corner region diagonally: grown box says hit at x=-1.5, the real rounded edge is further in
        var o = new Vector3(-5, 0, 1.45f);
        var res = Geometry.Ray(box, o, Vector3.UnitX, 10f, 0.5f, out float t, out var n);
        Assert.Equal(RayResult.Hit, res);
        // The path runs 0.45 outside the edge at z 1, so the 0.5 sphere touches when its centre is
        // sqrt(0.25 - 0.2025) = 0.218 short of x -1. That makes expectX -1.218 and t 3.782.
        float expectX = -1f - MathF.Sqrt(0.25f - 0.45f * 0.45f);
        Assert.Equal(expectX - o.X, t, 3);
        Assert.True(n.Z > 0.5f);
        // misses the rounded corner entirely although it enters the grown box
        Assert.Equal(RayResult.Miss, Geometry.Ray(box, new Vector3(-5, 1.45f, 1.45f), Vector3.UnitX, 10f, 0.5f, out _, out _));
    }
}
