/*
 * Checks how keyboard focus moves between buttons, gets lost and is activated through UiFocus. The
 * constructor builds a canvas; tests put buttons on it with Make, run a frame through Host, then
 * step the focus with Next or let Follow move it. Clicks land by name in _clicks, so a test can
 * tell a mere focus change from a real press.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>Keyboard focus over on-screen buttons; the window is 1920×1080, so canvas units are pixels.</summary>
public class UiFocusTests : EngineTest
{
    readonly Canvas _canvas;
    readonly List<string> _clicks = new();

    public UiFocusTests()
    {
        Application.screenWidth = 1920; Application.screenHeight = 1080;
        _canvas = UiBuild.Canvas();
    }

    /// <summary>
    /// Anchor and pivot are both the lower-left corner, so x and y give the button's lower-left
    /// corner in pixels: "topLeft" at (100, 900) covers 100..300 by 900..980.
    /// </summary>
    Button Make(Transform parent, string name, float x, float y)
    {
        var b = UiBuild.Button(parent, name, name, Color.White, () => _clicks.Add(name));
        b.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(x, y), new(200, 80));
        return b;
    }

    [Fact]
    public void Next_WalksTheButtonsInReadingOrder_AndWraps_ActivateClicksOnlyTheFocusedOne()
    {
        // The creation order differs from the reading order, so a walk through the buttons as they
        // were created would fail here.
        Make(_canvas.transform, "bottom", 100, 100);
        Make(_canvas.transform, "topRight", 900, 900);
        Make(_canvas.transform, "topLeft", 100, 900);
        Host.Frames(1);
        Assert.False(UiFocus.Activate()); // nothing focused yet: Enter does nothing
        var order = new List<string>();
        for (int i = 0; i < 4; i++) order.Add(UiFocus.Next(1).name);
        Assert.Equal(new[] { "topLeft", "topRight", "bottom", "topLeft" }, order);
        // The walk above ended on "topLeft", the first button, so one step back wraps to the last.
        Assert.Equal("bottom", UiFocus.Next(-1).name);
        Assert.True(UiFocus.Activate());
        Assert.Equal(new[] { "bottom" }, _clicks);
    }

    [Fact]
    public void AnOpenDialog_KeepsTheFocusToItself_AndAHiddenOrDisabledButtonLosesIt()
    {
        var hud = Make(_canvas.transform, "hud", 100, 900);
        Host.Frames(1);
        Assert.Same(hud, UiFocus.Next(1));

        var dialog = UiBuild.Canvas("dialog", sortingOrder: 5);
        var dim = UiBuild.Image(dialog.transform, "dim", new Color(0, 0, 0, 0.5f));
        dim.rectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1920, 1080));
        var yes = Make(dialog.transform, "yes", 600, 400);
        var no = Make(dialog.transform, "no", 1000, 400);
        Host.Frames(1);
        Assert.Null(UiFocus.focused); // the HUD button is behind the dim now
        Assert.Same(yes, UiFocus.Next(1));
        Assert.Same(no, UiFocus.Next(1));
        Assert.Same(yes, UiFocus.Next(1));

        yes.interactable = false;
        Assert.Null(UiFocus.focused);
        Assert.False(UiFocus.Activate());
        // "yes" is disabled and "hud" is still covered, which leaves "no" as the one candidate.
        Assert.Same(no, UiFocus.Next(1));
        dialog.gameObject.SetActive(false);
        Host.Frames(1);
        Assert.Null(UiFocus.focused);
        Assert.Same(hud, UiFocus.Next(1));
        Assert.Empty(_clicks);
    }

    [Fact]
    public void AFocusLostToAnOpeningDialog_FollowsIntoIt_AndBackOutWhenItCloses_ButNoFocusStaysNone()
    {
        var hud = Make(_canvas.transform, "hud", 100, 900);
        Host.Frames(1);
        UiFocus.Follow();
        Assert.Null(UiFocus.focused); // nobody pressed Tab: nothing shows a focus

        Assert.Same(hud, UiFocus.Next(1));
        var dialog = UiBuild.Canvas("dialog", sortingOrder: 5);
        var dim = UiBuild.Image(dialog.transform, "dim", new Color(0, 0, 0, 0.5f));
        dim.rectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1920, 1080));
        var yes = Make(dialog.transform, "yes", 600, 400);
        Make(dialog.transform, "no", 1000, 400);
        Host.Frames(1);
        // Next is not called here: Follow itself replaces the lost focus with the dialog's first
        // button in reading order.
        UiFocus.Follow();
        Assert.Same(yes, UiFocus.focused);

        dialog.gameObject.SetActive(false);
        Host.Frames(1);
        UiFocus.Follow();
        Assert.Same(hud, UiFocus.focused);
        // With the last usable button gone Follow has no target, so the focus ends up empty rather
        // than stuck on a hidden button.
        hud.gameObject.SetActive(false);
        UiFocus.Follow();
        Assert.Null(UiFocus.focused);
        Assert.Empty(_clicks);
    }
}
