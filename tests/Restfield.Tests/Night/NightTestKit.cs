using System.Numerics;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Tests.Night;

/// <summary>A booted map TWO (a plain game, no tutorial) with cemeteries holding bodies, and ways to open the
/// night, step it and end it. Restores the sound hook it swaps.</summary>
public abstract class NightTest : GameTest
{
    protected readonly List<string> Sounds = new();
    protected readonly List<string> LogLines = new();

    protected NightTest()
    {
        AudioRequests.Player = Sounds.Add;
        Log.Sink += Capture;
    }

    void Capture(LogLevel level, string text) => LogLines.Add(text);

    public override void Dispose()
    {
        Log.Sink -= Capture;
        AudioRequests.Player = null;
        base.Dispose();
    }

    protected GameManager Gm => GameManager.Instance;
    protected NightModeLogic Night => Gm.m_NightModeLogic;
    protected PlayerCharacter Player => CharacterManager.Instance.Player;
    protected List<MonsterCharacter> Monsters => CharacterManager.Instance.MonsterCharacterList;
    protected GameData Data => Gm.M_GameData;

    /// <summary>Boots map TWO with cemetery i holding bodies[i] bodies.</summary>
    protected GameManager BootWithBodies(params int[] bodies)
    {
        var gm = Boot(1);
        Host.Step(2f); // the opening fade
        for (int id = 0; id < bodies.Length; id++)
        {
            gm.M_GameData.CemeteryList[id] = true;
            gm.CreateGravePit(id);
            gm.GravePitDictionary[id].m_CemeteryCapacity.capacity = bodies[id];
        }
        gm.LoadNightModeProgress();
        return gm;
    }

    /// <summary>Night falls at once (the screen counts as black); the view opens over the next 1.5 s.</summary>
    protected void OpenNight()
    {
        Night.OpenNightMode();
        Host.Frames(1);
    }

    /// <summary>Runs frames until <paramref name="n"/> more physics steps have run.</summary>
    protected void PhysicsSteps(int n)
    {
        int target = Time.fixedStepCount + n;
        while (Time.fixedStepCount < target) Host.Frames(1);
    }

    /// <summary>Keeps the player out of every monster's reach, far from the pits.</summary>
    protected void ParkPlayerFarAway() => Player.transform.position = new Vector3(500f, 0f, 500f);

    /// <summary>Kills every living, risen monster now with one deadly hit each.</summary>
    protected int KillRisen()
    {
        int n = 0;
        foreach (var m in Monsters.ToArray())
            if (m.IsAlive && !m.IsDown) { m.GetHurt(1e6f); n++; }
        return n;
    }

    protected SettlePanel Settle => UIManager.Instance.m_Panel_Game.m_SettlePanel;

    /// <summary>Takes the settlement's plain exit when it shows.</summary>
    protected void LeaveSettlement()
    {
        if (Settle.IsOpen) Settle.ReturmBtn();
    }

    /// <summary>Kills what has risen, leaves the settlement, until day is back.</summary>
    protected bool FightToDay(float seconds = 60f) =>
        RunUntil(() => Gm.M_GameState == GameState.INGAME, seconds, () => { KillRisen(); LeaveSettlement(); });

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass.</summary>
    protected bool RunUntil(Func<bool> done, float seconds, Action eachFrame = null)
    {
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            eachFrame?.Invoke();
            Host.Frames(1);
            if (done()) return true;
        }
        return done();
    }
}
