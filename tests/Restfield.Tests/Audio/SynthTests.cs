/*
 * Checks sound synthesis at three levels: the finished clips in ClipLibrary, the SynthBuffer and
 * Envelope that render tones, and the Wav encoder. Nothing has to be booted, as the tests work on
 * sample arrays alone.
 */
using Restfield.Engine.Audio;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// xUnit wants one object array per case. Taking the names from the library means a clip added
    /// there is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> ClipNames => ClipLibrary.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClip_IsDeterministic_NeverClips_AndIsNotSilent(string name)
    {
        var cached = ClipLibrary.Get(name);
        // Synthesises afresh to compare with the cached samples, so a clip drawing on unseeded
        // randomness would fail.
        var again = ClipLibrary.Synthesise(name);
        Assert.Equal(cached.samples, again);
        float peak = cached.samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        Assert.All(cached.samples, v => Assert.True(float.IsFinite(v)));
    }

    [Theory]
    [InlineData("Button", 0.05f, 0.2f)]
    [InlineData("Money", 0.2f, 0.5f)]
    [InlineData("Unlock", 2f, 3f)]
    [InlineData("Pistol", 0.1f, 0.5f)]
    [InlineData("Gatling", 0.05f, 0.3f)]
    [InlineData(ClipLibrary.DayMusic, 15f, 30f)]
    [InlineData(ClipLibrary.NightMusic, 12f, 30f)]
    public void Clips_HaveTheirExpectedLength(string name, float min, float max)
        => Assert.InRange(ClipLibrary.Get(name).length, min, max);

    [Fact]
    public void EveryNameTheGamePlays_HasAClip()
    {
        var played = new[] { "Button", "Unlock", "Bear1", "Money", "Dig", "Run", "CharacterHit", "CharacterUpgrade", "MonsterBorn", "MonsterDeath", "WeaponUpgrade", "Victory", "Award" };
        var guns = new[] { "Pistol", "Uzi", "Thomson", "AK47", "M16", "M249", "Shotgun", "Gatling", "Flamethrower" };
        Assert.All(played.Concat(guns), n => Assert.NotNull(ClipLibrary.Get(n)));
    }

    [Fact]
    public void OneShots_StartAndEndAtSilence_SoTheyDoNotClick()
    {
        // A waveform that jumps from or to silence is heard as a click, so both end samples must
        // lie within 0.001 of zero.
        foreach (var name in new[] { "Button", "Money", "Bear1", "Shotgun", "Furnace" })
        {
            var s = ClipLibrary.Get(name).samples;
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, name);
        }
    }

    [Fact]
    public void LoopingBuffer_WrapsATailPastItsEndRoundToTheStart()
    {
        // The tone runs from 0.9 s to 1.05 s in a buffer of 1000 samples, so about 50 samples fall
        // past the end. Looping puts them at the start, where the first 40 are examined; without
        // looping they are dropped.
        var b = new SynthBuffer(1f, 1000, loop: true);
        b.Tone(0.9f, 0.15f, 50f, Wave.Square, 1f, new Envelope(0f, 1f, 1f, 0.01f));
        Assert.Contains(b.Data.Take(40), v => MathF.Abs(v) > 0.1f);
        var once = new SynthBuffer(1f, 1000);
        once.Tone(0.9f, 0.15f, 50f, Wave.Square, 1f, new Envelope(0f, 1f, 1f, 0.01f));
        Assert.All(once.Data.Take(40), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Envelope_StepsTheSameCurveItDescribes()
    {
        var e = new Envelope(0.01f, 0.1f, 0.4f, 0.2f);
        var b = new SynthBuffer(0.5f, 1000);
        b.Tone(0f, 0.2f, 250f, Wave.Square, 1f, e); // square of 0.7 amplitude: |sample| = 0.7 × level
        // The last two times lie beyond the 0.2 s note length, so the release is compared too.
        foreach (var t in new[] { 0.05f, 0.15f, 0.25f, 0.3f })
        {
            int k = (int)(t * 1000);
            Assert.Equal(0.7f * e.Level(t, 0.2f), MathF.Abs(b.Data[k]), 2);
        }
    }

    [Fact]
    public void Wav_HasARiffHeaderAnd16BitSamples()
    {
        var clip = new AudioClip("t", new[] { 0f, 1f, -1f, 0.5f }, 8000);
        var bytes = Wav.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // A 44-byte header plus four samples of two bytes.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal(8000, BitConverter.ToInt32(bytes, 24));
        // Samples start at byte 44, so the second (1) is at 46 and the third (-1) at 48. Full
        // scale is symmetric: -1 becomes -32767, not -32768.
        Assert.Equal(32767, BitConverter.ToInt16(bytes, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(bytes, 48));
    }
}
