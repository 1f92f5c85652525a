/*
 * Drives a CharacterController into walls, kerbs, figures and falls, and checks where it stands
 * after a counted number of fixed steps. Player builds the mover together with a Walk; a test sets
 * Walk.Velocity, Steps runs the physics, and Walk passes the velocity to SimpleMove in each fixed
 * step. A step lasts 0.02 s, so a free walk covers speed × steps × 0.02, which is where the
 * expected distances come from. The constructor applies the game's layer table before each test,
 * because it decides what blocks the mover.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Xunit;
using static Restfield.Tests.Engine.Phys;

namespace Restfield.Tests.Engine;

public class PhysicsMoverTests : EngineTest
{
    // Walkers, monsters and bullets here stand on the game's layers, so the game's table applies.
    public PhysicsMoverTests() => GameLayers.Apply();

    /// <summary>Drives the mover once per step like the joystick does.</summary>
    sealed class Walk : Component
    {
        public Vector3 Velocity;
        public CharacterController Mover;
        protected override void FixedUpdate() { if (Velocity != Vector3.Zero) Mover.SimpleMove(Velocity); }
    }

    /// <summary>
    /// Velocity starts at zero, so Walk leaves the mover alone until a test sets a speed; Mover has
    /// to be assigned before that.
    /// </summary>
    static (CharacterController cc, Walk walk) Player(Vector3 pos)
    {
        var go = new GameObject("Player") { layer = GameLayers.Character };
        go.transform.position = pos;
        var cc = go.AddComponent<CharacterController>();
        var w = go.AddComponent<Walk>();
        w.Mover = cc;
        return (cc, w);
    }

    [Fact]
    public void Defaults_MatchThePlayerTemplate()
    {
        var (cc, _) = Player(Vector3.Zero);
        Assert.Equal(new Vector3(0, 1.35f, 0), cc.center);
        Assert.Equal(GameLayers.Character, cc.layer);
        Assert.Equal(0f, cc.bounds.min.Y, 4);
        Assert.Equal(2.7f, cc.bounds.max.Y, 4);
    }

    [Fact]
    public void DiagonalIntoWall_KeepsTheAlongWallPart()
    {
        Box("Wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.2f));
        var (cc, walk) = Player(Vector3.Zero);
        walk.Velocity = new Vector3(3, 0, 3);
        Steps(50);
        var p = cc.transform.position;
        Assert.InRange(p.X, 2.9f, 3.05f);        // the full along-wall speed for one second
        Assert.InRange(p.Z, 1.35f, 1.4f);        // against the wall: 2 - 0.1 - radius 0.5
        Assert.Equal(0f, p.Y, 3);
        Assert.True(cc.isGrounded);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.InRange(cc.velocity.X, 2.9f, 3.1f);
        Assert.InRange(MathF.Abs(cc.velocity.Z), 0f, 0.05f);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(100f)]
    [InlineData(400f)]
    public void ThinBox_HoldsAtHighSpeed(float speed)
    {
        Box("Sheet", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.02f));
        var (cc, walk) = Player(Vector3.Zero);
        walk.Velocity = new Vector3(0, 0, speed);
        Steps(20);
        // At speed 400 one step covers 8 units against a sheet 0.02 thick, so looking only at the
        // end of the step would miss it. The near face is at 2.99, and less the radius 0.5 the
        // walker stops by 2.49.
        Assert.InRange(cc.transform.position.Z, 2f, 2.5f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.6f, false)]
    public void LowBumps_AreSteppedOver_HighOnesBlock(float height, bool passes)
    {
        Box("Kerb", new Vector3(0, height / 2f, 2), new Vector3(10, height, 0.5f));
        var (cc, walk) = Player(Vector3.Zero);
        walk.Velocity = new Vector3(0, 0, 4);
        Steps(75);
        // Unhindered, 75 steps at speed 4 reach z 6. The kerb's near face is at 1.75, so a blocked
        // walker stops near 1.25, just under the 1.3 limit.
        float z = cc.transform.position.Z;
        if (passes) Assert.True(z > 3f, $"stopped at z {z}");
        else Assert.True(z < 1.3f, $"climbed to z {z}");
        walk.Velocity = Vector3.Zero;
        Steps(40);
        Assert.Equal(0f, cc.transform.position.Y, 2); // back on the floor either way
    }

    [Theory]
    [InlineData(GameLayers.Character, true)]
    [InlineData(GameLayers.Monster, true)]
    [InlineData(Layers.Default, false)]
    public void OnlySceneryBlocks(int layer, bool passes)
    {
        Character("Someone", new Vector3(0, 0, 2), layer);
        var (cc, walk) = Player(Vector3.Zero);
        walk.Velocity = new Vector3(0, 0, 4);
        Steps(50);
        // A free walker gets to z 4, a blocked one cannot pass the figure at z 2, so 3 tells them
        // apart.
        Assert.Equal(passes, cc.transform.position.Z > 3f);
    }

    [Fact]
    public void Gravity_LandsOnFloorPlaneOrOnABox()
    {
        var (cc, walk) = Player(new Vector3(0, 3, 0));
        // Tiny but not zero, because Walk skips SimpleMove at zero velocity.
        walk.Velocity = new Vector3(0.01f, 0, 0);
        Assert.False(cc.isGrounded);
        Steps(60);
        Assert.Equal(0f, cc.transform.position.Y, 4);
        Assert.True(cc.isGrounded);

        Box("Crate", new Vector3(10, 0.5f, 0), new Vector3(2, 1, 2));
        cc.transform.position = new Vector3(10, 4, 0);
        Steps(60);
        Assert.InRange(cc.transform.position.Y, 1f, 1.02f);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Teleport_ByPlainPositionSet_MovesTheMover()
    {
        var zone = Box("NightZone", new Vector3(20, 0.5f, 20), new Vector3(2, 1, 2), trigger: true);
        var zl = Log(zone);
        var (cc, walk) = Player(Vector3.Zero);
        walk.Velocity = new Vector3(5, 0, 0);
        Steps(10);
        Assert.Equal(1f, cc.transform.position.X, 2);

        // Ten more steps at speed 5 add 1, so a walk that carries on from x 19 ends at 20, while
        // one that went on from the old place would end at 2.
        cc.transform.position = new Vector3(19, 0, 20);
        Steps(10);
        var p = cc.transform.position;
        Assert.Equal(20f, p.X, 2);
        Assert.Equal(20f, p.Z, 3);
        Assert.Equal(1, zl.Enters);
        // Queries have to find the mover at its new place as well, not just the volume.
        Assert.True(Physics.Raycast(new Vector3(20, 1, 15), Vector3.UnitZ, out var h, 10f, 1 << GameLayers.Character));
        Assert.Same(cc, h.collider);
    }

    [Fact]
    public void LoweredCentre_RaisesTheFigure_AndBackAgain()
    {
        // riding: the capsule reaches 0.2 below the feet, so the figure stands 0.2 higher
        var (cc, walk) = Player(Vector3.Zero);
        walk.Velocity = new Vector3(1, 0, 0);
        Steps(5);
        cc.center = new Vector3(0, 1.15f, 0);
        Steps(5);
        Assert.Equal(0.2f, cc.transform.position.Y, 3);
        cc.center = new Vector3(0, 1.35f, 0);
        Steps(30);
        Assert.Equal(0f, cc.transform.position.Y, 3);
    }

    [Fact]
    public void CarriedColliders_DoNotBlockTheirCarrier()
    {
        var (cc, walk) = Player(Vector3.Zero);
        var coffin = Box("Coffin", Vector3.Zero, new Vector3(1, 0.5f, 2));
        coffin.transform.SetParent(cc.transform, false);
        // The coffin spans z -1.3 to 0.7 and y 1.25 to 1.75, so it overlaps the capsule from the
        // start and sticks out past its 0.5 radius. The walk must still cover the full 4 × 25 ×
        // 0.02 = 2.
        coffin.transform.localPosition = new Vector3(0, 1.5f, -0.3f);
        walk.Velocity = new Vector3(0, 0, 4);
        Steps(25);
        Assert.Equal(2f, cc.transform.position.Z, 2);
    }
}
