using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Background music follows the game: the calm loop by day, the tense loop at night. A change fades the
/// old tune out over the channel's fade time and the new one in.</summary>
public class GameMusic : Component
{
    string _playing;
    string _next;
    float _switchAt = -1f;

    public static string TuneFor(GameState state) => state switch
    {
        GameState.INGAME => ClipLibrary.DayMusic,
        GameState.NIGHT => ClipLibrary.NightMusic,
        _ => null,
    };

    public string Playing => _playing;

    protected override void Update()
    {
        var am = AudioManager.Instance;
        var gm = GameManager.Instance;
        if (am == null || gm == null) return;
        var want = TuneFor(gm.M_GameState);
        float now = Time.realtimeSinceStartup;
        if (want != null && want != _playing && want != _next)
        {
            if (_playing == null) { Begin(am, want); return; }
            am.PauseBackgroundMusic(true);
            _next = want;
            _switchAt = now + AudioManager.FadeTime;
        }
        if (_next != null && now >= _switchAt) { Begin(am, _next); _next = null; }
    }

    void Begin(AudioManager am, string tune)
    {
        am.PlayBackgroundMusic(tune, true, 1f);
        am.UnPauseBackgroundMusic(true);
        _playing = tune;
    }
}
