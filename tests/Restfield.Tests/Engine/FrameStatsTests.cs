using System.Numerics;
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

public class FrameStatsTests
{
    [Fact]
    public void Empty_ReadsZero()
    {
        var s = new FrameStats();
        Assert.Equal(0, s.Count);
        Assert.Equal(0f, s.AverageMs);
        Assert.Equal(0f, s.Percentile(0.95f));
        Assert.Contains("frames=0", s.Summary());
    }

    [Theory]
    // 95 quick frames of 100: the 95th frame is still a quick one.
    [InlineData(95, 10.1f)]
    // 94 quick frames: the 95th is a slow one.
    [InlineData(94, 50f)]
    public void P95_LandsOnTheRightSideOfTheSlowFrames(int quick, float expected)
    {
        var s = new FrameStats();
        for (int i = 0; i < quick; i++) s.Add(10f);
        for (int i = quick; i < 100; i++) s.Add(50f);
        Assert.Equal(expected, s.Percentile(0.95f), 2);
        Assert.Equal(50f, s.MaxMs);
        Assert.Equal((quick * 10f + (100 - quick) * 50f) / 100f, s.AverageMs, 3);
    }

    [Fact]
    public void OddSamples_DoNotBreakTheStatistics()
    {
        var s = new FrameStats();
        s.Add(float.NaN);
        s.Add(-3f);
        s.Add(5000f); // beyond the histogram: counted, and the maximum stays exact
        Assert.Equal(3, s.Count);
        Assert.Equal(5000f, s.MaxMs);
        Assert.Equal(5000f, s.Percentile(1f));
        Assert.True(s.Percentile(0.5f) <= 0.1f);
        Assert.DoesNotContain(",", s.Summary().Replace(", ", " ")); // invariant culture: no decimal commas
    }
}
