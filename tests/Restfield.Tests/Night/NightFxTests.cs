/*
 * Checks that a callback given to NightFx.After runs once while its owner lives on, and not at all
 * if the owner's object is recycled or its component destroyed first.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class NightFxTests : EngineTest
{
    sealed class Owner : Component { }

    [Theory]
    [InlineData("kept", 1)]
    [InlineData("recycled", 0)]
    [InlineData("component destroyed", 0)]
    public void A_delayed_night_call_runs_once_and_only_in_its_owners_life(string what, int runs)
    {
        var owner = new GameObject("monster").AddComponent<Owner>();
        int ran = 0, later = 0;
        NightFx.After(owner, 0.5f, () => ran++);
        Host.Step(0.2f);
        // Both happen at 0.2 s, before the 0.5 s are over. A recycled object is not destroyed, so
        // the pending call has to heed its incarnation.
        if (what == "recycled") owner.gameObject.NextIncarnation();
        if (what == "component destroyed") GameObject.Destroy(owner);
        Host.Step(0.5f);
        Assert.Equal(runs, ran);
        // The reused call record carries nothing into the next call.
        var next = new GameObject("next").AddComponent<Owner>();
        NightFx.After(next, 0.1f, () => later++);
        Host.Step(0.5f);
        Assert.Equal((runs, 1), (ran, later));
    }
}
