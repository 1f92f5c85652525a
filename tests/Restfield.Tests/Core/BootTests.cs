/*
 * Boots a map and checks what is true right after the first frame and what the timers do from then
 * on. Boot brings the game to its playing state, Host.Step then moves simulated time, and Restart
 * followed by another Boot stands for closing and reopening the game. Tests of stored games
 * replace Time.Now, so the time spent away is exact. Timer tests step to just before and just
 * after the expected moment, so changing a delay in the game means changing both numbers.
 */
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

public class BootTests : GameTest
{
    [Fact]
    public void Boot_ReachesInGame_InTheFirstFrame_WithAssetsAlreadyLoaded()
    {
        var logs = new List<string>();
        Action<LogLevel, string> sink = (_, t) => logs.Add(t);
        // The sink is attached only around the boot, so the list holds that phase alone. The first
        // text searched for says that the assets have not finished loading, the second that the
        // game has loaded.
        Log.Sink += sink;
        var gm = Boot(0, dev: true);
        Log.Sink -= sink;
        Assert.Equal(GameState.INGAME, gm.M_GameState);
        Assert.DoesNotContain(logs, l => l.Contains("资源还没加载完成"));
        Assert.Contains(logs, l => l.Contains("游戏加载完成"));
        Assert.NotNull(gm.hearseManager);
        Assert.Equal("HearseManager", gm.hearseManager.name);
        Assert.Equal(14, gm.GrassList.Count);
        Assert.Equal(14, gm.NightGrassList.Count);
        // The flag is static and would otherwise carry over into later tests.
        GameManager.IsDebug = false;
    }

    /// <summary>
    /// On map one a first game starts without the hearse timer. On map two the timer runs at once:
    /// nothing at 2.9 seconds, one hearse at 3.1.
    /// </summary>
    [Fact]
    public void FirstGame_MapOne_HasNoHearseTimer_MapTwo_TriesAtThreeSeconds()
    {
        var one = Boot(0);
        Assert.True(one.M_GameData.oneGame);
        Assert.False(one.IsInvoking("CreateHearse"));
        Assert.Equal(1, one.M_GameData.ScheduleList[2]);

        Restart();
        var two = Boot(1);
        Assert.True(two.M_GameData.isWorldMap);
        Assert.True(two.IsInvoking("CreateHearse"));
        Host.Step(2.9f);
        Assert.Empty(two.HearsesList);
        Host.Step(0.2f);
        Assert.Single(two.HearsesList);
    }

    [Fact]
    public void HearseTimer_CapsAtFourHearses_AndRefillsWhenOneLeaves()
    {
        var gm = Boot(1);
        // The first hearse comes at three seconds; the five seconds after that are enough to reach
        // the cap of four.
        Host.Step(3.1f + 5f);
        Assert.Equal(4, gm.HearsesList.Count);
        int index = gm.index;
        Host.Step(2f);
        Assert.Equal(index, gm.index); // ticks made nothing
        // The lanes were 0, 1, 0, 1. Removing the first leaves 1, 0, 1, and the refill takes lane
        // 0. That holds only because the index stood still while the ticks at the cap made
        // nothing.
        gm.HearsesList.RemoveAt(0);
        Host.Step(1.05f);
        Assert.Equal(4, gm.HearsesList.Count);
        // lanes alternate 0, 1, 0, 1 …
        Assert.Equal(new[] { 1, 0, 1, 0 }, gm.HearsesList.Select(h => h.lane).ToArray());
    }

    /// <summary>
    /// The 200 night seconds are longer than the whole buff, yet its 180 seconds stay untouched. By
    /// day, 179 seconds leave one, and a further 1.2 end it with the time at exactly 0, not below.
    /// </summary>
    [Fact]
    public void CoffinBuff_CountsDownOnlyInDayPlay()
    {
        var gm = Boot(0);
        gm.EquipCoffinBuff();
        gm.M_GameState = GameState.NIGHT;
        Host.Step(200f);
        Assert.True(gm.isCoffinBuff);
        Assert.Equal(180f, gm.m_CoffinBuffTime);
        gm.M_GameState = GameState.INGAME;
        Host.Step(179f);
        Assert.True(gm.isCoffinBuff);
        Host.Step(1.2f);
        Assert.False(gm.isCoffinBuff);
        Assert.Equal(0f, gm.m_CoffinBuffTime);
    }

    [Fact]
    public void Pause_Saves_Resume_DoesNot_Quit_Saves()
    {
        var gm = Boot(0);
        Assert.False(KeyValueStore.HasKey("data"));
        Runtime.SetPaused(true);
        Assert.True(KeyValueStore.HasKey("data"));
        // Removing the key makes a later write visible: it stays absent through the resume and
        // comes back only with the shutdown.
        KeyValueStore.DeleteKey("data");
        Runtime.SetPaused(false);
        Assert.False(KeyValueStore.HasKey("data"));
        GameApp.Shutdown();
        Assert.True(KeyValueStore.HasKey("data"));
        Assert.False(KeyValueStore.HasKey("Newdata"));
    }

    /// <summary>
    /// The panel shows the income alone, 1296 as $1.3K, while the counter shows the new total, 500
    /// + 1296 = 1796, as 1.8K.
    /// </summary>
    [Fact]
    public void LoadedGame_PaysOfflineIncome_AndShowsIt()
    {
        var now = new DateTime(2026, 12, 23, 12, 0, 0);
        Time.Now = () => now;
        var gm = Boot(0);
        gm.M_GameData.CemeteryList[0] = true; // a real game, not one that never bought its first cemetery
        gm.M_GameData.currencyData.gold = 500;
        gm.M_GameData.SaveData(SceneType.ONE);
        Restart();
        Time.Now = () => now.AddMinutes(36);
        gm = Boot(0);
        Assert.False(gm.M_GameData.oneGame);
        Assert.Equal(500f + 1296f, gm.M_GameData.currencyData.gold);
        var panel = UIManager.Instance.m_Panel_Game;
        Assert.True(panel.BalancePanel.activeSelf);
        Assert.Equal("$1.3K", panel.panel_Gold_Text.text);
        Assert.Equal("1.8K", panel.gold_Text.text);
    }

    /// <summary>
    /// The cemetery flag is left unset here, so the stored 999 gold is dropped, the game begins
    /// again with 100, and the hour away pays nothing.
    /// </summary>
    [Fact]
    public void StoredGameWithoutFirstCemetery_StartsOver_NoIncome()
    {
        var now = new DateTime(2026, 12, 23, 12, 0, 0);
        Time.Now = () => now;
        var gm = Boot(0);
        gm.M_GameData.currencyData.gold = 999;
        gm.M_GameData.SaveData(SceneType.ONE);
        Restart();
        Time.Now = () => now.AddMinutes(60);
        gm = Boot(0);
        Assert.True(gm.M_GameData.oneGame);
        Assert.Equal(100f, gm.M_GameData.currencyData.gold);
        Assert.False(UIManager.Instance.m_Panel_Game.BalancePanel.activeSelf);
    }

    /// <summary>
    /// A radius of 0 is the closed screen and 1.5 the open one. It is still closed at 0.9 seconds
    /// and fully open by 2.6.
    /// </summary>
    [Fact]
    public void ScreenOpensOneSecondAfterBoot()
    {
        var gm = Boot(0);
        Assert.Equal(0f, gm.m_CameraFadeInOut.Radius);
        Host.Step(0.9f);
        Assert.Equal(0f, gm.m_CameraFadeInOut.Radius);
        Host.Step(1.7f);
        Assert.Equal(1.5f, gm.m_CameraFadeInOut.Radius, 3);
    }
}
