using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class MoneyPileTests : GraveTest
{
    float Gold => Gm.M_GameData.currencyData.gold;

    [Fact]
    public void Pile_LaysOutRowsOfFive_ThreeDeep_InLayersOfFifteen_AcrossPayments()
    {
        var pit = BootWithPit();
        pit.RefreshMoney(7);
        pit.RefreshMoney(10); // a second payment continues the layout
        Assert.Equal(17, pit.moneyNum);
        Assert.Equal(17, pit.MoneyList.Count);
        var anchor = pit.my0;
        var expected = new (int n, Vector3 local)[]
        {
            (0, Vector3.Zero), (4, new(-1.72f, 0f, 0f)), (5, new(0f, 0f, -0.69f)),
            (14, new(-1.72f, 0f, -1.38f)), (15, new(0f, 0.15f, 0f)), (16, new(-0.43f, 0.15f, 0f)),
        };
        foreach (var (n, local) in expected)
        {
            var want = anchor.TransformPoint(local);
            var got = pit.MoneyList[n].transform.position;
            Assert.True(Vector3.Distance(want, got) < 0.001f, $"pickup {n} at {got}, want {want}");
            Assert.Same(Gm.transform, pit.MoneyList[n].transform.parent);
            Assert.Same(pit, pit.MoneyList[n].grave);
        }
        Assert.Equal(17, Gm.M_GameData.MoneyDic[0]);
    }

    [Fact]
    public void UncollectedPile_SurvivesARestart()
    {
        var pit = BootWithPit();
        pit.RefreshMoney(12);
        Restart();
        var gm = Boot(1);
        var again = gm.GravePitDictionary[0];
        Assert.Equal(12, again.moneyNum);
        Assert.Equal(12, again.MoneyList.Count(m => m.gameObject.activeSelf));
    }

    [Fact]
    public void TouchingThePile_CollectsAll_GoldArrivesInSteps_ASecondTouchDoesNothing()
    {
        var pit = BootWithPit();
        pit.RefreshMoney(5);
        var pile = pit.MoneyList.ToArray();
        float gold = Gold;
        Place(Player, pile[2].transform.position);
        Host.Frames(3);
        Assert.Equal(0, pit.moneyNum);
        Assert.Empty(pit.MoneyList);
        Assert.Equal(5, Gm.M_GameData.MoneyDic[0]); // the saved pile still counts the pickups in the air
        Assert.Contains("Money", Sounds);
        Assert.True(Gold < gold + 50f, "gold only when pickups land");

        var seen = new HashSet<float>();
        Host.RunUntil(() => { seen.Add(Gold); return Gold >= gold + 50f; }, 2f);
        Assert.Equal(gold + 50f, Gold);
        Assert.True(seen.Count > 2, "the purse grows pickup by pickup");
        Host.Step(1f);
        Assert.Equal(gold + 50f, Gold); // nothing counted twice
        Assert.Equal(0, Gm.M_GameData.MoneyDic[0]);
        Assert.All(pile, m => Assert.False(m.gameObject.activeSelf));
    }

    [Fact]
    public void EmptyPile_OrNotThePlayer_CollectsNothing()
    {
        var pit = BootWithPit();
        float gold = Gold;
        pit.AddMoney(Player);
        Assert.Equal(gold, Gold);
        Assert.Empty(Sounds);

        pit.RefreshMoney(2);
        CharacterManager.Instance.CreateWorshipAICharacter();
        var mourner = CharacterManager.Instance.WorshipAICharacterList.Last();
        Place(mourner, pit.MoneyList[0].transform.position);
        Host.Frames(3);
        Assert.Equal(2, pit.MoneyList.Count);
    }

    [Fact]
    public void PickupRecycledWhileFlying_PaysNothing_AndComesBackClean()
    {
        var pit = BootWithPit();
        // The pools are filled ahead of play; emptied, the next pickup out is one of the two sent back below.
        AssetsPool.Instance().RemovePool();
        pit.RefreshMoney(3);
        var pile = pit.MoneyList.ToArray();
        float gold = Gold;
        pit.AddMoney(Player);
        Host.Frames(2);
        // One is in the air, one has not set off yet: both are taken back, as a map switch would.
        pile[0].MyReset();
        pile[2].MyReset();
        var reused = GameFactory.Instance().CreateCharacter("Money").GetComponent<Money>();
        Assert.True(reused == pile[0] || reused == pile[2]);
        Assert.Null(reused.grave);
        Assert.False(reused.isLogo);
        var at = reused.transform.position;
        Host.Step(1f);
        Assert.Equal(gold + 10f, Gold); // only the one left in flight pays
        Assert.Equal(at, reused.transform.position); // no old flight drags it along
        Assert.True(reused.gameObject.activeSelf);
    }

    [Fact]
    public void SelfCollectingPickup_StartsOneFlightOnly()
    {
        var pit = BootWithPit();
        var money = GameFactory.Instance().CreateCharacter("Money").GetComponent<Money>();
        money.isLogo = true;
        money.transform.position = pit.my0.position; // a quiet spot: the pit's empty pile
        float gold = Gold;
        Place(Player, money.transform.position);
        Host.Step(1f);
        Assert.Equal(gold + 10f, Gold);
        Assert.Equal(1, Sounds.Count(s => s == "Money"));
    }

    [Fact]
    public void ACollectedPile_PaysAndCallsBackOncePerPickup_AndSkipsOneRecycledBeforeItSetOff_EvenWhenReused()
    {
        var pit = BootWithPit();
        pit.RefreshMoney(6);
        var pile = pit.MoneyList.ToList();
        float gold = Gold;
        int calls = 0;
        Assert.Equal(6, Money.CollectPile(pile, Player.transform, () => calls++));
        // The last one sets off last: recycle it now and let the pool hand the object out again at once.
        var last = pile[5];
        last.MyReset();
        var reused = GameFactory.Instance().CreateCharacter("Money");
        Host.Step(2f);
        Assert.Equal(5, calls);
        Assert.Equal(gold + 5 * Money.Value, Gold);
        Assert.True(reused.activeSelf, "the old call must not fly the object that now is another pickup");
        // And the same again: the free list of flights hands out state that was cleaned after use.
        int before = pit.MoneyList.Count;
        pit.RefreshMoney(3);
        Assert.Equal(3, Money.CollectPile(pit.MoneyList.Skip(before).ToList(), Player.transform, () => calls++));
        Host.Step(2f);
        Assert.Equal(8, calls);
        Assert.Equal(gold + 8 * Money.Value, Gold);
    }

    [Fact]
    public void APileCollectedWhileThePlayerStandsInIt_PaysEachPickupOnce_FliesOutOfTheContacts_AndTheNextPileIsTouchable()
    {
        var pit = BootWithPit();
        // The pools are filled ahead of play; emptied, the next payment below takes this pile's pickups again.
        AssetsPool.Instance().RemovePool();
        pit.RefreshMoney(40);
        Host.Frames(15); // long enough for the pile to rest
        var pile = pit.MoneyList.ToArray();
        var triggers = pile.Select(m => m.GetComponent<Restfield.Engine.Physics.Collider>()).ToArray();
        float gold = Gold;
        Place(Player, pile[7].transform.position);
        Host.Frames(2);
        Assert.Empty(pit.MoneyList);
        Assert.All(triggers, t => Assert.False(t.IsRegistered)); // in the air: not in the contact pass
        Host.Step(2f);
        Assert.Equal(gold + 40 * Money.Value, Gold);
        Assert.All(pile, m => Assert.False(m.gameObject.activeSelf));

        // The player still stands there: the next payment's pickups come from the pool and are collected again.
        pit.RefreshMoney(5);
        Assert.All(pit.MoneyList, m => Assert.True(m.GetComponent<Restfield.Engine.Physics.Collider>().IsRegistered));
        Assert.Contains(pit.MoneyList, m => pile.Contains(m));
        Host.Step(2f);
        Assert.Empty(pit.MoneyList);
        Assert.Equal(gold + 45 * Money.Value, Gold);
    }
    [Fact]
    public void SomethingSetDownInAPile_CollectsItOnlyOnceItIsPutUnderThePlayer_WithoutMoving()
    {
        var pit = BootWithPit();
        pit.RefreshMoney(4);
        Host.Frames(15);
        var crate = new GameObject("Crate");
        crate.transform.position = pit.MoneyList[0].transform.position;
        crate.AddComponent<Restfield.Engine.Physics.BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        PhysicsSteps(3);
        Assert.Equal(4, pit.MoneyList.Count);

        float gold = Gold;
        var at = crate.transform.position;
        crate.transform.SetParent(Player.transform, true);
        Assert.Equal(at, crate.transform.position);
        PhysicsSteps(2);
        Assert.Empty(pit.MoneyList);
        Host.Step(2f);
        Assert.Equal(gold + 4 * Money.Value, Gold);
    }
}
