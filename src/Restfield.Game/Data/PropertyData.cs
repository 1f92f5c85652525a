using System.Text.Json;
using System.Text.Json.Serialization;

namespace Restfield.Game;

/// <summary>One night level of the player.</summary>
public class PlayerAttribute
{
    public int grade;
    /// <summary>Base damage, added to each bullet's damage.</summary>
    public float attack;
    public int life;
    /// <summary>Walking speed at night.</summary>
    public float speed;
    /// <summary>Asset name of the player model.</summary>
    public string exterior;
    /// <summary>Experience needed for the next level; −1 on the top level.</summary>
    public int exp;
}

/// <summary>One weapon level.</summary>
public class WeapponAttribute
{
    public int grade;
    public float attack;
    public float life;
    public float attackDistance;
    /// <summary>Seconds between two shots.</summary>
    public float attackSpeed;
    public int bulletNum;
    public float reloadTime;
    /// <summary>Gun asset and icon name.</summary>
    public string exterior;
    /// <summary>Ordinary, rare and very rare materials for the next level.</summary>
    public int[] upgradeFee;
}

/// <summary>One level of a monster rank.</summary>
public class MonsterAttribute
{
    public int type;
    public int grade;
    public float attack;
    public int attackFactor;
    public int life;
    public int lifeFactor;
    public float speed;
    public string exterior;
    public float attackDistance;
    /// <summary>Entry i equal to 1: drops material i (ordinary, rare, very rare).</summary>
    public float[] explosionRate;
    /// <summary>[rank whose kills count, kills needed]; [0, 0] on the top level.</summary>
    public int[] condition;
    public int exp;
    public int expFactor;
    /// <summary>Pickups dropped per dropping material.</summary>
    public int num;
}

/// <summary>A designer data file that cannot be used, naming the file and the field at fault.</summary>
public sealed class DataFileException : Exception
{
    public string FilePath { get; }
    public string Field { get; }
    public DataFileException(string filePath, string field, string problem, Exception inner = null)
        : base($"{filePath}: {(string.IsNullOrEmpty(field) ? "" : field + ": ")}{problem}", inner)
    {
        FilePath = filePath; Field = field;
    }

    /// <summary>The text of a data file; a file that cannot be read throws naming it.</summary>
    public static string ReadText(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFileException(path, null, "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>The reader's complaint as a data-file error: the field's path and the line, without the reader's own path text.</summary>
    public static DataFileException NotValid(string path, JsonException e)
    {
        string field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? null : e.Path.TrimStart('$', '.');
        string line = e.LineNumber is long n ? $" (line {n + 1})" : "";
        int i = e.Message.IndexOf(". Path:", StringComparison.Ordinal);
        return new DataFileException(path, field, "is not valid: " + (i > 0 ? e.Message[..i] : e.Message) + line, e);
    }
}

/// <summary>The designer's night tables: player levels, weapon levels and the three monster ranks.</summary>
public class PropertyData
{
    /// <summary>Gun assets a weapon level may name.</summary>
    public static readonly string[] GunAssets = { "Pistol", "Uzi", "Thomson", "Shotgun", "M16", "AK47", "M249", "Gatling", "Flamethrower" };
    public const string DefaultRelativePath = "Content/Data/PropertyData.json";

    public List<PlayerAttribute> PlayerAttributeList = new();
    public List<WeapponAttribute> WeapponAttributeList = new();
    public List<MonsterAttribute> OrdinaryMonsterAttributeList = new();
    public List<MonsterAttribute> ElitesMonsterAttributeList = new();
    public List<MonsterAttribute> BossMonsterAttributeList = new();

    /// <summary>The file shipped next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Data", "PropertyData.json");

    public static PropertyData LoadDefault() => Load(DefaultPath);

    /// <summary>Reads and checks a data file; throws <see cref="DataFileException"/> for anything the game cannot use.</summary>
    public static PropertyData Load(string path)
    {
        return Parse(DataFileException.ReadText(path), path);
    }

    /// <summary>Parses and checks the text of a data file; <paramref name="path"/> only names it in errors.</summary>
    public static PropertyData Parse(string text, string path)
    {
        PropertyData data;
        try { data = JsonSerializer.Deserialize(text, PropertyJsonContext.Default.PropertyData); }
        catch (JsonException e) { throw DataFileException.NotValid(path, e); }
        if (data == null) throw new DataFileException(path, null, "holds no tables");
        data.Validate(path);
        return data;
    }

    /// <summary>Throws <see cref="DataFileException"/> at the first thing the game cannot use.</summary>
    public void Validate(string path)
    {
        // Every number is bounded too: a stray value must not make a night spawn, shoot or drop without end.
        NonEmpty(path, PlayerAttributeList, nameof(PlayerAttributeList));
        for (int i = 0; i < PlayerAttributeList.Count; i++)
        {
            var p = PlayerAttributeList[i];
            string at = $"{nameof(PlayerAttributeList)}[{i}]";
            Require(path, p != null, at, "is empty");
            Require(path, !string.IsNullOrWhiteSpace(p.exterior), at + ".exterior", "names no player model");
            Require(path, p.life > 0, at + ".life", "must be above 0");
            Within(path, p.life, 1, MaxLife, at + ".life");
            Within(path, p.attack, 0, MaxAttack, at + ".attack");
            Within(path, p.speed, 0.1f, MaxSpeed, at + ".speed");
            Within(path, p.exp, -1, MaxExp, at + ".exp");
            bool last = i == PlayerAttributeList.Count - 1;
            if (last) Require(path, p.exp == -1, at + ".exp", $"must be -1 on the top level (is {p.exp})");
            else Require(path, p.exp > 0, at + ".exp", $"must be above 0 below the top level (is {p.exp})");
        }

        NonEmpty(path, WeapponAttributeList, nameof(WeapponAttributeList));
        for (int i = 0; i < WeapponAttributeList.Count; i++)
        {
            var w = WeapponAttributeList[i];
            string at = $"{nameof(WeapponAttributeList)}[{i}]";
            Require(path, w != null, at, "is empty");
            Require(path, Array.IndexOf(GunAssets, w.exterior) >= 0, at + ".exterior",
                $"'{w.exterior}' is not a gun asset ({string.Join(", ", GunAssets)})");
            Require(path, w.grade == i + 1, at + ".grade", $"must be {i + 1} (its position + 1), is {w.grade}");
            Require(path, w.upgradeFee != null && w.upgradeFee.Length == 3, at + ".upgradeFee", "must hold 3 numbers");
            Require(path, w.attackSpeed > 0f, at + ".attackSpeed", "must be above 0");
            Require(path, w.bulletNum > 0, at + ".bulletNum", "must be above 0");
            Within(path, w.attack, 0, MaxAttack, at + ".attack");
            Within(path, w.life, 0, MaxLife, at + ".life");
            Within(path, w.attackDistance, 0.1f, MaxDistance, at + ".attackDistance");
            Within(path, w.attackSpeed, MinShotGap, 60, at + ".attackSpeed");
            Within(path, w.bulletNum, 1, MaxBullets, at + ".bulletNum");
            Within(path, w.reloadTime, 0, 60, at + ".reloadTime");
            for (int k = 0; k < 3; k++) Within(path, w.upgradeFee[k], 0, MaxFee, $"{at}.upgradeFee[{k}]");
        }

        CheckMonsters(path, OrdinaryMonsterAttributeList, nameof(OrdinaryMonsterAttributeList), 0);
        CheckMonsters(path, ElitesMonsterAttributeList, nameof(ElitesMonsterAttributeList), 1);
        CheckMonsters(path, BossMonsterAttributeList, nameof(BossMonsterAttributeList), 2);
        // The three ranks level up together, so each needs a record for every reachable grade.
        int n = OrdinaryMonsterAttributeList.Count;
        Require(path, ElitesMonsterAttributeList.Count == n && BossMonsterAttributeList.Count == n,
            nameof(ElitesMonsterAttributeList), $"the three monster lists must be equally long (they rise together): {n}, {ElitesMonsterAttributeList.Count}, {BossMonsterAttributeList.Count}");
    }

    static void CheckMonsters(string path, List<MonsterAttribute> list, string name, int rank)
    {
        NonEmpty(path, list, name);
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            string at = $"{name}[{i}]";
            Require(path, m != null, at, "is empty");
            Require(path, m.type == rank, at + ".type", $"must be {rank} in this list (is {m.type})");
            Require(path, !string.IsNullOrWhiteSpace(m.exterior), at + ".exterior", "names no monster model");
            Require(path, m.explosionRate != null && m.explosionRate.Length == 3, at + ".explosionRate", "must hold 3 numbers");
            Require(path, m.condition != null && m.condition.Length == 2, at + ".condition", "must hold 2 numbers");
            Within(path, m.attack, 0, MaxAttack, at + ".attack");
            Within(path, m.attackFactor, 0, MaxFactor, at + ".attackFactor");
            Within(path, m.life, 1, MaxLife, at + ".life");
            Within(path, m.lifeFactor, 1, MaxFactor, at + ".lifeFactor");
            Within(path, m.speed, 0, MaxSpeed, at + ".speed");
            Within(path, m.attackDistance, 0, MaxDistance, at + ".attackDistance");
            Within(path, m.exp, 0, MaxExp, at + ".exp");
            Within(path, m.expFactor, 0, MaxFactor, at + ".expFactor");
            Within(path, m.num, 0, MaxDrops, at + ".num");
            for (int k = 0; k < 3; k++) Within(path, m.explosionRate[k], 0, 1, $"{at}.explosionRate[{k}]");
            Within(path, m.condition[0], 0, 2, at + ".condition[0]");
            Within(path, m.condition[1], 0, MaxKills, at + ".condition[1]");
            bool last = i == list.Count - 1;
            if (last)
                Require(path, m.condition[0] == 0 && m.condition[1] == 0, at + ".condition", $"must be [0, 0] on the top level (is [{m.condition[0]}, {m.condition[1]}])");
            else
                Require(path, m.condition[1] > 0, at + ".condition", "must need at least one kill below the top level");
        }
    }

    // Bounds far above the designer's numbers; products of a value and its factor stay far below int.MaxValue.
    const int MaxLevels = 200, MaxLife = 10_000_000, MaxExp = 10_000_000, MaxFactor = 100, MaxBullets = 1000,
        MaxFee = 10_000_000, MaxDrops = 50, MaxKills = 1_000_000;
    const float MaxAttack = 1e6f, MaxSpeed = 50f, MaxDistance = 100f, MinShotGap = 0.01f;

    static void Within(string path, int v, int min, int max, string field) =>
        Require(path, v >= min && v <= max, field, $"must lie in [{min}, {max}] (is {v})");

    static void Within(string path, float v, float min, float max, string field) =>
        Require(path, float.IsFinite(v) && v >= min && v <= max, field,
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"must lie in [{min}, {max}] (is {v})"));

    static void NonEmpty<T>(string path, List<T> list, string name)
    {
        Require(path, list != null && list.Count > 0, name, "must hold at least one entry");
        Require(path, list.Count <= MaxLevels, name, $"holds {list.Count} entries, at most {MaxLevels}");
    }

    static void Require(string path, bool ok, string field, string problem)
    {
        if (!ok) throw new DataFileException(path, field, problem);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PropertyData))]
internal partial class PropertyJsonContext : JsonSerializerContext { }
