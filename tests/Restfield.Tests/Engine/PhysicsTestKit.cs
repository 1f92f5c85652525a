/*
 * Supplies the scene builders and event recorders that the physics tests share. A test builds
 * colliders, attaches a recorder with Log, advances time with Steps, then reads the counters or
 * the text list. Several recorders may write to one list, which is how tests compare the order of
 * events across objects.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Tests.Engine;

/// <summary>Logs trigger hooks as "Enter:other", "Stay:other", "Exit:other" into a shared list, prefixed with the owner.</summary>
sealed class TriggerLog : Component
{
    /// <summary>
    /// May stay null, in which case only the counters record.
    /// </summary>
    public List<string> Sink;
    public Action<Collider> OnEnter, OnStay, OnExit;
    public int Enters, Stays, Exits;
    /// <summary>
    /// Counts and lists the event before running the callback, so a callback that throws or
    /// switches the object off still leaves its own event on record. The stay and exit hooks keep
    /// the same order.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) { Enters++; Sink?.Add($"{name}.Enter:{other.name}"); OnEnter?.Invoke(other); }
    protected internal override void OnTriggerStay(Collider other) { Stays++; Sink?.Add($"{name}.Stay:{other.name}"); OnStay?.Invoke(other); }
    protected internal override void OnTriggerExit(Collider other) { Exits++; Sink?.Add($"{name}.Exit:{other.name}"); OnExit?.Invoke(other); }
}

sealed class CollisionLog : Component
{
    public readonly List<(string other, Vector3 point, Vector3 normal)> Hits = new();
    public Action<Collision> OnHit;
    /// <summary>
    /// The hit is stored first, so a callback can already read it from Hits.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c) { Hits.Add((c.collider.name, c.point, c.normal)); OnHit?.Invoke(c); }
}

/// <summary>Builders for small physics scenes.</summary>
static class Phys
{
    /// <summary>Exactly n physics steps, one per frame.</summary>
    public static void Steps(int n) { for (int i = 0; i < n; i++) Runtime.Frame(Time.fixedDeltaTime); }

    public static BoxCollider Box(string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = Layers.Default)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.size = size; b.isTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(string name, Vector3 pos, float radius, bool trigger = false, int layer = Layers.Default)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius; s.isTrigger = trigger;
        return s;
    }

    /// <summary>A walking figure: 2 m capsule standing on its position, layer 6.</summary>
    public static CapsuleCollider Character(string name, Vector3 feet, int layer = GameLayers.Character)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = feet;
        var c = go.AddComponent<CapsuleCollider>();
        // Centre 1 and height 2 put the capsule from y = 0 to y = 2 above the given feet position.
        c.center = new Vector3(0, 1, 0); c.radius = 0.4f; c.height = 2f;
        return c;
    }

    public static TriggerLog Log(Component on, List<string> sink = null)
    {
        // Each call adds another recorder, so logging one object twice gives it two independent
        // listeners.
        var l = on.gameObject.AddComponent<TriggerLog>();
        l.Sink = sink;
        return l;
    }
}
