using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>A stick that can be fixed, floating or dynamic at run time; it raises its events from the pointer
/// callbacks (moving and heading on every drag), not from the physics step.</summary>
public class VariableJoystick : Joystick
{
    /// <summary>Where a non-fixed ring waits between touches, in the touch area's anchored units.</summary>
    public static readonly Vector2 RestPosition = new(250f, 250f);

    public float moveThreshold = 1f;
    public float MoveThreshold { get => moveThreshold; set => moveThreshold = float.IsNaN(value) ? 1f : MathF.Abs(value); }
    public JoystickType joystickType = JoystickType.Fixed;
    /// <summary>The ring's laid-out position, taken at start; a fixed ring goes back there.</summary>
    public Vector2 fixedPosition;
    /// <summary>The snapped direction of the last drag, length 1 or zero.</summary>
    public Vector2 vector2Move;

    public event Action onMoveStart;
    public event Action<Vector2> onMoving;
    public event Action onMoveEnd;
    public event Action<float> onRotat;

    protected override void Start()
    {
        base.Start();
        if (background != null) fixedPosition = background.anchoredPosition;
        SetMode(joystickType);
    }

    public void SetMode(JoystickType type)
    {
        joystickType = type;
        if (background == null) return;
        if (type == JoystickType.Fixed) background.anchoredPosition = fixedPosition;
        background.gameObject.SetActive(true);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (joystickType != JoystickType.Fixed && background != null)
        {
            EnsureReady();
            PickCamera();
            background.anchoredPosition = ScreenPointToAnchoredPosition(eventData.position);
            background.gameObject.SetActive(true);
        }
        base.OnPointerDown(eventData);
        onMoveStart?.Invoke();
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera cam)
    {
        if (joystickType == JoystickType.Dynamic && magnitude > moveThreshold && background != null)
            background.anchoredPosition += normalised * (magnitude - moveThreshold) * radius;
        base.HandleInput(magnitude, normalised, radius, cam);
        float x = snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
        float y = snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
        vector2Move = Unit(new Vector2(x, y));
        onMoving?.Invoke(vector2Move);
        onRotat?.Invoke(Heading(vector2Move));
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (joystickType != JoystickType.Fixed && background != null) background.anchoredPosition = RestPosition;
        base.OnPointerUp(eventData);
        vector2Move = Vector2.Zero;
        onMoveEnd?.Invoke();
    }
}
