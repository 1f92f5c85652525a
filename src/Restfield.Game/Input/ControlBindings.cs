/*
 * Holds display text only: no key is read or bound here, so a changed row alters what players are
 * told and not what a control does. The walking keys, for instance, are polled in
 * DesktopMoveInput.ReadKeys, and the Walk row has to be kept in step with it by hand.
 */
namespace Restfield.Game;

/// <summary>Every binding a player can use, as the controls page and the README list them.</summary>
public static class ControlBindings
{
    /// <summary>
    /// All four values are strings, so the compiler accepts swapped columns; keep the order action,
    /// mouse, keyboard, gamepad.
    /// </summary>
    public readonly record struct Binding(string Action, string Mouse, string Keyboard, string Gamepad);

    /// <summary>
    /// Fills the column of a device that has no binding for the action, as in the mouse column of
    /// "Pause menu".
    /// </summary>
    public const string None = "—";

    public static readonly Binding[] All =
    {
        new("Walk", "Drag with the left button", "WASD / arrow keys", "Left stick / d-pad"),
        new("Press a button on screen", "Left click", "Tab / Shift+Tab to it, then Enter", "LB / RB to it, then A"),
        new("Night: next gun", "Click \"Switch Gun\"", "Q", None),
        new("Pause menu", None, "Esc (with no dialog to close)", "Start"),
        new("Menu: move the focus", "Point at a row", "Up / Down, W / S, Tab", "D-pad up / down"),
        new("Menu: change a setting", "Click its arrows", "Left / Right, A / D", "D-pad left / right"),
        new("Menu: choose", "Left click", "Enter / Space", "A"),
        new("Menu: back", None, "Esc / Backspace", "B"),
        new("Offer dialog: watch / no thanks", "Click its buttons", "Enter, Space / Esc, Backspace", "A / B"),
        new("Close a dialog", "Click its X / \"No thanks\"", "Esc / Backspace", "B / Back"),
        new("Sponsor break: collect / close", "Click \"Collect\" / ×", "Enter / Esc", "A / B"),
        new("Fullscreen on / off", None, "F11", None),
        new("Screenshot (saved in the data folder)", None, "F12", None),
        new("Frame statistics", None, "F3", None),
    };
}
