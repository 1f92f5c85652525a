using System.Numerics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Tutorial;

/// <summary>The first loop of a new game on map one, played headless: the tutorial coffin, the first cemetery,
/// a burial and the money it pays.</summary>
public class FirstLoopTests : GameTest
{
    void WalkTo(PlayerCharacter p, Vector3 at, float settle = 0.5f)
    {
        p.transform.position = at;
        Host.Step(settle);
    }

    [Fact]
    public void CoffinToCemeteryToMoney()
    {
        var gm = Boot(0);
        var data = gm.M_GameData;
        var player = CharacterManager.Instance.Player;
        Host.Step(3f);

        // 1. Pick up the tutorial coffin at belt 0.
        WalkTo(player, gm.ConveyorBeltsList[0].transform.Find("CoffinController").position, 1f);
        Assert.NotEmpty(player.CoffinStack);

        // 2. The first cemetery's zone is offered; standing in it pays its 100 and builds pit 0.
        Assert.True(gm.UnlockDictionary.Count > 0);
        var zone = gm.UnlockDictionary.Values.First();
        WalkTo(player, zone.transform.position, 4f);
        Assert.True(data.CemeteryList[0]);
        Assert.True(gm.GravePitDictionary.ContainsKey(0));
        Assert.Equal(0f, data.currencyData.gold);

        // 3. Hand the coffin over at the pit's intake: it is buried and the pit pays a pile.
        var pit = gm.GravePitDictionary[0];
        WalkTo(player, pit.m_GravePitCoffinManager.transform.position, 0.5f);
        Assert.Empty(player.CoffinStack);
        player.transform.position = zone.transform.position + new Vector3(30f, 0, 30f); // step away from the pile
        Host.Step(20f);
        Assert.True(data.MoneyDic[0] > 0, "the burial paid no pile");

        // 4. Touching the pile collects it: 10 gold a pickup.
        int pile = data.MoneyDic[0];
        bool collected = false;
        foreach (var m in SceneScan.AllMoney())
        {
            if (m.grave != pit) continue; // the opening's stack of pickups lies elsewhere
            WalkTo(player, m.transform.position, 2f);
            collected = true;
            break;
        }
        Assert.True(collected, "no money pickup lies on the map");
        // Collecting the pile must not wander into the next plot's zone and spend the money there.
        Assert.DoesNotContain(data.CemeteryPrice, kv => kv.Value.price > 0);
        Assert.Equal(pile * 10f, data.currencyData.gold, 1);
        Assert.Equal(0, data.MoneyDic[0]);
    }

    static class SceneScan
    {
        public static IEnumerable<Money> AllMoney()
        {
            var list = new List<Money>();
            foreach (var root in Restfield.Engine.SceneManager.AllRoots()) root.GetComponentsInChildren(list);
            return list;
        }
    }
}
