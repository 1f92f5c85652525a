using Restfield.Engine;
using Restfield.Engine.Tweening;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

/// <summary>The one way back into the pool, whoever sends the object.</summary>
public class PoolReturnTests : EngineTest
{
    /// <summary>Ends its life when switched off, as a pooled object whose reset runs from its disable hook would.</summary>
    sealed class RecyclesOnDisable : Component
    {
        protected override void OnDisable() => AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }

    public PoolReturnTests()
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

    /// <summary>A pooled part that keeps a flag, a timed call and a tween for one life.</summary>
    sealed class Lively : Component, IPoolable
    {
        public bool carrying;
        public int returns, ticks;
        public void Live()
        {
            carrying = true;
            InvokeRepeating("Tick", () => ticks++, 0.1f, 0.1f);
            Tweens.Delay(0.5f, () => ticks += 100).SetTarget(this);
            Tweens.Move(transform, new System.Numerics.Vector3(10f, 0f, 0f), 1f);
        }
        void IPoolable.OnReturnToPool() { returns++; carrying = false; }
    }

    [Fact]
    public void AnObjectSentBackByAnyone_LosesItsTweensTimersAndLifeState_Once()
    {
        Templates.Register("Test/Lively", () => { var go = new GameObject("l"); go.AddComponent<Lively>(); return go; });
        var pool = AssetsPool.Instance();
        var go = pool.Find("Lively", new Prefab("Test/Lively"));
        var part = go.GetComponent<Lively>();
        part.Live();
        Host.Step(0.25f);
        int ticks = part.ticks;
        Assert.True(ticks > 0);

        // Not through any reset method of its own: straight back, twice.
        go.ReturnToPool();
        pool.Recovery(go);
        Assert.Equal(1, part.returns);
        Assert.False(part.carrying);

        var again = pool.Find("Lively", new Prefab("Test/Lively"));
        Assert.Same(go, again);
        float x = go.transform.position.X;
        Host.Step(1.5f);
        Assert.Equal(ticks, part.ticks);              // no timed call, no delayed call of the old life
        Assert.Equal(x, go.transform.position.X);     // no move of the old life
    }

    sealed class ReturnsAnother : Component, IPoolable
    {
        public GameObject other;
        void IPoolable.OnReturnToPool() => other?.ReturnToPool();
    }

    [Fact]
    public void AHookThatSendsAnotherObjectBack_LeavesBothQueuedOnce()
    {
        Templates.Register("Test/Chain", () => { var go = new GameObject("c"); go.AddComponent<ReturnsAnother>(); go.AddComponent<Lively>(); return go; });
        var pool = AssetsPool.Instance();
        var t = new Prefab("Test/Chain");
        var a = pool.Find("Chain", t);
        var b = pool.Find("Chain", t);
        a.GetComponent<ReturnsAnother>().other = b;
        b.GetComponent<ReturnsAnother>().other = a;
        a.ReturnToPool();
        Assert.Equal(2, pool.CountQueued("Chain"));
        Assert.Equal(1, a.GetComponent<Lively>().returns);
        Assert.Equal(1, b.GetComponent<Lively>().returns);
        Assert.False(a.activeSelf || b.activeSelf);
    }
}
