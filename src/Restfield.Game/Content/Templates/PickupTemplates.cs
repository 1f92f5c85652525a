using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game.Content;

/// <summary>Small props: coffins, corpses, urns, money, loot, ad pickups, grass, guide lines and hit texts.</summary>
public static class PickupTemplates
{
    public const float CoffinLength = 1.2f, CoffinHeight = 0.44f;
    /// <summary>Footprint of one money pickup; the piles lay them out 0.43 × 0.15 × 0.69 apart.</summary>
    public static readonly Vector3 MoneySize = new(0.4f, 0.13f, 0.64f);

    // ---- shared meshes ----

    /// <summary>Coffin outline seen from above, head end towards +X.</summary>
    static readonly Vector2[] CoffinOutline =
    {
        new(-0.6f, -0.16f), new(0.28f, -0.28f), new(0.6f, -0.2f), new(0.6f, 0.2f), new(0.28f, 0.28f), new(-0.6f, 0.16f),
    };

    static Vector2[] Scaled(Vector2[] pts, float k) { var r = new Vector2[pts.Length]; for (int i = 0; i < pts.Length; i++) r[i] = pts[i] * k; return r; }

    /// <summary>Coffin lying along local X, bottom at y 0, 0.44 tall (the stacks are 0.5 apart).</summary>
    public static Mesh CoffinMesh(bool vip) => MeshCache.Get(vip ? "VIPCoffin" : "Coffin", b =>
    {
        var body = vip ? Palette.Lacquer : Palette.Wood;
        var lid = vip ? Palette.Lacquer.Scaled(1.6f) : Palette.WoodLight;
        var trim = vip ? Palette.Gold : Palette.Brass;
        b.Prism(CoffinOutline, 0f, 0.33f, body, Matrix4x4.Identity);
        if (vip) b.Prism(Scaled(CoffinOutline, 1.03f), 0.26f, 0.31f, Palette.Gold, Matrix4x4.Identity);
        b.Prism(Scaled(CoffinOutline, 0.94f), 0.33f, 0.42f, lid, Matrix4x4.Identity);
        b.Box(new Vector3(0.05f, 0.43f, 0), new Vector3(0.6f, 0.025f, 0.07f), trim);
        b.Box(new Vector3(0.22f, 0.43f, 0), new Vector3(0.07f, 0.025f, 0.3f), trim);
        for (int i = -1; i <= 1; i += 2)
        {
            b.Box(new Vector3(-0.2f, 0.17f, i * 0.205f), new Vector3(0.2f, 0.04f, 0.04f), trim);
            b.Box(new Vector3(0.2f, 0.17f, i * 0.26f), new Vector3(0.2f, 0.04f, 0.04f), trim);
        }
        if (vip)
            foreach (var p in CoffinOutline) b.Sphere(new Vector3(p.X * 0.96f, 0.42f, p.Y * 0.96f), 0.06f, Palette.Gold, 6);
    });

    /// <summary>Self-balancing board, wheels on the sides, standing surface at y 0.2.</summary>
    public static Mesh BalanceCarMesh() => MeshCache.Get("BalanceCar", b =>
    {
        b.Box(new Vector3(0, 0.14f, 0), new Vector3(0.62f, 0.08f, 0.3f), Palette.GunDark);
        b.Box(new Vector3(0, 0.185f, 0), new Vector3(0.56f, 0.015f, 0.26f), Palette.CrystalBlue);
        b.Cylinder(new Vector3(-0.38f, 0.14f, 0), 0.28f, 0.1f, Palette.Tyre, new Vector3(0, 0, 90f), 12);
        b.Cylinder(new Vector3(0.38f, 0.14f, 0), 0.28f, 0.1f, Palette.Tyre, new Vector3(0, 0, 90f), 12);
        b.Cylinder(new Vector3(-0.435f, 0.14f, 0), 0.14f, 0.02f, Palette.Chrome, new Vector3(0, 0, 90f), 8);
        b.Cylinder(new Vector3(0.435f, 0.14f, 0), 0.14f, 0.02f, Palette.Chrome, new Vector3(0, 0, 90f), 8);
        b.Box(new Vector3(0, 0.15f, 0.155f), new Vector3(0.3f, 0.03f, 0.01f), Palette.Headlight);
    });

    /// <summary>Witch hat, brim at y 0; sized to sit over the player's top hat.</summary>
    public static Mesh WitchHatMesh() => MeshCache.Get("WitchHat", b =>
    {
        var c = new Color(0.35f, 0.2f, 0.5f);
        b.Cylinder(new Vector3(0, 0.01f, 0), 0.68f, 0.025f, c, default, 14);
        b.Cone(new Vector3(0, 0.36f, -0.02f), 0.46f, 0.72f, c, new Vector3(-8f, 0, 0), 12);
        b.Cylinder(new Vector3(0, 0.07f, 0), 0.44f, 0.07f, Palette.Gold, default, 12);
        b.Box(new Vector3(0, 0.07f, 0.22f), new Vector3(0.1f, 0.08f, 0.02f), Palette.GoldDark);
    });

    /// <summary>A small "AD" sign plate (text goes on its front).</summary>
    public static Mesh AdSignMesh() => MeshCache.Get("AdSign", b =>
    {
        b.Box(Vector3.Zero, new Vector3(0.6f, 0.36f, 0.12f), Palette.Gold);
        b.Box(new Vector3(0, 0, -0.02f), new Vector3(0.52f, 0.28f, 0.12f), Palette.FlameRed);
        b.Cone(new Vector3(0, -0.26f, 0), 0.16f, 0.16f, Palette.Gold, new Vector3(180f, 0, 0), 6);
    });

    static GameObject Pickup(string name, Mesh model, float modelY, float triggerRadius = 0.9f)
    {
        var root = Parts.Root(name, GameLayers.Trigger);
        var m = Parts.Model(root.transform, Anchors.Character.Model, model, new Vector3(0, modelY, 0));
        m.castShadows = true;
        Parts.Decal(root.transform, "Shadow", "Circle", new Vector2(0.9f, 0.9f), new Color(0, 0, 0, 0.25f), new Vector3(0, 0.02f, 0));
        Parts.Sphere(root, new Vector3(0, 0.8f, 0), triggerRadius, trigger: true);
        // How close the player must come, on the ground: the trigger's own width.
        Parts.Ring(root.transform, Anchors.Zone.Ring, 2f * triggerRadius, Palette.ZoneGold, 0.03f);
        return root;
    }

    // ---- templates ----

    public static GameObject Coffin(bool vip)
    {
        var root = Parts.Root(vip ? "VIPCoffin" : "Coffin");
        Parts.Render(root, CoffinMesh(vip));
        root.AddComponent<Coffin>();
        return root;
    }

    /// <summary>"Corpse": a sheeted body on a stretcher board along Z, bottom at y 0.</summary>
    public static GameObject Corpse()
    {
        var root = Parts.Root("Corpse");
        Parts.Render(root, MeshCache.Get("Corpse", b =>
        {
            b.Box(new Vector3(0, 0.03f, 0), new Vector3(0.62f, 0.06f, 1.75f), Palette.Scrubs);
            b.Box(new Vector3(-0.33f, 0.05f, 0), new Vector3(0.04f, 0.05f, 2.05f), Palette.Steel);
            b.Box(new Vector3(0.33f, 0.05f, 0), new Vector3(0.04f, 0.05f, 2.05f), Palette.Steel);
            b.Add(Primitives.Capsule(10), new Vector3(0, 0.19f, -0.08f), new Vector3(0.44f, 0.66f, 0.28f), Palette.Sheet, new Vector3(90f, 0, 0));
            b.Sphere(new Vector3(0, 0.2f, 0.62f), new Vector3(0.3f, 0.24f, 0.3f), Palette.Sheet, default, 8);
            b.Sphere(new Vector3(-0.09f, 0.2f, -0.72f), new Vector3(0.12f, 0.16f, 0.14f), Palette.SheetShade, default, 6);
            b.Sphere(new Vector3(0.09f, 0.2f, -0.72f), new Vector3(0.12f, 0.16f, 0.14f), Palette.SheetShade, default, 6);
            b.Box(new Vector3(0, 0.3f, 0.2f), new Vector3(0.36f, 0.02f, 0.06f), Palette.SheetShade);
        }));
        root.AddComponent<Game.Corpse>();
        return root;
    }

    /// <summary>"Money": a banded cash brick, bottom at y 0, with a slightly larger trigger so a pile reads as one target.</summary>
    public static GameObject Money()
    {
        var root = Parts.Root("Money", GameLayers.Trigger);
        Parts.Render(root, MeshCache.Get("Money", b =>
        {
            b.Box(new Vector3(0, MoneySize.Y * 0.5f, 0), MoneySize, Palette.Money);
            b.Box(new Vector3(0, MoneySize.Y * 0.5f, 0), new Vector3(MoneySize.X + 0.01f, MoneySize.Y + 0.01f, 0.12f), Palette.MoneyBand);
            b.Box(new Vector3(0, MoneySize.Y + 0.003f, 0.2f), new Vector3(0.16f, 0.01f, 0.12f), Palette.MoneyDark);
        }), shadows: false).drawInstanced = true; // thousands lie in the piles
        Parts.Box(root, new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, 0.75f), trigger: true);
        root.AddComponent<Game.Money>();
        return root;
    }

    /// <summary>Night materials: "Ordinary" ore, "Rare" blue crystals, "VeryRare" a purple gem.</summary>
    public static GameObject Loot(string key)
    {
        var root = Parts.Root(key);
        Parts.Render(root, MeshCache.Get("Loot." + key, b =>
        {
            switch (key)
            {
                case "Ordinary":
                    b.Sphere(new Vector3(0, 0.14f, 0), new Vector3(0.34f, 0.26f, 0.3f), Palette.Ore, new Vector3(10f, 20f, 5f), 5);
                    b.Sphere(new Vector3(0.1f, 0.22f, 0.05f), new Vector3(0.16f, 0.14f, 0.14f), Palette.Ore.Scaled(1.2f), new Vector3(0, 40f, 0), 4);
                    b.Sphere(new Vector3(-0.08f, 0.2f, 0.08f), 0.08f, Palette.Brass, 4);
                    break;
                case "Rare":
                    b.Sphere(new Vector3(0, 0.2f, 0), new Vector3(0.16f, 0.42f, 0.16f), Palette.CrystalBlue, default, 4);
                    b.Sphere(new Vector3(0.1f, 0.14f, 0.02f), new Vector3(0.12f, 0.3f, 0.12f), Palette.CrystalBlue.Scaled(0.85f), new Vector3(0, 0, -28f), 4);
                    b.Sphere(new Vector3(-0.1f, 0.13f, -0.02f), new Vector3(0.11f, 0.26f, 0.11f), Palette.CrystalBlue.Scaled(1.1f), new Vector3(0, 0, 30f), 4);
                    break;
                default:
                    b.Sphere(new Vector3(0, 0.22f, 0), new Vector3(0.34f, 0.4f, 0.34f), Palette.CrystalPurple, new Vector3(0, 22.5f, 0), 6);
                    b.Cylinder(new Vector3(0, 0.22f, 0), 0.38f, 0.05f, Palette.Gold, default, 8);
                    break;
            }
        }));
        return root;
    }

    /// <summary>"CineraryCasket": an urn with two looks; "Scene1" shows, "Scene0" is hidden.</summary>
    public static GameObject Urn()
    {
        var root = Parts.Root("CineraryCasket");
        var look0 = Parts.Model(root.transform, Anchors.Urn.Scene0, MeshCache.Get("Urn0", b => UrnShape(b, new Color(0.3f, 0.45f, 0.75f), Palette.Marble)));
        Parts.Model(root.transform, Anchors.Urn.Scene1, MeshCache.Get("Urn1", b => UrnShape(b, Palette.Brass.Scaled(0.8f), Palette.GoldDark)));
        look0.gameObject.SetActive(false);
        // Part of the template, so urns warmed ahead of play need nothing added when first used.
        root.AddComponent<Game.CineraryCasket>();
        return root;
    }

    /// <summary>An urn about 0.66 tall and 0.45 wide, so stacks 0.7 apart and rows 0.6 apart sit snugly.</summary>
    static void UrnShape(MeshBaker b, Color body, Color trim)
    {
        const float k = 1.5f;
        b.Frustum(new Vector3(0, 0.04f * k, 0), 0.2f * k, 0.16f * k, 0.08f * k, trim, default, 12);
        b.Sphere(new Vector3(0, 0.2f * k, 0), new Vector3(0.3f * k, 0.28f * k, 0.3f * k), body, default, 12);
        b.Cylinder(new Vector3(0, 0.2f * k, 0), 0.305f * k, 0.03f * k, trim, default, 12);
        b.Frustum(new Vector3(0, 0.34f * k, 0), 0.2f * k, 0.14f * k, 0.1f * k, body, default, 12);
        b.Cylinder(new Vector3(0, 0.4f * k, 0), 0.18f * k, 0.03f * k, trim, default, 12);
        b.Sphere(new Vector3(0, 0.43f * k, 0), 0.07f * k, trim, 6);
    }

    /// <summary>"CineraryCasketMoney": the urn-sale money mat; its position is the pile origin, the pile grows to +X and +Z.</summary>
    public static GameObject UrnMoneyPile()
    {
        var root = Parts.Root("CineraryCasketMoney", GameLayers.Trigger);
        Parts.Model(root.transform, "Mat", MeshCache.Get("UrnMoneyMat", b =>
        {
            // A plain tray with a brass rim, so the notes on it read as money and an empty tray as empty.
            b.Box(new Vector3(0.8f, 0.015f, 0.7f), new Vector3(2.3f, 0.03f, 2.1f), Palette.Brass.Scaled(0.75f));
            b.Box(new Vector3(0.8f, 0.02f, 0.7f), new Vector3(2.1f, 0.03f, 1.9f), Palette.WoodDark);
        }));
        Parts.Box(root, new Vector3(0.8f, 0.75f, 0.7f), new Vector3(2.6f, 2f, 2.4f), trigger: true);
        // The tray is a little smaller than where the player collects: the pad shows the whole square.
        Parts.Decal(root.transform, "Pad", "Pad", new Vector2(2.6f, 2.4f), new Color(1f, 0.86f, 0.35f, 0.6f), new Vector3(0.8f, 0.01f, 0.7f));
        return root;
    }

    /// <summary>"BalanceCar", "CoffinBuff", "WitchHat", "BloodBag": floating offers with an enter trigger.</summary>
    public static GameObject Offer(string name) => name switch
    {
        "BalanceCar" => Pickup(name, BalanceCarMesh(), 0.7f),
        "CoffinBuff" => Pickup(name, MeshCache.Get("CoffinBuffIcon", b =>
        {
            b.Add(CoffinMesh(true), Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f), Color.White);
            b.Sphere(new Vector3(0, 0.5f, 0.25f), 0.12f, Palette.Gold, 4);
        }), 0.5f),
        "WitchHat" => Pickup(name, WitchHatMesh(), 0.7f),
        "BloodBag" => Pickup(name, MeshCache.Get("BloodBag", b =>
        {
            b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.4f, 0.5f, 0.14f), Palette.BloodRed);
            b.Sphere(new Vector3(0, 0.5f, 0), new Vector3(0.4f, 0.14f, 0.14f), Palette.BloodRed, default, 8);
            foreach (var side in new[] { -1f, 1f })
            {
                b.Box(new Vector3(0, 0.24f, side * 0.075f), new Vector3(0.26f, 0.26f, 0.01f), Palette.ShirtWhite);
                b.Box(new Vector3(0, 0.24f, side * 0.082f), new Vector3(0.16f, 0.05f, 0.01f), Palette.BloodRed);
                b.Box(new Vector3(0, 0.24f, side * 0.082f), new Vector3(0.05f, 0.16f, 0.01f), Palette.BloodRed);
            }
            b.Cylinder(new Vector3(0, 0.62f, 0), 0.05f, 0.12f, Palette.Silver, default, 6);
            b.Cylinder(new Vector3(0, -0.1f, 0), 0.03f, 0.2f, Palette.BloodRed.Scaled(0.7f), default, 6);
        }), 0.6f),
        _ => throw new ArgumentException($"Unknown offer '{name}'."),
    };

    /// <summary>"Grass": a patch of lawn with tufts and a few flowers, about the size of a plot.</summary>
    public static GameObject Grass()
    {
        var root = Parts.Root("Grass");
        Parts.Render(root, MeshCache.Get("Grass", b =>
        {
            b.Box(new Vector3(0, 0.02f, 0), new Vector3(3.4f, 0.04f, 3.4f), Palette.Grass);
            var rng = new Random(7);
            for (int i = 0; i < 22; i++)
            {
                float x = (float)(rng.NextDouble() * 3.0 - 1.5), z = (float)(rng.NextDouble() * 3.0 - 1.5);
                float h = 0.12f + (float)rng.NextDouble() * 0.12f;
                b.Cone(new Vector3(x, 0.04f + h * 0.5f, z), 0.12f, h, i % 3 == 0 ? Palette.GrassDark : Palette.Hedge, new Vector3(0, i * 37f, (i % 5 - 2) * 6f), 4);
            }
            for (int i = 0; i < 5; i++)
            {
                float x = (float)(rng.NextDouble() * 2.6 - 1.3), z = (float)(rng.NextDouble() * 2.6 - 1.3);
                b.Sphere(new Vector3(x, 0.1f, z), 0.07f, i % 2 == 0 ? Palette.ShirtWhite : Palette.HiVis, 4);
            }
        }), shadows: false);
        return root;
    }

    /// <summary>"LineEffet": a guide line; the arrow texture scrolls along it.</summary>
    public static GameObject GuideLine()
    {
        var root = Parts.Root("LineEffet");
        var line = root.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(0, 0, 4f));
        line.width = 0.7f;
        line.useWorldSpace = true;
        line.material = new Material(new Color(1f, 1f, 1f, 0.9f), "Unlit") { texture = "Arrow" };
        line.transparent = true;
        line.castShadows = false;
        return root;
    }

    /// <summary>"Hurt": a floating damage number; the text sits on the child "Text".</summary>
    public static GameObject Hurt()
    {
        var root = Parts.Root("Hurt");
        Parts.Text(root.transform, Anchors.Text.Label, Vector3.Zero, "-0", 0.45f, Palette.TextRed).plate = false;
        return root;
    }
}
