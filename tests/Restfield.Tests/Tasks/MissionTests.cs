/*
 * Plays missions through a booted game, from counter to payout. AddCounter raises a group's count;
 * a mission that reaches its target moves from its group's slot in UndoneTaskItemList to
 * FinishTaskItemList, and the next one of the chain takes the slot. GetAward, also reached through
 * the row's button, then sends coins that land only as Host.Step advances time. State lives in the
 * game's singletons, so Boot comes first in each test, and Restart followed by Boot reads back
 * what SaveGame stored.
 */
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Tasks;

public class MissionTests : GameTest
{
    /// <summary>
    /// These shortcuts look the singletons up on each use, so they still point at the current game
    /// after a Restart and a second Boot.
    /// </summary>
    static TaskManager Tm => TaskManager.Instance;
    static GameData Data => GameManager.Instance.M_GameData;
    static Panel_Game Panel => UIManager.Instance.m_Panel_Game;

    static TaskItem Running(int group) => Tm.UndoneTaskItemList[group];

    /// <summary>A mission of its own (not from the designer file), offered as the group's running one.</summary>
    static TaskItem Offer(int group, int target, int award, int next = -1, string name = "Test")
    {
        // The slot is emptied first so that the new row becomes the group's running one; it may
        // already be null, as the urn group's is in a new game. The row starts from the group's
        // present counter, and the default next of -1 ends the chain, so nothing follows once the
        // target is reached.
        Tm.UndoneTaskItemList[group]?.MyReset();
        Tm.UndoneTaskItemList[group] = null;
        var task = new TaskData.Task { TaskName = name, MaxValue = target, Award = award, TaskID = group, TargetTaskID = next, TaskState = TaskState.UNDONE };
        return Tm.BuildTaskItem(task, Tm.Counter(group));
    }

    /// <summary>
    /// Five of the six groups start with a mission; the urn group waits for an incinerator. The
    /// belt counter begins at 1 because belt 0 is already owned, so the first belt mission, with
    /// target 2, reads "(1/2)" before anything is bought.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ANewGameOffersFiveMissions_WithoutTheUrns_AndTheBeltCounterReadsOne(int map)
    {
        Boot(map);
        Assert.Equal(5, Data.TaskDataList.Count);
        for (int g = 0; g < 5; g++) Assert.NotNull(Running(g));
        Assert.Null(Running(TaskManager.AshesGroup));
        Assert.Equal(1, Tm.ConveyorBelt);
        Assert.Equal(1, Data.ScheduleList[TaskManager.ConveyorBeltGroup]);
        Assert.Equal(1, Running(TaskManager.ConveyorBeltGroup).M_Task.Schedule);
        Assert.Equal("(1/2)", Running(TaskManager.ConveyorBeltGroup).Schedule_Text.text);
        Assert.Empty(Tm.FinishTaskItemList);
        Assert.False(Panel.hd_Obj.activeSelf);
    }

    [Fact]
    public void ReachingTheTarget_WaitsForTheClaim_OffersTheNext_AndTheClaimPaysAndIsStored()
    {
        var gm = Boot(1);
        var first = Running(TaskManager.CemeteryGroup);
        var task = first.M_Task;
        Assert.Equal("(0/1)", first.Schedule_Text.text);
        Assert.False(first.M_Button.interactable);

        // One step reaches the target of 1. The row then waits in RECEIVE, moves to the top of the
        // list and turns its button on; no gold is paid until the claim.
        Tm.AddCounter(TaskManager.CemeteryGroup);
        Assert.Equal(TaskState.RECEIVE, task.TaskState);
        Assert.Equal("(1/1)", first.Schedule_Text.text);
        Assert.True(first.M_Button.interactable);
        Assert.Equal("Selected", first.BG_Image.sprite);
        Assert.Equal(0, first.transform.GetSiblingIndex());
        Assert.Contains(first, Tm.FinishTaskItemList);
        Assert.True(Panel.hd_Obj.activeSelf);
        Assert.Equal("1", Panel.hd_Text.text);
        var next = Running(TaskManager.CemeteryGroup);
        Assert.NotSame(first, next);
        Assert.Equal(2, next.M_Task.MaxValue);
        // The count belongs to the group and carries over: the follower with target 2 starts at 1,
        // not at 0.
        Assert.Equal(1, next.M_Task.Schedule);

        float gold = Data.currencyData.gold;
        // The claim closes the mission at once, but the purse changes only when the coins land,
        // hence the time step between the two gold checks.
        first.M_Button.onClick.Invoke();
        Assert.Equal(TaskState.COMPLETED, task.TaskState);
        Assert.Empty(Tm.FinishTaskItemList);
        Assert.False(Panel.hd_Obj.activeSelf);
        Assert.Equal(gold, Data.currencyData.gold); // the coins are still flying
        Host.Step(1.5f);
        Assert.Equal(gold + task.Award, Data.currencyData.gold);
        // The stored name includes the target because missions of one chain can share a TaskName.
        // Boot(1) runs map TWO, so the value is kept under that scene's key.
        string stored = task.TaskName + task.MaxValue;
        Assert.Equal(stored, gm.m_TaskName);
        Assert.Equal(stored, KeyValueStore.GetString(SaveKeys.TaskName(SceneType.TWO)));

        // A second tap on the recycled row pays nothing more.
        first.GetAward();
        Host.Step(1.5f);
        Assert.Equal(gold + task.Award, Data.currencyData.gold);

        // Used again for a later mission, the row pays that one's award once per tap.
        var later = new TaskData.Task { TaskName = "Later", MaxValue = 1, Award = 50, TaskID = TaskManager.AshesGroup, TaskState = TaskState.UNDONE };
        // Init binds the recycled row to another mission, and SetSchedule(1) meets its target of
        // 1, which makes it claimable. Two taps must add 50, not 100.
        first.Init(later);
        first.SetSchedule(1);
        first.M_Button.onClick.Invoke();
        first.M_Button.onClick.Invoke();
        Host.Step(1.5f);
        Assert.Equal(gold + task.Award + 50, Data.currencyData.gold);
    }

    /// <summary>
    /// Awards are rounded down to tens: 25 sends two coins worth 20, and 5 sends none yet still
    /// completes the mission. For 15005 the coin count stops at MaxCoins while the sum owed stays
    /// 15000, so the coins have to carry more than ten each.
    /// </summary>
    [Theory]
    [InlineData(25, 20)]
    [InlineData(5, 0)]
    [InlineData(10, 10)]
    [InlineData(130, 130)]
    [InlineData(15005, 15000)] // past 100 coins each coin carries several tens
    public void TheAwardIsPaidInWholeTens(int award, int paid)
    {
        Boot(1);
        var item = Offer(TaskManager.AshesGroup, 1, award);
        var task = item.M_Task;
        Tm.AddCounter(TaskManager.AshesGroup);
        float gold = Data.currencyData.gold;
        item.GetAward();
        Assert.Equal(Math.Min(paid / 10, TaskItem.MaxCoins), MoneyInFlight.OpenCount);
        Assert.Equal(paid, MoneyInFlight.Owed);
        Host.Step(0.3f);
        // After 0.3 seconds part of the money must still be in the air. The two exceptions are an
        // award that sends no coin and one whose single coin may have landed already.
        Assert.True(Data.currencyData.gold < gold + paid || paid == 0 || paid == 10);
        Host.Step(1.5f);
        Assert.Equal(gold + paid, Data.currencyData.gold);
        Assert.Equal(TaskState.COMPLETED, task.TaskState);
        Assert.Equal(0, MoneyInFlight.OpenCount);
    }

    [Fact]
    public void ThreeMissionsWaiting_GetTheTwoButtons_InTheOrderReached()
    {
        Boot(1);
        // Staff is raised before the cemetery on purpose: the buttons have to follow the order in
        // which targets were reached, not the order of the groups.
        Tm.AddCounter(TaskManager.StaffGroup);
        Tm.AddCounter(TaskManager.CemeteryGroup);
        Tm.AddCounter(TaskManager.VIPCemeteryGroup);
        Assert.Equal(3, Tm.FinishTaskItemList.Count);
        // Empties the button column as a restart would: buttons are reset and the rows forget
        // theirs, so InitTaskButton fills both places afresh. Walking a copy lets TaskButtonList
        // change during the resets.
        foreach (var b in Tm.TaskButtonList.ToArray()) b.MyReset();
        foreach (var i in Tm.FinishTaskItemList) i.m_TaskButton = null;
        foreach (var i in Tm.UndoneTaskItemList) if (i != null) i.m_TaskButton = null;
        Tm.InitTaskButton();
        Assert.Equal(2, Tm.TaskButtonList.Count);
        Assert.Same(Tm.FinishTaskItemList[0].M_Task, Tm.TaskButtonList[0].M_Task);
        Assert.Same(Tm.FinishTaskItemList[1].M_Task, Tm.TaskButtonList[1].M_Task);
        Assert.Equal(TaskButton.DoneGreen, Tm.TaskButtonList[0].Name_Text.color);
        Assert.EndsWith(" √", Tm.TaskButtonList[0].Name_Text.text);
        Assert.Equal("MainSelected", Tm.TaskButtonList[0].BG_Image.sprite);
    }

    [Fact]
    public void TwoWaitingMissionsOfOneChain_ReadDifferently_OnTheirButtons()
    {
        Boot(1);
        // The chain's first two missions both reach their targets before either is claimed, as after a time away.
        for (int i = 0; i < 20 && Tm.FinishTaskItemList.Count < 2; i++) Tm.AddCounter(TaskManager.CemeteryGroup);
        // Two steps are enough here, as the chain's first targets are 1 and 2; the cap of 20 only
        // stops the loop if missions no longer finish. Both missions have the same TaskName, so
        // the button text must add the target to tell them apart.
        var done = Tm.FinishTaskItemList.Select(i => i.M_Task).ToArray();
        Assert.Equal(2, done.Length);
        Assert.Equal(done[0].TaskName, done[1].TaskName);
        // The HUD as a restart fills it: waiting missions first.
        foreach (var b in Tm.TaskButtonList.ToArray()) b.MyReset();
        foreach (var i in Tm.FinishTaskItemList) i.m_TaskButton = null;
        foreach (var i in Tm.UndoneTaskItemList) if (i != null) i.m_TaskButton = null;
        Tm.InitTaskButton();
        var texts = Tm.TaskButtonList.Select(b => b.Name_Text.text).ToArray();
        Assert.Equal(done.Select(t => $"{t.TaskName} {t.MaxValue} √"), texts);
        Assert.NotEqual(texts[0], texts[1]);
    }

    [Fact]
    public void OneWaitingAndRunningOnes_ShowTheWaitingOneAndTheFirstRunningInGroupOrder()
    {
        Boot(1);
        // Fresh game: the buttons are Cemetery then ConveyorBelt.
        Assert.Equal(2, Tm.TaskButtonList.Count);
        Assert.Equal(TaskManager.CemeteryGroup, Tm.TaskButtonList[0].M_Task.TaskID);
        // The VIP cemetery mission is running as well, but there are only two places and the belt
        // mission comes before it.
        Assert.Equal(TaskManager.ConveyorBeltGroup, Tm.TaskButtonList[1].M_Task.TaskID);
        Assert.Equal(Running(TaskManager.ConveyorBeltGroup).M_Task.TaskName + " 1/2", Tm.TaskButtonList[1].Name_Text.text);
        Assert.Equal(Color.White, Tm.TaskButtonList[1].Name_Text.color);

        // The staff mission finishes; claiming the cemetery-free place goes to it first, then running ones by order.
        Tm.AddCounter(TaskManager.StaffGroup);
        foreach (var b in Tm.TaskButtonList.ToArray()) b.MyReset();
        foreach (var i in Tm.UndoneTaskItemList) if (i != null) i.m_TaskButton = null;
        foreach (var i in Tm.FinishTaskItemList) i.m_TaskButton = null;
        Tm.InitTaskButton();
        Assert.Equal(2, Tm.TaskButtonList.Count);
        Assert.Equal(TaskManager.StaffGroup, Tm.TaskButtonList[0].M_Task.TaskID);
        Assert.Equal(TaskManager.CemeteryGroup, Tm.TaskButtonList[1].M_Task.TaskID);

        // Claiming the waiting one frees its place for the next running mission (ConveyorBelt).
        Tm.FinishTaskItemList[0].GetAward();
        Assert.Equal(2, Tm.TaskButtonList.Count);
        Assert.Contains(Tm.TaskButtonList, b => b.M_Task.TaskID == TaskManager.ConveyorBeltGroup);
    }

    [Fact]
    public void ACounterJumpingPastSeveralTargets_ListsEachMissionOnce_AndPaysEachOnce()
    {
        Boot(1);
        // A single jump to 30 passes the targets 3, 10 and 25 and stops at 50. That leaves three
        // waiting missions and one running, which are the four reception records counted below.
        // The two further steps give 32, still short of 50, so they must not list anything again.
        Tm.AddCounter(TaskManager.ReceptionGroup, 30);
        var waiting = Tm.FinishTaskItemList.Select(i => i.M_Task.MaxValue).ToList();
        Assert.Equal(new[] { 3, 10, 25 }, waiting);
        Assert.Equal(50, Running(TaskManager.ReceptionGroup).M_Task.MaxValue);
        Tm.AddCounter(TaskManager.ReceptionGroup);
        Tm.AddCounter(TaskManager.ReceptionGroup);
        Assert.Equal(3, Tm.FinishTaskItemList.Count);
        Assert.Equal(Data.TaskDataList.Count, Data.TaskDataList.Distinct().Count());
        Assert.Equal(4, Data.TaskDataList.Count(t => t.TaskID == TaskManager.ReceptionGroup));

        float gold = Data.currencyData.gold;
        // Integer division drops the units of each award before summing, as the payout does;
        // rounding the total instead could give a different sum.
        int awards = Tm.FinishTaskItemList.Sum(i => i.M_Task.Award / 10 * 10);
        // Claiming takes the row out of FinishTaskItemList, so the loop needs a copy. The second
        // call on each row must pay nothing.
        foreach (var i in Tm.FinishTaskItemList.ToArray()) { i.GetAward(); i.GetAward(); }
        Host.Step(2f);
        Assert.Equal(gold + awards, Data.currencyData.gold);
    }

    [Fact]
    public void TheDesignerMissionsStayUntouched_EachRecordHasItsOwnCopies()
    {
        Boot(1);
        Tm.AddCounter(TaskManager.CemeteryGroup);
        // The default lists are shared by both maps. If progress were written into them, the other
        // map's chain would start with this map's count, which the second half checks by booting
        // map ONE.
        var designer = MissionLists.Default.Lists[TaskManager.CemeteryGroup];
        Assert.All(designer, t => { Assert.Equal(0, t.Schedule); Assert.Equal(TaskState.UNDONE, t.TaskState); });
        Assert.DoesNotContain(Data.TaskDataList, t => designer.Contains(t));
        GameManager.Instance.SaveGame();

        // The other map starts its own chains from zero.
        Restart();
        Boot(0);
        Assert.Equal(0, Running(TaskManager.CemeteryGroup).M_Task.Schedule);
        Assert.Equal(1, Running(TaskManager.CemeteryGroup).M_Task.MaxValue);
        Assert.Empty(Tm.FinishTaskItemList);
    }

    [Fact]
    public void MissionsComeBackAfterARestart_WithTheirProgressAndWaitingAwards()
    {
        Boot(1);
        Tm.AddCounter(TaskManager.CemeteryGroup);
        Tm.AddCounter(TaskManager.ReceptionGroup, 2);
        Data.CemeteryList[0] = true; // a stored game that never built cemetery 0 would start over
        GameManager.Instance.SaveGame();
        Restart();
        Boot(1);
        Assert.False(Data.oneGame);
        Assert.Single(Tm.FinishTaskItemList);
        Assert.Equal(1, Tm.FinishTaskItemList[0].M_Task.MaxValue);
        Assert.Equal(2, Running(TaskManager.CemeteryGroup).M_Task.MaxValue);
        Assert.Equal("(2/3)", Running(TaskManager.ReceptionGroup).Schedule_Text.text);
        // Six records are the five missions of a new game plus the cemetery follower; the reached
        // one stays on record because its award is still unclaimed.
        Assert.Equal(6, Data.TaskDataList.Count);
        Assert.Equal("1", Panel.hd_Text.text);
    }

    [Fact]
    public void ACounterChangeOfAGroupWithoutARunningMission_ChangesNothingOnScreen()
    {
        Boot(1);
        int rows = Panel.Task_Transform.childCount;
        Tm.AddCounter(TaskManager.AshesGroup, 3);
        Assert.Equal(rows, Panel.Task_Transform.childCount);
        // The count is kept even though no row shows it, so a chain that starts later can begin
        // from it.
        Assert.Equal(3, Data.ScheduleList[TaskManager.AshesGroup]);
        Assert.Empty(Tm.FinishTaskItemList);
    }

    [Fact]
    public void TheSecondFuneralOfANewGameLiftsTheInterstitialLimit()
    {
        Boot(1);
        var ads = AdvertisingManager.Instance;
        // Cleared by hand so that the change to true can only come from the counter: the first
        // reception step leaves it alone, the second sets it.
        ads.isLimit = false;
        Tm.AddCounter(TaskManager.ReceptionGroup);
        Assert.False(ads.isLimit);
        Tm.AddCounter(TaskManager.ReceptionGroup);
        Assert.True(ads.isLimit);
    }

    [Fact]
    public void TheUrnMissionsStartWithTheFirstIncinerator_OnceAndWithTheirProgress()
    {
        var gm = Boot(1);
        Assert.Null(Running(TaskManager.AshesGroup));
        Data.currencyData.gold = 5000f;
        var zone = gm.CreateUnlock(0, gm.transform, EventType.INCINERATOR, new System.Numerics.Vector3(40, 0, 40));
        zone.CompleteTheCall();
        var urns = Running(TaskManager.AshesGroup);
        Assert.NotNull(urns);
        Assert.Equal(1, urns.M_Task.MaxValue);
        // Starting a chain that already runs must not add a second record.
        Tm.StartChain(TaskManager.AshesGroup);
        Assert.Equal(1, Data.TaskDataList.Count(t => t.TaskID == TaskManager.AshesGroup));

        // A record whose incinerator stood before urn missions existed gets them at boot.
        Data.CemeteryList[0] = true;
        // Imitates such a record: the incinerator is bought, but the urn missions are removed and
        // three urns are already counted. At boot the chain starts from 3, which passes the first
        // target of 1 and leaves 5 running.
        Data.TaskDataList.RemoveAll(t => t.TaskID == TaskManager.AshesGroup);
        Data.ScheduleList[TaskManager.AshesGroup] = 3;
        gm.SaveGame();
        Restart();
        Boot(1);
        Assert.Equal(5, Running(TaskManager.AshesGroup).M_Task.MaxValue); // the first (1) is reached already
        Assert.Contains(Tm.FinishTaskItemList, i => i.M_Task.TaskID == TaskManager.AshesGroup);
    }

    [Fact]
    public void ATaskButtonOpensTheTaskList()
    {
        Boot(1);
        var list = Panel.transform.Find(TaskButton.TaskListPath).gameObject;
        Assert.False(list.activeSelf);
        Tm.TaskButtonList[0].m_TaskButton.onClick.Invoke();
        Assert.True(list.activeSelf);
    }
}
