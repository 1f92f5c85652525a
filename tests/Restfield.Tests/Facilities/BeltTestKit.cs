using System.Numerics;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Tests.Facilities;

/// <summary>A booted map with its first belt at hand, and ways to put coffins on the station and characters into
/// the trigger volumes.</summary>
public abstract class BeltTest : GameTest
{
    protected readonly List<string> Sounds = new();
    protected readonly List<string> Haptics = new();

    protected BeltTest()
    {
        AudioRequests.Player = Sounds.Add;
        CoffinController.Haptic = Haptics.Add;
    }

    public override void Dispose()
    {
        AudioRequests.Player = null;
        CoffinController.Haptic = null;
        base.Dispose();
    }

    protected GameManager Gm => GameManager.Instance;
    protected ConveyorBelt Belt0 => Gm.ConveyorBeltsList.Single(b => b.id == 0);
    protected CoffinController Station => Belt0.coffinController;
    protected PlayerCharacter Player => CharacterManager.Instance.Player;

    /// <summary>Boots map ONE and lets the tutorial coffin settle, so the station starts from a known count.</summary>
    protected GameManager BootWithTutorialCoffin()
    {
        var gm = Boot(0);
        Host.Step(2.2f);
        return gm;
    }

    /// <summary>Sends <paramref name="n"/> coffins down the belt in one frame and waits until they have settled.</summary>
    protected void MakeCoffins(int n)
    {
        for (int i = 0; i < n; i++) Belt0.CreateCoffin();
        Host.Step(2.0f);
    }

    /// <summary>Moves a character well away from every station, then (next physics step) into <paramref name="at"/>.</summary>
    protected void Place(Character c, Vector3 at)
    {
        c.transform.position = new Vector3(at.X, at.Y - 50f, at.Z);
        Host.Frames(2);
        c.transform.position = at;
    }

    protected Vector3 StationFloor => Station.transform.position + new Vector3(0f, 0.05f, 0f);
    protected Vector3 BeltDropFloor => Belt0.transform.TransformPoint(new Vector3(-3.0f, 0.05f, 0f));

    /// <summary>Bottom-up view of the station's stack.</summary>
    protected Coffin[] Pile() => Station.CoffinStack.Reverse().ToArray();
}
