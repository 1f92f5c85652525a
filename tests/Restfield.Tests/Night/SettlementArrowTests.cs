/*
 * Wins a night by killing the risen, leaves the settlement open for ten seconds, then samples the
 * arrow's x and the award 25 times to show that the sweep has not stopped.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class SettlementArrowTests : NightTest
{
    [Fact]
    public void TheMultiplierArrow_KeepsSweepingLongAfterTheSettlementOpened()
    {
        BootWithBodies(2);
        OpenNight();
        ParkPlayerFarAway();
        Assert.True(RunUntil(() => Settle.IsOpen, 30f, () => KillRisen()));
        var arrow = Settle.m_Arrow_RectTransform;

        Host.Step(10f); // well past the first sweeps
        float min = float.MaxValue, max = float.MinValue;
        var awards = new HashSet<int>();
        for (int i = 0; i < 25; i++) // 2.5 s: more than one full sweep there and back
        {
            Host.Step(0.1f);
            float x = arrow.localPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            awards.Add(Settle.GetAward());
        }
        Assert.True(max - min > 600f, $"the arrow moved only between {min} and {max}");
        Assert.InRange(min, -SettlePanel.ArrowReach - 1f, 0f);
        Assert.InRange(max, 0f, SettlePanel.ArrowReach + 1f);
        // The sweep has to cross each award band, so the sampled set holds 2 to 5 without a gap;
        // sorting removes the set's own order.
        Assert.Equal(new[] { 2, 3, 4, 5 }, awards.OrderBy(a => a));
    }
}
