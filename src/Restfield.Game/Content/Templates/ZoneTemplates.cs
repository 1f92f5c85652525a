using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Z = Restfield.Game.Content.Anchors.Zone;

namespace Restfield.Game.Content;

/// <summary>Paying and filling zones: a "Ring" sprite (material float "_FillAmount") and a trigger that scale with the object.</summary>
public static class ZoneTemplates
{
    public const float UnlockSize = 3f, NightZoneSize = 3.2f, StationZoneSize = 3f;

    static GameObject ZoneRoot(string name, float size, Color ring)
    {
        var root = Parts.Root(name, GameLayers.Trigger);
        Parts.Decal(root.transform, "Shade", "Circle", new Vector2(size, size), new Color(0, 0, 0, 0.22f), new Vector3(0, 0.02f, 0));
        Parts.Ring(root.transform, Z.Ring, size, ring);
        return root;
    }

    /// <summary>"Unlock": a build zone with its price, two captions ("Name1" hidden) and a hidden ad marker "Parking".</summary>
    public static GameObject Unlock()
    {
        var root = ZoneRoot("Unlock", UnlockSize, Palette.ZoneWhite);
        Parts.Box(root, new Vector3(0, 1f, 0), new Vector3(UnlockSize, 2f, UnlockSize), trigger: true);
        var zone = root.AddComponent<Restfield.Game.Unlock>();
        zone.m_SpriteRenderer = root.transform.Find(Z.Ring).gameObject.GetComponent<SpriteRenderer>();
        zone.priceText = Parts.Text(root.transform, Z.PriceText, new Vector3(0, 0.5f, 0), "0", 0.5f, Palette.TextGold);
        zone.name_0 = Parts.Text(root.transform, Z.Name0, new Vector3(0, 0.75f, 0), "Cemetery", 0.32f, Palette.TextWhite);
        zone.name_1 = Parts.Text(root.transform, Z.Name1, new Vector3(0, 0.75f, 0), "Cemetery", 0.32f, Palette.TextGold);
        // Ground captions hide behind the buildings in front of them.
        zone.priceText.hideBehindGeometry = zone.name_0.hideBehindGeometry = zone.name_1.hideBehindGeometry = true;
        zone.name_1.gameObject.SetActive(false);
        // Two-line captions ("VIP\nCemetery") grow up and the price grows down, so at the least text size
        // (bigger than the gap between them when zoomed out) they never cover each other.
        zone.name_0.alignment = zone.name_1.alignment = new Vector2(0.5f, 0f);
        zone.priceText.alignment = new Vector2(0.5f, 1f);
        var parking = Parts.Node(root.transform, Z.Parking, new Vector3(0, 1.7f, 0));
        Parts.Render(parking, PickupTemplates.AdSignMesh());
        Parts.Text(parking.transform, "Label", new Vector3(0, 0, -0.09f), "AD", 0.3f, Palette.TextWhite);
        parking.SetActive(false);
        zone.m_Parking = parking;
        return root;
    }

    /// <summary>"NightModeProgress": the night zone with a moon marker (grows while inside) and a hidden "cemeteries full" sign.</summary>
    public static GameObject NightModeProgress()
    {
        var root = ZoneRoot("NightModeProgress", NightZoneSize, Palette.ZoneNight);
        Parts.Box(root, new Vector3(0, 1f, 0), new Vector3(NightZoneSize, 2f, NightZoneSize), trigger: true);
        var marker = Parts.Node(root.transform, Z.Marker, Vector3.Zero);
        Parts.Render(marker, MeshCache.Get("NightMarker", b =>
        {
            b.Cylinder(new Vector3(0, 0.05f, 0), 0.9f, 0.1f, Palette.StoneDark, default, 12);
            b.Cylinder(new Vector3(0, 0.7f, 0), 0.12f, 1.3f, Palette.GunDark, default, 8);
            // Crescent moon: short blocks along an arc, thinning to the tips.
            const int n = 11;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)(n - 1);
                float a = Mathf.LerpUnclamped(-80f, 150f, t) * Mathf.Deg2Rad;
                float thick = 0.06f + 0.2f * MathF.Sin(t * MathF.PI);
                var c = new Vector3(-0.1f + MathF.Cos(a) * 0.42f, 1.8f + MathF.Sin(a) * 0.42f, 0);
                b.Box(c, new Vector3(thick, 0.16f, 0.12f), Palette.TextGold, new Vector3(0, 0, a * Mathf.Rad2Deg));
            }
            b.Sphere(new Vector3(0.35f, 2.2f, 0), 0.1f, Palette.TextGold, 4);
            b.Sphere(new Vector3(0.5f, 1.9f, 0), 0.07f, Palette.TextGold, 4);
        }));
        Parts.Text(marker.transform, "Label", new Vector3(0, 0.3f, 0), "NIGHT", 0.32f, Palette.TextWhite).hideBehindGeometry = true;
        var full = Parts.Node(root.transform, Z.FullSign, new Vector3(0, 2.7f, 0));
        FacilityTemplates.Sign(full.transform, "FULL", Palette.ZoneRed);
        full.SetActive(false);
        return root;
    }

    /// <summary>"WeaponUpgrade": box trigger on the root, ring under the "Marker", the gun stand at the back with its "GunMount"
    /// (guns stand there at scale 3, pointing along +X) and the world card "WeaponUpgradeUI".</summary>
    public static GameObject WeaponUpgrade()
    {
        var root = Parts.Root("WeaponUpgrade", GameLayers.Trigger);
        Parts.Box(root, new Vector3(0, 1f, 0), new Vector3(StationZoneSize, 2f, StationZoneSize), trigger: true);
        var marker = Parts.Node(root.transform, Z.Marker, Vector3.Zero);
        Parts.Decal(marker.transform, "Shade", "Circle", new Vector2(StationZoneSize, StationZoneSize), new Color(0, 0, 0, 0.22f), new Vector3(0, 0.02f, 0));
        Parts.Ring(marker.transform, Z.Ring, StationZoneSize, Palette.ZoneGold);
        Parts.Text(root.transform, Z.LevelText, new Vector3(0, 0.3f, 0), "Lv.1", 0.45f, Palette.TextGold).hideBehindGeometry = true;

        var stand = Parts.Node(root.transform, "Stand", new Vector3(0, 0, 2.6f));
        stand.layer = GameLayers.Default;
        Parts.Render(stand, MeshCache.Get("GunStand", b =>
        {
            b.Box(new Vector3(0, 0.45f, 0), new Vector3(2.8f, 0.9f, 0.9f), Palette.GunMetal);
            b.Box(new Vector3(0, 0.92f, 0), new Vector3(2.9f, 0.06f, 1.0f), Palette.Steel);
            b.Box(new Vector3(0, 0.5f, -0.46f), new Vector3(2.4f, 0.14f, 0.02f), Palette.Hazard);
            b.Box(new Vector3(-1.0f, 1.1f, 0), new Vector3(0.08f, 0.3f, 0.08f), Palette.GunDark);
            b.Box(new Vector3(1.0f, 1.1f, 0), new Vector3(0.08f, 0.3f, 0.08f), Palette.GunDark);
        }));
        Parts.Box(stand, new Vector3(0, 0.45f, 0), new Vector3(2.8f, 0.9f, 0.9f));
        Parts.Node(stand.transform, Z.GunMount, new Vector3(0, 1.35f, 0), new Vector3(0, 90f, 0));

        // Beside the zone, to its left on screen, not above the stand at the top edge (where the HUD sat over it);
        // the station turns it square to the camera (the view's angle is fixed by day).
        var card = Parts.Node(root.transform, Z.Card, new Vector3(-2.4f, 2.6f, -3.3f));
        card.transform.localScale = new Vector3(1.3f);
        var plate = Parts.Render(card, MeshCache.Get("CardPlate", b =>
        {
            b.Box(Vector3.Zero, new Vector3(2.6f, 1.7f, 0.06f), new Color(0.12f, 0.13f, 0.18f));
            b.Box(new Vector3(0, 0.68f, -0.02f), new Vector3(2.6f, 0.34f, 0.06f), Palette.GoldDark);
            // Light plates behind the gun pictures: the guns are dark metal and vanished on the navy.
            b.Box(new Vector3(-0.68f, 0.12f, -0.04f), new Vector3(1.12f, 0.66f, 0.02f), CardPaper);
            b.Box(new Vector3(0.68f, 0.12f, -0.04f), new Vector3(1.12f, 0.66f, 0.02f), CardPaper);
            b.Box(new Vector3(0, 0.12f, -0.04f), new Vector3(0.12f, 0.1f, 0.02f), Palette.GoldDark);
        }), shadows: false);
        plate.material.shader = "Unlit";
        Parts.Text(card.transform, Z.CardTitle, new Vector3(0, 0.68f, -0.06f), "Lv.1", 0.36f, Palette.TextWhite, billboard: false);
        CardImage(card.transform, Z.CardGunImage, new Vector3(-0.68f, 0.12f, -0.06f));
        CardImage(card.transform, Z.CardNextGunImage, new Vector3(0.68f, 0.12f, -0.06f));
        for (int i = 0; i < 3; i++)
        {
            var row = Parts.Node(card.transform, Z.CardRow(i), new Vector3(-0.85f + i * 0.85f, -0.52f, -0.05f));
            // Which material each fee asks for.
            var icon = Parts.Node(row.transform, "Icon", new Vector3(-0.24f, 0f, -0.01f), new Vector3(-90f, 0, 0));
            var sr = icon.AddComponent<SpriteRenderer>();
            sr.size = new Vector2(0.3f, 0.3f);
            sr.sprite = CardFeeIcons[i];
            sr.material = new Material(Color.White, "Unlit");
            sr.transparent = true;
            sr.castShadows = false;
            Parts.Text(row.transform, Z.CardRowText(i), new Vector3(0.14f, 0f, 0f), "0/0", 0.3f, Palette.TextWhite, billboard: false);
        }
        return root;
    }

    static readonly Color CardPaper = Color.Rgb(236, 230, 212);
    static readonly string[] CardFeeIcons = { "Ordinary", "Rare", "VeryRare" };

    /// <summary>An upright icon slot of the card; the weapon station sets its sprite.</summary>
    static void CardImage(Transform parent, string name, Vector3 pos)
    {
        var go = Parts.Node(parent, name, pos, new Vector3(-90f, 0, 0));
        var sr = go.AddComponent<SpriteRenderer>();
        sr.size = new Vector2(1.0f, 0.5f);
        // Clear until the station puts a gun icon in it.
        sr.material = new Material(new Color(1f, 1f, 1f, 0f), "Unlit");
        sr.transparent = true;
        sr.castShadows = false;
    }

    /// <summary>"PiggyBank": a big pink pig with its amount text and six hidden fill stages "lv0".."lv5" (coin heaps by its side).</summary>
    public static GameObject PiggyBank()
    {
        var root = Parts.Root("PiggyBank", GameLayers.Trigger);
        var pig = Parts.Node(root.transform, "Pig", Vector3.Zero);
        pig.layer = GameLayers.Default;
        Parts.Render(pig, MeshCache.Get("Pig", PigMesh));
        Parts.Box(pig, new Vector3(0, 0.8f, 0), new Vector3(1.3f, 1.5f, 1.9f));
        Parts.Box(root, new Vector3(0, 1f, 0), new Vector3(2.8f, 2f, 3.2f), trigger: true);
        // The square the pig collects from, on the ground: walk onto it to empty the pig.
        Parts.Decal(root.transform, "Pad", "Pad", new Vector2(2.8f, 3.2f), new Color(1f, 0.86f, 0.35f, 0.6f), new Vector3(0, 0.03f, 0));
        Parts.Text(root.transform, Z.MoneyText, new Vector3(0, 2.2f, 0), "$0", 0.5f, Palette.TextGold);
        for (int i = 0; i < Z.PiggyStageCount; i++)
        {
            int stage = i;
            var heap = Parts.Model(root.transform, Z.PiggyStage(i), MeshCache.Get("PigCoins" + i, b => CoinHeap(b, stage + 1)), new Vector3(1.05f, 0, 0.55f));
            heap.gameObject.SetActive(false);
        }
        root.AddComponent<Game.PiggyBank>();
        return root;
    }

    static void PigMesh(MeshBaker b)
    {
        b.Sphere(new Vector3(0, 0.85f, 0), new Vector3(1.25f, 1.1f, 1.7f), Palette.Pink, default, 14);
        b.Cylinder(new Vector3(0, 0.85f, 0.9f), 0.42f, 0.2f, Palette.PinkDark, new Vector3(90f, 0, 0), 12);
        b.Sphere(new Vector3(-0.09f, 0.86f, 1.0f), 0.08f, Palette.Lacquer, 6);
        b.Sphere(new Vector3(0.09f, 0.86f, 1.0f), 0.08f, Palette.Lacquer, 6);
        b.Sphere(new Vector3(-0.28f, 1.18f, 0.66f), 0.12f, Palette.Lacquer, 6);
        b.Sphere(new Vector3(0.28f, 1.18f, 0.66f), 0.12f, Palette.Lacquer, 6);
        b.Cone(new Vector3(-0.34f, 1.46f, 0.36f), 0.3f, 0.3f, Palette.PinkDark, new Vector3(-20f, 0, 15f), 4);
        b.Cone(new Vector3(0.34f, 1.46f, 0.36f), 0.3f, 0.3f, Palette.PinkDark, new Vector3(-20f, 0, -15f), 4);
        foreach (var x in new[] { -0.36f, 0.36f })
            foreach (var z in new[] { -0.5f, 0.5f })
                b.Cylinder(new Vector3(x, 0.18f, z), 0.26f, 0.36f, Palette.PinkDark, default, 8);
        b.Box(new Vector3(0, 1.42f, -0.05f), new Vector3(0.08f, 0.03f, 0.5f), Palette.Lacquer);
        b.Sphere(new Vector3(0, 1.0f, -0.88f), 0.14f, Palette.PinkDark, 6);
        b.Sphere(new Vector3(0, 1.42f, 0.5f), new Vector3(0.5f, 0.06f, 0.3f), Palette.Gold, default, 8);
    }

    static void CoinHeap(MeshBaker b, int stage)
    {
        // Each stage a taller heap of stacked coins.
        var rng = new Random(11);
        int stacks = 2 + stage;
        for (int s = 0; s < stacks; s++)
        {
            float x = (float)(rng.NextDouble() - 0.5) * 0.7f, z = (float)(rng.NextDouble() - 0.5) * 0.7f;
            int coins = 2 + stage + rng.Next(3);
            for (int c = 0; c < coins; c++)
                b.Cylinder(new Vector3(x, 0.03f + c * 0.055f, z), 0.24f, 0.05f, c % 2 == 0 ? Palette.Gold : Palette.GoldDark, default, 10);
        }
    }
}
