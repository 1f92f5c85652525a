using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>Flat shapes of widgets in their local space (y up): rounded rectangles, linear and radial fills.
/// Everything writes into caller buffers, so drawing allocates nothing.</summary>
public static class UiGeometry
{
    public const int CornerSegments = 6;
    /// <summary>Vertex count of every rounded rectangle (fixed, so an inset and an outset copy pair up vertex by vertex).</summary>
    public const int RoundedCount = 4 * (CornerSegments + 1);
    /// <summary>Room needed for any polygon these helpers return.</summary>
    public const int MaxPolygon = 160;

    static readonly Vector2[] s_unit = BuildUnitArcs();

    static Vector2[] BuildUnitArcs()
    {
        var a = new Vector2[RoundedCount];
        int k = 0;
        // Counter-clockwise from the lower-right corner: corners at -90..0, 0..90, 90..180, 180..270 degrees.
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= CornerSegments; i++)
            {
                float deg = -90f + c * 90f + 90f * i / CornerSegments;
                float rad = deg * Mathf.Deg2Rad;
                a[k++] = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            }
        return a;
    }

    /// <summary>Rounded rectangle grown by <paramref name="grow"/> on every side (negative shrinks), as a
    /// counter-clockwise polygon of <see cref="RoundedCount"/> vertices.</summary>
    public static int RoundedRect(Rect r, float radius, float grow, Span<Vector2> output)
    {
        float maxR = MathF.Max(0f, MathF.Min(r.width, r.height) * 0.5f);
        radius = Mathf.Clamp(radius, 0f, maxR);
        float rr = MathF.Max(0f, radius + grow);
        // Corner centres stay where the unshrunk radius puts them, so insets and outsets are parallel.
        float cx0 = r.xMin + radius, cx1 = r.xMax - radius, cy0 = r.yMin + radius, cy1 = r.yMax - radius;
        if (radius + grow < 0f)
        {
            float g = radius + grow; // the rest of the shrink comes off the centres
            cx0 -= g; cx1 += g; cy0 -= g; cy1 += g;
            if (cx0 > cx1) cx0 = cx1 = (cx0 + cx1) * 0.5f;
            if (cy0 > cy1) cy0 = cy1 = (cy0 + cy1) * 0.5f;
        }
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            float ox = c == 0 || c == 1 ? cx1 : cx0;
            float oy = c == 0 || c == 3 ? cy0 : cy1;
            for (int i = 0; i <= CornerSegments; i++, k++)
                output[k] = new Vector2(ox + s_unit[k].X * rr, oy + s_unit[k].Y * rr);
        }
        return RoundedCount;
    }

    /// <summary>Keeps the part of a convex polygon with coordinate <paramref name="axis"/> ≤ <paramref name="value"/>
    /// (or ≥ when <paramref name="keepAbove"/>). Returns the vertex count of the result.</summary>
    public static int ClipAxis(ReadOnlySpan<Vector2> poly, int axis, float value, bool keepAbove, Span<Vector2> output)
    {
        int n = poly.Length, m = 0;
        if (n == 0) return 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n];
            float da = (axis == 0 ? a.X : a.Y) - value, db = (axis == 0 ? b.X : b.Y) - value;
            if (keepAbove) { da = -da; db = -db; }
            bool ina = da <= 0f, inb = db <= 0f;
            if (ina) output[m++] = a;
            if (ina != inb)
            {
                float t = da / (da - db);
                output[m++] = a + (b - a) * t;
            }
        }
        return m;
    }

    /// <summary>Start direction of a radial fill in degrees (0 = right, counter-clockwise) for a fill origin 0–3.</summary>
    public static float RadialStart(int origin) => (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };

    static readonly float[] s_angles = new float[MaxPolygon];

    /// <summary>The part of a convex polygon swept from the centre of <paramref name="r"/>, starting at
    /// <paramref name="startDeg"/>, over <paramref name="fill"/> × 360°. Output is a fan: index 0 is the centre,
    /// then the boundary in sweep order. Returns the vertex count (0 when nothing is filled).</summary>
    public static int Radial(ReadOnlySpan<Vector2> poly, Rect r, float startDeg, float fill, bool clockwise, Span<Vector2> output)
    {
        fill = Mathf.Clamp01(fill);
        if (fill <= 0f || poly.Length < 3) return 0;
        var c = r.center;
        float sweep = fill * 360f;
        float dir = clockwise ? -1f : 1f;
        int na = 0;
        const int Steps = 64;
        int steps = Math.Max(1, (int)MathF.Ceiling(sweep / (360f / Steps)));
        for (int i = 0; i <= steps && na < s_angles.Length; i++) s_angles[na++] = sweep * i / steps;
        // Polygon vertices inside the sweep keep sharp corners sharp.
        for (int i = 0; i < poly.Length && na < s_angles.Length; i++)
        {
            var d = poly[i] - c;
            if (d.LengthSquared() < 1e-12f) continue;
            float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float prog = (a - startDeg) * dir;
            prog = ((prog % 360f) + 360f) % 360f;
            if (prog > 0f && prog < sweep) s_angles[na++] = prog;
        }
        Array.Sort(s_angles, 0, na);
        int m = 0;
        output[m++] = c;
        float last = -1f;
        for (int i = 0; i < na && m < output.Length; i++)
        {
            if (s_angles[i] - last < 1e-4f) continue;
            last = s_angles[i];
            float rad = (startDeg + dir * s_angles[i]) * Mathf.Deg2Rad;
            output[m++] = c + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * RayExit(poly, c, new Vector2(MathF.Cos(rad), MathF.Sin(rad)));
        }
        return m;
    }

    /// <summary>Distance from <paramref name="c"/> (inside the convex polygon) along <paramref name="d"/> to its edge.</summary>
    static float RayExit(ReadOnlySpan<Vector2> poly, Vector2 c, Vector2 d)
    {
        float best = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var e = poly[(i + 1) % poly.Length] - a;
            float den = Cross(d, e);
            if (MathF.Abs(den) < 1e-9f) continue;
            var ac = a - c;
            float t = Cross(ac, e) / den;
            float u = Cross(ac, d) / den;
            if (t > 0f && u >= -1e-4f && u <= 1f + 1e-4f && t > best) best = t;
        }
        return best;
    }
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Area of a polygon (positive when counter-clockwise).</summary>
    public static float Area(ReadOnlySpan<Vector2> poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Length; i++) s += Cross(poly[i], poly[(i + 1) % poly.Length]);
        return s * 0.5f;
    }

    /// <summary>Rectangle of the fitted sprite when its proportions are kept (centred in <paramref name="r"/>).</summary>
    public static Rect FitAspect(Rect r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        float k = MathF.Min(r.width / spriteSize.X, r.height / spriteSize.Y);
        var s = spriteSize * k;
        var c = r.center;
        return new Rect(c.X - s.X * 0.5f, c.Y - s.Y * 0.5f, s.X, s.Y);
    }
}
