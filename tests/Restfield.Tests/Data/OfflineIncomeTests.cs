/*
 * Pins how time away from the game becomes money. The amount is 36 per minute and stops growing at
 * 120 minutes, the minutes are the whole-minute gap between two times whichever comes first, and a
 * map is paid from its own save. The first two theories check the plain calculations, and the last
 * test runs the path through a save in the store.
 */
using Restfield.Engine.Storage;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Data;

public class OfflineIncomeTests : StoreTest
{
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(1, 36, "$36")]
    [InlineData(5, 180, "$180")]
    [InlineData(27, 972, "$972")]
    [InlineData(28, 1008, "$1.01K")]
    [InlineData(36, 1296, "$1.3K")]
    [InlineData(119, 4284, "$4.28K")]
    [InlineData(120, 4320, "$4.32K")]
    [InlineData(1000, 4320, "$4.32K")]
    public void Minutes_away_give_the_amount_and_its_text(int minutes, int amount, string text)
    {
        // The cap shows in the last two rows: 120 and 1000 minutes both give 120 * 36 = 4320.
        Assert.Equal(amount, OfflineIncome.Amount(minutes));
        if (text != null) Assert.Equal(text, TextFormats.OfflineIncome(amount));
    }

    [Theory]
    [InlineData(0, 59, 0)]
    [InlineData(5, 59, 5)]
    [InlineData(-5, -59, 5)]      // clock set back before the save
    [InlineData(60 * 24 * 400, 0, 60 * 24 * 400)]
    public void Minutes_are_the_absolute_difference_truncated(int minutes, int seconds, int expected)
    {
        var saved = new DateTime(2024, 6, 1, 12, 0, 0);
        var now = saved.AddMinutes(minutes).AddSeconds(seconds);
        Assert.Equal(expected, OfflineIncome.Minutes(saved, now));
        Assert.Equal(expected, OfflineIncome.GetSubMinutes(saved, now));
    }

    [Fact]
    public void A_loaded_game_is_paid_for_the_time_since_its_save()
    {
        KeyValueStore.Open(Folder);
        var saved = new DateTime(2024, 6, 1, 12, 0, 0);
        // The clock must be pinned before SaveData, since the gaps below are measured from this
        // time.
        Restfield.Engine.Time.Now = () => saved;
        new GameData().SaveData(SceneType.TWO);

        // 36 minutes 30 seconds truncates to 36, and 36 * 36 = 1296.
        Assert.Equal(1296, OfflineIncome.ForMap(SceneType.TWO, saved.AddMinutes(36).AddSeconds(30)));
        Assert.Equal(1296, OfflineIncome.ForMap(SceneType.TWO, saved.AddMinutes(-36)));
        Assert.Equal(0, OfflineIncome.ForMap(SceneType.ONE, saved.AddMinutes(36))); // the other map has no save
    }
}
