/*
 * Holds a colour as four floats in a value type; the blending and scaling helpers return new
 * colours and leave their inputs unchanged. Components are not clamped to 0–1, so callers keep
 * that range. Byte and hex inputs are only divided by 255, with no gamma conversion.
 */
using System.Globalization;
using System.Numerics;

namespace Restfield.Engine;

/// <summary>Linear RGBA colour, components 0–1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Red = new(1, 0, 0), Green = new(0, 1, 0),
        Blue = new(0, 0, 1), Yellow = new(1, 0.92156863f, 0.015686275f), Clear = new(0, 0, 0, 0), Gray = new(0.5f, 0.5f, 0.5f);
    public static Color Lerp(Color x, Color y, float t) { t = Mathf.Clamp01(t); return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t); }
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Alpha stays as it is, so scaling changes brightness but not opacity; k above 1 can push
    /// components past 1.
    /// </summary>
    public Color Scaled(float k) => new(r * k, g * k, b * k, a);
    public Vector4 ToVector4() => new(r, g, b, a);
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false on anything else.</summary>
    public static bool TryParseHtml(string text, out Color c)
    {
        // Set before the checks, so a failed parse leaves the caller with white.
        c = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha byte, so one unpacking serves both lengths: "#FF8000"
        // becomes 0xFF8000FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
    /// <summary>
    /// Compares exactly, so colours that differ only by rounding are unequal.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
