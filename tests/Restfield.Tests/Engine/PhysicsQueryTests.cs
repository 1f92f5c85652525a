/*
 * Checks the Physics queries (rays, sphere overlaps, bounds and the list of static solids) on
 * small scenes of hand-placed colliders. Expected distances follow from the shapes: a figure from
 * Character has its feet at its position and a radius of 0.4, while a Box is centred on its
 * position and given full side lengths. Two rules recur: triggers are left out unless hitTriggers
 * is passed, and a query sees a collider where its transform is now, even if no step has run
 * since. The constructor applies the game's layer table before each test.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Xunit;
using static Restfield.Tests.Engine.Phys;

namespace Restfield.Tests.Engine;

public class PhysicsQueryTests : EngineTest
{
    // Walkers, monsters and bullets here stand on the game's layers, so the game's table applies.
    public PhysicsQueryTests() => GameLayers.Apply();

    /// <summary>A corridor along +Z: a character at z 3, a trigger at z 5, a monster at z 7, a wall at z 9.</summary>
    void Corridor()
    {
        Character("Mourner", new Vector3(0, 0, 3));
        Box("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 0.5f), trigger: true);
        Character("Monster", new Vector3(0, 0, 7), GameLayers.Monster);
        Box("Wall", new Vector3(0, 1, 9), new Vector3(4, 2, 0.2f));
    }

    [Theory]
    [InlineData(Physics.AllLayers, 100f, false, "Mourner", 2.6f)]
    [InlineData(Physics.AllLayers, 100f, true, "Mourner", 2.6f)]
    [InlineData(~(1 << GameLayers.Character), 100f, false, "Monster", 6.6f)]
    [InlineData(~(1 << GameLayers.Character), 100f, true, "Zone", 4.75f)]
    [InlineData(1 << Layers.Default, 100f, false, "Wall", 8.9f)]
    [InlineData(Physics.AllLayers, 2.5f, false, null, 0f)]
    [InlineData(1 << Layers.Default, 8.8f, false, null, 0f)]
    [InlineData(1 << 3, 100f, false, null, 0f)]
    public void Raycast_ClosestHit_ByMaskLengthAndTriggers(int mask, float length, bool triggers, string expected, float distance)
    {
        // Near faces along the ray are Mourner 3 - 0.4 = 2.6, Zone 5 - 0.25 = 4.75, Monster 7 -
        // 0.4 = 6.6 and Wall 9 - 0.1 = 8.9. The lengths 2.5 and 8.8 therefore end just short of
        // the Mourner and of the Wall.
        Corridor();
        bool hit = Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h, length, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 1, distance), h.point) < 1e-3f, $"point {h.point}");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, h.normal) < 1e-3f, $"normal {h.normal}");
        Assert.Same(h.collider.transform, h.transform);
    }

    [Fact]
    public void Raycast_FromInsideACollider_SkipsIt()
    {
        // a queue ray starting inside its own figure finds the one in front, not itself
        Character("Self", Vector3.Zero);
        Character("Front", new Vector3(0, 0, 1.2f));
        // Front's near side is at z 0.8, which is 0.7 from the start: within length 2, beyond
        // length 0.5. The shorter ray still leaves Self at z 0.4, and that way out must not count
        // as a hit.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0.1f), Vector3.UnitZ, out var h, 2f));
        Assert.Equal("Front", h.collider.name);
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0.1f), Vector3.UnitZ, out _, 0.5f));
        // inside a box too
        Box("Crate", new Vector3(10, 1, 0), new Vector3(2, 2, 2));
        // The face on the way out is 1 away, well within length 5, and is not reported either.
        Assert.False(Physics.Raycast(new Vector3(10, 1, 0), Vector3.UnitX, out _, 5f));
    }

    [Fact]
    public void Raycast_BoxFace_AndTurnedBoxCorner()
    {
        var box = Box("Box", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5, 0.3f), -Vector3.UnitY, out var h, 10f));
        Assert.Equal(4f, h.distance, 4);
        Assert.Equal(1f, h.normal.Y, 4);
        // turned 45°, a corner points along -X: sqrt(2) from the centre
        box.transform.rotation = Quat.Euler(0, 45, 0);
        Assert.True(Physics.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out h, 10f));
        Assert.Equal(5f - MathF.Sqrt(2f), h.distance, 3);
    }

    [Fact]
    public void Raycast_SphereAndCapsuleSurfaces()
    {
        Sphere("Ball", new Vector3(0, 1, 5), 0.5f);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h, 10f));
        Assert.Equal(4.5f, h.distance, 4);
        // capsule hit on its bottom cap from below
        Character("Figure", new Vector3(10, 2, 0));
        // The figure's feet are at y 2, so the lowest point of the cap is 2 above the start and
        // its normal points down.
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitY, out h, 10f));
        Assert.Equal(2f, h.distance, 4);
        Assert.Equal(-1f, h.normal.Y, 4);
    }

    [Fact]
    public void Raycast_LongRayAcrossManyCells_FindsNearestOfAManyOnTheLine()
    {
        // B0 is laid farthest at z 200 and B39 nearest at z 5, so creation order runs against the
        // first ray and keeping the first collider found would give the wrong answer.
        for (int i = 0; i < 40; i++) Box("B" + i, new Vector3(0, 1, 200 - i * 5), new Vector3(1, 1, 1));
        Assert.True(Physics.Raycast(new Vector3(0, 1, -50), Vector3.UnitZ, out var h));
        Assert.Equal("B39", h.collider.name);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 500), -Vector3.UnitZ, out h));
        Assert.Equal("B0", h.collider.name);
        var all = new List<RaycastHit>();
        Assert.Equal(40, Physics.RaycastAll(new Vector3(0, 1, -50), Vector3.UnitZ, all));
        // The list is sorted by distance, nearest first, whatever the creation order.
        Assert.Equal("B39", all[0].collider.name);
        Assert.Equal("B0", all[^1].collider.name);
    }

    [Fact]
    public void Queries_SeeAColliderPlacedAfterItWasSwitchedOn_BeforeAnyStep()
    {
        // pool pattern: switched on where it was recycled, then placed
        var c = Character("Reused", new Vector3(50, 0, 50));
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
        c.transform.position = new Vector3(0, 0, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h, 5f));
        Assert.Same(c, h.collider);
        // and after moving a little within the frame
        Steps(1);
        c.transform.position = new Vector3(0.2f, 0, 2.8f);
        Assert.True(Physics.Raycast(new Vector3(0.2f, 1, 0), Vector3.UnitZ, out h, 5f));
        Assert.Equal(2.4f, h.distance, 3);
    }

    [Fact]
    public void OverlapSphere_MaskTriggersAndCreationOrder()
    {
        var far = Character("M_far", new Vector3(4, 0, 0), GameLayers.Monster);
        var near = Character("M_near", new Vector3(1, 0, 0), GameLayers.Monster);
        Character("Mourner", new Vector3(0.5f, 0, 0));
        Box("Zone", Vector3.Zero, new Vector3(1, 1, 1), trigger: true, layer: GameLayers.Monster);
        Character("M_out", new Vector3(9, 0, 0), GameLayers.Monster);
        var results = new List<Collider> { far }; // stale content is cleared
        // M_far reaches in to x 3.6 and counts, M_out begins at 8.6 and does not. The mask drops
        // Mourner, and Zone is a trigger. M_far comes before M_near because results follow
        // creation, not distance.
        int n = Physics.OverlapSphere(new Vector3(0, 1, 0), 4f, 1 << GameLayers.Monster, results);
        Assert.Equal(2, n);
        Assert.Equal(new Collider[] { far, near }, results);

        Assert.Equal(3, Physics.OverlapSphere(new Vector3(0, 1, 0), 4f, 1 << GameLayers.Monster, results, hitTriggers: true));
        var arr = new Collider[1];
        // Two figures match but the array holds one: the return value is the number written, and
        // the first created is kept.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 4f, arr, 1 << GameLayers.Monster));
        Assert.Same(far, arr[0]);
    }

    [Fact]
    public void OverlapSphere_OrientedBoxAndDisabledColliders()
    {
        var box = Box("Box", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 0.2f));
        box.transform.rotation = Quat.Euler(0, 90, 0); // long side along Z now
        var results = new List<Collider>();
        // Unturned, the box would reach x 3 and be touched here; turned, it reaches only 0.1 from
        // the centre in x.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(2.5f, 0.5f, 0), 0.5f, Physics.AllLayers, results));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 0.5f, 2.5f), 0.5f, Physics.AllLayers, results));
        box.enabled = false;
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 0.5f, 2.5f), 0.5f, Physics.AllLayers, results));
    }

    [Fact]
    public void BadQueryInput_ReturnsNothing()
    {
        // Lies in the path of the rays along Z below, so with valid numbers there would be
        // something to hit.
        Box("Box", Vector3.Zero, Vector3.One);
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.Zero, out _));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, -5), Vector3.UnitZ, out _));
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, -1f));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, float.NaN, Physics.AllLayers, new List<Collider>()));
    }

    [Fact]
    public void Bounds_FollowTheTransform()
    {
        var box = Box("Bag", new Vector3(1, 2, 3), new Vector3(2, 1, 4));
        // Position less half the size on each axis, for example x 1 - 1 = 0. Once the scale below
        // doubles the half width to 2, min.X becomes 1 - 2 = -1, with no step in between.
        Assert.Equal(new Vector3(0, 1.5f, 1), box.bounds.min);
        Assert.Equal(new Vector3(2, 2.5f, 5), box.bounds.max);
        box.transform.localScale = new Vector3(2, 1, 1);
        Assert.Equal(-1f, box.bounds.min.X, 5);
    }

    [Fact]
    public void StaticSolids_ListsSceneryOnly()
    {
        var wall = Box("Wall", Vector3.Zero, Vector3.One);
        Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        Character("Mourner", Vector3.Zero);
        var bullet = Sphere("Bullet", Vector3.Zero, 0.1f);
        // The Rigidbody makes the ball a moving body, so it does not belong in the list of
        // scenery.
        bullet.gameObject.AddComponent<Rigidbody>();
        var floor = Box("Floor", Vector3.Zero, new Vector3(100, 0.1f, 100));
        var list = new List<Collider>();
        Physics.GetStaticSolids(list);
        Assert.Equal(new Collider[] { wall, floor }, list);

        Steps(1);
        // Read after a step, so the colliders just added are already accounted for. Quiet steps
        // must then keep the number, and a moved solid must change it by the next step.
        int v = Physics.SolidsVersion;
        Steps(2);
        Assert.Equal(v, Physics.SolidsVersion);
        wall.transform.position = new Vector3(3, 0, 0);
        Steps(1);
        Assert.NotEqual(v, Physics.SolidsVersion);
    }

    [Theory]
    [InlineData("self", 1.5f, "Mourner")]       // the caster and its carried coffin never block its ray
    [InlineData("mourner", 3.5f, "Monster")]    // an ignored crowd member lets the ray on to the next one
    [InlineData("self", 2.0f, null)]            // too short to reach the mourner at z 3
    public void RaycastExcept_skips_the_ignored_root_and_everything_under_it(string ignore, float startZ, string expected)
    {
        Corridor();
        var caster = Character("Caster", new Vector3(0, 0, 0));
        var coffin = Box("Coffin", new Vector3(0, 1, 1.2f), new Vector3(0.6f, 0.4f, 0.6f), layer: GameLayers.Character);
        coffin.transform.SetParent(caster.transform, true);
        var root = ignore == "self" ? caster.transform : GameObject.Find("Mourner").transform;
        float length = expected == null ? 0.5f : 100f;
        // The ray starts 1.5 before startZ. For "self" at 1.5 that is z 0, inside the caster and
        // with the coffin's face ahead at 0.9; for "mourner" it is z 2, with the skipped Mourner
        // at 2.6 and the Monster behind. The short ray runs from z 0.5 to 1.0, so it would hit the
        // coffin if children were not ignored, and it ends before the Mourner.
        bool hit = Physics.RaycastExcept(root, new Vector3(0, 1, startZ - 1.5f), Vector3.UnitZ, out var h, length,
            Layers.Mask(GameLayers.Character, GameLayers.Monster));
        Assert.Equal(expected, hit ? h.collider.name : null);
    }
}
