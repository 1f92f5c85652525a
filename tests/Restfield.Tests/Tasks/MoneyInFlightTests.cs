using Restfield.Engine;
using Restfield.Game;
using Restfield.Tests.Facilities;
using Xunit;

namespace Restfield.Tests.Tasks;

/// <summary>Money on its way into the purse survives a map switch or a quit: flying pile pickups come back with the
/// pile; award and piggy-bank coins are paid at once.</summary>
public class MoneyInFlightTests : GraveTest
{
    static GameData StoredOne()
    {
        var d = new GameData();
        Assert.True(d.LoadData(SceneType.TWO));
        return d;
    }

    /// <summary>Leaves map TWO for map ONE and waits until the new scene runs.</summary>
    void SwitchAway()
    {
        UIManager.Instance.m_Panel_Game.SceneSwitch(0);
        Host.Step(2f);
        Host.Frames(3);
        Assert.Equal(SceneType.ONE, GameManager.Instance.sceneType);
    }

    /// <summary>Sets off a money flight: "pile" touches a 6-pickup pile, "award" claims a 60 award, "piggy" empties a
    /// bank holding 60. Returns the gold the purse had before and the money on its way.</summary>
    (float before, float owed) StartFlight(string kind)
    {
        var pit = BootWithPit();
        var data = Gm.M_GameData;
        data.currencyData.gold = 500f;
        switch (kind)
        {
            case "pile":
                pit.RefreshMoney(6);
                Place(Player, pit.MoneyList[0].transform.position);
                Host.Frames(2);
                return (500f, 60f);
            case "award":
                var task = new TaskData.Task { TaskName = "Test", MaxValue = 1, Award = 60, TaskID = TaskManager.AshesGroup, TargetTaskID = -1, TaskState = TaskState.UNDONE };
                var item = TaskManager.Instance.BuildTaskItem(task, 1);
                item.GetAward();
                Host.Frames(2);
                return (500f, 60f);
            default:
                data.isPiggyBank = true;
                Gm.InitPiggyBank();
                Host.Frames(1);
                var bank = PointManager.Instance.PiggyBankPos.gameObject.GetComponentInChildren<PiggyBank>();
                bank.Pric = 60f;
                bank.RefreshMoney();
                bank.Pric = 0f;
                Host.Frames(2);
                return (500f, 60f);
        }
    }

    [Theory]
    [InlineData("pile")]
    [InlineData("award")]
    [InlineData("piggy")]
    public void AMapSwitchDuringTheFlight_LosesNothing(string kind)
    {
        var (before, owed) = StartFlight(kind);
        Assert.True(Gm.M_GameData.currencyData.gold < before + owed, "the money is still in the air");
        SwitchAway();

        var saved = StoredOne();
        int pile = saved.MoneyDic[0];
        Assert.Equal(before + owed, saved.currencyData.gold + pile * 10f);
        if (kind == "pile") Assert.True(pile > 0, "the pickups still flying come back with the pile");
        else Assert.Equal(0, pile);
        Assert.Equal(0, MoneyInFlight.OpenCount);
    }

    [Theory]
    [InlineData("pile")]
    [InlineData("award")]
    [InlineData("piggy")]
    public void AQuitDuringTheFlight_LosesNothing(string kind)
    {
        var (before, owed) = StartFlight(kind);
        Runtime.Quit();
        var saved = StoredOne();
        Assert.Equal(before + owed, saved.currencyData.gold + saved.MoneyDic[0] * 10f);

        // And after the restart the pile holds exactly what did not land.
        Restart();
        var gm = Boot(1);
        float total = gm.M_GameData.currencyData.gold + gm.GravePitDictionary[0].MoneyList.Count * 10f;
        Assert.Equal(before + owed, total);
    }

    [Fact]
    public void ALandedCoinIsNotPaidAgainBySettling()
    {
        Boot(1);
        var data = GameManager.Instance.M_GameData;
        float gold = data.currencyData.gold;
        int a = MoneyInFlight.Begin(10), b = MoneyInFlight.Begin(10);
        Assert.True(MoneyInFlight.Land(a));
        Assert.False(MoneyInFlight.Land(a));
        MoneyInFlight.Settle();
        Assert.False(MoneyInFlight.Land(b));
        Assert.Equal(gold + 20f, data.currencyData.gold);
    }
}
