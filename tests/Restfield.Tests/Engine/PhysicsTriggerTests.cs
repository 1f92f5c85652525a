/*
 * Pins down when trigger events are sent, to whom and in what order. Tests place box volumes and
 * capsule figures, run a known number of physics steps, and compare the recorded text or counters
 * exactly. Within a step, enters come before stays, and the volume hears of a pair before the
 * figure does. Many tests change the scene between steps or from inside a hook, then check which
 * side is still told. Others check how movement, scale, rotation, layers and the trigger flag
 * affect contacts.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;
using Xunit;
using static Restfield.Tests.Engine.Phys;

namespace Restfield.Tests.Engine;

public class PhysicsTriggerTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this list starts empty every time;
    /// recorders in one test share it to expose the order between objects.
    /// </summary>
    readonly List<string> _log = new();

    [Fact]
    public void EnterStayExit_BothSides_StayAlsoOnEntryStep()
    {
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        // The zone ends at x = 1 and the walker's near side is at 5 - 0.4 = 4.6, so they start
        // well apart.
        var walker = Character("Walker", new Vector3(5, 0, 0));
        var zl = Log(zone, _log); var wl = Log(walker, _log);
        Steps(3);
        Assert.Empty(_log);

        walker.transform.position = Vector3.Zero;
        Steps(1);
        Assert.Equal(new[] { "Zone.Enter:Walker", "Walker.Enter:Zone", "Zone.Stay:Walker", "Walker.Stay:Zone" }, _log);

        Steps(9);
        // The entry step's stay plus nine more make ten.
        Assert.Equal((1, 10, 0), (zl.Enters, zl.Stays, zl.Exits));
        Assert.Equal((1, 10, 0), (wl.Enters, wl.Stays, wl.Exits));

        walker.transform.position = new Vector3(5, 0, 0);
        _log.Clear();
        Steps(1);
        Assert.Equal(new[] { "Zone.Exit:Walker", "Walker.Exit:Zone" }, _log);
        Steps(5);
        // Stays remain at ten: the step that sends the exit sends no stay, and the exit is not
        // repeated in the five steps after it.
        Assert.Equal((1, 10, 1), (zl.Enters, zl.Stays, zl.Exits));
    }

    [Fact]
    public void TwoSecondFill_Gets100Stays()
    {
        var ring = Box("Ring", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var rl = Log(ring);
        Character("Player", Vector3.Zero);
        Host.Step(2f);
        Assert.Equal(1, rl.Enters);
        // 100 stays in 2 seconds means one per 0.02 s step, with the entry step counted.
        Assert.Equal(100, rl.Stays);
    }

    [Fact]
    public void NoHooksOnEitherSide_NoContactTracked_AndTriggerPairsSkipped()
    {
        Box("Plain", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        Character("Walker", Vector3.Zero);
        var other = Box("OtherZone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var ol = Log(other, _log);
        Steps(2);
        Assert.Equal(new[] { "OtherZone.Enter:Walker", "OtherZone.Stay:Walker", "OtherZone.Stay:Walker" }, _log);
        // Three colliders overlap, but only OtherZone with Walker counts: Plain and Walker have no
        // hooks between them, and the two zones are both triggers.
        Assert.Equal(1, PhysicsWorld.ContactCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    public void OtherSideLeavesTheWorld_ExitOnlyToTheSideStillActive(string how)
    {
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var walker = Character("Walker", Vector3.Zero);
        var zl = Log(zone, _log); var wl = Log(walker, _log);
        Steps(2);
        // Drops the enter and stay lines so that only what follows the departure is compared.
        _log.Clear();
        switch (how)
        {
            case "deactivate": walker.gameObject.SetActive(false); break;
            case "disable collider": walker.enabled = false; break;
            default: GameObject.Destroy(walker.gameObject); break;
        }
        // Three steps rather than one, so a repeated exit would also show up.
        Steps(3);
        Assert.Equal(new[] { "Zone.Exit:Walker" }, _log);
        Assert.Equal(0, wl.Exits);
        Assert.Equal(0, PhysicsWorld.ContactCount);
    }

    [Fact]
    public void PoolRoundTrip_ExitThenFreshEnter()
    {
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var walker = Character("Walker", Vector3.Zero);
        Log(zone, _log);
        Steps(2);

        // recycled and reused at once, before the next step: the old contact ends, a new one starts
        walker.gameObject.SetActive(false);
        walker.gameObject.SetActive(true);
        _log.Clear();
        Steps(1);
        // The figure overlaps at both steps, yet being switched off in between still ends the old
        // contact; the exit must come before the new enter.
        Assert.Equal(new[] { "Zone.Exit:Walker", "Zone.Enter:Walker", "Zone.Stay:Walker" }, _log);

        // out for a while, back later
        walker.gameObject.SetActive(false);
        Steps(3);
        // Discards the exit sent while the walker was away, leaving only the events of its return.
        _log.Clear();
        walker.gameObject.SetActive(true);
        Steps(1);
        Assert.Equal(new[] { "Zone.Enter:Walker", "Zone.Stay:Walker" }, _log);
    }

    [Fact]
    public void PropRecyclingItselfInOwnEnter_GetsNoExit_AndNobodyHearsMore()
    {
        var prop = Box("Prop", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        var player = Character("Player", new Vector3(4, 0, 0));
        var pl = Log(prop, _log); Log(player, _log);
        // Runs inside the prop's own enter, after that enter has been recorded.
        pl.OnEnter = _ => prop.gameObject.SetActive(false);
        Steps(1);
        player.transform.position = Vector3.Zero;
        Steps(4);
        // the prop hears the enter first; it is gone before the player's side is told anything
        Assert.Equal(new[] { "Prop.Enter:Player" }, _log);

        // reused from the pool on the player's spot: a fresh enter
        pl.OnEnter = null;
        _log.Clear();
        prop.gameObject.SetActive(true);
        Steps(1);
        // With the callback removed, both sides get the full sequence, so the interrupted contact
        // has left nothing behind that would suppress the new one.
        Assert.Equal(new[] { "Prop.Enter:Player", "Player.Enter:Prop", "Prop.Stay:Player", "Player.Stay:Prop" }, _log);
    }

    [Fact]
    public void OtherSideRecyclesTheVolumeInItsStay_VolumeGetsNoExit_OtherSideDoes()
    {
        // a pickup collected by the player: the player's hook switches the pickup off
        var money = Box("Money", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var player = Character("Player", Vector3.Zero);
        Log(money, _log);
        var pl = Log(player, _log);
        // The volume hears its stay first, so Money.Stay is already listed when the player's hook
        // switches it off.
        pl.OnStay = other => other.gameObject.SetActive(false);
        Steps(3);
        // Money gets no exit because its object is inactive, while the still active player gets
        // exactly one.
        Assert.Equal(new[] { "Money.Enter:Player", "Player.Enter:Money", "Money.Stay:Player", "Player.Stay:Money", "Player.Exit:Money" }, _log);
    }

    [Fact]
    public void HookThatDeactivatesItsObject_StopsTheRestOfThatObjectsComponents()
    {
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var first = Log(zone, _log);
        // A second listener on the same object, added after the first; the test relies on hooks
        // running in that order.
        var second = Log(zone, _log);
        first.OnStay = _ => zone.gameObject.SetActive(false);
        Character("Walker", Vector3.Zero);
        Steps(2);
        Assert.Equal(1, first.Stays);
        // Switching the object off in the first listener's stay must also silence the second
        // listener within the same dispatch.
        Assert.Equal(0, second.Stays);
        Assert.Equal(0, first.Exits + second.Exits);
    }

    [Fact]
    public void ThrowingHook_IsLogged_AndTheRestStillHearTheirs()
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        // The full name is needed to reach the engine's logger, as plain Log is also the imported
        // builder method.
        Restfield.Engine.Log.Sink += sink;
        // The sink is static, so it is removed even when an assertion in the scene fails;
        // otherwise it would go on collecting errors from later tests.
        try { ThrowingHookScene(); }
        finally { Restfield.Engine.Log.Sink -= sink; }
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    void ThrowingHookScene()
    {
        var zoneA = Box("ZoneA", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var zoneB = Box("ZoneB", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        // The recorder counts and lists the enter before this callback throws.
        Log(zoneA, _log).OnEnter = _ => throw new InvalidOperationException("boom");
        Log(zoneB, _log);
        var wl = Log(Character("Walker", Vector3.Zero), _log);
        Steps(1);
        // Two enters show that the walker heard about ZoneA as well, although ZoneA's own hook
        // threw for that pair.
        Assert.Equal(2, wl.Enters);
        Assert.Contains("ZoneB.Stay:Walker", _log);
    }

    [Fact]
    public void DispatchOrder_ByVolumeCreationThenColliderCreation()
    {
        var zoneA = Box("ZoneA", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var zoneB = Box("ZoneB", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        // Recorders are attached in reverse, so the expected order can't come from the order in
        // which hooks were added.
        Log(zoneB, _log); Log(zoneA, _log);
        var s1 = Character("Staff1", new Vector3(10, 0, 0));
        var s2 = Character("Staff2", new Vector3(10, 0, 0));
        // Both figures stand at x = 10, far outside the zones' half width of 2, so this step
        // produces no events.
        Steps(1);
        // the later-created figure moves first; order must not follow move or list order
        s2.transform.position = Vector3.Zero;
        s1.transform.position = new Vector3(0.5f, 0, 0);
        Steps(1);
        // All four enters come before any stay; within each group, ZoneA precedes ZoneB and Staff1
        // precedes Staff2, matching creation order.
        Assert.Equal(new[]
        {
            "ZoneA.Enter:Staff1", "ZoneA.Enter:Staff2", "ZoneB.Enter:Staff1", "ZoneB.Enter:Staff2",
            "ZoneA.Stay:Staff1", "ZoneA.Stay:Staff2", "ZoneB.Stay:Staff1", "ZoneB.Stay:Staff2",
        }, _log);
    }

    [Fact]
    public void SpawnedInsideAHook_ContactStartsNextStep()
    {
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var zl = Log(zone, _log);
        Character("Walker", Vector3.Zero);
        // The callback ignores who entered, so the spawned figure's own enter spawns yet another
        // one in the second step.
        zl.OnEnter = _ => Character("Spawned", Vector3.Zero);
        Steps(1);
        Assert.DoesNotContain(_log, s => s.Contains("Spawned"));
        Steps(1);
        Assert.Contains("Zone.Enter:Spawned", _log);
    }

    [Fact]
    public void TweenedVolume_MeetsStandingCharacter()
    {
        // a tombstone dropping onto a mourner that stands still
        var stone = Box("Tombstone", new Vector3(0, 6, 0), new Vector3(1, 1, 1), trigger: true);
        var sl = Log(stone, _log);
        Character("Mourner", Vector3.Zero);
        // The stone's underside is at y = 5.5 and the mourner's top at y = 2, so nothing touches
        // yet.
        Steps(5);
        Assert.Equal(0, sl.Enters);
        Tweens.Move(stone.transform, new Vector3(0, 0.5f, 0), 0.5f);
        // One second covers the whole half-second move and some rest afterwards; the count must
        // stay at one although the stone keeps moving after first touching.
        Host.Step(1f);
        Assert.Equal(1, sl.Enters);
    }

    [Fact]
    public void ScaledVolume_GrowsOntoCharacter_AndShrinksAway()
    {
        var ring = Box("Ring", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        var rl = Log(ring, _log);
        Character("Player", new Vector3(1.5f, 0, 0));
        // The player's near side is at 1.5 - 0.4 = 1.1, beyond the ring's half width of 0.5.
        Steps(2);
        Assert.Equal(0, rl.Enters);
        ring.transform.localScale = new Vector3(3, 1, 3); // half width 1.5 reaches the capsule (radius 0.4)
        Steps(1);
        Assert.Equal(1, rl.Enters);
        ring.transform.localScale = Vector3.One;
        Steps(1);
        Assert.Equal(1, rl.Exits);
    }

    [Fact]
    public void ChildOfMovingParent_IsTrackedThroughTheParent()
    {
        var car = new GameObject("Hearse");
        var zoneGo = new GameObject("HearseZone");
        // Keeps the local values rather than the world position; the offset set next is therefore
        // relative to the car.
        zoneGo.transform.SetParent(car.transform, false);
        zoneGo.transform.localPosition = new Vector3(0, 0.5f, 2);
        var zone = zoneGo.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        var zl = Log(zone, _log);
        Character("Unloader", new Vector3(10, 0, 2));
        Steps(2);
        // Takes the zone's centre to (10, 0.5, 2), right on the unloader, without touching the
        // zone's own transform.
        car.transform.position = new Vector3(10, 0, 0); // only the parent moves
        Steps(1);
        Assert.Equal(1, zl.Enters);
    }

    [Fact]
    public void IgnoredLayerPair_ReportsNothing()
    {
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true, layer: Layers.Trigger);
        var zl = Log(zone);
        Physics.IgnoreLayerCollision(Layers.Trigger, GameLayers.Monster);
        Character("Monster", Vector3.Zero, GameLayers.Monster);
        var player = Character("Player", new Vector3(5, 0, 0));
        Steps(2);
        // The monster stands inside the zone the whole time, so zero proves that its layer pair is
        // skipped.
        Assert.Equal(0, zl.Enters);
        player.transform.position = Vector3.Zero;
        Steps(1);
        // The player's layer is not ignored, which shows that the zone itself works and that only
        // the one pair is silenced.
        Assert.Equal(1, zl.Enters);
    }

    [Fact]
    public void RotatedVolume_UsesItsOrientedBox()
    {
        // a long thin box turned 45°: its world bounds cover the character, the box itself does not
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(8, 1, 0.4f), trigger: true);
        zone.transform.rotation = Quat.Euler(0, 45, 0);
        var zl = Log(zone);
        var c = Character("Walker", new Vector3(2, 0, 2)); // yaw 45 lays the long side along (1, 0, -1)
        Steps(1);
        // The walker is about 2.83 from the box's long axis, while half the thickness plus the
        // capsule radius is only 0.2 + 0.4 = 0.6. The world bounds reach about 2.97 along x and z,
        // so a test against bounds alone would wrongly report a contact.
        Assert.Equal(0, zl.Enters);
        c.transform.position = new Vector3(2, 0, -2);
        Steps(1);
        // This spot lies on the long axis, 2.83 from the centre and within the half length of 4.
        Assert.Equal(1, zl.Enters);
    }

    [Fact]
    public void VolumeTurnedSolid_EndsItsContactsAndBlocksRays_AndBack()
    {
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var zl = Log(zone);
        Character("Walker", Vector3.Zero);
        Steps(2);
        // The ray runs along z through the zone at height 0.5. The mask leaves out the character
        // layer, because the walker's solid capsule stands in the same place and would be hit
        // instead.
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out _, 10f, ~(1 << GameLayers.Character)));
        zone.isTrigger = false;
        Steps(1);
        Assert.Equal(1, zl.Exits);
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var h, 10f, ~(1 << GameLayers.Character)));
        Assert.Same(zone, h.collider);
        zone.isTrigger = true;
        Steps(1);
        // The walker never moved; turning the volume back into a trigger starts a second contact,
        // hence two enters in total.
        Assert.Equal(2, zl.Enters);
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out _, 10f, ~(1 << GameLayers.Character)));
    }

    [Fact]
    public void Reset_ClearsContacts()
    {
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        Log(zone);
        Character("Walker", Vector3.Zero);
        Steps(1);
        Assert.Equal(1, PhysicsWorld.ContactCount);
        // Gives the reset a non-default layer rule to clear, so the last assertion has something
        // to prove.
        Physics.IgnoreLayerCollision(Layers.Trigger, GameLayers.Monster);
        Runtime.ResetAll();
        Assert.Equal(0, PhysicsWorld.ContactCount);
        Assert.Equal(0, PhysicsWorld.ColliderCount);
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Trigger, GameLayers.Monster));
    }
}
