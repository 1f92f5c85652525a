using System.Numerics;

namespace Restfield.Engine.Animation;

/// <summary>The bones a procedural pose drives. Character builders name their joints with <see cref="HumanoidBones"/>.</summary>
public enum Bone
{
    Hips, Spine, Spine1, Spine2, Neck, Head,
    LeftArm, LeftForeArm, LeftHand,
    RightArm, RightForeArm, RightHand,
    LeftUpLeg, LeftLeg, RightUpLeg, RightLeg,
}

/// <summary>Joint names of the humanoid skeleton. Left is the character's own left (−X when it faces +Z).</summary>
public static class HumanoidBones
{
    public const string Prefix = "mixamorig:";
    public const string Hips = Prefix + "Hips";
    public const string Spine = Prefix + "Spine";
    public const string Spine1 = Prefix + "Spine1";
    public const string Spine2 = Prefix + "Spine2";
    public const string Neck = Prefix + "Neck";
    public const string Head = Prefix + "Head";
    public const string HeadTopEnd = Prefix + "HeadTop_End";
    public const string LeftShoulder = Prefix + "LeftShoulder";
    public const string LeftArm = Prefix + "LeftArm";
    public const string LeftForeArm = Prefix + "LeftForeArm";
    public const string LeftHand = Prefix + "LeftHand";
    public const string RightShoulder = Prefix + "RightShoulder";
    public const string RightArm = Prefix + "RightArm";
    public const string RightForeArm = Prefix + "RightForeArm";
    public const string RightHand = Prefix + "RightHand";
    public const string LeftUpLeg = Prefix + "LeftUpLeg";
    public const string LeftLeg = Prefix + "LeftLeg";
    public const string LeftFoot = Prefix + "LeftFoot";
    public const string RightUpLeg = Prefix + "RightUpLeg";
    public const string RightLeg = Prefix + "RightLeg";
    public const string RightFoot = Prefix + "RightFoot";

    public const int Count = (int)Bone.RightLeg + 1;

    static readonly string[] Names =
    {
        Hips, Spine, Spine1, Spine2, Neck, Head,
        LeftArm, LeftForeArm, LeftHand,
        RightArm, RightForeArm, RightHand,
        LeftUpLeg, LeftLeg, RightUpLeg, RightLeg,
    };
    public static string NameOf(Bone b) => Names[(int)b];
}

/// <summary>Offsets from the rest pose: Euler degrees per bone and a hips shift in multiples of the hips' rest height.</summary>
public sealed class Pose
{
    public readonly Vector3[] Euler = new Vector3[HumanoidBones.Count];
    public Vector3 HipsOffset;

    public void Clear() { Array.Clear(Euler); HipsOffset = Vector3.Zero; }
    public void CopyFrom(Pose o) { Array.Copy(o.Euler, Euler, Euler.Length); HipsOffset = o.HipsOffset; }
    public void Set(Bone b, float x, float y = 0f, float z = 0f) => Euler[(int)b] = new Vector3(x, y, z);
    public void Add(Bone b, float x, float y = 0f, float z = 0f) => Euler[(int)b] += new Vector3(x, y, z);

    /// <summary>this = lerp(a, b, t).</summary>
    public void Blend(Pose a, Pose b, float t)
    {
        for (int i = 0; i < Euler.Length; i++) Euler[i] = Vector3.Lerp(a.Euler[i], b.Euler[i], t);
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
    }

    static readonly int[] ArmBones =
    {
        (int)Bone.LeftArm, (int)Bone.LeftForeArm, (int)Bone.LeftHand,
        (int)Bone.RightArm, (int)Bone.RightForeArm, (int)Bone.RightHand,
    };

    /// <summary>Moves the arms of this pose towards those of <paramref name="overlay"/> by <paramref name="weight"/>.</summary>
    public void BlendArms(Pose overlay, float weight)
    {
        foreach (int i in ArmBones) Euler[i] = Vector3.Lerp(Euler[i], overlay.Euler[i], weight);
    }
}

/// <summary>The bones of one character found by name under its root, with their rest poses.</summary>
public sealed class PoseRig
{
    readonly Transform[] _bones = new Transform[HumanoidBones.Count];
    readonly Quaternion[] _restRot = new Quaternion[HumanoidBones.Count];
    Vector3 _hipsRest;
    public int BoundCount { get; private set; }
    /// <summary>Hips height above their parent at rest; the hips shift of a pose is measured in it.</summary>
    public float HipsHeight { get; private set; } = 1f;

    public Transform this[Bone b] => _bones[(int)b];

    public static PoseRig Bind(Transform root)
    {
        var rig = new PoseRig();
        for (int i = 0; i < HumanoidBones.Count; i++)
        {
            var t = FindDeep(root, HumanoidBones.NameOf((Bone)i));
            if (t == null) continue;
            rig._bones[i] = t;
            rig._restRot[i] = t.localRotation;
            rig.BoundCount++;
        }
        var hips = rig._bones[(int)Bone.Hips];
        if (hips != null)
        {
            rig._hipsRest = hips.localPosition;
            rig.HipsHeight = hips.localPosition.Y > 0.05f ? hips.localPosition.Y : 1f;
        }
        return rig;
    }

    static Transform FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name) return c;
            var d = FindDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    public void Apply(Pose p)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b == null) continue;
            var e = p.Euler[i];
            b.localRotation = e == Vector3.Zero ? _restRot[i] : _restRot[i] * Quat.Euler(e);
        }
        var hips = _bones[(int)Bone.Hips];
        if (hips != null) hips.localPosition = _hipsRest + p.HipsOffset * HipsHeight;
    }
}
