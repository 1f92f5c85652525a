using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>The keyboard and the gamepad's left stick read as a movement stick, so a desktop player never has to drag.</summary>
public static class DesktopMoveInput
{
    /// <summary>True while any movement key (WASD or arrows) is held. <paramref name="direction"/> is the held
    /// keys' direction scaled to length 1, or zero when opposite keys cancel out.</summary>
    public static bool ReadKeys(out Vector2 direction)
    {
        direction = Vector2.Zero;
        if (EventSystem.isEditingText) return false; // the keys are typing a name
        bool up = Input.GetKey(Key.W) || Input.GetKey(Key.Up);
        bool down = Input.GetKey(Key.S) || Input.GetKey(Key.Down);
        bool left = Input.GetKey(Key.A) || Input.GetKey(Key.Left);
        bool right = Input.GetKey(Key.D) || Input.GetKey(Key.Right);
        if (!(up || down || left || right)) return false;
        direction = Joystick.Unit(new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f)));
        return true;
    }

    /// <summary>True while the connected pad's left stick is off centre (the host has applied its dead zone);
    /// <paramref name="stick"/> keeps its magnitude, at most 1.</summary>
    public static bool ReadStick(out Vector2 stick)
    {
        stick = Vector2.Zero;
        if (!Input.gamepadConnected) return false;
        var s = Input.gamepadLeftStick;
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) return false;
        float len = s.Length();
        if (len < 0.00001f) return false;
        stick = len > 1f ? s / len : s;
        return true;
    }
}
