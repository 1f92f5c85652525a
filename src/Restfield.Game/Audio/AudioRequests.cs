using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Short ways to the multiple channel of <see cref="AudioManager"/> for game code. <see cref="Player"/>
/// hears every request as well (tests listen there); without a manager in the scene a request is only logged.</summary>
public static class AudioRequests
{
    public static Action<string> Player;
    static AudioRequests() { Runtime.Resetting += () => Player = null; }
    public static void PlayOnce(string clip)
    {
        Player?.Invoke(clip);
        var am = AudioManager.Instance;
        if (am != null) am.PlayMultipleSound(clip, false, 1f);
        else if (Player == null) MyDebug.Log("audio: " + clip);
    }

    /// <summary>Plays for <paramref name="time"/> seconds (e.g. "Money" looped at speed 2 while a pile pays out).</summary>
    public static void PlayFor(string clip, float time, bool loop, float speed)
    {
        Player?.Invoke(clip);
        var am = AudioManager.Instance;
        if (am != null) am.PlayMultipleSound(clip, time, loop, speed);
        else if (Player == null) MyDebug.Log("audio: " + clip);
    }

    public static void Stop(string clip) => AudioManager.Instance?.StopMultipleSound(clip);
}
