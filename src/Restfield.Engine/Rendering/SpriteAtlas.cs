using System.Numerics;

namespace Restfield.Engine;

/// <summary>A named rectangle of an atlas, in pixels from the atlas' top-left corner.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public int X { get; }
    public int Y { get; }
    public int W { get; }
    public int H { get; }
    /// <summary>Size an image shows the sprite at when asked for its native size (pixels).</summary>
    public Vector2 NativeSize => new(W, H);
    /// <summary>Texture coordinates (u0, v0, u1, v1) with v measured from the top row.</summary>
    public Vector4 Uv { get; internal set; }
    public Sprite(string name, int x, int y, int w, int h) { Name = name; X = x; Y = y; W = w; H = h; }
    public override string ToString() => $"Sprite({Name} {W}x{H} at {X},{Y})";
}

/// <summary>Sprites packed into one RGBA8 texture drawn on the CPU (rows from the top, straight alpha).
/// A window uploads <see cref="Pixels"/> once; headless runs only read the rectangles.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public string Name { get; }
    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;

    static readonly SpriteAtlas s_empty = new("Empty", 1, 1, new byte[4]);
    static volatile Func<SpriteAtlas> s_iconSource;
    /// <summary>The icon atlas the running game registered (images and the painter read sprites from it);
    /// an empty atlas until one is registered.</summary>
    public static SpriteAtlas Icons => s_iconSource?.Invoke() ?? s_empty;

    /// <summary>Registers where <see cref="Icons"/> comes from, like a template: registering again replaces it.
    /// The source is asked on every read, so it should cache what it builds.</summary>
    public static void RegisterIcons(Func<SpriteAtlas> source) => s_iconSource = source;
    internal static Func<SpriteAtlas> IconSource => s_iconSource;

    SpriteAtlas(string name, int w, int h, byte[] pixels) { Name = name; Width = w; Height = h; Pixels = pixels; }

    public bool TryGet(string name, out Sprite sprite)
    {
        if (name != null && _sprites.TryGetValue(name, out sprite)) return true;
        sprite = null;
        return false;
    }

    /// <summary>The sprite or null.</summary>
    public Sprite Get(string name) => TryGet(name, out var s) ? s : null;
    public bool Contains(string name) => name != null && _sprites.ContainsKey(name);

    /// <summary>One sprite to pack: its size and how to draw it.</summary>
    public readonly struct Entry
    {
        public readonly string Name;
        public readonly int W, H;
        public readonly Action<SpritePainter> Draw;
        public Entry(string name, int w, int h, Action<SpritePainter> draw) { Name = name; W = w; H = h; Draw = draw; }
    }

    /// <summary>Packs the entries on shelves (tallest first) into a texture <paramref name="width"/> wide, its height the next power of two.</summary>
    public static SpriteAtlas Pack(string name, IReadOnlyList<Entry> entries, int width = 1024, int padding = 2)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (!seen.Add(e.Name)) throw new ArgumentException($"Sprite '{e.Name}' is listed twice in atlas '{name}'.");
            if (e.W <= 0 || e.H <= 0 || e.W + 2 * padding > width) throw new ArgumentException($"Sprite '{e.Name}' has a bad size {e.W}x{e.H}.");
        }
        var order = entries.Select((e, i) => (e, i)).OrderByDescending(t => t.e.H).ThenBy(t => t.i).Select(t => t.e).ToList();
        var places = new Dictionary<string, (int x, int y)>(StringComparer.Ordinal);
        int x = padding, y = padding, shelf = 0;
        foreach (var e in order)
        {
            if (x + e.W + padding > width) { x = padding; y += shelf + padding; shelf = 0; }
            places[e.Name] = (x, y);
            x += e.W + padding;
            shelf = Math.Max(shelf, e.H);
        }
        int used = y + shelf + padding;
        int height = 1;
        while (height < used) height <<= 1;

        var atlas = new SpriteAtlas(name, width, height, new byte[width * height * 4]);
        // Sprites are independent and land in separate rectangles: draw them side by side.
        Parallel.For(0, entries.Count, () => new SpritePainter(), (i, _, painter) =>
        {
            var e = entries[i];
            var (px, py) = places[e.Name];
            painter.Begin(e.W, e.H);
            e.Draw(painter);
            painter.CopyTo(atlas.Pixels, width, px, py);
            return painter;
        }, _ => { });
        foreach (var e in entries)
        {
            var (px, py) = places[e.Name];
            atlas._sprites[e.Name] = new Sprite(e.Name, px, py, e.W, e.H)
            {
                Uv = new Vector4((float)px / width, (float)py / height, (float)(px + e.W) / width, (float)(py + e.H) / height),
            };
        }
        return atlas;
    }
}

/// <summary>Signed-distance shapes painted with antialiased edges. Coordinates are in a design space
/// (<see cref="DesignWidth"/> units across the sprite, y down) so a drawing does not depend on the pixel size.</summary>
public sealed class SpritePainter
{
    float[] _px = Array.Empty<float>(); // premultiplied RGBA
    int _w, _h;
    float _scale = 1f;
    public int Width => _w;
    public int Height => _h;
    /// <summary>Design units across the sprite (default 100; height follows the aspect).</summary>
    public float DesignWidth { get => _w / _scale; set => _scale = _w / value; }
    public float DesignHeight => _h / _scale;

    internal void Begin(int w, int h)
    {
        _w = w; _h = h;
        if (_px.Length < w * h * 4) _px = new float[w * h * 4];
        else Array.Clear(_px, 0, w * h * 4);
        _scale = w / 100f;
    }

    /// <summary>Paints where <paramref name="sdf"/> is negative, grown by <paramref name="grow"/> design units (outlines).</summary>
    public void Fill(Func<Vector2, float> sdf, Color color, float grow = 0f) => Fill(sdf, _ => color, grow);

    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> shade, float grow = 0f)
    {
        float inv = 1f / _scale;
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                var p = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                float d = (sdf(p) - grow) * _scale;
                if (d >= 0.5f) continue;
                float cover = d <= -0.5f ? 1f : 0.5f - d;
                var c = shade(p);
                float a = c.a * cover;
                int i = (y * _w + x) * 4;
                float keep = 1f - a;
                _px[i] = c.r * a + _px[i] * keep;
                _px[i + 1] = c.g * a + _px[i + 1] * keep;
                _px[i + 2] = c.b * a + _px[i + 2] * keep;
                _px[i + 3] = a + _px[i + 3] * keep;
            }
    }

    /// <summary>Outline of <paramref name="outline"/> units in <paramref name="edge"/>, then the fill.</summary>
    public void Outlined(Func<Vector2, float> sdf, Color fill, Color edge, float outline)
    {
        Fill(sdf, edge, outline);
        Fill(sdf, fill);
    }

    /// <summary>Vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1)
        => p => Color.Lerp(top, bottom, (p.Y - y0) / Math.Max(1e-4f, y1 - y0));

    internal void CopyTo(byte[] dst, int dstWidth, int ox, int oy)
    {
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                int s = (y * _w + x) * 4;
                int d = ((oy + y) * dstWidth + ox + x) * 4;
                float a = _px[s + 3];
                float ia = a > 1e-5f ? 1f / a : 0f;
                dst[d] = ToByte(_px[s] * ia);
                dst[d + 1] = ToByte(_px[s + 1] * ia);
                dst[d + 2] = ToByte(_px[s + 2] * ia);
                dst[d + 3] = ToByte(a);
            }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- shapes (signed distance in design units) ----

    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Func<Vector2, float> Ring(float cx, float cy, float r, float thickness)
        => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness * 0.5f;

    /// <summary>Box centred at (cx, cy) of w × h with corner radius r, turned by <paramref name="degrees"/>.</summary>
    public static Func<Vector2, float> Box(float cx, float cy, float w, float h, float r = 0f, float degrees = 0f)
    {
        float hx = w * 0.5f - r, hy = h * 0.5f - r;
        float c = MathF.Cos(-degrees * Mathf.Deg2Rad), s = MathF.Sin(-degrees * Mathf.Deg2Rad);
        return p =>
        {
            float dx = p.X - cx, dy = p.Y - cy;
            float lx = MathF.Abs(dx * c - dy * s) - hx, ly = MathF.Abs(dx * s + dy * c) - hy;
            float ox = MathF.Max(lx, 0f), oy = MathF.Max(ly, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(lx, ly), 0f) - r;
        };
    }

    /// <summary>Segment from a to b with round ends of radius r.</summary>
    public static Func<Vector2, float> Capsule(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay); var ab = new Vector2(bx - ax, by - ay);
        float len2 = MathF.Max(1e-6f, ab.LengthSquared());
        return p =>
        {
            var ap = p - a;
            float t = Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
            return (ap - ab * t).Length() - r;
        };
    }

    /// <summary>Any simple polygon (points in order).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v)
    {
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float sign = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i]; var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, e.LengthSquared()), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        };
    }

    public static Func<Vector2, float> Poly(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(v);
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in parts) d = MathF.Min(d, f(p));
        return d;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));
    /// <summary>The half plane where (p − point)·normal is negative.</summary>
    public static Func<Vector2, float> HalfPlane(float px, float py, float nx, float ny)
    {
        var n = Vector2.Normalize(new Vector2(nx, ny));
        return p => Vector2.Dot(p - new Vector2(px, py), n);
    }
}

