/*
 * Sends menu commands to a sponsor break or review dialog placed straight on AdScreen, with no
 * game booted. Callbacks are collected in lists, so a missing, wrong or repeated answer shows up
 * in the contents.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Services;

/// <summary>The overlay models on their own: what keys and pads do to them, and that each answers once.</summary>
public class SponsorBreakTests : EngineTest
{
    /// <summary>
    /// The break must become AdScreen.Current, because Handle passes commands to whatever is there.
    /// </summary>
    static (SponsorBreak brk, List<bool> answers) Open(BreakKind kind)
    {
        var answers = new List<bool>();
        var b = new SponsorBreak(kind, "tip", answers.Add);
        AdScreen.Current = b;
        return (b, answers);
    }

    /// <summary>
    /// A null answer means the break is still open and undecided. Five seconds is the full length
    /// of a rewarded break, so at 2 s only Back has an effect.
    /// </summary>
    [Theory]
    [InlineData(BreakKind.Rewarded, 2f, MenuCommand.Activate, false, null)]   // Enter before the end does nothing
    [InlineData(BreakKind.Rewarded, 2f, MenuCommand.Back, true, false)]       // Esc / B closes unpaid
    [InlineData(BreakKind.Rewarded, 5f, MenuCommand.Activate, true, true)]    // Enter collects at the end
    [InlineData(BreakKind.Rewarded, 5f, MenuCommand.Back, true, true)]        // closing a finished break collects
    [InlineData(BreakKind.Rewarded, 5f, MenuCommand.Left, false, null)]
    [InlineData(BreakKind.Interstitial, 0f, MenuCommand.Activate, true, false)] // skip at once
    public void KeysAndPad_OnABreak(BreakKind kind, float watched, MenuCommand press, bool used, bool? answer)
    {
        var (b, answers) = Open(kind);
        b.Step(watched);
        // The return value tells whether the command was used, which differs from whether it paid.
        Assert.Equal(used, AdScreen.Handle(press));
        if (answer is bool a) { Assert.Equal(new[] { a }, answers); Assert.Null(AdScreen.Current); }
        else { Assert.Empty(answers); Assert.Same(b, AdScreen.Current); }
        // Tried on each row, decided or not: an open break gets its first answer here, and an
        // answered one must not get a second.
        b.Close(); b.Collect();
        Assert.True(answers.Count <= 1); // answered once at most
    }

    [Fact]
    public void AnInterstitialEndsByItself_ARewardedBreakWaitsForCollect()
    {
        var (i, ia) = Open(BreakKind.Interstitial);
        i.Step(SponsorBreak.InterstitialSeconds);
        // Running to the end answers true, whereas skipping an interstitial answers false.
        Assert.Equal(new[] { true }, ia);
        var (r, ra) = Open(BreakKind.Rewarded);
        r.Step(100f);
        // Far past the end the display stays at 0 and doesn't go negative, and no reward is paid
        // until someone collects.
        Assert.Equal(0, r.ShownSeconds);
        Assert.Empty(ra);
        Assert.True(r.CanCollect);
    }

    /// <summary>
    /// Focus starts on the rating button and Right moves it to "later". Back answers "later" even
    /// while the rating button has focus.
    /// </summary>
    [Theory]
    [InlineData(new[] { MenuCommand.Activate }, "rate")]
    [InlineData(new[] { MenuCommand.Right, MenuCommand.Activate }, "later")]
    [InlineData(new[] { MenuCommand.Down, MenuCommand.Up, MenuCommand.Activate }, "rate")]
    [InlineData(new[] { MenuCommand.Back }, "later")]
    public void KeysAndPad_OnTheReviewDialog(MenuCommand[] presses, string answer)
    {
        var answers = new List<string>();
        AdScreen.Review = new ReviewDialog(answers.Add);
        foreach (var p in presses) AdScreen.Handle(p);
        Assert.Equal(new[] { answer }, answers);
        Assert.Null(AdScreen.Review);
        // With the dialog gone, AdScreen must stop claiming input.
        Assert.False(AdScreen.IsModal);
    }
}
