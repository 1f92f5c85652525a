using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Restfield.Desktop.Rendering;

/// <summary>The triangles of a one-part mesh sorted by the axis their face looks along (±X, ±Y, ±Z; any other
/// triangle is always kept), and copies of the mesh that hold only some of those sides. A copy seen from where every
/// face of a side is turned away is drawn without that side: those faces would be culled after their corners were
/// shaded, so leaving them out changes no pixel but spares a software rasteriser the work (a brick shows at most three
/// of its six sides).</summary>
sealed unsafe class FaceSets
{
    const int Sides = 6;
    public const int All = (1 << Sides) - 1;
    // A face within a millimetre of edge-on stays: there the sign of its area is the rasteriser's call, not ours.
    const float EdgeOn = 1e-3f;
    static readonly Vector3[] Axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    readonly RMesh _source;
    readonly int[] _side;                          // per triangle: its side, or -1
    readonly float[] _nearest = new float[Sides];  // per side: the least n·v of its faces' planes
    readonly int _present;                         // sides that have faces at all
    readonly RMesh[] _subsets = new RMesh[1 << Sides];
    readonly bool[] _built = new bool[1 << Sides];

    public FaceSets(RMesh part)
    {
        _source = part;
        int tris = part.TriangleCount;
        _side = new int[tris];
        Array.Fill(_nearest, float.MaxValue);
        var pos = new ReadOnlySpan<Vector3>(part.Vertices, part.VertexCount);
        var nor = new ReadOnlySpan<Vector3>(part.Normals, part.VertexCount);
        var idx = new ReadOnlySpan<ushort>(part.Indices, tris * 3);
        for (int t = 0; t < tris; t++)
        {
            _side[t] = -1;
            int i0 = idx[t * 3], i1 = idx[t * 3 + 1], i2 = idx[t * 3 + 2];
            var a = pos[i0];
            var wound = Vector3.Cross(pos[i1] - a, pos[i2] - a);
            var shaded = nor[i0] + nor[i1] + nor[i2];
            if (wound.LengthSquared() < 1e-14f || shaded.LengthSquared() < 1e-12f) continue;
            wound = Vector3.Normalize(wound);
            // Only a face whose winding and normals agree (the outward normal is cross(b - a, c - a) for our front
            // faces) is sorted; any other triangle is always drawn.
            if (Vector3.Dot(wound, Vector3.Normalize(shaded)) < 0.9999f) continue;
            for (int s = 0; s < Sides; s++)
            {
                if (Vector3.Dot(wound, Axes[s]) < 0.9999f) continue;
                _side[t] = s;
                _nearest[s] = MathF.Min(_nearest[s], Vector3.Dot(Axes[s], a));
                _present |= 1 << s;
                break;
            }
        }
    }

    /// <summary>Sides a camera at <paramref name="local"/> (in the mesh's own space) can see a face of.</summary>
    public int Visible(Vector3 local)
    {
        int mask = 0;
        for (int s = 0; s < Sides; s++)
            if ((_present & (1 << s)) != 0 && Vector3.Dot(Axes[s], local) >= _nearest[s] - EdgeOn) mask |= 1 << s;
        return mask;
    }

    /// <summary>The mesh holding the sides in <paramref name="mask"/> and every triangle of no side.</summary>
    public RMesh Mesh(int mask)
    {
        mask &= _present;
        if (mask == _present) return _source;
        if (_built[mask]) return _subsets[mask];
        int keep = 0;
        for (int t = 0; t < _side.Length; t++) if (_side[t] < 0 || (mask & (1 << _side[t])) != 0) keep++;
        int n = _source.VertexCount;
        var m = new RMesh(n, keep);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        new ReadOnlySpan<Vector3>(_source.Vertices, n).CopyTo(m.VerticesAs<Vector3>());
        new ReadOnlySpan<Vector3>(_source.Normals, n).CopyTo(m.NormalsAs<Vector3>());
        new ReadOnlySpan<Vector2>(_source.TexCoords, n).CopyTo(m.TexCoordsAs<Vector2>());
        new ReadOnlySpan<byte>(_source.Colors, n * 4).CopyTo(m.ColorsAs<byte>());
        var src = new ReadOnlySpan<ushort>(_source.Indices, _side.Length * 3);
        var dst = m.IndicesAs<ushort>();
        int o = 0;
        for (int t = 0; t < _side.Length; t++)
        {
            if (_side[t] >= 0 && (mask & (1 << _side[t])) == 0) continue;
            dst[o++] = src[t * 3]; dst[o++] = src[t * 3 + 1]; dst[o++] = src[t * 3 + 2];
        }
        Raylib.UploadMesh(ref m, false);
        _subsets[mask] = m;
        _built[mask] = true;
        return m;
    }

    public void Unload()
    {
        for (int i = 0; i < _subsets.Length; i++)
            if (_built[i]) { Raylib.UnloadMesh(_subsets[i]); _built[i] = false; }
    }
}
