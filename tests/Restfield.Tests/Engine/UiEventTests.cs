/*
 * Drives the UI event system with simulated mouse input and checks which widget receives which
 * events. A test builds widgets on the shared canvas, or on canvases of its own, then feeds
 * positions and button state through Pointer or Tap, which advance the engine by a frame per call.
 * Results are read from a Recorder's ordered log, a click counter, a button's tint or the static
 * EventSystem state. xUnit constructs the class anew for each test case, so the constructor
 * supplies a fresh canvas before the test body runs.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>Pointer routing through the headless clock: the window is 1920×1080, so canvas units are pixels.</summary>
public class UiEventTests : EngineTest
{
    /// <summary>
    /// Implements the full set of pointer and drag handlers, so the log shows both which events
    /// arrived and in what order.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public Vector2 LastDragPosition;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// Consecutive drags collapse into one entry, so expected logs don't depend on how many
        /// frames moved; the position is still updated on each call.
        /// </summary>
        public void OnDrag(PointerEventData e) { LastDragPosition = e.position; if (Log.Count == 0 || Log[^1] != "drag") Log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    Canvas _canvas;

    public UiEventTests()
    {
        Application.screenWidth = 1920; Application.screenHeight = 1080;
        _canvas = UiBuild.Canvas();
    }

    /// <summary>
    /// One call is one frame of input. Press and release therefore need separate calls, because the
    /// event system has to see the button state change between frames.
    /// </summary>
    void Pointer(float x, float y, bool down) { Input.BeginFrame(); Input.SetMouse(new Vector2(x, y), down); Host.Frames(1); }
    void Tap(float x, float y) { Pointer(x, y, true); Pointer(x, y, false); }

    /// <summary>A raycast-target image with a recorder, its lower-left corner at (x, y) pixels.</summary>
    Recorder Widget(string name, float x, float y, float w, float h, Transform parent = null)
    {
        var img = UiBuild.Image(parent ?? _canvas.transform, name, Color.White);
        // Anchor and pivot are both zero, which makes the position an offset from the parent's
        // lower-left corner to the widget's own.
        img.rectTransform.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(w, h));
        return img.gameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void PressGoesToTheTopmostWidget_LaterSiblingsAndHigherCanvasesFirst()
    {
        // The two squares overlap from 300 to 500 on both axes: (350, 350) lies in both, (150,
        // 150) only in this one.
        var back = Widget("back", 100, 100, 400, 400);
        var front = Widget("front", 300, 300, 400, 400);
        // Created last and covering the whole window, this image would take both taps if
        // raycastTarget were left on.
        var passThrough = UiBuild.Image(_canvas.transform, "glass", Color.White);
        passThrough.raycastTarget = false;
        passThrough.rectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1920, 1080));

        Tap(350, 350);
        Assert.Equal(new[] { "down", "up", "click" }, front.Log);
        Assert.Empty(back.Log);
        Tap(150, 150);
        Assert.Equal(new[] { "down", "up", "click" }, back.Log);

        // Sorting order beats creation order: the later canvas drops below once the first is raised.
        var top = UiBuild.Canvas("top", sortingOrder: 5);
        var img = UiBuild.Image(top.transform, "cover", Color.White);
        // Covers 340 to 360 on both axes, so the tap at (350, 350) falls inside it as well as
        // inside front.
        img.rectTransform.Place(Vector2.Zero, Vector2.Zero, new(340, 340), new(20, 20));
        var cover = img.gameObject.AddComponent<Recorder>();
        _canvas.sortingOrder = 10;
        // Drops the first tap's entries; otherwise its click would be counted below.
        front.Log.Clear();
        Tap(350, 350);
        Assert.Single(front.Log, s => s == "click");
        Assert.Empty(cover.Log);
    }

    [Fact]
    public void EventsBubbleToTheNearestEnabledHandlerAbove()
    {
        var parent = Widget("parent", 0, 0, 600, 600);
        var child = UiBuild.Image(parent.transform, "label", Color.White);
        // Centred in the 600-unit parent, the label spans 250 to 350 and is what the tap at (300,
        // 300) hits. It has no handler, so the events must climb to the parent.
        child.rectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        Tap(300, 300);
        Assert.Equal(new[] { "down", "up", "click" }, parent.Log);
    }

    [Fact]
    public void TheWidgetPressedKeepsDragAndRelease_AndNoClickWhenReleasedElsewhere()
    {
        var a = Widget("a", 0, 0, 200, 200);
        var b = Widget("b", 1000, 0, 200, 200);

        Pointer(100, 100, true);
        Pointer(120, 100, true);   // past the drag threshold
        Pointer(1100, 100, true);  // over b now
        Pointer(1100, 100, false);
        // The release is delivered before the end of the drag, and both go to a although the
        // pointer is over b.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, a.Log);
        Assert.Equal(new Vector2(1100, 100), a.LastDragPosition);
        Assert.Empty(b.Log);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameWidget()
    {
        var a = Widget("a", 0, 0, 200, 200);
        var b = Widget("b", 1000, 0, 200, 200);
        Pointer(1100, 100, true);
        // The jump and the release share a frame, so no drag begins; had one begun, "end" would
        // follow "up" in b's log, as in the test above.
        Pointer(100, 100, false); // released over a, pressed on b
        Assert.DoesNotContain("click", a.Log);
        Assert.DoesNotContain("click", b.Log);
        Assert.Equal("up", b.Log[^1]);

        Pointer(50, 50, true);
        Pointer(90, 90, true);    // a drag within the widget still ends in a click
        Pointer(90, 90, false);
        // The first half left no click in this log, so one found here must come from the second
        // press.
        Assert.Contains("click", a.Log);
    }

    [Fact]
    public void ASmallWobbleIsNotADrag()
    {
        var a = Widget("a", 0, 0, 200, 200);
        Pointer(100, 100, true);
        // A move of about 2.2 pixels, which stays under the drag threshold: neither "begin" nor
        // "drag" is logged and the click survives.
        Pointer(102, 101, true);
        Pointer(102, 101, false);
        Assert.Equal(new[] { "down", "up", "click" }, a.Log);
    }

    [Fact]
    public void HoldingStillSendsNoDrags()
    {
        var a = Widget("a", 0, 0, 400, 400);
        Pointer(100, 100, true);
        Pointer(200, 100, true);
        // Clearing after the drag has begun also keeps the recorder's collapsing from hiding
        // anything: with an empty log, even a single further drag would be recorded.
        a.Log.Clear();
        Pointer(200, 100, true);
        Pointer(200, 100, true);
        Assert.Empty(a.Log);
    }

    /// <summary>
    /// The ways of switching a button off that the theory below runs through; public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Blocker { ComponentDisabled, NotInteractable, GroupNotInteractable, ObjectInactive }

    [Theory]
    [InlineData(Blocker.ComponentDisabled)]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.ObjectInactive)]
    public void AButtonThatIsSwitchedOffGetsNoClick(Blocker how)
    {
        int clicks = 0;
        var group = UiBuild.Element("group", _canvas.transform);
        group.Stretch();
        var g = group.gameObject.AddComponent<CanvasGroup>();
        var b = UiBuild.Button(group.transform, "b", "OK", Color.White, () => clicks++);
        // The button spans 100 to 300 by 100 to 200, so the taps at (100, 100) land exactly on its
        // corner, which counts as inside.
        b.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 100));
        Tap(100, 100);
        // Proves the button works before it is blocked, so that an unchanged count afterwards can
        // only be due to the blocker.
        Assert.Equal(1, clicks);

        switch (how)
        {
            case Blocker.ComponentDisabled: b.enabled = false; break;
            case Blocker.NotInteractable: b.interactable = false; break;
            case Blocker.GroupNotInteractable: g.interactable = false; break;
            case Blocker.ObjectInactive: b.gameObject.SetActive(false); break;
        }
        Tap(100, 100);
        Assert.Equal(1, clicks);
        if (how == Blocker.ComponentDisabled)
        {
            // Still drawn and still catching the pointer: nothing behind it is hit.
            Assert.True(b.targetGraphic.isActiveAndEnabled);
            // Hovers without pressing, so the static hover state is refreshed for this position
            // before it is read.
            Pointer(100, 100, false);
            Assert.True(EventSystem.IsPointerOverUI);
            Assert.Equal(b.gameObject, EventSystem.hoveredObject);
        }
    }

    [Fact]
    public void DisablingTheButtonBetweenPressAndReleaseCancelsTheClick()
    {
        int clicks = 0;
        var b = UiBuild.Button(_canvas.transform, "b", "OK", Color.White, () => clicks++);
        b.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 100));
        Pointer(150, 150, true);
        // The press has already reached an enabled button; the handler's state at release decides
        // whether the click is delivered.
        b.enabled = false;
        Pointer(150, 150, false);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockLetsThePointerThrough()
    {
        var under = Widget("under", 0, 0, 500, 500);
        var overlay = UiBuild.Element("overlay", _canvas.transform);
        overlay.Stretch();
        var grp = overlay.gameObject.AddComponent<CanvasGroup>();
        var over = Widget("over", 0, 0, 500, 500, overlay.transform);
        // The group sits on the parent of "over", so the setting has to reach descendants. Without
        // it, "over" would win as the overlay is the later sibling.
        grp.blocksRaycasts = false;
        Tap(100, 100);
        Assert.Contains("click", under.Log);
        Assert.Empty(over.Log);
    }

    [Fact]
    public void PointerOverUiIsReportedForTheGame()
    {
        Widget("a", 0, 0, 200, 200);
        Pointer(100, 100, false);
        Assert.True(EventSystem.IsPointerOverUI);
        // Still within the canvas but outside the widget: an empty canvas area doesn't count as
        // UI.
        Pointer(900, 900, false);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void AListenerThatThrowsDoesNotStopTheOthers()
    {
        int second = 0;
        var b = UiBuild.Button(_canvas.transform, "b", "OK", Color.White);
        b.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100));
        // Registered first, so the second listener runs only if the exception is contained for
        // that one call.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => second++);
        Tap(100, 50);
        Assert.Equal(1, second);

        void Count() => second += 10;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(Count);
        // The two uses of Count create separate delegates that compare equal, so removal must go
        // by equality and not by reference.
        b.onClick.RemoveListener(Count);
        Tap(100, 50);
        // A surviving counter would give 2 and a surviving Count would give 11.
        Assert.Equal(1, second);
    }

    [Fact]
    public void ButtonTintFollowsHoverPressAndDisabled()
    {
        var b = UiBuild.Button(_canvas.transform, "b", "OK", Color.White);
        b.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100));
        // With no fade, the tint reaches its target within the frame that changes the state, so
        // one frame per step is enough.
        b.colors = b.colors with { fadeDuration = 0f };
        var g = b.targetGraphic;
        Pointer(900, 900, false);
        Assert.Equal(b.colors.normalColor, g._tint);
        Pointer(100, 50, false);
        Assert.Equal(b.colors.highlightedColor, g._tint);
        Pointer(100, 50, true);
        Assert.Equal(b.colors.pressedColor, g._tint);
        Pointer(100, 50, false);
        b.interactable = false;
        // The pointer still rests on the button, so this also shows that the disabled colour takes
        // precedence over the highlight.
        Host.Frames(1);
        Assert.Equal(b.colors.disabledColor, g._tint);
    }

    [Fact]
    public void WorldSpaceCanvasIsHitThroughTheMainCamera_BehindScreenCanvases()
    {
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0, 8, -8);
        camGo.transform.eulerAngles = new Vector3(45, 0, 0);
        camGo.AddComponent<Camera>();
        var card = new GameObject("card").AddComponent<Canvas>();
        card.renderMode = RenderMode.WorldSpace;
        card.rectTransform.sizeDelta = new Vector2(300, 200);
        card.transform.position = new Vector3(1, 1, 2);
        // Same rotation as the camera, so the card lies parallel to the image plane.
        card.transform.rotation = Quat.Euler(45, 0, 0);
        // Scales 300 by 200 canvas units down to 3 by 2 world units.
        card.transform.localScale = new Vector3(0.01f);
        var bg = UiBuild.Image(card.transform, "bg", Color.White);
        bg.rectTransform.Stretch();
        var rec = bg.gameObject.AddComponent<Recorder>();
        Host.Frames(1);

        // The tap position is projected from the card, so the test holds no hand-computed pixel
        // coordinates.
        var centre = RectTransformUtility.RectCenterToScreen(bg.rectTransform);
        Tap(centre.X, centre.Y);
        Assert.Equal(new[] { "down", "up", "click" }, rec.Log);

        // A screen-space widget over the same spot wins.
        var over = Widget("over", centre.X - 10, centre.Y - 10, 20, 20);
        Tap(centre.X, centre.Y);
        Assert.Contains("click", over.Log);
        // Still the three entries of the first tap: the card received nothing from the second.
        Assert.Equal(3, rec.Log.Count);
    }
}
