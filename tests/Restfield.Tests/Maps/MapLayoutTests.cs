/*
 * Checks the shipped map files against the rules of play: entry counts, reachable places of work,
 * and clear routes for hearses, unloaders, mourners, urn buyers and the doctor. Most tests take a
 * MapFixture, which supplies the belt and pit boxes, and walk a path leg by leg, asking FirstHit
 * for anything within a given distance of the leg. That distance stands for the walker's half
 * width plus any spare room, so it differs from test to test. Plots and other footprints are
 * compared with Overlap. A failure here usually means that a map file needs editing.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests.Maps;

/// <summary>Both map files: the counts the game relies on and the level rules its walkers, hearses and flights need.</summary>
public class MapLayoutTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    /// <summary>
    /// Names every point, with an index for array entries, so that a failing assertion tells which
    /// entry of the map file to move.
    /// </summary>
    static IEnumerable<(string name, MapPose pose)> AllDesignerPoints(MapLayout m)
    {
        foreach (var kv in m.Points) yield return (kv.Key, kv.Value);
        foreach (var kv in m.PointArrays)
            for (int i = 0; i < kv.Value.Length; i++) yield return ($"{kv.Key}[{i}]", kv.Value[i]);
    }

    [Theory, MemberData(nameof(Maps))]
    public void LoadsWithTheCountsTheGameNeeds(int map)
    {
        var m = MapLayout.Load(map);
        Assert.Equal(map == 0 ? "GameScene" : "NewGameScene", m.SceneName);
        Assert.Equal(14, m.Array("m_TombstonePos").Length);
        Assert.Equal(14, m.Array("m_Night_TombstonePos").Length);
        Assert.Equal(4, m.Array("m_ConveyorBeltPoint").Length);
        Assert.Equal(4, m.Array("m_ConveyorBeltUIPoint").Length);
        // The exact counts are tied to fixed sets such as four belts and fourteen plots, while
        // incinerators and queue lines may have more than the minimum.
        Assert.True(m.Array("m_IncineratorPoint").Length >= 2);
        Assert.True(m.Array("m_LinePos").Length >= 4);
        Assert.Equal(4, m.Array("m_CineraryCasketAIPoint").Length);
        Assert.Equal(4, m.Array("m_CineraryCasketAIPoint1").Length);
        Assert.Equal(4, m.CarryPanthList_1.Length);
        Assert.Equal(4, m.CarryPanthList_2.Length);
        Assert.Equal(14, m.WorshipPanthList.Length);
        Assert.NotEmpty(m.Obstacles);
    }

    [Fact]
    public void TheTwoMapsDiffer()
    {
        var a = MapLayout.Load(0); var b = MapLayout.Load(1);
        // Loading can silently put one map's data in place of the other's, as the fallback does;
        // equal birth points or grass colours would reveal that here.
        Assert.NotEqual(a.Point("m_BirthPoint").Position, b.Point("m_BirthPoint").Position);
        Assert.NotEqual(a.Scenery.Resolve("grass"), b.Scenery.Resolve("grass"));
    }

    [Theory, MemberData(nameof(Maps))]
    public void EveryDesignerPointIsWalkable(int map)
    {
        var f = MapFixture.For(map);
        foreach (var (name, pose) in AllDesignerPoints(f.Layout))
        {
            Assert.True(f.Layout.WalkBounds.Contains(pose.Position), $"{name} {pose} lies outside the walk bounds");
            // The 0.3 margin also refuses points that lie just outside an obstacle, where a
            // walker's body would stick into it.
            var hit = f.ObstacleAt(pose.Position, 0.3f);
            Assert.True(hit == null, $"{name} {pose} is inside {hit}");
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void PlayerCanReachEveryPlaceOfWork(int map)
    {
        var f = MapFixture.For(map);
        var m = f.Layout;
        var targets = new List<(string, Vector3)>();
        var pits = m.Array("m_TombstonePos");
        // The walk grid treats a pit as solid, so the target is the intake where the player stands
        // and not the middle of the plot. Belt stations can be targeted directly because the grid
        // leaves them open.
        for (int i = 0; i < pits.Length; i++) targets.Add(($"intake of pit {i}", MapSizes.PitIntake(pits[i])));
        var belts = m.Array("m_ConveyorBeltPoint");
        for (int i = 0; i < belts.Length; i++) targets.Add(($"station of belt {i}", MapSizes.BeltStationCenter(belts[i])));
        foreach (var n in new[] { "staffOfficePoint", "bossOfficePoint", "PiggyBankUIPos", "IncineratorMoneyPos", "m_BalanceCarPos", "m_CoffinBuffPos",
                     "m_WitchHatPos", "m_Doktor_ADPos", "m_NightModePos", "m_Night_BirthPoint", "NewbieMoneypos" })
            targets.Add((n, m.Point(n).Position));
        // This spot and the weapon station approach are offsets from a designer point, 4 towards
        // +z and 5 towards -z. They are not in the map file, so moving the designer point moves
        // them too.
        targets.Add(("night return spot", m.Point("m_NightModePos").Position + new Vector3(0, 0, 4)));
        targets.Add(("weapon station approach", m.Point("m_WeaponUpgradePos").Position + new Vector3(0, 0, -5)));
        targets.Add(("weapon station", m.Point("m_WeaponUpgradePos").Position));
        var furnaces = m.Array("m_IncineratorPoint");
        for (int i = 0; i < 2; i++)
        {
            // The template gives intake and urn pile relative to the incinerator; Local places
            // them in the world by its pose, so turning an incinerator in the map file moves both.
            targets.Add(($"intake of incinerator {i}", furnaces[i].Local(FacilityTemplates.IncineratorIntake)));
            targets.Add(($"urn pile of incinerator {i}", furnaces[i].Local(FacilityTemplates.IncineratorUrnPile)));
        }
        var nights = m.Array("m_Night_TombstonePos");
        for (int i = 0; i < nights.Length; i++) targets.Add(($"night pit {i}", nights[i].Position));
        // Reachable accepts a walkable cell up to two cells away, so a target on the edge of a
        // facility still passes.
        foreach (var (name, p) in targets) Assert.True(f.Reachable(p), $"{name} at {p} cannot be reached from the player start");
    }

    [Theory, MemberData(nameof(Maps))]
    public void StaffHomesAndTutorialMoneyStandInTheOpen(int map)
    {
        var f = MapFixture.For(map);
        var birth = f.Layout.Point("m_BirthPoint").Position;
        // Staff stand one unit apart from the player start along +x.
        for (int i = 0; i < 6; i++)
        {
            // Covers six homes, from the start itself to five units along +x.
            var home = birth + new Vector3(i, 0, 0);
            Assert.Null(f.ObstacleAt(home, MapSizes.PlayerRadius));
            // Passing home as both ends makes the segment a single point, grown by the player's
            // radius.
            Assert.Null(f.FirstHit(f.BeltVolumes.Concat(f.Pits), home, home, MapSizes.PlayerRadius));
        }
        // The tutorial money: two wide (−x), two deep (+z).
        var money = f.Layout.Point("NewbieMoneypos").Position;
        // Tests the four corner stacks of the pile, each with a margin of 0.1, against belts and
        // obstacles.
        foreach (var d in new[] { Vector3.Zero, new Vector3(-0.43f, 0, 0), new Vector3(0, 0, 0.69f), new Vector3(-0.43f, 0, 0.69f) })
            Assert.Null(f.FirstHit(f.BeltVolumes.Concat(f.Layout.Obstacles), money + d, money + d, 0.1f));
    }

    [Theory, MemberData(nameof(Maps))]
    public void PlotsKeepWalkwaysAndStayClear(int map)
    {
        var f = MapFixture.For(map);
        var pits = f.Pits;
        for (int i = 0; i < pits.Count; i++)
        {
            // MapBox is a value type, so FirstOrDefault on plain boxes would return an empty box
            // when nothing matches. Casting to the nullable form makes "no match" come back as
            // null.
            Assert.Null(f.Layout.Obstacles.Cast<MapBox?>().FirstOrDefault(o => Overlap(o.Value.FootprintBounds, pits[i].FootprintBounds, 0f)));
            Assert.Null(f.BeltVolumes.Cast<MapBox?>().FirstOrDefault(o => Overlap(o.Value.FootprintBounds, pits[i].FootprintBounds, MapSizes.PlotWalkway)));
            // Starting at i + 1 compares each pair once and keeps a pit from being compared with
            // itself.
            for (int j = i + 1; j < pits.Count; j++)
                Assert.False(Overlap(pits[i].FootprintBounds, pits[j].FootprintBounds, MapSizes.PlotWalkway), $"pits {i} and {j} leave less than {MapSizes.PlotWalkway} between them");
            var intake = MapSizes.PitIntake(f.Layout.Array("m_TombstonePos")[i]);
            // The intake needs more room than a passing walker, so obstacles must stay 0.8 away
            // from it.
            Assert.Null(f.ObstacleAt(intake, 0.8f));
        }
    }

    /// <summary>
    /// True when the rectangles come closer than gap along both X and Z. With X ranges 0 to 2 and
    /// 2.5 to 4, a gap of 1 counts as overlapping along X (2.5 &lt; 3) and a gap of 0 does not. The
    /// comparisons are strict, so edges that just touch at gap 0 are still apart.
    /// </summary>
    static bool Overlap(MapRect a, MapRect b, float gap)
        => a.MinX < b.MaxX + gap && b.MinX < a.MaxX + gap && a.MinZ < b.MaxZ + gap && b.MinZ < a.MaxZ + gap;

    [Theory, MemberData(nameof(Maps))]
    public void BeltsTakeCorpsesFromTheParkingAndHandCoffinsToTheCemetery(int map)
    {
        var f = MapFixture.For(map);
        var m = f.Layout;
        var belts = m.Array("m_ConveyorBeltPoint");
        var pits = m.Array("m_TombstonePos");
        var parking = new[] { m.Parking(0).Position, m.Parking(1).Position };
        for (int i = 0; i < belts.Length; i++)
        {
            var entry = MapSizes.BeltEntry(belts[i]);
            var station = MapSizes.BeltStationCenter(belts[i]);
            float toParking(Vector3 p) => parking.Min(q => Vector3.Distance(p, q));
            float toPits(Vector3 p) => pits.Min(q => Vector3.Distance(p, q.Position));
            // Distances go to the nearer of the two parkings and to the nearest pit. Together the
            // two checks fix the belt's direction: a belt turned the wrong way round in the map
            // file would fail them.
            Assert.True(toParking(entry) < toParking(station), $"belt {i}: the entry should face the parking");
            Assert.True(toPits(station) < toPits(entry), $"belt {i}: the station should face the cemetery");
            // Index 2 * i picks the belt's body only; its station is not held to the 0.5
            // clearance.
            for (int j = 0; j < f.Layout.Obstacles.Count; j++)
                Assert.False(Overlap(f.Layout.Obstacles[j].FootprintBounds, f.BeltVolumes[2 * i].FootprintBounds, 0.5f), $"belt {i} touches {f.Layout.Obstacles[j]}");
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void HearseLanesEnterParkAndLeaveOffMap(int map)
    {
        var f = MapFixture.For(map);
        var m = f.Layout;
        for (int lane = 0; lane < 2; lane++)
        {
            var path = m.CarPath(lane);
            // A new hearse stands turned −90° (facing −x): its first leg must lead that way.
            var first = Vec3.Normalized(Vec3.Flat(path[1].Position - path[0].Position));
            // Both vectors have length one, so the dot product is the cosine of the angle between
            // them, and 0.9 allows about 25 degrees off the -x direction.
            Assert.True(Vector3.Dot(first, -Vector3.UnitX) > 0.9f, $"lane {lane} starts heading {first}");
            Assert.False(m.WalkBounds.Contains(path[0].Position), $"lane {lane} should start off the map");
            Assert.False(m.WalkBounds.Contains(path[^1].Position), $"lane {lane} should end off the map");
            // Gentle corners only: the hearse turns gradually and must not circle a point.
            for (int i = 1; i + 1 < path.Length; i++)
            {
                // Compares the leg into point i with the leg out of it, so 0 means straight on.
                // The first and last points have only one leg and are left out by the loop bounds.
                var a = Vec3.Flat(path[i].Position - path[i - 1].Position);
                var b = Vec3.Flat(path[i + 1].Position - path[i].Position);
                Assert.True(Vec3.Angle(a, b) <= 60f, $"lane {lane} turns {Vec3.Angle(a, b)}° at point {i}");
            }
            // Growing the boxes by half the hearse's width lets the lane's centre line stand for
            // the whole vehicle.
            for (int i = 1; i < path.Length; i++)
                Assert.Null(f.FirstHit(m.Obstacles.Concat(f.BeltVolumes).Concat(f.Pits), path[i - 1].Position, path[i].Position, MapSizes.HearseWidth * 0.5f));
        }
        // The parked hearses of the two lanes do not overlap.
        var h0 = MapSizes.ParkedHearse(m.Parking(0)).FootprintBounds;
        var h1 = MapSizes.ParkedHearse(m.Parking(1)).FootprintBounds;
        Assert.False(Overlap(h0, h1, 0.5f));
    }

    [Theory, MemberData(nameof(Maps))]
    public void CarryPathsLeaveTheHearseCrossTheirBeltAndComeBack(int map)
    {
        var f = MapFixture.For(map);
        var m = f.Layout;
        for (int lane = 0; lane < 2; lane++)
        {
            var parking = m.Parking(lane);
            var hearse = MapSizes.ParkedHearse(parking);
            // Lane 0 unloads at AIBirthPoint1 and lane 1 at AIBirthPoint2.
            var spawn = m.Point(lane == 0 ? "AIBirthPoint1" : "AIBirthPoint2").Position;
            Assert.True(hearse.ContainsXZ(spawn), $"lane {lane}: unloaders appear outside the parked hearse");
            var paths = m.CarryPaths(lane);
            for (int b = 0; b < paths.Length; b++)
            {
                var p = paths[b];
                string what = $"lane {lane} belt {b}";
                Assert.True(Vector3.Distance(p[0].Position, parking.Position) < 2.3f, $"{what} starts away from the parking");
                Assert.True(Vector3.Distance(p[^1].Position, parking.Position) < 2.3f, $"{what} ends away from the parking");
                // The distance limits above would also pass a point beside the hearse, so the box
                // is checked as well.
                Assert.True(hearse.ContainsXZ(p[0].Position) && hearse.ContainsXZ(p[^1].Position), $"{what} must start and end inside the hearse");
                // Carry path b serves belt b, whose body is entry 2 * b. The inner loop skips only
                // that entry, so the path must keep clear of its own belt's station as well as of
                // the other belts.
                var own = f.BeltVolumes[2 * b];
                bool crossesOwn = false;
                for (int i = 1; i < p.Length; i++)
                {
                    var a = p[i - 1].Position; var c = p[i].Position;
                    // One crossing leg is enough, and the body is tested without growth, so the
                    // centre of the walk itself has to touch the belt.
                    if (own.TouchesSegment(a, c)) crossesOwn = true;
                    // Passing any other belt would drop the corpse there; the walker is 0.4 wide each side.
                    for (int o = 0; o < f.BeltVolumes.Count; o++)
                        if (o != 2 * b) Assert.False(f.BeltVolumes[o].TouchesSegment(a, c, MapSizes.PlayerRadius), $"{what} brushes {f.BeltVolumes[o]}");
                    Assert.Null(f.FirstHit(m.Obstacles, a, c, 0.3f));
                    Assert.True(m.WalkBounds.Contains(c), $"{what} point {i} is off the map");
                }
                Assert.True(crossesOwn, $"{what} never reaches its belt");
            }
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void QueueIsLongEnoughAndStaysOffTheBelts(int map)
    {
        var f = MapFixture.For(map);
        var m = f.Layout;
        // Forty-two mourners leave 41 gaps, and 41 * 0.6 = 24.6, so the required 26 keeps a little
        // to spare.
        var q = m.AIQueuePanth;
        // 42 mourners about 0.6 apart.
        Assert.True(MapFixture.Length(q) >= 26f, $"queue is only {MapFixture.Length(q)} long");
        // Mourners appear at this point, and the comparison is exact, so the two entries in the
        // map file have to be changed together.
        Assert.Equal(m.Point("AIBirthPoint3").Position, q[0].Position);
        for (int i = 1; i < q.Length; i++)
        {
            Assert.Null(f.FirstHit(f.BeltVolumes.Concat(f.Pits), q[i - 1].Position, q[i].Position, 0.6f));
            Assert.Null(f.FirstHit(m.Obstacles, q[i - 1].Position, q[i].Position, 0.4f));
            Assert.True(m.WalkBounds.Contains(q[i].Position));
        }
        // A mourner taken from anywhere in the queue walks straight to its worship path's first point.
        for (int i = 0; i < q.Length; i++)
            foreach (var w in m.WorshipPanthList)
            {
                // The walk to the worship path is not stored anywhere; it is the straight line
                // from the queue, so every pair of queue point and worship path is tried.
                Assert.Null(f.FirstHit(m.Obstacles, q[i].Position, w[0].Position, 0.3f));
                Assert.Null(f.FirstHit(f.BeltVolumes, q[i].Position, w[0].Position, 0.4f));
            }
    }

    [Theory, MemberData(nameof(Maps))]
    public void WorshipPathsVisitTheirTombstoneAndLeaveTheMap(int map)
    {
        var f = MapFixture.For(map);
        var m = f.Layout;
        var pits = m.Array("m_TombstonePos");
        for (int t = 0; t < m.WorshipPanthList.Length; t++)
        {
            var w = m.WorshipPanthList[t];
            // Path t belongs to pit t. FindIndex gives -1 when no point comes within 0.3 of the
            // pit, and both positions are flattened so that height plays no part.
            int at = Array.FindIndex(w, p => Vector3.Distance(Vec3.Flat(p.Position), Vec3.Flat(pits[t].Position)) < 0.3f);
            Assert.True(at >= 0, $"worship path {t} never reaches its tombstone");
            Assert.True(at < w.Length - 1, $"worship path {t} has no point after its tombstone");
            Assert.False(m.WalkBounds.Contains(w[^1].Position), $"worship path {t} should end off the map");
            for (int i = 1; i < w.Length; i++)
            {
                var a = w[i - 1].Position; var b = w[i].Position;
                Assert.Null(f.FirstHit(f.BeltVolumes, a, b, 0.5f));
                Assert.Null(f.FirstHit(m.Obstacles, a, b, 0.3f));
                // The path's own pit is left out because the path has to go there; the other pits
                // must stay 0.2 clear.
                Assert.Null(f.FirstHit(f.Pits.Where((_, k) => k != t), a, b, 0.2f));
                // Only the last point may lie off the map, since that is where the mourner leaves.
                if (i < w.Length - 1) Assert.True(m.WalkBounds.Contains(b), $"worship path {t} point {i} is off the map too early");
            }
        }
    }

    /// <summary>Furnace body, intake pad and urn shelf of incinerator <paramref name="id"/>, as the template lays them out.</summary>
    static IEnumerable<MapBox> IncineratorBoxes(MapLayout m, int id)
    {
        var at = m.Array("m_IncineratorPoint")[id];
        yield return MapBox.OnPose($"Furnace{id}", at, new Vector3(0, 0, -0.1f), 3.0f, 2.6f, 2.2f);
        yield return MapBox.OnPose($"Intake{id}", at, FacilityTemplates.IncineratorIntake, FacilityTemplates.IntakeSize, FacilityTemplates.IntakeSize, 1f);
        yield return MapBox.OnPose($"UrnShelf{id}", at, FacilityTemplates.IncineratorUrnPile + new Vector3(-0.9f, 0, 0.6f), 3.0f, 2.2f, 1f);
    }

    [Theory, MemberData(nameof(Maps))]
    public void IncineratorsStandApart_ClearOfTheWeaponStationAndTheBuyersWalks(int map)
    {
        var f = MapFixture.For(map);
        var m = f.Layout;
        var others = m.Obstacles.Concat(f.BeltVolumes).Concat(f.Pits).ToList();
        // IncineratorBoxes builds its boxes anew on each enumeration, so both sets are stored in
        // lists before being looped over repeatedly.
        var zero = IncineratorBoxes(m, 0).ToList();
        var one = IncineratorBoxes(m, 1).ToList();
        var station = m.Point("m_WeaponUpgradePos").Position;
        var routes = new[] { m.Array("m_CineraryCasketAIPoint"), m.Array("m_CineraryCasketAIPoint1") };
        foreach (var box in zero.Concat(one))
        {
            var around = box.FootprintBounds;
            // No gap is asked for here; touching edges pass. Incinerators must therefore not be
            // listed among the layout's obstacles, or they would collide with themselves.
            Assert.Null(others.Cast<MapBox?>().FirstOrDefault(o => Overlap(o.Value.FootprintBounds, around, 0f)));
            Assert.False(box.ContainsXZ(station, 3f), $"{box} stands on the weapon station at {station}");
            // The buyers' walks are tested against one incinerator box at a time, with 0.35 for
            // half a buyer's width.
            foreach (var route in routes)
                for (int i = 1; i < route.Length; i++)
                    Assert.Null(f.FirstHit(new[] { box }, route[i - 1].Position, route[i].Position, 0.35f));
        }
        // Compares every part of one incinerator with every part of the other, so a shelf may not
        // crowd the neighbour's intake either.
        foreach (var a in zero)
            foreach (var b in one)
                Assert.False(Overlap(a.FootprintBounds, b.FootprintBounds, 0.5f), $"{a} and {b} overlap");
    }

    [Theory, MemberData(nameof(Maps))]
    public void UrnRoutesAndDoctorWalkAreClear(int map)
    {
        var f = MapFixture.For(map);
        var m = f.Layout;
        foreach (var route in new[] { m.Array("m_CineraryCasketAIPoint"), m.Array("m_CineraryCasketAIPoint1") })
            for (int i = 1; i < route.Length; i++)
                Assert.Null(f.FirstHit(m.Obstacles.Concat(f.BeltVolumes).Concat(f.Pits), route[i - 1].Position, route[i].Position, 0.35f));
        // The doctor starts from his stand, so that spot is put in front of the stored path to
        // test the first leg too. The yaw of 0 has no effect, as only positions are read.
        var walk = new[] { new MapPose(m.Point("m_Doktor_ADPos").Position, 0) }.Concat(m.DoktoPath).ToArray();
        for (int i = 1; i < walk.Length; i++)
            Assert.Null(f.FirstHit(m.Obstacles.Concat(f.BeltVolumes).Concat(f.Pits), walk[i - 1].Position, walk[i].Position, 0.35f));
        Assert.False(m.WalkBounds.Contains(walk[^1].Position), "the doctor should walk off the map");
    }

    [Theory, MemberData(nameof(Maps))]
    public void NightFieldLiesApartWithItsSpawnArea(int map)
    {
        var m = MapLayout.Load(map);
        var birth = m.Point("m_BirthPoint").Position;
        var area = m.Scenery.BloodBagArea;
        // The whole area must be walkable ground, not just the pits in it.
        Assert.True(m.WalkBounds.Contains(area));
        foreach (var p in m.Array("m_Night_TombstonePos"))
        {
            Assert.True(Vector3.Distance(birth, p.Position) >= 25f);
            Assert.True(area.Contains(p.Position), $"night pit {p} lies outside the night field");
        }
        // Nearest point of the area to the start.
        var near = new Vector3(Math.Clamp(birth.X, area.MinX, area.MaxX), 0, Math.Clamp(birth.Z, area.MinZ, area.MaxZ));
        // Clamping the start to the area gives its closest point: a start at X = 3 and an area
        // from 10 to 20 give X = 10. If that point is 25 away, so is the rest of the area.
        Assert.True(Vector3.Distance(birth, near) >= 25f);
    }
}
