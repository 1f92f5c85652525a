/*
 * Drives scene loading, scene teardown and component update order through the test host, which
 * runs frames by hand. Scenes are registered as builder callbacks and loaded through SceneManager,
 * and components record what happened in statics. Order collects the labels of tickers as they
 * update, so a test clears it right before the frame it wants to judge. LeavesEffectBehind.Effect
 * carries an object from a teardown hook out to the assertions.
 */
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>Scene teardown whose hooks touch other objects, and the order of the frame update after objects left it.</summary>
public class SceneOrderAndTeardownTests : EngineTest
{
    static readonly List<string> Order = new();

    class Ticker : Component
    {
        /// <summary>
        /// Read at update time, so it can be set after AddComponent as long as no frame runs in
        /// between.
        /// </summary>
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
        // Drops what the first frame wrote ("a" and "b"), leaving room for the frame under test
        // alone.
        Order.Clear();
        Host.Frames(1);
        // The early ticker was added last and may take the gap after "a", yet its order of -10 has
        // to put it first.
        Assert.Equal(new[] { "early", "a" }, Order);
    }

    sealed class DestroysOnTeardown : Component
    {
        public GameObject[] Others;
        /// <summary>
        /// Others must be set before teardown, since looping over null throws. The objects named
        /// here belong to the same dying scene.
        /// </summary>
        protected override void OnDestroy() { foreach (var o in Others) GameObject.Destroy(o); }
    }

    sealed class LeavesEffectBehind : Component
    {
        public static GameObject Effect;
        protected override void OnDisable() => (Effect = new GameObject("effect")).AddComponent<Ticker>().Label = "effect";
    }

    [Fact]
    public void SceneTeardown_CopesWithHooksThatDestroyOrCreateObjects()
    {
        SceneManager.Register("Old", s =>
        {
            new GameObject("fx").AddComponent<LeavesEffectBehind>();
            var a = new GameObject("a"); var b = new GameObject("b");
            new GameObject("c").AddComponent<DestroysOnTeardown>().Others = new[] { a, b };
        });
        SceneManager.Register("New", s => new GameObject("n"));
        SceneManager.LoadScene("Old");
        Host.Frames(1);
        // Cleared so that the NotNull below proves the hook ran during this load.
        LeavesEffectBehind.Effect = null;
        var next = SceneManager.LoadScene("New");
        // Whatever the old scene's hooks made goes with the old scene: nothing keeps running unseen.
        Assert.NotNull(LeavesEffectBehind.Effect);
        Assert.True(LeavesEffectBehind.Effect.IsDestroyed);
        Order.Clear();
        Host.Frames(1);
        // A surviving effect would have ticked and written "effect" here.
        Assert.Empty(Order);
        Assert.Single(next.Roots);
    }

    [Fact]
    public void SecondAsyncLoad_WinsAndStillAnswersTheFirst()
    {
        SceneManager.Register("A", s => new GameObject("a"));
        SceneManager.Register("B", s => new GameObject("b"));
        // Both loads are requested before a frame runs, so the second arrives while the first is
        // still pending.
        var first = SceneManager.LoadSceneAsync("A");
        var second = SceneManager.LoadSceneAsync("B");
        int answered = 0;
        first.completed += _ => answered++;
        second.completed += _ => answered++;
        Host.Frames(3);
        Assert.Equal("B", SceneManager.ActiveScene.name);
        Assert.True(first.isDone);
        Assert.True(second.isDone);
        Assert.Equal(2, answered);
    }
}
