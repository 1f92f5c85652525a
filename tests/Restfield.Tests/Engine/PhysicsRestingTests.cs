/*
 * Compares contacts and queries on resting trigger volumes with a direct scan or a count made by
 * hand. Pile builds the crowd; after some quiet steps its bricks are filed in BroadPhase.Resting,
 * or in BroadPhase.RestingHeard when hearsOnlyUnder is set, and a brick that moves leaves the tree
 * until it rests again. Tests walk figures through such piles, query them, and move, disable or
 * destroy volumes along the way. Others cover AabbTree by itself, the order of Stay events, widely
 * spread worlds, how contacts end, and room reserved in grid cells.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;
using Xunit;
using static Restfield.Tests.Engine.Phys;

namespace Restfield.Tests.Engine;

/// <summary>Crowds of volumes at rest live in a bounding-box tree instead of the grid cells; contacts and queries
/// must come out exactly as if every volume were in the cells.</summary>
public class PhysicsRestingTests : EngineTest
{
    /// <summary>A pile as the game stacks pickups: 5 × 3 bricks a layer, <paramref name="count"/> of them.</summary>
    static List<BoxCollider> Pile(Vector3 at, int count)
    {
        var pile = new List<BoxCollider>();
        for (int n = 0; n < count; n++)
        {
            // The integer divisions pick the place: n 37 is column 37 % 5 = 2, layer 37 / 15 = 2
            // and row (37 / 5) % 3 = 1, so its offset is (-0.86, 0.5, -0.69). The spacing is
            // smaller than the brick on each axis, so neighbours overlap and a walker touches many
            // at once.
            var b = Box($"P{n}", at + new Vector3(-0.43f * (n % 5), 0.2f + 0.15f * (n / 15), -0.69f * ((n / 5) % 3)),
                new Vector3(0.5f, 0.4f, 0.75f), trigger: true, layer: Layers.Trigger);
            pile.Add(b);
        }
        return pile;
    }

    /// <summary>
    /// The exact shape test serves as the reference. A collider that is switched off is not
    /// registered and so touches nothing.
    /// </summary>
    static bool Touch(Collider a, Collider b) => a.IsRegistered && b.IsRegistered && Geometry.Overlap(a._shape, b._shape);

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // bricks that hear only the player: a stranger walks along unheard, the walker is put under the player and out
    public void A_walker_through_a_resting_pile_hears_every_brick_it_touches_once_even_as_some_are_tweened_off_and_switched_off(bool heard)
    {
        var pile = Pile(Vector3.Zero, 90);
        var logs = pile.Select(b => Log(b)).ToList();
        var walker = Character("Walker", new Vector3(4, 0, -0.7f));
        var player = new GameObject("Player").transform;
        var stranger = Character("Stranger", new Vector3(4, 0, -0.7f));
        if (heard) foreach (var b in pile) b.hearsOnlyUnder = player;
        bool underPlayer = false;
        Steps(15);
        // Bricks limited to one root rest in a tree of their own, so each data row has to look at
        // a different one.
        var tree = heard ? BroadPhase.RestingHeard : BroadPhase.Resting;
        Assert.True(tree.Count > 60, "the pile should rest in the tree");

        var inside = new bool[pile.Count];
        int expectedEnters = 0;
        for (int step = 0; step < 160; step++)
        {
            // At 0.05 a step the walker comes within its radius of the pile's edge at x 0.25
            // around step 67, after the bricks sent off at step 40 have finished their flight.
            walker.transform.position = new Vector3(4 - step * 0.05f, 0, -0.7f + MathF.Sin(step * 0.1f) * 0.6f);
            // Sends off ten bricks for 0.4 s, about 20 steps. Bricks 6 and 9 are among them, so
            // steps 50 and 52 switch them off in mid-flight.
            if (step == 40) for (int i = 0; i < 30; i += 3) Tweens.Move(pile[i].transform, pile[i].transform.position + new Vector3(0, 2.5f, 3f), 0.4f);
            if (step == 50) pile[6].enabled = false;     // switched off in the air
            if (step == 52) pile[9].gameObject.SetActive(false);
            if (step == 70) pile[6].enabled = true;
            if (heard && step % 30 == 10)
            {
                // The walker is under the player in steps 10 to 39, 70 to 99 and 130 to 159. At
                // step 100 it is at x -1, still among the bricks, so the change of parent alone
                // has to end its contacts.
                underPlayer = !underPlayer;
                walker.transform.SetParent(underPlayer ? player : null, true);
            }
            if (heard) stranger.transform.position = walker.transform.position + new Vector3(0, 0, 0.3f);
            Steps(1);
            int open = 0;
            for (int i = 0; i < pile.Count; i++)
            {
                if (!pile[i].gameObject.activeInHierarchy) continue; // its own log stops with it
                // In the heard case touching is not enough: the walker must also be under the
                // player at this step.
                bool now = Touch(pile[i], walker) && (!heard || underPlayer);
                open += now ? 1 : 0;
                if (now && !inside[i]) expectedEnters++;
                inside[i] = now;
                int opened = logs[i].Enters - logs[i].Exits;
                // Enters less exits is 1 during a contact and 0 otherwise, so a doubled, missing
                // or late event shows in the very step it happens.
                Assert.True(opened == (now ? 1 : 0), $"step {step}, brick {i}: touching {now}, enters {logs[i].Enters}, exits {logs[i].Exits}");
            }
            // The stranger walks 0.3 beside the walker through the same bricks, so a pair kept for
            // it would raise the count.
            if (heard) Assert.Equal(open, PhysicsWorld.ContactCount); // none with the stranger
        }
        // The step-by-step check sees only the difference; the total also catches an extra exit
        // and enter within one step.
        Assert.Equal(expectedEnters, logs.Sum(l => l.Enters));
        Assert.True(expectedEnters > (heard ? 15 : 40), $"the walk should cross much of the pile ({expectedEnters})");
        Assert.Equal(tree.Validate(), tree.Count);
    }

    [Fact]
    public void A_brick_that_left_the_tree_to_fly_is_back_in_it_once_it_rests_and_still_meets_walkers_there()
    {
        var pile = Pile(Vector3.Zero, 45);
        // Gives the flying brick a second crowd to come to rest in.
        Pile(new Vector3(10, 0, 0), 45);
        var log = Log(pile[20]);
        Steps(15);
        Assert.True(pile[20]._inTree);

        Tweens.Move(pile[20].transform, new Vector3(10.1f, 1.5f, 0), 0.2f);
        // The flight lasts 0.2 s, about 10 steps: after 3 the brick is still in the air, and the
        // 20 that follow cover the landing and a rest.
        Steps(3);
        Assert.False(pile[20]._inTree);
        Steps(20);
        Assert.True(pile[20]._inTree); // landed on the other pile

        Character("Walker", new Vector3(10, 0, 0));
        Steps(2);
        // Two steps bring one Enter and two Stays, since the step that opens a contact sends a
        // Stay too.
        Assert.Equal((1, 2, 0), (log.Enters, log.Stays, log.Exits));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Queries_that_take_volumes_find_resting_ones_as_they_find_the_others(bool heard)
    {
        var pile = Pile(new Vector3(20, 0, 20), 60);
        var loose = Box("Loose", new Vector3(-20, 0.2f, 0), new Vector3(0.5f, 0.4f, 0.75f), trigger: true, layer: Layers.Trigger);
        // Each volume gets a root of its own with nothing under it. That limits what it pairs
        // with, not what queries find.
        if (heard) foreach (var b in pile.Append(loose)) b.hearsOnlyUnder = new GameObject("Player").transform;
        Steps(15);
        Assert.True(pile[0]._inTree);
        Assert.False(loose._inTree); // alone in its cell: the cell is cheaper

        Assert.True(Physics.Raycast(new Vector3(25, 0.25f, 19.9f), -Vector3.UnitX, out var hit, 10f, hitTriggers: true));
        // P15 in the next layer spans y 0.15 to 0.55 and has the same front face at x 20.25, so
        // both are 4.75 away and the earlier brick has to win the tie.
        Assert.Equal("P0", hit.collider.name);
        Assert.False(Physics.Raycast(new Vector3(25, 0.25f, 19.9f), -Vector3.UnitX, out _, 10f));

        var hits = new List<RaycastHit>();
        // At y 0.1 the ray passes under the second layer, which starts at 0.15, and at z 20 it
        // meets the first row alone: five bricks, nearest first.
        Assert.Equal(5, Physics.RaycastAll(new Vector3(25, 0.1f, 20f), -Vector3.UnitX, hits, 10f, hitTriggers: true));
        Assert.Equal(new[] { "P0", "P1", "P2", "P3", "P4" }, hits.Select(h => h.collider.name));

        Assert.True(Physics.SphereCast(new Vector3(20, 30, 20), 0.1f, -Vector3.UnitY, out hit, hitTriggers: true));
        Assert.StartsWith("P", hit.collider.name);

        var near = new List<Collider>();
        var centre = new Vector3(19.8f, 0.3f, 19.7f);
        Physics.OverlapSphere(centre, 0.3f, Physics.AllLayers, near, hitTriggers: true);
        // The scan runs in creation order, and the comparison below checks that order as well as
        // the members.
        var touching = pile.Where(b => Geometry.SphereOverlap(b._shape, centre, 0.3f)).Select(b => b.name).ToList();
        Assert.True(touching.Count >= 4, $"the sphere should reach into the pile ({touching.Count})");
        Assert.Equal(touching, near.Select(c => c.name));
        Physics.OverlapSphere(centre, 0.3f, Physics.AllLayers, near);
        Assert.Empty(near);
    }

    [Fact]
    public void The_tree_answers_like_a_scan_through_random_inserts_removes_and_queries()
    {
        var rng = new Random(7);
        var tree = new AabbTree();
        var owners = Enumerable.Range(0, 400).Select(i => new GameObject($"C{i}").AddComponent<BoxCollider>()).ToArray();
        // Mirrors what the tree should hold: the leaf number from Insert, needed to take the entry
        // out, and the box it was filed with.
        var live = new Dictionary<Collider, (int leaf, Vector3 min, Vector3 max)>();
        var found = new List<Collider>();
        var forgotten = new List<int>();
        int stamp = 1_000_000;
        for (int round = 0; round < 3000; round++)
        {
            var c = owners[rng.Next(owners.Length)];
            // Each round flips one collider: out of the tree if it is in, otherwise in with a new
            // box.
            if (live.Remove(c, out var e))
            {
                // a third leave the lazy way: forgotten at once, taken out a few rounds later
                if (rng.Next(3) == 0) { tree.Forget(e.leaf); forgotten.Add(e.leaf); }
                else tree.Remove(e.leaf);
            }
            else
            {
                // clumps like piles, some spread out
                var at = rng.Next(3) == 0 ? new Vector3(rng.NextSingle() * 80, 0, rng.NextSingle() * 80) : new Vector3(rng.Next(4) * 10, rng.NextSingle() * 4, 0) + new Vector3(rng.NextSingle(), 0, rng.NextSingle()) * 2;
                var min = at; var max = at + new Vector3(0.1f + rng.NextSingle(), 0.1f + rng.NextSingle(), 0.1f + rng.NextSingle());
                live[c] = (tree.Insert(c, min, max), min, max);
            }
            // Each forgotten leaf is removed once; clearing the list keeps it from being removed
            // again, when its number may belong to another entry.
            if (round % 7 == 0) { foreach (var leaf in forgotten) tree.Remove(leaf); forgotten.Clear(); }
            if (round % 10 != 0) continue;
            var qmin = new Vector3(rng.NextSingle() * 80 - 5, rng.NextSingle() * 5 - 1, rng.NextSingle() * 80 - 5);
            var qmax = qmin + new Vector3(rng.NextSingle() * 6, rng.NextSingle() * 3, rng.NextSingle() * 6);
            found.Clear();
            // Each query passes a stamp that no earlier query in this test used.
            tree.Query(qmin, qmax, found, ++stamp);
            // Both sides are sorted by name because the tree promises no order here; a collider
            // returned twice would still fail the comparison.
            var expected = live.Where(kv => Geometry.AabbOverlap(kv.Value.min, kv.Value.max, qmin, qmax)).Select(kv => kv.Key.gameObject.name).OrderBy(n => n);
            Assert.Equal(expected, found.Select(f => f.gameObject.name).OrderBy(n => n));
            // Forgotten leaves still stand in the tree, so Validate counts them along with the
            // live ones.
            Assert.Equal(live.Count + forgotten.Count, tree.Validate());
        }
        // Keeps the tree from growing into a chain: 200 leaves allow a height of about 17. The Max
        // guards the logarithm against an empty tree.
        Assert.True(tree.Height <= 2 * Math.Log2(Math.Max(2, live.Count)) + 2, $"height {tree.Height} for {live.Count} leaves");
    }

    [Fact]
    public void Stays_keep_volume_then_collider_order_while_contacts_come_and_go_over_many_steps()
    {
        var log = new List<string>();
        // Zones are 2 wide and 1.5 apart, so neighbours overlap and one walker can stand in two of
        // them.
        var zones = Enumerable.Range(0, 6).Select(i => Box($"Z{i}", new Vector3(i * 1.5f, 0.5f, 0), new Vector3(2, 1, 2), trigger: true)).ToList();
        var logs = zones.Select(z => Log(z, log)).ToList();
        var walkers = Enumerable.Range(0, 8).Select(i => Character($"W{i}", new Vector3(i, 0, 5))).ToList();
        var rng = new Random(3);
        int checkedSteps = 0;
        for (int step = 0; step < 200; step++)
        {
            foreach (var w in walkers)
                if (rng.Next(3) == 0) w.transform.position = new Vector3(rng.NextSingle() * 9f - 1f, 0, rng.NextSingle() * 4f - 2f);
            log.Clear();
            Steps(1);
            // An entry reads like "Z3.Stay:W5", from which this takes zone 3 and walker 5. Enter
            // and Exit entries are left out of the order check.
            var stays = log.Where(l => l.Contains(".Stay:")).Select(l => (zone: int.Parse(l[1..l.IndexOf('.')]), walker: int.Parse(l[(l.IndexOf(":W") + 2)..]))).ToList();
            Assert.Equal(stays.OrderBy(s => s.zone).ThenBy(s => s.walker), stays);
            // With few Stays almost any order would pass, so the test also demands enough steps
            // with more than three.
            if (stays.Count > 3) checkedSteps++;
        }
        Assert.True(checkedSteps > 100, $"few busy steps ({checkedSteps})");
    }

    [Theory]
    [InlineData(0f)]       // a compact world: cells are looked up in a flat array
    [InlineData(60000f)]   // one far outpost: too spread out for the array, the lookups go to the hash
    public void Contacts_and_rays_are_the_same_however_far_apart_the_world_lies(float outpost)
    {
        if (outpost > 0f) Box("Outpost", new Vector3(outpost, 0.5f, -outpost), Vector3.One);
        var zone = Box("Zone", new Vector3(3, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var wall = Box("Wall", new Vector3(-3, 1, 0), new Vector3(0.5f, 2, 4));
        var walker = Character("Walker", new Vector3(10, 0, 0));
        var log = Log(zone);
        Steps(2);
        walker.transform.position = new Vector3(3, 0, 0);
        Steps(2);
        walker.transform.position = new Vector3(-20, 0, 30); // into cells nobody used before
        Steps(1);
        // Two steps inside give one Enter and two Stays, and the step after the walker has left
        // gives the Exit.
        Assert.Equal((1, 2, 1), (log.Enters, log.Stays, log.Exits));
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitX, out var hit, 10f));
        Assert.Same(wall, hit.collider);
        Assert.True(Physics.Raycast(new Vector3(-20, 1, 27), Vector3.UnitZ, out hit, 10f));
        Assert.Same(walker, hit.collider);
        var late = Box("Late", new Vector3(6, 0.5f, 6), Vector3.One); // a cell laid out after the others, near them
        Assert.True(Physics.Raycast(new Vector3(6, 0.5f, 0), Vector3.UnitZ, out hit, 10f));
        Assert.Same(late, hit.collider);
        if (outpost > 0f) Assert.True(Physics.CheckSphere(new Vector3(outpost, 0.5f, -outpost), 0.2f));
    }

    [Fact]
    public void A_collider_leaving_the_world_ends_its_own_contacts_only_and_each_once()
    {
        var log = new List<string>();
        var zones = Enumerable.Range(0, 5).Select(i => Box($"Z{i}", new Vector3(i * 0.5f, 0.5f, 0), new Vector3(3, 1, 3), trigger: true)).ToList();
        foreach (var z in zones) Log(z, log);
        var walkers = Enumerable.Range(0, 4).Select(i => Character($"W{i}", new Vector3(1 + i * 0.2f, 0, 0))).ToList();
        Steps(2);
        // Each of the 4 walkers stands in all 5 volumes, which overlap around x 1 to 1.6.
        Assert.Equal(20, PhysicsWorld.ContactCount);
        log.Clear();
        // Leaves in two ways, by switching off the component and by switching off the whole
        // object; both must end the contacts alike.
        walkers[1].enabled = false;          // in all five volumes
        walkers[2].gameObject.SetActive(false);
        Steps(1);
        Assert.Equal(10, PhysicsWorld.ContactCount);
        var exits = log.Where(l => l.Contains(".Exit:")).OrderBy(l => l).ToList();
        Assert.Equal(zones.SelectMany(z => new[] { $"{z.name}.Exit:W1", $"{z.name}.Exit:W2" }).OrderBy(l => l), exits);
        // The two walkers that remain still get a Stay in each of the 5 volumes in this step.
        Assert.Equal(10, log.Count(l => l.Contains(".Stay:W0") || l.Contains(".Stay:W3")));
        walkers[1].enabled = true;
        Steps(1);
        Assert.Equal(15, PhysicsWorld.ContactCount);

        // one volume in the middle of a walker's contacts moves off, then the walker leaves: the rest still end
        zones[2].transform.position = new Vector3(40, 0.5f, 0);
        Steps(1);
        Assert.Equal(12, PhysicsWorld.ContactCount);
        log.Clear();
        walkers[0].enabled = false;
        Steps(1);
        // No exit from Z2, whose contact with W0 already ended when it moved off. The 12 contacts
        // drop by 4, leaving W1 and W3 in four volumes each.
        Assert.Equal(new[] { "Z0.Exit:W0", "Z1.Exit:W0", "Z3.Exit:W0", "Z4.Exit:W0" }, log.Where(l => l.Contains(".Exit:")).OrderBy(l => l));
        Assert.Equal(8, PhysicsWorld.ContactCount);
    }

    [Fact]
    public void A_pile_laid_where_room_was_kept_grows_no_cell_list_and_its_emptied_cells_answer_no_query()
    {
        var player = new GameObject("Player").transform;
        var walker = Character("Walker", new Vector3(-0.8f, 0, -0.7f));
        walker.transform.SetParent(player, true);
        // The bricks get no Log in this test; the listener is on the walker's side.
        Log(walker);
        Vector3 min = new(-2.2f, -0.5f, -1.9f), max = new(0.5f, 1.5f, 0.5f);
        // Comes before the first pile is laid. The box encloses all 60 bricks, which span x -1.97
        // to 0.25, y 0 to 0.85 and z -1.755 to 0.375.
        PhysicsWorld.ReserveHeardVolumes(min, max, 60);
        var cells = new List<(BroadPhase.GridCell cell, int room)>();
        for (int x = BroadPhase.Cell(min.X); x <= BroadPhase.Cell(max.X); x++)
            for (int y = BroadPhase.CellY(min.Y); y <= BroadPhase.CellY(max.Y); y++)
                for (int z = BroadPhase.Cell(min.Z); z <= BroadPhase.Cell(max.Z); z++)
                {
                    Assert.True(BroadPhase.TryGetCell(x, y, z, out var cell));
                    // Remembers the room each cell starts with. Every cell of the reserved box
                    // must already exist here, before any brick is there.
                    cells.Add((cell, cell.Heard.Capacity));
                }

        for (int round = 0; round < 2; round++)
        {
            var pile = Pile(Vector3.Zero, 60);
            foreach (var b in pile) b.hearsOnlyUnder = player;
            Steps(2);
            // Capacity changes when a list has to grow, so an equal number means the bricks fitted
            // in the room kept. The second round compares with the same numbers, so emptying the
            // cells must not give the room away.
            Assert.All(cells, c => Assert.Equal(c.room, c.cell.Heard.Capacity));
            Assert.Equal(pile.Count(b => Touch(b, walker)), PhysicsWorld.ContactCount);

            foreach (var b in pile) GameObject.Destroy(b.gameObject);
            Steps(2);
            Assert.Equal(0, PhysicsWorld.ContactCount);
            var found = new List<Collider>();
            Physics.OverlapSphere(new Vector3(-0.8f, 0.5f, -0.7f), 3f, Physics.AllLayers, found, hitTriggers: true);
            // The sphere covers the place where the pile lay and takes triggers too, so a
            // destroyed brick left behind in a cell would show up beside the walker.
            Assert.Equal(new[] { walker }, found);
        }
    }
}
