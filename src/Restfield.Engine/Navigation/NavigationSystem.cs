using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Restfield.Engine.Navigation;

/// <summary>Moves every enabled agent once per physics step (before contacts), then pushes overlapping agents apart.</summary>
public static class NavigationSystem
{
    /// <summary>Place among the physics-step systems: agents move before bodies and contacts.</summary>
    public const int StepOrder = 50;

    static readonly List<NavMeshAgent> s_agents = new();
    static bool s_installed, s_warnedNoMesh;

    // Separation work buffers (grown, never shrunk). Per agent, read once per step: position, push, radius,
    // walking heading, cell. Agents are then filed by cell, cells in row order (z, then x), each cell's members in
    // one run of slots (highest agent first) holding copies of what the pair loop reads: the three cells of a row
    // around an agent are one stretch of slots, scanned four at a time.
    static float[] s_px = new float[64], s_pz = new float[64], s_dx = new float[64], s_dz = new float[64];
    static float[] s_r = new float[64], s_fx = new float[64], s_fz = new float[64];
    static int[] s_cell = new int[64];
    static float[] s_sx = new float[64 + Lanes], s_sz = new float[64 + Lanes], s_sr = new float[64 + Lanes];
    static int[] s_sidx = new int[64];
    // Occupied cells: coordinates, row-order key, first slot and end of its run, and an open-addressed table from
    // coordinates to cell.
    static int[] s_ccx = new int[64], s_ccz = new int[64], s_cstart = new int[64], s_cend = new int[64], s_order = new int[64];
    static long[] s_ckey = new long[64];
    static int[] s_table = new int[128];
    // One agent's pushes from those that overlap it, in order, before they are added up.
    static float[] s_b1x = new float[64 + Lanes], s_b1z = new float[64 + Lanes], s_b2x = new float[64 + Lanes], s_b2z = new float[64 + Lanes];
    const int Lanes = 4;
    // For each mask of four lanes, the shuffle that brings its set lanes to the front in order.
    static readonly Vector128<int>[] s_pack = BuildPack();
    static Vector128<int>[] BuildPack()
    {
        var t = new Vector128<int>[16];
        Span<int> idx = stackalloc int[Lanes];
        for (int m = 0; m < 16; m++)
        {
            int n = 0;
            for (int l = 0; l < Lanes; l++) if ((m >> l & 1) != 0) idx[n++] = l;
            while (n < Lanes) idx[n++] = 0;
            t[m] = Vector128.Create(idx[0], idx[1], idx[2], idx[3]);
        }
        return t;
    }

    public static int AgentCount => s_agents.Count;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Runtime.AddSystem(EnginePhase.FixedStep, StepOrder, Step);
        Runtime.Resetting += ResetAll;
        Runtime.SceneTeardown += NavMesh.Clear;
    }

    internal static void Register(NavMeshAgent a)
    {
        if (a._slot >= 0) return;
        a._slot = s_agents.Count;
        s_agents.Add(a);
    }

    internal static void Unregister(NavMeshAgent a)
    {
        int i = a._slot;
        if (i < 0) return;
        int last = s_agents.Count - 1;
        var moved = s_agents[last];
        s_agents[i] = moved;
        moved._slot = i;
        s_agents.RemoveAt(last);
        a._slot = -1;
    }

    internal static void WarnNoMesh()
    {
        if (s_warnedNoMesh) return;
        s_warnedNoMesh = true;
        Log.Warn("Navigation: no walkable area is built; agents walk in straight lines.");
    }

    static void Step()
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f) || s_agents.Count == 0) return;
        if (!NavMesh.IsBuilt) WarnNoMesh();
        for (int i = 0; i < s_agents.Count; i++)
        {
            var a = s_agents[i];
            a.Sync();
            a.Step(dt);
        }
        Separate(dt);
    }

    /// <summary>Agents closer than the sum of their radii each give way by half the overlap (limited per step),
    /// found through a grid of cells one widest diameter wide. An agent with nobody near is never touched, so a lone
    /// agent keeps its exact spot. Each agent adds up its pushes cell by cell (rows, then columns, from the lower
    /// corner), and within a cell from the highest agent down: the order fixes the float sums.</summary>
    static void Separate(float dt)
    {
        if (!GatherPushes()) return;
        var grid = NavMesh.Grid;
        int n = s_agents.Count;
        var dxs = s_dx; var dzs = s_dz;
        for (int i = 0; i < n; i++)
        {
            float dx = dxs[i], dz = dzs[i];
            if (dx == 0f && dz == 0f) continue;
            var a = s_agents[i];
            // Give way smoothly: no faster than a brisk walk.
            float cap = (MathF.Max(a.speed, 0f) + 2f) * dt;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len > cap) { dx *= cap / len; dz *= cap / len; }
            var p = a._pos;
            var q = new Vector3(p.X + dx, p.Y, p.Z + dz);
            if (grid != null && !grid.LineOfSight(p.X, p.Z, q.X, q.Z))
            {
                // Against a wall: slide along whichever axis is free.
                var qx = new Vector3(p.X + dx, p.Y, p.Z);
                var qz = new Vector3(p.X, p.Y, p.Z + dz);
                if (dx != 0f && grid.LineOfSight(p.X, p.Z, qx.X, qx.Z)) q = qx;
                else if (dz != 0f && grid.LineOfSight(p.X, p.Z, qz.X, qz.Z)) q = qz;
                else continue;
            }
            a.Place(q);
        }
    }

    /// <summary>The push each agent would get this step, by its place in the list (read with <see cref="PushOf"/>);
    /// false when nobody overlaps anybody.</summary>
    internal static bool GatherPushes()
    {
        int n = s_agents.Count;
        if (n < 2) return false;
        if (s_px.Length < n)
        {
            int size = Math.Max(n, s_px.Length * 2);
            s_px = new float[size]; s_pz = new float[size]; s_dx = new float[size]; s_dz = new float[size];
            s_r = new float[size]; s_fx = new float[size]; s_fz = new float[size]; s_cell = new int[size];
            s_sx = new float[size + Lanes]; s_sz = new float[size + Lanes]; s_sr = new float[size + Lanes]; s_sidx = new int[size];
            s_ccx = new int[size]; s_ccz = new int[size]; s_cstart = new int[size]; s_cend = new int[size]; s_order = new int[size];
            s_ckey = new long[size];
            s_b1x = new float[size + Lanes]; s_b1z = new float[size + Lanes]; s_b2x = new float[size + Lanes]; s_b2z = new float[size + Lanes];
        }
        int buckets = s_table.Length;
        while (buckets < n * 2) buckets *= 2;
        if (buckets != s_table.Length) s_table = new int[buckets];
        var table = s_table;
        Array.Fill(table, -1);
        int mask = buckets - 1;
        Array.Clear(s_dx, 0, n); Array.Clear(s_dz, 0, n);

        float maxR = 0f;
        for (int i = 0; i < n; i++) { var a = s_agents[i]; if (a.avoidOthers) maxR = MathF.Max(maxR, Radius(a)); }
        if (maxR <= 0f) return false;
        float cell = maxR * 2f, inv = 1f / cell;
        var px = s_px; var pz = s_pz; var rs = s_r; var fxs = s_fx; var fzs = s_fz;
        var cellOf = s_cell; var ccx = s_ccx; var ccz = s_ccz; var cstart = s_cstart; var cend = s_cend;
        int cells = 0;
        for (int i = 0; i < n; i++)
        {
            var a = s_agents[i];
            if (!a.avoidOthers) { cellOf[i] = -1; continue; }
            var p = a._pos;
            px[i] = p.X; pz[i] = p.Z;
            rs[i] = Radius(a);
            // Heading of a walking agent, to step aside around whoever is in its way.
            var v = a.velocity;
            float vlen = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            fxs[i] = vlen > 1e-3f ? v.X / vlen : 0f; fzs[i] = vlen > 1e-3f ? v.Z / vlen : 0f;
            int cx = (int)MathF.Floor(p.X * inv), cz = (int)MathF.Floor(p.Z * inv);
            int h = Hash(cx, cz) & mask, c;
            while ((c = table[h]) >= 0 && (ccx[c] != cx || ccz[c] != cz)) h = (h + 1) & mask;
            if (c < 0) { c = cells++; table[h] = c; ccx[c] = cx; ccz[c] = cz; cend[c] = 0; }
            cend[c]++;
            cellOf[i] = c;
        }
        // Runs of slots in row order, each filled from the highest agent down.
        var order = s_order; var key = s_ckey;
        for (int c = 0; c < cells; c++) { order[c] = c; key[c] = ((long)ccz[c] << 32) + ((long)ccx[c] - int.MinValue); }
        Array.Sort(key, order, 0, cells);
        int run = 0;
        for (int r = 0; r < cells; r++) { int c = order[r]; cstart[c] = run; run += cend[c]; cend[c] = cstart[c]; }
        var sx = s_sx; var sz = s_sz; var sr = s_sr; var sidx = s_sidx;
        for (int i = n - 1; i >= 0; i--)
        {
            int c = cellOf[i];
            if (c < 0) continue;
            int k = cend[c]++;
            sidx[k] = i; sx[k] = px[i]; sz[k] = pz[i]; sr[k] = rs[i];
        }

        bool any = false;
        Span<int> from = stackalloc int[3], to = stackalloc int[3];
        for (int c = 0; c < cells; c++)
        {
            int cx = ccx[c], cz = ccz[c];
            int rows = 0;
            for (int oz = -1; oz <= 1; oz++)
            {
                int lo = int.MaxValue, hi = 0;
                for (int ox = -1; ox <= 1; ox++)
                {
                    int qx = cx + ox, qz = cz + oz;
                    int h = Hash(qx, qz) & mask, q;
                    while ((q = table[h]) >= 0 && (ccx[q] != qx || ccz[q] != qz)) h = (h + 1) & mask;
                    if (q < 0) continue;
                    if (lo == int.MaxValue) lo = cstart[q];
                    hi = cend[q];
                }
                if (lo == int.MaxValue) continue;
                from[rows] = lo; to[rows] = hi; rows++;
            }
            for (int s = cstart[c], mineEnd = cend[c]; s < mineEnd; s++)
            {
                int i = sidx[s];
                if (PushOn(s, i, from[..rows], to[..rows], fxs[i], fzs[i], out float sumX, out float sumZ))
                {
                    s_dx[i] = sumX; s_dz[i] = sumZ; any = true;
                }
            }
        }
        return any;
    }

    /// <summary>The push on the agent in slot <paramref name="s"/> from the slots in the given stretches, tried in
    /// order: four at a time for the distance tests and the divisions (the same float steps as one at a time), the
    /// pushes of the ones that overlap packed in order, then added up one by one. A missing sidestep adds -0, which
    /// leaves every sum as it was.</summary>
    static bool PushOn(int s, int i, ReadOnlySpan<int> from, ReadOnlySpan<int> to, float fx, float fz, out float sumX, out float sumZ)
    {
        ref float sx = ref MemoryMarshal.GetArrayDataReference(s_sx);
        ref float sz = ref MemoryMarshal.GetArrayDataReference(s_sz);
        ref float sr = ref MemoryMarshal.GetArrayDataReference(s_sr);
        ref float b1x = ref MemoryMarshal.GetArrayDataReference(s_b1x);
        ref float b1z = ref MemoryMarshal.GetArrayDataReference(s_b1z);
        ref float b2x = ref MemoryMarshal.GetArrayDataReference(s_b2x);
        ref float b2z = ref MemoryMarshal.GetArrayDataReference(s_b2z);
        var vxi = Vector128.Create(s_sx[s]); var vzi = Vector128.Create(s_sz[s]); var vri = Vector128.Create(s_sr[s]);
        var half = Vector128.Create(0.5f);
        var vfx = Vector128.Create(fx); var vfz = Vector128.Create(fz);
        var vrx = Vector128.Create(fz); var vrz = Vector128.Create(-fx);
        var touch = Vector128.Create(1e-3f);
        var lane = Vector128.Create(0, 1, 2, 3);
        var self = Vector128.Create(s);
        var none = Vector128.Create(-0f);
        int w = 0;
        Span<float> tmp = stackalloc float[4 * Lanes];
        for (int b = 0; b < from.Length; b++)
        {
            int end = to[b];
            var vend = Vector128.Create(end);
            for (int k = from[b]; k < end; k += Lanes)
            {
                var dx = vxi - Vector128.LoadUnsafe(ref sx, (nuint)k);
                var dz = vzi - Vector128.LoadUnsafe(ref sz, (nuint)k);
                var reach = vri + Vector128.LoadUnsafe(ref sr, (nuint)k);
                var d2 = dx * dx + dz * dz;
                var idx = Vector128.Create(k) + lane;
                var near = Vector128.LessThan(d2, reach * reach).AsInt32() & Vector128.LessThan(idx, vend) & ~Vector128.Equals(idx, self);
                if (near == Vector128<int>.Zero) continue;
                var d = Vector128.Sqrt(d2);
                var overlap = reach - d;
                // touching is fine: posts one diameter apart stay put
                var hit = near & ~Vector128.LessThan(overlap, touch).AsInt32();
                uint bits = Vector128.ExtractMostSignificantBits(hit);
                if (bits == 0) continue;
                if ((bits & Vector128.ExtractMostSignificantBits(Vector128.LessThanOrEqual(d, Vector128.Create(1e-5f)))) != 0)
                {
                    // Two on one spot (rare): lane by lane.
                    w = SamePlaceLanes(i, s, k, bits, w, dx, dz, d, overlap, fx, fz);
                    continue;
                }
                var ux = dx / d; var uz = dz / d;
                var ahead = -(ux * vfx + uz * vfz); // 1 when the other stands dead ahead
                var side = -(ux * vrx + uz * vrz);
                var sign = Vector128.ConditionalSelect(Vector128.GreaterThan(side, touch), Vector128.Create(-1f), Vector128.Create(1f));
                // Walking into someone: sidestep away from the side they are on (to the right when dead ahead, so
                // two walking head-on pass each other).
                var step = Vector128.GreaterThan(ahead, Vector128.Create(0.3f));
                // The lanes that overlap, moved to the front in order and stored where the packed list ends.
                var pack = s_pack[bits];
                Vector128.Shuffle(ux * overlap * half, pack).StoreUnsafe(ref b1x, (nuint)w);
                Vector128.Shuffle(uz * overlap * half, pack).StoreUnsafe(ref b1z, (nuint)w);
                Vector128.Shuffle(Vector128.ConditionalSelect(step, vrx * sign * overlap * half * ahead, none), pack).StoreUnsafe(ref b2x, (nuint)w);
                Vector128.Shuffle(Vector128.ConditionalSelect(step, vrz * sign * overlap * half * ahead, none), pack).StoreUnsafe(ref b2z, (nuint)w);
                w += System.Numerics.BitOperations.PopCount(bits);
            }
        }
        float ax = 0f, az = 0f;
        var p1x = s_b1x; var p1z = s_b1z; var p2x = s_b2x; var p2z = s_b2z;
        for (int t = 0; t < w; t++) { ax += p1x[t]; az += p1z[t]; ax += p2x[t]; az += p2z[t]; }
        sumX = ax; sumZ = az;
        return w > 0;
    }

    /// <summary>The packing of <see cref="PushOn"/> for a group of four with two agents on one spot among them.</summary>
    static int SamePlaceLanes(int i, int s, int k, uint bits, int w, Vector128<float> dx, Vector128<float> dz,
        Vector128<float> d, Vector128<float> overlap, float fx, float fz)
    {
        for (int l = 0; l < Lanes; l++)
        {
            if (((bits >> l) & 1) == 0) continue;
            float dl = d.GetElement(l), ov = overlap.GetElement(l);
            float ux, uz;
            if (dl > 1e-5f) { ux = dx.GetElement(l) / dl; uz = dz.GetElement(l) / dl; }
            else
            {
                // Same spot: split along a direction fixed by the pair, opposite for each.
                int idi = s_agents[i].gameObject.InstanceId;
                var lo = Math.Min(idi, s_agents[s_sidx[k + l]].gameObject.InstanceId);
                float ang = (lo * 2.39996323f) % (2f * MathF.PI);
                ux = MathF.Cos(ang); uz = MathF.Sin(ang);
                if (idi != lo) { ux = -ux; uz = -uz; }
            }
            s_b1x[w] = ux * ov * 0.5f; s_b1z[w] = uz * ov * 0.5f;
            float ahead = -(ux * fx + uz * fz);
            float rx = fz, rz = -fx;
            float side = -(ux * rx + uz * rz);
            float sign = side > 1e-3f ? -1f : 1f;
            s_b2x[w] = ahead > 0.3f ? rx * sign * ov * 0.5f * ahead : -0f;
            s_b2z[w] = ahead > 0.3f ? rz * sign * ov * 0.5f * ahead : -0f;
            w++;
        }
        return w;
    }

    internal static Vector2 PushOf(NavMeshAgent a) => a._slot >= 0 ? new Vector2(s_dx[a._slot], s_dz[a._slot]) : Vector2.Zero;

    /// <summary>True when no other agent that keeps its distance overlaps <paramref name="self"/> standing at <paramref name="p"/>.</summary>
    internal static bool IsSpotFree(NavMeshAgent self, Vector3 p)
    {
        if (!self.avoidOthers) return true;
        float r = Radius(self);
        for (int i = 0; i < s_agents.Count; i++)
        {
            var o = s_agents[i];
            if (o == self || !o.avoidOthers) continue;
            float reach = r + Radius(o) - 1e-3f;
            float dx = o._pos.X - p.X, dz = o._pos.Z - p.Z;
            if (dx * dx + dz * dz < reach * reach) return false;
        }
        return true;
    }

    static float Radius(NavMeshAgent a) => Mathf.Clamp(a.radius, 0f, 10f);
    static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    internal static void ResetAll()
    {
        foreach (var a in s_agents) a._slot = -1;
        s_agents.Clear();
        s_warnedNoMesh = false;
        NavMesh.ResetAll();
    }
}
