/*
 * Checks the walk grid built from box obstacles: finding the nearest walkable point, searching
 * paths, picking obstacles out of a scene's colliders, and coping with unusable input. NavMesh is
 * static, so a test builds the area it needs and then queries that shared grid; a later Build
 * replaces the earlier one. Obstacles are grown by the agent radius, which is why expected
 * coordinates lie a radius away from a box face. BuildBlockMap supplies the usual map, and Box
 * makes the colliders for the build that reads a scene.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Restfield.Engine.Physics;
using Xunit;

namespace Restfield.Tests.Engine;

public class NavMeshTests : EngineTest
{
    /// <summary>
    /// Margin kept for the agent's body. A 4 × 4 block around the origin therefore blocks out to 2
    /// + 0.5 = 2.5 along the axes.
    /// </summary>
    const float Radius = 0.5f;

    /// <summary>20 × 20 area around the origin with a 4 × 4 block in the middle.</summary>
    static void BuildBlockMap(float yaw = 0f) =>
        NavMesh.Build(-10, -10, 10, 10, 0.5f, new[] { (Vector3.Zero, new Vector3(4, 2, 4), yaw) }, Radius);

    /// <summary>
    /// The point (0, 0.3) is 2.2 from the nearest way out at z = 2.5. That is within a limit of 100
    /// but beyond a limit of 1, so the same point serves as a found and a not found case.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, true, 3f, 5f)]       // open ground: kept as is
    [InlineData(0f, 0.3f, true, 0f, 2.5f)]   // inside the block: pushed out to the nearest edge (+ radius)
    [InlineData(14f, 0f, true, 10f, 0f)]     // beyond the bounds: back onto the edge
    [InlineData(0f, 0.3f, false, 0f, 0f)]    // too far for the allowed distance
    public void SamplePosition_FindsNearestWalkablePoint(float x, float z, bool found, float ex, float ez)
    {
        BuildBlockMap();
        float max = found ? 100f : 1f;
        bool ok = NavMesh.SamplePosition(new Vector3(x, 0, z), out var p, max);
        Assert.Equal(found, ok);
        // When nothing is found, ex and ez carry no expectation, so p is left unchecked.
        if (!found) return;
        Assert.Equal(ex, p.X, 0.01f);
        Assert.Equal(ez, p.Z, 0.01f);
        Assert.Equal(0f, p.Y);
        Assert.True(NavMesh.IsWalkable(p));
    }

    /// <summary>
    /// Grown by the radius, the wall covers x from 8.5 and z up to 8.5. From (300, 0) the open end
    /// at (10, 8.75) is about 290.1 away and the spot straight ahead at (8.5, 0) is 291.5, so the
    /// northern end wins. From (300, -250) the order turns: about 378 to (8.5, -10) against 389.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 10f, 8.75f)]       // far east, straight onto the wall: round its northern end
    [InlineData(300f, -250f, 8.5f, -10f)]    // far south-east: the corner beside the wall
    [InlineData(-400f, 30f, -10f, 10f)]      // far north-west: the open corner
    public void SamplePosition_FarOffTheArea_FindsTheNearestSpotOfAWalledEdge(float x, float z, float ex, float ez)
    {
        // The east edge is walled except for its northern end (z above 8).
        NavMesh.Build(-10, -10, 10, 10, 0.5f, new[] { (new Vector3(10, 0, -1), new Vector3(2, 2, 18), 0f) }, Radius);
        Assert.True(NavMesh.SamplePosition(new Vector3(x, 0, z), out var p, 1000f));
        Assert.True(NavMesh.IsWalkable(p));
        // The tolerance leaves room for half a cell (0.25) of grid rounding.
        Assert.Equal(ex, p.X, 0.3f);
        Assert.Equal(ez, p.Z, 0.3f);
    }

    [Fact]
    public void CalculatePath_IsStraightInOpenGround_AndBendsAroundObstacles()
    {
        BuildBlockMap();
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 6), new Vector3(8, 0, 6), corners));
        Assert.Equal(new[] { new Vector3(-8, 0, 6), new Vector3(8, 0, 6) }, corners);

        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0.2f), new Vector3(6, 0, 0.2f), corners, out var status));
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        Assert.InRange(corners.Count, 3, 5); // two corners past the block, not a staircase of cells
        Assert.Equal(new Vector3(6, 0, 0.2f), corners[^1]);
        // The end points alone would not show a leg cutting through the block, so the legs are
        // tested one by one.
        for (int i = 1; i < corners.Count; i++) Assert.True(NavMesh.HasLineOfSight(corners[i - 1], corners[i]));
    }

    [Fact]
    public void CalculatePath_ToWalledInTarget_EndsAtNearestReachableSpot()
    {
        // A closed pen 6 × 6 with walls 1 thick; the target sits inside it.
        var walls = new[]
        {
            (new Vector3(0, 0, 3), new Vector3(7, 2, 1), 0f), (new Vector3(0, 0, -3), new Vector3(7, 2, 1), 0f),
            (new Vector3(3, 0, 0), new Vector3(1, 2, 7), 0f), (new Vector3(-3, 0, 0), new Vector3(1, 2, 7), 0f),
        };
        // The walls are 7 long so that they overlap at the corners and leave no gap. The target is
        // free ground itself, as the right wall's grown inner face is at 2.5 - 0.5 = 2: it is cut
        // off, not covered.
        NavMesh.Build(-10, -10, 10, 10, 0.5f, walls, Radius);
        var corners = new List<Vector3>();
        // A route that stops short still returns true; the status tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(8, 0, 0), new Vector3(1, 0, 0), corners, out var status));
        Assert.Equal(NavMeshPathStatus.PathPartial, status);
        var end = corners[^1];
        Assert.Equal(4f, end.X, 0.01f); // right wall's outer face (3.5) + radius
        Assert.Equal(0f, end.Z, 0.01f);
    }

    [Fact]
    public void RotatedObstacle_BlocksItsFootprintOnly()
    {
        // A thin wall turned 45°: its ends lie on the diagonal, the other diagonal stays free.
        NavMesh.Build(-10, -10, 10, 10, 0.25f, new[] { (Vector3.Zero, new Vector3(0.2f, 2, 8), 45f) }, 0.3f);
        // Half the wall's length is 4, so at 45° its ends reach about 2.83 on both axes and (2, 2)
        // lies on it.
        Assert.False(NavMesh.IsWalkable(new Vector3(2, 0, 2)));
        Assert.False(NavMesh.IsWalkable(new Vector3(-2, 0, -2)));
        Assert.True(NavMesh.IsWalkable(new Vector3(2, 0, -2)));
        Assert.True(NavMesh.IsWalkable(new Vector3(-2, 0, 2)));
        // This line crosses the wall at (1, 1).
        Assert.False(NavMesh.HasLineOfSight(new Vector3(3, 0, -1), new Vector3(-1, 0, 3)));
    }

    [Fact]
    public void BuildFromStaticColliders_UsesOnlySolidStandingBoxes()
    {
        // The wall stands from y 0 to 2. The floor's top is at 0 and the sign's underside at 4.5,
        // so neither is in an agent's way.
        Box("wall", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("trigger", new Vector3(5, 1, 0), new Vector3(2, 2, 2)).isTrigger = true;
        Box("crate", new Vector3(-5, 1, 0), new Vector3(2, 2, 2)).gameObject.AddComponent<Rigidbody>();
        Box("sign", new Vector3(0, 5, 5), new Vector3(2, 1, 2)); // overhead
        var turned = Box("turned", new Vector3(0, 1, -6), new Vector3(6, 2, 0.5f));
        turned.transform.rotation = Quat.Euler(0, 90, 0); // now runs along Z

        int used = NavMesh.BuildFromStaticColliders(-10, -10, 10, 10, 0.5f, 0.25f);
        Assert.Equal(2, used);
        Assert.False(NavMesh.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(NavMesh.IsWalkable(new Vector3(5, 0, 0)));
        Assert.True(NavMesh.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.True(NavMesh.IsWalkable(new Vector3(0, 0, 5)));
        // Turned, the box spans z -9 to -3 and is thin in x. Unturned it would miss this point and
        // cover (2.5, -6), so the two checks together show that rotation counts.
        Assert.False(NavMesh.IsWalkable(new Vector3(0, 0, -8.5f)));
        Assert.True(NavMesh.IsWalkable(new Vector3(2.5f, 0, -6)));
    }

    static BoxCollider Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    [Fact]
    public void SceneTeardown_DropsTheWalkableArea()
    {
        // The second scene builds nothing, so a grid found after loading it could only be left
        // over from the first.
        SceneManager.Register("nav-a", _ => BuildBlockMap());
        SceneManager.Register("nav-b", _ => { });
        SceneManager.LoadScene("nav-a");
        Assert.True(NavMesh.IsBuilt);
        SceneManager.LoadScene("nav-b");
        Assert.False(NavMesh.IsBuilt);
        Assert.True(NavMesh.IsWalkable(Vector3.Zero)); // open space without an area
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false: a plain test for cell &lt;= 0
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void BadCellSize_FallsBackToDefault(float cell)
    {
        NavMesh.Build(-5, -5, 5, 5, cell, null, Radius);
        Assert.Equal(0.5f, NavMesh.CellSize);
        Assert.True(NavMesh.IsWalkable(new Vector3(1, 0, 1)));
    }

    [Fact]
    public void BadBuildInput_IsSkippedWithSafeResult()
    {
        // Bad boxes are dropped singly, so one of them does not cost the rest of the list.
        var broken = new[]
        {
            (new Vector3(float.NaN, 0, 0), Vector3.One, 0f),
            (new Vector3(2, 0, 2), new Vector3(1, 1, float.PositiveInfinity), 0f),
            (new Vector3(-3, 0, -3), new Vector3(1, 2, 1), 0f),
        };
        NavMesh.Build(-5, -5, 5, 5, 0.5f, broken, 0.25f);
        Assert.True(NavMesh.IsWalkable(Vector3.Zero));
        Assert.True(NavMesh.IsWalkable(new Vector3(2, 0, 2)));
        Assert.False(NavMesh.IsWalkable(new Vector3(-3, 0, -3))); // the sound box still counts

        // Non-finite bounds leave no area at all; the grid built just above is not kept either.
        NavMesh.Build(float.NaN, -5, 5, 5, 0.5f, null, 0.25f);
        Assert.False(NavMesh.IsBuilt);
    }
}
