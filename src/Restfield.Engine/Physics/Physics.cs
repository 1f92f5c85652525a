using System.Numerics;

namespace Restfield.Engine.Physics;

/// <summary>What a ray or sphere cast touched.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Transform transform => collider?.transform;
    public GameObject gameObject => collider?.gameObject;
}

/// <summary>Scene queries and world settings. Queries read the colliders' current transforms, so they can be
/// called from the frame update as well as from physics steps. Colliders are found through a grid that is refreshed
/// every physics step and tolerates small moves in between; a collider teleported far within the same step is
/// seen at its new place from the next step on.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = AllLayers;

    public static Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>The character mover stands on an endless floor at <see cref="groundHeight"/> where no collider is below it.</summary>
    public static bool useGroundPlane = true;
    public static float groundHeight;
    /// <summary>Layers whose solids move about (walkers, projectiles) and so never count as resting scenery: the walk
    /// area is not carved around them and their moves do not bump <see cref="SolidsVersion"/>. Set before the scene
    /// is built.</summary>
    public static int movingLayers;

    internal static void ResetSettings()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        useGroundPlane = true;
        groundHeight = 0f;
        movingLayers = 0;
        CharacterController.defaultCollisionMask = ~0;
    }

    // ---- layer matrix ----

    /// <summary>Stops (or restores) contacts, body sweeps and mover blocking between two layers. Queries are not
    /// affected: they use their layer mask. Every pair meets until the game says otherwise.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) { Log.Warn($"IgnoreLayerCollision: layers must be 0..31 (got {layerA}, {layerB})."); return; }
        PhysicsWorld.SetIgnore(layerA, layerB, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !PhysicsWorld.Meets(layerA, layerB);

    /// <summary>The layers that meet <paramref name="layer"/> in the matrix, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => PhysicsWorld.MeetsMask(layer);

    // ---- casts ----

    /// <summary>Closest collider along the ray within <paramref name="maxDistance"/>. Trigger volumes are skipped
    /// unless <paramref name="hitTriggers"/>; a collider the ray starts inside is not reported.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
        => Cast(origin, direction, 0f, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
        => Cast(origin, direction, 0f, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Closest collider along the ray that is not <paramref name="ignoreRoot"/> or under it: a caster's
    /// own colliders never block its own ray. Stops at the first grid cell that holds a hit, so a short ray through a
    /// crowd costs one cell or two, not every collider it crosses.</summary>
    public static bool RaycastExcept(Transform ignoreRoot, Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!Prepare(origin, ref direction, ref maxDistance)) return false;
        var q = new RayQuery { Origin = origin, Dir = direction, MaxT = maxDistance, Mask = layerMask, Triggers = hitTriggers, BestT = float.MaxValue, Ignore = ignoreRoot };
        RayWalk(ref q);
        if (q.Best == null) return false;
        hit.collider = q.Best;
        hit.distance = q.BestT;
        hit.normal = q.BestN;
        hit.point = origin + direction * q.BestT;
        return true;
    }

    /// <summary>As <see cref="RaycastExcept"/> (solids only), answering only whether something is hit, for a caster that
    /// casts the same short ray step after step (a queue). What stopped the last ray is kept in <paramref name="memo"/>:
    /// while neither the ray nor that collider changed (its pose, shape, layer, kind, parent or registration) the answer
    /// stands without a query; while it still meets a changed ray it is tested alone; only otherwise the grid is walked.
    /// The answer is always the full cast's.</summary>
    public static bool RaycastExcept(ref RayMemo memo, Transform ignoreRoot, Vector3 origin, Vector3 direction,
        float maxDistance, int layerMask)
    {
        var c = memo.Hit;
        if (c != null)
        {
            BroadPhase.FlushFresh(); // a collider switched on again is re-filed (and so re-checked) first
            // Any change to the collider queues it for the contact pass or bumps its shape stamp.
            if (c._index >= 0 && !c._queued && c._shapeStamp == memo.Stamp && memo.Origin == origin && memo.Dir == direction
                && memo.Length == maxDistance && memo.Mask == layerMask && memo.Ignore == ignoreRoot)
                return true;
            var d = direction; float len = maxDistance;
            if (c._index >= 0 && Prepare(origin, ref d, ref len))
            {
                var one = new RayQuery { Origin = origin, Dir = d, MaxT = len, Mask = layerMask, BestT = float.MaxValue, Ignore = ignoreRoot };
                if (Accepts(c, ref one, out _, out _)) { memo.Keep(c, origin, direction, maxDistance, layerMask, ignoreRoot); return true; }
            }
        }
        if (!RaycastExcept(ignoreRoot, origin, direction, out var hit, maxDistance, layerMask)) { memo = default; return false; }
        memo.Keep(hit.collider, origin, direction, maxDistance, layerMask, ignoreRoot);
        return true;
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; colliders it already touches at the start are skipped.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => Cast(origin, direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first (ties by creation order). Returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        results.Clear();
        if (!Prepare(origin, ref direction, ref maxDistance)) return 0;
        var q = new RayQuery { Origin = origin, Dir = direction, MaxT = maxDistance, Mask = layerMask, Triggers = hitTriggers, All = results, BestT = float.MaxValue };
        RayWalk(ref q);
        // insertion sort by distance, then creation order
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i]; int j = i - 1;
            while (j >= 0 && (results[j].distance > h.distance || (results[j].distance == h.distance && results[j].collider._physicsId > h.collider._physicsId)))
            { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return results.Count;
    }

    static bool Prepare(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        return true;
    }

    struct RayQuery
    {
        public Vector3 Origin, Dir;
        Vector3 _inv; bool _hasInv;
        /// <summary>1 / Dir per axis, worked out on first use.</summary>
        public Vector3 Inv { get { if (!_hasInv) { _inv = new Vector3(1f / Dir.X, 1f / Dir.Y, 1f / Dir.Z); _hasInv = true; } return _inv; } }
        public float MaxT, Inflate;
        public int Mask, Stamp;
        public bool Triggers;
        public List<RaycastHit> All;
        public Transform Ignore;
        public Collider Best;
        public float BestT;
        public Vector3 BestN;
    }

    static bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!Prepare(origin, ref direction, ref maxDistance)) return false;
        var q = new RayQuery { Origin = origin, Dir = direction, MaxT = maxDistance, Inflate = radius, Mask = layerMask, Triggers = hitTriggers, BestT = float.MaxValue };
        if (radius > 0f) SweepWalk(ref q); else RayWalk(ref q);
        if (q.Best == null) return false;
        hit.collider = q.Best;
        hit.distance = q.BestT;
        hit.normal = q.BestN;
        hit.point = origin + direction * q.BestT - q.BestN * radius;
        return true;
    }

    static void Test(Collider c, ref RayQuery q)
    {
        if (c._queryStamp == q.Stamp || c._index < 0) return;
        c._queryStamp = q.Stamp;
        if (!Accepts(c, ref q, out float t, out var n)) return;
        if (q.All != null)
        {
            q.All.Add(new RaycastHit { collider = c, distance = t, normal = n, point = q.Origin + q.Dir * t });
            return;
        }
        if (t < q.BestT || (t == q.BestT && c._physicsId < q.Best._physicsId)) { q.Best = c; q.BestT = t; q.BestN = n; }
    }

    /// <summary>The per-collider part of a cast: kind, layer, the grid box as a cheap reject, the shape, the ignored root.</summary>
    static bool Accepts(Collider c, ref RayQuery q, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        // the grid box holds the shape give or take the grid's tolerance: a cheap reject, on the collider's own
        // fields, before anything is looked up on its object (most boxes in the cells a ray crosses lie beside it)
        var lo = c._fatMin; var hi = c._fatMax;
        if (q.Inflate != 0f) { lo -= new Vector3(q.Inflate); hi += new Vector3(q.Inflate); }
        if (!Geometry.SegmentMeetsBox(q.Origin, q.Dir, q.Inv, q.MaxT, lo, hi)) return false;
        if (!q.Triggers && c.TriggerFlag) return false;
        if ((q.Mask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        // the caster's own colliders (a ray cast from inside its body) go before the pose work
        if (q.Ignore != null && c.transform.IsChildOf(q.Ignore)) return false;
        c.EnsureShape();
        return Geometry.Ray(c._shape, q.Origin, q.Dir, q.MaxT, q.Inflate, out t, out n) == RayResult.Hit;
    }

    /// <summary>Walks the grid cells the ray crosses, nearest first, and stops once the best hit is before the next cell.</summary>
    static void RayWalk(ref RayQuery q)
    {
        if (BroadPhase.Fresh.Count > 0) BroadPhase.FlushFresh();
        q.Stamp = BroadPhase.NewStamp();
        var large = BroadPhase.Large;
        for (int i = 0; i < large.Count; i++) Test(large[i], ref q);
        if (q.Triggers)
        {
            SegmentInTree(BroadPhase.Resting, ref q);
            SegmentInTree(BroadPhase.RestingHeard, ref q);
        }
        if (!BroadPhase.HasCells) return;

        var S = BroadPhase.CellDims;
        var bmin = new Vector3(BroadPhase.MinX, BroadPhase.MinY, BroadPhase.MinZ) * S;
        var bmax = new Vector3(BroadPhase.MaxX + 1, BroadPhase.MaxY + 1, BroadPhase.MaxZ + 1) * S;
        var o = q.Origin; var d = q.Dir;
        float t0 = 0f, t1 = q.MaxT;
        // clipped to the occupied world, one axis after another (written out: the indexer kept it a loop)
        if (!Clip(o.X, d.X, bmin.X, bmax.X, ref t0, ref t1) || !Clip(o.Y, d.Y, bmin.Y, bmax.Y, ref t0, ref t1)
            || !Clip(o.Z, d.Z, bmin.Z, bmax.Z, ref t0, ref t1)) return;
        var p = o + d * t0;
        int x = Math.Clamp(BroadPhase.Cell(p.X), BroadPhase.MinX, BroadPhase.MaxX);
        int y = Math.Clamp(BroadPhase.CellY(p.Y), BroadPhase.MinY, BroadPhase.MaxY);
        int z = Math.Clamp(BroadPhase.Cell(p.Z), BroadPhase.MinZ, BroadPhase.MaxZ);
        int sx = d.X > 0 ? 1 : -1, sy = d.Y > 0 ? 1 : -1, sz = d.Z > 0 ? 1 : -1;
        float tmx = NextBoundary(p.X, d.X, x, S.X, t0), tmy = NextBoundary(p.Y, d.Y, y, S.Y, t0), tmz = NextBoundary(p.Z, d.Z, z, S.Z, t0);
        float dx = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : S.X / MathF.Abs(d.X);
        float dy = MathF.Abs(d.Y) < 1e-12f ? float.PositiveInfinity : S.Y / MathF.Abs(d.Y);
        float dz = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : S.Z / MathF.Abs(d.Z);
        int guard = (BroadPhase.MaxX - BroadPhase.MinX) + (BroadPhase.MaxY - BroadPhase.MinY) + (BroadPhase.MaxZ - BroadPhase.MinZ) + 4;
        while (guard-- > 0)
        {
            if (BroadPhase.TryGetCell(x, y, z, out var cell))
            {
                var list = cell.Solids;
                for (int i = 0; i < list.Count; i++) Test(list[i], ref q);
                if (q.Triggers)
                {
                    list = cell.Triggers; for (int i = 0; i < list.Count; i++) Test(list[i], ref q);
                    list = cell.Heard; for (int i = 0; i < list.Count; i++) Test(list[i], ref q);
                }
            }
            float exit = MathF.Min(tmx, MathF.Min(tmy, tmz));
            if (q.All == null && q.Best != null && q.BestT <= exit) return;
            if (exit > t1) return;
            if (tmx <= tmy && tmx <= tmz) { x += sx; tmx += dx; if (x < BroadPhase.MinX || x > BroadPhase.MaxX) return; }
            else if (tmy <= tmz) { y += sy; tmy += dy; if (y < BroadPhase.MinY || y > BroadPhase.MaxY) return; }
            else { z += sz; tmz += dz; if (z < BroadPhase.MinZ || z > BroadPhase.MaxZ) return; }
        }
    }

    static void SegmentInTree(AabbTree tree, ref RayQuery q)
    {
        if (tree.IsEmpty) return;
        var cand = s_scratch;
        cand.Clear();
        tree.QuerySegment(q.Origin, q.Dir, q.MaxT, 0f, cand, BroadPhase.NewStamp());
        for (int i = 0; i < cand.Count; i++) Test(cand[i], ref q);
        cand.Clear();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Clip(float oi, float di, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(di) < 1e-12f) return !(oi < lo || oi > hi);
        float a = (lo - oi) / di, b = (hi - oi) / di;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return !(t0 > t1);
    }

    static float NextBoundary(float p, float d, int cell, float s, float tBase)
    {
        if (MathF.Abs(d) < 1e-12f) return float.PositiveInfinity;
        float edge = d > 0 ? (cell + 1) * s : cell * s;
        return tBase + MathF.Max(0f, (edge - p) / d);
    }

    /// <summary>Sphere sweeps gather the cells of the swept box (long sweeps are clipped to the occupied world).</summary>
    static void SweepWalk(ref RayQuery q)
    {
        float maxT = q.MaxT;
        if (!float.IsFinite(maxT))
        {
            BroadPhase.FlushFresh();
            bool tree = q.Triggers && !(BroadPhase.Resting.IsEmpty && BroadPhase.RestingHeard.IsEmpty);
            if (!BroadPhase.HasCells && BroadPhase.Large.Count == 0 && !tree) return;
            maxT = 0f;
            if (BroadPhase.HasCells)
            {
                var span = new Vector3(BroadPhase.MaxX - BroadPhase.MinX + 1, BroadPhase.MaxY - BroadPhase.MinY + 1, BroadPhase.MaxZ - BroadPhase.MinZ + 1) * BroadPhase.CellDims;
                maxT = span.Length() + (q.Origin - new Vector3(BroadPhase.MinX, BroadPhase.MinY, BroadPhase.MinZ) * BroadPhase.CellDims).Length();
            }
            foreach (var c in BroadPhase.Large) { c.EnsureShape(); maxT = MathF.Max(maxT, (c._shape.Max - q.Origin).Length() + (c._shape.Min - q.Origin).Length()); }
            foreach (var t in s_trees)
            {
                if (!q.Triggers || t.IsEmpty) continue;
                t.Bounds(out var tmin, out var tmax);
                maxT = MathF.Max(maxT, (tmax - q.Origin).Length() + (tmin - q.Origin).Length());
            }
        }
        var end = q.Origin + q.Dir * maxT;
        var r = new Vector3(q.Inflate);
        var cand = s_scratch;
        cand.Clear();
        BroadPhase.Gather(Vector3.Min(q.Origin, end) - r, Vector3.Max(q.Origin, end) + r, cand, BroadPhase.NewStamp(),
            q.Triggers ? BroadPhase.All : BroadPhase.Solids);
        q.Stamp = BroadPhase.NewStamp();
        for (int i = 0; i < cand.Count; i++) Test(cand[i], ref q);
        cand.Clear();
    }

    static readonly List<Collider> s_scratch = new();
    static readonly AabbTree[] s_trees = { BroadPhase.Resting, BroadPhase.RestingHeard };

    // ---- overlaps ----

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere, in creation
    /// order. Trigger volumes count only with <paramref name="hitTriggers"/>. Returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !(radius >= 0f)) return 0;
        var r = new Vector3(radius);
        var cand = s_scratch;
        cand.Clear();
        BroadPhase.Gather(center - r, center + r, cand, BroadPhase.NewStamp(), hitTriggers ? BroadPhase.All : BroadPhase.Solids);
        for (int i = 0; i < cand.Count; i++)
        {
            var c = cand[i];
            if (!hitTriggers && c.TriggerFlag) continue;
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (!Geometry.AabbOverlap(c._fatMin, c._fatMax, center - r, center + r)) continue;
            c.EnsureShape();
            if (!Geometry.AabbOverlap(c._shape.Min, c._shape.Max, center - r, center + r)) continue;
            if (Geometry.SphereOverlap(c._shape, center, radius)) results.Add(c);
        }
        cand.Clear();
        PhysicsWorld.SortById(results);
        return results.Count;
    }

    /// <summary>As <see cref="OverlapSphere"/> into an array; stops when it is full. Returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        if (results == null || results.Length == 0) return 0;
        int n = OverlapSphere(center, radius, layerMask, s_overlap, hitTriggers);
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = s_overlap[i];
        s_overlap.Clear();
        return n;
    }

    static readonly List<Collider> s_overlap = new();

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        int n = OverlapSphere(center, radius, layerMask, s_overlap, hitTriggers);
        s_overlap.Clear();
        return n > 0;
    }

    // ---- scenery for other systems ----

    /// <summary>Enabled solid colliders of the scenery (no trigger, no mover, no body, not on one of
    /// <see cref="movingLayers"/>), in creation order.</summary>
    public static void GetStaticSolids(List<Collider> results) => PhysicsWorld.GetStaticSolids(results);

    /// <summary>Changes whenever scenery solids appear, disappear or move; rebuild derived data when it differs.</summary>
    public static int SolidsVersion => PhysicsWorld.SolidsVersion;
}

/// <summary>The collider that stopped a caster's last ray and the ray it stopped; see
/// <see cref="Physics.RaycastExcept(ref RayMemo, Transform, Vector3, Vector3, float, int)"/>. The default value remembers nothing.</summary>
public struct RayMemo
{
    internal Collider Hit;
    internal int Stamp, Mask;
    internal Vector3 Origin, Dir;
    internal float Length;
    internal Transform Ignore;

    /// <summary>What stopped the last ray, or null.</summary>
    public Collider Collider => Hit;

    internal void Keep(Collider c, Vector3 origin, Vector3 dir, float length, int mask, Transform ignore)
    {
        Hit = c; Stamp = c._shapeStamp; Origin = origin; Dir = dir; Length = length; Mask = mask; Ignore = ignore;
    }
}
