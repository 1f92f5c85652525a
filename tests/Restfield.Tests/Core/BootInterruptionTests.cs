/*
 * Interrupts the boot and the map switch at chosen moments and checks that play still starts
 * properly. The first test stores a game, moves the clock forward and breaks in before the first
 * frame. The second pauses in the middle of two switches in a row. Both rely on the boot finishing
 * in frames that the test runs itself.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

/// <summary>Leaving the game at awkward moments: while the map boots, while the screen fades for a map switch.</summary>
public class BootInterruptionTests : GameTest
{
    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void LeavingWhileTheMapBoots_KeepsTheOfflineIncome(string how)
    {
        var now = new DateTime(2026, 12, 23, 12, 0, 0);
        Time.Now = () => now;
        var gm = Boot(0);
        // Without its first cemetery a stored game is started afresh and earns nothing, so this
        // flag is what makes the income possible.
        gm.M_GameData.CemeteryList[0] = true;
        gm.M_GameData.currencyData.gold = 500;
        gm.M_GameData.SaveData(SceneType.ONE);
        Restart();

        Time.Now = () => now.AddMinutes(36);
        // Booted directly, with no frame run yet, so the interruption below lands before the
        // loading work is done.
        GameApp.Boot(new GameOptions { Map = 0, DataDir = DataDir });
        // The window reports focus loss or closes before the first frame has run the boot.
        if (how == "pause") { Runtime.SetPaused(true); Runtime.SetPaused(false); }
        else
        {
            GameApp.Shutdown();
            Restart();
            Time.Now = () => now.AddMinutes(36);
            GameApp.Boot(new GameOptions { Map = 0, DataDir = DataDir });
        }
        Host.Frames(1);
        Assert.Equal(GameState.INGAME, GameManager.Instance.M_GameState);
        // Thirty-six minutes away pay 1296 on top of the stored 500. A save made too early could
        // overwrite the old leaving time or gold and lose that sum.
        Assert.Equal(500f + 1296f, GameManager.Instance.M_GameData.currencyData.gold);
    }

    [Fact]
    public void SwitchingMapsTwice_WithAPauseDuringTheFade_BootsEachMapAndOpensTheView()
    {
        Boot(0);
        GameManager.Instance.M_GameData.isWorldMap = true;
        foreach (var (id, map) in new[] { (1, SceneType.TWO), (0, SceneType.ONE) })
        {
            var before = GameManager.Instance;
            UIManager.Instance.m_Panel_Game.SceneSwitch(id);
            // The pause falls 0.7 seconds into the fade; the later steps give the switch time to
            // finish and the new map time to boot.
            Host.Step(0.7f);
            Runtime.SetPaused(true);
            Runtime.SetPaused(false);
            Host.Step(1.5f);
            Host.Frames(3);
            var gm = GameManager.Instance;
            // A switch builds a new GameManager, so the instance must be fetched again, and
            // isWorldMap is set on the new one's data before the next round.
            Assert.NotSame(before, gm);
            Assert.Equal(map, gm.sceneType);
            Assert.Equal(GameState.INGAME, gm.M_GameState);
            Assert.Null(Runtime.FrozenScene);
            Host.Step(3f);
            Assert.Equal(1.5f, gm.m_CameraFadeInOut.Radius, 3);
            gm.M_GameData.isWorldMap = true;
        }
    }
}
