using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>Facilities are placed after the scene's walk grid is built, so their solid parts (the non-trigger box
/// colliders of the template: furnace walls, belt frames) are cut out of it here. Trigger pads, intakes and stations
/// stay walkable; a walk target that falls inside a cut part is reached at its nearest free spot.</summary>
public static class FacilityFootprint
{
    static readonly List<(Vector3, Vector3, float)> s_boxes = new();

    /// <summary>Blocks the solid footprint of <paramref name="facility"/> where it stands now; returns the handles
    /// (empty when nothing solid or no grid is built).</summary>
    public static List<NavObstacle> Carve(GameObject facility)
    {
        var handles = new List<NavObstacle>();
        if (facility == null || !NavMesh.IsBuilt) return handles;
        s_boxes.Clear();
        NavMesh.SolidFootprints(facility, s_boxes, NavMesh.Height);
        if (s_boxes.Count > 0) NavMesh.AddObstacles(s_boxes, handles);
        s_boxes.Clear();
        return handles;
    }
}
