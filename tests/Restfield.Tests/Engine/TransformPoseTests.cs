/*
 * Checks the arithmetic of Transform and Quat: Euler round trips, parenting with the world pose
 * kept, and values that are remembered between reads. The usual pattern is to reach one pose by
 * two routes, the one under test and a plainer one, and compare them. Comparisons of remembered
 * values are exact, some down to the bits, since a tolerance could hide a stale or differently
 * rounded result. The order of edits and reads is part of each test, because a read leaves behind
 * what a later edit has to discard or may keep.
 */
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
        // Compares rotations, not angles: with x at 90 or -90 the y and z turns share one axis, so
        // many pairs of y and z describe the same rotation and the angles need not come back as
        // given.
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
        // A quarter turn swaps axes without slanting them, so the parent's stretch can still be
        // written as one scale per axis of the child.
        child.transform.localRotation = Quat.Euler(0f, 90f, 0f);
        child.transform.localPosition = new Vector3(1f, 0f, 0f);
        var corner = new Vector3(1f, 2f, 3f);
        // The three coordinates differ, so a scale or turn put on the wrong axis would move this
        // point.
        var before = child.transform.TransformPoint(corner);
        // Its own x axis lies along the parent's unstretched z, its z axis along the stretched x.
        Near(new Vector3(1f, 1f, 2f), child.transform.lossyScale);

        // As a root the child has no stretched parent, so its own scale has to take over the (1,
        // 1, 2) seen above for the corner to stay put.
        child.transform.SetParent(null, true);
        Near(before, child.transform.TransformPoint(corner));

        child.transform.SetParent(parent.transform, true);
        Near(before, child.transform.TransformPoint(corner));
        // Under the parent again the stretch comes from there, so the local scale must return to
        // one and not be applied twice.
        Near(Vector3.One, child.transform.localScale);
    }
    /// <summary>Two identical three-level chains, edited alike; one is read the walker's way (rotation first, the
    /// matrix later), the other only through full poses. Every read (scale too) must agree exactly.</summary>
    [Fact]
    public void RotationReadAheadOfThePose_MatchesTheFullPose_ThroughLaterEdits()
    {
        (Transform root, Transform mid, Transform leaf) Chain(string n)
        {
            var r = new GameObject(n + "root").transform;
            // Passing false keeps local values, so both chains start from the very same numbers.
            var m = new GameObject(n + "mid").transform; m.SetParent(r, false);
            var l = new GameObject(n + "leaf").transform; l.SetParent(m, false);
            r.position = new Vector3(3, 0, 1); m.localPosition = new Vector3(0, 1, 2); l.localPosition = new Vector3(0.5f, 0, 0);
            return (r, m, l);
        }
        var (ra, ma, la) = Chain("a");
        var (rb, mb, lb) = Chain("b");
        // Each edit takes the transforms as arguments, so the same code runs on both chains.
        // Between them they turn, move, stretch and reparent at different levels, by local and by
        // world values, and one turns twice with no read in between.
        var edits = new Action<Transform, Transform, Transform>[]
        {
            (r, m, l) => m.localRotation = Quat.Euler(0, 30, 0),
            (r, m, l) => r.rotation = Quat.Euler(0, -70, 10),
            (r, m, l) => l.rotation = Quat.Euler(5, 200, 0),
            (r, m, l) => m.position = new Vector3(1, 2, 3),
            (r, m, l) => m.localScale = new Vector3(2, 1, 0.5f),
            (r, m, l) => { m.localRotation = Quat.Euler(0, 12, 0); m.localRotation = Quat.Euler(0, 48, 0); },
            (r, m, l) => l.SetParent(r, true),
            (r, m, l) => l.SetParent(m, false),
        };
        for (int i = 0; i < edits.Length; i++)
        {
            edits[i](ra, ma, la);
            edits[i](rb, mb, lb);
            // On this chain the rotation is asked for first, while the matrix is still out of
            // date; on the other the matrix comes first. Both orders must give identical numbers.
            var lazy = la.rotation;            // ahead of the matrix
            var fwd = la.forward;
            var full = lb.localToWorldMatrix;  // the whole pose first
            Assert.Equal(lb.rotation, lazy);
            Assert.Equal(lb.forward, fwd);
            Assert.Equal(mb.rotation, ma.rotation);
            // The matrices and scales are compared after the edits at i = 2 and i = 5; after the
            // others the test reads just rotations and directions from chain a.
            if (i % 3 != 2) continue;          // chain a stays stale across several edits
            Assert.Equal(full, la.localToWorldMatrix);
            Assert.Equal(lb.worldToLocalMatrix, la.worldToLocalMatrix);
            Assert.Equal(lb.lossyScale, la.lossyScale);
            Assert.Equal(mb.lossyScale, ma.lossyScale);
        }
    }
    /// <summary>The local matrix built entry by entry is the product of scale, turn and move matrices, bit for bit,
    /// zeros' signs included, over a grid of awkward values.</summary>
    [Fact]
    public void LocalMatrix_IsTheProductOfScaleTurnAndMove_BitForBit()
    {
        // Holds a mirrored axis, a flattened one, a negative zero and a tiny factor, values for
        // which a shortcut in the arithmetic could change a sign or a last bit.
        var scales = new[] { Vector3.One, new Vector3(-1, 2, 0), new Vector3(-0f, 0.5f, -3), new Vector3(1e-30f, 7, 1) };
        // The third is the identity with its signs flipped: the same turn, but with different
        // signs of zero on the way through the products.
        var turns = new[]
        {
            Quaternion.Identity, new Quaternion(0, 1, 0, 0), new Quaternion(-0f, 0, -0f, -1), Quat.Euler(0, 180, 0),
            Quat.Euler(90, 0, 0), Quat.Euler(-33, 121, 7), Quaternion.Normalize(new Quaternion(0.1f, -0.7f, 0.2f, 0.3f)),
        };
        // 1e-40 is below the smallest normal float, so it shows whether such values come through
        // unchanged.
        var moves = new[] { Vector3.Zero, new Vector3(-0f, -0f, -0f), new Vector3(3, -0f, -1e6f), new Vector3(1e-40f, -5, 0) };
        foreach (var sc in scales)
        foreach (var q in turns)
        foreach (var p in moves)
        {
            // System.Numerics multiplies row vectors from the left, so this product scales first,
            // then turns, then moves.
            var want = Matrix4x4.CreateScale(sc) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            var got = Transform.LocalMatrix(sc, q, p);
            // Compares bits because == takes 0 and -0 as equal.
            for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(BitConverter.SingleToInt32Bits(want[r, c]) == BitConverter.SingleToInt32Bits(got[r, c]),
                    $"scale {sc} turn {q} move {p}: M{r + 1}{c + 1} {want[r, c]} vs {got[r, c]}");
        }
    }

    /// <summary>Moves keep the world rotations worked out below them; every read after any mix of moves and turns
    /// must equal a fresh chain's built from the same local values.</summary>
    [Fact]
    public void RotationsKeptAcrossMoves_EqualAFreshChains_ThroughMovesAndTurnsAtEveryLevel()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform; mid.SetParent(root, false);
        var leaf = new GameObject("leaf").transform; leaf.SetParent(mid, false);
        var rig = new[] { root, mid, leaf };
        // The fixed seed makes each run go through the same sequence of edits and reads.
        var rnd = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            var t = rig[rnd.Next(3)];
            // The upper bound of Next is exclusive: x and z range from -5 to 5, y from 0 to 2.
            var v = new Vector3(rnd.Next(-5, 6), rnd.Next(0, 3), rnd.Next(-5, 6));
            switch (rnd.Next(4))
            {
                case 0: t.localPosition = v; break;
                case 1: t.position = v; break;          // world moves of children go through the parent's inverse
                case 2: t.localRotation = Quat.Euler(0, rnd.Next(360), rnd.Next(-10, 10)); break;
                case 3: t.rotation = Quat.Euler(rnd.Next(-5, 5), rnd.Next(360), 0); break;
            }
            // Reads one random level, by rotation or by position, before the checks, so that these
            // find the chain worked out to a different extent each time round.
            var read = rig[rnd.Next(3)];
            if (rnd.Next(2) == 0) _ = read.rotation; else _ = read.position;
            // worked out from scratch from the locals, the way a never-read chain would
            var midTurn = Quaternion.Normalize(root.localRotation * mid.localRotation);
            // Goes from the root down and normalizes at each level. The comparison is exact, and
            // another grouping or a single normalization at the end would round differently.
            Assert.Equal(Quaternion.Normalize(midTurn * leaf.localRotation), leaf.rotation);
            Assert.Equal(midTurn, mid.rotation);
            // Grouped as child times finished parent matrix for the same reason: floating-point
            // products in another grouping can differ in the last bit.
            Assert.Equal(Local(leaf) * (Local(mid) * Local(root)), leaf.localToWorldMatrix);
        }
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
    }
    [Fact]
    public void WorldScaleKeptAcrossMoves_IsBitForBitAFreshChainsScale_ThroughTurnsStretchesAndReparenting()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform; mid.SetParent(root, false);
        var leaf = new GameObject("leaf").transform; leaf.SetParent(mid, false);
        // A leaf turned under a stretched parent has a world scale that depends on its rotation,
        // so turns as well as stretches must refresh the remembered answer.
        root.localRotation = Quat.Euler(0, 33, 0); mid.localScale = new Vector3(1.5f, 0.7f, 2f);

        // the same local values on new objects: nothing remembered
        Vector3 Fresh()
        {
            // Parents with false and then writes the local values, so no world value of the live
            // chain enters the copy.
            Transform Copy(Transform t, Transform parent)
            {
                var c = new GameObject("copy").transform;
                c.SetParent(parent, false);
                c.localPosition = t.localPosition; c.localRotation = t.localRotation; c.localScale = t.localScale;
                return c;
            }
            var r = Copy(root, null);
            // Mirrors the parents as they are at this moment, since the edits below move leaf
            // between mid and no parent at all.
            var m = mid.parent == root ? Copy(mid, r) : null;
            var parent = leaf.parent == mid ? m : leaf.parent == root ? r : null;
            return Copy(leaf, parent).lossyScale;
        }
        // Bits tell apart 0 from -0 and show any difference in rounding.
        static int[] Bits(Vector3 v) => new[] { BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z) };

        // Edits that leave the world scale alone are mixed with ones that change it. As the scale
        // is read after each edit, every later edit meets an answer already remembered.
        var edits = new Action[]
        {
            () => leaf.localPosition += new Vector3(0.3f, 0, 0.1f),   // moves only: the kept answer
            () => root.position += new Vector3(-2, 0, 5),
            () => leaf.localRotation = Quat.Euler(10, 70, 0),
            () => leaf.localPosition += new Vector3(0, 0, 0.2f),
            () => mid.localScale = new Vector3(2f, 1f, 0.5f),
            () => leaf.localScale = new Vector3(1, 3, 1),
            () => leaf.SetParent(null, true),
            () => leaf.localPosition += Vector3.UnitX,
            () => leaf.SetParent(mid, true),
            () => leaf.localPosition += Vector3.UnitZ,
            () => root.localRotation = Quat.Euler(0, -120, 0),
            () => leaf.localRotation = Quat.Euler(0, 0, 0),
            () => leaf.SetParent(null, false),                        // a root for a while, then back where it was
            () => leaf.SetParent(mid, false),
        };
        foreach (var edit in edits)
        {
            edit();
            Assert.Equal(Bits(Fresh()), Bits(leaf.lossyScale));
        }
    }

    /// <summary>Posing from a frame lands bit for bit where the trip through the frame puts it (under the frame, posed,
    /// then parented on with the world pose kept), whatever the frame, the new parent and where the object was.</summary>
    [Theory]
    [InlineData("plain frame, under the holder already")]
    [InlineData("turned and stretched frame, under the holder already")]
    [InlineData("turned and stretched holder, from a root")]
    [InlineData("no frame, from another parent")]
    [InlineData("no new parent, from the holder")]
    public void PosedFromAFrame_IsWhereTheTripThroughTheFrameLeavesIt(string setup)
    {
        // Position, turn and scale are written after parenting, so they are values local to the
        // parent.
        Transform Make(string n, Transform parent, Vector3 p, Vector3 euler, Vector3 s)
        {
            var t = new GameObject(n).transform;
            t.SetParent(parent, false);
            t.localPosition = p; t.localRotation = Quat.Euler(euler); t.localScale = s;
            return t;
        }
        // The setup text picks the case. "stretched" turns and stretches the frame, while "holder,
        // from" matches one case, in which the holder is turned and stretched as well.
        bool stretched = setup.Contains("stretched"), turnedHolder = setup.Contains("holder, from");
        var holder = Make("holder", null, new Vector3(1, 2, 3), turnedHolder ? new Vector3(10, 70, 0) : default, turnedHolder ? new Vector3(2, 1, 1) : Vector3.One);
        var other = Make("other", null, new Vector3(-4, 0, 0), new Vector3(0, 30, 0), Vector3.One);
        var frame = setup.StartsWith("no frame") ? null
            : Make("frame", holder, new Vector3(5, 0.5f, -2), stretched ? new Vector3(0, 37, 12) : default, stretched ? new Vector3(1.5f, 0.5f, 2f) : Vector3.One);
        Transform parent = setup.StartsWith("no new parent") ? null : holder;
        // Starts under the holder when the text says "already" or "from the holder", under the
        // other object for "another", and otherwise as a root.
        Transform startUnder = setup.Contains("already") || setup.Contains("from the holder") ? holder : setup.Contains("another") ? other : null;
        var offset = new Vector3(-0.4f, 0.25f, -0.6f);
        var turn = Quat.Euler(0, 15, 0);
        var scale = new Vector3(1, 1, 1.25f);

        // The neighbours made before and after put the subject in the middle of its siblings, so
        // keeping its place can be told from going first or last.
        Transform Subject(string n)
        {
            Make(n + " before", startUnder, Vector3.Zero, default, Vector3.One);
            var t = Make(n, startUnder, new Vector3(9, 9, 9), new Vector3(1, 2, 3), Vector3.One);
            Make(n + " after", startUnder, Vector3.Zero, default, Vector3.One);
            return t;
        }
        // The reference route: local values are set under the frame, then the object is parented
        // on with its world pose kept. With no frame they are world values.
        var trip = Subject("trip");
        trip.SetParent(frame, false);
        trip.localRotation = turn; trip.localPosition = offset; trip.localScale = scale;
        trip.SetParent(parent, true);
        var posed = Subject("posed");
        // Taken before the call, to tell later whether the object kept its place.
        int place = posed.GetSiblingIndex();
        posed.SetParentPosedIn(parent, frame, offset, turn, scale);

        Assert.Same(parent, posed.parent);
        // Exact equality, local values included: the short route has to repeat the arithmetic of
        // the long one, not merely land nearby.
        Assert.Equal(trip.localPosition, posed.localPosition);
        Assert.Equal(trip.localRotation, posed.localRotation);
        Assert.Equal(trip.localScale, posed.localScale);
        Assert.Equal(trip.localToWorldMatrix, posed.localToWorldMatrix);
        // Kept under the same parent it keeps its place; moved, it goes last, as a parenting does.
        if (startUnder == parent && parent != null) Assert.Equal(place, posed.GetSiblingIndex());
        else if (parent != null) Assert.Equal(parent.childCount - 1, posed.GetSiblingIndex());
    }

    [Fact]
    public void PosedFromAFrame_UnderItsOwnChild_Throws_AndLeavesItWhereItWas()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform; b.SetParent(a, false);
        a.localPosition = new Vector3(1, 2, 3);
        // b is below a, so this parenting would close a loop. The position passed is zero, so
        // finding (1, 2, 3) afterwards shows that the refusal came before anything was written.
        Assert.Throws<InvalidOperationException>(() => a.SetParentPosedIn(b, null, Vector3.Zero, Quaternion.Identity, Vector3.One));
        Assert.Null(a.parent);
        Assert.Equal(new Vector3(1, 2, 3), a.localPosition);
    }
}
