using Restfield.Game;

namespace Restfield.Bench;

/// <summary>Save records for the scene benchmarks: the game boots from them exactly as from a player's save.</summary>
public static class BenchRecords
{
    /// <summary>About a quarter of an hour in: five cemeteries, two belts, the staff office with two staff.</summary>
    public static GameData Mid()
    {
        var d = new GameData();
        d.currencyData.gold = 5000f;
        for (int i = 0; i < 5; i++) d.CemeteryList[i] = true;
        d.ConveyorBeltList[1] = true;
        d.isPiggyBank = true;
        d.staffOffice.isStaffOffice = true;
        d.staffOffice.aILoadLv = 1;
        d.CemeteryPrice.Clear();
        PileUp(d, 5, 150);
        return d;
    }

    /// <summary>Everything built: 14 cemeteries at their top grade, 4 belts, both offices, 6 staff, and
    /// <paramref name="pickups"/> money pickups lying in the piles.</summary>
    public static GameData Late(int pickups)
    {
        var d = new GameData();
        d.currencyData.gold = 250000f;
        for (int i = 0; i < GameData.CemeteryCount; i++) d.CemeteryList[i] = true;
        for (int i = 0; i < GameData.ConveyorBeltCount; i++) d.ConveyorBeltList[i] = true;
        d.isPiggyBank = true;
        d.isWorldMap = true;
        d.staffOffice.isStaffOffice = true;
        d.staffOffice.aILoadLv = 5;
        d.staffOffice.aISpeedLv = 5;
        d.staffOffice.aICargoLv = 5;
        d.bossOffice.isBossOffice = true;
        d.bossOffice.playerSpeedLv = 5;
        d.bossOffice.playerLoadLv = 5;
        d.bossOffice.playerGoldLv = 5;
        var tables = new DataManager();
        for (int i = 0; i < GameData.CemeteryCount; i++)
        {
            d.CemeteryDataList[i].grade = tables.CemeteryConfigs(i).Count - 1;
        }
        d.CemeteryPrice.Clear();
        PileUp(d, GameData.CemeteryCount, pickups);
        return d;
    }

    /// <summary>The late game with both incinerators built and twenty pickups on the urn money pile.</summary>
    public static GameData UrnCorner()
    {
        var d = Late(1000);
        for (int i = 0; i < 2; i++) d.IncineratorList.Add(new GameData.Incinerator { isUnlock = true });
        d.MoneyDic[100] = 20;
        return d;
    }

    /// <summary>Spreads <paramref name="pickups"/> over the first <paramref name="pits"/> piles.</summary>
    static void PileUp(GameData d, int pits, int pickups)
    {
        for (int i = 0; i < pits; i++)
            d.MoneyDic[i] = pickups / pits + (i < pickups % pits ? 1 : 0);
    }
}
