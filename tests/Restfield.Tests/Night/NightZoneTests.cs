/*
 * Drives the zone that turns day into night, checking how its fill starts, grows, resets and ends.
 * Some tests move the player's body and let physics steps call the hooks; others invoke the
 * non-public OnEnter and OnStay by reflection, so that the step count is exact. A full fill clears
 * isCan at once, but the game state turns to NIGHT later, so the tests step the host before they
 * check it.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class NightZoneTests : NightTest
{
    NightModeProgress Zone => Gm.m_NightModeProgress;
    Vector3 ZonePos => PointManager.Instance.m_NightModePos.position;

    /// <summary>
    /// Waits two steps 30 units outside first, so that the move onto the zone counts as a fresh
    /// entry even if the player already stood in it.
    /// </summary>
    void Enter()
    {
        Player.transform.position = ZonePos + new Vector3(0f, 0f, 30f);
        PhysicsSteps(2);
        Player.transform.position = ZonePos;
    }

    void Leave()
    {
        Player.transform.position = ZonePos + new Vector3(0f, 0f, 30f);
        PhysicsSteps(2);
    }

    [Fact]
    public void StandingTwoSeconds_IsExactlyOneHundredSteps_ThenTheScreenClosesAndNightFalls()
    {
        BootWithBodies(2);
        Host.Frames(2);
        Assert.True(Zone.gameObject.activeSelf);
        Enter();
        PhysicsSteps(1); // the entry step
        PhysicsSteps(50);
        Assert.InRange(Zone.Fill, 0.49f, 0.52f);
        // The guard ends the loop after at most 100 more steps, so a zone that never fills fails
        // the assertion below instead of hanging the run.
        int guard = 0;
        while (Zone.isCan && guard++ < 100) PhysicsSteps(1);
        Assert.False(Zone.isCan);
        Assert.Equal(0f, Zone.Fill);
        // The fill is spent but it is still day; the state changes within the 1.6 s stepped next.
        Assert.Equal(GameState.INGAME, Gm.M_GameState);
        Host.Step(1.6f);
        Assert.Equal(GameState.NIGHT, Gm.M_GameState);
        Assert.False(Zone.gameObject.activeSelf);
    }

    [Fact]
    public void TheFill_CountsOneHundredStepsToTheNight()
    {
        BootWithBodies(2);
        Host.Frames(2);
        Zone.Init();
        // The hooks themselves, one physics step each, without the walk in and out.
        var collider = Player.m_CharacterController;
        typeof(NightModeProgress).GetMethod("OnEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(Zone, new object[] { collider });
        var stay = typeof(NightModeProgress).GetMethod("OnStay", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // 99 of 100 steps give a fill near 0.99, inside the range below, and the hundredth clears
        // isCan.
        for (int i = 0; i < 99; i++) stay.Invoke(Zone, new object[] { collider });
        Assert.True(Zone.isCan);
        Assert.InRange(Zone.Fill, 0.98f, 0.999f);
        stay.Invoke(Zone, new object[] { collider });
        Assert.False(Zone.isCan);
        Host.Step(1.6f);
        Assert.Equal(GameState.NIGHT, Gm.M_GameState);
    }

    [Fact]
    public void LeavingAfterOnePointNineSeconds_StartsTheFillFromZeroOnTheNextVisit()
    {
        BootWithBodies(2);
        Host.Frames(2);
        Enter();
        PhysicsSteps(96);
        Assert.True(Zone.Fill > 0.9f);
        Leave();
        Assert.Equal(0f, Zone.Fill);
        Assert.Equal(0f, Zone.num);
        Enter();
        PhysicsSteps(10);
        // Ten steps of a hundred come to about 0.1. Had the 96 steps of the first visit been kept,
        // the fill would have completed and brought the night.
        Assert.InRange(Zone.Fill, 0.04f, 0.12f);
        Assert.Equal(GameState.INGAME, Gm.M_GameState);
    }

    [Fact]
    public void WithEveryCemeteryEmpty_TheZoneIsHidden_AndAFillOpensNoNight()
    {
        BootWithBodies(0);
        Host.Frames(2);
        Assert.False(Zone.gameObject.activeSelf);
        Zone.gameObject.SetActive(true);
        // Forces a full fill by hand on a zone that was hidden, to show that empty cemeteries
        // still stop the night.
        Zone.num = 2f;
        Zone.FillUnlock();
        Host.Step(2f);
        Assert.Equal(GameState.INGAME, Gm.M_GameState);
    }

    [Fact]
    public void AtNight_TheZonesHooksDoNothing()
    {
        BootWithBodies(3);
        OpenNight();
        var collider = Player.m_CharacterController;
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        typeof(NightModeProgress).GetMethod("OnEnter", flags)!.Invoke(Zone, new object[] { collider });
        // 150 steps are more than the 100 a daytime fill needs, so a hook that still counted would
        // show here.
        for (int i = 0; i < 150; i++) typeof(NightModeProgress).GetMethod("OnStay", flags)!.Invoke(Zone, new object[] { collider });
        Assert.False(Zone.isCan);
        Assert.Equal(0f, Zone.Fill);
        Host.Step(2f);
        Assert.Equal(GameState.NIGHT, Gm.M_GameState);
        Assert.Equal(1, Player.m_GunPos.childCount); // no second gun
        Assert.Equal(3, Night.totalMonsters);        // no second count
    }

    [Fact]
    public void TheFullSign_ShowsWhileACemeteryIsFull_AndGoesWhenTheNightEmptiesThem()
    {
        BootWithBodies(0);
        var capacity = Gm.GravePitDictionary[0].m_CemeteryCapacity;
        while (!capacity.isMax) capacity.CemeteryBurt();
        Assert.True(Zone.m_FB.activeSelf);
        OpenNight();
        ParkPlayerFarAway();
        Assert.True(FightToDay());
        Assert.False(Zone.m_FB.activeSelf);
    }
}
