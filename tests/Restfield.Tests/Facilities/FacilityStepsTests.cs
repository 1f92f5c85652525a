/*
 * Checks the order in which the day's facilities are stepped, and how they join and leave that
 * round. Probes write their label to a shared log when stepped, so a test compares the log with
 * the expected order. The pool test goes through GameManager's DaySteps instead, and watches the
 * count of a kind rise and fall.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;
using Kind = Restfield.Game.FacilitySteps.Kind;

namespace Restfield.Tests.Facilities;

public class FacilityStepsTests : EngineTest
{
    sealed class Probe : PropsBase
    {
        public string label;
        public List<string> log;
        /// <summary>
        /// Optional; lets a test act in the middle of the round, such as leaving it.
        /// </summary>
        public Action onStep;
        public override void MyUpdate() { log.Add(label); onStep?.Invoke(); }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log starts empty.
    /// </summary>
    readonly List<string> _log = new();

    Probe Make(string label)
    {
        var p = new GameObject(label).AddComponent<Probe>();
        p.label = label;
        p.log = _log;
        return p;
    }

    [Fact]
    public void TheDayFrame_StepsHearsesBeltsIncineratorsThenPits_WhateverOrderTheyCameIn()
    {
        var steps = new FacilitySteps();
        // Joins the pit first although it must step last: kind decides the order, and join order
        // only counts within a kind, as with belt0 and belt1.
        steps.Join(Make("pit0"), Kind.GravePit);
        steps.Join(Make("belt0"), Kind.Belt);
        var hearse = Make("hearse0");
        steps.Join(hearse, Kind.Hearse);
        steps.Join(hearse, Kind.Hearse); // joining twice steps once
        steps.Join(Make("inc0"), Kind.Incinerator);
        steps.Join(Make("belt1"), Kind.Belt);
        steps.StepAll();
        Assert.Equal(new[] { "hearse0", "belt0", "belt1", "inc0", "pit0" }, _log);
    }

    [Fact]
    public void AHearseLeavingDuringItsStep_DoesNotMakeTheNextMissItsStep()
    {
        var steps = new FacilitySteps();
        var first = Make("h0");
        // Removes the hearse while the round is under way; a plain index loop over a shrinking
        // list would skip h1 here.
        first.onStep = () => steps.Leave(first);
        steps.Join(first, Kind.Hearse);
        steps.Join(Make("h1"), Kind.Hearse);
        steps.StepAll();
        steps.StepAll();
        Assert.Equal(new[] { "h0", "h1", "h1" }, _log);
        Assert.Equal(1, steps.Count(Kind.Hearse));
    }

    [Fact]
    public void APooledFacility_LeavesTheDayStepsOnItsWayBack()
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        // Set by hand because no game is booted; the facility joins the DaySteps of this manager.
        GameManager.Instance = gm;
        Templates.Register("Test/Stepper", () => new GameObject("s").AddComponent<Stepper>().gameObject);
        var go = AssetsPool.Instance().Find("Stepper", new Prefab("Test/Stepper"));
        go.GetComponent<Stepper>().Setup();
        Assert.Equal(1, gm.DaySteps.Count(Kind.Belt));
        go.ReturnToPool();
        Assert.Equal(0, gm.DaySteps.Count(Kind.Belt));
    }

    sealed class Stepper : PropsBase
    {
        public void Setup() => StepByDay(Kind.Belt);
    }
}
