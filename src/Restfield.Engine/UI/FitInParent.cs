using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>Keeps a centred dialog inside its parent, clear of bands kept free at the edges (a HUD row above, a
/// strip below): when the window or the UI scale leaves too little room, the dialog shrinks evenly and sits in the
/// middle of what is left; with room to spare it keeps its designed size and place. For rectangles anchored and
/// pivoted at their parent's centre.</summary>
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
        if (_rt == null || parent == null) return;
        if (!_known) { _designed = _rt.anchoredPosition; _known = true; }
        var room = parent.size;
        var size = _rt.sizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        float high = room.Y * 0.5f - top, low = -room.Y * 0.5f + bottom;
        float wide = room.X - 2f * sides;
        float s = MathF.Min(1f, MathF.Min((high - low) / size.Y, wide / size.X));
        if (!(s > 0.05f)) s = 0.05f;
        float half = size.Y * s * 0.5f;
        float y = s < 1f ? (high + low) * 0.5f : Math.Clamp(_designed.Y, low + half, MathF.Max(low + half, high - half));
        var want = new Vector2(_designed.X, y);
        if (_rt.anchoredPosition != want) _rt.anchoredPosition = want;
        var scale = new Vector3(s, s, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
    }
}
