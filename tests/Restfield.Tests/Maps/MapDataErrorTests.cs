/*
 * Damages a good map file in one chosen way and checks that the loader refuses it with a useful
 * message, or falls back to the other map. The theory takes a kind and an expected message from
 * Breakages, lets Break edit the JSON text of map 0, and hands the result to MapLayout.Parse
 * without touching the disk. The two facts write files into a temporary folder and go through
 * MapLayout.LoadFrom, which chooses between them. A new kind needs an entry in both Breakages and
 * Break.
 */
using System.Text.Json.Nodes;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Maps;

/// <summary>Broken map files are refused with a message naming the file and the field.</summary>
public class MapDataErrorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so each case gets a folder of its own and
    /// parallel runs cannot overwrite each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"));
    static string Original(int map) => File.ReadAllText(Path.Combine(MapLayout.DefaultFolder, MapLayout.FileName(map)));

    public MapDataErrorTests() { Directory.CreateDirectory(_dir); Log.EchoToConsole = false; }
    /// <summary>
    /// A folder that cannot be deleted, for instance because a file in it is still open, is left
    /// behind and does not turn a passing test into a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Parses a fresh tree on every call, edits it in place and writes it back to text, so one
    /// case's damage cannot leak into another.
    /// </summary>
    static string Mutate(string json, Action<JsonNode> change)
    {
        var node = JsonNode.Parse(json);
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Pairs of a kind for Break and a piece of text the error must contain. Indexes in the
    /// messages count from zero, so pos[2] is the third number. Some texts stop early where the
    /// rest of the message would depend on other map data or number formatting.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "tombstone-short", "pointArrays.m_TombstonePos has 13 entries, needs 14" },
        { "night-long", "pointArrays.m_Night_TombstonePos has 15 entries, needs 14" },
        { "belt-ui-short", "pointArrays.m_ConveyorBeltUIPoint has 3 entries" },
        { "incinerator-one", "pointArrays.m_IncineratorPoint has 1 entries, needs at least 2" },
        { "lines-three", "pointArrays.m_LinePos has 3 entries, needs at least 4" },
        { "urn-route-short", "pointArrays.m_CineraryCasketAIPoint1 has 3 entries, needs 4" },
        { "no-birth", "points.m_BirthPoint: missing" },
        { "text-number", "points.m_NightModePos.pos[2]: expected a number" },
        { "carry-missing-belt", "paths.CarryPanthList_2 has 3 entries, needs 4" },
        { "worship-short", "paths.WorshipPanthList has 13 entries, needs 14" },
        { "lane-too-short", "paths.carPath1 has 3 entries, needs at least 5" },
        { "bad-colour", "scenery.palette.grass: expected a colour" },
        { "walk-past-ground", "walkBounds" },
        { "no-blood-area", "scenery.bloodBagArea: missing" },
        { "not-json", "not valid JSON" },
        { "fence-far", "scenery.fences[4].from: (10000000, " },
        { "fence-min-int", "scenery.fences[4].from: (-2.147" },
        { "point-off-ground", "points.m_BirthPoint.pos: (5000, " },
        { "ground-huge", "ground[2]: 1000000 lies beyond" },
        { "stripe-dust", "scenery.stripes[0].dash: dash + gap is 0.002" },
        { "tree-giant", "scenery.trees[0].scale: 1000 is not a scale" },
        { "building-huge", "scenery.buildings[0].size[0]: 100000 is not a size" },
        { "too-many-lamps", "scenery.lamps: 5000 entries, at most 4096" },
    };

    /// <summary>
    /// Each arm makes one kind of damage, just past the limit its message names: removing entry 13
    /// of fourteen tombstones leaves 13, and a dash and a gap of 0.001 each add up to the reported
    /// 0.002. Arms that remove by index rely on the good file having that entry. The "not-json" arm
    /// cuts the text in half, which leaves its brackets open. An unknown kind throws
    /// ArgumentException.
    /// </summary>
    static string Break(string kind, string json) => kind switch
    {
        "tombstone-short" => Mutate(json, n => n["pointArrays"]["m_TombstonePos"].AsArray().RemoveAt(13)),
        "night-long" => Mutate(json, n => n["pointArrays"]["m_Night_TombstonePos"].AsArray().Add(JsonNode.Parse("{\"pos\":[0,0,0],\"yaw\":0}"))),
        "belt-ui-short" => Mutate(json, n => n["pointArrays"]["m_ConveyorBeltUIPoint"].AsArray().RemoveAt(0)),
        "incinerator-one" => Mutate(json, n => n["pointArrays"]["m_IncineratorPoint"].AsArray().RemoveAt(1)),
        "lines-three" => Mutate(json, n => n["pointArrays"]["m_LinePos"].AsArray().RemoveAt(3)),
        "urn-route-short" => Mutate(json, n => n["pointArrays"]["m_CineraryCasketAIPoint1"].AsArray().RemoveAt(3)),
        "no-birth" => Mutate(json, n => n["points"].AsObject().Remove("m_BirthPoint")),
        "text-number" => Mutate(json, n => n["points"]["m_NightModePos"]["pos"][2] = "south"),
        "carry-missing-belt" => Mutate(json, n => n["paths"]["CarryPanthList_2"].AsArray().RemoveAt(2)),
        "worship-short" => Mutate(json, n => n["paths"]["WorshipPanthList"].AsArray().RemoveAt(0)),
        "lane-too-short" => Mutate(json, n => { var a = n["paths"]["carPath1"].AsArray(); while (a.Count > 3) a.RemoveAt(a.Count - 1); }),
        "bad-colour" => Mutate(json, n => n["scenery"]["palette"]["grass"] = "green"),
        "walk-past-ground" => Mutate(json, n => n["walkBounds"][2] = 10000),
        "no-blood-area" => Mutate(json, n => n["scenery"].AsObject().Remove("bloodBagArea")),
        "not-json" => json.Substring(0, json.Length / 2),
        "fence-far" => Mutate(json, n => n["scenery"]["fences"][4]["from"][0] = 1e7),
        "fence-min-int" => Mutate(json, n => n["scenery"]["fences"][4]["from"][0] = -2147483648),
        "point-off-ground" => Mutate(json, n => n["points"]["m_BirthPoint"]["pos"][0] = 5000),
        "ground-huge" => Mutate(json, n => n["ground"][2] = 1e6),
        "stripe-dust" => Mutate(json, n => { n["scenery"]["stripes"][0]["dash"] = 0.001; n["scenery"]["stripes"][0]["gap"] = 0.001; }),
        "tree-giant" => Mutate(json, n => n["scenery"]["trees"][0]["scale"] = 1000),
        "building-huge" => Mutate(json, n => n["scenery"]["buildings"][0]["size"][0] = 1e5),
        "too-many-lamps" => Mutate(json, n => { var a = n["scenery"]["lamps"].AsArray(); while (a.Count < 5000) a.Add(JsonNode.Parse("[0, 0]")); }),
        _ => throw new ArgumentException(kind),
    };

    [Theory, MemberData(nameof(Breakages))]
    public void BrokenFileNamesFileAndField(string kind, string expected)
    {
        // Break runs inside the lambda, so a kind without an arm fails the assertion with the
        // wrong exception type. The file name passed here only labels the message; the text comes
        // from memory.
        var e = Assert.Throws<MapDataException>(() => MapLayout.Parse(Break(kind, Original(0)), "map1.json", 0));
        Assert.StartsWith("map1.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void BrokenMapFallsBackToTheOtherAndLogsWhy()
    {
        File.WriteAllText(Path.Combine(_dir, "map1.json"), Original(0));
        File.WriteAllText(Path.Combine(_dir, "map2.json"), Break("tombstone-short", Original(1)));
        var lines = new List<string>();
        void Sink(LogLevel level, string text) { if (level != LogLevel.Info) lines.Add(text); }
        // The sink is static and outlives this test, so it is removed in the finally block even
        // when an assertion fails.
        Log.Sink += Sink;
        try
        {
            var m = MapLayout.LoadFrom(_dir, 1);
            // The layout keeps the requested index 1 although its data comes from map 0. The birth
            // point below proves the source, since the two maps start the player at different
            // positions.
            Assert.Equal(1, m.Map);
            Assert.Equal(14, m.Array("m_TombstonePos").Length);
            Assert.Equal(MapLayout.Load(0).Point("m_BirthPoint").Position, m.Point("m_BirthPoint").Position);
        }
        finally { Log.Sink -= Sink; }
        Assert.Contains(lines, l => l.Contains("map2.json") && l.Contains("m_TombstonePos"));
    }

    [Fact]
    public void BothMapsBrokenOrMissingThrows()
    {
        // An empty object is valid JSON but lacks the required fields, so map1.json is refused for
        // its content and the loader moves on to map2.json, which was never written.
        File.WriteAllText(Path.Combine(_dir, "map1.json"), "{}");
        var e = Assert.Throws<MapDataException>(() => MapLayout.LoadFrom(_dir, 0));
        Assert.Contains("map2.json", e.Message); // the stand-in is missing too
    }
}
