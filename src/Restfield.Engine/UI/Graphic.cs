using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>Something the painter draws inside its rectangle. One per object.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    bool _raycastTarget = true;
    /// <summary>Takes pointer events (and blocks those behind it), also when fully transparent.</summary>
    public bool raycastTarget { get => _raycastTarget; set { if (_raycastTarget != value) { _raycastTarget = value; RectTransform.s_hitEpoch++; } } }
    /// <summary>State tint written by a button or toggle on this graphic.</summary>
    internal Color _tint = Color.White;
    /// <summary>Fade written by a toggle for its check mark.</summary>
    internal float _alphaMul = 1f;

    public RectTransform rectTransform { get; private set; }

    internal override void OnAttached()
    {
        rectTransform = RectTransform.Of(gameObject);
        if (rectTransform._graphic != null && rectTransform._graphic.IsAlive)
            Log.Warn($"'{name}' has two graphics ({rectTransform._graphic.GetType().Name}, {GetType().Name}); only the first is drawn.");
        else rectTransform._graphic = this;
        RectTransform.s_hitEpoch++;
    }
    internal override void OnDetached()
    {
        if (rectTransform != null && rectTransform._graphic == this) rectTransform._graphic = null;
        RectTransform.s_hitEpoch++;
    }
    // Only a graphic that takes the pointer changes what it hits by showing or hiding (a bar's frame and fill do not).
    protected override void OnEnable() { if (_raycastTarget) RectTransform.s_hitEpoch++; }
    protected override void OnDisable() { if (_raycastTarget) RectTransform.s_hitEpoch++; }

    public Canvas canvas => rectTransform?.canvas;

    /// <summary>Colour with the state tint and toggle fade applied (canvas-group alpha comes on top when drawing).</summary>
    public Color tintedColor
    {
        get
        {
            var t = _tint;
            return new Color(color.r * t.r, color.g * t.g, color.b * t.b, color.a * t.a * _alphaMul);
        }
    }
}

public enum ImageType
{
    /// <summary>The sprite (or a plain colour) stretched over the rectangle.</summary>
    Simple,
    /// <summary>A rounded panel in the image colour (sprite not used); radius <see cref="Image.cornerRadius"/>.</summary>
    Sliced,
    /// <summary>Only a part of the image is shown, by <see cref="Image.fillAmount"/> and <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite from the icon atlas, a plain rectangle or a rounded panel, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>Atlas sprite name; null or empty draws the plain colour.</summary>
    public string sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    float _fillAmount = 1f;
    /// <summary>Shown part, 0–1 (clamped).</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units of plain and filled colour shapes (a sliced panel uses 16 when this is 0).</summary>
    public float cornerRadius;
    /// <summary>Soft drop shadow under a plain or rounded shape; off while its alpha is 0.</summary>
    public Color shadowColor = Color.Clear;
    public Vector2 shadowOffset = new(0f, -6f);
    public float shadowSoftness = 14f;
    /// <summary>Border drawn inside the edge of a plain or rounded shape; off while the width is 0.</summary>
    public Color outlineColor = new(0, 0, 0, 0.35f);
    public float outlineWidth;

    public const float DefaultPanelRadius = 16f;
    public float EffectiveCornerRadius => type == ImageType.Sliced && cornerRadius <= 0f ? DefaultPanelRadius : cornerRadius;

    /// <summary>Sizes the rectangle to the sprite's size in the atlas (one canvas unit per sprite pixel).</summary>
    public void SetNativeSize()
    {
        if (string.IsNullOrEmpty(sprite)) return;
        if (!SpriteLookup.TryGetSize(sprite, out var s))
        {
            Log.Warn($"Image '{name}': no sprite '{sprite}' in the atlas.");
            return;
        }
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s;
    }
}

/// <summary>Where the engine finds sprite sizes: the icon atlas, replaceable in tests.</summary>
public static class SpriteLookup
{
    /// <summary>Size in pixels of a named sprite; false when unknown.</summary>
    static readonly Func<string, (bool found, Vector2 size)> s_default = DefaultSize;
    public static Func<string, (bool found, Vector2 size)> Size = s_default;
    static SpriteLookup() { Runtime.Resetting += () => Size = s_default; }

    public static bool TryGetSize(string spriteName, out Vector2 size)
    {
        var (found, s) = Size(spriteName);
        size = s;
        return found;
    }

    static (bool, Vector2) DefaultSize(string n)
        => n != null && SpriteAtlas.Icons.TryGet(n, out var s) ? (true, s.NativeSize) : (false, Vector2.Zero);
}
