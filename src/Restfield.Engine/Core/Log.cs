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
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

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
