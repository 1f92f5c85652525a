using System.Numerics;

namespace Restfield.Engine.Physics;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>Upright capsule mover (the player). <see cref="Move"/> slides along solid scenery, steps over low bumps
/// and falls under gravity; the layers left out of its mask do not block it. It is also the object's collider for
/// trigger volumes, rays and overlaps. It keeps no position of its own: the transform is the truth, so a plain
/// position set is a teleport.</summary>
public sealed class CharacterController : Collider
{
    float _radius = 0.5f;
    public float radius { get => _radius; set { _radius = value; ShapeMayHaveChanged(); } }
    /// <summary>Full height, caps included.</summary>
    float _height = 2.7f;
    public float height { get => _height; set { _height = value; ShapeMayHaveChanged(); } }
    /// <summary>Highest ledge the mover walks onto without being stopped.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Steepest surface in degrees that counts as ground.</summary>
    public float slopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it stands on or slides along.</summary>
    public float skinWidth = 0.01f;
    public bool useGravity = true;
    /// <summary>Layers that block the mover (the layer matrix applies as well); starts as <see cref="defaultCollisionMask"/>.</summary>
    public int collisionMask = defaultCollisionMask;
    /// <summary>What a new mover is blocked by: every layer until the game says which figures walk through each other.</summary>
    public static int defaultCollisionMask = ~0;

    public bool isGrounded { get; private set; }
    /// <summary>Displacement of the last move divided by its time.</summary>
    public Vector3 velocity { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    float _fallSpeed;
    Vector3 _lastPos;
    bool _hasLast;
    readonly List<Collider> _near = new();
    static bool s_warnedInactive;

    public CharacterController() { center = new Vector3(0f, 1.35f, 0f); _neverTrigger = true; }

    internal override void GetParams(out Vector3 a, out Vector3 b) { a = center; b = new Vector3(radius, height, 0f); }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        s.Kind = ShapeKind.Capsule;
        s.Center = Vector3.Transform(center, m);
        CapsuleCollider.UprightSize(radius, height, transform.lossyScale, out float r, out float length);
        float half = MathF.Max(0f, length * 0.5f - r);
        s.Radius = r;
        s.P0 = s.Center - Vector3.UnitY * half; s.P1 = s.Center + Vector3.UnitY * half;
    }

    /// <summary>Moves by <paramref name="speed"/> × step time horizontally (its vertical part is dropped) with gravity.
    /// Returns whether the mover stands on something afterwards.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = StepTime();
        Move(new Vector3(speed.X, 0f, speed.Z) * dt);
        return isGrounded;
    }

    static float StepTime()
    {
        float dt = Time.deltaTime;
        return dt > 0f ? dt : Time.fixedDeltaTime;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what blocks it; gravity adds its fall.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled)
        {
            if (!s_warnedInactive) { s_warnedInactive = true; Log.Warn($"CharacterController.Move on inactive '{name}' ignored."); }
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            Log.Warn($"CharacterController.Move on '{name}' with a non-finite motion ignored.");
            return CollisionFlags.None;
        }
        float dt = StepTime();
        var tf = transform;
        var start = tf.position;
        if (_hasLast && Vector3.DistanceSquared(start, _lastPos) > 1e-10f)
        {
            // Placed by hand since the last move: forget the fall in progress and what it stood on.
            _fallSpeed = 0f;
            isGrounded = false;
        }
        EnsureShape();
        // Capsule sphere centres relative to the transform position.
        float r = _shape.Radius;
        var lowOff = _shape.P0 - start;
        var highOff = _shape.P1 - start;
        bool wasGrounded = isGrounded;

        var flat = new Vector3(motion.X, 0f, motion.Z);
        float vy = motion.Y;
        if (useGravity)
        {
            if (wasGrounded && _fallSpeed < 0f) _fallSpeed = 0f;
            _fallSpeed += Physics.gravity.Y * dt;
            vy += _fallSpeed * dt;
        }

        // Scenery near the whole move.
        float reach = flat.Length() + MathF.Abs(vy) + stepOffset * 2f + skinWidth + r + 0.1f;
        var lo = _shape.Min - new Vector3(reach);
        var hi = _shape.Max + new Vector3(reach);
        GatherBlockers(lo, hi);

        var flags = CollisionFlags.None;
        var pos = start;
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad);

        // 1. lift by the step height so low ledges pass under the capsule
        float lift = 0f;
        if (wasGrounded && stepOffset > 0f && flat.LengthSquared() > 1e-12f)
        {
            lift = stepOffset;
            if (CastSphere(pos + highOff, Vector3.UnitY, stepOffset + skinWidth, r, out float up, out _))
                lift = MathF.Max(0f, up - skinWidth);
            pos.Y += lift;
        }

        // 2. horizontal slide in sub-steps no longer than half the radius (nothing thin is skipped)
        if (flat.LengthSquared() > 1e-12f)
        {
            int n = (int)MathF.Ceiling(flat.Length() / MathF.Max(r * 0.5f, 0.01f));
            n = Math.Clamp(n, 1, 256);
            var rest = flat;
            for (int k = 0; k < n; k++)
            {
                var step = rest / (n - k);
                pos += step; rest -= step;
                flags |= Resolve(ref pos, lowOff, highOff, r, cosSlope, ref rest, horizontal: true);
            }
        }

        // 3. vertical: rise, or come down by the lift plus the fall, landing on what is below
        bool grounded = false;
        float dy = vy - lift;
        if (dy > 0f)
        {
            if (CastSphere(pos + highOff, Vector3.UnitY, dy + skinWidth, r, out float up, out _))
            {
                pos.Y += MathF.Max(0f, up - skinWidth);
                flags |= CollisionFlags.Above;
                if (_fallSpeed > 0f) _fallSpeed = 0f;
            }
            else pos.Y += dy;
        }
        else
        {
            float down = -dy;
            float snap = wasGrounded && vy <= 0f ? stepOffset : 0f;
            float probe = down + snap + skinWidth;
            // only ground-like surfaces stop the descent; steep faces are pushed off by the final resolve
            bool hit = CastSphere(pos + lowOff, -Vector3.UnitY, probe, r, out float t, out var nrm, cosSlope);
            float skin = skinWidth;
            if (Physics.useGroundPlane)
            {
                // the floor plane: landed on exactly, without the skin gap
                float tp = MathF.Max(0f, pos.Y + lowOff.Y - r - Physics.groundHeight);
                if (tp <= probe && (!hit || tp < t)) { t = tp; nrm = Vector3.UnitY; hit = true; skin = 0f; }
            }
            if (hit && nrm.Y >= cosSlope)
            {
                pos.Y -= MathF.Max(0f, t - skin);
                grounded = true;
                flags |= CollisionFlags.Below;
            }
            else pos.Y -= down;
        }

        // 4. push out of anything still overlapping (things that moved into the mover)
        var none = Vector3.Zero;
        var last = Resolve(ref pos, lowOff, highOff, r, cosSlope, ref none, horizontal: false);
        if ((last & CollisionFlags.Below) != 0) grounded = true;
        flags |= last;
        if (Physics.useGroundPlane && pos.Y + lowOff.Y - r < Physics.groundHeight) { pos.Y = Physics.groundHeight - lowOff.Y + r; grounded = true; }

        _near.Clear();
        tf.position = pos;
        _lastPos = tf.position;
        _hasLast = true;
        isGrounded = grounded;
        if (grounded && _fallSpeed < 0f) _fallSpeed = 0f;
        velocity = (pos - start) / dt;
        collisionFlags = flags;
        return flags;
    }

    void GatherBlockers(Vector3 lo, Vector3 hi)
    {
        _near.Clear();
        var all = s_gather;
        all.Clear();
        BroadPhase.Gather(lo, hi, all, BroadPhase.NewStamp(), BroadPhase.Solids);
        int meets = PhysicsWorld.MeetsMask(gameObject.layer);
        var self = transform;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c == this || c.TriggerFlag || c is CharacterController) continue;
            int l = c.gameObject.layer & 31;
            if ((collisionMask & (1 << l)) == 0 || (meets & (1 << l)) == 0) continue;
            if (c.transform.IsChildOf(self)) continue; // what the mover carries never blocks it
            c.EnsureShape();
            _near.Add(c);
        }
        all.Clear();
        PhysicsWorld.SortById(_near);
    }

    static readonly List<Collider> s_gather = new();

    bool CastSphere(Vector3 from, Vector3 dir, float maxT, float r, out float bestT, out Vector3 bestN, float minNormalY = -2f)
    {
        bestT = float.MaxValue; bestN = default;
        bool any = false;
        for (int i = 0; i < _near.Count; i++)
        {
            if (Geometry.Ray(_near[i]._shape, from, dir, maxT, r, out float t, out var n) != RayResult.Hit) continue;
            if (n.Y < minNormalY) continue;
            if (t < bestT) { bestT = t; bestN = n; any = true; }
        }
        return any;
    }

    /// <summary>Pushes the capsule out of the nearby blockers. In the horizontal phase walls push sideways only and
    /// the remaining motion loses its part into them, so the mover slides along.</summary>
    CollisionFlags Resolve(ref Vector3 pos, Vector3 lowOff, Vector3 highOff, float r, float cosSlope, ref Vector3 rest, bool horizontal)
    {
        var flags = CollisionFlags.None;
        for (int iter = 0; iter < 4; iter++)
        {
            bool any = false;
            for (int i = 0; i < _near.Count; i++)
            {
                if (!Penetration(_near[i], pos + lowOff, pos + highOff, r, out var n, out float depth)) continue;
                any = true;
                if (n.Y >= cosSlope)
                {
                    // ground-like: lift straight up
                    pos.Y += MathF.Min(depth / MathF.Max(n.Y, 0.2f), r);
                    flags |= CollisionFlags.Below;
                    continue;
                }
                if (n.Y <= -0.7f) { pos += n * depth; flags |= CollisionFlags.Above; continue; }
                var push = n;
                if (horizontal)
                {
                    var nh = new Vector3(n.X, 0f, n.Z);
                    float l = nh.Length();
                    if (l < 1e-6f) { pos += n * depth; continue; }
                    nh /= l;
                    push = nh * (depth / MathF.Max(l, 0.3f));
                    float into = Vector3.Dot(rest, nh);
                    if (into < 0f) rest -= nh * into;
                }
                else push = n * depth;
                pos += push;
                flags |= CollisionFlags.Sides;
            }
            if (!any) break;
        }
        return flags;
    }

    /// <summary>How far the capsule (segment a–b, radius r) sinks into the shape and the way out.</summary>
    static bool Penetration(Collider c, Vector3 a, Vector3 b, float r, out Vector3 normal, out float depth)
    {
        ref var s = ref c._shape;
        normal = default; depth = 0f;
        const float eps = 1e-4f;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    var q = Geometry.ClosestOnSegment(s.Center, a, b);
                    var d = q - s.Center; float l = d.Length();
                    depth = r + s.Radius - l;
                    if (depth <= 0f) return false;
                    normal = l > 1e-6f ? d / l : Vector3.UnitX;
                    depth += eps;
                    return true;
                }
            case ShapeKind.Capsule:
                {
                    float d2 = Geometry.SegmentSegment(a, b, s.P0, s.P1, out var c1, out var c2);
                    float rr = r + s.Radius;
                    if (d2 >= rr * rr) return false;
                    float l = MathF.Sqrt(d2);
                    var d = c1 - c2;
                    normal = l > 1e-6f ? d / l : Vector3.UnitX;
                    depth = rr - l + eps;
                    return true;
                }
            default:
                {
                    float d2 = Geometry.SegmentBox(s, a, b, out var onSeg, out var onBox);
                    if (d2 >= r * r) return false;
                    if (d2 > 1e-10f)
                    {
                        float l = MathF.Sqrt(d2);
                        normal = (onSeg - onBox) / l;
                        depth = r - l + eps;
                        return true;
                    }
                    // The axis is inside the box: leave through the nearest face.
                    var lp = s.ToLocal(onSeg);
                    int axis = 0; float best = float.MaxValue;
                    for (int i = 0; i < 3; i++)
                    {
                        float gap = s.Half[i] - MathF.Abs(lp[i]);
                        if (gap < best) { best = gap; axis = i; }
                    }
                    var ln = Vector3.Zero; ln[axis] = lp[axis] >= 0f ? 1f : -1f;
                    normal = s.DirToWorld(ln);
                    depth = best + r + eps;
                    return true;
                }
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _hasLast = false;
        _fallSpeed = 0f;
        isGrounded = false;
    }
}
