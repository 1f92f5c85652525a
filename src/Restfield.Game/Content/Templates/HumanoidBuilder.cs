/*
 * Turns a HumanoidSpec into a jointed figure: Build places the joints from the spec's lengths,
 * works out the overall heights, then hangs baked meshes on the joints that move a visible part.
 * Each mesh method draws in the space of its own joint, so a length used for a joint must be used
 * again in the mesh that fills it. Spec lengths are unscaled and pass through S or V on the way to
 * joints and meshes alike. Meshes are cached by Key and part name, so specs that differ in shape,
 * colour or extras need different keys.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;

namespace Restfield.Game.Content;

/// <summary>
/// None has no case in Head's switch, so the crown stays bare; the other styles start from HairCap
/// and, except for Short, add pieces to it.
/// </summary>
public enum HairStyle { None, Short, Bun, Long, Bob }

/// <summary>Proportions and clothes of one humanoid model. Lengths are world units for a model of about 1.8.</summary>
public sealed class HumanoidSpec
{
    /// <summary>Mesh-cache key: specs with the same key share meshes.</summary>
    public string Key;
    /// <summary>
    /// Multiplied into joint offsets and baked vertices, not set on a transform. Two sizes of the
    /// same figure therefore need different keys, or they would share one mesh size on differently
    /// spaced joints.
    /// </summary>
    public float Scale = 1f;
    /// <summary>
    /// LegLength is the height of the Hips joint above the root. Legs start 0.06 below it, and the
    /// rest is split evenly between thigh and shin.
    /// </summary>
    public float LegLength = 0.86f, HipHalf = 0.1f;
    /// <summary>
    /// SpineStep is used twice, from Spine to Spine1 and on to Spine2. ShoulderRise is measured
    /// from Spine2.
    /// </summary>
    public float SpineStep = 0.15f, ShoulderRise = 0.15f;
    /// <summary>
    /// ShoulderHalf runs from the spine to one arm joint, while the waist sizes are full width and
    /// depth. ChestRatio is the chest's width at the top divided by its width at the waist.
    /// </summary>
    public float ShoulderHalf = 0.24f, WaistWidth = 0.38f, WaistDepth = 0.22f, ChestRatio = 1.28f;
    public float ArmUpper = 0.29f, ArmFore = 0.26f, LimbWidth = 0.13f, LegWidth = 0.16f;
    public float HeadSize = 0.4f;
    public float CoatLength;      // coat tails below the waist (0: none)
    public bool Skirt;            // a flared skirt over the thighs
    public HairStyle Hair = HairStyle.Short;
    /// <summary>
    /// Turning this off removes the nose as well, since Head draws both in one block.
    /// </summary>
    public bool Eyes = true;
    public float EyeScale = 1f;
    /// <summary>
    /// Number of sides of the pelvis, chest, skirt and coat. ChestFront depends on it too, because
    /// fewer sides bring the flat front nearer to the spine.
    /// </summary>
    public int Sides = 8;

    public Color Skin = Palette.SkinLight, HairColor = Palette.HairBrown, EyeColor = Palette.EyeDark;
    public Color Top = Palette.SuitCharcoal, Sleeve = Palette.SuitCharcoal, Cuff = Palette.ShirtWhite, Pants = Palette.SuitCharcoal, Shoes = Palette.Shoe;
    public Color? Hands;          // gloves; null = skin

    /// <summary>Extra pieces baked into the head (local to the head joint, y up from the neck), chest (Spine2) and pelvis (Hips).</summary>
    public Action<MeshBaker, HumanoidSpec> HeadExtras, ChestExtras, PelvisExtras;

    /// <summary>
    /// Shared by the face block in Head and by FaceFront, so eyes and worn things follow the slope
    /// of the face. In FaceFront, 0.43 is half the block's 0.86 width and the cosine goes from an
    /// octagon's corner to its flat side: at y 0.5 the result is about 0.375 head sizes.
    /// </summary>
    public const float FaceTaper = 0.9f;
    /// <summary>Depth of the flat face at height <paramref name="y"/> (both in head sizes), for things worn on it.</summary>
    public float FaceFront(float y) => 0.43f * MathF.Cos(MathF.PI / 8f) * (1f - (1f - FaceTaper) * Math.Clamp(y / 0.9f, 0f, 1f));

    public float S(float v) => v * Scale;
    public Vector3 S(float x, float y, float z) => new(x * Scale, y * Scale, z * Scale);
    /// <summary>Distance of the chest's front face from the spine at height <paramref name="y"/> above Spine2 (y between waist and shoulders).</summary>
    public float ChestFront(float y)
    {
        // Repeats the waist and top heights used in Chest; if the two drift apart, things worn on
        // the chest float or sink in. The result is unscaled. With the default spec the chest runs
        // from -0.33 to 0.17, so y = 0 gives t = 0.66 and a depth of about 0.12.
        float waistY = -(0.08f + 2 * SpineStep) + 0.05f, top = ShoulderRise + 0.02f;
        float t = Math.Clamp((y - waistY) / (top - waistY), 0f, 1f);
        return WaistDepth * 0.5f * (1f + (ChestRatio - 1f) * t) * MathF.Cos(MathF.PI / Sides);
    }
}

/// <summary>The joints of a built humanoid, for anchors and accessories.</summary>
public sealed class HumanoidParts
{
    /// <summary>
    /// Filled in by Build. The shoulder and foot joints are not kept here and can be reached only
    /// through the hierarchy, by bone name.
    /// </summary>
    public Transform Root, Hips, Spine, Spine1, Spine2, Neck, Head, HeadTop;
    public Transform LeftArm, LeftForeArm, LeftHand, RightArm, RightForeArm, RightHand;
    public Transform LeftUpLeg, LeftLeg, RightUpLeg, RightLeg;
    /// <summary>Height of the top of the head above the root.</summary>
    public float Height;
    /// <summary>Height of the shoulders above the root.</summary>
    public float ShoulderHeight;
}

/// <summary>Builds the named skeleton (the joint names the animator drives) with one baked mesh per moving part.</summary>
public static class HumanoidBuilder
{
    /// <summary>
    /// Expects the root at ground level, since heights count up from it. Parents must be made
    /// before their children because offsets are local, and left is -X.
    /// </summary>
    public static HumanoidParts Build(Transform root, HumanoidSpec s)
    {
        var p = new HumanoidParts { Root = root };
        // Makes the feet land on the root's plane: by default (0.86 - 0.06) / 2 = 0.4, and 0.86 -
        // 0.06 - 0.4 - 0.4 = 0. The 0.06 is the drop from Hips to the upper legs below; change
        // both together.
        float thigh = (s.LegLength - 0.06f) * 0.5f;

        p.Hips = Joint(root, HumanoidBones.Hips, new Vector3(0, s.S(s.LegLength), 0));
        p.Spine = Joint(p.Hips, HumanoidBones.Spine, new Vector3(0, s.S(0.08f), 0));
        p.Spine1 = Joint(p.Spine, HumanoidBones.Spine1, new Vector3(0, s.S(s.SpineStep), 0));
        p.Spine2 = Joint(p.Spine1, HumanoidBones.Spine2, new Vector3(0, s.S(s.SpineStep), 0));
        p.Neck = Joint(p.Spine2, HumanoidBones.Neck, new Vector3(0, s.S(s.ShoulderRise + 0.02f), 0));
        p.Head = Joint(p.Neck, HumanoidBones.Head, new Vector3(0, s.S(0.06f), 0));
        p.HeadTop = Joint(p.Head, HumanoidBones.HeadTopEnd, new Vector3(0, s.S(s.HeadSize), 0));

        float shoulderY = s.ShoulderRise - 0.03f;
        // The shoulder joint takes the first 0.08 outwards and the arm joint the rest, so the arm
        // hangs at exactly ShoulderHalf from the spine.
        var ls = Joint(p.Spine2, HumanoidBones.LeftShoulder, new Vector3(s.S(-0.08f), s.S(shoulderY), 0));
        var rs = Joint(p.Spine2, HumanoidBones.RightShoulder, new Vector3(s.S(0.08f), s.S(shoulderY), 0));
        p.LeftArm = Joint(ls, HumanoidBones.LeftArm, new Vector3(s.S(-(s.ShoulderHalf - 0.08f)), 0, 0));
        p.RightArm = Joint(rs, HumanoidBones.RightArm, new Vector3(s.S(s.ShoulderHalf - 0.08f), 0, 0));
        p.LeftForeArm = Joint(p.LeftArm, HumanoidBones.LeftForeArm, new Vector3(0, s.S(-s.ArmUpper), 0));
        p.RightForeArm = Joint(p.RightArm, HumanoidBones.RightForeArm, new Vector3(0, s.S(-s.ArmUpper), 0));
        p.LeftHand = Joint(p.LeftForeArm, HumanoidBones.LeftHand, new Vector3(0, s.S(-s.ArmFore), 0));
        p.RightHand = Joint(p.RightForeArm, HumanoidBones.RightHand, new Vector3(0, s.S(-s.ArmFore), 0));

        p.LeftUpLeg = Joint(p.Hips, HumanoidBones.LeftUpLeg, new Vector3(s.S(-s.HipHalf), s.S(-0.06f), 0));
        p.RightUpLeg = Joint(p.Hips, HumanoidBones.RightUpLeg, new Vector3(s.S(s.HipHalf), s.S(-0.06f), 0));
        p.LeftLeg = Joint(p.LeftUpLeg, HumanoidBones.LeftLeg, new Vector3(0, s.S(-thigh), 0));
        p.RightLeg = Joint(p.RightUpLeg, HumanoidBones.RightLeg, new Vector3(0, s.S(-thigh), 0));
        // The foot joints carry no mesh, as the shoe is baked into the shin; turning a foot joint
        // does not turn the shoe.
        Joint(p.LeftLeg, HumanoidBones.LeftFoot, new Vector3(0, s.S(-thigh), 0));
        Joint(p.RightLeg, HumanoidBones.RightFoot, new Vector3(0, s.S(-thigh), 0));

        // Adds up the same offsets as the joint chain, so a change there must be repeated here.
        // The second 0.08 is the neck's 0.02 plus the head's 0.06. Defaults give 0.86 + 0.08 + 0.3
        // + 0.15 + 0.08 + 0.4 = 1.87, and 1.36 at the shoulders.
        p.Height = s.S(s.LegLength + 0.08f + 2 * s.SpineStep + s.ShoulderRise + 0.08f + s.HeadSize);
        p.ShoulderHeight = s.S(s.LegLength + 0.08f + 2 * s.SpineStep + shoulderY);

        BodyPart(p.Hips, s.Key + ".Pelvis", b => Pelvis(b, s));
        BodyPart(p.Spine2, s.Key + ".Chest", b => Chest(b, s));
        BodyPart(p.Head, s.Key + ".Head", b => Head(b, s));
        // Left and right limbs share one key and one mesh, which works because the limb methods
        // draw centred on X = 0. Anything one-sided would appear on both sides.
        Action<MeshBaker> upper = b => UpperArm(b, s), fore = b => ForeArm(b, s);
        BodyPart(p.LeftArm, s.Key + ".UpperArm", upper);
        BodyPart(p.RightArm, s.Key + ".UpperArm", upper);
        BodyPart(p.LeftForeArm, s.Key + ".ForeArm", fore);
        BodyPart(p.RightForeArm, s.Key + ".ForeArm", fore);
        Action<MeshBaker> thighMesh = b => Thigh(b, s, thigh), shin = b => Shin(b, s, thigh);
        BodyPart(p.LeftUpLeg, s.Key + ".Thigh", thighMesh);
        BodyPart(p.RightUpLeg, s.Key + ".Thigh", thighMesh);
        BodyPart(p.LeftLeg, s.Key + ".Shin", shin);
        BodyPart(p.RightLeg, s.Key + ".Shin", shin);
        return p;
    }

    /// <summary>A part's baked mesh, with its coarse twin for the sun's shadow map (crowds cast most of the
    /// shadow pass's triangles).</summary>
    static void BodyPart(Transform joint, string key, Action<MeshBaker> build)
        => Parts.Render(joint.gameObject, MeshCache.Get(key, build)).shadowMesh = MeshCache.GetShadow(key, build);

    static Transform Joint(Transform parent, string name, Vector3 pos) => Parts.Node(parent, name, pos).transform;

    static Vector3 V(HumanoidSpec s, float x, float y, float z) => new(s.S(x), s.S(y), s.S(z));

    static void Pelvis(MeshBaker b, HumanoidSpec s)
    {
        // Half a side of turn brings a flat face to the front. It has to come before the scaling
        // so that width and depth stretch along the body's axes and not along the turned ones.
        b.AddTurnedThenScaled(Primitives.Frustum(1f, s.Sides), V(s, 0, -0.03f, 0), new Vector3(0, 180f / s.Sides, 0), V(s, s.WaistWidth * 0.98f, 0.22f, s.WaistDepth * 1.05f), s.Pants);
        var turn = new Vector3(0, 180f / s.Sides, 0);
        // The frustum's ratio is top over bottom: dividing 1.08 by 1.5 makes the top 1.08 waists
        // wide once the bottom is scaled to 1.5. The coat uses the same trick with 1.35.
        if (s.Skirt)
            b.AddTurnedThenScaled(Primitives.Frustum(1.08f / 1.5f, s.Sides), V(s, 0, -0.25f, 0), turn, V(s, s.WaistWidth * 1.5f, 0.5f, s.WaistDepth * 1.75f), s.Pants);
        if (s.CoatLength > 0f)
            b.AddTurnedThenScaled(Primitives.Frustum(1.08f / 1.35f, s.Sides), V(s, 0, 0.04f - s.CoatLength * 0.5f, -0.005f), turn, V(s, s.WaistWidth * 1.35f, s.CoatLength, s.WaistDepth * 1.5f), s.Top);
        s.PelvisExtras?.Invoke(b, s);
    }

    static void Chest(MeshBaker b, HumanoidSpec s)
    {
        // Spine2 is 0.38 above Hips by default, so the chest starts 0.05 above Hips while the
        // pelvis reaches 0.08. That overlap hides the seam when the spine bends.
        float waistY = -(0.08f + 2 * s.SpineStep) + 0.05f; // overlaps the top of the pelvis
        float top = s.ShoulderRise + 0.02f;
        float h = top - waistY;
        b.AddTurnedThenScaled(Primitives.Frustum(s.ChestRatio, s.Sides), V(s, 0, waistY + h * 0.5f, 0), new Vector3(0, 180f / s.Sides, 0), V(s, s.WaistWidth, h, s.WaistDepth), s.Top);
        // Shoulder caps round off the box silhouette.
        float cap = s.LimbWidth / 0.13f;
        // The caps grow with LimbWidth, with 0.13 as size 1, so thick arms still meet the chest
        // without a step.
        b.Sphere(V(s, -(s.ShoulderHalf - 0.04f), s.ShoulderRise - 0.04f, 0), new Vector3(s.S(0.17f * cap), s.S(0.14f * cap), s.S(0.2f * cap)), s.Sleeve);
        b.Sphere(V(s, s.ShoulderHalf - 0.04f, s.ShoulderRise - 0.04f, 0), new Vector3(s.S(0.17f * cap), s.S(0.14f * cap), s.S(0.2f * cap)), s.Sleeve);
        // Neck.
        b.Cylinder(V(s, 0, top + 0.02f, 0), s.S(0.11f), s.S(0.1f), s.Skin, default, 8);
        s.ChestExtras?.Invoke(b, s);
    }

    /// <summary>Octagonal block with a flat face to the front (turned by half a side).</summary>
    internal static void Oct(MeshBaker b, Vector3 c, Vector3 size, float topRatio, Color col)
        => b.AddTurnedThenScaled(Primitives.Frustum(topRatio, 8), c, new Vector3(0, 22.5f, 0), size, col);

    static void Head(MeshBaker b, HumanoidSpec s)
    {
        // Head measurements are fractions of this, so features keep their places when the head
        // size changes.
        float hs = s.HeadSize;
        // A chunky face block (flat front, evenly lit) under a rounded crown.
        Oct(b, V(s, 0, hs * 0.45f, 0), V(s, hs * 0.86f, hs * 0.9f, hs * 0.86f), HumanoidSpec.FaceTaper, s.Skin);
        b.Sphere(V(s, 0, hs * 0.88f, 0), new Vector3(s.S(hs * 0.8f), s.S(hs * 0.34f), s.S(hs * 0.8f)), s.Skin, default, 10);
        b.Sphere(V(s, -hs * 0.43f, hs * 0.46f, 0), new Vector3(s.S(hs * 0.1f), s.S(hs * 0.18f), s.S(hs * 0.14f)), s.Skin.Scaled(0.95f), default, 6);
        b.Sphere(V(s, hs * 0.43f, hs * 0.46f, 0), new Vector3(s.S(hs * 0.1f), s.S(hs * 0.18f), s.S(hs * 0.14f)), s.Skin.Scaled(0.95f), default, 6);
        // The coarse shadow mesh leaves the face out, as details this small add triangles but
        // hardly change a shadow.
        if (s.Eyes && !b.Coarse)
        {
            // The boxes are centred on the face's surface, so half of their depth stands out and
            // the rest is sunk in.
            float ez = hs * s.FaceFront(0.5f);
            float ew = hs * 0.09f * s.EyeScale, eh = hs * 0.13f * s.EyeScale;
            b.Box(V(s, -hs * 0.17f, hs * 0.5f, ez), V(s, ew, eh, hs * 0.04f), s.EyeColor);
            b.Box(V(s, hs * 0.17f, hs * 0.5f, ez), V(s, ew, eh, hs * 0.04f), s.EyeColor);
            b.Box(V(s, 0, hs * 0.36f, hs * s.FaceFront(0.36f) + hs * 0.03f), V(s, hs * 0.1f, hs * 0.12f, hs * 0.08f), s.Skin.Scaled(0.9f));
        }
        switch (s.Hair)
        {
            case HairStyle.Short:
                // A fringe of 0.62 clears the eyes, whose tops reach 0.5 + 0.065 = 0.565 at
                // EyeScale 1; much larger eyes would run under the hair.
                HairCap(b, s, hs, 0.62f);
                break;
            case HairStyle.Bun:
                HairCap(b, s, hs, 0.62f);
                b.Sphere(V(s, 0, hs * 0.96f, -hs * 0.36f), s.S(hs * 0.4f), s.HairColor, 8);
                break;
            case HairStyle.Long:
                HairCap(b, s, hs, 0.62f);
                b.Box(V(s, 0, hs * 0.3f, -hs * 0.36f), V(s, hs * 0.9f, hs * 0.8f, hs * 0.26f), s.HairColor);
                break;
            case HairStyle.Bob:
                HairCap(b, s, hs, 0.66f);
                b.Box(V(s, -hs * 0.43f, hs * 0.5f, -hs * 0.04f), V(s, hs * 0.14f, hs * 0.6f, hs * 0.8f), s.HairColor);
                b.Box(V(s, hs * 0.43f, hs * 0.5f, -hs * 0.04f), V(s, hs * 0.14f, hs * 0.6f, hs * 0.8f), s.HairColor);
                b.Box(V(s, 0, hs * 0.5f, -hs * 0.4f), V(s, hs * 0.86f, hs * 0.6f, hs * 0.14f), s.HairColor);
                break;
        }
        // Extras go into the same baker, so they move with the head and are cached under the
        // head's key.
        s.HeadExtras?.Invoke(b, s);
    }

    /// <summary>Hair over the crown down to <paramref name="fringe"/> (head units) at the front, lower at the back.</summary>
    static void HairCap(MeshBaker b, HumanoidSpec s, float hs, float fringe)
    {
        // Stretches the hair block from the fringe up to 0.95 head sizes: a fringe of 0.62 leaves
        // a height of 0.33. The block is wider than the face, 0.94 against 0.86, to keep skin from
        // showing through.
        float h = 0.95f - fringe;
        Oct(b, V(s, 0, hs * (fringe + h * 0.5f), -hs * 0.02f), V(s, hs * 0.94f, hs * h, hs * 0.94f), 0.86f, s.HairColor);
        b.Sphere(V(s, 0, hs * 0.92f, -hs * 0.02f), new Vector3(s.S(hs * 0.86f), s.S(hs * 0.38f), s.S(hs * 0.88f)), s.HairColor, default, 10);
        b.Box(V(s, 0, hs * 0.5f, -hs * 0.36f), V(s, hs * 0.8f, hs * 0.5f, hs * 0.18f), s.HairColor);
    }

    /// <summary>
    /// Longer than the bone by 0.6 limb widths, about 0.04 past each end by default, so the elbow
    /// stays filled when it bends.
    /// </summary>
    static void UpperArm(MeshBaker b, HumanoidSpec s)
        => b.Capsule(V(s, 0, -s.ArmUpper * 0.5f, 0), s.S(s.LimbWidth), s.S(s.ArmUpper + s.LimbWidth * 0.6f), s.Sleeve);

    static void ForeArm(MeshBaker b, HumanoidSpec s)
    {
        b.Capsule(V(s, 0, -s.ArmFore * 0.42f, 0), s.S(s.LimbWidth * 0.92f), s.S(s.ArmFore * 0.9f), s.Sleeve);
        b.Cylinder(V(s, 0, -s.ArmFore * 0.86f, 0), s.S(s.LimbWidth * 0.98f), s.S(0.05f), s.Cuff, default, 8);
        // Hands scale with arm thickness but stop shrinking at 0.6, which is reached at a
        // LimbWidth of 0.078, so very thin arms keep visible hands.
        float hand = Math.Max(0.6f, s.LimbWidth / 0.13f);
        b.Sphere(V(s, 0, -s.ArmFore - 0.02f, 0.005f), new Vector3(s.S(0.1f * hand), s.S(0.12f * hand), s.S(0.09f * hand)), s.Hands ?? s.Skin, default, 8);
    }

    static void Thigh(MeshBaker b, HumanoidSpec s, float len)
        => b.Capsule(V(s, 0, -len * 0.5f, 0), s.S(s.LegWidth), s.S(len + s.LegWidth * 0.5f), s.Pants);

    static void Shin(MeshBaker b, HumanoidSpec s, float len)
    {
        b.Capsule(V(s, 0, -len * 0.46f, 0), s.S(s.LegWidth * 0.9f), s.S(len * 0.95f), s.Pants);
        // The shoe is pushed forward so that it covers 0.08 behind the ankle and 0.17 in front,
        // with its sole at about the height of the foot joint.
        b.Box(V(s, 0, -len + 0.04f, 0.045f), V(s, s.LegWidth * 0.95f, 0.09f, 0.25f), s.Shoes);
    }
}
