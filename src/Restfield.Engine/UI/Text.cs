using System.Numerics;

namespace Restfield.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>How wide text is. The desktop host plugs in its font; headless runs use a fixed-pitch estimate.</summary>
public static class TextMetrics
{
    static Func<string, float, float> s_measure = Estimate;
    /// <summary>Bumped when the measure changes so cached layouts are rebuilt.</summary>
    public static int Version { get; private set; }

    /// <summary>Width of a single-line string at a font size (same units in and out).</summary>
    public static Func<string, float, float> Measure
    {
        get => s_measure;
        set { s_measure = value ?? Estimate; Version++; }
    }

    /// <summary>Headless estimate: 0.55 em per character.</summary>
    public static float Estimate(string s, float size) => string.IsNullOrEmpty(s) ? 0f : s.Length * size * 0.55f;

    /// <summary>Baseline-to-baseline distance of lines at a font size and spacing multiplier.</summary>
    public static float LinePitch(float fontSize, float lineSpacing) => fontSize * 1.15f * lineSpacing;
}

/// <summary>Text in a rectangle: colour, size, alignment, bold, line breaks ("\n") and word wrap.
/// Letter spacing: every character c ≥ 1 (index in <see cref="text"/>) is moved right by
/// <see cref="spacing"/> × c after alignment; <see cref="glyphOffset"/> can move each character freely.</summary>
public sealed class Text : Graphic
{
    string _text = "";
    public string text { get => _text; set => _text = value ?? ""; }
    /// <summary>Height of a line of capitals in canvas units.</summary>
    public float fontSize = 14f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool bold { get => fontStyle == FontStyle.Bold; set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal; }
    /// <summary>Multiplier of the line pitch.</summary>
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>Letter spacing in canvas units (see the class notes).</summary>
    public float spacing;
    /// <summary>Extra offset per character index, canvas units, y up; null for none.</summary>
    public Func<int, Vector2> glyphOffset;
    /// <summary>Drop shadow copy; off while its alpha is 0.</summary>
    public Color shadowColor = Color.Clear;
    public Vector2 shadowOffset = new(2f, -2f);
    /// <summary>Outline around the glyphs (mobile-style numbers); off while the width is 0.</summary>
    public Color outlineColor = new(0, 0, 0, 0.8f);
    public float outlineWidth;

    /// <summary>Set while an input field edits through this text: the painter draws its caret.</summary>
    internal InputField _caretOwner;
    /// <summary>The input field editing through this text right now, or null.</summary>
    public InputField caretOwner => _caretOwner;

    readonly TextLayout _layout = new();

    /// <summary>Lines after breaking and wrapping for the current rectangle; rebuilt only when something changed.</summary>
    public TextLayout GetLayout()
    {
        float w = horizontalOverflow == HorizontalWrapMode.Wrap && rectTransform != null ? rectTransform.size.X : float.PositiveInfinity;
        _layout.Update(_text, fontSize, bold, w, spacing != 0f || glyphOffset != null);
        return _layout;
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            float best = 0;
            int start = 0;
            for (int i = 0; i <= _text.Length; i++)
            {
                if (i < _text.Length && _text[i] != '\n') continue;
                best = MathF.Max(best, TextLayout.MeasureRange(_text, start, i - start, fontSize, bold));
                start = i + 1;
            }
            return best;
        }
    }
    public float preferredHeight => GetLayout().BlockHeight(fontSize, lineSpacing);

    /// <summary>Where the line <paramref name="index"/> starts, in the rectangle's local space (x of its left edge, y of its top).</summary>
    public Vector2 LineOrigin(TextLayout layout, int index)
        => Origin(layout.Lines[index].width, index, layout.BlockHeight(fontSize, lineSpacing));

    Vector2 Origin(float lineWidth, int index, float block)
    {
        var r = rectTransform.rect;
        float pitch = TextMetrics.LinePitch(fontSize, lineSpacing);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float x = col switch { 0 => r.xMin, 1 => r.center.X - lineWidth * 0.5f, _ => r.xMax - lineWidth };
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + block * 0.5f, _ => r.yMin + block };
        return new Vector2(x, top - index * pitch);
    }

    /// <summary>Top of a caret after the last character (where an empty line would start when there is no text).</summary>
    public Vector2 CaretTop(TextLayout layout)
    {
        int n = layout.Lines.Count;
        if (n == 0) return Origin(0f, 0, fontSize);
        return LineOrigin(layout, n - 1) + new Vector2(layout.Lines[n - 1].width + fontSize * 0.05f, 0f);
    }

    /// <summary>Offset of character <paramref name="charIndex"/> (index in <see cref="text"/>) from its line's origin, y up.</summary>
    public Vector2 GlyphOffset(TextLayout layout, int lineIndex, int charIndex)
    {
        var line = layout.Lines[lineIndex];
        float x = layout.PrefixWidth(charIndex - line.start + line.prefixBase) + spacing * charIndex;
        var o = new Vector2(x, 0f);
        if (glyphOffset != null)
        {
            try { o += glyphOffset(charIndex); }
            catch (Exception e) { Log.Exception(e, $"text glyph offset on '{name}'"); glyphOffset = null; }
        }
        return o;
    }
}

/// <summary>One laid-out line: its own string (cached for drawing), where it starts in the text, its width.</summary>
public struct TextLine
{
    public string text;
    public int start;
    public float width;
    internal int prefixBase;
}

/// <summary>Line breaking and wrapping, cached per text: nothing is rebuilt or allocated while the inputs stay the same.</summary>
public sealed class TextLayout
{
    readonly List<TextLine> _lines = new();
    readonly List<float> _prefix = new(); // left edge of each character within its line, per line block
    string _text; float _size = -1, _width = -2; bool _bold, _glyphs; int _metricsVersion = -1;
    public int Version { get; private set; }
    public IReadOnlyList<TextLine> Lines => _lines;

    public float BlockHeight(float fontSize, float lineSpacing)
        => _lines.Count == 0 ? 0f : fontSize + (_lines.Count - 1) * TextMetrics.LinePitch(fontSize, lineSpacing);

    internal float PrefixWidth(int i) => i >= 0 && i < _prefix.Count ? _prefix[i] : 0f;

    internal static float MeasureRange(string s, int start, int len, float size, bool bold)
    {
        if (len <= 0) return 0f;
        var sub = start == 0 && len == s.Length ? s : s.Substring(start, len);
        float w = TextMetrics.Measure(sub, size);
        return bold ? w * 1.05f : w;
    }

    internal void Update(string text, float size, bool bold, float width, bool glyphs)
    {
        if (ReferenceEquals(text, _text) && size == _size && bold == _bold && width == _width && glyphs == _glyphs && _metricsVersion == TextMetrics.Version)
            return;
        if (text == _text && size == _size && bold == _bold && width == _width && glyphs == _glyphs && _metricsVersion == TextMetrics.Version)
        { _text = text; return; }
        _text = text; _size = size; _bold = bold; _width = width; _glyphs = glyphs; _metricsVersion = TextMetrics.Version;
        Version++;
        _lines.Clear(); _prefix.Clear();
        if (text.Length == 0) return;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > start && text[end - 1] == '\r') end--;
            WrapParagraph(text, start, end);
            start = i + 1;
        }
    }

    void WrapParagraph(string s, int start, int end)
    {
        if (float.IsInfinity(_width) || _width <= 0f || MeasureRange(s, start, end - start, _size, _bold) <= _width)
        {
            AddLine(s, start, end);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Longest run of whole words that fits; a single word too long is cut by characters.
            int lastBreak = -1, i = lineStart;
            int fitEnd = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
                if (MeasureRange(s, lineStart, wordEnd - lineStart, _size, _bold) <= _width) { fitEnd = wordEnd; lastBreak = wordEnd; i = wordEnd + 1; }
                else break;
            }
            if (lastBreak < 0)
            {
                fitEnd = lineStart + 1;
                while (fitEnd < end && s[fitEnd] != ' ' && MeasureRange(s, lineStart, fitEnd + 1 - lineStart, _size, _bold) <= _width) fitEnd++;
            }
            AddLine(s, lineStart, fitEnd);
            lineStart = fitEnd;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    void AddLine(string s, int start, int end)
    {
        var line = new TextLine
        {
            start = start,
            text = start == 0 && end == s.Length ? s : s.Substring(start, end - start),
            prefixBase = _prefix.Count,
        };
        line.width = MeasureRange(line.text, 0, line.text.Length, _size, _bold);
        if (_glyphs)
            for (int c = 0; c < line.text.Length; c++) _prefix.Add(MeasureRange(line.text, 0, c, _size, _bold));
        _lines.Add(line);
    }
}
