/*
 * Follows mourners from the queue to the grave and away again. LandStone skips the digging and
 * drops a tombstone, which on landing calls as many mourners as Tombstone.Roll says, from the
 * front of the queue or newly made. They walk to their places, wait until the group is complete,
 * cry together and leave, and the pit pays once the grieving time is over. Roll is fixed before
 * the stone lands so that group sizes are known.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class GraveMournerTests : GraveTest
{
    /// <summary>Drops a stone on the pit and lets it land (it sends its mourners on landing).</summary>
    Tombstone LandStone(GravePit pit)
    {
        // Puts the pit in the state a real burial would have set, since the ceremony is called
        // directly here.
        pit.isBury = true;
        pit.BuryCeremony();
        // Held in a local so that callers can go on checking this stone whatever the pit does with
        // its own field.
        var stone = pit.m_Tombstone;
        Host.Step(0.55f);
        return stone;
    }

    [Theory]
    [InlineData(0, 4f)]
    [InlineData(6, 2f)]
    public void LandedStone_TakesTheFirstQueuedMourners_AtTheSpeedOfItsCemetery(int id, float speed)
    {
        Tombstone.Roll = (_, _) => 3;
        var pit = BootWithPit(id);
        var manager = CharacterManager.Instance;
        while (manager.WorshipAICharacterQueue.Count < 10) manager.CreateWorshipAICharacter();
        // Stops the timer that adds mourners, otherwise the queue could grow after the snapshot
        // and the comparison with the remaining seven would fail.
        manager.CancelInvoke("CreateWorshipAICharacter");
        var queued = manager.WorshipAICharacterQueue.ToArray();

        var stone = LandStone(pit);
        Assert.Equal(3, stone.index);
        // Queue order becomes place order: the first in line gets NewIndex 0, the third gets 2.
        for (int i = 0; i < 3; i++)
        {
            var m = queued[i];
            Assert.False(m.isQueue);
            Assert.Equal(id, m.tombstoneID);
            Assert.Equal(i, m.NewIndex);
            Assert.Equal(speed, m.m_CharacterData.moveSpeed);
        }
        Assert.Equal(queued.Skip(3), manager.WorshipAICharacterQueue);
        Assert.All(queued.Skip(3), m => Assert.True(m.isQueue));
    }

    [Fact]
    public void EmptyQueue_MakesAMournerOnTheSpot()
    {
        Tombstone.Roll = (_, _) => 1;
        var pit = BootWithPit();
        var manager = CharacterManager.Instance;
        manager.CancelInvoke("CreateWorshipAICharacter");
        // Only the queue is emptied, not the list of living mourners, so the count is taken
        // afterwards and must rise by exactly one.
        manager.WorshipAICharacterQueue.Clear();
        int before = manager.WorshipAICharacterList.Count;

        LandStone(pit);
        Assert.Equal(before + 1, manager.WorshipAICharacterList.Count);
        var m = manager.WorshipAICharacterList.Last();
        Assert.Equal(0, m.tombstoneID);
        Assert.Empty(manager.WorshipAICharacterQueue);
    }

    [Fact]
    public void GroupOfThree_WaitsForTheLast_CriesTogether_AndThePitPaysLater()
    {
        Tombstone.Roll = (_, _) => 3;
        var pit = BootWithPit();
        var manager = CharacterManager.Instance;
        Host.Step(4f); // the mourner timer makes them half a second apart; they line up
        var group = manager.WorshipAICharacterQueue.Take(3).ToArray();
        var stone = LandStone(pit);

        // All three walk the worship path into the stone's volume and to their places.
        Assert.True(Host.RunUntil(() => group.Count(m => m.isDischarge && m.isWorship) >= 2, 90f), "two mourners reach their places");
        var first = group.Where(m => m.isDischarge).ToArray();
        Assert.Equal(2, first.Length); // they walk in single file
        Assert.All(first, m => Assert.Equal(CharacterState.IDLE, m.m_State));
        Assert.All(group, m => Assert.NotEqual(CharacterState.WORSHIP, m.m_State));
        // The index counts the places still to be filled: it was 3 on landing, and two arrivals
        // leave 1.
        Assert.Equal(1, stone.index);
        Assert.True(Host.RunUntil(() => group.All(m => m.m_State == CharacterState.WORSHIP), 60f), "the group cries");
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(stone.WorshipPos[i].position, group[i].transform.position) < 0.3f, $"mourner {i} on its place");
        Assert.All(group, m => Assert.True(m.m_Animator.GetBool("IsWorship")));

        // Read from one mourner and used for all three, as they start together and are expected to
        // stop together.
        float crying = group[0].CryingTime;
        Host.Step(crying + 0.1f);
        Assert.All(group, m => Assert.NotEqual(CharacterState.WORSHIP, m.m_State));
        Assert.All(group, m => Assert.False(m.m_Animator.GetBool("IsWorship")));
        // The crying has ended but the grieving time has not, so the pit is still occupied and
        // unpaid.
        Assert.Equal(0, pit.moneyNum);
        Assert.True(pit.isBury);

        // With the earlier step this adds up to GrieveTime + 0.1 s since the crying began, just
        // past the payment.
        Host.Step(Tombstone.GrieveTime - crying);
        Assert.Equal(5, pit.moneyNum);
        Assert.False(pit.isBury);
        // They walk off the end of the path and leave.
        Assert.True(Host.RunUntil(() => group.All(m => !manager.WorshipAICharacterList.Contains(m)), 90f), "mourners leave");
    }

    [Fact]
    public void CryingMourner_ShowsAFillingBarOverItsHead_GoneWhenItStopsAndLeaves()
    {
        Tombstone.Roll = (_, _) => 1;
        var pit = BootWithPit();
        var manager = CharacterManager.Instance;
        Host.Step(2f);
        var m = manager.WorshipAICharacterQueue.First();
        Assert.NotNull(m.progressBar);
        Assert.False(m.progressBar.Shown); // queueing: no bar
        LandStone(pit);
        Assert.True(Host.RunUntil(() => m.m_State == CharacterState.WORSHIP, 90f), "the mourner cries");
        // Halfway through the crying the bar should be about half full; the range allows for the
        // frames around the start.
        Host.Step(m.CryingTime * 0.5f);
        Assert.True(m.progressBar.Shown);
        Assert.InRange(m.progressBar.Fill, 0.4f, 0.6f);
        Assert.Same(m.m_ProgressBarPos, m.progressBar.progressBarPos);
        // Kept so that the bar can still be examined after its mourner has gone.
        var bar = m.progressBar;
        Host.Step(m.CryingTime * 0.5f + 0.1f);
        Assert.False(bar.Shown);
        Assert.True(Host.RunUntil(() => !manager.WorshipAICharacterList.Contains(m), 90f), "the mourner leaves");
        Assert.False(bar.gameObject.activeSelf); // back in the pool with its mourner
    }

    /// <summary>Every cemetery's worship path must lead its mourners through the stone's volume and on, or its pit
    /// would wait for them for ever.</summary>
    [Theory]
    [InlineData(0, 0)] [InlineData(0, 4)] [InlineData(0, 7)] [InlineData(0, 13)]
    [InlineData(1, 0)] [InlineData(1, 3)] [InlineData(1, 5)] [InlineData(1, 8)] [InlineData(1, 9)] [InlineData(1, 13)]
    public void EveryCemetery_MournersReachTheStone_AndThePitPays(int map, int id)
    {
        // A full group of three is the hardest case, because a single mourner who misses the stone
        // holds up the payment.
        Tombstone.Roll = (_, _) => 3;
        var pit = BootWithPit(id, map);
        Host.Step(3f);
        LandStone(pit);
        // The pit is released only when the visit ends, so a broken path shows up as this time
        // limit running out.
        Assert.True(Host.RunUntil(() => !pit.isBury, 120f), $"map {map} cemetery {id}: the visit never ends");
        Assert.True(pit.moneyNum > 0);
    }
}
