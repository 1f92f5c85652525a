/*
 * Walks the last tutorial steps from the first burials through a night to the weapon station,
 * checking the guide's text, its line effects and the logged hint events. The order of calls
 * matters: burials come first, then the night, then the step onto the station, which ends the
 * tutorial and clears oneGame. Smaller tests cover a kill that came before the burials and the
 * night entry on a first game.
 */
using System.Reflection;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class TutorialEndTests : NightTest
{
    /// <summary>
    /// Cuts the prefix off, so "analytics: hint_004" becomes "hint_004", and keeps the log's order.
    /// </summary>
    List<string> Hints() => LogLines.Where(l => l.StartsWith("analytics: hint_")).Select(l => l["analytics: ".Length..]).ToList();
    string Text => UIManager.Instance.m_Panel_Game.m_NoviceGuide.text;

    [Fact]
    public void TheLastSteps_RunInOrder_OnceEach_WithTheirTextsAndEvents()
    {
        BootWithBodies(0); // map TWO, a first game
        var guide = Gm.m_Tutorial;
        Assert.True(Data.oneGame);
        var line = Gm.CreateLineEffet(new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(5, 0, 0));
        line.gameObject.SetActive(false);
        var lr = line.GetComponent<LineRenderer>();
        var start = lr.GetPosition(0);
        // Cleared after boot, so that the hints counted below come from the steps of this test
        // alone.
        LogLines.Clear();

        guide.OnBurial(0, 1);
        Assert.Equal("Do it again", Text);
        Assert.True(line.gameObject.activeSelf);
        Assert.NotEqual(start, lr.GetPosition(0)); // switched on and turned round
        guide.OnBurial(0, 1);
        guide.OnBurial(0, 2);
        Assert.Equal("Let's clean the coffin", Text);

        Gm.GravePitDictionary[0].m_CemeteryCapacity.capacity = 2;
        OpenNight();
        Assert.Equal("Destroy the enemy", Text);
        Assert.NotNull(Gm.weaponUpgrade);
        // The line made above and one more.
        Assert.Equal(2, Gm.LineEffetList.Count);
        ParkPlayerFarAway();
        Assert.True(FightToDay());
        Assert.Equal("Upgrade your power weapons", Text);
        Assert.True(UIManager.Instance.m_Panel_Game.m_NoviceGuide_BG.activeSelf);
        Assert.Equal(new[] { "hint_004", "hint_005", "hint_006", "hint_007", "hint_008" }, Hints());

        // Stepping onto the station is the last step; the hook is called directly, so the player
        // need not walk there.
        typeof(WeaponUpgrade).GetMethod("OnEnter", BindingFlags.NonPublic | BindingFlags.Instance)!
            .Invoke(Gm.weaponUpgrade, new object[] { Player.m_CharacterController });
        Assert.False(Data.oneGame);
        Assert.Empty(Gm.LineEffetList);
        Assert.False(UIManager.Instance.m_Panel_Game.m_NoviceGuide_BG.activeSelf);
        Assert.All(UIManager.Instance.m_Panel_Game.ObjList, o => Assert.True(o.activeSelf));
        Assert.Equal(TutorialGuide.Step.Done, guide.Current);

        // A second night brings no tutorial step back.
        Gm.GravePitDictionary[0].m_CemeteryCapacity.capacity = 1;
        Host.Step(2f);
        OpenNight();
        ParkPlayerFarAway();
        Assert.True(FightToDay());
        // The log was not cleared in between, so five is still the total from the first night.
        Assert.Equal(5, Hints().Count);
    }

    [Fact]
    public void AKillBeforeTheFirstBurials_SkipsTheBurialTexts()
    {
        BootWithBodies(0);
        // One recorded kill is enough for OnBurial to leave the text alone and log no hint_004.
        Data.gradeData.dieNum = 1;
        var before = Text;
        Gm.m_Tutorial.OnBurial(0, 1);
        Assert.Equal(before, Text);
        Assert.Empty(Hints().Where(h => h == "hint_004"));
    }

    [Fact]
    public void AFirstGameOnMapTwo_PlacesTheNightEntry()
    {
        Boot(1);
        Assert.True(Gm.M_GameData.oneGame);
        Assert.NotNull(Gm.m_NightModeProgress);
    }
}
