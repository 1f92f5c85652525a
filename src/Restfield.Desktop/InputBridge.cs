using System.Numerics;
using Raylib_cs;
using Restfield.Engine;
using EPad = Restfield.Engine.GamepadButton;
using RPad = Raylib_cs.GamepadButton;

namespace Restfield.Desktop;

/// <summary>Copies raylib's keyboard, mouse and gamepad state into the engine's <see cref="Input"/> once per frame.</summary>
static class InputBridge
{
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    static readonly RPad[] PadMap =
    {
        RPad.RightFaceDown, RPad.RightFaceRight, RPad.RightFaceLeft, RPad.RightFaceUp,
        RPad.MiddleRight, RPad.MiddleLeft, RPad.LeftTrigger1, RPad.RightTrigger1,
    };

    static KeyboardKey[] BuildKeyMap()
    {
        var m = new KeyboardKey[(int)Key.Count];
        void Set(Key k, KeyboardKey r) => m[(int)k] = r;
        Set(Key.W, KeyboardKey.W); Set(Key.A, KeyboardKey.A); Set(Key.S, KeyboardKey.S); Set(Key.D, KeyboardKey.D);
        Set(Key.Q, KeyboardKey.Q); Set(Key.E, KeyboardKey.E); Set(Key.R, KeyboardKey.R); Set(Key.F, KeyboardKey.F);
        Set(Key.Up, KeyboardKey.Up); Set(Key.Down, KeyboardKey.Down); Set(Key.Left, KeyboardKey.Left); Set(Key.Right, KeyboardKey.Right);
        Set(Key.Space, KeyboardKey.Space); Set(Key.Enter, KeyboardKey.Enter); Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Tab, KeyboardKey.Tab); Set(Key.Backspace, KeyboardKey.Backspace);
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        Set(Key.Minus, KeyboardKey.Minus); Set(Key.Period, KeyboardKey.Period);
        Set(Key.LeftShift, KeyboardKey.LeftShift); Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.Delete, KeyboardKey.Delete); Set(Key.Home, KeyboardKey.Home); Set(Key.End, KeyboardKey.End);
        return m;
    }

    /// <summary>Feeds this frame's state. With <paramref name="gameSees"/> false (pause menu open) the game gets
    /// everything released, so nothing it reads fires behind the menu.</summary>
    public static void Feed(bool gameSees, bool swallowEscape)
    {
        Input.BeginFrame();
        int h = Raylib.GetScreenHeight();
        var mp = Raylib.GetMousePosition();
        if (!gameSees)
        {
            for (int k = 1; k < (int)Key.Count; k++) Input.SetKey((Key)k, false);
            Input.SetMouse(new Vector2(mp.X, h - mp.Y), false);
            Input.SetGamepad(Raylib.IsGamepadAvailable(0), Vector2.Zero);
            for (int b = 0; b < (int)EPad.Count; b++) Input.SetPadButton((EPad)b, false);
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }

        for (int k = 1; k < (int)Key.Count; k++)
        {
            var rk = KeyMap[k];
            Input.SetKey((Key)k, rk != KeyboardKey.Null && Raylib.IsKeyDown(rk));
        }
        // Keypad Enter counts as Enter.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) Input.SetKey(Key.Enter, true);
        if (swallowEscape) Input.SetKey(Key.Escape, false);

        Input.SetMouse(new Vector2(mp.X, h - mp.Y),
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Middle));
        Input.SetScroll(Raylib.GetMouseWheelMove());

        bool pad = Raylib.IsGamepadAvailable(0);
        var stick = Vector2.Zero;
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
            for (int b = 0; b < (int)EPad.Count; b++) Input.SetPadButton((EPad)b, Raylib.IsGamepadButtonDown(0, PadMap[b]));
        }
        else
        {
            for (int b = 0; b < (int)EPad.Count; b++) Input.SetPadButton((EPad)b, false);
        }
        Input.SetGamepad(pad, stick);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000 && !char.IsSurrogate((char)c)) Input.AddTyped((char)c);
    }
}
