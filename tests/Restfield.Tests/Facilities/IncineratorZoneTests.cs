/*
 * Checks when the plots for incinerators are offered, how they are paid for, and what a purchase
 * builds and saves. The first test asks IncineratorTask directly with a bare GameData; the others
 * boot a map, change the record and call UpdateAllUnlock, which brings out the zones whose
 * conditions are met. Payment happens by standing the player on a zone and stepping the host.
 * Restart followed by Boot then shows what the saved record brings back, so references taken
 * before it must be fetched again.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class IncineratorZoneTests : UrnTest
{
    /// <summary>
    /// Zone 0 depends on cemetery 2, zone 1 on cemetery 3 and incinerator 0. The answer says only
    /// that the conditions are met: zone 0 stays true in the rows where incinerator 0 already
    /// stands.
    /// </summary>
    [Theory]
    // cemeteries built, incinerators built, may 0 / 1 be offered
    [InlineData("0 1", "", false, false)]
    [InlineData("0 1 2", "", true, false)]
    [InlineData("0 1 2 3", "", true, false)] // never 1 before 0
    [InlineData("0 1 2 3", "0", true, true)]
    [InlineData("0 1 2", "0", true, false)]
    [InlineData("3", "0", false, true)]
    public void IncineratorZones_OpenAfterCemeteryTwo_AndTheSecondOnlyOnceTheFirstStands(string cemeteries, string built, bool zero, bool one)
    {
        var data = new GameData();
        foreach (var id in Ids(cemeteries)) data.CemeteryList[id] = true;
        // The list starts without the needed entry, so it is padded up to the id before being
        // indexed; padded entries stay locked unless their id is named too.
        foreach (var id in Ids(built))
        {
            while (data.IncineratorList.Count <= id) data.IncineratorList.Add(new GameData.Incinerator());
            data.IncineratorList[id].isUnlock = true;
        }
        var group = new IncineratorTask();
        group.InitTask();
        Assert.Equal(zero, group.ChooseTask(0, data));
        Assert.Equal(one, group.ChooseTask(1, data));
        // Ids outside 0 and 1 must give false and not throw.
        Assert.False(group.ChooseTask(2, data));
        Assert.False(group.ChooseTask(-1, data));
    }

    /// <summary>
    /// Dropping empty entries turns an empty string into no ids; otherwise int.Parse would be
    /// handed an empty text and throw.
    /// </summary>
    static IEnumerable<int> Ids(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse);

    /// <summary>
    /// Returns the number of steps until the zone leaves UnlockDictionary. A result equal to the
    /// limit can mean that it was never bought.
    /// </summary>
    int PayUntilDone(Unlock zone, int limit)
    {
        Player.transform.position = zone.transform.position;
        Player.ToggleState(CharacterState.IDLE);
        int n = 0;
        while (Gm.UnlockDictionary.ContainsValue(zone) && n < limit) { Host.Step(Time.fixedDeltaTime); n++; }
        return n;
    }

    [Fact]
    public void BuyingIncineratorZero_BuildsItWithCarrierBuyersAndPile_TheRecordBringsItBack_ThenZoneOneIsOffered()
    {
        var gm = Boot(1);
        Host.FrameTime = Time.fixedDeltaTime;
        // Sets the record and builds the pit for each id, as the zone conditions read the record
        // and not the pits.
        for (int id = 0; id <= 2; id++) { Data.CemeteryList[id] = true; gm.CreateGravePit(id); }
        Data.ConveyorBeltList[0] = true;
        gm.UpdateAllUnlock();
        var zone = gm.FindUnlock(EventType.INCINERATOR, 0);
        Assert.NotNull(zone);
        Assert.Null(gm.FindUnlock(EventType.INCINERATOR, 1));
        Assert.Equal("1K", zone.priceText.text);
        Assert.Equal("Incinerator", zone.name_0.text);
        var spot = PointManager.Instance.m_IncineratorPoint[0].position;
        Assert.True(Vector3.Distance(spot, zone.transform.position) < 0.01f);
        // Offering the zone has already added a record entry, still locked, which is where part
        // payments are kept.
        Assert.Single(Data.IncineratorList);
        Assert.False(Data.IncineratorList[0].isUnlock);

        // More than the price of 1000, so the purse does not cut the payment short.
        Data.currencyData.gold = 1500f;
        int steps = PayUntilDone(zone, 200);
        // About 120 steps for 1000 gold, or roughly 8.3 a step.
        Assert.InRange(steps, 119, 122);
        Player.transform.position = Away;
        Assert.True(Data.IncineratorList[0].isUnlock);
        var inc = gm.FindIncinerator(0);
        Assert.NotNull(inc);
        Assert.True(Vector3.Distance(spot, inc.transform.position) < 0.01f);
        Assert.NotNull(Manager.UrnCarrier(0));
        Assert.NotNull(gm.cineraryCasketMoney);
        Assert.Equal(0, Data.MoneyDic[CineraryCasketMoney.Key]);
        // Each counter has its own buyer timer; with incinerator 0 alone, just the first may run.
        Assert.True(Manager.IsInvoking("CreateCineraryCasketAI"));
        Assert.False(Manager.IsInvoking("NewCreateCineraryCasketAI"));
        Assert.Null(gm.FindUnlock(EventType.INCINERATOR, 1)); // cemetery 3 is not built yet

        // From here on everything must come from the saved record, with no build calls.
        Restart();
        gm = Boot(1);
        Assert.Single(gm.IncineratorList);
        Assert.Single(CharacterManager.Instance.CineraryCasketCharacterList);
        Assert.NotNull(gm.cineraryCasketMoney);
        Assert.Null(gm.FindUnlock(EventType.INCINERATOR, 0));

        // The record alone is enough to open zone 1; no pit has to be built.
        gm.M_GameData.CemeteryList[3] = true;
        gm.UpdateAllUnlock();
        var second = gm.FindUnlock(EventType.INCINERATOR, 1);
        Assert.NotNull(second);
        Assert.Equal("2.5K", second.priceText.text);
        Assert.True(Vector3.Distance(PointManager.Instance.m_IncineratorPoint[1].position, second.transform.position) < 0.01f);
    }

    [Fact]
    public void APartlyPaidIncineratorZone_ComesBackWithItsPayment()
    {
        var gm = Boot(1);
        for (int id = 0; id <= 2; id++) Data.CemeteryList[id] = true;
        gm.UpdateAllUnlock();
        var zone = gm.FindUnlock(EventType.INCINERATOR, 0);
        Data.currencyData.gold = 400f;
        Player.transform.position = zone.transform.position;
        Player.ToggleState(CharacterState.IDLE);
        Host.FrameTime = Time.fixedDeltaTime;
        // At about 8.3 gold a step, 48 steps come to roughly 400, well short of the price.
        Host.Frames(48);
        // Stepping off ends the payment, so the amount read next is the one that gets saved.
        Player.transform.position = Away;
        Host.Frames(2);
        float paid = Data.IncineratorList[0].unlockData.price;
        Assert.InRange(paid, 380f, 420f);
        Restart();
        gm = Boot(1);
        var again = gm.FindUnlock(EventType.INCINERATOR, 0);
        Assert.NotNull(again);
        Assert.Equal(paid, again.Paid);
        // The fill is the paid share of 1000, so 400 paid gives 0.4.
        Assert.Equal(paid / 1000f, again.Fill, 3);
        Assert.Empty(gm.IncineratorList);
    }

    [Fact]
    public void OnlyIdsZeroAndOne_EachOnce_OneTimerPerCounter()
    {
        var gm = Boot(1);
        Build(0);
        // A repeated id and ids out of range must leave the lists as they are, and must not start
        // a second buyer timer.
        gm.CreateIncinerator(0);
        gm.CreateIncinerator(2);
        gm.CreateIncinerator(-1);
        Assert.Single(gm.IncineratorList);
        Assert.Single(Manager.CineraryCasketCharacterList);
        Manager.CreateCineraryCasketCharacter(2);
        Assert.Single(Manager.CineraryCasketCharacterList);
        Host.Frames(1);
        Assert.Single(Manager.CineraryCasketAIList); // one timer: one buyer at once, not two
    }

    [Fact]
    public void ARecordWithOnlyIncineratorOne_ServesCounterOneWithItsOwnCarrier_AndPaysIntoThePile()
    {
        var gm = Boot(1);
        Data.CemeteryList[0] = true;
        var inc1 = Build(1);
        // Looked up by id, not by place in the list: the one carrier present belongs to counter 1.
        Assert.Null(Manager.UrnCarrier(0));
        var carrier = Manager.UrnCarrier(1);
        Assert.NotNull(carrier);
        Assert.NotNull(gm.cineraryCasketMoney);
        Host.Frames(1);
        Assert.Empty(Manager.CineraryCasketAIList);
        Assert.Single(Manager.NewCineraryCasketAIList);
        FillUrns(inc1, 1);
        var buyer = Manager.NewCineraryCasketAIList[0];
        Assert.Same(carrier, buyer.Carrier);
        // One urn sold puts 5 on the shared pile; the buyer gets up to 40 s to walk in and be
        // served.
        Assert.True(Host.RunUntil(() => gm.cineraryCasketMoney.moneyNum == 5, 40f), "counter 1's buyer was never served");

        // A later build of incinerator 0 slots its carrier in front: entry i serves counter i again.
        Build(0);
        // Built in the order 1, 0, yet both lists end up sorted by id.
        Assert.Equal(new[] { 0, 1 }, Manager.CineraryCasketCharacterList.Select(c => c.id));
        Assert.Equal(new[] { 0, 1 }, gm.IncineratorList.Select(i => i.id));
    }
}
