/*
 * Builds the three night monsters and the pet ghost from code. A monster starts as a spec of
 * proportions, colours and extra-detail callbacks, is given a scale that brings it to its target
 * height, and then passes through Monster, which makes the root with its collider and agent, has
 * HumanoidBuilder add the body, and attaches the animator. The ghost skips the spec: Soul hangs
 * cached meshes on a short chain of bone nodes itself. The height constants feed both the body
 * scale and the collider, so the two stay in step.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Physics;

namespace Restfield.Game.Content;

/// <summary>Night monsters on layer 8 (zombie about 2.1 tall, skeleton 2.5, stickman 3.4: under the health bars at
/// 2.7 / 3.2 / 4.2) and the pet ghost.</summary>
public static class MonsterTemplates
{
    public const float ZombieHeight = 2.1f, SkeletonHeight = 2.5f, StickmanHeight = 3.4f;

    /// <summary>
    /// Centres the capsule at half the height so it stands on the root's origin: a zombie of 2.1
    /// gets its centre at 1.05. The root must carry the Monster layer before children are added,
    /// because Parts.Node copies the parent's layer at creation.
    /// </summary>
    static GameObject MonsterRoot(string name, float height, float radius)
    {
        var root = Parts.Root(name, GameLayers.Monster);
        Parts.Capsule(root, new Vector3(0, height * 0.5f, 0), radius, height);
        CharacterTemplates.AddAgent(root, radius);
        return root;
    }

    static void AddAnimator(GameObject root, AnimatorController c)
    {
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
    }

    /// <summary>
    /// Adds up the spec's vertical measures at scale 1 and divides the wanted height by the sum:
    /// measures totalling 1.7 with a target of 3.4 give 2. Widths don't count, so they can change
    /// without altering the result, while a longer leg or bigger head lowers the scale and the
    /// figure keeps its height.
    /// </summary>
    static float ScaleFor(HumanoidSpec s, float height)
    {
        float h = s.LegLength + 0.08f + 2 * s.SpineStep + s.ShoulderRise + 0.08f + s.HeadSize;
        return height / h;
    }

    public static HumanoidSpec ZombieSpec()
    {
        var s = new HumanoidSpec
        {
            Key = "Zombie", Skin = Palette.ZombieSkin, HairColor = Palette.HairBlack, Hair = HairStyle.Short, EyeColor = Palette.Glow, EyeScale = 1.2f,
            Top = Palette.ZombieShirt, Sleeve = Palette.ZombieSkin, Cuff = Palette.ZombieDark, Pants = Palette.ZombieJeans, Shoes = Palette.ZombieDark,
            WaistWidth = 0.4f, ChestRatio = 1.3f, HeadSize = 0.38f,
            ChestExtras = (b, s) =>
            {
                // Rips in the shirt and a glowing stain.
                b.Box(s.S(-0.08f, s.ShoulderRise - 0.2f, s.ChestFront(s.ShoulderRise - 0.2f)), s.S(0.1f, 0.08f, 0.02f), Palette.ZombieSkin, new Vector3(0, 0, 20f));
                // ChestFront takes a height in spec units, and it must be the same height as the
                // box's own Y, or the patch would sit at the depth of another part of the chest.
                b.Box(s.S(0.09f, s.ShoulderRise - 0.34f, s.ChestFront(s.ShoulderRise - 0.34f)), s.S(0.08f, 0.1f, 0.02f), Palette.ZombieDark, new Vector3(0, 0, -15f));
                b.Sphere(s.S(0.05f, s.ShoulderRise - 0.1f, s.ChestFront(s.ShoulderRise - 0.1f)), new Vector3(s.S(0.12f), s.S(0.1f), s.S(0.03f)), Palette.Glow, default, 6);
            },
            HeadExtras = (b, s) =>
            {
                float hs = s.HeadSize;
                // FaceFront takes a fraction of the head size and its result is multiplied by hs,
                // unlike ChestFront, which takes a height. Use the same fraction for Y and for
                // FaceFront when moving the mouth.
                b.Box(s.S(0, hs * 0.22f, hs * s.FaceFront(0.22f)), s.S(hs * 0.36f, hs * 0.08f, 0.03f), Palette.Socket);
                b.Sphere(s.S(hs * 0.3f, hs * 0.7f, hs * 0.3f), s.S(hs * 0.16f), Palette.ZombieDark, 6);
            },
        };
        // Set only after the initializer, since ScaleFor reads the finished proportions, including
        // those the spec leaves at their defaults. The extras callbacks are merely stored until
        // then, so they run with the final scale.
        s.Scale = ScaleFor(s, ZombieHeight);
        return s;
    }

    public static HumanoidSpec SkeletonSpec()
    {
        var s = new HumanoidSpec
        {
            Key = "Skeleton", Skin = Palette.Bone, Hair = HairStyle.None, EyeColor = Palette.Socket, EyeScale = 1.9f,
            Top = Palette.Socket, Sleeve = Palette.Bone, Cuff = Palette.BoneShade, Pants = Palette.Bone, Shoes = Palette.BoneShade,
            WaistWidth = 0.16f, WaistDepth = 0.12f, ChestRatio = 1.2f, LimbWidth = 0.07f, LegWidth = 0.08f, HeadSize = 0.4f,
            ChestExtras = (b, s) =>
            {
                // Ribcage: bone hoops over the dark spine.
                for (int i = 0; i < 4; i++)
                {
                    // Hoops step down and taper: the first lies 0.06 below the shoulders, 0.36
                    // wide and 0.22 deep, the fourth 0.285 below, 0.255 wide and 0.175 deep.
                    float y = s.ShoulderRise - 0.06f - i * 0.075f;
                    float w = 0.36f - i * 0.035f;
                    // Goes through Add because the hoops are oval and the Cylinder helper takes a
                    // single diameter. This also bypasses Segments, so the coarse shadow mesh
                    // keeps all 10 sides here.
                    b.Add(Primitives.Cylinder(10), s.S(0, y, 0.01f), s.S(w, 0.04f, 0.22f - i * 0.015f), Palette.Bone);
                }
                b.Box(s.S(0, s.ShoulderRise - 0.02f, 0), s.S(0.46f, 0.05f, 0.1f), Palette.Bone);
            },
            PelvisExtras = (b, s) => b.Box(s.S(0, -0.04f, 0), s.S(0.3f, 0.12f, 0.14f), Palette.Bone),
            HeadExtras = (b, s) =>
            {
                float hs = s.HeadSize;
                b.Box(s.S(0, hs * 0.08f, hs * 0.18f), s.S(hs * 0.56f, hs * 0.18f, hs * 0.42f), Palette.BoneShade);
                // Five teeth centred on the face. With a head of 0.4 they are 0.028 wide at a
                // spacing of 0.036, which leaves gaps of 0.008 before scaling; the extra 0.005 in
                // Z brings them forward of the face.
                for (int i = -2; i <= 2; i++) b.Box(s.S(i * hs * 0.09f, hs * 0.17f, hs * s.FaceFront(0.17f) + 0.005f), s.S(hs * 0.07f, hs * 0.08f, 0.02f), Palette.Marble);
                b.Box(s.S(0, hs * 0.33f, hs * s.FaceFront(0.33f) + 0.005f), s.S(hs * 0.1f, hs * 0.1f, 0.02f), Palette.Socket);
            },
        };
        s.Scale = ScaleFor(s, SkeletonHeight);
        return s;
    }

    /// <summary>
    /// One black for skin and clothes turns the body into a silhouette, so only the eyes and the
    /// grin stand out. The long legs and thin limbs set its proportions; its final height still
    /// comes from ScaleFor.
    /// </summary>
    public static HumanoidSpec StickmanSpec()
    {
        var s = new HumanoidSpec
        {
            Key = "Stickman", Skin = Palette.StickBlack, Hair = HairStyle.None, EyeColor = Palette.StickEye, EyeScale = 1.3f,
            Top = Palette.StickBlack, Sleeve = Palette.StickBlack, Cuff = Palette.StickBlack, Pants = Palette.StickBlack, Shoes = Palette.StickBlack,
            LegLength = 1.0f, WaistWidth = 0.14f, WaistDepth = 0.1f, ChestRatio = 1.5f, ShoulderHalf = 0.2f,
            ArmUpper = 0.36f, ArmFore = 0.34f, LimbWidth = 0.055f, LegWidth = 0.065f, HeadSize = 0.3f,
            HeadExtras = (b, s) =>
            {
                float hs = s.HeadSize;
                // A thin grin under the glowing eyes.
                b.Box(s.S(0, hs * 0.26f, hs * s.FaceFront(0.26f)), s.S(hs * 0.4f, hs * 0.04f, 0.02f), Palette.StickEye.Scaled(0.7f), new Vector3(0, 0, 4f));
            },
        };
        s.Scale = ScaleFor(s, StickmanHeight);
        return s;
    }

    /// <summary>
    /// The spec's Key, not the object name, selects the animator, and height must be the constant
    /// the spec was scaled with, or collider and body would disagree.
    /// </summary>
    static GameObject Monster(string name, HumanoidSpec recipe, float height, float radius, PoseKind runPose, float runLength)
    {
        var root = MonsterRoot(name, height, radius);
        HumanoidBuilder.Build(root.transform, recipe);
        AddAnimator(root, CharacterAnimators.Monster(recipe.Key, runPose, runLength));
        return root;
    }

    /// <summary>"Chemical" loads this one.</summary>
    public static GameObject Zombie() => Monster("Zombie", ZombieSpec(), ZombieHeight, 0.45f, PoseKind.Shamble, 0.9f);
    public static GameObject Skeleton() => Monster("Skeleton", SkeletonSpec(), SkeletonHeight, 0.45f, PoseKind.Run, 0.7f);
    public static GameObject Stickman() => Monster("Stickman", StickmanSpec(), StickmanHeight, 0.5f, PoseKind.Run, 0.85f);

    /// <summary>"Soul": a small floating ghost with stubby arms; the animator bobs it.</summary>
    public static GameObject Soul()
    {
        var root = Parts.Root("Soul");
        // Local offsets add up along the chain: hips 0.95, spine 1.0, upper spine 1.1, head 1.15.
        // Moving one node therefore shifts everything below it in the hierarchy, but not the body
        // mesh, which hangs on the hips.
        var hips = Parts.Node(root.transform, HumanoidBones.Hips, new Vector3(0, 0.95f, 0));
        Ghostly(Parts.Render(hips, MeshCache.Get("Soul.Body", SoulBody)));
        var spine = Parts.Node(hips.transform, HumanoidBones.Spine, new Vector3(0, 0.05f, 0));
        var spine2 = Parts.Node(spine.transform, HumanoidBones.Spine2, new Vector3(0, 0.1f, 0));
        var head = Parts.Node(spine2.transform, HumanoidBones.Head, new Vector3(0, 0.05f, 0));
        Parts.Render(head, MeshCache.Get("Soul.Face", SoulFace));
        // The capsule reaches from 0.02 above its node to 0.22 below, so turning the node swings
        // the arm from its top. Being symmetric, one mesh serves both sides.
        var arm = MeshCache.Get("Soul.Arm", b => b.Capsule(new Vector3(0, -0.1f, 0), 0.1f, 0.24f, Palette.Ghost));
        Ghostly(Parts.Render(Parts.Node(spine2.transform, HumanoidBones.LeftArm, new Vector3(-0.26f, 0.02f, 0)), arm));
        Ghostly(Parts.Render(Parts.Node(spine2.transform, HumanoidBones.RightArm, new Vector3(0.26f, 0.02f, 0)), arm));
        CharacterTemplates.AddAgent(root, 0.3f);
        AddAnimator(root, CharacterAnimators.Soul);
        return root;
    }

    /// <summary>
    /// Changes the renderer's own material, which Parts.Render creates anew, so the shared cached
    /// mesh and other objects are untouched. White keeps the baked hue and only the alpha of 0.82
    /// has an effect.
    /// </summary>
    static void Ghostly(MeshRenderer r)
    {
        r.transparent = true;
        r.castShadows = false;
        r.material.color = new Color(1f, 1f, 1f, 0.82f);
    }

    static void SoulBody(MeshBaker b)
    {
        var c = Palette.Ghost;
        b.Sphere(new Vector3(0, 0.22f, 0), new Vector3(0.6f, 0.62f, 0.56f), c, default, 12);
        // Its top diameter of 0.6 matches the width of the sphere above, and its top at 0.06
        // reaches into the sphere, whose bottom is at -0.09, so no seam opens.
        b.Frustum(new Vector3(0, -0.12f, 0), 0.44f, 0.6f, 0.36f, c, default, 12);
        // Wavy hem: little lobes round the bottom.
        for (int i = 0; i < 6; i++)
        {
            // Lobes sit 60 degrees apart on a circle of radius 0.18, level with the frustum's
            // lower edge at -0.3. Neighbouring centres are also 0.18 apart, so lobes of 0.16 leave
            // a small notch between them.
            float a = i * MathF.Tau / 6f;
            b.Sphere(new Vector3(MathF.Sin(a) * 0.18f, -0.3f, MathF.Cos(a) * 0.18f), 0.16f, c, 6);
        }
    }

    /// <summary>
    /// Positions are relative to the head node, 0.2 above the hips that carry the body. An eye at
    /// height 0.07 is thus 0.05 above the body sphere's centre, where the surface lies at about Z
    /// 0.26; resizing the body means moving these depths too.
    /// </summary>
    static void SoulFace(MeshBaker b)
    {
        b.Sphere(new Vector3(-0.1f, 0.07f, 0.26f), new Vector3(0.09f, 0.14f, 0.05f), Palette.GhostEye, default, 8);
        b.Sphere(new Vector3(0.1f, 0.07f, 0.26f), new Vector3(0.09f, 0.14f, 0.05f), Palette.GhostEye, default, 8);
        b.Sphere(new Vector3(0, -0.05f, 0.27f), new Vector3(0.08f, 0.05f, 0.03f), Palette.GhostEye, default, 6);
        b.Sphere(new Vector3(-0.18f, -0.01f, 0.22f), new Vector3(0.07f, 0.04f, 0.02f), Palette.Pink, default, 6);
        b.Sphere(new Vector3(0.18f, -0.01f, 0.22f), new Vector3(0.07f, 0.04f, 0.02f), Palette.Pink, default, 6);
    }
}
