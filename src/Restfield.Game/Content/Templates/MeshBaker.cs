using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game.Content;

/// <summary>Merges placed primitives into one mesh with per-vertex colours, so a model part costs one draw.
/// Baked meshes are shared by every copy of a template (see <see cref="MeshCache"/>); tint goes on the material.</summary>
public sealed class MeshBaker
{
    readonly List<Vector3> _v = new(256), _n = new(256);
    readonly List<Color> _c = new(256);
    readonly List<int> _t = new(384);

    public int VertexCount => _v.Count;

    /// <summary>Bakes a shadow caster's twin: round shapes get fewer segments and builders leave out details that lie
    /// on a surface (eyes, ties, buttons), which move a shadow's outline by far less than a shadow texel.</summary>
    public bool Coarse { get; init; }

    /// <summary>Segments a round shape gets in this baker: coarse ones keep about 60 % of them (at least 4).</summary>
    public int Segments(int segments) => !Coarse ? segments : segments <= 6 ? Math.Min(segments, 4) : segments <= 10 ? 6 : 8;

    /// <summary>How much wider a round shape of <paramref name="sides"/> is drawn coarse: a polygon with fewer sides
    /// inside the same circle would shrink the outline, so it is widened until its sides straddle the fine one's.</summary>
    float Widen(int sides) => Fit(sides, Segments(sides));
    static float Fit(int fine, int coarse) => (1f + MathF.Cos(MathF.PI / fine)) / (1f + MathF.Cos(MathF.PI / coarse));
    Vector3 Round(int sides) { float w = Widen(sides); return new Vector3(w, 1f, w); }

    public static Matrix4x4 Trs(Vector3 pos, Vector3 euler, Vector3 size)
        => Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Quat.Euler(euler)) * Matrix4x4.CreateTranslation(pos);

    /// <summary>Adds <paramref name="src"/> transformed by <paramref name="m"/> in one colour (multiplied into its own vertex colours if it has them).</summary>
    public MeshBaker Add(Mesh src, in Matrix4x4 m, Color col)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool mirrored = m.GetDeterminant() < 0f;
        int baseIndex = _v.Count;
        var vs = src.vertices; var ns = src.normals;
        var cs = src.colors != null && src.colors.Length == vs.Length ? src.colors : null;
        for (int i = 0; i < vs.Length; i++)
        {
            _v.Add(Vector3.Transform(vs[i], m));
            var n = i < ns.Length ? Vector3.TransformNormal(ns[i], nm) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            // A baked source keeps its own colours, tinted by col.
            _c.Add(cs == null ? col : new Color(cs[i].r * col.r, cs[i].g * col.g, cs[i].b * col.b, cs[i].a * col.a));
        }
        var ts = src.triangles;
        for (int i = 0; i + 2 < ts.Length; i += 3)
        {
            _t.Add(baseIndex + ts[i]);
            if (mirrored) { _t.Add(baseIndex + ts[i + 2]); _t.Add(baseIndex + ts[i + 1]); }
            else { _t.Add(baseIndex + ts[i + 1]); _t.Add(baseIndex + ts[i + 2]); }
        }
        return this;
    }

    public MeshBaker Add(Mesh src, Vector3 pos, Vector3 size, Color col, Vector3 euler = default) => Add(src, Trs(pos, euler, size), col);

    /// <summary>Turns the unit shape first and scales it after, so <paramref name="size"/> stays along the local axes
    /// (an octagon turned by 22.5° gets a flat face to the front).</summary>
    public MeshBaker AddTurnedThenScaled(Mesh src, Vector3 pos, Vector3 turn, Vector3 size, Color col)
        => Add(src, Matrix4x4.CreateFromQuaternion(Quat.Euler(turn)) * Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pos), col);

    /// <summary>Box of <paramref name="size"/> centred at <paramref name="c"/>.</summary>
    public MeshBaker Box(Vector3 c, Vector3 size, Color col, Vector3 euler = default) => Add(Primitives.Cube, c, size, col, euler);
    /// <summary>Cylinder along local Y (turn it with <paramref name="euler"/>).</summary>
    public MeshBaker Cylinder(Vector3 c, float diameter, float height, Color col, Vector3 euler = default, int sides = 10)
        => Add(Primitives.Cylinder(Segments(sides)), c, new Vector3(diameter, height, diameter) * Round(sides), col, euler);
    public MeshBaker Frustum(Vector3 c, float bottomDiameter, float topDiameter, float height, Color col, Vector3 euler = default, int sides = 10)
        => Add(Primitives.Frustum(topDiameter / bottomDiameter, Segments(sides)), c, new Vector3(bottomDiameter, height, bottomDiameter) * Round(sides), col, euler);
    public MeshBaker Cone(Vector3 c, float diameter, float height, Color col, Vector3 euler = default, int sides = 10)
        => Add(Primitives.Cone(Segments(sides)), c, new Vector3(diameter, height, diameter) * Round(sides), col, euler);
    /// <summary>Ellipsoid of <paramref name="size"/>; its rings from pole to pole make a polygon of about segments + 2 sides.</summary>
    public MeshBaker Sphere(Vector3 c, Vector3 size, Color col, Vector3 euler = default, int segments = 10)
        => Add(Primitives.Sphere(Segments(segments)), c, size * new Vector3(Widen(segments), Fit(segments + 2, Segments(segments) + 2), Widen(segments)), col, euler);
    public MeshBaker Sphere(Vector3 c, float diameter, Color col, int segments = 10) => Sphere(c, new Vector3(diameter), col, default, segments);
    /// <summary>Capsule of <paramref name="diameter"/> and total <paramref name="length"/> along local Y.</summary>
    public MeshBaker Capsule(Vector3 c, float diameter, float length, Color col, Vector3 euler = default, int segments = 8)
        // The shared capsule is 1 wide and 2 tall; its round ends stretch with the length.
        => Add(Primitives.Capsule(Segments(segments)), c, new Vector3(diameter, MathF.Max(length, diameter) * 0.5f, diameter) * Round(segments), col, euler);

    /// <summary>Straight prism of a convex outline given in the XZ plane, from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    public MeshBaker Prism(ReadOnlySpan<Vector2> outline, float y0, float y1, Color col, in Matrix4x4 m)
    {
        int n = outline.Length;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        var mid = new Vector3(centre.X, (y0 + y1) * 0.5f, centre.Y);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % n];
            var a0 = new Vector3(a.X, y0, a.Y); var b0 = new Vector3(b.X, y0, b.Y);
            var a1 = new Vector3(a.X, y1, a.Y); var b1 = new Vector3(b.X, y1, b.Y);
            Tri(a0, a1, b1, mid, col, m); Tri(a0, b1, b0, mid, col, m);
            Tri(new Vector3(centre.X, y1, centre.Y), a1, b1, mid, col, m);
            Tri(new Vector3(centre.X, y0, centre.Y), a0, b0, mid, col, m);
        }
        return this;
    }

    /// <summary>One flat triangle, turned so its normal faces away from <paramref name="inside"/> (convex shapes).</summary>
    public MeshBaker Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color col, in Matrix4x4 m)
    {
        a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m);
        inside = Vector3.Transform(inside, m);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return this;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) { (b, c) = (c, b); n = -n; }
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(col); _c.Add(col); _c.Add(col);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        return this;
    }

    public Mesh Bake(string name) => new()
    {
        name = name,
        vertices = _v.ToArray(),
        normals = _n.ToArray(),
        colors = _c.ToArray(),
        triangles = _t.ToArray(),
    };
}

/// <summary>Baked meshes by key, built once per process and shared by every copy.</summary>
public static class MeshCache
{
    static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);

    public static Mesh Get(string key, Action<MeshBaker> build) => Get(key, build, false);

    /// <summary>The coarse twin of <see cref="Get(string, Action{MeshBaker})"/>'s mesh, for the sun's shadow map only.</summary>
    public static Mesh GetShadow(string key, Action<MeshBaker> build) => Get(key + "#shadow", build, true);

    static Mesh Get(string key, Action<MeshBaker> build, bool coarse)
    {
        lock (s_meshes)
        {
            if (s_meshes.TryGetValue(key, out var m)) return m;
            var b = new MeshBaker { Coarse = coarse };
            build(b);
            m = b.Bake(key);
            s_meshes[key] = m;
            return m;
        }
    }

    public static int Count { get { lock (s_meshes) return s_meshes.Count; } }
}
