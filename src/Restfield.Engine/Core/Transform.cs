using System.Numerics;

namespace Restfield.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.
/// World values are cached and recomputed lazily after a change up the chain.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    Transform _parent;
    internal readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    bool _dirty = true;
    // World rotation and scale are brought up to date on their own, when asked for: a walker turns, reads forward,
    // then moves, and most readers of a pose never ask for its scale.
    bool _rotationStale = true, _scaleStale = true;
    Matrix4x4 _world = Matrix4x4.Identity;
    // Inverse of _world as of version _inverseVersion: children placed in world space divide by it every move.
    Matrix4x4 _inverse;
    int _inverseVersion = -1;
    bool _inverseOk;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;
    // what _lossyScale was worked out from (only the 3 × 3 part of the matrix is compared)
    Matrix4x4 _scaleBasis = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
    Quaternion _scaleRotation;
    /// <summary>Bumped each time the world pose is recomputed after a change of this transform or an ancestor.</summary>
    public int Version { get; private set; }

    internal Transform(GameObject go) { gameObject = go; }

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform parent { get => _parent; set => SetParent(value, true); }
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => _children.Count;
    /// <summary>Makes room for <paramref name="children"/> children, so a holder of many pooled objects does not grow mid-frame.</summary>
    public void ReserveChildren(int children) => _children.EnsureCapacity(children);
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { bool moved = value != _localPosition; _localPosition = value; MarkMoved(); if (moved && gameObject._rect != null) UI.RectTransform.NoteSubtree(gameObject); }
    }
    public Quaternion localRotation
    {
        get => _localRotation;
        set { var q = Quaternion.Normalize(value); bool turned = q != _localRotation; _localRotation = q; MarkDirty(); if (turned) CanvasPoseMoved(); }
    }
    public Vector3 localScale
    {
        get => _localScale;
        set { bool scaled = value != _localScale; _localScale = value; MarkDirty(); if (scaled) CanvasPoseMoved(); }
    }

    // The UI layout reads only rectangles' local positions (and a root canvas its whole pose): writes elsewhere
    // in the world leave a laid-out UI as it was, and so does a widget placed again where it already is (a follower
    // over a still point).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void LayoutInputMoved() { if (gameObject._rect != null) UI.RectTransform.s_layoutEpoch++; }
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void CanvasPoseMoved()
    {
        var rt = gameObject._rect;
        if (rt == null) return;
        UI.RectTransform.s_hitEpoch++; // a turned or scaled widget takes the pointer elsewhere
        if (rt._canvas != null) UI.RectTransform.s_layoutEpoch++;
    }
    public Vector3 localEulerAngles { get => Quat.ToEuler(_localRotation); set => localRotation = Quat.Euler(value); }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }
    /// <summary>The world matrix in place (no copy), brought up to date first.</summary>
    internal ref readonly Matrix4x4 WorldMatrix { get { Refresh(); return ref _world; } }
    /// <summary><see cref="Version"/> with the world pose brought up to date first: whether it changed, without the matrix.</summary>
    internal int CurrentVersion { get { Refresh(); return Version; } }
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseVersion != Version) { _inverseOk = Matrix4x4.Invert(_world, out _inverse); _inverseVersion = Version; }
            return _inverse;
        }
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }
    public Quaternion rotation
    {
        // A root's world rotation is its local one: no need to rebuild the matrix (walkers turn, read forward, then move).
        get
        {
            // Handing out a world rotation clears the flag even on a root, so its next change is passed on to
            // children that built theirs from it.
            if (_parent == null) { _rotationStale = false; return _localRotation; }
            if (_rotationStale) { _worldRotation = WorldRotation(); _rotationStale = false; }
            return _worldRotation;
        }
        set
        {
            if (_parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }
    public Vector3 eulerAngles { get => Quat.ToEuler(rotation); set => rotation = Quat.Euler(value); }
    /// <summary>World scale along the object's own axes (exact unless a turned child of a stretched parent is skewed).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            if (_scaleStale)
            {
                // A walker that only moves keeps its turn and scale: the last answer stands while the matrix's
                // turning part and the world rotation are the same bits (the translation does not enter it).
                var r = rotation;
                if (!SameBasis(_world, _scaleBasis) || !SameBits(r, _scaleRotation))
                {
                    _lossyScale = ScaleAlong(_world, r);
                    _scaleBasis = _world; _scaleRotation = r;
                }
                _scaleStale = false;
            }
            return _lossyScale;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Quat.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { _localPosition = p; _localRotation = Quaternion.Normalize(r); MarkDirty(); LayoutInputMoved(); CanvasPoseMoved(); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool selfSpace = true)
        => position += selfSpace ? TransformDirection(delta) : delta;
    public void Rotate(Vector3 eulerDegrees, bool selfSpace = true)
    {
        var q = Quat.Euler(eulerDegrees);
        if (selfSpace) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var d = worldPoint - position;
        if (d.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(d, up);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        NotUnderItself(newParent);
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default; Matrix4x4 ww = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; ww = localToWorldMatrix; }
        bool wasActive = gameObject.activeInHierarchy;
        Hang(newParent);
        if (worldPositionStays) KeepWorldPose(wp, wr, ws, ww);
        MarkDirty();
        // who a collider pairs with can hang on its parents (volumes that hear only what is under a root)
        if (Physics.PhysicsWorld.s_rootedTriggers) ParentsChanged();
        LayoutInputMoved();
        gameObject.RefreshActiveInHierarchy(wasActive);
    }

    /// <summary>Puts this under <paramref name="newParent"/> with the world pose it would have as a child of
    /// <paramref name="frame"/> (null: the world) posed at <paramref name="localPos"/>, <paramref name="localRot"/>,
    /// <paramref name="localScale"/>: the same pose as parenting it under the frame, posing it there and parenting it on
    /// with its world pose kept, without the trip through both child lists (a pickup laid out from its pile's anchor
    /// under a holder of thousands). Already under <paramref name="newParent"/>, it keeps its place among its siblings.</summary>
    public void SetParentPosedIn(Transform newParent, Transform frame, Vector3 localPos, Quaternion localRot, Vector3 localScale)
    {
        var lr = Quaternion.Normalize(localRot);
        var ww = LocalMatrix(localScale, lr, localPos);
        Quaternion wr = lr; Vector3 ws = localScale;
        if (frame != null)
        {
            // as Refresh, rotation and lossyScale work them out for a child of the frame
            ww = ww * frame.localToWorldMatrix;
            wr = Quaternion.Normalize(frame.rotation * lr);
            ws = ScaleAlong(ww, wr);
        }
        bool moves = newParent != _parent;
        if (moves) NotUnderItself(newParent);
        bool wasActive = gameObject.activeInHierarchy;
        if (moves) Hang(newParent);
        KeepWorldPose(ww.Translation, wr, ws, ww);
        MarkDirty();
        if (moves && Physics.PhysicsWorld.s_rootedTriggers) ParentsChanged();
        LayoutInputMoved();
        if (moves) gameObject.RefreshActiveInHierarchy(wasActive);
    }

    void NotUnderItself(Transform newParent)
    {
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
    }

    void Hang(Transform newParent)
    {
        // A plain object moved into or out of a UI may carry canvases: which of them is on top changes with it.
        if (gameObject._rect == null && (HasRectAbove(_parent) || HasRectAbove(newParent))) UI.RectTransform.s_layoutEpoch++;
        _parent?.DropChild(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnParentChanged();
    }

    static bool HasRectAbove(Transform t)
    {
        for (; t != null; t = t._parent) if (t.gameObject._rect != null) return true;
        return false;
    }

    // Local values that give the world pose wp, wr, ws (world matrix ww) under the current parent.
    void KeepWorldPose(Vector3 wp, Quaternion wr, Vector3 ws, in Matrix4x4 ww)
    {
        var parent = _parent;
        if (parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; return; }
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * wr);
        // the parent's kept inverse: a holder takes many children in a row (a pile laid out)
        var toParent = parent.worldToLocalMatrix;
        if (parent._inverseOk)
        {
            // The old world matrix seen from the new parent, less the local turn, leaves the local scale.
            var local = ww * toParent;
            _localScale = ScaleAlong(local, _localRotation);
            _localPosition = local.Translation;
        }
        else
        {
            var ps = parent.lossyScale;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localPosition = parent.InverseTransformPoint(wp);
        }
    }

    void ParentsChanged()
    {
        gameObject.CollidersMustPairAgain();
        for (int i = 0; i < _children.Count; i++) _children[i].ParentsChanged();
    }
    // Bit for bit: -0 against 0 or a NaN counts as different, so the answer is worked out again.
    static bool SameBasis(in Matrix4x4 a, in Matrix4x4 b) =>
        Bits(a.M11) == Bits(b.M11) && Bits(a.M12) == Bits(b.M12) && Bits(a.M13) == Bits(b.M13) &&
        Bits(a.M21) == Bits(b.M21) && Bits(a.M22) == Bits(b.M22) && Bits(a.M23) == Bits(b.M23) &&
        Bits(a.M31) == Bits(b.M31) && Bits(a.M32) == Bits(b.M32) && Bits(a.M33) == Bits(b.M33);
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    static bool SameBits(Quaternion a, Quaternion b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    // By reference and from the end: holders of pooled objects have thousands of children, the latest handed out
    // last, and List.Remove would call a virtual Equals on each.
    void DropChild(Transform child)
    {
        var list = _children;
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], child)) { list.RemoveAt(i); return; }
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Scale of the axes of <paramref name="m"/> measured along the turned frame <paramref name="turn"/>.</summary>
    static Vector3 ScaleAlong(in Matrix4x4 m, Quaternion turn)
    {
        var s = m * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(turn));
        return new Vector3(s.M11, s.M22, s.M33);
    }

    public int GetSiblingIndex() => _parent == null ? gameObject.scene?.IndexOfRoot(gameObject) ?? 0 : _parent._children.IndexOf(this);
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        LayoutInputMoved();
        gameObject.SiblingOrderChanged();
    }
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Direct child by name, or a slash path of child names ("Lv0/CoffinManager").</summary>
    public Transform Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var span = path.AsSpan(start, end - start);
            Transform next = null;
            foreach (var c in cur._children)
                if (span.SequenceEqual(c.gameObject.name)) { next = c; break; }
            cur = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        if (_dirty && _rotationStale) return;
        _dirty = true;
        _rotationStale = true;
        gameObject.ColliderShapesChanged();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    // A move changes no world rotation below it: those stay as worked out, so a walker's rig is not turned again
    // each step it only walks. A dirty transform's whole subtree is dirty already.
    void MarkMoved()
    {
        if (_dirty) return;
        _dirty = true;
        gameObject.ColliderShapesChanged();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkMoved();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = LocalMatrix(_localScale, _localRotation, _localPosition);
        if (_parent == null)
        {
            _world = local; _lossyScale = _localScale; _scaleStale = false;
            _scaleBasis.M11 = float.NaN; // that answer was not worked out from the matrix
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            _scaleStale = true;
        }
        _dirty = false;
        Version++;
    }

    /// <summary>Scale, then turn, then move, as the product of the three matrices would give it, bit for bit for finite
    /// values, without its two 4 × 4 products. The products add zeros to every entry, and a sum with +0 in it is
    /// never -0: hence the + 0f.</summary>
    internal static Matrix4x4 LocalMatrix(Vector3 s, Quaternion q, Vector3 p)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 = m.M11 * s.X + 0f; m.M12 = m.M12 * s.X + 0f; m.M13 = m.M13 * s.X + 0f;
        m.M21 = m.M21 * s.Y + 0f; m.M22 = m.M22 * s.Y + 0f; m.M23 = m.M23 * s.Y + 0f;
        m.M31 = m.M31 * s.Z + 0f; m.M32 = m.M32 * s.Z + 0f; m.M33 = m.M33 * s.Z + 0f;
        m.M41 = p.X + 0f; m.M42 = p.Y + 0f; m.M43 = p.Z + 0f;
        return m;
    }

    Quaternion WorldRotation() => Quaternion.Normalize(_parent.rotation * _localRotation);

    public override string ToString() => $"Transform({name})";
}
