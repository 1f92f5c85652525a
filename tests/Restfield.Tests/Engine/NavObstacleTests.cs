/*
 * Exercises obstacles that are added to and removed from a finished walk grid, and the agents that
 * must cope with the change. A test builds a grid, calls AddObstacle, and keeps the returned
 * handle where it later removes the obstacle or asks whether it still blocks. Agents get a
 * destination and are then moved by running host frames until hasPath turns false. The grid is
 * static and shared, so handles belong to the area they were made on and a rebuild makes them
 * stale. The last test covers the step before all this, turning an object's colliders into boxes.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Restfield.Engine.Physics;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>Obstacles put on a walk grid after it was built: agents walk around them and still reach what stands next to them.</summary>
public class NavObstacleTests : EngineTest
{
    const float Radius = 0.5f;
    /// <summary>
    /// With the margin, this footprint blocks a square reaching 2.5 from its centre along the axes.
    /// </summary>
    static readonly Vector3 Furnace = new(4, 2, 4);

    /// <summary>
    /// The grid starts without boxes, so whatever is blocked afterwards comes from AddObstacle.
    /// </summary>
    static void BuildOpenField() => NavMesh.Build(-10, -10, 10, 10, 0.5f, Array.Empty<(Vector3, Vector3, float)>(), Radius);

    static NavMeshAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = speed;
        return a;
    }

    /// <summary>
    /// Distance on the ground plane from a point to the box, zero inside it. For a 4 × 4 box at the
    /// origin, (5, 0, 6) gives dx = 3 and dz = 4, so 5. Yaw is not considered, so it fits unturned
    /// boxes only.
    /// </summary>
    static float DistanceToBox(Vector3 p, Vector3 center, Vector3 size)
    {
        float dx = MathF.Max(0, MathF.Abs(p.X - center.X) - size.X / 2), dz = MathF.Max(0, MathF.Abs(p.Z - center.Z) - size.Z / 2);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Routes already searched are kept for the next agent on the same cells; an obstacle added or removed
    /// must send every later path along what a grid built that way from the start would give.</summary>
    [Fact]
    public void RoutesSearchedAgain_AfterObstaclesComeAndGo_MatchAFreshGrid()
    {
        var block = (Vector3.Zero, new Vector3(4, 2, 4), 0f);
        // Grown by the radius, the wall covers z 2 to 4 and overlaps the block's edge at 2.5,
        // which closes the passage on that side.
        var wall = (new Vector3(0, 0, 3), new Vector3(12, 2, 1), 0f);
        // Both ends lie slightly on the positive Z side, which makes that way round the block the
        // shorter one and avoids a tie between two equal routes.
        var from = new Vector3(-6, 0, 0.2f);
        var to = new Vector3(6, 0, 0.3f);
        // Builds the shared grid from scratch as a side effect, so the expected routes must be
        // gathered before the grid under test is built.
        List<Vector3> Fresh(params (Vector3, Vector3, float)[] boxes)
        {
            NavMesh.Build(-10, -10, 10, 10, 0.5f, boxes, Radius);
            var c = new List<Vector3>();
            Assert.True(NavMesh.CalculatePath(from, to, c));
            return c;
        }
        var aroundBlock = Fresh(block);
        var aroundBoth = Fresh(block, wall);
        Assert.NotEqual(aroundBlock, aroundBoth); // the wall closes the shorter way round

        // Needed because the last Fresh call left a grid that already contains the wall.
        NavMesh.Build(-10, -10, 10, 10, 0.5f, new[] { block }, Radius);
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(from, to, corners));
        // Equality after repeated calls with one list also shows that CalculatePath replaces its
        // contents instead of appending.
        Assert.Equal(aroundBlock, corners);
        Assert.True(NavMesh.CalculatePath(from, to, corners)); // from the kept route
        Assert.Equal(aroundBlock, corners);
        var added = NavMesh.AddObstacle(wall.Item1, wall.Item2, wall.Item3);
        Assert.True(NavMesh.CalculatePath(from, to, corners));
        Assert.Equal(aroundBoth, corners);
        Assert.True(NavMesh.RemoveObstacle(added));
        Assert.True(NavMesh.CalculatePath(from, to, corners));
        // Taking the wall away must bring the short way back; a kept route from the time of the
        // wall would show up here.
        Assert.Equal(aroundBlock, corners);
    }

    [Fact]
    public void AgentAlreadyWalking_RoutesAroundAnObstacleAddedInItsWay_AndArrives()
    {
        BuildOpenField();
        var a = Agent(new Vector3(-7, 0, 0.2f));
        var target = new Vector3(7, 0, -0.3f);
        a.SetDestination(target);
        // At speed 4 the agent covers about 1.2 units at most, so it is still well short of the
        // furnace's grown edge at x = -2.5.
        Host.Step(0.3f); // under way on the straight line
        int version = NavMesh.Version;
        var handle = NavMesh.AddObstacle(Vector3.Zero, Furnace, 0f);
        Assert.True(handle.IsValid);
        // The version changes with the grid, which lets a holder of an older path notice that it
        // may be out of date.
        Assert.NotEqual(version, NavMesh.Version);
        Assert.False(NavMesh.IsWalkable(Vector3.Zero));

        float closest = float.MaxValue;
        // The first pass runs even if hasPath is false right after the change. The limit of 500
        // frames ends the loop if the agent never arrives, and the position check below then
        // fails.
        for (int i = 0; i < 500 && (a.hasPath || i == 0); i++)
        {
            Host.Frames(1);
            closest = MathF.Min(closest, DistanceToBox(a.transform.position, Vector3.Zero, Furnace));
        }
        Assert.Equal(target, a.transform.position);
        Assert.True(closest >= Radius - 1e-3f, $"came within {closest} of the furnace");
    }

    [Theory]
    [InlineData(0f, 0f)]      // the middle of the furnace
    [InlineData(2.2f, 0f)]    // just past its wall, inside the agent's margin
    [InlineData(0f, -1.9f)]   // just inside its wall
    public void TargetInsideOrAgainstTheCarvedArea_IsReachedAtItsNearestFreeSpot(float tx, float tz)
    {
        BuildOpenField();
        NavMesh.AddObstacle(Vector3.Zero, Furnace, 0f);
        var a = Agent(new Vector3(-7, 0, 6));
        var target = new Vector3(tx, 0, tz);
        a.SetDestination(target);
        // The nearest free spot counts as full arrival, not as a partial path.
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        Assert.True(Host.RunUntil(() => !a.hasPath, 15f));
        var at = a.transform.position;
        // The destination has been moved to that free spot, so the agent is compared with it and
        // not with the target.
        Assert.Equal(a.destination, at);
        // Beside the wall: no farther than the margin (plus a cell of rounding) from the furnace.
        Assert.True(DistanceToBox(at, Vector3.Zero, Furnace) <= Radius + 0.5f + 1e-3f, $"stopped at {at}");
        Assert.True(NavMesh.IsWalkable(at));
    }

    [Fact]
    public void AgentStandingWhereAFacilityIsBuilt_IsPutBesideIt_AndWalksOn()
    {
        BuildOpenField();
        var a = Agent(new Vector3(0.3f, 0, 0.2f));
        NavMesh.AddObstacle(Vector3.Zero, Furnace, 0f);
        var target = new Vector3(-7, 0, 0);
        a.SetDestination(target);
        // No frame has run yet: the agent must already stand on free ground when SetDestination
        // returns.
        Assert.True(NavMesh.IsWalkable(a.transform.position));
        Assert.True(Host.RunUntil(() => !a.hasPath, 15f));
        Assert.Equal(target, a.transform.position);
    }

    [Fact]
    public void Removing_FreesOnlyCellsNoOtherObstacleCovers_AndStaleHandlesDoNothing()
    {
        BuildOpenField();
        // Grown, the left furnace covers x -3.5 to 1.5 and the right one -1.5 to 3.5. They share
        // the strip from -1.5 to 1.5, which has to stay blocked until both are gone.
        var left = NavMesh.AddObstacle(new Vector3(-1, 0, 0), Furnace, 0f);
        var right = NavMesh.AddObstacle(new Vector3(1, 0, 0), Furnace, 0f);
        Assert.True(NavMesh.RemoveObstacle(left));
        Assert.False(NavMesh.Blocks(left));
        Assert.False(NavMesh.RemoveObstacle(left)); // once only
        Assert.True(NavMesh.IsWalkable(new Vector3(-3.5f, 0, 0)));
        Assert.False(NavMesh.IsWalkable(new Vector3(0f, 0, 0))); // still under the right one
        Assert.True(NavMesh.Blocks(right));

        var path = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(-7, 0, 0), new Vector3(-4, 0, 0), path));
        Assert.Equal(2, path.Count); // the freed cells are open ground again

        // A rebuild is a new area: the old handle frees nothing on it.
        NavMesh.Build(-10, -10, 10, 10, 0.5f, new[] { (new Vector3(1, 0, 0), Furnace, 0f) }, Radius);
        // The new area has a box in the very place of the old obstacle, so a handle matched by
        // position would wrongly free it.
        Assert.False(NavMesh.Blocks(right));
        Assert.False(NavMesh.RemoveObstacle(right));
        Assert.False(NavMesh.IsWalkable(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void NothingIsAdded_WithoutAnAreaOrWithNonFiniteBoxes()
    {
        NavMesh.Clear();
        Assert.False(NavMesh.AddObstacle(Vector3.Zero, Furnace, 0f).IsValid);
        BuildOpenField();
        int version = NavMesh.Version;
        Assert.False(NavMesh.AddObstacle(new Vector3(float.NaN, 0, 0), Furnace, 0f).IsValid);
        Assert.False(NavMesh.AddObstacle(Vector3.Zero, Furnace, float.PositiveInfinity).IsValid);
        // A refused obstacle must leave the version alone, as nothing on the grid has changed.
        Assert.Equal(version, NavMesh.Version);
        Assert.False(NavMesh.RemoveObstacle(default));
        Assert.True(NavMesh.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void SolidFootprints_TakeTurnedSolidBoxes_AndSkipTriggersAndOverheadParts()
    {
        var root = new GameObject("facility");
        root.transform.position = new Vector3(3, 0, 2);
        root.transform.rotation = Quat.Euler(0, 90, 0);
        var wall = root.AddComponent<BoxCollider>();
        wall.center = new Vector3(0, 1, 0);
        wall.size = new Vector3(4, 2, 1);
        var pad = new GameObject("pad");
        pad.transform.SetParent(root.transform, false);
        var padBox = pad.AddComponent<BoxCollider>();
        padBox.size = new Vector3(2, 2, 2);
        padBox.isTrigger = true;
        var sign = new GameObject("sign");
        sign.transform.SetParent(root.transform, false);
        var signBox = sign.AddComponent<BoxCollider>();
        // The sign spans y 2.75 to 3.25, above head height, while the wall starts at the ground.
        signBox.center = new Vector3(0, 3, 0);
        signBox.size = new Vector3(1, 0.5f, 1);

        var boxes = new List<(Vector3 center, Vector3 size, float yaw)>();
        NavMesh.SolidFootprints(root, boxes);
        var only = Assert.Single(boxes);
        // The wall's centre is offset only in height, so turning the root leaves it at the root's
        // X and Z.
        Assert.Equal(3f, only.center.X, 1e-4f);
        Assert.Equal(2f, only.center.Z, 1e-4f);
        // The size stays in the box's own axes and the turn is reported apart as yaw, the same
        // form AddObstacle takes.
        Assert.Equal(new Vector3(4, 2, 1), only.size);
        Assert.Equal(90f, only.yaw, 1e-3f);
    }
}
