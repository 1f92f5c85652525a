using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>The order of the frame update after objects left it.</summary>
public class CoreReviewSceneTests : EngineTest
{
    static readonly List<string> Order = new();

    class Ticker : Component
    {
        public string Label;
        protected override void Update() => Order.Add(Label);
    }
    [ExecutionOrder(-10)] sealed class EarlyTicker : Ticker { }

    [Fact]
    public void ExecutionOrder_HoldsForComponentsAddedAfterOthersLeftTheUpdate()
    {
        Order.Clear();
        var a = new GameObject("a").AddComponent<Ticker>(); a.Label = "a";
        var b = new GameObject("b").AddComponent<Ticker>(); b.Label = "b";
        Host.Frames(1);
        GameObject.Destroy(b.gameObject); // leaves a gap in the update list between frames
        var e = new GameObject("e").AddComponent<EarlyTicker>(); e.Label = "early";
        Order.Clear();
        Host.Frames(1);
        Assert.Equal(new[] { "early", "a" }, Order);
    }
}
