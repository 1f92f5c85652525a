using System.Numerics;
using Restfield.Engine.Tweening;

namespace Restfield.Engine.UI;

/// <summary>Tweens of widget values. Each is filed under the widget (the image or the rectangle), so
/// <c>Tweens.Kill(widget)</c> stops it, and it dies with the widget. <see cref="Kill"/> stops all of an element's UI tweens.</summary>
public static class UiTweens
{
    public static Tween Fill(Image image, float to, float duration)
        => Tweens.To(image, () => image.fillAmount, v => image.fillAmount = v, to, duration);

    public static Tween AnchorPosX(RectTransform rt, float to, float duration)
        => Tweens.To(rt, () => rt.anchoredPosition.X, v => rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y), to, duration);

    public static Tween AnchorPosY(RectTransform rt, float to, float duration)
        => Tweens.To(rt, () => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), to, duration);

    public static Tween AnchorPos(RectTransform rt, Vector2 to, float duration)
        => Tweens.To(rt, () => rt.anchoredPosition, v => rt.anchoredPosition = v, to, duration);

    public static Tween Scale(RectTransform rt, Vector3 to, float duration)
        => Tweens.To(rt, () => rt.localScale, v => rt.localScale = v, to, duration);

    public static Tween Scale(RectTransform rt, float uniform, float duration) => Scale(rt, new Vector3(uniform), duration);

    public static Tween SizeDelta(RectTransform rt, Vector2 to, float duration)
        => Tweens.To(rt, () => rt.sizeDelta, v => rt.sizeDelta = v, to, duration);

    public static Tween ColorTo(Graphic g, Color to, float duration)
        => Tweens.To(g, () => g.color, v => g.color = v, to, duration);

    public static Tween Alpha(CanvasGroup group, float to, float duration)
        => Tweens.To(group, () => group.alpha, v => group.alpha = v, to, duration);

    /// <summary>Kills the tweens of a UI element: on its rectangle, its graphic, its canvas group and its transform.</summary>
    public static int Kill(RectTransform rt, bool complete = false)
    {
        if (rt == null) return 0;
        int n = Tweens.Kill(rt, complete) + Tweens.Kill(rt.transform, complete);
        if (rt._graphic != null) n += Tweens.Kill(rt._graphic, complete);
        if (rt._group != null) n += Tweens.Kill(rt._group, complete);
        return n;
    }
}
