/*
 * Tests the sound layer in two parts: the AudioManager with its channels, and the static
 * AudioSystem mixer with the settings that feed it. The manager tests share a base class that puts
 * one manager into a scene; they play real clips and move time on with Host.Step, so their waits
 * depend on the clips' lengths. The mixer tests set the static volumes and mute flags themselves,
 * or install fresh GameSettings and call AudioSettings.Apply, before they read a result.
 */
using Restfield.Engine;
using Restfield.Engine.Audio;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Audio;

/// <summary>An audio manager alone in a scene, on the real clip library.</summary>
public abstract class AudioManagerTest : EngineTest
{
    protected readonly AudioManager Am;

    protected AudioManagerTest()
    {
        Am = new GameObject("AudioManager").AddComponent<AudioManager>();
        // One frame passes before a test touches the new component.
        Host.Frames(1);
    }

    /// <summary>
    /// Counts sources that are playing the clip now; finished ones stay in the list and are left
    /// out.
    /// </summary>
    protected int PlayingCount(string clip) => Am.MultipleSources.Count(s => s.isPlaying && s.clip?.name == clip);
}

public class AudioManagerTests : AudioManagerTest
{
    /// <summary>
    /// Sources are kept after their sound ends and are searched before a new one is made. The step
    /// past the clip's length makes all ten idle, so the next sound takes the first and the count
    /// stays at ten.
    /// </summary>
    [Fact]
    public void TenOverlappingSounds_MakeTenSources_AndTheEleventhLaterReusesTheFirst()
    {
        for (int i = 0; i < 10; i++) Am.PlayMultipleSound("Bear1", false, 1f);
        Assert.Equal(10, Am.MultipleSources.Count);
        Assert.All(Am.MultipleSources, s => Assert.True(s.isPlaying));

        Host.Step(ClipLibrary.Get("Bear1").length + 0.1f);
        Assert.All(Am.MultipleSources, s => Assert.False(s.isPlaying));
        var first = Am.MultipleSources[0];
        Am.PlayMultipleSound("Money", false, 1f);
        Assert.Equal(10, Am.MultipleSources.Count);
        Assert.True(first.isPlaying);
        Assert.Equal("Money", first.clip.name);
    }

    [Fact]
    public void StopByName_StopsEveryCopyOfThatClip_AndNoOther()
    {
        Am.PlayMultipleSound("Unlock", false, 1f);
        Am.PlayMultipleSound("Unlock", false, 1f);
        Am.PlayMultipleSound("Dig", false, 1f);
        Am.StopMultipleSound("Unlock");
        Assert.Equal(0, PlayingCount("Unlock"));
        Assert.Equal(1, PlayingCount("Dig"));
    }

    /// <summary>
    /// The stop is due at 0.3 s: the sound still plays at 0.25 s and is over at 0.35 s. Pitch 2
    /// does not shorten that time, or it would have ended at 0.15 s.
    /// </summary>
    [Fact]
    public void TimedLoop_StopsAfterItsTime_ThoughTheClipLoops()
    {
        Am.PlayMultipleSound("Money", 0.3f, true, 2f);
        var s = Am.MultipleSources[0];
        Assert.True(s.loop);
        Assert.Equal(2f, s.pitch);
        Host.Step(0.25f);
        Assert.True(s.isPlaying);
        Host.Step(0.1f);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// The first sound's stop falls due at 1 s. The second takes over the source at 0.3 s and the
    /// last check comes at 1.1 s, just after that stop. Had the second sound gone to another
    /// source, the final assertion would fail too.
    /// </summary>
    [Fact]
    public void TimedStop_DoesNotCutASoundThatLaterTookTheSameSource()
    {
        Am.PlayMultipleSound("Button", 1f, false, 1f); // over long before its stop is due
        var s = Am.MultipleSources[0];
        Host.Step(0.3f);
        Am.PlayMultipleSound("Unlock", false, 1f);
        Assert.Same(s, Am.MultipleSources[0]);
        Host.Step(0.8f);
        Assert.True(s.isPlaying, "the stop belonged to the earlier sound");
    }

    /// <summary>
    /// The mute is set while no effect source exists, so a new source has to pick it up from the
    /// manager when it is made.
    /// </summary>
    [Fact]
    public void Mute_ReachesSourcesCreatedAfterIt()
    {
        Am.Mute = true;
        Am.PlayMultipleSound("Money", false, 1f);
        Am.PlayWorldSound(new GameObject("Furnace"), "Furnace", true, 1f);
        Assert.True(Am.MultipleSources[0].mute);
        Assert.True(Am.BackgroundSource.mute);
        Am.Mute = false;
        Assert.False(Am.MultipleSources[0].mute);
    }

    /// <summary>
    /// One sound starts before the change and one after, which covers both existing and new
    /// sources. The last three assertions show that the other channels keep their own values.
    /// </summary>
    [Fact]
    public void ChannelVolumeAndPriority_ReachEverySourceOfTheChannel_IncludingLaterOnes()
    {
        Am.PlayMultipleSound("Money", false, 1f);
        Am.MultipleVolume = 0.25f;
        Am.MultiplePriority = 50;
        Am.PlayMultipleSound("Money", false, 1f);
        Assert.All(Am.MultipleSources, s => { Assert.Equal(0.25f, s.volume); Assert.Equal(50, s.priority); });
        Assert.Equal(0.6f, Am.BackgroundSource.volume);
        Assert.Equal(0, Am.BackgroundSource.priority);
        Assert.Equal(10, Am.SingleSource.priority);
    }

    /// <summary>
    /// The second step of 1 s shows that an ended sound does not raise the event again on later
    /// frames.
    /// </summary>
    [Fact]
    public void SingleSound_RaisesItsEndEventOnce_WhenItEnds()
    {
        int ends = 0;
        Am.SingleSoundEndOfPlayEvent += () => ends++;
        Am.PlaySingleSound("Bear1", false, 1f);
        Host.Frames(2);
        Assert.Equal(0, ends);
        Host.Step(1f);
        Assert.Equal(1, ends);
        Host.Step(1f);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// A pause counts as an end for this event, even though the clip has not run out. Passing false
    /// pauses at once, without a fade.
    /// </summary>
    [Fact]
    public void SingleSound_Paused_RaisesTheEndEventOnTheNextFrame()
    {
        int ends = 0;
        Am.SingleSoundEndOfPlayEvent += () => ends++;
        Am.PlaySingleSound("Victory", false, 1f);
        Host.Frames(1);
        Am.PauseSingleSound(false);
        Host.Frames(1);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// The channel volume is 0.6, so halfway through the fade it should be near 0.3, and the range
    /// allows for frame steps. Once paused, the source has its 0.6 back, while a gradual resume
    /// starts again from 0 and needs another two seconds.
    /// </summary>
    [Fact]
    public void GradualPause_FadesOutOverTwoSeconds_ThenPausesWithTheChannelVolumeBack()
    {
        Am.PlayBackgroundMusic(ClipLibrary.DayMusic, true, 1f);
        Am.PauseBackgroundMusic(true);
        Host.Step(1f);
        var bg = Am.BackgroundSource;
        Assert.True(bg.isPlaying);
        Assert.InRange(bg.volume, 0.2f, 0.4f);
        Host.Step(1.1f);
        Assert.True(bg.isPaused);
        Assert.Equal(0.6f, bg.volume, 3);

        Am.UnPauseBackgroundMusic(true);
        Assert.True(bg.isPlaying);
        Assert.Equal(0f, bg.volume);
        Host.Step(2.1f);
        Assert.Equal(0.6f, bg.volume, 3);
    }

    /// <summary>
    /// The second sound on the same object replaces the first on its one source. Clearing removes
    /// the component from the object as well as the manager's entry.
    /// </summary>
    [Fact]
    public void WorldSound_OneSourcePerObject_AndIdleOnesAreCleared()
    {
        var a = new GameObject("A");
        Am.PlayWorldSound(a, "Money", false, 1f);
        Am.PlayWorldSound(a, "Bear1", false, 1f);
        Assert.Equal(1, Am.WorldSourceCount);
        var src = a.GetComponent<AudioSource>();
        Assert.Equal(1f, src.spatialBlend);
        Assert.Equal("Bear1", src.clip.name);
        Am.PauseWorldSound(new GameObject("B"), false); // no source: nothing happens
        Host.Step(1f);
        Am.ClearIdleWorldAudioSource();
        Assert.Equal(0, Am.WorldSourceCount);
        Assert.Null(a.GetComponent<AudioSource>());
    }

    /// <summary>
    /// The looping sound is the one that must survive; the other has run out after 0.5 s.
    /// </summary>
    [Fact]
    public void ClearIdleMultiple_RemovesOnlySourcesThatAreNotPlaying()
    {
        Am.PlayMultipleSound("Button", false, 1f);
        Am.PlayMultipleSound("Unlock", true, 1f);
        Host.Step(0.5f);
        Am.ClearIdleMultipleAudioSource();
        Assert.Single(Am.MultipleSources);
        Assert.Equal("Unlock", Am.MultipleSources[0].clip.name);
    }

    /// <summary>
    /// A source is still created for a name that cannot be resolved, but it has no clip and does
    /// not play, so callers need no check of their own.
    /// </summary>
    [Theory]
    [InlineData("NoSuchClip")]
    [InlineData("../Money")]
    [InlineData("")]
    public void UnknownOrUnsafeClipName_PlaysSilence(string name)
    {
        Am.PlayMultipleSound(name, false, 1f);
        Assert.False(Am.MultipleSources[0].isPlaying);
        Assert.Null(Am.MultipleSources[0].clip);
    }

    [Fact]
    public void VolumeSetter_IgnoresAValueEqualToTheCurrentOne()
    {
        Am.PlayMultipleSound("Money", false, 1f);
        var s = Am.MultipleSources[0];
        s.volume = 0.5f; // changed behind the manager's back
        // Floats just above 1 lie about 1.2e-7 apart, so this sum rounds to exactly 1, the volume
        // the channel already has. The setter then leaves the sources alone, and the 0.5 set by
        // hand survives.
        Am.MultipleVolume = 1f + 1e-8f;
        Assert.Equal(0.5f, s.volume);
    }
}

public class AudioMixerTests : EngineTest
{
    /// <summary>
    /// The source volume is 0.5 throughout, so the second row gives 0.5 x 0.5 x 0.5 = 0.125 and the
    /// third 0.5 x 0.2 = 0.1, from the music volume alone. A master volume that is not a number
    /// yields silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, false, AudioGroup.Effects, 0.5f)]
    [InlineData(0.5f, 1f, 0.5f, false, false, AudioGroup.Effects, 0.125f)]
    [InlineData(1f, 0.2f, 1f, false, false, AudioGroup.Music, 0.1f)]
    [InlineData(1f, 1f, 1f, true, false, AudioGroup.Effects, 0f)]
    [InlineData(1f, 1f, 1f, false, true, AudioGroup.Music, 0f)]
    [InlineData(float.NaN, 1f, 1f, false, false, AudioGroup.Effects, 0f)]
    public void EffectiveVolume_MultipliesSourceGroupAndMaster_AndMutesWin(float master, float music, float effects, bool muted, bool focusMuted, AudioGroup group, float expected)
    {
        var s = new GameObject("S").AddComponent<AudioSource>();
        s.volume = 0.5f; s.group = group;
        AudioSystem.MasterVolume = master; AudioSystem.MusicVolume = music; AudioSystem.EffectsVolume = effects;
        // The mixer's state is static, so each case sets all five values and inherits none from
        // the case before.
        AudioSystem.Muted = muted; AudioSystem.FocusMuted = focusMuted;
        Assert.Equal(expected, AudioSystem.EffectiveVolume(s), 4);
    }

    /// <summary>
    /// The same loss of focus is sent under both values of the setting, and regaining focus has to
    /// lift the mute again.
    /// </summary>
    [Fact]
    public void FocusLoss_MutesOnlyWhenThePlayerAskedForIt()
    {
        GameSettings.Use(new GameSettings(), null);
        AudioSettings.Apply();
        var s = GameSettings.Current;
        s.MuteWhenUnfocused.Value = false;
        AudioSettings.FocusChanged(false);
        Assert.False(AudioSystem.FocusMuted);
        s.MuteWhenUnfocused.Value = true;
        AudioSettings.FocusChanged(false);
        Assert.True(AudioSystem.FocusMuted);
        AudioSettings.FocusChanged(true);
        Assert.False(AudioSystem.FocusMuted);
    }

    /// <summary>
    /// Apply is called once, before the changes, so the later values can only arrive through the
    /// settings' own notifications. One step down takes the effects volume to 0.9.
    /// </summary>
    [Fact]
    public void SoundSettings_ReachTheMixerAsTheyChange()
    {
        GameSettings.Use(new GameSettings(), null);
        AudioSettings.Apply();
        var s = GameSettings.Current;
        Assert.Equal(0.8f, AudioSystem.MusicVolume);
        s.MasterVolume.Value = 0.5f;
        s.EffectsVolume.Step(-1);
        s.Mute.Value = true;
        Assert.Equal(0.5f, AudioSystem.MasterVolume);
        Assert.Equal(0.9f, AudioSystem.EffectsVolume, 3);
        Assert.True(AudioSystem.Muted);
    }

    /// <summary>
    /// Entries are judged one by one: 7 is out of range and falls back to 1, the text "yes" is not
    /// a boolean and leaves mute off, and the valid 0.3 is kept beside them.
    /// </summary>
    [Fact]
    public void SoundSettingsFile_BadVolumeGetsItsDefault_GoodOnesStay()
    {
        var s = new GameSettings();
        s.Read(System.Text.Encoding.UTF8.GetBytes("{\"masterVolume\": 7, \"musicVolume\": 0.3, \"mute\": \"yes\"}"));
        Assert.Equal(1f, s.MasterVolume.Value);
        Assert.Equal(0.3f, s.MusicVolume.Value);
        Assert.False(s.Mute.Value);
    }
}
