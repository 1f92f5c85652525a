/*
 * Checks how moving bodies meet colliders: fast bullets, layer rules, sleeping, starting inside a
 * target, gravity and kinematic bodies. A test places boxes, makes a bullet with the Bullet
 * helper, sets its velocity or adds force, and runs fixed steps. Contacts are then read from the
 * CollisionLog on the bullet, beside its final position and velocity.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Xunit;
using static Restfield.Tests.Engine.Phys;

namespace Restfield.Tests.Engine;

public class PhysicsBodyTests : EngineTest
{
    // Walkers, monsters and bullets here stand on the game's layers, so the game's table applies.
    public PhysicsBodyTests() => GameLayers.Apply();

    /// <summary>
    /// The radius of 0.05 matters to the expected resting places: a bullet stops with its centre
    /// that far before a surface.
    /// </summary>
    static (Rigidbody rb, CollisionLog log) Bullet(Vector3 pos)
    {
        var s = Sphere("Bullet", pos, 0.05f, layer: GameLayers.Bullet);
        var rb = s.gameObject.AddComponent<Rigidbody>();
        var log = s.gameObject.AddComponent<CollisionLog>();
        return (rb, log);
    }

    /// <summary>
    /// At 0.6 units a step the bullet would go from z = 4.8 to 5.4 and jump the 0.02 thick target,
    /// so the path between steps must be tested too. The near face is at 4.99, which puts the
    /// centre at about 4.94.
    /// </summary>
    [Fact]
    public void BulletAt30_HitsThinTargetOnce_AndStopsAtTheContact()
    {
        var target = Box("Target", new Vector3(0, 1, 5), new Vector3(1, 2, 0.02f), layer: GameLayers.Monster);
        var tlog = target.gameObject.AddComponent<CollisionLog>();
        var (rb, log) = Bullet(new Vector3(0, 1, 0));
        rb.AddForce(Vector3.UnitZ * 1500f); // one step of force on mass 1: 30 u/s
        Steps(1);
        Assert.Equal(30f, rb.velocity.Z, 3);
        Assert.Equal(0.6f, rb.transform.position.Z, 3);
        Steps(20);
        Assert.Single(log.Hits);
        Assert.Equal("Target", log.Hits[0].other);
        Assert.Equal(-1f, log.Hits[0].normal.Z, 3);
        Assert.Equal(4.99f, log.Hits[0].point.Z, 3);
        Assert.Single(tlog.Hits);
        Assert.Equal("Bullet", tlog.Hits[0].other);
        Assert.InRange(rb.transform.position.Z, 4.93f, 4.94f);
        Assert.Equal(0f, rb.velocity.Z, 3);
    }

    [Theory]
    [InlineData(GameLayers.Monster, false, true)]
    [InlineData(Layers.Default, false, true)]
    [InlineData(GameLayers.Character, false, false)]
    [InlineData(GameLayers.Bullet, false, false)]
    [InlineData(Layers.Default, true, false)]
    public void BulletMeetsSceneryAndMonstersOnly(int layer, bool trigger, bool hits)
    {
        Box("Thing", new Vector3(0, 1, 3), new Vector3(1, 2, 0.5f), trigger, layer);
        var (rb, log) = Bullet(new Vector3(0, 1, 0));
        rb.velocity = new Vector3(0, 0, 30);
        // Fifteen steps at 0.6 cover 9 units, so a bullet that is not stopped ends far beyond z =
        // 3.
        Steps(15);
        Assert.Equal(hits ? 1 : 0, log.Hits.Count);
        Assert.Equal(hits, rb.transform.position.Z < 3f);
    }

    [Fact]
    public void SleepInsideTheHook_KeepsTheBulletStill_UntilTheNextShot()
    {
        Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f));
        var (rb, log) = Bullet(new Vector3(0, 1, 0));
        // Sleep is called while the contact is being reported, so the step must accept a body
        // changing state in the middle of it.
        log.OnHit = _ => rb.Sleep();
        rb.AddForce(Vector3.UnitZ * 1500f);
        Steps(10);
        Assert.True(rb.IsSleeping);
        var rest = rb.transform.position;
        Steps(5);
        Assert.Equal(rest, rb.transform.position);
        Assert.Single(log.Hits);

        // back to the muzzle and fired again: a new first contact
        rb.transform.position = new Vector3(0, 1, 0);
        // Force wakes the sleeping body; the move back alone is not what is tested.
        rb.AddForce(Vector3.UnitZ * 1500f);
        Steps(10);
        Assert.Equal(2, log.Hits.Count);
    }

    [Fact]
    public void BulletSpawnedInsideATarget_HitsAtOnce()
    {
        Box("Monster", new Vector3(0, 1, 0), new Vector3(1, 2, 1), layer: GameLayers.Monster);
        var (rb, log) = Bullet(new Vector3(0, 1, 0));
        rb.velocity = new Vector3(0, 0, 30);
        Steps(1);
        Assert.Single(log.Hits);
        // The overlap counts as a contact before any movement, so the bullet stays where it was.
        Assert.Equal(0f, rb.transform.position.Z, 3);
    }

    [Fact]
    public void Gravity_AndKinematicBodies()
    {
        var (rb, _) = Bullet(new Vector3(0, 10, 0));
        rb.useGravity = true;
        // Fifty steps of 0.02 make one second: speed 9.81, and a fall of about 5 from height 10.
        Steps(50);
        Assert.Equal(-9.81f, rb.velocity.Y, 2);
        Assert.InRange(rb.transform.position.Y, 4.9f, 5.2f);

        // The body is still falling here, so staying put shows that both its old velocity and the
        // new force are ignored.
        rb.isKinematic = true;
        var p = rb.transform.position;
        rb.AddForce(Vector3.UnitX * 100f);
        Steps(5);
        Assert.Equal(p, rb.transform.position);
    }
}
