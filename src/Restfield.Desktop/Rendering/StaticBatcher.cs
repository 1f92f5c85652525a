/*
 * Combines still, untextured opaque meshes into shared GPU meshes by world-space cell, with
 * positions, normals and colours already transformed. A frame runs in a fixed order: BeginFrame,
 * then Observe for each renderer, then Flush, then drawing from Batches. Observe compares a
 * renderer with its stored snapshot and moves it in or out of a batch, which only marks that batch
 * dirty. Flush detaches renderers not observed this frame and does the rebuilding, so many changes
 * to one batch cost one rebuild.
 */
using System.Numerics;
using Raylib_cs;
using Restfield.Engine;
using EColor = Restfield.Engine.Color;
using RMesh = Raylib_cs.Mesh;

namespace Restfield.Desktop.Rendering;

/// <summary>Merges plain-coloured meshes that have stood still for a while into one mesh per map cell, so a map of
/// hundreds of props costs a few dozen draws. Anything that moves, changes colour or goes away leaves its batch at once
/// (the batch is rebuilt before it is drawn again) and may join again after it has been still for a while.</summary>
sealed class StaticBatcher
{
    const int StableFrames = 20;
    const float CellSize = 16f;
    /// <summary>
    /// Limit for one renderer's whole mesh, summed over its parts. It is far below MaxPartVertices,
    /// so a source part always fits into an empty output part.
    /// </summary>
    const int MaxMemberVertices = 6000;
    /// <summary>
    /// Indices are 16-bit: with 65535 vertices the highest index is 65534, which still fits a
    /// ushort.
    /// </summary>
    const int MaxPartVertices = 65535;

    /// <summary>
    /// Snapshot of a renderer as last recorded by Observe. Rebuild reads these values, not the live
    /// renderer, and Batch is null while the renderer draws itself.
    /// </summary>
    internal sealed class Tracked
    {
        public MeshRenderer R;
        public GpuMesh G;
        public int MeshId, MeshVersion, TransformVersion, Stable, SeenFrame;
        public EColor Color;
        public bool Cast;
        public Matrix4x4 World;
        public Vector3 Centre;
        public float Radius;
        public Batch Batch;
    }

    public sealed class Batch
    {
        /// <summary>
        /// Cell X, cell Z and shadow casting. The flag is part of the key because a merged mesh can
        /// only cast or not cast as a whole.
        /// </summary>
        public (int, int, bool) Key;
        internal readonly List<Tracked> Members = new();
        internal RMesh[] Parts = Array.Empty<RMesh>();
        public Vector3 Centre;
        public float Radius;
        public bool Dirty;
        public bool CastShadows => Key.Item3;
        public IReadOnlyList<RMesh> Meshes => Parts;
    }

    readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(int, int, bool), Batch> _batches = new();
    readonly List<Batch> _list = new();
    readonly List<MeshRenderer> _drop = new();
    int _frame;

    public bool Enabled = true;
    public IReadOnlyList<Batch> Batches => _list;
    public int Rebuilds { get; private set; }
    public int BatchedRenderers { get; private set; }

    /// <summary>
    /// The new number is what lets Flush tell renderers observed this frame from those that have
    /// gone, so it must advance before the first Observe.
    /// </summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// A merged mesh keeps no per-member material, so only what vertex colours can carry is
    /// accepted: no texture, full opacity, and the "Lit" shader or none named. Three parts of 2500
    /// vertices total 7500 and are refused.
    /// </summary>
    static bool Eligible(MeshRenderer r, GpuMesh g)
    {
        var m = r.material;
        if (r.transparent || m == null || m.color.a < 0.999f || m.texture != null) return false;
        if (m.shader != null && m.shader != "Lit") return false;
        int verts = 0;
        foreach (var p in g.Parts) verts += p.VertexCount;
        return verts > 0 && verts <= MaxMemberVertices;
    }

    /// <summary>Records this frame's state of a mesh renderer; true when its batch draws it (skip it then).</summary>
    public bool Observe(MeshRenderer r, GpuMesh g, in Matrix4x4 world, Vector3 centre, float radius)
    {
        if (!Enabled) return false;
        if (!_tracked.TryGetValue(r, out var t)) { t = new Tracked { R = r, MeshId = -1 }; _tracked[r] = t; }
        t.SeenFrame = _frame;
        int tv = r.transform.Version;
        // Scripts that set the same pose every frame bump the version without moving anything.
        if (tv != t.TransformVersion && world == t.World) t.TransformVersion = tv;
        var color = r.material?.color ?? EColor.White;
        bool eligible = Eligible(r, g);
        // Position, colour and shadow flag are baked into the batch, so a difference in any of
        // them stores a new snapshot, restarts the count and hands drawing back to the renderer.
        if (!eligible || tv != t.TransformVersion || t.MeshId != g.Id || t.MeshVersion != g.Version || t.Color != color || t.Cast != r.castShadows)
        {
            t.TransformVersion = tv; t.MeshId = g.Id; t.MeshVersion = g.Version; t.Color = color; t.Cast = r.castShadows;
            t.G = g; t.World = world; t.Centre = centre; t.Radius = radius;
            t.Stable = 0;
            Leave(t);
            return false;
        }
        if (t.Batch != null) return true;
        // After a reset, the first 19 unchanged observations return false; the 20th joins and
        // returns true at once, which works because Flush builds the batch before drawing.
        if (++t.Stable < StableFrames) return false;
        Join(t);
        return true;
    }

    void Leave(Tracked t)
    {
        if (t.Batch == null) return;
        t.Batch.Members.Remove(t);
        t.Batch.Dirty = true;
        t.Batch = null;
    }

    void Join(Tracked t)
    {
        // Floor keeps cells equally wide across zero: X = -3 gives cell -1 and X = 3 gives cell 0,
        // where a plain cast would put both in 0. Height is ignored.
        var key = ((int)MathF.Floor(t.Centre.X / CellSize), (int)MathF.Floor(t.Centre.Z / CellSize), t.Cast);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Key = key };
            _batches[key] = b; _list.Add(b);
        }
        b.Members.Add(t);
        b.Dirty = true;
        t.Batch = b;
    }

    /// <summary>Drops renderers that were not seen this frame and rebuilds every batch that changed; call after all
    /// renderers were observed and before drawing.</summary>
    public void Flush()
    {
        if (!Enabled) return;
        // Members are walked backwards so RemoveAt does not skip any. The snapshot and its Stable
        // count stay, so a renderer that returns unchanged can rejoin on its next Observe.
        for (int i = 0; i < _list.Count; i++)
        {
            var b = _list[i];
            for (int k = b.Members.Count - 1; k >= 0; k--)
                if (b.Members[k].SeenFrame != _frame) { b.Members[k].Batch = null; b.Members.RemoveAt(k); b.Dirty = true; }
        }
        // Entries unseen for over 120 frames are forgotten here: one last seen at frame 119 goes
        // at 240, one last seen at 120 goes at 360. The loop above has already detached them from
        // their batches.
        if (_frame % 120 == 0)
        {
            foreach (var kv in _tracked) if (_frame - kv.Value.SeenFrame > 120) _drop.Add(kv.Key);
            foreach (var r in _drop) _tracked.Remove(r);
            _drop.Clear();
        }
        int batched = 0;
        // Rebuild comes before the empty check because it also unloads the old meshes of a batch
        // that lost its last member.
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var b = _list[i];
            if (b.Dirty) Rebuild(b);
            if (b.Members.Count == 0)
            {
                // Cells left empty (a map switch, a cleared cemetery) are forgotten.
                _batches.Remove(b.Key);
                // The last batch fills the gap; going backwards, it has already been handled. The
                // order of Batches is therefore not stable.
                _list[i] = _list[^1];
                _list.RemoveAt(_list.Count - 1);
                continue;
            }
            batched += b.Members.Count;
        }
        BatchedRenderers = batched;
    }

    public void Clear()
    {
        foreach (var b in _list) Unload(b);
        _list.Clear(); _batches.Clear(); _tracked.Clear();
    }

    /// <summary>
    /// Emptying Parts after the release keeps a later call from freeing the same meshes twice.
    /// </summary>
    static void Unload(Batch b)
    {
        foreach (var p in b.Parts) Raylib.UnloadMesh(p);
        b.Parts = Array.Empty<RMesh>();
    }

    unsafe void Rebuild(Batch b)
    {
        b.Dirty = false;
        Rebuilds++;
        Unload(b);
        if (b.Members.Count == 0) { b.Radius = 0; return; }

        // Bounds of the members' spheres.
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        foreach (var t in b.Members) { mn = Vector3.Min(mn, t.Centre - new Vector3(t.Radius)); mx = Vector3.Max(mx, t.Centre + new Vector3(t.Radius)); }
        b.Centre = (mn + mx) * 0.5f;
        // Half the box diagonal, so the sphere encloses the whole box. Spheres of radius 1 at x =
        // 0 and x = 10 give a 12 × 2 × 2 box and a radius of about 6.16.
        b.Radius = (mx - mn).Length() * 0.5f;

        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var col = new List<uint>(); var idx = new List<ushort>();
        var parts = new List<RMesh>();
        foreach (var t in b.Members)
        {
            var w = t.World;
            // The inverse transpose keeps normals perpendicular to their surfaces under uneven
            // scaling.
            Matrix4x4.Invert(w, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            // A negative determinant means the transform mirrors the mesh, which reverses triangle
            // winding; swapping two indices of each triangle below restores it.
            bool flip = w.GetDeterminant() < 0f;
            var c = t.Color;
            foreach (var src in t.G.Parts)
            {
                // A source part is never split: with 64000 vertices collected, a part of 2000
                // closes the current mesh and starts the next at index 0.
                if (pos.Count + src.VertexCount > MaxPartVertices) { parts.Add(Build(pos, nor, col, idx)); pos.Clear(); nor.Clear(); col.Clear(); idx.Clear(); }
                int baseIndex = pos.Count;
                var sp = new ReadOnlySpan<Vector3>(src.Vertices, src.VertexCount);
                var sn = new ReadOnlySpan<Vector3>(src.Normals, src.VertexCount);
                var sc = new ReadOnlySpan<byte>(src.Colors, src.VertexCount * 4);
                var si = new ReadOnlySpan<ushort>(src.Indices, src.TriangleCount * 3);
                for (int v = 0; v < sp.Length; v++)
                {
                    pos.Add(Vector3.Transform(sp[v], w));
                    nor.Add(Vec3.Normalized(Vector3.TransformNormal(sn[v], nm)));
                    byte r = MeshCache.ToByte(sc[v * 4] / 255f * c.r), g = MeshCache.ToByte(sc[v * 4 + 1] / 255f * c.g), bl = MeshCache.ToByte(sc[v * 4 + 2] / 255f * c.b);
                    // Red goes in the lowest byte, giving RGBA order in little-endian memory.
                    // Alpha is forced to 255, since only opaque materials get this far.
                    col.Add((uint)r | ((uint)g << 8) | ((uint)bl << 16) | (0xFFu << 24));
                }
                for (int k = 0; k < si.Length; k += 3)
                {
                    idx.Add((ushort)(si[k] + baseIndex));
                    if (flip) { idx.Add((ushort)(si[k + 2] + baseIndex)); idx.Add((ushort)(si[k + 1] + baseIndex)); }
                    else { idx.Add((ushort)(si[k + 1] + baseIndex)); idx.Add((ushort)(si[k + 2] + baseIndex)); }
                }
            }
        }
        if (idx.Count > 0) parts.Add(Build(pos, nor, col, idx));
        b.Parts = parts.ToArray();
    }

    /// <summary>
    /// Expects pos, nor and col to be equally long. Texture coordinates are all zero because
    /// members have no texture. UploadMesh takes the mesh by ref to store its GPU handles, so the
    /// struct is returned only afterwards.
    /// </summary>
    static RMesh Build(List<Vector3> pos, List<Vector3> nor, List<uint> col, List<ushort> idx)
    {
        var m = new RMesh(pos.Count, idx.Count / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var p = m.VerticesAs<Vector3>(); var n = m.NormalsAs<Vector3>(); var c = m.ColorsAs<uint>(); var ix = m.IndicesAs<ushort>();
        var uv = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < pos.Count; i++) { p[i] = pos[i]; n[i] = nor[i]; c[i] = col[i]; uv[i] = Vector2.Zero; }
        for (int i = 0; i < idx.Count; i++) ix[i] = idx[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
