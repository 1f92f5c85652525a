using Restfield.Game.Content;

namespace Restfield.Game;

public static partial class GameApp
{
    /// <summary>The built-in template library; UI builders registered after it replace its placeholder roots.</summary>
    static void RegisterTemplates()
    {
        TemplateLibrary.RegisterAll();
        IconArt.Register();
    }
}
