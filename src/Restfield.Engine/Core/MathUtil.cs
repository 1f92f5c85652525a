/*
 * Stateless float math in three static helpers: scalars, vectors and quaternions. The vector and
 * quaternion code builds on the scalar clamp, tolerance and degree constants, so angles enter and
 * leave in degrees and become radians only around the trigonometric calls. Euler and ToEuler
 * convert in opposite directions and must keep the same axis order, while RotateTowards gets its
 * step from the quaternion Angle. Several degenerate inputs, such as a zero direction, get a fixed
 * fallback instead of a division by zero.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Restfield.Engine;

/// <summary>Float helpers. The world is Y-up, +Z forward, left-handed like most game editors;
/// angles are degrees, Euler order is Z then X then Y.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// The comparisons are false for NaN, so NaN passes through unchanged. min must not exceed max.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int v, int min, int max) => v < min ? min : (v > max ? max : v);
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Also works for a descending range: a = 10, b = 0, v = 2.5 gives 0.75. Equal ends give 0
    /// rather than dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// The tolerance is relative above magnitude 1 (about 0.001 at 1000) and a fixed 1e-6 below it.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor rather than a remainder keeps negatives in range: -30 over 360 gives 330. The clamp
    /// catches rounding, so the result can equal length itself.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>Signed shortest difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the raw -340 repeats to 20; from 10 to 350 it is 340, which becomes -20.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }
}

public static class Vec3
{
    public static readonly Vector3 Zero = Vector3.Zero;
    public static readonly Vector3 One = Vector3.One;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // Returning target itself avoids overshoot, and the epsilon test keeps the division below
        // away from a near-zero length.
        if (len <= maxDistance || len < Mathf.Epsilon) return target;
        return current + d / len * maxDistance;
    }
    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        // Callers can get a zero vector back, so the result is not always unit length.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos would return NaN.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
}

public static class Quat
{
    public static readonly Quaternion Identity = Quaternion.Identity;

    /// <summary>Rotation from Euler angles in degrees: roll about Z first, then pitch about X, then yaw about Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        // The right-hand factor of a quaternion product acts first, so this order must match the
        // matrix terms in ToEuler.
        return Quaternion.Normalize(qy * qx * qz);
    }
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees (each in [0, 360)) matching <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry * Rx * Rz.
        float m12 = 2f * (q.Y * q.Z - q.W * q.X); // row 1 col 2 (0-based) = -sin(x)
        float sx = Mathf.Clamp(-m12, -1f, 1f);
        // Asin yields only -90 to 90, so other pitches return as an equivalent triple: (100, 0, 0)
        // becomes (80, 180, 180).
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            float m02 = 2f * (q.X * q.Z + q.W * q.Y);
            float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float m10 = 2f * (q.X * q.Y + q.W * q.Z);
            float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Near straight up or down, yaw and roll turn about the same axis and only their
            // combination is recoverable. Roll is set to 0 and yaw takes it all: (90, 30, 10)
            // returns as about (90, 20, 0).
            z = 0f;
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    /// <summary>
    /// A tiny negative angle plus 360 can round to 360 itself; the last test snaps it to 0, keeping
    /// the result below 360.
    /// </summary>
    static float Wrap(float a) { a %= 360f; if (a < 0) a += 360f; if (a >= 359.9999f) a = 0f; return a; }

    /// <summary>Rotation whose +Z points along <paramref name="forward"/> and +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: pick any perpendicular right
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        // The cross order matters: swapping the operands would make the matrix a mirror image,
        // which no quaternion can represent.
        Vector3 u = Vector3.Cross(f, r);
        // Row-vector matrix whose rows are the local axes in world space.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The cutoff makes differences under roughly 0.16 degrees count as 0, so RotateTowards
        // snaps to its target there.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        // The step becomes a fraction of the whole arc: 30 of 90 degrees is one third. Capping at
        // 1 prevents overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
