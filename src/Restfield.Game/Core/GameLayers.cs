using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>The game's object layers and how they meet. The numbers are fixed: the map files and the templates put
/// objects on them. Characters stand on 6 and monsters on 8; bullets have a layer of their own that only meets
/// scenery and monsters. Applied at every boot, after the engine's reset has made every pair meet again.</summary>
public static class GameLayers
{
    public const int Default = Layers.Default;
    public const int Character = 6;
    public const int Monster = 8;
    public const int Bullet = 9;
    public const int Trigger = Layers.Trigger;

    /// <summary>Figures and shots: they move, so they are never scenery, never block a walker and never hide a caption.</summary>
    public static readonly int Moving = Layers.Mask(Character, Monster, Bullet);

    public static void Apply()
    {
        Physics.IgnoreLayerCollision(Bullet, Character);
        Physics.IgnoreLayerCollision(Bullet, Bullet);
        Physics.IgnoreLayerCollision(Bullet, Trigger);
        Physics.movingLayers = Moving;
        CharacterController.defaultCollisionMask = ~Moving;
        WorldText.OccluderMask = ~(Moving | Layers.Mask(Trigger));
    }
}
