/*
 * Covers the guide buttons that point the player to newly offered zones, and the task list's
 * paging. InitOffice makes a button for each offered office or piggy bank zone that lacks one and
 * keeps it in its own TaskManager field, apart from the mission buttons in TaskButtonList. A tap
 * moves the camera to the place for a moment, and buying the zone removes the button. Most tests
 * start from BootWithFirstCemetery, because buying cemetery 0 is what offers the first of these
 * zones.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Tasks;

public class OfficeGuideTests : GameTest
{
    static TaskManager Tm => TaskManager.Instance;
    static GameData Data => GameManager.Instance.M_GameData;

    /// <summary>Map TWO with cemetery 0 bought: the zones it opens are offered.</summary>
    GameManager BootWithFirstCemetery()
    {
        var gm = Boot(1);
        // No guide may exist before the purchase, which shows that the buttons seen later come
        // from the zones it opens.
        Assert.Null(Tm.staff_TaskButton);
        Data.currencyData.gold = 100f;
        gm.FindUnlock(EventType.BUYCEMETERY, 0).CompleteTheCall();
        return gm;
    }

    [Fact]
    public void GuideButtonsAppearWithTheirZones_InYellow_FirstInTheColumn()
    {
        var gm = BootWithFirstCemetery();
        Assert.NotNull(gm.FindUnlock(EventType.STAFFOFFICE, 0));
        Assert.NotNull(Tm.staff_TaskButton);
        Assert.Equal("unlock staffoffice", Tm.staff_TaskButton.Name_Text.text);
        Assert.Equal(TaskManager.GuideYellow, Tm.staff_TaskButton.Name_Text.color);
        Assert.NotNull(Tm.cq_TaskButton);
        Assert.Equal("unlock piggybank", Tm.cq_TaskButton.Name_Text.text);
        Assert.Null(Tm.boss_TaskButton); // the boss office waits for cemetery 5
        Assert.DoesNotContain(Tm.staff_TaskButton, Tm.TaskButtonList);
        Assert.Equal(0, Tm.cq_TaskButton.transform.GetSiblingIndex());
        // Asked again (boot, another zone), nothing is made twice.
        var before = Tm.staff_TaskButton;
        // InitOffice fills empty fields only, so it can be called whenever zones change without
        // doubling a button.
        Tm.InitOffice();
        Assert.Same(before, Tm.staff_TaskButton);
    }

    [Fact]
    public void InAFirstGameOnMapOne_TheGuideButtonsWaitHidden_UntilTheGuideEndsAtTheStation()
    {
        var gm = Boot(0);
        Assert.True(Data.oneGame);
        // The zones cemetery 0 opens are offered.
        Data.staffOfficePrice = new UnlockData();
        Data.PropsPriceDic[Unlock.PiggyBankKey] = new UnlockData();
        // The two entries set above stand for offered zones, so no purchase is needed. The buttons
        // are made at this point but stay inactive while the first game's guide runs; entering the
        // weapon station shows them.
        Tm.InitOffice();
        Assert.NotNull(Tm.staff_TaskButton);
        Assert.False(Tm.staff_TaskButton.gameObject.activeSelf);
        Assert.False(Tm.cq_TaskButton.gameObject.activeSelf);
        Assert.All(Tm.TaskButtonList, b => Assert.True(b.gameObject.activeSelf)); // the missions stay in sight
        gm.m_Tutorial.OnWeaponStationEntered();
        Assert.True(Tm.staff_TaskButton.gameObject.activeSelf);
        Assert.True(Tm.cq_TaskButton.gameObject.activeSelf);
        // A later zone's guide button (a game past the guide) shows at once.
        Tm.cq_TaskButton.MyReset(); Tm.cq_TaskButton = null;
        // The field had to be set to null as well as the button reset, since InitOffice leaves a
        // field alone that still holds a button. The new button is visible at once because the
        // guide has ended.
        Tm.InitOffice();
        Assert.True(Tm.cq_TaskButton.gameObject.activeSelf);
    }

    [Fact]
    public void ATapShowsTheOfficeForAMoment_ThenTheCameraAndTheStickComeBack()
    {
        BootWithFirstCemetery();
        var player = CharacterManager.Instance.Player;
        var cam = player.m_CameraWork;
        Tm.staff_TaskButton.m_TaskButton.onClick.Invoke();
        Assert.Same(PointManager.Instance.staffOfficePoint, cam.rarget);
        Assert.False(player.isMove);
        // Brackets the length of the view: at 1.4 seconds the player is still held, and at 1.6 the
        // camera follows the player again and movement is back.
        Host.Step(1.4f);
        Assert.False(player.isMove);
        Host.Step(0.2f);
        Assert.Same(player.transform, cam.rarget);
        Assert.True(player.isMove);
    }

    [Fact]
    public void BuyingTheZoneRemovesItsGuide_AndALoadedGameWithTheOfficeBuiltMakesNone()
    {
        var gm = BootWithFirstCemetery();
        var guide = Tm.staff_TaskButton;
        // The purse is filled before the purchase, which clears the field and hides the button.
        // Saving afterwards lets the second boot show that a built office gets no guide while the
        // unsold piggy bank still does.
        Data.currencyData.gold = 400f;
        gm.FindUnlock(EventType.STAFFOFFICE, 0).CompleteTheCall();
        Assert.Null(Tm.staff_TaskButton);
        Assert.False(guide.gameObject.activeSelf);
        gm.SaveGame();

        Restart();
        Boot(1);
        Assert.True(Data.staffOffice.isStaffOffice);
        Assert.Null(Tm.staff_TaskButton);
        Assert.NotNull(Tm.cq_TaskButton); // the piggy bank is still offered
    }

    [Fact]
    public void TheGatingTableDecidesWhatIsOffered_CemeteryTwoWaitsForThePiggyBank()
    {
        var gm = BootWithFirstCemetery();
        Assert.NotNull(gm.FindUnlock(EventType.BUYCEMETERY, 1));
        Assert.Null(gm.FindUnlock(EventType.BUYCEMETERY, 2));
        Assert.Null(gm.FindUnlock(EventType.CONVEYORBELT, 1));
        // Gold is set anew before each purchase so that only the gating decides what appears. The
        // piggy bank opens cemetery 2 but not belt 1, which comes with cemetery 1; belt 2 and
        // cemetery 3 stay closed even then.
        Data.currencyData.gold = 600f;
        gm.FindUnlock(EventType.PIGGYBANK, 0).CompleteTheCall();
        Assert.NotNull(gm.FindUnlock(EventType.BUYCEMETERY, 2));
        Assert.Null(gm.FindUnlock(EventType.CONVEYORBELT, 1));
        Data.currencyData.gold = 300f;
        gm.FindUnlock(EventType.BUYCEMETERY, 1).CompleteTheCall();
        Assert.NotNull(gm.FindUnlock(EventType.CONVEYORBELT, 1));
        Assert.Null(gm.FindUnlock(EventType.CONVEYORBELT, 2));
        Assert.Null(gm.FindUnlock(EventType.BUYCEMETERY, 3));
    }

    [Fact]
    public void TheTaskListShowsSevenRowsAPage()
    {
        Boot(1);
        var panel = UIManager.Instance.m_Panel_Game;
        // Six reception rows and the running missions of four other groups make ten rows, so the
        // first page holds seven and the second the other three.
        Tm.AddCounter(TaskManager.ReceptionGroup, 100); // five reached, the sixth running
        var list = panel.transform.Find(TaskButton.TaskListPath).gameObject;
        list.SetActive(true);
        Host.Frames(2);
        var rows = panel.Task_Transform;
        Assert.True(rows.childCount > TaskListPager.RowsPerPage);
        int shown = 0;
        for (int i = 0; i < rows.childCount; i++) if (rows.GetChild(i).gameObject.activeSelf) shown++;
        Assert.Equal(TaskListPager.RowsPerPage, shown);
        // Turn takes effect at once, so no frame is run before the check: row 0 disappears and the
        // row at index 7 opens the second page.
        list.GetComponent<TaskListPager>().Turn(1);
        Assert.False(rows.GetChild(0).gameObject.activeSelf);
        Assert.True(rows.GetChild(TaskListPager.RowsPerPage).gameObject.activeSelf);

        // A claimed row goes back to the pool and stays out of the list.
        list.GetComponent<TaskListPager>().Turn(-1);
        var claimed = Tm.FinishTaskItemList[0];
        claimed.GetAward();
        Host.Frames(2);
        Assert.False(claimed.gameObject.activeSelf);
        // Nine unclaimed rows remain, so the first page must still be full; a smaller count would
        // mean that the claimed row kept its place.
        shown = 0;
        for (int i = 0; i < rows.childCount; i++) if (rows.GetChild(i).gameObject.activeSelf) shown++;
        Assert.Equal(TaskListPager.RowsPerPage, shown);
    }
}
