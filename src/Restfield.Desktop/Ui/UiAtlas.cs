using System.Numerics;

namespace Restfield.Desktop.Ui;

/// <summary>The icon atlas on the GPU for the painter: one texture, sprite rectangles by name.</summary>
static class UiAtlas
{
    public static uint TextureId { get; private set; }

    /// <summary>Uploads the atlas pixels once (after the window exists).</summary>
    public static void EnsureUploaded() { }

    /// <summary>Texture coordinates (u0, v0 at the top, u1, v1 at the bottom) and pixel size of a sprite.</summary>
    public static bool TryGet(string name, out Vector4 uv, out Vector2 size)
    {
        uv = default; size = default;
        return false;
    }
}
