/*
 * Turns a map layout into live scene objects in two independent passes. BuildHolders makes named
 * empty transforms at the layout's positions and wires them into PointManager and PathManager,
 * whose paths walkers such as the mourners follow. BuildScenery makes what is seen and bumped
 * into: a holder object per item, coloured mesh parts under it, and at most one solid box on the
 * holder itself. Both passes read the same layout arrays, so a grave's index means the same grave
 * in the points, the plots and the lawn lists. Nothing is kept between calls; results leave
 * through MapHolders and MapSceneryObjects.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>The holders made by <see cref="MapBuilder.BuildHolders"/>.</summary>
public sealed class MapHolders
{
    public PointManager Points;
    public PathManager Paths;
}

/// <summary>The scenery objects others need to reach, made by <see cref="MapBuilder.BuildScenery"/>.</summary>
public sealed class MapSceneryObjects
{
    /// <summary>
    /// Parent of all that BuildScenery makes, offices and sun spot included, so hiding or
    /// destroying it takes the whole scenery along.
    /// </summary>
    public GameObject Root;
    /// <summary>The office buildings; built hidden, shown once owned. Each has a child "OfficeZone" (a trigger in
    /// front of the door) and door leaves "DoorLeft" / "DoorRight".</summary>
    public GameObject staffOfficeObj, bossOfficeObj;
    /// <summary>One lawn patch per cemetery id, hidden when its grave pit is built.</summary>
    public readonly List<GameObject> GrassList = new();
    /// <summary>One patch per night grave position, hidden when its night pit is built.</summary>
    public readonly List<GameObject> NightGrassList = new();
    /// <summary>Only its bounds matter: the blood-bag spawn area on the night field. Disabled, so nothing collides with it.</summary>
    public BoxCollider m_BlooadBagColl;
    /// <summary>Where the sun light belongs ("Directional Light"), turned the way it should shine.</summary>
    public Transform SunSpot;
    /// <summary>
    /// Only handed on: the builder resolves the colour but applies it to nothing itself.
    /// </summary>
    public Color SkyColor;
}

/// <summary>Turns a <see cref="MapLayout"/> into scene objects: the position holders and the static scenery.</summary>
public static class MapBuilder
{
    // ---------------------------------------------------------------- holders

    /// <summary>Makes "PointManager" and "PathManager" under <paramref name="parent"/>, with a named empty child
    /// at every designer position, and fills both components.</summary>
    public static MapHolders BuildHolders(MapLayout layout, Transform parent)
    {
        // The holder stays at its parent's origin; the children get world poses, so its own place
        // does not shift them.
        var pointsGo = Child("PointManager", parent);
        var pm = pointsGo.AddComponent<PointManager>();
        // The one string is both the key looked up in the layout and the name of the child, so the
        // two cannot drift apart.
        Transform P(string name) => Spot(name, pointsGo.transform, layout.Point(name));
        // Makes a group object named after the array, with children "0", "1", "2" and so on. The
        // returned array keeps the layout's order, which matters wherever an index is used as an
        // id.
        Transform[] A(string name)
        {
            var group = Child(name, pointsGo.transform).transform;
            var poses = layout.Array(name);
            var list = new Transform[poses.Length];
            for (int i = 0; i < poses.Length; i++) list[i] = Spot(i.ToString(System.Globalization.CultureInfo.InvariantCulture), group, poses[i]);
            return list;
        }
        pm.m_BirthPoint = P("m_BirthPoint");
        pm.AIBirthPoint1 = P("AIBirthPoint1");
        pm.AIBirthPoint2 = P("AIBirthPoint2");
        pm.AIBirthPoint3 = P("AIBirthPoint3");
        pm.staffOfficePoint = P("staffOfficePoint");
        pm.bossOfficePoint = P("bossOfficePoint");
        pm.PiggyBankPos = P("PiggyBankPos");
        pm.PiggyBankUIPos = P("PiggyBankUIPos");
        pm.NewbieMoneypos = P("NewbieMoneypos");
        pm.IncineratorAIPoint = P("IncineratorAIPoint");
        pm.IncineratorAIPoint1 = P("IncineratorAIPoint1");
        pm.IncineratorMoneyPos = P("IncineratorMoneyPos");
        pm.m_BalanceCarPos = P("m_BalanceCarPos");
        pm.m_CoffinBuffPos = P("m_CoffinBuffPos");
        pm.m_WitchHatPos = P("m_WitchHatPos");
        pm.m_Doktor_ADPos = P("m_Doktor_ADPos");
        pm.m_Night_BirthPoint = P("m_Night_BirthPoint");
        pm.m_NightModePos = P("m_NightModePos");
        pm.m_WeaponUpgradePos = P("m_WeaponUpgradePos");
        pm.m_ConveyorBeltPoint = A("m_ConveyorBeltPoint");
        pm.m_ConveyorBeltUIPoint = A("m_ConveyorBeltUIPoint");
        // Plots reads this same array, so entry i here, "Plot{i}" and GrassList[i] belong to one
        // grave. Reordering the layout array moves all three together.
        pm.m_TombstonePos = A("m_TombstonePos");
        pm.m_LinePos = A("m_LinePos");
        pm.m_IncineratorPoint = A("m_IncineratorPoint");
        pm.m_CineraryCasketAIPoint = A("m_CineraryCasketAIPoint");
        pm.m_CineraryCasketAIPoint1 = A("m_CineraryCasketAIPoint1");
        pm.m_Night_TombstonePos = A("m_Night_TombstonePos");

        var pathsGo = Child("PathManager", parent);
        var paths = pathsGo.AddComponent<PathManager>();
        // The car and Dokto paths are plain Transform arrays: their groups get no PathDefine,
        // unlike the paths below.
        paths.carPath1 = Points(Child("carPath1", pathsGo.transform).transform, layout.carPath1);
        paths.carPath2 = Points(Child("carPath2", pathsGo.transform).transform, layout.carPath2);
        paths.DoktoPath = Points(Child("DoktoPath", pathsGo.transform).transform, layout.DoktoPath);
        // Mourners walk these points from index 0 upward, so the array order is the direction of
        // the queue.
        paths.AIQueuePanth = Define("AIQueuePanth", pathsGo.transform, layout.AIQueuePanth);
        paths.CarryPanthList_1 = DefineList("CarryPanthList_1", "Belt", pathsGo.transform, layout.CarryPanthList_1);
        paths.CarryPanthList_2 = DefineList("CarryPanthList_2", "Belt", pathsGo.transform, layout.CarryPanthList_2);
        // The list position is the cemetery id that WorshipAICharacter.ChoosePathAndMove looks up.
        // An empty inner array still yields a PathDefine, which keeps later ids in place; the
        // mourner then logs a warning and heads straight for the stone. If no point follows the
        // one where a mourner cried, its visit ends there.
        paths.WorshipPanthList = DefineList("WorshipPanthList", "Tombstone", pathsGo.transform, layout.WorshipPanthList);
        return new MapHolders { Points = pm, Paths = paths };
    }

    /// <summary>
    /// Parents with false, so the new object keeps a neutral local pose and starts at the parent's
    /// origin. A null parent leaves it at the top of the scene.
    /// </summary>
    static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// The pose is set after parenting and in world space, so the designer's coordinates hold
    /// whatever the group's own transform is.
    /// </summary>
    static Transform Spot(string name, Transform parent, MapPose pose)
    {
        var t = Child(name, parent).transform;
        t.SetPositionAndRotation(pose.Position, pose.Rotation);
        return t;
    }

    /// <summary>
    /// Same numbering and order as the array helper in BuildHolders, but for a group that already
    /// exists. An empty array gives an empty result, not null.
    /// </summary>
    static Transform[] Points(Transform group, MapPose[] poses)
    {
        var list = new Transform[poses.Length];
        for (int i = 0; i < poses.Length; i++) list[i] = Spot(i.ToString(System.Globalization.CultureInfo.InvariantCulture), group, poses[i]);
        return list;
    }

    /// <summary>
    /// The path points are children of the object that carries the PathDefine, so one object holds
    /// a whole path.
    /// </summary>
    static PathDefine Define(string name, Transform parent, MapPose[] poses)
    {
        var go = Child(name, parent);
        var def = go.AddComponent<PathDefine>();
        def.pathPoints = Points(go.transform, poses);
        return def;
    }

    /// <summary>
    /// Each entry is named by item name plus index, such as "Tombstone3", and sits at the same
    /// index in the returned list.
    /// </summary>
    static List<PathDefine> DefineList(string name, string itemName, Transform parent, MapPose[][] list)
    {
        var group = Child(name, parent).transform;
        var result = new List<PathDefine>(list.Length);
        for (int i = 0; i < list.Length; i++) result.Add(Define(itemName + i.ToString(System.Globalization.CultureInfo.InvariantCulture), group, list[i]));
        return result;
    }

    // ---------------------------------------------------------------- scenery

    /// <summary>Makes the ground, roads, lawns, plots, fences, trees, lamps and buildings of the map under
    /// <paramref name="parent"/>. Buildings, fences, trunks and lamp posts get solid box colliders on layer 0.</summary>
    public static MapSceneryObjects BuildScenery(MapLayout layout, Transform parent)
    {
        // Ground, patches, stripes and hills are placed in local space, while plots, fences,
        // trees, lamps and buildings get world positions. The two line up only if the parent sits
        // at the origin, unturned and unscaled.
        var sc = layout.Scenery;
        var result = new MapSceneryObjects { SkyColor = sc.Resolve(sc.Sky) };
        var root = Child("Scenery", parent);
        result.Root = root;
        var rt = root.transform;

        // Ground and flat patches.
        var g = layout.Ground;
        // The ground's upper face lies at height 0; the patches, kerbs and stripes take their
        // heights from that.
        Slab("Ground", rt, g, -0.1f, 0f, sc.Resolve("grass"));
        var patches = Child("Patches", rt).transform;
        // Highest flat surface so far, starting at 0.02 even when there are no patches. It must be
        // final before the stripes and plots are laid, because both are stacked on it.
        float top = 0.02f;
        foreach (var p in sc.Patches)
        {
            // Each patch is 0.02 thick and hangs down from its own Top, so differing Top values
            // decide which of two overlapping patches is seen.
            Slab(p.Name, patches, p.Rect, p.Top - 0.02f, p.Top, sc.Resolve(p.Color));
            top = MathF.Max(top, p.Top);
        }
        var stripes = Child("Markings", rt).transform;
        // With a highest patch at 0.05 the stripes' upper face comes to 0.054, just clear of it,
        // so the two faces do not flicker against each other.
        foreach (var s in sc.Stripes) Stripe(stripes, s, top + 0.004f, sc.Resolve(s.Color));

        Plots(layout, rt, result, top);
        var fences = Child("Fences", rt).transform;
        // The index goes into the fence's box calculation as well as its name, so the list order
        // is part of the input.
        for (int i = 0; i < sc.Fences.Count; i++) Fence(fences, sc.Fences[i], i, sc);
        var trees = Child("Trees", rt).transform;
        // The index also picks the turn and leaf shade, so inserting a tree in the middle changes
        // the look of those after it.
        for (int i = 0; i < sc.Trees.Count; i++) Tree(trees, sc.Trees[i], i, sc);
        var lamps = Child("Lamps", rt).transform;
        for (int i = 0; i < sc.Lamps.Count; i++) Lamp(lamps, sc.Lamps[i], i, sc);
        var buildings = Child("Buildings", rt).transform;
        foreach (var b in sc.Buildings) Building(buildings, b, sc);
        foreach (var h in sc.Hills)
        {
            // The height is doubled because the sphere is centred on the position: a Size.Y of 3
            // gives a sphere 6 high that rises 3 above its centre. Hills get no collider.
            var hill = Part("Hill", rt, Primitives.Sphere(12), sc.Resolve(h.Color), h.Position, new Vector3(h.Size.X, h.Size.Y * 2f, h.Size.Z));
            hill.GetComponent<MeshRenderer>().castShadows = false;
        }

        result.staffOfficeObj = Office("StaffOffice", rt, sc.StaffOffice, sc);
        result.bossOfficeObj = Office("BossOffice", rt, sc.BossOffice, sc);

        var area = Child("BloodBagArea", rt);
        var r = sc.BloodBagArea;
        // The box centre is lifted by 1 and its height is 2, so the area reaches from the
        // rectangle's level to 2 above it.
        area.transform.position = r.Center;
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(r.Width, 2f, r.Depth);
        box.center = new Vector3(0f, 1f, 0f);
        box.enabled = false;
        result.m_BlooadBagColl = box;

        // Only a pose is made here; no light component is added.
        var sun = Child("SunSpot", rt).transform;
        sun.SetPositionAndRotation(sc.SunPosition, Quat.Euler(sc.SunEuler));
        result.SunSpot = sun;
        return result;
    }

    /// <summary>
    /// Makes one visible piece, placed relative to its parent, with no rotation when none is given.
    /// It never adds a collider; that is left to Solid. Each piece gets its own Material, so
    /// recolouring one leaves the others alone.
    /// </summary>
    static GameObject Part(string name, Transform parent, Mesh mesh, Color color, Vector3 localPos, Vector3 localScale, Quaternion? localRot = null)
    {
        var go = Child(name, parent);
        go.transform.SetLocalPositionAndRotation(localPos, localRot ?? Quaternion.Identity);
        go.transform.localScale = localScale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = new Material(color);
        return go;
    }

    /// <summary>
    /// Adds one box to the item's holder, not to a mesh part. The holders passed in are unscaled,
    /// so size and center are in plain scene units.
    /// </summary>
    static void Solid(GameObject go, Vector3 size, Vector3 center)
    {
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.center = center;
    }

    static void Slab(string name, Transform parent, MapRect r, float bottom, float top, Color color)
    {
        // The cube is centred halfway between bottom and top. The thickness is kept at 0.005 or
        // more, so a slab with equal or swapped heights still has a visible body.
        var go = Part(name, parent, Primitives.Cube, color, new Vector3(r.Center.X, (bottom + top) * 0.5f, r.Center.Z), new Vector3(r.Width, MathF.Max(0.005f, top - bottom), r.Depth));
        go.GetComponent<MeshRenderer>().castShadows = false;
    }

    static void Stripe(Transform parent, MapStripe s, float y, Color color)
    {
        var a = Vec3.Flat(s.From); var b = Vec3.Flat(s.To);
        float len = Vector3.Distance(a, b);
        // Leaves out stripes with practically no length; the division below would otherwise give
        // an unusable direction.
        if (len < 1e-3f) return;
        var dir = (b - a) / len;
        var rot = Quat.LookRotation(dir);
        // Lays one piece between two distances measured from the start of the stripe. The rotation
        // points local Z along the stripe, so the length goes into the Z scale. The piece is 0.006
        // thick and its upper face lies exactly at y.
        void Dash(float from, float to)
        {
            var mid = a + dir * ((from + to) * 0.5f);
            var go = Part("Stripe", parent, Primitives.Cube, color, new Vector3(mid.X, y - 0.003f, mid.Z), new Vector3(s.Width, 0.006f, to - from), rot);
            go.GetComponent<MeshRenderer>().castShadows = false;
        }
        // A dash length of zero or less means one unbroken line. This exit also keeps the loop
        // below from running with a step of zero.
        if (s.Dash <= 0f) { Dash(0f, len); return; }
        // A negative gap counts as zero, so d always advances. With length 4, dash 2 and gap 1 the
        // pieces are 0 to 2 and 3 to 4, the last one cut at the stripe's end.
        for (float d = 0f; d < len; d += s.Dash + MathF.Max(0f, s.Gap)) Dash(d, MathF.Min(len, d + s.Dash));
    }

    /// <summary>
    /// Builds the day and night plots in layout order and adds one lawn each to the matching list,
    /// so list index and grave index stay equal. Parts are placed relative to the plot, which
    /// carries the grave's pose and so turns them with it.
    /// </summary>
    static void Plots(MapLayout layout, Transform rt, MapSceneryObjects result, float top)
    {
        var sc = layout.Scenery;
        var day = Child("Plots", rt).transform;
        var pits = layout.Array("m_TombstonePos");
        for (int i = 0; i < pits.Length; i++)
        {
            bool vip = MapLayout.IsVip(i);
            var plot = Child($"Plot{i}", day).transform;
            plot.SetPositionAndRotation(pits[i].Position, pits[i].Rotation);
            // The lawn rests on the highest patch: with top at 0.02 it fills 0.02 to 0.08. Its 3.4
            // square stays inside the kerbs, whose inner faces are at 1.875.
            var grass = Part($"Grass{i}", plot, Primitives.Cube, sc.Resolve(vip ? "vipPlot" : "plot"), new Vector3(0f, top + 0.03f, 0f), new Vector3(3.4f, 0.06f, 3.4f));
            grass.GetComponent<MeshRenderer>().castShadows = false;
            result.GrassList.Add(grass);
            // A low kerb on the back and the sides; the front stays open for the coffin intake.
            var kerb = sc.Resolve(vip ? "fenceVipCap" : "stone");
            // Kerb heights do not follow top: all three run from 0 to 0.12. The side kerbs reach
            // back to 2.025, the outer face of this one, so the corners close.
            Part("KerbBack", plot, Primitives.Cube, kerb, new Vector3(0f, 0.06f, 1.95f), new Vector3(4.05f, 0.12f, 0.15f));
            Part("KerbLeft", plot, Primitives.Cube, kerb, new Vector3(-1.95f, 0.06f, 0.15f), new Vector3(0.15f, 0.12f, 3.75f));
            Part("KerbRight", plot, Primitives.Cube, kerb, new Vector3(1.95f, 0.06f, 0.15f), new Vector3(0.15f, 0.12f, 3.75f));
        }
        var night = Child("NightPlots", rt).transform;
        var nights = layout.Array("m_Night_TombstonePos");
        var stone = sc.Resolve("stone").Scaled(0.55f);
        for (int i = 0; i < nights.Length; i++)
        {
            var plot = Child($"NightPlot{i}", night).transform;
            plot.SetPositionAndRotation(nights[i].Position, nights[i].Rotation);
            var grass = Part($"NightGrass{i}", plot, Primitives.Cube, sc.Resolve("nightPlot"), new Vector3(0f, top + 0.03f, 0f), new Vector3(3.4f, 0.06f, 3.4f));
            grass.GetComponent<MeshRenderer>().castShadows = false;
            result.NightGrassList.Add(grass);
            // An old, leaning headstone behind each night grave.
            Part("OldStone", plot, Primitives.Cube, stone, new Vector3(0.4f * ((i % 3) - 1), 0.45f, 2.25f), new Vector3(0.8f, 0.95f, 0.2f), Quat.Euler(-8f - 4f * (i % 2), 0f, 6f * ((i % 3) - 1)));
        }
    }

    /// <summary>
    /// The holder is turned so that the fence runs along local Z, centred on the origin; each style
    /// only has to place parts from -len/2 to len/2.
    /// </summary>
    static void Fence(Transform parent, MapFence f, int index, MapScenery sc)
    {
        var box = MapScenery.FenceBox(f, index);
        float len = box.Size.Z;
        // A stub this short gets neither an object nor a collider. Later fences keep their
        // numbers, since the index comes from the list.
        if (len < 0.05f) return;
        var go = Child($"Fence{index}", parent);
        go.transform.SetPositionAndRotation(new Vector3(box.Center.X, 0f, box.Center.Z), Quat.Euler(0f, box.Yaw, 0f));
        var t = go.transform;
        // The collider comes from FenceBox and is added before the style is chosen, so changing a
        // style's parts does not change what blocks movement.
        Solid(go, new Vector3(box.Size.X, box.Size.Y, len), new Vector3(0f, box.Size.Y * 0.5f, 0f));
        switch (f.Style)
        {
            case "hedge":
                Part("Hedge", t, Primitives.Cube, sc.Resolve("hedge"), new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.9f, len));
                break;
            case "vip":
            {
                var bar = sc.Resolve("fenceVip"); var cap = sc.Resolve("fenceVipCap");
                Posts(t, len, 1.6f, i => { Part("Post", t, Primitives.Cube, bar, new Vector3(0, 0.65f, i), new Vector3(0.16f, 1.3f, 0.16f)); Part("Cap", t, Primitives.Sphere(6), cap, new Vector3(0, 1.38f, i), new Vector3(0.24f)); });
                foreach (float y in new[] { 0.25f, 0.7f, 1.1f }) Part("Rail", t, Primitives.Cube, bar, new Vector3(0, y, 0), new Vector3(0.07f, 0.07f, len));
                break;
            }
            case "night":
            {
                var bar = sc.Resolve("fenceNight");
                Posts(t, len, 1.8f, i => { Part("Post", t, Primitives.Cube, bar, new Vector3(0, 0.6f, i), new Vector3(0.14f, 1.2f, 0.14f)); Part("Spike", t, Primitives.Cone(4), bar, new Vector3(0, 1.32f, i), new Vector3(0.16f, 0.25f, 0.16f)); });
                foreach (float y in new[] { 0.35f, 0.95f }) Part("Rail", t, Primitives.Cube, bar, new Vector3(0, y, 0), new Vector3(0.06f, 0.06f, len));
                break;
            }
            // Takes any unlisted style, so an unknown name still gives a wooden fence.
            default:
            {
                var wood = sc.Resolve("fenceWood");
                Posts(t, len, 2f, i => Part("Post", t, Primitives.Cube, wood, new Vector3(0, 0.55f, i), new Vector3(0.16f, 1.1f, 0.16f)));
                foreach (float y in new[] { 0.45f, 0.85f }) Part("Rail", t, Primitives.Cube, wood, new Vector3(0, y, 0), new Vector3(0.08f, 0.1f, len));
                break;
            }
        }
    }

    /// <summary>Posts from one end to the other, evenly, at most <paramref name="spacing"/> apart.</summary>
    static void Posts(Transform t, float len, float spacing, Action<float> make)
    {
        // Rounding up keeps the gaps within the spacing: length 5 at spacing 2 gives n = 3, so
        // four posts at -2.5, -0.83, 0.83 and 2.5. The minimum of 1 ensures a post at both ends
        // and no division by zero.
        int n = Math.Max(1, (int)MathF.Ceiling(len / spacing));
        for (int i = 0; i <= n; i++) make(-len * 0.5f + len * i / n);
    }

    static void Tree(Transform parent, MapTree tree, int index, MapScenery sc)
    {
        float s = tree.Scale;
        var go = Child($"Tree{index}", parent);
        go.transform.position = Vec3.Flat(tree.Position);
        // Only the model turns, so the trunk's collider stays the axis-aligned box navigation knows.
        var t = Child("Model", go.transform).transform;
        // Gives neighbours different but repeatable turns: tree 1 is at 47 degrees, tree 8 at 376
        // - 360 = 16.
        t.localRotation = Quat.Euler(0f, (index * 47) % 360, 0f);
        var trunk = sc.Resolve("trunk");
        var leaf = sc.Resolve(index % 3 == 0 ? "leafLight" : "leaf");
        switch (tree.Kind)
        {
            case "pine":
                Part("Trunk", t, Primitives.Cylinder(6), trunk, new Vector3(0, 0.5f * s, 0), new Vector3(0.35f * s, 1f * s, 0.35f * s));
                Part("Needles", t, Primitives.Cone(7), sc.Resolve("pine"), new Vector3(0, 1.9f * s, 0), new Vector3(2.2f * s, 2.4f * s, 2.2f * s));
                Part("Top", t, Primitives.Cone(7), sc.Resolve("pine"), new Vector3(0, 3.1f * s, 0), new Vector3(1.5f * s, 1.8f * s, 1.5f * s));
                break;
            case "bush":
                Part("Bush", t, Primitives.Sphere(7), leaf, new Vector3(0, 0.5f * s, 0), new Vector3(1.3f * s, 1.0f * s, 1.3f * s));
                break;
            case "dead":
            {
                var bark = sc.Resolve("deadTree");
                Part("Trunk", t, Primitives.Cylinder(6), bark, new Vector3(0, 1.1f * s, 0), new Vector3(0.3f * s, 2.2f * s, 0.3f * s));
                Part("Branch", t, Primitives.Cube, bark, new Vector3(0.35f * s, 1.9f * s, 0), new Vector3(0.12f * s, 1.0f * s, 0.12f * s), Quat.Euler(0, 0, -38f));
                Part("Branch", t, Primitives.Cube, bark, new Vector3(-0.3f * s, 1.6f * s, 0.1f * s), new Vector3(0.1f * s, 0.8f * s, 0.1f * s), Quat.Euler(10f, 0, 40f));
                break;
            }
            // Takes any unlisted kind as a leafy tree with two crowns.
            default:
                Part("Trunk", t, Primitives.Cylinder(6), trunk, new Vector3(0, 0.7f * s, 0), new Vector3(0.35f * s, 1.4f * s, 0.35f * s));
                Part("Crown", t, Primitives.Sphere(8), leaf, new Vector3(0, 2.1f * s, 0), new Vector3(2.3f * s, 2.0f * s, 2.3f * s));
                Part("Crown", t, Primitives.Sphere(7), leaf, new Vector3(0.45f * s, 2.75f * s, 0.2f * s), new Vector3(1.4f * s));
                break;
        }
        // All kinds share this box, bushes included: a trunk-wide square, 3 high at scale 1.
        // Crowns and needles reach past it and block nothing.
        float f = MapSizes.TreeTrunkFootprint * s;
        Solid(go, new Vector3(f, 3f * s, f), new Vector3(0, 1.5f * s, 0));
    }

    static void Lamp(Transform parent, Vector3 pos, int index, MapScenery sc)
    {
        var go = Child($"Lamp{index}", parent);
        go.transform.position = Vec3.Flat(pos);
        var t = go.transform;
        var post = sc.Resolve("lampPost");
        Part("Base", t, Primitives.Cylinder(8), post, new Vector3(0, 0.1f, 0), new Vector3(0.32f, 0.2f, 0.32f));
        Part("Post", t, Primitives.Cylinder(8), post, new Vector3(0, 1.55f, 0), new Vector3(0.13f, 2.9f, 0.13f));
        // Just a sphere in the lamp colour; no light source is made here.
        Part("Light", t, Primitives.Sphere(8), sc.Resolve("lampLight"), new Vector3(0, 3.1f, 0), new Vector3(0.45f));
        Part("Hat", t, Primitives.Cone(8), post, new Vector3(0, 3.42f, 0), new Vector3(0.5f, 0.22f, 0.5f));
        // The box stands from 0 to 3.2; the tip of the hat sticks out above it.
        Solid(go, new Vector3(MapSizes.LampFootprint, 3.2f, MapSizes.LampFootprint), new Vector3(0, 1.6f, 0));
    }

    /// <summary>
    /// Parts are laid out for a building facing local +Z, and the holder's yaw turns parts and
    /// collider together. Width, depth and height describe the walls; roofs, tower and chimney rise
    /// above that height.
    /// </summary>
    static void Building(Transform parent, MapBuilding b, MapScenery sc)
    {
        var go = Child(b.Name, parent);
        go.transform.SetPositionAndRotation(Vec3.Flat(b.Position), Quat.Euler(0f, b.Yaw, 0f));
        var t = go.transform;
        var wall = sc.Resolve(b.Wall);
        var roof = sc.Resolve(b.Roof);
        float w = b.Width, d = b.Depth, h = b.Height;
        switch (b.Kind)
        {
            case "chapel":
                Part("Nave", t, Primitives.Cube, wall, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
                // The eaves stand out 0.2 on each side, since the roof is 0.4 wider and deeper
                // than the nave.
                HipRoof(t, w + 0.4f, d + 0.4f, h, 2.6f, roof);
                // The depth of 2.2 and the offset of 1.1 put the tower's front face level with the
                // nave's, so the door offset fits both. The spire starts at h + 2.5, where the
                // tower ends.
                Part("Tower", t, Primitives.Cube, wall, new Vector3(0, (h + 2.5f) * 0.5f, d * 0.5f - 1.1f), new Vector3(2.2f, h + 2.5f, 2.2f));
                Part("Spire", t, Primitives.Cone(4), roof, new Vector3(0, h + 3.7f, d * 0.5f - 1.1f), new Vector3(2.6f, 2.4f, 2.6f), Quat.Euler(0, 45, 0));
                Part("CrossV", t, Primitives.Cube, sc.Resolve("lampLight"), new Vector3(0, h + 5.3f, d * 0.5f - 1.1f), new Vector3(0.12f, 0.9f, 0.12f));
                Part("CrossH", t, Primitives.Cube, sc.Resolve("lampLight"), new Vector3(0, h + 5.45f, d * 0.5f - 1.1f), new Vector3(0.5f, 0.12f, 0.12f));
                Part("Door", t, Primitives.Cube, sc.Resolve("door"), new Vector3(0, 1.1f, d * 0.5f + 0.03f), new Vector3(1.2f, 2.2f, 0.1f));
                for (int i = -1; i <= 1; i++)
                {
                    Part("Window", t, Primitives.Cube, sc.Resolve("window"), new Vector3(w * 0.5f + 0.03f, h * 0.55f, i * d * 0.28f), new Vector3(0.08f, 1.4f, 0.7f));
                    Part("Window", t, Primitives.Cube, sc.Resolve("window"), new Vector3(-w * 0.5f - 0.03f, h * 0.55f, i * d * 0.28f), new Vector3(0.08f, 1.4f, 0.7f));
                }
                break;
            case "house":
                Part("Body", t, Primitives.Cube, wall, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
                // The rise follows the shorter side, so a 6 by 4 house gets a roof 1.8 high.
                HipRoof(t, w + 0.5f, d + 0.5f, h, MathF.Min(w, d) * 0.45f, roof);
                Part("Door", t, Primitives.Cube, sc.Resolve("door"), new Vector3(-w * 0.2f, 1.0f, d * 0.5f + 0.03f), new Vector3(0.9f, 2.0f, 0.1f));
                Part("Window", t, Primitives.Cube, sc.Resolve("window"), new Vector3(w * 0.22f, h * 0.55f, d * 0.5f + 0.03f), new Vector3(1.1f, 0.9f, 0.08f));
                Part("Chimney", t, Primitives.Cube, sc.Resolve("stone"), new Vector3(w * 0.25f, h + 1.1f, -d * 0.15f), new Vector3(0.5f, 1.4f, 0.5f));
                break;
            case "shed":
                Part("Body", t, Primitives.Cube, wall, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
                Part("Roof", t, Primitives.Cube, roof, new Vector3(0, h + 0.1f, 0), new Vector3(w + 0.5f, 0.2f, d + 0.5f));
                Part("Door", t, Primitives.Cube, sc.Resolve("door"), new Vector3(0, 0.9f, d * 0.5f + 0.03f), new Vector3(1.0f, 1.8f, 0.1f));
                break;
            case "desk":
                // The body fills the lower nine tenths of the height and the top the last tenth,
                // so the desk ends exactly at h.
                Part("Body", t, Primitives.Cube, wall, new Vector3(0, h * 0.45f, 0), new Vector3(w, h * 0.9f, d));
                Part("Top", t, Primitives.Cube, roof.Scaled(1.15f), new Vector3(0, h * 0.95f, 0), new Vector3(w + 0.1f, h * 0.1f, d + 0.1f));
                break;
            case "bench":
                Part("Seat", t, Primitives.Cube, wall, new Vector3(0, h * 0.85f, 0), new Vector3(w, h * 0.15f, d));
                Part("Leg", t, Primitives.Cube, sc.Resolve("lampPost"), new Vector3(-w * 0.4f, h * 0.4f, 0), new Vector3(0.1f, h * 0.8f, d * 0.9f));
                Part("Leg", t, Primitives.Cube, sc.Resolve("lampPost"), new Vector3(w * 0.4f, h * 0.4f, 0), new Vector3(0.1f, h * 0.8f, d * 0.9f));
                break;
            // An unlisted kind becomes a plain box in the wall colour; its roof colour goes
            // unused.
            default:
                Part("Body", t, Primitives.Cube, wall, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
                break;
        }
        // The collider covers just the walls' box, whatever the kind. With Solid unset the
        // building is scenery that can be walked through.
        if (b.Solid) Solid(go, new Vector3(w, h, d), new Vector3(0, h * 0.5f, 0));
    }

    /// <summary>A four-sided roof over a w × d body whose walls are <paramref name="wallTop"/> high.</summary>
    static void HipRoof(Transform t, float w, float d, float wallTop, float rise, Color color)
    {
        // The square pyramid mesh stands on a diamond; turned 45° and widened by √2 it covers a unit square,
        // and the holder's scale stretches that square to w × d.
        var holder = Child("Roof", t).transform;
        // The pyramid is centred on its own origin, so half the rise sets its base on the walls:
        // walls of 4 and a rise of 2.6 put the centre at 5.3 and the tip at 6.6.
        holder.localPosition = new Vector3(0, wallTop + rise * 0.5f, 0);
        holder.localScale = new Vector3(w, rise, d);
        // The turn must stay on this child and the stretch on the holder. The mesh is squared up
        // first and then stretched along the walls; both on one object would stretch the diamond
        // along its corners instead.
        Part("RoofMesh", holder, Primitives.Cone(4), color, Vector3.Zero, new Vector3(1.4142f, 1f, 1.4142f), Quat.Euler(0, 45, 0));
    }

    static GameObject Office(string name, Transform parent, MapOffice o, MapScenery sc)
    {
        var go = Child(name, parent);
        go.transform.SetPositionAndRotation(o.Pose.Position, o.Pose.Rotation);
        var t = go.transform;
        float w = MapSizes.OfficeWidth, d = MapSizes.OfficeDepth, h = MapSizes.OfficeHeight;
        var wall = sc.Resolve(o.Wall); var roof = sc.Resolve(o.Roof);
        Part("Body", t, Primitives.Cube, wall, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
        Part("Roof", t, Primitives.Cube, roof, new Vector3(0, h + 0.15f, 0), new Vector3(w + 0.4f, 0.3f, d + 0.4f));
        Part("Plinth", t, Primitives.Cube, sc.Resolve("stone"), new Vector3(0, 0.1f, 0), new Vector3(w + 0.2f, 0.2f, d + 0.2f));
        // The door side is local +Z.
        float front = d * 0.5f;
        Part("Awning", t, Primitives.Cube, roof, new Vector3(0, 2.55f, front + 0.45f), new Vector3(2.6f, 0.12f, 0.9f), Quat.Euler(-12f, 0, 0));
        Part("DoorFrame", t, Primitives.Cube, sc.Resolve("stone"), new Vector3(0, 1.15f, front + 0.02f), new Vector3(1.9f, 2.3f, 0.06f));
        // The leaves meet in the middle with a gap of 0.02 and stand slightly in front of the
        // frame, so they are not hidden by it.
        Part("DoorLeft", t, Primitives.Cube, sc.Resolve("door"), new Vector3(-0.42f, 1.05f, front + 0.07f), new Vector3(0.82f, 2.1f, 0.08f));
        Part("DoorRight", t, Primitives.Cube, sc.Resolve("door"), new Vector3(0.42f, 1.05f, front + 0.07f), new Vector3(0.82f, 2.1f, 0.08f));
        foreach (float x in new[] { -2.1f, 2.1f })
            Part("Window", t, Primitives.Cube, sc.Resolve("window"), new Vector3(x, 1.8f, front + 0.04f), new Vector3(1.1f, 1.0f, 0.06f));
        foreach (float side in new[] { -1f, 1f })
            Part("Window", t, Primitives.Cube, sc.Resolve("window"), new Vector3(side * (w * 0.5f + 0.04f), 1.8f, 0f), new Vector3(0.06f, 1.0f, 1.4f));
        // The solid box fills the whole body, doorway included, so nobody walks in; the zone
        // outside stands in for entering.
        Solid(go, new Vector3(w, h, d), new Vector3(0, h * 0.5f, 0));
        var zone = Child("OfficeZone", t);
        // With a depth of 2.2 the trigger spans from 0.4 to 2.6 in front of the wall, clear of the
        // solid box.
        zone.transform.localPosition = new Vector3(0f, 0f, front + 1.5f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.6f, 2f, 2.2f);
        trigger.center = new Vector3(0f, 1f, 0f);
        // The square in front of the door that opens the office's panel, on the ground.
        Content.Parts.Decal(zone.transform, "Pad", "Pad", new Vector2(trigger.size.X, trigger.size.Z), new Color(1f, 1f, 1f, 0.6f), new Vector3(0, 0.03f, 0));
        // Switched off last, with everything already attached: the zone's trigger and pad are
        // children, so they come and go with the building.
        go.SetActive(false);
        return go;
    }
}
