/*
 * Works out the save folder path as a string and creates nothing on disk. DefaultFolder detects
 * the running system and gathers its folders, and Resolve applies that platform's rules to the
 * values passed in, so another platform's branch can be run with made-up inputs.
 */
namespace Restfield.Engine.Storage;

/// <summary>Where the game keeps its save data on each desktop platform.</summary>
public static class DataPaths
{
    public const string AppFolderName = "Restfield";

    /// <summary>XDG_DATA_HOME/Restfield (or ~/.local/share/Restfield) on Linux, %APPDATA%/Restfield on Windows,
    /// ~/Library/Application Support/Restfield on macOS.</summary>
    public static string DefaultFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Resolve(Platform.Windows, Environment.GetEnvironmentVariable, home,
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        if (OperatingSystem.IsMacOS())
            return Resolve(Platform.MacOS, Environment.GetEnvironmentVariable, home, null);
        // Any system other than Windows and macOS follows the Linux rules.
        return Resolve(Platform.Linux, Environment.GetEnvironmentVariable, home, null);
    }

    internal enum Platform { Linux, Windows, MacOS }

    internal static string Resolve(Platform platform, Func<string, string> env, string home, string appData)
    {
        // A null home would make Path.Combine throw, and an empty one would give a path relative
        // to the working directory.
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (platform)
        {
            case Platform.Windows:
                if (string.IsNullOrEmpty(appData)) appData = env("APPDATA");
                // Reached only when both the known folder and the variable are empty.
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, AppFolderName);
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string xdg = env("XDG_DATA_HOME");
                // With home /home/me, an unset or relative value such as "data" gives
                // /home/me/.local/share/Restfield, while "/srv/data" gives /srv/data/Restfield.
                if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                    xdg = Path.Combine(home, ".local", "share");
                return Path.Combine(xdg, AppFolderName);
        }
    }
}
