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

    public void InitAssets(Action callback)
    {
        foreach (var (name, path) in TemplateLibrary.AssetTable)
            AssetsDictionary[name] = new Prefab(path);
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

    /// <summary>A copy of any asset of the table, from the pool when one is waiting there.</summary>
    public GameObject Create(string name) => AssetsPool.Instance().Find(name, TemplateOf(name));

    /// <summary><see cref="Create(string)"/>, placed at <paramref name="at"/> before it wakes (see <see cref="AssetsPool.Find(string, Prefab, System.Numerics.Vector3)"/>).</summary>
    public GameObject Create(string name, System.Numerics.Vector3 at) => AssetsPool.Instance().Find(name, TemplateOf(name), at);

    /// <summary>A copy of <paramref name="name"/>'s template pooled apart under <paramref name="pool"/> (the name the copy
    /// carries and goes back under), for copies of one asset kept apart by what they are used for.</summary>
    public GameObject CreateFrom(string pool, string name) => AssetsPool.Instance().Find(pool, TemplateOf(name));

    /// <summary>Builds copies of <paramref name="name"/> into the pool <paramref name="pool"/> ahead of play.</summary>
    public int WarmFrom(string pool, string name, int count) => AssetsPool.Instance().Warm(pool, TemplateOf(name), count);

    /// <summary>Builds copies of <paramref name="name"/> ahead of play (see <see cref="AssetsPool.Warm"/>).</summary>
    public int Warm(string name, int count, int room = 0) => AssetsPool.Instance().Warm(name, TemplateOf(name), count, room);

    /// <summary>Builds one copy of <paramref name="name"/> into its pool.</summary>
    public GameObject BuildSpare(string name) => AssetsPool.Instance().BuildSpare(name, TemplateOf(name));

    /// <summary><see cref="Create"/> under its older name: it makes props, pickups, belts and zones as well as characters.</summary>
    public GameObject CreateCharacter(string name) => Create(name);

    /// <summary><see cref="Create"/>, answering with the copy's <typeparamref name="T"/>.</summary>
    public T CreateProps<T>(string name) where T : class => Create(name).GetComponent<T>();

    /// <summary>The same as <see cref="CreateProps{T}"/>, for UI assets.</summary>
    public T CreateUI<T>(string name) where T : class => CreateProps<T>(name);

    public PanelBase CreateUIPanel(string name, Transform parent)
    {
        var go = Create(name);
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
