using System.Runtime.InteropServices;
using Restfield.Engine;

namespace Restfield.Desktop.Rendering;

/// <summary>The few OpenGL 1.1 entry points raylib does not wrap, called on raylib's current context: they turn the
/// shadow map into a comparison texture so one filtered fetch gives a smooth 2×2 shadow test, and invert the depth
/// test for the silhouettes of hidden characters.</summary>
static unsafe class GlDirect
{
    const uint GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MIN_FILTER = 0x2801, GL_LINEAR = 0x2601;
    const uint GL_TEXTURE_COMPARE_MODE = 0x884C, GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_LEQUAL = 0x0203;

    static delegate* unmanaged<uint, uint, void> s_bindTexture;
    static delegate* unmanaged<uint, uint, int, void> s_texParameteri;
    static delegate* unmanaged<uint, void> s_depthFunc;
    static delegate* unmanaged<void> s_flush;
    public const uint GL_LEQUAL_FUNC = 0x0203, GL_GREATER = 0x0204;

    static bool Load()
    {
        if (s_bindTexture != null) return true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param))
            {
                s_bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
                s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)param;
                if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var depth)) s_depthFunc = (delegate* unmanaged<uint, void>)depth;
                if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) s_flush = (delegate* unmanaged<void>)flush;
                return true;
            }
        }
        return false;
    }

    /// <summary>Hands the commands so far to the driver without waiting: a software rasteriser starts drawing them while
    /// the rest of the frame is still being sent. False when it cannot be reached.</summary>
    public static bool Flush()
    {
        try
        {
            if (!Load() || s_flush == null) return false;
            s_flush();
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Sets the depth comparison; false when it cannot be reached (then nothing changed).</summary>
    public static bool DepthFunc(uint func)
    {
        try
        {
            if (!Load() || s_depthFunc == null) return false;
            s_depthFunc(func);
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Depth texture → linear-filtered comparison sampler; false when the GL library could not be reached.</summary>
    public static bool MakeShadowCompare(uint textureId)
    {
        try
        {
            if (!Load()) return false;
            s_bindTexture(GL_TEXTURE_2D, textureId);
            s_texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, (int)GL_COMPARE_REF_TO_TEXTURE);
            s_texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, (int)GL_LEQUAL);
            s_texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_LINEAR);
            s_texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_LINEAR);
            s_bindTexture(GL_TEXTURE_2D, 0);
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"Filtered shadow lookups unavailable ({e.Message}); using the plain filter.");
            return false;
        }
    }
}
