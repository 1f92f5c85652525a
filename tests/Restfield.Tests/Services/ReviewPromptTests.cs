/*
 * Checks when the review dialog appears and what is remembered about it. A request can come from
 * the daily check, from a timer in a loaded game or from the end of the tutorial, and it then
 * waits until nothing else covers the screen. The last check date and the player's answer live in
 * the key-value store, and together they decide whether to ask again.
 */
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Services;

public class ReviewPromptTests : ServiceTest
{
    /// <summary>
    /// Ten minutes before midnight, so that adding 15 minutes lands at 00:05 on the 25th.
    /// </summary>
    DateTime _today = new(2026, 12, 24, 23, 50, 0);

    /// <summary>
    /// Opening takes effect on a later frame, so frames are run before looking. Null means that no
    /// dialog came up.
    /// </summary>
    ReviewDialog Check()
    {
        Ads.CheckSignInStatus();
        Host.Frames(2);
        return AdScreen.Review;
    }

    [Fact]
    public void AtMostOnceADay_AndAgainOnANewDay_UntilThePlayerRates()
    {
        var realNow = Time.Now;
        // The delegate reads the field on each call, so assigning _today moves the clock. Time.Now
        // is static and must be put back in the finally block, or later tests would run on this
        // date.
        Time.Now = () => _today;
        try
        {
            BootSettled();
            AdScreen.WindowDraws = true;
            var first = Check();
            Assert.NotNull(first);
            Assert.Equal("2026-12-24", KeyValueStore.GetString(AdvertisingManager.LastSignInDateKey));
            first.Answer(rate: false);
            Assert.Null(AdScreen.Review);
            Assert.Equal(ReviewDialog.Later, KeyValueStore.GetString(AdvertisingManager.ReviewAnswerKey));

            // The answer was only "later", so it is the stored date that blocks the second dialog.
            Assert.Null(Check()); // same day, later that evening
            _today = _today.AddMinutes(15); // past midnight: a new local day
            var second = Check();
            Assert.NotNull(second);
            second.Answer(rate: true);
            Assert.Equal(ReviewDialog.Rate, KeyValueStore.GetString(AdvertisingManager.ReviewAnswerKey));

            _today = _today.AddDays(1);
            Assert.Null(Check()); // rated: the date is kept, the dialog is not shown again
            Assert.Equal("2026-12-26", KeyValueStore.GetString(AdvertisingManager.LastSignInDateKey));
        }
        finally { Time.Now = realNow; }
    }

    [Fact]
    public void ALoadedGame_AsksSixtySecondsAfterStart_OnTheManagersOwnTimer()
    {
        Boot();
        Data.CemeteryList[0] = true; // a stored game that has built its first cemetery loads as a game in progress
        // The flag must be saved before the restart, since the restarted game loads its state from
        // storage.
        GameManager.Instance.SaveGame();
        Restart();
        BootSettled();
        AdScreen.WindowDraws = true;
        Assert.False(Data.oneGame);
        Assert.True(Ads.isLimit);
        // 59 s is too early; the next step brings the total to 60.5 s.
        Host.Step(59f);
        Assert.Null(AdScreen.Review);
        Assert.Equal("", KeyValueStore.GetString(AdvertisingManager.LastSignInDateKey));
        Host.Step(1.5f);
        Assert.NotNull(AdScreen.Review);
    }

    [Fact]
    public void AFirstGame_AsksWhenTheTutorialEndsAtTheWeaponStation_NotWhileTheFirstCoffinsAreLaid()
    {
        BootSettled(0);
        AdScreen.WindowDraws = true;
        Assert.True(Data.oneGame);
        Player.UninstallProps();
        Player.UninstallProps(); // the second coffin laid: the night zone shows, the tutorial goes on
        Host.Frames(2);
        Assert.Null(AdScreen.Review);
        Assert.Equal("", KeyValueStore.GetString(AdvertisingManager.LastSignInDateKey));

        // Reaching the station ends the first game, and that moment brings up the prompt.
        GameManager.Instance.m_Tutorial.OnWeaponStationEntered();
        Host.Frames(2);
        Assert.False(Data.oneGame);
        Assert.NotNull(AdScreen.Review);
    }

    [Fact]
    public void ThePrompt_WaitsWhileAnotherDialogOrABreakIsUp_ThenAsks()
    {
        BootSettled(0);
        AdScreen.WindowDraws = true;
        var panel = UIManager.Instance.m_Panel_Game;
        panel.m_WitchHatUI.SetActive(true);
        // Requested once only; the same request has to survive both waits below.
        Ads.OpenReview();
        Host.Frames(5);
        Assert.Null(AdScreen.Review); // not stacked on the offer

        panel.m_WitchHatUI.SetActive(false);
        // No frame runs between hiding the offer and putting up the break, so the prompt finds no
        // gap to open in.
        AdScreen.Current = new SponsorBreak(BreakKind.Interstitial, "tip", _ => { });
        Host.Frames(5);
        Assert.Null(AdScreen.Review); // nor on a break

        AdScreen.Current.Close();
        Host.Frames(2);
        Assert.NotNull(AdScreen.Review);
    }
}
