/*
 * Draws a ground overlay for a map: discs on designer positions and lines along paths, coloured by
 * the kind of path. Build is the entry point; it makes a host object with this component and a
 * child that holds the visuals, then fills that child from the two managers, skipping a manager
 * that is null. Positions are read once during Build, so the markers do not follow transforms
 * moved later. After that, Update only switches the child on and off.
 */
using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Shows every designer position and path of the map on the ground, in developer mode only (F2 toggles).
/// Useful while laying out a map.</summary>
public sealed class MapMarkers : Component
{
    public static bool ShownByDefault = true;
    /// <summary>
    /// Static state outlives a reset, so this handler puts the flag back to true and a value set
    /// earlier does not carry over.
    /// </summary>
    static MapMarkers() { Runtime.Resetting += () => ShownByDefault = true; }
    GameObject _root;

    static readonly Color Spot = new(1f, 0.85f, 0.2f, 0.9f);
    static readonly Color Lane = new(0.95f, 0.3f, 0.25f, 0.5f);
    static readonly Color Carry = new(0.3f, 0.6f, 1f, 0.5f);
    static readonly Color Queue = new(0.7f, 0.4f, 1f, 0.5f);
    static readonly Color Worship = new(0.95f, 0.95f, 0.95f, 0.3f);

    public static MapMarkers Build(PointManager points, PathManager paths, Transform parent)
    {
        var go = new GameObject("MapMarkers");
        go.transform.SetParent(parent, false);
        var m = go.AddComponent<MapMarkers>();
        // The visuals hang on this child while the component sits on its parent, so hiding them
        // leaves the component's own object active and F2 can bring them back.
        m._root = new GameObject("Markers");
        m._root.transform.SetParent(go.transform, false);
        if (points != null)
        {
            // GetFields without flags returns public fields only, so a new public Transform or
            // Transform[] field gets its discs with no change here, while private fields and
            // properties are not seen. A null value matches neither pattern.
            foreach (var field in typeof(PointManager).GetFields())
            {
                if (field.GetValue(points) is Transform t) m.Disc(t.position);
                else if (field.GetValue(points) is Transform[] arr) foreach (var a in arr) if (a != null) m.Disc(a.position);
            }
        }
        if (paths != null)
        {
            m.Line(paths.carPath1, Lane);
            m.Line(paths.carPath2, Lane);
            m.Line(paths.DoktoPath, Lane);
            if (paths.AIQueuePanth != null) m.Line(paths.AIQueuePanth.pathPoints, Queue);
            // A null entry passes a null array, which Line skips.
            foreach (var p in paths.CarryPanthList_1) m.Line(p?.pathPoints, Carry);
            foreach (var p in paths.CarryPanthList_2) m.Line(p?.pathPoints, Carry);
            foreach (var p in paths.WorshipPanthList) m.Line(p?.pathPoints, Worship);
        }
        m._root.SetActive(ShownByDefault);
        return m;
    }

    void Disc(Vector3 at)
    {
        var d = new GameObject("Spot");
        d.transform.SetParent(_root.transform, false);
        d.transform.position = at + new Vector3(0, 0.04f, 0);
        d.transform.localScale = new Vector3(0.45f, 0.04f, 0.45f);
        var r = d.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Cylinder(10);
        r.material = new Material(Spot, "Unlit");
        r.castShadows = false;
    }

    void Line(Transform[] points, Color color)
    {
        // A line needs two ends, so a missing, empty or single-point path draws nothing.
        if (points == null || points.Length < 2) return;
        var go = new GameObject("Path");
        go.transform.SetParent(_root.transform, false);
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = points.Length;
        // Raised 0.06, a little above the 0.04 offset of the discs.
        for (int i = 0; i < points.Length; i++) line.SetPosition(i, points[i].position + new Vector3(0, 0.06f, 0));
        line.width = 0.08f;
        line.material = new Material(color, "Unlit");
        line.transparent = true;
        line.castShadows = false;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F2)) _root.SetActive(!_root.activeSelf);
    }
}
