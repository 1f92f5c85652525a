using System.Numerics;

namespace Restfield.Desktop.Rendering;

/// <summary>Six planes taken from a row-vector view-projection (clip = v·M, NDC z in [-1, 1]); sphere tests only.</summary>
struct Frustum
{
    Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _l = Norm(c4 + c1), _r = Norm(c4 - c1), _b = Norm(c4 + c2), _t = Norm(c4 - c2), _n = Norm(c4 + c3), _f = Norm(c4 - c3),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    static float D(in Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public readonly bool Sphere(Vector3 c, float r)
        => D(_l, c) >= -r && D(_r, c) >= -r && D(_b, c) >= -r && D(_t, c) >= -r && D(_n, c) >= -r && D(_f, c) >= -r;

    /// <summary>Whether a sphere moved along <paramref name="sweep"/> touches the frustum at any point of its way
    /// (conservative, like <see cref="Sphere"/>): a shadow caster whose swept sphere misses the view casts nothing
    /// into it.</summary>
    public readonly bool SweptSphere(Vector3 c, float r, Vector3 sweep)
    {
        var e = c + sweep;
        return MathF.Max(D(_l, c), D(_l, e)) >= -r && MathF.Max(D(_r, c), D(_r, e)) >= -r
            && MathF.Max(D(_b, c), D(_b, e)) >= -r && MathF.Max(D(_t, c), D(_t, e)) >= -r
            && MathF.Max(D(_n, c), D(_n, e)) >= -r && MathF.Max(D(_f, c), D(_f, e)) >= -r;
    }

    /// <summary>World bounding sphere of a local one under a row-vector world matrix.</summary>
    public static void WorldSphere(in Matrix4x4 w, Vector3 localCentre, float localRadius, out Vector3 centre, out float radius)
    {
        centre = Vector3.Transform(localCentre, w);
        float sx = new Vector3(w.M11, w.M12, w.M13).LengthSquared();
        float sy = new Vector3(w.M21, w.M22, w.M23).LengthSquared();
        float sz = new Vector3(w.M31, w.M32, w.M33).LengthSquared();
        radius = localRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
