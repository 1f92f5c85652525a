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
        Tools.SetTiming(seconds, Call.Take(owner, action).Run);
    }

    /// <summary>As <see cref="After(Component, float, Action)"/> for a cached delegate that is handed the owner's object:
    /// it runs only while the object is in the same life, and allocates nothing.</summary>
    public static void After(GameObject owner, float seconds, Action<GameObject> action)
    {
        if (owner == null || action == null) return;
        Tools.SetTiming(seconds, owner, action);
    }

    // What one delayed call remembers, from a free list instead of a closure per call (monsters rise and die by the
    // hundred a night). Back on the list once it has run.
    sealed class Call
    {
        static readonly Stack<Call> s_free = new();
        static Call() { Runtime.Resetting += s_free.Clear; }

        Component _owner;
        ObjectHandle _life;
        Action _action;
        public readonly Action Run;
        Call() { Run = OnRun; }

        public static Call Take(Component owner, Action action)
        {
            var c = s_free.Count > 0 ? s_free.Pop() : new Call();
            c._owner = owner; c._life = owner.gameObject.Handle; c._action = action;
            return c;
        }

        void OnRun()
        {
            var owner = _owner; var life = _life; var action = _action;
            _owner = null; _action = null; _life = default;
            s_free.Push(this);
            if (life.IsValid && owner.IsAlive) action();
        }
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
