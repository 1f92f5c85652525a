using Restfield.Engine;
using Restfield.Engine.Storage;

namespace Restfield.Game;

public static partial class GameApp
{
    // Plain methods, not partial ones: without this file the game does not build, rather than booting nothing.
    static void BootCore()
    {
        var folder = DataFolder(Options);
        Application.persistentDataPath = folder;
        if (!KeyValueStore.IsOpen || KeyValueStore.Folder != System.IO.Path.GetFullPath(folder))
        {
            if (KeyValueStore.IsOpen) KeyValueStore.Close();
            KeyValueStore.Open(folder);
        }
        // A folder that cannot take saves is told to the player now, not after the first hour of play.
        KeyValueStore.CheckWritable();
        SaveWatch.Install();
        PoolWarmup.Install();
        GameManager.IsDebug = Options.Dev;
        LocalAdNetwork.GrantRewards = Options.AdsGrant;
        RegisterContent();
        // Shipped data files are read before the scene exists, so a broken one stops the boot with its own message.
        GameManager.LoadPropertyData();
        _ = MissionLists.Default;
        ClipLibrary.Build();
        AudioSettings.Apply();
        ServiceSettings.Follow();
        GameScenes.Layout(Options.Map);
        SceneManager.LoadScene(SceneName(Options.Map));
    }

    /// <summary>Layers, templates and scenes. Cheap, so every boot registers them again: nothing registered earlier
    /// (a test, a tool) can leave a stale builder behind. The game's own UI builders go last.</summary>
    public static void RegisterContent()
    {
        GameLayers.Apply();
        RegisterTemplates();
        PanelGameTemplate.Register();
        NightHudTemplates.Register();
        WidgetTemplates.Register();
        GameScenes.Register();
    }

    static void FlushStore()
    {
        if (KeyValueStore.IsOpen) KeyValueStore.FlushNow();
    }
}
