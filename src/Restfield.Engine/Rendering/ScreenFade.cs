namespace Restfield.Engine;

/// <summary>The circular screen wipe the window draws over the 3D view: the image shows inside a circle of
/// <see cref="Radius"/> screen heights around the centre and black outside.</summary>
public static class ScreenFade
{
    /// <summary>Radius that uncovers the whole screen.</summary>
    public const float Open = 1.5f;

    /// <summary>0 = black screen, <see cref="Open"/> (or more) = no wipe at all.</summary>
    public static float Radius = Open;
    /// <summary>Centre in screen heights from the bottom left; NaN = the screen centre ((w·0.5)/h, 0.5).</summary>
    public static float CenterX = float.NaN, CenterY = float.NaN;

    static ScreenFade() { Runtime.Resetting += Reset; }

    public static float ResolvedCenterX(int width, int height) => float.IsNaN(CenterX) ? width * 0.5f / Math.Max(1, height) : CenterX;
    public static float ResolvedCenterY => float.IsNaN(CenterY) ? 0.5f : CenterY;

    public static void Reset() { Radius = Open; CenterX = float.NaN; CenterY = float.NaN; }
}
