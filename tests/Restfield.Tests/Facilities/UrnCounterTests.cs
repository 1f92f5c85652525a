/*
 * Follows urns from the incinerator's pile through a carrier to the buyers at the counter, and on
 * to the money and missions that result. A test boots a game with an incinerator, stocks its pile
 * and runs the host until the carrier is back at its post with urns. It then creates buyers by
 * hand or leaves them to the timer. A buyer takes an urn, cries, pays and leaves, and the carrier
 * serves nobody else until the crying is over. The ashes counter moves at the handover, while the
 * money comes only after the crying.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class UrnCounterTests : UrnTest
{
    /// <summary>
    /// Total of urns handed over, read from the saved schedule. Tests compare it with an earlier
    /// reading and do not rely on its starting value.
    /// </summary>
    int Ashes => Data.ScheduleList[CharacterManager.AshesCounter];

    [Fact]
    public void Carrier_TakesSixOfTen_InOneStep_WalksToItsPost_AndHandsOutTheLastOneTakenFirst()
    {
        var inc = BootWithIncinerator();
        NoBuyers();
        var carrier = Manager.UrnCarrier(0);
        Host.Frames(1);
        Assert.True(carrier.isReception); // nothing to fetch: it waits at its post
        FillUrns(inc, 10);
        var pile = inc.m_CineraryCasketManager;
        // A stack is enumerated from the top, so top6[0] is the first urn the carrier will take
        // and top6[5] the last.
        var top6 = pile.CineraryCasketStack.Take(6).ToArray();
        // With one physics step per frame, RunUntil stops right after the step that took the first
        // urn. Finding six there proves they were all taken together.
        Host.FrameTime = Time.fixedDeltaTime;
        Host.Frames(1);
        Assert.False(carrier.isReception);
        Assert.Equal(CharacterState.RUN, carrier.M_State);
        Host.RunUntil(() => carrier.CineraryCasketStack.Count > 0, 20f);
        Assert.Equal(6, carrier.CineraryCasketStack.Count); // all in the same step
        Assert.Equal(4, pile.CineraryCasketStack.Count);
        // loadNum holds the free places left, not the load: 0 with six urns in hand, and 1 once an
        // urn is removed below.
        Assert.Equal(0, carrier.m_CharacterData.loadNum);
        // Moving urns from one stack to another turns their order round. With the pile numbered 1
        // to 10 from the bottom, the carrier takes 10 down to 5 and hands out 5 first.
        Assert.Equal(top6.Reverse(), carrier.CineraryCasketStack.ToArray());
        Assert.True(carrier.m_Animator.GetBool("EmbraceIdle") || carrier.m_Animator.GetBool("Embrace"));

        Assert.True(Host.RunUntil(() => carrier.isReception, 30f), "the carrier never got back to its post");
        Assert.True(Vector3.Distance(carrier.transform.position, PointManager.Instance.IncineratorAIPoint.position) < 0.05f);
        Assert.Equal(6, carrier.CineraryCasketStack.Count);
        var first = carrier.RemoveCineraryCasket();
        Assert.Same(top6[5], first);
        Assert.Equal(1, carrier.m_CharacterData.loadNum);
    }

    [Fact]
    public void Carrier_FetchesFromTheFirstIncineratorWithUrns_AndWaitsAtItsPostWhenThereAreNone()
    {
        var inc0 = BootWithIncinerator(second: true);
        var inc1 = Gm.FindIncinerator(1);
        NoBuyers();
        var c0 = Manager.UrnCarrier(0);
        var c1 = Manager.UrnCarrier(1);
        Assert.Equal(new[] { c0, c1 }, Manager.CineraryCasketCharacterList);
        // Only the second incinerator has urns, so both carriers head there, whatever their own
        // number.
        FillUrns(inc1, 2);
        Host.Frames(2);
        Assert.Same(inc1.m_CineraryCasketManager, c0.m_CineraryCasketManager);
        Assert.Same(inc1.m_CineraryCasketManager, c1.m_CineraryCasketManager);
        // An urn in the first incinerator draws carrier 0 away from the target it already had, so
        // the choice is made again while it is under way.
        FillUrns(inc0, 1);
        Host.Frames(2);
        Assert.Same(inc0.m_CineraryCasketManager, c0.m_CineraryCasketManager);
        Assert.True(Host.RunUntil(() => c0.isReception && c1.isReception, 60f));
        // How the three urns are split depends on who arrives first, so only the sum is checked,
        // together with both piles being empty.
        Assert.Equal(3, c0.CineraryCasketStack.Count + c1.CineraryCasketStack.Count);
        Assert.Empty(inc0.m_CineraryCasketManager.CineraryCasketStack);
        Assert.Empty(inc1.m_CineraryCasketManager.CineraryCasketStack);
    }

    [Fact]
    public void Buyers_ComeEveryTwoSeconds_AtMostSixPerCounter()
    {
        BootWithIncinerator();
        Manager.UrnCarrier(0).isMove = false; // nobody is served: they pile up in the queue
        Host.Frames(1);
        Assert.Single(Manager.CineraryCasketAIList); // one at once
        // The first buyer comes at once and the next after two seconds, so the count is checked at
        // 1.9 and again at 2.1 seconds.
        Host.Step(1.9f);
        Assert.Single(Manager.CineraryCasketAIList);
        Host.Step(0.2f);
        Assert.Equal(2, Manager.CineraryCasketAIList.Count);
        // Four more buyers need about eight seconds; the long wait shows that the queue stays at
        // its limit.
        Host.Step(30f);
        Assert.Equal(CharacterManager.MaxUrnBuyers, Manager.CineraryCasketAIList.Count);
        Assert.Empty(Manager.NewCineraryCasketAIList);
        Assert.All(Manager.CineraryCasketAIList, b => Assert.InRange(b.id, 2000, 2999));
        // A second start of the timer changes nothing.
        Manager.PlayCreateCineraryCasketAI();
        Manager.CineraryCasketAIList[5].MyReset();
        // Slightly more than one interval, time enough for one new arrival; the count must be
        // exactly at the limit again.
        Host.Step(2.05f);
        Assert.Equal(CharacterManager.MaxUrnBuyers, Manager.CineraryCasketAIList.Count);
    }

    [Fact]
    public void Buyers_QueueOneBehindAnother_TheSecondWaitsAtTheHeadUntilTheFirstHasCried()
    {
        var inc = BootWithIncinerator();
        NoBuyers();
        var carrier = Manager.UrnCarrier(0);
        FillUrns(inc, 3);
        Assert.True(Host.RunUntil(() => carrier.isReception && carrier.CineraryCasketStack.Count == 3, 30f));
        Manager.CreateCineraryCasketAI();
        var first = Manager.CineraryCasketAIList[0];
        // The gap lets the first buyer get ahead, so the order in the queue is certain.
        Host.Step(0.4f);
        Manager.CreateCineraryCasketAI();
        var second = Manager.CineraryCasketAIList[1];
        var route = PointManager.Instance.m_CineraryCasketAIPoint;
        int ashes = Ashes;

        // Taking the urn is what raises the counter, so it is read again straight afterwards,
        // before the crying has ended.
        Assert.True(Host.RunUntil(() => first.cineraryCasket != null, 10f), "the first buyer never got an urn");
        Assert.Equal(ashes + 1, Ashes);
        // isPlay marks the carrier as busy from the handover until the buyer has finished crying.
        // It holds the second buyer back although urns are left.
        Assert.True(carrier.isPlay);
        Assert.True(Host.RunUntil(() => Vector3.Distance(second.transform.position, route[1].position) <= second.JudgeDistance, 10f));
        Host.Step(1f);
        // The carrier still holds urns, but it is serving the first buyer.
        Assert.Equal(2, carrier.CineraryCasketStack.Count);
        // The second buyer has reached this point, yet it is still its next point: it does not
        // move on while the carrier is busy.
        Assert.Same(route[1], second.nextPoint);
        Assert.True(first.isGo);
        Assert.True(first.progressBar != null && first.progressBar.m_Image.fillAmount > 0f);

        // isGo is true while the buyer cries at the counter, so its falling back to false is the
        // signal that the next one can be served.
        Assert.True(Host.RunUntil(() => !first.isGo, 5f));
        Assert.True(Host.RunUntil(() => second.cineraryCasket != null, 10f), "the second buyer was never served");
        Assert.Equal(ashes + 2, Ashes);
        Assert.True(Host.RunUntil(() => !Manager.CineraryCasketAIList.Contains(first), 20f), "the first buyer never left");
    }

    [Fact]
    public void Buyer_PaysFivePickupsAtItsOwnPosition_WhenTheCryingEnds_NotWhenItTakesTheUrn()
    {
        var inc = BootWithIncinerator();
        NoBuyers();
        var carrier = Manager.UrnCarrier(0);
        var money = Gm.cineraryCasketMoney;
        FillUrns(inc, 1);
        Assert.True(Host.RunUntil(() => carrier.isReception && carrier.CineraryCasketStack.Count == 1, 30f));
        Manager.CreateCineraryCasketAI();
        var buyer = Manager.CineraryCasketAIList[0];
        Assert.True(Host.RunUntil(() => buyer.cineraryCasket != null, 10f));
        Assert.Equal(0, money.moneyNum);
        Assert.True(Host.RunUntil(() => buyer.isGo, 1f));
        float cry = buyer.CryingTime;
        Assert.True(cry > 0.5f);
        // Stops 0.2 seconds before the crying ends, late enough to show that neither the handover
        // nor the crying itself pays anything.
        Host.Step(cry - 0.2f);
        Assert.Equal(0, money.moneyNum);
        // Taken before the payment, because the buyer walks off afterwards and the pickups have to
        // be compared with where it stood.
        Vector3 at = buyer.transform.position;
        Assert.True(Host.RunUntil(() => money.moneyNum > 0, 0.5f));
        Assert.Equal(5, money.moneyNum);
        Assert.Equal(5, Data.MoneyDic[CineraryCasketMoney.Key]);
        // They set off from the buyer and slide onto the pile.
        Assert.All(money.MoneyList, m => Assert.True(Vector3.Distance(m.transform.position, at) < 0.3f));
        Host.Step(0.4f);
        // Slot offsets are local to the money pile, so they go through its transform before being
        // compared with world positions.
        for (int n = 0; n < 5; n++)
            Assert.True(Vector3.Distance(money.MoneyList[n].transform.position, money.transform.TransformPoint(CineraryCasketMoney.SlotOffset(n))) < 0.01f);
        Assert.False(carrier.isPlay);
        Assert.True(Host.RunUntil(() => !Manager.CineraryCasketAIList.Contains(buyer), 20f));
        Assert.True(buyer.Recycled);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public void OnBothMaps_EachCountersBuyer_ArrivesWithinATenthAtEveryPoint_IsServedAndLeaves(int map, int counter)
    {
        Boot(map);
        Data.CemeteryList[0] = true;
        var inc = Build(0);
        // The second incinerator is built on top of the first, and inc then points at the one
        // whose urn is used.
        if (counter == 1) inc = Build(1);
        NoBuyers();
        var carrier = Manager.UrnCarrier(counter);
        // With a single urn in play, the other carrier could fetch it and leave the tested counter
        // without stock. The null check covers the case where only one carrier exists.
        Manager.UrnCarrier(1 - counter)?.StopMove(); // the other carrier stays out of it
        FillUrns(inc, 1);
        Assert.True(Host.RunUntil(() => carrier.isReception && carrier.CineraryCasketStack.Count == 1, 30f), "the carrier never came back stocked");
        // Each counter has its own create method and its own list of buyers, so both must be
        // chosen by the same number.
        if (counter == 0) Manager.CreateCineraryCasketAI(); else Manager.NewCreateCineraryCasketAI();
        var buyer = (counter == 0 ? Manager.CineraryCasketAIList : Manager.NewCineraryCasketAIList)[0];
        Assert.Equal(0.1f, buyer.JudgeDistance);
        var counterPoint = buyer.m_CineraryCasketAIPoint[CineraryCasketAI.CounterPoint].position;
        Assert.True(Host.RunUntil(() => buyer.cineraryCasket != null, 15f), "the buyer never reached the counter");
        Assert.True(Vector3.Distance(buyer.transform.position, counterPoint) <= 0.1f);
        Assert.True(Host.RunUntil(() => buyer.Recycled, 30f), "the buyer never reached the exit");
        Assert.Equal(5, Gm.cineraryCasketMoney.moneyNum);
    }

    [Fact]
    public void TheUrnMissions_StartWithTheFirstIncinerator_EachUrnHandedOverCountsOnce_AndTheChainIsNotOfferedTwice()
    {
        Boot(1);
        var tasks = TaskManager.Instance;
        Assert.DoesNotContain(Data.TaskDataList, t => t.TaskID == TaskManager.AshesGroup);
        Data.CemeteryList[0] = true;
        var inc = Build(0);
        // Single also fails on a second entry, so this checks that building the incinerator starts
        // the mission exactly once.
        var first = Data.TaskDataList.Single(t => t.TaskID == TaskManager.AshesGroup);
        Assert.Equal(TaskState.UNDONE, first.TaskState);
        Assert.NotNull(tasks.UndoneTaskItemList[TaskManager.AshesGroup]);
        NoBuyers();
        FillUrns(inc, 2);
        var carrier = Manager.UrnCarrier(0);
        Assert.True(Host.RunUntil(() => carrier.isReception && carrier.CineraryCasketStack.Count == 2, 30f));
        Manager.CreateCineraryCasketAI();
        Assert.True(Host.RunUntil(() => tasks.Ashes == 1, 15f));
        Assert.Equal(1, Data.ScheduleList[TaskManager.AshesGroup]);
        Assert.Equal(TaskState.RECEIVE, first.TaskState); // its target is one urn
        Host.Step(3f);
        Assert.Equal(1, tasks.Ashes); // crying and paying count nothing more

        Gm.SaveGame();
        Restart();
        Boot(1);
        // The manager is fetched again because the variable above belongs to the game before the
        // restart. The count must come back from the save, and the mission must not be added a
        // second time.
        Assert.Equal(1, TaskManager.Instance.Ashes);
        Assert.Single(GameManager.Instance.M_GameData.TaskDataList, t => t.TaskID == TaskManager.AshesGroup && t.MaxValue == first.MaxValue);
    }
}
