using Restfield.Engine;

namespace Restfield.Game;

/// <summary>State of a mission (saved as its number).</summary>
public enum TaskState { NULL = 0, COMPLETED = 1, UNDONE = 2, RECEIVE = 3 }

/// <summary>The designer's mission lists of a map scene.</summary>
public class TaskData : Component
{
    /// <summary>One mission; the same objects sit in the save record once offered.</summary>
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

    public List<Task> CemeteryTask = new();
    public List<Task> LuxuryCemeteryTask = new();
    public List<Task> ConveyorbeltTask = new();
    public List<Task> StaffTask = new();
    public List<Task> ReceptionTask = new();
    public List<Task> AshesTask = new();
}
