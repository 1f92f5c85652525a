using Restfield.Engine;
using Restfield.Engine.Animation;

namespace Restfield.Game.Content;

/// <summary>The procedural motions our primitive characters know.</summary>
public enum PoseKind
{
    Idle, Run, Walk, Push, Carry, PushArms, Dig, Worship, Crying, Embrace, EmbraceIdle,
    GunIdle, GunRun, Gatling, GatlingRun, Attack, Death, GettingUp, Float, Fly, Wave, Shamble,
}

/// <summary>Pose functions: angles in degrees from the rest pose (arms and legs hanging straight down).
/// Conventions: −X on an arm or thigh swings it forward, +X on a forearm/shin folds it back,
/// +X on the spine bows forward, +Z raises the right arm sideways (−Z the left).</summary>
public static class Poses
{
    const float Tau = MathF.PI * 2f;

    // One delegate per kind, made once: clips hold them and the animator calls them every frame.
    static readonly PoseMotion[] s_motions = MakeMotions();

    static PoseMotion[] MakeMotions()
    {
        var kinds = Enum.GetValues<PoseKind>();
        var all = new PoseMotion[kinds.Length];
        foreach (var k in kinds) { var kind = k; all[(int)k] = (phase, p) => Evaluate(kind, phase, p); }
        return all;
    }

    /// <summary>The motion an animator clip plays for <paramref name="kind"/>.</summary>
    public static PoseMotion Of(PoseKind kind) => s_motions[(int)kind];

    /// <summary>A clip that plays the motion of <paramref name="kind"/>.</summary>
    public static AnimationClip AddClip(this AnimatorController c, string clipName, float length, bool loop, PoseKind kind,
        params AnimationEventMarker[] events) => c.AddClip(clipName, length, loop, Of(kind), events);

    /// <summary>Writes the pose of <paramref name="kind"/> at <paramref name="phase"/> (0–1 of the clip) into <paramref name="p"/>.</summary>
    public static void Evaluate(PoseKind kind, float phase, Pose p)
    {
        p.Clear();
        float s = MathF.Sin(phase * Tau), c = MathF.Cos(phase * Tau);
        switch (kind)
        {
            case PoseKind.Idle: Idle(p, s); break;
            case PoseKind.Run: Legs(p, s, c, 38f, 0.03f); RunArms(p, s, 35f); p.Set(Bone.Spine, 9f); p.Set(Bone.Spine2, 0, 8f * s); p.Set(Bone.Head, -6f); break;
            case PoseKind.Walk: Legs(p, s, c, 24f, 0.015f); RunArms(p, s, 20f); p.Set(Bone.Spine, 3f); p.Set(Bone.Spine2, 0, 4f * s); break;
            case PoseKind.Push:
                Legs(p, s, c, 26f, 0.015f); PushArms(p); p.Set(Bone.Spine, 14f); p.Set(Bone.Head, -10f); break;
            case PoseKind.PushArms: Idle(p, s); PushArms(p); p.Set(Bone.Spine, 6f); break;
            case PoseKind.Carry: Idle(p, s); CarryArms(p); break;
            case PoseKind.Dig: Dig(p, s, phase); break;
            case PoseKind.Worship: Worship(p, phase); break;
            case PoseKind.Crying: Idle(p, s); HugArms(p); Sob(p, phase, 4f); p.Set(Bone.Spine, 10f); p.Add(Bone.Head, 22f); break;
            case PoseKind.Embrace: Legs(p, s, c, 22f, 0.015f); HugArms(p); p.Set(Bone.Spine, 4f); break;
            case PoseKind.EmbraceIdle: Idle(p, s); HugArms(p); break;
            case PoseKind.GunIdle: Idle(p, s); GunArms(p); break;
            case PoseKind.GunRun: Legs(p, s, c, 34f, 0.03f); GunArms(p); p.Add(Bone.Spine, 7f); break;
            case PoseKind.Gatling: Idle(p, s); GatlingArms(p, s); break;
            case PoseKind.GatlingRun: Legs(p, s, c, 30f, 0.025f); GatlingArms(p, s); p.Add(Bone.Spine, 5f); break;
            case PoseKind.Attack: Attack(p, phase); break;
            case PoseKind.Death: Death(p, phase); break;
            case PoseKind.GettingUp: GettingUp(p, phase); break;
            case PoseKind.Float: Float(p, s); break;
            case PoseKind.Fly: Float(p, s); p.Set(Bone.Spine, 24f); p.Set(Bone.LeftArm, 40f, 0, -25f); p.Set(Bone.RightArm, 40f, 0, 25f); p.HipsOffset.Y += 0.05f; break;
            case PoseKind.Wave: Wave(p, s, phase); break;
            case PoseKind.Shamble:
                Legs(p, s, c, 22f, 0.025f);
                p.Set(Bone.LeftArm, -80f + 6f * s, 0, 6f);
                p.Set(Bone.RightArm, -80f - 6f * s, 0, -6f);
                p.Set(Bone.LeftForeArm, -12f);
                p.Set(Bone.RightForeArm, -12f);
                p.Set(Bone.Spine, 14f, 0, 4f * s);
                p.Set(Bone.Head, -10f, 0, 8f * s);
                break;
        }
    }

    static void Idle(Pose p, float s)
    {
        p.Set(Bone.Spine1, 1.5f * s);
        p.Set(Bone.Spine2, -1f * s);
        p.Set(Bone.Head, 1.2f * s);
        p.Set(Bone.LeftArm, 2f * s, 0, -7f - 1.5f * s);
        p.Set(Bone.RightArm, 2f * s, 0, 7f + 1.5f * s);
        p.Set(Bone.LeftForeArm, -10f);
        p.Set(Bone.RightForeArm, -10f);
        p.HipsOffset.Y = -0.004f * (1f + s);
    }

    /// <summary>Alternating legs: thighs swing ±<paramref name="swing"/>, the knee folds while the leg travels forward, the hips bob twice a cycle.</summary>
    static void Legs(Pose p, float s, float c, float swing, float bob)
    {
        p.Set(Bone.LeftUpLeg, -swing * s);
        p.Set(Bone.RightUpLeg, swing * s);
        float k = swing / 38f;
        p.Set(Bone.LeftLeg, 12f * k + 55f * k * MathF.Max(0f, c));
        p.Set(Bone.RightLeg, 12f * k + 55f * k * MathF.Max(0f, -c));
        p.HipsOffset.Y = -bob + bob * MathF.Abs(c);
    }

    static void RunArms(Pose p, float s, float swing)
    {
        p.Set(Bone.LeftArm, swing * s, 0, -9f);
        p.Set(Bone.RightArm, -swing * s, 0, 9f);
        p.Set(Bone.LeftForeArm, -65f);
        p.Set(Bone.RightForeArm, -65f);
    }

    static void PushArms(Pose p)
    {
        p.Set(Bone.LeftArm, -68f, 0, 4f);
        p.Set(Bone.RightArm, -68f, 0, -4f);
        p.Set(Bone.LeftForeArm, -18f);
        p.Set(Bone.RightForeArm, -18f);
    }

    /// <summary>Forearms level in front of the chest, palms up under a stack.</summary>
    static void CarryArms(Pose p)
    {
        p.Set(Bone.LeftArm, -42f, 0, -6f);
        p.Set(Bone.RightArm, -42f, 0, 6f);
        p.Set(Bone.LeftForeArm, -58f);
        p.Set(Bone.RightForeArm, -58f);
    }

    static void HugArms(Pose p)
    {
        p.Set(Bone.LeftArm, -38f, 0, 14f);
        p.Set(Bone.RightArm, -38f, 0, -14f);
        p.Set(Bone.LeftForeArm, -95f, 0, 0);
        p.Set(Bone.RightForeArm, -95f, 0, 0);
    }

    /// <summary>Rifle at the shoulder: the chest turns left, the right hand on the grip, the left under the barrel.</summary>
    static void GunArms(Pose p)
    {
        p.Set(Bone.Spine, 2f, -20f);
        p.Set(Bone.Head, 4f, 12f);
        p.Set(Bone.RightArm, -62f, 0, 22f);
        p.Set(Bone.RightForeArm, -55f);
        p.Set(Bone.LeftArm, -78f, 0, 28f);
        p.Set(Bone.LeftForeArm, -25f);
    }

    static void GatlingArms(Pose p, float s)
    {
        p.Set(Bone.Spine, -4f, -8f);
        p.Set(Bone.Spine2, -3f + 0.6f * s);
        p.Set(Bone.RightArm, -30f, 0, 12f);
        p.Set(Bone.RightForeArm, -70f);
        p.Set(Bone.LeftArm, -42f, 0, 18f);
        p.Set(Bone.LeftForeArm, -60f);
    }

    static void Dig(Pose p, float s, float phase)
    {
        // Shovel stroke: plunge on the first half, lift and throw on the second.
        float stroke = MathF.Sin(phase * Tau);
        p.Set(Bone.Spine, 22f + 14f * stroke);
        p.Set(Bone.Spine2, 0, -10f * stroke);
        p.Set(Bone.Head, -8f);
        p.Set(Bone.RightArm, -55f - 25f * stroke, 0, 8f);
        p.Set(Bone.RightForeArm, -35f + 10f * stroke);
        p.Set(Bone.LeftArm, -70f - 20f * stroke, 0, 18f);
        p.Set(Bone.LeftForeArm, -25f);
        p.Set(Bone.LeftUpLeg, -18f);
        p.Set(Bone.LeftLeg, 24f);
        p.Set(Bone.RightUpLeg, 8f);
        p.Set(Bone.RightLeg, 14f);
        p.HipsOffset.Y = -0.05f - 0.02f * stroke;
    }

    static void Sob(Pose p, float phase, float amount)
    {
        float shake = MathF.Sin(phase * Tau * 9f);
        p.Add(Bone.Spine2, amount * shake);
        p.Add(Bone.Head, 1.5f * amount * shake);
    }

    /// <summary>Kneeling on both knees, bowed, hands to the face, sobbing.</summary>
    static void Worship(Pose p, float phase)
    {
        float bow = 0.5f + 0.5f * MathF.Sin(phase * Tau * 2f);
        p.Set(Bone.LeftUpLeg, -8f, 0, -3f);
        p.Set(Bone.RightUpLeg, -8f, 0, 3f);
        p.Set(Bone.LeftLeg, 95f);
        p.Set(Bone.RightLeg, 95f);
        p.HipsOffset.Y = -0.46f;
        p.Set(Bone.Spine, 18f + 14f * bow);
        p.Set(Bone.Spine2, 8f);
        p.Set(Bone.Head, 22f);
        p.Set(Bone.LeftArm, -48f, 0, 16f);
        p.Set(Bone.RightArm, -48f, 0, -16f);
        p.Set(Bone.LeftForeArm, -110f);
        p.Set(Bone.RightForeArm, -110f);
        Sob(p, phase, 3f);
    }

    /// <summary>Claw swipe: wind up over the head, strike at half time (the hit event), recover.</summary>
    static void Attack(Pose p, float phase)
    {
        float arm, lean;
        if (phase < 0.4f) { float t = phase / 0.4f; arm = Mathf.LerpUnclamped(-75f, -150f, Smooth(t)); lean = -6f * t; }
        else if (phase < 0.55f) { float t = (phase - 0.4f) / 0.15f; arm = Mathf.LerpUnclamped(-150f, -35f, t); lean = Mathf.LerpUnclamped(-6f, 22f, t); }
        else { float t = (phase - 0.55f) / 0.45f; arm = Mathf.LerpUnclamped(-35f, -75f, Smooth(t)); lean = Mathf.LerpUnclamped(22f, 0f, Smooth(t)); }
        p.Set(Bone.Spine, 8f + lean);
        p.Set(Bone.LeftArm, arm, 0, 8f);
        p.Set(Bone.RightArm, arm * 0.9f, 0, -8f);
        p.Set(Bone.LeftForeArm, -20f);
        p.Set(Bone.RightForeArm, -20f);
        p.Set(Bone.LeftUpLeg, -20f);
        p.Set(Bone.LeftLeg, 18f);
        p.Set(Bone.RightUpLeg, 12f);
        p.Set(Bone.RightLeg, 8f);
        p.HipsOffset.Y = -0.04f;
    }

    /// <summary>Falls on the back in the first half of the clip and stays down.</summary>
    static void Death(Pose p, float phase)
    {
        float t = Smooth(Mathf.Clamp01(phase / 0.5f));
        p.Set(Bone.Hips, -86f * t);
        p.HipsOffset = new System.Numerics.Vector3(0, -0.8f * t, -0.25f * t);
        p.Set(Bone.Spine, -6f * t);
        p.Set(Bone.Head, -15f * t);
        p.Set(Bone.LeftArm, -20f * t, 0, -70f * t);
        p.Set(Bone.RightArm, -20f * t, 0, 70f * t);
        p.Set(Bone.LeftUpLeg, -8f * t, 0, -8f * t);
        p.Set(Bone.RightUpLeg, 4f * t, 0, 10f * t);
        p.Set(Bone.LeftLeg, 20f * t);
    }

    /// <summary>Climbs out of the ground in the first half (arms clawing upwards), then settles into a stance.</summary>
    static void GettingUp(Pose p, float phase)
    {
        if (phase < 0.5f)
        {
            float t = phase / 0.5f;
            float claw = MathF.Sin(t * Tau * 2f);
            p.HipsOffset.Y = -2.3f * (1f - Smooth(t));
            p.Set(Bone.Spine, 18f * (1f - t));
            p.Set(Bone.LeftArm, -150f + 25f * claw, 0, 10f);
            p.Set(Bone.RightArm, -150f - 25f * claw, 0, -10f);
            p.Set(Bone.LeftForeArm, -20f);
            p.Set(Bone.RightForeArm, -20f);
            p.Set(Bone.LeftUpLeg, -30f * (1f - t));
            p.Set(Bone.LeftLeg, 40f * (1f - t));
        }
        else
        {
            float t = Smooth((phase - 0.5f) / 0.5f);
            p.Set(Bone.LeftArm, Mathf.LerpUnclamped(-150f, -20f, t), 0, 10f * (1f - t) - 7f * t);
            p.Set(Bone.RightArm, Mathf.LerpUnclamped(-150f, -20f, t), 0, -10f * (1f - t) + 7f * t);
            p.Set(Bone.LeftForeArm, -20f);
            p.Set(Bone.RightForeArm, -20f);
            p.Set(Bone.Spine, 8f * t);
        }
    }

    static void Float(Pose p, float s)
    {
        p.HipsOffset.Y = 0.08f * s;
        p.Set(Bone.Spine, 4f + 3f * s);
        p.Set(Bone.Head, -3f * s);
        p.Set(Bone.LeftArm, -25f, 0, -28f - 12f * s);
        p.Set(Bone.RightArm, -25f, 0, 28f + 12f * s);
        p.Set(Bone.LeftForeArm, -30f + 10f * s);
        p.Set(Bone.RightForeArm, -30f + 10f * s);
    }

    static void Wave(Pose p, float s, float phase)
    {
        Idle(p, s);
        float w = MathF.Sin(phase * Tau * 2f);
        p.Set(Bone.RightArm, 0, 0, 150f);
        p.Set(Bone.RightForeArm, 0, 0, 20f + 25f * w);
        p.Set(Bone.Head, 0, 0, -4f);
    }

    static float Smooth(float t) { t = Mathf.Clamp01(t); return t * t * (3f - 2f * t); }
}
