/*
 * Builds valid inputs, damages them from a seed and feeds them to the loaders one case after
 * another, each case in an emptied folder. Run picks the loader by case number; the loader method
 * returns whether the input was accepted and reports broken rules on the Report, while an escaping
 * exception is caught and reported by Run. A sweep over the numbers of one map follows, then the
 * totals. Json changes text and Bytes adds damage below the text level. The store, the runtime and
 * the log sink are static, so cases must not run in parallel and have to reset what they used.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Reliability;

/// <summary>Mutated inputs for every loader the player's machine feeds: save records, store files, the settings
/// file and the designer data files (night tables, missions, maps). A loader may refuse an input (a data file with
/// an error naming file and field; a record copied aside) but never throws anything else, never hangs, and what it
/// accepts is within bounds: a loaded record needs no further repair and saves small.</summary>
public static class LoaderFuzz
{
    /// <summary>A case slower than this counts as a hang.</summary>
    const double HangSeconds = 5;
    /// <summary>
    /// Compared with the length of the JSON string, so the limit is 65,536 characters rather than
    /// bytes.
    /// </summary>
    const int MaxSavedRecord = 64 * 1024;
    /// <summary>
    /// Loaded on first use and shared by the record cases, so mutated night tables are parsed
    /// separately and do not replace it.
    /// </summary>
    static PropertyData s_property;
    static PropertyData Property => s_property ??= PropertyData.LoadDefault();

    /// <summary>Set to a case number to run that case alone (its input is made as in a full run), to look at a failure.</summary>
    public static int OnlyCase = -1;

    public static Report Run(string dir, int iterations, int seed) => Report.Timed("fuzz", r =>
    {
        var rng = new Random(seed);
        // Static, so a second Run in the same process has to start it from zero.
        BootedRecords = 0;
        var counts = new Dictionary<string, int>();
        var refused = new Dictionary<string, int>();
        var slowest = new Dictionary<string, double>();
        string record = LateRecord();
        string property = File.ReadAllText(PropertyData.DefaultPath);
        string missions = File.ReadAllText(MissionLists.DefaultPath);
        string map1 = File.ReadAllText(Path.Combine(MapLayout.DefaultFolder, MapLayout.FileName(0)));
        string map2 = File.ReadAllText(Path.Combine(MapLayout.DefaultFolder, MapLayout.FileName(1)));
        string settings = Encoding.UTF8.GetString(new GameSettings().ToJson());
        // The position in this array decides which case numbers a loader gets: with seven entries,
        // case 9 is 9 % 7 = 2, the settings. Adding or moving an entry therefore changes what an
        // existing case number stands for. Arguments are evaluated left to right, so the mutation
        // draws from the generator before the one-in-25 choice to boot.
        var kinds = new (string name, Func<Random, string, bool> run)[]
        {
            ("save record", (g, d) => SaveRecord(Json.Mutate(record, g), d, r, boot: g.Next(25) == 0)),
            ("store file", (g, d) => StoreFile(Bytes.Mutate(StoreText(record), g), d, r)),
            ("settings", (g, d) => Settings(Json.Mutate(settings, g), d, r)),
            ("remote config", (g, d) => RemoteConfig(Bytes.Mutate(RemoteText(), g), d, r)),
            ("night tables", (g, _) => DataFile(() => PropertyData.Parse(Json.Mutate(property, g), "PropertyData.json"), r)),
            ("missions", (g, _) => DataFile(() => MissionLists.Parse(Json.Mutate(missions, g), "TaskData.json"), r)),
            ("map", (g, _) => Map(Json.Mutate(g.Next(2) == 0 ? map1 : map2, g), r)),
        };

        var sw = new Stopwatch();
        for (int i = 0; i < iterations; i++)
        {
            var (name, run) = kinds[i % kinds.Length];
            // Drawn before the OnlyCase test, so skipped cases still use up their number and the
            // chosen case gets the same seed as in a full run.
            int caseSeed = rng.Next();
            if (OnlyCase >= 0 && i != OnlyCase) continue;
            string caseDir = Path.Combine(dir, "case");
            // Emptied for each case because CheckLoaded looks for a copied-aside record here, and
            // one left by an earlier case would satisfy it.
            Workspace.Remove(caseDir);
            Directory.CreateDirectory(caseDir);
            sw.Restart();
            bool accepted;
            // Loader methods catch just the refusal type they expect, so whatever arrives here is
            // a failure. It is counted among the refused cases as well.
            try { accepted = run(new Random(caseSeed), caseDir); }
            catch (Exception e) { r.Fail($"{name} case {i}: {e.GetType().Name}: {e.Message}"); accepted = false; }
            // The mutation happens inside the delegate, so the time includes making the input as
            // well as loading it and, for some records, booting the world.
            double s = sw.Elapsed.TotalSeconds;
            if (s > HangSeconds) r.Fail($"{name} case {i} took {s:0.0} s");
            counts[name] = counts.GetValueOrDefault(name) + 1;
            if (!accepted) refused[name] = refused.GetValueOrDefault(name) + 1;
            slowest[name] = Math.Max(slowest.GetValueOrDefault(name), s);
            r.Iterations++;
        }

        // A single-case run ends before the sweep and the figures.
        if (OnlyCase >= 0) return;
        // Every single number of a map changed to far-off values: refused with a message, or a map that builds.
        int sweep = 0, sweepRefused = 0;
        double sweepSlowest = 0;
        var numbers = Json.NumberPaths(map1);
        // Two values per number are possible, and the step thins them to about a tenth of the
        // iterations. With 150 numbers and 1000 iterations it is 300 / 100 = 3, which gives 100
        // changes. The inner Max avoids a division by zero below 10 iterations, and the outer one
        // keeps the loop moving when there are few numbers.
        int step = Math.Max(1, numbers.Count * 2 / Math.Max(1, iterations / 10));
        for (int k = 0; k < numbers.Count * 2; k += step)
        {
            // k / 2 selects the number and the parity of k the value: k = 3 sets the number at
            // index 1 to -2147483648, k = 6 sets the one at index 3 to 1e7.
            double value = k % 2 == 0 ? 1e7 : -2147483648;
            string text = Json.SetNumber(map1, numbers[k / 2], value);
            sw.Restart();
            bool ok;
            try { ok = Map(text, r); }
            catch (Exception e) { r.Fail($"map sweep {numbers[k / 2]} = {value}: {e.GetType().Name}: {e.Message}"); ok = false; }
            double s = sw.Elapsed.TotalSeconds;
            sweepSlowest = Math.Max(sweepSlowest, s);
            if (s > HangSeconds) r.Fail($"map sweep {numbers[k / 2]} = {value} took {s:0.0} s");
            sweep++;
            if (!ok) sweepRefused++;
        }

        foreach (var (name, _) in kinds)
            r.Figure($"{name}: {counts.GetValueOrDefault(name)} cases, {refused.GetValueOrDefault(name)} refused or started over, slowest {slowest.GetValueOrDefault(name) * 1000:0} ms");
        r.Figure($"map number sweep: {sweep} of {numbers.Count * 2} single-number changes, {sweepRefused} refused, slowest {sweepSlowest * 1000:0} ms");
        r.Iterations += sweep;
        r.Figure($"save records booted into the world: {BootedRecords}");
    });

    // ---------------------------------------------------------------- inputs

    /// <summary>A late-game record: everything built, levels up, piles, missions, an incinerator.</summary>
    static string LateRecord()
    {
        var d = new GameData();
        d.OneGameInit(SceneType.ONE);
        for (int i = 0; i < GameData.CemeteryCount; i++) { d.CemeteryList[i] = true; d.CemeteryDataList[i].grade = 2; d.CemeteryDataList[i].cost = 100f; }
        for (int i = 0; i < GameData.ConveyorBeltCount; i++) d.ConveyorBeltList[i] = true;
        d.CemeteryPrice.Clear();
        d.ConveyorBeltPrice[3] = new UnlockData(10f);
        d.PropsPriceDic["PiggyBank"] = new UnlockData(600f);
        d.isPiggyBank = true;
        d.staffOffice.isStaffOffice = true; d.staffOffice.aISpeedLv = 3; d.staffOffice.conveyorBeltNum = 3;
        d.bossOffice.isBossOffice = true; d.bossOffice.playerGoldLv = 4; d.bossOffice.cemeteryNum = 14;
        d.currencyData.gold = 25000f; d.currencyData.ordinary = 40f;
        d.gradeData.playerGrade = 5; d.gradeData.weapponGrade = 3;
        for (int i = 0; i < GameData.CemeteryCount; i++) d.MoneyDic[i] = i * 3;
        d.MoneyDic[GameData.UrnMoneyKey] = 12;
        // One unlocked entry and one that still carries a price, so both shapes are present in the
        // text to be mutated.
        d.IncineratorList.Add(new GameData.Incinerator { isUnlock = true });
        d.IncineratorList.Add(new GameData.Incinerator { unlockData = new UnlockData(300f) });
        var lists = MissionLists.Default;
        for (int g = 0; g < GameData.ScheduleCount; g++) d.TaskDataList.Add(lists.Copy(g, 0));
        d.ScheduleList = new List<int> { 10, 4, 4, 6, 300, 40 };
        return JSONTool.ToJson(d);
    }

    static string StoreText(string record)
    {
        // The record goes in as a string, so a structural change to the store sees it as one value
        // and can replace it whole, while damage to characters or bytes can land inside it.
        var o = new JsonObject
        {
            ["version"] = 1,
            ["strings"] = new JsonObject { ["data"] = record, ["Time"] = "2026-12-24T10:00:00", ["Newdata"] = record },
            ["floats"] = new JsonObject { ["GameTime"] = 1234.5 },
        };
        return o.ToJsonString();
    }

    // ---------------------------------------------------------------- loaders

    static bool SaveRecord(string text, string dir, Report r, bool boot)
    {
        KeyValueStore.ResetForTests();
        KeyValueStore.Open(dir);
        bool loaded;
        try
        {
            KeyValueStore.SetString(SaveKeys.Data(SceneType.ONE), text);
            var d = new GameData();
            d.InitInfo(SceneType.ONE, new DataManager(), Property);
            // Has to come before the text is stored again and the store is reset, as it judges the
            // record just loaded and the files that loading left in the folder.
            CheckLoaded(d, text, dir, r, "save record");
            loaded = !d.oneGame;
            // Puts the mutated text back, whatever loading did to the stored value, and flushes it
            // to disk, so that the boot below meets the same input and not a repaired one.
            KeyValueStore.SetString(SaveKeys.Data(SceneType.ONE), text);
            KeyValueStore.FlushNow();
        }
        finally { KeyValueStore.ResetForTests(); }
        // Runs after the reset in the finally block because the boot opens the store itself from
        // the folder.
        if (boot && loaded) BootWith(dir, r);
        return loaded;
    }

    /// <summary>Boots the world on the stored record and plays a few seconds: nothing the loader let through may
    /// make the world throw.</summary>
    static void BootWith(string dir, Report r)
    {
        var errors = new List<string>();
        // Collects exceptions that were logged instead of thrown; other error lines are ignored,
        // since a repaired record may well be reported. The lock allows the sink to be called from
        // several threads.
        void Sink(LogLevel l, string t) { if (l == LogLevel.Error && t.Contains("Exception", StringComparison.Ordinal)) lock (errors) errors.Add(t); }
        Log.Sink += Sink;
        try
        {
            Runtime.ResetAll();
            var host = new HeadlessHost();
            GameApp.Boot(new GameOptions { Map = 0, DataDir = dir });
            host.Step(5f);
            if (GameManager.Instance == null || GameManager.Instance.M_GameData.currencyData.gold < 0f) r.Fail("booted record: no game or negative gold");
        }
        finally
        {
            // Detached before the reset, so messages logged during the teardown are not held
            // against the record.
            Log.Sink -= Sink;
            Runtime.ResetAll();
            KeyValueStore.ResetForTests();
        }
        foreach (var e in errors.Take(3)) r.Fail("booted record: " + e);
        // Reached when the boot and the steps return, even if errors were logged; an exception
        // that escapes them skips the count.
        BootedRecords++;
    }

    static int BootedRecords;

    static void CheckLoaded(GameData d, string text, string dir, Report r, string what)
    {
        if (!d.oneGame)
        {
            // Normalizing a second time must find nothing to do: a repair listed here means the
            // first pass left a value out of bounds or produced one itself.
            var again = d.Normalize(new DataManager(), Property);
            if (again.Count > 0) r.Fail($"{what}: a loaded record still needed repairs: {string.Join("; ", again.Take(3))}");
        }
        else if (!string.IsNullOrWhiteSpace(text) && Directory.GetFiles(dir, "*-data-*.json").Length == 0)
            r.Fail($"{what}: a record was thrown away without a copy");
        // Checked for a record that was started over as well as for a loaded one, so an oversized
        // list or text that got through loading shows up here.
        int saved = JSONTool.ToJson(d).Length;
        if (saved > MaxSavedRecord) r.Fail($"{what}: the record saves as {saved} characters");
    }

    static bool StoreFile(byte[] bytes, string dir, Report r)
    {
        // The file must be in place before Open, which is what reads it.
        File.WriteAllBytes(Path.Combine(dir, KeyValueStore.FileName), bytes);
        KeyValueStore.ResetForTests();
        try
        {
            KeyValueStore.Open(dir);
            var d = new GameData();
            d.InitInfo(SceneType.ONE, new DataManager(), Property);
            // The text is whatever the store still holds under the key. If the damage cost the
            // store that entry, the text is blank and CheckLoaded asks for no copy.
            CheckLoaded(d, KeyValueStore.GetString(SaveKeys.Data(SceneType.ONE)), dir, r, "store file");
            // The store must be able to save again, over whatever it found.
            d.SaveData(SceneType.ONE);
            if (!KeyValueStore.FlushNow()) r.Fail("store file: the store could not save after loading it");
            return !d.oneGame;
        }
        finally { KeyValueStore.ResetForTests(); }
    }

    static bool Settings(string text, string dir, Report r)
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), text);
        var s = GameSettings.Load(dir);
        if (s.UiScale.Value < s.UiScale.Min || s.UiScale.Value > s.UiScale.Max) r.Fail($"settings: uiScale {s.UiScale.Value}");
        // Written as a negated range test so that NaN fails too: comparisons with NaN are false,
        // and the negation turns that into a failure.
        foreach (var f in new[] { s.MasterVolume, s.MusicVolume, s.EffectsVolume })
            if (!(f.Value >= 0f && f.Value <= 1f)) r.Fail($"settings: {f.Key} {f.Value}");
        // Settings have no refusal to report; a bad file is expected to yield usable values, so
        // just an exception counts as refused.
        return true;
    }

    static string RemoteText()
    {
        var o = new JsonObject();
        foreach (var (key, text) in RemoteValues.Defaults) o[key] = text;
        // Replaces one text value by a JSON number, so the reader meets both forms even before the
        // mutation.
        o[RemoteValues.CransportSpeed] = 4.5;
        return o.ToJsonString();
    }

    static bool RemoteConfig(byte[] bytes, string dir, Report r)
    {
        string path = Path.Combine(dir, RemoteValues.FileName);
        File.WriteAllBytes(path, bytes);
        var values = RemoteValues.ReadFile(path, out _, out _);
        if (values == null) return false;
        // One rejected value marks the whole case as refused, but the loop goes on so that the
        // remaining values are still checked.
        bool all = true;
        foreach (var (key, text) in values)
        {
            if (!RemoteValues.TryAccept(key, text, out float v, out _)) { all = false; continue; }
            if (!float.IsFinite(v) || v < 0f) r.Fail($"remote config: {key} = {text} accepted as {v}");
        }
        return all;
    }

    static bool DataFile(Action parse, Report r)
    {
        try { parse(); return true; }
        catch (DataFileException e)
        {
            // A refusal has to name its file and fit on one line; other exception types pass
            // through to Run and count as failures.
            if (string.IsNullOrWhiteSpace(e.FilePath) || e.Message.Contains('\n')) r.Fail($"data file error without a clear message: {e.Message}");
            return false;
        }
    }

    static bool Map(string text, Report r)
    {
        MapLayout layout;
        try { layout = MapLayout.Parse(text, "map1.json", 0); }
        catch (MapDataException e)
        {
            if (!e.Message.StartsWith("map1.json: ", StringComparison.Ordinal)) r.Fail($"map error without the file's name: {e.Message}");
            return false;
        }
        // What the scene build does with the data: scenery, obstacles and the walk grid.
        Runtime.ResetAll();
        // From here on the layout was accepted, so an exception is a failure and no longer a
        // refusal. The time counts too: bounds that parse but lead to a huge walk grid show up as
        // a slow case.
        var world = new GameObject("World");
        MapBuilder.BuildHolders(layout, world.transform);
        MapBuilder.BuildScenery(layout, world.transform);
        var b = layout.WalkBounds;
        var boxes = new List<(System.Numerics.Vector3, System.Numerics.Vector3, float)>(layout.Obstacles.Count);
        foreach (var o in layout.Obstacles) boxes.Add((o.Center, o.Size, o.Yaw));
        Restfield.Engine.Navigation.NavMesh.Build(b.MinX, b.MinZ, b.MaxX, b.MaxZ, GameScenes.NavCell, boxes, GameScenes.NavAgentRadius);
        Runtime.ResetAll();
        return true;
    }
}

/// <summary>Mutations of JSON text: cut, damaged characters, and changes of one value (far-off, negative and odd
/// numbers, wrong types, removed or extra members, huge lists and texts).</summary>
static class Json
{
    /// <summary>
    /// Includes values at and just past type limits: 2147483648 is one more than an int holds,
    /// 3.4e38 is just inside the range of a float, and 1e39 is beyond it and becomes infinity when
    /// converted.
    /// </summary>
    static readonly double[] Numbers = { 1e7, -1e7, -2147483648, 2147483647, 2147483648, 9.9e15, 1e39, -1e39, -1, 0, 0.5, -0.5, 1e-30, 3.4e38, -3.4e38 };

    public static string Mutate(string json, Random g)
    {
        // Of twelve kinds, 0 cuts the text, 1 overwrites one to three characters, 2 to 9 change
        // one value and 10 and 11 change three. The cut drops at least one character, because Next
        // excludes its upper bound.
        int kind = g.Next(12);
        if (kind == 0) return json[..g.Next(json.Length)];
        if (kind == 1)
        {
            var sb = new StringBuilder(json);
            const string junk = "{}[]\",:-.0123456789aeE \u0000\u00e9\ufffd";
            for (int n = g.Next(1, 4); n > 0; n--) sb[g.Next(sb.Length)] = junk[g.Next(junk.Length)];
            return sb.ToString();
        }
        JsonNode root;
        // Comments are skipped on reading and so are missing from the mutated text. Text that does
        // not parse comes back unchanged.
        try { root = JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip }); }
        catch (System.Text.Json.JsonException) { return json; }
        var all = new List<JsonNode>();
        Collect(root, all);
        // The nodes are listed once, before the first change. A later change can therefore pick a
        // node that an earlier one detached, and then has no effect on the result.
        for (int n = kind >= 10 ? 3 : 1; n > 0; n--) Change(all[g.Next(all.Count)], root, g);
        return root.ToJsonString();
    }

    static void Collect(JsonNode n, List<JsonNode> all)
    {
        if (n == null) return;
        all.Add(n);
        if (n is JsonObject o) foreach (var kv in o.ToList()) Collect(kv.Value, all);
        else if (n is JsonArray a) foreach (var x in a.ToList()) Collect(x, all);
    }

    static void Change(JsonNode at, JsonNode root, Random g)
    {
        var parent = at.Parent;
        JsonNode value = g.Next(8) switch
        {
            0 or 1 or 2 => JsonValue.Create(Numbers[g.Next(Numbers.Length)]),
            3 => JsonValue.Create(g.Next(2) == 0 ? "text" : "NaN"),
            4 => g.Next(2) == 0 ? JsonValue.Create(true) : null,
            5 => new JsonArray(),
            6 => new JsonObject { ["extra"] = 1 },
            _ => JsonValue.Create(new string('x', g.Next(2) == 0 ? 100 : 200_000)),
        };
        // Operations 0 and 1 grow a list or an object, 2 removes the node, 3 adds a member beside
        // it, and the rest replace it. An operation that does not suit the node falls through to
        // replacement, such as 0 on a number. The root has no parent, so it can grow but is
        // otherwise left as it is.
        int op = g.Next(10);
        if (op == 0 && at is JsonArray big && big.Count > 0)
        {
            // A huge list: its first entry many times over.
            string one = big[0]?.ToJsonString() ?? "null";
            // Up to 200 000 entries, and up to about 16 MB of text: past that only the making of the case is slow.
            int times = Math.Min(g.Next(2) == 0 ? 10_000 : 200_000, 16_000_000 / Math.Max(1, one.Length));
            // Parsed anew for each entry because a JsonNode can have just one parent.
            for (int i = 0; i < times; i++) big.Add(JsonNode.Parse(one));
            return;
        }
        if (op == 1 && at is JsonObject wide)
        {
            string first = wide.Count > 0 ? wide.First().Value?.ToJsonString() ?? "0" : "0";
            int keys = Math.Min(5000, 16_000_000 / Math.Max(1, first.Length));
            // The names run -1000, -993 and so on up to 33993, which gives dictionaries keyed by
            // number both negative and far-off keys.
            for (int i = 0; i < keys; i++) wide[(i * 7 - 1000).ToString()] = JsonNode.Parse(first);
            return;
        }
        if (parent is JsonObject po)
        {
            // Found by reference, since several members may hold equal values.
            string key = po.First(kv => ReferenceEquals(kv.Value, at)).Key;
            if (op == 2) { po.Remove(key); return; }
            if (op == 3) { po["zz_" + g.Next(100)] = value; return; }
            po[key] = value;
        }
        else if (parent is JsonArray pa)
        {
            int i = pa.IndexOf(at);
            if (op == 2) { pa.RemoveAt(i); return; }
            pa[i] = value;
        }
    }

    /// <summary>Paths of every number of a JSON text ("a.b[2]").</summary>
    public static List<string> NumberPaths(string json)
    {
        var list = new List<string>();
        Walk(JsonNode.Parse(json), "", list);
        return list;
    }

    static void Walk(JsonNode n, string path, List<string> list)
    {
        // A JSON null is a null reference here, matches no case and is skipped.
        switch (n)
        {
            case JsonObject o: foreach (var kv in o) Walk(kv.Value, path.Length == 0 ? kv.Key : path + "." + kv.Key, list); break;
            case JsonArray a: for (int i = 0; i < a.Count; i++) Walk(a[i], $"{path}[{i}]", list); break;
            case JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number: list.Add(path); break;
        }
    }

    public static string SetNumber(string json, string path, double value)
    {
        // Parsed from the unchanged text on each call, so changes from the sweep do not add up.
        var root = JsonNode.Parse(json);
        JsonNode at = root, parent = null;
        object last = null;
        // Stops one level above the target: for "a.b[2]" the parent ends as the array b and last
        // as 2. The assignment needs that parent, because a node cannot change its own value in
        // place.
        foreach (var part in Parts(path))
        {
            parent = at;
            last = part;
            at = part is int i ? at[i] : at[(string)part];
        }
        if (last is int idx) parent[idx] = value; else parent[(string)last] = value;
        return root.ToJsonString();
    }

    static IEnumerable<object> Parts(string path)
    {
        foreach (var seg in path.Split('.'))
        {
            // Splits "b[2][3]" into "b", 2 and 3; a segment that starts with a bracket, from a
            // list at the root, gives indexes alone. Member names containing a dot or a bracket
            // would be split wrongly, so the paths rely on names without them.
            int b = seg.IndexOf('[');
            if (b < 0) { yield return seg; continue; }
            if (b > 0) yield return seg[..b];
            foreach (var ix in seg[b..].Split('[', StringSplitOptions.RemoveEmptyEntries)) yield return int.Parse(ix.TrimEnd(']'));
        }
    }
}

static class Bytes
{
    public static byte[] Mutate(string text, Random g)
    {
        // Half the inputs get a text mutation first, and the byte step then leaves one in five as
        // it is, so about one in ten reaches the loader undamaged.
        var b = Encoding.UTF8.GetBytes(g.Next(2) == 0 ? Json.Mutate(text, g) : text);
        switch (g.Next(5))
        {
            case 0: return b[..g.Next(b.Length)];
            case 1: for (int n = g.Next(1, 8); n > 0; n--) b[g.Next(b.Length)] = (byte)g.Next(256); return b;
            case 2: return Array.Empty<byte>();
            // Puts a UTF-8 byte order mark in front of text that may otherwise be valid.
            case 3: { var bom = new byte[] { 0xEF, 0xBB, 0xBF }; return bom.Concat(b).ToArray(); }
            default: return b;
        }
    }
}
