namespace Restfield.Engine.Audio;

/// <summary>The live sources and the user's volumes. Sources advance their play clocks at the end of every frame;
/// the host reads <see cref="Sources"/> and <see cref="EffectiveVolume"/> to feed the speakers.</summary>
public static class AudioSystem
{
    static readonly SlotList<AudioSource> s_sources = new(s => s._registryIndex, (s, i) => s._registryIndex = i);
    public static IReadOnlyList<AudioSource> Sources => s_sources.Items;

    /// <summary>User volumes (0..1) and mutes; the game's settings write them.</summary>
    public static float MasterVolume = 1f, MusicVolume = 1f, EffectsVolume = 1f;
    /// <summary>Muted by the player.</summary>
    public static bool Muted;
    /// <summary>Muted because the window lost focus (and the player asked for that).</summary>
    public static bool FocusMuted;

    internal static void Install()
    {
        Runtime.AddSystem(EnginePhase.FrameEnd, 100, Tick);
        Runtime.Resetting += ResetAll;
    }

    internal static void Add(AudioSource s) => s_sources.Add(s);
    internal static void Remove(AudioSource s) => s_sources.Remove(s);

    static void Tick()
    {
        // Sound runs in real time, whatever the game's time scale.
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < s_sources.Count; i++) s_sources[i].Tick(dt);
    }

    /// <summary>What the speakers should get for a source: its own volume times its group's and the master volume,
    /// silent when muted anywhere.</summary>
    public static float EffectiveVolume(AudioSource s)
    {
        if (s == null || s.mute || Muted || FocusMuted) return 0f;
        float group = s.group == AudioGroup.Music ? MusicVolume : EffectsVolume;
        return Clamp01(s.volume * Clamp01(group) * Clamp01(MasterVolume));
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    static void ResetAll()
    {
        s_sources.Clear();
        MasterVolume = MusicVolume = EffectsVolume = 1f;
        Muted = FocusMuted = false;
    }
}
