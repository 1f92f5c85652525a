using System.Numerics;

namespace Restfield.Engine;

/// <summary>Shared low-poly meshes built once (unit sized, centred at the origin unless noted).
/// Flat normals per face, so everything reads as faceted low-poly.</summary>
public static class Primitives
{
    static Mesh _cube, _plane, _quad;
    static readonly Dictionary<(int, int), Mesh> _cylinders = new(), _cones = new(), _spheres = new(), _capsules = new();

    /// <summary>1×1×1 cube.</summary>
    public static Mesh Cube => _cube ??= BuildCube();
    /// <summary>1×1 plane in XZ facing +Y.</summary>
    public static Mesh Plane => _plane ??= BuildPlane();
    /// <summary>1×1 quad in XY facing −Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad => _quad ??= BuildQuad();
    /// <summary>Cylinder of diameter 1 and height 1 along Y.</summary>
    public static Mesh Cylinder(int sides = 12) => Get(_cylinders, (sides, 0), () => BuildCylinder(sides, 0.5f, 0.5f));
    /// <summary>Cone of base diameter 1 and height 1 along Y (apex up).</summary>
    public static Mesh Cone(int sides = 12) => Get(_cones, (sides, 0), () => BuildCylinder(sides, 0.5f, 0f));
    /// <summary>Frustum: bottom diameter 1, top diameter <paramref name="topRatio"/>.</summary>
    public static Mesh Frustum(float topRatio, int sides = 12) => Get(_cones, (sides, (int)(topRatio * 1000) + 1), () => BuildCylinder(sides, 0.5f, 0.5f * topRatio));
    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments = 10) => Get(_spheres, (segments, 0), () => BuildSphere(segments, segments / 2 + 1));
    /// <summary>Capsule of diameter 1 and total height 2 along Y.</summary>
    public static Mesh Capsule(int segments = 10) => Get(_capsules, (segments, 0), () => BuildCapsule(segments));

    static Mesh Get(Dictionary<(int, int), Mesh> cache, (int, int) key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    sealed class Builder
    {
        public readonly List<Vector3> V = new(), N = new();
        public readonly List<int> T = new();
        /// <summary>Adds a triangle with a flat normal. Vertices are given counter-clockwise seen from outside in a right-handed view, i.e. clockwise in our left-handed world.</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            // left-handed: outward normal of a clockwise-from-outside triangle is cross(b-a, c-a)
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            int i = V.Count;
            V.Add(a); V.Add(b); V.Add(c); N.Add(n); N.Add(n); N.Add(n);
            T.Add(i); T.Add(i + 1); T.Add(i + 2);
        }
        public void QuadF(Vector3 a, Vector3 b, Vector3 c, Vector3 d) { Tri(a, b, c); Tri(a, c, d); }
        public Mesh Build(string name) => new() { name = name, vertices = V.ToArray(), normals = N.ToArray(), triangles = T.ToArray() };
    }

    // Winding: for a face seen from outside, vertices go clockwise (left-handed front faces);
    // the normal cross(b-a, c-a) then points outward.
    static Mesh BuildCube()
    {
        var b = new Builder();
        float h = 0.5f;
        Vector3 p(float x, float y, float z) => new(x * h, y * h, z * h);
        b.QuadF(p(-1, 1, -1), p(-1, 1, 1), p(1, 1, 1), p(1, 1, -1));     // top +Y
        b.QuadF(p(-1, -1, -1), p(1, -1, -1), p(1, -1, 1), p(-1, -1, 1)); // bottom -Y
        b.QuadF(p(-1, -1, 1), p(1, -1, 1), p(1, 1, 1), p(-1, 1, 1));     // front +Z
        b.QuadF(p(1, -1, -1), p(-1, -1, -1), p(-1, 1, -1), p(1, 1, -1)); // back -Z
        b.QuadF(p(1, -1, 1), p(1, -1, -1), p(1, 1, -1), p(1, 1, 1));     // right +X
        b.QuadF(p(-1, -1, -1), p(-1, -1, 1), p(-1, 1, 1), p(-1, 1, -1)); // left -X
        return Fix(b.Build("Cube"));
    }

    static Mesh BuildPlane()
    {
        var b = new Builder();
        b.QuadF(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f));
        var m = Fix(b.Build("Plane"));
        m.uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0) };
        return m;
    }

    static Mesh BuildQuad()
    {
        var b = new Builder();
        b.QuadF(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0));
        var m = Fix(b.Build("Quad"));
        m.uv = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1) };
        return m;
    }

    static Mesh BuildCylinder(int sides, float rBottom, float rTop)
    {
        var b = new Builder();
        float y0 = -0.5f, y1 = 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = d0 * rBottom + new Vector3(0, y0, 0); var b1 = d1 * rBottom + new Vector3(0, y0, 0);
            var t0 = d0 * rTop + new Vector3(0, y1, 0); var t1 = d1 * rTop + new Vector3(0, y1, 0);
            if (rTop > 0) b.QuadF(b0, t0, t1, b1); else b.Tri(b0, t0, b1);
            b.Tri(new Vector3(0, y0, 0), b0, b1);
            if (rTop > 0) b.Tri(new Vector3(0, y1, 0), t1, t0);
        }
        return Fix(b.Build(rTop > 0 ? "Cylinder" : "Cone"));
    }

    static Mesh BuildSphere(int seg, int rings)
    {
        var b = new Builder();
        Vector3 P(int ring, int s)
        {
            float phi = MathF.PI * ring / rings, th = MathF.Tau * s / seg;
            return new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th)) * 0.5f;
        }
        StitchRings(b, rings, seg, P);
        return Fix(b.Build("Sphere"));
    }

    static Mesh BuildCapsule(int seg)
    {
        var b = new Builder();
        int half = Math.Max(2, seg / 4);
        Vector3 P(int ring, int s)
        {
            // rings 0..half: top hemisphere; half+1..2half+1: bottom hemisphere
            bool top = ring <= half;
            int rr = top ? ring : ring - 1;
            float phi = MathF.PI * rr / (2 * half), th = MathF.Tau * s / seg;
            var v = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th)) * 0.5f;
            v.Y += top ? 0.5f : -0.5f;
            return v;
        }
        StitchRings(b, 2 * half + 1, seg, P);
        return Fix(b.Build("Capsule"));
    }

    /// <summary>Joins rings of points from pole to pole: triangles at the poles, quads between.</summary>
    static void StitchRings(Builder b, int rings, int seg, Func<int, int, Vector3> P)
    {
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < seg; s++)
            {
                var a = P(r, s); var c = P(r + 1, s); var d = P(r + 1, s + 1); var e = P(r, s + 1);
                if (r == 0) b.Tri(a, d, c);
                else if (r == rings - 1) b.Tri(a, e, c);
                else b.QuadF(a, e, d, c);
            }
    }

    /// <summary>Makes every triangle's stored normal point away from the mesh centre for convex shapes (guards against winding slips).</summary>
    static Mesh Fix(Mesh m)
    {
        var centre = Vector3.Zero;
        foreach (var v in m.vertices) centre += v;
        centre /= Math.Max(1, m.vertices.Length);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int i0 = m.triangles[t], i1 = m.triangles[t + 1], i2 = m.triangles[t + 2];
            var fc = (m.vertices[i0] + m.vertices[i1] + m.vertices[i2]) / 3f;
            var n = m.normals[i0];
            if (m.name is "Plane" or "Quad") continue;
            if (Vector3.Dot(n, fc - centre) < 0)
            {
                // flip winding and normal together
                m.triangles[t + 1] = i2; m.triangles[t + 2] = i1;
                m.normals[i0] = -n; m.normals[i1] = -n; m.normals[i2] = -n;
            }
        }
        return m;
    }
}
