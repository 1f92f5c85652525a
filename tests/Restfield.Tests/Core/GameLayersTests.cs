/*
 * Compares the engine's collision settings while a game is booted and after a reset. Table gathers
 * them in one tuple, so a single comparison covers them together. The reset matters because these
 * settings are static and would otherwise reach whatever runs next.
 */
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

/// <summary>The engine lets every layer meet and block until the game boots and sets its own table.</summary>
public class GameLayersTests : GameTest
{
    static (bool bulletMeetsCharacter, bool bulletMeetsMonster, int moving, int moverMask, int occluders) Table()
        => (!Physics.GetIgnoreLayerCollision(GameLayers.Bullet, GameLayers.Character),
            !Physics.GetIgnoreLayerCollision(GameLayers.Bullet, GameLayers.Monster),
            Physics.movingLayers, CharacterController.defaultCollisionMask, WorldText.OccluderMask);

    [Fact]
    public void ABootedGame_HasItsLayerTable_AndAResetLeavesTheEngineNeutral()
    {
        Boot();
        // The three moving layers are left out of both the default mover mask and the occluders;
        // the occluders also leave out the trigger layer.
        var moving = Layers.Mask(GameLayers.Character, GameLayers.Monster, GameLayers.Bullet);
        Assert.Equal((false, true, moving, ~moving, ~(moving | Layers.Mask(Layers.Trigger))), Table());
        Assert.Equal(~moving, new GameObject("Walker").AddComponent<CharacterController>().collisionMask);

        // After the reset no layer counts as moving, the mover mask is full again, and only the
        // trigger layer is missing from the occluders.
        Runtime.ResetAll();
        Assert.Equal((true, true, 0, ~0, ~Layers.Mask(Layers.Trigger)), Table());
    }
}
