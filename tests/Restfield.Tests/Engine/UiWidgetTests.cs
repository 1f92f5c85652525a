/*
 * Exercises layout groups, toggles, input fields, text, images, tweens and elements that follow
 * world points, then the polygon helpers of UiGeometry. The widget tests share a canvas set up at
 * 1920×1080, so canvas units equal pixels. They drive input by filling Input for a frame and
 * letting Host run it, and read the results from the widgets afterwards, or directly where a call
 * needs no frame. The geometry tests work on plain point arrays without the engine and check areas
 * and centroids.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using Restfield.Engine.UI;
using Xunit;

namespace Restfield.Tests.Engine;

public class UiWidgetTests : EngineTest
{
    readonly Canvas _canvas;

    public UiWidgetTests()
    {
        Application.screenWidth = 1920; Application.screenHeight = 1080;
        _canvas = UiBuild.Canvas();
    }

    /// <summary>
    /// Runs one frame of mouse state. BeginFrame opens the frame's input, SetMouse fills it and
    /// Host.Frames lets the widgets read it, so the three calls must keep this order.
    /// </summary>
    void Pointer(float x, float y, bool down) { Input.BeginFrame(); Input.SetMouse(new Vector2(x, y), down); Host.Frames(1); }
    void Tap(float x, float y) { Pointer(x, y, true); Pointer(x, y, false); }
    /// <summary>
    /// The characters and the key arrive in the same frame. A key is let go in a second frame, so
    /// it does not stay down and a later press of it counts as new.
    /// </summary>
    void Type(string chars, Key key = Key.None)
    {
        Input.BeginFrame();
        foreach (var c in chars) Input.AddTyped(c);
        if (key != Key.None) Input.SetKey(key, true);
        Host.Frames(1);
        if (key != Key.None) { Input.BeginFrame(); Input.SetKey(key, false); Host.Frames(1); }
    }

    static void Near(float expected, float actual, float tol = 0.01f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    // ---------------------------------------------------------------- layout groups

    RectTransform Row(Transform parent, string name, float w, float h)
    {
        var r = UiBuild.Element(name, parent);
        r.sizeDelta = new Vector2(w, h);
        return r;
    }

    /// <summary>Lower-left corner and size of a child in its parent's rectangle, measured from the parent's lower-left corner.</summary>
    static Rect InParent(RectTransform child)
    {
        // localPosition runs from the parent's pivot to the child's, and each rect is relative to
        // its own pivot, so both minimums enter the sum. A 100-wide child with a centred pivot at
        // x -5 in a 400-wide centred box gives -5 - 50 + 200 = 145.
        var p = child.parentRect.rect;
        var r = child.rect;
        var lp = child.localPosition;
        return new Rect(lp.X + r.xMin - p.xMin, lp.Y + r.yMin - p.yMin, r.width, r.height);
    }

    [Fact]
    public void VerticalGroupStacksActiveChildrenFromTheTop_InSiblingOrder()
    {
        var box = UiBuild.Element("box", _canvas.transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 600));
        var g = box.gameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, right, top and bottom; the inner box worked out below follows
        // from that order.
        g.padding = new Padding(10, 20, 30, 40);
        g.spacing = 5;
        g.childAlignment = TextAnchor.UpperCenter;
        var a = Row(box.transform, "a", 100, 50);
        // A height of 999 would push b and c far down if an inactive child were counted.
        var hidden = Row(box.transform, "hidden", 100, 999);
        var b = Row(box.transform, "b", 200, 80);
        var c = Row(box.transform, "c", 50, 30);
        b.pivot = new Vector2(0, 1); // pivots must not change where a row lands
        hidden.gameObject.SetActive(false);
        // Rows arrive at local position zero, as pooled rows do.
        foreach (var r in new[] { a, b, c }) r.localPosition = Vector3.Zero;
        Host.Frames(1);

        // Inner box: x 10..380 (width 370), top at 600 - 30 = 570.
        var cases = new (RectTransform rt, float x, float top)[]
        {
            (a, 10 + (370 - 100) / 2f, 570),
            (b, 10 + (370 - 200) / 2f, 570 - 50 - 5),
            (c, 10 + (370 - 50) / 2f, 570 - 50 - 5 - 80 - 5),
        };
        // The expected left edges are 145, 95 and 170 and the tops 570, 515 and 430. Edges are
        // compared rather than pivot points, so b with its corner pivot is judged like the others.
        foreach (var (rt, x, top) in cases)
        {
            var r = InParent(rt);
            Near(x, r.xMin); Near(top, r.yMax);
        }

        // Showing the hidden row pushes the ones below it down at the next pass.
        hidden.sizeDelta = new Vector2(100, 10);
        hidden.gameObject.SetActive(true);
        Host.Frames(1);
        Near(570 - 50 - 5 - 10 - 5, InParent(b).yMax);
    }

    [Fact]
    public void HorizontalGroupAlignsAndCanShareTheWidth()
    {
        var bar = UiBuild.Element("bar", _canvas.transform).Place(new(0, 0), new(0, 0), Vector2.Zero, new(600, 100));
        var g = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10;
        g.childAlignment = TextAnchor.MiddleRight;
        var a = Row(bar.transform, "a", 100, 40);
        var b = Row(bar.transform, "b", 50, 60);
        // Arrange lays the group out at once, without a frame. Children and gap take 160 of 600,
        // so right alignment starts a at 440 and b at 550; heights 40 and 60 centred in 100 leave
        // 30 and 20 below.
        g.Arrange();
        Near(600 - 50 - 10 - 100, InParent(a).xMin);
        Near(30, InParent(a).yMin);
        Near(600 - 50, InParent(b).xMin);
        Near(20, InParent(b).yMin);

        // The group now sets the child sizes itself: (600 - 10) / 2 = 295 wide for both and the
        // full height of 100, so b starts at 295 + 10 = 305.
        g.childControlWidth = true; g.childControlHeight = true;
        g.Arrange();
        Near(295, a.rect.width); Near(295, b.rect.width);
        Near(100, a.rect.height);
        Near(305, InParent(b).xMin);
    }

    [Fact]
    public void FitToContentSizesTheContainer()
    {
        var box = UiBuild.Element("box", _canvas.transform).Place(new(0, 1), new(0, 1), Vector2.Zero, new(300, 10));
        var g = box.gameObject.AddComponent<VerticalLayoutGroup>();
        // Fitting turns the sizing round: the rows decide the box height, 8 + 40 + 4 + 40 + 8 =
        // 100 in place of the 10 given above.
        g.fitToContent = true; g.spacing = 4; g.padding = new Padding(8);
        Row(box.transform, "a", 300, 40); Row(box.transform, "b", 300, 40);
        Host.Frames(1);
        Near(8 + 40 + 4 + 40 + 8, box.rect.height);
    }

    // ---------------------------------------------------------------- toggle and input field

    [Fact]
    public void ToggleFlipsOnClick_NotifiesOnlyOnChange_AndShowsItsMark()
    {
        var t = UiBuild.Toggle(_canvas.transform, "t", isOn: false);
        t.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(50, 50), new(100, 100));
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        // The mark is shown through its alpha multiplier, 0 for off and 1 for on.
        Assert.Equal(0f, t.graphic._alphaMul);

        Tap(100, 100);
        Assert.True(t.isOn);
        Assert.Equal(1f, t.graphic._alphaMul);
        t.isOn = true;               // same value: no notice
        // This changes the value without calling listeners, so seen keeps its single entry and the
        // toggle is off before the disabled tap below.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, seen);
        t.interactable = false;
        Tap(100, 100);
        Assert.False(t.isOn);
        Assert.Equal(new[] { true }, seen);
    }

    /// <summary>
    /// The field covers 200..600 by 50..150, so a tap at (300, 100) focuses it and one at (1500,
    /// 900) misses it.
    /// </summary>
    InputField Field(InputContentType type = InputContentType.Standard)
    {
        var f = UiBuild.InputField(_canvas.transform, "f", "Enter a value");
        f.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(200, 50), new(400, 100));
        f.contentType = type;
        return f;
    }

    [Fact]
    public void InputFieldTypesBackspacesAndEndsOnEnter()
    {
        var f = Field();
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        // Characters reach a field through its focus, so these are dropped and must not turn up
        // once it is focused.
        Type("ab");
        Assert.Equal("", f.text); // not focused yet
        Tap(300, 100);
        Assert.True(f.isFocused);
        Assert.True(EventSystem.isEditingText);
        Type("hello");
        Type("", Key.Backspace);
        Assert.Equal("hell", f.text);
        Assert.Equal("hell", f.textComponent.text);
        Assert.False(f.placeholder.enabled);
        Type("", Key.Enter);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "hell" }, ended);
    }

    [Fact]
    public void InputFieldEscapeRestores_AndAPressElsewhereEndsTheEdit()
    {
        var f = Field();
        f.text = "12";
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        Tap(300, 100);
        // The characters and Escape share a frame, and the field must still end at the "12" it
        // held when focus arrived. The end notice is raised all the same, with the restored text.
        Type("34", Key.Escape);
        Assert.Equal("12", f.text);
        Assert.Equal(new[] { "12" }, ended);

        Tap(300, 100);
        // Editing goes on from the restored "12" with the new character at its end, and a press
        // outside keeps the result.
        Type("5");
        Tap(1500, 900);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "12", "125" }, ended);
    }

    /// <summary>
    /// Refused characters are skipped and the rest are still taken. An integer field drops the
    /// point, while a decimal field keeps the first point and drops the second, so "-1.2.5x"
    /// becomes "-1.25".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-1a2.3", "-123")]
    [InlineData(InputContentType.DecimalNumber, "-1.2.5x", "-1.25")]
    [InlineData(InputContentType.Standard, "a-1.", "a-1.")]
    public void NumberFieldsTakeOnlyNumberCharacters(InputContentType type, string typed, string expected)
    {
        var f = Field(type);
        Tap(300, 100);
        Type(typed);
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void NumberFieldsParseInvariantly_WithAFallback()
    {
        var f = Field();
        f.text = "1234.5";
        Assert.Equal(1234.5f, f.GetFloat());
        // A standard field accepts "abc" as text; parsing it then fails, and the argument comes
        // back as the fallback.
        f.text = "abc";
        Assert.Equal(7f, f.GetFloat(7f));
        Assert.Equal(-3, f.GetInt(-3));
    }

    // ---------------------------------------------------------------- text

    [Fact]
    public void TextBreaksAtNewlinesAndWrapsAtWords()
    {
        // Headless metrics: 0.55 em per character, so at size 20 a character is 11 wide.
        var t = UiBuild.Text(_canvas.transform, "t", "Piggy\nBank", 20f);
        t.rectTransform.sizeDelta = new Vector2(1000, 100);
        var layout = t.GetLayout();
        Assert.Equal(new[] { "Piggy", "Bank" }, layout.Lines.Select(l => l.text));

        t.text = "Upgrade your power weapons";
        // "Upgrade your" is exactly 12 characters, 132 wide, and still fits; "power weapons" would
        // need 13, 143 wide, so it wraps. The spaces at the breaks belong to no line.
        t.rectTransform.sizeDelta = new Vector2(11 * 12, 100); // 12 characters per line
        Assert.Equal(new[] { "Upgrade your", "power", "weapons" }, t.GetLayout().Lines.Select(l => l.text));

        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(t.GetLayout().Lines);
    }

    [Fact]
    public void TextLayoutIsCachedWhileNothingChanges()
    {
        var t = UiBuild.Text(_canvas.transform, "t", "1.2K", 40f);
        var l = t.GetLayout();
        // l is fetched once and its Version is read again later, so a changed text has to rebuild
        // this same layout object in place for the last check to hold.
        int v = l.Version;
        t.text = "1.2K";
        t.GetLayout();
        Assert.Equal(v, l.Version);
        t.text = "1.3K";
        t.GetLayout();
        Assert.NotEqual(v, l.Version);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200, 50)]
    [InlineData(TextAnchor.MiddleCenter, -22, 10)]
    [InlineData(TextAnchor.LowerRight, 156, -30)]
    public void TextAlignmentPlacesTheLineInTheRectangle(TextAnchor anchor, float x, float top)
    {
        var t = UiBuild.Text(_canvas.transform, "t", "ABCD", 20f, anchor); // 44 wide, 20 high
        t.rectTransform.sizeDelta = new Vector2(400, 100);
        // The rectangle spans -200..200 by -50..50, and the origin is the line's left and top
        // edge. For the lower right that is x = 200 - 44 = 156 and top = -50 + 20 = -30.
        var o = t.LineOrigin(t.GetLayout(), 0);
        Near(x, o.X); Near(top, o.Y);
    }

    [Fact]
    public void LetterSpacingMovesEachCharacterBySpacingTimesItsIndex()
    {
        var t = UiBuild.Text(_canvas.transform, "t", "AB", 20f);
        // Spacing goes between characters: index 0 stays at 0 and index 1 moves to 11 + 3 = 14.
        t.spacing = 3f;
        var l = t.GetLayout();
        Assert.Equal(0f, t.GlyphOffset(l, 0, 0).X);
        Near(11 + 3, t.GlyphOffset(l, 0, 1).X);
        t.text = "A";
        l = t.GetLayout();
        Assert.Equal(Vector2.Zero, t.GlyphOffset(l, 0, 0));

        t.text = "ABC";
        t.spacing = 0;
        // The callback's offset is added to the normal advance: index 2 lies 2 × 11 = 22 along,
        // with 2 × 2 = 4 in y.
        t.glyphOffset = i => new Vector2(0, i * 2);
        l = t.GetLayout();
        Assert.Equal(new Vector2(22, 4), t.GlyphOffset(l, 0, 2));
    }

    // ---------------------------------------------------------------- images

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void FillAmountStaysBetweenZeroAndOne(float set, float expected)
    {
        var img = UiBuild.Image(_canvas.transform, "i", Color.White);
        // NaN needs its own handling, because a clamp made of plain comparisons would let it
        // through.
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void SetNativeSizeTakesTheAtlasSize_AndAnUnknownSpriteLeavesTheSize()
    {
        var atlas = SpriteAtlas.Pack("Test", new[] { new SpriteAtlas.Entry("Badge", 40, 20, _ => { }) }, 64);
        // The icon source and the size lookup are static, so both are saved here and put back in
        // the finally block even when an assertion fails; otherwise later tests would see this
        // atlas.
        var before = SpriteAtlas.IconSource;
        var old = SpriteLookup.Size;
        try
        {
            SpriteAtlas.RegisterIcons(() => atlas);
            var real = UiBuild.Image(_canvas.transform, "gun", Color.White, "Badge");
            real.SetNativeSize();
            Assert.Equal(new Vector2(40, 20), real.rectTransform.rect.size);

            // The lookup now knows "Badge" as well, and its 128×64 wins over the atlas's 40×20. A
            // false first item means an unknown sprite, for which SetNativeSize changes nothing.
            SpriteLookup.Size = n => n == "Badge" ? (true, new Vector2(128, 64)) : (false, Vector2.Zero);
            var img = UiBuild.Image(_canvas.transform, "i", Color.White, "Badge");
            img.SetNativeSize();
            Assert.Equal(new Vector2(128, 64), img.rectTransform.rect.size);
            img.sprite = "Nope";
            img.SetNativeSize();
            Assert.Equal(new Vector2(128, 64), img.rectTransform.rect.size);
        }
        finally { SpriteLookup.Size = old; SpriteAtlas.RegisterIcons(before); }
    }

    // ---------------------------------------------------------------- tweens

    [Fact]
    public void UiTweensDriveWidgetValues_AndAreKilledThroughTheWidget()
    {
        var img = UiBuild.Image(_canvas.transform, "bar", Color.White);
        img.type = ImageType.Filled; img.fillAmount = 0f;
        UiTweens.Fill(img, 1f, 0.5f).SetEase(Ease.Linear);
        // Half of a linear 0.5 s tween gives 0.5, within a tolerance. The next 0.3 s runs past the
        // end, where the value must be exactly 1.
        Host.Step(0.25f);
        Near(0.5f, img.fillAmount, 0.05f);
        Host.Step(0.3f);
        Assert.Equal(1f, img.fillAmount);

        var rt = img.rectTransform;
        UiTweens.AnchorPosX(rt, 300f, 0.4f);
        UiTweens.Scale(rt, 0.5f, 0.4f);
        Host.Step(0.5f);
        Near(300f, rt.anchoredPosition.X);
        Near(0.5f, rt.localScale.X);

        UiTweens.AnchorPos(rt, new Vector2(-100, -100), 1f);
        Host.Step(0.1f);
        // Kill finds the tween by the RectTransform it drives and returns a count. The position
        // read after it must not drift while time runs on.
        Assert.True(UiTweens.Kill(rt) > 0);
        var held = rt.anchoredPosition;
        Host.Step(0.5f);
        Assert.Equal(held, rt.anchoredPosition);

        UiTweens.Fill(img, 0f, 1f);
        GameObject.Destroy(img.gameObject);
        Host.Step(1.1f); // a tween on a destroyed widget stops quietly
        Assert.False(Tweens.IsTweening(img));
    }

    // ---------------------------------------------------------------- following the world

    Camera MakeCamera()
    {
        // The tests do not hand this camera to WorldAnchor or UIFollow, which find it on their
        // own, so it must exist before they can project anything.
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(0, 15, -10);
        go.transform.eulerAngles = new Vector3(55, 0, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Moves its object by a fixed step in LateUpdate, so a camera carrying it has its final pose
    /// for the frame only after that phase.
    /// </summary>
    sealed class LateMover : Component
    {
        public Vector3 step;
        protected override void LateUpdate() => transform.position += step;
    }

    [Fact]
    public void WorldAnchorIsReprojectedAfterTheCameraMovesInTheLateUpdate()
    {
        var cam = MakeCamera();
        cam.gameObject.AddComponent<LateMover>().step = new Vector3(0.5f, 0, 0);
        var target = new GameObject("player");
        target.transform.position = new Vector3(2, 0, 3);
        var bar = UiBuild.Image(_canvas.transform, "bar", Color.Red);
        var anchor = bar.gameObject.AddComponent<WorldAnchor>();
        anchor.target = target.transform;
        anchor.offset = new Vector3(0, 3.2f, 0);

        for (int i = 0; i < 3; i++)
        {
            Host.Frames(1);
            // This projects with the pose the camera has after the frame. An anchor placed before
            // the late update would be off by the last 0.5 step.
            var expected = cam.WorldToScreenPoint(target.transform.position + anchor.offset);
            var c = RectTransformUtility.RectCenterToScreen(bar.rectTransform);
            Near(expected.X, c.X, 0.05f);
            Near(expected.Y, c.Y, 0.05f);
        }
        Assert.Equal(0f, bar.rectTransform.localPosition.Z);
    }

    [Fact]
    public void After_a_frame_anchored_widgets_and_their_children_sit_where_a_whole_layout_pass_puts_them()
    {
        var cam = MakeCamera();
        cam.gameObject.AddComponent<LateMover>().step = new Vector3(0.3f, 0, 0.1f);
        var target = new GameObject("player");
        target.transform.position = new Vector3(2, 0, 3);
        var bar = UiBuild.Image(_canvas.transform, "bar", Color.Red);
        bar.rectTransform.sizeDelta = new Vector2(120, 30);
        var fill = UiBuild.Image(bar.transform, "fill", Color.White);
        // The fill stretches over the left half of the bar, 60×30. It has no world anchor of its
        // own, so it is right only if moving the bar also updates its children.
        fill.rectTransform.anchorMin = new Vector2(0, 0);
        fill.rectTransform.anchorMax = new Vector2(0.5f, 1);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        bar.gameObject.AddComponent<WorldAnchor>().target = target.transform;
        // One in a layout group: the group's arrangement has the last word there.
        var row = UiBuild.Image(_canvas.transform, "row", Color.Black);
        row.gameObject.AddComponent<HorizontalLayoutGroup>();
        var pin = UiBuild.Image(row.transform, "pin", Color.Red);
        pin.gameObject.AddComponent<WorldAnchor>().worldPosition = new Vector3(-1, 0, 4);

        var widgets = new[] { bar.rectTransform, fill.rectTransform, row.rectTransform, pin.rectTransform };
        for (int i = 0; i < 4; i++)
        {
            Host.Frames(1);
            // The centres are copied before LayoutAll runs, so the frame's own result is compared
            // with a full pass; anything the frame left stale would move.
            var after = widgets.Select(w => RectTransformUtility.RectCenterToScreen(w)).ToArray();
            UiSystem.LayoutAll();
            for (int k = 0; k < widgets.Length; k++)
            {
                var whole = RectTransformUtility.RectCenterToScreen(widgets[k]);
                Near(whole.X, after[k].X, 1e-3f);
                Near(whole.Y, after[k].Y, 1e-3f);
            }
            if (i == 1) pin.gameObject.SetActive(false); // the group's anchor gone: only the bar is laid out again
        }
    }

    [Fact]
    public void The_rectangle_the_layout_finds_is_the_first_living_one_in_component_order()
    {
        var go = new GameObject("node");
        var a = go.AddComponent<RectTransform>();
        var b = go.AddComponent<RectTransform>(); // odd, warned about, but the first one is used
        Assert.Same(a, RectTransform.Find(go));
        // No frame runs after Destroy, so Find has to skip a destroyed component at once. c is
        // added last, and b still comes before it.
        GameObject.Destroy(a);
        var c = go.AddComponent<RectTransform>();
        Assert.Same(b, RectTransform.Find(go));
        Assert.Same(go.GetComponent<RectTransform>(), RectTransform.Find(go));
        GameObject.Destroy(b);
        Assert.Same(c, RectTransform.Find(go));
        GameObject.Destroy(c);
        Assert.Null(RectTransform.Find(go));
    }

    [Fact]
    public void AWorldAnchorBehindTheCameraIsHiddenAndNotHit()
    {
        var cam = MakeCamera();
        var bar = UiBuild.Image(_canvas.transform, "bar", Color.Red);
        // The bar is larger than the window, so the miss below comes from the anchor being behind
        // the camera, not from where the bar happens to lie.
        bar.rectTransform.sizeDelta = new Vector2(4000, 4000);
        var anchor = bar.gameObject.AddComponent<WorldAnchor>();
        anchor.worldPosition = cam.transform.position - cam.transform.forward * 5f;
        Pointer(500, 500, false);
        Pointer(500, 500, false);
        Assert.True(anchor.isBehindCamera);
        Assert.False(EventSystem.IsPointerOverUI);
        Assert.True(bar.gameObject.activeSelf);

        anchor.worldPosition = cam.transform.position + cam.transform.forward * 5f;
        // A point straight ahead of the camera projects to the window centre, (960, 540).
        Pointer(960, 540, false);
        Pointer(960, 540, false);
        Assert.False(anchor.isBehindCamera);
        Assert.True(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void FollowPutsTheWidgetOverTheProjectedPoint_OrLeavesItWithoutACamera()
    {
        var img = UiBuild.Image(_canvas.transform, "clip", Color.White);
        img.rectTransform.anchoredPosition = new Vector2(7, 7);
        Assert.False(UIFollow.Follow(img.rectTransform, Vector3.Zero, Vector3.Zero));
        Assert.Equal(new Vector2(7, 7), img.rectTransform.anchoredPosition);

        var cam = MakeCamera();
        Assert.True(UIFollow.Follow(img.rectTransform, new Vector3(1, 0, 2), new Vector3(0, 3, 0)));
        var s = cam.WorldToScreenPoint(new Vector3(1, 3, 2));
        Assert.True(UIFollow.WorldToLocal(_canvas.rectTransform, new Vector3(1, 3, 2), out var local));
        // Canvas local space starts at the centre, so half the window size is taken off the screen
        // point.
        Near(s.X - 960, local.X, 0.05f);
        Near(s.Y - 540, local.Y, 0.05f);
        Near(local.X, img.rectTransform.localPosition.X, 0.05f);
    }
}

public class UiGeometryTests
{
    /// <summary>
    /// The box is 100×50 around the origin, so expected areas are shares of 5000 and the whole box
    /// has its centroid at (0, 0).
    /// </summary>
    static readonly Rect Box = new(-50, -25, 100, 50);

    static Vector2[] RectPoly() => new[] { new Vector2(50, -25), new Vector2(50, 25), new Vector2(-50, 25), new Vector2(-50, -25) };

    /// <summary>
    /// Splits a convex shape into triangles from its first point and averages their centres,
    /// weighted by area. A shape without area would divide by zero, so it needs at least three
    /// points that are not in one line.
    /// </summary>
    static Vector2 Centroid(ReadOnlySpan<Vector2> fan)
    {
        Vector2 s = Vector2.Zero; float a = 0;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            float t = MathF.Abs((fan[i].X - fan[0].X) * (fan[i + 1].Y - fan[0].Y) - (fan[i].Y - fan[0].Y) * (fan[i + 1].X - fan[0].X)) * 0.5f;
            s += (fan[0] + fan[i] + fan[i + 1]) / 3f * t; a += t;
        }
        return s / a;
    }

    [Theory]
    [InlineData(0.25f, true, -1, -1)]   // from the bottom, clockwise on screen: the lower-left quarter
    [InlineData(0.25f, false, 1, -1)]   // counter-clockwise: the lower-right quarter
    [InlineData(0.5f, true, -1, 0)]
    [InlineData(1f, true, 0, 0)]
    public void RadialFillCoversItsShareOfTheRectangle(float fill, bool clockwise, int sx, int sy)
    {
        // Radial returns how many points it wrote. The rest of the buffer is not part of the
        // shape, hence the slice.
        var outBuf = new Vector2[UiGeometry.MaxPolygon];
        int n = UiGeometry.Radial(RectPoly(), Box, UiGeometry.RadialStart(FillOrigin.RadialBottom), fill, clockwise, outBuf);
        var fan = outBuf.AsSpan(0, n);
        float area = 0;
        for (int i = 1; i + 1 < n; i++)
            area += MathF.Abs((fan[i].X - fan[0].X) * (fan[i + 1].Y - fan[0].Y) - (fan[i].Y - fan[0].Y) * (fan[i + 1].X - fan[0].X)) * 0.5f;
        Assert.InRange(area, 5000 * fill - 1f, 5000 * fill + 1f);
        var c = Centroid(fan);
        // Rounding first turns tiny float residues into 0, so a centred axis has sign 0. The half
        // fill covers the left half with its centroid at (-25, 0), giving -1 and 0.
        Assert.Equal(sx, Math.Sign(MathF.Round(c.X, 2)));
        Assert.Equal(sy, Math.Sign(MathF.Round(c.Y, 2)));
    }

    [Fact]
    public void NothingFilledGivesNoShape()
    {
        Assert.Equal(0, UiGeometry.Radial(RectPoly(), Box, 0, 0f, true, new Vector2[UiGeometry.MaxPolygon]));
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.8f, true)]
    public void LinearFillClipsTheRoundedShape(float fill, bool fromRight)
    {
        var poly = new Vector2[UiGeometry.RoundedCount];
        UiGeometry.RoundedRect(Box, 0f, 0f, poly);
        var clipped = new Vector2[UiGeometry.MaxPolygon];
        // Filling 0.3 from the left cuts at -50 + 30 = -20 and keeps the lower side, 30×50 = 1500.
        // Filling 0.8 from the right cuts at 50 - 80 = -30 and keeps the upper side, 80×50 = 4000.
        float x = fromRight ? Box.xMax - fill * Box.width : Box.xMin + fill * Box.width;
        int n = UiGeometry.ClipAxis(poly, 0, x, keepAbove: fromRight, clipped);
        Assert.InRange(UiGeometry.Area(clipped.AsSpan(0, n)), 5000 * fill - 0.5f, 5000 * fill + 0.5f);
    }

    [Fact]
    public void RoundedRectangleStaysInsideItsBoxAndCutsTheCorners()
    {
        var poly = new Vector2[UiGeometry.RoundedCount];
        UiGeometry.RoundedRect(Box, 20f, 0f, poly);
        foreach (var p in poly) Assert.True(Box.Contains(p));
        // Each corner loses 20² - π × 20² / 4 ≈ 85.8, about 343 in all. Straight segments run
        // inside the true arc, so the range allows more room below the ideal area than above it.
        float full = 5000f, cut = 4 * (400f - MathF.PI * 100f);
        Assert.InRange(UiGeometry.Area(poly), full - cut - 20f, full - cut + 1f);
        // A radius larger than half the height is clamped to a pill.
        UiGeometry.RoundedRect(Box, 500f, 0f, poly);
        foreach (var p in poly) Assert.True(Box.Contains(p));
    }
}
