namespace Restfield.Engine;

/// <summary>Templates by resource path ("Prefabs/Props/Coffin"): builders registered in code that make a fresh object tree per copy.</summary>
public static class Templates
{
    static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string path, Func<GameObject> build) => Builders[path] = build;
    public static bool Exists(string path) => path != null && Builders.ContainsKey(path);
    public static IEnumerable<string> Paths => Builders.Keys;

    /// <summary>Builds a new copy in the active scene. An unknown path fails loudly with the path in the message.</summary>
    public static GameObject Instantiate(string path)
    {
        if (path == null || !Builders.TryGetValue(path, out var build))
            throw new KeyNotFoundException($"No template at '{path}'.");
        var go = build();
        if (go == null) throw new InvalidOperationException($"Template '{path}' built nothing.");
        return go;
    }
}
