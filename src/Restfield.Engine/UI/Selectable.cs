using System.Globalization;

namespace Restfield.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tints of a control's target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds to blend to a new state's tint (unscaled time, so paused menus still react).</summary>
    public float fadeDuration;
    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.88f, 0.88f, 0.9f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>Base of clickable controls. <see cref="interactable"/> makes it clickable (and tints it disabled
/// when false); switching the component off (<c>enabled</c>) stops its behaviour while it stays visible.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true;
    public bool interactable { get => _interactable; set => _interactable = value; }
    /// <summary>Graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    public bool isPointerInside { get; private set; }
    public bool isPointerDown { get; private set; }
    Color _currentTint = Color.White;

    static readonly List<Selectable> s_enabled = new();
    internal static List<Selectable> Enabled => s_enabled;
    internal static void ResetAll() => s_enabled.Clear();

    internal override void OnAttached() { RectTransform.Of(gameObject); }

    protected override void Awake() { targetGraphic ??= GetComponent<Graphic>(); }
    protected override void OnEnable()
    {
        s_enabled.Add(this);
        SnapTint();
    }
    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        isPointerInside = false; isPointerDown = false;
        // A switched-off control shows its normal look.
        _currentTint = colors.normalColor.Scaled(colors.colorMultiplier);
        if (targetGraphic != null) targetGraphic._tint = _currentTint;
    }

    /// <summary>Clickable now: the flag and every canvas group above allow it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerDown) return SelectionState.Highlighted;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    void SnapTint()
    {
        _currentTint = Target();
        if (targetGraphic != null) targetGraphic._tint = _currentTint;
    }
    Color Target()
    {
        var c = colors.For(currentSelectionState);
        float m = colors.colorMultiplier;
        return new Color(Mathf.Clamp01(c.r * m), Mathf.Clamp01(c.g * m), Mathf.Clamp01(c.b * m), c.a);
    }

    /// <summary>Blends the tint toward the current state (engine pass after the late update).</summary>
    internal void UpdateTint(float dt)
    {
        LatePass();
        var target = Target();
        if (colors.fadeDuration <= 0f) _currentTint = target;
        else if (_currentTint != target) _currentTint = MoveTowards(_currentTint, target, dt / colors.fadeDuration);
        if (targetGraphic != null) targetGraphic._tint = _currentTint;
    }
    /// <summary>Per-frame touch-up after the late update (a toggle re-shows its mark if it was swapped).</summary>
    internal virtual void LatePass() { }

    static Color MoveTowards(Color a, Color b, float step) => new(
        Mathf.MoveTowards(a.r, b.r, step), Mathf.MoveTowards(a.g, b.g, step),
        Mathf.MoveTowards(a.b, b.b, step), Mathf.MoveTowards(a.a, b.a, step));

    public virtual void OnPointerDown(PointerEventData e) { if (e.button == 0) isPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) { if (e.button == 0) isPointerDown = false; }
    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; }
    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; }
}

/// <summary>A push button: <see cref="onClick"/> runs on a press and release over it while it is interactable and enabled.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();
    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic graphic;
    bool _isOn;
    public readonly UiEvent<bool> onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        bool changed = _isOn != value;
        _isOn = value;
        ShowGraphic();
        if (changed && notify) onValueChanged.Invoke(value);
    }
    void ShowGraphic() { if (graphic != null) graphic._alphaMul = _isOn ? 1f : 0f; }
    protected override void OnEnable() { base.OnEnable(); ShowGraphic(); }
    internal override void LatePass() => ShowGraphic();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text field. A press on it takes the keyboard: typed characters are added, Backspace removes
/// the last one, Enter ends the edit (<see cref="onEndEdit"/>), Escape restores the text from before the
/// edit and ends it, a press anywhere else ends it. Number fields accept only what can form a number.
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>Text widget that shows the value.</summary>
    public Text textComponent;
    /// <summary>Shown while the value is empty.</summary>
    public Graphic placeholder;
    public InputContentType contentType = InputContentType.Standard;
    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int characterLimit;
    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();

    string _text = "";
    string _before = "";
    float _focusTime;
    public static InputField focused { get; private set; }
    public bool isFocused => focused == this;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value.Substring(0, characterLimit);
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    protected override void Start() => Refresh();
    protected override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Caret blink state for the painter.</summary>
    public bool caretVisible => isFocused && ((Time.realtimeSinceStartup - _focusTime) % 1f) < 0.55f;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button == 0 && isActiveAndEnabled && IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (isFocused) return;
        focused?.DeactivateInputField();
        focused = this;
        _before = _text;
        _focusTime = Time.realtimeSinceStartup;
        if (textComponent != null) textComponent._caretOwner = this;
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        focused = null;
        if (textComponent != null && textComponent._caretOwner == this) textComponent._caretOwner = null;
        onEndEdit.Invoke(_text);
    }

    internal static void ResetFocus() => focused = null;

    /// <summary>Keyboard for the focused field (engine pass at frame begin, after the pointer).</summary>
    internal static void ProcessKeyboard()
    {
        var f = focused;
        if (f == null) return;
        if (!f.isActiveAndEnabled || !f.IsInteractable()) { f.DeactivateInputField(); return; }
        if (Input.GetKeyDown(Key.Escape))
        {
            f.SetText(f._before, true);
            f.DeactivateInputField();
            return;
        }
        var typed = Input.typedCharacters;
        string s = f._text;
        bool changed = false;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (c == '\b') { if (s.Length > 0) { s = s.Substring(0, s.Length - 1); changed = true; } continue; }
            if (c == '\r' || c == '\n' || char.IsControl(c)) continue;
            if (f.characterLimit > 0 && s.Length >= f.characterLimit) continue;
            if (!Accepts(f.contentType, s, c)) continue;
            s += c; changed = true;
        }
        if (Input.GetKeyDown(Key.Backspace) && s.Length > 0 && !typed.Contains('\b')) { s = s.Substring(0, s.Length - 1); changed = true; }
        if (changed) { f.SetText(s, true); f._focusTime = Time.realtimeSinceStartup; }
        if (Input.GetKeyDown(Key.Enter)) f.DeactivateInputField();
    }

    static bool Accepts(InputContentType type, string current, char c)
    {
        switch (type)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return current.Length == 0;
                if (c == '.') return current.IndexOf('.') < 0;
                return false;
            default:
                return true;
        }
    }

    /// <summary>The value as an invariant-culture float, or <paramref name="fallback"/> when it is not a number.</summary>
    public float GetFloat(float fallback = 0f)
        => float.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;
    public int GetInt(int fallback = 0)
        => int.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
