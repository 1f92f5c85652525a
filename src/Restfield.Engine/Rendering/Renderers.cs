using System.Numerics;

namespace Restfield.Engine;

/// <summary>Triangle mesh data built in code. The desktop uploads each mesh once (by <see cref="Id"/>) and re-uploads after <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    static int s_next = 1;
    public readonly int Id = s_next++;
    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Per-vertex colour multiplied with the material colour (optional).</summary>
    public Color[] colors;
    /// <summary>Texture coordinates (optional).</summary>
    public Vector2[] uv;
    public int[] triangles = Array.Empty<int>();
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
    /// <summary>Local-space bounds (for culling).</summary>
    public Physics.Bounds LocalBounds
    {
        get
        {
            if (vertices.Length == 0) return new(Vector3.Zero, Vector3.Zero);
            var mn = vertices[0]; var mx = vertices[0];
            foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
            return new((mn + mx) * 0.5f, mx - mn);
        }
    }
}

/// <summary>Per-instance material: a colour, named float parameters ("_FillAmount", "_Radius") and a shader kind.</summary>
public sealed class Material
{
    public string shader = "Lit";
    public Color color = Color.White;
    readonly Dictionary<string, float> _floats = new();
    public Vector2 textureOffset;
    public Vector2 textureScale = Vector2.One;
    /// <summary>Name of a procedural texture the renderer knows ("Belt", "Arrow", …), or null for none.</summary>
    public string texture;
    public Material() { }
    public Material(Color c, string shader = "Lit") { color = c; this.shader = shader; }
    public Material Clone() { var m = new Material(color, shader) { textureOffset = textureOffset, textureScale = textureScale, texture = texture }; foreach (var kv in _floats) m._floats[kv.Key] = kv.Value; return m; }
    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
}

/// <summary>Base of everything the window draws. Enabled renderers on active objects are listed in <see cref="RenderRegistry"/>.</summary>
public abstract class Renderer : Component
{
    public Material material = new();
    public bool castShadows = true;
    /// <summary>Drawn after opaque geometry, without depth writes.</summary>
    public bool transparent;
    /// <summary>Colour the parts of this mesh hidden behind other geometry are drawn in (alpha 0: not drawn),
    /// so a character walking behind a building stays in sight.</summary>
    public Color silhouette;
    /// <summary>Light added over the mesh, strongest at its outline (alpha: strength, 0: none), so a dark model
    /// still reads against a dark ground.</summary>
    public Color rim;
    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);
    internal int _registryIndex = -1;
}

public sealed class MeshRenderer : Renderer
{
    public Mesh mesh;
    /// <summary>One of many copies of the same mesh (a pile's pickups): the window may draw every copy in one call.
    /// Copies drawn that way keep no order among themselves or with other meshes, so leave it off for meshes laid
    /// into or over other geometry.</summary>
    public bool drawInstanced;
    /// <summary>Drawn in <see cref="mesh"/>'s place into the sun's shadow map only: a coarser twin (fewer segments,
    /// no surface details) whose outline stays within a shadow texel of the mesh's. Null: the mesh casts itself.</summary>
    public Mesh shadowMesh;
}

/// <summary>Flat quad in the local XZ plane (rings, decals). Size in local units; the "Ring" shader fills by "_FillAmount".</summary>
public sealed class SpriteRenderer : Renderer
{
    public Vector2 size = Vector2.One;
    public string sprite;
}

/// <summary>Two or more points drawn as a flat ribbon; the texture offset scrolls along it.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] points = new Vector3[2];
    public float width = 0.4f;
    public bool useWorldSpace = true;
    public int positionCount { get => points.Length; set { if (value != points.Length) Array.Resize(ref points, value); } }
    public void SetPosition(int i, Vector3 p) => points[i] = p;
    public Vector3 GetPosition(int i) => points[i];
}

/// <summary>Text drawn in the world (zone prices, capacity counts); faces the camera when <see cref="billboard"/>.</summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    public float fontSize = 1f; // world units per line
    public Color color = Color.White;
    public bool billboard = true;
    public Vector2 alignment = new(0.5f, 0.5f);
    /// <summary>Drawn on a dark plate (captions); off for texts that stand alone, like damage numbers (drawn outlined).</summary>
    public bool plate = true;
    /// <summary>Hidden while solid scenery stands between the camera and the text (a caption behind a building).
    /// The text's own prop (its parent and what is under it) never hides it.</summary>
    public bool hideBehindGeometry;
    /// <summary>Set each frame for texts that hide behind geometry.</summary>
    public bool occluded { get; internal set; }

    /// <summary>The least line height, in pixels, a world text is drawn at in a window <paramref name="windowHeight"/>
    /// pixels high: a share of the height (so it reads the same on every screen) times the UI scale (75–200 %).
    /// Far or zoomed-out captions grow to it instead of shrinking to a few pixels.</summary>
    public static float LeastPixels(float windowHeight, float uiScale) =>
        windowHeight / 45f * Math.Clamp(float.IsFinite(uiScale) ? uiScale : 1f, 0.75f, 2f);

    /// <summary>Layers that can hide a text. Trigger volumes never do; the game leaves out what walks or flies past.</summary>
    public static int OccluderMask = DefaultOccluders;
    const int DefaultOccluders = ~(1 << Physics.Layers.Trigger);
    /// <summary>A hit this close in front of the text does not count (the text's own base).</summary>
    public const float OcclusionMargin = 0.6f;

    internal int _textIndex = -1;

    /// <summary>Whether the engine works out <see cref="occluded"/>. With no window nothing draws the texts, so
    /// the rays are skipped; tests that look at it switch it on.</summary>
    public static bool OcclusionShown
    {
        get => s_occlusionForced ?? Application.hasWindow;
        set => s_occlusionForced = value;
    }
    static bool? s_occlusionForced;
    internal static void ResetOcclusion() { s_occlusionForced = null; OccluderMask = DefaultOccluders; }

    /// <summary>Works out <see cref="occluded"/> for every text that hides behind geometry (the engine runs it each frame).</summary>
    internal static void UpdateOcclusion()
    {
        var cam = Camera.main;
        var all = RenderRegistry.Texts;
        bool shown = OcclusionShown;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!shown || !t.hideBehindGeometry || cam == null) { t.occluded = false; continue; }
            var eye = cam.transform.position;
            var to = t.transform.position - eye;
            float d = to.Length();
            if (d < 1e-3f) { t.occluded = false; continue; }
            var own = t.transform.parent ?? t.transform;
            t.occluded = Physics.Physics.RaycastExcept(own, eye, to / d, out _, d - OcclusionMargin, OccluderMask);
        }
    }
}

/// <summary>Simple particle emitter: the renderer simulates and draws its particles; the game plays and stops it.</summary>
public sealed class ParticleSystem : Renderer
{
    internal int _particleIndex = -1;
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float emissionRate = 30f;
    public int burst = 0;
    public float startLifetime = 0.6f;
    public float startSpeed = 2f;
    public float startSize = 0.15f;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public float gravity = 0f;
    public float spread = 0.5f; // 0 = straight along +Y, 1 = any direction
    public bool simulateInWorldSpace = true;
    public bool isPlaying { get; private set; }
    public float time { get; private set; }
    /// <summary>How much bigger the effect is than its template: the largest axis of the world scale. Sizes,
    /// speeds and gravity are in local units and grow with it, so a scaled effect keeps its shape.</summary>
    public float worldScale
    {
        get
        {
            var s = transform.lossyScale;
            float m = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return float.IsFinite(m) && m > 0f ? m : 1f;
        }
    }
    /// <summary>Bumped at every Play so the renderer restarts its simulation.</summary>
    public int PlayVersion { get; private set; }
    public void Play() { isPlaying = true; time = 0f; PlayVersion++; RenderRegistry.Playing(this); }
    public void Stop() { isPlaying = false; RenderRegistry.Stopped(this); }
    public void Clear() { PlayVersion++; }
    protected override void OnEnable() { base.OnEnable(); if (playOnAwake) Play(); }
    protected override void OnDisable() { base.OnDisable(); isPlaying = false; }
    /// <summary>Advances the emitter clock (the engine calls this each frame while it plays).</summary>
    internal void Tick(float dt)
    {
        if (!isPlaying) return;
        time += dt;
        if (!loop && time >= duration) { isPlaying = false; RenderRegistry.Stopped(this); }
    }
}

/// <summary>Live list of enabled renderers; the desktop renderer walks it each frame.</summary>
public static class RenderRegistry
{
    static readonly SlotList<Renderer> _all = new(r => r._registryIndex, (r, i) => r._registryIndex = i, 256);

    /// <summary>Makes room for <paramref name="renderers"/> more renderers than are registered now, so objects warmed
    /// ahead of play do not grow the list when they come out mid-frame.</summary>
    public static void Reserve(int renderers) => _all.Reserve(_all.Count + Math.Max(0, renderers));
    // Particle systems that play, on their own, so their clocks tick without a walk over every pickup's renderer or
    // over the many effects that stand switched on but idle (one per pit, belt and zone).
    static readonly SlotList<ParticleSystem> _particles = new(p => p._particleIndex, (p, i) => p._particleIndex = i);
    // And the world texts, so the occlusion pass does not walk them either.
    static readonly SlotList<WorldText> _texts = new(t => t._textIndex, (t, i) => t._textIndex = i);
    public static IReadOnlyList<Renderer> All => _all.Items;
    internal static IReadOnlyList<WorldText> Texts => _texts.Items;
    internal static void Add(Renderer r)
    {
        _all.Add(r);
        if (r is ParticleSystem ps) { if (ps.isPlaying) _particles.Add(ps); }
        else if (r is WorldText wt) _texts.Add(wt);
    }
    internal static void Remove(Renderer r)
    {
        _all.Remove(r);
        if (r is ParticleSystem ps) _particles.Remove(ps);
        else if (r is WorldText wt) _texts.Remove(wt);
    }
    internal static void ResetAll()
    {
        _all.Clear(); _particles.Clear(); _texts.Clear();
        WorldText.ResetOcclusion();
    }

    internal static void Playing(ParticleSystem ps) { if (ps._registryIndex >= 0) _particles.Add(ps); }
    internal static void Stopped(ParticleSystem ps) => _particles.Remove(ps);

    /// <summary>Advances particle clocks.</summary>
    internal static void TickParticles()
    {
        float dt = Time.deltaTime;
        // Last first: one that ends takes the last one's slot, which has had its tick.
        for (int i = _particles.Count - 1; i >= 0; i--) _particles[i].Tick(dt);
    }
}

/// <summary>A soft dark disc on the ground under its object: grounds characters and props without a shadow map.
/// It fades as the object rises above the ground and lies on the ground at <see cref="groundY"/>.</summary>
public sealed class BlobShadow : Renderer
{
    /// <summary>Radius in world units at the ground.</summary>
    public float radius = 0.6f;
    /// <summary>Darkness at the centre, 0–1.</summary>
    public float strength = 0.45f;
    public float groundY;
    /// <summary>Height above the ground at which the disc has faded out.</summary>
    public float fadeHeight = 3f;
    public BlobShadow() { castShadows = false; transparent = true; }
}
