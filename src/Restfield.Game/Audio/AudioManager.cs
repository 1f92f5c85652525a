/*
 * Plays clips by name on audio sources that it creates and keeps itself. Awake has to run before
 * the music and single channels can do anything, since it makes their sources and fades and
 * publishes the instance other code uses. Each play call picks a source and ends in PlayOn, which
 * resolves the name through ClipData and the clip library. Channel settings live in fields:
 * setters push them to existing sources, and sources made later read them on creation. Gradual
 * pauses and resumes are tweens filed under the source, so a new one can kill the one before it.
 */
using Restfield.Engine;
using Restfield.Engine.Audio;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

public delegate void AudAction();

/// <summary>Loads clips by name ("Audios/" + name) from the synthesised library.</summary>
public class ClipData
{
    public const string Folder = "Audios/";

    /// <summary>The clip, or null for a name that is not a plain clip name or has no clip (the source then plays nothing).</summary>
    public AudioClip audiodata(string name)
    {
        // Only bare names pass: "Money" is looked up, while "Audios/Money" returns null because of
        // the slash.
        if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        // The first lookup may synthesise the whole library on the calling thread if it has not
        // been built yet.
        return ClipLibrary.Get(name);
    }
}

/// <summary>
/// The one place sounds are played, on four channels: background music, one watched single sound, a pool of
/// overlapping one-shots that grows to the most sounds heard at once, and sources on scene objects.
/// Mute, priority and volume are per channel and reach sources created later too. Property setters ignore a
/// value equal to the current one.
/// </summary>
public class AudioManager : Component
{
    /// <summary>
    /// Set by the latest manager to awake and null when there is none, so callers must check it;
    /// AudioRequests only logs in that case.
    /// </summary>
    public static AudioManager Instance;
    static AudioManager() { Runtime.Resetting += () => Instance = null; }

    /// <summary>
    /// These defaults are read in Awake only. To change a channel afterwards, use its property.
    /// </summary>
    public bool MuteDefault;
    public int BackgroundPriorityDefault = 0, SinglePriorityDefault = 10, MultiplePriorityDefault = 20, WorldPriorityDefault = 30;
    public float BackgroundVolumeDefault = 0.6f, SingleVolumeDefault = 1f, MultipleVolumeDefault = 1f, WorldVolumeDefault = 1f;
    /// <summary>
    /// Length in seconds of each gradual pause or resume, whatever volume the fade starts from.
    /// </summary>
    public const float FadeTime = 2f;

    /// <summary>Raised once when a single sound has finished (or was paused).</summary>
    public event AudAction SingleSoundEndOfPlayEvent;

    public ClipData clipdata = new();
    AudioSource _backgroundAudio, _singleAudio;
    /// <summary>
    /// Made once the two sources exist. They are null before Awake, which PauseSource and
    /// UnPauseSource accept and ignore.
    /// </summary>
    SourceFade _backgroundFade, _singleFade;
    readonly List<AudioSource> _multipleAudios = new();
    /// <summary>
    /// One source per scene object. An entry can outlive its source, so readers check IsAlive
    /// before using it.
    /// </summary>
    readonly Dictionary<GameObject, AudioSource> _worldAudios = new();
    /// <summary>
    /// Armed by PlaySingleSound and cleared by Update, which limits the end event to one per play.
    /// </summary>
    bool _singleSoundPlayDetector;
    bool _isMute;
    int _backgroundPriority = 0, _singlePriority = 10, _multiplePriority = 20, _worldPriority = 30;
    float _backgroundVolume = 0.6f, _singleVolume = 1f, _multipleVolume = 1f, _worldVolume = 1f;

    public IReadOnlyList<AudioSource> MultipleSources => _multipleAudios;
    public AudioSource BackgroundSource => _backgroundAudio;
    public AudioSource SingleSource => _singleAudio;
    public int WorldSourceCount => _worldAudios.Count;

    protected override void Awake()
    {
        Instance = this;
        // The defaults are passed directly because the channel fields are not loaded yet. The
        // setters below skip values equal to their field, so a source must already be right when
        // it is created.
        _backgroundAudio = CreateAudioSource("BackgroundAudio", BackgroundPriorityDefault, BackgroundVolumeDefault, 1f, 0f);
        _backgroundAudio.group = AudioGroup.Music;
        _singleAudio = CreateAudioSource("SingleAudio", SinglePriorityDefault, SingleVolumeDefault, 1f, 0f);
        // The lambda reads the field when called, so a fade finds the channel volume of that
        // moment and not the one at Awake.
        _backgroundFade = new SourceFade(_backgroundAudio, () => _backgroundVolume);
        _singleFade = new SourceFade(_singleAudio, () => _singleVolume);
        // Comes after the sources exist: they were created with the old mute state, and this
        // setter brings them into line.
        Mute = MuteDefault;
        BackgroundPriority = BackgroundPriorityDefault;
        SinglePriority = SinglePriorityDefault;
        MultiplePriority = MultiplePriorityDefault;
        WorldPriority = WorldPriorityDefault;
        BackgroundVolume = BackgroundVolumeDefault;
        SingleVolume = SingleVolumeDefault;
        MultipleVolume = MultipleVolumeDefault;
        WorldVolume = WorldVolumeDefault;
    }

    protected override void Start()
    {
        // Silences the channels at start, so a sound begun between Awake and Start is cut off
        // here.
        StopBackgroundMusic();
        StopSingleSound();
        StopAllMultipleSound();
        StopAllWorldSound();
    }

    protected override void OnDestroy()
    {
        // A newer manager may already have taken the static reference; only the current holder
        // clears it.
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (!_singleSoundPlayDetector || _singleAudio == null || _singleAudio.isPlaying) return;
        // Cleared before the event is raised, so a handler that starts the next single sound arms
        // the watch again and keeps it armed.
        _singleSoundPlayDetector = false;
        SingleSoundEndOfPlayEvent?.Invoke();
    }

    // ------------------------------------------------------------------ channel settings

    static bool Same(float a, float b)
    {
        // Equal means within a millionth of the larger value: 0.6 and 0.6000001 match, 0.6 and
        // 0.61 do not. Two zeros fail the first test, as 0 is not below 0, and pass through the
        // second.
        float diff = MathF.Abs(a - b);
        return diff < 0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)) || diff < float.Epsilon * 8f;
    }

    public bool Mute
    {
        get => _isMute;
        set
        {
            // Sources created after this change pick the state up from the field in Configure.
            if (value == _isMute) return;
            _isMute = value;
            if (_backgroundAudio != null) _backgroundAudio.mute = value;
            if (_singleAudio != null) _singleAudio.mute = value;
            foreach (var s in _multipleAudios) s.mute = value;
            foreach (var s in _worldAudios.Values) s.mute = value;
        }
    }

    public int BackgroundPriority
    {
        get => _backgroundPriority;
        // The null check lets this be set before Awake, though Awake then replaces the value with
        // the default.
        set { if (value == _backgroundPriority) return; _backgroundPriority = value; if (_backgroundAudio != null) _backgroundAudio.priority = value; }
    }

    public int SinglePriority
    {
        get => _singlePriority;
        set { if (value == _singlePriority) return; _singlePriority = value; if (_singleAudio != null) _singleAudio.priority = value; }
    }

    public int MultiplePriority
    {
        get => _multiplePriority;
        set { if (value == _multiplePriority) return; _multiplePriority = value; foreach (var s in _multipleAudios) s.priority = value; }
    }

    public int WorldPriority
    {
        get => _worldPriority;
        set { if (value == _worldPriority) return; _worldPriority = value; foreach (var s in _worldAudios.Values) s.priority = value; }
    }

    public float BackgroundVolume
    {
        get => _backgroundVolume;
        // Written straight to the source as well as the field; the fades read the field when they
        // need the level to return to.
        set { if (Same(value, _backgroundVolume)) return; _backgroundVolume = value; if (_backgroundAudio != null) _backgroundAudio.volume = value; }
    }

    public float SingleVolume
    {
        get => _singleVolume;
        set { if (Same(value, _singleVolume)) return; _singleVolume = value; if (_singleAudio != null) _singleAudio.volume = value; }
    }

    public float MultipleVolume
    {
        get => _multipleVolume;
        set { if (Same(value, _multipleVolume)) return; _multipleVolume = value; foreach (var s in _multipleAudios) s.volume = value; }
    }

    public float WorldVolume
    {
        get => _worldVolume;
        // Reaches the sources on all objects at once, as there is no volume per object.
        set { if (Same(value, _worldVolume)) return; _worldVolume = value; foreach (var s in _worldAudios.Values) s.volume = value; }
    }

    // ------------------------------------------------------------------ background

    public void PlayBackgroundMusic(string nameClip, bool isLoop = true, float speed = 1f) => PlayOn(_backgroundAudio, nameClip, isLoop, speed);

    public void PauseBackgroundMusic(bool isGradual = false) => PauseSource(_backgroundFade, isGradual);
    public void UnPauseBackgroundMusic(bool isGradual = false) => UnPauseSource(_backgroundFade, isGradual);
    /// <summary>
    /// Acts on a playing source only, so a paused track keeps its place and can still be resumed.
    /// </summary>
    public void StopBackgroundMusic() { if (_backgroundAudio != null && _backgroundAudio.isPlaying) _backgroundAudio.Stop(); }

    // ------------------------------------------------------------------ single

    public void PlaySingleSound(string nameClip, bool isLoop = false, float speed = 1f)
    {
        PlayOn(_singleAudio, nameClip, isLoop, speed);
        // Armed even if the name had no clip: the source is then not playing, and the next Update
        // raises the end event. A looping sound raises it only once stopped or paused.
        _singleSoundPlayDetector = true;
    }

    public void PauseSingleSound(bool isGradual = false) => PauseSource(_singleFade, isGradual);
    public void UnPauseSingleSound(bool isGradual = false) => UnPauseSource(_singleFade, isGradual);
    /// <summary>
    /// The watch stays armed, so a sound stopped here also raises the end event at the next Update.
    /// </summary>
    public void StopSingleSound() { if (_singleAudio != null && _singleAudio.isPlaying) _singleAudio.Stop(); }

    // ------------------------------------------------------------------ multiple

    public void PlayMultipleSound(string nameClip, bool isLoop = false, float speed = 1f)
    {
        var s = ExtractIdleMultipleAudioSource();
        // The source is null only when this manager's object is gone; the request is then dropped.
        if (s != null) PlayOn(s, nameClip, isLoop, speed);
    }

    /// <summary>As above, then stops that source after <paramref name="time"/> seconds whatever it plays then.</summary>
    public void PlayMultipleSound(string nameClip, float time, bool isLoop, float speed)
    {
        var s = ExtractIdleMultipleAudioSource();
        if (s == null) return;
        // Must come before PlayVersion is read for the timer, so that the number handed over
        // belongs to this play.
        PlayOn(s, nameClip, isLoop, speed);
        // The stop is for this play only: a source taken again by a later sound keeps playing that one.
        Tools.SetTiming(time, s_stopPlay, s, s.PlayVersion);
    }

    /// <summary>
    /// Source and version arrive as arguments, so one delegate serves all timers without a closure
    /// for each sound. If a source is timed at version 5 and reused at version 6, the late timer
    /// finds 6 and leaves it alone.
    /// </summary>
    static readonly Action<object, int> s_stopPlay = (source, version) =>
    {
        var s = (AudioSource)source;
        // The pool may have been cleared and the source destroyed while the timer ran.
        if (s.IsAlive && s.PlayVersion == version) s.Stop();
    };

    public void StopMultipleSound(string nameClip)
    {
        var clip = clipdata.audiodata(nameClip);
        // An unknown name has to leave here; otherwise null would match playing sources that have
        // no clip. Comparing by reference works because the library hands out the same cached clip
        // for a name.
        if (clip == null) return;
        foreach (var s in _multipleAudios)
            if (s.isPlaying && s.clip == clip) s.Stop();
    }

    public void StopAllMultipleSound()
    {
        foreach (var s in _multipleAudios) if (s.isPlaying) s.Stop();
    }

    public void ClearIdleMultipleAudioSource()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _multipleAudios.Count - 1; i >= 0; i--)
        {
            var s = _multipleAudios[i];
            if (s.isPlaying) continue;
            _multipleAudios.RemoveAt(i);
            // The whole child object goes, as it was made just to hold this source.
            if (s.gameObject != null) GameObject.Destroy(s.gameObject);
        }
    }

    /// <summary>Makes sources for overlapping sounds until <paramref name="count"/> are there, so a burst of shots
    /// and hits takes ready ones instead of building them mid-fight.</summary>
    public void WarmMultipleSources(int count)
    {
        if (gameObject == null || gameObject.IsDestroyed) return;
        _multipleAudios.EnsureCapacity(count);
        // Tops the pool up and never shrinks it: with 3 sources and a count of 8 it makes 5, with
        // a count of 2 none.
        while (_multipleAudios.Count < count)
            _multipleAudios.Add(CreateAudioSource("MultipleAudio", _multiplePriority, _multipleVolume, 1f, 0f));
    }

    AudioSource ExtractIdleMultipleAudioSource()
    {
        foreach (var s in _multipleAudios)
            if (!s.isPlaying && s.IsAlive) return s;
        // Nothing idle, so the pool grows, unless the manager's object is gone and could not be
        // the parent.
        if (gameObject == null || gameObject.IsDestroyed) return null;
        var created = CreateAudioSource("MultipleAudio", _multiplePriority, _multipleVolume, 1f, 0f);
        _multipleAudios.Add(created);
        return created;
    }

    // ------------------------------------------------------------------ world

    public void PlayWorldSound(GameObject attachTarget, string nameClip, bool isLoop = false, float speed = 1f)
    {
        if (attachTarget == null || attachTarget.IsDestroyed) return;
        // An object has one voice here: a second sound on it replaces the first. A dead source
        // counts as missing and its entry is overwritten below.
        if (_worldAudios.TryGetValue(attachTarget, out var s) && s.IsAlive)
        {
            if (s.isPlaying) s.Stop();
        }
        else
        {
            // The last argument makes the source fully spatial, unlike the other channels, which
            // pass 0.
            s = AttachAudioSource(attachTarget, _worldPriority, _worldVolume, 1f, 1f);
            _worldAudios[attachTarget] = s;
        }
        PlayOn(s, nameClip, isLoop, speed);
    }

    public void PauseWorldSound(GameObject attachTarget, bool isGradual = false)
    {
        // The fade is built per call because world sources come and go with their objects. An
        // object without an entry is ignored.
        if (attachTarget != null && _worldAudios.TryGetValue(attachTarget, out var s)) PauseSource(new SourceFade(s, () => _worldVolume), isGradual);
    }

    public void UnPauseWorldSound(GameObject attachTarget, bool isGradual = false)
    {
        if (attachTarget != null && _worldAudios.TryGetValue(attachTarget, out var s)) UnPauseSource(new SourceFade(s, () => _worldVolume), isGradual);
    }

    public void StopAllWorldSound()
    {
        foreach (var s in _worldAudios.Values) if (s.IsAlive && s.isPlaying) s.Stop();
    }

    public void ClearIdleWorldAudioSource()
    {
        // Keys are gathered first and removed in a second pass, so the dictionary is not changed
        // while it is enumerated. The list is made only when something is idle.
        List<GameObject> idle = null;
        foreach (var kv in _worldAudios)
            if (!kv.Value.IsAlive || !kv.Value.isPlaying) (idle ??= new()).Add(kv.Key);
        if (idle == null) return;
        foreach (var go in idle)
        {
            var s = _worldAudios[go];
            _worldAudios.Remove(go);
            // Destroys the component alone, because the object it sits on belongs to the scene.
            if (s.IsAlive) GameObject.Destroy(s);
        }
    }

    // ------------------------------------------------------------------ shared

    void PlayOn(AudioSource s, string nameClip, bool isLoop, float speed)
    {
        if (s == null || !s.IsAlive) return;
        if (s.isPlaying) s.Stop();
        // Assigned even when null, so an unknown name cannot replay the source's previous clip.
        s.clip = clipdata.audiodata(nameClip);
        s.loop = isLoop;
        // Speed is applied as pitch, so 2 plays twice as fast and sounds higher.
        s.pitch = speed;
        s.Play();
    }

    /// <summary>A source's volume fade with its delegates made once: the music fades at every nightfall and daybreak.</summary>
    sealed class SourceFade
    {
        public readonly AudioSource Source;
        public readonly Func<float> Channel, Get;
        public readonly Action<float> Set;
        public readonly Action Paused;

        public SourceFade(AudioSource s, Func<float> channel)
        {
            Source = s;
            Channel = channel;
            Get = () => s.volume;
            Set = v => s.volume = v;
            // Faded out: back to the channel's volume, held paused.
            Paused = () => { s.volume = channel(); s.Pause(); };
        }
    }

    static void PauseSource(SourceFade f, bool isGradual)
    {
        var s = f?.Source;
        if (s == null || !s.IsAlive) return;
        // Two fades on one source would both write its volume, so the earlier one goes first.
        Tweens.Kill(s);
        if (!isGradual) { s.Pause(); return; }
        // The source keeps playing until the fade completes: from 0.6 it is at 0.3 after one
        // second, and is paused after two.
        Tweens.To(s, f.Get, f.Set, 0f, FadeTime).SetEase(Ease.Linear).OnComplete(f.Paused);
    }

    static void UnPauseSource(SourceFade f, bool isGradual)
    {
        var s = f?.Source;
        if (s == null || !s.IsAlive) return;
        Tweens.Kill(s);
        s.UnPause();
        // A killed fade may have left the volume partway, for example at 0.2, so it is set back to
        // the channel's level.
        if (!isGradual) { s.volume = f.Channel(); return; }
        // A paused source normally holds its full channel volume; without this zero the fade would
        // begin at its own target and no rise would be heard.
        s.volume = 0f;
        Tweens.To(s, f.Get, f.Set, f.Channel(), FadeTime).SetEase(Ease.Linear);
    }

    AudioSource CreateAudioSource(string name, int priority, float volume, float speed, float spatialBlend)
    {
        var go = new GameObject(name);
        // Parented with a neutral local transform, so the source sits at the manager and is
        // destroyed along with it.
        go.transform.SetParent(transform, false);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        go.transform.localScale = System.Numerics.Vector3.One;
        return Configure(go.AddComponent<AudioSource>(), priority, volume, speed, spatialBlend);
    }

    AudioSource AttachAudioSource(GameObject target, int priority, float volume, float speed, float spatialBlend)
        => Configure(target.AddComponent<AudioSource>(), priority, volume, speed, spatialBlend);

    AudioSource Configure(AudioSource s, int priority, float volume, float speed, float spatialBlend)
    {
        s.playOnAwake = false;
        s.priority = priority;
        s.volume = volume;
        s.pitch = speed;
        s.spatialBlend = spatialBlend;
        // Taken from the field, so a source created while muted starts muted.
        s.mute = _isMute;
        return s;
    }
}
