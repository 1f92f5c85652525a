using Restfield.Engine;

namespace Restfield.Game;

public enum GameState { LOADING = 0, ININIT = 1, INGAME = 2, NIGHT = 3 }
public enum SceneType { ONE = 0, TWO = 1 }

/// <summary>The game's central controller: one per map scene. (Boot sequence lands with the core work.)</summary>
[ExecutionOrder(-1000)]
public partial class GameManager : Component
{
    public static GameManager Instance;
    public static bool IsDebug;
    public SceneType sceneType;
    public int frameNumber = 60;
    public string m_TaskName = "";
}
