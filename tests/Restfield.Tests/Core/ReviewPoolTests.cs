using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

public class ReviewPoolTests : EngineTest
{
    /// <summary>Ends its life when switched off, as a pooled object whose reset runs from its disable hook would.</summary>
    sealed class RecyclesOnDisable : Component
    {
        protected override void OnDisable() => AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }

    public ReviewPoolTests()
    {
        Templates.Register("Test/Recycler", () => { var go = new GameObject("t"); go.AddComponent<RecyclesOnDisable>(); return go; });
    }

    [Fact]
    public void RecyclingAgainFromTheDisableHook_QueuesTheObjectOnce()
    {
        var pool = AssetsPool.Instance();
        var t = new Prefab("Test/Recycler");
        var a = pool.Find("Fx", t);
        pool.Recovery("Fx", a);
        Assert.Equal(1, pool.CountQueued("Fx"));
        var first = pool.Find("Fx", t);
        var second = pool.Find("Fx", t);
        Assert.Same(a, first);
        Assert.NotSame(first, second); // one object, one owner
    }
}
