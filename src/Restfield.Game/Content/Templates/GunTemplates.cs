/*
 * Builds guns and bullets from simple primitives. Build picks a row by gun name and hands Gun a
 * model method, a muzzle position and a casing offset; Gun makes the root, gets the mesh from
 * MeshCache under a key made from the name, and hangs the named points on the root. The model
 * methods draw in the root's own space and share Stock, Grip and AlongZ. The muzzle numbers are
 * typed in beside the models, not measured from them, so a change to a barrel's length or height
 * must be carried into Build. Bullet follows its own path and adds physics.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using G = Restfield.Game.Content.Anchors.Gun;

namespace Restfield.Game.Content;

/// <summary>Guns point along +Z from the grip at the origin; "GunPoint" at the muzzle fires along its +Z.
/// Bullets fly along +Z on the bullet layer, which meets only scenery and monsters.</summary>
public static class GunTemplates
{
    /// <summary>
    /// Has to agree with the cases in Build, which does not read this array: a name listed here
    /// without a case there makes Build throw. The match is exact, including upper and lower case.
    /// </summary>
    public static readonly string[] Names = { "AK47", "Flamethrower", "Gatling", "M16", "M249", "Pistol", "Shotgun", "Thomson", "Uzi" };

    /// <summary>
    /// Cylinders and capsules stand along Y when given no rotation; this quarter turn about X lays
    /// them along the barrel line.
    /// </summary>
    static readonly Vector3 AlongZ = new(90f, 0, 0);

    /// <summary>A gun root with its baked model and the three named points.</summary>
    static GameObject Gun(string name, Action<MeshBaker> model, float muzzleZ, float muzzleY, Vector3 ejection)
    {
        var root = Parts.Root(name);
        // The name is part of the cache key, so each gun has a mesh entry of its own and a second
        // build of the same gun can share it. The "Gun." prefix keeps these keys apart from the
        // plain "Bullet" key below.
        Parts.Render(root, MeshCache.Get("Gun." + name, model));
        Parts.Node(root.transform, G.GunPoint, new Vector3(0, muzzleY, muzzleZ));
        // Sits 0.04 ahead of the muzzle on the same line, so an effect placed here starts clear of
        // the barrel's end instead of inside it.
        Parts.Node(root.transform, G.GunEffectPoint, new Vector3(0, muzzleY, muzzleZ + 0.04f));
        // The quarter turn about Y lays this point's own Z axis across the gun, so casings leave
        // sideways and not along the line of fire.
        Parts.Node(root.transform, G.GunEffectBulletCasing, ejection, new Vector3(0, 90f, 0));
        return root;
    }

    /// <summary>
    /// The two numbers after the model method are muzzle Z, then muzzle Y. They follow the front of
    /// the model: the AK47 barrel is centred at 0.53 and is 0.22 long, so it ends at 0.53 + 0.11 =
    /// 0.64, the value passed here. An unknown name throws and does not return null.
    /// </summary>
    public static GameObject Build(string name) => name switch
    {
        "Pistol" => Gun(name, Pistol, 0.19f, 0.045f, new Vector3(0.04f, 0.06f, 0.02f)),
        "Uzi" => Gun(name, Uzi, 0.3f, 0.04f, new Vector3(0.05f, 0.06f, 0.06f)),
        "Thomson" => Gun(name, Thomson, 0.52f, 0.04f, new Vector3(0.05f, 0.06f, 0.06f)),
        "AK47" => Gun(name, Ak47, 0.64f, 0.045f, new Vector3(0.05f, 0.07f, 0.06f)),
        "M16" => Gun(name, M16, 0.68f, 0.045f, new Vector3(0.05f, 0.07f, 0.06f)),
        "M249" => Gun(name, M249, 0.78f, 0.05f, new Vector3(0.07f, 0.08f, 0.05f)),
        "Shotgun" => Gun(name, Shotgun, 0.64f, 0.05f, new Vector3(0.05f, 0.07f, 0.04f)),
        "Flamethrower" => Gun(name, Flamethrower, 0.66f, 0.06f, new Vector3(0.06f, 0.1f, 0.0f)),
        "Gatling" => Gun(name, Gatling, 0.8f, 0.05f, new Vector3(0.14f, 0.08f, 0.05f)),
        _ => throw new ArgumentException($"Unknown gun '{name}'."),
    };

    /// <summary>
    /// Draws the body of the stock and a darker plate at its rear. The plate is centred half the
    /// body's 0.26 length behind z, and drop lowers both together: the AK47 passes -0.22 and 0.04,
    /// which puts its plate at z -0.35 and y -0.06.
    /// </summary>
    static void Stock(MeshBaker b, Color c, float z, float drop = 0.03f)
    {
        b.Box(new Vector3(0, 0.0f - drop, z), new Vector3(0.05f, 0.1f, 0.26f), c, new Vector3(-8f, 0, 0));
        b.Box(new Vector3(0, -0.02f - drop, z - 0.13f), new Vector3(0.055f, 0.13f, 0.04f), c.Scaled(0.8f));
    }

    /// <summary>
    /// The handle shared by the long guns; z slides it along the gun without changing its height.
    /// Pistol, Uzi and Gatling draw handles of their own size instead.
    /// </summary>
    static void Grip(MeshBaker b, Color c, float z = 0f) => b.Box(new Vector3(0, -0.07f, z), new Vector3(0.045f, 0.12f, 0.06f), c, new Vector3(-16f, 0, 0));

    /// <summary>
    /// The root's origin is where the gun is held, so the handle is drawn just below it and the
    /// slide above and ahead. Moving the whole model here would shift the gun in the hand while the
    /// points set by Gun stayed put.
    /// </summary>
    static void Pistol(MeshBaker b)
    {
        b.Box(new Vector3(0, 0.045f, 0.06f), new Vector3(0.05f, 0.06f, 0.24f), Palette.GunMetal);
        b.Box(new Vector3(0, 0.01f, 0.07f), new Vector3(0.046f, 0.03f, 0.2f), Palette.GunDark);
        b.Box(new Vector3(0, -0.06f, -0.02f), new Vector3(0.045f, 0.14f, 0.07f), Palette.GunDark, new Vector3(-14f, 0, 0));
        b.Box(new Vector3(0, -0.015f, 0.03f), new Vector3(0.02f, 0.04f, 0.05f), Palette.GunDark);
        b.Cylinder(new Vector3(0, 0.045f, 0.185f), 0.025f, 0.02f, Palette.GunDark, AlongZ, 8);
    }

    static void Uzi(MeshBaker b)
    {
        b.Box(new Vector3(0, 0.035f, 0.08f), new Vector3(0.07f, 0.09f, 0.3f), Palette.GunMetal);
        b.Box(new Vector3(0, -0.1f, 0.03f), new Vector3(0.05f, 0.22f, 0.06f), Palette.GunDark, new Vector3(-6f, 0, 0));
        // Runs from 0.23 to 0.31, just past the 0.3 muzzle in Build.
        b.Cylinder(new Vector3(0, 0.04f, 0.27f), 0.035f, 0.08f, Palette.GunDark, AlongZ, 8);
        b.Box(new Vector3(0, 0.09f, 0.02f), new Vector3(0.03f, 0.02f, 0.06f), Palette.GunDark);
        b.Box(new Vector3(0, 0.0f, -0.12f), new Vector3(0.015f, 0.06f, 0.14f), Palette.Steel);
    }

    static void Thomson(MeshBaker b)
    {
        b.Box(new Vector3(0, 0.035f, 0.08f), new Vector3(0.06f, 0.08f, 0.3f), Palette.GunMetal);
        b.Cylinder(new Vector3(0, 0.04f, 0.36f), 0.045f, 0.3f, Palette.GunDark, AlongZ, 8);
        // Five rings spaced 0.035 apart, from 0.26 to 0.40, which keeps them on the barrel's span
        // of 0.21 to 0.51. They are 0.01 wider than the barrel, so they stand out as ribs.
        for (int i = 0; i < 5; i++) b.Cylinder(new Vector3(0, 0.04f, 0.26f + i * 0.035f), 0.055f, 0.012f, Palette.GunMetal, AlongZ, 8);
        // The drum is turned about Z and not by AlongZ, so its axis runs across the gun and its
        // round faces look to the sides.
        b.Cylinder(new Vector3(0, -0.08f, 0.13f), 0.17f, 0.06f, Palette.GunDark, new Vector3(0, 0, 90f), 12);
        b.Box(new Vector3(0, -0.07f, 0.3f), new Vector3(0.04f, 0.1f, 0.04f), Palette.GunWood, new Vector3(10f, 0, 0));
        Grip(b, Palette.GunWood);
        Stock(b, Palette.GunWood, -0.2f);
    }

    static void Ak47(MeshBaker b)
    {
        b.Box(new Vector3(0, 0.035f, 0.08f), new Vector3(0.06f, 0.08f, 0.32f), Palette.GunMetal);
        b.Box(new Vector3(0, 0.03f, 0.33f), new Vector3(0.065f, 0.065f, 0.2f), Palette.GunWood);
        b.Cylinder(new Vector3(0, 0.075f, 0.36f), 0.03f, 0.22f, Palette.GunMetal, AlongZ, 6);
        b.Cylinder(new Vector3(0, 0.045f, 0.53f), 0.03f, 0.22f, Palette.GunDark, AlongZ, 8);
        b.Box(new Vector3(0, 0.09f, 0.6f), new Vector3(0.012f, 0.05f, 0.012f), Palette.GunDark);
        b.Box(new Vector3(0, -0.08f, 0.14f), new Vector3(0.04f, 0.12f, 0.07f), Palette.GunDark, new Vector3(14f, 0, 0));
        // The magazine's curve is faked with two straight boxes; this lower one is moved forward
        // and turned further than the one above, and they overlap to hide the joint.
        b.Box(new Vector3(0, -0.18f, 0.18f), new Vector3(0.04f, 0.1f, 0.07f), Palette.GunDark, new Vector3(30f, 0, 0));
        Grip(b, Palette.GunWoodDark);
        Stock(b, Palette.GunWood, -0.22f, 0.04f);
    }

    static void M16(MeshBaker b)
    {
        b.Box(new Vector3(0, 0.035f, 0.08f), new Vector3(0.06f, 0.09f, 0.32f), Palette.GunDark);
        b.Box(new Vector3(0, 0.11f, 0.08f), new Vector3(0.025f, 0.05f, 0.2f), Palette.GunDark);
        b.Cylinder(new Vector3(0, 0.035f, 0.34f), 0.075f, 0.22f, Palette.GunMetal, AlongZ, 6);
        // Ends at 0.56 + 0.12 = 0.68, the muzzle Z that Build passes for this gun.
        b.Cylinder(new Vector3(0, 0.035f, 0.56f), 0.025f, 0.24f, Palette.GunDark, AlongZ, 8);
        b.Box(new Vector3(0, 0.1f, 0.46f), new Vector3(0.015f, 0.09f, 0.02f), Palette.GunDark);
        b.Box(new Vector3(0, -0.1f, 0.14f), new Vector3(0.035f, 0.17f, 0.06f), Palette.GunMetal, new Vector3(6f, 0, 0));
        Grip(b, Palette.GunDark);
        Stock(b, Palette.GunDark, -0.22f, 0.02f);
    }

    static void M249(MeshBaker b)
    {
        b.Box(new Vector3(0, 0.04f, 0.08f), new Vector3(0.09f, 0.12f, 0.36f), Palette.GunMetal);
        b.Box(new Vector3(-0.02f, -0.08f, 0.12f), new Vector3(0.12f, 0.13f, 0.13f), Palette.Olive);
        b.Cylinder(new Vector3(0, 0.045f, 0.42f), 0.08f, 0.3f, Palette.GunDark, AlongZ, 8);
        b.Cylinder(new Vector3(0, 0.045f, 0.66f), 0.035f, 0.22f, Palette.GunDark, AlongZ, 8);
        b.Box(new Vector3(0, 0.11f, 0.08f), new Vector3(0.07f, 0.03f, 0.24f), Palette.GunDark);
        // The two bipod legs differ only in the sign of X; change them as a pair to keep the gun
        // symmetrical there.
        b.Box(new Vector3(-0.03f, -0.02f, 0.58f), new Vector3(0.015f, 0.015f, 0.2f), Palette.Steel, new Vector3(-10f, 0, 0));
        b.Box(new Vector3(0.03f, -0.02f, 0.58f), new Vector3(0.015f, 0.015f, 0.2f), Palette.Steel, new Vector3(-10f, 0, 0));
        b.Box(new Vector3(0, 0.14f, 0.2f), new Vector3(0.02f, 0.03f, 0.1f), Palette.Steel);
        Grip(b, Palette.GunDark);
        Stock(b, Palette.Olive, -0.22f);
    }

    static void Shotgun(MeshBaker b)
    {
        b.Box(new Vector3(0, 0.04f, 0.05f), new Vector3(0.055f, 0.08f, 0.18f), Palette.GunMetal);
        b.Cylinder(new Vector3(0, 0.05f, 0.4f), 0.04f, 0.5f, Palette.GunDark, AlongZ, 8);
        b.Cylinder(new Vector3(0, 0.005f, 0.33f), 0.035f, 0.42f, Palette.GunMetal, AlongZ, 8);
        b.Cylinder(new Vector3(0, 0.005f, 0.3f), 0.06f, 0.16f, Palette.GunWood, AlongZ, 8);
        // Ribs at 0.24 to 0.36 lie within the wooden pump, which spans 0.22 to 0.38. They are
        // 0.004 wider than the pump; at equal width they would vanish into its surface.
        for (int i = 0; i < 4; i++) b.Cylinder(new Vector3(0, 0.005f, 0.24f + i * 0.04f), 0.064f, 0.012f, Palette.GunWoodDark, AlongZ, 8);
        Grip(b, Palette.GunWood, -0.03f);
        Stock(b, Palette.GunWood, -0.24f, 0.04f);
    }

    static void Flamethrower(MeshBaker b)
    {
        b.Cylinder(new Vector3(0, -0.04f, 0.05f), 0.17f, 0.42f, Palette.FlameRed, AlongZ, 12);
        b.Cylinder(new Vector3(0, -0.04f, 0.27f), 0.12f, 0.03f, Palette.Steel, AlongZ, 12);
        b.Cylinder(new Vector3(0, -0.04f, -0.17f), 0.12f, 0.03f, Palette.Steel, AlongZ, 12);
        b.Cylinder(new Vector3(0, 0.06f, 0.36f), 0.05f, 0.5f, Palette.GunMetal, AlongZ, 8);
        // The nozzle spans 0.59 to 0.65, overlapping the pipe's end at 0.61 so that no gap shows;
        // the muzzle sits just beyond it at 0.66.
        b.Frustum(new Vector3(0, 0.06f, 0.62f), 0.05f, 0.09f, 0.06f, Palette.GunDark, AlongZ, 8);
        b.Sphere(new Vector3(0, 0.02f, 0.6f), 0.035f, Palette.Fire, 6);
        b.Cylinder(new Vector3(0.05f, 0.06f, 0.1f), 0.02f, 0.16f, Palette.Steel, new Vector3(0, 0, 90f), 6);
        b.Box(new Vector3(0, 0.13f, 0.05f), new Vector3(0.03f, 0.05f, 0.05f), Palette.Hazard);
        Grip(b, Palette.GunDark, 0.2f);
    }

    static void Gatling(MeshBaker b)
    {
        b.Cylinder(new Vector3(0, 0.05f, 0.02f), 0.2f, 0.26f, Palette.GunMetal, AlongZ, 12);
        for (int i = 0; i < 6; i++)
        {
            // Spaces six barrels 60 degrees apart on a circle of radius 0.06 around the axis at
            // height 0.05. The first is at the top (y 0.11) and the fourth at the bottom (y
            // -0.01). The muzzle point lies on the axis, so shots leave from the middle of the
            // bundle and not from one barrel.
            float a = i * MathF.Tau / 6f;
            b.Cylinder(new Vector3(MathF.Sin(a) * 0.06f, 0.05f + MathF.Cos(a) * 0.06f, 0.45f), 0.035f, 0.62f, Palette.GunDark, AlongZ, 6);
        }
        // The clamp rings must reach past the barrels' outer edges: these span 2 * (0.06 + 0.0175)
        // = 0.155, inside the rings' 0.19.
        b.Cylinder(new Vector3(0, 0.05f, 0.3f), 0.19f, 0.04f, Palette.Steel, AlongZ, 12);
        b.Cylinder(new Vector3(0, 0.05f, 0.72f), 0.19f, 0.04f, Palette.Steel, AlongZ, 12);
        b.Cylinder(new Vector3(0, 0.05f, 0.45f), 0.05f, 0.62f, Palette.GunMetal, AlongZ, 6);
        b.Box(new Vector3(-0.16f, 0.0f, 0.02f), new Vector3(0.12f, 0.14f, 0.2f), Palette.Olive);
        b.Box(new Vector3(0, 0.2f, 0.0f), new Vector3(0.03f, 0.03f, 0.22f), Palette.GunDark);
        b.Box(new Vector3(0, 0.16f, -0.1f), new Vector3(0.03f, 0.08f, 0.03f), Palette.GunDark);
        b.Box(new Vector3(0, 0.16f, 0.1f), new Vector3(0.03f, 0.08f, 0.03f), Palette.GunDark);
        b.Box(new Vector3(0, -0.06f, -0.14f), new Vector3(0.05f, 0.14f, 0.06f), Palette.GunDark, new Vector3(-10f, 0, 0));
    }

    /// <summary>"RifleBullet" and "7.62": a glowing slug with a body on the bullet layer.</summary>
    public static GameObject Bullet(string name)
    {
        var root = Parts.Root(name, GameLayers.Bullet);
        // The cache key leaves the name out, so bullets of different names share this mesh; the
        // name only labels the root. A separate look for one of them would need its own key.
        var r = Parts.Render(root, MeshCache.Get("Bullet", b =>
        {
            // The brass slug leads and the thinner fire-coloured piece trails behind the origin;
            // their centres are 0.14 apart and each is 0.22 long, so they overlap into one streak.
            b.Capsule(new Vector3(0, 0, 0.02f), 0.07f, 0.22f, Palette.Brass, AlongZ, 8);
            b.Capsule(new Vector3(0, 0, -0.12f), 0.05f, 0.22f, Palette.Fire, AlongZ, 6);
        }), shadows: false);
        r.material.shader = "Unlit";
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        // Without gravity the shot keeps its line instead of dropping towards the ground.
        body.useGravity = false;
        // A small, fast body can cross a thin collider between two physics steps; continuous
        // collision tests the path between them.
        body.continuousCollision = true;
        Parts.Sphere(root, Vector3.Zero, 0.08f);
        return root;
    }
}
