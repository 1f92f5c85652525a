using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Keys and pad for an offer dialog while it is open: Enter, Space or pad A watch the break.
/// Declining is Back, as for every dialog (<see cref="DialogBackKey"/>).</summary>
public class OfferDialogKeys : Component
{
    public Action accept;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(GamepadButton.South)) accept?.Invoke();
    }
}
