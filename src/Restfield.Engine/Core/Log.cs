namespace Restfield.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log. Hosts add sinks (console, file); tests can capture lines.</summary>
public static class Log
{
    public static event Action<LogLevel, string> Sink;
    static readonly object Gate = new();
    public static bool EchoToConsole = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    /// <summary>An error with its trace: the sinks (the log file) get the whole trace, the console one line.</summary>
    public static void Exception(Exception e, string context)
    {
        lock (Gate)
        {
            if (EchoToConsole) Console.Error.WriteLine($"[Error] {context}: {Brief(e)}");
            Sink?.Invoke(LogLevel.Error, $"{context}: {e}");
        }
    }

    /// <summary>The exception's type and the first line of its message, for places a player reads.</summary>
    public static string Brief(Exception e)
    {
        string m = e.Message ?? "";
        int nl = m.IndexOfAny(new[] { '\r', '\n' });
        return $"{e.GetType().Name}: {(nl < 0 ? m : m[..nl])}";
    }

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (EchoToConsole)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
            }
            Sink?.Invoke(level, text);
        }
    }
}
