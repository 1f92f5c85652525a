using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>Inner margins of a layout container, canvas units.</summary>
public struct Padding
{
    public float left, right, top, bottom;
    public Padding(float all) { left = right = top = bottom = all; }
    public Padding(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>
/// Stacks the active children in sibling order (top to bottom, or left to right), each at its own size
/// along the stack, <see cref="spacing"/> apart, inside <see cref="padding"/>; the stack and each child are
/// placed by <see cref="childAlignment"/>. Inactive children are skipped. It rewrites the children's
/// positions at every layout pass, so a row added at local position zero lands in its slot.
/// <see cref="childControlWidth"/>/<see cref="childControlHeight"/>: across the stack the child fills the
/// inner size; along the stack the inner size is shared equally. <see cref="fitToContent"/> sizes the
/// container itself along the stack to its content.
/// </summary>
public abstract class LayoutGroup : Component
{
    // Settings are properties so that a change is seen by the layout pass, which skips itself when nothing changed.
    Padding _padding;
    float _spacing;
    TextAnchor _childAlignment = TextAnchor.UpperLeft;
    bool _childControlWidth, _childControlHeight, _reverseArrangement, _fitToContent;
    public Padding padding { get => _padding; set { _padding = value; RectTransform.s_layoutEpoch++; } }
    public float spacing { get => _spacing; set { _spacing = value; RectTransform.s_layoutEpoch++; } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; RectTransform.s_layoutEpoch++; } }
    public bool childControlWidth { get => _childControlWidth; set { _childControlWidth = value; RectTransform.s_layoutEpoch++; } }
    public bool childControlHeight { get => _childControlHeight; set { _childControlHeight = value; RectTransform.s_layoutEpoch++; } }
    public bool reverseArrangement { get => _reverseArrangement; set { _reverseArrangement = value; RectTransform.s_layoutEpoch++; } }
    public bool fitToContent { get => _fitToContent; set { _fitToContent = value; RectTransform.s_layoutEpoch++; } }
    protected abstract bool Vertical { get; }

    internal override void OnAttached() { var rt = RectTransform.Of(gameObject); rt._layout = this; RectTransform.s_layoutEpoch++; }
    internal override void OnDetached() { var rt = gameObject?.GetComponent<RectTransform>(); if (rt != null && rt._layout == this) rt._layout = null; RectTransform.s_layoutEpoch++; }
    protected override void OnEnable() => RectTransform.s_layoutEpoch++;
    protected override void OnDisable() => RectTransform.s_layoutEpoch++;

    static readonly List<RectTransform> s_kids = new();

    /// <summary>Positions the children now (the engine does it every frame; call it to read positions at once).</summary>
    public void Arrange()
    {
        var self = GetComponent<RectTransform>();
        if (self == null) return;
        s_kids.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (!c.activeSelf) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt != null) s_kids.Add(rt);
        }
        if (reverseArrangement) s_kids.Reverse();
        int n = s_kids.Count;
        bool v = Vertical;
        int axis = v ? 1 : 0, cross = 1 - axis;
        bool controlMain = v ? childControlHeight : childControlWidth;
        bool controlCross = v ? childControlWidth : childControlHeight;

        var r = self.rect;
        float innerW = r.width - padding.left - padding.right;
        float innerH = r.height - padding.top - padding.bottom;
        float innerMain = v ? innerH : innerW, innerCross = v ? innerW : innerH;

        if (controlMain && n > 0)
        {
            float each = MathF.Max(0f, (innerMain - spacing * (n - 1)) / n);
            for (int i = 0; i < n; i++) s_kids[i].SetSizeWithCurrentAnchors(axis, each);
        }
        if (controlCross)
            for (int i = 0; i < n; i++) s_kids[i].SetSizeWithCurrentAnchors(cross, MathF.Max(0f, innerCross));

        float total = 0f;
        for (int i = 0; i < n; i++) total += Along(s_kids[i].size, axis);
        if (n > 1) total += spacing * (n - 1);

        if (fitToContent)
        {
            float want = total + (v ? padding.top + padding.bottom : padding.left + padding.right);
            if (Along(self.size, axis) != want)
            {
                self.SetSizeWithCurrentAnchors(axis, want);
                self.Apply();
                r = self.rect;
            }
        }

        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float innerLeft = r.xMin + padding.left, innerRight = r.xMax - padding.right;
        float innerTop = r.yMax - padding.top, innerBottom = r.yMin + padding.bottom;
        innerW = innerRight - innerLeft; innerH = innerTop - innerBottom;

        // Start of the stack along its axis.
        float cursor;
        if (v) cursor = row switch { 0 => innerTop, 1 => innerTop - (innerH - total) * 0.5f, _ => innerBottom + total };
        else cursor = col switch { 0 => innerLeft, 1 => innerLeft + (innerW - total) * 0.5f, _ => innerRight - total };

        for (int i = 0; i < n; i++)
        {
            var k = s_kids[i];
            var s = k.size;
            var p = k.pivot;
            float x, y;
            if (v)
            {
                float left = col switch { 0 => innerLeft, 1 => innerLeft + (innerW - s.X) * 0.5f, _ => innerRight - s.X };
                x = left + p.X * s.X;
                y = cursor - (1f - p.Y) * s.Y;
                cursor -= s.Y + spacing;
            }
            else
            {
                float bottom = row switch { 0 => innerTop - s.Y, 1 => innerBottom + (innerH - s.Y) * 0.5f, _ => innerBottom };
                x = cursor + p.X * s.X;
                y = bottom + p.Y * s.Y;
                cursor += s.X + spacing;
            }
            k.SetLocalXY(new Vector2(x, y));
        }
        s_kids.Clear();
    }

    static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

public sealed class VerticalLayoutGroup : LayoutGroup { protected override bool Vertical => true; }
public sealed class HorizontalLayoutGroup : LayoutGroup { protected override bool Vertical => false; }
