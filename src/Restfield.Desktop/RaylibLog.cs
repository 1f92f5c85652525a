using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Restfield.Engine;

namespace Restfield.Desktop;

/// <summary>Routes raylib's own messages into the game log: warnings and errors always, info only in developer mode.</summary>
static unsafe class RaylibLog
{
    static bool s_verbose;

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
        }
        catch
        {
            // Never let an exception cross back into native code.
        }
    }
}
