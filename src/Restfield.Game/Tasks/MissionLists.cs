using System.Text.Json;
using System.Text.Json.Serialization;

namespace Restfield.Game;

/// <summary>The designer's mission chains, one list per progress counter, read from a data file.
/// <para>Rules: every list has an entry 0 (its chain starts there); each entry's <c>TaskID</c> is its list's counter
/// index; <c>TargetTaskID</c> is −1 (end of the chain) or another entry of the same list with a higher target, so a
/// chain always rises and never loops. Entries are templates: the game copies them into each record.</para></summary>
public sealed class MissionLists
{
    public const string DefaultRelativePath = "Content/Data/TaskData.json";
    public static readonly string[] ListNames = { "CemeteryTask", "LuxuryCemeteryTask", "ConveyorbeltTask", "StaffTask", "ReceptionTask", "AshesTask" };

    /// <summary>One mission as the designer writes it.</summary>
    public sealed class Row
    {
        public string TaskName;
        public int MaxValue;
        public int Award;
        public int TaskID;
        public int TargetTaskID = -1;
    }

    /// <summary>The six lists as stored.</summary>
    public sealed class File
    {
        public List<Row> CemeteryTask, LuxuryCemeteryTask, ConveyorbeltTask, StaffTask, ReceptionTask, AshesTask;
        public List<Row> ByIndex(int i) => i switch
        {
            0 => CemeteryTask, 1 => LuxuryCemeteryTask, 2 => ConveyorbeltTask, 3 => StaffTask, 4 => ReceptionTask, 5 => AshesTask, _ => null,
        };
    }

    /// <summary>Lists by counter index 0..5.</summary>
    public readonly List<TaskData.Task>[] Lists = new List<TaskData.Task>[GameData.ScheduleCount];

    public const int MaxMissionsPerList = 200;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Data", "TaskData.json");

    static MissionLists s_default;
    static MissionLists() { Restfield.Engine.Runtime.Resetting += () => s_default = null; }
    /// <summary>The shipped file, read once per process; a broken file stops the boot with its message.</summary>
    public static MissionLists Default => s_default ??= Load(DefaultPath);

    public static MissionLists Load(string path)
    {
        return Parse(DataFileException.ReadText(path), path);
    }

    /// <summary>Parses and checks the text; <paramref name="path"/> only names the file in errors.</summary>
    public static MissionLists Parse(string text, string path)
    {
        File file;
        try { file = JsonSerializer.Deserialize(text, MissionJsonContext.Default.File); }
        catch (JsonException e) { throw DataFileException.NotValid(path, e); }
        if (file == null) throw new DataFileException(path, null, "holds no mission lists");
        var lists = new MissionLists();
        for (int g = 0; g < ListNames.Length; g++)
        {
            var rows = file.ByIndex(g);
            string name = ListNames[g];
            Require(path, rows != null && rows.Count > 0, name, "is missing entry 0 (every chain starts there)");
            // Offered missions are saved with the game: a list without end would grow every save.
            Require(path, rows.Count <= MaxMissionsPerList, name, $"holds {rows.Count} missions, at most {MaxMissionsPerList}");
            var list = new List<TaskData.Task>(rows.Count);
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                string at = $"{name}[{i}]";
                Require(path, r != null, at, "is empty");
                Require(path, !string.IsNullOrWhiteSpace(r.TaskName), at + ".TaskName", "names no mission");
                Require(path, r.TaskID == g, at + ".TaskID", $"must be {g} in {name} (is {r.TaskID})");
                Require(path, r.MaxValue > 0 && r.MaxValue <= SaveBounds.MaxCounter, at + ".MaxValue", $"must lie in [1, {SaveBounds.MaxCounter}] (is {r.MaxValue})");
                Require(path, r.Award >= 0 && r.Award <= SaveBounds.MaxPrice, at + ".Award", $"must lie in [0, {SaveBounds.MaxPrice}] (is {r.Award})");
                Require(path, (r.TaskName?.Length ?? 0) <= SaveBounds.MaxText, at + ".TaskName", $"is longer than {SaveBounds.MaxText} characters");
                Require(path, r.TargetTaskID == -1 || (r.TargetTaskID >= 0 && r.TargetTaskID < rows.Count), at + ".TargetTaskID",
                    $"must be -1 or an entry of {name} (0 to {rows.Count - 1}), is {r.TargetTaskID}");
                list.Add(new TaskData.Task
                {
                    TaskName = r.TaskName, MaxValue = r.MaxValue, Award = r.Award, TaskID = r.TaskID, TargetTaskID = r.TargetTaskID,
                    TaskState = TaskState.UNDONE,
                });
            }
            // Targets rise along every link, which also rules out loops.
            for (int i = 0; i < rows.Count; i++)
            {
                int next = rows[i].TargetTaskID;
                if (next < 0) continue;
                Require(path, rows[next].MaxValue > rows[i].MaxValue, $"{name}[{i}].TargetTaskID",
                    $"leads to {name}[{next}] whose target {rows[next].MaxValue} does not rise above {rows[i].MaxValue}");
            }
            lists.Lists[g] = list;
        }
        return lists;
    }

    /// <summary>A fresh copy of entry <paramref name="index"/> of group <paramref name="group"/>, or null when there is none.</summary>
    public TaskData.Task Copy(int group, int index)
    {
        if (group < 0 || group >= Lists.Length) return null;
        var list = Lists[group];
        if (list == null || index < 0 || index >= list.Count) return null;
        var t = list[index];
        return new TaskData.Task
        {
            IconName = t.IconName, TaskName = t.TaskName, MaxValue = t.MaxValue, Schedule = 0, Award = t.Award,
            TaskState = TaskState.UNDONE, TaskID = t.TaskID, TargetTaskID = t.TargetTaskID,
        };
    }

    static void Require(string path, bool ok, string field, string problem)
    {
        if (!ok) throw new DataFileException(path, field, problem);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(MissionLists.File))]
internal partial class MissionJsonContext : JsonSerializerContext { }
