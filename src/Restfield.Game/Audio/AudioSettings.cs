using Restfield.Engine;
using Restfield.Engine.Audio;

namespace Restfield.Game;

/// <summary>The player's sound settings (0..1 volumes, mute, mute when the window loses focus) and how they reach
/// the mixer. Values out of range are brought back into it.</summary>
public static class AudioSettings
{
    public static float MasterVolume = 1f, MusicVolume = 0.8f, EffectsVolume = 1f;
    public static bool Mute;
    public static bool MuteWhenUnfocused = true;

    static AudioSettings() { Runtime.Resetting += Defaults; }

    static void Defaults()
    {
        MasterVolume = 1f; MusicVolume = 0.8f; EffectsVolume = 1f;
        Mute = false; MuteWhenUnfocused = true;
    }

    public static void Apply()
    {
        AudioSystem.MasterVolume = Clamp(MasterVolume);
        AudioSystem.MusicVolume = Clamp(MusicVolume);
        AudioSystem.EffectsVolume = Clamp(EffectsVolume);
        AudioSystem.Muted = Mute;
    }

    /// <summary>The window gained or lost focus.</summary>
    public static void FocusChanged(bool focused) => AudioSystem.FocusMuted = !focused && MuteWhenUnfocused;

    public static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
