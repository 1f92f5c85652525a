using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>Small shows of the night: pooled particle effects, floating damage numbers, and delayed calls that
/// belong to one life of a pooled object.</summary>
public static class NightFx
{
    /// <summary>Seconds an effect plays before it goes back to the pool.</summary>
    public const float EffectLife = 1f;
    public const float DamageRise = 1.2f, DamageTime = 0.6f;
    static readonly List<ParticleSystem> s_particles = new();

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

    /// <summary>Plays a pooled particle effect once at a pose; it returns to the pool after <see cref="EffectLife"/>.</summary>
    public static GameObject Play(string name, Vector3 position, Quaternion rotation, float scale = 1f)
    {
        if (!GameFactory.Instance().IsKnownAsset(name)) return null;
        var go = GameFactory.Instance().CreateCharacter(name);
        go.transform.SetParent(null, false);
        go.transform.SetPositionAndRotation(position, rotation);
        go.transform.localScale = new Vector3(scale);
        s_particles.Clear();
        go.GetComponentsInChildren(s_particles);
        for (int i = 0; i < s_particles.Count; i++) s_particles[i].Play();
        s_particles.Clear();
        var life = go.Handle;
        Tools.SetTiming(EffectLife, () => { if (life.IsValid) AssetsPool.Instance().Recovery(name, go); });
        return go;
    }

    /// <summary>A damage number that rises over <paramref name="at"/> and fades.</summary>
    public static void Damage(Vector3 at, float value, Color color)
    {
        if (!GameFactory.Instance().IsKnownAsset("Hurt")) return;
        var go = GameFactory.Instance().CreateCharacter("Hurt");
        go.transform.SetParent(null, false);
        go.transform.position = at;
        var label = go.transform.Find(Content.Anchors.Text.Label)?.gameObject.GetComponent<WorldText>();
        if (label != null)
        {
            label.text = value.ToString("0.##", CultureInfo.InvariantCulture);
            label.color = color;
        }
        var life = go.Handle;
        Tweens.Move(go.transform, at + new Vector3(0f, DamageRise, 0f), DamageTime).SetEase(Ease.Default)
            .OnComplete(() => { if (life.IsValid) AssetsPool.Instance().Recovery("Hurt", go); });
    }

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
