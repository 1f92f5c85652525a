/*
 * Checks that furnaces and belts block the walk grid without cutting off the places characters
 * have to reach. It boots one map with two furnaces and a belt, asserts that the centre of each is
 * not walkable, then gathers the piles, intakes, posts and buyer routes and asks for a path to
 * each from the birth point. Moving a facility or a route point can break either half.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class FacilityFootprintTests : UrnTest
{
    /// <summary>
    /// Ignores height, since a target may sit above the floor on which its path ends.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void BuiltFurnacesAndBelts_BlockTheWalkGrid_WhileEveryPlaceCharactersWalkTo_StaysReachable(int map)
    {
        BootWithIncinerator(second: true, map: map);
        var gm = GameManager.Instance;
        // The belt is made here only when the boot left none, so both maps have one to test.
        if (gm.ConveyorBeltsList.Count == 0) gm.CreateConveyorBelt(0);
        var belt = gm.ConveyorBeltsList[0];
        var points = PointManager.Instance;

        foreach (var inc in gm.IncineratorList)
            Assert.False(NavMesh.IsWalkable(inc.transform.position), $"furnace {inc.id} is walked through");
        Assert.False(NavMesh.IsWalkable(belt.transform.position), "the belt frame is walked through");

        var targets = new List<(string what, Vector3 at)>
        {
            ("belt pile", belt.m_CoffinPos1.position),
            ("grave intake", gm.GravePitDictionary[0].GetComponentInChildren<GravePitCoffinManager>().pos_Transform.position),
            ("carrier post 0", points.IncineratorAIPoint.position),
            ("carrier post 1", points.IncineratorAIPoint1.position),
        };
        foreach (var inc in gm.IncineratorList)
        {
            targets.Add(($"intake {inc.id}", inc.m_CoffinManager.transform.position));
            targets.Add(($"urn pile {inc.id}", inc.m_CineraryCasketManager.transform.position));
        }
        foreach (var t in points.m_CineraryCasketAIPoint) targets.Add(("buyer route", t.position));
        foreach (var t in points.m_CineraryCasketAIPoint1) targets.Add(("buyer route 1", t.position));

        var from = points.m_BirthPoint.position;
        // One list serves all the queries; its last point is read right after each call, before
        // the next target reuses it.
        var path = new List<Vector3>();
        foreach (var (what, at) in targets)
        {
            Assert.True(NavMesh.CalculatePath(from, at, path, out var status), what);
            // The call must succeed and the path must also be complete, so one that stops short of
            // the target fails here.
            Assert.True(status == NavMeshPathStatus.PathComplete, $"{what}: {status}");
            // A target inside a solid part is reached beside it: within the agent's margin and a cell of rounding.
            float off = Flat(path[^1], at);
            Assert.True(off <= GameScenes.NavAgentRadius + GameScenes.NavCell + 0.05f, $"{what} ends {off} away");
        }
    }
}
