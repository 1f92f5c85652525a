using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>The crowd's give-way pushes, found through cells, against every pair tried in the same order.</summary>
public class NavCrowdTests : EngineTest
{
    /// <summary>What an agent's push must be: every other agent that keeps its distance, tried cell by cell (rows,
    /// then columns, from the lower corner) and within a cell from the last registered down, so even the float
    /// sums agree.</summary>
    static Vector2 ReferencePush(List<NavMeshAgent> all, NavMeshAgent self)
    {
        if (!self.avoidOthers) return Vector2.Zero;
        static float R(NavMeshAgent a) => Mathf.Clamp(a.radius, 0f, 10f);
        float maxR = 0f;
        foreach (var a in all) if (a.avoidOthers) maxR = MathF.Max(maxR, R(a));
        float inv = 1f / (maxR * 2f);
        int Cx(NavMeshAgent a) => (int)MathF.Floor(a._pos.X * inv);
        int Cz(NavMeshAgent a) => (int)MathF.Floor(a._pos.Z * inv);
        var bySlot = all.OrderByDescending(a => a._slot).ToList();
        var v = self.velocity;
        float vlen = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        float fx = vlen > 1e-3f ? v.X / vlen : 0f, fz = vlen > 1e-3f ? v.Z / vlen : 0f;
        float sx = 0f, sz = 0f;
        for (int oz = -1; oz <= 1; oz++)
            for (int ox = -1; ox <= 1; ox++)
                foreach (var o in bySlot)
                {
                    if (o == self || !o.avoidOthers || Cx(o) != Cx(self) + ox || Cz(o) != Cz(self) + oz) continue;
                    float dx = self._pos.X - o._pos.X, dz = self._pos.Z - o._pos.Z;
                    float reach = R(self) + R(o);
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    float overlap = reach - d;
                    if (overlap < 1e-3f) continue;
                    float ux, uz;
                    if (d > 1e-5f) { ux = dx / d; uz = dz / d; }
                    else
                    {
                        int idi = self.gameObject.InstanceId;
                        var lo = Math.Min(idi, o.gameObject.InstanceId);
                        float ang = (lo * 2.39996323f) % (2f * MathF.PI);
                        ux = MathF.Cos(ang); uz = MathF.Sin(ang);
                        if (idi != lo) { ux = -ux; uz = -uz; }
                    }
                    sx += ux * overlap * 0.5f;
                    sz += uz * overlap * 0.5f;
                    float ahead = -(ux * fx + uz * fz);
                    if (ahead > 0.3f)
                    {
                        float rx = fz, rz = -fx;
                        float side = -(ux * rx + uz * rz);
                        float sign = side > 1e-3f ? -1f : 1f;
                        sx += rx * sign * overlap * 0.5f * ahead;
                        sz += rz * sign * overlap * 0.5f * ahead;
                    }
                }
        return new Vector2(sx, sz);
    }

    /// <summary>A dense mixed crowd across cell borders on both sides of zero: walkers and standers, radii of four
    /// sizes (zero among them), some that keep no distance, two pairs on one spot each, agents switched off and on
    /// (so list places move). Every step, every agent's push equals the reference bit for bit.</summary>
    [Fact]
    public void CrowdPushes_EqualEveryPairTriedInOrder_StepAfterStep()
    {
        NavMesh.Build(-10, -10, 10, 10, 0.5f, Array.Empty<(Vector3, Vector3, float)>(), 0.3f);
        var rng = new Random(5);
        float[] radii = { 0.3f, 0.4f, 0.55f, 0f };
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 70; i++)
        {
            var go = new GameObject("crowd" + i);
            var at = new Vector3(rng.NextSingle() * 5f - 2.5f, 0, rng.NextSingle() * 5f - 2.5f);
            if (i is 10 or 11) at = new Vector3(0.25f, 0, -0.75f);
            if (i is 20 or 21) at = new Vector3(-1.1f, 0, 1.1f);
            go.transform.position = at;
            var a = go.AddComponent<NavMeshAgent>();
            a.radius = radii[i % radii.Length];
            a.avoidOthers = i % 9 != 4;
            a.speed = 2f + i % 3;
            agents.Add(a);
        }
        int checkedPushes = 0;
        for (int step = 0; step < 40; step++)
        {
            // Checked before the step too, while the pairs still share their spots.
            NavigationSystem.GatherPushes();
            foreach (var a in agents)
            {
                var want = ReferencePush(agents, a);
                Assert.Equal(want, NavigationSystem.PushOf(a));
                if (want != Vector2.Zero) checkedPushes++;
            }
            for (int i = 0; i < agents.Count; i++)
                if (i % 3 != 0) agents[i].SetDestination(new Vector3(i % 2 == 0 ? 1.5f : -1.5f, 0, (i % 5) - 2f));
            if (step % 10 == 5) { agents[step].enabled = false; agents[step].enabled = true; }
            Host.Frames(1);
        }
        Assert.True(checkedPushes > 400, $"only {checkedPushes} pushes seen: the crowd is not dense enough to test");
    }
}
