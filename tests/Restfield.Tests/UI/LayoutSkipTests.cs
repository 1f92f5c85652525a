/*
 * Checks the UI's shortcuts (skipped layout passes, reused pointer hits, remembered sizes and
 * scales, a kept draw order) against the slow way of getting the same answer. LayoutSkipTests
 * hangs its comparisons on static hooks that the UI code calls when it takes a shortcut, and
 * gathers mismatches for the test to assert on later. LayoutMemoTests has its own plain
 * recomputations and compares them directly. Several tests walk a table of named writes in which
 * each entry starts from the state the earlier ones left, so reordering the entries changes what
 * is tested.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.UI;

/// <summary>The frame's layout pass is left out when nothing it reads changed, and the pointer's hit test reuses its
/// last answer: every pass left out must be one that would have written nothing, every reused hit the one a search
/// finds. Each check runs the whole pass (or search) anyway and compares.</summary>
public class LayoutSkipTests : GameTest
{
    /// <summary>
    /// The counters prove that shortcuts really were taken, since a run without any would have no
    /// differences and pass for nothing.
    /// </summary>
    int _checked, _hitsReused;
    /// <summary>
    /// Mismatches are collected here during the frame and asserted by the test afterwards.
    /// </summary>
    readonly List<string> _diffs = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the hooks point at the counters and list of
    /// the test now running.
    /// </summary>
    public LayoutSkipTests()
    {
        UiSystem.SkipCheck = CompareWithWholePass;
        UiRaycaster.SkipCheck = CompareWithSearch;
    }
    /// <summary>
    /// The hooks and the flag are static and would outlive this instance, so they are cleared
    /// before the base class tears down. RefreshEveryAnchor is included because a test that fails
    /// midway may leave it on.
    /// </summary>
    public override void Dispose() { UiSystem.SkipCheck = null; UiRaycaster.SkipCheck = null; UiSystem.RefreshEveryAnchor = false; base.Dispose(); }

    /// <summary>
    /// Runs when a remembered hit is reused: searches the same point through the current draw order
    /// and notes any other result. Notes stop once the list holds more than ten, which keeps a
    /// failure message readable.
    /// </summary>
    void CompareWithSearch(Vector2 screen, Graphic remembered)
    {
        _hitsReused++;
        var found = UiRaycaster.Search(screen, UiSystem.DrawOrder, out _);
        if (found != remembered && _diffs.Count <= 10)
            _diffs.Add($"frame {Time.frameCount}: pointer at {screen} hit '{remembered?.name}', a search finds '{found?.name}'");
    }

    /// <summary>
    /// Runs when a layout pass is left out: records the rectangles, forces the whole pass and
    /// records them again. If nothing differs, the bookkeeping is put back so that the forced pass
    /// leaves no trace in the frame being tested.
    /// </summary>
    void CompareWithWholePass()
    {
        _checked++;
        // The recorded tuples are values, so the pass that follows cannot alter this copy.
        var before = Snapshot();
        // Taken before LayoutAll, because writes made by the pass can advance both counters.
        int layoutEpoch = RectTransform.s_layoutEpoch, hitEpoch = RectTransform.s_hitEpoch;
        UiSystem.LayoutAll();
        var after = Snapshot();
        int diffs = _diffs.Count;
        if (diffs > 10) return;
        // A rectangle that has gone is reported as well as one that changed. Equality is exact, so
        // even a rounding difference in one coordinate counts.
        foreach (var (rt, s) in before)
            if (!after.TryGetValue(rt, out var a) || !a.Equals(s)) _diffs.Add($"frame {Time.frameCount}: '{rt.name}' {s} -> {a}");
        // The loop above looks only at rectangles known before the pass; comparing the counts
        // catches ones that appeared during it.
        if (after.Count != before.Count) _diffs.Add($"frame {Time.frameCount}: {before.Count} rectangles -> {after.Count}");
        // When this call found a difference, the pass really changed something, so the epochs stay
        // as the pass left them.
        if (_diffs.Count > diffs) return;
        // The check's own pass rewrote the same values: as far as the frame goes, nothing happened.
        RectTransform.s_layoutEpoch = layoutEpoch; RectTransform.s_hitEpoch = hitEpoch;
        // Comes after the epochs are put back, so what it remembers goes with the frame's own
        // values and not with those of the forced pass.
        UiSystem.RememberPass();
    }

    /// <summary>
    /// Collects the pose, size, anchors and active flag of the rectangles below the canvases in the
    /// draw order; a canvas not in that order is not visited.
    /// </summary>
    static Dictionary<RectTransform, (Vector3, Vector3, Quaternion, Vector2, Vector2, Vector2, bool)> Snapshot()
    {
        var map = new Dictionary<RectTransform, (Vector3, Vector3, Quaternion, Vector2, Vector2, Vector2, bool)>();
        foreach (var c in UiSystem.DrawOrder) Walk(c.transform, map);
        return map;
    }

    /// <summary>
    /// Goes on through objects without a RectTransform and through inactive ones, so it also covers
    /// widgets that the layout pass itself does not walk to.
    /// </summary>
    static void Walk(Transform t, Dictionary<RectTransform, (Vector3, Vector3, Quaternion, Vector2, Vector2, Vector2, bool)> map)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt != null) map[rt] = (t.localPosition, t.localScale, t.localRotation, rt.sizeDelta, rt.anchorMin, rt.anchorMax, t.gameObject.activeSelf);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), map);
    }

    void NoDiffs() => Assert.True(_diffs.Count == 0, string.Join("\n", _diffs));

    /// <summary>
    /// Mixes ordinary play with a window resize and a change of UI scale, while the two hooks check
    /// whatever the frames leave out.
    /// </summary>
    [Fact]
    public void A_played_game_leaves_out_only_passes_that_would_change_nothing()
    {
        Boot(1);
        var player = CharacterManager.Instance.Player;
        Host.Step(1f);
        // the pointer over a HUD button, where the hit test has something to find
        var buttons = new List<Button>();
        UIManager.Instance.m_Panel_Game.gameObject.GetComponentsInChildren(buttons);
        // The button must be active in the hierarchy, or the pointer would rest over something
        // that cannot be hit.
        var button = buttons.First(b => b.gameObject.activeInHierarchy);
        var at = RectTransformUtility.RectCenterToScreen(button.GetComponent<RectTransform>());
        Input.SetMouse(new Vector2(at.X, at.Y), false);
        // walk about (the HUD's counters, follower bars and world anchors move), then resize the window and rescale
        for (int i = 0; i < 240; i++)
        {
            // Shoves the player at frames 0, 60, 120 and 180. The resize at 100 and the rescale at
            // 160 fall between shoves, so each of these changes gets a frame of its own.
            if (i % 60 == 0 && player != null) player.transform.position += new Vector3(0.5f, 0, 0.5f);
            if (i == 100) { Application.screenWidth = 1600; Application.screenHeight = 900; }
            if (i == 160) Canvas.userScale = 1.25f;
            Host.Frames(1);
        }
        // Without these two checks the test would also pass if nothing had been skipped or reused.
        Assert.True(_checked > 0, "no pass was left out");
        Assert.True(_hitsReused > 0, "no hit was reused");
        NoDiffs();
    }

    /// <summary>
    /// Checks the counters for cheap passes as well as the results: a change to widgets that ignore
    /// the pointer must neither trigger the whole pass nor a new search.
    /// </summary>
    [Fact]
    public void Widgets_moving_showing_or_hiding_where_nothing_takes_the_pointer_keep_its_hit_and_are_laid_out_alone()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Image(canvas.transform, "button", Color.Red);
        button.rectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        var bar = UiBuild.Image(canvas.transform, "bar", Color.Black);
        // Both the bar and its fill ignore the pointer, so the button beneath stays the hit
        // although the bar covers its centre.
        bar.raycastTarget = false;
        bar.rectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 10));
        var fill = UiBuild.Image(bar.transform, "fill", Color.White);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var centre = RectTransformUtility.RectCenterToScreen(button.rectTransform);
        Input.SetMouse(new Vector2(centre.X, centre.Y), false);
        Host.Frames(2);

        // These totals keep running across frames, so each section below measures the increase
        // from its own starting value.
        long alone = UiSystem.MovedOnlyPasses, reused = UiRaycaster.ReusedHits;
        // The bar shifts by 3 to 30. Being 100 wide, it still covers the centre at the far end,
        // from -20 to 80, so the pointer has it overhead throughout.
        for (int i = 1; i <= 10; i++) { bar.transform.localPosition = new(i * 3f, 0, 0); Host.Frames(1); }
        Assert.True(UiSystem.MovedOnlyPasses - alone >= 10, "a moved bar was laid out with the whole pass");
        Assert.True(UiRaycaster.ReusedHits - reused >= 10, "a bar moving over the button made the pointer search again");
        Assert.Same(button.gameObject, EventSystem.hoveredObject);
        alone = UiSystem.MovedOnlyPasses; reused = UiRaycaster.ReusedHits;
        // Starts by hiding the bar at i = 0 and ends by showing it at i = 5, which leaves it
        // visible for the section that follows.
        for (int i = 0; i < 6; i++) { bar.gameObject.SetActive(i % 2 == 1); Host.Frames(1); }
        Assert.True(UiSystem.MovedOnlyPasses - alone >= 6, "a bar shown or hidden was laid out with the whole pass");
        Assert.True(UiRaycaster.ReusedHits - reused >= 6, "a bar shown or hidden over the button made the pointer search again");

        // the bar's fill now takes the pointer: every move is searched again, and the bar ends up hit
        fill.raycastTarget = true;
        // This frame takes in the changed flag, so the count that follows covers the moves alone.
        Host.Frames(1);
        reused = UiRaycaster.ReusedHits;
        for (int i = 1; i <= 5; i++) { bar.transform.localPosition = new(-i * 3f, 0, 0); Host.Frames(1); }
        // The total must not grow at all here, since a single reused hit would mean a move of a
        // pointer target went unnoticed.
        Assert.Equal(reused, UiRaycaster.ReusedHits);
        Assert.Same(fill.gameObject, EventSystem.hoveredObject);
        NoDiffs();
    }

    /// <summary>
    /// Plays the same scripted scene twice, once with the shortcut and once refreshing every
    /// anchor's parents, and requires identical positions from both.
    /// </summary>
    [Fact]
    public void World_anchors_placed_after_a_pass_land_where_refreshing_every_parent_puts_them()
    {
        // Resets the runtime before setting the hook and the flag, builds the scene from nothing
        // and returns one entry per anchor per frame. Both plays thus start alike and differ only
        // in refreshEvery.
        List<string> Play(bool refreshEvery)
        {
            Runtime.ResetAll();
            UiSystem.SkipCheck = CompareWithWholePass;
            UiSystem.RefreshEveryAnchor = refreshEvery;
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 8, -10);
            cam.transform.LookAt(Vector3.Zero);
            var canvas = UiBuild.Canvas();
            var panel = UiBuild.Element("panel", canvas.transform);
            panel.Stretch(20, 10, 40, 30);
            // A plain object without a RectTransform, which cuts off everything below it from the
            // layout pass.
            var holder = new GameObject("holder");
            holder.transform.SetParent(canvas.transform, false);
            var loose = UiBuild.Element("loose", holder.transform);
            var corner = UiBuild.Element("corner", loose.transform);
            corner.anchorMin = corner.anchorMax = new(1, 1);
            // Creates a small rectangle under the given parent and ties it to a world point; the
            // order of these calls matters, because it decides the order in which anchors are
            // placed.
            WorldAnchor Anchor(string name, Transform parent, Vector3 at)
            {
                var rt = UiBuild.Element(name, parent);
                // off-centre anchors, so re-placing an adopted position rounds now and then
                rt.anchorMin = rt.anchorMax = new(0.3f, 0.7f);
                rt.sizeDelta = new(30, 10);
                var a = rt.gameObject.AddComponent<WorldAnchor>();
                a.worldPosition = at;
                return a;
            }
            // an anchor under another, placed both before and after the one it hangs from, and one the pass never reaches
            var outer = Anchor("outer", panel.transform, new(1, 0, 2));
            var early = Anchor("early", outer.transform, new(0, 2, 1));
            // Switching outer off and on moves it behind early in the placing order, while inner
            // is added afterwards. One child is therefore placed before its parent and the other
            // after it.
            outer.enabled = false; outer.enabled = true;
            var inner = Anchor("inner", outer.transform, new(-2, 1, 0));
            var side = Anchor("side", panel.transform, new(3, 0, -1));
            var stray = Anchor("stray", corner.transform, new(-1, 0, -3));
            var seen = new List<string>();
            for (int i = 0; i < 40; i++)
            {
                // The camera moves every frame, while the parents move on different beats, so they
                // change alone in some frames and together in others: at i = 17 the panel moves as
                // loose grows, and at i = 38 both are moved.
                cam.transform.position += new Vector3(0.21f, 0.03f, 0.17f);
                if (i % 7 == 3) panel.transform.localPosition += new Vector3(3.3f, -1.1f, 0);
                if (i % 11 == 5) loose.transform.localPosition += new Vector3(-2.7f, 0.9f, 0);
                // the pass never reaches under the rect-less holder: only a refresh moves the corner with its parent's size
                if (i % 5 == 2) loose.sizeDelta += new Vector2(7.3f, 3.1f);
                Host.Frames(1);
                foreach (var a in new[] { outer, inner, early, side, stray })
                {
                    var p = a.transform.localPosition;
                    // Writes the raw bits of the floats, so a difference in the last place shows
                    // up that printed decimals could hide.
                    seen.Add($"{i} {a.name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)}");
                }
            }
            UiSystem.RefreshEveryAnchor = false;
            return seen;
        }
        var fast = Play(false);
        var slow = Play(true);
        // Cutting off the frame number and name leaves the two coordinates. Five anchors are noted
        // per frame, so entry 0 is outer in the first frame and ^5 is outer in the last.
        Assert.NotEqual(fast[0].Split(' ', 3)[2], fast[^5].Split(' ', 3)[2]); // they did follow the camera
        Assert.Equal(slow, fast);
        NoDiffs();
    }

    /// <summary>
    /// Applies one write at a time and runs one frame. If the UI wrongly treats the write as no
    /// change, it skips the pass or reuses the hit, and the hooks then find the difference.
    /// </summary>
    [Fact]
    public void Every_kind_of_layout_input_written_between_frames_gets_its_pass()
    {
        var canvas = UiBuild.Canvas();
        var box = UiBuild.Element("box", canvas.transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 300));
        var row = UiBuild.Element("row", box.transform);
        row.Stretch();
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        var a = UiBuild.Element("a", row.transform); a.sizeDelta = new(50, 50);
        var b = UiBuild.Element("b", row.transform); b.sizeDelta = new(70, 50);
        var corner = UiBuild.Element("corner", box.transform).Place(new(1, 1), new(1, 1), Vector2.Zero, new(20, 20));
        var other = UiBuild.Element("other", canvas.transform);
        var back = UiBuild.Image(box.transform, "back", Color.Black);
        back.rectTransform.Stretch();
        // Puts the black image behind the red one, so the pointer at the box's centre finds front.
        back.transform.SetAsFirstSibling();
        var front = UiBuild.Image(box.transform, "front", Color.Red);
        front.rectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60, 60));
        var shade = box.gameObject.AddComponent<CanvasGroup>();
        var anchor = front.gameObject.AddComponent<WorldAnchor>();
        // Keeps front at its place in the box until a table entry enables the anchor.
        anchor.enabled = false;
        // a label that takes no pointer over the front image, and a widget under a parent the pass does not walk
        var label = UiBuild.Element("label", box.transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 20));
        var caption = UiBuild.Image(label.transform, "caption", Color.White);
        caption.raycastTarget = false;
        var loose = new GameObject("loose");
        loose.transform.SetParent(box.transform, false);
        var stray = UiBuild.Element("stray", loose.transform);
        var centre = RectTransformUtility.RectCenterToScreen(box);
        Input.SetMouse(new Vector2(centre.X, centre.Y), false);
        // Lets the new widgets settle and gives the pass and the hit test something to remember
        // before the first write.
        Host.Frames(2);

        // Many entries come in pairs, a change and its reversal, so that later ones find the scene
        // usable again. The "nothing" entry relies on being last: the frame before it must have
        // absorbed the final real write.
        var writes = new (string, Action)[]
        {
            // with the pointer still over the front image
            ("front ignores the pointer", () => front.raycastTarget = false),
            ("front takes it again", () => front.raycastTarget = true),
            ("front scaled down", () => front.transform.localScale = new(0.01f, 0.01f, 1)),
            ("front scaled back", () => front.transform.localScale = Vector3.One),
            ("front turned", () => front.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f)),
            ("front switched off", () => front.enabled = false),
            ("front switched on", () => front.enabled = true),
            ("group lets the pointer through", () => shade.blocksRaycasts = false),
            ("group blocks it again", () => shade.blocksRaycasts = true),
            ("group switched off", () => shade.enabled = false),
            ("front hidden behind the camera", () => { anchor.worldPosition = new(0, 0, -1000); anchor.enabled = true; }),
            ("front anchored in view", () => anchor.enabled = false),
            ("pointer moved", () => Input.SetMouse(new Vector2(5, 5), false)),
            ("pointer back", () => Input.SetMouse(new Vector2(centre.X, centre.Y), false)),
            ("anchored position", () => box.anchoredPosition = new(10, 5)),
            ("size", () => box.sizeDelta = new(500, 320)),
            ("anchors", () => corner.anchorMin = corner.anchorMax = new(0, 1)),
            ("pivot", () => corner.pivot = new(0, 0)),
            ("local position", () => corner.transform.localPosition = new(3, 4, 0)),
            ("a label that takes no pointer moved over it", () => label.transform.localPosition = new(2, 1, 0)),
            ("the label's caption made to take the pointer", () => caption.raycastTarget = true),
            ("the label moved away, now with a target", () => label.transform.localPosition = new(300, 0, 0)),
            ("front moved from under the pointer", () => front.transform.localPosition = new(150, 0, 0)),
            ("front moved back", () => front.transform.localPosition = Vector3.Zero),
            ("the box moved with front in it", () => box.transform.localPosition = new(300, 0, 0)),
            ("the box moved back", () => box.transform.localPosition = Vector3.Zero),
            ("a child moved out of its row's slot", () => a.transform.localPosition = new(999, 7, 0)),
            ("a widget under a parent without a rectangle moved", () => stray.transform.localPosition = new(40, 40, 0)),
            ("a moved label and its parent's size in one frame", () => { label.transform.localPosition = new(5, 5, 0); box.sizeDelta = new(480, 300); }),
            ("the canvas's own rectangle moved", () => canvas.transform.localPosition = new(7, 7, 0)),
            ("the label hidden", () => label.gameObject.SetActive(false)),
            ("the label shown", () => label.gameObject.SetActive(true)),
            ("the box hidden with front in it", () => box.gameObject.SetActive(false)),
            ("the box shown again", () => box.gameObject.SetActive(true)),
            ("a widget under a parent without a rectangle hidden", () => stray.gameObject.SetActive(false)),
            ("child switched off", () => a.gameObject.SetActive(false)),
            ("child switched on", () => a.gameObject.SetActive(true)),
            ("sibling order", () => b.transform.SetAsFirstSibling()),
            ("group spacing", () => group.spacing = 12),
            ("group padding", () => group.padding = new Padding(8)),
            ("group alignment", () => group.childAlignment = TextAnchor.MiddleCenter),
            ("group fits its content", () => group.fitToContent = true),
            ("group switched off", () => group.enabled = false),
            ("group switched on", () => group.enabled = true),
            ("moved to another parent", () => corner.transform.SetParent(other.transform, false)),
            ("new child", () => UiBuild.Element("c", row.transform).sizeDelta = new(30, 30)),
            ("child destroyed", () => GameObject.Destroy(b.gameObject)),
            ("canvas reference size", () => canvas.referenceResolution = new(1280, 720)),
            ("canvas match", () => canvas.matchWidthOrHeight = 1f),
            ("canvas pose written", () => canvas.transform.localScale = Vector3.One),
            ("window size", () => { Application.screenWidth = 1000; Application.screenHeight = 700; }),
            ("player's UI scale", () => Canvas.userScale = 1.5f),
            ("nothing", () => { }),
        };
        foreach (var (what, write) in writes)
        {
            // Taken for each entry, so a failure names the write that caused it. An entry that
            // gets its full pass adds no check, and that is a pass as well.
            int before = _checked, diffs = _diffs.Count;
            write();
            Host.Frames(1);
            Assert.True(_diffs.Count == diffs, $"{what}: {string.Join("\n", _diffs)}");
            // The layout check must have run in this very frame, while the reused hit may come
            // from anywhere in the run.
            if (what == "nothing") Assert.True(_checked > before && _hitsReused > 0, "an unchanged UI was laid out or searched again");
        }
        NoDiffs();
    }
}

/// <summary>Rectangles keep their size and canvases their scale between layout writes: whatever was written, what they
/// answer must be what working it out afresh gives.</summary>
public class LayoutMemoTests : GameTest
{
    /// <summary>
    /// Works out a size by recursion up the parents: parent size times anchor span, plus sizeDelta.
    /// With a 400 x 300 parent, anchors from (0.25, 0) to (0.75, 1) and a delta of (-8, 12) give
    /// 192 x 312.
    /// </summary>
    static Vector2 Fresh(RectTransform rt)
    {
        Canvas top = null;
        // Climbs to the root without stopping early, so top ends up as the outermost live canvas,
        // which may be the one on rt itself.
        for (var t = rt.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.IsAlive) top = c;
        }
        var own = rt.gameObject.GetComponent<Canvas>();
        // Only an outermost screen-space canvas takes its size from the window, divided by its
        // scale. A nested or world-space canvas falls through and is sized like any other
        // rectangle.
        if (own != null && own == top && own.renderMode != RenderMode.WorldSpace)
            return Canvas.ScreenSize / own.ScaleFor(Canvas.ScreenSize);
        var p = rt.transform.parent?.gameObject.GetComponent<RectTransform>();
        // Without a parent rectangle the anchors have nothing to span, so the size comes out as
        // sizeDelta alone.
        var ps = p != null ? Fresh(p) : Vector2.Zero;
        return ps * (rt.anchorMax - rt.anchorMin) + rt.sizeDelta;
    }

    /// <summary>
    /// The outermost live canvas decides the scale for those nested in it; a world-space one on top
    /// gives 1.
    /// </summary>
    static float FreshScale(Canvas c)
    {
        Canvas top = c;
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { IsAlive: true } above) top = above;
        return top.renderMode == RenderMode.WorldSpace ? 1f : top.ScaleFor(Canvas.ScreenSize);
    }

    /// <summary>
    /// Asks for sizes and scales right after each write and for sizes again a frame later, so a
    /// remembered value must be dropped at once and also survive the layout pass correctly.
    /// </summary>
    [Fact]
    public void Sizes_and_scales_asked_after_each_kind_of_write_equal_fresh_ones()
    {
        var canvas = UiBuild.Canvas();
        var other = UiBuild.Canvas("other");
        // A fixed factor of 2 makes this canvas differ from the first, so moving the panel across
        // has to change what its children report.
        other.scaleMode = CanvasScaleMode.ConstantPixelSize;
        other.constantScaleFactor = 2f;
        var panel = UiBuild.Element("panel", canvas.transform);
        panel.Stretch(10, 20, 30, 40);
        var inner = UiBuild.Element("inner", panel.transform);
        inner.anchorMin = new(0.25f, 0f); inner.anchorMax = new(0.75f, 1f); inner.sizeDelta = new(-8, 12);
        // A canvas nested inside the first one; it must follow the outer scale and be sized by its
        // anchors, until a later entry destroys it.
        var sub = inner.gameObject.AddComponent<Canvas>();
        var leaf = UiBuild.Element("leaf", inner.transform);
        leaf.Stretch();
        Host.Frames(1);

        var writes = new (string, Action)[]
        {
            ("nothing", () => { }),
            ("window size", () => { Application.screenWidth = 1000; Application.screenHeight = 900; }),
            ("player's UI scale", () => Canvas.userScale = 1.3f),
            ("reference size", () => canvas.referenceResolution = new(1280, 720)),
            ("match", () => canvas.matchWidthOrHeight = 1f),
            ("parent's insets", () => panel.Stretch(0, 0, 5, 5)),
            ("size delta", () => inner.sizeDelta = new(20, 20)),
            ("anchors", () => inner.anchorMax = new(1f, 0.5f)),
            ("offsets", () => inner.offsetMin = new(3, 4)),
            ("moved to a canvas of another scale", () => panel.transform.SetParent(other.transform, false)),
            ("that canvas's scale", () => other.constantScaleFactor = 0.5f),
            ("its mode", () => other.scaleMode = CanvasScaleMode.ScaleWithScreenSize),
            ("back under the first", () => panel.transform.SetParent(canvas.transform, false)),
            ("the inner canvas taken off", () => GameObject.Destroy(sub)),
            ("the first canvas turned world-space", () => canvas.renderMode = RenderMode.WorldSpace),
            ("and back", () => canvas.renderMode = RenderMode.ScreenSpaceOverlay),
            ("moved out of every canvas", () => panel.transform.SetParent(null, false)),
        };
        // Covers both canvases and the chain panel, inner, leaf, so a write high up must reach a
        // rectangle three levels down.
        var rects = new[] { canvas.rectTransform, other.rectTransform, panel, inner, leaf };
        foreach (var (what, write) in writes)
        {
            write();
            // Compared with plain equality, without tolerance, so the remembered value has to come
            // from the same arithmetic.
            foreach (var rt in rects) Assert.True(Fresh(rt) == rt.size, $"{what}: '{rt.name}' is {rt.size}, afresh {Fresh(rt)}");
            foreach (var c in new[] { canvas, other }) Assert.True(FreshScale(c) == c.scaleFactor, $"{what}: '{c.name}' scale {c.scaleFactor}, afresh {FreshScale(c)}");
            Host.Frames(1);
            foreach (var rt in rects) Assert.True(Fresh(rt) == rt.size, $"{what}, a frame later: '{rt.name}' is {rt.size}, afresh {Fresh(rt)}");
        }
    }

    // World-space first, farthest first; then screen-space by sorting order; ties in the order they were switched on.
    static List<Canvas> FreshOrder(Canvas[] all)
    {
        // With no camera, distances are measured from the origin.
        var cam = Camera.main;
        var at = cam != null ? cam.transform.position : Vector3.Zero;
        // Any live canvas higher up, however many plain objects lie between and even if it is
        // switched off, keeps a canvas out of the list.
        bool Root(Canvas c)
        {
            for (var t = c.transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { IsAlive: true }) return false;
            return true;
        }
        // LINQ's ordering is stable, so ties keep the order of the array passed in, which has to
        // list canvases as they were switched on. The distance is negated to put the farthest
        // first: at 20 and 30 units the keys are -400 and -900, and the one at 30 leads.
        return all.Where(c => c.IsAlive && c.isActiveAndEnabled && Root(c)).OrderBy(c => c.renderMode == RenderMode.WorldSpace ? 0 : 1)
            .ThenBy(c => c.sortingOrder)
            .ThenBy(c => c.renderMode == RenderMode.WorldSpace ? -Vector3.DistanceSquared(c.transform.position, at) : 0f)
            .ToList();
    }

    /// <summary>
    /// Compares the UI's draw order with a fresh sort after each write and one frame.
    /// </summary>
    [Fact]
    public void The_draw_order_asked_after_each_kind_of_write_is_the_fresh_one()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var hud = UiBuild.Canvas("hud", 5);
        var popup = UiBuild.Canvas("popup", 9);
        var back = UiBuild.Canvas("back", 1);
        var sign = UiBuild.Canvas("sign");
        sign.renderMode = RenderMode.WorldSpace;
        sign.transform.position = new Vector3(0, 0, 20);
        var board = UiBuild.Canvas("board");
        board.renderMode = RenderMode.WorldSpace;
        board.transform.position = new Vector3(0, 0, 30);
        // The world canvases stay hidden at first, so the early entries run with screen-space
        // canvases only.
        sign.gameObject.SetActive(false); board.gameObject.SetActive(false);
        var holder = new GameObject("holder");
        Host.Frames(1);

        // Moving the camera from the origin to z = 60 swaps the world canvases: board was farther
        // at 30 against 20, then sign is farther at 40 against 30.
        var writes = new (string, Action)[]
        {
            // screen-space canvases only: the order is kept between changes
            ("nothing", () => { }),
            ("a sorting order", () => back.sortingOrder = 7),
            ("a canvas switched off", () => popup.enabled = false),
            ("its object switched off", () => { popup.enabled = true; popup.gameObject.SetActive(false); }),
            ("and on", () => popup.gameObject.SetActive(true)),
            ("a canvas put under another", () => back.transform.SetParent(hud.transform, false)),
            ("and out again", () => back.transform.SetParent(null, false)),
            // a plain object between them: moving it is all that changes which canvas is on top
            ("a canvas put under a plain object under another", () => { holder.transform.SetParent(hud.transform, false); back.transform.SetParent(holder.transform, false); }),
            ("the plain object moved out", () => holder.transform.SetParent(null, false)),
            ("and back in", () => holder.transform.SetParent(hud.transform, false)),
            ("the canvas out of it", () => back.transform.SetParent(null, false)),
            // world-space ones sort by their distance to the camera
            ("the world canvases shown", () => { sign.gameObject.SetActive(true); board.gameObject.SetActive(true); }),
            ("the camera moved past them", () => cam.transform.position = new Vector3(0, 0, 60)),
            ("a world canvas moved", () => sign.transform.position = new Vector3(0, 0, -40)),
            ("a canvas turned world-space", () => hud.renderMode = RenderMode.WorldSpace),
            ("a canvas removed", () => GameObject.Destroy(popup)),
        };
        // Keeps popup even after its destruction, because FreshOrder drops canvases that are no
        // longer alive. Sign stands before board, matching the order in which the table shows
        // them.
        var all = new[] { hud, popup, back, sign, board };
        foreach (var (what, write) in writes)
        {
            write();
            Host.Frames(1);
            var fresh = FreshOrder(all);
            // SequenceEqual checks both order and length, so a missing or surplus canvas fails
            // too.
            Assert.True(fresh.SequenceEqual(UiSystem.DrawOrder), $"{what}: {string.Join(", ", UiSystem.DrawOrder.Select(c => c.name))}, afresh {string.Join(", ", fresh.Select(c => c.name))}");
        }
    }
}
