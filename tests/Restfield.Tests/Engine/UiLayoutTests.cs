/*
 * Checks canvas scaling, anchored placement and the conversions between screen, world and local
 * points. Each test sets the window size first, builds a canvas through UiBuild, and compares what
 * it reads with figures worked out by hand or by a second route. Some tests run Host frames so
 * that the frame's own layout does the placing, while others read positions straight after
 * building. Canvas units times scaleFactor give pixels, and many expected values rest on that.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Xunit;

namespace Restfield.Tests.Engine;

public class UiLayoutTests : EngineTest
{
    /// <summary>
    /// The size is static state on Application. Setting it before the canvas is built keeps a test
    /// independent of the size another one left behind.
    /// </summary>
    static void Window(int w, int h) { Application.screenWidth = w; Application.screenHeight = h; }

    static Rect ScreenRect(RectTransform rt) => RectTransformUtility.GetScreenRect(rt);

    static void Near(float expected, float actual, float tol = 0.01f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// With a 1920×1080 reference the factor is (w/1920)^(1 - match) × (h/1080)^match, so 1280×720
    /// gives 2/3 whatever the match.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.666667f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1920, 1200, 0.5f, 1.054093f)]   // sqrt(1 × 1200/1080)
    [InlineData(1080, 1920, 0.5f, 1f)]          // portrait: sqrt(0.5625 × 1.7778)
    [InlineData(1920, 1200, 0f, 1f)]            // match width
    [InlineData(1920, 1200, 1f, 1.111111f)]     // match height
    public void ScaleFactorBlendsWidthAndHeightLogarithmically(int w, int h, float match, float expected)
    {
        Window(w, h);
        var c = UiBuild.Canvas();
        c.matchWidthOrHeight = match;
        Near(expected, c.scaleFactor, 1e-4f);
        // The canvas rectangle is the window measured in canvas units: 1920×1200 at factor 1.054
        // is about 1821.5×1138.4.
        var size = c.rectTransform.rect.size;
        Near(w / expected, size.X, 0.05f);
        Near(h / expected, size.Y, 0.05f);
    }

    [Fact]
    public void ConstantPixelSizeIgnoresTheWindow()
    {
        Window(1280, 720);
        var c = UiBuild.Canvas();
        // The factor is now constantScaleFactor as set; scaling with this window would have given
        // 2/3.
        c.scaleMode = CanvasScaleMode.ConstantPixelSize;
        c.constantScaleFactor = 1.5f;
        Assert.Equal(1.5f, c.scaleFactor);
    }

    // Each element is described by its distances from the canvas edges, so the table reads as a layout.
    public static IEnumerable<object[]> Windows() => new[] { new object[] { 1280, 720 }, new object[] { 1920, 1200 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsAndPivotsPlaceElementsAtBothWindowSizes(int w, int h)
    {
        Window(w, h);
        var canvas = UiBuild.Canvas();
        float s = canvas.scaleFactor;
        var C = canvas.rectTransform.rect.size;

        // Top-right corner badge: 200×100, 20 in from both edges.
        var badge = UiBuild.Element("badge", canvas.transform).Place(new(1, 1), new(1, 1), new(-20, -20), new(200, 100));
        // Bottom bar stretched along the bottom with 30 margins, 120 high.
        var bar = UiBuild.Element("bar", canvas.transform);
        // The anchors span the canvas width, so sizeDelta.X is added to that width: -60 leaves 30
        // free on each side. The bottom-centre pivot at y 30 puts the bar at 30..150.
        bar.anchorMin = new(0, 0); bar.anchorMax = new(1, 0); bar.pivot = new(0.5f, 0);
        bar.sizeDelta = new(-60, 120); bar.anchoredPosition = new(0, 30);
        // Full-screen panel inset 10/20/30/40 (left, bottom, right, top).
        var panel = UiBuild.Element("panel", canvas.transform);
        panel.Stretch(10, 20, 30, 40);
        // Centred square with pivot at its lower-left, 50 right of centre.
        var sq = UiBuild.Element("sq", canvas.transform).Place(new(0.5f, 0.5f), new(0, 0), new(50, 0), new(80, 80));
        // Child of the badge anchored to the badge's left middle.
        var dot = UiBuild.Element("dot", badge.transform).Place(new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));

        // Expected edges are in canvas units and are scaled to pixels in the loop. The dot sits on
        // the badge's left edge, x = C.X - 220, at its mid height, y = C.Y - 70, and its 10×10
        // size reaches 5 to each side.
        var cases = new (RectTransform rt, float x0, float y0, float x1, float y1)[]
        {
            (badge, C.X - 220, C.Y - 120, C.X - 20, C.Y - 20),
            (bar, 30, 30, C.X - 30, 150),
            (panel, 10, 20, C.X - 30, C.Y - 40),
            (sq, C.X / 2 + 50, C.Y / 2, C.X / 2 + 130, C.Y / 2 + 80),
            (dot, C.X - 225, C.Y - 75, C.X - 215, C.Y - 65),
        };
        foreach (var (rt, x0, y0, x1, y1) in cases)
        {
            var r = ScreenRect(rt);
            Near(x0 * s, r.xMin, 0.05f); Near(y0 * s, r.yMin, 0.05f);
            Near(x1 * s, r.xMax, 0.05f); Near(y1 * s, r.yMax, 0.05f);
        }
    }

    [Fact]
    public void ResizingTheWindowKeepsAnchoredElementsOnTheirEdges()
    {
        Window(1280, 720);
        var canvas = UiBuild.Canvas();
        var badge = UiBuild.Element("badge", canvas.transform).Place(new(1, 1), new(1, 1), new(-20, -20), new(200, 100));
        // A frame at the old size comes first, so the second one has to move a canvas that was
        // already laid out; the factor goes from 2/3 to about 1.054.
        Host.Frames(1);
        Window(1920, 1200);
        Host.Frames(1);
        var C = canvas.rectTransform.rect.size;
        float s = canvas.scaleFactor;
        Assert.Equal(new Vector2(-20, -20), badge.anchoredPosition);
        var r = ScreenRect(badge);
        Near((C.X - 20) * s, r.xMax, 0.05f);
        Near((C.Y - 20) * s, r.yMax, 0.05f);
        Near(1920, (C.X) * s, 0.05f);
    }

    [Fact]
    public void LocalPositionWritesMoveTheAnchoredPosition_AndReparentingWithoutWorldPoseKeepsIt()
    {
        Window(1920, 1080);
        var canvas = UiBuild.Canvas();
        var a = UiBuild.Element("a", canvas.transform).Place(new(0, 0), new(0.5f, 0.5f), new(100, 100), new(50, 50));
        // Canvas local space has its origin at the centre: (-960, -540) is the lower-left corner.
        Near(-860, a.localPosition.X); Near(-440, a.localPosition.Y);
        // A write to localPosition is turned back into an offset from the anchor: the centre lies
        // (960, 540) from the lower-left corner.
        a.localPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(960, 540), a.anchoredPosition);

        var holder = UiBuild.Element("holder", canvas.transform).Place(new(1, 1), new(1, 1), Vector2.Zero, new(400, 400));
        a.anchoredPosition = new(10, 10);
        // Passing false keeps the anchored offset rather than the world pose, so the element jumps
        // on screen to the new parent's corner.
        a.transform.SetParent(holder.transform, false);
        Host.Frames(1);
        Assert.Equal(new Vector2(10, 10), a.anchoredPosition);
        var r = ScreenRect(a);
        // The holder's left edge is at 1920 - 400 = 1520; the offset adds 10 and half the
        // element's width takes off 25, giving 1505.
        Near(1920 - 400 + 10 - 25, r.xMin, 0.05f);
    }

    [Fact]
    public void RotationAndScaleOfTheTransformShapeTheWorldCorners()
    {
        Window(1920, 1080);
        var canvas = UiBuild.Canvas();
        var a = UiBuild.Element("a", canvas.transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        a.localEulerAngles = new Vector3(0, 0, 45);
        a.localScale = new Vector3(2, 2, 1);
        var c = new Vector3[4];
        a.GetWorldCorners(c);
        // Lower-left corner: (-50,-50) scaled ×2 and turned 45° counter-clockwise → (0, -141.4) from the centre.
        Near(960, c[0].X, 0.05f);
        // Half the diagonal of the scaled 200×200 square is 100 × √2 ≈ 141.42.
        Near(540 - 141.42f, c[0].Y, 0.05f);
    }

    public static IEnumerable<object[]> Modes() => new[]
    {
        new object[] { RenderMode.ScreenSpaceOverlay }, new object[] { RenderMode.ScreenSpaceCamera }, new object[] { RenderMode.WorldSpace },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void ScreenToLocalRoundTripsInEveryCanvasMode(RenderMode mode)
    {
        Window(1280, 720);
        var camGo = new GameObject("cam");
        camGo.transform.position = new Vector3(3, 12, -9);
        camGo.transform.eulerAngles = new Vector3(50, 20, 0);
        var cam = camGo.AddComponent<Camera>();

        var canvas = UiBuild.Canvas();
        canvas.renderMode = mode;
        canvas.worldCamera = cam;
        // A world-space canvas gets its size and pose from its own transform, not from the window:
        // 400×300 units at scale 0.01 make a 4×3 panel, 8 in front of the camera and turned 25°
        // from it.
        if (mode == RenderMode.WorldSpace)
        {
            canvas.rectTransform.sizeDelta = new Vector2(400, 300);
            canvas.transform.position = cam.transform.position + cam.transform.forward * 8f;
            canvas.transform.rotation = cam.transform.rotation * Quat.Euler(0, 25, 0);
            canvas.transform.localScale = new Vector3(0.01f);
        }
        var panel = UiBuild.Element("p", canvas.transform).Place(new(0.3f, 0.6f), new(0.2f, 0.9f), new(30, -20), new(120, 80));
        panel.localEulerAngles = new Vector3(0, 0, 30);
        panel.localScale = new Vector3(1.5f, 0.8f, 1);
        Host.Frames(1);

        // Both conversions below must get this same camera. It is null for an overlay canvas,
        // where no camera takes part.
        var camForConversion = RectTransformUtility.EventCameraOf(panel);
        Assert.Equal(mode == RenderMode.ScreenSpaceOverlay ? null : cam, camForConversion);
        // The points are relative to the pivot. The panel spans x -24..96 and y -72..8, so (-20,
        // 35) lies above it, and the conversion must succeed outside the rectangle too.
        foreach (var local in new[] { new Vector2(0, 0), new Vector2(-20, 35), new Vector2(55, -70) })
        {
            var world = panel.transform.TransformPoint(new Vector3(local, 0));
            var screen = RectTransformUtility.WorldToScreenPoint(camForConversion, world);
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, screen, camForConversion, out var back));
            Near(local.X, back.X, 0.02f);
            Near(local.Y, back.Y, 0.02f);
        }
    }

    [Fact]
    public void CameraCanvasDrawsWhereAnOverlayWould()
    {
        Window(1280, 720);
        var camGo = new GameObject("cam");
        camGo.transform.position = new Vector3(0, 10, -10);
        camGo.transform.eulerAngles = new Vector3(45, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        var overlay = UiBuild.Canvas("o");
        var camCanvas = UiBuild.Canvas("c");
        // The elements are placed alike on both canvases, so equal screen rectangles show that the
        // camera canvas fills the view just as the overlay does.
        camCanvas.renderMode = RenderMode.ScreenSpaceCamera; camCanvas.worldCamera = cam;
        var a = UiBuild.Element("a", overlay.transform).Place(new(1, 0), new(1, 0), new(-40, 60), new(200, 90));
        var b = UiBuild.Element("b", camCanvas.transform).Place(new(1, 0), new(1, 0), new(-40, 60), new(200, 90));
        Host.Frames(1);
        var ra = ScreenRect(a); var rb = ScreenRect(b);
        Near(ra.xMin, rb.xMin, 0.05f); Near(ra.yMin, rb.yMin, 0.05f);
        Near(ra.xMax, rb.xMax, 0.05f); Near(ra.yMax, rb.yMax, 0.05f);
        // The fixed figure, 1280 - 26.67 = 1253.33, catches the case where both canvases are wrong
        // in the same way.
        Near(1280 - 40 * (2f / 3f), ra.xMax, 0.05f);
    }

    [Fact]
    public void RectCentreToScreen_ForAnOverlayIsThePixelCentre()
    {
        Window(1280, 720);
        var canvas = UiBuild.Canvas();
        // The lower-left pivot puts the rectangle at 300..900 by 150..450, so its centre is (600,
        // 300) in canvas units and (400, 200) in pixels.
        var a = UiBuild.Element("a", canvas.transform).Place(new(0, 0), new(0, 0), new(300, 150), new(600, 300));
        var c = RectTransformUtility.RectCenterToScreen(a);
        Near(600 * (2f / 3f), c.X, 0.05f);
        Near(300 * (2f / 3f), c.Y, 0.05f);
    }

    [Fact]
    public void TheFrameLayout_PlacesEveryRectangleWhereItsOwnChainWouldPutIt()
    {
        // Deep stretch chains, odd pivots, a fitting group whose size its rows decide, and a panel grown in play.
        Window(1920, 1200);
        var canvas = UiBuild.Canvas();
        var all = new List<RectTransform>();
        // Records rectangles in creation order, a parent before its children, so the backward loop
        // below reaches children first.
        RectTransform Add(string name, Transform parent, Action<RectTransform> shape)
        {
            var rt = UiBuild.Element(name, parent);
            shape(rt);
            all.Add(rt);
            return rt;
        }
        var panel = Add("panel", canvas.transform, r => r.Stretch(40, 60, 80, 20));
        var side = Add("side", panel.transform, r => { r.anchorMin = new(0, 0.1f); r.anchorMax = new(0.3f, 0.9f); r.pivot = new(0.2f, 0.7f); r.sizeDelta = new(-10, 30); });
        var list = Add("list", side.transform, r => r.Place(new(0.5f, 1), new(0.5f, 1), new(5, -15), new(200, 10)));
        var g = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // The rows are 30, 40 and 50 high with two gaps of 4, so fitting replaces the list's
        // height of 10 with 128 plus any padding.
        g.fitToContent = true; g.spacing = 4; g.childControlWidth = true;
        for (int i = 0; i < 3; i++)
        {
            var row = Add("row" + i, list.transform, r => r.Place(new(0.5f, 0.5f), new(0.3f, 0.6f), Vector2.Zero, new(50, 30 + 10 * i)));
            Add("fill" + i, row.transform, r => r.Stretch(2, 3, 4, 5));
            Add("dot" + i, row.transform, r => r.Place(new(1, 0), new(0, 1), new(-3, 7), new(8, 8)));
        }
        var deep = panel;
        // Each panel nests in the one before, and the pivot slides from (0, 1) to (0.5, 0.5), so a
        // pivot mistake would add up along the chain.
        for (int i = 0; i < 6; i++) deep = Add("deep" + i, deep.transform, r => { r.Stretch(3, 4, 5, 6); r.pivot = new(0.1f * i, 1 - 0.1f * i); });
        Host.Frames(1);
        panel.offsetMax = new Vector2(-200, -90); // grown in play: everything under it must follow in the same frame
        Host.Frames(1);

        // ToArray copies the positions the frame produced before RefreshChain can change them; a
        // lazy query would read the refreshed ones and compare them with themselves.
        var placed = all.Select(r => r.localPosition).ToArray();
        for (int i = all.Count - 1; i >= 0; i--) all[i].RefreshChain();
        for (int i = 0; i < all.Count; i++)
        {
            Near(all[i].localPosition.X, placed[i].X);
            Near(all[i].localPosition.Y, placed[i].Y);
        }
    }
}
