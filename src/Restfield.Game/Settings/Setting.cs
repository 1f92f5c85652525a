using System.Globalization;
using System.Text.Json;

namespace Restfield.Game;

/// <summary>One row of the settings file and of the settings page. A setting always holds a valid value:
/// whatever the file says is checked against the setting's own rule, and a value that breaks it is
/// replaced by the default with one log line naming the field.</summary>
public abstract class Setting
{
    public readonly string Key, Label, Section;
    internal GameSettings Owner;

    protected Setting(string key, string label, string section) { Key = key; Label = label; Section = section; }

    /// <summary>The value as the settings page shows it.</summary>
    public abstract string ValueText { get; }
    /// <summary>Left (-1) / right (+1) on the settings page. Numbers stop at their ends, choices wrap.</summary>
    public abstract void Step(int direction);
    /// <summary>Enter / A / click on the row: toggles and cycles; numbers have no single "next".</summary>
    public virtual void Activate() { }
    /// <summary>True when Left/Right change it (the page draws arrows).</summary>
    public virtual bool Adjustable => true;
    public abstract bool IsDefault { get; }
    public abstract void ResetToDefault();

    /// <summary>Takes the file's value, or returns false with what is wrong with it (the value stays as it was).</summary>
    internal abstract bool TryRead(JsonElement e, out string problem);
    internal abstract void Write(Utf8JsonWriter w);

    protected void Changed() => Owner?.OnChanged(this);

    protected static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{Shorten(e.GetString())}\"",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => e.GetRawText(),
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}

public sealed class BoolSetting : Setting
{
    readonly bool _default;
    readonly string _on, _off;
    bool _value;

    public BoolSetting(string key, string label, string section, bool defaultValue, string onText = "On", string offText = "Off")
        : base(key, label, section) { _default = _value = defaultValue; _on = onText; _off = offText; }

    public bool Value { get => _value; set { if (_value == value) return; _value = value; Changed(); } }
    public override string ValueText => _value ? _on : _off;
    public override void Step(int direction) => Value = !_value;
    public override void Activate() => Value = !_value;
    public override bool IsDefault => _value == _default;
    public override void ResetToDefault() => Value = _default;

    internal override bool TryRead(JsonElement e, out string problem)
    {
        problem = null;
        if (e.ValueKind == JsonValueKind.True) { _value = true; return true; }
        if (e.ValueKind == JsonValueKind.False) { _value = false; return true; }
        problem = $"{Describe(e)} is not true or false";
        return false;
    }

    internal override void Write(Utf8JsonWriter w) => w.WriteBoolean(Key, _value);
}

/// <summary>A whole number between <see cref="Min"/> and <see cref="Max"/>, changed in steps on the page.</summary>
public sealed class IntSetting : Setting
{
    public readonly int Min, Max, StepSize;
    readonly int _default;
    readonly string _format;
    int _value;

    /// <param name="format">How the page shows it, e.g. "{0} %".</param>
    public IntSetting(string key, string label, string section, int defaultValue, int min, int max, int step, string format = "{0}")
        : base(key, label, section)
    {
        if (min > max || defaultValue < min || defaultValue > max || step <= 0) throw new ArgumentException($"setting '{key}': bad range");
        Min = min; Max = max; StepSize = step; _default = _value = defaultValue; _format = format;
    }

    public int Value { get => _value; set { int v = Math.Clamp(value, Min, Max); if (v == _value) return; _value = v; Changed(); } }
    public int Default => _default;
    public override string ValueText => string.Format(CultureInfo.InvariantCulture, _format, _value);
    public override void Step(int direction) => Value = _value + Math.Sign(direction) * StepSize;
    public override bool IsDefault => _value == _default;
    public override void ResetToDefault() => Value = _default;

    internal override bool TryRead(JsonElement e, out string problem)
    {
        problem = null;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || d != Math.Floor(d))
        { problem = $"{Describe(e)} is not a whole number"; return false; }
        if (d < Min || d > Max) { problem = $"{Describe(e)} is outside {Min}–{Max}"; return false; }
        _value = (int)d;
        return true;
    }

    internal override void Write(Utf8JsonWriter w) => w.WriteNumber(Key, _value);
}

/// <summary>A number between 0 and 1 shown as a percentage (volumes and the like).</summary>
public sealed class FractionSetting : Setting
{
    public readonly float StepSize;
    readonly float _default;
    float _value;

    public FractionSetting(string key, string label, string section, float defaultValue, float step = 0.1f)
        : base(key, label, section)
    {
        if (!(defaultValue >= 0f && defaultValue <= 1f) || !(step > 0f)) throw new ArgumentException($"setting '{key}': bad range");
        _default = _value = defaultValue; StepSize = step;
    }

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _default;
            // Steps of 0.1 must land on 0.3, not 0.30000001: the page and the file show round numbers.
            v = MathF.Round(v * 1000f) / 1000f;
            if (v == _value) return;
            _value = v; Changed();
        }
    }
    public override string ValueText => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(_value * 100f):0} %");
    public override void Step(int direction) => Value = _value + Math.Sign(direction) * StepSize;
    public override bool IsDefault => _value == _default;
    public override void ResetToDefault() => Value = _default;

    internal override bool TryRead(JsonElement e, out string problem)
    {
        problem = null;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
        { problem = $"{Describe(e)} is not a number"; return false; }
        if (d < 0 || d > 1) { problem = $"{Describe(e)} is outside 0–1"; return false; }
        _value = MathF.Round((float)d * 1000f) / 1000f;
        return true;
    }

    internal override void Write(Utf8JsonWriter w) => w.WriteNumber(Key, Math.Round((double)_value, 3));
}

/// <summary>One of an enum's values, saved by name in lower case; Enter and Right go to the next one.</summary>
public sealed class ChoiceSetting<T> : Setting where T : struct, Enum
{
    static readonly T[] Values = Enum.GetValues<T>();
    readonly T _default;
    readonly Func<T, string> _text;
    T _value;

    public ChoiceSetting(string key, string label, string section, T defaultValue, Func<T, string> text = null)
        : base(key, label, section) { _default = _value = defaultValue; _text = text; }

    public T Value { get => _value; set { if (EqualityComparer<T>.Default.Equals(_value, value) || !Enum.IsDefined(value)) return; _value = value; Changed(); } }
    public override string ValueText => _text != null ? _text(_value) : _value.ToString();
    public override void Step(int direction)
    {
        int i = Array.IndexOf(Values, _value);
        Value = Values[((i + Math.Sign(direction)) % Values.Length + Values.Length) % Values.Length];
    }
    public override void Activate() => Step(1);
    public override bool IsDefault => EqualityComparer<T>.Default.Equals(_value, _default);
    public override void ResetToDefault() => Value = _default;

    internal override bool TryRead(JsonElement e, out string problem)
    {
        problem = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            foreach (var v in Values)
                if (string.Equals(v.ToString(), s, StringComparison.OrdinalIgnoreCase)) { _value = v; return true; }
        }
        problem = $"{Describe(e)} is not one of {string.Join(", ", Values.Select(v => v.ToString().ToLowerInvariant()))}";
        return false;
    }

    internal override void Write(Utf8JsonWriter w) => w.WriteString(Key, _value.ToString().ToLowerInvariant());
}
