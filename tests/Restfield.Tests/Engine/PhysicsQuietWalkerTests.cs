using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Xunit;
using static Restfield.Tests.Engine.Phys;

namespace Restfield.Tests.Engine;

/// <summary>A walker that found no volume around it is left out of the contact pass while it stays in that box and
/// nothing is filed there: every contact must still come out as a full pass would have it.</summary>
public class PhysicsQuietWalkerTests : EngineTest
{
    [Fact]
    public void Walkers_left_out_while_nothing_is_near_still_meet_every_volume_that_comes_to_them_or_they_come_to()
    {
        var rng = new Random(5);
        var open = new HashSet<(Collider v, Collider w)>();
        var volumes = new List<BoxCollider>();
        BoxCollider AddVolume(Vector3 at)
        {
            var v = Box($"V{volumes.Count}", at, new Vector3(1 + rng.NextSingle() * 2, 1, 1 + rng.NextSingle() * 2), trigger: true);
            var log = Log(v);
            log.OnEnter = w => Assert.True(open.Add((v, w)), $"{v.name} entered by {w.name} twice");
            log.OnExit = w => Assert.True(open.Remove((v, w)), $"{v.name} left by {w.name} it never met");
            volumes.Add(v);
            return v;
        }
        Vector3 Anywhere() => new(rng.NextSingle() * 40 - 20, 0.5f, rng.NextSingle() * 40 - 20);
        for (int i = 0; i < 10; i++) AddVolume(Anywhere());
        var walkers = new List<(CapsuleCollider c, Vector3 v)>();
        for (int i = 0; i < 30; i++)
        {
            var at = Anywhere(); at.Y = 0;
            walkers.Add((Character($"W{i}", at), new Vector3(rng.NextSingle() * 2 - 1, 0, rng.NextSingle() * 2 - 1) * 3f));
        }
        PhysicsWorld.ClearCounts();

        for (int step = 0; step < 600; step++)
        {
            for (int i = 0; i < walkers.Count; i++)
            {
                var (c, v) = walkers[i];
                var p = c.transform.position + v * Time.fixedDeltaTime;
                if (MathF.Abs(p.X) > 21 || MathF.Abs(p.Z) > 21 || rng.Next(80) == 0)
                    walkers[i] = (c, v = new Vector3(-p.X, 0, -p.Z) * (0.05f + rng.NextSingle() * 0.1f));
                c.transform.position = p;
            }
            var pick = volumes[rng.Next(volumes.Count)];
            switch (rng.Next(8))
            {
                case 0: pick.transform.position += new Vector3(0.1f, 0, -0.1f); break;   // a nudge inside its own cells
                case 1: pick.transform.position = Anywhere(); break;                      // filed elsewhere
                case 2: // onto a walker standing or walking there
                    var target = walkers[rng.Next(walkers.Count)].c.transform.position;
                    pick.transform.position = target + new Vector3(0, 0.5f, 0);
                    break;
                case 5: // just ahead of a walker: it walks in a few steps later, inside the box it last looked in
                    var (ahead, vel) = walkers[rng.Next(walkers.Count)];
                    if (vel.LengthSquared() < 0.01f) break;
                    var dir = Vector3.Normalize(vel);
                    pick.transform.position = ahead.transform.position + dir * (0.55f + pick.size.X * 0.5f) + new Vector3(0, 0.5f, 0);
                    pick.transform.rotation = Quaternion.Identity;
                    break;
                case 3:
                    if (pick.enabled) open.RemoveWhere(p => p.v == pick); // it hears no leave of its own
                    pick.enabled = !pick.enabled;
                    break;
                case 4: if (volumes.Count < 25) AddVolume(walkers[rng.Next(walkers.Count)].c.transform.position + new Vector3(0, 0.5f, 0)); break;
            }
            Steps(1);
            foreach (var v in volumes)
                foreach (var (w, _) in walkers)
                {
                    bool touching = v.IsRegistered && Geometry.Overlap(v._shape, w._shape);
                    Assert.True(touching == open.Contains((v, w)), $"step {step}: {v.name} and {w.name} touching {touching}");
                }
        }
        Assert.True(PhysicsWorld.QuietMoves > 1000, $"walkers should often be left out ({PhysicsWorld.QuietMoves})");
        Assert.True(open.Count > 0 || volumes.Count > 10);
    }
}
