using Restfield.Engine;

namespace Restfield.Game;

/// <summary>State of a mission (saved as its number).</summary>
public enum TaskState { NULL = 0, COMPLETED = 1, UNDONE = 2, RECEIVE = 3 }

/// <summary>The designer's mission lists of a map scene (from the mission data file). The entries are templates:
/// the missions manager copies them into the record.</summary>
public class TaskData : Component
{
    /// <summary>One mission; the record keeps its own copy once it is offered.</summary>
    public class Task
    {
        public string IconName;
        public string TaskName;
        public int MaxValue;
        public int Schedule;
        public int Award;
        public TaskState TaskState;
        public int TaskID;
        public int TargetTaskID;
    }

    public static TaskData Instance;
    static TaskData() { Runtime.Resetting += () => Instance = null; }

    public List<Task> CemeteryTask = new();
    public List<Task> LuxuryCemeteryTask = new();
    public List<Task> ConveyorbeltTask = new();
    public List<Task> StaffTask = new();
    public List<Task> ReceptionTask = new();
    public List<Task> AshesTask = new();
    public MissionLists Lists;

    protected override void Awake()
    {
        Instance = this;
        Use(MissionLists.Default);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Use(MissionLists lists)
    {
        Lists = lists;
        CemeteryTask = lists.Lists[0];
        LuxuryCemeteryTask = lists.Lists[1];
        ConveyorbeltTask = lists.Lists[2];
        StaffTask = lists.Lists[3];
        ReceptionTask = lists.Lists[4];
        AshesTask = lists.Lists[5];
    }
}
