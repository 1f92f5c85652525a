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
        Assert.False(gm.IsInvoking("CreateHearse"));
        Assert.Single(gm.LineEffetList);
        var player = CharacterManager.Instance.Player;
        var station = gm.ConveyorBeltsList[0].transform.Find("CoffinController");
        player.transform.position = station.position;
        Host.Step(1f);
        Assert.NotEmpty(player.CoffinStack);
        Assert.True(gm.IsInvoking("CreateHearse"));
        Assert.Equal(3, gm.LineEffetList.Count);
        Assert.Equal("Move to the cemetery", UIManager.Instance.m_Panel_Game.m_NoviceGuide.text);
    }
}
