using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Holder of the map's designer paths. Filled by the map builder when the scene is made.</summary>
[ExecutionOrder(-1100)] // ready before the game manager wakes, so nothing finds it missing
public class PathManager : Component
{
    public static PathManager Instance;
    static PathManager() { Runtime.Resetting += () => Instance = null; }

    /// <summary>Hearse lane 0; point 3 is its parking spot.</summary>
    public Transform[] carPath1 = Array.Empty<Transform>();
    /// <summary>Hearse lane 1; point 3 is its parking spot.</summary>
    public Transform[] carPath2 = Array.Empty<Transform>();
    /// <summary>Walk of the ad doctor once it has paid out; ends off the map.</summary>
    public Transform[] DoktoPath = Array.Empty<Transform>();
    /// <summary>The mourners' queue; its last point is the head of the queue.</summary>
    public PathDefine AIQueuePanth;
    /// <summary>Unloader carry paths of lane 0, one per belt id.</summary>
    public List<PathDefine> CarryPanthList_1 = new();
    /// <summary>Unloader carry paths of lane 1, one per belt id.</summary>
    public List<PathDefine> CarryPanthList_2 = new();
    /// <summary>Mourner worship paths, one per tombstone id.</summary>
    public List<PathDefine> WorshipPanthList = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
