using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Keys and pad for an offer dialog while it is open: Enter, Space or pad A watch the break;
/// Backspace or pad B decline (Esc stays with the pause menu).</summary>
public class OfferDialogKeys : Component
{
    public Action accept, decline;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(GamepadButton.South)) accept?.Invoke();
        else if (Input.GetKeyDown(Key.Backspace) || Input.GetPadButtonDown(GamepadButton.East)) decline?.Invoke();
    }
}
