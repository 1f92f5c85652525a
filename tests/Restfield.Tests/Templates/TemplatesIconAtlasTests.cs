/*
 * Checks the icon atlas the game draws from, and the packer that builds it. The first tests read
 * the finished atlas: required names, rectangles, and the alpha of the drawn pixels. The packing
 * tests use small atlases of their own for duplicates, oversize entries, growth and texture
 * coordinates. The last test swaps the engine's shared icon source and has to put it back.
 */
using Restfield.Engine;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests;

public class TemplatesIconAtlasTests
{
    static readonly string[] Required =
    {
        "AK47", "Flamethrower", "Gatling", "M16", "M249", "Pistol", "Shotgun", "Thomson", "Uzi",
        "Ordinary", "Rare", "VeryRare", "OrdinaryBG", "RareBG", "VeryRareBG",
        "Default", "Selected", "MainDefault", "MainSelected", "0", "1", "2", "3", "4", "5",
        "Coin", "Ring", "Knob", "Panel", "Button", "Arrow", "Money", "Skull", "Bullet",
    };

    /// <summary>
    /// Pixels are stored row by row with four bytes each, alpha last. In an atlas 256 wide, pixel
    /// (2, 1) has its alpha at (256 + 2) * 4 + 3 = 1035.
    /// </summary>
    static int Alpha(SpriteAtlas a, int x, int y) => a.Pixels[(y * a.Width + x) * 4 + 3];

    [Fact]
    public void Icons_HoldEveryNamedSprite_InsideTheTexture_WithoutOverlaps()
    {
        var atlas = IconArt.Atlas;
        Assert.Equal(atlas.Width * atlas.Height * 4, atlas.Pixels.Length);
        var rects = new List<Sprite>();
        foreach (var name in Required)
        {
            Assert.True(atlas.TryGet(name, out var s), $"no sprite '{name}'");
            Assert.Equal(name, s.Name);
            Assert.Equal(new System.Numerics.Vector2(s.W, s.H), s.NativeSize);
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= atlas.Width && s.Y + s.H <= atlas.Height, s.ToString());
            rects.Add(s);
        }
        // Compares the atlas's whole sprite list, not just the required names. Rectangles that
        // only share an edge pass, because the comparisons are strict.
        foreach (var a in atlas.Sprites)
            foreach (var b in atlas.Sprites)
                if (a != b)
                    Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
    }

    [Fact]
    public void Sprites_AreDrawn_WithSoftEdges()
    {
        var atlas = IconArt.Atlas;
        foreach (var s in atlas.Sprites)
        {
            // The highest alpha is found first, since a sprite may be translucent throughout. Soft
            // edges are then pixels between zero and that maximum, so a sprite of one flat alpha
            // fails.
            int max = 0, partial = 0;
            for (int y = s.Y; y < s.Y + s.H; y++)
                for (int x = s.X; x < s.X + s.W; x++) max = Math.Max(max, Alpha(atlas, x, y));
            for (int y = s.Y; y < s.Y + s.H; y++)
                for (int x = s.X; x < s.X + s.W; x++) { int a = Alpha(atlas, x, y); if (a > 0 && a < max) partial++; }
            Assert.True(max >= 64, $"'{s.Name}' is empty");
            Assert.True(partial > 0, $"'{s.Name}' has hard edges only");
        }
        // The ring's middle is see-through, the coin's is not.
        var ring = atlas.Get("Ring");
        Assert.Equal(0, Alpha(atlas, ring.X + ring.W / 2, ring.Y + ring.H / 2));
        var coin = atlas.Get("Coin");
        Assert.Equal(255, Alpha(atlas, coin.X + coin.W / 2, coin.Y + coin.H / 2));
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("ak47")]
    public void UnknownNames_AreMissing(string name)
    {
        // Null, empty and wrongly cased names are ordinary misses: TryGet gives false with a null
        // sprite, and Get gives null without throwing.
        Assert.False(IconArt.Atlas.TryGet(name, out var s));
        Assert.Null(s);
        Assert.Null(IconArt.Atlas.Get(name));
    }

    [Fact]
    public void Pack_RejectsDuplicateAndOversizedSprites()
    {
        // The message has to quote the repeated name, so that whoever adds an icon can find the
        // clash.
        var dup = new[] { new SpriteAtlas.Entry("A", 8, 8, _ => { }), new SpriteAtlas.Entry("A", 8, 8, _ => { }) };
        Assert.Contains("'A'", Assert.Throws<ArgumentException>(() => SpriteAtlas.Pack("t", dup)).Message);
        var wide = new[] { new SpriteAtlas.Entry("W", 2000, 8, _ => { }) };
        Assert.Throws<ArgumentException>(() => SpriteAtlas.Pack("t", wide));
    }

    [Fact]
    public void Pack_GrowsToAPowerOfTwoAndWritesUvs()
    {
        // Two upright sprites of 100 pixels fit side by side in a width of 256, so 40 of them need
        // 20 rows, at least 1200 pixels. This forces the atlas to grow in height while the width
        // stays as asked.
        var entries = Enumerable.Range(0, 40).Select(i => new SpriteAtlas.Entry("S" + i, 100, 60,
            p => p.Fill(SpritePainter.Circle(50, 30, 25), Color.White))).ToArray();
        var atlas = SpriteAtlas.Pack("t", entries, width: 256);
        Assert.Equal(256, atlas.Width);
        Assert.True((atlas.Height & (atlas.Height - 1)) == 0);
        var s = atlas.Get("S39");
        // Uv.X is the left edge and Uv.W the bottom edge, each as a fraction of the atlas size.
        Assert.Equal((float)s.X / atlas.Width, s.Uv.X, 5);
        Assert.Equal((float)(s.Y + s.H) / atlas.Height, s.Uv.W, 5);
        // Entries draw in their own coordinates, so the circle's centre (50, 30) must land at that
        // offset inside the packed rectangle. The corner (1, 1) is about 57 pixels from the
        // centre, well outside the radius of 25.
        Assert.Equal(255, Alpha(atlas, s.X + 50, s.Y + 30));
        Assert.Equal(0, Alpha(atlas, s.X + 1, s.Y + 1));
    }

    [Fact]
    public void RegisteringTheGameAtlas_MakesItTheEnginesIcons()
    {
        // The icon source is static and shared with other tests, so it is restored in the finally
        // block even when an assertion fails.
        var before = SpriteAtlas.IconSource;
        try
        {
            // Clearing the source first shows that Pistol is gone, so the final check can only
            // pass through IconArt.Register.
            SpriteAtlas.RegisterIcons(null);
            Assert.False(SpriteAtlas.Icons.Contains("Pistol"));
            IconArt.Register();
            Assert.Same(IconArt.Atlas, SpriteAtlas.Icons);
        }
        finally { SpriteAtlas.RegisterIcons(before); }
    }
}
