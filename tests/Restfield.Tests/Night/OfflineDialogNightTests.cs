/*
 * Checks that nightfall closes a balance dialog left open, and that the gold read while it was
 * showing is unchanged afterwards.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class OfflineDialogNightTests : NightTest
{
    [Fact]
    public void AWelcomeBackDialogStillOpen_ClosesWhenTheNightFalls_AndKeepsTheMoneyPaid()
    {
        BootWithBodies(2);
        var panel = UIManager.Instance.m_Panel_Game;
        panel.ShowBalance("$36");
        float gold = Gm.Purse.Gold;
        OpenNight();
        Assert.False(panel.BalancePanel.activeSelf);
        Assert.Equal(gold, Gm.Purse.Gold);
    }
}
