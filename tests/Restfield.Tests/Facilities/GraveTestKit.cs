using System.Numerics;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Tests.Facilities;

/// <summary>A booted map with one grave pit built, and ways to load carriers and stand them in trigger volumes.</summary>
public abstract class GraveTest : GameTest
{
    protected readonly List<string> Sounds = new();
    protected readonly List<string> Haptics = new();
    readonly Func<int, int, int> _roll = Tombstone.Roll;

    protected GraveTest()
    {
        AudioRequests.Player = Sounds.Add;
        CoffinController.Haptic = Haptics.Add;
    }

    public override void Dispose()
    {
        AudioRequests.Player = null;
        CoffinController.Haptic = null;
        Tombstone.Roll = _roll;
        base.Dispose();
    }

    protected GameManager Gm => GameManager.Instance;
    protected PlayerCharacter Player => CharacterManager.Instance.Player;

    /// <summary>Boots map TWO (a plain game, no tutorial) and builds cemetery <paramref name="id"/>.</summary>
    protected GravePit BootWithPit(int id = 0, int map = 1)
    {
        var gm = Boot(map);
        gm.M_GameData.CemeteryList[id] = true;
        gm.CreateGravePit(id);
        return gm.GravePitDictionary[id];
    }

    protected static Coffin NewCoffin()
    {
        var go = GameFactory.Instance().CreateCharacter("Coffin");
        return go.GetComponent<Coffin>();
    }

    /// <summary>Puts <paramref name="n"/> coffins straight onto the intake, as a staff member would.</summary>
    protected static void FillIntake(GravePit pit, int n)
    {
        var stack = new Stack<ICoffin>();
        for (int i = 0; i < n; i++)
        {
            stack.Push(NewCoffin());
            pit.m_GravePitCoffinManager.AddCoffin(stack, null, true);
        }
    }

    /// <summary>Loads the player with <paramref name="n"/> coffins, each taking a free slot.</summary>
    protected void LoadPlayer(int n, int freeSlots = 10)
    {
        Player.m_CharacterData.loadNum = freeSlots;
        for (int i = 0; i < n; i++)
        {
            Player.EquipmentProps();
            Player.AddCoffin(NewCoffin(), 0.1f);
        }
        Host.Step(0.3f);
    }

    /// <summary>Runs frames until <paramref name="n"/> more physics steps have run.</summary>
    protected void PhysicsSteps(int n)
    {
        int target = Time.fixedStepCount + n;
        while (Time.fixedStepCount < target) Host.Frames(1);
    }

    /// <summary>Moves a character well away, then (after two frames) to <paramref name="at"/>, so it enters there.</summary>
    protected void Place(Character c, Vector3 at)
    {
        c.transform.position = new Vector3(at.X, at.Y - 50f, at.Z);
        Host.Frames(2);
        c.transform.position = at;
    }

    protected static Vector3 Floor(Transform t) => t.position + new Vector3(0f, 0.05f, 0f);
}
