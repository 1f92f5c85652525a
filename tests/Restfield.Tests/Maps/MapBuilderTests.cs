/*
 * Builds both maps into scene objects and checks the result against the layout data they came
 * from. The first test fills the point and path holders and compares them field by field through
 * reflection, the second builds the scenery and matches its solid colliders to the layout's
 * obstacle list. The third builds no map objects: it projects layout points through a camera
 * placed as in play. The first two hang what they build under a root object of their own.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Maps;

public class MapBuilderTests : EngineTest
{
    [Theory, InlineData(0), InlineData(1)]
    public void HoldersCarryEveryPositionAndPath(int map)
    {
        var layout = MapLayout.Load(map);
        var root = new GameObject("Scene");
        var h = MapBuilder.BuildHolders(layout, root.transform);
        Assert.Same(h.Points, PointManager.Instance);
        Assert.Same(h.Paths, PathManager.Instance);

        // Field names double as keys into the layout, so a public Transform field added to
        // PointManager fails here until both maps have a point of that name and the builder sets
        // it.
        foreach (var f in typeof(PointManager).GetFields().Where(f => f.FieldType == typeof(Transform)))
        {
            var t = (Transform)f.GetValue(h.Points);
            Assert.True(t != null, $"{f.Name} is not set");
            Assert.Equal(layout.Point(f.Name).Position, t.position);
        }
        foreach (var f in typeof(PointManager).GetFields().Where(f => f.FieldType == typeof(Transform[])))
        {
            var arr = (Transform[])f.GetValue(h.Points);
            var poses = layout.Array(f.Name);
            Assert.Equal(poses.Length, arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                Assert.Equal(poses[i].Position, arr[i].position);
                // Rotations are compared by the angle between them, because rounding can shift the
                // components and a quaternion and its negative are the same turn.
                Assert.True(Quat.Angle(poses[i].Rotation, arr[i].rotation) < 0.01f);
            }
        }
        Assert.Equal(layout.carPath1.Length, h.Paths.carPath1.Length);
        Assert.Equal(layout.Parking(1).Position, h.Paths.carPath2[MapLayout.ParkingIndex].position);
        Assert.Equal(layout.AIQueuePanth[^1].Position, h.Paths.AIQueuePanth.pathPoints[^1].position);
        Assert.Equal(4, h.Paths.CarryPanthList_1.Count);
        Assert.Equal(4, h.Paths.CarryPanthList_2.Count);
        Assert.Equal(14, h.Paths.WorshipPanthList.Count);
        Assert.Equal(layout.WorshipPanthList[13].Length, h.Paths.WorshipPanthList[13].pathPoints.Length);
        // Array entries become children named by their index, so the last of fourteen pits is
        // found as "13".
        Assert.NotNull(root.transform.Find("PointManager/m_TombstonePos/13"));

        // Destroying the root has to clear both static instances at once, with no frame in
        // between; a holder left behind would be picked up by whatever reads Instance next.
        GameObject.Destroy(root);
        Assert.Null(PointManager.Instance);
        Assert.Null(PathManager.Instance);
    }

    [Theory, InlineData(0), InlineData(1)]
    public void SceneryGivesWhatTheGameNeedsAndCollidesWhereNavigationSaysSo(int map)
    {
        var layout = MapLayout.Load(map);
        var root = new GameObject("Scene");
        var s = MapBuilder.BuildScenery(layout, root.transform);

        // Both offices are built but start switched off, and their children must still be found by
        // name under the inactive parent.
        Assert.False(s.staffOfficeObj.activeSelf);
        Assert.False(s.bossOfficeObj.activeSelf);
        Assert.NotNull(s.staffOfficeObj.transform.Find("OfficeZone"));
        Assert.NotNull(s.bossOfficeObj.transform.Find("DoorLeft"));
        Assert.Equal(14, s.GrassList.Count);
        Assert.Equal(14, s.NightGrassList.Count);
        var pits = layout.Array("m_TombstonePos");
        // Only the grass position is flattened, so a pit with a height of its own would count
        // towards the distance.
        for (int i = 0; i < 14; i++)
            Assert.True(Vector3.Distance(Vec3.Flat(s.GrassList[i].transform.position), pits[i].Position) < 0.01f);

        var area = layout.Scenery.BloodBagArea;
        var b = s.m_BlooadBagColl.bounds;
        Assert.Equal(area.MinX, b.min.X, 3); Assert.Equal(area.MaxX, b.max.X, 3);
        Assert.Equal(area.MinZ, b.min.Z, 3); Assert.Equal(area.MaxZ, b.max.Z, 3);
        // The blood bag collider starts disabled, yet the bounds read above must already span the
        // whole area.
        Assert.False(s.m_BlooadBagColl.enabled);
        Assert.NotNull(s.SunSpot);

        // Every solid box the player bumps into is one the walk description lists, and the other way round.
        var solids = new List<BoxCollider>();
        // Inactive objects are included so that boxes under the switched-off offices count as
        // well; triggers are then dropped because they mark zones and do not block.
        root.GetComponentsInChildren(solids, includeInactive: true);
        solids.RemoveAll(c => c.isTrigger);
        Assert.Equal(layout.Obstacles.Count, solids.Count);
        foreach (var c in solids)
        {
            var cb = c.bounds;
            // A match needs an obstacle that holds the collider's centre and has the same width
            // along X, both within 0.05. The centre alone would also accept a small box standing
            // inside a larger one.
            Assert.True(layout.Obstacles.Any(o => o.ContainsXZ(cb.center, 0.05f) && MathF.Abs(o.FootprintBounds.Width - cb.size.X) < 0.05f),
                $"collider of {c.gameObject.name} at {cb.center} is not in the walk description");
            Assert.Equal(0, c.gameObject.layer);
        }
    }

    [Theory, InlineData(0), InlineData(1)]
    public void DayCameraAtTheStartShowsBeltsAndFirstCemeteryButNotTheNight(int map)
    {
        var layout = MapLayout.Load(map);
        // The game's follow camera: fixed angle and offset from the player, 40° field of view.
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.fieldOfView = 40f;
        var start = layout.Point("m_BirthPoint").Position;
        cam.transform.SetPositionAndRotation(start + GameScenes.CameraOffset, Quat.Euler(GameScenes.CameraPitch, GameScenes.CameraYaw, 0f));

        // A point behind the camera can still project to coordinates inside the screen rectangle,
        // so the depth must be positive too.
        bool OnScreen(Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            return s.Z > 0 && s.X >= 0 && s.X <= Camera.ScreenWidth && s.Y >= 0 && s.Y <= Camera.ScreenHeight;
        }
        var belts = layout.Array("m_ConveyorBeltPoint");
        Assert.True(OnScreen(MapSizes.BeltStationCenter(belts[0])), "belt 0's station is out of view");
        Assert.True(OnScreen(belts[0].Position), "belt 0 is out of view");
        Assert.True(OnScreen(layout.Array("m_TombstonePos")[0].Position), "cemetery 0 is out of view");
        foreach (var p in layout.Array("m_Night_TombstonePos")) Assert.False(OnScreen(p.Position), $"night pit at {p} shows by day");
    }
}
