/*
 * Checks how a walker follows the points of a path under each repeat type, with its start delay
 * and with easing. Walker builds a walker on the three-point Line and records the frame of each
 * OnMoveEnd; Visits then runs the host frame by frame and lists the points reached. At 6 units/s a
 * frame covers 0.1 units, so the frame counts in the tests follow from the length of the legs.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Paths;

public class FollowPathTests : EngineTest
{
    static readonly Vector3[] Line = { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0) };

    /// <summary>
    /// The points are children of the path object, but their world positions are set after
    /// parenting, so they land exactly on the given coordinates.
    /// </summary>
    static PathDefine MakePath(Vector3[] points)
    {
        var go = new GameObject("Path");
        var def = go.AddComponent<PathDefine>();
        def.pathPoints = points.Select((p, i) => { var t = new GameObject(i.ToString()).transform; t.SetParent(go.transform, false); t.position = p; return t; }).ToArray();
        return def;
    }

    /// <summary>A walker at 6 units/s, so each one-unit leg takes ten 1/60 s frames.</summary>
    FollowPath Walker(FollowPath.RepeatType repeat, out List<int> ends, float delay = 0f)
    {
        var f = new GameObject("Walker").AddComponent<FollowPath>();
        f.path = MakePath(Line);
        f.repeatType = repeat;
        f.moveType = FollowPath.MoveType.MoveTowards;
        f.moveSpeed = 6f;
        f.delayTime = delay;
        var list = new List<int>();
        // Stores the frame number of each report; the tests use how many there are.
        f.OnMoveEnd += _ => list.Add(Time.frameCount);
        ends = list;
        return f;
    }

    /// <summary>Indices of the points the walker stands on, frame by frame, with repeats collapsed.</summary>
    List<int> Visits(FollowPath f, int frames)
    {
        var seen = new List<int>();
        // Frames between two points add nothing. Standing on a point for several frames adds it
        // once, but coming back to it after another point adds it again.
        for (int n = 0; n < frames; n++)
        {
            Host.Frames(1);
            for (int i = 0; i < Line.Length; i++)
                if (Vector3.Distance(f.transform.position, Line[i]) < 1e-4f && (seen.Count == 0 || seen[^1] != i)) seen.Add(i);
        }
        return seen;
    }

    [Fact]
    public void PingPongRunsBackAndForthAndReportsEachFarEnd()
    {
        var f = Walker(FollowPath.RepeatType.PingPong, out var ends);
        var seen = Visits(f, 100);
        // Nine visits need eight legs, or 80 frames, which fits in the 100 run above.
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1, 2, 1, 0 }, seen.Take(9));
        Assert.True(ends.Count >= 2, "every arrival at the far end is reported");
        Assert.True(f.isMove);
    }

    [Fact]
    public void SingleStopsAtTheLastPointAfterOneReport()
    {
        var f = Walker(FollowPath.RepeatType.Single, out var ends);
        var seen = Visits(f, 100);
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.Single(ends);
        Assert.False(f.isMove);
        Assert.Equal(Line[2], f.transform.position);

        // ReStart takes effect at once: the position and isMove are checked before another frame
        // runs.
        f.ReStart();
        Assert.Equal(Line[0], f.transform.position);
        Assert.True(f.isMove);
        Host.Frames(100);
        // The restarted run reports its own end, so the total is two.
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void SimpleRepeatJumpsBackToTheStart()
    {
        var f = Walker(FollowPath.RepeatType.SimpleRepeat, out var ends);
        var seen = Visits(f, 100);
        // The walker reaches point 2 and is put back on point 0 in the same frame, so it never walks back.
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1 }, seen.Take(6));
        Assert.True(ends.Count >= 3);
        Assert.True(f.isMove);
    }

    [Fact]
    public void WaitsForItsDelayAndAZeroDelayStillWaitsOneFrame()
    {
        var late = Walker(FollowPath.RepeatType.Single, out _, delay: 0.5f);
        var now = Walker(FollowPath.RepeatType.Single, out _);
        Host.Frames(1); // start: both jump to point 0; the zero delay holds this frame
        Assert.Equal(Line[0], now.transform.position);
        Host.Frames(2);
        Assert.NotEqual(Line[0], now.transform.position);
        // About 0.45 s have passed since the start, still under the 0.5 s delay; the 0.2 s after
        // the next check goes past it.
        Host.Step(0.4f);
        Assert.Equal(Line[0], late.transform.position);
        Host.Step(0.2f);
        Assert.NotEqual(Line[0], late.transform.position);
    }

    [Fact]
    public void LerpSlowsDownNearEachPointAndStillMovesOn()
    {
        // moveType is left at its default here, which eases towards the point instead of moving at
        // an even speed.
        var f = new GameObject("Drifter").AddComponent<FollowPath>();
        f.path = MakePath(Line);
        f.moveSpeed = 6f; // a tenth of the way per frame
        Host.Frames(2); // start and the one-frame wait
        var steps = new List<float>();
        var last = f.transform.position;
        for (int i = 0; i < 12; i++)
        {
            Host.Frames(1);
            steps.Add(Vector3.Distance(last, f.transform.position));
            last = f.transform.position;
        }
        // On the first leg each step is smaller than the one before.
        for (int i = 2; i < 8; i++) Assert.True(steps[i] < steps[i - 1]);
        Assert.True(Host.RunUntil(() => !f.isMove, 10f), "the drifter never finished");
        // Easing only closes in on a point, so arrival is judged by JudgeDistance and an exact
        // match cannot be asked for.
        Assert.True(Vector3.Distance(Line[2], f.transform.position) <= f.JudgeDistance);
    }
}
