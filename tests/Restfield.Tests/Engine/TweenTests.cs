/*
 * Checks the tween engine: first the ease curves at known points, then tweens, sequences, paths
 * and delayed calls as the test host advances time. Making a tween only files it; values move on
 * later frames, run by Host.Step in seconds or Host.Frames by count, at 1/60 s a frame unless a
 * test sets FrameTime. The tests then look at the moved value, the callbacks that ran and
 * Tweens.ActiveCount. Tween objects are pooled and game objects can be recycled, so many cases ask
 * whose life a handle, kill or callback belongs to.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using Xunit;

namespace Restfield.Tests.Engine;

public class TweenEaseTests
{
    /// <summary>
    /// The numbers follow from the curves: OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutQuart at
    /// 0.25 is 8 · 0.25⁴ = 0.03125. Paired curves mirror each other, so InBack and OutBack at 0.5
    /// add up to 1, as do the InOut values at 0.25 and 0.75. Default gives the same value as
    /// OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    public void EaseAtKnownPoint(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Fact]
    public void EveryEase_StartsAtZero_EndsAtOne_AndClampsInput()
    {
        // Walks the enum itself, so a newly added ease is held to these rules too. The ends are
        // compared exactly because finished tweens must land on their end value.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(e, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(e, 1f));
            Assert.Equal(0f, EaseFunctions.Evaluate(e, -3f));
            Assert.Equal(1f, EaseFunctions.Evaluate(e, 7f));
            // NaN counts as the start, so a broken time cannot spread into the tweened value.
            Assert.Equal(0f, EaseFunctions.Evaluate(e, float.NaN));
        }
    }

    [Fact]
    public void BackOut_OvershootsByTenPercent()
    {
        float peak = 0f;
        // The curve is flat around its peak, so a grid of 1/1000 comes near enough for three
        // decimals.
        for (int i = 0; i <= 1000; i++) peak = MathF.Max(peak, EaseFunctions.Evaluate(Ease.OutBack, i / 1000f));
        Assert.Equal(1.1f, peak, 3);
    }
}

public class TweenTests : EngineTest
{
    static Transform NewT(string name = "t") => new GameObject(name).transform;

    [Fact]
    public void LocalMove_ReachesHalfwayAndLandsExactly()
    {
        var t = NewT();
        var tw = Tweens.LocalMove(t, new Vector3(0.3f, 0.7f, -0.1f), 1f).SetEase(Ease.Linear);
        Assert.True(tw.IsActive);
        Assert.Equal(1f, tw.Duration);
        Host.Step(0.5f);
        // Halfway to 0.3; compared with a tolerance because the time is a sum of many frames.
        Assert.Equal(0.15f, t.localPosition.X, 3);
        Assert.Equal(0.5f, tw.Elapsed, 3);
        Host.Step(0.6f);
        // Exact this time: 1.1 s is past the end, and the end value must be set as given, not
        // interpolated up to.
        Assert.Equal(new Vector3(0.3f, 0.7f, -0.1f), t.localPosition);
        Assert.False(tw.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Loops count legs. An endless yoyo at 1.25 s is a quarter into its way back, 7.5; two yoyo
    /// legs end at 0 and three at 10. Restart jumps back to 0, so 1.25 s gives 2.5. A count of 0
    /// plays once, like 1.
    /// </summary>
    [Theory]
    // x: 0 → 10 in 1 s, linear
    [InlineData(-1, LoopType.Yoyo, 1.25f, 7.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 2.25f, 2.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 5.5f, 5f, true)]
    [InlineData(2, LoopType.Yoyo, 1.5f, 5f, true)]
    [InlineData(2, LoopType.Yoyo, 3f, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 4f, 10f, false)]
    [InlineData(3, LoopType.Restart, 1.25f, 2.5f, true)]
    [InlineData(3, LoopType.Restart, 4f, 10f, false)]
    [InlineData(0, LoopType.Restart, 1.5f, 10f, false)]
    public void Loops(int loops, LoopType type, float at, float expected, bool stillActive)
    {
        var t = NewT();
        var tw = Tweens.LocalMoveX(t, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        Host.Step(at);
        Assert.Equal(expected, t.localPosition.X, 2);
        Assert.Equal(stillActive, tw.IsActive);
    }

    [Fact]
    public void BreathingPulse_ScalesToElevenTenthsAndBack_ForEver()
    {
        var t = NewT();
        t.localScale = new Vector3(2f);
        // 2.2 is the scale to reach, not a factor on the current 2.
        Tweens.Scale(t, 2.2f, 0.75f).SetEase(Ease.Default).SetLoops(-1, LoopType.Yoyo);
        for (int leg = 1; leg <= 6; leg++)
        {
            Host.Step(0.75f);
            // Odd legs end on the large scale, even ones on the starting scale.
            Assert.Equal(leg % 2 == 1 ? 2.2f : 2f, t.localScale.Y, 3);
        }
        Assert.True(Tweens.IsTweening(t));
    }

    [Fact]
    public void Completion_SetsEndValue_ThenUpdate_ThenComplete()
    {
        var t = NewT();
        var calls = new List<(string, float)>();
        // Starts as true so that the False below proves the completion ran and already found the
        // object free of tweens.
        bool tweeningInComplete = true;
        Tweens.LocalMoveX(t, 4f, 0.1f)
            .OnUpdate(() => calls.Add(("update", t.localPosition.X)))
            .OnComplete(() => { calls.Add(("complete", t.localPosition.X)); tweeningInComplete = Tweens.IsTweening(t); });
        Host.Step(0.5f);
        // On the last frame the update callback already sees the end value, and the completion
        // follows it.
        Assert.Equal(new[] { ("update", 4f), ("complete", 4f) }, calls.TakeLast(2));
        Assert.Single(calls, c => c.Item1 == "complete");
        Assert.False(tweeningInComplete);

        // An update callback that finishes its own tween early: one completion, at the end value.
        var u = NewT("u");
        int completions = 0;
        // Declared before it is assigned because the update callback captures it; by the time the
        // callback runs it holds the real handle.
        Tween self = default;
        self = Tweens.LocalMoveX(u, 10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (u.localPosition.X > 2f) self.Kill(complete: true); })
            .OnComplete(() => completions++);
        Host.Step(0.5f);
        // The kill comes once x passes 2, just after 0.2 s, from inside the tween's own update. It
        // jumps to 10 and completes, and the rest of that update must not complete it a second
        // time.
        Assert.Equal((1, 10f), (completions, u.localPosition.X));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillByTarget_OnlyThatTarget_CompletesOnlyWhenAsked(bool complete)
    {
        var a = NewT("a"); var b = NewT("b");
        int completions = 0;
        Tweens.LocalMoveX(a, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tweens.Scale(a, 3f, 1f).OnComplete(() => completions++);
        var other = Tweens.LocalMoveX(b, 10f, 1f);
        Host.Step(0.5f);
        // Remembered instead of worked out: a kill without completion has to leave x exactly here.
        float midX = a.localPosition.X;

        // The result counts the tweens killed, here the move and the scale.
        Assert.Equal(2, Tweens.Kill(a, complete));

        Assert.False(Tweens.IsTweening(a));
        Assert.True(other.IsActive);
        Assert.Equal(complete ? 2 : 0, completions);
        Assert.Equal(complete ? 10f : midX, a.localPosition.X);
        // Runs past the original end to show that the killed tweens neither move the object nor
        // complete later.
        Host.Step(1f);
        Assert.Equal(complete ? 2 : 0, completions);
        Assert.Equal(complete ? 10f : midX, a.localPosition.X);
        Assert.Equal(0, Tweens.Kill(a));
    }

    // Each case leaves tweens filed one way or another, then says what a kill by a and by b must find.
    [Theory]
    [InlineData("running", 1, 0)]
    [InlineData("waiting on its delay", 1, 0)]
    [InlineData("made this frame", 1, 0)]
    [InlineData("moved to b", 0, 1)]
    [InlineData("moved to nothing", 0, 0)]
    [InlineData("completed", 0, 0)]
    [InlineData("killed by its handle, then a new one", 1, 0)]
    [InlineData("killed with everything, then a new one", 1, 0)]
    [InlineData("two, one completed", 1, 0)]
    [InlineData("pending part of a sequence", 1, 1)]
    [InlineData("part already played", 0, 1)]
    [InlineData("part of a nested sequence", 1, 1)]
    public void KillByTarget_FindsExactlyWhatIsFiledUnderIt(string filing, int underA, int underB)
    {
        var a = NewT("a"); var b = NewT("b");
        switch (filing)
        {
            case "running": Tweens.LocalMoveX(a, 1f, 1f); Host.Step(0.1f); break;
            case "waiting on its delay": Tweens.LocalMoveX(a, 1f, 1f).SetDelay(5f); Host.Step(0.1f); break;
            // No frame runs here: a tween has to be findable from the moment it is made.
            case "made this frame": Tweens.LocalMoveX(a, 1f, 1f); break;
            // SetTarget changes what the tween is filed under; it still moves a.
            case "moved to b": Tweens.LocalMoveX(a, 1f, 1f).SetTarget(b); Host.Step(0.1f); break;
            // With a null target neither object finds the tween, though it is still running.
            case "moved to nothing": Tweens.LocalMoveX(a, 1f, 1f).SetTarget(null); Host.Step(0.1f); break;
            case "completed": Tweens.LocalMoveX(a, 1f, 0.1f); Host.Step(0.5f); break;
            case "killed by its handle, then a new one":
                Tweens.LocalMoveX(a, 1f, 1f).Kill(); Tweens.Scale(a, 2f, 1f); Host.Step(0.1f); break;
            case "killed with everything, then a new one":
                // KillAll must leave the filing usable, so that the next tween for a is found as
                // usual.
                Tweens.LocalMoveX(a, 1f, 1f); Host.Step(0.1f); Tweens.KillAll(); Tweens.Scale(a, 2f, 1f); break;
            case "two, one completed":
                Tweens.LocalMoveX(a, 1f, 0.1f); Tweens.Scale(a, 2f, 5f); Host.Step(0.5f); break;
            case "pending part of a sequence":
                // The part for a has not begun, yet the sequence is found through it as well as
                // through the running part for b.
                Tweens.Sequence().Append(Tweens.LocalMoveX(b, 1f, 1f)).Append(Tweens.Scale(a, 2f, 1f)); Host.Step(0.1f); break;
            case "part already played":
                // After 0.5 s the 0.1 s part for a is over, so the sequence is found through b
                // alone.
                Tweens.Sequence().Append(Tweens.LocalMoveX(a, 1f, 0.1f)).Append(Tweens.Scale(b, 2f, 5f)); Host.Step(0.5f); break;
            case "part of a nested sequence":
                // The target sits two levels down, and the outer sequence must still be found
                // through it.
                Tweens.Sequence().Append(Tweens.LocalMoveX(b, 1f, 1f)).Append(Tweens.Sequence().Append(Tweens.Scale(a, 2f, 1f)));
                Host.Step(0.1f); break;
        }
        Assert.Equal(underA > 0, Tweens.IsTweening(a));
        Assert.Equal(underB > 0, Tweens.IsTweening(b));
        Assert.Equal(underA, Tweens.Kill(a));
        // The first kill has to clear the filing, so a second finds nothing.
        Assert.Equal(0, Tweens.Kill(a));
        // A sequence killed through a is gone for b too.
        Assert.Equal(underA > 0 && filing.Contains("sequence") ? 0 : underB, Tweens.Kill(b));
        Assert.False(Tweens.IsTweening(a) || Tweens.IsTweening(b));
    }

    [Fact]
    public void KillAll_DropsPendingDelayedCalls()
    {
        int fired = 0;
        Tweens.Delay(0.5f, () => fired++);
        Tweens.Delay(0f, () => fired++);
        Tweens.Scale(NewT(), 2f, 1f).SetDelay(0.3f);
        // Counts both delayed calls and the scale tween still waiting on its delay. No frame has
        // run yet, so even the call with zero delay is pending.
        Assert.Equal(3, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
        Host.Step(1f);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Delay_NeverFiresInline_AndFiresOnTime()
    {
        int zero = 0, half = 0;
        Tweens.Delay(0f, () => zero++);
        Tweens.Delay(0.5f, () => half++);
        // Checked before any frame: a zero delay waits for the next update and does not run inside
        // Delay.
        Assert.Equal(0, zero);
        Host.Frames(1);
        Assert.Equal(1, zero);
        // With the frame before it this makes about 0.467 s, short of 0.5; the next step goes past
        // it.
        Host.Step(0.45f);
        Assert.Equal(0, half);
        Host.Step(0.1f);
        Assert.Equal(1, half);
        Host.Step(1f);
        // Another second shows that each call fires once and does not repeat.
        Assert.Equal((1, 1), (zero, half));
    }

    [Fact]
    public void A_delayed_call_with_state_gets_its_own_state_on_time_and_a_reused_tween_keeps_none()
    {
        var got = new List<(object, int)>();
        Action<object, int> note = (state, n) => got.Add((state, n));
        // The later call is made first, so a mix-up of states or due times would show in the order
        // below.
        Tweens.Delay(0.5f, note, "late", 1);
        Tweens.Delay(0.2f, note, "early", 2);
        Assert.Equal(0, Tweens.Kill("late")); // the state is not what it is filed under
        // At 0.3 s just the call due at 0.2 s has run.
        Host.Step(0.3f);
        Assert.Equal(new[] { ((object)"early", 2) }, got);
        Host.Step(0.3f);
        Assert.Equal(new[] { ((object)"early", 2), ("late", 1) }, got);
        // The spent tweens go back to the pool; the next delayed call from it starts clean.
        Host.Frames(2);
        Tweens.Delay(0.1f, note, null, 0);
        Host.Step(0.2f);
        // Null state must arrive as null; a state left over from "early" or "late" would show
        // here.
        Assert.Equal(((object)null, 0), got[^1]);
        Assert.Equal(3, got.Count);
        // Killed before it is due, so the count stays at three.
        Tweens.Delay(0.1f, note, "dropped", 3);
        Tweens.KillAll();
        Host.Step(0.2f);
        Assert.Equal(3, got.Count);
    }

    [Theory]
    [InlineData("kept", 1)]
    [InlineData("recycled", 0)]
    [InlineData("destroyed", 0)]
    [InlineData("recycled, then completed by a kill", 0)]
    [InlineData("completed by a kill", 1)]
    public void A_delayed_call_for_an_owner_runs_only_in_the_owners_life(string what, int runs)
    {
        var owner = new GameObject("owner");
        var got = new List<GameObject>();
        Tweens.Delay(0.5f, owner, got.Add);
        // Yields 0 although the call has an owner: the owner bounds the call's life but is not its
        // target.
        Assert.Equal(0, Tweens.Kill(owner)); // filed under nothing, as a plain delayed call
        Host.Step(0.2f);
        // The object stays the same but begins a new life, so a call made for the old life must
        // not run, neither on time nor through a completing kill.
        if (what.StartsWith("recycled")) owner.NextIncarnation();
        if (what == "destroyed") GameObject.Destroy(owner);
        // Completing runs the pending call now, at 0.2 s; the step after it shows that it does not
        // run again at 0.5 s.
        if (what.EndsWith("kill")) Tweens.KillAll(complete: true);
        Host.Step(0.5f);
        Assert.Equal(runs, got.Count);
        Assert.All(got, g => Assert.Same(owner, g));
    }

    [Theory]
    [InlineData("kept", 1)]
    [InlineData("recycled on the way", 0)]
    [InlineData("recycled by the plain completion", 0)]
    public void A_completion_for_the_tweened_object_runs_only_in_its_life(string what, int runs)
    {
        var t = NewT();
        var got = new List<GameObject>();
        var tween = Tweens.LocalMoveX(t, 3f, 0.5f).OnCompleteWith(got.Add);
        // This callback is added second but runs before the one given to OnCompleteWith, which
        // therefore has to check the object's life at the moment it is called.
        if (what == "recycled by the plain completion") tween.OnComplete(() => t.gameObject.NextIncarnation());
        Host.Step(0.2f);
        if (what == "recycled on the way") t.gameObject.NextIncarnation();
        Host.Step(0.5f);
        Assert.Equal(runs, got.Count);
        Assert.All(got, g => Assert.Same(t.gameObject, g));
    }

    [Fact]
    public void ZeroDurationTween_WaitsForTheNextUpdate()
    {
        var t = NewT();
        int done = 0;
        Tweens.LocalMoveY(t, 5f, 0f).OnComplete(() => done++);
        // Even with no duration the value is not written inside the creating call; the next frame
        // sets it and completes.
        Assert.Equal(0f, t.localPosition.Y);
        Host.Frames(1);
        Assert.Equal(5f, t.localPosition.Y);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TweenStartedInOnComplete_BeginsOnTheNextUpdate_FromTheEndValue()
    {
        var t = NewT();
        Tween second = default;
        int zeroDelayFired = 0;
        // Both the new tween and the delayed call are made while the tweens are being updated;
        // neither may be advanced in that same pass.
        Tweens.LocalMoveX(t, 10f, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            second = Tweens.LocalMoveX(t, 20f, 1f).SetEase(Ease.Linear);
            Tweens.Delay(0f, () => zeroDelayFired++);
        });
        Host.Frames(6); // 0.1 s: the first one completes in the last of these
        Assert.True(second.IsActive);
        // Still zero: it was made during the last of these frames and has not been stepped.
        Assert.Equal(0f, second.Elapsed);
        Assert.Equal(0, zeroDelayFired);
        Assert.Equal(10f, t.localPosition.X);

        Host.Frames(1);
        Assert.Equal(Host.FrameTime, second.Elapsed, 5);
        // One frame of a 1 s move from 10 to 20. It starts at the first tween's end value, not at
        // its last value before the end.
        Assert.Equal(10f + 10f * Host.FrameTime, t.localPosition.X, 3);
        Assert.Equal(1, zeroDelayFired);
    }

    [Fact]
    public void TweensOnOneTarget_RunInStartOrder_AndReadStartValueWhenStarting()
    {
        var t = NewT();
        // Created first but starts later (after its delay), so it overrides the running one from then on.
        var late = Tweens.LocalMoveX(t, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Falls 5 units a second: -1.25 at 0.25 s, -2.5 at 0.5 s and -8 at 1.6 s.
        Tweens.LocalMoveX(t, -10f, 2f).SetEase(Ease.Linear);
        Host.Step(0.25f);
        Assert.Equal(-1.25f, t.localPosition.X, 2);
        Host.Step(0.75f);
        // It started at 0.5 s from the -2.5 the other one had reached, and is halfway now.
        Assert.Equal(3.75f, t.localPosition.X, 1);
        // Now at 1.6 s; the late tween ran from 0.5 to 1.5 s and is gone.
        Host.Step(0.6f);
        Assert.False(late.IsActive);
        Assert.Equal(-8f, t.localPosition.X, 1); // the other one has the object to itself again

        // Two without delay: the newer one wins.
        var u = NewT("u");
        Tweens.LocalMoveX(u, 10f, 1f);
        Tweens.LocalMoveX(u, -10f, 1f).SetEase(Ease.Linear);
        Host.Step(0.5f);
        // Both write x each frame and the newer one writes last, so its negative value stays.
        Assert.True(u.localPosition.X < 0f);
    }

    [Fact]
    public void StartValue_IsReadAfterTheDelay()
    {
        float v = 0f;
        // Has no target; the value is reached through the getter and setter alone.
        Tweens.To(null, () => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        v = 6f; // moved by someone else before the tween starts
        Host.Step(1f);
        // Halfway from 6 to 10 after 0.5 s of moving. A start read at creation would give 5.
        Assert.Equal(8f, v, 2);
    }

    [Fact]
    public void TweenOnInactiveObject_KeepsRunning()
    {
        var t = NewT();
        t.gameObject.SetActive(false);
        bool done = false;
        Tweens.LocalMoveZ(t, 3f, 0.5f).OnComplete(() => done = true);
        Host.Step(0.6f);
        Assert.True(done);
        Assert.Equal(3f, t.localPosition.Z);
    }

    [Fact]
    public void DestroyedOrRecycledTarget_IsDroppedSilently()
    {
        var dead = NewT("dead"); var recycled = NewT("recycled");
        int completions = 0;
        Tweens.LocalMoveX(dead, 5f, 0.5f).OnComplete(() => completions++);
        Tweens.LocalMoveX(recycled, 5f, 0.5f).OnComplete(() => completions++);
        Tweens.LocalMoveX(recycled, 5f, 0.5f).SetDelay(0.2f).OnComplete(() => completions++);
        Host.Frames(1);
        GameObject.Destroy(dead.gameObject);
        recycled.gameObject.NextIncarnation(); // back in the pool: the old life's tweens must not touch it
        // The first frame already moved it a little; from here on the old life's tweens must not
        // move it at all.
        float x = recycled.localPosition.X;
        Host.Step(1f);
        Assert.Equal(0, completions);
        // The delayed tween is dropped as well, although it had not begun when the object was
        // recycled.
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(x, recycled.localPosition.X);
        // A tween made for the new life runs normally.
        Tweens.LocalMoveX(recycled, 7f, 0.1f);
        Host.Step(0.2f);
        Assert.Equal(7f, recycled.localPosition.X);
    }

    [Fact]
    public void StaleHandle_DoesNotTouchTheTweenThatReusedItsObject()
    {
        var t = NewT();
        var old = Tweens.LocalMoveX(t, 1f, 0.05f);
        // Goes past the 0.05 s so that the tween ends and its object returns to the pool.
        Host.Step(0.1f);
        Assert.False(old.IsActive);

        int fresh = 0, stale = 0;
        var now = Tweens.LocalMoveX(t, 2f, 0.5f).OnComplete(() => fresh++);
        Assert.Same(old.Core, now.Core); // the pooled object was reused
        // Each call through the old handle must do nothing: no callback added, no endless loop
        // set, no kill of the tween that now uses the object.
        old.OnComplete(() => stale++).SetLoops(-1).Kill(complete: true);
        old.Kill();
        Assert.True(now.IsActive);
        Host.Step(0.6f);
        // The new tween completed once by itself, and the callback given to the old handle never
        // ran.
        Assert.Equal((1, 0), (fresh, stale));
        Assert.Equal(2f, t.localPosition.X);

        default(Tween).SetEase(Ease.InQuad).Kill(); // a null handle is harmless too
    }

    [Fact]
    public void Sequence_OneWayLegThenEndlessYoyo()
    {
        // Settlement arrow: to -360 in 0.5 s, then ±360 back and forth, 1 s each way.
        Host.FrameTime = 0.1f;
        var arrow = NewT("arrow");
        Tweens.Sequence()
            .Append(Tweens.LocalMoveX(arrow, -360f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.LocalMoveX(arrow, 360f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
        // The second part starts from -360, where the first one ended, and covers 720 units a
        // second: 0 at 1 s, 360 at 1.5 s, back at -360 at 2.5 s.
        var expected = new (float at, float x)[] { (0.25f, -180f), (0.5f, -360f), (1f, 0f), (1.5f, 360f), (2f, 0f), (2.5f, -360f), (3.5f, 360f) };
        float now = 0f;
        foreach (var (at, x) in expected)
        {
            // The table holds absolute times, so each step covers just the difference.
            Host.Step(at - now); now = at;
            Assert.Equal(x, arrow.localPosition.X, 1);
        }
        // The sequence counts as one tween whatever it holds, and a kill by the arrow takes it as
        // one.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.True(Tweens.IsTweening(arrow));
        Assert.Equal(1, Tweens.Kill(arrow));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Sequence_CarriesLeftoverTimeIntoTheNextPart_AndCompletesInOrder()
    {
        Host.FrameTime = 0.2f;
        var t = NewT();
        var calls = new List<string>();
        Tweens.Sequence()
            .Append(Tweens.LocalMoveX(t, -360f, 0.5f).SetEase(Ease.Linear).OnComplete(() => calls.Add("leg")))
            .Append(Tweens.LocalMoveX(t, 360f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("back")))
            .OnComplete(() => calls.Add("seq"));
        Host.Frames(3); // 0.6 s: the first leg ended 0.1 s ago
        // The leftover 0.1 s already belongs to the second part: -360 + 720 · 0.1 = -288. Without
        // carrying it over, x would still be -360.
        Assert.Equal(-288f, t.localPosition.X, 1);
        Assert.Equal(new[] { "leg" }, calls);
        // Reaches 1.6 s, past the 1.5 s total. The last part reports before the sequence that
        // holds it.
        Host.Frames(5);
        Assert.Equal(new[] { "leg", "back", "seq" }, calls);
        Assert.Equal(360f, t.localPosition.X);
    }

    [Fact]
    public void Path_FollowsSegmentsAtEvenSpeed_AndLooksAlongThem()
    {
        var t = NewT();
        // The path begins at the object's own position, the origin. Its two segments of 10 make 20
        // units in 2 s, so 0.5 s gives 5 units and 1.5 s gives 15, halfway along the second.
        var pts = new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
        bool done = false;
        Tweens.Path(t, pts, 2f, orientToPath: true).SetEase(Ease.Linear).OnComplete(() => done = true);
        pts[0] = new Vector3(99, 99, 99); // the tween keeps its own copy
        Host.Step(0.5f);
        AssertNear(new Vector3(5, 0, 0), t.position);
        AssertNear(Vector3.UnitX, t.forward);
        Host.Step(1f);
        AssertNear(new Vector3(10, 0, 5), t.position);
        AssertNear(Vector3.UnitZ, t.forward);
        Host.Step(1f);
        Assert.True(done);
        Assert.Equal(new Vector3(10, 0, 10), t.position);

        // Local path under a moved parent.
        var parent = NewT("parent");
        parent.position = new Vector3(100, 0, 0);
        var child = NewT("child");
        child.SetParent(parent, false);
        // The points are relative to the parent, so the child is at y = 2 locally while its world
        // x stays at the parent's 100.
        Tweens.Path(child, new[] { new Vector3(0, 4, 0) }, 1f, false, local: true).SetEase(Ease.Linear);
        Host.Step(0.5f);
        AssertNear(new Vector3(0, 2, 0), child.localPosition);
        AssertNear(new Vector3(100, 2, 0), child.position);
    }

    [Fact]
    public void Rotations_LocalAndWorld()
    {
        var parent = NewT("parent");
        parent.rotation = Quat.Euler(0, 90, 0);
        var t = NewT();
        t.SetParent(parent, false);
        Tweens.LocalRotate(t, new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        Host.Step(0.5f);
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, t.localRotation), 1);
        Host.Step(0.6f);
        // The parent's 90° and the local 90° add up to 180° in the world.
        Assert.Equal(0f, Quat.Angle(Quat.Euler(0, 180, 0), t.rotation), 1);

        // Rotate aims at a world rotation, so under the turned parent the local rotation has to
        // end at the opposite of the parent's turn.
        Tweens.Rotate(t, Quaternion.Identity, 0.5f);
        Host.Step(0.6f);
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, t.rotation), 1);
    }

    [Fact]
    public void SingleAxisTweens_LeaveTheOtherAxesToOthers()
    {
        var t = NewT();
        Tweens.LocalMoveX(t, 1f, 0.5f);
        Tweens.LocalMoveY(t, 2f, 0.5f);
        Tweens.MoveY(NewT("w"), 3f, 0.5f);
        Host.Step(0.6f);
        // Both moves ran together. Had either written the whole position, it would have put back
        // the other's axis.
        Assert.Equal(new Vector3(1, 2, 0), t.localPosition);
    }

    [Fact]
    public void SetReplace_KeepsOneTweenPerTargetAndKind_OnlyWhenAsked()
    {
        var t = NewT();
        // Without SetReplace tweens of one kind pile up on the same target.
        for (int i = 0; i < 5; i++) Tweens.LocalRotate(t, Quaternion.Identity, 1f);
        Assert.Equal(5, Tweens.ActiveCount);
        Tweens.KillAll();

        for (int i = 0; i < 5; i++) Tweens.LocalRotate(t, Quaternion.Identity, 1f).SetReplace();
        Tweens.LocalMoveX(t, 1f, 1f).SetReplace(); // another kind: left alone
        // One rotation is left of the five, plus the move.
        Assert.Equal(2, Tweens.ActiveCount);
        Host.Frames(3);
        // Replaces a tween that has been running for three frames, not just one still waiting for
        // its first update.
        Tweens.LocalRotate(t, Quaternion.Identity, 1f).SetReplace();
        Assert.Equal(2, Tweens.ActiveCount);
    }

    [Fact]
    public void GenericTweens_FloatVectorColorAndValue()
    {
        var holder = new object();
        float f = 1f; Vector2 v2 = default; Vector3 v3 = default; Color col = Color.Black;
        var seen = new List<float>();
        Tweens.To(holder, () => f, x => f = x, 3f, 1f).SetEase(Ease.Linear);
        Tweens.To(holder, () => v2, x => v2 = x, new Vector2(2, 4), 1f).SetEase(Ease.Linear);
        Tweens.To(holder, () => v3, x => v3 = x, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        // OutBack goes above 1 on its way, to about 1.088 halfway, which a colour must not follow.
        Tweens.To(holder, () => col, x => col = x, Color.White, 1f).SetEase(Ease.OutBack);
        // Value takes no target, so the kill by holder below counts four and this one runs on to
        // 20.
        Tweens.Value(10f, 20f, 1f, seen.Add).SetEase(Ease.Linear);
        Host.Step(0.5f);
        Assert.Equal(2f, f, 2);
        Assert.Equal(1f, v2.X, 2);
        Assert.Equal(3f, v3.Z, 2);
        Assert.True(col.r <= 1f); // colours do not overshoot
        Assert.Equal(15f, seen[^1], 2);
        Assert.Equal(4, Tweens.Kill(holder));
        Host.Step(1f);
        Assert.Equal(20f, seen[^1]);
    }

    [Fact]
    public void BadInputAndThrowingCallbacks_AreLoggedAndContained()
    {
        var errors = new List<string>();
        // Keeps errors alone, so other log levels cannot upset the checks.
        void Sink(LogLevel l, string s) { if (l == LogLevel.Error) errors.Add(s); }
        Log.Sink += Sink;
        try
        {
            // A null transform is logged and gives an inactive handle, on which further calls may
            // be chained without harm.
            var none = Tweens.LocalMove(null, Vector3.One, 1f).SetEase(Ease.InQuad).OnComplete(() => { });
            Assert.False(none.IsActive);
            Assert.False(Tweens.Path(NewT(), Array.Empty<Vector3>(), 1f, false).IsActive);
            Assert.Single(errors, e => e.Contains("no transform"));

            var t = NewT();
            int thrown = 0;
            // Made before the good tween and the same goes for the delayed call: their exceptions
            // must not stop the tweens that come after them in the update.
            Tweens.To(null, () => 0f, _ => { thrown++; throw new InvalidOperationException("boom"); }, 1f, 1f);
            Tweens.Delay(0f, () => throw new InvalidOperationException("bang"));
            var ok = Tweens.LocalMoveX(t, 1f, 0.5f);
            Host.Step(0.6f);
            Assert.Equal(1, thrown); // dropped after the first failure, not retried every frame
            Assert.Equal(1f, t.localPosition.X);
            Assert.False(ok.IsActive);
            Assert.Contains(errors, e => e.Contains("boom"));
            Assert.Contains(errors, e => e.Contains("bang"));
            Assert.Equal(0, Tweens.ActiveCount);
        }
        finally { Log.Sink -= Sink; }
    }

    [Fact]
    public void ManyTweensOnOneTransform_EveryFrame_StayBoundedAndSettle()
    {
        // A flying coffin restarts its rotation tween every frame: the old ones run out, none leak.
        var t = NewT();
        t.localRotation = Quat.Euler(0, 120, 30);
        for (int i = 0; i < 60; i++)
        {
            // Each new tween starts from the rotation reached so far, while the earlier ones keep
            // running to their own end.
            Tweens.LocalRotate(t, Quaternion.Identity, 0.3f).SetEase(Ease.Linear);
            Host.Frames(1);
        }
        // 0.3 s holds 18 frames at 1/60 s; one either way allows for rounding in the summed times.
        Assert.InRange(Tweens.ActiveCount, 17, 19); // 0.3 s worth of frames
        // Longer than one tween lasts, so with no new ones made all of them must be gone.
        Host.Step(0.4f);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, t.localRotation), 2);
    }

    /// <summary>
    /// Allows a hundredth of a unit by default, as the positions are reached through many summed
    /// frame times.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-2f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
