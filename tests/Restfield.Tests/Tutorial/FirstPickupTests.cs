/*
 * Boots a map, steps the clock by fixed amounts and inspects the opening at chosen moments: around
 * the first coffin pickup, during the camera's visit to the hearse, and on the map at index 1.
 * Nothing here waits for an event, so each step length must land in the intended phase.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Tutorial;

public class FirstPickupTests : GameTest
{
    [Fact]
    public void FirstCoffinPickedUp_StartsHearses_RedrawsTheGuide_AndSaysWhereToGo()
    {
        var gm = Boot(0);
        Host.Step(3f); // the tutorial coffin is on belt 0's pile by now
        // Checked before the pickup as well, so that the later check proves the pickup itself
        // started the schedule.
        Assert.False(gm.IsInvoking("CreateHearse"));
        Assert.Equal(2, gm.LineEffetList.Count); // to belt 0's pile, and the opening's line
        var player = CharacterManager.Instance.Player;
        var station = gm.ConveyorBeltsList[0].transform.Find("CoffinController");
        // The player is placed there directly; the pickup happens during the step that follows.
        player.transform.position = station.position;
        Host.Step(1f);
        Assert.NotEmpty(player.CoffinStack);
        Assert.True(gm.IsInvoking("CreateHearse"));
        Assert.Equal(4, gm.LineEffetList.Count); // the first gives way to three
        Assert.Equal("Move to the cemetery", UIManager.Instance.m_Panel_Game.m_NoviceGuide.text);
    }

    [Fact]
    public void Opening_ShowsTheFirstHearse_ThenGivesTheCameraBack()
    {
        var gm = Boot(0);
        Host.Step(2.8f); // the screen has opened
        var player = CharacterManager.Instance.Player;
        Assert.False(player.isMove);
        Assert.Single(gm.HearsesList);
        Assert.Same(gm.HearsesList[0].transform, player.m_CameraWork.rarget);
        Assert.Equal(20, gm.transform.Children.Count(c => c.GetComponent<Money>() is { isLogo: true }));
        // One second beyond the camera time, so the handover is over when checked.
        Host.Step(GameManager.IntroCameraTime + 1f);
        Assert.True(player.isMove);
        Assert.Same(player.transform, player.m_CameraWork.rarget);
    }

    [Fact]
    public void Opening_OnMapTwo_OnlyLaysTheMoney()
    {
        var gm = Boot(1);
        Host.Step(2.8f);
        // At this same moment on the first map the player is still held.
        Assert.True(CharacterManager.Instance.Player.isMove);
        Assert.Empty(gm.LineEffetList);
        Assert.Equal(20, gm.transform.Children.Count(c => c.GetComponent<Money>() is { isLogo: true }));
    }
}
