using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Sound requests by clip name (the audio manager plays them once it exists in the scene).</summary>
public static class AudioRequests
{
    public static Action<string> Player;
    static AudioRequests() { Runtime.Resetting += () => Player = null; }
    public static void PlayOnce(string clip)
    {
        if (Player != null) Player(clip);
        else MyDebug.Log("audio: " + clip);
    }
}
