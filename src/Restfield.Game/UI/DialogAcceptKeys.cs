using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Enter, Space or pad A take a dialog's main action (an offer's "Watch Ad", "Welcome back!"'s "Collect"),
/// but only while that dialog is on top, so one press never answers two stacked dialogs.
/// Declining is Back, as for every dialog (<see cref="DialogBackKey"/>).</summary>
public class DialogAcceptKeys : Component
{
    public Action accept;

    protected override void Update()
    {
        if (!(Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(GamepadButton.South))) return;
        var top = Dialog.Top;
        if (top == null || top.gameObject != gameObject) return;
        accept?.Invoke();
    }
}
