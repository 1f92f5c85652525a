using System.Numerics;

namespace Restfield.Engine;

/// <summary>
/// Presses and releases as the window reports them, turned into the per-frame state of <see cref="Input"/>.
/// <para>Rules: the host reports each edge when it sees it, as often per frame as it polls. At
/// <see cref="Deliver"/> a control is down if it is held or was pressed since the last delivery, so a tap
/// shorter than a frame is still down for one frame (GetKeyDown fires) and up in the next (GetKeyUp fires).
/// A mouse button pressed since the last delivery shows the pointer where it was pressed (and, if already
/// released, where it was released in the next frame), so a quick click lands on what was under it. A release of a control that is not down is ignored.</para>
/// </summary>
public static class InputQueue
{
    const int MouseBase = (int)Engine.Key.Count, PadBase = MouseBase + 3, Count = PadBase + (int)GamepadButton.Count;
    static readonly bool[] s_held = new bool[Count], s_pressed = new bool[Count];
    static Vector2 s_pointer, s_pressPointer, s_releasePointer;
    static bool s_pointerPressed, s_releaseNext;

    static InputQueue() { Runtime.Resetting += Clear; }

    public static void Key(Engine.Key k, bool down) => Edge((int)k, down);
    public static void Pad(GamepadButton b, bool down) => Edge(PadBase + (int)b, down);

    /// <summary>A mouse button edge at <paramref name="bottomLeftPixels"/> (origin at the bottom left of the window).</summary>
    public static void Mouse(int button, bool down, Vector2 bottomLeftPixels)
    {
        if ((uint)button >= 3) return;
        if (button == 0)
        {
            if (down && !s_held[MouseBase] && !s_pointerPressed) { s_pressPointer = bottomLeftPixels; s_pointerPressed = true; }
            if (!down) s_releasePointer = bottomLeftPixels;
        }
        Edge(MouseBase + button, down);
        s_pointer = bottomLeftPixels;
    }

    /// <summary>Where the pointer is now (moves without a button edge).</summary>
    public static void Pointer(Vector2 bottomLeftPixels) => s_pointer = bottomLeftPixels;

    public static bool IsHeld(Engine.Key k) => s_held[(int)k];

    static void Edge(int i, bool down)
    {
        if ((uint)i >= Count) return;
        if (down) { if (!s_held[i]) s_pressed[i] = true; s_held[i] = true; }
        else s_held[i] = false;
    }

    /// <summary>Writes this frame's state into <see cref="Input"/> (after <see cref="Input.BeginFrame"/>). With
    /// <paramref name="gameSees"/> false everything reads as released and the presses are dropped, so nothing
    /// pressed behind a menu fires once it closes.</summary>
    public static void Deliver(bool gameSees = true)
    {
        Span<bool> mouse = stackalloc bool[3];
        for (int i = 1; i < Count; i++)
        {
            bool down = gameSees && (s_held[i] || s_pressed[i]);
            s_pressed[i] = false;
            if (i < MouseBase) Input.SetKey((Engine.Key)i, down);
            else if (i < PadBase) mouse[i - MouseBase] = down;
            else Input.SetPadButton((GamepadButton)(i - PadBase), down);
        }
        // A click over before the frame looked is replayed where it happened: down at the press, then up at the release.
        var at = s_pointerPressed ? s_pressPointer : s_releaseNext ? s_releasePointer : s_pointer;
        s_releaseNext = s_pointerPressed && !s_held[MouseBase];
        s_pointerPressed = false;
        Input.SetMouse(at, mouse[0], mouse[1], mouse[2]);
    }

    public static void Clear()
    {
        Array.Clear(s_held); Array.Clear(s_pressed);
        s_pointer = s_pressPointer = s_releasePointer = Vector2.Zero; s_pointerPressed = s_releaseNext = false;
    }
}
