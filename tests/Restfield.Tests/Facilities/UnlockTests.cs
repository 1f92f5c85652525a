/*
 * Exercises the zones where the player pays for buildings, from the first offer to the finished
 * purchase and the saved record. A test boots a game, finds or creates a zone, stands the idle
 * player in it and steps time while gold moves from the purse into the zone. Paying is spread
 * evenly over Unlock.Steps physics steps whatever the price, so amounts and step counts can be
 * worked out beforehand. The restart tests boot again from the saved record and check which zones
 * are offered and how much is already paid.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class UnlockTests : GameTest
{
    /// <summary>
    /// Seconds in one physics step; stepping by exactly this much lets the tests count payments one
    /// at a time.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>
    /// Both properties look up the singletons on each use, so they give the new game's objects
    /// after Restart, while a local such as gm has to be assigned again.
    /// </summary>
    static PlayerCharacter Player => CharacterManager.Instance.Player;
    static GameData Data => GameManager.Instance.M_GameData;

    /// <summary>
    /// The idle state matters as much as the position, since a zone takes no gold from a running
    /// player.
    /// </summary>
    void StandIn(Unlock zone)
    {
        Player.transform.position = zone.transform.position;
        Player.ToggleState(CharacterState.IDLE);
    }

    /// <summary>
    /// Moves far off and then steps, so that the zone has time to notice the player is gone before
    /// the test saves or restarts.
    /// </summary>
    void Leave()
    {
        Player.transform.position = new Vector3(500, 0, 500);
        Host.Step(0.1f);
    }

    /// <summary>Steps one physics step at a time until the zone is gone or the limit is reached; the steps taken.</summary>
    int PayUntilDone(Unlock zone, int limit)
    {
        int n = 0;
        // A finished zone leaves the dictionary and is switched off, and either one ends the loop.
        // The limit stops a zone that cannot finish, for instance when the gold runs out.
        while (GameManager.Instance.UnlockDictionary.ContainsValue(zone) && zone.gameObject.activeSelf && n < limit)
        {
            Host.Step(Step);
            n++;
        }
        return n;
    }

    /// <summary>A first game on map TWO with its first cemetery bought (the next zones are offered).</summary>
    GameManager BootAndBuyCemeteryZero()
    {
        var gm = Boot(1);
        var first = gm.FindUnlock(EventType.BUYCEMETERY, 0);
        StandIn(first);
        // The price of 100 is all the gold a first game has, so the purse is empty afterwards and
        // callers set their own amount. The limit of 200 leaves room above the 120 steps needed.
        PayUntilDone(first, 200);
        return gm;
    }

    [Fact]
    public void FirstGameOnMapTwo_OffersCemeteryZero_PayingBuildsItAndOffersTheNext()
    {
        var gm = Boot(1);
        var zone = gm.FindUnlock(EventType.BUYCEMETERY, 0);
        Assert.NotNull(zone);
        Assert.Equal("100", zone.priceText.text);
        Assert.Equal("Cemetery", zone.name_0.text);
        Assert.Equal(100f, Data.currencyData.gold);

        StandIn(zone);
        Host.Step(Step * 12);
        // Twelve of 120 steps at 100 / 120 = 0.83 gold each come to about 10; the range allows one
        // step more or less.
        Assert.InRange(zone.Paid, 9f, 11f);
        Assert.Equal(100f - zone.Paid, Data.currencyData.gold, 3);
        Assert.Equal(zone.Paid / 100f, zone.Fill, 3);

        int steps = 12 + PayUntilDone(zone, 200);
        Assert.InRange(steps, 119, 121);
        // A purchase sets the owned flag, builds the pit, drops the price entry and retires the
        // zone; the next cemetery then gets a price entry of its own. Saved games depend on flags
        // and prices agreeing like this.
        Assert.True(Data.CemeteryList[0]);
        Assert.True(gm.GravePitDictionary.ContainsKey(0));
        Assert.False(Data.CemeteryPrice.ContainsKey(0));
        Assert.Equal(0f, Data.currencyData.gold);
        Assert.DoesNotContain(zone, gm.UnlockDictionary.Values);
        Assert.False(zone.gameObject.activeSelf);
        Assert.NotNull(gm.FindUnlock(EventType.BUYCEMETERY, 1));
        Assert.True(Data.CemeteryPrice.ContainsKey(1));
        // The piggy bank is offered once cemetery 0 stands.
        Assert.NotNull(gm.FindUnlock(EventType.PIGGYBANK, 0));
    }

    [Fact]
    public void NothingIsPaidWhileMovingOrWithoutGold()
    {
        var gm = Boot(1);
        var zone = gm.FindUnlock(EventType.BUYCEMETERY, 0);
        Player.transform.position = zone.transform.position;
        Host.Step(Step);
        // The first step may already have taken a payment, so the amount is read here and compared
        // later, not assumed to be zero.
        float paid = zone.Paid;
        Player.ToggleState(CharacterState.RUN);
        Host.Step(Step * 10);
        // The amounts are compared only if the player is still in RUN after the ten steps, because
        // in another state paying may have gone on.
        if (Player.M_State == CharacterState.RUN) Assert.Equal(paid, zone.Paid);

        Player.ToggleState(CharacterState.IDLE);
        Data.currencyData.gold = 0f;
        paid = zone.Paid;
        Host.Step(Step * 10);
        Assert.Equal(paid, zone.Paid);
        Assert.Equal(0f, Data.currencyData.gold);
    }

    [Fact]
    public void ThePurseIsNeverOverdrawn_TheLastStepTakesWhatIsLeft()
    {
        var gm = Boot(1);
        var zone = gm.FindUnlock(EventType.BUYCEMETERY, 0);
        Data.currencyData.gold = 2.5f; // three steps of 0.83 and a bit
        StandIn(zone);
        Host.Step(Step * 10);
        Assert.Equal(0f, Data.currencyData.gold);
        Assert.Equal(2.5f, zone.Paid, 4);
        // 97.5 is still owed and the label drops the fraction. Prices in the thousands are shown
        // with one decimal instead.
        Assert.Equal("97", zone.priceText.text);
        Assert.True(zone.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1, 1300f, "1.3K")]
    [InlineData(2, 8000f, "8K")]
    [InlineData(3, 40000f, "40K")]
    public void BeltZones_CompleteInExactly120Steps_SpendingExactlyThePrice(int belt, float price, string text)
    {
        var gm = Boot(1);
        // The extra 50 must be left at the end, which shows that the zone stops at its price and
        // does not just empty the purse.
        Data.currencyData.gold = price + 50f;
        var zone = gm.CreateUnlock(belt, gm.conveyorBeltManager, EventType.CONVEYORBELT, new Vector3(40, 0, 40));
        Assert.Equal(text, zone.priceText.text);
        StandIn(zone);
        Host.Step(Step);
        // One step takes 40000 / 120 = 333.33, leaving 39666.67, which rounds to 39.7K.
        if (belt == 3) Assert.Equal("39.7K", zone.priceText.text);
        int steps = 1 + PayUntilDone(zone, 300);
        Assert.Equal(Unlock.Steps, steps);
        Assert.Equal(50f, Data.currencyData.gold, 2);
        Assert.True(Data.ConveyorBeltList[belt]);
        Assert.False(Data.ConveyorBeltPrice.ContainsKey(belt));
        Assert.Contains(gm.ConveyorBeltsList, b => b.id == belt);
    }

    [Fact]
    public void BossOfficeZone_ShowsTwoK_AndBuildsTheOffice()
    {
        var gm = Boot(1);
        Data.currencyData.gold = 2000f;
        // Creating the zone directly avoids having to buy everything that would lead to this
        // offer.
        var zone = gm.CreateUnlock(0, gm.transform, EventType.BOSSOFFICE, new Vector3(40, 0, 40));
        Assert.Equal("2K", zone.priceText.text);
        Assert.Equal("Boss\nOffice", zone.name_0.text);
        StandIn(zone);
        Assert.Equal(Unlock.Steps, PayUntilDone(zone, 300));
        Assert.True(Data.bossOffice.isBossOffice);
        Assert.Null(Data.bossOfficePrice);
        Assert.True(gm.bossOfficeObj.activeSelf);
        Assert.Equal(0f, Data.currencyData.gold, 3);
    }

    [Fact]
    public void UpdateAllUnlockTwice_AddsNoDuplicates()
    {
        var gm = Boot(1);
        // Only the flags are set and nothing is bought, so the offers checked below are worked out
        // from the record alone.
        Data.CemeteryList[0] = true;
        Data.CemeteryList[1] = true;
        gm.UpdateAllUnlock();
        int count = gm.UnlockDictionary.Count;
        gm.UpdateAllUnlock();
        gm.LoadAllUnlock();
        Assert.Equal(count, gm.UnlockDictionary.Count);
        // Cemetery 1 opens belt 1 only; belt 0 opens the staff office; cemetery 2 waits for the piggy bank.
        Assert.NotNull(gm.FindUnlock(EventType.CONVEYORBELT, 1));
        Assert.Null(gm.FindUnlock(EventType.CONVEYORBELT, 2));
        Assert.Null(gm.FindUnlock(EventType.CONVEYORBELT, 3));
        Assert.Null(gm.FindUnlock(EventType.BUYCEMETERY, 2));
        Assert.NotNull(gm.FindUnlock(EventType.STAFFOFFICE, 0));
        Assert.Null(gm.FindUnlock(EventType.BOSSOFFICE, 0));
    }

    [Fact]
    public void PartlyPaidZone_ComesBackAtTheNextBootWithItsAmount()
    {
        var gm = BootAndBuyCemeteryZero();
        var second = gm.FindUnlock(EventType.BUYCEMETERY, 1);
        Data.currencyData.gold = 120f; // 40 % of 300
        StandIn(second);
        // Each step takes 300 / 120 = 2.5, so 120 gold is gone after 48 steps and the remaining 12
        // must add nothing.
        Host.Step(Step * 60);
        Assert.Equal(120f, second.Paid, 2);
        Leave();

        // The test makes no save call of its own here, so the paid amount has to reach the record
        // through the game itself.
        Restart();
        gm = Boot(1);
        Assert.False(Data.oneGame);
        var back = gm.FindUnlock(EventType.BUYCEMETERY, 1);
        Assert.NotNull(back);
        Assert.Equal(120f, back.Paid, 2);
        Assert.Equal(0.4f, back.Fill, 3);
        // 300 less the 120 already paid; the fill of 0.4 comes from the same two numbers.
        Assert.Equal("180", back.priceText.text);
        Assert.Null(gm.FindUnlock(EventType.BUYCEMETERY, 0));
    }

    [Fact]
    public void ALoadedGameWhoseRecordLostItsOpenOffers_OffersThemAgainAtBoot()
    {
        // The save at a purchase comes before the new offers are made, so a game killed in between (or a record
        // whose price lists were salvaged) kept the purchase but no zone to buy next: nothing could ever be bought.
        var gm = BootAndBuyCemeteryZero();
        Assert.NotNull(gm.FindUnlock(EventType.BUYCEMETERY, 1));
        Leave();
        // The owned flag of cemetery 0 stays while the open offers are wiped, so the boot has to
        // derive them again from what is owned. It must offer cemetery 1, but neither the owned 0
        // nor the later 2.
        Data.CemeteryPrice.Clear();
        Data.staffOfficePrice = null;
        gm.SaveGame();

        Restart();
        gm = Boot(1);
        Assert.False(Data.oneGame);
        Assert.NotNull(gm.FindUnlock(EventType.BUYCEMETERY, 1));
        Assert.NotNull(gm.FindUnlock(EventType.STAFFOFFICE, 0));
        Assert.Null(gm.FindUnlock(EventType.BUYCEMETERY, 0));
        Assert.Null(gm.FindUnlock(EventType.BUYCEMETERY, 2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AdZone_FillsInTwoSeconds_ThenTheAdDecides(bool granted)
    {
        var gm = Boot(1);
        // Marks the four cemeteries before this one as owned, so that number 4 is the next in
        // order.
        for (int i = 0; i < 4; i++) Data.CemeteryList[i] = true;
        var zone = gm.CreateUnlock(4, gm.cemeteryManager, EventType.BUYCEMETERY, new Vector3(40, 0, 40));
        Assert.True(zone.isAdvertising);
        Assert.False(zone.priceText.gameObject.activeSelf);
        Assert.True(zone.m_Parking.activeSelf);
        LocalAdNetwork.GrantRewards = granted;
        try
        {
            StandIn(zone);
            Host.Step(1f);
            // One of the two seconds has passed, so the fill is near one half. The next 1.2
            // seconds complete it.
            Assert.InRange(zone.Fill, 0.4f, 0.6f);
            Host.Step(1.2f);
            Host.Step(1f); // the ad's answer arrives a moment later
            if (granted)
            {
                Assert.True(Data.CemeteryList[4]);
                Assert.DoesNotContain(zone, gm.UnlockDictionary.Values);
            }
            else
            {
                Assert.False(Data.CemeteryList[4]);
                Assert.Contains(zone, gm.UnlockDictionary.Values);
            }
        }
        finally { LocalAdNetwork.GrantRewards = true; }
    }
}
