using System.Runtime.InteropServices;

namespace Restfield.Desktop;

/// <summary>raylib crashes inside InitWindow when there is no usable X display, so on Linux the display is opened
/// once through libX11 first (and asked for OpenGL) and a missing one is reported as a plain error. Every way of
/// not getting a display gives the same message.</summary>
static unsafe class DisplayProbe
{
    public static string NoDisplay(string detail) =>
        $"No usable display ({detail}). Start the game from a desktop session, or headless under xvfb-run.";

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return NoDisplay("DISPLAY is not set");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "libX11.so.6 is missing (install libx11-6).";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null; // odd libX11; let raylib try
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return NoDisplay($"cannot connect to the X display '{name}'");
            try { return HasGlx(display) ? null : NoDisplay($"the X display '{name}' offers no OpenGL (GLX)"); }
            finally { ((delegate* unmanaged<nint, int>)close)(display); }
        }
        finally { NativeLibrary.Free(x11); }
    }

    /// <summary>False only when libGL answers that the display has no GLX; true when it cannot be asked.</summary>
    static bool HasGlx(nint display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return true;
            int errorBase, eventBase;
            return ((delegate* unmanaged<nint, int*, int*, int>)query)(display, &errorBase, &eventBase) != 0;
        }
        finally { NativeLibrary.Free(gl); }
    }
}
