using System.Numerics;

namespace Restfield.Engine.Physics;

/// <summary>Base of all colliders. The layer is the owning object's layer.
/// Solid colliders block rays and the character mover; triggers report enter/stay/exit.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 center;
    public Rigidbody attachedRigidbody => gameObject?.GetComponentInParent<Rigidbody>();
    internal int _physicsId;
    /// <summary>World-space axis-aligned bounds of the shape at the current pose.</summary>
    public abstract Bounds bounds { get; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var c = Vector3.Transform(center, m);
            var h = size * 0.5f;
            // extents of a transformed box: sum of absolute axis contributions
            var ax = new Vector3(m.M11, m.M12, m.M13) * h.X;
            var ay = new Vector3(m.M21, m.M22, m.M23) * h.Y;
            var az = new Vector3(m.M31, m.M32, m.M33) * h.Z;
            var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
            return new Bounds(c, e * 2f);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    public float WorldRadius { get { var s = Vector3.Abs(transform.lossyScale); return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)); } }
    public override Bounds bounds => new(transform.TransformPoint(center), new Vector3(WorldRadius * 2f));
}

/// <summary>Vertical capsule (along the local Y axis).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public float WorldRadius { get { var s = Vector3.Abs(transform.lossyScale); return radius * MathF.Max(s.X, s.Z); } }
    public float WorldHeight => MathF.Max(height * MathF.Abs(transform.lossyScale.Y), WorldRadius * 2f);
    public override Bounds bounds
    {
        get
        {
            float r = WorldRadius;
            return new Bounds(transform.TransformPoint(center), new Vector3(r * 2f, WorldHeight, r * 2f));
        }
    }
}

/// <summary>Minimal rigid body: velocity, force, sleep (bullets use it).</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity;
    public bool isKinematic;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool continuousCollision = true;
    Vector3 _pendingForce;
    public bool IsSleeping { get; private set; }
    public void AddForce(Vector3 force) { _pendingForce += force; IsSleeping = false; }
    public void Sleep() { IsSleeping = true; velocity = Vector3.Zero; angularVelocity = Vector3.Zero; _pendingForce = Vector3.Zero; }
    public void WakeUp() => IsSleeping = false;
    /// <summary>Applies pending forces over one step (Δv = F/m·dt).</summary>
    internal Vector3 ConsumeForce(float dt)
    {
        var dv = mass > 0f ? _pendingForce / mass * dt : Vector3.Zero;
        _pendingForce = Vector3.Zero;
        return dv;
    }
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
}

/// <summary>A solid contact reported to the moving body (bullets).</summary>
public sealed class Collision
{
    public Collider collider;
    public GameObject gameObject => collider?.gameObject;
    public Vector3 point;
    public Vector3 normal;
}
