using System.Numerics;
using Raylib_cs;
using Restfield.Engine;

namespace Restfield.Desktop.Rendering;

/// <summary>Meshes the game marks as many copies of one (<see cref="MeshRenderer.drawInstanced"/>: the money in the
/// piles) are drawn instanced: one call per mesh, texture and pass, carrying the transforms of the copies that pass
/// that pass's culling, each copy tested on its own. The material colour rides in the transform's spare row, so tinted
/// copies share the call too. The static batcher never sees those copies.</summary>
sealed unsafe partial class SceneRenderer
{
    sealed class InstanceGroup
    {
        public GpuMesh G;
        public Texture2D Texture;
        public Vector4 Uv;
        public int Count, Drawn;
        // Per copy: the transform as raylib takes it (transposed) with the tint in the spare row; its bounding sphere;
        // whether it casts a shadow; the sides of the mesh the camera can see faces of.
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public Vector4[] Spheres = new Vector4[64];
        public bool[] Casts = new bool[64];
        public byte[] Sides = new byte[64];
        /// <summary>Null for meshes of several parts: those are drawn whole.</summary>
        public FaceSets Faces;

        public void Add(in Matrix4x4 world, Restfield.Engine.Color tint, Vector3 centre, float radius, bool casts, Vector3 camera)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Spheres, Count * 2);
                Array.Resize(ref Casts, Count * 2);
                Array.Resize(ref Sides, Count * 2);
            }
            if (Faces != null)
            {
                // The camera in the copy's own space: the transform is a turn and an even scale (see UniformScale).
                var d = camera - world.Translation;
                var ax = new Vector3(world.M11, world.M12, world.M13);
                float s2 = ax.LengthSquared();
                var local = new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, new Vector3(world.M21, world.M22, world.M23)),
                    Vector3.Dot(d, new Vector3(world.M31, world.M32, world.M33))) / s2;
                Sides[Count] = (byte)Faces.Visible(local);
            }
            else Sides[Count] = FaceSets.All;
            var t = Matrix4x4.Transpose(world);
            t.M41 = tint.r; t.M42 = tint.g; t.M43 = tint.b; t.M44 = 1f;
            Transforms[Count] = t;
            Spheres[Count] = new Vector4(centre, radius);
            Casts[Count] = casts;
            Count++;
        }
    }

    readonly Dictionary<(int, string, Vector4), InstanceGroup> _instanceGroups = new();
    readonly List<InstanceGroup> _instanceList = new();
    Matrix4x4[] _instanceScratch = new Matrix4x4[256];
    int[] _instanceOrder = new int[256];
    LitProgram _instPlain, _instShadowed;
    ShadowTarget _instShadowedFor;
    Shader _instDepth;
    Raylib_cs.Material _instDepthMat;
    bool _instancingReady, _instancingFailed;

    /// <summary>Copies drawn instanced this frame.</summary>
    public int Instanced { get; private set; }

    /// <summary>Off: every copy goes the way it went before (the static batcher or one call each).</summary>
    public bool Instancing { get; set; } = true;

    void BeginInstancing()
    {
        foreach (var g in _instanceList) g.Count = 0;
        Instanced = 0;
    }

    /// <summary>Takes a mesh renderer's copy into its instance group; false when it is to be drawn on its own.</summary>
    bool TryInstance(MeshRenderer r, GpuMesh g, in Matrix4x4 world, Vector3 centre, float radius)
    {
        if (!r.drawInstanced || !Instancing || _instancingFailed) return false;
        var m = r.material;
        if (r.transparent || r.silhouette.a > 0f || (m != null && (m.color.a < 0.999f || (m.shader != null && m.shader != "Lit")))) return false;
        if (!UniformScale(world)) return false; // the instanced shader turns normals with the transform itself
        if (!EnsureInstancing()) return false;
        var key = (g.Id, m?.texture, m == null ? new Vector4(1, 1, 0, 0) : new Vector4(m.textureScale.X, m.textureScale.Y, m.textureOffset.X, m.textureOffset.Y));
        if (!_instanceGroups.TryGetValue(key, out var group))
        {
            group = new InstanceGroup();
            _instanceGroups[key] = group;
            _instanceList.Add(group);
        }
        if (group.G != g)
        {
            // A new upload of the mesh: its side copies go with the old one.
            group.Faces?.Unload();
            group.G = g;
            group.Faces = g.Parts.Length == 1 ? new FaceSets(g.Parts[0]) : null;
        }
        group.Texture = _textures.Get(m?.texture);
        group.Uv = key.Item3;
        group.Add(world, m?.color ?? Restfield.Engine.Color.White, centre, radius, r.castShadows, _camPos);
        Instanced++;
        return true;
    }

    /// <summary>Same length on all three axes and not mirrored.</summary>
    static bool UniformScale(in Matrix4x4 w)
    {
        float sx = new Vector3(w.M11, w.M12, w.M13).LengthSquared();
        float sy = new Vector3(w.M21, w.M22, w.M23).LengthSquared();
        float sz = new Vector3(w.M31, w.M32, w.M33).LengthSquared();
        float lo = MathF.Min(sx, MathF.Min(sy, sz)), hi = MathF.Max(sx, MathF.Max(sy, sz));
        return lo > 1e-12f && hi <= lo * 1.002f && w.GetDeterminant() > 0f;
    }

    bool EnsureInstancing()
    {
        if (_instancingReady) return true;
        if (_instancingFailed) return false;
        _instPlain = LitProgram.Compile(ShaderSource.LitFragmentNoShadow, ShaderSource.InstancedLitVertex);
        _instDepth = Raylib.LoadShaderFromMemory(ShaderSource.InstancedDepthVertex, ShaderSource.DepthFragment);
        int depthAttr = Raylib.GetShaderLocationAttrib(_instDepth, "instanceTransform");
        int litAttr = _instPlain.Valid ? _instPlain.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] : -1;
        if (!_instPlain.Valid || !Raylib.IsShaderValid(_instDepth) || depthAttr != ShaderSource.InstanceAttribute || litAttr != ShaderSource.InstanceAttribute)
        {
            Log.Warn("The instancing shaders did not compile; repeated meshes are drawn one by one.");
            _instancingFailed = true;
            return false;
        }
        _instPlain.Mat.Maps[0].Texture = _textures.White;
        // raylib 5.5 feeds the per-copy transforms to the attribute at the model-matrix location.
        _instDepth.Locs[(int)ShaderLocationIndex.MatrixModel] = depthAttr;
        _instDepthMat = MakeMaterial(_instDepth);
        _instancingReady = true;
        return true;
    }

    /// <summary>The instanced twin of the lit program in use this frame (compiled once per shadow map).</summary>
    LitProgram InstancedLit()
    {
        if (!_shadowActive) return _instPlain;
        if (_instShadowedFor != _shadow)
        {
            if (_instShadowed != null) Raylib.UnloadShader(_instShadowed.Shader);
            _instShadowed = LitProgram.Compile(ShaderSource.LitFragment(_shadow.Filtered, _quality == ShadowQuality.High), ShaderSource.InstancedLitVertex);
            _instShadowedFor = _shadow;
            if (_instShadowed.Valid)
            {
                _instShadowed.Mat.Maps[0].Texture = _textures.White;
                _instShadowed.Mat.Maps[1].Texture = _shadow.Target.Depth;
                _instShadowed.SetShadowTexel(1f / _shadow.Size);
            }
        }
        return _instShadowed.Valid ? _instShadowed : null;
    }

    /// <summary>Copies whose sphere passes <paramref name="f"/> (and that cast, for the shadow pass), drawn in one call a
    /// part; in the main pass one call for each set of sides the copies show.</summary>
    void DrawInstances(in Frustum f, bool shadowPass, LitProgram lit)
    {
        for (int i = 0; i < _instanceList.Count; i++)
        {
            var g = _instanceList[i];
            if (g.Count == 0) continue;
            if (_instanceScratch.Length < g.Count) _instanceScratch = new Matrix4x4[Math.Max(g.Count, _instanceScratch.Length * 2)];
            if (_instanceOrder.Length < g.Count) _instanceOrder = new int[_instanceScratch.Length];
            int n = 0;
            ulong sideSets = 0;
            for (int k = 0; k < g.Count; k++)
            {
                if (shadowPass && !g.Casts[k]) continue;
                var s = g.Spheres[k];
                var c = new Vector3(s.X, s.Y, s.Z);
                if (!f.Sphere(c, s.W) || (shadowPass && !ShadowReachesView(c, s.W))) continue;
                _instanceOrder[n++] = k;
                sideSets |= 1UL << g.Sides[k];
            }
            g.Drawn = n;
            if (n == 0) continue;
            // The sun's pass draws every side (its culling faces the light, not the camera).
            if (shadowPass || g.Faces == null) sideSets = 1UL << FaceSets.All;
            Raylib_cs.Material mat;
            if (shadowPass) mat = _instDepthMat;
            else
            {
                mat = lit.Mat;
                mat.Maps[0].Color = Raylib_cs.Color.White;
                mat.Maps[0].Texture = g.Texture;
                Raylib.SetShaderValue(lit.Shader, lit.Uv, g.Uv, ShaderUniformDataType.Vec4);
            }
            for (int set = 0; set <= FaceSets.All; set++)
            {
                if ((sideSets & (1UL << set)) == 0) continue;
                int m = 0;
                bool whole = set == FaceSets.All && (shadowPass || g.Faces == null);
                for (int k = 0; k < n; k++)
                    if (whole || g.Sides[_instanceOrder[k]] == set) _instanceScratch[m++] = g.Transforms[_instanceOrder[k]];
                if (m == 0) continue;
                if (g.Faces != null && !shadowPass)
                {
                    var part = g.Faces.Mesh(set);
                    Raylib.DrawMeshInstanced(part, mat, _instanceScratch, m);
                    DrawCalls++; Triangles += part.TriangleCount * m;
                    continue;
                }
                foreach (var part in g.G.Parts)
                {
                    Raylib.DrawMeshInstanced(part, mat, _instanceScratch, m);
                    DrawCalls++;
                    if (shadowPass) ShadowTriangles += part.TriangleCount * m; else Triangles += part.TriangleCount * m;
                }
            }
            if (!shadowPass) ObjectsDrawn += n;
            else ShadowCasters += n;
        }
    }

    void DrawInstancedScene()
    {
        if (!_instancingReady || _instanceList.Count == 0) return;
        var lit = InstancedLit();
        if (lit == null) return;
        SetFrameUniforms(lit, Camera.main);
        Raylib.SetShaderValue(lit.Shader, lit.Unlit, 0f, ShaderUniformDataType.Float);
        DrawInstances(_frustum, false, lit);
    }

    void UnloadInstancing()
    {
        foreach (var g in _instanceList) g.Faces?.Unload();
        if (_instPlain != null) Raylib.UnloadShader(_instPlain.Shader);
        if (_instShadowed != null) Raylib.UnloadShader(_instShadowed.Shader);
        if (_instancingReady) Raylib.UnloadShader(_instDepth);
        _instPlain = _instShadowed = null;
        _instancingReady = false;
    }
}
