/*
 * Holds each text and background pair listed in UiColors to a contrast of at least 4.5 to 1, and
 * checks the contrast formula on known colours.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.UI;

public class ContrastTests
{
    public static IEnumerable<object[]> PairNames() => UiColors.Pairs().Select(p => new object[] { p.Name });

    [Theory]
    [MemberData(nameof(PairNames))]
    public void EveryTextOnItsBackground_HasAtLeast4_5To1(string pair)
    {
        // Single also fails when two pairs share a name.
        var (_, text, background) = UiColors.Pairs().Single(p => p.Name == pair);
        float ratio = UiColors.Contrast(text, background);
        Assert.True(ratio >= 4.5f, $"{pair}: {ratio:0.00} : 1");
    }

    [Theory]
    [InlineData(255, 255, 255, 0, 0, 0, 21f)]
    [InlineData(255, 255, 0, 255, 250, 230, 1.05f)] // the old yellow-on-cream label
    [InlineData(119, 119, 119, 255, 255, 255, 4.48f)]
    public void ContrastRatio_MatchesTheStandardFormula(int r1, int g1, int b1, int r2, int g2, int b2, float expected)
    {
        // Compared at one decimal, so 4.48 may come out as 4.5.
        Assert.Equal(expected, UiColors.Contrast(Color.Rgb(r1, g1, b1), Color.Rgb(r2, g2, b2)), 1);
    }
}
