namespace Restfield.Game;

/// <summary>A mission group of the tables: decides which build zones of its area may be offered.</summary>
public class TaskBase
{
    public int taskId;
    public string taskName;
    public string taskTips;
    /// <summary>The group's entries, one per zone id of its area.</summary>
    public List<TaskBase> TaskBaseList = new();

    /// <summary>Fills the group's entries; nothing in the base.</summary>
    public virtual void InitTask() { }

    /// <summary>May the zone of entry <paramref name="id"/> be offered? Never in the base.</summary>
    public virtual bool ChooseTask(int id) => false;
}

/// <summary>What has to be built before a zone is offered.</summary>
public enum Built { Always, Cemetery, ConveyorBelt, PiggyBank, StaffOffice, BossOffice, Incinerator }

/// <summary>One entry of a gating group: the zone with this <see cref="TaskBase.taskId"/> waits for <see cref="needs"/>.</summary>
public sealed class ZoneGate : TaskBase
{
    public Built needs;
    public int needsId;

    public ZoneGate(int id, Built needs, int needsId = 0)
    {
        taskId = id;
        this.needs = needs;
        this.needsId = needsId;
        taskTips = needs == Built.Always ? "always" : $"{needs} {needsId} built";
    }

    public bool IsMet(GameData data) => data != null && IsBuilt(data, needs, needsId);

    /// <summary>"Built" reads the record: its cemetery and belt lists, the piggy bank, the two offices, the incinerators.</summary>
    public static bool IsBuilt(GameData data, Built thing, int id) => thing switch
    {
        Built.Always => true,
        Built.Cemetery => id >= 0 && id < data.CemeteryList.Count && data.CemeteryList[id],
        Built.ConveyorBelt => id >= 0 && id < data.ConveyorBeltList.Count && data.ConveyorBeltList[id],
        Built.PiggyBank => data.isPiggyBank,
        Built.StaffOffice => data.staffOffice?.isStaffOffice == true,
        Built.BossOffice => data.bossOffice?.isBossOffice == true,
        Built.Incinerator => id >= 0 && id < data.IncineratorList.Count && data.IncineratorList[id]?.isUnlock == true,
        _ => false,
    };
}

/// <summary>A gating group built from a table of (zone id → what it waits for). A group of a new area is one more
/// subclass with its rows and one more line in <see cref="DataManager.Init"/>.</summary>
public abstract class ZoneGateGroup : TaskBase
{
    /// <summary>The rows in id order: entry i gates the zone of id i.</summary>
    protected abstract (Built needs, int id)[] Rows { get; }

    public override void InitTask()
    {
        TaskBaseList.Clear();
        var rows = Rows;
        for (int i = 0; i < rows.Length; i++) TaskBaseList.Add(new ZoneGate(i, rows[i].needs, rows[i].id));
    }

    public override bool ChooseTask(int id) => ChooseTask(id, GameManager.Instance?.M_GameData);

    /// <summary>The rule against a given record; any id outside the table is refused.</summary>
    public virtual bool ChooseTask(int id, GameData data)
        => id >= 0 && id < TaskBaseList.Count && TaskBaseList[id] is ZoneGate gate && gate.IsMet(data);
}

/// <summary>Cemeteries 0 to 13.</summary>
public sealed class GraveyardTask : ZoneGateGroup
{
    public GraveyardTask() { taskName = "Graveyard"; }

    protected override (Built, int)[] Rows => new (Built, int)[]
    {
        (Built.ConveyorBelt, 0), // 0
        (Built.ConveyorBelt, 0), // 1
        (Built.PiggyBank, 0),    // 2
        (Built.ConveyorBelt, 1), // 3
        (Built.Cemetery, 2),     // 4
        (Built.StaffOffice, 0),  // 5
        (Built.BossOffice, 0),   // 6
        (Built.ConveyorBelt, 2), // 7
        (Built.Cemetery, 11),    // 8
        (Built.Cemetery, 4),     // 9
        (Built.Cemetery, 6),     // 10
        (Built.Cemetery, 9),     // 11
        (Built.Cemetery, 7),     // 12
        (Built.ConveyorBelt, 3), // 13
    };
}

/// <summary>Belts 0 to 3.</summary>
public sealed class ConveyorBeltTask : ZoneGateGroup
{
    public ConveyorBeltTask() { taskName = "ConveyorBelt"; }

    protected override (Built, int)[] Rows => new (Built, int)[]
    {
        (Built.Always, 0),
        (Built.Cemetery, 1),
        (Built.Cemetery, 3),
        (Built.Cemetery, 10),
    };
}

public sealed class StaffOfficeTask : ZoneGateGroup
{
    public StaffOfficeTask() { taskName = "StaffOffice"; }
    protected override (Built, int)[] Rows => new (Built, int)[] { (Built.ConveyorBelt, 0) };
}

public sealed class BossOfficeTask : ZoneGateGroup
{
    public BossOfficeTask() { taskName = "BossOffice"; }
    protected override (Built, int)[] Rows => new (Built, int)[] { (Built.Cemetery, 5) };
}

/// <summary>Incinerators 0 and 1: the first once a few cemeteries stand, the second later, and never before the first
/// (each counter's carrier and buyers belong to the incinerator of the same number).</summary>
public sealed class IncineratorTask : ZoneGateGroup
{
    public IncineratorTask() { taskName = "Incinerator"; }

    protected override (Built, int)[] Rows => new (Built, int)[]
    {
        (Built.Cemetery, 2), // 0
        (Built.Cemetery, 3), // 1
    };

    public override bool ChooseTask(int id, GameData data)
        => base.ChooseTask(id, data) && (id == 0 || ZoneGate.IsBuilt(data, Built.Incinerator, id - 1));
}
