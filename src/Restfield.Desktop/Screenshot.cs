/*
 * Reads a render texture back from the GPU, exports it as an image and finds unused, timestamped
 * names for such exports. A failed folder creation or export ends in a log entry and a false
 * result.
 */
using System.Globalization;
using Raylib_cs;
using Restfield.Engine;

namespace Restfield.Desktop;

/// <summary>Writes the frame's render texture to a PNG (read back, flipped upright, alpha dropped).</summary>
static class Screenshot
{
    public static bool Save(RenderTexture2D frame, string fullPath)
    {
        try
        {
            var dir = Path.GetDirectoryName(fullPath);
            // A bare file name has no directory part, so there is nothing to create.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot folder for '{fullPath}' cannot be created: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromTexture(frame.Texture);
        // Render textures hold their bottom row first, so without the flip the picture would stand
        // on its head.
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(img, fullPath);
        // The pixels live in native memory that the garbage collector does not manage, so they are
        // released before either outcome is reported.
        Raylib.UnloadImage(img);
        if (ok && File.Exists(fullPath)) { Log.Info($"Screenshot saved: {fullPath}"); return true; }
        Log.Error($"Screenshot could not be written: {fullPath}");
        return false;
    }

    /// <summary>A fresh name in <paramref name="folder"/> for the screenshot key.</summary>
    public static string NextPath(string folder)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"screenshot-{stamp}.png");
        // A second shot within the same second gets "-2", the next "-3", so no existing picture is
        // overwritten.
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"screenshot-{stamp}-{i}.png");
        return path;
    }
}
