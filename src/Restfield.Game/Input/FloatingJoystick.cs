using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>
/// The game's movement stick: the ring appears where the finger goes down and hides when it lifts.
/// Publishes a move session: <see cref="onMoveStart"/>, then every physics step while the direction is not
/// zero <see cref="onMoving"/> followed by <see cref="onRotat"/>, and <see cref="onMoveEnd"/> at the end.
/// <para>On a desktop the keyboard (WASD, arrows) and the pad's left stick drive the same session. A drag wins
/// while the pointer is held (even inside the dead zone, where it means "stand still"); otherwise held keys
/// that give a direction; otherwise the stick. A session starts when the first of them engages and ends
/// when the last lets go, so subscribers always see start … end in pairs, whatever the mix.</para>
/// </summary>
public class FloatingJoystick : Joystick
{
    public event Action onMoveStart;
    public event Action<Vector2> onMoving;
    public event Action onMoveEnd;
    /// <summary>Heading of the direction in degrees (see <see cref="Joystick.Heading"/>), right after each <see cref="onMoving"/>.</summary>
    public event Action<float> onRotat;

    /// <summary>Current direction: length 1 (the stick: its magnitude) or exactly zero.</summary>
    public Vector2 vector2Move;
    /// <summary>Let the keyboard and the gamepad drive the stick too.</summary>
    public bool desktopInput = true;

    bool _touching, _session;
    Vector2 _touchMove, _keysMove, _padMove;
    bool _keysHeld, _padHeld;
    int _polledFrame = -1;

    /// <summary>The pointer is held on the touch area.</summary>
    public bool IsPressed => _touching;
    /// <summary>Between <see cref="onMoveStart"/> and <see cref="onMoveEnd"/>.</summary>
    public bool InMoveSession => _session;

    protected override void Start()
    {
        base.Start();
        if (!_touching && background != null) background.gameObject.SetActive(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        EnsureReady();
        PickCamera();
        if (background != null)
        {
            background.anchoredPosition = ScreenPointToAnchoredPosition(eventData.position);
            background.gameObject.SetActive(true);
        }
        _touching = true;
        base.OnPointerDown(eventData);
        // A tap is not a push: the first evaluation only places the knob.
        _touchMove = Vector2.Zero;
        PollDesktop();
        Refresh();
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (!_touching) return; // a press that began before this stick was switched off
        base.OnDrag(eventData);
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera cam)
    {
        base.HandleInput(magnitude, normalised, radius, cam);
        float x = snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
        float y = snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
        _touchMove = Unit(new Vector2(x, y));
        vector2Move = CurrentDirection();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!_touching) return;
        if (background != null) background.gameObject.SetActive(false);
        base.OnPointerUp(eventData);
        _touching = false;
        _touchMove = Vector2.Zero;
        PollDesktop();
        Refresh();
    }

    protected override void FixedUpdate()
    {
        PollDesktop();
        Refresh();
        if (vector2Move == Vector2.Zero) return;
        onMoving?.Invoke(vector2Move);
        onRotat?.Invoke(Heading(vector2Move));
    }

    /// <summary>Frames without a physics step still see keys go down and up.</summary>
    protected override void Update()
    {
        PollDesktop();
        Refresh();
    }

    protected override void OnDisable()
    {
        // The event system stops talking to a switched-off stick, so a held press would never be released.
        bool wasInSession = _session;
        _touching = _keysHeld = _padHeld = _session = false;
        _touchMove = _keysMove = _padMove = vector2Move = Vector2.Zero;
        _polledFrame = -1;
        input = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        if (background != null) background.gameObject.SetActive(false);
        if (wasInSession) onMoveEnd?.Invoke();
    }

    /// <summary>Reads keys and stick once per frame, before the frame's first physics step when it has one.</summary>
    void PollDesktop()
    {
        int frame = Time.frameCount;
        if (_polledFrame == frame) return;
        _polledFrame = frame;
        if (!desktopInput)
        {
            _keysHeld = _padHeld = false;
            _keysMove = _padMove = Vector2.Zero;
            return;
        }
        _keysHeld = DesktopMoveInput.ReadKeys(out var keys);
        _keysMove = _keysHeld ? Shape(keys, keepMagnitude: false) : Vector2.Zero;
        _padHeld = DesktopMoveInput.ReadStick(out var stick);
        _padMove = _padHeld ? Shape(stick, keepMagnitude: true) : Vector2.Zero;
    }

    /// <summary>The stick's axis options and snapping, applied to a keyboard or pad vector.</summary>
    Vector2 Shape(Vector2 v, bool keepMagnitude)
    {
        if (axisOptions == AxisOptions.Horizontal) v.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) v.X = 0f;
        float magnitude = MathF.Min(v.Length(), 1f);
        if (magnitude < 0.00001f) return Vector2.Zero;
        var snapped = new Vector2(snapX ? Snap(v.X, AxisOptions.Horizontal, v) : v.X, snapY ? Snap(v.Y, AxisOptions.Vertical, v) : v.Y);
        var unit = Unit(snapped);
        return keepMagnitude ? unit * magnitude : unit;
    }

    Vector2 CurrentDirection()
    {
        if (_touching) return _touchMove;
        if (_keysMove != Vector2.Zero) return _keysMove;
        return _padMove;
    }

    /// <summary>Direction from the winning source, then the session's start or end when it changed.</summary>
    void Refresh()
    {
        vector2Move = CurrentDirection();
        bool engaged = _touching || _keysHeld || _padHeld;
        if (engaged == _session) return;
        _session = engaged;
        if (engaged) onMoveStart?.Invoke();
        else onMoveEnd?.Invoke();
    }
}
