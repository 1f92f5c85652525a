/*
 * Checks how MissionLists turns JSON text into six mission chains and what it refuses. Row and
 * Text build a sound document in which one list can be swapped for a broken one, so a refusal can
 * be pinned to one field. The shipped file goes through Load, the built texts through Parse, which
 * also takes the file name to report. Refusals surface as a DataFileException carrying that name
 * and, for a bad or missing list, the field at fault.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Tasks;

public class MissionListsTests
{
    const string File = "missions.json";

    static string Row(string name, int max, int award, int id, int next)
        => $"{{\"TaskName\": \"{name}\", \"MaxValue\": {max}, \"Award\": {award}, \"TaskID\": {id}, \"TargetTaskID\": {next}}}";

    /// <summary>A sound file with two entries per list; <paramref name="change"/> swaps the text of one list.</summary>
    static string Text(string list = null, string rows = null)
    {
        var parts = new List<string>();
        for (int g = 0; g < MissionLists.ListNames.Length; g++)
        {
            string name = MissionLists.ListNames[g];
            // The filler rows carry g as TaskID because entries must bear their own list's index.
            // The first points at row 1, whose larger target (2 after 1) keeps the chain rising,
            // and -1 ends it.
            string body = name == list ? rows : Row("M", 1, 10, g, 1) + ", " + Row("M", 2, 20, g, -1);
            parts.Add($"\"{name}\": [{body}]");
        }
        return "{" + string.Join(", ", parts) + "}";
    }

    [Fact]
    public void TheShippedFileLoads_WithEveryChainRising()
    {
        var lists = MissionLists.Load(MissionLists.DefaultPath);
        for (int g = 0; g < 6; g++)
        {
            Assert.NotEmpty(lists.Lists[g]);
            for (int i = 0, guard = 0; i >= 0 && guard < 100; guard++)
            {
                var t = lists.Lists[g][i];
                Assert.Equal(g, t.TaskID);
                if (t.TargetTaskID >= 0) Assert.True(lists.Lists[g][t.TargetTaskID].MaxValue > t.MaxValue);
                i = t.TargetTaskID;
            }
        }
        Assert.Equal(2, lists.Lists[TaskManager.ConveyorBeltGroup][0].MaxValue); // belt 0 is owned from the start
        // The unswapped helper text has to parse, or the refusals below could come from something
        // other than the swapped list.
        Assert.NotNull(MissionLists.Parse(Text(), File));
    }

    /// <summary>
    /// Holds the swapped list, its rows and the field that must be named. A target of 5 followed by
    /// 5 or by 3 does not rise, and index 7 points outside a one-row list. The 201 rows are sound
    /// one by one, so the list itself is named instead of a row.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "StaffTask", "", "StaffTask" },
        { "CemeteryTask", Row("A", 1, 10, 2, -1), "CemeteryTask[0].TaskID" },
        { "ReceptionTask", Row("A", 5, 10, 4, 1) + ", " + Row("B", 5, 20, 4, -1), "ReceptionTask[0].TargetTaskID" },
        { "ReceptionTask", Row("A", 5, 10, 4, 1) + ", " + Row("B", 3, 20, 4, 0), "ReceptionTask[0].TargetTaskID" },
        { "AshesTask", Row("A", 1, 10, 5, 7), "AshesTask[0].TargetTaskID" },
        { "AshesTask", Row("A", 1, 10, 5, -2), "AshesTask[0].TargetTaskID" },
        { "LuxuryCemeteryTask", Row("", 1, 10, 1, -1), "LuxuryCemeteryTask[0].TaskName" },
        { "LuxuryCemeteryTask", Row("A", 0, 10, 1, -1), "LuxuryCemeteryTask[0].MaxValue" },
        { "ConveyorbeltTask", Row("A", 2, -5, 2, -1), "ConveyorbeltTask[0].Award" },
        { "ConveyorbeltTask", Row("A", 2, 2000000000, 2, -1), "ConveyorbeltTask[0].Award" },
        { "StaffTask", Row("A", 2147483647, 10, 3, -1), "StaffTask[0].MaxValue" },
        { "StaffTask", Row(new string('x', 500), 1, 10, 3, -1), "StaffTask[0].TaskName" },
        { "CemeteryTask", string.Join(", ", Enumerable.Range(0, 201).Select(i => Row("A" + i, i + 1, 10, 0, -1))), "CemeteryTask" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenListIsRefused_NamingFileAndField(string list, string rows, string field)
    {
        var e = Assert.Throws<DataFileException>(() => MissionLists.Parse(Text(list, rows), File));
        Assert.Equal(File, e.FilePath);
        Assert.Equal(field, e.Field);
        Assert.StartsWith(File + ": " + field, e.Message);
    }

    [Theory]
    [InlineData("{\"CemeteryTask\": [], \"Bogus\": 1}")]
    [InlineData("{ not json")]
    [InlineData("null")]
    public void UnreadableTextIsRefusedWithTheFileName(string text)
    {
        var e = Assert.Throws<DataFileException>(() => MissionLists.Parse(text, File));
        Assert.StartsWith(File, e.Message);
    }

    [Fact]
    public void AMissingListIsRefused()
    {
        // With only the first list present, the next name in ListNames order is the one reported.
        var e = Assert.Throws<DataFileException>(() => MissionLists.Parse("{\"CemeteryTask\": [" + Row("A", 1, 1, 0, -1) + "]}", File));
        Assert.Equal("LuxuryCemeteryTask", e.Field);
    }
}
