using System.Numerics;
using Raylib_cs;

namespace Restfield.Desktop;

/// <summary>The desktop pause menu: a dimmed screen with "Resume" and "Quit". Mouse, keyboard
/// (arrows, Enter, Esc) and gamepad (d-pad, A, B, Start) all work.</summary>
sealed class PauseOverlay
{
    public enum Choice { None, Resume, Quit }

    static readonly string[] Labels = { "Resume", "Quit" };
    public bool IsOpen { get; private set; }
    int _selected;
    int _pressed = -1;

    public void Open() { IsOpen = true; _selected = 0; _pressed = -1; }
    public void Close() { IsOpen = false; _pressed = -1; }

    static Rectangle ButtonRect(int i, int w, int h)
    {
        float scale = Math.Clamp(h / 720f, 0.6f, 3f);
        float bw = 300 * scale, bh = 64 * scale, gap = 20 * scale;
        float x = (w - bw) * 0.5f, y = h * 0.5f - bh * 0.2f + i * (bh + gap);
        return new Rectangle(x, y, bw, bh);
    }

    /// <summary>Handles this frame's input and reports a chosen button. Esc and Start resume.</summary>
    public Choice Update(int w, int h, bool escapePressed)
    {
        if (!IsOpen) return Choice.None;
        if (escapePressed || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight))
            return Choice.Resume;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.W) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)) _selected = (_selected + Labels.Length - 1) % Labels.Length;
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.S) || Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)) _selected = (_selected + 1) % Labels.Length;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))
            return _selected == 0 ? Choice.Resume : Choice.Quit;

        var mouse = Raylib.GetMousePosition();
        for (int i = 0; i < Labels.Length; i++)
        {
            var r = ButtonRect(i, w, h);
            bool over = Raylib.CheckCollisionPointRec(mouse, r);
            if (over && Raylib.GetMouseDelta() != Vector2.Zero) _selected = i;
            if (over && Raylib.IsMouseButtonPressed(MouseButton.Left)) _pressed = i;
            // A click counts on release over the same button, like any desktop button.
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) && _pressed == i && over)
            {
                _pressed = -1;
                return i == 0 ? Choice.Resume : Choice.Quit;
            }
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _pressed = -1;
        return Choice.None;
    }

    public void Draw(int w, int h)
    {
        if (!IsOpen) return;
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 150));
        float scale = Math.Clamp(h / 720f, 0.6f, 3f);
        const string title = "Paused";
        float ts = 72 * scale;
        var tsz = Fonts.Measure(title, ts);
        Fonts.DrawText(title, new Vector2((w - tsz.X) * 0.5f, h * 0.5f - 150 * scale), ts, Color.White);
        var mouse = Raylib.GetMousePosition();
        for (int i = 0; i < Labels.Length; i++)
        {
            var r = ButtonRect(i, w, h);
            bool hot = i == _selected || Raylib.CheckCollisionPointRec(mouse, r);
            bool down = _pressed == i && Raylib.IsMouseButtonDown(MouseButton.Left);
            var fill = down ? new Color(200, 140, 40, 255) : hot ? new Color(250, 180, 60, 255) : new Color(60, 64, 74, 235);
            Raylib.DrawRectangleRounded(r, 0.3f, 8, fill);
            Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, 2f * scale, new Color(255, 255, 255, hot ? 220 : 90));
            float fs = 34 * scale;
            var sz = Fonts.Measure(Labels[i], fs);
            Fonts.DrawText(Labels[i], new Vector2(r.X + (r.Width - sz.X) * 0.5f, r.Y + (r.Height - sz.Y) * 0.5f), fs, hot ? new Color(30, 24, 14, 255) : Color.White);
        }
    }
}
