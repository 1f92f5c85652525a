namespace Restfield.Engine.Physics;

/// <summary>Object layers are numbers 0..31; the game names its own and sets how they meet
/// (<see cref="Physics.IgnoreLayerCollision"/>, <see cref="Physics.movingLayers"/>, the mover's and the caption
/// occluders' masks). The engine knows only the two every scene has.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Volumes that only report who is inside them; they never hide a caption.</summary>
    public const int Trigger = 10;

    public static int Mask(int layer) => 1 << (layer & 31);
    public static int Mask(int a, int b) => Mask(a) | Mask(b);
    public static int Mask(int a, int b, int c) => Mask(a) | Mask(b) | Mask(c);
    public static int Mask(int a, int b, int c, int d) => Mask(a) | Mask(b) | Mask(c) | Mask(d);
}
