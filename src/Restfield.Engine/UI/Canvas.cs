using System.Numerics;

namespace Restfield.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view; canvas world space is window pixels (origin bottom left).</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn like an overlay, but placed on a plane <see cref="Canvas.planeDistance"/> in front of
    /// <see cref="Canvas.worldCamera"/>, so conversions go through that camera (without a camera it is an overlay).</summary>
    ScreenSpaceCamera,
    /// <summary>A flat panel in the world, posed by its transform and projected through the camera.</summary>
    WorldSpace,
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Root of a UI tree. A screen-space root canvas sizes itself to the window: its rectangle is
/// window size ÷ <see cref="scaleFactor"/> canvas units, so layouts are made for
/// <see cref="referenceResolution"/> (1920×1080) and scale with the window. The scale factor blends
/// the width and height ratios logarithmically by <see cref="matchWidthOrHeight"/> (0 = width,
/// 1 = height, 0.5 default): a 1280×720 window gives 2/3, a 1920×1200 one about 1.054.
/// Canvases draw in <see cref="sortingOrder"/> (higher on top); world-space canvases are drawn
/// first, farthest first. A canvas below another canvas is just part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    // Settings are properties so that a change is seen by the layout pass, which skips itself when nothing changed.
    RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    Camera _worldCamera;
    float _planeDistance = 10f;
    int _sortingOrder;
    CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    Vector2 _referenceResolution = new(1920f, 1080f), _minimumUnits;
    float _matchWidthOrHeight = 0.5f, _constantScaleFactor = 1f;
    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; RectTransform.s_layoutEpoch++; } }
    public Camera worldCamera { get => _worldCamera; set { _worldCamera = value; RectTransform.s_layoutEpoch++; } }
    public float planeDistance { get => _planeDistance; set { _planeDistance = value; RectTransform.s_layoutEpoch++; } }
    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; RectTransform.s_layoutEpoch++; } }
    public CanvasScaleMode scaleMode { get => _scaleMode; set { _scaleMode = value; RectTransform.s_layoutEpoch++; } }
    public Vector2 referenceResolution { get => _referenceResolution; set { _referenceResolution = value; RectTransform.s_layoutEpoch++; } }
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = value; RectTransform.s_layoutEpoch++; } }
    /// <summary>Scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float constantScaleFactor { get => _constantScaleFactor; set { _constantScaleFactor = value; RectTransform.s_layoutEpoch++; } }
    /// <summary>The player's UI size (1 = 100 %), on top of the window scaling of every scaled canvas.
    /// Set by the host from its settings; not part of a game's state, so a reset leaves it alone.</summary>
    public static float userScale = 1f;
    /// <summary>Least size in canvas units a scaled canvas keeps (zero: no limit). A layout made for the
    /// reference size needs some room: a large UI scale on a small window grows the canvas only as far as
    /// this still fits in the window.</summary>
    public Vector2 minimumUnits { get => _minimumUnits; set { _minimumUnits = value; RectTransform.s_layoutEpoch++; } }

    static readonly List<Canvas> s_enabled = new();
    internal float _sortDistance;

    public RectTransform rectTransform { get; private set; }

    internal override void OnAttached()
    {
        rectTransform = RectTransform.Of(gameObject);
        rectTransform._canvas = this;
        RectTransform.s_layoutEpoch++;
    }
    internal override void OnDetached()
    {
        if (rectTransform != null && rectTransform._canvas == this) rectTransform._canvas = null;
        RectTransform.s_layoutEpoch++;
    }
    protected override void OnEnable() { if (!s_enabled.Contains(this)) s_enabled.Add(this); RectTransform.s_layoutEpoch++; DriveRootPose(); }
    protected override void OnDisable() { s_enabled.Remove(this); RectTransform.s_layoutEpoch++; }
    internal static void ResetAll() { s_enabled.Clear(); userScale = 1f; }
    internal static List<Canvas> Enabled => s_enabled;

    /// <summary>No canvas above this one.</summary>
    public bool isRootCanvas => rootCanvas == this;

    public Canvas rootCanvas
    {
        get
        {
            Remember();
            return _root;
        }
    }

    // Every layout read asks a rectangle's size, which asks its canvas for the scale: the top canvas and the scale
    // are kept while nothing that decides them changed (parenting, canvases and their settings bump the layout epoch).
    int _memoEpoch = -1, _memoW, _memoH;
    float _memoUser;
    Canvas _root;
    float _scale;

    void Remember()
    {
        if (_memoEpoch == RectTransform.s_layoutEpoch && _memoW == Application.screenWidth && _memoH == Application.screenHeight
            && _memoUser.Equals(userScale) && _root != null && _root.IsAlive) return;
        Canvas top = this;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var rt = RectTransform.Find(t.gameObject);
            if (rt?._canvas != null && rt._canvas.IsAlive) top = rt._canvas;
        }
        _root = top;
        _scale = renderMode == RenderMode.WorldSpace ? 1f : top == this ? ScaleFor(ScreenSize) : top.scaleFactor;
        _memoEpoch = RectTransform.s_layoutEpoch; _memoW = Application.screenWidth; _memoH = Application.screenHeight; _memoUser = userScale;
    }

    internal bool DrivesOwnRect => renderMode != RenderMode.WorldSpace && isRootCanvas;

    public static Vector2 ScreenSize => new(Math.Max(1, Application.screenWidth), Math.Max(1, Application.screenHeight));

    /// <summary>Canvas units → pixels. 1 for world-space canvases (their transform scale does the sizing).</summary>
    public float scaleFactor
    {
        get
        {
            Remember();
            return _scale;
        }
    }

    /// <summary>Scale factor this canvas would have on a window of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / referenceResolution.X);
        float lh = MathF.Log2(screen.Y / referenceResolution.Y);
        float m = Mathf.Clamp01(matchWidthOrHeight);
        float user = float.IsFinite(userScale) && userScale > 0f ? userScale : 1f;
        float s = MathF.Pow(2f, lw + (lh - lw) * m) * user;
        if (user > 1f)
        {
            // Only the player's enlargement gives way; the window scaling itself is kept.
            float floor = MathF.Pow(2f, lw + (lh - lw) * m);
            if (minimumUnits.X > 0f) s = MathF.Min(s, MathF.Max(floor, screen.X / minimumUnits.X));
            if (minimumUnits.Y > 0f) s = MathF.Min(s, MathF.Max(floor, screen.Y / minimumUnits.Y));
        }
        return s;
    }

    /// <summary>Size of a screen-space root canvas in canvas units.</summary>
    public Vector2 CanvasSize => ScreenSize / scaleFactor;

    /// <summary>Camera used to turn pointer positions into canvas points: none for an overlay.</summary>
    public Camera eventCamera => renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => worldCamera != null && worldCamera.isActiveAndEnabled ? worldCamera : null,
        _ => worldCamera != null && worldCamera.isActiveAndEnabled ? worldCamera : Camera.main,
    };

    /// <summary>Places a screen-space root canvas: over the window (overlay) or on its camera plane.</summary>
    internal void DriveRootPose()
    {
        if (!DrivesOwnRect) return;
        float s = scaleFactor;
        var screen = ScreenSize;
        Vector3 pos; Quaternion rot; float worldPerUnit;
        var cam = eventCamera;
        if (cam == null)
        {
            pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
            rot = Quaternion.Identity;
            worldPerUnit = s;
        }
        else
        {
            var ct = cam.transform;
            float d = planeDistance > cam.nearClipPlane ? planeDistance : cam.nearClipPlane + 0.01f;
            pos = ct.position + ct.forward * d;
            rot = ct.rotation;
            float worldPerPixel = 2f * d * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) / screen.Y;
            worldPerUnit = worldPerPixel * s;
        }
        var t = transform;
        var p = t.parent;
        Vector3 ls = new(worldPerUnit, worldPerUnit, worldPerUnit);
        if (p != null) { var ps = p.lossyScale; ls = new Vector3(Div(ls.X, ps.X), Div(ls.Y, ps.Y), Div(ls.Z, ps.Z)); }
        if (t.localScale != ls) t.localScale = ls;
        if (Quaternion.Dot(t.rotation, rot) < 0.999999f || Vector3.DistanceSquared(t.position, pos) > 1e-10f)
            t.SetPositionAndRotation(pos, rot);
    }
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}

/// <summary>Fades and switches off a whole subtree: alpha multiplies every graphic below,
/// <see cref="interactable"/> false disables its buttons, <see cref="blocksRaycasts"/> false lets the pointer through.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable = true;
    bool _blocksRaycasts = true, _ignoreParentGroups;
    public bool blocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; RectTransform.s_hitEpoch++; } }
    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; RectTransform.s_hitEpoch++; } }

    internal override void OnAttached() { var rt = RectTransform.Of(gameObject); rt._group = this; RectTransform.s_hitEpoch++; }
    internal override void OnDetached() { var rt = gameObject?.GetComponent<RectTransform>(); if (rt != null && rt._group == this) rt._group = null; RectTransform.s_hitEpoch++; }
    protected override void OnEnable() => RectTransform.s_hitEpoch++;
    protected override void OnDisable() => RectTransform.s_hitEpoch++;

    /// <summary>Whether widgets of this object may be clicked, given every enabled group at and above it.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var rt = RectTransform.Find(t.gameObject);
            var g = rt?._group;
            if (g == null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
