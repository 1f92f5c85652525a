using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Restfield.Engine;

namespace Restfield.Desktop;

/// <summary>Routes raylib's own messages into the game log: warnings and errors always, info only in developer mode.</summary>
static unsafe class RaylibLog
{
    static bool s_verbose;

    /// <summary>Set around InitWindow. raylib goes on after its window layer failed and then crashes, so a failure
    /// reported while the window opens ends the process here with the no-display message and exit code 1.</summary>
    public static volatile bool OpeningWindow;

    // GLFW errors that leave no window: not initialised, API/version/format unavailable, no context, no platform.
    static readonly string[] FatalWhileOpening =
    {
        "Error: 65537", "Error: 65542", "Error: 65543", "Error: 65545", "Error: 65546", "Error: 65550",
        "Failed to initialize GLFW", "Failed to initialize Window", "Failed to initialize Platform",
    };

    public static void Install(bool verbose)
    {
        s_verbose = verbose;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning && !s_verbose) return;
            var msg = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var lv = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Log.Write(lv, "raylib: " + msg);
            if (OpeningWindow && level >= (int)TraceLogLevel.Warning && Array.Exists(FatalWhileOpening, f => msg.Contains(f, StringComparison.Ordinal)))
            {
                OpeningWindow = false;
                Environment.Exit(Program.Fail(DisplayProbe.NoDisplay(msg.Replace("GLFW: Error: ", "GLFW error ").Trim())));
            }
        }
        catch
        {
            // Never let an exception cross back into native code.
        }
    }
}
