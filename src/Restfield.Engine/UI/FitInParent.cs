using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>Keeps a dialog inside its parent, clear of bands kept free at the edges (a HUD row above, a strip
/// below): when the window or the UI scale leaves too little room, the dialog shrinks evenly about its pivot and
/// is moved only as far as it must to stay between the bands; with room to spare it keeps its designed size and
/// place. For rectangles anchored at one point of their parent (any pivot: a centred card, one standing on the
/// bottom edge).</summary>
public sealed class FitInParent : Component
{
    /// <summary>Canvas units kept free at the parent's top, bottom and each side.</summary>
    public float top, bottom, sides;

    RectTransform _rt;
    Vector2 _designed;
    bool _known;

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        _rt ??= GetComponent<RectTransform>();
        var parent = _rt?.parentRect;
        if (_rt == null || parent == null || _rt.anchorMin != _rt.anchorMax) return;
        if (!_known) { _designed = _rt.anchoredPosition; _known = true; }
        var pr = parent.rect;
        var size = _rt.sizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        // The free box, measured from the anchor point the anchored position counts from.
        var anchor = pr.min + pr.size * _rt.anchorMin;
        float low = pr.yMin + bottom - anchor.Y, high = pr.yMax - top - anchor.Y;
        float left = pr.xMin + sides - anchor.X, right = pr.xMax - sides - anchor.X;
        float s = MathF.Min(1f, MathF.Min((high - low) / size.Y, (right - left) / size.X));
        if (!(s > 0.05f)) s = 0.05f;
        var pivot = _rt.pivot;
        var want = new Vector2(
            Keep(_designed.X, left + pivot.X * size.X * s, right - (1f - pivot.X) * size.X * s),
            Keep(_designed.Y, low + pivot.Y * size.Y * s, high - (1f - pivot.Y) * size.Y * s));
        if (_rt.anchoredPosition != want) _rt.anchoredPosition = want;
        var scale = new Vector3(s, s, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
    }

    // Where a pivot may sit so the box stays in [min, max]; when the box fills the room exactly, the middle.
    static float Keep(float v, float min, float max) => min > max ? (min + max) * 0.5f : Math.Clamp(v, min, max);
}
