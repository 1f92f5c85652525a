/*
 * Follows the character that carries corpses from a parked hearse to the belts and back.
 * Delivering sets up the shared starting point: a hearse is sent, and time runs until its one
 * unloader holds a corpse. From there the tests look at the choice of path, the drop-off, the
 * return to the hearse and the dismissal. Belts are closed in two ways: clearing Gm.randomNum
 * leaves no belt to choose for a new trip, while deactivating the belt objects leaves nothing to
 * take a corpse on the way.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Restfield.Tests.Facilities;
using Xunit;

namespace Restfield.Tests.Characters;

public class UnloaderTests : HearseTest
{
    /// <summary>A hearse of lane <paramref name="lane"/> parked, and its unloader just handed a corpse.</summary>
    (Hearse, AICharacter) Delivering(int lane = 0, int cargo = 10)
    {
        BootQuiet();
        var h = Send(lane, cargo);
        // The count is checked first, so the list is not indexed while it is still empty.
        StepUntil(() => UnloadersOf(h).Count == 1 && UnloadersOf(h)[0].m_corpse != null, 10f);
        return (h, UnloadersOf(h)[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Unloader_TakesTheCarryPathOfItsLaneToAnOpenBelt_AndKeepsItWhenTheBeltCloses(int lane)
    {
        var (_, ai) = Delivering(lane);
        var paths = lane == 0 ? PathManager.Instance.CarryPanthList_1 : PathManager.Instance.CarryPanthList_2;
        // A path's place in its lane's list is also the number of its belt. The match is on the
        // same point list object, and a miss gives -1, which the next check would reject as not
        // open.
        int belt = paths.FindIndex(p => p.pathPoints == ai.m_transforms);
        Assert.Contains(belt, Gm.randomNum);
        Assert.Same(ai.m_transforms[1], ai.nextPoint);
        Assert.Equal(0, ai.M_CharacterData.loadNum);
        Assert.Same(ai.m_CorpsePos, ai.m_corpse.transform.parent);

        // Closing the belts mid-walk must not touch a trip already begun: after three seconds the
        // path is the same object, the index has moved past its start value of 1, and the unloader
        // has not stopped.
        Gm.randomNum.Clear();
        Host.Step(3f);
        Assert.Same(paths[belt].pathPoints, ai.m_transforms);
        Assert.True(ai.index > 1);
        Assert.False(ai.isDischarge);
    }

    /// <summary>
    /// The corpse is a child of the carry anchor from the moment it is handed over, so the flight
    /// ends when its local position and rotation reach zero offset. The extra 0.05 seconds step
    /// past the end of the flight.
    /// </summary>
    [Fact]
    public void CorpseFlight_EndsSittingOnTheCarryAnchor()
    {
        var (_, ai) = Delivering();
        Host.Step(MyPath.FlightTime + 0.05f);
        Assert.Equal(Vector3.Zero, ai.m_corpse.transform.localPosition);
        Assert.Equal(Quaternion.Identity, ai.m_corpse.transform.localRotation);
    }

    /// <summary>
    /// Stop and restart are called with no frame between them, as when one contact triggers both.
    /// The restart must win, which the final frame proves by the changed position.
    /// </summary>
    [Fact]
    public void BeltDropOff_StopAndRestartInOneContact_LeaveItWalkingWithAFreeHand()
    {
        var (_, ai) = Delivering();
        Host.Step(1f);
        ai.ConveyorBeltUnloading();
        Assert.True(ai.isDischarge);
        Assert.Equal(CharacterState.IDLE, ai.M_State);
        ai.UnloadingCompleted();
        Assert.False(ai.isDischarge);
        Assert.Equal(CharacterState.RUN, ai.M_State);
        Assert.Equal(1, ai.M_CharacterData.loadNum);
        Assert.Null(ai.m_corpse);
        var at = ai.transform.position;
        Host.Frames(1);
        Assert.NotEqual(at, ai.transform.position);
    }

    /// <summary>
    /// Reaching the last point resets the index to 1 on the same path, so the next trip can start
    /// without a new walk-in. One of the ten corpses was delivered, hence 9 left in the hearse.
    /// </summary>
    [Fact]
    public void AtTheEndOfItsPath_ItWaitsAtTheHearse_ReadyForTheNextCorpse()
    {
        var (h, ai) = Delivering();
        var path = ai.m_transforms;
        // No belt open on its return: the hearse keeps the rest and the unloader waits.
        Gm.randomNum.Clear();
        StepUntil(() => ai.isDischarge, 30f);
        Assert.Equal(1, ai.index);
        Assert.Same(path[1], ai.nextPoint);
        Assert.Equal(CharacterState.IDLE, ai.M_State);
        Assert.True(Vector3.Distance(ai.transform.position, path[^1].position) <= ai.JudgeDistance + 0.01f);
        Assert.Equal(1, ai.M_CharacterData.loadNum);
        Assert.Null(ai.m_corpse);
        Assert.Equal(9, h.goodsNum);
    }

    [Fact]
    public void CorpseNoBeltTakes_GoesBackIntoTheHearse_SoNoneIsLost()
    {
        BootQuiet();
        // With the belt objects inactive the unloader walks its whole path without a drop-off and
        // comes back still holding the corpse.
        foreach (var b in Gm.ConveyorBeltsList) b.gameObject.SetActive(false);
        var h = Send(0);
        StepUntil(() => UnloadersOf(h).Count == 1 && UnloadersOf(h)[0].m_corpse != null, 10f);
        var ai = UnloadersOf(h)[0];
        var first = ai.m_corpse.gameObject;
        // Pooled objects are reused, so the reference alone cannot show that the corpse was given
        // back; a changed incarnation number does.
        int life = first.Incarnation;
        StepUntil(() =>
        {
            // Checked at each poll of the loop: corpses in the hearse plus the one in hand must
            // stay at 10, so a loss fails at the step where it happens.
            Assert.Equal(10, h.goodsNum + (ai.m_corpse != null ? 1 : 0));
            return first.Incarnation != life;
        }, 30f);
        // Given back on its return and handed out again in the same step.
        Assert.Equal(9, h.goodsNum);
        Assert.False(ai.isDischarge);
        Assert.NotNull(ai.m_corpse);
        Assert.Equal(0, ai.M_CharacterData.loadNum);
    }

    /// <summary>
    /// The body is pooled, not destroyed: it is inactive and queued under its asset name, and a
    /// frame later still has the same component, now marked as recycled. The id is read before the
    /// dismissal to look up the removed entry.
    /// </summary>
    [Fact]
    public void Dismissal_RemovesItFromTheManager_AndPoolsTheBody()
    {
        var (_, ai) = Delivering();
        var go = ai.gameObject;
        int id = ai.id;
        ai.CharacterDie();
        Assert.False(CharacterManager.Instance.CharacterDictionary.ContainsKey(id));
        Assert.False(go.activeSelf);
        Assert.Contains(go, AssetsPool.Instance().ObjectPoolDictionary["Doktor"]);
        Host.Frames(1);
        Assert.Same(ai, go.GetComponent<AICharacter>());
        Assert.True(ai.Recycled);
    }
}
