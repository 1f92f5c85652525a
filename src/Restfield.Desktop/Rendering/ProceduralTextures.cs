using Raylib_cs;
using Restfield.Engine;

namespace Restfield.Desktop.Rendering;

/// <summary>Textures the game asks for by name, drawn in code at start-up. Unknown names read as plain white (logged once).</summary>
sealed class ProceduralTextures
{
    readonly Dictionary<string, Texture2D> _byName = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    public Texture2D White { get; private set; }

    public void Load()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _byName["Belt"] = Make(64, 64, Belt);
        _byName["Arrow"] = Make(64, 64, Arrow);
        _byName["Circle"] = Make(64, 64, Circle);
        _byName["Pad"] = Make(128, 128, Pad);
        _byName["Checker"] = Make(64, 64, (u, v) => ((int)(u * 4) + (int)(v * 4)) % 2 == 0 ? (1f, 1f, 1f, 1f) : (0.8f, 0.8f, 0.8f, 1f));
    }

    public bool Has(string name) => !string.IsNullOrEmpty(name) && _byName.ContainsKey(name);

    public Texture2D Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_byName.TryGetValue(name, out var t)) return t;
        if (_unknown.Add(name)) Log.Warn($"No texture named '{name}'; drawing it plain.");
        return White;
    }

    public void Unload()
    {
        foreach (var t in _byName.Values) Raylib.UnloadTexture(t);
        _byName.Clear();
    }

    /// <summary>Rubber belt with raised slats running across it (v is along the belt).</summary>
    static (float, float, float, float) Belt(float u, float v)
    {
        float f = v * 4f - MathF.Floor(v * 4f); // four slats per tile
        float edge = MathF.Min(u, 1f - u);
        float g = f < 0.7f ? 0.62f + 0.12f * (1f - MathF.Abs(f - 0.35f) / 0.35f) : 0.22f;
        if (f > 0.66f && f < 0.72f) g = 0.35f;
        if (edge < 0.06f) g *= 0.6f;
        return (g, g, g * 1.04f, 1f);
    }

    /// <summary>White chevron pointing along +u on a clear ground.</summary>
    static (float, float, float, float) Arrow(float u, float v)
    {
        float y = MathF.Abs(v - 0.5f);
        float s = u - 0.15f + y * 0.9f;
        float a = s > 0.3f && s < 0.62f && y < 0.4f ? 1f : 0f;
        return (1f, 1f, 1f, a);
    }

    /// <summary>Drop-off pad: a rounded square edge to the texture's own edge, with a light fill inside, so the
    /// decal shows exactly the square a trigger box covers.</summary>
    static (float, float, float, float) Pad(float u, float v)
    {
        float x = MathF.Abs(u - 0.5f), y = MathF.Abs(v - 0.5f);
        const float r = 0.1f, half = 0.5f;
        float qx = MathF.Max(x - (half - r), 0f), qy = MathF.Max(y - (half - r), 0f);
        float d = MathF.Sqrt(qx * qx + qy * qy) - r + MathF.Min(MathF.Max(x - (half - r), y - (half - r)), 0f); // ≤ 0 inside
        if (d > 0f) return (1f, 1f, 1f, 0f);
        return (1f, 1f, 1f, d > -0.06f ? 1f : 0.35f);
    }

    static (float, float, float, float) Circle(float u, float v)
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        return (1f, 1f, 1f, d < 0.48f ? 1f : 0f);
    }

    /// <summary>Renders a pattern with 4×4 supersampling, then uploads it with mipmaps and trilinear filtering.</summary>
    static unsafe Texture2D Make(int w, int h, Func<float, float, (float r, float g, float b, float a)> pattern)
    {
        var img = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
        var px = (byte*)img.Data;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        var c = pattern((x + (sx + 0.5f) / 4f) / w, (y + (sy + 0.5f) / 4f) / h);
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                // colour is averaged over covered samples so clear texels do not darken edges
                float inv = a > 0 ? 1f / a : 0f;
                byte* p = px + (y * w + x) * 4;
                p[0] = MeshCache.ToByte(r * inv); p[1] = MeshCache.ToByte(g * inv); p[2] = MeshCache.ToByte(b * inv); p[3] = MeshCache.ToByte(a / 16f);
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}
