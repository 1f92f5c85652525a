using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>A stick whose ring stays where it was laid out; it reports only the heading, on every drag.</summary>
public class FixedJoystick : Joystick
{
    /// <summary>Dynamic type: how far (in ring radii) the finger may pull before the ring follows it.</summary>
    public float moveThreshold = 1f;
    public JoystickType joystickType = JoystickType.Fixed;
    /// <summary>The snapped input of the last drag (not scaled to length 1).</summary>
    public Vector2 vector2Move;
    /// <summary>Heading in degrees and the snapped input, raised inside every drag.</summary>
    public event Action<float, Vector2> onRotat;

    public override void OnPointerDown(PointerEventData eventData) { }

    public override void OnDrag(PointerEventData eventData)
    {
        if (background != null) background.gameObject.SetActive(true);
        base.OnDrag(eventData);
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera cam)
    {
        if (joystickType == JoystickType.Dynamic && magnitude > moveThreshold && background != null)
            background.anchoredPosition += normalised * (magnitude - moveThreshold) * radius;
        base.HandleInput(magnitude, normalised, radius, cam);
        vector2Move = new Vector2(snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X,
            snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y);
        onRotat?.Invoke(Heading(vector2Move), vector2Move);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (background != null) background.gameObject.SetActive(false);
        base.OnPointerUp(eventData);
    }
}
