/*
 * Checks that the engine's walks over components and children survive hooks that change what is
 * being walked. Meddler does the damage from a chosen hook and is added before Probe, so Probe is
 * the neighbour a broken walk would skip or wrongly wake. Probe's log then shows which hooks
 * reached it. The last tests do the same for parents and children, where a child destroys its
 * siblings during teardown.
 */
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>Hooks that change the object they run on: destroy, switch on or off, while the engine walks its components.</summary>
public class LifecycleReentryTests : EngineTest
{
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>Runs an action from one chosen hook, once.</summary>
    sealed class Meddler : Component
    {
        public string Hook;
        public Action<Meddler> Act;
        /// <summary>
        /// Act is cleared before it is called, so a hook raised again from inside the action, or by
        /// a later activation, does nothing.
        /// </summary>
        void Run(string hook) { if (hook == Hook && Act != null) { var a = Act; Act = null; a(this); } }
        protected override void Awake() => Run("Awake");
        protected override void OnEnable() => Run("OnEnable");
        protected override void OnDisable() => Run("OnDisable");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    public void ComponentDestroyingItselfOnActivation_DoesNotSkipTheNextOne(string hook)
    {
        var go = new GameObject("pooled");
        // Built inactive so that Awake waits until Hook and Act are set.
        go.SetActive(false);
        var m = go.AddComponent<Meddler>();
        m.Hook = hook; m.Act = self => GameObject.Destroy(self);
        // Sits right after the Meddler: when that one leaves the list, a plain index walk would
        // step over this one.
        var log = go.AddComponent<Probe>();
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, log.Calls);
        Host.Frames(1);
        Assert.Contains("Update", log.Calls);
    }

    [Fact]
    public void ComponentDestroyingItselfOnDeactivation_DoesNotSkipTheNextOne()
    {
        var go = new GameObject("pooled");
        var m = go.AddComponent<Meddler>();
        m.Hook = "OnDisable"; m.Act = self => GameObject.Destroy(self);
        var log = go.AddComponent<Probe>();
        go.SetActive(false);
        // Probe comes after the destroyed component, so its last entry shows that the walk still
        // reached it.
        Assert.Equal("OnDisable", log.Calls[^1]);
        log.Calls.Clear();
        Host.Frames(2);
        Assert.Empty(log.Calls); // switched off: no updates
    }

    [Fact]
    public void SwitchingBackOnInsideOnDisable_LeavesEveryComponentRunning()
    {
        var go = new GameObject("bouncy");
        var m = go.AddComponent<Meddler>();
        m.Hook = "OnDisable"; m.Act = self => self.gameObject.SetActive(true);
        var log = go.AddComponent<Probe>();
        go.SetActive(false);
        // The SetActive(true) nested in the hook has the last word over the outer
        // SetActive(false).
        Assert.True(go.activeInHierarchy);
        Assert.True(log.isActiveAndEnabled);
        log.Calls.Clear();
        Host.Frames(1);
        Assert.Equal(new[] { "Update" }, log.Calls);
    }

    [Fact]
    public void SwitchingOffInsideAwake_KeepsTheOtherComponentsAsleep()
    {
        var go = new GameObject("shy");
        go.SetActive(false);
        var m = go.AddComponent<Meddler>();
        m.Hook = "Awake"; m.Act = self => self.gameObject.SetActive(false);
        var log = go.AddComponent<Probe>();
        go.SetActive(true);
        Assert.False(go.activeInHierarchy);
        // The Meddler woke first and switched the object off, so the walk must stop before it
        // wakes Probe. The action is now spent, so the next activation goes through in full.
        Assert.Empty(log.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, log.Calls);
    }

    [Fact]
    public void DestroyingAChildOfAnInactiveParent_RunsNoWakeHooks()
    {
        var parent = new GameObject("hidden");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        // Added after parenting, when the child is already inactive through its parent; on an
        // active child it could have woken.
        var log = child.AddComponent<Probe>();
        GameObject.Destroy(child);
        Assert.Empty(log.Calls); // never woke, so nothing to undo
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, parent.transform.childCount);
    }

    sealed class TakesOthersAlong : Component
    {
        public GameObject[] Others;
        protected override void OnDestroy() { foreach (var o in Others) GameObject.Destroy(o); }
    }

    [Fact]
    public void ChildDestroyingItsSiblingsOnDestroy_TearsDownTheWholeTree()
    {
        var parent = new GameObject("parent");
        var kids = new GameObject[3];
        for (int i = 0; i < 3; i++) { kids[i] = new GameObject("k" + i); kids[i].transform.SetParent(parent.transform, false); }
        // The last child destroys the first two. If children go first to last, it destroys them a
        // second time; if last to first, the list shrinks by two under the walk. Both must end
        // with everything destroyed.
        kids[2].AddComponent<TakesOthersAlong>().Others = new[] { kids[0], kids[1] };
        GameObject.Destroy(parent);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.True(parent.IsDestroyed);
    }
}
