using System.Numerics;

namespace Restfield.Engine.Navigation;

/// <summary>Moves every enabled agent once per physics step (before contacts), then pushes overlapping agents apart.</summary>
public static class NavigationSystem
{
    /// <summary>Place among the physics-step systems: agents move before bodies and contacts.</summary>
    public const int StepOrder = 50;

    static readonly List<NavMeshAgent> s_agents = new();
    static bool s_installed, s_warnedNoMesh;

    // Separation work buffers (grown, never shrunk). Per agent, read once per step: position, push, radius,
    // walking heading, cell. Agents are then filed by cell, each cell's members in one run of slots (highest agent
    // first) holding copies of what the pair loop reads, so a neighbour scan walks memory in order.
    static float[] s_px = new float[64], s_pz = new float[64], s_dx = new float[64], s_dz = new float[64];
    static float[] s_r = new float[64], s_fx = new float[64], s_fz = new float[64];
    static int[] s_cell = new int[64];
    static float[] s_sx = new float[64], s_sz = new float[64], s_sr = new float[64];
    static int[] s_sidx = new int[64];
    // Occupied cells: coordinates, first slot, member count, and an open-addressed table from coordinates to cell.
    static int[] s_ccx = new int[64], s_ccz = new int[64], s_cstart = new int[64], s_ccount = new int[64];
    static int[] s_table = new int[128];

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
            s_sx = new float[size]; s_sz = new float[size]; s_sr = new float[size]; s_sidx = new int[size];
            s_ccx = new int[size]; s_ccz = new int[size]; s_cstart = new int[size]; s_ccount = new int[size];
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
        var px = s_px; var pz = s_pz; var dxs = s_dx; var dzs = s_dz; var rs = s_r; var fxs = s_fx; var fzs = s_fz;
        var cellOf = s_cell; var ccx = s_ccx; var ccz = s_ccz; var cstart = s_cstart; var ccount = s_ccount;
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
            if (c < 0) { c = cells++; table[h] = c; ccx[c] = cx; ccz[c] = cz; ccount[c] = 0; }
            ccount[c]++;
            cellOf[i] = c;
        }
        // Runs of slots per cell, each filled from the highest agent down.
        int run = 0;
        for (int c = 0; c < cells; c++) { cstart[c] = run; run += ccount[c]; ccount[c] = cstart[c]; }
        var sx = s_sx; var sz = s_sz; var sr = s_sr; var sidx = s_sidx;
        for (int i = n - 1; i >= 0; i--)
        {
            int c = cellOf[i];
            if (c < 0) continue;
            int k = ccount[c]++;
            sidx[k] = i; sx[k] = px[i]; sz[k] = pz[i]; sr[k] = rs[i];
        }
        var cend = ccount; // each cursor now stands at its run's end

        bool any = false;
        Span<int> from = stackalloc int[9], to = stackalloc int[9];
        for (int c = 0; c < cells; c++)
        {
            int cx = ccx[c], cz = ccz[c];
            int m = 0;
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    int qx = cx + ox, qz = cz + oz;
                    int h = Hash(qx, qz) & mask, q;
                    while ((q = table[h]) >= 0 && (ccx[q] != qx || ccz[q] != qz)) h = (h + 1) & mask;
                    if (q < 0) continue;
                    from[m] = cstart[q];
                    to[m] = cend[q];
                    m++;
                }
            int mine = cstart[c], mineEnd = cend[c];
            for (int s = mine; s < mineEnd; s++)
            {
                int i = sidx[s];
                float xi = sx[s], zi = sz[s], ri = sr[s];
                float fx = fxs[i], fz = fzs[i];
                float sumX = 0f, sumZ = 0f;
                bool pushed = false;
                for (int b = 0; b < m; b++)
                {
                    for (int k = from[b], end = to[b]; k < end; k++)
                    {
                        float dx = xi - sx[k], dz = zi - sz[k];
                        float reach = ri + sr[k];
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach || k == s) continue;
                        float d = MathF.Sqrt(d2);
                        float overlap = reach - d;
                        if (overlap < 1e-3f) continue; // touching is fine: posts one diameter apart stay put
                        float ux, uz;
                        if (d > 1e-5f) { ux = dx / d; uz = dz / d; }
                        else
                        {
                            // Same spot: split along a direction fixed by the pair, opposite for each.
                            int idi = s_agents[i].gameObject.InstanceId;
                            var lo = Math.Min(idi, s_agents[sidx[k]].gameObject.InstanceId);
                            float ang = (lo * 2.39996323f) % (2f * MathF.PI);
                            ux = MathF.Cos(ang); uz = MathF.Sin(ang);
                            if (idi != lo) { ux = -ux; uz = -uz; }
                        }
                        sumX += ux * overlap * 0.5f;
                        sumZ += uz * overlap * 0.5f;
                        float ahead = -(ux * fx + uz * fz); // 1 when the other stands dead ahead
                        if (ahead > 0.3f)
                        {
                            // Walking into someone: sidestep away from the side they are on (to the right when
                            // dead ahead, so two walking head-on pass each other).
                            float rx = fz, rz = -fx;
                            float side = -(ux * rx + uz * rz);
                            float sign = side > 1e-3f ? -1f : 1f;
                            sumX += rx * sign * overlap * 0.5f * ahead;
                            sumZ += rz * sign * overlap * 0.5f * ahead;
                        }
                        pushed = true;
                    }
                }
                if (pushed) { dxs[i] = sumX; dzs[i] = sumZ; any = true; }
            }
        }
        return any;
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
