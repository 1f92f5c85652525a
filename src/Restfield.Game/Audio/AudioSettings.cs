using Restfield.Engine;
using Restfield.Engine.Audio;

namespace Restfield.Game;

/// <summary>How the player's sound settings (master, music and effects volume, mute, mute when the window loses
/// focus) reach the mixer. The settings page and file own the values; this only follows them.</summary>
public static class AudioSettings
{
    static AudioSettings() { Runtime.Resetting += () => GameSettings.AnyChanged -= OnSetting; }

    /// <summary>Follows the current settings from now on (idempotent: boot calls it every time).</summary>
    public static void Apply()
    {
        GameSettings.AnyChanged -= OnSetting;
        GameSettings.AnyChanged += OnSetting;
        OnSetting(null);
    }

    static void OnSetting(Setting _)
    {
        var s = GameSettings.Current;
        AudioSystem.MasterVolume = s.MasterVolume.Value;
        AudioSystem.MusicVolume = s.MusicVolume.Value;
        AudioSystem.EffectsVolume = s.EffectsVolume.Value;
        AudioSystem.Muted = s.Mute.Value;
        if (!s.MuteWhenUnfocused.Value) AudioSystem.FocusMuted = false;
    }

    /// <summary>The window gained or lost focus.</summary>
    public static void FocusChanged(bool focused)
        => AudioSystem.FocusMuted = !focused && GameSettings.Current.MuteWhenUnfocused.Value;
}
