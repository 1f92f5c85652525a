using Restfield.Engine;

namespace Restfield.Game;

/// <summary>How the game was started (from the command line or a test).</summary>
public sealed class GameOptions
{
    /// <summary>0 = map ONE ("GameScene"), 1 = map TWO ("NewGameScene").</summary>
    public int Map;
    /// <summary>Folder of the key-value store; null = the user's data folder.</summary>
    public string DataDir;
    /// <summary>Developer mode (developer panel, debug keys).</summary>
    public bool Dev;
    /// <summary>Whether the stand-in ad service rewards the player.</summary>
    public bool AdsGrant = true;
}

/// <summary>Entry point shared by the window host, the tests and the benchmarks.</summary>
public static partial class GameApp
{
    public static GameOptions Options { get; private set; } = new();
    static GameApp() { Runtime.Resetting += () => Options = new GameOptions(); }

    /// <summary>Installs the engine, registers templates and scenes, opens the store and loads the chosen map.</summary>
    public static void Boot(GameOptions options)
    {
        Options = options ?? new GameOptions();
        EngineSetup.Install();
        BootCore();
    }


    /// <summary>Quit notice (saves) and a final synchronous flush of the store.</summary>
    public static void Shutdown()
    {
        Runtime.Quit();
        FlushStore();
    }

    public static string SceneName(int map) => map == 1 ? "NewGameScene" : "GameScene";
}
