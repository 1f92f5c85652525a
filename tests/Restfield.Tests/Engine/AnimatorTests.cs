/*
 * Tests the animation state machine and the list of running animators behind it. Most tests build
 * an object through Make, set parameters as game code would, advance time with Host.Step or
 * Host.Frames, and then read the state name, the event count or the joint positions. Parameter
 * changes alone do not move the state; a frame has to run before the new state can be read. The
 * second class switches animators on and off and checks that AnimatorSystem.Count keeps up with
 * them.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Game.Content;
using Xunit;
using static Restfield.Engine.Animation.AnimatorCondition;

namespace Restfield.Tests.Engine;

public class AnimatorTests : EngineTest
{
    /// <summary>A monster-like controller: a rise at entry, attack with a hit event, death by trigger.</summary>
    static AnimatorController Fixture()
    {
        // Lit, Level and Speed have defaults other than false or zero, so a test can tell a return
        // to the defaults from plain clearing.
        var c = new AnimatorController("Fixture").AddBool("Run").AddBool("Attack").AddBool("Lit", true).AddInt("Level", 2).AddFloat("Speed", 0.5f).AddTrigger("Death");
        c.AddClip("GettingUp", 1.2f, false, PoseKind.GettingUp);
        c.AddClip("Idle", 2f, true, PoseKind.Idle);
        c.AddClip("Run", 0.6f, true, PoseKind.Run);
        // The clip loops every second with its marker half way, so a continuing attack hits at 0.5
        // s, 1.5 s and so on.
        c.AddClip("Attack", 1f, true, PoseKind.Attack, new AnimationEventMarker("StartAttack", 0.5f));
        c.AddClip("Death", 1f, false, PoseKind.Death);
        var death = c.AddState("Death", "Death");
        death.trigger = "Death"; death.isFinal = true;
        var rise = c.AddState("GettingUp", "GettingUp");
        // The exit time is a share of the clip, not seconds: 0.5 of 1.2 s lets the rise end after
        // 0.6 s.
        rise.entryOnly = true; rise.exitTime = 0.5f;
        // The order of these calls is the priority. With both parameters true Attack wins because
        // it is added before Run, and Idle has no condition, so it must come last as the fallback.
        c.AddState("Attack", "Attack", True("Attack"));
        c.AddState("Run", "Run", True("Run"));
        c.AddState("Idle", "Idle");
        return c;
    }

    /// <summary>An object with a hips joint (so poses have somewhere to go) and an animator.</summary>
    static (GameObject go, Animator anim, Transform hips) Make(AnimatorController c = null)
    {
        var go = new GameObject("Monster");
        var hips = new GameObject(HumanoidBones.Hips).transform;
        hips.SetParent(go.transform, false);
        // The hips start at height 1, the mark against which the lying and buried poses are
        // measured later.
        hips.localPosition = new Vector3(0, 1f, 0);
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c ?? Fixture();
        return (go, anim, hips);
    }

    /// <summary>
    /// Receives clip events as a component on the animator's own object, the second route beside
    /// the AnimationEvent subscription.
    /// </summary>
    sealed class HitCounter : Component, IAnimationEventReceiver
    {
        public int Hits;
        public void OnAnimationEvent(string functionName) { if (functionName == "StartAttack") Hits++; }
    }

    [Fact]
    public void Parameters_StartAtTheirDefaults_AndRoundTrip()
    {
        var (_, a, _) = Make();
        Assert.False(a.GetBool("Run"));
        Assert.True(a.GetBool("Lit"));
        Assert.Equal(2, a.GetInteger("Level"));
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        Assert.False(a.IsTriggerSet("Death"));

        a.SetBool("Run", true); a.SetInteger("Level", 7); a.SetFloat("Speed", 2.5f); a.SetTrigger("Death");
        Assert.True(a.GetBool("Run"));
        Assert.Equal(7, a.GetInteger("Level"));
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        // No frame runs in this test, so the trigger stays set until ResetTrigger clears it; a
        // frame could use it up.
        Assert.True(a.IsTriggerSet("Death"));
        a.ResetTrigger("Death");
        Assert.False(a.IsTriggerSet("Death"));
    }

    [Fact]
    public void UnknownOrMistypedParameters_AreIgnored_WithOneWarning()
    {
        var (_, a, _) = Make();
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.Sink += sink;
        try
        {
            a.SetBool("Nope", true);
            a.SetBool("Nope", true);
            Assert.False(a.GetBool("Nope"));
            // Writing with the wrong type must leave the stored bool alone, which the next read
            // confirms.
            a.SetInteger("Run", 3); // a bool, not an int
            Assert.False(a.GetBool("Run"));
        }
        finally { Log.Sink -= sink; }
        // One warning for "Nope", however often it is set or read, and one for the mistyped "Run".
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Nope", warnings[0]);
    }

    [Fact]
    public void EntryState_HoldsUntilItsExitTime_ThenParametersChoose()
    {
        var (_, a, _) = Make();
        Assert.Equal("GettingUp", a.CurrentStateName);
        // Run is already true while the rise plays, but an entry state does not give way to
        // parameters before its exit time of 0.6 s.
        a.SetBool("Run", true);
        Host.Step(0.5f); // less than half of 1.2 s
        Assert.Equal("GettingUp", a.CurrentStateName);
        // The total is now 0.7 s, past the exit time, so the waiting Run parameter takes effect.
        Host.Step(0.2f);
        Assert.Equal("Run", a.CurrentStateName);
        a.SetBool("Attack", true); // listed before Run: wins
        Host.Frames(1);
        Assert.Equal("Attack", a.CurrentStateName);
        Assert.True(a.IsBlending);
        // The new state counts as current from its first frame, while the blend from the old pose
        // goes on for a short time and is over within 0.2 s.
        Host.Step(0.2f);
        Assert.False(a.IsBlending);
    }

    [Fact]
    public void The_state_follows_every_parameter_change_though_callers_repeat_values_every_frame()
    {
        var (_, a, _) = Make();
        // Sets the value the parameter already has. The rise must still end by time alone, so the
        // state can't be re-evaluated only when a parameter changes.
        a.SetBool("Run", false);
        Host.Step(0.7f); // past the rise's exit time with nothing changed since
        Assert.Equal("Idle", a.CurrentStateName);
        // Writing the same value each frame must neither restart nor drop the state.
        for (int i = 0; i < 10; i++) { a.SetBool("Run", true); Host.Frames(1); Assert.Equal("Run", a.CurrentStateName); }
        a.SetBool("Run", false); a.SetBool("Run", true); // back where it was within one frame
        Host.Frames(1);
        Assert.Equal("Run", a.CurrentStateName);
        a.SetBool("Run", false);
        Host.Frames(1);
        Assert.Equal("Idle", a.CurrentStateName);
        // NaN and then negative zero check that the float is stored exactly. The bits are compared
        // because -0 and 0 are equal as numbers.
        a.SetFloat("Speed", float.NaN);
        a.SetFloat("Speed", -0f);
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(a.GetFloat("Speed")));
        a.SetTrigger("Death"); a.SetTrigger("Death");
        Host.Frames(1);
        Assert.Equal("Death", a.CurrentStateName);
    }

    [Fact]
    public void Trigger_IsUsedUp_AndTheFinalStateHolds()
    {
        var (_, a, _) = Make();
        Host.Step(0.7f);
        a.SetTrigger("Death");
        Host.Frames(1);
        Assert.Equal("Death", a.CurrentStateName);
        // Entering the state uses the trigger up, so it can't fire a second time later.
        Assert.False(a.IsTriggerSet("Death"));
        // Both a true condition and a fresh trigger are offered to the final state, and neither
        // may move it on during the next second.
        a.SetBool("Run", true);
        a.SetTrigger("Death");
        Host.Step(1f);
        Assert.Equal("Death", a.CurrentStateName);
    }

    [Fact]
    public void Reactivation_StartsOverAtEntry_WithDefaultsAndTheEntryPose()
    {
        var (go, a, hips) = Make();
        Host.Step(0.7f);
        a.SetBool("Run", true); a.SetBool("Lit", false); a.SetInteger("Level", 9);
        a.SetTrigger("Death");
        // Long enough for the one-second death clip to reach its end, so the hips have come down
        // from height 1.
        Host.Step(1.5f);
        Assert.Equal("Death", a.CurrentStateName);
        Assert.True(hips.localPosition.Y < 0.5f); // lying down

        // No frame runs between switching on and the checks below, so the reset and the first pose
        // must both happen during activation itself.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("GettingUp", a.CurrentStateName);
        Assert.False(a.GetBool("Run"));
        Assert.True(a.GetBool("Lit"));
        Assert.Equal(2, a.GetInteger("Level"));
        Assert.False(a.IsTriggerSet("Death"));
        Assert.Equal(0f, a.NormalizedTime);
        // The rise pose is on at once (deep in the ground), not the old death pose for a frame.
        Assert.True(hips.localPosition.Y < -0.5f);
    }

    [Theory]
    [InlineData("Attack", 1f)]
    [InlineData("GettingUp", 1.2f)]
    [InlineData("NoSuchClip", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    public void GetClipLength_GivesTheLengthOrZero(string clip, float expected)
    {
        var (_, a, _) = Make();
        Assert.Equal(expected, a.GetClipLength(clip));
        // The static form must agree with the instance method; it exists for callers whose
        // animator may be null.
        Assert.Equal(expected, Animator.GetClipLength(a, clip));
    }

    [Fact]
    public void GetClipLength_IsZeroWithoutAnimatorOrController()
    {
        Assert.Equal(0f, Animator.GetClipLength(null, "Attack"));
        var go = new GameObject("bare");
        var a = go.AddComponent<Animator>();
        Assert.Equal(0f, a.GetClipLength("Attack"));
        a.SetBool("Run", true); // no controller: nothing happens
        Host.Frames(2);
        // Without a controller there is no state to name, even after frames have run.
        Assert.Null(a.CurrentStateName);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)] // long frames must not skip or double a hit
    public void AttackEvent_FiresOncePerCycle_WhileAttacking(float frame)
    {
        var (go, a, _) = Make();
        var counter = go.AddComponent<HitCounter>();
        var viaEvent = new List<string>();
        a.AnimationEvent += viaEvent.Add;
        Host.Step(0.7f);
        a.SetBool("Attack", true);
        Host.FrameTime = frame;
        // The next hit would come at 3.5 s, so 3.2 s holds exactly three, with room for the frame
        // in which the attack begins.
        Host.Step(3.2f);   // hits at 0.5, 1.5, 2.5 s into the attack
        Assert.Equal(3, counter.Hits);
        Assert.Equal(3, viaEvent.Count);
        a.SetBool("Attack", false);
        // Two more seconds outside the attack would hold further hits if the clip's events went on
        // after the state was left.
        Host.Step(2f);
        Assert.Equal(3, counter.Hits);
    }

    [Fact]
    public void AHandlerThatSwitchesTheObjectOff_StopsFurtherEvents()
    {
        var (go, a, _) = Make();
        int hits = 0;
        // The handler switches off the object whose animator is just raising the event, so the
        // animator leaves the list in the middle of its own update.
        a.AnimationEvent += _ => { hits++; go.SetActive(false); };
        Host.Step(0.7f);
        a.SetBool("Attack", true);
        Host.FrameTime = 0.25f;
        Host.Step(4f);
        // Four seconds of attack would bring about four hits; only the first may arrive.
        Assert.Equal(1, hits);
        Assert.Equal(0, AnimatorSystem.Count);
    }

    [Fact]
    public void CarryAnchorWithALoad_RaisesTheArms()
    {
        AnimatorSystem.PosesShown = true;
        var c = new AnimatorController("Carrier").AddBool("Run");
        c.AddClip("Idle", 2f, true, PoseKind.Idle).allowsCarry = true;
        c.AddState("Idle", "Idle");
        var (go, a, hips) = Make(c);
        var arm = new GameObject(HumanoidBones.RightArm).transform;
        arm.SetParent(hips, false);
        var anchor = new GameObject("CorpsePos").transform;
        anchor.SetParent(go.transform, false);
        a.carryAnchor = anchor;
        a.carryPose = Poses.Of(PoseKind.Carry);
        // The arm joint, the anchor and the carry pose were added after Make had assigned the
        // controller, so the animator is bound again once they are all in place.
        a.Rebind();
        Host.Step(0.5f);
        // Turns the downward direction by the arm's rotation: Y near -1 means a hanging arm, a
        // clearly positive Z an arm swung forward.
        var down = Vector3.Transform(-Vector3.UnitY, arm.localRotation);
        Assert.True(down.Y < -0.9f);

        // Nothing is called on the animator here. A child under the anchor is enough to count as a
        // load, and the arms must follow within half a second.
        new GameObject("Coffin").transform.SetParent(anchor, false);
        Host.Step(0.5f);
        var carrying = Vector3.Transform(-Vector3.UnitY, arm.localRotation);
        Assert.True(carrying.Z > 0.5f, $"arm should swing forward, got {carrying}");
    }

    [Fact]
    public void Controller_RejectsStatesThatTestUnknownParameters()
    {
        var c = new AnimatorController("Broken").AddBool("Run");
        c.AddClip("Idle", 1f, true, PoseKind.Idle);
        c.AddState("Idle", "Idle", True("Runn"));
        var go = new GameObject("x");
        var a = go.AddComponent<Animator>();
        // The misspelled name passes AddState and is caught when the controller is assigned, with
        // an exception that names the parameter.
        var e = Assert.Throws<InvalidOperationException>(() => a.runtimeAnimatorController = c);
        Assert.Contains("Runn", e.Message);
    }
}

public class AnimatorListTests : EngineTest
{
    static Animator Make(string name)
    {
        // One looping state without parameters, so these tests depend only on whether the animator
        // is being ticked.
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        var c = new AnimatorController("Plain");
        c.AddClip("Idle", 1f, true, PoseKind.Idle);
        c.AddState("Idle", "Idle");
        a.runtimeAnimatorController = c;
        return a;
    }

    [Fact]
    public void The_last_animator_switched_off_and_on_again_keeps_ticking_and_later_removals_stay_in_range()
    {
        var errors = new List<string>();
        // Collects logged errors, so that trouble in the list shows up even if it is only logged
        // and not thrown to the test.
        void Sink(LogLevel l, string t) { if (l == LogLevel.Error) errors.Add(t); }
        Log.Sink += Sink;
        try
        {
            var a = Make("A"); var b = Make("B"); var c = Make("C");
            Assert.Equal(3, AnimatorSystem.Count);

            c.enabled = false;           // c is the last slot
            c.enabled = true;
            Assert.Equal(3, AnimatorSystem.Count);
            Host.Step(0.25f);
            // The count alone could be right with a stale entry; time moving on shows that the
            // animator switched back on is really ticked.
            Assert.True(c.NormalizedTime > 0f);

            a.enabled = false;           // b moves into slot 0, then c's old slot is gone
            c.enabled = false;
            b.enabled = false;
            Assert.Equal(0, AnimatorSystem.Count);
            Assert.Empty(errors);
        }
        finally { Log.Sink -= Sink; }
    }

    [Fact]
    public void Random_switching_keeps_every_enabled_animator_in_the_list_exactly_once()
    {
        // The fixed seed repeats the same sequence of switches on each run, so a failure can be
        // reproduced.
        var rng = new Random(7);
        var all = new List<Animator>();
        for (int i = 0; i < 12; i++) all.Add(Make("N" + i));
        for (int step = 0; step < 3000; step++)
        {
            var x = all[rng.Next(all.Count)];
            x.enabled = !x.enabled;
            // A frame runs only now and then, so many switches pile up between two updates of the
            // list.
            if (step % 50 == 0) Host.Step(0.02f);
            // The count must be right straight after each switch, without waiting for a frame. A
            // doubled entry would make it too high, a lost one too low.
            Assert.Equal(all.Count(v => v.enabled), AnimatorSystem.Count);
        }
        foreach (var x in all) x.enabled = false;
        Assert.Equal(0, AnimatorSystem.Count);
    }
}
