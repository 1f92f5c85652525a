using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Loads every template once by its short asset name and hands out pooled copies.</summary>
public sealed class GameFactory
{
    static GameFactory instance;
    public static GameFactory Instance() => instance ??= new GameFactory();

    public readonly Dictionary<string, Prefab> AssetsDictionary = new(StringComparer.Ordinal);
    public object Icon_Atlas;

    /// <summary>Folders and asset names in loading order. "Chemical" loads the zombie model; "Tombstone" is listed twice on purpose.</summary>
    public static readonly (string folder, string[] names)[] AssetTable =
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

    /// <summary>Resource path of an asset name ("Chemical" is the one exception to folder + name).</summary>
    public static string PathOf(string folder, string name)
        => name == "Chemical" ? "Prefabs/Character/Monster/Zombie" : folder + name;

    public void InitAssets(Action callback)
    {
        foreach (var (folder, names) in AssetTable)
            foreach (var name in names)
                AssetsDictionary[name] = new Prefab(PathOf(folder, name));
        Icon_Atlas = null;
        callback?.Invoke();
    }

    /// <summary>True for a name that can come from a data file: no path characters, and present in the asset table.</summary>
    public bool IsKnownAsset(string name) => IsPlainName(name) && AssetsDictionary.ContainsKey(name);

    public static bool IsPlainName(string name)
        => !string.IsNullOrEmpty(name) && name.IndexOfAny(new[] { '/', '\\' }) < 0 && !name.Contains("..");

    Prefab TemplateOf(string name)
    {
        if (!IsPlainName(name))
            throw new ArgumentException($"Asset name '{name}' is not a plain asset name (no '/', '\\' or '..').");
        if (!AssetsDictionary.TryGetValue(name, out var p))
            throw new KeyNotFoundException($"Unknown asset '{name}': not in the asset table.");
        return p;
    }

    public GameObject CreateCharacter(string name) => AssetsPool.Instance().Find(name, TemplateOf(name));

    public T CreateProps<T>(string name) where T : class
        => AssetsPool.Instance().Find(name, TemplateOf(name)).GetComponent<T>();

    public T CreateUI<T>(string name) where T : class
        => AssetsPool.Instance().Find(name, TemplateOf(name)).GetComponent<T>();

    public PanelBase CreateUIPanel(string name, Transform parent)
    {
        var go = AssetsPool.Instance().Find(name, TemplateOf(name));
        go.transform.SetParent(parent, false);
        return go.GetComponent<PanelBase>();
    }

    public string GetCharacterName(int id) => id switch
    {
        0 => "Boss", 1 => "Doktor", 2 => "01", 3 => "02", 4 => "03", 5 => "04", 6 => "05", 7 => "06", 8 => "Staff",
        _ => "",
    };

    internal static void ResetForTests() => instance = null;
}
