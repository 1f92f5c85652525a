using System.Numerics;

namespace Restfield.Engine.Physics;

/// <summary>Base of all colliders. The layer is the owning object's layer.
/// Solid colliders block rays and the character mover; triggers report enter/stay/exit.
/// A collider takes part in physics while it is enabled on an active object.</summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector3 _center;
    public bool isTrigger { get => _isTrigger; set { _isTrigger = value; ShapeMayHaveChanged(); } }
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; ShapeMayHaveChanged(); } }
    public Rigidbody attachedRigidbody => gameObject?.GetComponentInParent<Rigidbody>();

    Transform _hearsOnlyUnder;
    /// <summary>For a trigger volume whose own hooks care only about colliders under this transform (a pickup hears
    /// only the player): no contact is made with any other collider unless that one's object has trigger hooks of its
    /// own, so a crowd walking through a pile costs no pairs. A collider that comes under the transform (parented
    /// there) while already inside gets its enter at the next step. Null: every collider, as usual.</summary>
    public Transform hearsOnlyUnder
    {
        get => _hearsOnlyUnder;
        set
        {
            if (_hearsOnlyUnder == value) return;
            _hearsOnlyUnder = value;
            if (value != null) { PhysicsWorld.s_rootedTriggers = true; PhysicsWorld.NoteRoot(value); }
            HierarchyChanged();
        }
    }
    internal Transform HearsRoot => _hearsOnlyUnder;
    public int layer => gameObject?.layer ?? 0;

    /// <summary>Creation order; decides scan and dispatch order.</summary>
    internal int _physicsId;
    internal int _index = -1;          // slot in the world's active list, -1 when not registered
    internal WorldShape _shape;
    internal int _shapeStamp;          // bumped on every rebuild
    internal int _seenStamp = -1;      // stamp seen by the last contact pass
    bool _shapeValid;
    int _tfVersion = -1;
    Vector3 _pa, _pb;
    int _pLayer; bool _pTrigger;
    // broad phase bookkeeping
    internal Vector3 _fatMin, _fatMax;
    internal int _gx0, _gy0, _gz0, _gx1, _gy1, _gz1;
    internal bool _inGrid, _inLarge; // _inGrid: filed in the broad phase (grid or resting tree)
    internal int _gridKind;            // the kind it is filed as (BroadPhase.Solids, Triggers or Heard)
    internal bool _inTree;
    internal int _treeLeaf = -1, _restIndex = -1, _restSteps;
    internal int _queryStamp;
    internal int _pairCount;
    internal PhysicsWorld.Pair _firstPair; // its trigger pairs, linked through the pairs themselves
    internal bool _moved;
    internal bool _queued;             // listed for the next contact pass's shape check
    internal bool _repair;             // its pairs must be made again though the shape may not have changed
    // A solid that found no trigger volume in the box it last looked in (see PhysicsWorld.StillQuiet)
    internal bool _quiet, _calm;
    internal Vector3 _quietMin, _quietMax;
    internal long _quietSum;

    public int PhysicsId => _physicsId;
    /// <summary>True while the collider is listed in the physics world.</summary>
    public bool IsRegistered => _index >= 0;

    /// <summary>World-space axis-aligned bounds of the shape at the current pose.</summary>
    public Bounds bounds
    {
        get
        {
            if (gameObject == null) return default;
            EnsureShape();
            return new Bounds((_shape.Min + _shape.Max) * 0.5f, _shape.Max - _shape.Min);
        }
    }

    /// <summary>Whether contacts treat this collider as a trigger volume (read for every candidate pair: a field, not a call).</summary>
    internal bool TriggerFlag => _isTrigger && !_neverTrigger;
    /// <summary>Set by kinds that are never trigger volumes whatever isTrigger says (the character mover).</summary>
    internal bool _neverTrigger;

    /// <summary>The parameters that shape the collider (compared to detect edits of public fields).</summary>
    internal abstract void GetParams(out Vector3 a, out Vector3 b);
    internal abstract void BuildShape(in Matrix4x4 world, ref WorldShape s);

    /// <summary>Rebuilds the world shape if the pose or a parameter changed; true when the shape, layer or kind came
    /// out different. A pose written again unchanged (a waiting figure put back where it stands every step) is no
    /// change: contacts and remembered ray hits need not look at it again.</summary>
    internal bool EnsureShape()
    {
        var tf = transform;
        int v = tf.CurrentVersion; // recomputes a stale pose first, which bumps Version
        GetParams(out var a, out var b);
        int lay = gameObject.layer; bool trig = TriggerFlag;
        if (_shapeValid && v == _tfVersion && a == _pa && b == _pb && lay == _pLayer && trig == _pTrigger) return false;
        bool sameKind = _shapeValid && lay == _pLayer && trig == _pTrigger;
        _tfVersion = v; _pa = a; _pb = b; _pLayer = lay; _pTrigger = trig; _shapeValid = true;
        var before = _shape;
        BuildShape(in tf.WorldMatrix, ref _shape);
        _shape.ComputeBounds();
        if (!IsFinite(_shape.Min) || !IsFinite(_shape.Max))
        {
            Log.Warn($"Collider on '{name}' has a non-finite pose; it is parked at the origin.");
            _shape = default; _shape.Kind = ShapeKind.Sphere; _shape.ComputeBounds();
        }
        if (sameKind && before.SameAs(_shape)) return false;
        _shapeStamp++;
        return true;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Something that shapes the collider (its pose, a parameter, the layer) may have changed: the next
    /// contact pass checks it. Colliders nobody touched are not looked at, so thousands of resting pickups cost nothing.</summary>
    internal void ShapeMayHaveChanged()
    {
        if (_queued || _index < 0) return;
        _queued = true;
        PhysicsWorld.QueueShapeCheck(this);
    }

    /// <summary>What decides who it pairs with changed without a move (parents, listeners): the next contact pass
    /// tests it again as if it had moved.</summary>
    internal void HierarchyChanged()
    {
        _repair = true;
        ShapeMayHaveChanged();
    }

    internal override void OnAttached()
    {
        _physicsId = PhysicsWorld.NextId();
        (gameObject._colliders ??= new List<Collider>(1)).Add(this);
    }
    protected override void OnEnable() => PhysicsWorld.Register(this);
    protected override void OnDisable() => PhysicsWorld.Unregister(this);
    internal override void OnDetached()
    {
        PhysicsWorld.Unregister(this);
        gameObject._colliders?.Remove(this);
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        EnsureShape();
        switch (_shape.Kind)
        {
            case ShapeKind.Box: return Geometry.ClosestOnBox(_shape, p);
            case ShapeKind.Sphere:
                {
                    var d = p - _shape.Center; float l = d.Length();
                    return l <= _shape.Radius ? p : _shape.Center + d * (_shape.Radius / l);
                }
            default:
                {
                    var c = Geometry.ClosestOnSegment(p, _shape.P0, _shape.P1);
                    var d = p - c; float l = d.Length();
                    return l <= _shape.Radius ? p : c + d * (_shape.Radius / l);
                }
        }
    }

    internal static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };
}

/// <summary>Box turned with the transform; size in local units.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    public Vector3 size { get => _size; set { _size = value; ShapeMayHaveChanged(); } }
    internal override void GetParams(out Vector3 a, out Vector3 b) { a = center; b = _size; }
    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        s.Kind = ShapeKind.Box;
        s.Center = Vector3.Transform(center, m);
        var h = Vector3.Abs(size) * 0.5f;
        s.AxisX = Axis(Row(m, 0), h.X, out float hx, Vector3.UnitX);
        s.AxisY = Axis(Row(m, 1), h.Y, out float hy, Vector3.UnitY);
        s.AxisZ = Axis(Row(m, 2), h.Z, out float hz, Vector3.UnitZ);
        s.Half = new Vector3(hx, hy, hz);
    }
    static Vector3 Axis(Vector3 row, float half, out float worldHalf, Vector3 fallback)
    {
        float len = row.Length();
        if (len < 1e-9f) { worldHalf = 0f; return fallback; }
        worldHalf = half * len;
        return row / len;
    }
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    public float radius { get => _radius; set { _radius = value; ShapeMayHaveChanged(); } }
    public float WorldRadius { get { var s = Vector3.Abs(transform.lossyScale); return MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)); } }
    internal override void GetParams(out Vector3 a, out Vector3 b) { a = center; b = new Vector3(radius, 0, 0); }
    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        s.Kind = ShapeKind.Sphere;
        s.Center = Vector3.Transform(center, m);
        s.Radius = WorldRadius;
    }
}

/// <summary>Capsule along the local Y axis: <see cref="height"/> is the full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;
    public float radius { get => _radius; set { _radius = value; ShapeMayHaveChanged(); } }
    public float height { get => _height; set { _height = value; ShapeMayHaveChanged(); } }
    public float WorldRadius { get { UprightSize(radius, height, transform.lossyScale, out float r, out _); return r; } }
    public float WorldHeight { get { UprightSize(radius, height, transform.lossyScale, out _, out float h); return h; } }
    internal override void GetParams(out Vector3 a, out Vector3 b) { a = center; b = new Vector3(radius, height, 0); }

    /// <summary>World radius and full length of a capsule standing along Y under <paramref name="lossyScale"/>: the
    /// wider flat axis sets the radius, and the length never falls below the two caps. The character mover too.</summary>
    internal static void UprightSize(float radius, float height, Vector3 lossyScale, out float worldRadius, out float worldHeight)
    {
        var s = Vector3.Abs(lossyScale);
        worldRadius = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        worldHeight = MathF.Max(MathF.Abs(height) * s.Y, worldRadius * 2f);
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        s.Kind = ShapeKind.Capsule;
        s.Center = Vector3.Transform(center, m);
        var up = Row(m, 1);
        float len = up.Length();
        up = len > 1e-9f ? up / len : Vector3.UnitY;
        UprightSize(radius, height, transform.lossyScale, out float r, out float length);
        float half = MathF.Max(0f, length * 0.5f - r);
        s.Radius = r;
        s.P0 = s.Center - up * half; s.P1 = s.Center + up * half;
    }
}

/// <summary>Minimal rigid body: velocity, force, sleep (bullets use it). Each physics step an awake, non-kinematic
/// body moves by velocity·dt, swept against solid colliders; the first touch of a collider raises OnCollisionEnter
/// on both objects and stops the body at the contact.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity;
    public bool isKinematic;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool continuousCollision = true;
    Vector3 _pendingForce;
    internal int _bodyIndex = -1;
    internal Collider _lastContact;
    public bool IsSleeping { get; private set; }
    public void AddForce(Vector3 force) { _pendingForce += force; IsSleeping = false; }
    public void Sleep() { IsSleeping = true; velocity = Vector3.Zero; angularVelocity = Vector3.Zero; _pendingForce = Vector3.Zero; _lastContact = null; }
    public void WakeUp() => IsSleeping = false;
    /// <summary>Applies pending forces over one step (Δv = F/m·dt).</summary>
    internal Vector3 ConsumeForce(float dt)
    {
        var dv = mass > 0f ? _pendingForce / mass * dt : Vector3.Zero;
        _pendingForce = Vector3.Zero;
        return dv;
    }
    protected override void OnEnable() => PhysicsWorld.AddBody(this);
    protected override void OnDisable() { PhysicsWorld.RemoveBody(this); _lastContact = null; }
    internal override void OnDetached() => PhysicsWorld.RemoveBody(this);
}

public readonly struct Bounds
{
    public readonly Vector3 center;
    public readonly Vector3 size;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public bool Contains(Vector3 p) { var a = min; var b = max; return p.X >= a.X && p.X <= b.X && p.Y >= a.Y && p.Y <= b.Y && p.Z >= a.Z && p.Z <= b.Z; }
    public bool Intersects(in Bounds o) { var a = min; var b = max; var c = o.min; var d = o.max; return a.X <= d.X && b.X >= c.X && a.Y <= d.Y && b.Y >= c.Y && a.Z <= d.Z && b.Z >= c.Z; }
    public override string ToString() => $"Bounds(center {center}, size {size})";
}

/// <summary>A solid contact reported to the moving body (bullets) and to what it touched.
/// The engine reuses the instance: read it inside the hook, do not keep it.</summary>
public sealed class Collision
{
    public Collider collider;
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Velocity of the moving body just before the contact.</summary>
    public Vector3 relativeVelocity;
}
