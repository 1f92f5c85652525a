using Restfield.Engine;
using Restfield.Game.Content;

namespace Restfield.Game;

/// <summary>Loads every template once by its short asset name and hands out pooled copies.</summary>
public sealed class GameFactory
{
    static GameFactory instance;
    public static GameFactory Instance() => instance ??= new GameFactory();
    static GameFactory() { Runtime.Resetting += Forget; }

    public readonly Dictionary<string, Prefab> AssetsDictionary = new(StringComparer.Ordinal);
    public SpriteAtlas Icon_Atlas;

    /// <summary>Folders and asset names in loading order ("Tombstone" is listed twice on purpose).</summary>
    public static IReadOnlyList<(string folder, string[] names)> AssetTable => TemplateLibrary.Folders;

    /// <summary>Resource path of an asset name ("Chemical" is the one exception to folder + name).</summary>
    public static string PathOf(string folder, string name)
        => name == "Chemical" ? TemplateLibrary.ZombiePath : folder + name;

    public void InitAssets(Action callback)
    {
        foreach (var (folder, names) in AssetTable)
            foreach (var name in names)
                AssetsDictionary[name] = new Prefab(PathOf(folder, name));
        Icon_Atlas = SpriteAtlas.Icons;
        callback?.Invoke();
    }

    /// <summary>True for a name that can come from a data file: no path characters, and present in the asset table.</summary>
    public bool IsKnownAsset(string name) => IsPlainName(name) && AssetsDictionary.ContainsKey(name);

    static readonly char[] PathChars = { '/', '\\' };

    public static bool IsPlainName(string name)
        => !string.IsNullOrEmpty(name) && name.IndexOfAny(PathChars) < 0 && !name.Contains("..");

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

    // A reset (between tests) starts the next run with a fresh one.
    static void Forget() => instance = null;
}
