/*
 * Creates game objects and attaches preconfigured components, so templates need not repeat the
 * same setup. A template normally starts with Root, hangs children on it through Node or the
 * helpers that call it, and adds meshes, colliders, sprites, texts or particles. The helpers keep
 * no state, and those that add a component return it so that callers can adjust it further.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game.Content;

/// <summary>Small scene-building helpers shared by the template builders.</summary>
public static class Parts
{
    public static GameObject Root(string name, int layer = GameLayers.Default)
    {
        var go = new GameObject(name) { layer = layer };
        return go;
    }

    /// <summary>An empty child at a local pose; it takes its parent's layer.</summary>
    public static GameObject Node(Transform parent, string name, Vector3 pos, Vector3 euler = default)
    {
        var go = new GameObject(name);
        // Without a parent the node stays a root on its initial layer. The layer is copied once,
        // so changing the parent's layer later does not reach children that already exist.
        if (parent != null)
        {
            go.layer = parent.gameObject.layer;
            go.transform.SetParent(parent, false);
        }
        // Applied after parenting, so the position counts from the parent: a node at 0.05 under
        // one at 0.95 ends up at 1.0 if neither is turned or scaled.
        go.transform.localPosition = pos;
        if (euler != default) go.transform.localRotation = Quat.Euler(euler);
        return go;
    }

    /// <summary>A mesh renderer on <paramref name="go"/> with its own material (white: baked meshes carry vertex colours).</summary>
    public static MeshRenderer Render(GameObject go, Mesh mesh, Color? tint = null, bool shadows = true)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // A new material per call lets one object be tinted or faded without affecting others that
        // share the cached mesh.
        r.material = new Material(tint ?? Color.White);
        r.castShadows = shadows;
        return r;
    }

    /// <summary>A child carrying a mesh.</summary>
    public static MeshRenderer Model(Transform parent, string name, Mesh mesh, Vector3 pos = default, Vector3 euler = default, Color? tint = null)
        => Render(Node(parent, name, pos, euler), mesh, tint);

    /// <summary>
    /// Centre and size are given relative to the object. With trigger left false the collider is
    /// solid; pickups and money pass true to detect entry instead.
    /// </summary>
    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center; c.size = size; c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(GameObject go, Vector3 center, float radius, bool trigger = false)
    {
        var c = go.AddComponent<SphereCollider>();
        c.center = center; c.radius = radius; c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Height covers the whole capsule, so a centre at half the height puts its lower end on the
    /// object's origin. Radius comes before height here, and swapping the two floats would still
    /// compile.
    /// </summary>
    public static CapsuleCollider Capsule(GameObject go, Vector3 center, float radius, float height, bool trigger = false)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.center = center; c.radius = radius; c.height = height; c.isTrigger = trigger;
        return c;
    }

    /// <summary>A fill ring lying on the ground: material shader "Ring", "_FillAmount" 0 = empty, 1 = full.</summary>
    public static SpriteRenderer Ring(Transform parent, string name, float diameter, Color color, float y = 0.12f)
    {
        var go = Node(parent, name, new Vector3(0, y, 0));
        var r = go.AddComponent<SpriteRenderer>();
        r.size = new Vector2(diameter, diameter);
        r.sprite = "Ring";
        r.material = new Material(color, "Ring");
        // Must follow the material assignment, since the value is stored on that material. As each
        // ring owns one, rings fill independently, starting empty.
        r.material.SetFloat("_FillAmount", 0f);
        r.transparent = true;
        r.castShadows = false;
        return r;
    }

    /// <summary>A flat decal sprite lying on the ground.</summary>
    public static SpriteRenderer Decal(Transform parent, string name, string sprite, Vector2 size, Color color, Vector3 pos)
    {
        // The height comes entirely from pos, so callers lift decals slightly, by 0.01 or 0.02, to
        // keep them from coinciding with the ground.
        var go = Node(parent, name, pos);
        var r = go.AddComponent<SpriteRenderer>();
        r.size = size;
        r.sprite = sprite;
        r.material = new Material(color, "Unlit");
        r.transparent = true;
        r.castShadows = false;
        return r;
    }

    /// <summary>
    /// Only the common settings are covered; others are set on the returned component, as the
    /// damage number does when it turns plate off.
    /// </summary>
    public static WorldText Text(Transform parent, string name, Vector3 pos, string text, float size, Color color, bool billboard = true)
    {
        var go = Node(parent, name, pos);
        var t = go.AddComponent<WorldText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.billboard = billboard;
        t.castShadows = false;
        return t;
    }

    /// <summary>A particle emitter with the common settings; callers tune the rest.</summary>
    public static ParticleSystem Particles(GameObject go, float duration, Color start, Color end, bool playOnAwake = true, bool loop = false)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = duration;
        ps.loop = loop;
        ps.playOnAwake = playOnAwake;
        ps.startColor = start;
        ps.endColor = end;
        // Stays white so that the start and end colours alone decide the tint.
        ps.material = new Material(Color.White, "Particle");
        ps.transparent = true;
        ps.castShadows = false;
        // Adding it to an active object already started it.
        if (!playOnAwake) ps.Stop();
        return ps;
    }
}
