using Restfield.Engine;

namespace Restfield.Game.Content;

/// <summary>Every template of the asset table, built in code. <see cref="RegisterAll"/> puts one builder per resource path
/// into <see cref="Templates"/>; each call of a builder makes a fresh object tree whose root is named after the path's last part.</summary>
public static class TemplateLibrary
{
    public const string ZombiePath = "Prefabs/Character/Monster/Zombie";

    /// <summary>Folders and asset names in loading order ("Tombstone" is listed twice on purpose: it is loaded twice).</summary>
    public static readonly IReadOnlyList<(string folder, string[] names)> Folders = new (string, string[])[]
    {
        ("Prefabs/Character/", new[] { "Doktor", "Staff", "Boss", "01", "02", "03", "04", "05", "06", "Doktor_AD" }),
        ("Prefabs/Character/Monster/", new[] { "Skeleton", "Stickman", "Chemical" }),
        ("Prefabs/Character/Pet/", new[] { "Soul" }),
        ("Prefabs/Props/Bullet/", new[] { "7.62", "RifleBullet" }),
        ("Prefabs/Props/Gun/", new[] { "AK47", "Flamethrower", "Gatling", "M16", "M249", "Pistol", "Shotgun", "Thomson", "Uzi" }),
        ("Effects/", new[] { "BulletCasing", "OpenFire", "MonsterDeath", "Victory", "WeaponUpgradeEffect", "SoftPunchMedium", "BloodBagEffect" }),
        ("Prefabs/Props/", new[] { "Ordinary", "Rare", "VeryRare", "Corpse", "Coffin", "Hearse", "Tombstone", "ConveyorBelt", "GravePit", "Tombstone", "Unlock", "VIPTombstone", "PiggyBank", "LineEffet", "Money", "Grass", "Incinerator", "CineraryCasket", "CineraryCasketMoney", "CoffinBuff", "BalanceCar", "VIPCoffin", "WitchHat", "GravePitNight", "NightModeProgress", "WeaponUpgrade", "Hurt", "BloodBag" }),
        ("Prefabs/UI/", new[] { "Panel_Game", "ProgressBar", "Dollars", "TaskItem", "TaskButton", "HealthBar", "BootyItem", "ExpBar" }),
    };

    /// <summary>(asset name, resource path) in loading order, duplicates included.</summary>
    public static readonly IReadOnlyList<(string name, string path)> AssetTable = BuildTable();

    static readonly Dictionary<string, string> s_pathByName = BuildPathMap();

    static (string, string)[] BuildTable()
    {
        var list = new List<(string, string)>();
        foreach (var (folder, names) in Folders)
            foreach (var n in names)
                list.Add((n, PathIn(folder, n)));
        return list.ToArray();
    }

    /// <summary>Folder + name, except "Chemical", which loads the zombie.</summary>
    static string PathIn(string folder, string name) => name == "Chemical" ? ZombiePath : folder + name;

    static Dictionary<string, string> BuildPathMap()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (n, p) in AssetTable) d[n] = p;
        return d;
    }

    /// <summary>Asset names, each once, in loading order.</summary>
    public static IEnumerable<string> AssetNames => s_pathByName.Keys;

    public static bool IsAsset(string assetName) => assetName != null && s_pathByName.ContainsKey(assetName);

    /// <summary>Resource path of an asset name; an unknown name throws with the name in the message.</summary>
    public static string PathOf(string assetName)
    {
        if (assetName != null && s_pathByName.TryGetValue(assetName, out var p)) return p;
        throw new KeyNotFoundException($"Unknown asset '{assetName}': it is not in the asset table.");
    }

    /// <summary>Builder of one asset name (the root takes the path's last part; the pool renames it to the asset name).</summary>
    public static Func<GameObject> BuilderOf(string assetName) => assetName switch
    {
        "Boss" => CharacterTemplates.Boss,
        "Doktor" => CharacterTemplates.Doktor,
        "Staff" => CharacterTemplates.Staff,
        "01" or "02" or "03" or "04" or "05" or "06" => () => CharacterTemplates.Mourner(assetName, assetName[1] - '0'),
        "Doktor_AD" => CharacterTemplates.AdDoktor,
        "Chemical" => MonsterTemplates.Zombie,
        "Skeleton" => MonsterTemplates.Skeleton,
        "Stickman" => MonsterTemplates.Stickman,
        "Soul" => MonsterTemplates.Soul,
        "7.62" or "RifleBullet" => () => GunTemplates.Bullet(assetName),
        "AK47" or "Flamethrower" or "Gatling" or "M16" or "M249" or "Pistol" or "Shotgun" or "Thomson" or "Uzi" => () => GunTemplates.Build(assetName),
        "BulletCasing" or "OpenFire" or "MonsterDeath" or "Victory" or "WeaponUpgradeEffect" or "SoftPunchMedium" or "BloodBagEffect" => () => EffectTemplates.Build(assetName),
        "Ordinary" or "Rare" or "VeryRare" => () => PickupTemplates.Loot(assetName),
        "Corpse" => PickupTemplates.Corpse,
        "Coffin" => () => PickupTemplates.Coffin(vip: false),
        "VIPCoffin" => () => PickupTemplates.Coffin(vip: true),
        "Hearse" => FacilityTemplates.Hearse,
        "Tombstone" => () => FacilityTemplates.Tombstone(vip: false),
        "VIPTombstone" => () => FacilityTemplates.Tombstone(vip: true),
        "ConveyorBelt" => FacilityTemplates.ConveyorBelt,
        "GravePit" => FacilityTemplates.GravePit,
        "GravePitNight" => FacilityTemplates.NightPit,
        "Incinerator" => FacilityTemplates.Incinerator,
        "Unlock" => ZoneTemplates.Unlock,
        "PiggyBank" => ZoneTemplates.PiggyBank,
        "NightModeProgress" => ZoneTemplates.NightModeProgress,
        "WeaponUpgrade" => ZoneTemplates.WeaponUpgrade,
        "LineEffet" => PickupTemplates.GuideLine,
        "Money" => PickupTemplates.Money,
        "Grass" => PickupTemplates.Grass,
        "CineraryCasket" => PickupTemplates.Urn,
        "CineraryCasketMoney" => PickupTemplates.UrnMoneyPile,
        "CoffinBuff" or "BalanceCar" or "WitchHat" or "BloodBag" => () => PickupTemplates.Offer(assetName),
        "Hurt" => PickupTemplates.Hurt,
        "Panel_Game" or "ProgressBar" or "Dollars" or "TaskItem" or "TaskButton" or "HealthBar" or "BootyItem" or "ExpBar" => () => UiTemplates.Build(assetName),
        _ => throw new KeyNotFoundException($"Unknown asset '{assetName}': it has no template builder."),
    };

    /// <summary>Registers a builder for every path of the asset table (again on each call; later registrations replace earlier ones).</summary>
    public static void RegisterAll()
    {
        foreach (var (name, path) in s_pathByName.Select(kv => (kv.Key, kv.Value)))
        {
            var build = BuilderOf(name);
            string rootName = path[(path.LastIndexOf('/') + 1)..];
            string asset = name;
            Templates.Register(path, () =>
            {
                var go = build();
                go.name = rootName;
                Grounding.Apply(asset, go);
                return go;
            });
        }
    }

    /// <summary>A fresh copy of an asset by name (registers the library first if needed).</summary>
    public static GameObject Instantiate(string assetName)
    {
        var path = PathOf(assetName);
        if (!Templates.Exists(path)) RegisterAll();
        return Templates.Instantiate(path);
    }
}

/// <summary>UI templates are named roots for now; the UI fills them in (register a replacement builder for the same path).</summary>
public static class UiTemplates
{
    public static GameObject Build(string name) => Parts.Root(name);
}
