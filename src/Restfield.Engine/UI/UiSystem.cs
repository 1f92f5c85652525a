using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>
/// The UI's place in the frame. At frame begin: layout, then pointer routing, then the focused text
/// field's keyboard. After the late update (the camera has moved): layout, world anchors, state tints.
/// The desktop painter draws what <see cref="DrawOrder"/> lists, after the 3D pass.
/// </summary>
public static class UiSystem
{
    static readonly List<Canvas> s_order = new();
    static readonly CanvasOrder s_comparer = new();

    public static void Install()
    {
        Runtime.AddSystem(EnginePhase.FrameBegin, 100, BeginFrame);
        Runtime.AddSystem(EnginePhase.FrameEnd, 900, EndFrame);
        Runtime.Resetting += ResetAll;
    }

    static void ResetAll()
    {
        Canvas.ResetAll(); Selectable.ResetAll(); WorldAnchor.ResetAll();
        s_pass.Forget();
        RectTransform.s_layoutMoves.Clear();
        UiRaycaster.Forget();
        InputField.ResetFocus();
        EventSystem.ResetAll();
        s_order.Clear();
        s_orderEpoch = -1;
    }

    static void BeginFrame()
    {
        LayoutIfChanged();
        EventSystem.Process();
        InputField.ProcessKeyboard();
    }

    static void EndFrame()
    {
        LayoutIfChanged();
        var anchors = WorldAnchor.Enabled;
        if (anchors.Count > 0)
        {
            ReprojectAnchors(anchors);
            // Laid out with the anchors' moves (those subtrees alone): the next frame's first pass may have nothing to do.
            LayoutIfChanged();
        }
        float dt = Time.unscaledDeltaTime;
        var sel = Selectable.Enabled;
        for (int i = 0; i < sel.Count; i++) sel[i].UpdateTint(dt);
    }

    // ---- world anchors after the camera moved ----
    // The pass just run left every rectangle it reaches where refreshing its chain would put it, and moving one anchor
    // moves nothing above it: an anchor's parent needs its chain refreshed only when the pass does not reach it or an
    // anchor placed earlier in this loop sits on that chain. Anchors mostly share one parent, and so its camera.

    static int s_anchorLoop;
    /// <summary>Tests: every anchor refreshes its parent's chain, as a lone <see cref="WorldAnchor.Reproject()"/> does.</summary>
    internal static bool RefreshEveryAnchor;

    static void ReprojectAnchors(List<WorldAnchor> anchors)
    {
        int loop = ++s_anchorLoop;
        RectTransform lastParent = null, chainOf = null;
        Camera lastCamera = null;
        bool chainLaidOut = false;
        for (int i = 0; i < anchors.Count; i++)
        {
            var a = anchors[i];
            var rt = a.Rect;
            var parent = rt?.parentRect;
            // Anchors in a row under one parent are its children, so none of them sits on its chain: walked once.
            if (parent != chainOf) { chainLaidOut = parent != null && LaidOutChain(parent, loop); chainOf = parent; }
            a.Reproject(!RefreshEveryAnchor && chainLaidOut, lastParent, lastCamera);
            if (rt != null) rt._anchorLoop = loop;
            if (parent != null && parent != lastParent && parent.IsAlive) { lastParent = parent; lastCamera = RectTransformUtility.EventCameraOf(parent); }
        }
    }

    static bool LaidOutChain(RectTransform rt, int loop)
    {
        for (var cur = rt; ;)
        {
            if (cur._anchorLoop == loop || cur._destroyed || RectTransform.Find(cur.gameObject) != cur) return false;
            var c = cur._canvas;
            if (c != null && c.IsAlive && c.rectTransform == cur && s_order.Contains(c)) return true;
            var p = cur.transform.parent;
            if (p == null) return false;
            cur = RectTransform.Find(p.gameObject);
            if (cur == null) return false;
        }
    }

    /// <summary>Brings every canvas's rectangles up to date (anchors against the current window, layout groups).</summary>
    public static void LayoutAll()
    {
        RefreshOrder();
        for (int i = 0; i < s_order.Count; i++) Layout(s_order[i].rectTransform);
        RememberPass();
    }

    // ---- leaving out a pass that would change nothing ----
    // A pass is a function of the rectangles, the local positions of their objects, which children are active,
    // the layout groups' and canvases' settings and the window: every writer of those bumps the layout epoch.
    // When none did since the last pass, the same root canvases are laid out in the same window, and no root
    // canvas hangs off a camera or a parent (whose poses it would follow), the pass would write nothing.

    static readonly LayoutStamp s_pass = new();
    /// <summary>Passes left out because nothing they read had changed (for the bench and tests).</summary>
    public static long SkippedPasses { get; private set; }
    /// <summary>Passes that laid out only the subtrees of rectangles moved since the last one (for the bench).</summary>
    public static long MovedOnlyPasses { get; private set; }
    /// <summary>Passes asked for (frame begin, frame end, after the anchors moved).</summary>
    public static long PassesAsked { get; private set; }
    /// <summary>Tests: run on each pass about to be left out, before it is, and after each pass of moved subtrees
    /// alone (it may run the whole pass to compare).</summary>
    internal static Action SkipCheck;

    static void LayoutIfChanged()
    {
        PassesAsked++;
        RefreshOrder();
        if (NothingChanged())
        {
            if (RectTransform.s_layoutMoves.Empty)
            {
                SkippedPasses++;
                SkipCheck?.Invoke();
                return;
            }
            if (LayoutMovedAlone())
            {
                MovedOnlyPasses++;
                RememberPass();
                SkipCheck?.Invoke();
                return;
            }
        }
        for (int i = 0; i < s_order.Count; i++) Layout(s_order[i].rectTransform);
        RememberPass();
    }

    internal static void RememberPass() { s_pass.Take(s_order); RectTransform.s_layoutMoves.Clear(); }

    // ---- a pass over moved rectangles alone ----
    // A move, or a subtree switched on or off, changes no size, so nothing outside that subtree would be written by the
    // whole pass, which places it just as laying it out from there does (a hidden one it leaves alone). Unless a layout group arranges the moved one (it would put it
    // back in its slot), it is a root canvas's own rectangle, or it hangs off the laid-out canvases in a way the whole
    // pass would not walk.

    enum Reach { Not, Alone, Whole }

    static bool LayoutMovedAlone()
    {
        var moves = RectTransform.s_layoutMoves;
        if (moves.Overflowed) return false;
        int n = moves.Count;
        for (int i = 0; i < n; i++) if (ReachOf(moves[i]) == Reach.Whole) return false;
        // Moves the pass itself makes land after n and are cleared with it.
        for (int i = 0; i < n; i++)
        {
            var rt = moves[i];
            if (ReachOf(rt) == Reach.Alone) Layout(rt);
        }
        return true;
    }

    static Reach ReachOf(RectTransform rt)
    {
        if (rt._destroyed) return Reach.Not;
        // A group arranges its shown children: one moved, shown or hidden is put back or makes room.
        var lg = rt.parentRect?._layout;
        if (lg != null && lg.isActiveAndEnabled) return Reach.Whole;
        if (!rt.gameObject.activeInHierarchy) return Reach.Not;
        if (rt._canvas != null) return Reach.Whole;
        // Up the rectangles to a root canvas the pass starts from; a parent without one breaks the walk.
        for (var cur = rt; ;)
        {
            if (RectTransform.Find(cur.gameObject) != cur) return Reach.Whole;
            var c = cur._canvas;
            if (c != null && c.IsAlive && c.rectTransform == cur && s_order.Contains(c)) return Reach.Alone;
            var p = cur.transform.parent;
            if (p == null) return Reach.Not;
            cur = RectTransform.Find(p.gameObject);
            if (cur == null) return Reach.Not;
        }
    }

    static bool NothingChanged()
    {
        if (!s_pass.Matches(s_order)) return false;
        for (int i = 0; i < s_order.Count; i++)
        {
            var c = s_order[i];
            if (c.renderMode == RenderMode.ScreenSpaceCamera || (c.DrivesOwnRect && c.transform.parent != null)) return false;
        }
        return true;
    }

    static void Layout(RectTransform rt)
    {
        if (rt == null || !rt.gameObject.activeInHierarchy) return;
        rt.Apply();
        var lg = rt._layout;
        if (lg != null && lg.isActiveAndEnabled) lg.Arrange();
        // An odd second rectangle on the object is not the one its children measure against: take the slow path.
        if (RectTransform.Find(rt.gameObject) != rt) { LayoutKidsSlow(rt); return; }
        LayoutKids(rt, rt.size);
    }

    static void LayoutKidsSlow(RectTransform rt)
    {
        var kids = rt.transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].gameObject;
            if (!k.activeSelf) continue;
            var krt = RectTransform.Find(k);
            if (krt != null) Layout(krt);
        }
    }

    // Top-down, each rectangle measures against its parent's size worked out just above it, instead of climbing
    // to the canvas again for every child. Nothing between the two changes that size: a child's own layout
    // moves and sizes only the child and what is under it.
    static void LayoutKids(RectTransform rt, Vector2 size)
    {
        var kids = rt.transform._children;
        if (kids.Count == 0) return;
        var pivot = rt.pivot;
        var parentRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].gameObject;
            if (!k.activeSelf) continue;
            var krt = RectTransform.Find(k);
            if (krt == null) continue;
            krt.ApplyIn(parentRect);
            var lg = krt._layout;
            if (lg != null && lg.isActiveAndEnabled) lg.Arrange();
            LayoutKids(krt, krt.SizeIn(size));
        }
    }

    /// <summary>Root canvases in draw order: world-space ones first (farthest first), then screen-space ones by sorting order.</summary>
    public static IReadOnlyList<Canvas> DrawOrder { get { RefreshOrder(); return s_order; } }

    // The order changes only with the canvases, whose every change bumps the layout epoch, unless a world-space
    // canvas among them sorts by its distance to the camera.
    static int s_orderEpoch = -1;
    static bool s_orderByDistance;

    static void RefreshOrder()
    {
        if (s_orderEpoch == RectTransform.s_layoutEpoch && !s_orderByDistance) return;
        s_orderEpoch = RectTransform.s_layoutEpoch;
        s_orderByDistance = false;
        s_order.Clear();
        var all = Canvas.Enabled;
        var cam = Camera.main;
        var camPos = cam != null ? cam.transform.position : Vector3.Zero;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            c._sortDistance = c.renderMode == RenderMode.WorldSpace ? Vector3.DistanceSquared(c.transform.position, camPos) : 0f;
            if (c.renderMode == RenderMode.WorldSpace) s_orderByDistance = true;
            s_order.Add(c);
        }
        // Insertion sort: few canvases, stable, and unlike List.Sort it allocates nothing.
        for (int i = 1; i < s_order.Count; i++)
        {
            var x = s_order[i];
            int j = i - 1;
            while (j >= 0 && s_comparer.Compare(s_order[j], x) > 0) { s_order[j + 1] = s_order[j]; j--; }
            s_order[j + 1] = x;
        }
    }

    sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas a, Canvas b)
        {
            bool wa = a.renderMode == RenderMode.WorldSpace, wb = b.renderMode == RenderMode.WorldSpace;
            if (wa != wb) return wa ? -1 : 1;
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            if (wa && a._sortDistance != b._sortDistance) return b._sortDistance.CompareTo(a._sortDistance);
            return a._seq.CompareTo(b._seq);
        }
    }
}

/// <summary>Finds the topmost raycast-target graphic under a screen point, in reverse draw order.</summary>
public static class UiRaycaster
{
    /// <summary>The graphic the pointer would hit, and the camera of its canvas.</summary>
    public static Graphic Topmost(Vector2 screen, out Camera eventCamera)
    {
        eventCamera = null;
        HitTests++;
        var order = UiSystem.DrawOrder;
        // The pointer resting over a UI that did not change hits what it hit last time (overlay canvases only:
        // a camera's canvas moves with the camera).
        if (SameAsLast(screen, order))
        {
            ReusedHits++;
            SkipCheck?.Invoke(screen, s_lastHit);
            return s_lastHit;
        }
        var hit = Search(screen, order, out eventCamera);
        Remember(screen, order, hit, eventCamera);
        return hit;
    }

    static readonly LayoutStamp s_last = new();
    static Vector2 s_lastScreen;
    static int s_lastHitEpoch;
    static Graphic s_lastHit;
    /// <summary>Tests: handed each remembered hit about to be reused (it may search again to compare).</summary>
    internal static Action<Vector2, Graphic> SkipCheck;
    /// <summary>Hit tests answered from the last one (for the bench).</summary>
    public static long ReusedHits { get; private set; }
    /// <summary>Hit tests asked for (for the bench).</summary>
    public static long HitTests { get; private set; }

    internal static void Forget() { s_last.Forget(); s_lastHit = null; RectTransform.s_hitMoves.Clear(); }

    static bool SameAsLast(Vector2 screen, IReadOnlyList<Canvas> order)
    {
        if (!s_last.Matches(order) || s_lastHitEpoch != RectTransform.s_hitEpoch || screen != s_lastScreen) return false;
        if (!MovesMissPointer()) return false;
        RectTransform.s_hitMoves.Clear();
        return s_lastHit == null || s_lastHit.isActiveAndEnabled;
    }

    // Bars and labels following the camera move every frame; under them nothing takes the pointer.
    static bool MovesMissPointer()
    {
        var moves = RectTransform.s_hitMoves;
        if (moves.Overflowed) return false;
        for (int i = 0; i < moves.Count; i++)
        {
            var rt = moves[i];
            if (rt._destroyed || !rt.MissesPointer()) return false;
        }
        return true;
    }

    static void Remember(Vector2 screen, IReadOnlyList<Canvas> order, Graphic hit, Camera cam)
    {
        s_last.Forget();
        RectTransform.s_hitMoves.Clear();
        for (int i = 0; i < order.Count; i++) if (order[i].renderMode != RenderMode.ScreenSpaceOverlay) return;
        if (cam != null) return;
        s_last.Take(order);
        s_lastScreen = screen; s_lastHitEpoch = RectTransform.s_hitEpoch;
        s_lastHit = hit;
    }

    /// <summary>The search itself, every canvas walked (tests compare it with a remembered hit).</summary>
    internal static Graphic Search(Vector2 screen, IReadOnlyList<Canvas> order, out Camera eventCamera)
    {
        eventCamera = null;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            var cam = c.eventCamera;
            if (c.renderMode == RenderMode.WorldSpace && cam == null) continue;
            var g = Walk(c.rectTransform, screen, cam, true);
            if (g != null) { eventCamera = cam; return g; }
        }
        return null;
    }

    static Graphic Walk(RectTransform rt, Vector2 screen, Camera cam, bool blocks)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy || rt._culled) return null;
        var grp = rt._group;
        if (grp != null && grp.isActiveAndEnabled)
            blocks = grp.ignoreParentGroups ? grp.blocksRaycasts : blocks && grp.blocksRaycasts;
        // Children draw over their parent: test them first, last sibling first.
        var kids = rt.transform._children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var k = kids[i].gameObject;
            if (!k.activeSelf) continue;
            var krt = RectTransform.Find(k);
            if (krt == null) continue;
            var hit = Walk(krt, screen, cam, blocks);
            if (hit != null) return hit;
        }
        var g = rt._graphic;
        if (blocks && g != null && g.raycastTarget && g.isActiveAndEnabled
            && RectTransformUtility.LocalPointNoRefresh(rt.transform, screen, cam, out var local) && rt.rect.Contains(local))
            return g;
        return null;
    }
}

/// <summary>What a layout result depends on outside the rectangles' own writes: the layout epoch, the window, the
/// player's UI scale and the root canvases in order. The layout pass and the pointer's hit test both reuse their last
/// result only while it still matches.</summary>
internal sealed class LayoutStamp
{
    int _epoch = -1, _width, _height;
    float _userScale;
    readonly List<Canvas> _order = new();

    public void Forget() { _epoch = -1; _order.Clear(); }

    public void Take(IReadOnlyList<Canvas> order)
    {
        _epoch = RectTransform.s_layoutEpoch;
        _width = Application.screenWidth; _height = Application.screenHeight;
        _userScale = Canvas.userScale;
        _order.Clear();
        for (int i = 0; i < order.Count; i++) _order.Add(order[i]);
    }

    public bool Matches(IReadOnlyList<Canvas> order)
    {
        if (_epoch != RectTransform.s_layoutEpoch || _width != Application.screenWidth || _height != Application.screenHeight
            || !_userScale.Equals(Canvas.userScale) || order.Count != _order.Count) return false;
        for (int i = 0; i < order.Count; i++)
            if (!ReferenceEquals(order[i], _order[i])) return false;
        return true;
    }
}
