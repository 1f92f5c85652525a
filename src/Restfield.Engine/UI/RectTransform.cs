using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>Axis-aligned rectangle, y up (x, y is the lower-left corner).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 position => new(x, y);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    /// <summary>Inclusive on every edge so a tap on the border of a button still counts.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    /// <summary>Point at normalised coordinates (0,0 = lower left, 1,1 = upper right).</summary>
    public Vector2 NormalizedToPoint(Vector2 n) => new(x + width * n.X, y + height * n.Y);

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"Rect({x:0.##}, {y:0.##}, {width:0.##}, {height:0.##})");
}

/// <summary>
/// Rectangle layout of a UI object, relative to the parent's rectangle. The object's
/// <see cref="Transform"/> carries the pose (local position, rotation, scale); this component
/// adds anchors, pivot and size. Anchors are fractions of the parent rectangle; the anchored
/// position is the pivot's offset from the anchor reference point; the size is the anchor span
/// plus <see cref="sizeDelta"/>. Units are canvas units (pixels of the reference resolution).
/// Writing <c>transform.localPosition</c> directly is allowed: the anchored position follows it.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    Vector2 _ap;        // anchored position
    Vector2 _written;   // local x, y we last wrote or adopted; anything else was written from outside

    // Components on the same object that the layout pass, the events and the painter need.
    internal Graphic _graphic;
    internal CanvasGroup _group;
    internal LayoutGroup _layout;
    internal Canvas _canvas;
    /// <summary>Set by a <see cref="WorldAnchor"/> whose point is behind the camera: the subtree is neither drawn nor hit.</summary>
    internal bool _culled;
    internal void SetCulled(bool culled) { if (_culled != culled) { _culled = culled; s_hitEpoch++; } }

    /// <summary>The graphic on this object, if any.</summary>
    public Graphic graphic => _graphic;
    public CanvasGroup canvasGroup => _group;
    public LayoutGroup layoutGroup => _layout;
    /// <summary>Hidden because its world anchor is behind the camera (neither drawn nor hit).</summary>
    public bool isCulled => _culled;

    Transform _parentSeen; RectTransform _parentRt; int _parentVersion = -1;
    internal static int s_structureVersion;
    /// <summary>Bumped by every write that can change a layout pass's result (rectangles, their local positions,
    /// children, activity, layout groups, canvases), so a pass with nothing new to do can be left out.</summary>
    internal static int s_layoutEpoch;
    /// <summary>Bumped by the other writes that can change what the pointer hits: rectangles' turns and scales,
    /// graphics and groups taking or letting through the pointer, widgets hidden behind the camera.</summary>
    internal static int s_hitEpoch;

    // A rectangle's local position written (a tween, a follower) or its object switched on or off is no change of
    // shape: it is listed instead, so the layout can place just that subtree again and the pointer can keep its hit
    // when nothing it could hit moved, showed or hid.
    internal static readonly MoveLog s_layoutMoves = new(), s_hitMoves = new();
    int _layoutMark, _hitMark;
    /// <summary>The anchor pass that last placed this rectangle (see UiSystem).</summary>
    internal int _anchorLoop;

    internal static void NoteSubtree(GameObject go)
    {
        var rt = Find(go);
        if (rt == null) { s_layoutEpoch++; return; }
        s_layoutMoves.Add(rt, ref rt._layoutMark);
        s_hitMoves.Add(rt, ref rt._hitMark);
    }

    // Whether the subtree holds no graphic that takes the pointer (switched off or not: a switch is a hit change anyway).
    int _missLayout = -1, _missHit = -1;
    bool _misses;
    internal bool MissesPointer()
    {
        if (_missLayout != s_layoutEpoch || _missHit != s_hitEpoch)
        {
            _misses = NoTargetUnder(this);
            _missLayout = s_layoutEpoch; _missHit = s_hitEpoch;
        }
        return _misses;
    }

    // Follows the hit test's walk: children without a rectangle are never searched.
    static bool NoTargetUnder(RectTransform rt)
    {
        var g = rt._graphic;
        if (g != null && g.raycastTarget) return false;
        var kids = rt.transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var krt = Find(kids[i].gameObject);
            if (krt != null && !NoTargetUnder(krt)) return false;
        }
        return true;
    }

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() != this)
            Log.Warn($"'{name}' has more than one RectTransform; only the first is used.");
        gameObject._rect ??= this;
        s_structureVersion++; s_layoutEpoch++;
        var lp = transform.localPosition;
        _written = new Vector2(lp.X, lp.Y);
        _ap = _written - AnchorReference();
    }
    internal override void OnDetached() { s_structureVersion++; s_layoutEpoch++; }

    /// <summary>The rectangle of the parent object, or null at a UI root.</summary>
    public RectTransform parentRect
    {
        get
        {
            var p = transform.parent;
            if (p != _parentSeen || _parentVersion != s_structureVersion)
            {
                _parentSeen = p; _parentVersion = s_structureVersion;
                _parentRt = p != null ? Find(p.gameObject) : null;
            }
            return _parentRt;
        }
    }

    /// <summary>True for the rectangle of a screen-space root canvas, whose size and pose follow the window.</summary>
    internal bool IsDrivenByCanvas => _canvas != null && _canvas.DrivesOwnRect;

    public Vector2 anchorMin { get => _anchorMin; set => Write(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Write(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Write(ref _pivot, value); }
    public Vector2 sizeDelta
    {
        get => IsDrivenByCanvas ? _canvas.CanvasSize : _sizeDelta;
        set => Write(ref _sizeDelta, value);
    }
    public Vector2 anchoredPosition
    {
        get { Observe(); return _ap; }
        set => Write(ref _ap, value);
    }
    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Observe(); return _ap - _sizeDelta * _pivot; }
        set
        {
            var d = value - offsetMin;
            Observe();
            _sizeDelta -= d;
            _ap += d * (Vector2.One - _pivot);
            WriteLocal();
        }
    }
    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Observe(); return _ap + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var d = value - offsetMax;
            Observe();
            _sizeDelta += d;
            _ap += d * _pivot;
            WriteLocal();
        }
    }

    /// <summary>Size in canvas units (anchor span of the parent plus <see cref="sizeDelta"/>).</summary>
    public Vector2 size
    {
        get
        {
            // Asked up the whole chain for every placement: kept while no layout input and no window changed.
            if (_sizeEpoch == s_layoutEpoch && _sizeW == Application.screenWidth && _sizeH == Application.screenHeight
                && _sizeUser.Equals(Canvas.userScale)) return _size;
            Vector2 v;
            if (IsDrivenByCanvas) v = _canvas.CanvasSize;
            else
            {
                var p = parentRect;
                var ps = p != null ? p.size : Vector2.Zero;
                v = ps * (_anchorMax - _anchorMin) + _sizeDelta;
            }
            _size = v;
            _sizeEpoch = s_layoutEpoch; _sizeW = Application.screenWidth; _sizeH = Application.screenHeight; _sizeUser = Canvas.userScale;
            return v;
        }
    }
    Vector2 _size;
    int _sizeEpoch = -1, _sizeW, _sizeH;
    float _sizeUser;

    /// <summary>The rectangle in this object's local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get { var s = size; return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y); }
    }

    // ---- pose shortcuts through the object's transform ----
    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Vector3 localEulerAngles { get => transform.localEulerAngles; set => transform.localEulerAngles = value; }

    /// <summary>Sets the size on one axis, keeping the anchors (what a stretched element needs to reach that size).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float newSize)
    {
        var p = parentRect;
        var ps = p != null ? p.size : Vector2.Zero;
        var sd = sizeDelta;
        if (axis == 0) sd.X = newSize - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = newSize - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors at the parent's edges with the given insets (0 = fill the parent).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Observe();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Lower-left corner at (left, bottom) from the lower-left anchor, whatever the pivot.
        _ap = new Vector2(left, bottom) + _sizeDelta * _pivot;
        WriteLocal();
    }

    /// <summary>Anchors (min = max), pivot, position and size in one call; the usual way to place a fixed-size widget.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPos, Vector2 size)
    {
        Observe();
        _anchorMin = anchor; _anchorMax = anchor; _pivot = pivot; _ap = anchoredPos; _sizeDelta = size;
        WriteLocal();
        return this;
    }

    /// <summary>Corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        RefreshChain();
        GetLocalCorners(corners);
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }
    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rt = Find(t.gameObject);
                if (rt?._canvas != null && rt._canvas.IsAlive) return rt._canvas;
            }
            return null;
        }
    }

    // ---- keeping local position and anchored position in step ----

    /// <summary>Pivot position in parent space for an anchored position of zero.</summary>
    internal Vector2 AnchorReference()
    {
        var p = parentRect;
        if (p == null) return Vector2.Zero;
        return AnchorReferenceIn(p.rect);
    }

    Vector2 AnchorReferenceIn(Rect pr)
    {
        var aMin = pr.min + pr.size * _anchorMin;
        var aMax = pr.min + pr.size * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Adopts a local position written from outside (tweens, followers, world-position moves).</summary>
    void Observe()
    {
        if (IsDrivenByCanvas) return;
        var lp = transform.localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy != _written) { _ap = xy - AnchorReference(); _written = xy; }
    }

    // Widgets set every frame to what they already are (a bar's size, a counter's place) leave the layout as it was.
    void Write(ref Vector2 field, Vector2 value)
    {
        Observe();
        if (field != value) { field = value; s_layoutEpoch++; }
        PlaceLocal();
    }

    void WriteLocal()
    {
        s_layoutEpoch++;
        PlaceLocal();
    }

    // Moving the object bumps the layout epoch through its transform; anything else here only restates it.
    void PlaceLocal()
    {
        if (IsDrivenByCanvas) return;
        var target = AnchorReference() + _ap;
        var lp = transform.localPosition;
        if (lp.X != target.X || lp.Y != target.Y) transform.localPosition = new Vector3(target.X, target.Y, lp.Z);
        _written = target;
    }

    /// <summary>Brings the local position up to date with the parent's current rectangle.</summary>
    internal void Apply()
    {
        if (IsDrivenByCanvas) { _canvas.DriveRootPose(); return; }
        Observe();
        PlaceLocal();
    }

    /// <summary><see cref="Apply"/> for a rectangle whose parent's rectangle is known to be <paramref name="pr"/>.</summary>
    internal void ApplyIn(Rect pr)
    {
        if (IsDrivenByCanvas) { _canvas.DriveRootPose(); return; }
        var reference = AnchorReferenceIn(pr);
        var lp = transform.localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy != _written) { _ap = xy - reference; _written = xy; }
        var target = reference + _ap;
        if (lp.X != target.X || lp.Y != target.Y) transform.localPosition = new Vector3(target.X, target.Y, lp.Z);
        _written = target;
    }

    /// <summary><see cref="size"/> for a parent of the given size.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => IsDrivenByCanvas ? _canvas.CanvasSize : parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The first rectangle on an object, as GetComponent would find it, without the generic type test.</summary>
    internal static RectTransform Find(GameObject go)
    {
        // The first one attached is the first in the list while it lives; once it is gone, search again.
        var first = go._rect;
        if (first != null && !first._destroyed) return first;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i]._destroyed && comps[i] is RectTransform rt) { go._rect = rt; return rt; }
        return null;
    }

    /// <summary>Applies every rectangle from the top of the hierarchy down to this one.</summary>
    internal void RefreshChain()
    {
        parentRect?.RefreshChain();
        Apply();
    }

    /// <summary>Sets the local x, y (as a layout would) keeping z.</summary>
    internal void SetLocalXY(Vector2 xy)
    {
        var lp = transform.localPosition;
        if (lp.X != xy.X || lp.Y != xy.Y) transform.localPosition = new Vector3(xy.X, xy.Y, lp.Z);
        var ap = xy - AnchorReference();
        if (_written != xy || _ap != ap) s_layoutEpoch++;
        _written = xy;
        _ap = ap;
    }

    /// <summary>A rectangle stands for its transform wherever one is expected (parents, tweens).</summary>
    public static implicit operator Transform(RectTransform rt) => rt?.transform;

    /// <summary>The rectangle of an object, adding one when it has none (UI building in code).</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}

/// <summary>Rectangles moved since its owner last looked, each once; past its room it only says so.</summary>
internal sealed class MoveLog
{
    readonly RectTransform[] _items = new RectTransform[64];
    int _count, _gen = 1;
    public bool Overflowed { get; private set; }
    public int Count => _count;
    public RectTransform this[int i] => _items[i];
    public bool Empty => _count == 0 && !Overflowed;

    public void Add(RectTransform rt, ref int mark)
    {
        if (mark == _gen) return;
        mark = _gen;
        if (_count < _items.Length) _items[_count++] = rt;
        else Overflowed = true;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0; Overflowed = false; _gen++;
    }
}
