/*
 * Checks when coroutines and named calls run on a Component while the test host advances time by
 * frames or seconds. Helper routines and callbacks write what they did, often with a frame number
 * or a time, into a list that is compared as a whole, so order and timing are both tested.
 * Cancelling, restarting and destroying happen inside callbacks as well as between frames.
 * Scheduler.RoutineCount then shows that ended routines have left the scheduler. Times are
 * formatted with the invariant culture so the expected text holds under any locale.
 */
using System.Collections;
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>When routines resume and named calls fire, also when they stop themselves.</summary>
public class ScheduledCallTests : EngineTest
{
    sealed class Host2 : Component
    {
        public readonly List<string> Seen = new();
        public IEnumerator NextFrame() { Seen.Add("start@" + Time.frameCount); yield return null; Seen.Add("resumed@" + Time.frameCount); }
        /// <summary>
        /// The clock is read in the first step, so the text gives the time from the start of the
        /// routine to its resumption.
        /// </summary>
        public IEnumerator Wait(float s) { float t0 = Time.time; yield return new WaitForSeconds(s); Seen.Add("waited " + (Time.time - t0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)); }
        public IEnumerator StopsItself()
        {
            Seen.Add("a");
            yield return null;
            // Stopping by name from inside marks the routine that is running now; it takes effect
            // at the next yield, so "never" is not reached.
            StopCoroutine("self");
            Seen.Add("b"); // the rest of this step still runs
            yield return null;
            Seen.Add("never");
        }
    }

    [Fact]
    public void Routines_ResumeNextFrame_AfterTheWait_AndStopByTheirOwnName()
    {
        var h = new GameObject("h").AddComponent<Host2>();
        Host.Frames(1);
        h.StartCoroutine("next", h.NextFrame()); // between frames, as a host callback would
        Host.Frames(1);
        // The first step runs inside StartCoroutine, when one frame has been counted. The next
        // frame resumes it while the count still reads 1, because the count moves on after
        // routines have run.
        Assert.Equal(new[] { "start@1", "resumed@1" }, h.Seen);

        h.Seen.Clear();
        h.StartCoroutine("wait", h.Wait(0.5f));
        // At 1/60 s a frame, 29 frames make 0.483 s, short of the wait; the 30th reaches 0.5 s.
        Host.Frames(29);
        Assert.Empty(h.Seen);
        Host.Frames(1);
        Assert.Equal(new[] { "waited 0.500" }, h.Seen);

        h.Seen.Clear();
        h.StartCoroutine("self", h.StopsItself());
        Host.Frames(5);
        Assert.Equal(new[] { "a", "b" }, h.Seen);
        Assert.Equal(0, Scheduler.RoutineCount);
    }

    sealed class Nester : Component
    {
        public readonly List<string> Seen = new();
        public Coroutine Other;
        /// <summary>
        /// Yielded as a bare enumerator, without StartCoroutine, so the scheduler itself has to run
        /// it to its end before the yielding routine goes on.
        /// </summary>
        IEnumerator Inner(string name) { Seen.Add(name + " in"); yield return null; Seen.Add(name + " out"); }
        IEnumerator Deeper() { Seen.Add("deep in"); yield return Inner("inner"); Seen.Add("deep out"); }
        public IEnumerator Outer()
        {
            Seen.Add("outer");
            yield return Inner("first");
            yield return Deeper();
            // Waits on a separately started routine through its handle, so Other must be set
            // before this step is reached.
            yield return Other;
            Seen.Add("end");
        }
        public IEnumerator Frames(int n) { for (int i = 0; i < n; i++) yield return null; Seen.Add("other done"); }
    }

    [Fact]
    public void A_routine_waits_inside_routines_it_yields_and_for_another_to_end()
    {
        var h = new GameObject("h").AddComponent<Nester>();
        Host.Frames(1);
        // Started first so the handle exists for Outer. Six frames outlast the two nested
        // routines, which yield one frame each, so Outer really has to wait and "other done" comes
        // before "end".
        h.Other = h.StartCoroutine(h.Frames(6));
        h.StartCoroutine(h.Outer());
        Host.Frames(10);
        Assert.Equal(new[] { "outer", "first in", "first out", "deep in", "inner in", "inner out", "deep out", "other done", "end" }, h.Seen);
        Assert.Equal(0, Scheduler.RoutineCount);
    }

    [Fact]
    public void NamedCalls_RunInDueOrder_AndCancelOrRestartFromTheirOwnCallback()
    {
        var h = new GameObject("h").AddComponent<Host2>();
        int ticks = 0, restarts = 0;
        // Listed before "early" but due later, so the expected order can come from due times alone
        // and not from listing order.
        h.Invoke("late", () => h.Seen.Add("late"), 0.3f);
        h.Invoke("early", () => h.Seen.Add("early"), 0.1f);
        // Due at 0, 0.1 and 0.2 s; the third run cancels the call from its own callback, which
        // leaves ticks at 3 although the step lasts 1 s.
        h.InvokeRepeating("tick", () => { if (++ticks == 3) h.CancelInvoke("tick"); }, 0f, 0.1f);
        // Cancels and lists the same name again while its own callback runs. If the cancel missed
        // the running timer, old and new would both live on and restarts would climb past one a
        // second.
        void Restart() { restarts++; h.CancelInvoke("again"); h.InvokeRepeating("again", Restart, 1f, 1f); }
        h.InvokeRepeating("again", Restart, 1f, 1f);
        Host.Step(1f);
        Assert.Equal(new[] { "early", "late" }, h.Seen);
        Assert.Equal(3, ticks);
        // Ends at 4.05 s, a little past the fourth due time, so rounding in the summed frame times
        // cannot decide the count.
        Host.Step(3.05f);
        Assert.Equal(4, restarts); // at 1, 2, 3 and 4 s: one live timer, never two
        Assert.True(h.IsInvoking("again"));
        Assert.False(h.IsInvoking("tick"));
    }

    // Frames with nothing due skip the list: each case leaves a far call waiting and checks that a nearer one,
    // however it came, still runs on time (seconds, two decimals, as seen from the frame it ran in).
    [Theory]
    [InlineData("added between frames", "near@0.15")]
    [InlineData("added by another call", "first@0.20 near@0.30")]
    [InlineData("repeating", "near@0.05 near@0.25 near@0.50 near@0.75 near@1.00")]
    [InlineData("earliest cancelled", "near@0.40")]
    [InlineData("cancelled and made again", "near@0.60")]
    [InlineData("owner destroyed", "near@0.40")]
    public void ACallDueBeforeTheOthers_RunsOnTime_HoweverItWasListed(string how, string expected)
    {
        var far = new GameObject("far").AddComponent<Host2>();
        var h = new GameObject("h").AddComponent<Host2>();
        var seen = new List<string>();
        void Note(string what) => seen.Add(what + "@" + Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        far.Invoke("far", () => Note("far"), 10f);
        // Twenty frames of 0.05 s make the 1.00 s each case covers, and due times fall on frame
        // boundaries.
        Host.FrameTime = 0.05f;
        switch (how)
        {
            // A delay of 0 asked for after two frames runs in the third, at 0.15 s.
            case "added between frames": Host.Frames(2); h.Invoke("near", () => Note("near"), 0f); break;
            // The first call runs at 0.20 s and lists the second from inside the scheduler's own
            // pass; its 0.1 s count from there, giving 0.30.
            case "added by another call": h.Invoke("first", () => { Note("first"); h.Invoke("near", () => Note("near"), 0.1f); }, 0.2f); break;
            // The first run waits for the frame at 0.05 s, but later ones stay on the 0.25 s grid
            // counted from 0, not from that run.
            case "repeating": h.InvokeRepeating("near", () => Note("near"), 0f, 0.25f); break;
            case "earliest cancelled":
                // "soon" is the earliest due time until it is cancelled at 0.05 s; the wait must
                // then end at 0.40 for "near".
                h.Invoke("soon", () => Note("soon"), 0.1f); h.Invoke("near", () => Note("near"), 0.4f);
                Host.Frames(1); h.CancelInvoke("soon"); break;
            case "cancelled and made again":
                // Cancelled at 0.05 s and listed again at 0.10 s, so the new 0.5 s delay ends at
                // 0.60 and the old due time of 0.10 is forgotten.
                h.Invoke("near", () => Note("near"), 0.1f); Host.Frames(1); h.CancelInvoke("near");
                Host.Frames(1); h.Invoke("near", () => Note("near"), 0.5f); break;
            case "owner destroyed":
                var gone = new GameObject("gone").AddComponent<Host2>();
                gone.Invoke("soon", () => Note("soon"), 0.1f); h.Invoke("near", () => Note("near"), 0.4f);
                // Destroying the owner takes its pending call along, so "soon" is never noted.
                Host.Frames(1); GameObject.Destroy(gone.gameObject); break;
        }
        // The cases have already run zero, one or two frames; this tops each up to twenty in all.
        Host.Frames(20 - Time.frameCount);
        Assert.Equal(expected, string.Join(" ", seen));
        // A single call leaves the list once it has run, so just the repeating one is still
        // waiting.
        Assert.Equal(how == "repeating", h.IsInvoking("near"));
        Assert.True(far.IsInvoking("far"));
        // Names belong to the component: a new one does not see the "far" call of another.
        Assert.False(new GameObject("idle").AddComponent<Host2>().IsInvoking("far"));
    }

    /// <summary>A routine object restarted many times: waits one frame, then a set time, then ends.</summary>
    sealed class Kept : IEnumerator
    {
        readonly List<string> _seen; readonly string _tag; readonly WaitForSeconds _wait = new(0f);
        int _step; float _t0;
        public Kept(List<string> seen, string tag) { _seen = seen; _tag = tag; }
        /// <summary>
        /// Rewinds and returns the same object, changing the shared wait in place, so it must not
        /// be called while an earlier run is still going.
        /// </summary>
        public IEnumerator Restart(float seconds) { _step = 0; _wait.Seconds = seconds; return this; }
        public object Current { get; private set; }
        public bool MoveNext()
        {
            // The step moves on before the case runs: 0 yields one frame, 1 notes the time and
            // yields the wait, and anything later logs the time waited and ends.
            switch (_step++)
            {
                case 0: _seen.Add(_tag + " start@" + Time.frameCount); Current = null; return true;
                case 1: _t0 = Time.time; Current = _wait; return true;
                default: _seen.Add(_tag + " done after " + (Time.time - _t0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "@" + Time.frameCount); return false;
            }
        }
        public void Reset() { }
    }

    [Fact]
    public void AHandlelessRoutine_RunsStepForStepLikeAStartedOne_AlsoOnAReusedRecord_AndStopsByName()
    {
        var a = new GameObject("a").AddComponent<Host2>();
        var b = new GameObject("b").AddComponent<Host2>();
        var seen = new List<string>();
        var started = new Kept(seen, "started");
        var kept = new Kept(seen, "kept");
        Host.Frames(1);
        for (int round = 0; round < 3; round++) // later rounds run on records the first rounds left
        {
            a.StartCoroutine("r", started.Restart(0.3f + round * 0.1f));
            b.RunCoroutine("r", kept.Restart(0.3f + round * 0.1f));
            // The longest round takes one frame plus 0.5 s, 31 frames, so 40 let each run end and
            // give its record back before the next.
            Host.Frames(40);
        }
        // With the tags cut off, both lists hold just events, waits and frame numbers and can be
        // compared line for line.
        var byStarted = seen.Where(x => x.StartsWith("started")).Select(x => x["started".Length..]).ToList();
        var byKept = seen.Where(x => x.StartsWith("kept")).Select(x => x["kept".Length..]).ToList();
        // Two notes a round over three rounds; without this count two empty lists would pass as
        // equal.
        Assert.Equal(6, byKept.Count);
        Assert.Equal(byStarted, byKept);
        Assert.Equal(0, Scheduler.RoutineCount);

        seen.Clear();
        int f = Time.frameCount;
        b.RunCoroutine("r", kept.Restart(0.2f));
        // The start line was already written when RunCoroutine ran the first step; the stop must
        // keep the "done" line from following.
        b.StopCoroutine("r");
        b.RunCoroutine("other", new Kept(seen, "other").Restart(0.1f)); // may get the stopped one's record
        Host.Frames(30);
        // The next frame still counts as f and starts the wait; 0.10 s is six frames more, hence f
        // + 6.
        Assert.Equal(new[] { $"kept start@{f}", $"other start@{f}", $"other done after 0.10@{f + 6}" }, seen);
    }
}
