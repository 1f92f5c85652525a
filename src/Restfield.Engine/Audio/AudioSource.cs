namespace Restfield.Engine.Audio;

/// <summary>Which user volume a source follows (settings: music or effects).</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// A voice that plays one clip. The source keeps its own play clock (advanced by the audio system every frame
/// at <see cref="pitch"/> times real time), so whether it is playing is known without a sound device and is the
/// same in tests and in the window; the host only mirrors it to the speakers.
/// Rules: <see cref="Play"/> without a clip plays nothing; a clip that is not looped stops at its end;
/// a paused source reads as not playing until <see cref="UnPause"/>; switching the source off stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public const int LowestPriority = 256;

    public AudioClip clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    public AudioGroup group = AudioGroup.Effects;
    float _volume = 1f, _pitch = 1f, _spatialBlend;
    int _priority = 128;

    public float volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>Playback speed (1 = normal). Kept between 0.05 and 4: the host cannot play backwards or stand still.</summary>
    public float pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f; }
    /// <summary>0 = plain stereo sound, 1 = fully placed in the world (panned and quieter with distance).</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>0 is the most important, 256 the least; when the host runs out of voices the least important give way.</summary>
    public int priority { get => _priority; set => _priority = Math.Clamp(value, 0, LowestPriority); }

    bool _playing, _paused;
    /// <summary>Seconds into the clip.</summary>
    public float time { get; private set; }
    /// <summary>Bumped by every <see cref="Play"/>, so the host restarts its voice even for the same clip.</summary>
    public int PlayVersion { get; private set; }
    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _playing && _paused;

    public void Play()
    {
        PlayVersion++;
        time = 0f;
        _paused = false;
        _playing = clip != null && clip.sampleCount > 0;
    }

    public void Stop() { _playing = false; _paused = false; time = 0f; PlayVersion++; }
    public void Pause() { if (_playing) _paused = true; }
    public void UnPause() { _paused = false; }

    protected override void OnEnable()
    {
        AudioSystem.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        AudioSystem.Remove(this);
        Stop();
    }

    internal int _registryIndex = -1;

    internal void Tick(float dt)
    {
        if (!_playing || _paused || dt <= 0f) return;
        var c = clip;
        if (c == null) { _playing = false; return; }
        float len = c.length;
        time += dt * _pitch;
        if (time < len) return;
        if (loop && len > 0f) time %= len;
        else { _playing = false; time = 0f; }
    }
}
