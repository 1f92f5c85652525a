using Restfield.Engine;

namespace Restfield.Game.Content;

/// <summary>What keeps models on the ground and in sight whatever the shadow setting: a soft disc under each
/// character, coffin and prop, and a silhouette for the player and the staff where buildings hide them.</summary>
public static class Grounding
{
    public static readonly Color PlayerSilhouette = Color.Rgb(255, 214, 110, 170);
    public static readonly Color StaffSilhouette = Color.Rgb(140, 200, 255, 120);

    /// <summary>Disc radius and darkness by asset name; names not listed get none.</summary>
    static (float radius, float strength)? BlobOf(string asset) => asset switch
    {
        "Boss" or "Doktor" or "Staff" or "Doktor_AD" or "01" or "02" or "03" or "04" or "05" or "06" => (0.55f, 0.5f),
        "Skeleton" or "Stickman" or "Chemical" => (0.6f, 0.5f),
        "Soul" => (0.35f, 0.35f),
        "Coffin" or "VIPCoffin" => (0.7f, 0.3f),
        "Corpse" => (0.55f, 0.3f),
        "Hearse" => (2.3f, 0.45f),
        "Tombstone" or "VIPTombstone" => (0.65f, 0.4f),
        "PiggyBank" => (0.9f, 0.45f),
        "Incinerator" => (1.5f, 0.45f),
        "CineraryCasket" => (0.3f, 0.35f),
        "CoffinBuff" or "BalanceCar" or "WitchHat" or "BloodBag" => (0.6f, 0.4f),
        _ => null,
    };

    static Color SilhouetteOf(string asset) => asset switch
    {
        "Boss" => PlayerSilhouette,
        "Staff" => StaffSilhouette,
        _ => default,
    };

    /// <summary>Adds the ground disc and the silhouette colour a freshly built template of <paramref name="asset"/> gets.</summary>
    public static void Apply(string asset, GameObject root)
    {
        if (BlobOf(asset) is { } blob)
        {
            var b = root.AddComponent<BlobShadow>();
            b.radius = blob.radius;
            b.strength = blob.strength;
        }
        var sil = SilhouetteOf(asset);
        if (sil.a <= 0f) return;
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var r in parts) r.silhouette = sil;
    }
}
