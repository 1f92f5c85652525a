/*
 * Tests the capacity zone of a cemetery: burials count up to the grade's limit, and a player
 * standing still in the zone pays for the next grade step by step. BootWithZone prepares a built
 * pit with its zone on show, StandIn and Leave move the player, and PayUntilUpgraded steps until
 * the grade rises. One visit buys one grade, so the player must leave and come back before paying
 * again. Grade and payment are kept over a restart, the burial count is not.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class CapacityTests : GraveTest
{
    /// <summary>
    /// One physics step, and so one payment, for each Host.Step(Step).
    /// </summary>
    const float Step = 0.02f;

    GameData Data => Gm.M_GameData;

    /// <summary>Boots map TWO with cemetery <paramref name="id"/> built and the zones on show (five cemeteries counted).</summary>
    CemeteryCapacity BootWithZone(int id = 0)
    {
        var pit = BootWithPit(id);
        // Writes the counter directly instead of buying cemeteries; five is the lowest count at
        // which the zones show.
        Data.ScheduleList[Unlock.CemeteryCounter] = 5;
        Gm.ShowCapacityZones();
        return pit.m_CemeteryCapacity;
    }

    /// <summary>
    /// Both parts are needed: the position puts the player in the zone, and the idle state makes
    /// him pay, since running pauses the payment.
    /// </summary>
    void StandIn(CemeteryCapacity zone)
    {
        Player.transform.position = zone.transform.position;
        Player.ToggleState(CharacterState.IDLE);
    }

    void Leave()
    {
        Player.transform.position = new Vector3(500, 0, 500);
        // The steps let the zone notice that the player has left, which is what allows a new
        // payment.
        Host.Step(0.1f);
    }

    /// <summary>Physics steps until the grade changes (or the limit); the steps taken.</summary>
    int PayUntilUpgraded(CemeteryCapacity zone, int limit = 300)
    {
        int grade = zone.m_CemeteryData.grade, n = 0;
        // The limit ends the loop if the grade never changes; the caller then gets 300, which
        // fails a comparison with Steps.
        while (zone.m_CemeteryData.grade == grade && n < limit) { Host.Step(Step); n++; }
        return n;
    }

    [Theory]
    [InlineData(0, 5, "2K")]
    [InlineData(5, 3, "2.3K")]
    public void Burials_CountUpInWhite_ThenFullInRed_AndCountNoMore(int id, int cap, string price)
    {
        var zone = BootWithPit(id).m_CemeteryCapacity;
        Assert.Equal("0/" + cap, zone.capacity_Text.text);
        Assert.Equal(price, zone.cost_Text.text);
        // Stops one short of the limit: with a cap of 5, burials 1 to 4 show 1/5 to 4/5 and the
        // fifth turns the text to FULL.
        for (int n = 1; n < cap; n++)
        {
            zone.CemeteryBurt();
            Assert.Equal(n + "/" + cap, zone.capacity_Text.text);
            Assert.Equal(CemeteryCapacity.OpenColor, zone.capacity_Text.color);
            Assert.False(zone.isMax);
        }
        zone.CemeteryBurt();
        Assert.True(zone.isMax);
        Assert.Equal("FULL", zone.capacity_Text.text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), zone.capacity_Text.color);
        // A burial beyond the limit is ignored, so the count stays at the cap.
        zone.CemeteryBurt();
        Assert.Equal(cap, zone.capacity);

        // Day is back: the night emptied it.
        zone.capacity = 0;
        // The count is zeroed first; TakeOut then has to bring the flag, the text and the colour
        // back in line with it.
        zone.TakeOut();
        Assert.False(zone.isMax);
        Assert.Equal("0/" + cap, zone.capacity_Text.text);
        Assert.Equal(CemeteryCapacity.OpenColor, zone.capacity_Text.color);
    }

    [Fact]
    public void StandingStill_PaysTheGradeInExactly120Steps_ThenRaisesCapacityAndWaitsForANewVisit()
    {
        var zone = BootWithZone();
        Data.currencyData.gold = 5000f;
        var reports = new List<string>();
        void Sink(LogLevel _, string text) => reports.Add(text);
        // The sink is static, so the finally block removes the handler again; otherwise later
        // tests would keep writing to this list.
        Log.Sink += Sink;
        try
        {
            StandIn(zone);
            Host.Step(Step);
            Assert.Contains("Unlock", Sounds);
            Assert.Equal(CemeteryCapacity.PayingScale, zone.transform.localScale);
            // The price of 2000 is spread over 120 steps, so the first one takes about 16.67 gold.
            Assert.Equal(2000f / 120f, zone.Paid, 3);
            Assert.Equal(5000f - zone.Paid, Data.currencyData.gold, 2);
            Assert.Equal(1f / 120f, zone.Fill, 4);

            // One step is already paid above, so 119 more must complete the grade.
            Assert.Equal(CemeteryCapacity.Steps, 1 + PayUntilUpgraded(zone));
        }
        finally { Log.Sink -= Sink; }

        Assert.Equal(3000f, Data.currencyData.gold, 2);
        Assert.Equal(1, Data.CemeteryDataList[0].grade);
        Assert.Equal(0f, Data.CemeteryDataList[0].cost);
        Assert.Equal(6, zone.GradeCapacity);
        Assert.Equal("0/6", zone.capacity_Text.text);
        Assert.Equal("7.4K", zone.cost_Text.text);
        Assert.Equal(0f, zone.Fill);
        Assert.Contains(reports, r => r.Contains("levelup_coffin_0"));
        Assert.True(zone.gameObject.activeSelf);

        // Still standing there buys nothing more until the player walks out and back in.
        Host.Step(Step * 10);
        Assert.Equal(3000f, Data.currencyData.gold, 2);
        Leave();
        Assert.Equal(CemeteryCapacity.RestScale, zone.transform.localScale);
        StandIn(zone);
        Host.Step(Step);
        // The new visit pays at the next grade's rate: 7400 / 120 is about 61.67 per step.
        Assert.Equal(7400f / 120f, zone.Paid, 2);
    }

    [Fact]
    public void ShortPurse_PaysWhatItHolds_NeverBelowZero_MovingPauses_AndLeavingKeepsThePayment()
    {
        var zone = BootWithZone();
        // One burial is counted so that the zero after the restart shows the count was dropped and
        // not just never raised.
        zone.CemeteryBurt();
        Data.currencyData.gold = 1000f;
        StandIn(zone);
        // Thirty steps pay 30 * 16.67 = 500, half of the purse, so there is still gold left when
        // the running pause is checked.
        Host.Step(Step * 30);
        float paid = zone.Paid;
        Player.ToggleState(CharacterState.RUN);
        Host.Step(Step * 5);
        // Checked only if the player is still running, since the steps may have changed the state.
        if (Player.M_State == CharacterState.RUN) Assert.Equal(paid, zone.Paid);
        Player.ToggleState(CharacterState.IDLE);
        // Thirty more steps empty the purse; the rest must neither take it below zero nor add to
        // Paid.
        Host.Step(Step * 200);
        Assert.Equal(0f, Data.currencyData.gold);
        Assert.Equal(1000f, zone.Paid, 3);
        // The text shows what is still owed, 2000 - 1000, and not the full price.
        Assert.Equal("1K", zone.cost_Text.text);
        Assert.Equal(0, zone.m_CemeteryData.grade);
        Leave();

        Restart();
        Boot(1);
        var back = Gm.GravePitDictionary[0].m_CemeteryCapacity;
        Assert.Equal(1000f, back.Paid, 3);
        Assert.Equal(0.5f, back.Fill, 3);
        Assert.Equal("1K", back.cost_Text.text);
        // The burial count is not kept.
        Assert.Equal(0, back.capacity);
        Assert.Equal("0/5", back.capacity_Text.text);
    }

    [Fact]
    public void FullCemetery_UpgradedToTheNextGrade_TakesExactlyOneMoreBurial()
    {
        var zone = BootWithZone();
        for (int i = 0; i < 5; i++) zone.CemeteryBurt();
        Assert.True(zone.isMax);
        // Exactly the first price, so the upgrade leaves nothing over to pay towards another.
        Data.currencyData.gold = 2000f;
        StandIn(zone);
        PayUntilUpgraded(zone);
        Assert.Equal(0f, Data.currencyData.gold, 2);
        Assert.False(zone.isMax);
        // The upgrade keeps the five burials and raises only the limit, so one place is free
        // again.
        Assert.Equal("5/6", zone.capacity_Text.text);
        zone.CemeteryBurt();
        Assert.True(zone.isMax);
        Assert.Equal("FULL", zone.capacity_Text.text);
        zone.CemeteryBurt();
        Assert.Equal(6, zone.capacity);
    }

    /// <summary>
    /// The limit ends one higher for each upgrade: 3 + 2 = 5 for cemetery 5 and 5 + 5 = 10 for
    /// cemetery 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 5)]
    [InlineData(0, 5, 10)]
    public void AtTheTopGrade_TheZoneHides_AndStaysHidden(int id, int upgrades, int topCapacity)
    {
        var zone = BootWithZone(id);
        // A record without cemetery 0 counts as a first game at the next boot.
        Data.CemeteryList[0] = true;
        // Ample gold for the whole climb; with an empty purse the payment would stall and the
        // grade would never be reached.
        Data.currencyData.gold = 200000f;
        for (int u = 0; u < upgrades; u++)
        {
            Assert.True(zone.gameObject.activeSelf);
            StandIn(zone);
            Assert.Equal(CemeteryCapacity.Steps, PayUntilUpgraded(zone));
            Leave();
        }
        Assert.Equal(CemeteryCapacity.RestScale, zone.transform.localScale);
        Assert.Equal(upgrades, Data.CemeteryDataList[id].grade);
        Assert.Equal(topCapacity, zone.GradeCapacity);
        Assert.False(zone.gameObject.activeSelf);
        // Five cemeteries are counted, so this call would show a zone that could still be
        // upgraded; at the top grade it must stay hidden.
        Gm.ShowCapacityZones();
        Assert.False(zone.gameObject.activeSelf);

        // A restart keeps the grade and keeps the zone away.
        Restart();
        Boot(1);
        var back = Gm.GravePitDictionary[id].m_CemeteryCapacity;
        Assert.Equal(topCapacity, back.GradeCapacity);
        Assert.False(back.gameObject.activeSelf);
    }

    /// <summary>
    /// Regular and VIP cemeteries count together: 4 + 0 and 3 + 1 stay at four and hide the zones,
    /// 5 + 0 and 3 + 2 make five and show them.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(3, 1, false)]
    [InlineData(5, 0, true)]
    [InlineData(3, 2, true)]
    public void Zones_ShowOnlyBeyondFourCemeteries(int regular, int vip, bool shown)
    {
        var pit = BootWithPit(0);
        Data.ScheduleList[Unlock.CemeteryCounter] = regular;
        Data.ScheduleList[Unlock.VIPCemeteryCounter] = vip;
        Gm.ShowCapacityZones();
        Assert.Equal(shown, pit.m_CemeteryCapacity.gameObject.activeSelf);

        // The same rule at boot.
        Gm.SaveGame();
        Restart();
        Boot(1);
        Assert.Equal(shown, Gm.GravePitDictionary[0].m_CemeteryCapacity.gameObject.activeSelf);
    }

    [Fact]
    public void TheFifthCemeteryBought_BringsTheZonesOut()
    {
        var pit = BootWithPit(0);
        Data.ScheduleList[Unlock.CemeteryCounter] = 4;
        Gm.ShowCapacityZones();
        Assert.False(pit.m_CemeteryCapacity.gameObject.activeSelf);
        var buy = Gm.CreateUnlock(1, Gm.cemeteryManager, EventType.BUYCEMETERY, new Vector3(40, 0, 40));
        // The purchase itself raises the counter from 4 to 5 and must refresh the zones, for the
        // test does not call ShowCapacityZones again.
        buy.CompleteTheCall();
        Assert.True(pit.m_CemeteryCapacity.gameObject.activeSelf);
        Assert.True(Gm.GravePitDictionary[1].m_CemeteryCapacity.gameObject.activeSelf);
    }
}
