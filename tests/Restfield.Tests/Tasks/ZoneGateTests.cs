/*
 * Checks the gates that decide whether a zone may be offered, given a record of what is already
 * built. Each table row names a zone and its single requirement. The theory asks the zone's gate
 * three times: with nothing built, with everything except the requirement, and with only the
 * requirement. The second test asks for ids that no gate covers. The gates come from a fresh
 * DataManager, whose Init has to run before TaskDictionary is read.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Tasks;

public class ZoneGateTests
{
    /// <summary>A record with nothing built at all (not even belt 0), so every gate starts closed.</summary>
    static GameData Bare()
    {
        var d = new GameData();
        for (int i = 0; i < d.ConveyorBeltList.Count; i++) d.ConveyorBeltList[i] = false;
        return d;
    }

    /// <summary>
    /// The id matters only for cemeteries and belts, since the other kinds are single flags.
    /// Built.Always matches no case and changes nothing, which suits the row for belt 0 because its
    /// gate is open already.
    /// </summary>
    static void Build(GameData d, Built thing, int id)
    {
        switch (thing)
        {
            case Built.Cemetery: d.CemeteryList[id] = true; break;
            case Built.ConveyorBelt: d.ConveyorBeltList[id] = true; break;
            case Built.PiggyBank: d.isPiggyBank = true; break;
            case Built.StaffOffice: d.staffOffice.isStaffOffice = true; break;
            case Built.BossOffice: d.bossOffice.isBossOffice = true; break;
        }
    }

    // Every zone kind and id with the one thing it waits for.
    public static TheoryData<Area, int, Built, int> Table => new()
    {
        { Area.CEMETERY, 0, Built.ConveyorBelt, 0 },
        { Area.CEMETERY, 1, Built.ConveyorBelt, 0 },
        { Area.CEMETERY, 2, Built.PiggyBank, 0 },
        { Area.CEMETERY, 3, Built.ConveyorBelt, 1 },
        { Area.CEMETERY, 4, Built.Cemetery, 2 },
        { Area.CEMETERY, 5, Built.StaffOffice, 0 },
        { Area.CEMETERY, 6, Built.BossOffice, 0 },
        { Area.CEMETERY, 7, Built.ConveyorBelt, 2 },
        { Area.CEMETERY, 8, Built.Cemetery, 11 },
        { Area.CEMETERY, 9, Built.Cemetery, 4 },
        { Area.CEMETERY, 10, Built.Cemetery, 6 },
        { Area.CEMETERY, 11, Built.Cemetery, 9 },
        { Area.CEMETERY, 12, Built.Cemetery, 7 },
        { Area.CEMETERY, 13, Built.ConveyorBelt, 3 },
        { Area.CONVEYORBELT, 0, Built.Always, 0 },
        { Area.CONVEYORBELT, 1, Built.Cemetery, 1 },
        { Area.CONVEYORBELT, 2, Built.Cemetery, 3 },
        { Area.CONVEYORBELT, 3, Built.Cemetery, 10 },
        { Area.STAFFOFFICE, 0, Built.ConveyorBelt, 0 },
        { Area.BOSSOFFICE, 0, Built.Cemetery, 5 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachZoneOpensExactlyWhenItsOneRequirementIsBuilt(Area area, int id, Built needs, int needsId)
    {
        var tables = new DataManager();
        tables.Init();
        var group = (ZoneGateGroup)tables.TaskDictionary[area];
        var d = Bare();
        // With a bare record only an Always row may be open: belt 0 expects true here, while
        // cemetery 4 expects false until cemetery 2 stands.
        Assert.Equal(needs == Built.Always, group.ChooseTask(id, d));

        // Everything else built does not open it …
        var others = Bare();
        // For cemetery 4 this sets each cemetery except number 2. The zone's own flag is set as
        // well, so having been built already must not open its gate either.
        for (int c = 0; c < GameData.CemeteryCount; c++) if (!(needs == Built.Cemetery && c == needsId)) others.CemeteryList[c] = true;
        for (int b = 0; b < GameData.ConveyorBeltCount; b++) if (!(needs == Built.ConveyorBelt && b == needsId)) others.ConveyorBeltList[b] = true;
        foreach (var t in new[] { Built.PiggyBank, Built.StaffOffice, Built.BossOffice }) if (t != needs) Build(others, t, 0);
        Assert.Equal(needs == Built.Always, group.ChooseTask(id, others));

        // … the requirement alone does.
        Build(d, needs, needsId);
        Assert.True(group.ChooseTask(id, d));
    }

    [Fact]
    public void IdsOutsideAGroupAndAreasWithoutAGroupAreRefused()
    {
        var tables = new DataManager();
        tables.Init();
        var everything = new GameData { isPiggyBank = true };
        for (int c = 0; c < GameData.CemeteryCount; c++) everything.CemeteryList[c] = true;
        var cem = (ZoneGateGroup)tables.TaskDictionary[Area.CEMETERY];
        // Cemetery ids run from 0 to 13, so -1 and 14 lie just outside both ends. They must give
        // false rather than throw, even with each cemetery built.
        Assert.False(cem.ChooseTask(-1, everything));
        Assert.False(cem.ChooseTask(14, everything));
        Assert.False(((ZoneGateGroup)tables.TaskDictionary[Area.CONVEYORBELT]).ChooseTask(4, everything));
        Assert.False(((ZoneGateGroup)tables.TaskDictionary[Area.STAFFOFFICE]).ChooseTask(1, everything));
        // The base task refuses by default, so a task type that doesn't override this answer stays
        // closed.
        Assert.False(new TaskBase().ChooseTask(0));
        Assert.Equal(5, tables.TaskDictionary.Count);
        Assert.False(((ZoneGateGroup)tables.TaskDictionary[Area.INCINERATOR]).ChooseTask(2, everything));
        Assert.Equal(14, tables.TaskDictionary[Area.CEMETERY].TaskBaseList.Count);
    }
}
