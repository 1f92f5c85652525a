/*
 * Draws one frame in two calls that must come in order: RenderShadowsAndGather, then RenderScene.
 * The first walks the registered renderers, sorts what they describe into the per-frame item
 * lists, stores the camera's matrices and frustum in fields and, when there is a sun and something
 * to cast, draws the casters into its depth map. The second picks the lit program by whether that
 * map was drawn, then works through the same lists: opaque things, blobs, silhouettes, transparent
 * things and last the world texts. Init must run before either, Dispose frees the GPU objects, and
 * DrawFade is a separate 2D step over the result.
 */
using System.Numerics;
using Raylib_cs;
using Restfield.Engine;
using EColor = Restfield.Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using Material = Restfield.Engine.Material;

namespace Restfield.Desktop.Rendering;

/// <summary>Draws what the engine's renderers describe: a sun shadow map, lit opaque meshes, then sprites,
/// ribbons, particles and transparent meshes back to front, world text, and the circle wipe.
/// Engine matrices are row-vector (v·M) and left-handed; raylib wants them transposed. Front faces are
/// clockwise on screen, so the GL "front" (counter-clockwise) side is the one culled.</summary>
public enum ShadowQuality { Off, Low, High }

sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// ShadowDistance caps how deep into the view the map's region may reach. GroundY and
    /// ShadowCasterHeight are the two horizontal planes the camera's corner rays are cut against
    /// when the region is fitted.
    /// </summary>
    const float ShadowDistance = 70f, ShadowCasterHeight = 6f, GroundY = 0f;
    /// <summary>
    /// Values for Rlgl.SetCullFace. CullFront is the normal state inside a 3D pass; a mirrored
    /// object switches to CullBack for its own draw and must switch back, since the next draw
    /// relies on it.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// One thing to draw, with the fields its kind needs: a mesh has R and G, a batch has B alone
    /// (R and G stay null), a particle system has R and P. Code that takes an item must therefore
    /// test B before touching R or G. It is a struct, so a change to a copy has to be written back
    /// to its list.
    /// </summary>
    struct Item
    {
        public Renderer R;
        public GpuMesh G;
        public Matrix4x4 World;
        public Vector3 Centre;
        /// <summary>
        /// Depth is the distance along the camera's forward axis, not the straight-line distance.
        /// Radius belongs to the world-space culling sphere and stays 0 for lines, particles and
        /// texts, which are not culled by it.
        /// </summary>
        public float Radius, Depth;
        public ParticleState P;
        public StaticBatcher.Batch B;
    }

    // Sorted as spans with delegates made once: List.Sort with a comparer wraps it in a new delegate every call.
    static readonly Comparison<Item> BackToFront = (a, b) => b.Depth.CompareTo(a.Depth);
    static readonly Comparison<Item> FrontToBack = (a, b) => a.Depth.CompareTo(b.Depth);
    /// <summary>
    /// The span is a view of the list's own storage, so this sorts in place. The sort is not
    /// stable: items of equal depth may change places between frames.
    /// </summary>
    static void Sort(List<Item> items, Comparison<Item> order) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items).Sort(order);

    /// <summary>One compiled lit program with its material and uniform locations.</summary>
    sealed class LitProgram
    {
        public Shader Shader;
        public RMaterial Mat;
        /// <summary>
        /// Looked up once in Compile. A uniform the program lacks gets -1, and raylib skips a value
        /// set at -1, so the plain and the shadowed program can share the same setters.
        /// </summary>
        public int LightVP, Uv, NormalOffset, SunDir, SunColor, Ambient, Sky, Ground, CamPos, FogColor, Fog, ShadowTexel, Unlit, Rim;
        /// <summary>
        /// The values last sent to this program, so that equal ones are not sent again. NaN equals
        /// nothing, not even itself, so the first comparison always fails and the first value is
        /// sent.
        /// </summary>
        public Vector4 LastUv = new(float.NaN), LastRim = new(float.NaN);
        public float LastUnlit = float.NaN;
        /// <summary>
        /// raylib may hand back its default program when a build fails, and that one counts as
        /// valid, so its id has to be ruled out as well.
        /// </summary>
        public bool Valid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

        /// <param name="instancedVertex">A vertex program taking the model matrix per copy (attribute "instanceTransform").</param>
        public static LitProgram Compile(string fragment, string instancedVertex = null)
        {
            var p = new LitProgram { Shader = Raylib.LoadShaderFromMemory(instancedVertex ?? ShaderSource.LitVertex, fragment) };
            // This copies the struct, but Locs is a pointer to one shared table, so the entries
            // written through s are also seen through p.Shader.
            var s = p.Shader;
            // raylib 5.5 feeds the per-copy transforms to the attribute at the model-matrix location.
            if (instancedVertex != null) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            p.LightVP = Raylib.GetShaderLocation(s, "lightVP");
            p.Uv = Raylib.GetShaderLocation(s, "uvTransform");
            p.NormalOffset = Raylib.GetShaderLocation(s, "normalOffset");
            p.SunDir = Raylib.GetShaderLocation(s, "sunDir");
            p.SunColor = Raylib.GetShaderLocation(s, "sunColor");
            p.Ambient = Raylib.GetShaderLocation(s, "ambient");
            p.Sky = Raylib.GetShaderLocation(s, "skyTint");
            p.Ground = Raylib.GetShaderLocation(s, "groundTint");
            p.CamPos = Raylib.GetShaderLocation(s, "camPos");
            p.FogColor = Raylib.GetShaderLocation(s, "fogColor");
            p.Fog = Raylib.GetShaderLocation(s, "fogParams");
            p.ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
            p.Unlit = Raylib.GetShaderLocation(s, "unlit");
            p.Rim = Raylib.GetShaderLocation(s, "rimLight");
            // DrawMesh binds the material's map number i to the sampler at slot MapAlbedo + i.
            // Putting shadowMap one past albedo makes Maps[1], which ShadowTarget.Create fills
            // with the depth texture, arrive there.
            s.Locs[(int)ShaderLocationIndex.MapAlbedo + 1] = Raylib.GetShaderLocation(s, "shadowMap");
            p.Mat = Raylib.LoadMaterialDefault();
            p.Mat.Shader = s;
            p.Mat.Maps[0].Color = RColor.White;
            return p;
        }

        /// <summary>
        /// The step from one map texel to the next in texture coordinates, for example 1/2048. It
        /// depends only on the map's size, so it is sent once when the target is made and not each
        /// frame.
        /// </summary>
        public void SetShadowTexel(float t) => Raylib.SetShaderValue(Shader, ShadowTexel, t, ShaderUniformDataType.Float);
    }

    readonly MeshCache _meshes = new();
    readonly StaticBatcher _batcher = new();
    readonly ProceduralTextures _textures = new();
    readonly ParticleSim _particles = new();
    /// <summary>
    /// Filled by the gather, read by the drawing passes and cleared at the start of the next
    /// gather. They are kept between frames so that their storage is reused; the numbers are
    /// starting capacities, not limits.
    /// </summary>
    readonly List<Item> _opaque = new(512), _casters = new(512), _transparent = new(128), _texts = new(64);
    /// <summary>
    /// Opaque meshes with a visible silhouette colour, kept apart from _opaque because they must be
    /// drawn after the scenery.
    /// </summary>
    readonly List<Item> _silhouetted = new(64);
    readonly List<BlobShadow> _blobs = new(128);
    readonly List<Rectangle> _plates = new(64);

    /// <summary>
    /// _lit owns nothing: it points at _litPlain or at the shadow target's program, and is chosen
    /// anew at the start of each RenderScene.
    /// </summary>
    LitProgram _litPlain, _lit; // _lit: the one in use this frame
    Shader _depth, _ring, _fade;
    RMaterial _depthMat, _ringMat;
    int _locFill, _locFade, _locFadeH;

    /// <summary>A depth-only render target for the sun, with the lit program that reads it.</summary>
    sealed class ShadowTarget
    {
        public int Size;
        public RenderTexture2D Target;
        public LitProgram Program;
        /// <summary>
        /// Whether the depth texture does the depth comparison during the lookup. The fragment
        /// program is built for one kind or the other, so the texture's state and the program must
        /// agree.
        /// </summary>
        public bool Filtered;

        /// <summary>
        /// Returns null, after a warning, when the framebuffer or the shader cannot be made; the
        /// caller then runs without shadows. The wide flag goes into the shader source, so changing
        /// it takes a new target.
        /// </summary>
        public static ShadowTarget Create(int size, bool wide, Texture2D white)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            // The last argument asks for a texture and not a renderbuffer, because the lit program
            // has to sample the depths later.
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            if (fbo == 0 || depth == 0) { Log.Warn("No shadow map: the framebuffer could not be created."); return null; }
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo))
            {
                Log.Warn("No shadow map: the depth framebuffer is incomplete.");
                Rlgl.UnloadFramebuffer(fbo); Rlgl.UnloadTexture(depth);
                return null;
            }
            var t = new ShadowTarget
            {
                Size = size,
                Target = new RenderTexture2D
                {
                    Id = fbo,
                    // BeginTextureMode takes the viewport from the colour texture's size, though there is no colour.
                    Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
                    Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
                },
            };
            // This must come before the compile below: its answer decides which variant of the
            // fragment program is built.
            t.Filtered = GlDirect.MakeShadowCompare(depth);
            t.Program = LitProgram.Compile(ShaderSource.LitFragment(t.Filtered, wide));
            if (t.Filtered && !t.Program.Valid)
            {
                // The comparison sampler is the one thing a weak driver may refuse: a fresh plain texture then.
                t.Unload();
                Log.Warn("Filtered shadow lookups did not compile; using plain ones.");
                depth = Rlgl.LoadTextureDepth(size, size, false);
                fbo = Rlgl.LoadFramebuffer();
                Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                t.Target.Id = fbo; t.Target.Depth.Id = depth;
                t.Filtered = false;
                t.Program = LitProgram.Compile(ShaderSource.LitFragment(false, wide));
            }
            if (!t.Program.Valid) { Log.Warn("The shadow shader did not compile; drawing without shadows."); t.Unload(); return null; }
            t.Program.Mat.Maps[0].Texture = white;
            // Index 1 matches the sampler slot set in LitProgram.Compile. The material is reused
            // for every object, so the depth texture stays bound there without being set again.
            t.Program.Mat.Maps[1].Texture = t.Target.Depth;
            t.Program.SetShadowTexel(1f / size);
            return t;
        }

        /// <summary>
        /// Frees the program, framebuffer and depth texture and then zeroes the ids, so a second
        /// call finds nothing left to free.
        /// </summary>
        public void Unload()
        {
            if (Program != null) { Raylib.UnloadShader(Program.Shader); Program = null; }
            if (Target.Id != 0) Rlgl.UnloadFramebuffer(Target.Id);
            if (Target.Depth.Id != 0) Rlgl.UnloadTexture(Target.Depth.Id);
            Target = default;
        }
    }

    /// <summary>
    /// Null while shadows are off or could not be created, so it is tested before each use or
    /// guarded by _shadowActive.
    /// </summary>
    ShadowTarget _shadow;
    ShadowQuality _quality = ShadowQuality.High;

    // Per-frame camera state
    Matrix4x4 _view, _proj;
    /// <summary>
    /// The camera's position and axes in world space, taken once in the gather. Depths, the lift of
    /// decals and lines, and the camera-facing particle quads are all computed from them.
    /// </summary>
    Vector3 _camPos, _camFwd, _camRight, _camUp;
    Frustum _frustum;

    public string ShadowFilter { get; private set; } = "off";
    public int DrawCalls { get; private set; }
    public int ObjectsDrawn { get; private set; }
    public int ObjectsTotal { get; private set; }
    /// <summary>
    /// Casters that passed both culling tests in the sun's pass. A batch counts as one here, while
    /// ObjectsDrawn adds up a batch's members, so the two figures are not comparable.
    /// </summary>
    public int ShadowCasters { get; private set; }
    /// <summary>Triangles handed to the GPU this frame by the main pass and by the shadow pass (a software
    /// rasteriser's cost follows these more than the number of calls).</summary>
    public int Triangles { get; private set; }
    public int ShadowTriangles { get; private set; }
    public int MeshUploads => _meshes.Uploads;
    public int MeshCount => _meshes.Count;
    public int Batched => _batcher.BatchedRenderers;
    public int BatchRebuilds => _batcher.Rebuilds;
    /// <summary>
    /// The gather walks the batcher's list without looking at Enabled, so switching off has to
    /// clear the batches too.
    /// </summary>
    public bool Batching { get => _batcher.Enabled; set { if (!value) _batcher.Clear(); _batcher.Enabled = value; } }

    public void Init()
    {
        // The textures come first because each material made below, and the shadow target at the
        // end, takes the white one. A GL context must already exist.
        _textures.Load();
        _litPlain = LitProgram.Compile(ShaderSource.LitFragmentNoShadow);
        if (!_litPlain.Valid) Log.Error("The lit shader did not compile; the scene will look flat.");
        _litPlain.Mat.Maps[0].Texture = _textures.White;
        _lit = _litPlain;
        _depth = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        _ring = Raylib.LoadShaderFromMemory(ShaderSource.RingVertex, ShaderSource.RingFragment);
        // A null vertex source selects raylib's default one, which fits here because the wipe is
        // drawn as an ordinary 2D rectangle.
        _fade = Raylib.LoadShaderFromMemory(null, ShaderSource.FadeFragment);
        _locFill = Raylib.GetShaderLocation(_ring, "fillAmount");
        _locFade = Raylib.GetShaderLocation(_fade, "fade");
        _locFadeH = Raylib.GetShaderLocation(_fade, "screenHeight");
        _depthMat = MakeMaterial(_depth);
        _ringMat = MakeMaterial(_ring);
        // Only the exact value "0" starts without shadows; an unset variable or any other text
        // starts at High.
        SetShadowQuality(Environment.GetEnvironmentVariable("RESTFIELD_SHADOWS") == "0" ? ShadowQuality.Off : ShadowQuality.High);
    }

    /// <summary>High: 2048² map, four filtered taps. Low: 1024², one tap. Off: no shadow pass at all.</summary>
    public ShadowQuality Quality => _quality;

    /// <summary>
    /// Call this before a frame's gather, not between the gather and RenderScene: the latter still
    /// uses _shadow when _shadowActive was set. The old target is freed before the new one is made,
    /// so two maps do not exist at once. If creation fails, Quality reports Off and not the level
    /// asked for.
    /// </summary>
    public void SetShadowQuality(ShadowQuality q)
    {
        _shadow?.Unload();
        _shadow = null;
        _quality = q;
        if (q != ShadowQuality.Off)
        {
            _shadow = ShadowTarget.Create(q == ShadowQuality.High ? 2048 : 1024, q == ShadowQuality.High, _textures.White);
            if (_shadow == null) _quality = ShadowQuality.Off;
        }
        // Built from what was really created, for example "2048² filtered ×4" for High or "1024²
        // plain" for Low without comparison lookups.
        ShadowFilter = _shadow == null ? "off" : $"{_shadow.Size}² {(_shadow.Filtered ? "filtered" : "plain")}{(q == ShadowQuality.High ? " ×4" : "")}";
        Log.Info($"Shadows: {ShadowFilter}");
    }

    /// <summary>
    /// Each call makes a material with its own set of maps, so a colour written for the ring does
    /// not leak into the depth material.
    /// </summary>
    RMaterial MakeMaterial(Shader s)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = s;
        m.Maps[0].Texture = _textures.White;
        m.Maps[0].Color = RColor.White;
        return m;
    }

    /// <summary>
    /// Needs the GL context still alive. The program in the shadow target is freed by that target,
    /// so _litPlain is named here and not _lit, which may point at the other.
    /// </summary>
    public void Dispose()
    {
        DropReference();
        UnloadInstancing();
        _batcher.Clear();
        _meshes.Clear();
        _textures.Unload();
        _shadow?.Unload();
        _shadow = null;
        Raylib.UnloadShader(_litPlain.Shader);
        Raylib.UnloadShader(_depth); Raylib.UnloadShader(_ring); Raylib.UnloadShader(_fade);
    }

    static RColor ToRl(EColor c) => new(MeshCache.ToByte(c.r), MeshCache.ToByte(c.g), MeshCache.ToByte(c.b), MeshCache.ToByte(c.a));

    /// <summary>Simulates particles by <paramref name="dt"/> and draws the world into the current target (the shadow
    /// map is drawn first, so call this before the frame's own render texture is bound).</summary>
    public void RenderShadowsAndGather(int width, int height, float dt, out bool hasCamera)
    {
        DrawCalls = 0; ObjectsDrawn = 0; ShadowCasters = 0; Triangles = 0; ShadowTriangles = 0;
        // Cleared before the camera check, so a frame without a camera leaves nothing from the
        // frame before in the lists.
        _opaque.Clear(); _casters.Clear(); _transparent.Clear(); _texts.Clear(); _silhouetted.Clear(); _blobs.Clear();
        _particles.BeginFrame();
        _batcher.BeginFrame();
        BeginInstancing();
        // The sweep runs before the first Get of the frame, so it cannot take away a mesh that an
        // item gathered below already refers to.
        _meshes.Sweep();
        var cam = Camera.main;
        // An empty window is treated like a missing camera, which also keeps a zero height out of
        // the aspect division below.
        hasCamera = cam != null && width > 0 && height > 0;
        var all = RenderRegistry.All;
        ObjectsTotal = all.Count;
        if (!hasCamera)
        {
            // Particle systems keep ageing while nothing can be drawn, so effects do not stand
            // still and then resume when the camera returns.
            for (int i = 0; i < all.Count; i++) if (all[i] is ParticleSystem ps) _particles.Update(ps, dt);
            _particles.EndFrame();
            return;
        }

        float aspect = (float)width / height;
        _view = cam.ViewMatrix;
        _proj = cam.ProjectionMatrix(aspect);
        // With row vectors the view comes first and the projection second. The frustum is in world
        // space, so bounds are tested without transforming them into view space.
        _frustum = Frustum.From(_view * _proj);
        var ct = cam.transform;
        _camPos = ct.position; _camFwd = ct.forward; _camRight = ct.right; _camUp = ct.up;

        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            switch (r)
            {
                case MeshRenderer mr:
                    if (mr.mesh == null) continue;
                    var g = _meshes.Get(mr.mesh);
                    if (g.Parts.Length == 0) continue;
                    var it = new Item { R = r, G = g, World = r.transform.localToWorldMatrix };
                    Frustum.WorldSphere(it.World, g.Center, g.Radius, out it.Centre, out it.Radius);
                    // Three ways to draw a mesh, tried in turn: instanced copies, the static batch
                    // of its cell, then on its own. The first to accept the object takes over both
                    // its drawing and its shadow, so the loop must move on or the object would be
                    // drawn twice.
                    if (TryInstance(mr, g, it.World, it.Centre, it.Radius)) continue;
                    if (_batcher.Observe(mr, g, it.World, it.Centre, it.Radius)) continue; // its cell's batch draws it
                    // This stands before the frustum test on purpose: an object outside the view
                    // can still throw its shadow into it.
                    if (r.castShadows && !r.transparent) AddCaster(mr, it);
                    if (!_frustum.Sphere(it.Centre, it.Radius)) continue;
                    it.Depth = Vector3.Dot(it.Centre - _camPos, _camFwd);
                    // Besides the flag, an alpha below 0.999 sends a mesh to the blended list, so
                    // an opaque object that is fading is sorted correctly. It goes on casting a
                    // shadow, because the caster test above looks at the flag alone.
                    if (r.transparent || r.material.color.a < 0.999f) _transparent.Add(it);
                    else if (r.silhouette.a > 0f) _silhouetted.Add(it);
                    else _opaque.Add(it);
                    break;
                case BlobShadow bs:
                    _blobs.Add(bs);
                    break;
                case SpriteRenderer sr:
                {
                    var w = r.transform.localToWorldMatrix;
                    // The size is applied before the object's own transform, along local X and Z,
                    // because the sprite's plane lies flat with Y as its normal.
                    var s = new Item { R = r, World = Matrix4x4.CreateScale(sr.size.X, 1f, sr.size.Y) * w };
                    // The radius is half the diagonal of a 1 by 1 square, √0.5 ≈ 0.7071, rounded
                    // up so that the corners stay inside the sphere.
                    Frustum.WorldSphere(s.World, Vector3.Zero, 0.7072f, out s.Centre, out s.Radius);
                    if (!_frustum.Sphere(s.Centre, s.Radius)) continue;
                    s.Depth = Vector3.Dot(s.Centre - _camPos, _camFwd) + 0.001f; // ground decals behind what stands on them
                    _transparent.Add(s);
                    break;
                }
                case LineRenderer lr:
                    // Fewer than two points make no segment, and LineCentre below reads the first
                    // and the last point without checking.
                    if (lr.points == null || lr.points.Length < 2) continue;
                    var li = new Item { R = r, Centre = LineCentre(lr) };
                    li.Depth = Vector3.Dot(li.Centre - _camPos, _camFwd);
                    _transparent.Add(li);
                    break;
                case ParticleSystem ps:
                    // The simulation step comes before any test of what is visible, so systems
                    // behind the camera advance as well.
                    var st = _particles.Update(ps, dt);
                    if (st.Count == 0) continue;
                    // The whole system is sorted by its emitter's position. Its particles are not
                    // sorted among themselves or against other things.
                    var pi = new Item { R = r, P = st, Centre = ps.transform.position };
                    pi.Depth = Vector3.Dot(pi.Centre - _camPos, _camFwd);
                    _transparent.Add(pi);
                    break;
                case WorldText wt:
                    if (string.IsNullOrEmpty(wt.text)) continue;
                    // Depth is left at 0 here; DrawWorldTexts fills it in just before it sorts.
                    _texts.Add(new Item { R = r, Centre = wt.transform.position });
                    break;
            }
        }
        _particles.EndFrame();

        // Flush has to wait until the loop has shown every mesh to the batcher, and must come
        // before Batches is read.
        _batcher.Flush();
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Meshes.Count == 0) continue;
            // A batch's vertices are already in world space, hence the identity matrix. As with
            // single meshes, it is added to the casters before it is tested against the view.
            var bi = new Item { B = b, World = Matrix4x4.Identity, Centre = b.Centre, Radius = b.Radius };
            if (b.CastShadows) _casters.Add(bi);
            if (!_frustum.Sphere(b.Centre, b.Radius)) continue;
            bi.Depth = Vector3.Dot(b.Centre - _camPos, _camFwd);
            _opaque.Add(bi);
        }
        // The swap happens after the batches are listed and before the shadow pass, so both passes
        // see the merged meshes.
        if (_referenceMode) SubstituteReference();

        var sun = Light.Sun;
        // Casters in the list and instanced copies are counted apart, so either is reason enough
        // to draw the map. Without it RenderScene falls back to the plain lit program and the blob
        // shadows get their full strength.
        if (_shadow != null && sun != null && (_casters.Count > 0 || Instanced > 0))
            DrawShadowMap(cam, aspect, SunDirection(sun));
        else
            _shadowActive = false;
    }

    /// <summary>
    /// True only when the map was drawn in this frame's gather. It picks the lit program, decides
    /// whether the shadow uniforms are sent and sets the strength of the blobs.
    /// </summary>
    bool _shadowActive;
    /// <summary>
    /// The unit direction in which the light travels, so Y is negative for a sun above.
    /// DrawShadowMap sets it before ShadowReachesView reads it.
    /// </summary>
    Vector3 _sunDir;

    /// <summary>A caster with a coarse twin draws the twin into the sun's map; its bounds stay the mesh's own.</summary>
    void AddCaster(MeshRenderer mr, Item it)
    {
        // The item arrives as a copy, so swapping its mesh here changes the shadow alone and the
        // main pass keeps the detailed one. A twin without parts is ignored and the mesh casts for
        // itself.
        if (mr.shadowMesh != null)
        {
            var sg = _meshes.Get(mr.shadowMesh);
            if (sg.Parts.Length > 0) it.G = sg;
        }
        _casters.Add(it);
    }

    /// <summary>Whether a caster's shadow can fall into the camera's view: its sphere swept along the sunlight down to
    /// below the ground touches the view. The map keeps its region and texel size, so culling the rest changes
    /// nothing on screen; it only spares drawing casters whose shadows land outside the window.</summary>
    bool ShadowReachesView(Vector3 centre, float radius)
    {
        // A low sun throws shadows too far to bound cheaply; an unbounded caster (the bench's merged scene) is kept.
        if (_sunDir.Y > -0.05f || radius > 1e6f) return true;
        // How far the top of the sphere must fall to end 2 units below the ground. A centre at
        // height 1 with radius 0.5 gives 3.5; with a sun direction of Y = -0.5 the sweep is 7
        // times that direction, which descends exactly 3.5.
        float drop = centre.Y + radius - (GroundY - 2f);
        if (drop <= 0f) return _frustum.Sphere(centre, radius);
        return _frustum.SweptSphere(centre, radius, _sunDir * (drop / -_sunDir.Y));
    }
    /// <summary>
    /// In world units; the lit program gets it each frame because it grows with the size of the
    /// region the map covers.
    /// </summary>
    float _shadowNormalOffset;
    Matrix4x4 _lightVP;

    /// <summary>
    /// The unit direction of the sun, with a fixed slanting one when there is no light. A result of
    /// zero becomes straight down, since a zero vector cannot be turned into a light rotation.
    /// </summary>
    static Vector3 SunDirection(Light sun)
    {
        var d = sun != null ? sun.transform.forward : new Vector3(0.3f, -1f, 0.4f);
        d = Vec3.Normalized(d);
        return d == Vector3.Zero ? -Vector3.UnitY : d;
    }

    /// <summary>
    /// The middle between the two end points, in world space, used only for sorting. It needs at
    /// least one point, which the gather has checked.
    /// </summary>
    Vector3 LineCentre(LineRenderer lr)
    {
        var a = lr.points[0]; var b = lr.points[^1];
        var c = (a + b) * 0.5f;
        return lr.useWorldSpace ? c : lr.transform.TransformPoint(c);
    }

    // ---------------- shadow map ----------------

    void DrawShadowMap(Camera cam, float aspect, Vector3 sunDir)
    {
        // Region to shade: where the camera's corner rays meet the ground and a caster height above it.
        float tanY = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad), tanX = tanY * aspect;
        var rot = cam.transform.rotation;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        float maxT = MathF.Min(ShadowDistance, cam.farClipPlane);
        for (int k = 0; k < 4; k++)
        {
            // The two bits of k choose the corner: 0 is left and bottom, 1 right and bottom, 2
            // left and top, 3 right and top. The ray has a depth of 1 before rotation, so t below
            // measures view depth and can be clamped to the near and far planes.
            var d = Vector3.Transform(new Vector3((k & 1) == 0 ? -tanX : tanX, (k & 2) == 0 ? -tanY : tanY, 1f), rot);
            for (int level = 0; level < 2; level++)
            {
                float h = level == 0 ? GroundY : GroundY + ShadowCasterHeight;
                // From a height of 10 with d.Y = -0.5 the ray meets the ground at t = 20 and the
                // upper plane, at 6, at t = 8. A level or rising ray meets neither going forward
                // and takes the longest reach.
                float t = d.Y < -1e-4f ? (h - _camPos.Y) / d.Y : maxT;
                t = Math.Clamp(t, cam.nearClipPlane, maxT);
                var p = _camPos + d * t;
                mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
            }
        }
        var centre = (mn + mx) * 0.5f;
        // Half the diagonal of the box, held between 8 and 150 and rounded up to an even number:
        // 23.1 becomes 24. The coarse steps keep the texel size constant while the camera moves a
        // little; without that the snapping below would not hold shadow edges still.
        float radius = MathF.Ceiling(Math.Clamp((mx - mn).Length() * 0.5f, 8f, 150f) / 2f) * 2f;

        // A look rotation breaks down when its up vector is parallel to the direction, so a nearly
        // vertical sun uses Z as up.
        var lrot = Quat.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the centre to whole texels in light space so shadows do not crawl as the camera follows the player.
        var inv = Quaternion.Inverse(lrot);
        var lc = Vector3.Transform(centre, inv);
        // The width of one texel in world units: radius 24 on a 2048 map gives 48 / 2048 ≈ 0.023.
        float texel = 2f * radius / _shadow.Size;
        lc.X = MathF.Floor(lc.X / texel) * texel; lc.Y = MathF.Floor(lc.Y / texel) * texel;
        centre = Vector3.Transform(lc, lrot);

        // The light's eye stands 80 units beyond the region so that casters between it and the sun
        // are in range, and the far plane lies 20 past the other side. Radius 24 gives back = 104
        // and far = 148.
        float back = radius + 80f, far = back + radius + 20f;
        var eye = centre - sunDir * back;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(lrot) * Matrix4x4.CreateTranslation(eye), out var lview);
        // An orthographic projection for row vectors. X and Y map from ±radius to ±1, and depth
        // maps from 0 to far onto -1 to 1, the range OpenGL clips to.
        var lproj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / far, 0,
            0, 0, -1f, 1);
        _lightVP = lview * lproj;
        var lightFrustum = Frustum.From(_lightVP);

        // One and a half texels, so the offset follows the map's resolution: about 0.035 units for
        // a texel of 0.023.
        _shadowNormalOffset = texel * 1.5f;
        _sunDir = sunDir;
        // The order matters: BeginTextureMode sets matrices of its own, which Begin3D then
        // replaces, and End3D has to run before EndTextureMode.
        Raylib.BeginTextureMode(_shadow.Target);
        Raylib.ClearBackground(RColor.White);
        Begin3D(lview, lproj);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < _casters.Count; i++)
        {
            var c = _casters[i];
            // The first test drops casters outside the region the map covers, the second those
            // whose shadow cannot fall into the view.
            if (!lightFrustum.Sphere(c.Centre, c.Radius) || !ShadowReachesView(c.Centre, c.Radius)) continue;
            ShadowCasters++;
            if (c.B != null)
            {
                var parts = c.B.Meshes;
                for (int k = 0; k < parts.Count; k++) { Raylib.DrawMesh(parts[k], _depthMat, Matrix4x4.Identity); DrawCalls++; ShadowTriangles += parts[k].TriangleCount; }
                continue;
            }
            // A kept caster is only noted here and drawn by DrawShadowBins after the loop. It has
            // already been counted above.
            if (BinCaster(c)) continue;
            bool mirrored = c.World.GetDeterminant() < 0f;
            // A negative determinant means the object is mirrored, which reverses the winding of
            // its triangles; culling the other side keeps the same faces. It is undone right after
            // the draw.
            if (mirrored) Rlgl.SetCullFace(CullBack);
            var m = Matrix4x4.Transpose(c.World);
            foreach (var part in c.G.Parts) { Raylib.DrawMesh(part, _depthMat, m); DrawCalls++; ShadowTriangles += part.TriangleCount; }
            if (mirrored) Rlgl.SetCullFace(CullFront);
        }
        // The bins and the instanced copies must go out before End3D, while the sun's matrices and
        // the depth target are still bound.
        DrawShadowBins();
        if (Instanced > 0) DrawInstances(lightFrustum, true, null);
        End3D();
        Raylib.EndTextureMode();
        _shadowActive = true;
    }

    // ---------------- main pass ----------------

    /// <summary>Background colour of the main camera, or a dark grey without one.</summary>
    public static RColor Background()
    {
        var cam = Camera.main;
        if (cam == null) return new RColor(20, 22, 26, 255);
        // The alpha is forced to 1, so the clear colour is opaque whatever the camera holds.
        var c = cam.backgroundColor; c.a = 1f;
        return ToRl(c);
    }

    /// <summary>Draws the gathered scene into the bound target (already cleared).</summary>
    public void RenderScene(int width, int height)
    {
        var cam = Camera.main;
        if (cam == null) return;
        // This must come before the first draw, because it chooses _lit, which the drawing methods
        // below write to and draw with.
        SetFrameUniforms(cam);
        Begin3D(_view, _proj);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        DrawInstancedScene();
        // Near things first, so the depth test rejects hidden pixels before they are shaded.
        Sort(_opaque, FrontToBack);
        // Handed over in thirds: a software rasteriser's workers start on the first part while the rest is sent.
        GlDirect.Flush();
        // Rounded up, so 10 items make parts of 4, 4 and 2; the last two go out with whatever is
        // drawn next. The lower bound of 1 keeps the remainder below from dividing by zero.
        int part = Math.Max(1, (_opaque.Count + 2) / 3);
        for (int i = 0; i < _opaque.Count; i++)
        {
            DrawMeshItem(_opaque[i]);
            if ((i + 1) % part == 0) GlDirect.Flush();
        }
        // The discs rely on the depth test to be hidden by scenery, so the opaque items come
        // first. The silhouetted characters follow and are drawn over the discs.
        DrawBlobs();
        // Characters last among the opaque: first their silhouettes where the scenery hides them (the depth
        // buffer holds the scenery alone, so a character never shades itself), then the characters themselves.
        if (_silhouetted.Count > 0)
        {
            DrawSilhouettes();
            for (int i = 0; i < _silhouetted.Count; i++) DrawMeshItem(_silhouetted[i]);
        }

        Sort(_transparent, BackToFront);
        // Transparent things are still tested against the opaque depths but write none, so a
        // nearer one cannot cut holes into another that overlaps it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var it = _transparent[i];
            switch (it.R)
            {
                case MeshRenderer: DrawMeshItem(it); break;
                case SpriteRenderer sr: DrawSprite(sr, it.World); break;
                case LineRenderer lr: DrawLine(lr); break;
                case ParticleSystem ps: DrawParticles(ps, it.P); break;
            }
        }
        // rlgl draws its waiting vertices with the state in force when they are sent, so they have
        // to leave before depth writing returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Culling back faces is what raylib expects outside this class's 3D passes, so the pass
        // must not end with CullFront set.
        Rlgl.SetCullFace(CullBack);
        End3D();

        // Texts are placed in pixels with a top-left origin, so they need the 2D matrices that
        // End3D has just brought back.
        DrawWorldTexts(cam, width, height);
    }

    void SetFrameUniforms(Camera cam)
    {
        _lit = _shadowActive ? _shadow.Program : _litPlain;
        SetFrameUniforms(_lit, cam);
    }

    /// <summary>
    /// Takes the program as an argument, so programs other than _lit can be given the same light,
    /// fog and camera. Without a sun, fixed colours stand in for its light and ambient.
    /// </summary>
    void SetFrameUniforms(LitProgram p, Camera cam)
    {
        var sun = Light.Sun;
        var dir = SunDirection(sun);
        var sc = sun != null ? sun.color.Scaled(sun.intensity) : new EColor(0.9f, 0.9f, 0.85f);
        var amb = sun != null ? sun.ambient : new EColor(0.38f, 0.40f, 0.45f);
        var bg = cam.backgroundColor;
        var sh = p.Shader;
        Raylib.SetShaderValue(sh, p.SunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.SunColor, new Vector3(sc.r, sc.g, sc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Ambient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Sky, new Vector3(1.08f, 1.08f, 1.12f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Ground, new Vector3(0.78f, 0.74f, 0.68f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.CamPos, _camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.FogColor, new Vector3(bg.r, bg.g, bg.b), ShaderUniformDataType.Vec3);
        float far = cam.farClipPlane;
        // The first two values shrink with a short far plane: a far plane of 100 gives 50 and 100,
        // one of 500 gives the full 60 and 180.
        Raylib.SetShaderValue(sh, p.Fog, new Vector3(MathF.Min(60f, far * 0.5f), MathF.Min(180f, far), 0.6f), ShaderUniformDataType.Vec3);
        if (_shadowActive)
        {
            // Only sent when the map was drawn this frame, since otherwise _lightVP and the offset
            // are left from an earlier one.
            Raylib.SetShaderValueMatrix(sh, p.LightVP, Matrix4x4.Transpose(_lightVP));
            Raylib.SetShaderValue(sh, p.NormalOffset, _shadowNormalOffset, ShaderUniformDataType.Float);
        }
        // Forgetting the cached values makes the first object of the pass send its own, whatever
        // was set on the program before.
        p.LastUv = new Vector4(float.NaN);
        p.LastUnlit = float.NaN;
        p.LastRim = new Vector4(float.NaN);
    }

    /// <summary>
    /// The scale goes into X and Y and the offset into Z and W; DrawSprite packs an atlas rectangle
    /// the same way.
    /// </summary>
    void SetUv(Material m) => SetUv(new Vector4(m.textureScale.X, m.textureScale.Y, m.textureOffset.X, m.textureOffset.Y));

    void SetUv(Vector4 uv)
    {
        // The comparison uses the program's own record, because uniforms belong to a program and
        // _lit can change from frame to frame.
        if (uv == _lit.LastUv) return;
        _lit.LastUv = uv;
        Raylib.SetShaderValue(_lit.Shader, _lit.Uv, uv, ShaderUniformDataType.Vec4);
    }

    void SetUnlit(bool unlit) => SetUnlit(unlit ? 1f : 0f);

    void SetRim(EColor c)
    {
        var v = new Vector4(c.r, c.g, c.b, c.a);
        if (v == _lit.LastRim) return;
        _lit.LastRim = v;
        Raylib.SetShaderValue(_lit.Shader, _lit.Rim, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>0 lit, 1 unlit, 2 one flat colour.</summary>
    void SetUnlit(float v)
    {
        if (v == _lit.LastUnlit) return;
        _lit.LastUnlit = v;
        Raylib.SetShaderValue(_lit.Shader, _lit.Unlit, v, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Expects SetFrameUniforms to have run and CullFront to be set, and leaves CullFront behind. A
    /// batch is sent off first because it has no renderer to read a material from.
    /// </summary>
    void DrawMeshItem(in Item it)
    {
        if (it.B != null) { DrawBatch(it.B); return; }
        var mat = it.R.material ?? DefaultMaterial;
        // One material serves all objects: DrawMesh draws at once with its present contents, so it
        // can be overwritten for the next object.
        _lit.Mat.Maps[0].Color = ToRl(mat.color);
        _lit.Mat.Maps[0].Texture = _textures.Get(mat.texture);
        SetUv(mat);
        SetUnlit(mat.shader == "Unlit");
        SetRim(it.R.rim);
        bool mirrored = it.World.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        var m = Matrix4x4.Transpose(it.World);
        foreach (var part in it.G.Parts) { Raylib.DrawMesh(part, _lit.Mat, m); DrawCalls++; Triangles += part.TriangleCount; }
        if (mirrored) Rlgl.SetCullFace(CullFront);
        ObjectsDrawn++;
    }

    /// <summary>
    /// Used where a renderer has no material, and as the source of the neutral texture transform
    /// for batches and silhouettes. It is shared, so nothing may change it.
    /// </summary>
    static readonly Material DefaultMaterial = new();

    /// <summary>Soft discs on the ground under characters and props, drawn over the ground and under what stands on it.
    /// Lighter while the sun's shadow map is on (they would double the real shadow), full without it.</summary>
    void DrawBlobs()
    {
        if (_blobs.Count == 0) return;
        float k = _shadowActive ? 0.55f : 1f;
        // Whatever waits in rlgl's batch is drawn before the state changes, or it would take on
        // the blob settings. The same flush closes the method before the settings are put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(DrawMode.Triangles);
        int drawn = 0;
        for (int i = 0; i < _blobs.Count; i++)
        {
            var b = _blobs[i];
            var p = b.transform.position;
            float h = p.Y - b.groundY;
            // With fadeHeight 2 an object 0.5 above the ground gives 0.75. An object below the
            // ground counts as on it, and a fadeHeight of zero or less turns fading off.
            float fade = b.fadeHeight > 0f ? 1f - Math.Clamp(h / b.fadeHeight, 0f, 1f) : 1f;
            float a = Math.Clamp(b.strength, 0f, 1f) * fade * k;
            if (a <= 0.01f) continue;
            // The disc widens as it fades, by up to 30%: at a fade of 0.75 the factor is 1.075.
            float r = MathF.Max(0.05f, b.radius) * (1f + 0.3f * (1f - fade));
            // Above the flat patches and road markings laid over the ground.
            var c = new Vector3(p.X, b.groundY + 0.07f, p.Z);
            if (!_frustum.Sphere(c, r)) continue;
            // A fan whose centre is dark and whose rim is clear, with a ring between for a soft falloff.
            byte ac = (byte)(a * 255f), am = (byte)(a * 0.55f * 255f);
            // Three triangles a segment make 144 vertices for a disc. Asking for the room
            // beforehand flushes a nearly full buffer now and not in the middle of a disc.
            Rlgl.CheckRenderBatchLimit(BlobSegments * 9);
            for (int s = 0; s < BlobSegments; s++)
            {
                // The remainder joins the last segment to the first, closing the circle.
                var d0 = BlobDirs[s]; var d1 = BlobDirs[(s + 1) % BlobSegments];
                var m0 = c + d0 * (r * 0.5f); var m1 = c + d1 * (r * 0.5f);
                var o0 = c + d0 * r; var o1 = c + d1 * r;
                Rlgl.Color4ub(0, 0, 0, ac); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                // The colour stays in force until the next Color4ub, so it is set only where the
                // alpha changes. Each segment is one triangle from the centre to the middle ring,
                // then two that fill the band out to the clear rim.
                Rlgl.Color4ub(0, 0, 0, am); Rlgl.Vertex3f(m1.X, m1.Y, m1.Z); Rlgl.Vertex3f(m0.X, m0.Y, m0.Z);
                Rlgl.Vertex3f(m0.X, m0.Y, m0.Z); Rlgl.Vertex3f(m1.X, m1.Y, m1.Z);
                Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex3f(o1.X, o1.Y, o1.Z);
                Rlgl.Color4ub(0, 0, 0, am); Rlgl.Vertex3f(m0.X, m0.Y, m0.Z);
                Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex3f(o1.X, o1.Y, o1.Z); Rlgl.Vertex3f(o0.X, o0.Y, o0.Z);
            }
            drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // All discs share one texture and one run of triangles, so they count as a single call
        // however many there are.
        if (drawn > 0) DrawCalls++;
    }

    const int BlobSegments = 16;
    /// <summary>
    /// Unit directions in the ground plane, 22.5 degrees apart, worked out once so that drawing a
    /// disc needs no sines.
    /// </summary>
    static readonly Vector3[] BlobDirs = Enumerable.Range(0, BlobSegments)
        .Select(i => new Vector3(MathF.Cos(i * MathF.Tau / BlobSegments), 0f, MathF.Sin(i * MathF.Tau / BlobSegments))).ToArray();

    void DrawSilhouettes()
    {
        Rlgl.DrawRenderBatchActive();
        // With the test reversed, only pixels behind something already drawn pass. If the function
        // cannot be changed nothing is drawn, and the characters then appear without silhouettes.
        if (!GlDirect.DepthFunc(GlDirect.GL_GREATER)) return;
        Rlgl.DisableDepthMask();
        _lit.Mat.Maps[0].Texture = _textures.White;
        SetUv(DefaultMaterial);
        // Value 2 selects the flat colour, and the white texture leaves that colour unchanged.
        SetUnlit(2f);
        for (int i = 0; i < _silhouetted.Count; i++)
        {
            var it = _silhouetted[i];
            _lit.Mat.Maps[0].Color = ToRl(it.R.silhouette);
            bool mirrored = it.World.GetDeterminant() < 0f;
            if (mirrored) Rlgl.SetCullFace(CullBack);
            var m = Matrix4x4.Transpose(it.World);
            foreach (var part in it.G.Parts) { Raylib.DrawMesh(part, _lit.Mat, m); DrawCalls++; }
            if (mirrored) Rlgl.SetCullFace(CullFront);
        }
        Rlgl.DrawRenderBatchActive();
        // Less-or-equal is the test that the other drawing relies on, so it must be back before
        // the characters themselves are drawn.
        GlDirect.DepthFunc(GlDirect.GL_LEQUAL_FUNC);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The shared material and uniforms still hold the last object's values, so each one that
    /// DrawMeshItem sets is put back to neutral. The mesh's own vertex colours then come out
    /// unchanged.
    /// </summary>
    void DrawBatch(StaticBatcher.Batch b)
    {
        _lit.Mat.Maps[0].Color = RColor.White;
        _lit.Mat.Maps[0].Texture = _textures.White;
        SetUv(DefaultMaterial);
        SetUnlit(false);
        SetRim(default);
        var parts = b.Meshes;
        for (int k = 0; k < parts.Count; k++) { Raylib.DrawMesh(parts[k], _lit.Mat, Matrix4x4.Identity); DrawCalls++; Triangles += parts[k].TriangleCount; }
        ObjectsDrawn += b.Members.Count;
    }
    GpuMesh _plane;

    void DrawSprite(SpriteRenderer sr, Matrix4x4 world)
    {
        _plane ??= _meshes.Get(Primitives.Plane);
        var mat = sr.material ?? DefaultMaterial;
        // Pull decals a hair towards the camera so they never fight with the ground under them.
        world.Translation -= _camFwd * 0.02f;
        var m = Matrix4x4.Transpose(world);
        Rlgl.DisableBackfaceCulling();
        // The ring has its own program with a fill amount held to 0..1. Other sprites go through
        // the lit program in its unlit mode, so they still share its frame uniforms.
        if (mat.shader == "Ring")
        {
            _ringMat.Maps[0].Color = ToRl(mat.color);
            Raylib.SetShaderValue(_ring, _locFill, Mathf.Clamp01(mat.GetFloat("_FillAmount")), ShaderUniformDataType.Float);
            Raylib.DrawMesh(_plane.Parts[0], _ringMat, m);
        }
        else
        {
            _lit.Mat.Maps[0].Color = ToRl(mat.color);
            var name = sr.sprite ?? mat.texture;
            // A standalone texture of that name wins; the atlas is asked only when there is none,
            // and used only once it has a texture.
            if (!_textures.Has(name) && Ui.UiAtlas.TryGet(name, out var rect, out _) && Ui.UiAtlas.TextureId != 0)
            {
                // Icons of the UI atlas (the guns on the weapon card) are drawn from it in the world too.
                _lit.Mat.Maps[0].Texture = new Texture2D { Id = Ui.UiAtlas.TextureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // The rectangle holds its least corner in X and Y and its greatest in Z and W.
                // From (0.25, 0.5, 0.5, 0.75) come a scale of 0.25 by 0.25 and an offset of (0.25,
                // 0.5).
                SetUv(new Vector4(rect.Z - rect.X, rect.W - rect.Y, rect.X, rect.Y));
            }
            else
            {
                _lit.Mat.Maps[0].Texture = _textures.Get(name);
                SetUv(mat);
            }
            SetUnlit(true);
            Raylib.DrawMesh(_plane.Parts[0], _lit.Mat, m);
        }
        Rlgl.EnableBackfaceCulling();
        DrawCalls++; ObjectsDrawn++;
    }

    /// <summary>Flat ribbon lying along the points; the texture repeats once per width and scrolls with the material offset.</summary>
    void DrawLine(LineRenderer lr)
    {
        var mat = lr.material ?? DefaultMaterial;
        var tex = _textures.Get(mat.texture);
        var col = ToRl(mat.color);
        // The least half width also keeps the division by the full width below away from zero.
        float half = MathF.Max(0.001f, lr.width * 0.5f);
        var pts = lr.points;
        var tr = lr.transform;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        float dist = 0f;
        // A small step towards the camera, as for sprites, keeps the ribbon from fighting with the
        // ground it lies on.
        var lift = -_camFwd * 0.03f;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = lr.useWorldSpace ? pts[i] : tr.TransformPoint(pts[i]);
            var b = lr.useWorldSpace ? pts[i + 1] : tr.TransformPoint(pts[i + 1]);
            var d = b - a;
            float len = d.Length();
            // Points that coincide give no direction to divide by, so the segment is left out and
            // adds nothing to the running length.
            if (len < 1e-5f) continue;
            var side = Vector3.Cross(Vector3.UnitY, d / len);
            // A vertical segment has no horizontal side, since its cross product with up is zero;
            // the camera's right keeps it visible.
            if (side.LengthSquared() < 1e-6f) side = _camRight;
            side = Vector3.Normalize(side) * half;
            // Length divided by width, so a ribbon 0.5 wide repeats its texture 4 times over 2
            // units at scale 1. The length runs on from segment to segment, so the pattern does
            // not restart at the corners.
            float u0 = dist / (2f * half) * mat.textureScale.X + mat.textureOffset.X;
            dist += len;
            float u1 = dist / (2f * half) * mat.textureScale.X + mat.textureOffset.X;
            float v0 = mat.textureOffset.Y, v1 = mat.textureScale.Y + mat.textureOffset.Y;
            Rlgl.CheckRenderBatchLimit(4);
            Vtx(a - side + lift, u0, v0); Vtx(b - side + lift, u1, v0); Vtx(b + side + lift, u1, v1); Vtx(a + side + lift, u0, v1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be sent while culling is still off, because their winding depends on the
        // direction of the line.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++; ObjectsDrawn++;
    }

    static void Vtx(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }

    void DrawParticles(ParticleSystem ps, ParticleState s)
    {
        var tex = _textures.Get(ps.material?.texture ?? "Circle");
        float size = MathF.Max(0.001f, ps.startSize) * 0.5f * s.Scale;
        var mc = ps.material?.color ?? EColor.White;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < s.Count; i++)
        {
            // The age as a share of the lifetime, 0 at birth and 1 at the end. A particle with no
            // lifetime takes the end colour and avoids a division by zero.
            float t = s.Life[i] > 0 ? s.Age[i] / s.Life[i] : 1f;
            var c = EColor.Lerp(ps.startColor, ps.endColor, t);
            var rc = ToRl(new EColor(c.r * mc.r, c.g * mc.g, c.b * mc.b, c.a * mc.a));
            // The quad is spanned by the camera's right and up axes, so each particle faces the
            // screen. The texture's V runs downward, which is why the upper corners get 0.
            var r = _camRight * size; var u = _camUp * size; var p = s.Pos[i];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Vtx(p - r - u, 0, 1); Vtx(p + r - u, 1, 1); Vtx(p + r + u, 1, 0); Vtx(p - r + u, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++; ObjectsDrawn++;
    }

    /// <summary>World text faces the screen; its pixel size follows the distance like a world-space object would,
    /// but never drops below a legible least size (a share of the window height, times the UI scale). Each text
    /// sits on a dark rounded plate, so white and gold stay readable on pale ground; far texts are drawn first.</summary>
    void DrawWorldTexts(Camera cam, int width, int height)
    {
        if (_texts.Count == 0) return;
        // Pixels covered by one world unit at depth 1. A window 1080 high with a 60 degree field
        // of view gives about 935.
        float pxPerUnitAt1 = height / (2f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
        float least = WorldText.LeastPixels(height, Restfield.Engine.UI.Canvas.userScale);
        var vp = _view * _proj;
        for (int i = 0; i < _texts.Count; i++)
        {
            var it = _texts[i];
            it.Depth = Vector3.Dot(it.Centre - _camPos, _camFwd);
            // The item is a copy, so the depth has to be stored back before the sort can see it.
            _texts[i] = it;
        }
        Sort(_texts, BackToFront);
        _plates.Clear();
        for (int i = 0; i < _texts.Count; i++)
        {
            var wt = (WorldText)_texts[i].R;
            if (wt.occluded) continue;
            var clip = Vector4.Transform(new Vector4(_texts[i].Centre, 1f), vp);
            // W is the depth in front of the camera. Texts behind it or closer than the near plane
            // are dropped here, before W is used as a divisor.
            if (clip.W <= cam.nearClipPlane) continue;
            float sx = (clip.X / clip.W * 0.5f + 0.5f) * width;
            float sy = (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * height; // top-left origin
            // At 935 pixels a unit, a font size of 0.5 with scale 1 at depth 10 comes to about 47
            // pixels.
            float px = wt.fontSize * MathF.Abs(wt.transform.lossyScale.Y) * pxPerUnitAt1 / clip.W;
            // This looks at the true size, before the least size is applied: a text of half a
            // pixel is still raised to a legible size, while one that has practically vanished or
            // is over twice the window's height is left out.
            if (px <= 0.01f || px > height * 2f) continue;
            px = MathF.Max(px, least);
            var size = Fonts.Measure(wt.text, px);
            // Alignment 0, 0.5 and 1 in X put the left edge, the middle and the right edge on the
            // point. In Y it counts upward, so 0 places the text above the point and 1 below it.
            var pos = new Vector2(sx - size.X * wt.alignment.X, sy - size.Y * (1f - wt.alignment.Y));
            if (pos.X > width || pos.Y > height || pos.X + size.X < 0 || pos.Y + size.Y < 0) continue;
            var c = wt.color; var mc = wt.material?.color ?? EColor.White;
            var tc = new EColor(c.r * mc.r, c.g * mc.g, c.b * mc.b, c.a * mc.a);
            if (tc.a <= 0.01f) continue;
            float padX = px * 0.32f, padY = px * 0.12f;
            var plate = new Rectangle(pos.X - padX, pos.Y - padY, size.X + padX * 2f, size.Y + padY * 2f);
            if (wt.plate)
            {
                // Captions grown to the least size can meet their neighbours (a zone's name above its price):
                // the one drawn later steps away from each plate it would cover, up if it sits higher, else down.
                for (int k = 0; k < _plates.Count; k++)
                {
                    var o = _plates[k];
                    if (plate.X >= o.X + o.Width || o.X >= plate.X + plate.Width || plate.Y >= o.Y + o.Height || o.Y >= plate.Y + plate.Height) continue;
                    // A plate at Y 100 meeting one at Y 110, both 20 high, has the higher middle,
                    // so it moves up by 10 and ends where the other begins.
                    float dy = plate.Y + plate.Height * 0.5f < o.Y + o.Height * 0.5f ? o.Y - (plate.Y + plate.Height) : o.Y + o.Height - plate.Y;
                    // The text moves with its plate, or it would slip out of it.
                    plate.Y += dy; pos.Y += dy;
                }
                // Stored after the moves, so later texts give way to the place where the plate is
                // really drawn.
                _plates.Add(plate);
                var pc = Restfield.Game.UiColors.CaptionPlate; pc.a *= tc.a;
                Raylib.DrawRectangleRounded(plate, 0.45f, 6, ToRl(pc));
            }
            else
            {
                // No plate: a dark outline keeps it readable on any ground.
                float o = MathF.Max(1f, px * 0.06f);
                var oc = new RColor((byte)20, (byte)14, (byte)14, (byte)(220f * tc.a));
                // The outline is the same text drawn four times, shifted by o to each side, and it
                // must come before the coloured text that covers its middle.
                Fonts.DrawText(wt.text, pos + new Vector2(-o, 0), px, oc); Fonts.DrawText(wt.text, pos + new Vector2(o, 0), px, oc);
                Fonts.DrawText(wt.text, pos + new Vector2(0, -o), px, oc); Fonts.DrawText(wt.text, pos + new Vector2(0, o), px, oc);
            }
            Fonts.DrawText(wt.text, pos, px, ToRl(tc));
            ObjectsDrawn++;
        }
    }

    /// <summary>The circle wipe: nothing when open, black outside the circle otherwise.</summary>
    public void DrawFade(int width, int height)
    {
        float r = ScreenFade.Radius;
        if (!(r < ScreenFade.Open)) return; // open, or NaN
        // A negative radius is raised to 0, the fully closed wipe.
        var fade = new Vector3(ScreenFade.ResolvedCenterX(width, height), ScreenFade.ResolvedCenterY, MathF.Max(0f, r));
        Raylib.BeginShaderMode(_fade);
        Raylib.SetShaderValue(_fade, _locFade, fade, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_fade, _locFadeH, (float)height, ShaderUniformDataType.Float);
        Raylib.DrawRectangle(0, 0, width, height, RColor.Black);
        Raylib.EndShaderMode();
        DrawCalls++;
    }

    static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        // Vertices already waiting must be drawn with the old matrices before these are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection for End3D to pop, so the two methods must be called in pairs.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    static void End3D()
    {
        // Anything still waiting belongs to the 3D pass and has to be drawn before its matrices
        // and depth test go.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // The projection comes back from the stack, but the model-view matrix was not saved and is
        // simply reset to identity.
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
