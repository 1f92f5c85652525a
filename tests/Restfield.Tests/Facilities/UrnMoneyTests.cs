/*
 * Checks the money pile beside the urn counter: where pickups land, what is saved, and how gold is
 * paid when the player walks in. Each test boots a map with an incinerator and stops the buyers,
 * so pickups come only from its own RefreshMoney calls. The saved count covers pickups on the pile
 * and those still flying to the player, and the restart tests rely on that.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class UrnMoneyTests : UrnTest
{
    CineraryCasketMoney Pile => Gm.cineraryCasketMoney;

    [Fact]
    public void ThreeSales_Leave15Pickups_InRowsOfThree_FiveAcross_LayersOfFifteen_SavedUnderKey100()
    {
        BootWithIncinerator();
        NoBuyers();
        Assert.Equal(0, Data.MoneyDic[CineraryCasketMoney.Key]);
        for (int i = 0; i < 3; i++) Pile.RefreshMoney(CineraryCasketMoney.PerUrn, Pile.transform.position + new Vector3(3, 0, 0));
        Pile.RefreshMoney(1, Pile.transform.position);
        Host.Step(0.4f);
        Assert.Equal(16, Pile.moneyNum);
        Assert.Equal(16, Data.MoneyDic[CineraryCasketMoney.Key]);
        // Slots fill along z in steps of 0.7, then x in steps of 0.4, then y. Slot 14 is row 4,
        // column 2, so (1.6, 0, 1.4); slot 15, the extra pickup, opens the second layer.
        var expected = new (int n, Vector3 local)[] { (0, Vector3.Zero), (2, new(0, 0, 1.4f)), (3, new(0.4f, 0, 0)), (14, new(1.6f, 0, 1.4f)), (15, new(0, 0.15f, 0)) };
        foreach (var (n, local) in expected)
            Assert.True(Vector3.Distance(Pile.transform.TransformPoint(local), Pile.MoneyList[n].transform.position) < 0.001f, $"pickup {n}");
    }

    [Fact]
    public void QuittingWith12OnThePile_RestartRebuilds12_SlidingInFromThePile()
    {
        BootWithIncinerator();
        NoBuyers();
        Pile.RefreshMoney(12, Pile.transform.position + new Vector3(2, 0, 2));
        Restart();
        var gm = Boot(1);
        Assert.Single(gm.IncineratorList);
        var pile = gm.cineraryCasketMoney;
        Assert.NotNull(pile);
        Assert.Equal(12, pile.moneyNum);
        Assert.All(pile.MoneyList, m => Assert.True(Vector3.Distance(m.transform.position, pile.transform.position) < 1.5f));
        Host.Step(0.4f);
        // Slot 11 is row 3, column 2 of the bottom layer.
        Assert.True(Vector3.Distance(pile.MoneyList[11].transform.position, pile.transform.TransformPoint(CineraryCasketMoney.SlotOffset(11))) < 0.01f);
    }

    /// <summary>Ten pickups on the pile, then the player steps in; the gold before.</summary>
    float WalkIntoAPileOfTen()
    {
        BootWithIncinerator();
        NoBuyers();
        Pile.RefreshMoney(10, Pile.transform.position);
        Host.Step(0.4f);
        float gold = Gold;
        // The offset is the middle of a full layer, which spans 1.6 by 1.4.
        Place(Player, Pile.transform.position + new Vector3(0.8f, 0.05f, 0.7f));
        Host.Frames(1);
        return gold;
    }

    [Fact]
    public void WalkingIn_CollectsAll_GoldOnArrival_TheSavedCountCoversPickupsStillFlying()
    {
        float gold = WalkIntoAPileOfTen();
        Assert.Equal(0, Pile.moneyNum);
        Assert.Empty(Pile.MoneyList);
        Assert.Contains("Money", Sounds);
        Assert.Contains("success", Haptics);
        // Nothing has landed yet: all ten are still owed and saved.
        Assert.Equal(10, Data.MoneyDic[CineraryCasketMoney.Key]);
        // Stops while some pickups have landed and others fly. With 30 gold in, 7 must still be
        // owed: 100 - 30 = 7 * 10.
        Assert.True(Host.RunUntil(() => Gold > gold && Gold < gold + 100f, 1f));
        int owed = Data.MoneyDic[CineraryCasketMoney.Key];
        Assert.Equal(100f - (Gold - gold), owed * 10f);
        Assert.True(Host.RunUntil(() => Gold >= gold + 100f, 2f));
        // The extra second would expose a pickup paid twice.
        Host.Step(1f);
        Assert.Equal(gold + 100f, Gold);
        Assert.Equal(0, Data.MoneyDic[CineraryCasketMoney.Key]);
    }

    [Fact]
    public void ARestartWhilePickupsFly_BringsTheUnpaidOnesBackOnThePile_NothingPaidTwice()
    {
        float gold = WalkIntoAPileOfTen();
        Host.RunUntil(() => Gold > gold + 20f, 1f);
        float paid = Gold - gold;
        // Gold comes in tens, so the first total above 20 is 30; at most 90 leaves one pickup
        // unpaid.
        Assert.InRange(paid, 30f, 90f);
        // The quit save writes the record as it stands.
        Gm.SaveGame();
        Restart();
        var gm = Boot(1);
        Assert.Equal(gold + paid, gm.M_GameData.currencyData.gold);
        // With 30 paid, 70 / 10 brings 7 pickups back.
        Assert.Equal((int)(100f - paid) / 10, gm.cineraryCasketMoney.moneyNum);
    }
}
