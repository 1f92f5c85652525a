/*
 * Turns a JSON map file into a checked MapLayout holding positions, paths, bounds and scenery.
 * Load keeps one layout per map and calls LoadFrom, which tries the map's own file and then the
 * other one; both attempts go through LoadFile to Parse. Parse walks the JSON tree with a Reader
 * that must see the ground first, because later positions and sizes are measured against it. Check
 * then enforces the counts that fixed indices and ids depend on, and the obstacles are computed
 * last. Data faults surface as MapDataException, the type the fallback reacts to.
 */
using System.Numerics;
using System.Text.Json;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>A broken map data file: the message names the file and the field.</summary>
public sealed class MapDataException : Exception
{
    /// <summary>
    /// LoadFrom catches this type alone to switch to the other map's file, so a data fault raised
    /// as a different exception would skip the fallback and reach the caller.
    /// </summary>
    public MapDataException(string message) : base(message) { }
}

/// <summary>One map as data: every designer position and path, the walkable area and the static scenery.
/// Read from Content/Maps/map1.json (map ONE) or map2.json (map TWO).</summary>
public sealed class MapLayout
{
    /// <summary>
    /// Check compares the loaded lists with these numbers, the first three exactly and the Min ones
    /// as lower limits. Raising one makes existing map files fail until their lists grow to match.
    /// </summary>
    public const int CemeteryCount = 14, BeltCount = 4, UrnRoutePoints = 4, MinLinePoints = 4, MinIncinerators = 2;
    /// <summary>Bounds of the data itself, so a stray number cannot make the boot build millions of things:
    /// the ground within ±<see cref="MaxCoordinate"/> and at most <see cref="MaxGroundSpan"/> across; every
    /// position on the ground; every size at most the ground's span; lists at most <see cref="MaxEntries"/> long.</summary>
    public const float MaxCoordinate = 1000f, MaxGroundSpan = 1000f, MaxWalkSpan = 400f, MinDashPeriod = 0.1f, MaxTreeScale = 10f;
    /// <summary>
    /// The cap applies to each list separately, not to the whole file: a path list may hold 4096
    /// paths, and each of those may again hold 4096 poses.
    /// </summary>
    public const int MaxEntries = 4096;
    /// <summary>Index of the parking point on a hearse lane.</summary>
    public const int ParkingIndex = 3;

    /// <summary>Single positions, by their holder field name.</summary>
    public static readonly string[] PointNames =
    {
        "m_BirthPoint", "AIBirthPoint1", "AIBirthPoint2", "AIBirthPoint3", "staffOfficePoint", "bossOfficePoint",
        "PiggyBankPos", "PiggyBankUIPos", "NewbieMoneypos", "IncineratorAIPoint", "IncineratorAIPoint1",
        "IncineratorMoneyPos", "m_BalanceCarPos", "m_CoffinBuffPos", "m_WitchHatPos", "m_Doktor_ADPos",
        "m_Night_BirthPoint", "m_NightModePos", "m_WeaponUpgradePos",
    };

    /// <summary>Position arrays, by their holder field name.</summary>
    public static readonly string[] ArrayNames =
    {
        "m_ConveyorBeltPoint", "m_ConveyorBeltUIPoint", "m_TombstonePos", "m_LinePos", "m_IncineratorPoint",
        "m_CineraryCasketAIPoint", "m_CineraryCasketAIPoint1", "m_Night_TombstonePos",
    };

    /// <summary>
    /// LoadFrom passes 0 or 1 here, and it stays the requested map even when the other map's file
    /// supplied the data; Source then names that other file. The private setters are used in Parse,
    /// which returns the object only after Check has passed, so callers get no half-filled layout.
    /// </summary>
    public int Map { get; private set; }
    public string SceneName { get; private set; }
    public string Theme { get; private set; }
    /// <summary>File the layout was read from (for messages).</summary>
    public string Source { get; private set; }

    /// <summary>The whole modelled ground, reaching well past the walking area so the camera never looks at the void.</summary>
    public MapRect Ground { get; private set; }
    /// <summary>The rectangle characters walk in; everything of use to the player lies inside it.</summary>
    public MapRect WalkBounds { get; private set; }
    /// <summary>Solid boxes inside the ground (buildings, offices, fences, trunks, lamp posts).</summary>
    public IReadOnlyList<MapBox> Obstacles { get; private set; }

    /// <summary>
    /// Parse fills both dictionaries from PointNames and ArrayNames, so adding a name to one of
    /// those lists makes that field mandatory in both map files. Keys are compared ordinally, so
    /// upper and lower case must match the JSON exactly.
    /// </summary>
    readonly Dictionary<string, MapPose> _points = new(StringComparer.Ordinal);
    readonly Dictionary<string, MapPose[]> _arrays = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, MapPose> Points => _points;
    public IReadOnlyDictionary<string, MapPose[]> PointArrays => _arrays;

    public MapPose[] carPath1 { get; private set; }
    public MapPose[] carPath2 { get; private set; }
    public MapPose[] DoktoPath { get; private set; }
    public MapPose[] AIQueuePanth { get; private set; }
    /// <summary>Carry paths of lane 0, one per belt id.</summary>
    public MapPose[][] CarryPanthList_1 { get; private set; }
    /// <summary>Carry paths of lane 1, one per belt id.</summary>
    public MapPose[][] CarryPanthList_2 { get; private set; }
    /// <summary>Worship paths, one per tombstone id.</summary>
    public MapPose[][] WorshipPanthList { get; private set; }

    public MapScenery Scenery { get; private set; }

    /// <summary>
    /// An unknown name throws KeyNotFoundException; the names in PointNames are present once Parse
    /// has returned.
    /// </summary>
    public MapPose Point(string name) => _points[name];
    /// <summary>
    /// Hands out the stored array itself. Layouts from Load are shared through the cache, so
    /// replacing an element would change the map for every other user of it.
    /// </summary>
    public MapPose[] Array(string name) => _arrays[name];
    /// <summary>
    /// Any lane other than 0 selects the second path, so a wrong lane number gives no error here.
    /// CarryPaths follows the same rule.
    /// </summary>
    public MapPose[] CarPath(int lane) => lane == 0 ? carPath1 : carPath2;
    public MapPose[][] CarryPaths(int lane) => lane == 0 ? CarryPanthList_1 : CarryPanthList_2;
    /// <summary>
    /// Indexes without a test because Check has already refused car paths shorter than ParkingIndex
    /// + 2 points.
    /// </summary>
    public MapPose Parking(int lane) => CarPath(lane)[ParkingIndex];
    /// <summary>
    /// Both ends are included, so ids 5, 6, 7 and 8 are VIP, while 4 and 9 are not.
    /// </summary>
    public static bool IsVip(int cemeteryId) => cemeteryId >= 5 && cemeteryId <= 8;

    /// <summary>Footprints of the belts, their stations and the grave pits at their designer positions
    /// (they are not scenery, but nothing else may stand there).</summary>
    public IEnumerable<MapBox> FacilityFootprints()
    {
        // The boxes are produced lazily while the caller enumerates, and again on each new
        // enumeration. Belts come first with body and station as a pair, then the pits: 4 * 2 + 14
        // = 22 boxes for a checked layout.
        var belts = Array("m_ConveyorBeltPoint");
        for (int i = 0; i < belts.Length; i++) { yield return MapSizes.BeltBody(belts[i], i); yield return MapSizes.BeltStation(belts[i], i); }
        var pits = Array("m_TombstonePos");
        for (int i = 0; i < pits.Length; i++) yield return MapSizes.Pit(pits[i], i);
    }

    /// <summary>A short text picture of the layout for logs and the developer panel.</summary>
    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        // The invariant culture keeps the decimal point a dot on every machine; a comma would be
        // confused with the one between the X and Z of a point.
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        sb.Append(ic, $"{Source}: scene \"{SceneName}\", theme {Theme}\n");
        sb.Append(ic, $"  ground {Ground}; walk {WalkBounds}; {Obstacles.Count} obstacles\n");
        foreach (var n in PointNames) sb.Append(ic, $"  {n,-22} {Point(n)}\n");
        foreach (var n in ArrayNames)
        {
            sb.Append(ic, $"  {n,-22} {Array(n).Length}:");
            foreach (var p in Array(n)) sb.Append(ic, $" ({p.Position.X:0.#},{p.Position.Z:0.#})");
            sb.Append('\n');
        }
        // The length is the sum of the straight distances between neighbouring points, height
        // included. Points (0,0,0), (3,0,4) and (3,0,10) give 5 + 6 = 11. The loop starts at 1
        // because each step looks back at the previous point.
        float queue = 0f;
        for (int i = 1; i < AIQueuePanth.Length; i++) queue += Vector3.Distance(AIQueuePanth[i - 1].Position, AIQueuePanth[i].Position);
        sb.Append(ic, $"  parking lane 0 {Parking(0)}, lane 1 {Parking(1)}; queue {AIQueuePanth.Length} points, {queue:0.#} long\n");
        return sb.ToString();
    }

    // ---------------------------------------------------------------- loading

    public static string FileName(int map) => map == 1 ? "map2.json" : "map1.json";
    public static string DefaultFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "Maps");

    /// <summary>
    /// Keyed by the normalised map number and also used as the lock object, so reads and writes of
    /// it belong inside that lock.
    /// </summary>
    static readonly Dictionary<int, MapLayout> Cache = new();

    /// <summary>The layout of map 0 (ONE) or 1 (TWO), read once and kept. A broken file is logged and the
    /// other map's layout stands in (the counts are the same); when both are broken this throws.</summary>
    public static MapLayout Load(int map)
    {
        // Values other than 1 become 0, so the cache can hold two entries at most.
        map = map == 1 ? 1 : 0;
        // The lock is held during the file read as well, so two threads asking for the same map at
        // once cannot load it twice and end up with different instances.
        lock (Cache)
        {
            if (Cache.TryGetValue(map, out var cached)) return cached;
            var layout = LoadFrom(DefaultFolder, map);
            Cache[map] = layout;
            return layout;
        }
    }

    /// <summary><see cref="Load"/> from another folder, without keeping the result.</summary>
    internal static MapLayout LoadFrom(string folder, int map)
    {
        // Repeated here because this method can be called without Load, and 1 - map below gives
        // the other map only when map is 0 or 1.
        map = map == 1 ? 1 : 0;
        try { return LoadFile(System.IO.Path.Combine(folder, FileName(map)), map); }
        catch (MapDataException e)
        {
            Log.Error(e.Message);
            int other = 1 - map;
            Log.Warn($"Map {map + 1}: using the layout of {FileName(other)} instead.");
            // The other file is read but the requested number is passed on. For map 0 with a
            // broken map1.json the result has Map 0 and Source map2.json. This call is outside the
            // try, so a second failure reaches the caller.
            return LoadFile(System.IO.Path.Combine(folder, FileName(other)), map);
        }
    }

    /// <summary>Reads and checks one file. Throws <see cref="MapDataException"/> naming the file and field.</summary>
    public static MapLayout LoadFile(string path, int map)
    {
        // Messages carry the bare file name; the folder is left out.
        string name = System.IO.Path.GetFileName(path);
        string text;
        // A missing file or folder raises a kind of IOException, so it is turned into
        // MapDataException like a locked or forbidden file and triggers the same fallback.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapDataException($"{name}: cannot read the map file ({e.Message}).");
        }
        return Parse(text, name, map);
    }

    /// <summary>Reads and checks map data from text. Throws <see cref="MapDataException"/> naming <paramref name="source"/> and the field.</summary>
    public static MapLayout Parse(string json, string source, int map)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, so the map files can be annotated and
            // edited by hand.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so one is added to match what a text editor shows.
            throw new MapDataException($"{source}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        // JsonElement values are views into the document and become unusable once it is disposed.
        // Everything kept in the layout must therefore be converted to numbers, strings or own
        // types inside this block.
        using (doc)
        {
            var r = new Reader(source);
            var root = doc.RootElement;
            r.Expect(root, JsonValueKind.Object, "the file");
            var m = new MapLayout { Map = map, Source = source };
            m.SceneName = r.OptString(root, "scene", "") ?? "";
            m.Theme = r.OptString(root, "theme", "") ?? "";
            // Has to come before any other position or size: it gives the reader the area and span
            // that the later checks use, and until then those checks are skipped or fall back to a
            // wider limit.
            m.Ground = r.GroundRect(r.Req(root, "ground", ""));
            m.WalkBounds = r.Rect(r.Req(root, "walkBounds", ""), "walkBounds");
            // Rect has already made sure that the walking area lies on the ground. This adds a
            // tighter limit, since the ground may be up to 1000 across but the walking area only
            // 400.
            if (m.WalkBounds.Width > MaxWalkSpan || m.WalkBounds.Depth > MaxWalkSpan)
                throw new MapDataException($"{source}: walkBounds: {m.WalkBounds} is more than {MaxWalkSpan:0} across.");

            var points = r.Req(root, "points", "");
            foreach (var n in PointNames) m._points[n] = r.Pose(r.Req(points, n, "points"), "points." + n);
            var arrays = r.Req(root, "pointArrays", "");
            foreach (var n in ArrayNames) m._arrays[n] = r.Poses(r.Req(arrays, n, "pointArrays"), "pointArrays." + n);

            var paths = r.Req(root, "paths", "");
            m.carPath1 = r.Poses(r.Req(paths, "carPath1", "paths"), "paths.carPath1");
            m.carPath2 = r.Poses(r.Req(paths, "carPath2", "paths"), "paths.carPath2");
            m.DoktoPath = r.Poses(r.Req(paths, "DoktoPath", "paths"), "paths.DoktoPath");
            m.AIQueuePanth = r.Poses(r.Req(paths, "AIQueuePanth", "paths"), "paths.AIQueuePanth");
            m.CarryPanthList_1 = r.PathList(r.Req(paths, "CarryPanthList_1", "paths"), "paths.CarryPanthList_1");
            m.CarryPanthList_2 = r.PathList(r.Req(paths, "CarryPanthList_2", "paths"), "paths.CarryPanthList_2");
            m.WorshipPanthList = r.PathList(r.Req(paths, "WorshipPanthList", "paths"), "paths.WorshipPanthList");

            // Leaving scenery out gives an empty MapScenery, whereas an explicit null is passed to
            // the reader and refused as not being an object.
            m.Scenery = root.TryGetProperty("scenery", out var sc) ? r.Scenery(sc) : new MapScenery();
            m.Check();
            // Runs after Check, so both offices are known to be present by the time the obstacles
            // are worked out.
            m.Obstacles = m.Scenery.ComputeObstacles();
            return m;
        }
    }

    /// <summary>The counts and shapes the game code relies on.</summary>
    void Check()
    {
        // Throws on the first mismatch, so one run reports one wrong count. By default the number
        // must match exactly; atLeast turns it into a lower limit.
        void Count(string field, int have, int need, bool atLeast = false)
        {
            if (atLeast ? have < need : have != need)
                throw new MapDataException($"{Source}: {field} has {have} entries, needs {(atLeast ? "at least " : "")}{need}.");
        }
        // Graves and belts are looked up by id across several parallel lists, so these lengths
        // must be exact. A list with one entry too few would otherwise fail later, when the last
        // id is used.
        Count("pointArrays.m_TombstonePos", _arrays["m_TombstonePos"].Length, CemeteryCount);
        Count("pointArrays.m_Night_TombstonePos", _arrays["m_Night_TombstonePos"].Length, CemeteryCount);
        Count("pointArrays.m_ConveyorBeltPoint", _arrays["m_ConveyorBeltPoint"].Length, BeltCount);
        Count("pointArrays.m_ConveyorBeltUIPoint", _arrays["m_ConveyorBeltUIPoint"].Length, BeltCount);
        Count("pointArrays.m_IncineratorPoint", _arrays["m_IncineratorPoint"].Length, MinIncinerators, true);
        Count("pointArrays.m_LinePos", _arrays["m_LinePos"].Length, MinLinePoints, true);
        Count("pointArrays.m_CineraryCasketAIPoint", _arrays["m_CineraryCasketAIPoint"].Length, UrnRoutePoints);
        Count("pointArrays.m_CineraryCasketAIPoint1", _arrays["m_CineraryCasketAIPoint1"].Length, UrnRoutePoints);
        // ParkingIndex + 2 is 5, so the indices run from 0 to 4: the parking point at 3 exists and
        // at least one more point follows it.
        Count("paths.carPath1", carPath1.Length, ParkingIndex + 2, true);
        Count("paths.carPath2", carPath2.Length, ParkingIndex + 2, true);
        Count("paths.DoktoPath", DoktoPath.Length, 1, true);
        Count("paths.AIQueuePanth", AIQueuePanth.Length, 2, true);
        Count("paths.CarryPanthList_1", CarryPanthList_1.Length, BeltCount);
        Count("paths.CarryPanthList_2", CarryPanthList_2.Length, BeltCount);
        Count("paths.WorshipPanthList", WorshipPanthList.Length, CemeteryCount);
        // The outer lists were counted above, which is what makes indexing them by i possible here
        // and in the loop after it.
        for (int i = 0; i < BeltCount; i++)
        {
            // Unloaders start walking at point 1, so a carry path needs a way there and back.
            Count($"paths.CarryPanthList_1[{i}]", CarryPanthList_1[i].Length, 3, true);
            Count($"paths.CarryPanthList_2[{i}]", CarryPanthList_2[i].Length, 3, true);
        }
        for (int i = 0; i < CemeteryCount; i++)
            Count($"paths.WorshipPanthList[{i}]", WorshipPanthList[i].Length, 2, true);
        if (Ground.Width <= 0 || Ground.Depth <= 0) throw new MapDataException($"{Source}: ground is empty ({Ground}).");
        if (!Ground.Contains(WalkBounds)) throw new MapDataException($"{Source}: walkBounds ({WalkBounds}) reaches past ground ({Ground}).");
        if (Scenery.StaffOffice == null) throw new MapDataException($"{Source}: scenery.offices.staff is missing.");
        if (Scenery.BossOffice == null) throw new MapDataException($"{Source}: scenery.offices.boss is missing.");
    }

    /// <summary>Walks the JSON tree, keeping the path of every value for messages.</summary>
    sealed class Reader
    {
        readonly string _src;
        public Reader(string src) { _src = src; }

        // Set once the ground is read: every later position must lie on it and every size fit in it.
        MapRect _area;
        /// <summary>
        /// False while the ground itself is being read, so GroundRect can use Rect without being
        /// tested against an area that does not exist yet.
        /// </summary>
        bool _hasArea;
        /// <summary>
        /// The longer side of the ground, used as the limit for sizes and heights. A ground of 200
        /// by 120 allows up to 200 in every direction.
        /// </summary>
        float _span;

        public MapRect GroundRect(JsonElement e)
        {
            var a = Nums(e, "ground", 4);
            // Position and extent are limited separately: a ground from -1000 to 1000 passes this
            // test but is 2000 across and fails the span test below.
            for (int i = 0; i < 4; i++)
                if (MathF.Abs(a[i]) > MaxCoordinate) throw Fail($"ground[{i}]", $"{a[i]} lies beyond ±{MaxCoordinate:0}");
            var g = Rect(e, "ground");
            if (g.Width > MaxGroundSpan || g.Depth > MaxGroundSpan) throw Fail("ground", $"more than {MaxGroundSpan:0} across");
            _area = g; _hasArea = true; _span = MathF.Max(g.Width, g.Depth);
            return g;
        }

        /// <summary>
        /// A positive margin lets a point stand past the edge by that much, which is why it is
        /// negated for Contains. Height is tested too, against the span in both directions, and the
        /// margin does not widen that.
        /// </summary>
        void OnGround(Vector3 p, string field, float margin = 0f)
        {
            if (!_hasArea) return;
            if (!_area.Contains(p, -margin)) throw Fail(field, FormattableString.Invariant($"({p.X}, {p.Z}) lies outside the ground ({_area})"));
            if (MathF.Abs(p.Y) > _span) throw Fail(field, FormattableString.Invariant($"height {p.Y} lies beyond ±{_span}"));
        }

        /// <summary>A size: above <paramref name="min"/> (or at it when <paramref name="orZero"/>) and at most the ground's span.</summary>
        public float Size(float v, string field, float min = 0f, bool orZero = false)
        {
            float max = _hasArea ? _span : MaxGroundSpan;
            // The lower limit is exclusive and the upper one inclusive. With orZero an exact 0
            // passes, which stripes use for "no dash" and "no gap"; a negative value still fails.
            if (!(orZero && v == 0f) && (v <= min || v > max))
                throw Fail(field, FormattableString.Invariant($"{v} is not a size in ({min}, {max}]"));
            return v;
        }

        void Limit(JsonElement list, string field)
        {
            // Called before arrays are allocated from the length, so an oversized list is refused
            // without reserving memory for it.
            if (list.GetArrayLength() > MaxEntries) throw Fail(field, $"{list.GetArrayLength()} entries, at most {MaxEntries}");
        }

        MapDataException Fail(string field, string what) => new($"{_src}: {field}: {what}.");

        public void Expect(JsonElement e, JsonValueKind kind, string field)
        {
            if (e.ValueKind != kind) throw Fail(field, $"expected {Kind(kind)}, found {Kind(e.ValueKind)}");
        }

        static string Kind(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object", JsonValueKind.Array => "a list", JsonValueKind.Number => "a number",
            JsonValueKind.String => "a text", JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Null => "null", _ => "nothing",
        };

        static string Join(string parent, string name) => string.IsNullOrEmpty(parent) ? name : parent + "." + name;

        public JsonElement Req(JsonElement obj, string name, string parent)
        {
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is tested first to get a MapDataException that names the field.
            Expect(obj, JsonValueKind.Object, string.IsNullOrEmpty(parent) ? "the file" : parent);
            // An explicit null counts as missing, so callers receive a real value but must still
            // check its kind.
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) throw Fail(Join(parent, name), "missing");
            return v;
        }

        public string OptString(JsonElement obj, string name, string fallback)
        {
            // A value that is not an object yields the fallback instead of an error. In the
            // scenery lists it is the Req call on the same entry that rejects such an item.
            if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            if (v.ValueKind != JsonValueKind.String) throw Fail(name, "expected a text");
            return v.GetString();
        }

        public float Num(JsonElement e, string field)
        {
            // A number too large for a float, such as 1e39, can come back as infinity with
            // TryGetSingle returning true, so finiteness is tested separately. Later range checks
            // can then rely on ordinary numbers.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f)) throw Fail(field, "expected a number");
            return f;
        }

        /// <summary>
        /// Expects obj to be an object already; on another kind TryGetProperty throws an exception
        /// that LoadFrom does not catch. Callers run Expect or Req on the same element first, so
        /// keep that order when moving initialiser lines. OptBool has the same need.
        /// </summary>
        public float OptNum(JsonElement obj, string name, float fallback, string parent)
            => obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? Num(v, Join(parent, name)) : fallback;

        public bool OptBool(JsonElement obj, string name, bool fallback, string parent)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(Join(parent, name), "expected true or false");
            return v.GetBoolean();
        }

        public float[] Nums(JsonElement e, string field, int count)
        {
            Expect(e, JsonValueKind.Array, field);
            // The exact count is tested before filling, so the index below cannot run past the
            // array and callers can read fixed positions.
            if (e.GetArrayLength() != count) throw Fail(field, $"expected {count} numbers, found {e.GetArrayLength()}");
            var a = new float[count];
            int i = 0;
            foreach (var x in e.EnumerateArray()) { a[i] = Num(x, $"{field}[{i}]"); i++; }
            return a;
        }

        public MapRect Rect(JsonElement e, string field)
        {
            var a = Nums(e, field, 4);
            // Equal edges are refused as well, so a rectangle has a positive width and depth: [0,
            // 0, 10, 0] fails because its maxZ is not above its minZ.
            if (a[2] <= a[0] || a[3] <= a[1]) throw Fail(field, "expected [minX, minZ, maxX, maxZ] with max above min");
            var r = new MapRect(a[0], a[1], a[2], a[3]);
            if (_hasArea && !_area.Contains(r)) throw Fail(field, $"{r} reaches past the ground ({_area})");
            return r;
        }

        /// <summary>[x, z] on the ground, or [x, y, z].</summary>
        public Vector3 Ground(JsonElement e, string field, float margin = 0f)
        {
            Expect(e, JsonValueKind.Array, field);
            int n = e.GetArrayLength();
            Vector3 p;
            // Two numbers are x and z with height 0, so [4, 7] becomes (4, 0, 7). Any other length
            // goes to the branch below, where Nums demands three and reports the mismatch.
            if (n == 2) { var a = Nums(e, field, 2); p = new Vector3(a[0], 0f, a[1]); }
            else { var b = Nums(e, field, 3); p = new Vector3(b[0], b[1], b[2]); }
            OnGround(p, field, margin);
            return p;
        }

        public MapPose Pose(JsonElement e, string field)
        {
            Expect(e, JsonValueKind.Object, field);
            var p = Nums(Req(e, "pos", field), field + ".pos", 3);
            // The yaw is optional and has no range limit, only the finiteness test in Num.
            float yaw = OptNum(e, "yaw", 0f, field);
            var at = new Vector3(p[0], p[1], p[2]);
            OnGround(at, field + ".pos");
            return new MapPose(at, yaw);
        }

        public MapPose[] Poses(JsonElement e, string field)
        {
            Expect(e, JsonValueKind.Array, field);
            Limit(e, field);
            var list = new MapPose[e.GetArrayLength()];
            int i = 0;
            foreach (var x in e.EnumerateArray()) { list[i] = Pose(x, $"{field}[{i}]"); i++; }
            return list;
        }

        public MapPose[][] PathList(JsonElement e, string field)
        {
            Expect(e, JsonValueKind.Array, field);
            Limit(e, field);
            var list = new MapPose[e.GetArrayLength()][];
            int i = 0;
            foreach (var x in e.EnumerateArray()) { list[i] = Poses(x, $"{field}[{i}]"); i++; }
            return list;
        }

        IEnumerable<(JsonElement item, string field)> Items(JsonElement obj, string name, string parent)
        {
            // A missing or null list yields no items, which makes each scenery list optional. As
            // an iterator it checks the list when the caller's loop starts and hands out entries
            // one at a time, each with its indexed path for messages.
            if (!obj.TryGetProperty(name, out var list) || list.ValueKind == JsonValueKind.Null) yield break;
            string field = Join(parent, name);
            Expect(list, JsonValueKind.Array, field);
            Limit(list, field);
            int i = 0;
            foreach (var x in list.EnumerateArray()) { yield return (x, $"{field}[{i}]"); i++; }
        }

        public MapScenery Scenery(JsonElement sc)
        {
            const string P = "scenery";
            Expect(sc, JsonValueKind.Object, P);
            var s = new MapScenery();
            if (sc.TryGetProperty("palette", out var pal))
            {
                Expect(pal, JsonValueKind.Object, P + ".palette");
                foreach (var kv in pal.EnumerateObject())
                {
                    string f = $"{P}.palette.{kv.Name}";
                    // The kind is tested before GetString, which would throw on a number or an
                    // object instead of giving the message below.
                    if (kv.Value.ValueKind != JsonValueKind.String || !Color.TryParseHtml(kv.Value.GetString(), out var c))
                        throw Fail(f, "expected a colour like \"#7cb55c\"");
                    s.Palette[kv.Name] = c;
                }
            }
            s.Sky = OptString(sc, "sky", "sky");
            // Raises each patch slightly above the one before, so overlapping patches do not share
            // a height and later entries lie on top. With the default top of 0.02 the first patch
            // ends at 0.022 and the third at 0.026. Reordering the list changes which patch covers
            // which.
            float layer = 0f;
            foreach (var (x, f) in Items(sc, "patches", P))
            {
                layer += 0.002f;
                s.Patches.Add(new MapPatch
                {
                    Name = OptString(x, "name", "Patch"),
                    Color = OptString(x, "color", "grass"),
                    Rect = Rect(Req(x, "rect", f), f + ".rect"),
                    Top = Height(OptNum(x, "top", 0.02f, f), f + ".top") + layer,
                });
            }
            foreach (var (x, f) in Items(sc, "stripes", P))
            {
                var stripe = new MapStripe
                {
                    From = Ground(Req(x, "from", f), f + ".from"),
                    To = Ground(Req(x, "to", f), f + ".to"),
                    Width = Size(OptNum(x, "width", 0.15f, f), f + ".width"),
                    Dash = Size(OptNum(x, "dash", 0f, f), f + ".dash", orZero: true),
                    Gap = Size(OptNum(x, "gap", 0f, f), f + ".gap", orZero: true),
                    Color = OptString(x, "color", "marking"),
                };
                // Each dash is a piece of its own: a tiny period would make millions of them.
                if (stripe.Dash > 0f && stripe.Dash + stripe.Gap < MinDashPeriod)
                    throw Fail(f + ".dash", FormattableString.Invariant($"dash + gap is {stripe.Dash + stripe.Gap}, at least {MinDashPeriod}"));
                s.Stripes.Add(stripe);
            }
            foreach (var (x, f) in Items(sc, "fences", P))
                s.Fences.Add(new MapFence
                {
                    Style = OptString(x, "style", "wood"),
                    From = Ground(Req(x, "from", f), f + ".from"),
                    To = Ground(Req(x, "to", f), f + ".to"),
                });
            foreach (var (x, f) in Items(sc, "trees", P))
                s.Trees.Add(new MapTree
                {
                    Position = Ground(Req(x, "pos", f), f + ".pos"),
                    Kind = OptString(x, "kind", "round"),
                    Scale = TreeScale(OptNum(x, "scale", 1f, f), f + ".scale"),
                });
            // A lamp may be a bare coordinate list or an object with a pos field; both end up as a
            // plain position.
            foreach (var (x, f) in Items(sc, "lamps", P))
                s.Lamps.Add(Ground(x.ValueKind == JsonValueKind.Object ? Req(x, "pos", f) : x, f));
            foreach (var (x, f) in Items(sc, "buildings", P))
            {
                var size = Nums(Req(x, "size", f), f + ".size", 2);
                // Size is called only for its check here; the returned value is the same number
                // and is not needed.
                Size(size[0], f + ".size[0]"); Size(size[1], f + ".size[1]");
                s.Buildings.Add(new MapBuilding
                {
                    Name = OptString(x, "name", "Building"),
                    Kind = OptString(x, "kind", "block"),
                    Position = Ground(Req(x, "pos", f), f + ".pos"),
                    Width = size[0], Depth = size[1],
                    Height = Size(OptNum(x, "height", 3f, f), f + ".height"),
                    Yaw = OptNum(x, "yaw", 0f, f),
                    Wall = OptString(x, "wall", "wall"),
                    Roof = OptString(x, "roof", "roof"),
                    Solid = OptBool(x, "solid", true, f),
                });
            }
            foreach (var (x, f) in Items(sc, "hills", P))
            {
                var size = Nums(Req(x, "size", f), f + ".size", 3);
                for (int k = 0; k < 3; k++) Size(size[k], $"{f}.size[{k}]");
                // Hills are the backdrop and may stand past the ground's edge, by up to half its span.
                s.Hills.Add(new MapHill { Position = Ground(Req(x, "pos", f), f + ".pos", _span * 0.5f), Size = new Vector3(size[0], size[1], size[2]), Color = OptString(x, "color", "hill") });
            }
            if (sc.TryGetProperty("offices", out var off))
            {
                if (off.TryGetProperty("staff", out var st)) s.StaffOffice = Office(st, P + ".offices.staff");
                if (off.TryGetProperty("boss", out var bo)) s.BossOffice = Office(bo, P + ".offices.boss");
            }
            // Required once a scenery object exists, unlike the lists above, which may be left
            // out.
            if (sc.TryGetProperty("bloodBagArea", out var bb)) s.BloodBagArea = Rect(bb, P + ".bloodBagArea");
            else throw Fail(P + ".bloodBagArea", "missing");
            // The sun is optional as a whole, but once given it needs both pos and euler, and its
            // position must lie on the ground like that of other objects.
            if (sc.TryGetProperty("sun", out var sun))
            {
                s.SunPosition = Ground(Req(sun, "pos", P + ".sun"), P + ".sun.pos");
                var e = Nums(Req(sun, "euler", P + ".sun"), P + ".sun.euler", 3);
                s.SunEuler = new Vector3(e[0], e[1], e[2]);
            }
            return s;
        }

        /// <summary>
        /// A scale is a factor and not a length, so it has its own limit and does not depend on the
        /// ground's span as Size does.
        /// </summary>
        float TreeScale(float v, string field)
        {
            if (!(v > 0f && v <= MaxTreeScale)) throw Fail(field, FormattableString.Invariant($"{v} is not a scale in (0, {MaxTreeScale}]"));
            return v;
        }

        /// <summary>
        /// Unlike Size this accepts zero and negative values, so a surface may lie at or below
        /// ground level.
        /// </summary>
        float Height(float v, string field)
        {
            float max = _hasArea ? _span : MaxGroundSpan;
            if (MathF.Abs(v) > max) throw Fail(field, FormattableString.Invariant($"{v} lies beyond ±{max}"));
            return v;
        }

        /// <summary>
        /// The pose is read from the office object itself, so pos and yaw sit next to wall and roof
        /// in the JSON. Pose runs first and rejects anything that is not an object.
        /// </summary>
        MapOffice Office(JsonElement x, string f) => new()
        {
            Pose = Pose(x, f),
            Wall = OptString(x, "wall", "officeWall"),
            Roof = OptString(x, "roof", "officeRoof"),
        };
    }
}
