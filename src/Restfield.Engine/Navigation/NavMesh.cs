using System.Numerics;
using Restfield.Engine.Physics;

namespace Restfield.Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested point (projected onto the walkable area).</summary>
    PathComplete,
    /// <summary>The point cannot be reached; the path ends at the nearest reachable spot.</summary>
    PathPartial,
    /// <summary>No path (nothing walkable).</summary>
    PathInvalid,
}

/// <summary>An obstacle added to a built walkable area; the default value is the empty handle.</summary>
public readonly struct NavObstacle
{
    internal readonly int Id;
    internal NavObstacle(int id) { Id = id; }
    public bool IsValid => Id != 0;
}

/// <summary>The walkable area of the loaded scene. The map builds it from its walk bounds and obstacle boxes;
/// it is dropped when the scene is torn down. Without one, agents walk in straight lines through open space.</summary>
public static class NavMesh
{
    static NavGrid s_grid;
    /// <summary>Finest grid allowed (about 34 bytes a cell); a finer request gets bigger cells.</summary>
    const long MaxCells = 1_000_000;

    /// <summary>Bumped by every build and clear; agents re-seat themselves when it changes.</summary>
    public static int Version { get; private set; }
    public static bool IsBuilt => s_grid != null;
    /// <summary>Floor height of the walkable area; agents and projected points sit at this height.</summary>
    public static float Height => s_grid?.Height ?? 0f;
    public static float CellSize => s_grid?.CellSize ?? 0f;
    internal static NavGrid Grid => s_grid;

    /// <summary>Builds the walkable area inside the walk bounds: cells within <paramref name="agentRadius"/> of an
    /// obstacle box (centre, size, rotation about Y in degrees) are blocked. Replaces any earlier area.</summary>
    public static void Build(float minX, float minZ, float maxX, float maxZ, float cellSize,
        IEnumerable<(Vector3 center, Vector3 size, float yaw)> obstacleBoxes, float agentRadius, float height = 0f)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            Log.Warn($"Navigation: bad cell size {cellSize.ToString(System.Globalization.CultureInfo.InvariantCulture)}; using 0.5.");
            cellSize = 0.5f;
        }
        if (maxX < minX) (minX, maxX) = (maxX, minX);
        if (maxZ < minZ) (minZ, maxZ) = (maxZ, minZ);
        if (!(agentRadius >= 0f) || float.IsInfinity(agentRadius)) agentRadius = 0f;
        if (!float.IsFinite(height)) height = 0f;
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ))
        {
            Log.Warn("Navigation: walk bounds are not finite; no walkable area built.");
            Clear();
            return;
        }
        long cells = (long)MathF.Ceiling((maxX - minX) / cellSize) * (long)MathF.Ceiling((maxZ - minZ) / cellSize);
        if (cells > MaxCells)
        {
            float grown = cellSize * MathF.Sqrt(cells / (float)MaxCells) * 1.01f;
            Log.Warn($"Navigation: walk area too fine ({cells} cells); cell size raised to {grown.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}.");
            cellSize = grown;
        }
        s_grid = NavGrid.Build(minX, minZ, maxX, maxZ, cellSize, height, obstacleBoxes, agentRadius);
        Version++;
        if (s_grid.WalkableCount == 0) Log.Warn("Navigation: the walk area has no walkable cell.");
    }

    /// <summary>Builds the walkable area from the solid box colliders of the loaded scenes: boxes that stand on the floor
    /// (top above <paramref name="height"/> + 0.05, bottom below head height) and do not move (no rigid body, no agent).
    /// Returns how many boxes were used.</summary>
    public static int BuildFromStaticColliders(float minX, float minZ, float maxX, float maxZ, float cellSize,
        float agentRadius, float height = 0f, int layerMask = ~0, float agentHeight = 2f)
    {
        var boxes = new List<(Vector3, Vector3, float)>();
        foreach (var root in SceneManager.AllRoots()) SolidFootprints(root, boxes, height, layerMask, agentHeight);
        Build(minX, minZ, maxX, maxZ, cellSize, boxes, agentRadius, height);
        return boxes.Count;
    }

    /// <summary>Adds to <paramref name="into"/> the floor footprints of the solid box colliders under <paramref name="root"/>
    /// (itself included): enabled, not triggers, on a layer in the mask, not carried by a rigid body or an agent, and
    /// standing on the floor (top above <paramref name="height"/> + 0.05, bottom below head height).</summary>
    public static void SolidFootprints(GameObject root, List<(Vector3 center, Vector3 size, float yaw)> into,
        float height = 0f, int layerMask = ~0, float agentHeight = 2f)
    {
        if (root == null) return;
        var found = new List<BoxCollider>();
        root.GetComponentsInChildren(found);
        foreach (var box in found)
        {
            if (box.isTrigger || !box.isActiveAndEnabled) continue;
            var go = box.gameObject;
            if ((layerMask & (1 << (go.layer & 31))) == 0) continue;
            if (go.GetComponentInParent<Rigidbody>() != null || go.GetComponentInParent<NavMeshAgent>() != null) continue;
            var b = box.bounds;
            if (b.max.Y <= height + 0.05f || b.min.Y >= height + agentHeight) continue;
            var t = box.transform;
            var up = t.up;
            if (MathF.Abs(up.Y) > 0.999f)
            {
                // Turned about Y only: keep the true footprint.
                var f = t.forward;
                float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
                var s = Vector3.Abs(t.lossyScale);
                into.Add((t.TransformPoint(box.center), new Vector3(box.size.X * s.X, box.size.Y * s.Y, box.size.Z * s.Z), yaw));
            }
            else into.Add((b.center, b.size, 0f)); // tilted: its world bounds are a safe footprint
        }
    }

    static int s_nextObstacle;

    /// <summary>Blocks a box (centre, size, rotation about Y in degrees) on the built area, grown by the agent radius of
    /// the build, for something placed after the build. Agents plan again on their next step. The handle lives as long
    /// as this area: after a rebuild or a clear it removes nothing. Without an area (or with a non-finite box) nothing
    /// is blocked and the handle is empty.</summary>
    public static NavObstacle AddObstacle(Vector3 center, Vector3 size, float yaw)
    {
        s_one[0] = (center, size, yaw);
        s_oneHandle.Clear();
        AddObstacles(s_one, s_oneHandle);
        s_one[0] = default;
        var handle = s_oneHandle.Count > 0 ? s_oneHandle[0] : default;
        s_oneHandle.Clear();
        return handle;
    }
    static readonly (Vector3, Vector3, float)[] s_one = new (Vector3, Vector3, float)[1];
    static readonly List<NavObstacle> s_oneHandle = new(1);

    /// <summary>Several boxes at once (one re-count of the area); a handle per blocked box is added to <paramref name="handles"/>.
    /// Returns how many boxes were blocked.</summary>
    public static int AddObstacles(IEnumerable<(Vector3 center, Vector3 size, float yaw)> boxes, List<NavObstacle> handles = null)
    {
        if (s_grid == null || boxes == null) return 0;
        var list = new List<(int, Vector3, Vector3, float)>();
        int bad = 0;
        foreach (var b in boxes)
        {
            if (!NavGrid.Finite(b.center) || !NavGrid.Finite(b.size) || !float.IsFinite(b.yaw)) { bad++; continue; }
            list.Add((++s_nextObstacle, b.center, b.size, b.yaw));
        }
        if (bad > 0) Log.Warn($"Navigation: {bad} added obstacle box(es) with non-finite values skipped.");
        if (list.Count == 0) return 0;
        s_grid.AddObstacles(list);
        Version++;
        if (handles != null) foreach (var b in list) handles.Add(new NavObstacle(b.Item1));
        return list.Count;
    }

    /// <summary>Frees what <see cref="AddObstacle"/> blocked. False for an empty handle, one already removed, or one
    /// from an earlier area.</summary>
    public static bool RemoveObstacle(NavObstacle obstacle)
    {
        if (s_grid == null || obstacle.Id == 0 || !s_grid.RemoveObstacle(obstacle.Id)) return false;
        Version++;
        return true;
    }

    /// <summary>True while the obstacle blocks the current area.</summary>
    public static bool Blocks(NavObstacle obstacle) => s_grid != null && obstacle.Id != 0 && s_grid.HasObstacle(obstacle.Id);

    /// <summary>Drops the walkable area (scene teardown).</summary>
    public static void Clear()
    {
        if (s_grid == null) return;
        s_grid = null;
        Version++;
    }

    /// <summary>True when the point (its X and Z) lies on the walkable area; always true without an area.</summary>
    public static bool IsWalkable(Vector3 p) => s_grid == null || s_grid.IsWalkable(p.X, p.Z);

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/>, at floor height. False when none lies
    /// within <paramref name="maxDistance"/> (3D). Points already on the walkable area keep their X and Z.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out Vector3 nearest, float maxDistance)
    {
        if (s_grid == null) { nearest = sourcePosition; return true; }
        if (!s_grid.Nearest(sourcePosition.X, sourcePosition.Z, -1, out float x, out float z))
        {
            nearest = sourcePosition;
            return false;
        }
        nearest = new Vector3(x, s_grid.Height, z);
        if (Vector3.Distance(nearest, sourcePosition) <= maxDistance) return true;
        nearest = sourcePosition;
        return false;
    }

    /// <summary>True when the straight line between the points stays on the walkable area.</summary>
    public static bool HasLineOfSight(Vector3 a, Vector3 b) => s_grid == null || s_grid.LineOfSight(a.X, a.Z, b.X, b.Z);

    /// <summary>Fills <paramref name="corners"/> with the path from <paramref name="sourcePosition"/> to the target, both
    /// ends included. An unreachable target yields a path to the nearest reachable spot. False when nothing is walkable.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, List<Vector3> corners)
        => CalculatePath(sourcePosition, targetPosition, corners, out var status) && status != NavMeshPathStatus.PathInvalid;

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, List<Vector3> corners, out NavMeshPathStatus status)
    {
        corners.Clear();
        if (!Project(sourcePosition, out var from))
        {
            status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        status = ProjectReachable(from, targetPosition, out var to);
        if (s_grid == null) { corners.Add(from); corners.Add(to); return true; }
        s_grid.FindPath(from, to, corners);
        return true;
    }

    /// <summary>Seats a point on the walkable area (nearest point, floor height). Without an area the point is kept.</summary>
    internal static bool Project(Vector3 p, out Vector3 onMesh)
    {
        if (s_grid == null) { onMesh = p; return true; }
        if (!s_grid.Nearest(p.X, p.Z, -1, out float x, out float z)) { onMesh = p; return false; }
        onMesh = new Vector3(x, s_grid.Height, z);
        return true;
    }

    /// <summary>The target seated on the walkable area, limited to the island of <paramref name="from"/> (which must be
    /// on the area): a target on another island, or inside obstacles around it, yields the nearest spot that can be reached.</summary>
    internal static NavMeshPathStatus ProjectReachable(Vector3 from, Vector3 target, out Vector3 to)
    {
        if (s_grid == null) { to = target; return NavMeshPathStatus.PathComplete; }
        int island = s_grid.IslandOf(from.X, from.Z);
        if (island < 0) { to = from; return NavMeshPathStatus.PathInvalid; }
        if (!s_grid.Nearest(target.X, target.Z, -1, out float x, out float z)) { to = from; return NavMeshPathStatus.PathInvalid; }
        if (s_grid.IslandOf(x, z) == island)
        {
            to = new Vector3(x, s_grid.Height, z);
            return NavMeshPathStatus.PathComplete;
        }
        s_grid.Nearest(target.X, target.Z, island, out x, out z);
        to = new Vector3(x, s_grid.Height, z);
        return NavMeshPathStatus.PathPartial;
    }

    internal static void ResetAll()
    {
        s_grid = null;
        Version++;
    }
}
