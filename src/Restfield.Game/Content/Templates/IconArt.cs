/*
 * Paints the game's icons from code as unions, cuts and overlaps of simple shapes, and packs them
 * into one sprite atlas. Register hands the engine a delegate, and the first read of the lazy
 * value through it or through Atlas runs Build. Build lists each icon as a name, a pixel size and
 * a painter callback, then passes the list to SpriteAtlas.Pack. The painters keep no state of
 * their own and share only the palette and small shape helpers. Within a painter order matters,
 * because later fills cover earlier ones: shadows and ink first, details last.
 */
using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game.Content;

/// <summary>The game's icon atlas ("Atlas/IconSpriteAtlas"): guns, materials, task backgrounds, mission icons, UI basics.</summary>
public static class IconArt
{
    // Painting takes a moment, so one atlas serves every boot of the process.
    static readonly Lazy<SpriteAtlas> s_atlas = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// Reads the lazy value only when invoked, so passing this delegate to Register does not itself
    /// paint anything.
    /// </summary>
    static readonly Func<SpriteAtlas> s_source = () => s_atlas.Value;

    /// <summary>
    /// The first read runs Build on the calling thread, and other threads that read meanwhile wait
    /// for it. If Build throws, the Lazy keeps the exception and throws it again on later reads.
    /// </summary>
    public static SpriteAtlas Atlas => s_atlas.Value;

    /// <summary>Makes this the engine's icon atlas.</summary>
    public static void Register() => SpriteAtlas.RegisterIcons(s_source);

    static Color C(int r, int g, int b, int a = 255) => Color.Rgb(r, g, b, a);
    /// <summary>
    /// Static fields initialise in the order they are written, so this palette and GunNames are set
    /// after s_atlas. That works because the Lazy holds Build only as a delegate; calling Build
    /// directly in that field's initialiser would find these colours unset and GunNames null.
    /// </summary>
    static readonly Color Ink = C(22, 24, 28), Metal = C(70, 76, 86), Dark = C(40, 43, 49), Wood = C(150, 96, 52), WoodDark = C(112, 68, 34),
        Olive = C(104, 114, 70), Red = C(206, 56, 44), Gold = C(246, 190, 50), GoldDark = C(196, 136, 24), White = C(255, 255, 255),
        Steel = C(160, 166, 176), Green = C(96, 176, 84), Skin = C(240, 196, 160), Stone = C(150, 154, 162);

    /// <summary>
    /// Each string is both the atlas entry name and the switch label in Gun, so a new gun needs an
    /// entry here and a case there. Gun has no default case, so a name without one adds no parts.
    /// </summary>
    public static readonly string[] GunNames = { "AK47", "Flamethrower", "Gatling", "M16", "M249", "Pistol", "Shotgun", "Thomson", "Uzi" };

    static SpriteAtlas Build()
    {
        // Sizes are in pixels, while painters draw in design units. Where no DesignWidth is set,
        // shapes are laid out on a width of 100, with the height following the cell's aspect: 96 ×
        // 96 gives 100 × 100, and the 48 × 96 bullet gives 100 × 200.
        var e = new List<SpriteAtlas.Entry>();
        foreach (var g in GunNames) { var name = g; e.Add(new(name, 192, 96, p => Gun(p, name))); }
        e.Add(new("Ordinary", 96, 96, Ore));
        e.Add(new("Rare", 96, 96, Crystal));
        e.Add(new("VeryRare", 96, 96, Gem));
        e.Add(new("OrdinaryBG", 128, 128, p => Badge(p, C(150, 158, 168), C(92, 100, 112))));
        e.Add(new("RareBG", 128, 128, p => Badge(p, C(90, 170, 255), C(36, 96, 204))));
        e.Add(new("VeryRareBG", 128, 128, p => Badge(p, C(190, 120, 255), C(110, 46, 196))));
        e.Add(new("Default", 400, 110, p => TaskRow(p, C(246, 240, 226), C(204, 190, 160), 3f)));
        e.Add(new("Selected", 400, 110, p => TaskRow(p, C(220, 246, 200), C(240, 180, 40), 4f)));
        e.Add(new("MainDefault", 300, 80, p => Pill(p, C(30, 34, 46, 225), C(30, 34, 46, 225), C(255, 255, 255, 90))));
        e.Add(new("MainSelected", 300, 80, p => Pill(p, C(255, 216, 96), C(240, 166, 24), C(255, 244, 196))));
        e.Add(new("0", 96, 96, Tombstone));
        e.Add(new("1", 96, 96, VipTombstone));
        e.Add(new("2", 96, 96, Belt));
        e.Add(new("3", 96, 96, Worker));
        e.Add(new("4", 96, 96, Bouquet));
        e.Add(new("5", 96, 96, Urn));
        e.Add(new("Coin", 64, 64, Coin));
        e.Add(new("Ring", 128, 128, p => p.Fill(SpritePainter.Ring(50, 50, 43, 10), White)));
        e.Add(new("Knob", 96, 96, Knob));
        e.Add(new("JoystickBG", 192, 192, p => { p.Fill(SpritePainter.Circle(50, 50, 48), C(20, 24, 32, 90)); p.Fill(SpritePainter.Ring(50, 50, 46, 3), C(255, 255, 255, 170)); }));
        e.Add(new("Panel", 96, 96, p => p.Fill(SpritePainter.Box(50, 50, 96, 96, 18), White)));
        e.Add(new("Button", 192, 72, ButtonArt));
        e.Add(new("Arrow", 96, 64, p => p.Outlined(SpritePainter.Poly(8, 22, 58, 22, 58, 6, 94, 33, 58, 60, 58, 44, 8, 44), White, C(0, 0, 0, 120), 2f)));
        e.Add(new("Money", 96, 64, MoneyArt));
        // The clip widget's round: a brass case with a copper tip, standing up.
        e.Add(new("Bullet", 48, 96, p =>
        {
            // The case spans y 70 to 190, which fits because this cell is 200 units tall.
            p.Outlined(SpritePainter.Box(50, 130, 72, 120, 8), Gold, Ink, 4f);
            // The tip reaches down to y 108 and is painted after the case, so it covers the case's
            // top edge at y 70 and the two read as one round.
            p.Outlined(SpritePainter.Union(SpritePainter.Circle(50, 62, 36), SpritePainter.Box(50, 86, 72, 44, 2)), C(200, 116, 64), Ink, 4f);
            p.Fill(SpritePainter.Box(50, 176, 80, 12, 3), GoldDark);
        }));
        e.Add(new("Skull", 96, 96, Skull));
        e.Add(new("Lock", 64, 64, LockArt));
        e.Add(new("Heart", 64, 64, p => p.Outlined(Heart(50, 54, 40), Red, Ink, 3f)));
        // A crescent: the second circle, shifted right and up, bites the upper right out of the
        // first.
        e.Add(new("Moon", 64, 64, p => p.Outlined(SpritePainter.Subtract(SpritePainter.Circle(48, 50, 40), SpritePainter.Circle(68, 38, 34)), Gold, Ink, 3f)));
        return SpriteAtlas.Pack("IconSpriteAtlas", e);
    }

    /// <summary>
    /// Two circles make the lobes and a triangle the point. With (50, 54, 40), r is 20: the lobes
    /// sit at x 32 and 68, y 43, radius 19, and the triangle runs from x 14 to 86 at y 48 down to a
    /// tip at y 86. Its upper corners nearly match the lobes' outer edges at 13 and 87, which keeps
    /// the sides smooth, so change the factors together.
    /// </summary>
    static Func<Vector2, float> Heart(float cx, float cy, float s)
    {
        float r = s * 0.5f;
        return SpritePainter.Union(
            SpritePainter.Circle(cx - r * 0.9f, cy - r * 0.55f, r * 0.95f),
            SpritePainter.Circle(cx + r * 0.9f, cy - r * 0.55f, r * 0.95f),
            SpritePainter.Poly(cx - r * 1.8f, cy - r * 0.3f, cx + r * 1.8f, cy - r * 0.3f, cx, cy + r * 1.6f));
    }

    // ---- guns: side views in a 200 × 100 design space, muzzle to the right ----

    static void Gun(SpritePainter p, string name)
    {
        // Set before any fill, since the coordinates below assume 200 units across the 192 pixel
        // cell, or 0.96 pixel per unit.
        p.DesignWidth = 200f;
        // Parts are collected rather than painted at once, because the outline needs the union of
        // them all before the first colour goes down. The order of the A calls is the paint order,
        // so a part added later lies on top.
        var parts = new List<(Func<Vector2, float> sdf, Color c)>();
        void A(Func<Vector2, float> s, Color c) => parts.Add((s, c));
        static Func<Vector2, float> B(float cx, float cy, float w, float h, float r, float deg) => SpritePainter.Box(cx, cy, w, h, r, deg);
        switch (name)
        {
            case "Pistol":
                A(SpritePainter.Poly(72, 52, 98, 52, 92, 88, 66, 88), Dark);
                A(B(100, 52, 66, 10, 2, 0), Dark);
                A(SpritePainter.Ring(104, 62, 9, 3), Dark);
                A(B(108, 38, 92, 22, 3, 0), Metal);
                A(B(152, 38, 6, 14, 1, 0), Dark);
                // Grip grooves at x 72, 77, 82 and 87, added after the slide so that they show on
                // it.
                for (int i = 0; i < 4; i++) A(B(72 + i * 5, 38, 2, 16, 1, 0), Dark);
                break;
            case "Uzi":
                A(B(100, 40, 110, 28, 4, 0), Metal);
                A(B(96, 74, 20, 54, 3, -6), Dark);
                A(B(166, 40, 26, 10, 2, 0), Dark);
                A(B(34, 40, 26, 8, 2, 0), Steel);
                A(B(112, 24, 12, 6, 1, 0), Dark);
                break;
            case "Thomson":
                A(SpritePainter.Poly(60, 34, 60, 50, 14, 66, 10, 48), Wood);
                A(SpritePainter.Poly(74, 50, 90, 50, 84, 78, 68, 78), Wood);
                A(B(96, 40, 76, 22, 3, 0), Metal);
                A(B(160, 38, 64, 10, 2, 0), Dark);
                // Fins at x 140 to 172 in steps of 8. They are 16 tall against the barrel's 10, so
                // they stand out 3 units above and below it.
                for (int i = 0; i < 5; i++) A(B(140 + i * 8, 38, 3, 16, 1, 0), Metal);
                A(B(146, 58, 12, 24, 3, 8), Wood);
                // The drum goes on after the receiver and hides part of its lower edge; the small
                // hub then goes on the drum.
                A(SpritePainter.Circle(100, 66, 18), Dark);
                A(SpritePainter.Circle(100, 66, 7), Metal);
                break;
            case "AK47":
                A(SpritePainter.Poly(60, 34, 60, 50, 12, 68, 8, 50), Wood);
                A(SpritePainter.Poly(72, 50, 86, 50, 80, 78, 66, 78), WoodDark);
                A(B(96, 40, 80, 22, 3, 0), Metal);
                // The lower edge is shifted towards the muzzle, which gives the magazine its
                // forward sweep.
                A(SpritePainter.Poly(100, 50, 118, 50, 132, 88, 112, 94), Dark);
                A(B(150, 30, 56, 6, 2, 0), Metal);
                A(B(148, 42, 44, 16, 4, 0), Wood);
                A(B(182, 38, 34, 6, 2, 0), Dark);
                A(B(190, 30, 3, 12, 1, 0), Dark);
                break;
            case "M16":
                A(SpritePainter.Poly(60, 36, 60, 52, 12, 60, 12, 40), Dark);
                A(SpritePainter.Poly(72, 52, 86, 52, 80, 78, 66, 78), Dark);
                A(B(96, 42, 80, 24, 3, 0), Dark);
                A(B(96, 24, 52, 8, 2, 0), Dark);
                A(B(76, 30, 6, 12, 1, 0), Dark);
                A(B(116, 30, 6, 12, 1, 0), Dark);
                A(B(106, 72, 16, 36, 2, 6), Metal);
                A(B(150, 42, 46, 16, 4, 0), Metal);
                for (int i = 0; i < 4; i++) A(B(134 + i * 10, 42, 3, 12, 1, 0), Dark);
                A(SpritePainter.Poly(168, 42, 176, 24, 181, 42), Dark);
                A(B(186, 42, 30, 5, 2, 0), Dark);
                break;
            case "M249":
                A(SpritePainter.Poly(56, 32, 56, 52, 14, 62, 14, 44), Olive);
                A(SpritePainter.Poly(70, 54, 84, 54, 78, 80, 64, 80), Dark);
                A(B(98, 40, 88, 30, 4, 0), Metal);
                A(B(102, 72, 32, 28, 3, 0), Olive);
                A(B(120, 22, 26, 6, 2, 0), Dark);
                A(B(152, 40, 44, 16, 3, 0), Dark);
                // Light dots at x 138, 148, 158 and 168, inside the dark box that spans 130 to
                // 174.
                for (int i = 0; i < 4; i++) A(SpritePainter.Circle(138 + i * 10, 40, 2.5f), Metal);
                A(B(186, 40, 30, 7, 2, 0), Dark);
                A(SpritePainter.Capsule(162, 48, 172, 84, 2.5f), Steel);
                A(SpritePainter.Capsule(168, 48, 186, 82, 2.5f), Steel);
                break;
            case "Shotgun":
                A(SpritePainter.Poly(48, 36, 48, 52, 6, 66, 4, 46), Wood);
                A(SpritePainter.Poly(60, 50, 74, 50, 68, 76, 54, 76), Wood);
                A(B(66, 42, 40, 22, 3, 0), Metal);
                A(B(136, 36, 128, 8, 3, 0), Dark);
                A(B(124, 47, 104, 8, 3, 0), Metal);
                A(B(128, 47, 36, 13, 4, 0), Wood);
                // Grooves at x 116 to 140, within the wooden grip's 110 to 146 and exactly as tall
                // as it, so they do not change the silhouette.
                for (int i = 0; i < 4; i++) A(B(116 + i * 8, 47, 2, 13, 1, 0), WoodDark);
                break;
            case "Flamethrower":
                A(SpritePainter.Capsule(32, 64, 104, 64, 17), Red);
                A(B(68, 64, 6, 34, 1, 0), Steel);
                A(SpritePainter.Capsule(58, 48, 96, 38, 3), Dark);
                A(B(112, 56, 12, 26, 3, 0), Dark);
                A(B(142, 36, 94, 11, 3, 0), Metal);
                A(SpritePainter.Poly(180, 30, 196, 25, 196, 47, 180, 42), Dark);
                // A small flame under the nozzle: the paler circle must follow the orange one,
                // which would otherwise cover it.
                A(SpritePainter.Circle(194, 54, 6), C(255, 160, 40));
                A(SpritePainter.Circle(194, 56, 3), C(255, 240, 140));
                A(B(120, 24, 12, 10, 2, 0), Gold);
                break;
            case "Gatling":
                A(B(56, 72, 38, 24, 3, 0), Olive);
                A(B(58, 40, 54, 40, 8, 0), Metal);
                A(B(58, 16, 42, 7, 3, 0), Dark);
                A(B(44, 24, 5, 12, 1, 0), Dark);
                A(B(72, 24, 5, 12, 1, 0), Dark);
                // Three barrels at y 30, 40 and 50, each 7 tall, leave gaps of 3. The 3.5 unit
                // outline grows in from both sides and closes those gaps, so they show as ink
                // lines. The two steel clamps come after, to lie across all three barrels.
                for (int i = 0; i < 3; i++) A(B(138, 30 + i * 10, 112, 7, 3, 0), Dark);
                A(B(108, 40, 9, 36, 2, 0), Steel);
                A(B(180, 40, 9, 34, 2, 0), Steel);
                A(SpritePainter.Poly(24, 46, 36, 46, 30, 74, 18, 74), Dark);
                break;
        }
        // One dark outline round the whole silhouette, then the parts.
        var all = SpritePainter.Union(parts.Select(t => t.sdf).ToArray());
        // The third argument widens the shape by 3.5 units, and the parts then cover its inside,
        // leaving ink only around the edge and in narrow gaps. Outlining each part by itself would
        // draw ink lines where parts meet.
        p.Fill(all, Ink, 3.5f);
        foreach (var (sdf, c) in parts) p.Fill(sdf, c);
    }

    // ---- materials ----

    static void Ore(SpritePainter p)
    {
        var rock = SpritePainter.Poly(18, 62, 28, 30, 52, 18, 78, 28, 86, 58, 70, 82, 36, 84);
        p.Outlined(rock, C(128, 120, 112), Ink, 3f);
        // The light and dark facets reuse corners of the rock and meet at (60, 44). Move a corner
        // of the rock and the matching facet corner must move too, or the facet will leave the
        // outline.
        p.Fill(SpritePainter.Poly(28, 30, 52, 18, 60, 44, 34, 50), C(168, 160, 150));
        p.Fill(SpritePainter.Poly(60, 44, 86, 58, 70, 82, 54, 64), C(100, 94, 88));
        p.Fill(SpritePainter.Capsule(36, 62, 52, 56, 3), C(214, 168, 70));
        p.Fill(SpritePainter.Capsule(62, 30, 72, 38, 2.5f), C(214, 168, 70));
    }

    static void Crystal(SpritePainter p)
    {
        // A pointed shard standing on y = by, with shoulders at three quarters of its height. Lean
        // shifts shoulders and tip sideways but not the base: Shard(30, 88, 20, 50, -8) has its
        // base at x 20 to 40, shoulders at x 12 to 32 and y 50.5, and its tip at (22, 38).
        Func<Vector2, float> Shard(float cx, float by, float w, float h, float lean)
            => SpritePainter.Poly(cx - w * 0.5f, by, cx - w * 0.5f + lean, by - h * 0.75f, cx + lean, by - h, cx + w * 0.5f + lean, by - h * 0.75f, cx + w * 0.5f, by);
        var a = Shard(50, 88, 26, 76, 0); var b = Shard(30, 88, 20, 50, -8); var c = Shard(70, 88, 20, 56, 8);
        p.Fill(SpritePainter.Union(a, b, c), Ink, 3f);
        // The side shards come first so that the tall middle one overlaps them.
        foreach (var (s, col) in new[] { (b, C(70, 140, 230)), (c, C(80, 150, 240)), (a, C(110, 190, 255)) })
        {
            p.Fill(s, col);
            // The half-plane keeps the side its normal points away from, here x below 50. The cut
            // is fixed at the icon's centre, not at each shard's: the middle shard is shaded on
            // its left half, the left shard all over and the right one not at all.
            p.Fill(SpritePainter.Intersect(s, SpritePainter.HalfPlane(50, 0, 1, 0)), col.Scaled(0.8f));
        }
        p.Fill(SpritePainter.Poly(44, 40, 50, 16, 52, 40), C(230, 246, 255, 200));
    }

    static void Gem(SpritePainter p)
    {
        var gem = SpritePainter.Poly(22, 40, 36, 20, 64, 20, 78, 40, 50, 86);
        p.Outlined(gem, C(176, 96, 255), Ink, 3f);
        // These facets share the outline's corners and the line y = 40, so they must be edited
        // together with the gem shape.
        p.Fill(SpritePainter.Poly(22, 40, 78, 40, 50, 86), C(130, 60, 210));
        p.Fill(SpritePainter.Poly(36, 20, 64, 20, 58, 40, 42, 40), C(220, 170, 255));
        p.Fill(SpritePainter.Poly(42, 40, 58, 40, 50, 86), C(160, 90, 240));
        p.Fill(SpritePainter.Union(SpritePainter.Box(80, 18, 16, 3, 1.5f), SpritePainter.Box(80, 18, 3, 16, 1.5f)), Gold);
    }

    static void Badge(SpritePainter p, Color top, Color bottom)
    {
        var box = SpritePainter.Box(50, 50, 96, 96, 16);
        p.Fill(box, SpritePainter.Vertical(top, bottom, 2, 98));
        // A thin inner rim: an 88 unit box minus an 82 unit one leaves a band 3 wide. The corner
        // radii, 12 and 9, differ by the same 3, which keeps the band even round the corners.
        p.Fill(SpritePainter.Subtract(SpritePainter.Box(50, 50, 88, 88, 12), SpritePainter.Box(50, 50, 82, 82, 9)), C(255, 255, 255, 120));
        // A faint gloss on the part inside the rim above y 30.
        p.Fill(SpritePainter.Intersect(SpritePainter.Box(50, 50, 82, 82, 9), SpritePainter.HalfPlane(0, 30, 0, 1)), C(255, 255, 255, 36));
    }

    // ---- task list and HUD button backgrounds ----

    static void TaskRow(SpritePainter p, Color fill, Color border, float width)
    {
        p.DesignWidth = 400f;
        // The shadow is the same box 4 units lower, so only its bottom edge shows below the row.
        // It ends at y 108, inside the 110 unit cell.
        p.Fill(SpritePainter.Box(200, 58, 392, 100, 18), C(0, 0, 0, 50));
        p.Fill(SpritePainter.Box(200, 54, 392, 100, 18), border);
        // The border is what remains visible around this smaller box. Size shrinks by twice the
        // width and the radius by the width itself, so the band stays even: a width of 3 gives 386
        // × 94 with radius 15. Keep width below 18 or the radius reaches zero.
        p.Fill(SpritePainter.Box(200, 54, 392 - 2 * width, 100 - 2 * width, 18 - width), SpritePainter.Vertical(fill, fill.Scaled(0.94f), 4, 104));
    }

    static void Pill(SpritePainter p, Color top, Color bottom, Color border)
    {
        p.DesignWidth = 300f;
        p.Fill(SpritePainter.Box(150, 40, 296, 76, 38), border);
        // Both radii are half the box height, 38 of 76 and 35 of 70, which makes the ends round.
        // The border beneath is a full shape, not a ring, so it also lies under the body and
        // affects the look of a translucent one such as MainDefault.
        p.Fill(SpritePainter.Box(150, 40, 290, 70, 35), SpritePainter.Vertical(top, bottom, 5, 75));
    }

    // ---- mission icons ----

    static void Tombstone(SpritePainter p)
    {
        var stone = SpritePainter.Union(SpritePainter.Box(50, 60, 50, 44, 2), SpritePainter.Circle(50, 40, 25));
        // The ground's ink goes behind the stone and its green in front. The green spans y 78 to
        // 90 and hides the stone's bottom edge at 82, so the stone seems to stand in the grass.
        p.Fill(SpritePainter.Box(50, 84, 80, 12, 5), Ink, 3f);
        p.Outlined(stone, Stone, Ink, 3f);
        p.Fill(SpritePainter.Box(50, 84, 80, 12, 5), Green);
        p.Fill(SpritePainter.Union(SpritePainter.Box(50, 48, 7, 30, 2), SpritePainter.Box(50, 42, 22, 7, 2)), C(96, 100, 110));
    }

    static void VipTombstone(SpritePainter p)
    {
        var stone = SpritePainter.Union(SpritePainter.Box(50, 64, 50, 40, 2), SpritePainter.Circle(50, 46, 25));
        p.Outlined(stone, C(240, 240, 244), Ink, 3f);
        p.Fill(SpritePainter.Subtract(SpritePainter.Union(SpritePainter.Box(50, 64, 44, 34, 2), SpritePainter.Circle(50, 46, 19)),
            SpritePainter.Union(SpritePainter.Box(50, 64, 38, 28, 2), SpritePainter.Circle(50, 46, 15))), Gold);
        var crown = SpritePainter.Poly(30, 28, 32, 8, 41, 18, 50, 4, 59, 18, 68, 8, 70, 28);
        p.Outlined(crown, Gold, Ink, 3f);
        p.Fill(SpritePainter.Box(50, 88, 84, 10, 4), GoldDark);
    }

    static void Belt(SpritePainter p)
    {
        p.Outlined(SpritePainter.Box(50, 70, 90, 20, 10), C(60, 66, 78), Ink, 3f);
        for (int i = 0; i < 5; i++) p.Fill(SpritePainter.Circle(16 + i * 17, 70, 5), Steel);
        // The coffin's base at y 54 and the belt's top at y 60 are 6 apart, so their 3 unit
        // outlines just meet and the coffin rests on the belt.
        var coffin = SpritePainter.Poly(18, 54, 30, 40, 76, 40, 84, 47, 76, 54);
        p.Outlined(coffin, Wood, Ink, 3f);
        p.Fill(SpritePainter.Union(SpritePainter.Box(46, 47, 22, 3, 1), SpritePainter.Box(42, 47, 3, 10, 1)), Gold);
        p.Fill(SpritePainter.Poly(62, 18, 82, 18, 82, 10, 94, 22, 82, 34, 82, 26, 62, 26), White);
    }

    static void Worker(SpritePainter p)
    {
        p.Outlined(SpritePainter.Box(50, 80, 66, 36, 16), C(70, 110, 80), Ink, 3f);
        p.Fill(SpritePainter.Box(50, 74, 40, 6, 2), C(240, 180, 40));
        p.Outlined(SpritePainter.Circle(50, 42, 20), Skin, Ink, 3f);
        // The top slice of a circle slightly larger than the head, cut at y 36, so it covers the
        // crown of the head and leaves the face free.
        var cap = SpritePainter.Intersect(SpritePainter.Circle(50, 40, 21), SpritePainter.HalfPlane(0, 36, 0, 1));
        p.Fill(cap, C(220, 140, 30));
        // The peak runs from x 49 to 75, off centre, so the cap points right.
        p.Fill(SpritePainter.Box(62, 35, 26, 6, 3), C(190, 110, 20));
        p.Fill(SpritePainter.Circle(43, 44, 2.5f), Ink);
        p.Fill(SpritePainter.Circle(57, 44, 2.5f), Ink);
    }

    static void Bouquet(SpritePainter p)
    {
        // The stems start at the flower centres and meet at (50, 78). The same three positions are
        // repeated in the flower loop below, so change both. The wrap is painted over the joint
        // and the flowers over the stem tops.
        foreach (var (x, y) in new[] { (34f, 30f), (50f, 22f), (66f, 30f) })
            p.Fill(SpritePainter.Capsule(x, y, 50, 78, 2.5f), C(60, 130, 60));
        p.Fill(SpritePainter.Poly(40, 62, 60, 62, 54, 90, 46, 90), Ink, 3f);
        p.Fill(SpritePainter.Poly(40, 62, 60, 62, 54, 90, 46, 90), C(120, 70, 150));
        foreach (var (x, y, c) in new[] { (34f, 30f, C(230, 60, 70)), (50f, 22f, White), (66f, 30f, C(250, 200, 60)) })
        {
            // Four circles of radius 6, each 6 from the centre, only touch there; the yellow
            // middle covers the spot where they meet.
            var petals = SpritePainter.Union(SpritePainter.Circle(x - 6, y, 6), SpritePainter.Circle(x + 6, y, 6), SpritePainter.Circle(x, y - 6, 6), SpritePainter.Circle(x, y + 6, 6));
            p.Outlined(petals, c, Ink, 2.5f);
            p.Fill(SpritePainter.Circle(x, y, 3.5f), C(250, 220, 90));
        }
    }

    static void Urn(SpritePainter p)
    {
        var urn = SpritePainter.Union(
            SpritePainter.Circle(50, 56, 24),
            SpritePainter.Box(50, 30, 26, 14, 3),
            SpritePainter.Box(50, 20, 32, 6, 3),
            SpritePainter.Circle(50, 13, 5),
            SpritePainter.Box(50, 84, 30, 10, 3));
        p.Outlined(urn, C(196, 150, 70), Ink, 3f);
        p.Fill(SpritePainter.Box(50, 56, 46, 6, 2), GoldDark);
        p.Fill(SpritePainter.Intersect(SpritePainter.Circle(50, 56, 24), SpritePainter.HalfPlane(50, 0, -1, 0)), C(255, 255, 255, 40));
    }

    // ---- UI basics ----

    static void Coin(SpritePainter p)
    {
        // The darker disc sits 4 units lower than the gold one and shows as a thick lower rim.
        p.Fill(SpritePainter.Circle(50, 52, 46), GoldDark);
        p.Fill(SpritePainter.Circle(50, 48, 46), Gold);
        p.Fill(SpritePainter.Ring(50, 48, 36, 4), GoldDark);
        // The two rings form an S. Each union of half-planes keeps three quarters of a ring: the
        // upper one loses its lower right quarter, the lower one its upper left. The centres are
        // 20 apart and the radius is 11, so the strokes overlap around y 48 and join.
        var top = SpritePainter.Intersect(SpritePainter.Ring(50, 38, 11, 7), SpritePainter.Union(SpritePainter.HalfPlane(50, 0, 1, 0), SpritePainter.HalfPlane(0, 38, 0, 1)));
        var bottom = SpritePainter.Intersect(SpritePainter.Ring(50, 58, 11, 7), SpritePainter.Union(SpritePainter.HalfPlane(50, 0, -1, 0), SpritePainter.HalfPlane(0, 58, 0, -1)));
        p.Fill(SpritePainter.Union(top, bottom, SpritePainter.Box(50, 48, 7, 52, 2)), GoldDark);
    }

    static void Knob(SpritePainter p)
    {
        p.Fill(SpritePainter.Circle(50, 53, 44), C(0, 0, 0, 60));
        // The gradient runs from y 6 to 94, the top and bottom of the disc, so it uses its full
        // range.
        p.Fill(SpritePainter.Circle(50, 50, 44), SpritePainter.Vertical(White, C(214, 220, 230), 6, 94));
        p.Fill(SpritePainter.Ring(50, 50, 42, 3), C(180, 188, 200));
    }

    static void ButtonArt(SpritePainter p)
    {
        p.DesignWidth = 192f;
        // The grey box ends at y 72 and the white face at y 65, so 7 units of grey stay visible as
        // a lip under the button.
        p.Fill(SpritePainter.Box(96, 40, 188, 64, 18), C(190, 196, 206));
        p.Fill(SpritePainter.Box(96, 34, 188, 62, 18), White);
    }

    static void MoneyArt(SpritePainter p)
    {
        // Counts down so that the front bill, i = 0, is painted last. The ones behind are shifted
        // by (3, 6) and (6, 12), and the seal and strap below are centred on the front bill at
        // (50, 30).
        for (int i = 2; i >= 0; i--)
        {
            var bill = SpritePainter.Box(50 + i * 3, 30 + i * 6, 80, 40, 4);
            p.Outlined(bill, i == 0 ? C(120, 200, 104) : C(86, 160, 76), Ink, 2.5f);
        }
        p.Fill(SpritePainter.Circle(50, 30, 10), C(190, 236, 170));
        p.Fill(SpritePainter.Box(50, 30, 10, 40, 0), C(238, 226, 160, 200));
    }

    static void Skull(SpritePainter p)
    {
        var head = SpritePainter.Union(SpritePainter.Circle(50, 42, 34), SpritePainter.Box(50, 72, 40, 26, 8));
        var holes = SpritePainter.Union(SpritePainter.Circle(37, 46, 9), SpritePainter.Circle(63, 46, 9), SpritePainter.Poly(50, 56, 44, 66, 56, 66));
        // The holes are cut out first so that the ink line follows their edges as well, then
        // filled with ink to make the sockets solid.
        p.Outlined(SpritePainter.Subtract(head, holes), C(240, 236, 222), Ink, 3f);
        p.Fill(holes, Ink);
        // Tooth gaps at x 41, 50 and 59.
        for (int i = -1; i <= 1; i++) p.Fill(SpritePainter.Box(50 + i * 9, 80, 3, 12, 1), Ink);
    }

    static void LockArt(SpritePainter p)
    {
        // Half a ring above y 46, with capsules as its straight legs. Their centre lines at x 30
        // and 70 lie on the ring's radius of 20, and their radius of 4.5 is half its thickness of
        // 9, so the joints are flush. The legs end at y 52, behind the body, whose top is at y 47,
        // so the body must be painted after them.
        var shackle = SpritePainter.Intersect(SpritePainter.Ring(50, 40, 20, 9), SpritePainter.HalfPlane(0, 46, 0, 1));
        p.Fill(SpritePainter.Union(shackle, SpritePainter.Capsule(30, 40, 30, 52, 4.5f), SpritePainter.Capsule(70, 40, 70, 52, 4.5f)), Ink, 3f);
        p.Fill(SpritePainter.Union(shackle, SpritePainter.Capsule(30, 40, 30, 52, 4.5f), SpritePainter.Capsule(70, 40, 70, 52, 4.5f)), Steel);
        p.Outlined(SpritePainter.Box(50, 70, 64, 46, 8), Gold, Ink, 3f);
        p.Fill(SpritePainter.Union(SpritePainter.Circle(50, 66, 6), SpritePainter.Box(50, 76, 5, 14, 2)), GoldDark);
    }
}
