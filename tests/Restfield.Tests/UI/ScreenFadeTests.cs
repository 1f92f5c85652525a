/*
 * Checks that a newer fade on CameraFadeInOut discards the older one's callback, that a finished
 * fade calls back once, and that a callback may start the next fade.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.UI;

public class ScreenFadeTests : EngineTest
{
    [Fact]
    public void A_fade_runs_its_own_callback_once_a_newer_fade_drops_the_older_one_and_a_callback_may_start_the_next()
    {
        var fade = new GameObject("Fade").AddComponent<CameraFadeInOut>();
        var calls = new List<string>();

        fade.FadeOut(() => calls.Add("first"));
        Host.Step(0.5f);
        fade.FadeIn(() =>
        {
            calls.Add("second");
            fade.FadeOut(() => calls.Add("third"));
        });
        Host.Step(CameraFadeInOut.FadeTime + 0.1f);
        Assert.Equal(new[] { "second" }, calls);

        Host.Step(CameraFadeInOut.FadeTime + 0.1f);
        Assert.Equal(new[] { "second", "third" }, calls);
        Assert.Equal(ScreenFade.Open, fade.Radius, 3);
        // A further full fade time must add no call, or the last callback would be repeating.
        Host.Step(CameraFadeInOut.FadeTime);
        Assert.Equal(2, calls.Count);
    }
}
