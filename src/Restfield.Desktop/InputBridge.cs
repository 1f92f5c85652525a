using System.Numerics;
using Raylib_cs;
using Restfield.Engine;
using EPad = Restfield.Engine.GamepadButton;
using RPad = Raylib_cs.GamepadButton;

namespace Restfield.Desktop;

/// <summary>
/// Turns raylib's input into edges for <see cref="InputQueue"/> and into the window's own press lists.
/// <see cref="Poll"/> runs after every poll of the window's events (the host polls several times while a frame
/// waits), so a press that starts and ends between two frames is still seen; key taps shorter than a poll are
/// kept by raylib's press queue. <see cref="Feed"/> writes one frame's state for the game.
/// </summary>
static class InputBridge
{
    static readonly KeyboardKey[][] KeyMap = BuildKeyMap();
    static readonly RPad[] PadMap =
    {
        RPad.RightFaceDown, RPad.RightFaceRight, RPad.RightFaceLeft, RPad.RightFaceUp,
        RPad.MiddleRight, RPad.MiddleLeft, RPad.LeftTrigger1, RPad.RightTrigger1,
    };
    // Pad buttons the menus read, in raylib's numbering.
    static readonly RPad[] MenuPad = { RPad.LeftFaceUp, RPad.LeftFaceDown, RPad.LeftFaceLeft, RPad.LeftFaceRight, RPad.RightFaceDown, RPad.RightFaceRight, RPad.MiddleRight, RPad.LeftTrigger1, RPad.RightTrigger1 };
    static readonly KeyboardKey[] Repeating = { KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right };

    static readonly bool[] s_keyDown = new bool[(int)Key.Count];
    static readonly bool[] s_mouseDown = new bool[3];
    static readonly bool[] s_padDown = new bool[(int)EPad.Count];
    static readonly bool[] s_menuPadDown = new bool[MenuPad.Length];
    static readonly List<char> s_typed = new();
    static float s_wheel;

    /// <summary>Key presses since the last <see cref="Feed"/>, in order (menu keys also on auto-repeat).</summary>
    public static readonly List<KeyboardKey> KeyPresses = new();
    /// <summary>Left-button edges since the last <see cref="Feed"/>: down or up, at a position in raylib pixels (top left).</summary>
    public static readonly List<(bool Down, Vector2 At)> LeftEdges = new();
    /// <summary>Menu pad presses since the last <see cref="Feed"/>.</summary>
    public static readonly List<RPad> PadPresses = new();

    static KeyboardKey[][] BuildKeyMap()
    {
        var m = new KeyboardKey[(int)Key.Count][];
        void Set(Key k, params KeyboardKey[] r) => m[(int)k] = r;
        Set(Key.W, KeyboardKey.W); Set(Key.A, KeyboardKey.A); Set(Key.S, KeyboardKey.S); Set(Key.D, KeyboardKey.D);
        Set(Key.Q, KeyboardKey.Q); Set(Key.E, KeyboardKey.E); Set(Key.R, KeyboardKey.R); Set(Key.F, KeyboardKey.F);
        Set(Key.Up, KeyboardKey.Up); Set(Key.Down, KeyboardKey.Down); Set(Key.Left, KeyboardKey.Left); Set(Key.Right, KeyboardKey.Right);
        Set(Key.Space, KeyboardKey.Space); Set(Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter); Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Tab, KeyboardKey.Tab); Set(Key.Backspace, KeyboardKey.Backspace);
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = new[] { KeyboardKey.F1 + i };
        for (int i = 0; i < 10; i++) m[(int)Key.Alpha0 + i] = new[] { KeyboardKey.Zero + i };
        Set(Key.Minus, KeyboardKey.Minus); Set(Key.Period, KeyboardKey.Period);
        Set(Key.LeftShift, KeyboardKey.LeftShift); Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.Delete, KeyboardKey.Delete); Set(Key.Home, KeyboardKey.Home); Set(Key.End, KeyboardKey.End);
        return m;
    }

    static readonly Dictionary<KeyboardKey, Key> ToEngine = BuildReverse();
    static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        for (int k = 1; k < KeyMap.Length; k++) if (KeyMap[k] != null) foreach (var r in KeyMap[k]) d[r] = (Key)k;
        return d;
    }

    /// <summary>Reads what the last poll of the window's events brought. Call after every PollInputEvents.</summary>
    public static void Poll()
    {
        // Presses first, from the queue: a tap already over by now is still in it.
        for (int c = Raylib.GetKeyPressed(); c != 0; c = Raylib.GetKeyPressed())
        {
            var rk = (KeyboardKey)c;
            KeyPresses.Add(rk);
            if (ToEngine.TryGetValue(rk, out var ek)) { InputQueue.Key(ek, true); s_keyDown[(int)ek] = true; }
        }
        foreach (var rk in Repeating) if (Raylib.IsKeyPressedRepeat(rk)) KeyPresses.Add(rk);
        // Then the state: releases, and presses the queue dropped (it holds 16 per poll).
        for (int k = 1; k < KeyMap.Length; k++)
        {
            var keys = KeyMap[k];
            if (keys == null) continue;
            bool down = false;
            foreach (var rk in keys) down |= Raylib.IsKeyDown(rk);
            if (down != s_keyDown[k]) { InputQueue.Key((Key)k, down); s_keyDown[k] = down; }
        }

        int h = Raylib.GetScreenHeight();
        var mp = Raylib.GetMousePosition();
        var bottomLeft = new Vector2(mp.X, h - mp.Y);
        InputQueue.Pointer(bottomLeft);
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down == s_mouseDown[b]) continue;
            s_mouseDown[b] = down;
            InputQueue.Mouse(b, down, bottomLeft);
            if (b == 0) LeftEdges.Add((down, mp));
        }
        s_wheel += Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(0);
        for (int b = 0; b < (int)EPad.Count; b++)
        {
            bool down = pad && Raylib.IsGamepadButtonDown(0, PadMap[b]);
            if (down != s_padDown[b]) { InputQueue.Pad((EPad)b, down); s_padDown[b] = down; }
        }
        for (int i = 0; i < MenuPad.Length; i++)
        {
            bool down = pad && Raylib.IsGamepadButtonDown(0, MenuPad[i]);
            if (down && !s_menuPadDown[i]) PadPresses.Add(MenuPad[i]);
            s_menuPadDown[i] = down;
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000 && !char.IsSurrogate((char)c)) s_typed.Add((char)c);
    }

    /// <summary>Writes this frame's state and clears the press lists. With <paramref name="gameSees"/> false
    /// (a menu had the input) the game gets everything released and no presses.</summary>
    public static void Feed(bool gameSees, bool swallowEscape)
    {
        Input.BeginFrame();
        InputQueue.Deliver(gameSees);
        if (swallowEscape) Input.SetKey(Key.Escape, false);
        var stick = Vector2.Zero;
        bool pad = Raylib.IsGamepadAvailable(0);
        if (gameSees)
        {
            Input.SetScroll(s_wheel);
            foreach (var c in s_typed) Input.AddTyped(c);
            if (pad)
            {
                // raylib's stick y grows downwards; ours grows up.
                var raw = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
                stick = StickDeadZone.Apply(raw);
                if (stick == Vector2.Zero)
                {
                    // D-pad as a digital stick.
                    var d = new Vector2(
                        (Raylib.IsGamepadButtonDown(0, RPad.LeftFaceRight) ? 1 : 0) - (Raylib.IsGamepadButtonDown(0, RPad.LeftFaceLeft) ? 1 : 0),
                        (Raylib.IsGamepadButtonDown(0, RPad.LeftFaceUp) ? 1 : 0) - (Raylib.IsGamepadButtonDown(0, RPad.LeftFaceDown) ? 1 : 0));
                    if (d != Vector2.Zero) stick = Vector2.Normalize(d);
                }
            }
        }
        Input.SetGamepad(pad, stick);
        s_wheel = 0;
        s_typed.Clear();
        KeyPresses.Clear();
        LeftEdges.Clear();
        PadPresses.Clear();
    }
}
