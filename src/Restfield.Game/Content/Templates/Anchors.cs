using Restfield.Engine.Animation;

namespace Restfield.Game.Content;

/// <summary>Names of the children the game looks up in the templates. "Direct" children sit right under the root;
/// "deep" ones anywhere below it; paths go through named children with '/'.</summary>
public static class Anchors
{
    /// <summary>Children of the character templates.</summary>
    public static class Character
    {
        /// <summary>Direct: carry anchor (coffin stack, pushed corpse).</summary>
        public const string CorpsePos = "CorpsePos";
        /// <summary>Deep: origin and direction of the queue ray, in front of the chest and outside the collider.</summary>
        public const string RayPos = "RayPos";
        /// <summary>Direct: above the head.</summary>
        public const string ProgressBarPos = "ProgressBarPos";
        /// <summary>Direct: tears particle system, stopped until played.</summary>
        public const string WaterVertical = "WaterVertical";
        /// <summary>Direct: urns held in the arms.</summary>
        public const string CineraryCasketPos = "CineraryCasketPos";
        /// <summary>Direct on "Boss": the balance-car model, hidden.</summary>
        public const string BalanceCar = "phc2";
        public const string WitchHat = "P_PROP_witchhat";
        /// <summary>Path on "Boss" to the hidden witch hat.</summary>
        public const string WitchHatPath = HumanoidBones.Hips + "/" + HumanoidBones.Spine + "/" + HumanoidBones.Spine1 + "/" + HumanoidBones.Spine2
            + "/" + HumanoidBones.Neck + "/" + HumanoidBones.Head + "/" + HumanoidBones.HeadTopEnd + "/" + WitchHat;
        /// <summary>Deep: mount of every gun but the Gatling.</summary>
        public const string GunPos = "GunPos";
        /// <summary>Deep: mount of the Gatling.</summary>
        public const string GunPos0 = "GunPos_0";
        /// <summary>Direct on "Doktor_AD": the ad marker over the head.</summary>
        public const string AdMarker = "AdObj";
        /// <summary>Direct on "Doktor_AD": the fill ring at its feet (the trigger is on the root).</summary>
        public const string Ring = "Ring";
        /// <summary>Direct on "Soul" and the monsters: the model root that bobs or sinks.</summary>
        public const string Model = "Model";
    }

    /// <summary>Children of the gun templates; each one's +Z is the firing direction.</summary>
    public static class Gun
    {
        public const string GunPoint = "GunPoint";
        public const string GunEffectPoint = "GunEffectPoint";
        public const string GunEffectBulletCasing = "GunEffectBulletCasing";
    }

    public static class Hearse
    {
        /// <summary>Front of the car, facing forward, just outside the body collider.</summary>
        public const string RayPos = "RayPos";
        /// <summary>Where the lane's unloaders appear, inside the stay volume at the rear.</summary>
        public const string UnloadPoint = "UnloadPoint";
    }

    public static class Belt
    {
        public const string SingularPoint = "SingularPoint";
        public const string CorpsePos = "CorpsePos";
        public const string EndPos = "EndPos";
        /// <summary>Child carrying the pickup station and its own trigger.</summary>
        public const string CoffinController = "CoffinController";
        /// <summary>Pile anchors, children of the station.</summary>
        public const string CoffinPos = "CoffinPos";
        public const string CoffinPos1 = "CoffinPos1";
        public const string CoffinPosPath = CoffinController + "/" + CoffinPos;
        public const string CoffinPos1Path = CoffinController + "/" + CoffinPos1;
        /// <summary>Full marker of the station, hidden.</summary>
        public const string Max = "Max";
        public const string MaxPath = CoffinController + "/" + Max;
        /// <summary>The scrolling belt surface.</summary>
        public const string Surface = "Surface";
    }

    public static class GravePit
    {
        public const string TombstonePos = "TombstonePos";
        public const string CoffinPos = "CoffinPos";
        /// <summary>The soil mound, hidden, rising from local y 0 to 0.5.</summary>
        public const string Mound = "Mound";
        public const string My0 = "my0";
        public const string My1 = "my1";
        public const string Lv0 = "Lv0";
        public const string Lv1 = "Lv1";
        public const string Scene0 = "Scene0";
        public const string Scene1 = "Scene1";
        public const string CoffinManager = "CoffinManager";
        public const string Staff = "Staff";
        public const string Unlock = "Unlock";
        /// <summary>Children of each CoffinManager.</summary>
        public const string Pos = "Pos";
        public const string Max = "Max";
        public const string Empty = "Empty";
        /// <summary>Children of each Unlock (capacity zone).</summary>
        public const string CapacityText = "CapacityText";
        public const string CostText = "CostText";
        public const string Ring = "Ring";

        public static string CoffinManagerOf(string lv) => lv + "/" + CoffinManager;
        public static string StaffOf(string lv) => lv + "/" + Staff;
        public static string UnlockOf(string lv) => lv + "/" + Unlock;
    }

    public static class Tombstone
    {
        /// <summary>Mourners' places: "WorshipPos0", "WorshipPos1", "WorshipPos2".</summary>
        public const string WorshipPosPrefix = "WorshipPos";
        public const int WorshipPosCount = 3;
        public static string WorshipPos(int i) => WorshipPosPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static class NightPit
    {
        public const string GettingUpPos = "GettingUpPos";
    }

    /// <summary>Paying and filling zones: Unlock, NightModeProgress, WeaponUpgrade, PiggyBank.</summary>
    public static class Zone
    {
        public const string Ring = "Ring";
        public const string PriceText = "PriceText";
        /// <summary>Ad marker of a build zone, hidden.</summary>
        public const string Parking = "Parking";
        public const string Name0 = "Name0";
        public const string Name1 = "Name1";
        /// <summary>NightModeProgress: the marker that grows while inside; the cemetery-full sign, hidden.</summary>
        public const string Marker = "Marker";
        public const string FullSign = "FB";
        /// <summary>WeaponUpgrade parts.</summary>
        public const string LevelText = "LevelText";
        public const string GunMount = "GunMount";
        public const string Card = "WeaponUpgradeUI";
        public const string CardTitle = "Title_Lv";
        public const string CardGunImage = "Gun_Image";
        public const string CardNextGunImage = "Gun_Image_Next";
        /// <summary>Card rows "Row0".."Row2", each holding its text "Itme0".."Itme2".</summary>
        public static string CardRow(int i) => "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        public static string CardRowText(int i) => "Itme" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        /// <summary>PiggyBank: amount text and fill stages "lv0".."lv5", hidden.</summary>
        public const string MoneyText = "MoneyText";
        public static string PiggyStage(int i) => "lv" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        public const int PiggyStageCount = 6;
    }

    public static class Incinerator
    {
        public const string StartPoint = "StartPoint";
        public const string EndPoint = "EndPoint";
        /// <summary>The furnace door; local y 1.16 at rest, 0.5 while burning.</summary>
        public const string Door = "Door";
        public const string CoffinManager = "IncineratorCoffinManager";
        public const string CasketManager = "CineraryCasketManager";
        /// <summary>The fire inside the open furnace door, burning while a coffin is cremated.</summary>
        public const string Fire = "Fire";
        /// <summary>The furnace mouth's glow, lit while a coffin burns.</summary>
        public const string Glow = "Glow";
        /// <summary>The ghost coffin on an empty intake.</summary>
        public const string Empty = "Empty";
        public const string Pos = "Pos";
        public const string Max = "Max";
    }

    public static class Urn
    {
        public const string Scene0 = "Scene0";
        public const string Scene1 = "Scene1";
    }

    public static class Text
    {
        /// <summary>"Hurt": the child with the text mesh.</summary>
        public const string Label = "Text";
    }
}
