/*
 * Turns engine meshes into raylib meshes and keeps them by mesh id, so callers can ask Get
 * whenever they draw and pay for an upload only when the id is new or the version differs. An
 * upload drops bad triangles, fills in missing normals and texture coordinates, welds equal
 * corners, then builds one part or several. Sweep frees entries whose weakly held engine mesh has
 * been collected, and Clear frees the rest. Loading and freeing go through raylib, so they need
 * its graphics context to be current.
 */
using System.Numerics;
using Raylib_cs;
using EMesh = Restfield.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;
using Restfield.Engine;

namespace Restfield.Desktop.Rendering;

/// <summary>An engine mesh on the GPU, split into parts of at most 65 535 vertices (raylib indices are 16-bit).</summary>
sealed class GpuMesh
{
    public int Id, Version;
    /// <summary>
    /// Held weakly so the cache does not keep the engine mesh alive; Sweep takes a lost target as
    /// the sign to free the GPU copy.
    /// </summary>
    public WeakReference<EMesh> Source;
    /// <summary>
    /// Empty when the mesh has no valid triangle, so a loop over the parts simply draws nothing.
    /// </summary>
    public RMesh[] Parts = Array.Empty<RMesh>();
    /// <summary>Local bounding sphere for culling.</summary>
    public Vector3 Center;
    public float Radius;
}

/// <summary>Uploads each engine mesh once by id and again when its version changes; drops meshes the game let go of.</summary>
sealed class MeshCache
{
    /// <summary>
    /// With 65,535 vertices the highest index is 65,534, which still fits the ushort cast in Build.
    /// </summary>
    const int MaxPartVertices = 65535;
    readonly Dictionary<int, GpuMesh> _byId = new();
    readonly List<int> _dead = new();
    int _sweepCountdown = 600;
    public int Uploads { get; private set; }

    public int Count => _byId.Count;

    public GpuMesh Get(EMesh mesh)
    {
        if (_byId.TryGetValue(mesh.Id, out var g))
        {
            if (g.Version == mesh.Version) return g;
            // The old parts must go before Upload overwrites Parts, or nothing would be left to
            // free them by. The same GpuMesh is then refilled.
            Unload(g);
        }
        else
        {
            g = new GpuMesh { Id = mesh.Id, Source = new WeakReference<EMesh>(mesh) };
            _byId[mesh.Id] = g;
        }
        Upload(mesh, g);
        return g;
    }

    /// <summary>Once in a while frees meshes whose engine object has been collected.</summary>
    public void Sweep()
    {
        // Counts calls, not time: the walk over the cache happens on every 600th call.
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        foreach (var kv in _byId) if (!kv.Value.Source.TryGetTarget(out _)) _dead.Add(kv.Key);
        // Ids are gathered first and removed here, so the dictionary is not changed while it is
        // being walked.
        foreach (var id in _dead) { Unload(_byId[id]); _byId.Remove(id); }
        _dead.Clear();
    }

    public void Clear()
    {
        foreach (var g in _byId.Values) Unload(g);
        _byId.Clear();
    }

    static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        // Emptying the array keeps a second Unload of the same entry from freeing the buffers
        // twice.
        g.Parts = Array.Empty<RMesh>();
    }

    void Upload(EMesh mesh, GpuMesh g)
    {
        // Recorded before any early return, so a mesh that yields no parts is processed and warned
        // about once per version, not on each Get.
        g.Version = mesh.Version;
        Uploads++;
        var v = mesh.vertices ?? Array.Empty<Vector3>();
        int n = v.Length;
        var tris = ValidTriangles(mesh, n);
        // Measured over all vertices, even those no triangle uses; welding later removes only
        // repeats, so the sphere stays right.
        ComputeSphere(v, out g.Center, out g.Radius);
        if (tris.Length == 0) { g.Parts = Array.Empty<RMesh>(); return; }

        // An attribute array counts only if it has one entry per vertex; otherwise normals and
        // coordinates are derived, and colours become null, which Build draws as white.
        var normals = mesh.normals != null && mesh.normals.Length == n ? mesh.normals : SmoothNormals(v, tris);
        var uv = mesh.uv != null && mesh.uv.Length == n ? mesh.uv : BoxUv(v, normals);
        var colors = mesh.colors != null && mesh.colors.Length == n ? mesh.colors : null;
        // Runs after the gaps are filled because the weld compares every attribute, and before the
        // size check because fewer vertices may let the mesh fit in one part.
        Weld(ref v, ref normals, ref uv, ref colors, ref tris);
        n = v.Length;

        if (n <= MaxPartVertices)
        {
            g.Parts = new[] { Build(v, normals, uv, colors, tris, null, n) };
            return;
        }
        // Large mesh: cut into parts, each re-indexing the vertices it uses.
        var parts = new List<RMesh>();
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var partTris = new List<int>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            // Closes the part if a triangle with three new vertices might not fit. At 65,532 one
            // more still fits; at 65,533 a new part starts, so no triangle is split between parts.
            if (order.Count + 3 > MaxPartVertices)
            {
                parts.Add(BuildPart(v, normals, uv, colors, order, partTris));
                remap.Clear(); order.Clear(); partTris.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t + k];
                // The first use of a vertex in this part gives it the next local index; a vertex
                // used by two parts is copied into both.
                if (!remap.TryGetValue(src, out int dst)) { dst = order.Count; remap[src] = dst; order.Add(src); }
                partTris.Add(dst);
            }
        }
        if (partTris.Count > 0) parts.Add(BuildPart(v, normals, uv, colors, order, partTris));
        g.Parts = parts.ToArray();
    }

    /// <summary>Shares corners that are the same in every attribute. The game's meshes give each triangle corners of
    /// its own; a software rasteriser shades each index it meets once per run of a draw, so shared corners are
    /// shaded once (a box: 24 corners instead of 36). The triangles and what they look like do not change.</summary>
    static void Weld(ref Vector3[] v, ref Vector3[] nrm, ref Vector2[] uv, ref Restfield.Engine.Color[] col, ref int[] tris)
    {
        var seen = new Dictionary<(Vector3, Vector3, Vector2, Restfield.Engine.Color), int>(v.Length);
        var remap = new int[v.Length];
        var order = new List<int>(v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            var key = (v[i], nrm[i], uv[i], col == null ? default : col[i]);
            // order lists the first corner of each distinct kind and remap sends each old index to
            // its new one. If corner 2 of four equals corner 0, order is 0, 1, 3 and remap is 0,
            // 1, 0, 2.
            if (!seen.TryGetValue(key, out int at)) { at = order.Count; seen[key] = at; order.Add(i); }
            remap[i] = at;
        }
        if (order.Count == v.Length) return;
        // New arrays are filled instead of packing in place, since the ones passed in may belong
        // to the engine mesh.
        var nv = new Vector3[order.Count]; var nn = new Vector3[order.Count]; var nu = new Vector2[order.Count];
        var nc = col == null ? null : new Restfield.Engine.Color[order.Count];
        for (int k = 0; k < order.Count; k++)
        {
            int s = order[k];
            nv[k] = v[s]; nn[k] = nrm[s]; nu[k] = uv[s];
            if (nc != null) nc[k] = col[s];
        }
        var nt = new int[tris.Length];
        for (int i = 0; i < tris.Length; i++) nt[i] = remap[tris[i]];
        v = nv; nrm = nn; uv = nu; col = nc; tris = nt;
    }

    static int[] ValidTriangles(EMesh mesh, int n)
    {
        var t = mesh.triangles ?? Array.Empty<int>();
        int whole = t.Length - t.Length % 3;
        bool ok = whole == t.Length;
        // The uint cast turns a negative index into a huge one, so a single comparison catches
        // both ends of the range.
        for (int i = 0; i < whole && ok; i++) if ((uint)t[i] >= (uint)n) ok = false;
        if (ok) return t;
        Log.Warn($"Mesh '{mesh.name}' has triangle indices outside its {n} vertices or a partial triangle; bad triangles are skipped.");
        var list = new List<int>(whole);
        // Works on whole triangles so the rest keep their grouping: with 7 indices the last is
        // dropped and two triangles are tested.
        for (int i = 0; i < whole; i += 3)
            if ((uint)t[i] < (uint)n && (uint)t[i + 1] < (uint)n && (uint)t[i + 2] < (uint)n) { list.Add(t[i]); list.Add(t[i + 1]); list.Add(t[i + 2]); }
        return list.ToArray();
    }

    static RMesh BuildPart(Vector3[] v, Vector3[] nrm, Vector2[] uv, Restfield.Engine.Color[] col, List<int> order, List<int> tris)
        => Build(v, nrm, uv, col, tris.ToArray(), order.ToArray(), order.Count);

    /// <summary>Fills a raylib mesh (its arrays come from raylib's allocator, so UnloadMesh frees them) and uploads it.</summary>
    static unsafe RMesh Build(Vector3[] v, Vector3[] nrm, Vector2[] uv, Restfield.Engine.Color[] col, int[] tris, int[] order, int count)
    {
        var m = new RMesh(count, tris.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var cl = m.ColorsAs<byte>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < count; i++)
        {
            // A null order means the vertices are taken as they stand; otherwise order maps the
            // part's local index to the source vertex.
            int s = order == null ? i : order[i];
            pos[i] = v[s];
            var nn = nrm[s];
            // A normal of almost no length cannot be normalised without producing garbage, so it
            // points up instead.
            nor[i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
            tex[i] = uv[s];
            var c = col == null ? Restfield.Engine.Color.White : col[s];
            cl[i * 4] = ToByte(c.r); cl[i * 4 + 1] = ToByte(c.g); cl[i * 4 + 2] = ToByte(c.b); cl[i * 4 + 3] = ToByte(c.a);
        }
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Out-of-range values are clamped, not wrapped: 0.5 gives 128, 1.2 gives 306 and so 255.
    /// </summary>
    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product is left at its full length, twice the triangle's area, so large
            // faces weigh more in a shared normal. Build normalises the sum.
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        return n;
    }

    /// <summary>Texture coordinates for meshes built without them: each vertex projected along its normal's main axis, so boxes get one tile per face.</summary>
    static Vector2[] BoxUv(Vector3[] v, Vector3[] n)
    {
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var a = Vector3.Abs(n[i]); var p = v[i];
            // Only the largest component matters, so normals need no unit length; ties go to Y,
            // then X. With normal (0, 0, 1), the point (-0.5, 0.5, 0.5) gets (0, 1).
            uv[i] = a.Y >= a.X && a.Y >= a.Z ? new Vector2(p.X + 0.5f, p.Z + 0.5f)
                  : a.X >= a.Z ? new Vector2(p.Z + 0.5f, p.Y + 0.5f)
                  : new Vector2(p.X + 0.5f, p.Y + 0.5f);
        }
        return uv;
    }

    static void ComputeSphere(Vector3[] v, out Vector3 centre, out float radius)
    {
        if (v.Length == 0) { centre = Vector3.Zero; radius = 0f; return; }
        var mn = v[0]; var mx = v[0];
        foreach (var p in v) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        // The centre is that of the bounding box and the radius reaches the farthest vertex, so
        // the sphere encloses everything but need not be the smallest. A unit cube gives about
        // 0.866.
        centre = (mn + mx) * 0.5f;
        float r2 = 0f;
        foreach (var p in v) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        radius = MathF.Sqrt(r2);
    }
}
