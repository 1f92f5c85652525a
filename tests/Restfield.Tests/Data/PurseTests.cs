/*
 * Fixes the arithmetic of Purse, which works directly on the currencyData of a GameData record.
 * Gold may go below zero, while materials stop at zero; unknown material keys and amounts that are
 * not finite change nothing. Fresh gives each test its own purse and record, so results can be
 * read from either side.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Data;

public class PurseTests
{
    /// <summary>
    /// The four starting amounts all differ, so a change that lands in the wrong currency shows up.
    /// </summary>
    static (Purse purse, GameData record) Fresh()
    {
        var record = new GameData();
        record.currencyData = new CurrencyData { gold = 100f, ordinary = 5f, rare = 4f, veryRare = 1f };
        return (new Purse(record), record);
    }

    [Fact]
    public void Money_HasNoFloor_AndEveryChangeIsAnnouncedWithTheNewAmount()
    {
        var (purse, record) = Fresh();
        var seen = new List<string>();
        purse.GoldAdded += g => seen.Add("+" + g);
        purse.GoldReduced += g => seen.Add("-" + g);
        purse.AddGold(50f);
        purse.ReduceGold(200f);
        Assert.Equal(-50f, record.currencyData.gold);
        // Each event passes the new total and not the change: 100 + 50 = 150, then 150 - 200 =
        // -50. The second entry has two minus signs, one from the handler and one from the number.
        Assert.Equal(new[] { "+150", "--50" }, seen);
    }

    [Theory]
    [InlineData("Rare", 10f, 0f)]      // never below 0
    [InlineData("Rare", 4f, 0f)]
    [InlineData("Rare", 1.5f, 2.5f)]
    [InlineData("Ordinary", -3f, 8f)]  // taking a negative amount adds, as the arithmetic says
    public void ReducingAMaterial_StopsAtZero(string key, float take, float left)
    {
        var (purse, _) = Fresh();
        // From the starting amounts, Rare goes 4 - 10 to 0 and 4 - 1.5 to 2.5, while Ordinary goes
        // 5 - (-3) to 8.
        purse.ReduceMaterial(key, take);
        Assert.Equal(left, purse.Material(key));
    }

    /// <summary>
    /// Gold is not a material, and rare fails because the keys are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Gold")]
    [InlineData("rare")]
    [InlineData("")]
    [InlineData(null)]
    public void AnUnknownMaterialKey_ChangesNothingAndAnnouncesNothing(string key)
    {
        var (purse, record) = Fresh();
        int events = 0;
        purse.MaterialChanged += (_, _) => events++;
        purse.AddMaterial(key, 5f);
        purse.ReduceMaterial(key, 5f);
        Assert.Equal((100f, 5f, 4f, 1f), (record.currencyData.gold, record.currencyData.ordinary, record.currencyData.rare, record.currencyData.veryRare));
        Assert.Equal(0, events);
        Assert.Equal(0f, purse.Material(key));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AnAmountThatIsNotANumber_NeverReachesTheRecord(float bad)
    {
        // One NaN in a total would spread to every later sum, so both adding and reducing must
        // drop such amounts.
        var (purse, record) = Fresh();
        purse.AddGold(bad);
        purse.ReduceGold(bad);
        purse.AddMaterial(Purse.VeryRare, bad);
        purse.ReduceMaterial(Purse.Ordinary, bad);
        Assert.Equal((100f, 5f, 1f), (record.currencyData.gold, record.currencyData.ordinary, record.currencyData.veryRare));
    }

    [Fact]
    public void TheRecordsCurrencyIsReadLive_SoALoadedRecordIsThePurse()
    {
        var (purse, record) = Fresh();
        // Swaps the whole currency object after the purse was built. A purse that had kept the old
        // object would still report 100 gold and would add to the wrong record.
        record.currencyData = new CurrencyData { gold = 7f, veryRare = 3f };
        purse.AddMaterial(Purse.VeryRare, 1f);
        Assert.Equal(7f, purse.Gold);
        Assert.Equal(4f, record.currencyData.veryRare);
    }
}
