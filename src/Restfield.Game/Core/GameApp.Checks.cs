using Restfield.Engine.Storage;

namespace Restfield.Game;

public static partial class GameApp
{
    /// <summary>The data folder <paramref name="options"/> name (or the user's default one).</summary>
    public static string DataFolder(GameOptions options) =>
        string.IsNullOrEmpty(options?.DataDir) ? DataPaths.DefaultFolder() : options.DataDir;

    /// <summary>Everything the boot needs that can be checked before a window opens: the data folder can be made,
    /// the night tables and both maps read. Null when the game can start; otherwise one sentence for the player.</summary>
    public static string CheckData(GameOptions options)
    {
        string folder = DataFolder(options);
        try
        {
            if (File.Exists(folder)) return $"The data folder '{folder}' cannot be made: a file stands in its place.";
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder '{folder}' cannot be made ({e.Message.TrimEnd('.')}).";
        }
        try { GameManager.LoadPropertyData(); }
        catch (DataFileException e) { return $"The game's data file is damaged: {e.Message.TrimEnd('.')}."; }
        try
        {
            MapLayout.Load(0);
            MapLayout.Load(1);
        }
        catch (MapDataException e) { return $"The game's map files are damaged: {e.Message.TrimEnd('.')}."; }
        return null;
    }
}
