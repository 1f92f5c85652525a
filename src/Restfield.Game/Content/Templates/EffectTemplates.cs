using Restfield.Engine;

namespace Restfield.Game.Content;

/// <summary>Particle effects: one emitter on the root, sized in local units so they scale with the transform.
/// The main duration is how long the effect manager keeps them out.</summary>
public static class EffectTemplates
{
    public static readonly string[] Names = { "BulletCasing", "OpenFire", "MonsterDeath", "Victory", "WeaponUpgradeEffect", "SoftPunchMedium", "BloodBagEffect" };

    public static GameObject Build(string name)
    {
        var root = Parts.Root(name);
        var ps = name switch
        {
            // Brass cases thrown sideways, falling.
            "BulletCasing" => Set(Parts.Particles(root, 0.3f, Palette.Brass, Palette.Brass.WithAlpha(0.6f)), burst: 2, rate: 0, life: 0.6f, speed: 2.2f, size: 0.05f, gravity: 9f, spread: 0.35f),
            // Muzzle flash: a short hot ball.
            "OpenFire" => Set(Parts.Particles(root, 0.3f, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.45f, 0.1f, 0f)), burst: 10, rate: 0, life: 0.12f, speed: 2.5f, size: 0.22f, gravity: 0f, spread: 1f),
            // Greenish smoke puff rising.
            "MonsterDeath" => Set(Parts.Particles(root, 0.8f, new Color(0.55f, 0.9f, 0.35f, 0.9f), new Color(0.25f, 0.2f, 0.3f, 0f)), burst: 30, rate: 10, life: 0.8f, speed: 2.6f, size: 0.4f, gravity: -1.2f, spread: 1f),
            // Confetti in front of the camera: small, falling slowly.
            "Victory" => Set(Parts.Particles(root, 2f, Palette.Gold, new Color(1f, 0.6f, 0.9f, 0f)), burst: 40, rate: 45, life: 1.4f, speed: 0.35f, size: 0.012f, gravity: 0.25f, spread: 1f),
            // Golden sparks fountaining up.
            "WeaponUpgradeEffect" => Set(Parts.Particles(root, 1f, new Color(1f, 0.9f, 0.4f), new Color(1f, 0.7f, 0.2f, 0f)), burst: 36, rate: 20, life: 0.9f, speed: 3f, size: 0.14f, gravity: 2f, spread: 0.4f),
            // Hit spark.
            "SoftPunchMedium" => Set(Parts.Particles(root, 0.3f, new Color(1f, 1f, 0.85f), new Color(1f, 0.5f, 0.2f, 0f)), burst: 14, rate: 0, life: 0.25f, speed: 3.2f, size: 0.12f, gravity: 0f, spread: 1f),
            // Red healing motes drifting up.
            "BloodBagEffect" => Set(Parts.Particles(root, 1f, new Color(1f, 0.3f, 0.35f), new Color(1f, 0.75f, 0.8f, 0f)), burst: 22, rate: 12, life: 0.9f, speed: 1.6f, size: 0.2f, gravity: -0.6f, spread: 0.45f),
            _ => throw new ArgumentException($"Unknown effect '{name}'."),
        };
        ps.simulateInWorldSpace = name != "Victory"; // confetti stays with the camera it hangs on
        return root;
    }

    static ParticleSystem Set(ParticleSystem ps, int burst, float rate, float life, float speed, float size, float gravity, float spread)
    {
        ps.burst = burst; ps.emissionRate = rate; ps.startLifetime = life; ps.startSpeed = speed;
        ps.startSize = size; ps.gravity = gravity; ps.spread = spread;
        return ps;
    }
}
