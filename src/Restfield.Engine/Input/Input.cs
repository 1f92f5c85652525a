using System.Numerics;

namespace Restfield.Engine;

/// <summary>Keys the game reads. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None, W, A, S, D, Q, E, R, F, Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Minus, Period, LeftShift, LeftControl, Delete, Home, End,
    Count
}

public enum GamepadButton { South, East, West, North, Start, Select, LeftShoulder, RightShoulder, Count }

/// <summary>Input state for this frame. The host writes it before <see cref="Runtime.Frame"/>;
/// the game and the UI read it. Pointer 0 is the mouse (the touch of the phone game).</summary>
public static class Input
{
    static readonly bool[] _keys = new bool[(int)Key.Count], _keysPrev = new bool[(int)Key.Count];
    static readonly bool[] _mouse = new bool[3], _mousePrev = new bool[3];
    static readonly bool[] _pad = new bool[(int)GamepadButton.Count], _padPrev = new bool[(int)GamepadButton.Count];
    static readonly List<char> _typed = new();

    /// <summary>Pointer position in pixels, origin at the bottom left of the window.</summary>
    public static Vector2 mousePosition { get; private set; }
    public static float mouseScroll { get; private set; }
    /// <summary>Left stick with the dead zone already applied; y up.</summary>
    public static Vector2 gamepadLeftStick { get; private set; }
    public static bool gamepadConnected { get; private set; }
    /// <summary>Characters typed this frame (for text fields).</summary>
    public static IReadOnlyList<char> typedCharacters => _typed;

    public static bool GetKey(Key k) => _keys[(int)k];
    public static bool GetKeyDown(Key k) => _keys[(int)k] && !_keysPrev[(int)k];
    public static bool GetKeyUp(Key k) => !_keys[(int)k] && _keysPrev[(int)k];
    public static bool GetMouseButton(int b) => _mouse[b];
    public static bool GetMouseButtonDown(int b) => _mouse[b] && !_mousePrev[b];
    public static bool GetMouseButtonUp(int b) => !_mouse[b] && _mousePrev[b];
    public static bool GetPadButton(GamepadButton b) => _pad[(int)b];
    public static bool GetPadButtonDown(GamepadButton b) => _pad[(int)b] && !_padPrev[(int)b];

    // ---- host side ----
    /// <summary>Call once per host frame before writing the new state.</summary>
    public static void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        Array.Copy(_pad, _padPrev, _pad.Length);
        _typed.Clear();
        mouseScroll = 0f;
    }
    public static void SetKey(Key k, bool down) => _keys[(int)k] = down;
    public static void SetMouse(Vector2 bottomLeftPixels, bool left, bool right = false, bool middle = false)
    {
        mousePosition = bottomLeftPixels; _mouse[0] = left; _mouse[1] = right; _mouse[2] = middle;
    }
    public static void SetScroll(float s) => mouseScroll = s;
    public static void SetGamepad(bool connected, Vector2 leftStick) { gamepadConnected = connected; gamepadLeftStick = leftStick; }
    public static void SetPadButton(GamepadButton b, bool down) => _pad[(int)b] = down;
    public static void AddTyped(char c) => _typed.Add(c);

    public static void ResetAll()
    {
        Array.Clear(_keys); Array.Clear(_keysPrev); Array.Clear(_mouse); Array.Clear(_mousePrev);
        Array.Clear(_pad); Array.Clear(_padPrev); _typed.Clear();
        mousePosition = Vector2.Zero; mouseScroll = 0; gamepadLeftStick = Vector2.Zero; gamepadConnected = false;
    }
}
