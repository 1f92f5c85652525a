/*
 * Builds the game objects for people in code. A template method makes a root, lets HumanoidBuilder
 * turn a HumanoidSpec into a body under it, hangs anchor nodes on it and adds the Animator last.
 * The spec methods pick colours and proportions and hand over outfit methods as ChestExtras and
 * HeadExtras callbacks, which place small shapes from the measurements of the spec they are given,
 * so one hat or shirt front fits bodies of different size. Props and emitters that must not show
 * at first are built switched off or stopped, and other code starts them.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Navigation;
using Restfield.Engine.Physics;
using A = Restfield.Game.Content.Anchors.Character;

namespace Restfield.Game.Content;

/// <summary>People: the player, unloaders, mourners, staff and the ad doctor. All stand on layer 6 with a capsule on the root.</summary>
public static class CharacterTemplates
{
    /// <summary>
    /// The radius serves both capsule sizes. The height is the full one: around a centre at 0.9 the
    /// capsule runs from 0 to 1.8, so its foot is level with the root.
    /// </summary>
    public const float CapsuleRadius = 0.4f, CapsuleHeight = 1.8f;
    /// <summary>
    /// Y has to stay at half of CapsuleHeight. If one is changed alone, the capsule sinks below the
    /// root's ground level or floats above it.
    /// </summary>
    public static readonly Vector3 CapsuleCenter = new(0, 0.9f, 0);
    /// <summary>The player's mover: centre 1.35 and height 2.7 keep its bottom on the ground (the balance car lowers the centre by 0.2, which lifts the model onto the board).</summary>
    public static readonly Vector3 BossCapsuleCenter = new(0, 1.35f, 0);
    /// <summary>
    /// Twice BossCapsuleCenter.Y; change the two together. It is a good deal taller than the model,
    /// so don't use it to find the top of the head.
    /// </summary>
    public const float BossCapsuleHeight = 2.7f;

    /// <summary>
    /// Shared by the boss, the staff and the mourners. The doctor has his own point, lower and
    /// further out, because his load lies on a stretcher.
    /// </summary>
    public static readonly Vector3 CarryAnchor = new(0, 1.12f, 0.5f);
    /// <summary>
    /// Z is 0.46 and the capsule radius 0.4, so the point lies 0.06 in front of the character's own
    /// capsule. A wider capsule would swallow it.
    /// </summary>
    public static readonly Vector3 RayAnchor = new(0, 1.2f, 0.46f);
    /// <summary>
    /// 0.45 above the top of the 1.8 capsule, which leaves room for hats.
    /// </summary>
    public static readonly Vector3 ProgressBarAnchor = new(0, 2.25f, 0);
    /// <summary>
    /// Measured from the root like the other anchors, not from the head joint, so the emitter does
    /// not follow a nod of the head.
    /// </summary>
    public static readonly Vector3 TearsAnchor = new(0, 1.62f, 0.17f);

    // ---- shared pieces ----

    static GameObject CharacterRoot(string name, Vector3 capsuleCenter, float capsuleHeight)
    {
        // The root stands at the feet, and anchors given in root space are therefore heights above
        // the ground.
        var root = Parts.Root(name, GameLayers.Character);
        Parts.Capsule(root, capsuleCenter, CapsuleRadius, capsuleHeight);
        return root;
    }

    /// <summary>
    /// Gives the character its animation. The carry anchor and pose are set before the controller
    /// is assigned. Without a carry argument carryAnchor stays null, as for mourners, the digger
    /// and the ad doctor. The templates call this last, since the anchor passed in has to exist
    /// first.
    /// </summary>
    static Animator AddAnimator(GameObject root, AnimatorController controller, Transform carry = null, PoseKind carryPose = PoseKind.Carry)
    {
        var a = root.AddComponent<Animator>();
        a.carryAnchor = carry;
        a.carryPose = Poses.Of(carryPose);
        a.runtimeAnimatorController = controller;
        return a;
    }

    /// <summary>
    /// Adds a navigation agent that is switched off. The default radius repeats the value of
    /// CapsuleRadius but is not tied to it, so a change to the capsule has to be made here as well.
    /// </summary>
    internal static NavMeshAgent AddAgent(GameObject root, float radius = 0.4f)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = radius;
        agent.angularSpeed = 720f;
        agent.stoppingDistance = 0f;
        // The owner switches it on once the character is placed.
        agent.enabled = false;
        return agent;
    }

    /// <summary>
    /// Hangs an empty node directly on the root, so it keeps its offset while the joints of the
    /// body move. The transform is returned for callers that pass it on to the animator.
    /// </summary>
    static Transform Anchor(GameObject root, string name, Vector3 pos) => Parts.Node(root.transform, name, pos).transform;

    /// <summary>
    /// Builds the crying emitter in a stopped state. It loops, so once started it runs until it is
    /// stopped.
    /// </summary>
    static ParticleSystem Tears(GameObject root)
    {
        var go = Parts.Node(root.transform, A.WaterVertical, TearsAnchor);
        // Start and end colour differ in alpha alone: drops fade from 0.95 to 0 without changing
        // hue.
        var ps = Parts.Particles(go, 1f, new Color(0.55f, 0.78f, 1f, 0.95f), new Color(0.55f, 0.78f, 1f, 0f), playOnAwake: false, loop: true);
        // 28 drops a second that live 0.55 s make about 15 in the air at once.
        ps.emissionRate = 28f; ps.startLifetime = 0.55f; ps.startSpeed = 0.9f; ps.startSize = 0.06f;
        // In world space the drops already shed stay where they are when the mourner walks or
        // turns, instead of moving along with the face.
        ps.gravity = 6f; ps.spread = 0.35f; ps.simulateInWorldSpace = true;
        return ps;
    }

    // ---- outfits ----

    static void SuitFront(MeshBaker b, HumanoidSpec s, Color shirt, Color tie)
    {
        if (b.Coarse) return; // lies on the surface: no shadow of its own
        // Heights here count down from just under the shoulders, so the shirt front moves with the
        // spec's ShoulderRise.
        float y = s.ShoulderRise - 0.06f;
        float z = s.ChestFront(y);
        // The layers are kept apart by depth: the shirt sits at z - 0.005, the lapels at z + 0.004
        // and the tie at z + 0.008. With equal depths the faces would coincide and flicker.
        b.Box(s.S(0, y - 0.02f, z - 0.005f), s.S(0.13f, 0.2f, 0.02f), shirt);
        b.Box(s.S(0, y - 0.05f, z + 0.008f), s.S(0.045f, 0.2f, 0.02f), tie);
        b.Box(s.S(0, y + 0.06f, z + 0.008f), s.S(0.06f, 0.04f, 0.025f), tie);
        // The lapels are one shape mirrored: X and the roll angle both change sign, so edit the
        // pair together. Their colour is the coat's own at 0.75 brightness, which keeps them
        // visible on any coat.
        b.Box(s.S(-0.075f, y - 0.04f, z + 0.004f), s.S(0.05f, 0.22f, 0.02f), s.Top.Scaled(0.75f), new Vector3(0, 0, -14f));
        b.Box(s.S(0.075f, y - 0.04f, z + 0.004f), s.S(0.05f, 0.22f, 0.02f), s.Top.Scaled(0.75f), new Vector3(0, 0, 14f));
        float zb = s.ChestFront(y - 0.26f);
        b.Sphere(s.S(0, y - 0.2f, zb + 0.005f), s.S(0.03f), Palette.GunDark, 6);
        b.Sphere(s.S(0, y - 0.29f, s.ChestFront(y - 0.29f) + 0.005f), s.S(0.03f), Palette.GunDark, 6);
    }

    static void TopHat(MeshBaker b, HumanoidSpec s)
    {
        float hs = s.HeadSize;
        // The brim. There is no Coarse test in this method, so the hat is also part of the coarse
        // mesh, unlike the flat details that return early.
        b.Cylinder(s.S(0, hs * 0.98f, -0.01f), s.S(hs * 1.3f), s.S(0.025f), Palette.SuitBlack, default, 14);
        // The crown runs from 0.01 to 0.21 above the brim's centre, and the brim is 0.0125 thick
        // on each side of it, so the two overlap slightly and leave no gap.
        b.Cylinder(s.S(0, hs * 0.98f + 0.11f, -0.01f), s.S(hs * 0.8f), s.S(0.2f), Palette.SuitBlack, default, 12);
        // The band is a little wider than the crown, 0.82 against 0.8 head sizes; at the same
        // width it would vanish into it.
        b.Cylinder(s.S(0, hs * 0.98f + 0.04f, -0.01f), s.S(hs * 0.82f), s.S(0.045f), Palette.TieRed.Scaled(0.7f), default, 12);
    }

    static void Moustache(MeshBaker b, HumanoidSpec s, Color c)
    {
        if (b.Coarse) return; // lies on the surface: no shadow of its own
        float hs = s.HeadSize;
        // FaceFront takes a height as a fraction of the head and its result is scaled by the head
        // size, whereas ChestFront is used as it comes. The 0.27 must match the height used in the
        // boxes below, or the moustache sinks into the face or floats.
        float z = hs * s.FaceFront(0.27f) + 0.008f;
        b.Box(s.S(-0.04f, hs * 0.27f, z), s.S(0.07f, 0.028f, 0.025f), c, new Vector3(0, 0, 12f));
        b.Box(s.S(0.04f, hs * 0.27f, z), s.S(0.07f, 0.028f, 0.025f), c, new Vector3(0, 0, -12f));
    }

    static void FlatCap(MeshBaker b, HumanoidSpec s, Color c)
    {
        float hs = s.HeadSize;
        // The flattened dome is 1.02 to 1.04 head sizes across, just enough to enclose the skull.
        b.Sphere(s.S(0, hs * 0.96f, -0.01f), new Vector3(s.S(hs * 1.02f), s.S(hs * 0.42f), s.S(hs * 1.04f)), c, default, 10);
        b.Box(s.S(0, hs * 0.86f, hs * 0.48f), s.S(hs * 0.7f, 0.025f, hs * 0.3f), c.Scaled(0.85f), new Vector3(-8f, 0, 0));
    }

    static void SurgicalCap(MeshBaker b, HumanoidSpec s, Color c)
    {
        float hs = s.HeadSize;
        // A tapering band round the head comes first; the dome below then closes the top. Both use
        // widths slightly under one head size.
        HumanoidBuilder.Oct(b, s.S(0, hs * 0.82f, -0.02f), s.S(hs * 0.98f, hs * 0.3f, hs * 0.98f), 0.92f, c);
        b.Sphere(s.S(0, hs * 0.97f, -0.02f), new Vector3(s.S(hs * 0.92f), s.S(hs * 0.4f), s.S(hs * 0.92f)), c, default, 10);
    }

    static void VeilHat(MeshBaker b, HumanoidSpec s)
    {
        float hs = s.HeadSize;
        // Crown and brim share the same tilt of -10 degrees. Change both, or the crown will no
        // longer stand square on the brim.
        b.Cylinder(s.S(0, hs * 1.06f, -0.02f), s.S(hs * 0.62f), s.S(0.08f), Palette.SuitBlack, new Vector3(-10f, 0, 0), 10);
        b.Cylinder(s.S(0, hs * 1.02f, -0.02f), s.S(hs * 0.9f), s.S(0.02f), Palette.SuitBlack, new Vector3(-10f, 0, 0), 12);
        // Short veil over the brow.
        b.Box(s.S(0, hs * 0.66f, hs * s.FaceFront(0.66f) + 0.012f), s.S(hs * 0.8f, hs * 0.12f, 0.012f), Palette.VeilBlack);
    }

    static void Glasses(MeshBaker b, HumanoidSpec s)
    {
        float hs = s.HeadSize;
        // The face depth is taken at eye height, 0.5, and the frame is held 0.035 head sizes in
        // front of it.
        float z = hs * s.FaceFront(0.5f) + hs * 0.035f;
        // Rims only, so the eyes show through.
        foreach (var x in new[] { -hs * 0.17f, hs * 0.17f })
        {
            // Four bars make one rim round the point (x, 0.5). Between their inner edges they
            // leave an opening of 0.205 by 0.145 head sizes.
            b.Box(s.S(x, hs * 0.59f, z), s.S(hs * 0.24f, hs * 0.035f, 0.015f), Palette.GunDark);
            b.Box(s.S(x, hs * 0.41f, z), s.S(hs * 0.24f, hs * 0.035f, 0.015f), Palette.GunDark);
            b.Box(s.S(x - hs * 0.12f, hs * 0.5f, z), s.S(hs * 0.035f, hs * 0.2f, 0.015f), Palette.GunDark);
            b.Box(s.S(x + hs * 0.12f, hs * 0.5f, z), s.S(hs * 0.035f, hs * 0.2f, 0.015f), Palette.GunDark);
        }
        // The bridge is 0.12 wide, while the inner bars stand at -0.05 and 0.05, so it overlaps
        // both rims.
        b.Box(s.S(0, hs * 0.52f, z), s.S(hs * 0.12f, 0.02f, 0.015f), Palette.GunDark);
    }

    static void Necklace(MeshBaker b, HumanoidSpec s)
    {
        float y = s.ShoulderRise - 0.03f;
        for (int i = -3; i <= 3; i++)
        {
            // The two minus signs cancel, so beads rise towards the sides: the middle one has dy =
            // -0.05 and the outer ones, i = 3 or -3, have -0.014. This gives the hanging curve,
            // seven beads from x = -0.09 to 0.09.
            float x = i * 0.03f, dy = -MathF.Abs(i) * -0.012f - 0.05f;
            b.Sphere(s.S(x, y + dy + 0.02f, s.ChestFront(y + dy) + 0.012f), s.S(0.028f), Palette.Marble, 6);
        }
    }

    static void HiVisStrips(MeshBaker b, HumanoidSpec s)
    {
        float y0 = s.ShoulderRise - 0.3f;
        // The belt follows the spec's waist: with the staff's 0.39 it is about 0.46 wide. A fixed
        // width would be hidden by a stouter figure.
        b.Frustum(s.S(0, y0, 0), s.S(s.WaistWidth * 1.18f), s.S(s.WaistWidth * 1.2f), s.S(0.05f), Palette.HiVis, default, 8);
        b.Box(s.S(-0.1f, s.ShoulderRise - 0.1f, s.ChestFront(s.ShoulderRise - 0.1f)), s.S(0.05f, 0.26f, 0.02f), s.Top.Scaled(0.8f));
        b.Box(s.S(0.1f, s.ShoulderRise - 0.1f, s.ChestFront(s.ShoulderRise - 0.1f)), s.S(0.05f, 0.26f, 0.02f), s.Top.Scaled(0.8f));
        b.Box(s.S(0, s.ShoulderRise - 0.16f, s.ChestFront(s.ShoulderRise - 0.16f)), s.S(0.12f, 0.08f, 0.02f), s.Top.Scaled(0.85f));
    }

    static void BaseballCap(MeshBaker b, HumanoidSpec s)
    {
        float hs = s.HeadSize;
        b.Sphere(s.S(0, hs * 0.88f, -0.01f), new Vector3(s.S(hs * 1.0f), s.S(hs * 0.6f), s.S(hs * 1.02f)), Palette.Cap, default, 10);
        // The peak reaches from 0.3 to 0.7 head sizes forward and the dome to about 0.5, so the
        // peak is rooted inside the dome and roughly 0.2 sticks out.
        b.Box(s.S(0, hs * 0.78f, hs * 0.5f), s.S(hs * 0.62f, 0.025f, hs * 0.4f), Palette.Cap.Scaled(0.85f), new Vector3(-6f, 0, 0));
    }

    static void BadgeAndStethoscope(MeshBaker b, HumanoidSpec s)
    {
        if (b.Coarse) return; // lies on the surface: no shadow of its own
        float y = s.ShoulderRise - 0.06f;
        float z = s.ChestFront(y);
        b.Box(s.S(0, y - 0.03f, z - 0.004f), s.S(0.1f, 0.16f, 0.02f), Palette.Scrubs);
        // The chest depth is read again at the badge's own height, because the chest is not
        // equally deep all the way down.
        b.Box(s.S(0.1f, y - 0.14f, s.ChestFront(y - 0.14f) + 0.006f), s.S(0.07f, 0.04f, 0.015f), Palette.CrystalBlue);
        // Turned 90 degrees about X so that the flat side of the disc looks forward.
        b.Cylinder(s.S(-0.06f, y - 0.12f, s.ChestFront(y - 0.12f) + 0.012f), s.S(0.05f), s.S(0.015f), Palette.Silver, new Vector3(90f, 0, 0), 8);
        b.Box(s.S(-0.05f, y - 0.03f, z + 0.008f), s.S(0.015f, 0.14f, 0.015f), Palette.GunDark, new Vector3(0, 0, 10f));
    }

    /// <summary>
    /// Returns a new spec on each call, so a caller may alter its copy. The callbacks receive the
    /// spec being built and do not capture this one.
    /// </summary>
    public static HumanoidSpec BossSpec() => new()
    {
        Key = "Boss", Skin = Palette.SkinLight, HairColor = Palette.HairBlack, Hair = HairStyle.Short,
        Top = Palette.SuitCharcoal, Sleeve = Palette.SuitCharcoal, Pants = Palette.SuitBlack, Cuff = Palette.ShirtWhite, Hands = Palette.ShirtWhite,
        CoatLength = 0.3f, WaistWidth = 0.38f,
        ChestExtras = (b, s) => SuitFront(b, s, Palette.ShirtWhite, Palette.TieBlack),
        HeadExtras = (b, s) => { TopHat(b, s); Moustache(b, s, Palette.HairBlack); },
    };

    /// <summary>
    /// Shared by the working doctor and the ad doctor, so a change of clothes shows on both.
    /// </summary>
    public static HumanoidSpec DoktorSpec() => new()
    {
        Key = "Doktor", Skin = Palette.SkinTan, HairColor = Palette.HairBrown, Hair = HairStyle.Short,
        Top = Palette.CoatWhite, Sleeve = Palette.CoatWhite, Pants = Palette.Scrubs, Cuff = Palette.CoatWhite, Shoes = Palette.ShirtWhite.Scaled(0.85f),
        CoatLength = 0.5f,
        ChestExtras = BadgeAndStethoscope,
        HeadExtras = (b, s) => SurgicalCap(b, s, Palette.Scrubs),
    };

    /// <summary>
    /// The key is the only thing a caller can vary. The digger passes his own and wears the same
    /// clothes as the hired hand.
    /// </summary>
    public static HumanoidSpec StaffSpec(string key = "Staff") => new()
    {
        Key = key, Skin = Palette.SkinTan, HairColor = Palette.HairBrown, Hair = HairStyle.Short,
        Top = Palette.Overall, Sleeve = Palette.Overall, Pants = Palette.Overall, Cuff = Palette.OverallDark, Hands = Palette.Leather, Shoes = Palette.Leather.Scaled(0.6f),
        WaistWidth = 0.39f,
        ChestExtras = HiVisStrips,
        HeadExtras = BaseballCap,
    };

    /// <summary>Mourner looks "01" … "06": dark, varied clothes.</summary>
    public static HumanoidSpec MournerSpec(int look) => look switch
    {
        1 => new HumanoidSpec
        {
            Key = "Mourner01", Skin = Palette.SkinLight, HairColor = Palette.HairGrey, Top = Palette.MournNavy, Sleeve = Palette.MournNavy, Pants = Palette.MournNavy.Scaled(0.8f),
            ChestExtras = (b, s) => SuitFront(b, s, Palette.ShirtWhite, Palette.MournNavy.Scaled(0.6f)), HeadExtras = Glasses,
        },
        2 => new HumanoidSpec
        {
            Key = "Mourner02", Skin = Palette.SkinTan, HairColor = Palette.HairBlack, Hair = HairStyle.Bun, Top = Palette.MournBlack, Sleeve = Palette.MournBlack, Pants = Palette.MournBlack,
            Skirt = true, ShoulderHalf = 0.21f, WaistWidth = 0.32f, HeadExtras = (b, s) => VeilHat(b, s),
        },
        3 => new HumanoidSpec
        {
            Key = "Mourner03", Skin = Palette.SkinDark, HairColor = Palette.HairBlack, Top = Palette.MournBrown, Sleeve = Palette.MournBrown, Pants = Palette.MournGrey.Scaled(0.7f),
            CoatLength = 0.45f, HeadExtras = (b, s) => FlatCap(b, s, Palette.MournGrey.Scaled(0.8f)),
        },
        4 => new HumanoidSpec
        {
            Key = "Mourner04", Skin = Palette.SkinLight, HairColor = Palette.HairAuburn, Hair = HairStyle.Bob, Top = Palette.MournPlum, Sleeve = Palette.MournPlum, Pants = Palette.MournPlum.Scaled(0.85f),
            Skirt = true, ShoulderHalf = 0.21f, WaistWidth = 0.32f, ChestExtras = Necklace,
        },
        5 => new HumanoidSpec
        {
            Key = "Mourner05", Skin = Palette.SkinTan, HairColor = Palette.HairBlond, Top = Palette.MournGrey, Sleeve = Palette.MournGrey, Pants = Palette.Jeans.Scaled(0.7f), Shoes = Palette.ShirtWhite.Scaled(0.8f),
            ChestExtras = (b, s) => b.Box(s.S(0, s.ShoulderRise - 0.14f, s.ChestFront(s.ShoulderRise - 0.14f)), s.S(0.03f, 0.3f, 0.02f), Palette.GunDark),
        },
        _ => new HumanoidSpec
        {
            Key = "Mourner06", Skin = Palette.SkinPale, HairColor = Palette.HairGrey, Hair = HairStyle.Bun, Top = Palette.MournOlive, Sleeve = Palette.MournOlive, Pants = Palette.MournBlack,
            Skirt = true, ShoulderHalf = 0.21f, WaistWidth = 0.34f, HeadExtras = Glasses,
            ChestExtras = (b, s) => b.Frustum(s.S(0, s.ShoulderRise - 0.04f, 0), s.S(s.WaistWidth * s.ChestRatio * 1.05f), s.S(s.WaistWidth * 0.9f), s.S(0.1f), Palette.MournPlum.Scaled(0.7f), default, 8),
        },
    };

    // ---- templates ----

    /// <summary>"Boss": the undertaker. Mover capsule centre (0, 1.35, 0), height 2.7; model about 1.9 with the hat.</summary>
    public static GameObject Boss()
    {
        var root = CharacterRoot("Boss", BossCapsuleCenter, BossCapsuleHeight);
        // The body is kept because the hat and the gun mounts hang from its joints and must move
        // with them.
        var body = HumanoidBuilder.Build(root.transform, BossSpec());
        var carry = Anchor(root, A.CorpsePos, CarryAnchor);

        // The board lies 0.2 below the feet. Lowering the mover's centre by 0.2 puts the capsule's
        // bottom at 1.15 - 1.35 = -0.2, so the board then rests on the ground with the feet on
        // top. The two values belong together.
        var car = Parts.Node(root.transform, A.BalanceCar, new Vector3(0, -0.2f, 0));
        Parts.Model(car.transform, "Board", PickupTemplates.BalanceCarMesh(), new Vector3(0, 0, 0.02f));
        car.SetActive(false);

        // Hung from the top of the head, so the hat follows head movement. It is built hidden.
        var hat = Parts.Node(body.HeadTop, A.WitchHat, new Vector3(0, 0.02f, -0.01f));
        Parts.Render(hat, PickupTemplates.WitchHatMesh());
        hat.SetActive(false);

        // Rifles sit at the right chest and point 43° left of the body, the way the aim turns it; the Gatling at the hip, 13°.
        Parts.Node(body.Spine2, A.GunPos, new Vector3(0.14f, 0.04f, 0.26f), new Vector3(0, -23f, 0));
        Parts.Node(body.Spine, A.GunPos0, new Vector3(0.1f, 0.02f, 0.34f), new Vector3(0, -5f, 0));

        AddAnimator(root, CharacterAnimators.Boss, carry);
        return root;
    }

    /// <summary>"Doktor": the unloader in a white coat pushing a stretcher held at "CorpsePos".</summary>
    public static GameObject Doktor()
    {
        var root = CharacterRoot("Doktor", CapsuleCenter, CapsuleHeight);
        HumanoidBuilder.Build(root.transform, DoktorSpec());
        // The stretcher is held 1.2 ahead, 0.7 further than a load in the arms, and the PushArms
        // pose below goes with that distance.
        var carry = Anchor(root, A.CorpsePos, new Vector3(0, 0.88f, 1.2f));
        AddAnimator(root, CharacterAnimators.Doktor, carry, PoseKind.PushArms);
        return root;
    }

    /// <summary>"Staff": the hired hand in work overalls, with a navigation agent (off until placed).</summary>
    public static GameObject Staff()
    {
        var root = CharacterRoot("Staff", CapsuleCenter, CapsuleHeight);
        HumanoidBuilder.Build(root.transform, StaffSpec());
        var carry = Anchor(root, A.CorpsePos, CarryAnchor);
        // Urns get an anchor of their own, lower and closer than the one for corpses. The animator
        // knows just the corpse anchor.
        Anchor(root, A.CineraryCasketPos, new Vector3(0, 1.02f, 0.42f));
        AddAgent(root);
        AddAnimator(root, CharacterAnimators.Staff, carry);
        return root;
    }

    /// <summary>"01" … "06": mourners and urn buyers.</summary>
    public static GameObject Mourner(string name, int look)
    {
        // The name goes on the root and look picks the clothes; nothing checks that they agree. A
        // look other than 1 to 5 gives the sixth outfit, so 0 and 7 both do.
        var root = CharacterRoot(name, CapsuleCenter, CapsuleHeight);
        HumanoidBuilder.Build(root.transform, MournerSpec(look));
        Anchor(root, A.RayPos, RayAnchor);
        Anchor(root, A.ProgressBarPos, ProgressBarAnchor);
        Tears(root);
        Anchor(root, A.CineraryCasketPos, new Vector3(0, 1.06f, 0.34f));
        Anchor(root, A.CorpsePos, CarryAnchor);
        // No carry anchor is passed, although the mourner has both carry nodes, so carryAnchor is
        // null here and those nodes have to be looked up by name.
        AddAnimator(root, CharacterAnimators.Mourner);
        return root;
    }

    /// <summary>"Doktor_AD": the ad doctor, a prop: fill ring and trigger at its feet, "AD" sign over its head.</summary>
    public static GameObject AdDoktor()
    {
        // Built without CharacterRoot: this one sits on the trigger layer and has no solid
        // capsule, so it is a place to step on and not a body to bump into.
        var root = Parts.Root("Doktor_AD", GameLayers.Trigger);
        HumanoidBuilder.Build(root.transform, DoktorSpec());
        Parts.Ring(root.transform, A.Ring, 2.6f, Palette.ZoneGreen);
        // The radius of 1.3 is half of the ring's 2.6, so the volume matches the circle drawn on
        // the ground. Resize both together.
        Parts.Capsule(root, new Vector3(0, 1f, 0), 1.3f, 2f, trigger: true);
        var ad = Parts.Node(root.transform, A.AdMarker, new Vector3(0, 2.45f, 0));
        Parts.Render(ad, PickupTemplates.AdSignMesh());
        Parts.Text(ad.transform, "Label", new Vector3(0, 0, -0.09f), "AD", 0.32f, Palette.TextWhite);
        AddAnimator(root, CharacterAnimators.AdDoktor);
        return root;
    }

    /// <summary>The grave digger standing in a pit, shovel in hand (the child "Staff" of a pit variant).</summary>
    public static GameObject Digger(Transform parent, Vector3 pos)
    {
        // Yaw -90 turns him towards -X. The pit places him on the +X side of the hole, so he looks
        // into it. He gets no collider or agent here.
        var go = Parts.Node(parent, Anchors.GravePit.Staff, pos, new Vector3(0, -90f, 0));
        var body = HumanoidBuilder.Build(go.transform, StaffSpec("Digger"));
        // Hung from the hand joint, so the digging animation swings the shovel without further
        // code.
        Parts.Model(body.RightHand, "Shovel", MeshCache.Get("Shovel", ShovelMesh), new Vector3(0, -0.02f, 0.02f), new Vector3(70f, 0, 0));
        AddAnimator(go, CharacterAnimators.Digger);
        return go;
    }

    static void ShovelMesh(MeshBaker b)
    {
        // The origin is where the hand grips. The shaft runs from -0.45 to 0.65, the blade covers
        // its lower end and the crossbar caps the upper one.
        b.Cylinder(new Vector3(0, 0.1f, 0), 0.04f, 1.1f, Palette.Wood, default, 6);
        b.Box(new Vector3(0, 0.68f, 0), new Vector3(0.16f, 0.05f, 0.05f), Palette.GunDark);
        b.Box(new Vector3(0, -0.55f, 0.0f), new Vector3(0.22f, 0.26f, 0.03f), Palette.Steel);
    }
}
