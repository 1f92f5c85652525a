/*
 * Pins down how far a walking character turns and moves in one path step, and when its forward ray
 * reports someone in the way. Make builds a bare walker with a capsule and a RayPos child, and the
 * nested Walker class opens the two inherited methods to the tests. The step tests check a single
 * call by hand-worked numbers, then run whole walks beside a plain turn-then-walk calculation kept
 * in local variables. The ray tests place a second walker or a wall at measured distances, run a
 * frame, and ask again after each kind of change.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

/// <summary>The visitors' shared path step and queue ray.</summary>
public class CharacterStepTests : EngineTest
{
    /// <summary>
    /// Forwards to the inherited step and ray methods without adding logic, so a failure here
    /// points at Character itself.
    /// </summary>
    sealed class Walker : Character
    {
        public bool Step(Vector3 target, float rot, float judge, out float d, bool first = false) => PathStep(target, rot, judge, out d, first);
        public bool Blocked(Transform rayPos) => QueueRayBlocked(rayPos);
    }

    /// <summary>
    /// The capsule's front surface lies 0.4 ahead of the centre and RayPos 0.46 ahead, so the ray
    /// starts 0.06 outside the walker's own collider. The distances in the ray tests are worked out
    /// from these two numbers.
    /// </summary>
    static Walker Make(Vector3 at, float speed = 3f)
    {
        var go = new GameObject("Walker") { layer = GameLayers.Character };
        go.transform.position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0, 0.9f, 0); c.radius = 0.4f; c.height = 1.8f;
        var ray = new GameObject("RayPos") { layer = GameLayers.Character };
        ray.transform.SetParent(go.transform, false);
        ray.transform.localPosition = new Vector3(0, 1.2f, 0.46f);
        var w = go.AddComponent<Walker>();
        w.Init(new CharacterData { moveSpeed = speed }, 1, Character.VisitorType);
        return w;
    }

    [Fact]
    public void PathStep_TurnsAtMostRotTimesSpeedTimesStep_ThenWalksOneStep()
    {
        var w = Make(Vector3.Zero);
        // target straight to the right: a 90° turn, of which 100 × 3 × 0.02 = 6° per step
        bool arrived = w.Step(new Vector3(10, 0, 0), 100f, 0.1f, out float d);
        Assert.False(arrived);
        Assert.Equal(6f, w.transform.eulerAngles.Y, 2);
        // The full 0.06 is walked although only 6° of the 90° turn is done: the step goes along
        // the new facing, not straight at the target.
        Assert.Equal(3f * 0.02f, w.transform.position.Length(), 4);
        // Without `first`, the distance handed back is measured after the move.
        Assert.Equal(Vector3.Distance(w.transform.position, new Vector3(10, 0, 0)), d, 4);
    }

    [Fact]
    public void PathStep_ArrivesWithinTheRadius_MeasuringAfterOrBeforeTheMove()
    {
        var w = Make(Vector3.Zero);
        var target = new Vector3(0, 0, 0.1f);
        Assert.True(w.Step(target, 300f, 0.1f, out _));        // 0.06 forward leaves 0.04
        var buyer = Make(new Vector3(5, 0, 0));
        // With `first` the distance is taken before moving, so 0.15 is already inside the 0.2
        // radius and the step ends where it began.
        Assert.True(buyer.Step(new Vector3(5, 0, 0.15f), 300f, 0.2f, out float d, first: true));
        Assert.Equal(new Vector3(5, 0, 0), buyer.transform.position); // no move on the arriving step
        Assert.Equal(0.15f, d, 4);
    }

    [Fact]
    public void PathStep_OnItsTarget_TurnsTowardsTheIdentity()
    {
        var w = Make(Vector3.Zero);
        w.transform.rotation = Quat.Euler(0, 40, 0);
        // A target on the walker's own spot gives no direction to face. The turn then heads for
        // yaw 0, and one step takes 40° down to 40 - 18 = 22°.
        w.Step(Vector3.Zero, 300f, 0.1f, out _); // 300 × 3 × 0.02 = 18° per step
        Assert.Equal(22f, w.transform.eulerAngles.Y, 2);
    }

    // Walks: start yaw, speed, the points in turn, and a step at which someone else turns the walker 90° (-1: never).
    public static TheoryData<string, float, float, Vector3[], int> Walks => new()
    {
        { "straight on, already facing", 0f, 3f, new[] { new Vector3(0, 0, 12) }, -1 },
        { "a right-angle corner", 0f, 3f, new[] { new Vector3(0, 0, 6), new Vector3(7, 0, 6) }, -1 },
        { "a target behind", 0f, 2f, new[] { new Vector3(0.3f, 0, -9) }, -1 },
        { "up a slope", 30f, 3f, new[] { new Vector3(5, 1, 8), new Vector3(-4, 0, 15) }, -1 },
        { "a zigzag, slow", 0f, 1.5f, new[] { new Vector3(1, 0, 3), new Vector3(-1, 0, 6), new Vector3(1.5f, 0, 9), new Vector3(0, 0, 2) }, -1 },
        { "turned by someone mid-leg", 0f, 3f, new[] { new Vector3(0, 0, 10), new Vector3(-3, 0, 14) }, 60 },
    };

    /// <summary>A walker heading straight on skips the turn maths; it must still arrive at every point on the step
    /// the full turn-then-walk would, a hair from the same spot, facing where it went.</summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void PathStep_StraightOnWithoutTheTurnMaths_ArrivesOnTheSameStepsAsTheFullTurn(string walk, float yaw, float speed, Vector3[] points, int turnedAt)
    {
        var w = Make(Vector3.Zero, speed);
        w.transform.rotation = Quat.Euler(0, yaw, 0);
        var pos = Vector3.Zero;
        var rot = w.transform.rotation;
        // Both limits grow with speed: at 3 units a second a step is 0.06 long and turns at most
        // 18°, at 1.5 it is 0.03 and 9°.
        float step = speed * Time.fixedDeltaTime, maxTurn = 300f * speed * Time.fixedDeltaTime;
        // i counts the points reached by the walker and j those reached by the reference, so one
        // falling behind shows up as different step numbers.
        int i = 0, j = 0;
        var arrivedAt = new List<int>();
        var reference = new List<int>();
        // The cap of 3000 steps, 60 seconds at 0.02 each, ends the test if either one circles a
        // point without reaching it.
        for (int n = 0; n < 3000 && (i < points.Length || j < points.Length); n++)
        {
            // The outside turn is given to both before either moves, at step 60 of the last walk.
            // A walker that went on trusting its old heading would drift from the reference here.
            if (n == turnedAt)
            {
                w.transform.rotation = Quat.Euler(0, 90, 0) * w.transform.rotation;
                rot = Quaternion.Normalize(Quat.Euler(0, 90, 0) * rot);
            }
            if (i < points.Length && w.Step(points[i], 300f, 0.2f, out _)) { arrivedAt.Add(n); i++; }
            if (j < points.Length)
            {
                var to = points[j] - pos;
                // The reference does the full sum on each step: turn towards the point, walk along
                // the new facing, then measure. Normalizing keeps rounding errors from building up
                // in the rotation over hundreds of steps.
                rot = Quaternion.Normalize(Quat.RotateTowards(rot, Quat.LookRotation(to), maxTurn));
                pos += Vector3.Transform(Vector3.UnitZ, rot) * step;
                if (Vector3.Distance(pos, points[j]) <= 0.2f) { reference.Add(n); j++; }
            }
            if (i == points.Length && j == points.Length) break;
        }
        // Checked first, because two equally short lists would pass the comparison below even if
        // neither had finished the walk.
        Assert.True(reference.Count == points.Length, walk);
        Assert.Equal(reference, arrivedAt);
        Assert.True(Vector3.Distance(pos, w.transform.position) < 1e-3f, $"{walk}: {w.transform.position} vs {pos}");
        // The direction of the last leg, taken from the origin when there is a single point since
        // the walk starts there. A dot product above 0.99 allows about 8° of difference.
        var last = points[^1] - (points.Length > 1 ? points[^2] : Vector3.Zero);
        Assert.True(Vector3.Dot(Vector3.Normalize(last), w.transform.forward) > 0.99f, walk);
    }

    [Theory]
    [InlineData(0.3f, true)]   // another character just ahead
    [InlineData(0.6f, false)]  // beyond the 0.4 ray
    public void QueueRay_SeesOtherCharactersAhead_NeverItself(float gap, bool blocked)
    {
        var w = Make(Vector3.Zero);
        // the other's capsule surface sits `gap` past the ray's start (0.46 ahead)
        Make(new Vector3(0, 0, 0.46f + gap + 0.4f));
        Host.Frames(1);
        Assert.Equal(blocked, w.Blocked(w.transform.Find("RayPos")));
    }

    [Theory]
    [InlineData("stays", true)]
    [InlineData("steps away", false)]
    [InlineData("switched off", false)]
    [InlineData("moved while switched off", false)]
    [InlineData("switched off and on", true)]
    [InlineData("leaves the layer", false)]
    [InlineData("turns into a trigger", false)]
    [InlineData("picked up by the waiter", false)]
    [InlineData("waiter turns away", false)]
    [InlineData("replaced by another", true)]
    public void QueueRay_AnswersAfresh_WhenTheOneAheadOrTheWaiterChanges(string change, bool blocked)
    {
        var w = Make(Vector3.Zero);
        // The front surface of the one ahead is at 1.1 - 0.4 = 0.7, which is 0.24 past the ray's
        // start. Moving it to 1.6 makes that 0.74, out of reach of the 0.4 ray.
        var ahead = Make(new Vector3(0, 0, 1.1f));
        var ray = w.transform.Find("RayPos");
        Host.Frames(1);
        Assert.True(w.Blocked(ray)); // remembered as the one in the way
        var col = ahead.GetComponent<CapsuleCollider>();
        switch (change)
        {
            case "steps away": ahead.transform.position = new Vector3(0, 0, 1.6f); break;
            case "switched off": col.enabled = false; break;
            case "moved while switched off":
                ahead.gameObject.SetActive(false);
                ahead.transform.position = new Vector3(0, 0, 1.6f);
                ahead.gameObject.SetActive(true);
                break;
            case "switched off and on": col.enabled = false; col.enabled = true; break;
            case "leaves the layer": ahead.gameObject.layer = 0; break;
            case "turns into a trigger": col.isTrigger = true; break;
            // Keeps its place in the world, still within reach, but as a child of the waiter it no
            // longer counts as someone in the way.
            case "picked up by the waiter": ahead.transform.SetParent(w.transform, true); break;
            case "waiter turns away": w.transform.rotation = Quat.Euler(0, 90, 0); break;
            case "replaced by another":
                ahead.gameObject.SetActive(false);
                // The newcomer's surface is at 0.8, 0.34 past the ray's start, so the answer stays
                // true though the remembered one is gone.
                Make(new Vector3(0, 0, 1.2f));
                break;
        }
        // Asked once with no frame in between and once after a frame: the change has to show at
        // once and the answer has to hold.
        Assert.Equal(blocked, w.Blocked(ray));
        Host.Frames(1);
        Assert.Equal(blocked, w.Blocked(ray));
    }

    [Fact]
    public void QueueRay_IgnoresSceneryAndItsOwnCollider()
    {
        var w = Make(Vector3.Zero);
        var wall = new GameObject("Wall");
        // The wall's near face is at 0.65, only 0.19 past the ray's start and across its height,
        // so distance is not what keeps it from blocking.
        wall.transform.position = new Vector3(0, 1, 0.7f);
        wall.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.1f);
        // its own capsule reaches past the ray's start when the ray is moved inside it
        var inside = new GameObject("Inner");
        inside.transform.SetParent(w.transform, false);
        // Starts 0.2 behind the back of the walker's own capsule, so a 0.4 ray forward crosses
        // that surface and must pass over it.
        inside.transform.localPosition = new Vector3(0, 1.2f, -0.6f);
        Host.Frames(1);
        Assert.False(w.Blocked(w.transform.Find("RayPos")));
        Assert.False(w.Blocked(inside.transform));
    }
}
