using System.Numerics;

namespace Restfield.Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Called at the press on the drag receiver, before any drag; may switch off the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The pointer as the UI sees it. Positions are window pixels, origin bottom left.</summary>
public sealed class PointerEventData
{
    public int button;
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Receiver of the press (the down handler, else the click handler), kept until release.</summary>
    public GameObject pointerPress;
    /// <summary>The topmost widget hit at the press.</summary>
    public GameObject rawPointerPress;
    public GameObject pointerDrag;
    /// <summary>Topmost widget under the pointer now.</summary>
    public GameObject pointerCurrentRaycast;
    public GameObject pointerEnter;
    public Camera pressEventCamera;
    public Camera enterEventCamera;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}

/// <summary>
/// Routes the pointer (mouse button 0 = the touch) to the topmost raycast-target graphic, in reverse draw
/// order. The receiver of a press keeps its drag and release events when the pointer leaves it; a click
/// is a press and a release over the same receiver. Events go to the first enabled component on the hit
/// object or its parents that implements the handler. Keyboard and gamepad do not go through here.
/// </summary>
public static class EventSystem
{
    /// <summary>Pointer travel (pixels) before a drag begins, unless the receiver switches it off.</summary>
    public static float pixelDragThreshold = 5f;
    /// <summary>Switch the pointer routing off (the pointer still moves hover off everything).</summary>
    public static bool enabled = true;

    static readonly PointerEventData s_data = new();
    static bool s_wasDown;
    static Vector2 s_lastPos;
    static bool s_hasLast;
    static GameObject s_lastPressTarget;

    /// <summary>True when the pointer is over a raycast-target widget this frame.</summary>
    public static bool IsPointerOverUI { get; private set; }
    public static bool IsPointerOverGameObject() => IsPointerOverUI;
    /// <summary>Topmost raycast-target object under the pointer (this frame).</summary>
    public static GameObject hoveredObject => s_data.pointerCurrentRaycast;
    /// <summary>Receiver of the current press, or null.</summary>
    public static GameObject pressedObject => s_data.pointerPress;
    public static PointerEventData pointer => s_data;
    /// <summary>A text field has the keyboard; the game should leave keys alone.</summary>
    public static bool isEditingText => InputField.focused != null;

    internal static void ResetAll()
    {
        var d = s_data;
        d.pointerPress = d.rawPointerPress = d.pointerDrag = d.pointerCurrentRaycast = d.pointerEnter = null;
        d.pressEventCamera = d.enterEventCamera = null;
        d.dragging = false; d.eligibleForClick = false; d.clickCount = 0; d.clickTime = 0; d.delta = default;
        s_wasDown = false; s_hasLast = false; s_lastPressTarget = null; IsPointerOverUI = false;
        enabled = true; pixelDragThreshold = 5f;
    }

    /// <summary>One frame of pointer routing (engine system at frame begin).</summary>
    internal static void Process()
    {
        var d = s_data;
        var pos = Input.mousePosition;
        d.delta = s_hasLast ? pos - s_lastPos : Vector2.Zero;
        s_lastPos = pos; s_hasLast = true;
        d.position = pos;
        d.button = 0;

        Camera cam = null;
        var hit = enabled ? UiRaycaster.Topmost(pos, out cam) : null;
        IsPointerOverUI = hit != null;
        d.pointerCurrentRaycast = hit?.gameObject;
        d.enterEventCamera = hit != null ? cam : null;
        UpdateHover(d, d.pointerCurrentRaycast);

        bool down = Input.GetMouseButton(0);
        bool pressedNow = down && !s_wasDown;
        bool releasedNow = !down && s_wasDown;
        s_wasDown = down;

        if (pressedNow) Press(d, hit?.gameObject, hit != null ? cam : null);
        if (down && !pressedNow) Drag(d);
        if (releasedNow) Release(d);
    }

    static void UpdateHover(PointerEventData d, GameObject over)
    {
        var newEnter = FindHandlerObject<IPointerEnterHandler>(over) ?? over;
        if (newEnter == d.pointerEnter) return;
        var old = d.pointerEnter;
        d.pointerEnter = newEnter;
        if (old != null) Send<IPointerExitHandler>(old, d, static (h, e) => h.OnPointerExit(e));
        if (newEnter != null) Send<IPointerEnterHandler>(newEnter, d, static (h, e) => h.OnPointerEnter(e));
    }

    static void Press(PointerEventData d, GameObject over, Camera cam)
    {
        // A press anywhere else takes the keyboard from the text field being edited.
        var field = InputField.focused;
        if (field != null && (over == null || !over.transform.IsChildOf(field.transform))) field.DeactivateInputField();

        d.pressPosition = d.position;
        d.pressEventCamera = cam;
        d.dragging = false;
        d.useDragThreshold = true;
        d.eligibleForClick = true;
        d.rawPointerPress = over;
        d.pointerPress = null; d.pointerDrag = null;
        if (over == null) return;

        var downTarget = FindHandlerObject<IPointerDownHandler>(over);
        var clickTarget = FindHandlerObject<IPointerClickHandler>(over);
        var pressTarget = downTarget ?? clickTarget;
        float now = Time.realtimeSinceStartup;
        if (pressTarget != null && pressTarget == s_lastPressTarget && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        s_lastPressTarget = pressTarget;
        d.pointerPress = pressTarget;
        d.pointerDrag = FindHandlerObject<IDragHandler>(over);
        if (downTarget != null) Send<IPointerDownHandler>(downTarget, d, static (h, e) => h.OnPointerDown(e));
        if (d.pointerDrag != null) Send<IInitializePotentialDragHandler>(d.pointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    static void Drag(PointerEventData d)
    {
        if (d.pointerDrag == null || !d.IsPointerMoving()) return;
        if (!d.dragging)
        {
            float travel = Vector2.Distance(d.position, d.pressPosition);
            if (d.useDragThreshold && travel < pixelDragThreshold) return;
            Send<IBeginDragHandler>(d.pointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            d.dragging = true;
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                // Dragging something else (a list under a button): the button is released without a click.
                Send<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        if (d.pointerDrag != null) Send<IDragHandler>(d.pointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    static void Release(PointerEventData d)
    {
        if (d.pointerPress != null) Send<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
        var clickTarget = FindHandlerObject<IPointerClickHandler>(d.pointerCurrentRaycast);
        if (d.pointerPress != null && d.eligibleForClick && clickTarget == d.pointerPress)
            Send<IPointerClickHandler>(d.pointerPress, d, static (h, e) => h.OnPointerClick(e));
        if (d.pointerDrag != null && d.dragging) Send<IEndDragHandler>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    /// <summary>First object from <paramref name="go"/> upwards with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject FindHandlerObject<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        var list = go._components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sends to every enabled handler component on that one object; false if there was none.</summary>
    static bool Send<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || go.IsDestroyed || !go.activeInHierarchy) return false;
        bool any = false;
        var list = go._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || !list[i].isActiveAndEnabled) continue;
            any = true;
            try { call(h, d); } catch (Exception e) { Log.Exception(e, $"UI event {typeof(T).Name} on '{go.name}'"); }
            if (go.IsDestroyed) break;
        }
        return any;
    }
}
