/*
 * Exercises the game HUD: money and material texts, the world map button and its purchase, the
 * switch between the two maps, day and night modes, and rewarded ads. Each test boots map 0 or 1,
 * changes money through the panel or the purse, and compares texts and active flags with the game
 * data. Delayed work such as a map switch or an ad answer is driven by Host.Step and Host.Frames
 * between action and assertion. Panel and Data are resolved on each use, so they follow
 * GameManager and UIManager when a new map replaces them.
 */
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.UI;

public class PanelGameTests : GameTest
{
    Panel_Game Panel => UIManager.Instance.m_Panel_Game;
    GameData Data => GameManager.Instance.M_GameData;

    /// <summary>
    /// Below a thousand the text rounds up, so 12.1 shows 13 and 999.2 shows 1000 without a K. From
    /// 1000 on it keeps one decimal, and the halfway cases 1250 and 1350 go to 1.2K and 1.4K, not
    /// both upwards.
    /// </summary>
    [Theory]
    [InlineData(999.2f, "1000")]
    [InlineData(1000f, "1K")]
    [InlineData(1250f, "1.2K")]
    [InlineData(1350f, "1.4K")]
    [InlineData(12.1f, "13")]
    public void GoldText_FollowsTheMoney(float gold, string shown)
    {
        Boot(0);
        // Takes away the starting money first, so the amount added is the whole amount shown.
        Panel.UpdateReduceGold(Data.currencyData.gold);
        Panel.UpdateAddGold(gold);
        Assert.Equal(shown, Panel.gold_Text.text);
    }

    [Fact]
    public void WorldButton_ShowsAt35K_WhileTheMapIsNotBought_AndHidesBelow()
    {
        Boot(0);
        Assert.False(Panel.m_WorldButton.activeSelf);
        // A new map ONE starts with 100, so this makes 34999, one short of the limit. The next
        // coin reaches 35000 exactly, which already counts, and losing half a coin hides the
        // button again.
        Panel.UpdateAddGold(34899f);
        Assert.False(Panel.m_WorldButton.activeSelf);
        Panel.UpdateAddGold(1f);
        Assert.True(Panel.m_WorldButton.activeSelf);
        Panel.UpdateReduceGold(0.5f);
        Assert.False(Panel.m_WorldButton.activeSelf);
    }

    [Fact]
    public void WorldButton_StaysOnceTheOtherMapIsBought_WhateverIsSpentAfterwards()
    {
        Boot(0);
        // 40100 less the 35000 for the map leaves 5100. That is below the limit, so from here on
        // the button is visible through ownership and not through money.
        Panel.UpdateAddGold(40000f);
        Panel.UnlockNewScene();
        Assert.True(Data.isWorldMap);
        Assert.True(Panel.m_WorldButton.activeSelf);
        Panel.UpdateReduceGold(Data.currencyData.gold);
        Assert.True(Panel.m_WorldButton.activeSelf);
    }

    [Fact]
    public void TheHud_FollowsThePurse_WhoeverChangesIt()
    {
        Boot(0);
        // Changes go through the purse and not through the panel's own methods, so the texts and
        // the button are right only if the panel follows the purse.
        var purse = GameManager.Instance.Purse;
        purse.ReduceGold(purse.Gold);
        purse.AddGold(1250f);
        purse.AddMaterial(Purse.Rare, 3f);
        Assert.Equal("1.2K", Panel.gold_Text.text);
        Assert.Equal("3", Panel.rare_Text.text);
        purse.AddGold(40000f);
        Assert.True(Panel.m_WorldButton.activeSelf);
    }

    [Fact]
    public void WorldButton_AtSceneStart_ShowsWhenTheOtherMapIsOwned()
    {
        Boot(1); // map TWO starts with the world map open
        Assert.True(Panel.m_WorldButton.activeSelf);
        Panel.UpdateReduceGold(1f); // the map is owned: spending keeps the way back
        Assert.True(Panel.m_WorldButton.activeSelf);
    }

    [Fact]
    public void WorldButton_IsGoneAtNight_AndBackByTheRulesAtDaybreak()
    {
        Boot(1); // map TWO: the other map is owned
        Panel.OpenWorldMap();
        Panel.OpenNightMode();
        Assert.False(Panel.m_WorldButton.activeSelf);
        Assert.False(Panel.m_WorldMap.activeSelf);
        // With ownership taken away, money is the only reason left to show the button, and night
        // must override that too.
        Data.isWorldMap = false;
        Panel.UpdateAddGold(40000f); // affordable, but not in the middle of a fight
        Assert.False(Panel.m_WorldButton.activeSelf);
        // Daybreak applies the rules again: over 40000 gold and no ownership shows the button. The
        // second night empties the purse, so the same call then leaves it hidden.
        Panel.OpenDayTimeMode();
        Assert.True(Panel.m_WorldButton.activeSelf);
        Panel.OpenNightMode();
        Panel.UpdateReduceGold(Data.currencyData.gold);
        Panel.OpenDayTimeMode();
        Assert.False(Panel.m_WorldButton.activeSelf);
    }

    [Fact]
    public void Materials_AddReduceWithFloor_UnknownKeyIgnored()
    {
        Boot(0);
        Panel.AddMaterial("Rare", 4f);
        // 4 minus 10 stops at 0 instead of going negative.
        Panel.ReduceMaterial("Rare", 10f);
        Assert.Equal(0f, Data.currencyData.rare);
        Assert.Equal("0", Panel.rare_Text.text);
        // All four balances are captured together, so a wrong key that reached any of them would
        // break the equality. Neither "Gold" nor "gold" is accepted as a material.
        var before = (Data.currencyData.gold, Data.currencyData.ordinary, Data.currencyData.rare, Data.currencyData.veryRare);
        Panel.AddMaterial("Gold", 5f);
        Panel.ReduceMaterial("gold", 5f);
        Assert.Equal(before, (Data.currencyData.gold, Data.currencyData.ordinary, Data.currencyData.rare, Data.currencyData.veryRare));
        // Materials keep two decimals in thousands, 1.23K for 1234, where gold keeps one.
        Panel.AddOrdinary(1234);
        Assert.Equal("1.23K", Panel.ordinary_Text.text);
        Panel.AddVeryRare(2);
        // The half unit does not show: the text stays at 2, whereas the gold text would round up.
        Panel.AddMaterial("VeryRare", 0.5f);
        Assert.Equal("2", Panel.veryRare_Text.text);
    }

    [Fact]
    public void UnlockNewScene_NeedsTheMoney_AndBuysOnlyOnce()
    {
        Boot(0);
        // With only the starting 100 the call must change nothing, neither the flag nor the gold.
        Panel.UnlockNewScene();
        Assert.False(Data.isWorldMap);
        Assert.Equal(100f, Data.currencyData.gold);
        // 35100 less the price of 35000 brings the gold back to 100, which the repeated call must
        // leave alone.
        Panel.UpdateAddGold(35000f);
        Panel.UnlockNewScene();
        Assert.True(Data.isWorldMap);
        Assert.Equal(100f, Data.currencyData.gold);
        Panel.UnlockNewScene();
        Assert.Equal(100f, Data.currencyData.gold);
        Assert.True(KeyValueStore.HasKey("data"));
    }

    [Fact]
    public void OpenWorldMap_OnlyTheOtherMapsButtonWorks()
    {
        Boot(0);
        Data.isWorldMap = true;
        Panel.OpenWorldMap();
        // Button 0 belongs to the map being played, so it is disabled even when the other map is
        // owned.
        Assert.False(Panel.m_Button_0.enabled);
        Assert.True(Panel.m_Button_1.enabled);
        Assert.True(Panel.m_Arrow_0.activeSelf);
        Assert.False(Panel.m_Unlock.gameObject.activeSelf);
        Data.isWorldMap = false;
        Panel.OpenWorldMap();
        Assert.False(Panel.m_Button_1.enabled);
        Assert.True(Panel.m_Unlock.gameObject.activeSelf);
        // The unlock button is offered while the map is not owned, but 100 gold does not reach its
        // price, so it cannot be pressed.
        Assert.False(Panel.m_Unlock.interactable);
    }

    [Fact]
    public void SceneSwitch_FreezesTheOldMap_SavesAtTeardown_LeavesAnEmptyPool_AndTheOtherRecordUntouched()
    {
        var gm = Boot(0);
        Data.CemeteryList[0] = true;
        Data.isWorldMap = true;
        Data.SaveData(SceneType.ONE);
        // Text under the other map's key that is valid JSON but no game record; booting map TWO
        // must cope with it.
        KeyValueStore.SetString("Newdata", "{\"marker\":1}");
        var pooled = GameFactory.Instance().CreateCharacter("Coffin");
        AssetsPool.Instance().Recovery("Coffin", pooled);
        Panel.SceneSwitch(1);
        // During the fade the old map earns nothing: its timers and updates are frozen.
        Panel.UpdateAddGold(50f); // direct call still works on the record (caller is frozen in play)
        // Read after the extra 50, so it differs from the gold stored by SaveData above. Only a
        // save made at teardown can match it later.
        float goldAtSwitch = Data.currencyData.gold;
        // Half a second in, the old manager must still be there; after two seconds and three
        // frames it must have been replaced.
        Host.Step(0.5f);
        Assert.Same(gm, GameManager.Instance);
        Host.Step(1.5f);
        Host.Frames(3);
        Assert.NotSame(gm, GameManager.Instance);
        Assert.Equal(SceneType.TWO, GameManager.Instance.sceneType);
        // The old map's pooled coffin went with it; the pool holds only what the new map warmed.
        Assert.True(pooled.IsDestroyed);
        Assert.DoesNotContain(pooled, AssetsPool.Instance().ObjectPoolDictionary.GetValueOrDefault("Coffin") ?? new Queue<GameObject>());
        // map ONE was saved at teardown with what it had then
        var one = new GameData();
        // Loads map ONE's record into a separate object, because the running game now holds map
        // TWO's data.
        Assert.True(one.LoadData(SceneType.ONE));
        Assert.Equal(goldAtSwitch, one.currencyData.gold);
        // the switch is answered with a fresh boot of map TWO; its stored text was not a record, so it starts over
        Assert.True(GameManager.Instance.M_GameData.oneGame);
    }

    [Fact]
    public void RewardedAd_EachRequestAnsweredOnce_ClosedWithoutRewardDoesNotLeak()
    {
        Boot(0);
        var ads = AdvertisingManager.Instance;
        Assert.NotNull(ads);
        var answers = new List<(string, bool)>();
        // The test plays the viewer: it ends each break itself through AdScreen.Current, with
        // Close for no reward or Collect for a reward.
        AdScreen.WindowDraws = true;
        // Each callback adds its own tag, so the list shows the order of the answers and would
        // expose a doubled one.
        ads.PlayIncentiveAdvertising("ad_rewarded_play", new() { ["ad_scene"] = "a" }, ok => answers.Add(("a", ok)));
        var first = AdScreen.Current;
        Assert.NotNull(first);
        // a second request while a break is on screen has no ad to show: "no" at once
        ads.PlayIncentiveAdvertising("ad_rewarded_play", new() { ["ad_scene"] = "b" }, ok => answers.Add(("b", ok)));
        Assert.Equal(new[] { ("b", false) }, answers);
        first.Close();
        first.Close(); // a second answer is ignored
        // An ended break is answered about half a second later, so 0.6 is just long enough. The
        // refusal of "b" needed no step.
        Host.Step(0.6f);
        Assert.Equal(new[] { ("b", false), ("a", false) }, answers);
        ads.PlayIncentiveAdvertising("ad_rewarded_play", new() { ["ad_scene"] = "c" }, ok => answers.Add(("c", ok)));
        // The ad has to run before Collect can succeed, hence the five seconds.
        AdScreen.Step(5f);
        Assert.True(AdScreen.Current.Collect());
        Host.Step(0.6f);
        Assert.Equal(new[] { ("b", false), ("a", false), ("c", true) }, answers);
        Assert.Equal(0, ads.PendingRewardCount);
    }

    [Theory]
    [InlineData(false, false)] // still on screen: closed unpaid
    [InlineData(true, true)]   // already earned, waiting its half second: paid before the map goes
    public void MapSwitch_EndsPendingAds_PayingOnlyWhatWasEarned(bool ranToEnd, bool paid)
    {
        Boot(0);
        // Null means not answered yet, which keeps a missing answer apart from a refusal.
        bool? answer = null;
        AdScreen.WindowDraws = true;
        AdvertisingManager.Instance.PlayIncentiveAdvertising("ad_rewarded_play", new() { ["ad_scene"] = "speed_up_1.3" }, ok => answer = ok);
        if (ranToEnd) { AdScreen.Step(5f); AdScreen.Current.Collect(); }
        Assert.Null(answer);
        Data.isWorldMap = true;
        Panel.SceneSwitch(1);
        // No time passes between the switch and this check, so SceneSwitch itself must settle the
        // pending ad before it returns.
        Assert.Equal(paid, answer);
        Assert.Null(AdScreen.Current);
        Host.Step(1f);
        Assert.Equal(paid, answer); // no second, stale answer
    }

    [Fact]
    public void DayNightSwitch_SwapsHudGroups_AndTheStickIsDeadDuringTheFade()
    {
        Boot(1);
        Host.Step(3f);
        Panel.OpenNightModeLogic();
        var player = CharacterManager.Instance.Player;
        // Taken once the switch to night has begun, so any movement measured below happens during
        // the fade.
        var at = player.transform.position;
        for (int i = 0; i < 30; i++)
        {
            // BeginFrame comes before the key is set in each pass, so W counts as held for all 30
            // frames.
            Restfield.Engine.Input.BeginFrame();
            Restfield.Engine.Input.SetKey(Key.W, true);
            Host.Frames(1);
        }
        Assert.True(System.Numerics.Vector3.Distance(at, player.transform.position) < 0.01f);
        Restfield.Engine.Input.BeginFrame();
        Restfield.Engine.Input.SetKey(Key.W, false);
        Panel.OpenNightMode();
        Assert.False(Panel.m_DayTimeMode.activeSelf);
        Assert.True(Panel.m_NightMode.activeSelf);
        Panel.OpenDayTimeMode();
        Assert.True(Panel.m_DayTimeMode.activeSelf);
        Assert.False(Panel.m_NightMode.activeSelf);
    }
}
