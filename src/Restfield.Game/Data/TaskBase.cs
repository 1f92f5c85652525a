namespace Restfield.Game;

/// <summary>A mission group of the tables: decides which build zones of its area may be offered.
/// (Partial: the groups themselves are built with the missions.)</summary>
public partial class TaskBase
{
    public int taskId;
    public string taskName;
    public string taskTips;

    /// <summary>Fills the group's entries; nothing in the base.</summary>
    public virtual void InitTask() { }
    /// <summary>May the zone of entry <paramref name="id"/> be offered? Never in the base.</summary>
    public virtual bool ChooseTask(int id) => false;
}
