/*
 * Defines the animation state machines of the game's characters, one builder per family. Callers
 * reach a controller through a property or through Monster, which builds it on first use and then
 * hands out the same cached instance, so a change to a returned controller reaches all its users.
 * Each builder declares parameters, then clips, then states that name a clip and the flags they
 * need. The order of the AddState calls is the priority: a state with more conditions must come
 * before one that needs a subset of them, and the unconditional idle state comes last as the
 * fallback.
 */
using Restfield.Engine.Animation;
using static Restfield.Engine.Animation.AnimatorCondition;

namespace Restfield.Game.Content;

/// <summary>The animator controllers of the character families. States are listed by priority.</summary>
public static class CharacterAnimators
{
    /// <summary>Length of the mourners' "Crying" clip: the crying time and the progress-bar maximum.</summary>
    public const float CryingLength = 3.0f;
    /// <summary>Length of the monsters' "GettingUp" clip: they rise in its first half.</summary>
    public const float GettingUpLength = 1.2f;
    /// <summary>The monsters' attack clip calls this at the hit.</summary>
    public const string AttackEvent = "StartAttack";
    /// <summary>
    /// The hit marker falls halfway through the attack clip; keep it within AttackLength when
    /// changing either value.
    /// </summary>
    public const float AttackLength = 1.0f, AttackHitTime = 0.5f;

    static AnimatorController s_boss, s_doktor, s_mourner, s_staff, s_soul, s_adDoktor, s_digger;
    /// <summary>
    /// Keyed by kind alone; entries are added by Monster and never removed.
    /// </summary>
    static readonly Dictionary<string, AnimatorController> s_monsters = new();

    /// <summary>
    /// The first read builds the controller and later reads return the stored one.
    /// </summary>
    public static AnimatorController Boss => s_boss ??= BuildBoss();
    public static AnimatorController Doktor => s_doktor ??= BuildDoktor();
    public static AnimatorController Mourner => s_mourner ??= BuildMourner();
    public static AnimatorController Staff => s_staff ??= BuildStaff();
    public static AnimatorController Soul => s_soul ??= BuildSoul();
    public static AnimatorController AdDoktor => s_adDoktor ??= BuildAdDoktor();
    public static AnimatorController Digger => s_digger ??= BuildDigger();

    /// <summary>Monster controller; <paramref name="runPose"/> sets how this kind moves.</summary>
    public static AnimatorController Monster(string kind, PoseKind runPose, float runLength)
    {
        // The lock covers both lookup and build, so concurrent callers asking for one kind cannot
        // build it twice.
        lock (s_monsters)
        {
            // The run pose and length count only on the first call for a kind; a later call with
            // the same kind and other values gets the controller already built.
            if (!s_monsters.TryGetValue(kind, out var c)) s_monsters[kind] = c = BuildMonster(kind, runPose, runLength);
            return c;
        }
    }

    static AnimatorController BuildBoss()
    {
        // Parameters are matched by string, so code that sets them must use these exact spellings,
        // "GunIdie" included.
        var c = new AnimatorController("Boss").AddBool("PlayerRun").AddBool("GunRun").AddBool("GunIdie").AddBool("Gatling").AddBool("Dig");
        // Carrying is enabled on the plain Idle and Run clips only; the digging and gun clips keep
        // the default.
        c.AddClip("Idle", 2.5f, true, PoseKind.Idle).allowsCarry = true;
        c.AddClip("Run", 0.62f, true, PoseKind.Run).allowsCarry = true;
        c.AddClip("Dig", 1.0f, true, PoseKind.Dig);
        c.AddClip("GunIdle", 2.5f, true, PoseKind.GunIdle);
        c.AddClip("GunRun", 0.62f, true, PoseKind.GunRun);
        c.AddClip("GatlingIdle", 2.5f, true, PoseKind.Gatling);
        c.AddClip("GatlingRun", 0.7f, true, PoseKind.GatlingRun);
        c.AddState("Dig", "Dig", True("Dig"));
        // Both flags are needed here. Gatling with GunRun gives GatlingRun, and Gatling alone
        // falls to GatlingIdle. The Gatling pair stands above the ordinary gun pair, so Gatling
        // wins even if GunIdie is also set. GunRun with neither weapon flag selects no gun state
        // and falls through to Run or Idle.
        c.AddState("GatlingRun", "GatlingRun", True("Gatling"), True("GunRun"));
        c.AddState("GatlingIdle", "GatlingIdle", True("Gatling"));
        c.AddState("GunRun", "GunRun", True("GunIdie"), True("GunRun"));
        c.AddState("GunIdle", "GunIdle", True("GunIdie"));
        c.AddState("Run", "Run", True("PlayerRun"));
        c.AddState("Idle", "Idle");
        return c;
    }

    static AnimatorController BuildDoktor()
    {
        var c = new AnimatorController("Doktor").AddBool("Push");
        c.AddClip("Idle", 2.5f, true, PoseKind.Idle).allowsCarry = true;
        c.AddClip("Push", 0.75f, true, PoseKind.Push);
        // Push outranks Idle, which has no condition and would otherwise hide it.
        c.AddState("Push", "Push", True("Push"));
        c.AddState("Idle", "Idle");
        return c;
    }

    static AnimatorController BuildMourner()
    {
        var c = new AnimatorController("Mourner").AddBool("Run").AddBool("IsWorship").AddBool("Embrace").AddBool("EmbraceIdle");
        c.AddClip("Idle", 2.5f, true, PoseKind.Idle);
        c.AddClip("Run", 0.7f, true, PoseKind.Run);
        // Both crying clips share CryingLength, so the crying time is the same with or without an
        // urn. The clip named "Crying" uses the Worship pose, and the Crying pose belongs to
        // "CryingEmbrace".
        c.AddClip("Crying", CryingLength, true, PoseKind.Worship);
        c.AddClip("CryingEmbrace", CryingLength, true, PoseKind.Crying);
        c.AddClip("Embrace", 0.75f, true, PoseKind.Embrace);
        c.AddClip("EmbraceIdle", 2.5f, true, PoseKind.EmbraceIdle);
        // Needs both flags and outranks Embrace, so a mourner with IsWorship still set must have
        // EmbraceIdle cleared before Embrace can show. IsWorship with Embrace alone gives Embrace,
        // and IsWorship by itself gives Worship.
        c.AddState("CryingEmbrace", "CryingEmbrace", True("IsWorship"), True("EmbraceIdle"));
        // Walking off with the urn wins over a worship flag that is never cleared.
        c.AddState("Embrace", "Embrace", True("Embrace"));
        c.AddState("Worship", "Crying", True("IsWorship"));
        c.AddState("EmbraceIdle", "EmbraceIdle", True("EmbraceIdle"));
        c.AddState("Run", "Run", True("Run"));
        c.AddState("Idle", "Idle");
        return c;
    }

    static AnimatorController BuildStaff()
    {
        var c = new AnimatorController("Staff").AddBool("PlayerRun").AddBool("Dig").AddBool("Embrace").AddBool("EmbraceIdle");
        c.AddClip("Idle", 2.5f, true, PoseKind.Idle).allowsCarry = true;
        c.AddClip("Run", 0.62f, true, PoseKind.Run).allowsCarry = true;
        c.AddClip("Dig", 1.0f, true, PoseKind.Dig);
        c.AddClip("Embrace", 0.7f, true, PoseKind.Embrace);
        c.AddClip("EmbraceIdle", 2.5f, true, PoseKind.EmbraceIdle);
        c.AddState("Dig", "Dig", True("Dig"));
        // Both embrace states outrank Run, so PlayerRun has no visible effect while either flag is
        // set; moving with an urn is shown by Embrace, which also wins over EmbraceIdle.
        c.AddState("Embrace", "Embrace", True("Embrace"));
        c.AddState("EmbraceIdle", "EmbraceIdle", True("EmbraceIdle"));
        c.AddState("Run", "Run", True("PlayerRun"));
        c.AddState("Idle", "Idle");
        return c;
    }

    static AnimatorController BuildMonster(string kind, PoseKind runPose, float runLength)
    {
        var c = new AnimatorController(kind).AddBool("Run").AddBool("Attack").AddTrigger("Death");
        c.AddClip("GettingUp", GettingUpLength, false, PoseKind.GettingUp);
        c.AddClip("Idle", 2.0f, true, PoseKind.Idle);
        c.AddClip("Run", runLength, true, runPose);
        // The clip carries the event marker, so the hit is timed by the animation and moves with
        // AttackHitTime.
        c.AddClip("Attack", AttackLength, true, PoseKind.Attack, new AnimationEventMarker(AttackEvent, AttackHitTime));
        c.AddClip("Death", 1.0f, false, PoseKind.Death);
        var death = c.AddState("Death", "Death");
        // Death fires from a trigger instead of a held flag, and it is listed first so that it can
        // also cut off the rise.
        death.trigger = "Death"; death.isFinal = true;
        var rise = c.AddState("GettingUp", "GettingUp");
        // This state has no conditions and stands above Attack, Run and Idle, so without entryOnly
        // it would keep winning over them. The exit at 0.5 matches a rise in the first half of the
        // clip: 0.6 of its 1.2 length.
        rise.entryOnly = true; rise.exitTime = 0.5f;
        c.AddState("Attack", "Attack", True("Attack"));
        c.AddState("Run", "Run", True("Run"));
        c.AddState("Idle", "Idle");
        return c;
    }

    static AnimatorController BuildSoul()
    {
        var c = new AnimatorController("Soul").AddBool("Run");
        c.AddClip("Float", 2.0f, true, PoseKind.Float);
        c.AddClip("Fly", 0.9f, true, PoseKind.Fly);
        // The flag is called "Run" as on the monsters, but here it selects the flying clip;
        // without it the soul floats.
        c.AddState("Fly", "Fly", True("Run"));
        c.AddState("Float", "Float");
        return c;
    }

    static AnimatorController BuildAdDoktor()
    {
        var c = new AnimatorController("Doktor_AD").AddBool("PlayerRun");
        c.AddClip("Wave", 1.4f, true, PoseKind.Wave);
        c.AddClip("Run", 0.8f, true, PoseKind.Walk);
        c.AddState("Run", "Run", True("PlayerRun"));
        // The fallback state is named "Idle" but plays the Wave clip, so this character waves
        // whenever PlayerRun is off.
        c.AddState("Idle", "Wave");
        return c;
    }

    static AnimatorController BuildDigger()
    {
        var c = new AnimatorController("GraveDigger").AddBool("Dig");
        c.AddClip("Idle", 2.5f, true, PoseKind.Idle);
        c.AddClip("Dig", 1.0f, true, PoseKind.Dig);
        // Dig is the only flag; clearing it returns the digger to Idle.
        c.AddState("Dig", "Dig", True("Dig"));
        c.AddState("Idle", "Idle");
        return c;
    }
}
