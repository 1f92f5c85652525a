namespace Restfield.Engine.Tweening;

/// <summary>Easing curves. <see cref="Default"/> resolves to <see cref="Tweens.DefaultEase"/>.</summary>
public enum Ease
{
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutQuart,
    InOutQuart,
    OutBack,
    InBack,
    OutSine,
    InOutSine,
}

/// <summary>How a looping tween starts its next cycle: jump back to the start, or play backwards.</summary>
public enum LoopType { Restart, Yoyo }

public static class EaseFunctions
{
    /// <summary>Overshoot of the back eases (about 10 % past the end).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress for <paramref name="t"/> in 0…1 (clamped). 0 maps to 0 and 1 to 1 for every curve;
    /// the back curves leave 0…1 in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Default: return Evaluate(Tweens.DefaultEase, t);
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                { float u = 2f - 2f * t; return 1f - u * u * 0.5f; }
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.OutQuart: { float u = 1f - t; u *= u; return 1f - u * u; }
            case Ease.InOutQuart:
                if (t < 0.5f) { float s = t * t; return 8f * s * s; }
                { float u = 2f - 2f * t; u *= u; return 1f - u * u * 0.5f; }
            case Ease.OutBack:
                {
                    const float c3 = BackOvershoot + 1f;
                    float u = t - 1f;
                    return 1f + c3 * u * u * u + BackOvershoot * u * u;
                }
            case Ease.InBack:
                {
                    const float c3 = BackOvershoot + 1f;
                    return c3 * t * t * t - BackOvershoot * t * t;
                }
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            default: return t;
        }
    }
}
