using System.Numerics;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Tests.Facilities;

/// <summary>A booted map TWO (a plain game) with incinerators built on demand, and ways to feed them and to reach
/// the urn counters' characters.</summary>
public abstract class UrnTest : GraveTest
{
    protected CharacterManager Manager => CharacterManager.Instance;
    protected GameData Data => GameManager.Instance.M_GameData;
    protected float Gold => Data.currencyData.gold;

    /// <summary>Boots map TWO and builds incinerator 0 (and 1 when asked) as a finished zone would.</summary>
    protected Incinerator BootWithIncinerator(bool second = false, int map = 1)
    {
        var gm = Boot(map);
        // A played game: a record without cemetery 0 starts over at the next boot.
        Data.CemeteryList[0] = true;
        gm.CreateGravePit(0);
        Build(0);
        if (second) Build(1);
        return gm.FindIncinerator(0);
    }

    protected Incinerator Build(int id)
    {
        var gm = GameManager.Instance;
        while (Data.IncineratorList.Count <= id) Data.IncineratorList.Add(new GameData.Incinerator());
        Data.IncineratorList[id].isUnlock = true;
        gm.CreateIncinerator(id);
        return gm.FindIncinerator(id);
    }

    /// <summary>Puts <paramref name="n"/> coffins straight onto the intake, as a carrier without sound would.</summary>
    protected static void FillIntake(Incinerator inc, int n)
    {
        var stack = new Stack<ICoffin>();
        for (int i = 0; i < n; i++)
        {
            stack.Push(NewCoffin());
            inc.m_CoffinManager.AddCoffin(stack, null, true);
        }
    }

    protected static void FillUrns(Incinerator inc, int n)
    {
        for (int i = 0; i < n; i++) inc.m_CineraryCasketManager.AddCineraryCasket();
    }

    /// <summary>Stops the buyer timers so a test decides who comes.</summary>
    protected void NoBuyers()
    {
        Manager.CancelInvoke("CreateCineraryCasketAI");
        Manager.CancelInvoke("NewCreateCineraryCasketAI");
        foreach (var b in Manager.CineraryCasketAIList.ToArray()) b.MyReset();
        foreach (var b in Manager.NewCineraryCasketAIList.ToArray()) b.MyReset();
    }

    protected static Vector3 Away => new(500f, 0f, 500f);
}
