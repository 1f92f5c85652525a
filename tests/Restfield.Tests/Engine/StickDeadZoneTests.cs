using System.Numerics;
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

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
