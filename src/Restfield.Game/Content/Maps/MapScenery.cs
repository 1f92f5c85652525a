using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>A flat coloured slab on the ground: lawns, roads, paving, the night field.</summary>
public sealed class MapPatch
{
    public string Name;
    public string Color;
    public MapRect Rect;
    /// <summary>Height of the top face; later patches lie a little higher so they never flicker.</summary>
    public float Top = 0.02f;
}

/// <summary>A painted line (lane markings, parking bays), solid or dashed.</summary>
public sealed class MapStripe
{
    public Vector3 From, To;
    public float Width = 0.15f;
    /// <summary>Length of a dash; 0 draws one solid line.</summary>
    public float Dash;
    public float Gap;
    public string Color = "marking";
}

public sealed class MapFence
{
    /// <summary>"wood" (regular plots), "vip" (the VIP block), "night" (the night field), "hedge".</summary>
    public string Style = "wood";
    public Vector3 From, To;
}

public sealed class MapTree
{
    public Vector3 Position;
    /// <summary>"round", "pine", "bush" or "dead".</summary>
    public string Kind = "round";
    public float Scale = 1f;
}

/// <summary>A building or a solid piece of furniture; footprint <see cref="Width"/> (local x) × <see cref="Depth"/> (local z).</summary>
public sealed class MapBuilding
{
    public string Name;
    /// <summary>"chapel", "house", "shed", "desk", "bench", "wall" or "block".</summary>
    public string Kind = "block";
    public Vector3 Position;
    public float Width = 2f, Depth = 2f, Height = 2f, Yaw;
    public string Wall = "wall", Roof = "roof";
    public bool Solid = true;
}

/// <summary>An office building (staff or boss): 6 × 5, its door on its local +Z side.</summary>
public sealed class MapOffice
{
    public MapPose Pose;
    public string Wall = "officeWall", Roof = "officeRoof";
}

/// <summary>A decorative mound far outside the walking area.</summary>
public sealed class MapHill
{
    public Vector3 Position;
    public Vector3 Size;
    public string Color = "hill";
}

/// <summary>The static dressing of a map, as read from its data file.</summary>
public sealed class MapScenery
{
    public readonly Dictionary<string, Color> Palette = new(StringComparer.Ordinal);
    public readonly List<MapPatch> Patches = new();
    public readonly List<MapStripe> Stripes = new();
    public readonly List<MapFence> Fences = new();
    public readonly List<MapTree> Trees = new();
    public readonly List<Vector3> Lamps = new();
    public readonly List<MapBuilding> Buildings = new();
    public readonly List<MapHill> Hills = new();
    public MapOffice StaffOffice, BossOffice;
    /// <summary>The night field's blood-bag spawn area.</summary>
    public MapRect BloodBagArea;
    /// <summary>Where the sun light goes and how it is turned (pitch, yaw).</summary>
    public Vector3 SunPosition;
    public Vector3 SunEuler = new(50f, -30f, 0f);
    /// <summary>Colour of the sky behind everything.</summary>
    public string Sky = "sky";

    static readonly Dictionary<string, Color> Defaults = new(StringComparer.Ordinal)
    {
        ["sky"] = Color.Rgb(150, 200, 235),
        ["grass"] = Color.Rgb(124, 181, 92),
        ["grassDark"] = Color.Rgb(98, 156, 74),
        ["lawn"] = Color.Rgb(140, 196, 104),
        ["path"] = Color.Rgb(222, 196, 150),
        ["plaza"] = Color.Rgb(206, 184, 150),
        ["asphalt"] = Color.Rgb(92, 96, 104),
        ["curb"] = Color.Rgb(190, 190, 182),
        ["marking"] = Color.Rgb(245, 242, 230),
        ["parking"] = Color.Rgb(246, 210, 92),
        ["plot"] = Color.Rgb(108, 170, 84),
        ["vipPlot"] = Color.Rgb(150, 190, 96),
        ["vipLawn"] = Color.Rgb(160, 200, 112),
        ["nightGround"] = Color.Rgb(48, 52, 66),
        ["nightPlot"] = Color.Rgb(70, 62, 70),
        ["fenceWood"] = Color.Rgb(236, 228, 210),
        ["fenceVip"] = Color.Rgb(52, 52, 60),
        ["fenceVipCap"] = Color.Rgb(222, 180, 70),
        ["fenceNight"] = Color.Rgb(36, 36, 44),
        ["hedge"] = Color.Rgb(72, 132, 64),
        ["trunk"] = Color.Rgb(122, 88, 62),
        ["leaf"] = Color.Rgb(92, 160, 80),
        ["leafLight"] = Color.Rgb(132, 190, 90),
        ["pine"] = Color.Rgb(58, 120, 82),
        ["deadTree"] = Color.Rgb(60, 54, 58),
        ["lampPost"] = Color.Rgb(60, 62, 70),
        ["lampLight"] = Color.Rgb(255, 236, 170),
        ["wall"] = Color.Rgb(240, 232, 214),
        ["roof"] = Color.Rgb(176, 84, 70),
        ["stone"] = Color.Rgb(176, 176, 184),
        ["wood"] = Color.Rgb(164, 116, 76),
        ["officeWall"] = Color.Rgb(236, 226, 204),
        ["officeRoof"] = Color.Rgb(70, 110, 160),
        ["door"] = Color.Rgb(120, 82, 56),
        ["window"] = Color.Rgb(150, 200, 230),
        ["hill"] = Color.Rgb(110, 164, 86),
    };

    /// <summary>A palette colour by name; an unknown name logs once and gives a neutral grey.</summary>
    public Color Resolve(string name)
    {
        if (name != null && Palette.TryGetValue(name, out var c)) return c;
        if (name != null && Defaults.TryGetValue(name, out c)) return c;
        if (name != null && name.StartsWith('#') && Color.TryParseHtml(name, out c)) return c;
        if (_warned.Add(name ?? "")) Log.Warn($"Map scenery: unknown colour '{name}', using grey.");
        return Color.Gray;
    }
    readonly HashSet<string> _warned = new();

    /// <summary>What blocks walking: buildings, offices, fences, tree trunks and lamp posts.</summary>
    public List<MapBox> ComputeObstacles()
    {
        var list = new List<MapBox>();
        foreach (var b in Buildings)
            if (b.Solid) list.Add(new MapBox(b.Name, new Vector3(b.Position.X, b.Height * 0.5f, b.Position.Z), new Vector3(b.Width, b.Height, b.Depth), b.Yaw));
        if (StaffOffice != null) list.Add(OfficeBox("StaffOffice", StaffOffice));
        if (BossOffice != null) list.Add(OfficeBox("BossOffice", BossOffice));
        for (int i = 0; i < Fences.Count; i++) list.Add(FenceBox(Fences[i], i));
        for (int i = 0; i < Trees.Count; i++)
        {
            var t = Trees[i];
            float s = MapSizes.TreeTrunkFootprint * t.Scale;
            list.Add(new MapBox($"Tree{i}", new Vector3(t.Position.X, 1.5f * t.Scale, t.Position.Z), new Vector3(s, 3f * t.Scale, s), 0f));
        }
        for (int i = 0; i < Lamps.Count; i++)
            list.Add(new MapBox($"Lamp{i}", new Vector3(Lamps[i].X, 1.6f, Lamps[i].Z), new Vector3(MapSizes.LampFootprint, 3.2f, MapSizes.LampFootprint), 0f));
        return list;
    }

    public static MapBox OfficeBox(string name, MapOffice o)
        => MapBox.OnPose(name, o.Pose, Vector3.Zero, MapSizes.OfficeWidth, MapSizes.OfficeDepth, MapSizes.OfficeHeight);

    public static MapBox FenceBox(MapFence f, int i)
    {
        var d = Vec3.Flat(f.To - f.From);
        float len = d.Length();
        float yaw = len > 1e-4f ? MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg : 0f;
        var mid = (f.From + f.To) * 0.5f;
        float h = f.Style == "hedge" ? 0.9f : MapSizes.FenceHeight;
        return new MapBox($"Fence{i}", new Vector3(mid.X, h * 0.5f, mid.Z), new Vector3(MapSizes.FenceThickness, h, len), yaw);
    }
}
