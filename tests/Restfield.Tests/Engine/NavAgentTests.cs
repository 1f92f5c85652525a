/*
 * Drives NavMeshAgent over small maps and checks where it ends up: round obstacles, at projected
 * or partial targets, among other agents, after teleports and under a parent. Most tests build a
 * map first, then place an agent, set a destination and let Host run frames until hasPath turns
 * false. That order matters, because an agent snaps onto the walkable area when enabled. Many
 * arrivals are compared without tolerance, since callers test for arrival by comparing destination
 * with position.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Xunit;

namespace Restfield.Tests.Engine;

public class NavAgentTests : EngineTest
{
    /// <summary>
    /// The clearance given to NavMesh.Build. Expected edges are a wall's face plus this: the
    /// block's half size 2 and 0.5 give 2.5.
    /// </summary>
    const float Radius = 0.5f;
    /// <summary>
    /// Full size, not half; the distance check uses only X and Z.
    /// </summary>
    static readonly Vector3 BlockSize = new(4, 2, 4);

    static void BuildBlockMap(float yaw = 0f) =>
        NavMesh.Build(-10, -10, 10, 10, 0.5f, new[] { (Vector3.Zero, BlockSize, yaw) }, Radius);

    static NavMeshAgent Agent(Vector3 at, float speed = 4f, string name = "agent")
    {
        var go = new GameObject(name);
        // Placed before the agent is added, because the agent snaps to the walkable area from
        // wherever it stands when enabled.
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = speed;
        return a;
    }

    /// <summary>Distance from p to a box at the origin turned by yaw (0 inside).</summary>
    static float DistanceToBlock(Vector3 p, float yaw)
    {
        // Turns the point back into the block's own frame, where its sides lie along the axes. At
        // yaw 0, (3, 0, 4) is 1 outside in X and 2 in Z, so the distance is about 2.24.
        var local = Vector3.Transform(p, Quaternion.Inverse(Quat.Euler(0, yaw, 0)));
        float dx = MathF.Max(0, MathF.Abs(local.X) - BlockSize.X / 2), dz = MathF.Max(0, MathF.Abs(local.Z) - BlockSize.Z / 2);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void WalksAroundObstacle_NeverEntersIt_AndArrivesExactly(float yaw)
    {
        BuildBlockMap(yaw);
        var a = Agent(new Vector3(-6, 0, 0.3f));
        var target = new Vector3(6, 0, -0.2f);
        Assert.True(a.SetDestination(target));
        Assert.False(a.pathPending);
        Assert.True(a.hasPath);
        // The straight line is about 12.01 long, so a plan above 12.5 proves a detour.
        float planned = a.remainingDistance;
        Assert.True(planned > 12.5f); // it goes round, not through
        float closest = float.MaxValue;
        // The cap of 400 frames, about 6.7 s, turns an agent that never arrives into a failed
        // check instead of a hang.
        for (int i = 0; i < 400 && a.hasPath; i++)
        {
            Host.Frames(1);
            closest = MathF.Min(closest, DistanceToBlock(a.transform.position, yaw));
        }
        Assert.False(a.hasPath);
        // Compared exactly: the last step must land on the target, neither short of it nor past
        // it.
        Assert.Equal(target, a.transform.position);
        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.True(closest >= Radius - 1e-3f, $"came within {closest} of the block");
    }

    [Fact]
    public void Stopped_StandsKeepsPathAndCodeRotation_ThenResumes()
    {
        BuildBlockMap();
        var a = Agent(new Vector3(-6, 0, 0));
        var target = new Vector3(6, 0, 0);
        a.SetDestination(target);
        Host.Step(0.5f);
        // Stopping only pauses: the path and the distance left stay, and the velocity reads zero.
        a.isStopped = true;
        var pos = a.transform.position;
        float left = a.remainingDistance;
        var turned = Quat.Euler(0, 77, 0);
        // A rotation set by code while stopped must not be turned back by the agent.
        a.transform.rotation = turned;
        Host.Step(1f);
        Assert.Equal(pos, a.transform.position);
        Assert.True(a.hasPath);
        Assert.Equal(left, a.remainingDistance, 1e-4f);
        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.True(Quat.Angle(turned, a.transform.rotation) < 1e-3f);

        a.isStopped = false;
        Assert.True(Host.RunUntil(() => !a.hasPath, 10f));
        Assert.Equal(target, a.transform.position);
    }

    [Fact]
    public void Destination_ReadsOwnPositionUntilSet_ThenTheProjectedPoint()
    {
        BuildBlockMap();
        var a = Agent(new Vector3(-6, 0, 3));
        Assert.Equal(a.transform.position, a.destination);

        // A post inside the block: the stored destination is its walkable projection, and the agent
        // ends exactly there, so "destination within 0.01 of me" holds on arrival.
        a.SetDestination(new Vector3(0, 0, 1.8f));
        // The nearest way out is through the +Z side: half depth 2 plus clearance 0.5 gives 2.5.
        var stored = a.destination;
        Assert.True(NavMesh.IsWalkable(stored));
        Assert.Equal(2.5f, stored.Z, 0.01f);
        Assert.True(Host.RunUntil(() => Vector3.Distance(a.destination, a.transform.position) <= 0.01f, 10f));
        Assert.Equal(stored, a.transform.position);

        // Without a path, destination falls back to the agent's own position.
        a.ResetPath();
        Host.Frames(3);
        Assert.Equal(a.transform.position, a.destination);
    }

    /// <summary>
    /// In the first case the +X edge at 2.5 is 2.0 away, nearer than the others at 2.3, 2.7 and
    /// 3.0. The starting height of 1.5 is dropped to the map's 0 in each case.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 2.5f, 0.2f)]   // inside the block: out to its nearest edge
    [InlineData(-14f, 3f, -10f, 3f)]     // outside the walk bounds: onto the border
    [InlineData(4f, -3f, 4f, -3f)]       // already walkable: untouched
    public void Enabling_SnapsOntoWalkableArea(float x, float z, float ex, float ez)
    {
        BuildBlockMap();
        var a = Agent(Vector3.Zero);
        // Adding the agent already snapped it once, so it is switched off before the move and only
        // the second enabling decides the result.
        a.enabled = false;
        a.transform.position = new Vector3(x, 1.5f, z);
        a.enabled = true;
        var p = a.transform.position;
        Assert.Equal(ex, p.X, 0.01f);
        Assert.Equal(ez, p.Z, 0.01f);
        Assert.Equal(0f, p.Y);
        Assert.True(NavMesh.IsWalkable(p));
        Assert.Equal(p, a.destination);
    }

    [Fact]
    public void DisabledAgent_DoesNotMove_AndIgnoresDestinations()
    {
        BuildBlockMap();
        Log.EchoToConsole = false;
        var a = Agent(new Vector3(-6, 0, 4));
        a.SetDestination(new Vector3(6, 0, 4));
        Host.Step(0.2f);
        a.enabled = false;
        var pos = a.transform.position;
        // A disabled agent refuses the call and returns false; switching off has also dropped the
        // path it had.
        Assert.False(a.SetDestination(new Vector3(-6, 0, -6)));
        Host.Step(1f);
        Assert.Equal(pos, a.transform.position);
        Assert.False(a.hasPath);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void NonFiniteDestination_IsIgnored(float x, float z)
    {
        BuildBlockMap();
        var a = Agent(new Vector3(-6, 0, 6));
        var target = new Vector3(6, 0, 6);
        a.SetDestination(target);
        // Refused without touching the earlier order: the old destination stays and the agent
        // still reaches it.
        Assert.False(a.SetDestination(new Vector3(x, 0, z)));
        Assert.Equal(target, a.destination);
        Assert.True(Host.RunUntil(() => !a.hasPath, 10f));
        Assert.Equal(target, a.transform.position);
    }

    [Fact]
    public void SpeedChange_TakesEffectOnTheNextStep()
    {
        BuildBlockMap();
        var a = Agent(new Vector3(-9, 0, 6), speed: 2f);
        a.SetDestination(new Vector3(9, 0, 6));
        float expected = -9f;
        foreach (var (speed, seconds) in new[] { (2f, 1f), (5f, 1f), (1f, 0.2f) }) // last: a hit slow-down
        {
            a.speed = speed;
            int steps = Time.fixedStepCount;
            Host.Step(seconds);
            // Counts the physics steps that really ran, since a span of seconds need not hold a
            // fixed number of them. Each step moves speed times 0.02, so 50 steps at speed 2 cover
            // 2 units. The legs add up to about 7.2 units, well short of the target.
            expected += speed * Time.fixedDeltaTime * (Time.fixedStepCount - steps);
            Assert.Equal(expected, a.transform.position.X, 1e-3f);
            Assert.Equal(speed, a.velocity.Length(), 1e-3f);
        }
    }

    [Fact]
    public void TwoAgentsSameTarget_EndApart_NearTheTarget()
    {
        BuildBlockMap();
        var target = new Vector3(5, 0, 5);
        var a = Agent(new Vector3(-5, 0, 5), name: "a");
        var b = Agent(new Vector3(-6, 0, 5.5f), name: "b");
        // Orders are repeated at each check, as chasing code would do, and the wait ends when
        // neither agent has a path.
        Host.RunUntil(() =>
        {
            a.SetDestination(target); b.SetDestination(target);
            return !a.hasPath && !b.hasPath;
        }, 10f);
        // Gives the separation time to settle before the places are measured.
        Host.Step(1f);
        var pa = a.transform.position; var pb = b.transform.position;
        Assert.True(Vector3.Distance(pa, pb) > 0.9f, $"agents stacked: {pa} {pb}");
        Assert.True(Vector3.Distance(pa, target) < 1.1f && Vector3.Distance(pb, target) < 1.1f);
        Assert.True(NavMesh.IsWalkable(pa) && NavMesh.IsWalkable(pb));
    }

    [Fact]
    public void ShovedByPasserBy_ReturnsExactlyToItsPost_AndSharedSpotsSettle()
    {
        BuildBlockMap();
        var post = new Vector3(5, 0, 6);
        var carrier = Agent(new Vector3(5, 0, 8), name: "carrier");
        var walker = Agent(new Vector3(0, 0, 6), name: "walker");
        walker.SetDestination(new Vector3(9, 0, 6)); // straight through the post
        // The carrier has 2 units to go and the walker 5, both at speed 4, so the carrier is on
        // its post before the walker comes through.
        Assert.True(Host.RunUntil(() => { carrier.SetDestination(post); return !walker.hasPath; }, 10f));
        // Returning false makes RunUntil use the whole second, repeating the order throughout; the
        // carrier must then be back on its post exactly.
        Host.RunUntil(() => { carrier.SetDestination(post); return false; }, 1f);
        Assert.Equal(post, carrier.transform.position);

        // Two sent to one spot stand apart and stay put instead of jostling.
        var other = Agent(new Vector3(5, 0, 8), name: "other");
        Host.RunUntil(() => { carrier.SetDestination(post); other.SetDestination(post); return false; }, 2f);
        // Places after two seconds of settling; a further second of repeated orders may not shift
        // either by 1e-3.
        var a1 = carrier.transform.position; var b1 = other.transform.position;
        Host.RunUntil(() => { carrier.SetDestination(post); other.SetDestination(post); return false; }, 1f);
        Assert.True(Vector3.Distance(a1, carrier.transform.position) < 1e-3f && Vector3.Distance(b1, other.transform.position) < 1e-3f);
        Assert.True(Vector3.Distance(a1, b1) > 0.9f);
    }

    [Fact]
    public void AgentsSpawnedOnOneSpot_SpreadOut()
    {
        BuildBlockMap();
        // All six start on exactly the same point, so no offset between them hints at a direction
        // to part in.
        var agents = Enumerable.Range(0, 6).Select(i => Agent(new Vector3(6, 0, 6), name: "m" + i)).ToList();
        Host.Step(1f);
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].transform.position, agents[j].transform.position) > 0.5f);
    }

    /// <summary>
    /// The walls are centred at 3 and 1 thick. Outside, 3.5 plus clearance 0.5 gives 4; inside, 2.5
    /// minus 0.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(8f, -7f, 1f, 0f, 4f, 0f)]   // target shut in a pen: stop outside its nearest wall
    [InlineData(0f, 1f, 8f, 0f, 2f, 0f)]    // agent shut in the pen: stop at its inner wall
    public void UnreachableTarget_StopsAtNearestReachableSpot(float ax, float az, float tx, float tz, float ex, float ez)
    {
        // A closed pen 6 x 6 with walls 1 thick around the origin.
        var walls = new[]
        {
            (new Vector3(0, 0, 3), new Vector3(7, 2, 1), 0f), (new Vector3(0, 0, -3), new Vector3(7, 2, 1), 0f),
            (new Vector3(3, 0, 0), new Vector3(1, 2, 7), 0f), (new Vector3(-3, 0, 0), new Vector3(1, 2, 7), 0f),
        };
        NavMesh.Build(-10, -10, 10, 10, 0.5f, walls, Radius);
        var a = Agent(new Vector3(ax, 0, az));
        a.SetDestination(new Vector3(tx, 0, tz));
        // A blocked target still gives a path, marked partial, that ends at the nearest reachable
        // spot.
        Assert.Equal(NavMeshPathStatus.PathPartial, a.pathStatus);
        Assert.True(Host.RunUntil(() => !a.hasPath, 10f));
        var p = a.transform.position;
        Assert.Equal(ex, p.X, 0.01f);
        Assert.Equal(ez, p.Z, 0.01f);
        Assert.Equal(p, a.destination); // so "arrived" checks on the read-back hold
        // Having stopped short, the agent must not creep on towards the target it could not reach.
        Host.Step(0.5f);
        Assert.Equal(p, a.transform.position);
    }

    [Fact]
    public void Teleport_OffMoveOnNextFrame_StaysAtNewSpot()
    {
        BuildBlockMap();
        var pet = Agent(new Vector3(-8, 0, -8));
        pet.SetDestination(new Vector3(8, 0, -8));
        Host.Step(0.3f);
        pet.isStopped = true;
        pet.enabled = false;
        var player = new Vector3(6, 0, 7);
        pet.transform.position = player + new Vector3(0, 0, -1);
        // A frame passes while the agent is off, and it must not pull the object back to the old
        // route.
        Host.Frames(1);
        pet.enabled = true;
        Assert.Equal(new Vector3(6, 0, 6), pet.transform.position);
        Assert.False(pet.hasPath);
        // Lifting the stop must not revive the old journey, because disabling dropped the path.
        pet.isStopped = false;
        Host.Step(0.5f);
        Assert.Equal(new Vector3(6, 0, 6), pet.transform.position);
    }

    [Fact]
    public void PositionSetByCode_MovesTheAgent_WhichWalksOnFromThere()
    {
        BuildBlockMap();
        var a = Agent(new Vector3(-8, 0, 6));
        var target = new Vector3(8, 0, 6);
        a.SetDestination(target);
        Host.Step(0.5f);
        // The jump lands on the other side of the block from the old route. The agent has to take
        // this as its new place and walk to the same target from there.
        a.transform.position = new Vector3(5, 0, -6);
        Host.Frames(2);
        var p = a.transform.position;
        Assert.True(p.X >= 5f && p.Z < -5f, $"jumped back to its old route: {p}");
        Assert.True(Host.RunUntil(() => !a.hasPath, 10f));
        Assert.Equal(target, a.transform.position);
    }

    [Fact]
    public void ChasesMovingTarget_AroundTheBlock()
    {
        BuildBlockMap();
        var a = Agent(new Vector3(-7, 0, 0), speed: 5f);
        // The target circles the block, always on the far side at first.
        float angle = 0f, closest = float.MaxValue;
        // The target moves at 5 x 0.01 x 60 = 3 units a second and the agent at 5, so it can catch
        // up within the 10 s. A circle of radius 5 also clears the block's corners, so the target
        // stays walkable.
        Vector3 target = default;
        for (int i = 0; i < 600; i++)
        {
            angle += 0.01f;
            target = new Vector3(MathF.Cos(angle) * 5f, 0, MathF.Sin(angle) * 5f);
            a.SetDestination(target);
            Host.Frames(1);
            closest = MathF.Min(closest, DistanceToBlock(a.transform.position, 0f));
        }
        Assert.True(Vector3.Distance(a.transform.position, target) < 0.5f);
        Assert.True(closest >= Radius - 1e-3f);
    }

    [Fact]
    public void StoppingDistance_StopsShortAlongThePath()
    {
        BuildBlockMap();
        var a = Agent(new Vector3(-8, 0, 6));
        a.stoppingDistance = 2f;
        a.SetDestination(new Vector3(8, 0, 6));
        Assert.True(Host.RunUntil(() => !a.hasPath, 10f));
        // The target's 8 minus the stopping distance 2; the path counts as finished there.
        Assert.Equal(6f, a.transform.position.X, 0.01f);
    }

    [Fact]
    public void Rotation_FollowsMotionUnlessSwitchedOff()
    {
        BuildBlockMap();
        var a = Agent(new Vector3(-8, 0, 6));
        // Half a second at 720 degrees a second covers far more than the 90 needed to turn from +Z
        // to +X.
        a.angularSpeed = 720f;
        a.SetDestination(new Vector3(8, 0, 6)); // along +X
        Host.Step(0.5f);
        Assert.True(Vector3.Distance(a.transform.forward, Vector3.UnitX) < 1e-3f);

        var b = Agent(new Vector3(-8, 0, -6));
        // With this off the agent moves but leaves the rotation to other code, so it stays at
        // identity.
        b.updateRotation = false;
        b.SetDestination(new Vector3(8, 0, -6));
        Host.Step(0.5f);
        Assert.True(Quat.Angle(Quaternion.Identity, b.transform.rotation) < 1e-3f);
    }

    [Fact]
    public void ParentedAgent_ReachesWorldTargetExactly()
    {
        BuildBlockMap();
        var post = new GameObject("post");
        post.transform.position = new Vector3(-6, 0, -6);
        post.transform.rotation = Quat.Euler(0, 90, 0);
        var a = Agent(Vector3.Zero);
        // Off while it is moved under the parent. The first snap pushed it out of the block, so
        // its local position has to be zeroed before it is enabled on the post.
        a.enabled = false;
        a.transform.SetParent(post.transform, false);
        a.transform.localPosition = Vector3.Zero;
        a.enabled = true;
        Assert.Equal(post.transform.position, a.transform.position);
        var target = new Vector3(6, 0, -6);
        a.SetDestination(target);
        Assert.True(Host.RunUntil(() => !a.hasPath, 10f));
        // A small tolerance here, because the world position passes through the turned parent's
        // local space and picks up rounding.
        Assert.True(Vector3.Distance(target, a.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(a.destination, a.transform.position) <= 0.01f);
    }

    [Fact]
    public void WithoutWalkableArea_WalksStraight()
    {
        // No map is built here, so there is nothing to snap to: the height of 0.5 is kept, and the
        // agent covers the 5 units in a straight line.
        var a = Agent(new Vector3(0, 0.5f, 0));
        var target = new Vector3(3, 0.5f, 4);
        a.SetDestination(target);
        Assert.True(Host.RunUntil(() => !a.hasPath, 5f));
        Assert.Equal(target, a.transform.position);
    }
}
