using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>Conversions between window pixels (origin bottom left), world points and rectangle-local points.
/// A null camera means an overlay canvas, whose world space is window pixels.</summary>
public static class RectTransformUtility
{
    public static Vector2 WorldToScreenPoint(Camera cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the pointer ray through <paramref name="screenPoint"/> meets the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (rect == null || !rect.IsAlive) return false;
        rect.RefreshChain();
        return RayToPlane(rect.transform, screenPoint, cam, out worldPoint);
    }

    /// <summary>The pointer position as a point of the rectangle's local space (the space of <see cref="RectTransform.rect"/>).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null || !rect.IsAlive) return false;
        rect.RefreshChain();
        return LocalPointNoRefresh(rect.transform, screenPoint, cam, out localPoint);
    }

    internal static bool LocalPointNoRefresh(Transform t, Vector2 screenPoint, Camera cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!RayToPlane(t, screenPoint, cam, out var w)) return false;
        // The transform keeps its inverse until it moves (a flat widget's is all NaN, and so is the point).
        var l = Vector3.Transform(w, t.worldToLocalMatrix);
        if (!float.IsFinite(l.X) || !float.IsFinite(l.Y)) return false;
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    static bool RayToPlane(Transform t, Vector2 screenPoint, Camera cam, out Vector3 hit)
    {
        hit = default;
        Vector3 origin, dir;
        if (cam == null) { origin = new Vector3(screenPoint.X, screenPoint.Y, 0f); dir = Vector3.UnitZ; }
        else { var ray = cam.ScreenPointToRay(screenPoint); origin = ray.origin; dir = ray.direction; }
        var n = Vector3.Transform(Vector3.UnitZ, t.rotation);
        var p0 = t.position;
        float denom = Vector3.Dot(n, dir);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float dist = Vector3.Dot(p0 - origin, n) / denom;
        if (cam != null && dist < 0f) return false; // behind the camera
        hit = origin + dir * dist;
        return float.IsFinite(hit.X) && float.IsFinite(hit.Y) && float.IsFinite(hit.Z);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera cam)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var l) && rect.rect.Contains(l);

    /// <summary>The camera that sees a rectangle's canvas (null for overlays and rectangles outside canvases).</summary>
    public static Camera EventCameraOf(RectTransform rect) => rect?.canvas?.rootCanvas.eventCamera;

    /// <summary>Screen point of the rectangle's centre.</summary>
    public static Vector2 RectCenterToScreen(RectTransform rect)
    {
        rect.RefreshChain();
        var c = rect.rect.center;
        return WorldToScreenPoint(EventCameraOf(rect), rect.transform.TransformPoint(new Vector3(c.X, c.Y, 0f)));
    }

    /// <summary>Bounding box of the rectangle on screen, pixels from the bottom left.</summary>
    public static Rect GetScreenRect(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var cam = EventCameraOf(rect);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var s = WorldToScreenPoint(cam, c[i]);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}

/// <summary>Screen-space following: puts a widget over a point of the 3D world seen by the main camera.</summary>
public static class UIFollow
{
    /// <summary>The local point of <paramref name="space"/> (e.g. the canvas rectangle) over <paramref name="world"/>;
    /// false when there is no main camera or the point is behind it.</summary>
    public static bool WorldToLocal(RectTransform space, Vector3 world, out Vector2 local, Camera worldCamera = null)
    {
        local = default;
        var cam = worldCamera ?? Camera.main;
        if (cam == null || space == null) return false;
        var sp = cam.WorldToScreenPoint(world);
        if (sp.Z <= 0f) return false;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(space, new Vector2(sp.X, sp.Y), RectTransformUtility.EventCameraOf(space), out local);
    }

    /// <summary>Sets the widget's local position to (x, y, 0) over <paramref name="worldAnchor"/> + <paramref name="offset"/>.</summary>
    public static bool Follow(RectTransform widget, Vector3 worldAnchor, Vector3 offset, Camera worldCamera = null)
    {
        if (widget == null) return false;
        var parent = widget.parentRect;
        if (parent == null) return false;
        if (!WorldToLocal(parent, worldAnchor + offset, out var l, worldCamera)) return false;
        widget.localPosition = new Vector3(l.X, l.Y, 0f);
        return true;
    }
}

/// <summary>
/// Keeps a screen-space widget over a world point (a target's position + offset, or <see cref="worldPosition"/>).
/// It is projected again after the late update of every frame, when the camera has moved, so code that
/// places the widget from the physics step does not make it lag. Behind the camera the widget is hidden
/// (not drawn, not hit) without touching its active flag.
/// </summary>
public sealed class WorldAnchor : Component
{
    public Transform target;
    public Vector3 worldPosition;
    public Vector3 offset;
    public bool hideWhenBehind = true;
    public Camera worldCamera;
    public bool isBehindCamera { get; private set; }

    static readonly List<WorldAnchor> s_enabled = new();
    internal static List<WorldAnchor> Enabled => s_enabled;
    internal static void ResetAll() => s_enabled.Clear();
    RectTransform _rt;
    internal RectTransform Rect => _rt;

    internal override void OnAttached() { _rt = RectTransform.Of(gameObject); }
    protected override void OnEnable() { s_enabled.Add(this); Reproject(); }
    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        _rt?.SetCulled(false);
        isBehindCamera = false;
    }

    public Vector3 AnchorPoint => (target != null && !target.gameObject.IsDestroyed ? target.position : worldPosition) + offset;

    /// <summary>Projects now (the engine does this every frame).</summary>
    public void Reproject() => Reproject(false, null, null);

    /// <summary>The engine's pass: right after a layout pass a parent it laid out needs no refresh, and anchors under
    /// one parent share its camera (<paramref name="cameraOf"/>, <paramref name="parentCamera"/>).</summary>
    internal void Reproject(bool parentLaidOut, RectTransform cameraOf, Camera parentCamera)
    {
        var cam = worldCamera ?? Camera.main;
        if (cam == null || _rt == null) return;
        var p = AnchorPoint;
        var sp = cam.WorldToScreenPoint(p);
        bool behind = sp.Z <= 0f;
        isBehindCamera = behind;
        _rt.SetCulled(behind && hideWhenBehind);
        if (behind) return;
        // What UIFollow.Follow does, with the point already projected.
        var parent = _rt.parentRect;
        if (parent == null || !parent.IsAlive) return;
        if (!parentLaidOut) parent.RefreshChain();
        var eventCam = parent == cameraOf ? parentCamera : RectTransformUtility.EventCameraOf(parent);
        if (RectTransformUtility.LocalPointNoRefresh(parent.transform, new Vector2(sp.X, sp.Y), eventCam, out var l))
            _rt.localPosition = new Vector3(l.X, l.Y, 0f);
    }
}
