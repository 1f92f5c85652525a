/*
 * Starts the game and turns each outcome into an exit code: 2 for a bad command line, 0 after
 * printing help, 1 for a failed start or unexpected error, otherwise what the host's Run returns.
 * Main parses the arguments, prepares the optional bench, then runs the host inside a try whose
 * finally closes the log and cleans up the bench. Fail is shared with the raylib log callback,
 * which uses it when no window can be opened.
 */
using System.Diagnostics;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        string benchScene = null;
        // The callback fills benchScene while TryParse runs, so the variable means nothing before
        // that call.
        var windowFlags = new[] { WindowBench.Flag(v => benchScene = v) };
        string usage = GameCommandLine.UsageWith(windowFlags);
        // The conflict check runs only after a successful parse, when options is usable, and
        // stores its message in error for the shared report below.
        if (!GameCommandLine.TryParse(args, windowFlags, out var options, out var game, out var error)
            || (benchScene != null && (error = BenchConflict(options)) != null))
        {
            Console.Error.WriteLine($"Restfield: {error}");
            Console.Error.Write(usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(usage);
            return 0;
        }
        WindowBench bench = null;
        if (benchScene != null)
        {
            bench = new WindowBench(benchScene, options.Frames ?? WindowBench.DefaultFrames);
            bench.Prepare(options, game);
        }
        // Covers exceptions that no catch handles, such as those on other threads; those from the
        // host's run on this thread end in the catches below.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // Last words of a crash go to the log file with their trace; the console gets one sentence.
            if (e.ExceptionObject is Exception x) { Log.EchoToConsole = false; Log.Exception(x, "Unhandled error"); }
            Console.Error.WriteLine($"Restfield stopped after an unexpected error.{LogHint()}");
        };
        try
        {
            return new DesktopHost(options, game, sinceStart, bench).Run();
        }
        catch (Exception e) when (IsMissingNative(e))
        {
            Console.Error.WriteLine("Restfield cannot start: the native raylib library could not be loaded.");
            Console.Error.WriteLine($"  {FirstLine(Innermost(e).Message)}");
            Console.Error.WriteLine(OperatingSystem.IsWindows()
                ? "  It ships as runtimes/win-x64/native/raylib.dll next to the game; a graphics driver with OpenGL 3.3 is needed."
                : "  It ships as runtimes/linux-x64/native/libraylib.so next to the game and needs glibc 2.35+, libGL (e.g. libgl1, libgl1-mesa-dri) and X11 libraries.");
            return 1;
        }
        catch (Exception e)
        {
            // Keeps the trace off the console, where Fail prints its single sentence.
            Log.EchoToConsole = false;
            Log.Exception(e, "Unexpected error");
            return Fail($"an unexpected error stopped it ({Log.Brief(e)}).");
        }
        finally { LogFile.Close(); bench?.Clean(); }
    }

    /// <summary>The bench plays its own scene in its own folder and chooses when to stop.</summary>
    static string BenchConflict(CommandLineOptions o)
        => o.Demo ? "--bench cannot be combined with --demo"
         : o.DataDir != null ? "--bench uses a folder of its own; leave out --data-dir"
         : null;

    /// <summary>Tells the player in one sentence why the game cannot go on, with where the log is, and gives the
    /// exit code (1). The sentence also goes into the log.</summary>
    public static int Fail(string sentence)
    {
        // Echo is off only while logging, so the sentence is not printed twice, and then gets its
        // earlier value back. The method returns the code without ending the process; the caller
        // must do that.
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        Log.Error("Cannot start: " + sentence);
        Log.EchoToConsole = echo;
        Console.Error.WriteLine($"Restfield cannot start: {sentence}{LogHint()}");
        return 1;
    }

    static string LogHint() => LogFile.Path != null ? $" The log is at {LogFile.Path}" : "";

    static string FirstLine(string s) { int i = s.IndexOfAny(new[] { '\r', '\n' }); return i < 0 ? s : s[..i]; }

    static Exception Innermost(Exception e) { while (e.InnerException != null) e = e.InnerException; return e; }

    /// <summary>
    /// Searches the whole chain of inner exceptions, because a load failure inside a static
    /// constructor arrives wrapped in a TypeInitializationException. Besides a missing library, it
    /// accepts one that lacks a function or has the wrong binary format.
    /// </summary>
    static bool IsMissingNative(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) return true;
        return false;
    }
}
