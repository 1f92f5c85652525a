/*
 * Runs the whole urn business from coffin to gold and checks that the counts agree at every stage.
 * The test plays the player, feeding the intake and emptying the money pile, while the
 * incinerator, the carrier and the buyers work by themselves as time is stepped. Totals are
 * compared only after the loop, when everything should have drained.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;
using Xunit.Abstractions;

namespace Restfield.Tests.Facilities;

public class UrnRunTests : UrnTest
{
    readonly ITestOutputHelper _out;
    public UrnRunTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void FiftyCoffins_BecomeFiftyUrns_FiftySales_AndTwoThousandFiveHundredGold_NothingLostOrCountedTwice()
    {
        const int coffins = 50;
        var inc = BootWithIncinerator();
        // Parked far off, the player neither feeds the intake nor collects money until placed
        // there.
        Player.transform.position = Away;
        float gold0 = Gold;
        var pile = Gm.cineraryCasketMoney;
        var carrier = Manager.UrnCarrier(0);
        int ashes0 = Data.ScheduleList[CharacterManager.AshesCounter];
        int fed = 0, visits = 0;
        var intake = inc.m_CoffinManager;
        int maxBuyers = 0;
        // Counts only the one-second steps below, so the 900 limit bounds the rounds and not the
        // time spent unloading.
        float t = 0f;
        // The player brings coffins in loads of ten whenever the intake has room, and collects the pile now and then.
        while (t < 900f && (pile.paidOut < coffins * 50 || fed < coffins))
        {
            // Topping up at six or fewer keeps the intake at 16 at most; fifty coffins take five
            // loads.
            if (fed < coffins && intake.CoffinStack.Count <= 6)
            {
                int load = Math.Min(10, coffins - fed);
                LoadPlayer(load, load);
                Place(Player, intake.pos_Transform.position);
                Host.RunUntil(() => Player.CoffinStack.Count == 0, 5f);
                fed += load;
                Player.transform.position = Away;
                Host.Frames(2);
            }
            // Twenty pickups are four sales. Once feeding is over, a smaller remainder is fetched
            // every twentieth round, or the last gold would stay unpaid and the loop would run to
            // its limit.
            if (pile.MoneyList.Count >= 20 || (fed == coffins && pile.MoneyList.Count > 0 && t % 20f < 1f))
            {
                visits++;
                Place(Player, pile.transform.position + new Vector3(0.8f, 0.05f, 0.7f));
                Host.Frames(3);
                Player.transform.position = Away;
            }
            // Sampled once a round, so a shorter peak can go unseen.
            maxBuyers = Math.Max(maxBuyers, Manager.CineraryCasketAIList.Count);
            Host.Step(1f);
            t += 1f;
        }
        int urnsOnPile = inc.m_CineraryCasketManager.CineraryCasketStack.Count;
        int urnsCarried = carrier.CineraryCasketStack.Count;
        int ashes = Data.ScheduleList[CharacterManager.AshesCounter] - ashes0;
        _out.WriteLine($"fed {fed} coffins, burnt {inc.cremations}, carrier fetched {carrier.fetched}, sold {ashes}, " +
                       $"urns left on pile {urnsOnPile} / carried {urnsCarried}, pickups laid {pile.laid} in {visits} collections, gold +{Gold - gold0}, " +
                       $"pile paid {pile.paidOut}, still on pile {pile.moneyNum}, in flight {pile.inFlight}, saved {Data.MoneyDic[100]}, most buyers {maxBuyers}, {t} s");
        Assert.Equal(coffins, fed);
        Assert.Equal(0, intake.CoffinStack.Count);
        Assert.Equal(coffins, inc.cremations);
        Assert.Equal(coffins, carrier.fetched);
        Assert.Equal(coffins, ashes);
        Assert.Equal(0, urnsOnPile + urnsCarried);
        // Five pickups an urn make 250, and at 10 gold each that is the 2500 checked next.
        Assert.Equal(coffins * 5, pile.laid);
        Assert.Equal(coffins * 50f, Gold - gold0);
        Assert.Equal(coffins * 50, pile.paidOut);
        // Zero here means nothing is owed, on the pile or in flight.
        Assert.Equal(0, Data.MoneyDic[100]);
        Assert.InRange(maxBuyers, 1, CharacterManager.MaxUrnBuyers);
    }
}
