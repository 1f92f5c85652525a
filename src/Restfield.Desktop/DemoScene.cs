/*
 * Builds a fixed scene in code for checking the renderer by eye and timing it. Register files
 * Build under Name with the SceneManager and the host then loads the scene by that name, so
 * Register has to come first. Build places the camera, sun, marker shapes, effects and a ring of
 * trees, with Box making the mesh objects. The Spin, Scroll and Filler components it attaches keep
 * some of them changing from frame to frame.
 */
using System.Numerics;
using Restfield.Engine;

namespace Restfield.Desktop;

/// <summary>Renderer test scene (--demo): known shapes at known places, every renderer kind, and a few hundred
/// props for a frame-time check. Red marks +X, blue marks +Z; the sun shines from the +X side.</summary>
static class DemoScene
{
    public const string Name = "RendererDemo";

    public static void Register() => SceneManager.Register(Name, Build);

    sealed class Spin : Component
    {
        /// <summary>
        /// Degrees per second: 45 makes a full turn in 8 s.
        /// </summary>
        public float speed = 45f;
        protected override void Update() => transform.Rotate(new Vector3(0, speed * Time.deltaTime, 0));
    }

    /// <summary>
    /// Slides a material's texture by speed times the frame's time, so the pace does not depend on
    /// the frame rate. The belt uses the default speed along V; the guide line sets its own.
    /// </summary>
    sealed class Scroll : Component
    {
        public Material target;
        public Vector2 speed = new(0, 0.8f);
        protected override void Update() { if (target != null) target.textureOffset += speed * Time.deltaTime; }
    }

    sealed class Filler : Component
    {
        public Material target;
        /// <summary>
        /// The value climbs by 0.3 a second and wraps at 1.2, a cycle of 4 s: 2 s in, it is 0.6. It
        /// stays above 1 for the last 0.67 s of each cycle.
        /// </summary>
        protected override void Update() => target?.SetFloat("_FillAmount", Mathf.Repeat(Time.time * 0.3f, 1.2f));
    }

    /// <summary>
    /// Position and scale are local, so they are offsets from the parent when one is given and
    /// world values otherwise. Each call makes its own Material, so changing one object's colour or
    /// texture leaves the others alone.
    /// </summary>
    static GameObject Box(string name, Mesh mesh, Vector3 pos, Vector3 scale, Color c, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        go.AddComponent<MeshRenderer>().mesh = mesh;
        go.GetComponent<MeshRenderer>().material = new Material(c);
        return go;
    }

    static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.58f, 0.74f, 0.88f);
        cam.fieldOfView = 40f;
        camGo.transform.position = new Vector3(0, 16, -18);
        camGo.transform.LookAt(new Vector3(0, 0, 1));
        // Only the exact value "1" moves the camera in, from about 25 units off its target to 6.5.
        if (Environment.GetEnvironmentVariable("RESTFIELD_DEMO_CLOSE") == "1") { camGo.transform.position = new Vector3(0, 3.5f, -9); camGo.transform.LookAt(new Vector3(0, 1, -3)); }

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.05f;
        // Light travels towards -X and down: faces turned to +X are the bright ones.
        sunGo.transform.rotation = Quat.LookRotation(new Vector3(-1f, -1.4f, 0.45f));

        Box("Ground", Primitives.Plane, Vector3.Zero, new Vector3(60, 1, 60), new Color(0.45f, 0.62f, 0.36f));
        // Axis markers: +X red, +Z blue, origin white.
        Box("Origin", Primitives.Cube, new Vector3(0, 0.5f, 0), Vector3.One, new Color(0.95f, 0.95f, 0.95f));
        // Y is half the height, which rests a unit cube centred on its pivot on the ground at 0.
        Box("PlusX", Primitives.Cube, new Vector3(5, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.9f, 0.25f, 0.2f));
        Box("PlusZ", Primitives.Cube, new Vector3(0, 0.75f, 5), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.2f, 0.4f, 0.9f));
        var spinner = Box("Spinner", Primitives.Cube, new Vector3(-5, 1.2f, 1), new Vector3(1.6f, 1.6f, 1.6f), new Color(0.95f, 0.75f, 0.2f));
        spinner.AddComponent<Spin>();
        Box("Sphere", Primitives.Sphere(16), new Vector3(-2.5f, 0.8f, -3), new Vector3(1.6f, 1.6f, 1.6f), new Color(0.85f, 0.5f, 0.8f));
        Box("Cylinder", Primitives.Cylinder(14), new Vector3(2.5f, 0.9f, -3), new Vector3(1.2f, 1.8f, 1.2f), new Color(0.4f, 0.8f, 0.75f));
        Box("Cone", Primitives.Cone(10), new Vector3(7.5f, 1f, 4f), new Vector3(1.4f, 2f, 1.4f), new Color(0.9f, 0.6f, 0.3f));
        Box("Capsule", Primitives.Capsule(12), new Vector3(-7f, 1f, -2.5f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.3f, 0.3f, 0.35f));
        var ghost = Box("Glass", Primitives.Cube, new Vector3(-2.5f, 1f, 5f), new Vector3(2f, 2f, 2f), new Color(0.6f, 0.9f, 1f, 0.45f));
        // Set along with the colour's alpha of 0.45 above; the other boxes are opaque and leave
        // this flag alone.
        ghost.GetComponent<MeshRenderer>().transparent = true;

        // Conveyor belt with scrolling slats.
        var belt = Box("Belt", Primitives.Cube, new Vector3(4.5f, 0.25f, -6.5f), new Vector3(1.4f, 0.5f, 5f), Color.White);
        var beltMat = belt.GetComponent<MeshRenderer>().material;
        beltMat.texture = "Belt";
        beltMat.textureScale = new Vector2(1f, 3f);
        // Scroll gets the same reference that was textured above, so the offset it moves belongs
        // to the material with the slats.
        belt.AddComponent<Scroll>().target = beltMat;

        // Ring sprite filling up.
        var ring = new GameObject("Ring");
        // Lifted slightly off the ground plane at 0, so the two flat surfaces do not fight for the
        // same depth.
        ring.transform.position = new Vector3(-5f, 0.02f, -6f);
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.size = new Vector2(3f, 3f);
        sr.material = new Material(new Color(1f, 0.85f, 0.2f), "Ring");
        // Only a starting value: Filler overwrites it on its first update.
        sr.material.SetFloat("_FillAmount", 0.65f);
        ring.AddComponent<Filler>().target = sr.material;

        // Arrow ribbon towards the ring.
        var lineGo = new GameObject("Guide");
        var line = lineGo.AddComponent<LineRenderer>();
        line.width = 0.8f;
        // The last point lies about 1.3 from the ring's centre, inside its half size of 1.5, so
        // the two overlap; y 0.05 keeps the line above the ring's 0.02.
        line.points = new[] { new Vector3(0, 0.05f, -2f), new Vector3(-2.5f, 0.05f, -4f), new Vector3(-4f, 0.05f, -5.2f) };
        line.material = new Material(new Color(1f, 1f, 1f, 0.9f)) { texture = "Arrow" };
        lineGo.AddComponent<Scroll>().target = line.material;
        // Replaces the default speed: the arrows move along U, the belt's slats along V.
        lineGo.GetComponent<Scroll>().speed = new Vector2(-1.5f, 0f);

        // Price label.
        var label = new GameObject("Price");
        label.transform.position = new Vector3(-5f, 1.4f, -6f);
        var wt = label.AddComponent<WorldText>();
        wt.text = "$120";
        wt.fontSize = 0.9f;
        wt.color = new Color(1f, 1f, 1f);

        // Sparks.
        var fx = new GameObject("Sparks");
        fx.transform.position = new Vector3(0, 1.2f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        // With 40 sparks a second living 1.2 s each, about 48 are alive at once.
        ps.loop = true; ps.duration = 5f; ps.emissionRate = 40f; ps.startSpeed = 3f; ps.gravity = 4f; ps.spread = 0.35f;
        ps.startLifetime = 1.2f; ps.startSize = 0.25f;
        ps.startColor = new Color(1f, 0.9f, 0.3f); ps.endColor = new Color(1f, 0.3f, 0.1f, 0f);

        // A wood of low-poly trees and graves, to load the frame like a full map.
        var rng = new Random(7);
        // All 150 trees share these two meshes, while Box gives each of the 300 parts its own
        // material.
        var trunk = Primitives.Cylinder(6); var crown = Primitives.Cone(7);
        for (int i = 0; i < 150; i++)
        {
            // Distances run from 11 to 28, which keeps the trees outside the test shapes around
            // the origin. The fixed seed repeats the same wood each run; an extra draw from rng in
            // this loop would shift all later trees.
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = 11f + (float)rng.NextDouble() * 17f;
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            var tree = new GameObject("Tree");
            tree.transform.position = p;
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            Box("Trunk", trunk, new Vector3(0, 0.5f * s, 0), new Vector3(0.35f * s, 1f * s, 0.35f * s), new Color(0.45f, 0.3f, 0.2f), tree.transform);
            // Heights scale with s from the tree's root. For centred meshes one unit high and s =
            // 1, the trunk spans 0 to 1 and the crown 0.7 to 2.9, so they overlap without a gap.
            Box("Crown", crown, new Vector3(0, 1.8f * s, 0), new Vector3(1.6f * s, 2.2f * s, 1.6f * s), new Color(0.2f, 0.5f + 0.1f * (float)rng.NextDouble(), 0.28f), tree.transform);
        }
    }
}
