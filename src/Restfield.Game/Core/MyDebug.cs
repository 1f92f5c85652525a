using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The game's switchable debug log (silent unless <see cref="GameManager.IsDebug"/>).</summary>
public static class MyDebug
{
    public static void Log(string text)
    {
        if (GameManager.IsDebug) Restfield.Engine.Log.Info(text);
    }
}
