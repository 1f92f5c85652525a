/*
 * Boots a first game on map two and checks that its night zone exists without further play.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

public class FirstGameMapTwoTests : GameTest
{
    [Fact]
    public void A_first_game_on_map_two_has_its_night_zone_from_the_start()
    {
        var gm = Boot(1);
        Assert.True(gm.M_GameData.oneGame);
        Assert.NotNull(gm.m_NightModeProgress);
    }
}
