using System.Numerics;

namespace Restfield.Engine;

/// <summary>Radial dead zone for analogue sticks: drift inside the zone reads as zero, and the rest of the
/// travel is rescaled so the output still starts at 0 and reaches 1 at full tilt.</summary>
public static class StickDeadZone
{
    public const float Default = 0.15f;

    public static Vector2 Apply(Vector2 raw, float deadZone = Default)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        float mag = raw.Length();
        if (mag <= deadZone || mag < 1e-6f) return Vector2.Zero;
        float scaled = MathF.Min(1f, (mag - deadZone) / (1f - deadZone));
        return raw / mag * scaled;
    }
}
