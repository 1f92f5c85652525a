using System.Numerics;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Tests.Characters;

/// <summary>A booted map with helpers to reach the characters and to step exactly one physics step per frame.</summary>
public abstract class CharacterTest : GameTest
{
    protected CharacterManager Manager => CharacterManager.Instance;
    protected PlayerCharacter Player => CharacterManager.Instance.Player;
    protected GameData Data => GameManager.Instance.M_GameData;

    /// <summary>Boots and makes every following frame exactly one physics step long.</summary>
    protected GameManager BootStepped(int map = 0, bool dev = false)
    {
        var gm = Boot(map, dev);
        Host.FrameTime = Time.fixedDeltaTime;
        return gm;
    }

    /// <summary>Saves a record changed by <paramref name="edit"/> and boots it again as a loaded game.</summary>
    protected GameManager BootLoaded(Action<GameData> edit, int map = 0)
    {
        var gm = Boot(map);
        var d = gm.M_GameData;
        d.CemeteryList[0] = true; // a real game, past the tutorial start
        edit(d);
        d.SaveData(gm.sceneType);
        Restart();
        gm = Boot(map);
        Host.FrameTime = Time.fixedDeltaTime;
        return gm;
    }

    /// <summary>Holds the stick: one heading, one OnMoving per physics step, for <paramref name="steps"/> steps.</summary>
    protected void Walk(float heading, int steps)
    {
        Player.OnMoveStart();
        Player.OnRotat(heading);
        for (int i = 0; i < steps; i++)
        {
            Player.OnMoving(new Vector2(0f, 1f));
            Host.Frames(1);
        }
        Player.OnMoveEnd();
    }
}

/// <summary>A coffin stand-in that records its flights and its return to the pool.</summary>
public sealed class FakeCoffin : Component, ICoffin
{
    public Vector3 End;
    public float Height, Time;
    public Action Landed;
    public int Flights, Resets;

    public void NewFlyToTheTarget(Vector3 endPos, Action action, float index, float time)
    {
        End = endPos; Height = index; Time = time; Landed = action; Flights++;
    }

    public void MyReset() => Resets++;

    public static FakeCoffin Make() => new GameObject("Coffin").AddComponent<FakeCoffin>();
}
