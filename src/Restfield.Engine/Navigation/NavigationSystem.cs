using System.Numerics;

namespace Restfield.Engine.Navigation;

/// <summary>Moves every enabled agent once per physics step (before contacts), then pushes overlapping agents apart.</summary>
public static class NavigationSystem
{
    /// <summary>Place among the physics-step systems: agents move before bodies and contacts.</summary>
    public const int StepOrder = 50;

    static readonly List<NavMeshAgent> s_agents = new();
    static bool s_installed, s_warnedNoMesh;

    // Separation work buffers (grown, never shrunk).
    // Per agent, read once per step so the pair loop touches arrays only: position, push, radius, walking heading.
    static float[] s_px = new float[64], s_pz = new float[64], s_dx = new float[64], s_dz = new float[64];
    static float[] s_r = new float[64], s_fx = new float[64], s_fz = new float[64];
    static int[] s_cx = new int[64], s_cz = new int[64], s_chain = new int[64];
    static int[] s_head = new int[128];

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
    /// found through a spatial hash. An agent with nobody near is never touched, so a lone agent keeps its exact spot.</summary>
    static void Separate(float dt)
    {
        int n = s_agents.Count;
        if (n < 2) return;
        if (s_px.Length < n)
        {
            int size = Math.Max(n, s_px.Length * 2);
            s_px = new float[size]; s_pz = new float[size]; s_dx = new float[size]; s_dz = new float[size];
            s_r = new float[size]; s_fx = new float[size]; s_fz = new float[size];
            s_cx = new int[size]; s_cz = new int[size]; s_chain = new int[size];
        }
        int buckets = s_head.Length;
        while (buckets < n * 2) buckets *= 2;
        if (buckets != s_head.Length) s_head = new int[buckets];
        Array.Fill(s_head, -1);
        int mask = buckets - 1;

        float maxR = 0f;
        for (int i = 0; i < n; i++) { var a = s_agents[i]; if (a.avoidOthers) maxR = MathF.Max(maxR, Radius(a)); }
        if (maxR <= 0f) return;
        float cell = maxR * 2f, inv = 1f / cell;
        for (int i = 0; i < n; i++)
        {
            var a = s_agents[i];
            s_dx[i] = 0f; s_dz[i] = 0f;
            if (!a.avoidOthers) { s_chain[i] = -2; continue; }
            var p = a._pos;
            s_px[i] = p.X; s_pz[i] = p.Z;
            s_r[i] = Radius(a);
            // Heading of a walking agent, to step aside around whoever is in its way.
            var v = a.velocity;
            float vlen = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            s_fx[i] = vlen > 1e-3f ? v.X / vlen : 0f; s_fz[i] = vlen > 1e-3f ? v.Z / vlen : 0f;
            int cx = (int)MathF.Floor(p.X * inv), cz = (int)MathF.Floor(p.Z * inv);
            s_cx[i] = cx; s_cz[i] = cz;
            int h = Hash(cx, cz) & mask;
            s_chain[i] = s_head[h];
            s_head[h] = i;
        }

        bool any = false;
        for (int i = 0; i < n; i++)
        {
            if (s_chain[i] == -2) continue;
            float ri = s_r[i];
            int cx = s_cx[i], cz = s_cz[i];
            float fx = s_fx[i], fz = s_fz[i];
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    int qx = cx + ox, qz = cz + oz;
                    for (int j = s_head[Hash(qx, qz) & mask]; j >= 0; j = s_chain[j])
                    {
                        if (j == i || s_cx[j] != qx || s_cz[j] != qz) continue;
                        float dx = s_px[i] - s_px[j], dz = s_pz[i] - s_pz[j];
                        float reach = ri + s_r[j];
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach) continue;
                        float d = MathF.Sqrt(d2);
                        float overlap = reach - d;
                        if (overlap < 1e-3f) continue; // touching is fine: posts one diameter apart stay put
                        float ux, uz;
                        if (d > 1e-5f) { ux = dx / d; uz = dz / d; }
                        else
                        {
                            // Same spot: split along a direction fixed by the pair, opposite for each.
                            int idi = s_agents[i].gameObject.InstanceId;
                            var lo = Math.Min(idi, s_agents[j].gameObject.InstanceId);
                            float ang = (lo * 2.39996323f) % (2f * MathF.PI);
                            ux = MathF.Cos(ang); uz = MathF.Sin(ang);
                            if (idi != lo) { ux = -ux; uz = -uz; }
                        }
                        s_dx[i] += ux * overlap * 0.5f;
                        s_dz[i] += uz * overlap * 0.5f;
                        float ahead = -(ux * fx + uz * fz); // 1 when the other stands dead ahead
                        if (ahead > 0.3f)
                        {
                            // Walking into someone: sidestep away from the side they are on (to the right when
                            // dead ahead, so two walking head-on pass each other).
                            float rx = fz, rz = -fx;
                            float side = -(ux * rx + uz * rz);
                            float sign = side > 1e-3f ? -1f : 1f;
                            s_dx[i] += rx * sign * overlap * 0.5f * ahead;
                            s_dz[i] += rz * sign * overlap * 0.5f * ahead;
                        }
                        any = true;
                    }
                }
        }
        if (!any) return;

        var grid = NavMesh.Grid;
        for (int i = 0; i < n; i++)
        {
            float dx = s_dx[i], dz = s_dz[i];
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
