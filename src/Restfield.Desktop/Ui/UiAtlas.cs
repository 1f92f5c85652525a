using System.Numerics;
using Raylib_cs;
using Restfield.Engine;

namespace Restfield.Desktop.Ui;

/// <summary>The icon atlas on the GPU for the painter: one texture, sprite rectangles by name.</summary>
static class UiAtlas
{
    static bool s_tried;
    static SpriteAtlas s_atlas;
    static Texture2D s_texture;
    public static uint TextureId => s_texture.Id;

    /// <summary>Uploads the atlas pixels once (after the window exists); a failure leaves sprites drawn as plain shapes.</summary>
    public static unsafe void EnsureUploaded()
    {
        if (s_tried) return;
        s_tried = true;
        try
        {
            var atlas = SpriteAtlas.Icons;
            if (atlas.Pixels == null || atlas.Pixels.Length < atlas.Width * atlas.Height * 4)
            {
                Log.Error($"Icon atlas '{atlas.Name}' has no pixel data; sprites are drawn as plain shapes.");
                return;
            }
            fixed (byte* p = atlas.Pixels)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                s_texture = Raylib.LoadTextureFromImage(img);
            }
            if (s_texture.Id == 0) { Log.Error("Icon atlas texture could not be created."); return; }
            Raylib.SetTextureFilter(s_texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(s_texture, TextureWrap.Clamp);
            s_atlas = atlas;
        }
        catch (Exception e) { Log.Exception(e, "icon atlas upload"); }
    }

    /// <summary>Texture coordinates (u0, v0 at the top, u1, v1 at the bottom) and pixel size of a sprite.</summary>
    public static bool TryGet(string name, out Vector4 uv, out Vector2 size)
    {
        uv = default; size = default;
        if (s_atlas == null || !s_atlas.TryGet(name, out var s)) return false;
        uv = s.Uv; size = s.NativeSize;
        return true;
    }

    public static void Unload()
    {
        if (s_texture.Id != 0) Raylib.UnloadTexture(s_texture);
        s_texture = default; s_atlas = null; s_tried = false;
    }
}
