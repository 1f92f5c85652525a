/*
 * Boots a game and checks what ad requests answer, show and log. Two clocks are stepped apart:
 * AdScreen.Step plays the break on screen, while Host.Step runs the game time that drives the
 * delayed reward, the cool-down and the load retries. Each test that compares log rows first notes
 * Rows().Count and looks only at rows after that mark. Interstitials also depend on isLimit, the
 * cool-down and the player's switch, so a test must clear the other conditions before it can blame
 * one.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Services;

public class AdPlacementTests : ServiceTest
{
    static Dictionary<string, string> Scene(string s) => new() { ["ad_scene"] = s };

    [Fact]
    public void RewardedBreak_RunToTheEnd_GrantsOnceHalfASecondAfterCollect()
    {
        BootSettled();
        // With WindowDraws on, a request puts a break on AdScreen.Current. The headless test
        // leaves it alone and gets its answer from GrantRewards instead.
        AdScreen.WindowDraws = true;
        int yes = 0, no = 0;
        int mark = Rows().Count;
        Ads.PlayIncentiveAdvertising("ad_rewarded_play", Scene("money_up_1.5"), ok => { if (ok) yes++; else no++; });
        var brk = AdScreen.Current;
        Assert.Equal(BreakKind.Rewarded, brk.Kind);
        Assert.Contains(brk.Tip, GameTips.All);
        // ShownSeconds rounds the remaining time up: 4.9 s of a 5 s break leaves 0.1 s, which
        // still reads 1. The later 0.2 s step passes the end and unlocks Collect.
        AdScreen.Step(4.9f);
        Assert.Equal(1, brk.ShownSeconds);
        Assert.False(brk.Collect()); // not before the end
        AdScreen.Step(0.2f);
        Assert.True(brk.Collect());
        Assert.Null(AdScreen.Current);
        // The grant waits on game time, not on the break's clock: nothing after 0.4 s, paid once
        // 0.6 s have passed.
        Host.Step(0.4f);
        Assert.Equal(0, yes);
        Host.Step(0.2f);
        Assert.Equal((1, 0), (yes, no));
        // A finished break must ignore further calls. The full second stepped afterwards outlasts
        // the grant delay, so a second payment would show up here.
        brk.Collect(); brk.Close();
        Host.Step(1f);
        Assert.Equal((1, 0), (yes, no));
        Assert.Equal(new[] { "ad_rewarded_play", "ad_rewarded_success" }, AnalyticsSince(mark));
        // The two seconds of slack cover the 1.6 s of host time stepped above, during which the
        // countdown was already running down.
        Assert.InRange(Ads.countdown, Ads.Timing - 2f, Ads.Timing); // a shown break started the cool-down
    }

    [Fact]
    public void RewardedBreak_ClosedEarly_RefusesWithoutFailureEvent_AndTheNextBreakIsReady()
    {
        BootSettled();
        AdScreen.WindowDraws = true;
        var answers = new List<bool>();
        int mark = Rows().Count;
        Ads.PlayIncentiveAdvertising("ad_rewarded_play", Scene("speed_up_1.3"), answers.Add);
        AdScreen.Step(3f);
        AdScreen.Current.Close();
        // The refusal arrives inside Close, with no host step in between; only a grant is delayed.
        Assert.Equal(new[] { false }, answers);
        // A player who closes early has not met an ad failure, so the play event stands alone.
        Assert.Equal(new[] { "ad_rewarded_play" }, AnalyticsSince(mark));
        Assert.True(Ads.Network.IsReady(AdKind.Rewarded));
    }

    [Fact]
    public void RewardedAd_NothingLoaded_FailsAtOnce_AfterThePlayEvent()
    {
        BootSettled();
        var net = new LocalAdNetwork();
        Ads.Network = net; // never initialised: nothing loaded
        bool? answer = null;
        int mark = Rows().Count;
        Ads.PlayIncentiveAdvertising("ad_rewarded_play", Scene("pit_unlock"), ok => answer = ok);
        // The answer comes within the call itself. Assert.False also fails on null, so this proves
        // the callback ran.
        Assert.False(answer);
        Assert.Equal(new[] { "ad_rewarded_play", "ad_rewarded_fail" }, AnalyticsSince(mark));
        // The failure row must carry the same scene as the request, or failures could not be told
        // apart by placement.
        var fail = Rows().Last(r => r.Source == AdvertisingManager.AnalyticsSource);
        Assert.Equal(new[] { ("ad_scene", "pit_unlock") }, fail.Params);
    }

    [Fact]
    public void DeveloperMode_GrantsAtOnce_ShowsNothing_SendsNoAdEvent()
    {
        BootSettled();
        AdScreen.WindowDraws = true;
        Ads.isDeveloper = true;
        int mark = Rows().Count;
        bool? answer = null;
        Ads.PlayIncentiveAdvertising("ad_rewarded_play", Scene("player_speed"), ok => answer = ok);
        Assert.True(answer);
        Assert.Null(AdScreen.Current);
        // Lifts the first-game rule, so that developer mode alone explains why the interstitial is
        // missing.
        Ads.isLimit = true;
        Ads.PlayPlaqueAdvertising("ad_Interstitial_play", Scene("coin_gain"));
        Assert.Null(AdScreen.Current);
        Assert.Empty(AdEventsSince(mark));
        // Neither request may start the cool-down, since nothing was shown.
        Assert.Equal(0f, Ads.countdown);
    }

    [Fact]
    public void Headless_TheAdsSettingDecides()
    {
        BootSettled();
        var answers = new List<bool>();
        LocalAdNetwork.GrantRewards = false;
        Ads.PlayIncentiveAdvertising("ad_rewarded_play", Scene("a"), answers.Add);
        LocalAdNetwork.GrantRewards = true;
        Ads.PlayIncentiveAdvertising("ad_rewarded_play", Scene("b"), answers.Add);
        // Long enough for the half-second grant delay. The list also proves that each request is
        // answered once and in order.
        Host.Step(0.6f);
        Assert.Equal(new[] { false, true }, answers);
    }

    /// <summary>
    /// One long sequence in which each stage depends on the cool-down left by the stage before, so
    /// steps can't be reordered or removed on their own.
    /// </summary>
    [Fact]
    public void Interstitial_FirstGameLimit_CoolDownAfterAnyAd_AndTheSwitchOff()
    {
        BootSettled();
        Assert.True(Data.oneGame);
        Assert.False(Ads.isLimit); // no interstitials during a first game
        AdScreen.WindowDraws = true;
        int mark = Rows().Count;
        Ads.PlayPlaqueAdvertising("ad_Interstitial_play", Scene("coin_gain"));
        Assert.Null(AdScreen.Current);
        Assert.Empty(AdEventsSince(mark));

        // A true isLimit lets interstitials through; false holds them back.
        Ads.isLimit = true;
        Host.Frames(1);
        Ads.PlayPlaqueAdvertising("ad_Interstitial_play", Scene("coin_gain"));
        Assert.Equal(BreakKind.Interstitial, AdScreen.Current.Kind);
        Assert.Equal(new[] { "ad_Interstitial_play", "ad_Interstitial_success" }, AnalyticsSince(mark));
        AdScreen.Current.Close(); // skippable at once
        Assert.Null(AdScreen.Current);

        // within the cool-down: skipped without any event
        mark = Rows().Count;
        // With a Timing of 60 the request at 59 s is dropped, and the one at 60.1 s, after the
        // next step, is shown.
        Host.Step(Ads.Timing - 1f);
        Ads.PlayPlaqueAdvertising("ad_Interstitial_play", Scene("fight_over"));
        Assert.Null(AdScreen.Current);
        Assert.Empty(AdEventsSince(mark));
        Host.Step(1.1f);
        Ads.PlayPlaqueAdvertising("ad_Interstitial_play", Scene("fight_over"));
        Assert.NotNull(AdScreen.Current);
        AdScreen.Step(SponsorBreak.InterstitialSeconds); // ends by itself
        Assert.Null(AdScreen.Current);

        // a rewarded break starts the same cool-down
        Host.Step(Ads.Timing + 0.1f);
        Ads.PlayIncentiveAdvertising("ad_rewarded_play", Scene("x"), _ => { });
        // Closing at once pays nothing, yet the break was shown, and that is enough to hold back
        // the interstitial requested next.
        AdScreen.Current.Close();
        Host.Frames(1);
        Ads.PlayPlaqueAdvertising("ad_Interstitial_play", Scene("coin_gain"));
        Assert.Null(AdScreen.Current);

        // the player's switch: no interstitial and no banner, whatever the cool-down
        Host.Step(Ads.Timing + 0.1f);
        // The cool-down has just run out, so the refusal below can only come from the switch. The
        // banner follows the switch at once, with no frame stepped between.
        Assert.True(AdScreen.BannerShown);
        ServiceSettings.NoInterstitials = true;
        Assert.True(Data.isInterstitial);
        Assert.False(AdScreen.BannerShown);
        mark = Rows().Count;
        Ads.PlayPlaqueAdvertising("ad_Interstitial_play", Scene("coin_gain"));
        Assert.Null(AdScreen.Current);
        Assert.Empty(AdEventsSince(mark));
        ServiceSettings.NoInterstitials = false;
        Assert.True(AdScreen.BannerShown);
    }

    [Fact]
    public void FirstGame_TheSecondTombstoneLiftsTheInterstitialLimit()
    {
        BootSettled();
        var tasks = TaskManager.Instance;
        // The first count leaves the limit in place and the second lifts it, so the threshold is
        // exactly two.
        tasks.AddCounter(TaskManager.ReceptionGroup);
        Assert.False(Ads.isLimit);
        tasks.AddCounter(TaskManager.ReceptionGroup);
        Assert.True(Ads.isLimit);
    }

    [Fact]
    public void Interstitial_NotLoaded_SendsOnlyTheFailure()
    {
        BootSettled();
        // Gets the request past the first-game rule, so that it reaches a network with nothing
        // loaded.
        Ads.isLimit = true;
        Ads.Network = new LocalAdNetwork();
        Host.Frames(1);
        int mark = Rows().Count;
        Ads.PlayPlaqueAdvertising("ad_Interstitial_play", Scene("coin_gain"));
        // The play event is logged as well, ahead of the failure. The countdown stays at 0, so a
        // failed request doesn't delay the next one.
        Assert.Equal(new[] { "ad_Interstitial_play", "ad_Interstitial_fail" }, AnalyticsSince(mark));
        Assert.Equal(0f, Ads.countdown);
    }

    /// <summary>
    /// The delay is two to the power of the attempt, capped at 64: attempt 5 gives 32 s, while
    /// attempt 9 would give 512 s and is cut to 64 s.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    public void RetryDelay_DoublesUpTo64Seconds(int attempt, float seconds) =>
        Assert.Equal(seconds, AdvertisingManager.RetryDelay(attempt));

    [Fact]
    public void FailedLoads_RetryWithBackOff_AndASuccessfulVideoLoadResetsTheCount()
    {
        BootSettled();
        // The first three loads fail and the fourth succeeds, which walks through delays of 2, 4
        // and 8 s.
        var net = new LocalAdNetwork { FailLoads = 3 };
        Ads.UseNetwork(net);
        Ads.LoadRewardedAd();
        Assert.Equal(1, Ads.retryAttempt);
        // Just short of the 2 s delay, so no retry may have happened yet; the next 0.2 s step
        // crosses it.
        Host.Step(1.9f);
        Assert.Equal(1, Ads.retryAttempt);
        Host.Step(0.2f); // 2 s: second try fails
        Assert.Equal(2, Ads.retryAttempt);
        Host.Step(4.1f); // 4 s: third fails
        Assert.Equal(3, Ads.retryAttempt);
        Assert.False(net.IsReady(AdKind.Rewarded));
        Host.Step(8.1f); // 8 s: loads
        // The count returns to 0 on success, so a later failure starts again from the shortest
        // delay.
        Assert.Equal(0, Ads.retryAttempt);
        Assert.True(net.IsReady(AdKind.Rewarded));
    }
}
