using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>A designer position: where, and which way it faces (degrees about the vertical axis).</summary>
public readonly struct MapPose
{
    public readonly Vector3 Position;
    public readonly float Yaw;
    public MapPose(Vector3 position, float yaw) { Position = position; Yaw = yaw; }
    public Quaternion Rotation => Quat.Euler(0f, Yaw, 0f);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>A point given in this pose's own frame, in world space.</summary>
    public Vector3 Local(Vector3 local) => Position + Vector3.Transform(local, Rotation);
    public override string ToString() => FormattableString.Invariant($"({Position.X:0.##}, {Position.Y:0.##}, {Position.Z:0.##}) yaw {Yaw:0.#}");
}

/// <summary>An axis-aligned rectangle on the ground (x/z).</summary>
public readonly struct MapRect
{
    public readonly float MinX, MinZ, MaxX, MaxZ;
    public MapRect(float minX, float minZ, float maxX, float maxZ)
    {
        MinX = MathF.Min(minX, maxX); MaxX = MathF.Max(minX, maxX);
        MinZ = MathF.Min(minZ, maxZ); MaxZ = MathF.Max(minZ, maxZ);
    }
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector3 Center => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);
    /// <summary>True when the point lies inside, at least <paramref name="margin"/> from the edges.</summary>
    public bool Contains(Vector3 p, float margin = 0f)
        => p.X >= MinX + margin && p.X <= MaxX - margin && p.Z >= MinZ + margin && p.Z <= MaxZ - margin;
    public bool Contains(in MapRect r) => r.MinX >= MinX && r.MaxX <= MaxX && r.MinZ >= MinZ && r.MaxZ <= MaxZ;
    public override string ToString() => FormattableString.Invariant($"x {MinX:0.##}..{MaxX:0.##}, z {MinZ:0.##}..{MaxZ:0.##}");
}

/// <summary>A box standing on the ground, turned by <see cref="Yaw"/> degrees about the vertical axis.
/// Used for obstacles (what blocks walking) and for the volumes of the facilities placed later.</summary>
public readonly struct MapBox
{
    public readonly string Name;
    /// <summary>Centre of the box; its y is half its height, so the box stands on the ground.</summary>
    public readonly Vector3 Center;
    public readonly Vector3 Size;
    public readonly float Yaw;
    public MapBox(string name, Vector3 center, Vector3 size, float yaw)
    {
        Name = name; Center = center; Size = size; Yaw = yaw;
    }

    /// <summary>A box of footprint <paramref name="width"/> (local x) × <paramref name="depth"/> (local z) whose
    /// footprint centre is <paramref name="localCenter"/> in the frame of <paramref name="pose"/>.</summary>
    public static MapBox OnPose(string name, MapPose pose, Vector3 localCenter, float width, float depth, float height)
    {
        var c = pose.Local(localCenter);
        return new MapBox(name, new Vector3(c.X, height * 0.5f, c.Z), new Vector3(width, height, depth), pose.Yaw);
    }

    /// <summary>Whether the ground point lies in the footprint grown by <paramref name="grow"/> on every side.</summary>
    public bool ContainsXZ(Vector3 p, float grow = 0f)
    {
        float rad = -Yaw * Mathf.Deg2Rad;
        float dx = p.X - Center.X, dz = p.Z - Center.Z;
        // Undo the yaw: a yaw of a turns +Z to (sin a, cos a).
        float lx = dx * MathF.Cos(rad) + dz * MathF.Sin(rad);
        float lz = -dx * MathF.Sin(rad) + dz * MathF.Cos(rad);
        return MathF.Abs(lx) <= Size.X * 0.5f + grow && MathF.Abs(lz) <= Size.Z * 0.5f + grow;
    }

    /// <summary>Whether the straight ground segment touches the footprint grown by <paramref name="grow"/> (sampled every 0.1).</summary>
    public bool TouchesSegment(Vector3 a, Vector3 b, float grow = 0f)
    {
        float len = Vector3.Distance(Vec3.Flat(a), Vec3.Flat(b));
        int n = Math.Max(1, (int)MathF.Ceiling(len / 0.1f));
        for (int i = 0; i <= n; i++)
            if (ContainsXZ(Vector3.Lerp(a, b, i / (float)n), grow)) return true;
        return false;
    }

    /// <summary>The axis-aligned ground rectangle around the footprint.</summary>
    public MapRect FootprintBounds
    {
        get
        {
            float rad = Yaw * Mathf.Deg2Rad;
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            float ex = Size.X * 0.5f * c + Size.Z * 0.5f * s;
            float ez = Size.X * 0.5f * s + Size.Z * 0.5f * c;
            return new MapRect(Center.X - ex, Center.Z - ez, Center.X + ex, Center.Z + ez);
        }
    }

    public override string ToString() => FormattableString.Invariant($"{Name} at ({Center.X:0.##}, {Center.Z:0.##}) {Size.X:0.##}×{Size.Z:0.##} yaw {Yaw:0.#}");
}

/// <summary>Sizes of the things placed on the designer positions, shared by the map data, its checks and the templates.</summary>
public static class MapSizes
{
    public const float PlayerHeight = 1.8f, PlayerRadius = 0.4f;
    public const float HearseLength = 4.6f, HearseWidth = 2.0f;
    /// <summary>The belt runs along its local +X: corpses enter at −3, coffins wait on the station at +3.5.</summary>
    public const float BeltLength = 6f, BeltWidth = 1.4f, BeltEntryX = -3f, BeltStationX = 3.5f, StationSize = 2.4f;
    /// <summary>Grave pit footprint, centred on its tombstone position; the coffin intake sits in front (local −Z).</summary>
    public const float PitSize = 3.6f;
    public static readonly Vector3 PitIntakeLocal = new(0f, 0f, -2.4f);
    public const float BuildZoneDiameter = 2.5f, PiggyBankSize = 1.5f, IncineratorSize = 3f;
    public const float OfficeWidth = 6f, OfficeDepth = 5f, OfficeHeight = 3.4f;
    /// <summary>Least free walkway between neighbouring plots.</summary>
    public const float PlotWalkway = 1.5f;
    public const float TreeTrunkFootprint = 0.8f, LampFootprint = 0.4f, FenceThickness = 0.25f, FenceHeight = 1.1f;

    public static MapBox BeltBody(MapPose belt, int id) => MapBox.OnPose($"Belt{id}", belt, Vector3.Zero, BeltLength, BeltWidth, 1f);
    public static MapBox BeltStation(MapPose belt, int id) => MapBox.OnPose($"Station{id}", belt, new Vector3(BeltStationX, 0, 0), StationSize, StationSize, 1f);
    public static Vector3 BeltEntry(MapPose belt) => belt.Local(new Vector3(BeltEntryX, 0, 0));
    public static Vector3 BeltStationCenter(MapPose belt) => belt.Local(new Vector3(BeltStationX, 0, 0));
    public static MapBox Pit(MapPose pit, int id) => MapBox.OnPose($"Pit{id}", pit, Vector3.Zero, PitSize, PitSize, 0.5f);
    public static Vector3 PitIntake(MapPose pit) => pit.Local(PitIntakeLocal);
    /// <summary>A parked hearse faces its last segment into the parking point.</summary>
    public static MapBox ParkedHearse(MapPose parking) => MapBox.OnPose("Hearse", parking, Vector3.Zero, HearseWidth, HearseLength, 1.6f);
}
