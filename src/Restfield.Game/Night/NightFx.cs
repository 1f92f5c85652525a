using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>Small shows of the night: pooled particle effects, floating damage numbers, and delayed calls that
/// belong to one life of a pooled object.</summary>
public static class NightFx
{

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> unless the owner's object was recycled
    /// or the owner destroyed meanwhile: a delay captured for one monster must never act on the next monster the
    /// pool makes from the same object.</summary>
    public static void After(Component owner, float seconds, Action action)
    {
        if (owner == null || action == null) return;
        var life = owner.gameObject.Handle;
        Tools.SetTiming(seconds, () =>
        {
            if (life.IsValid && owner.IsAlive) action();
        });
    }

    /// <summary>As <see cref="After(Component, float, Action)"/> for a cached delegate that is handed the owner's object:
    /// it runs only while the object is in the same life, and allocates nothing.</summary>
    public static void After(GameObject owner, float seconds, Action<GameObject> action)
    {
        if (owner == null || action == null) return;
        Tools.SetTiming(seconds, owner, action);
    }

    /// <summary>Plays a pooled particle effect once at a pose, for the effect's own duration.</summary>
    public static GameObject Play(string name, Vector3 position, Quaternion rotation, float scale = 1f)
        => EffectManager.Instance.OnPlay(name, position, rotation, new Vector3(scale));

    /// <summary>A damage number that rises over <paramref name="at"/>.</summary>
    public static void Damage(Vector3 at, float value, Color color)
        => FloatTextManager.Instance.Swpan(TextFormats.Hit(value), at, color);

    /// <summary>Parses "#RRGGBB"; false (and the colour unchanged) for anything else.</summary>
    public static bool TryParseHtml(string hex, out Color color)
    {
        color = default;
        if (hex == null || hex.Length != 7 || hex[0] != '#') return false;
        if (!int.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v)) return false;
        color = Color.Rgb((v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF);
        return true;
    }
}
