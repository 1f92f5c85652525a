using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>Which axes a stick reports; stored as integers.</summary>
public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }

/// <summary>How a stick's ring behaves: stays put, appears under the finger, or follows a finger that pulls past it.</summary>
public enum JoystickType { Fixed = 0, Floating = 1, Dynamic = 2 }

/// <summary>
/// On-screen stick on a touch area. The component sits on the touch area (<see cref="baseRect"/>); the ring
/// (<see cref="background"/>) is a child of it and the knob (<see cref="handle"/>) a child of the ring.
/// A drag turns the pointer's offset from the ring centre into <see cref="input"/>, measured in ring radii
/// and kept inside the unit circle; the knob follows it, <see cref="handleRange"/> ring radii at full tilt.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const string NoCanvasError = "The Joystick is not placed inside a canvas";

    /// <summary>How far the knob may travel, in ring radii.</summary>
    public float handleRange = 1f;
    /// <summary>Input magnitudes at or below this read as zero.</summary>
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX, snapY;
    /// <summary>The ring.</summary>
    public RectTransform background;
    /// <summary>The knob, a child of the ring.</summary>
    public RectTransform handle;
    /// <summary>Optional extra graphic turned and reset with the knob.</summary>
    public RectTransform another;

    protected RectTransform baseRect;
    protected Canvas canvas;
    protected Camera cam;
    /// <summary>Current stick input, each component in −1 … 1.</summary>
    protected Vector2 input;
    bool _ready;

    public float HandleRange { get => handleRange; set => handleRange = NonNegative(value, 1f); }
    public float DeadZone { get => deadZone; set => deadZone = NonNegative(value, 0f); }
    public bool SnapX { get => snapX; set => snapX = value; }
    public bool SnapY { get => snapY; set => snapY = value; }

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>The touch area this stick listens on (after start).</summary>
    public RectTransform BaseRect => baseRect;

    static float NonNegative(float v, float fallback) => float.IsNaN(v) ? fallback : MathF.Abs(v);

    protected override void Start()
    {
        if (!_ready) Setup();
    }

    /// <summary>The start-up lookups. A press can arrive in the first frame, before the engine calls Start.</summary>
    void Setup()
    {
        _ready = true;
        handleRange = NonNegative(handleRange, 1f);
        deadZone = NonNegative(deadZone, 0f);
        baseRect = GetComponent<RectTransform>();
        canvas = baseRect?.canvas;
        if (canvas == null) Log.Error(NoCanvasError);
        var centre = new Vector2(0.5f, 0.5f);
        if (background != null) background.pivot = centre;
        if (handle != null)
        {
            handle.anchorMin = centre;
            handle.anchorMax = centre;
            handle.pivot = centre;
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    protected void EnsureReady()
    {
        if (!_ready) Setup();
        // The panel may be re-parented under the canvas after start; look again rather than stay blind.
        if (canvas == null || !canvas.IsAlive) canvas = baseRect?.canvas;
    }

    /// <summary>The camera pointer positions go through: none for an overlay canvas.</summary>
    protected void PickCamera()
    {
        cam = null;
        var root = canvas != null && canvas.IsAlive ? canvas.rootCanvas : null;
        if (root != null && root.renderMode != RenderMode.ScreenSpaceOverlay) cam = root.eventCamera;
    }

    // ---- pointer callbacks ----

    /// <summary>Every move of the pressed pointer counts, not only moves past the drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public virtual void OnDrag(PointerEventData eventData)
    {
        EnsureReady();
        PickCamera();
        if (background == null) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        background.GetWorldCorners(corners); // brings the ring's pose up to date with the layout
        var centre = RectTransformUtility.WorldToScreenPoint(cam, background.position);
        var radius = background.size * 0.5f;
        float scale = canvas != null && canvas.IsAlive ? canvas.scaleFactor : 1f;
        var d = eventData.position - centre;
        input = new Vector2(Ratio(d.X, radius.X * scale), Ratio(d.Y, radius.Y * scale));
        FormatInput();
        float magnitude = input.Length();
        var normalised = magnitude > 0.00001f ? input / magnitude : Vector2.Zero;
        HandleInput(magnitude, normalised, radius, cam);
        if (handle != null) handle.anchoredPosition = input * radius * handleRange;
        if (another != null) another.localRotation = Quat.Euler(0f, 0f, 10f * handleRange);
    }

    /// <summary>A ring of no size (or a broken layout) gives no input instead of infinities.</summary>
    static float Ratio(float a, float b)
    {
        if (!(MathF.Abs(b) > 1e-6f)) return 0f;
        float r = a / b;
        return float.IsFinite(r) ? r : 0f;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        input = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        if (another != null) another.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Dead zone and unit circle. Overridden by the variants to derive their direction.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera cam)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1f) input = normalised;
        }
        else input = Vector2.Zero;
    }

    void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) input.X = 0f;
    }

    protected float SnapFloat(float value, AxisOptions snapAxis) => Snap(value, snapAxis, input);

    /// <summary>Snaps one axis of <paramref name="of"/> to −1, 0 or 1: with both axes live, each axis is dropped
    /// inside its 45° wedge of the other axis, so the stick gives eight directions.</summary>
    protected float Snap(float value, AxisOptions snapAxis, Vector2 of)
    {
        if (value == 0f) return 0f;
        float sign = value > 0f ? 1f : -1f;
        if (axisOptions != AxisOptions.Both) return sign;
        float angle = AngleFromUp(of);
        switch (snapAxis)
        {
            case AxisOptions.Horizontal: return angle < 22.5f || angle > 157.5f ? 0f : sign;
            case AxisOptions.Vertical: return angle > 67.5f && angle < 112.5f ? 0f : sign;
            default: return value;
        }
    }

    /// <summary>Converts a screen point into an anchored position for the ring inside the touch area.</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect == null || background == null) return Vector2.Zero;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(baseRect, screenPosition, cam, out var local)) return Vector2.Zero;
        var size = baseRect.size;
        return local - background.anchorMax * size + baseRect.pivot * size;
    }

    // ---- direction helpers ----

    /// <summary>Unsigned angle in degrees between <paramref name="v"/> and screen-up; 0 for a zero vector.</summary>
    public static float AngleFromUp(Vector2 v)
    {
        double len = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);
        if (len < 1e-15) return 0f;
        double cos = Math.Clamp(v.Y / len, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>Heading of a stick direction, clockwise from screen-up: up 0, right 90, left −90, down −180.</summary>
    public static float Heading(Vector2 v)
    {
        float a = AngleFromUp(v);
        if (a == 0f) return 0f; // not −0
        float s = -v.X >= 0f ? 1f : -1f;
        return -s * a;
    }

    /// <summary>The vector scaled to length 1, or zero when it is (almost) zero.</summary>
    public static Vector2 Unit(Vector2 v)
    {
        float len = v.Length();
        return len > 0.00001f && float.IsFinite(len) ? v / len : Vector2.Zero;
    }
}
