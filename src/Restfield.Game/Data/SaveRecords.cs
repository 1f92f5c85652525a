namespace Restfield.Game;

// Nested parts of the save record. Field initialisers are the first-game values, so a stored
// record that lacks a member reads it as a new game would have it.

/// <summary>Money and the three night materials.</summary>
public class CurrencyData
{
    public float gold = 100f;
    public float ordinary;
    public float rare;
    public float veryRare;
}

/// <summary>Night-mode levels and counters.</summary>
public class GradeData
{
    public int playerGrade;
    public int weapponGrade;
    public int ordinaryMonsterGrade;
    public int elitesMonsterGrade;
    public int bossMonsterGrade;
    public int playExp;
    public int dieNum;
}

/// <summary>Materials already paid into the next weapon level.</summary>
public class WeaponUpgradeData
{
    public float ordinary;
    public float rare;
    public float veryRare;
}

/// <summary>Money already paid into a build zone; the zone's full price comes from the tables.</summary>
public class UnlockData
{
    public float price;
    public UnlockData() { }
    public UnlockData(float paid) { price = paid; }
}

public partial class GameData
{
    /// <summary>Staff office state and staff upgrade levels.</summary>
    public class StaffOffice
    {
        public const int DefaultPrice = 400;
        public int aISpeedLv;
        public int aILoadLv;
        public int aICargoLv;
        public int hearseSpeedLv;
        public bool isParking = true;
        public float updateTime = 1f;
        public int price = DefaultPrice;
        public bool isStaffOffice;
        public int conveyorBeltNum;
    }

    /// <summary>Boss office state and player upgrade levels.</summary>
    public class BossOffice
    {
        public const int DefaultPrice = 2000;
        public int playerSpeedLv;
        public int playerLoadLv;
        public int playerGoldLv;
        public int price = DefaultPrice;
        public int sellingPrice = 120;
        public bool isBossOffice;
        public int cemeteryNum;
    }

    public class Incinerator
    {
        public bool isUnlock;
        public UnlockData unlockData = new();
    }

    /// <summary>Capacity upgrade of one cemetery.</summary>
    public class CemeteryData
    {
        public int grade;
        public float cost;
    }
}
