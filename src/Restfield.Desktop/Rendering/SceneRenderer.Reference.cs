using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Restfield.Desktop.Rendering;

/// <summary>The frame-time bench's reference: the lit opaque triangles and the shadow casters of one frame, each merged
/// into a single world-space mesh drawn in one call (no culling, no per-object state), as a perfectly batched scene
/// would be. Transparent things, sprites, blob shadows and texts are drawn as usual, so only the mesh path differs.
/// Textured meshes lose their texture in the merge; the pixels they cover cost the same.</summary>
sealed unsafe partial class SceneRenderer
{
    bool _referenceMode;
    StaticBatcher.Batch _refLit, _refCast;

    /// <summary>While on, the meshes are drawn from the merge of the first frame drawn in this mode.</summary>
    public bool ReferenceMode
    {
        get => _referenceMode;
        // Instanced copies are left to the merge while it is on.
        set { if (!value) DropReference(); _referenceMode = value; Instancing = !value; }
    }

    void SubstituteReference()
    {
        if (_refLit == null)
        {
            _refLit = Merge(_opaque, _silhouetted);
            _refCast = Merge(_casters, null);
        }
        _opaque.Clear(); _silhouetted.Clear(); _casters.Clear();
        _opaque.Add(new Item { B = _refLit, World = Matrix4x4.Identity, Centre = _camPos, Radius = float.MaxValue });
        if (_refCast.Parts.Length > 0) _casters.Add(new Item { B = _refCast, World = Matrix4x4.Identity, Centre = _camPos, Radius = float.MaxValue });
    }

    void DropReference()
    {
        foreach (var b in new[] { _refLit, _refCast })
            if (b != null) foreach (var p in b.Parts) Raylib.UnloadMesh(p);
        _refLit = _refCast = null;
    }

    /// <summary>One unindexed mesh (any length: raylib draws it as a plain vertex array) of every triangle the items draw.</summary>
    static StaticBatcher.Batch Merge(List<Item> a, List<Item> b)
    {
        int tris = 0;
        foreach (var list in new[] { a, b })
            if (list != null) foreach (var it in list) foreach (var p in Parts(it)) tris += p.TriangleCount;
        var batch = new StaticBatcher.Batch { Centre = Vector3.Zero, Radius = float.MaxValue };
        if (tris == 0) return batch;

        var m = new RMesh(tris * 3, tris);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors();
        var pos = m.VerticesAs<Vector3>(); var nor = m.NormalsAs<Vector3>(); var col = m.ColorsAs<byte>(); var uv = m.TexCoordsAs<Vector2>();
        int o = 0;
        foreach (var list in new[] { a, b })
        {
            if (list == null) continue;
            foreach (var it in list)
            {
                var w = it.World;
                Matrix4x4.Invert(w, out var inv);
                var nm = Matrix4x4.Transpose(inv);
                bool flip = w.GetDeterminant() < 0f;
                var c = it.B != null ? Restfield.Engine.Color.White : (it.R.material ?? DefaultMaterial).color;
                foreach (var src in Parts(it))
                {
                    var sp = new ReadOnlySpan<Vector3>(src.Vertices, src.VertexCount);
                    var sn = new ReadOnlySpan<Vector3>(src.Normals, src.VertexCount);
                    var sc = new ReadOnlySpan<byte>(src.Colors, src.VertexCount * 4);
                    var si = new ReadOnlySpan<ushort>(src.Indices, src.TriangleCount * 3);
                    for (int k = 0; k < si.Length; k++)
                    {
                        // Mirrored objects keep their front faces by swapping two corners of each triangle.
                        int corner = flip && k % 3 != 0 ? (k % 3 == 1 ? k + 1 : k - 1) : k;
                        int v = si[corner];
                        pos[o] = Vector3.Transform(sp[v], w);
                        nor[o] = Vector3.Normalize(Vector3.TransformNormal(sn[v], nm));
                        uv[o] = Vector2.Zero;
                        col[o * 4] = MeshCache.ToByte(sc[v * 4] / 255f * c.r);
                        col[o * 4 + 1] = MeshCache.ToByte(sc[v * 4 + 1] / 255f * c.g);
                        col[o * 4 + 2] = MeshCache.ToByte(sc[v * 4 + 2] / 255f * c.b);
                        col[o * 4 + 3] = 255;
                        o++;
                    }
                }
            }
        }
        Raylib.UploadMesh(ref m, false);
        batch.Parts = new[] { m };
        return batch;
    }

    static IReadOnlyList<RMesh> Parts(in Item it) => it.B != null ? it.B.Meshes : it.G.Parts;
}
