/*
 * Sends hearses along the two lanes of a booted map and checks how they drive, queue, hand corpses
 * to their unloaders and return to the pool. BootQuiet has to run first: it fills the shared Gm
 * field and stops the timer that would add hearses of its own. Send then builds a hearse by hand,
 * and StepUntil or Host.Step moves the game on until the state to check is reached. The driving
 * tests put other hearses or plain boxes in front of the ray; the cargo tests follow the
 * unloaders, found through the hearse id they carry.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

/// <summary>Map TWO with the hearse timer stopped, so each test sends exactly the hearses it wants.</summary>
public abstract class HearseTest : GameTest
{
    /// <summary>
    /// Null until BootQuiet has run; Send reads it without a check.
    /// </summary>
    protected GameManager Gm;

    protected void BootQuiet()
    {
        Gm = Boot(1);
        Gm.CancelInvoke("CreateHearse");
        // Frames and physics steps now have the same length, so a small count such as
        // Host.Frames(2) also stands for that much physics time.
        Host.FrameTime = Time.fixedDeltaTime;
    }

    /// <summary>
    /// The hearse is also entered in HearsesList by hand, as the cargo test takes its removal from
    /// that list as the sign that it has driven off.
    /// </summary>
    protected Hearse Send(int lane, int cargo = 10, int unloaders = 1, float speed = 9f)
    {
        var go = GameFactory.Instance().CreateCharacter("Hearse");
        go.transform.SetParent(Gm.hearseManager, true);
        go.transform.rotation = Quat.Euler(0, -90, 0);
        var h = go.GetComponent<Hearse>();
        // The index goes up with each call, so two hearses sent in one test get different numbers
        // and their unloaders can be told apart.
        h.Init(new HearseData { speed = speed, loadNum = unloaders, cargoNum = cargo }, Gm.index++, lane);
        Gm.HearsesList.Add(h);
        return h;
    }

    /// <summary>
    /// Lane 0 uses carPath1 and any other number carPath2.
    /// </summary>
    protected static Vector3 Parking(int lane) => (lane == 0 ? PathManager.Instance.carPath1 : PathManager.Instance.carPath2)[Hearse.ParkingIndex].position;

    /// <summary>
    /// Counts across all hearses, so an unloader let out under an unexpected hearse id still shows
    /// up.
    /// </summary>
    protected static int AllUnloaders() => CharacterManager.Instance.CharacterDictionary.Values.OfType<AICharacter>().Count();

    /// <summary>
    /// The list is a snapshot; call again after stepping to see who has come or gone.
    /// </summary>
    protected static List<AICharacter> UnloadersOf(Hearse h)
        => CharacterManager.Instance.CharacterDictionary.Values.OfType<AICharacter>().Where(a => a.hearseId == h.id).ToList();

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> pass; returns the game time it took.</summary>
    protected float StepUntil(Func<bool> done, float seconds)
    {
        float t = 0f;
        // The condition is tested before the first frame, so the result is 0 if it holds already;
        // otherwise it is a whole number of frames and can run up to one frame past the real
        // moment.
        while (!done() && t < seconds) { Host.Frames(1); t += Host.FrameTime; }
        // This calls the condition once more after the loop, so one with side effects must bear an
        // extra call.
        Assert.True(done(), $"not reached within {seconds} s");
        return t;
    }
}

public class HearseDrivingTests : HearseTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Hearse_DrivesItsLane_AndParksAtPointThree_WithItsUnloaderAtTheLaneSpawn(int lane)
    {
        BootQuiet();
        var h = Send(lane);
        StepUntil(() => h.isDischarge, 10f);
        Assert.True(Vector3.Distance(h.transform.position, Parking(lane)) <= h.JudgeDistance);
        // On parking the index has already moved on to the next waypoint, the one the hearse will
        // head for when it leaves.
        Assert.Equal(Hearse.ParkingIndex + 1, h.index);
        Host.Frames(2);
        var ai = Assert.Single(UnloadersOf(h));
        var spawn = lane == 0 ? PointManager.Instance.AIBirthPoint1 : PointManager.Instance.AIBirthPoint2;
        // It is handed a corpse in the step it appears and sets off from the spawn point.
        Assert.True(Vector3.Distance(ai.transform.position, spawn.position) < 0.5f);
        Assert.NotNull(ai.m_corpse);
        // Send loads 10 by default, and one corpse has gone to the unloader: 10 - 1 = 9.
        Assert.Equal(9, h.goodsNum);
    }

    [Fact]
    public void SecondHearseInALane_StopsARayLengthBehindTheParkedOne_AndMovesUpWhenItLeaves()
    {
        BootQuiet();
        // A single corpse makes the first hearse leave soon, while the second is still waiting
        // behind it.
        var first = Send(0, cargo: 1);
        var second = Send(0);
        // Let the first one drive ahead before the second is heading in.
        second.isDischarge = true;
        Host.Step(1.5f);
        // The flag kept the second hearse standing as if it were parked; clearing it sends it off
        // about 1.5 s behind the first.
        second.isDischarge = false;
        StepUntil(() => first.isDischarge && !second.isMove, 12f);
        Host.Step(0.5f);
        // The position is the middle of the hearse, so half its length back along its heading
        // gives the rear end.
        var rear = first.transform.position - first.transform.forward * (Restfield.Game.Content.FacilityTemplates.HearseSize.Z * 0.5f);
        // Measured from the start of the second hearse's ray, not from its middle, because the
        // stopping distance counts from there.
        float gap = Vector3.Distance(Vec3.Flat(second.m_RayPos.position), Vec3.Flat(rear));
        Assert.InRange(gap, 1.2f, 1.5f);
        Assert.False(second.isDischarge);
        Assert.Equal("Hearse", second.m_Hit.collider.gameObject.name);

        // The empty first hearse dismisses its unloader, leaves without a ray and the second moves up to park.
        StepUntil(() => !first.isGoods, 20f);
        Assert.Equal(0f, first.hearseData.distance);
        StepUntil(() => second.isDischarge, 10f);
        Assert.True(Vector3.Distance(second.transform.position, Parking(0)) <= second.JudgeDistance);
    }

    [Fact]
    public void HearseBlockedByAHearse_StaysBlockedWhileSomethingElseIsInFront_AndGoesWhenClear()
    {
        BootQuiet();
        var h = Send(0);
        Host.Step(1f);
        // The object's name decides whether a moving hearse stops, so a plain box called Hearse is
        // enough to block it.
        var block = Engine.Phys.Box("Hearse", h.m_RayPos.position + h.m_RayPos.forward * 1f, new Vector3(2, 2, 0.4f));
        Host.Frames(2);
        Assert.False(h.isMove);
        var at = h.transform.position;
        // Only the name changes and the box stays put, which shows that a hearse once stopped no
        // longer looks at the name, just at whether something is in the ray.
        block.gameObject.name = "Crate";
        Host.Step(0.5f);
        Assert.False(h.isMove);
        Assert.Equal(at, h.transform.position);
        GameObject.Destroy(block.gameObject);
        Host.Frames(2);
        Assert.True(h.isMove);
        Assert.NotEqual(at, h.transform.position);

        // An unblocked hearse drives on past anything that is not a hearse.
        var crate = Engine.Phys.Box("Crate", h.m_RayPos.position + h.m_RayPos.forward * 1f, new Vector3(2, 2, 0.4f));
        // Sampled again with the crate already in front, so any change afterwards was driven with
        // the crate in the ray.
        at = h.transform.position;
        Host.Frames(3);
        Assert.True(h.isMove);
        Assert.NotEqual(at, h.transform.position);
        GameObject.Destroy(crate.gameObject);
    }

    [Fact]
    public void WaitingHearse_WaitsWhileAnythingIsInItsRay_WhateverMovesThere_AndGoesOnceItIsClear()
    {
        BootQuiet();
        var h = Send(0);
        Host.Step(1f);
        var ahead = h.m_RayPos.position + h.m_RayPos.forward * 1f;
        var front = Engine.Phys.Box("Hearse", ahead, new Vector3(2, 2, 0.4f));
        // Stands half a unit behind the front box, so it becomes the nearest thing in the ray once
        // that box is gone.
        var crate = Engine.Phys.Box("Crate", h.m_RayPos.position + h.m_RayPos.forward * 1.5f, new Vector3(2, 2, 0.4f));
        Host.Frames(2);
        Assert.False(h.isMove);
        var at = h.transform.position;
        // the car in front drives off, the crate behind it still stands in the ray
        front.transform.position += new Vector3(0, 10, 0);
        Host.Frames(3);
        Assert.False(h.isMove);
        Assert.Equal(at, h.transform.position);
        // the crate slides along the ray, still in it; then its collider is switched off
        crate.transform.position = h.m_RayPos.position + h.m_RayPos.forward * 1.2f;
        Host.Frames(2);
        Assert.False(h.isMove);
        // Switching off the collider leaves the object where it is, so this covers a ray that
        // clears without anything moving or being destroyed.
        crate.enabled = false;
        Host.Frames(2);
        Assert.True(h.isMove);
        Assert.NotEqual(at, h.transform.position);
        GameObject.Destroy(front.gameObject);
        GameObject.Destroy(crate.gameObject);
    }

    [Fact]
    public void AtNight_HearsesStopWhereTheyAre()
    {
        BootQuiet();
        var h = Send(0);
        Host.Step(1f);
        Gm.M_GameState = GameState.NIGHT;
        // Taken after the switch to night and compared exactly, so even one frame of further
        // driving would fail.
        var at = h.transform.position;
        Host.Step(1f);
        Assert.Equal(at, h.transform.position);
    }
}

public class HearseCargoTests : HearseTest
{
    [Fact]
    public void TwoUnloaders_StepOutThreeSecondsApart_WithRunningIds()
    {
        BootQuiet();
        var cm = CharacterManager.Instance;
        // Read before the hearse is sent: it is the id the next unloader will get.
        int firstId = cm.aiID;
        var h = Send(1, unloaders: 2);
        StepUntil(() => h.isDischarge, 10f);
        float t1 = StepUntil(() => UnloadersOf(h).Count == 1, 1f);
        // Timed from the moment the first unloader appeared, so t2 is the gap between the two and
        // leaves out the drive.
        float t2 = StepUntil(() => UnloadersOf(h).Count == 2, 4f);
        Assert.InRange(t2, 2.95f, 3.05f);
        // Sorted first, so the check does not depend on the dictionary's order.
        Assert.Equal(new[] { firstId, firstId + 1 }, UnloadersOf(h).Select(a => a.id).OrderBy(i => i).ToArray());
        Assert.Equal(firstId + 2, cm.aiID);
        Assert.True(UnloadersOf(h).All(a => a.type == Character.VisitorType));
        Assert.True(t1 < 0.1f);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(1, 2)] // more hands than corpses: the idle one is sent home too
    public void Hearse_HandsOutItsCargo_DismissesEveryUnloader_AndDrivesOff(int cargo, int unloaders)
    {
        BootQuiet();
        var h = Send(0, cargo, unloaders);
        // Kept apart because the checks at the end concern the pooled object after the hearse's
        // life is over.
        var go = h.gameObject;
        int handedOut = 0, last = cargo;
        var seen = new HashSet<int>();
        StepUntil(() =>
        {
            // Adds up the drops instead of counting frames: a cargo of 3 going 3, 2, 1, 0 gives 1
            // + 1 + 1 = 3. With no drop nothing is added, so StepUntil's extra call does no harm.
            if (h.goodsNum < last) { handedOut += last - h.goodsNum; last = h.goodsNum; }
            // Ids are gathered along the way because the unloaders are gone by the time the hearse
            // leaves.
            foreach (var a in UnloadersOf(h)) seen.Add(a.id);
            return !h.isGoods;
        }, 120f);
        Assert.Equal(cargo, handedOut);
        // Counts everyone let out, busy or not: with cargo 1 and two unloaders it is 2, though
        // just one corpse is handed out.
        Assert.Equal(unloaders, h.peopleNum);
        Assert.Equal(unloaders, seen.Count);
        Assert.Empty(UnloadersOf(h));
        Assert.False(h.isDischarge);
        StepUntil(() => !Gm.HearsesList.Contains(h), 15f);
        Assert.False(go.activeSelf);
        Assert.Contains(go, AssetsPool.Instance().ObjectPoolDictionary["Hearse"]);
    }

    [Fact]
    public void ParkedHearse_HandsOutNothingWhileNoBeltAcceptsCorpses_AndResumesWhenOneDoes()
    {
        BootQuiet();
        // A copy is needed, since Clear empties the very list the game reads; the entries go back
        // into that same list later.
        var open = Gm.randomNum.ToList();
        Gm.randomNum.Clear();
        var h = Send(0);
        StepUntil(() => UnloadersOf(h).Count == 1, 10f);
        Host.Step(2f);
        var ai = UnloadersOf(h)[0];
        Assert.Equal(10, h.goodsNum);
        // The unloader is still in its waiting state, so it can take a corpse as soon as a belt
        // opens.
        Assert.True(ai.isDischarge);
        Assert.Null(ai.m_corpse);
        Gm.randomNum.AddRange(open);
        Host.Frames(1);
        Assert.Equal(9, h.goodsNum);
        Assert.NotNull(ai.m_corpse);
    }

    [Fact]
    public void StayHook_IgnoresUnloadersOfOtherHearses()
    {
        BootQuiet();
        var h = Send(0);
        StepUntil(() => UnloadersOf(h).Count == 1, 10f);
        // Same spawn point and same kind of character, so the hearse id is all that sets it apart
        // from the hearse's own unloader.
        var stranger = CharacterManager.Instance.CreateAICharacter(PointManager.Instance.AIBirthPoint1, h.id + 100);
        Host.Step(1f);
        Assert.Null(stranger.m_corpse);
        Assert.Equal(1, stranger.M_CharacterData.loadNum);
    }

    [Fact]
    public void RecycledHearse_ComesBackClean_AndItsOldTimersLetNobodyOut()
    {
        BootQuiet();
        // Two unloaders leave the second one due three seconds after the first, which is the
        // pending timer this test needs.
        var h = Send(0, cargo: 1, unloaders: 2);
        StepUntil(() => h.isDischarge, 10f);
        Host.Frames(1);
        // Recycled while its second unloader is still due: that one must not appear for the next life. Its record was
        // spent too (a full hearse sets its stopping distance to 0); the next life's record starts over.
        h.hearseData.distance = 0f;
        // A marker value: finding null in the next life shows that nothing of the old record was
        // carried over.
        h.hearseData.price = new[] { 5 };
        h.MyReset();
        Assert.DoesNotContain(h, Gm.HearsesList);
        var go = h.gameObject;

        // Called directly because BootQuiet stopped the timer that would do it.
        Gm.CreateHearse();
        var again = Gm.HearsesList[^1];
        Assert.Same(go, again.gameObject);
        Assert.True(again.isGoods && again.isMove && !again.isDischarge);
        Assert.Equal((0, 10, 0, 1.5f), (again.index, again.goodsNum, again.peopleNum, again.hearseData.distance));
        Assert.Equal((0, 9f, 10, null), (again.hearseData.id, again.hearseData.speed, again.hearseData.cargoNum, again.hearseData.price));
        Assert.Equal(PathManager.Instance.carPath1[0].position, again.transform.position);
        int before = AllUnloaders();
        // Longer than the three seconds between unloaders, so a timer left from the old life would
        // have fired by now.
        Host.Step(3.5f);
        Assert.Equal(before, AllUnloaders());
    }
}
