/*
 * Opens the game panel's dialogs one by one and checks where their buttons lie, what covers them
 * and which keys close or accept them. The Faces table drives the layout test: Show opens one face
 * of a dialog with all its buttons on, and each button's screen box is then compared with the free
 * area and hit-tested. A separate test fails if the table and the panel's real dialogs differ,
 * which keeps the layout test complete. The key tests send input through Press, which feeds the
 * input queue and runs the frames.
 */
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.UI;

/// <summary>Every dialog of the game panel, at the window sizes and UI scales a player can pick: its buttons in
/// the window, clear of the kept bands and of the HUD; Back closes what its close control would.</summary>
public class DialogTests : GameTest
{
    Panel_Game Panel => UIManager.Instance.m_Panel_Game;

    /// <summary>Each dialog of the panel by its object's name, with what shows one of its faces.</summary>
    static readonly (string Name, string Face)[] Faces =
    {
        ("TaskListPanel", ""), ("WorldMap", ""), ("BalancePanel", ""), ("BalanceCarUI", ""), ("CoffinBuffUI", ""),
        ("WitchHatUI", ""), ("PanelBossOffice", ""), ("PanelStaffOffice", ""), ("SettlePanel", "Success"), ("SettlePanel", "Fail"),
    };

    List<Dialog> AllDialogs()
    {
        // Hidden dialogs are included, as a dialog is inactive until something opens it.
        var list = new List<Dialog>();
        Panel.gameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    GameObject Show(string name, string face)
    {
        var go = Panel.transform.Find(name).gameObject;
        go.SetActive(true);
        if (face != "")
        {
            // Success and Fail share one card, so exactly the asked one is switched on; the card's
            // other children are left as they are.
            var card = go.transform.Find("Card");
            foreach (var t in card.Children) if (t.gameObject.name is "Success" or "Fail") t.gameObject.SetActive(t.gameObject.name == face);
        }
        // Every control the dialog may show (the world map's unlock, the pager's arrows), so all of them are checked.
        var buttons = new List<Button>();
        go.GetComponentsInChildren(buttons, includeInactive: true);
        // Turns on each button and its parents up to the dialog itself, since a button under a
        // hidden parent would stay hidden. With a face given, buttons outside it are skipped;
        // otherwise this climb would switch the other face on again.
        foreach (var b in buttons)
            if (face == "" || b.transform.IsChildOf(go.transform.Find("Card/" + face)))
                for (var t = b.transform; t != go.transform; t = t.parent) t.gameObject.SetActive(true);
        return go;
    }

    [Fact]
    public void TheTableNamesEveryDialogOfThePanel_AndEachDrawsOverEveryHudItem()
    {
        Boot(0);
        var dialogs = AllDialogs();
        var names = dialogs.Select(d => d.gameObject.name).Distinct().OrderBy(n => n).ToList();
        // A dialog added to the panel but not to Faces fails here. Distinct is needed because
        // SettlePanel stands in the table twice, once for each face.
        Assert.Equal(Faces.Select(f => f.Name).Distinct().OrderBy(n => n).ToList(), names);
        // Children draw in order: every dialog comes after the last HUD item of the panel.
        var kids = Panel.transform.Children;
        // Ends as the highest index among children without a Dialog. Each dialog must come after
        // it, or a HUD item would draw over the dialog.
        int lastHud = -1;
        for (int i = 0; i < kids.Count; i++) if (kids[i].gameObject.GetComponent<Dialog>() == null) lastHud = i;
        foreach (var d in dialogs)
        {
            // Sibling indexes can be compared only under one parent, so a dialog nested deeper has
            // to fail first.
            Assert.Same(Panel.transform, d.transform.parent);
            Assert.True(d.transform.GetSiblingIndex() > lastHud, $"{d.gameObject.name} is drawn before {kids[lastHud].gameObject.name}");
        }
    }

    public static IEnumerable<object[]> Sizes()
    {
        foreach (var s in new[] { 75, 100, 135, 200 }) yield return new object[] { 1280, 720, s };
        foreach (var s in new[] { 75, 100, 200 }) yield return new object[] { 2560, 1440, s };
        foreach (var s in new[] { 100, 200 }) yield return new object[] { 1024, 768, s };
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryButtonOfEveryDialog_IsInTheWindow_ClearOfTheKeptBands_AndOnTopOfTheHud(int w, int h, int uiScale)
    {
        Boot(0);
        Application.screenWidth = w; Application.screenHeight = h;
        Canvas.userScale = uiScale / 100f;
        // Fills the HUD first, so that the hit test below meets each item that could cover a
        // button.
        HudLayoutTests.ShowEverything(Panel);
        var problems = new List<string>();
        foreach (var (name, face) in Faces)
        {
            var go = Show(name, face);
            Host.Frames(2);
            // Lays out again after the frames, so the boxes read below belong to this window size
            // and to the face just opened.
            UiSystem.LayoutAll();
            float k = Panel.GetComponent<RectTransform>().canvas.scaleFactor;
            // The kept bands are in canvas units and k turns them into pixels. Y grows upwards, so
            // the top band is taken off the height: with k = 2 and a band of 50 units, a 720 pixel
            // window ends at 620.
            float top = h - Dialog.KeptTop * k, bottom = Dialog.KeptBottom * k, left = Dialog.KeptSides * k, right = w - Dialog.KeptSides * k;
            var buttons = new List<Button>();
            go.GetComponentsInChildren(buttons);
            // Without this, a dialog showing no buttons would pass, as the loop below would have
            // nothing to check.
            if (buttons.Count == 0) problems.Add($"{name} {face}: no button shown");
            foreach (var b in buttons)
            {
                var r = RectTransformUtility.GetScreenRect(b.GetComponent<RectTransform>());
                string what = $"{name} {face} '{b.gameObject.name}' at {r.xMin:0},{r.yMin:0}–{r.xMax:0},{r.yMax:0}";
                // Half a pixel is allowed for rounding. A button inside the area must also be the
                // topmost thing at its centre; a hit on one of its children, such as its label,
                // counts as the button.
                if (r.xMin < left - 0.5f || r.xMax > right + 0.5f || r.yMin < bottom - 0.5f || r.yMax > top + 0.5f)
                    problems.Add(what + $" leaves {left:0},{bottom:0}–{right:0},{top:0}");
                else if (UiRaycaster.Topmost(r.center, out _) is var hit && (hit == null || !hit.transform.IsChildOf(b.transform)))
                    problems.Add(what + $" is covered by {hit?.gameObject.name}");
            }
            // Closed again so it can't cover the buttons of the next dialog.
            go.SetActive(false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    [InlineData(1720, 720, 200)]
    [InlineData(640, 720, 200)]
    public void TheReviewPromptAndTheSponsorBreak_KeepTheirCardsAndControlsInTheWindow(int w, int h, int uiScale)
    {
        var window = new Rect(0, 0, w, h);
        foreach (bool review in new[] { true, false })
        {
            // The layout is worked out from the numbers alone, so this test boots no game and sets
            // no window size.
            var l = AdScreenLayout.For(w, h, uiScale / 100f, review);
            Assert.True(Inside(l.Card, window), $"card {l.Card.x:0},{l.Card.y:0} {l.Card.width:0}×{l.Card.height:0} in {w}×{h}");
            var controls = review ? new[] { l.Rate, l.Later } : new[] { l.Close, l.Collect };
            foreach (var c in controls) Assert.True(Inside(c, l.Card));
            // Two boxes overlap only if they do so on both axes. The comparisons are strict, so
            // controls that share an edge pass.
            Assert.False(controls[0].xMin < controls[1].xMax && controls[1].xMin < controls[0].xMax && controls[0].yMin < controls[1].yMax && controls[1].yMin < controls[0].yMax);
        }
    }

    static bool Inside(Rect r, Rect room) =>
        r.xMin >= room.xMin - 0.5f && r.yMin >= room.yMin - 0.5f && r.xMax <= room.xMax + 0.5f && r.yMax <= room.yMax + 0.5f;

    /// <summary>
    /// Runs the queued edges through two rounds of BeginFrame, Deliver and one game frame, so a
    /// key's down and up, queued together, have two frames to take effect before the caller
    /// asserts.
    /// </summary>
    void Press(Action edge)
    {
        edge();
        Input.BeginFrame();
        InputQueue.Deliver();
        Host.Frames(1);
        Input.BeginFrame();
        InputQueue.Deliver();
        Host.Frames(1);
    }

    public static IEnumerable<object[]> BackPresses() => new[]
    {
        new object[] { "Esc" }, new object[] { "Backspace" }, new object[] { "pad B" }, new object[] { "pad Back" },
    };

    /// <summary>
    /// Returns the action without running it, so Press decides when the edges enter the queue. The
    /// default arm serves "pad Back".
    /// </summary>
    static Action Tap(string which) => which switch
    {
        "Esc" => () => { InputQueue.Key(Key.Escape, true); InputQueue.Key(Key.Escape, false); },
        "Backspace" => () => { InputQueue.Key(Key.Backspace, true); InputQueue.Key(Key.Backspace, false); },
        "pad B" => () => { InputQueue.Pad(GamepadButton.East, true); InputQueue.Pad(GamepadButton.East, false); },
        _ => () => { InputQueue.Pad(GamepadButton.Select, true); InputQueue.Pad(GamepadButton.Select, false); },
    };

    [Theory]
    [MemberData(nameof(BackPresses))]
    public void Back_ClosesTheTopDialog_AsItsCloseControlWould_ThenTheOneUnderIt(string press)
    {
        Boot(0);
        Application.screenWidth = 1280; Application.screenHeight = 720;
        Panel.transform.Find("TaskListPanel").gameObject.SetActive(true);
        Panel.m_WitchHatUI.SetActive(true);
        Host.Frames(1);
        Assert.Same(Panel.m_WitchHatUI.GetComponent<Dialog>(), Dialog.Top);
        var player = CharacterManager.Instance.Player;
        player.isMove = false; // an offer holds the player; its "No thanks" lets go

        Press(Tap(press));
        Assert.False(Panel.m_WitchHatUI.activeSelf);
        // Hiding the offer would not be enough: the player moving again shows that the close
        // control's own action ran.
        Assert.True(player.isMove);
        Assert.True(Panel.transform.Find("TaskListPanel").gameObject.activeSelf);

        // The same press again must now reach the dialog underneath, one dialog for each press.
        Press(Tap(press));
        Assert.False(Panel.transform.Find("TaskListPanel").gameObject.activeSelf);
        Assert.Null(Dialog.Top);
    }

    [Fact]
    public void Back_LeavesADialogWithoutAReachableCloseControlAlone_SoEscOpensThePauseMenu()
    {
        Boot(0);
        Application.screenWidth = 1280; Application.screenHeight = 720;
        Panel.PanelBossOffice.SetActive(true);
        Host.Frames(1);
        Assert.Null(Dialog.BackTarget); // the window opens the pause menu on Esc
        Press(Tap("Esc"));
        Assert.True(Panel.PanelBossOffice.activeSelf);

        // A close control a click could not press now is not pressed by Back either.
        Panel.BalancePanel.SetActive(true);
        // This dialog does have a close control, so switching interactable off and on isolates
        // that one condition: BackTarget is null while it is off and is this button once it is on.
        var collect = Panel.BalancePanel.transform.Find("Card/OK").gameObject.GetComponent<Button>();
        collect.interactable = false;
        Host.Frames(1);
        Assert.Null(Dialog.BackTarget);
        Press(Tap("Esc"));
        Assert.True(Panel.BalancePanel.activeSelf);
        collect.interactable = true;
        Host.Frames(1);
        Assert.Same(collect, Dialog.BackTarget);
        Press(Tap("Esc"));
        Assert.False(Panel.BalancePanel.activeSelf);
    }

    [Fact]
    public void Enter_TakesTheMainActionOfTheTopDialogOnly()
    {
        Boot(0);
        Application.screenWidth = 1280; Application.screenHeight = 720;
        Action enter = () => { InputQueue.Key(Key.Enter, true); InputQueue.Key(Key.Enter, false); };

        // "Welcome back!" has one button: Enter collects, as a click on it would.
        Panel.BalancePanel.SetActive(true);
        Host.Frames(1);
        Press(enter);
        Assert.False(Panel.BalancePanel.activeSelf);

        // An offer over it takes the press; the dialog underneath stays until the offer is gone.
        Panel.BalancePanel.SetActive(true);
        Panel.m_WitchHatUI.SetActive(true);
        Host.Frames(1);
        Assert.Same(Panel.m_WitchHatUI.GetComponent<Dialog>(), Dialog.Top);
        var accepted = 0;
        // Puts a counter in place of the offer's real action. One Enter must raise it to exactly 1
        // and leave the dialog below open.
        Panel.m_WitchHatUI.GetComponent<DialogAcceptKeys>().accept = () => accepted++;
        Press(enter);
        Assert.Equal(1, accepted);
        Assert.True(Panel.BalancePanel.activeSelf);
    }
}
