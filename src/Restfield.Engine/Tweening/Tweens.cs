namespace Restfield.Engine.Tweening;

/// <summary>The tween facility (placeholder until the full one lands).</summary>
public static partial class Tweens
{
    internal static void Install() { }
}
