using System.Numerics;
using Raylib_cs;
using Restfield.Engine;
using Restfield.Engine.Audio;

namespace Restfield.Desktop.Audio;

/// <summary>
/// Mirrors the game's audio sources to the speakers through raylib. The sources are the truth (they keep their
/// own play clocks); each frame this starts, stops, pauses and tunes one raylib voice per playing source.
/// Short clips play as sound aliases of one uploaded sound per clip (so a clip can overlap itself); long loops
/// (music, the furnace) stream, so the loop point has no gap. Without a sound device everything here is a no-op.
/// </summary>
sealed class DesktopAudio : IDisposable
{
    /// <summary>Voices heard at once; beyond this the least important source gives way.</summary>
    const int MaxVoices = 32;
    /// <summary>Loops at least this long stream instead of restarting a sound.</summary>
    const float StreamLoopSeconds = 1.5f;
    const int StreamChunk = 4096;
    /// <summary>Beyond this distance from the camera's target a world sound is silent.</summary>
    const float HearingDistance = 40f;

    sealed class Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public int Version;
        public Sound Sound;
        public bool HasSound;
        public AudioStream Stream;
        public bool HasStream;
        public int Cursor;
        public bool Paused;
        public int SeenFrame;
    }

    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, List<Sound>> _aliases = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<IntPtr> _busyAliases = new();
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> _voiceList = new();
    readonly Stack<Voice> _spare = new();
    short[] _chunk = new short[StreamChunk];
    int _frame;
    bool _allPaused;

    public bool Ready { get; private set; }

    public void Init()
    {
        if (Environment.GetEnvironmentVariable("RESTFIELD_AUDIO") == "0")
        {
            Log.Info("Audio: off (RESTFIELD_AUDIO=0); the game runs silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        Log.Info(Ready ? "Audio: sound device open." : "Audio: no sound device could be opened; the game runs silent.");
    }

    /// <summary>Brings the speakers in line with the sources. <paramref name="clockStopped"/>: the game is paused,
    /// so every voice holds where it is.</summary>
    public void Sync(bool clockStopped)
    {
        if (!Ready) return;
        _frame++;
        if (clockStopped != _allPaused)
        {
            _allPaused = clockStopped;
            foreach (var v in _voiceList) SetPaused(v, clockStopped || v.Source.isPaused);
        }
        if (clockStopped) { FeedStreams(); return; }

        var sources = AudioSystem.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            _voices.TryGetValue(s, out var v);
            bool wantsVoice = (s.isPlaying || s.isPaused) && s.clip != null;
            if (v != null && (!wantsVoice || v.Version != s.PlayVersion || v.Clip != s.clip)) { Release(v); v = null; }
            if (v == null && s.isPlaying && s.clip != null) v = Start(s);
            if (v == null) continue;
            v.SeenFrame = _frame;
            SetPaused(v, s.isPaused);
            Tune(v);
            // A short loop restarts itself when its sound ends.
            if (v.HasSound && s.loop && s.isPlaying && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
        // Sources switched off or destroyed since the last frame.
        for (int i = _voiceList.Count - 1; i >= 0; i--)
            if (_voiceList[i].SeenFrame != _frame) Release(_voiceList[i]);
        FeedStreams();
    }

    Voice Start(AudioSource s)
    {
        if (_voiceList.Count >= MaxVoices && !StealFor(s)) return null;
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Source = s; v.Clip = s.clip; v.Version = s.PlayVersion; v.Paused = false; v.Cursor = 0;
        v.HasSound = v.HasStream = false;
        if (s.loop && s.clip.length >= StreamLoopSeconds)
        {
            v.Stream = Raylib.LoadAudioStream((uint)s.clip.frequency, 16, 1);
            v.HasStream = true;
            FillStream(v); FillStream(v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            if (!TryAlias(s.clip, out v.Sound)) { _spare.Push(v); return null; }
            v.HasSound = true;
        }
        _voices[s] = v;
        _voiceList.Add(v);
        Tune(v);
        if (v.HasSound) Raylib.PlaySound(v.Sound);
        return v;
    }

    bool StealFor(AudioSource s)
    {
        Voice weakest = null;
        foreach (var v in _voiceList)
            if (weakest == null || v.Source.priority > weakest.Source.priority) weakest = v;
        if (weakest == null || weakest.Source.priority < s.priority) return false;
        Release(weakest);
        return true;
    }

    void Release(Voice v)
    {
        if (v.HasSound)
        {
            Raylib.StopSound(v.Sound);
            _busyAliases.Remove(AliasKey(v.Sound));
        }
        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        v.HasSound = v.HasStream = false;
        _voices.Remove(v.Source);
        _voiceList.Remove(v);
        v.Source = null; v.Clip = null;
        _spare.Push(v);
    }

    static unsafe IntPtr AliasKey(Sound s) => (IntPtr)s.Stream.Buffer;

    bool TryAlias(AudioClip clip, out Sound alias)
    {
        alias = default;
        if (!_sounds.TryGetValue(clip, out var baseSound))
        {
            var bytes = Wav.Encode(clip);
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            if (!Raylib.IsWaveValid(wave)) { Log.Warn($"Audio: clip '{clip.name}' could not be loaded."); return false; }
            baseSound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _sounds[clip] = baseSound;
            _aliases[clip] = new List<Sound>();
        }
        var list = _aliases[clip];
        foreach (var a in list)
        {
            var key = AliasKey(a);
            if (_busyAliases.Contains(key) || Raylib.IsSoundPlaying(a)) continue;
            _busyAliases.Add(key);
            alias = a;
            return true;
        }
        alias = Raylib.LoadSoundAlias(baseSound);
        list.Add(alias);
        _busyAliases.Add(AliasKey(alias));
        return true;
    }

    void SetPaused(Voice v, bool paused)
    {
        paused |= _allPaused;
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (v.HasSound) { if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound); }
        if (v.HasStream) { if (paused) Raylib.PauseAudioStream(v.Stream); else Raylib.ResumeAudioStream(v.Stream); }
    }

    void Tune(Voice v)
    {
        var s = v.Source;
        float volume = AudioSystem.EffectiveVolume(s);
        float pan = 0.5f;
        if (s.spatialBlend > 0f) Place(s, ref volume, ref pan);
        if (v.HasSound)
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, s.pitch);
            Raylib.SetSoundPan(v.Sound, pan);
        }
        else if (v.HasStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, s.pitch);
            Raylib.SetAudioStreamPan(v.Stream, pan);
        }
    }

    /// <summary>A world sound: quieter with distance from the point the camera looks at, panned by the camera's right.</summary>
    static void Place(AudioSource s, ref float volume, ref float pan)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var ct = cam.transform;
        var ear = ct.position + ct.forward * 15f;
        var to = s.transform.position - ear;
        float d = to.Length();
        float fall = Math.Clamp(1f - d / HearingDistance, 0f, 1f);
        volume *= 1f - s.spatialBlend + s.spatialBlend * fall * fall;
        if (d > 1e-3f)
        {
            float side = Vector3.Dot(to / d, ct.right);
            // raylib: 0.5 is the centre, 1 is left.
            pan = 0.5f - 0.4f * side * s.spatialBlend;
        }
    }

    void FeedStreams()
    {
        foreach (var v in _voiceList)
            if (v.HasStream && !v.Paused)
                while (Raylib.IsAudioStreamProcessed(v.Stream)) FillStream(v);
    }

    unsafe void FillStream(Voice v)
    {
        var data = v.Clip.samples;
        if (_chunk.Length < StreamChunk) _chunk = new short[StreamChunk];
        for (int i = 0; i < StreamChunk; i++)
        {
            if (v.Cursor >= data.Length) v.Cursor = 0;
            _chunk[i] = (short)(Math.Clamp(data[v.Cursor++], -1f, 1f) * 32767f);
        }
        fixed (short* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
    }

    public void Dispose()
    {
        if (!Ready) return;
        for (int i = _voiceList.Count - 1; i >= 0; i--) Release(_voiceList[i]);
        foreach (var list in _aliases.Values) foreach (var a in list) Raylib.UnloadSoundAlias(a);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _aliases.Clear(); _sounds.Clear(); _busyAliases.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
