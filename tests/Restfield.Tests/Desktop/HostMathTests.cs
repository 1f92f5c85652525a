using System.Numerics;
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Desktop;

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

public class StickDeadZoneTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f, 0f)]          // the edge of the zone is still dead
    [InlineData(0.1f, 0.1f, 0f, 0f)]         // radial, not per axis: 0.14 in total
    [InlineData(0.575f, 0f, 0.5f, 0f)]       // half way through the live travel reads half
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.8f, 0.8f, 0.7071f, 0.7071f)] // corners of square gates clamp to length 1
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    public void Apply_RemovesDriftAndRescales(float x, float y, float ex, float ey)
    {
        var v = StickDeadZone.Apply(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void Apply_KeepsTheDirection()
    {
        var raw = Vector2.Normalize(new Vector2(0.3f, -0.7f)) * 0.6f;
        var v = StickDeadZone.Apply(raw);
        Assert.Equal(0, Vector2.Normalize(raw).X - Vector2.Normalize(v).X, 4);
        Assert.True(v.Length() > 0f && v.Length() < raw.Length());
    }
}
