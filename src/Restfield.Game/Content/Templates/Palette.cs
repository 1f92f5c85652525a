/*
 * Holds the shared colours as read-only constants grouped by subject, written as 0 to 255
 * channels. Template builders mostly bake them into vertex colours through MeshBaker, while rings,
 * decals and texts take them directly as a tint. Many entries serve several unrelated models, so
 * changing one can recolour more than its group heading suggests.
 */
using Restfield.Engine;

namespace Restfield.Game.Content;

/// <summary>The game's colours in one place so the models read as one set.</summary>
public static class Palette
{
    /// <summary>
    /// Leaving out the alpha gives 255, fully opaque; only entries with a fourth number are
    /// see-through.
    /// </summary>
    static Color C(int r, int g, int b, int a = 255) => Color.Rgb(r, g, b, a);

    // skin and hair
    public static readonly Color SkinLight = C(241, 200, 166), SkinTan = C(214, 160, 118), SkinDark = C(150, 100, 70), SkinPale = C(226, 214, 200);
    public static readonly Color HairBlack = C(34, 30, 30), HairBrown = C(96, 62, 38), HairGrey = C(170, 170, 172), HairBlond = C(214, 178, 102), HairAuburn = C(130, 58, 36);
    public static readonly Color EyeDark = C(30, 28, 32), Lips = C(176, 86, 80);

    // clothes
    public static readonly Color SuitCharcoal = C(44, 46, 54), SuitBlack = C(28, 28, 32), ShirtWhite = C(236, 236, 232), TieBlack = C(20, 20, 22), TieRed = C(150, 30, 40);
    public static readonly Color CoatWhite = C(240, 242, 244), Scrubs = C(72, 170, 170), ScrubsDark = C(48, 128, 132);
    public static readonly Color Overall = C(58, 92, 66), OverallDark = C(40, 66, 48), HiVis = C(236, 176, 40), Cap = C(200, 132, 30);
    public static readonly Color MournNavy = C(36, 42, 66), MournPlum = C(62, 40, 64), MournBrown = C(70, 52, 44), MournGrey = C(78, 80, 86), MournOlive = C(58, 62, 46), MournBlack = C(32, 32, 36);
    public static readonly Color Shoe = C(24, 22, 22), Leather = C(92, 58, 36), Jeans = C(56, 78, 120), VeilBlack = C(22, 22, 26, 235);

    // monsters
    public static readonly Color ZombieSkin = C(118, 170, 84), ZombieDark = C(78, 120, 58), ZombieShirt = C(130, 106, 76), ZombieJeans = C(64, 80, 110), Glow = C(200, 255, 90);
    /// <summary>
    /// Socket is more than eye holes: it also fills the skeleton's torso and nose and the zombie's
    /// mouth, so it has to stay dark against both Bone and ZombieSkin.
    /// </summary>
    public static readonly Color Bone = C(236, 230, 210), BoneShade = C(196, 188, 166), Socket = C(30, 24, 24);
    public static readonly Color StickBlack = C(24, 24, 28), StickEye = C(255, 60, 40);
    /// <summary>
    /// The alpha of 200 is baked into the ghost's vertices, separately from the 0.82 that its
    /// material carries.
    /// </summary>
    public static readonly Color Ghost = C(210, 235, 255, 200), GhostEye = C(40, 60, 100);

    // materials and metals
    public static readonly Color Gold = C(236, 186, 56), GoldDark = C(190, 136, 30), Silver = C(196, 200, 208), Chrome = C(220, 224, 230), Brass = C(214, 168, 70);
    public static readonly Color GunMetal = C(52, 56, 62), GunDark = C(34, 36, 40), GunWood = C(136, 84, 44), GunWoodDark = C(98, 58, 30), Olive = C(88, 96, 60), FlameRed = C(200, 52, 40);
    public static readonly Color WoodDark = C(92, 56, 34), Wood = C(132, 84, 50), WoodLight = C(168, 116, 72), Lacquer = C(30, 26, 30);
    /// <summary>
    /// Marble also makes the skeleton's teeth and the trim of one urn look.
    /// </summary>
    public static readonly Color Stone = C(150, 152, 158), StoneDark = C(110, 112, 120), Marble = C(232, 232, 236), Soil = C(110, 78, 52), SoilDark = C(78, 54, 36);
    public static readonly Color Grass = C(104, 168, 76), GrassDark = C(76, 134, 58), Hedge = C(64, 120, 60);
    public static readonly Color CarBlack = C(30, 30, 36), Glass = C(70, 90, 110), Tyre = C(26, 26, 26), Headlight = C(255, 244, 200), Taillight = C(200, 30, 30);
    public static readonly Color BeltFrame = C(70, 84, 100), BeltRubber = C(220, 220, 220), Steel = C(150, 156, 164), Hazard = C(240, 200, 40);
    public static readonly Color Brick = C(156, 84, 64), BrickDark = C(112, 58, 44), Fire = C(255, 150, 40), Ember = C(255, 90, 30);
    /// <summary>
    /// The cash brick uses all three: Money for the block, MoneyBand for the strap and MoneyDark
    /// for the patch on top.
    /// </summary>
    public static readonly Color Money = C(104, 182, 92), MoneyDark = C(70, 140, 64), MoneyBand = C(238, 226, 160);
    public static readonly Color Pink = C(244, 150, 170), PinkDark = C(214, 110, 136);
    public static readonly Color Sheet = C(236, 238, 240), SheetShade = C(206, 210, 214), BloodRed = C(200, 28, 40);
    /// <summary>
    /// CrystalBlue and Ore are also lightened or darkened with Scaled for neighbouring pieces of
    /// loot, so those shades follow a change here.
    /// </summary>
    public static readonly Color CrystalBlue = C(90, 170, 255), CrystalPurple = C(190, 90, 255), Ore = C(130, 120, 112);

    // zones and signs
    public static readonly Color ZoneWhite = C(255, 255, 255, 230), ZoneGold = C(255, 210, 60, 240), ZoneNight = C(150, 120, 255, 240), ZoneGreen = C(110, 230, 120, 240), ZoneRed = C(255, 90, 80, 240);
    public static readonly Color TextWhite = C(255, 255, 255), TextGold = C(255, 220, 80), TextRed = C(255, 145, 135), TextDark = C(40, 40, 48);
}
