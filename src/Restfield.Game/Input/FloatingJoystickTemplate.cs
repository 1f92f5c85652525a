using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>Builds the movement stick in code against the 1920×1080 reference canvas.</summary>
public static class FloatingJoystickTemplate
{
    public const float RingSize = 260f;
    public const float KnobSize = 120f;
    public const string RingSprite = "Ring";
    public const string KnobSprite = "Knob";

    static readonly Color RingColor = new(1f, 1f, 1f, 0.6f);
    static readonly Color KnobColor = new(1f, 1f, 1f, 0.92f);

    /// <summary>
    /// A full-screen transparent touch area carrying the stick, with its ring and knob (hidden until pressed).
    /// Build it first under the HUD root: later siblings draw on top and take the pointer first, so HUD
    /// buttons keep their clicks and the stick gets every press that hits nothing else.
    /// </summary>
    public static FloatingJoystick Build(Transform parent)
    {
        var area = UiBuild.Image(parent, "FloatingJoystick", Color.Clear);
        area.rectTransform.Stretch();
        area.raycastTarget = true; // invisible, but it must catch the presses that miss every widget
        var stick = area.gameObject.AddComponent<FloatingJoystick>();
        stick.handleRange = 1f;
        stick.deadZone = 0.1f;
        stick.axisOptions = AxisOptions.Both;
        stick.snapX = false;
        stick.snapY = false;

        var ring = Disc(area.transform, "Background", RingSprite, RingSize, RingColor, outline: true);
        var knob = Disc(ring.transform, "Handle", KnobSprite, KnobSize, KnobColor, outline: false);
        stick.background = ring.rectTransform;
        stick.handle = knob.rectTransform;
        ring.gameObject.SetActive(false);
        return stick;
    }

    /// <summary>The atlas sprite when there is one, else a round shape of the same size.</summary>
    static Image Disc(Transform parent, string name, string sprite, float size, Color color, bool outline)
    {
        bool hasSprite = SpriteLookup.TryGetSize(sprite, out _);
        var img = UiBuild.Image(parent, name, color, hasSprite ? sprite : null);
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        img.raycastTarget = false; // the touch area below takes the pointer
        if (!hasSprite)
        {
            img.cornerRadius = size * 0.5f;
            if (outline)
            {
                img.color = color.WithAlpha(0.25f);
                img.outlineColor = color;
                img.outlineWidth = 8f;
            }
            else img.shadowColor = new Color(0f, 0f, 0f, 0.3f);
        }
        return img;
    }
}
