using System.Runtime.InteropServices;

namespace Restfield.Desktop;

/// <summary>raylib crashes inside InitWindow when there is no X display, so on Linux the display is opened once
/// through libX11 first and a missing one is reported as a plain error.</summary>
static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "No X display: DISPLAY is not set. Start the game from a desktop session, or headless with xvfb-run.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "libX11.so.6 is missing (install libx11-6).";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null; // odd libX11; let raylib try
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return $"Cannot open the X display '{name}'. Is the X server running (or use xvfb-run)?";
            ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
