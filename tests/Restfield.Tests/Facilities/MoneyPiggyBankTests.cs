/*
 * Checks that the piggy bank fills by 2 a second up to its limit, and that emptying it pays out in
 * flying coins worth 10 each.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class MoneyPiggyBankTests : GraveTest
{
    float Gold => Gm.M_GameData.currencyData.gold;

    /// <summary>
    /// The flag must be set before InitPiggyBank, and one frame has to run for the first payment to
    /// arrive.
    /// </summary>
    PiggyBank BootWithBank()
    {
        var gm = Boot(1);
        gm.M_GameData.isPiggyBank = true;
        gm.InitPiggyBank();
        Host.Frames(1);
        var at = PointManager.Instance.PiggyBankPos;
        return at.gameObject.GetComponentInChildren<PiggyBank>();
    }

    [Fact]
    public void Bank_FillsTwoASecond_ShowsStages_AndStopsFullInRed()
    {
        var bank = BootWithBank();
        Assert.Equal(2f, bank.Pric); // once at once
        Assert.Equal("$2", bank.money.text);
        Assert.True(bank.lv[0].activeSelf);
        Assert.False(bank.lv[1].activeSelf);
        // One payment at once and 59 more make 60 × 2 = 120; the half second keeps the check clear
        // of a tick.
        Host.Step(59.5f);
        Assert.Equal(120f, bank.Pric);
        Assert.True(bank.lv[1].activeSelf);
        Assert.False(bank.lv[2].activeSelf);
        float frame = Host.FrameTime;
        Host.FrameTime = 0.25f; // the long wait needs no fine frames
        Host.Step(600f);
        Host.FrameTime = frame;
        Assert.Equal(PiggyBank.Full, bank.Pric);
        Assert.Equal("$1200", bank.money.text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), bank.money.color);
        Assert.True(bank.lv[5].activeSelf);
    }

    [Theory]
    [InlineData(1200f, 1200f)]
    [InlineData(58f, 50f)]
    public void Emptying_PaysCoinsOfTen_WithinOneSecond_LosingTheRest(float stored, float paid)
    {
        var bank = BootWithBank();
        // Stops the filling, so the stored amount stays exactly as set.
        bank.CancelInvoke("AddPric");
        bank.Pric = stored;
        float gold = Gold;
        bank.RefreshMoney();
        // Zeroed after the call, so the payout must rest on the amount held when RefreshMoney ran:
        // 58 gives five coins, and 8 is lost.
        bank.Pric = 0f;
        Host.Step(0.45f);
        Assert.Equal(gold, Gold); // coins still in the air
        Host.Step(0.6f);
        Assert.Equal(gold + paid, Gold);
        Assert.Contains("Money", Sounds);
    }
}
