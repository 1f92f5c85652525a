using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Missions and their progress counters.</summary>
public partial class TaskManager : Component
{
    public static TaskManager Instance;
    static TaskManager() { Runtime.Resetting += () => Instance = null; }
    protected override void Awake() => Instance = this;
    public virtual void Init() { }
    public virtual void InitOffice() { }
}
