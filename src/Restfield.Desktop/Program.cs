using System.Diagnostics;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        if (!GameCommandLine.TryParse(args, out var options, out var game, out var error))
        {
            Console.Error.WriteLine($"Restfield: {error}");
            Console.Error.Write(GameCommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(GameCommandLine.Usage);
            return 0;
        }
        try
        {
            return new DesktopHost(options, game, sinceStart).Run();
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
    }

    static string FirstLine(string s) { int i = s.IndexOfAny(new[] { '\r', '\n' }); return i < 0 ? s : s[..i]; }

    static Exception Innermost(Exception e) { while (e.InnerException != null) e = e.InnerException; return e; }

    static bool IsMissingNative(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) return true;
        return false;
    }
}
