namespace Restfield.Engine.Physics;

/// <summary>Object layers the game uses. Characters stand on 6 and monsters on 8; bullets have a layer of their own
/// that only meets scenery and monsters.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Character = 6;
    public const int Monster = 8;
    public const int Bullet = 9;
    public const int Trigger = 10;

    public static int Mask(int layer) => 1 << (layer & 31);
    public static int Mask(int a, int b) => Mask(a) | Mask(b);
    public static int Mask(int a, int b, int c) => Mask(a) | Mask(b) | Mask(c);
}
