using System.Globalization;
using System.Text;

namespace Restfield.Engine;

/// <summary>The log of one run as a file ("restfield.log"; the run before is kept as "restfield.previous.log").
/// Every line is flushed at once, so the file is whole up to the last line even after a crash. Errors with
/// their traces land here; the console only shows their first line.</summary>
public static class LogFile
{
    public const string FileName = "restfield.log";
    public const string PreviousName = "restfield.previous.log";

    static StreamWriter s_writer;
    static readonly object Gate = new();

    /// <summary>Path of the open log file, or null.</summary>
    public static string Path { get; private set; }

    /// <summary>Opens the log in <paramref name="folder"/>, or in the temp folder when that cannot be written.
    /// Returns the path in use (null when no file could be opened at all).</summary>
    public static string Open(string folder)
    {
        lock (Gate)
        {
            if (s_writer != null) return Path;
            foreach (var dir in new[] { folder, System.IO.Path.GetTempPath() })
            {
                if (string.IsNullOrWhiteSpace(dir)) continue;
                try
                {
                    Directory.CreateDirectory(dir);
                    string path = System.IO.Path.Combine(dir, dir == folder ? FileName : "restfield-" + Environment.ProcessId + ".log");
                    if (File.Exists(path) && dir == folder) File.Copy(path, System.IO.Path.Combine(dir, PreviousName), overwrite: true);
                    s_writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
                    Path = path;
                    Log.Sink += Write;
                    return path;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
            }
            return null;
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            if (s_writer == null) return;
            Log.Sink -= Write;
            try { s_writer.Dispose(); } catch (IOException) { }
            s_writer = null;
        }
    }

    static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (s_writer == null) return;
            try
            {
                s_writer.Write(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                s_writer.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
            }
            catch (IOException) { } // a full disk must not take the game down with its log
        }
    }
}
