using Restfield.Engine;
using Restfield.Engine.Storage;

namespace Restfield.Game;

public static partial class GameApp
{
    static partial void BootCoreImpl()
    {
        var folder = string.IsNullOrEmpty(Options.DataDir) ? DataPaths.DefaultFolder() : Options.DataDir;
        Application.persistentDataPath = folder;
        if (!KeyValueStore.IsOpen || KeyValueStore.Folder != System.IO.Path.GetFullPath(folder))
        {
            if (KeyValueStore.IsOpen) KeyValueStore.Close();
            KeyValueStore.Open(folder);
        }
        GameManager.IsDebug = Options.Dev;
        RegisterContent();
        SceneManager.LoadScene(SceneName(Options.Map));
    }

    /// <summary>Templates and scenes. Cheap, so every boot registers them again: nothing registered earlier
    /// (a test, a tool) can leave a stale builder behind. The game's own UI builders go last.</summary>
    public static void RegisterContent()
    {
        RegisterTemplates();
        EnsureEveryAssetResolves();
        PanelGameTemplate.Register();
        GameScenes.Register();
    }

    static partial void RegisterTemplates();

    /// <summary>Any asset of the table without a builder still resolves, to a small marker, so the game never fails on a missing model.</summary>
    static void EnsureEveryAssetResolves()
    {
        foreach (var (folder, names) in GameFactory.AssetTable)
            foreach (var name in names)
            {
                var path = GameFactory.PathOf(folder, name);
                if (Templates.Exists(path)) continue;
                string n = name;
                Templates.Register(path, () =>
                {
                    var go = new GameObject(n);
                    var marker = new GameObject("Marker");
                    marker.transform.SetParent(go.transform, false);
                    marker.transform.localPosition = new System.Numerics.Vector3(0, 0.25f, 0);
                    marker.transform.localScale = new System.Numerics.Vector3(0.5f);
                    marker.AddComponent<MeshRenderer>().mesh = Primitives.Cube;
                    return go;
                });
            }
    }

    static partial void ShutdownImpl()
    {
        if (KeyValueStore.IsOpen) KeyValueStore.FlushNow();
    }
}
