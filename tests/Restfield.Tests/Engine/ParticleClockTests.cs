using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>An effect's clock runs while it plays and only then, however it came to play or stop; only playing ones
/// are ticked, so the clocks must come out as if every effect were ticked each frame.</summary>
public class ParticleClockTests : EngineTest
{
    static ParticleSystem Effect(string name, bool playOnAwake = true, bool loop = false, float duration = 1f)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = playOnAwake; ps.loop = loop; ps.duration = duration;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Clocks_run_exactly_while_playing_through_plays_stops_ends_and_switches()
    {
        var shortOne = Effect("short", duration: 0.1f);
        var looping = Effect("loop", loop: true);
        var idle = Effect("idle", playOnAwake: false);
        var stopped = Effect("stopped");
        var switched = Effect("switched", loop: true);
        var playedWhileOff = Effect("played while off", playOnAwake: false, loop: true);
        float dt = 1f / 60f;

        Host.Frames(3);
        stopped.Stop();
        switched.gameObject.SetActive(false);
        playedWhileOff.gameObject.SetActive(false);
        playedWhileOff.Play();
        Host.Frames(3);
        playedWhileOff.gameObject.SetActive(true);
        switched.gameObject.SetActive(true);
        Host.Frames(12);

        // the short one ended after its duration (mid-list, while others kept going), the rest as they were told
        Assert.False(shortOne.isPlaying);
        Assert.InRange(shortOne.time, 0.1f, 0.1f + dt * 1.01f);
        Assert.True(looping.isPlaying);
        Assert.Equal(18 * dt, looping.time, 4);
        Assert.False(idle.isPlaying);
        Assert.Equal(0f, idle.time);
        Assert.False(stopped.isPlaying);
        Assert.Equal(3 * dt, stopped.time, 4);
        // switched back on plays from the start again (play on awake)
        Assert.True(switched.isPlaying);
        Assert.Equal(12 * dt, switched.time, 4);
        // played while switched off: it stands still off, and runs on once switched on
        Assert.True(playedWhileOff.isPlaying);
        Assert.Equal(12 * dt, playedWhileOff.time, 4);

        shortOne.Play();
        looping.Stop();
        Host.Frames(2);
        Assert.True(shortOne.isPlaying);
        Assert.Equal(2 * dt, shortOne.time, 4);
        Assert.Equal(18 * dt, looping.time, 4);
    }
}
