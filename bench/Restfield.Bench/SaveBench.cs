/*
 * Measures saving a full game record in two ways: SaveBench through SaveData with the disk write
 * left to the background, SaveNowBench with a synchronous flush after each save. Both take the
 * same record from LateGame and open the process-wide KeyValueStore on a temp folder of their own,
 * which must happen before the first save. Teardown resets the store and then deletes the folder.
 */
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>A late-game record for the save benchmarks: every cemetery and belt built, full money piles,
/// incinerators and missions.</summary>
static class LateGame
{
    public static GameData Record()
    {
        var d = new GameData();
        // Must come first: the loops below run over the lists' own counts, so they rely on the
        // lists this call sets up.
        d.OneGameInit(SceneType.ONE);
        d.isPiggyBank = d.isWorldMap = d.isCarryAI = true;
        d.currencyData.gold = 123456.78f;
        d.currencyData.ordinary = 812f; d.currencyData.rare = 95f; d.currencyData.veryRare = 14f;
        for (int i = 0; i < d.CemeteryList.Count; i++) d.CemeteryList[i] = true;
        for (int i = 0; i < d.ConveyorBeltList.Count; i++) d.ConveyorBeltList[i] = true;
        d.CemeteryPrice.Clear();
        d.PropsPriceDic["PiggyBank"] = new UnlockData(600f);
        for (int i = 0; i < GameData.CemeteryCount; i++)
        {
            // Piles grow with the index: 250 for the first, 301 for index 3.
            d.MoneyDic[i] = 250 + i * 17;
            d.CemeteryDataList[i].grade = DataManager.CemeteryType(i) == 1 ? 2 : 5;
        }
        d.MoneyDic[GameData.UrnMoneyKey] = 999;
        for (int i = 0; i < 3; i++) d.IncineratorList.Add(new GameData.Incinerator { isUnlock = true, unlockData = new UnlockData(1000f) });
        // Each task names the next one as its target and stays short of its goal, as its UNDONE
        // state says: task 2 stands at 14 of 52.
        for (int i = 0; i < 6; i++)
            d.TaskDataList.Add(new TaskData.Task
            {
                IconName = "Icon_" + i, TaskName = "Reach stage " + (i + 10), MaxValue = 50 + i, Schedule = 12 + i,
                Award = 5000, TaskState = TaskState.UNDONE, TaskID = i, TargetTaskID = i + 1,
            });
        for (int i = 0; i < 6; i++) d.ScheduleList[i] = 40 + i;
        d.gradeData.playerGrade = 15; d.gradeData.weapponGrade = 7; d.gradeData.playExp = 4321;
        return d;
    }
}

/// <summary>One in-play save (every payout): timestamp, play time, serialise, queue the background write.
/// Time and bytes are what the game thread pays.</summary>
public sealed class SaveBench : IBenchmark
{
    public string Name => "Save: full record, background flush";
    const int SavesPerRun = 200;
    string _folder;
    GameData _record;

    public void Setup()
    {
        Log.EchoToConsole = false;
        // The fresh GUID gives each run an empty folder, apart from any real save.
        _folder = Path.Combine(Path.GetTempPath(), "restfield-bench", Guid.NewGuid().ToString("N"));
        KeyValueStore.Open(_folder);
        _record = LateGame.Record();
    }

    public int Run()
    {
        for (int i = 0; i < SavesPerRun; i++)
        {
            // Changes the record before each save, so successive saves do not carry the same gold.
            _record.currencyData.gold += 10f;
            _record.SaveData(SceneType.ONE);
        }
        return SavesPerRun;
    }

    public void Teardown()
    {
        // Finishes pending writes first, so that the file count printed next includes them and
        // none lands in the folder while it is deleted.
        KeyValueStore.FlushNow();
        Console.WriteLine($"    record {KeyValueStore.GetString("data").Length} chars; {KeyValueStore.FilesWritten} files written in the background");
        KeyValueStore.ResetForTests();
        // A folder that cannot be removed for an I/O error is left behind, so that clean-up does
        // not end the whole benchmark run.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>The quit-time save: serialise and write synchronously, temp file forced to disk and renamed.</summary>
public sealed class SaveNowBench : IBenchmark
{
    public string Name => "Save: full record, FlushNow to disk";
    string _folder;
    GameData _record;

    public void Setup()
    {
        Log.EchoToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "restfield-bench", Guid.NewGuid().ToString("N"));
        KeyValueStore.Open(_folder);
        _record = LateGame.Record();
    }

    public int Run()
    {
        for (int i = 0; i < 20; i++)
        {
            _record.currencyData.gold += 10f;
            // Serialises and stores the record directly, without SaveData, so the timing covers
            // just the JSON, the store and the flush.
            KeyValueStore.SetString(SaveKeys.Data(SceneType.ONE), JSONTool.ToJson(_record));
            // Flushed inside the loop, so each of the 20 units pays for its own disk write.
            KeyValueStore.FlushNow();
        }
        return 20;
    }

    public void Teardown()
    {
        // No flush is needed before this, since each save in Run has already been followed by one.
        KeyValueStore.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
