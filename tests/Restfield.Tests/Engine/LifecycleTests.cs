/*
 * Pins down the basic contract of components: hook order, fixed steps, removal, named repeating
 * calls and coroutines, plus the transform and angle conventions other code builds on. Probe logs
 * hooks and Routines counts ticks, while Host or Runtime.Frame moves time forward and the tests
 * read the result. Frames from Host last 1/60 s and physics steps 0.02 s, so the expected counts
 * depend on how the two line up.
 */
using System.Collections;
using System.Numerics;
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

public class LifecycleTests : EngineTest
{
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        /// <summary>
        /// Logs what Time.deltaTime reads inside a physics step: the fixed 0.02, not the frame's
        /// length.
        /// </summary>
        protected override void FixedUpdate() => Calls.Add("Fixed:" + Time.deltaTime.ToString("0.00"));
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void HooksRunInOrder_AndAwakeWaitsForActivation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Assert.Empty(p.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        Host.Frames(1); // 1/60 s: no physics step yet
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.Calls);
        // Two frames make 0.033 s, enough for the first 0.02 s step.
        Host.Frames(1);
        Assert.Contains("Fixed:0.02", p.Calls);
        GameObject.Destroy(go);
        Assert.Equal("OnDestroy", p.Calls[^1]);
        Assert.Equal("OnDisable", p.Calls[^2]);
    }

    [Fact]
    public void FixedStepCount_FollowsAccumulatorOverUnevenFrames()
    {
        // Time left over carries to the next frame: the steps per frame are 0, 1, 1, 5, 0 and 3.
        // The 0.005 s frame runs none, and with 0.031 s more it runs one and keeps 0.016 s.
        float[] frames = { 0.005f, 0.031f, 0.016f, 0.1f, 0.0f, 0.048f };
        foreach (var f in frames) Runtime.Frame(f);
        // 0.2 s in total = 10 steps of 0.02 s
        Assert.Equal(10, Time.fixedStepCount);
        // A huge stall is clipped: no spiral of death.
        Runtime.Frame(10f);
        Assert.True(Runtime.LastFrameSteps <= Runtime.MaxStepsPerFrame);
    }

    [Fact]
    public void RemovedComponent_IsInvisibleAtOnce()
    {
        var go = new GameObject("m");
        var p = go.AddComponent<Probe>();
        // Removal is immediate, with no frame in between, so a replacement can be added and found
        // at once.
        GameObject.Destroy(p);
        Assert.Null(go.GetComponent<Probe>());
        var q = go.AddComponent<Probe>();
        Assert.Same(q, go.GetComponent<Probe>());
    }

    sealed class Routines : Component
    {
        public int Ticks; public int Repeats;
        public IEnumerator Loop() { while (true) { Ticks++; yield return new WaitForSeconds(0.5f); } }
    }

    [Fact]
    public void RepeatingCallsAndRoutines_RunByName_AndStopWithOwner()
    {
        var go = new GameObject("r");
        var r = go.AddComponent<Routines>();
        // First call after 3 s, then every second: none at 2.9 s, one at 3.1 s, and those at 4 and
        // 5 s make three by 5.1 s.
        r.InvokeRepeating("Tick", () => r.Repeats++, 3f, 1f);
        r.StartCoroutine("Loop", r.Loop());
        Host.Step(2.9f);
        Assert.Equal(0, r.Repeats);
        Host.Step(0.2f);
        Assert.Equal(1, r.Repeats);
        Host.Step(2f);
        Assert.Equal(3, r.Repeats);
        int ticks = r.Ticks;
        // Ticks at 0, 0.5 and so on up to 5.0 s would make 11; waits that end a frame late can
        // cost one.
        Assert.InRange(ticks, 10, 11);
        r.StopCoroutine("Loop");
        r.CancelInvoke("Tick");
        Host.Step(3f);
        Assert.Equal(3, r.Repeats);
        Assert.Equal(ticks, r.Ticks);
    }

    [Fact]
    public void DeactivatingStopsRoutines()
    {
        var go = new GameObject("r");
        var r = go.AddComponent<Routines>();
        r.StartCoroutine("Loop", r.Loop());
        go.SetActive(false);
        // Read after switching off, so it holds whether or not the loop had already ticked.
        // Switching on again must not revive the routine.
        int t = r.Ticks;
        go.SetActive(true);
        Host.Step(2f);
        Assert.Equal(t, r.Ticks);
    }

    [Fact]
    public void Transform_ParentKeepsWorldPose_OrLocal()
    {
        var a = new GameObject("a"); a.transform.position = new Vector3(10, 0, 0); a.transform.rotation = Quat.Euler(0, 90, 0);
        var b = new GameObject("b"); b.transform.position = new Vector3(10, 0, 5);
        // True keeps the world pose. The parent's 90 degree yaw turns its local X to world -Z, so
        // 5 along world Z becomes -5 along local X.
        b.transform.SetParent(a.transform, true);
        AssertNear(new Vector3(10, 0, 5), b.transform.position);
        AssertNear(new Vector3(-5, 0, 0), b.transform.localPosition);
        var c = new GameObject("c"); c.transform.localPosition = new Vector3(0, 0, 1);
        // False keeps the local pose: one unit along the parent's Z, which now points along world
        // X, gives 11.
        c.transform.SetParent(a.transform, false);
        AssertNear(new Vector3(11, 0, 0), c.transform.position);
        Assert.Same(c.transform, a.transform.Find("c"));
        var d = new GameObject("d"); d.transform.SetParent(c.transform, false);
        // A slash steps down one level; a missing name gives null.
        Assert.Same(d.transform, a.transform.Find("c/d"));
        Assert.Null(a.transform.Find("c/x"));
    }

    [Fact]
    public void EulerRoundTrip_AndYawTurnsForwardClockwise()
    {
        var q = Quat.Euler(58, 133, 0);
        var e = Quat.ToEuler(q);
        Assert.Equal(58f, e.X, 3); Assert.Equal(133f, e.Y, 3); Assert.Equal(0f, e.Z, 3);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0)));
        // "is var l" matches any value and only names the rotation inside the expression, so the
        // default branch is not taken.
        AssertNear(new Vector3(0, 0, 1), Quat.LookRotation(Vector3.UnitZ) is var l ? Vector3.Transform(Vector3.UnitZ, l) : default);
    }

    /// <summary>
    /// A NaN distance fails the comparison too, so broken maths cannot pass.
    /// </summary>
    static void AssertNear(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");
}
