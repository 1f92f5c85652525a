/*
 * Checks the balance data in two ways: that the shipped file loads and makes a playable first
 * night, and that PropertyData refuses damaged data with a DataFileException naming the file and
 * field. For the refusals, Shipped reads the real file into a JSON tree, Apply makes one small
 * change described by a string from Broken, and the changed text goes to PropertyData.Parse.
 * Because each case starts from the valid shipped file, its single change is what causes the
 * error. Changing the shipped balance can therefore fail the first two tests, and shortening its
 * lists can break the indexes used in Broken.
 */
using System.Text.Json.Nodes;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Data;

public class PropertyDataTests
{
    [Fact]
    public void The_shipped_file_loads_next_to_the_executable()
    {
        // Beyond loading, this fixes the shape of the shipped lists: 20 player grades, weapons in
        // the same order as GunAssets, exp -1 on the last player grade and condition 0, 0 on the
        // last boss. The Broken cases rely on the same end markers.
        var p = PropertyData.LoadDefault();
        Assert.Equal(20, p.PlayerAttributeList.Count);
        Assert.Equal(PropertyData.GunAssets, p.WeapponAttributeList.Select(w => w.exterior));
        Assert.Equal(-1, p.PlayerAttributeList[^1].exp);
        Assert.Equal(new[] { 0, 0 }, p.BossMonsterAttributeList[^1].condition);
        Assert.Equal(new[] { "Chemical", "Skeleton", "Stickman" },
            new[] { p.OrdinaryMonsterAttributeList, p.ElitesMonsterAttributeList, p.BossMonsterAttributeList }.Select(l => l[0].exterior));
    }

    [Fact]
    public void The_first_night_is_winnable_with_the_pistol()
    {
        var p = PropertyData.LoadDefault();
        var player = p.PlayerAttributeList[0];
        var pistol = p.WeapponAttributeList[0];
        var zombie = p.OrdinaryMonsterAttributeList[0];
        // Weapon and player attack add up, as do their lives further down, so a change to either
        // table moves both limits.
        float damage = pistol.attack + player.attack;
        // Shots are whole, so the count is rounded up before it is multiplied by the seconds
        // between shots. With 25 life and 10 damage, for instance, it takes 3 shots and not 2.5.
        float secondsPerKill = MathF.Ceiling(zombie.life * zombie.lifeFactor / damage) * pistol.attackSpeed;
        float hitsToDie = (pistol.life + player.life) / (zombie.attack * zombie.attackFactor);
        // A first night holds about five monsters (one cemetery at grade 0).
        Assert.True(secondsPerKill * 5 <= 10f, $"{secondsPerKill} s per kill");
        Assert.True(hitsToDie >= 10f, $"{hitsToDie} hits to die");
        // A boss is about ten ordinary monsters.
        var boss = p.BossMonsterAttributeList[0];
        // The cast makes this a floating-point division, so a ratio such as 7.9 is not cut to a
        // whole number before the range check.
        Assert.InRange(boss.life * boss.lifeFactor / (float)(zombie.life * zombie.lifeFactor), 8f, 12f);
    }

    /// <summary>
    /// Parses the file anew on each call, so a case can change its tree without affecting the next
    /// one.
    /// </summary>
    static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(PropertyData.DefaultPath)).AsObject();

    /// <summary>
    /// The change strings are in the small language that Apply reads. The value after the equals
    /// sign is JSON, which is why a text value carries its own quotes. The misspelt field case adds
    /// a member that the format does not have, so it also requires that unknown members are refused
    /// instead of ignored. The expected field may be only a part of the message, because the test
    /// looks for it with Contains.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // case, change, field named in the error
        { "no players", "PlayerAttributeList=[]", "PlayerAttributeList" },
        { "players missing", "-PlayerAttributeList", "PlayerAttributeList" },
        { "no elites", "ElitesMonsterAttributeList=[]", "ElitesMonsterAttributeList" },
        { "top player exp", "PlayerAttributeList[19].exp=500", "PlayerAttributeList[19].exp" },
        { "exp -1 below the top", "PlayerAttributeList[3].exp=-1", "PlayerAttributeList[3].exp" },
        { "top monster condition", "OrdinaryMonsterAttributeList[9].condition=[0,10]", "OrdinaryMonsterAttributeList[9].condition" },
        { "short condition", "BossMonsterAttributeList[2].condition=[2]", "BossMonsterAttributeList[2].condition" },
        { "short drop table", "ElitesMonsterAttributeList[0].explosionRate=[1,1]", "ElitesMonsterAttributeList[0].explosionRate" },
        { "rank in wrong list", "BossMonsterAttributeList[0].type=0", "BossMonsterAttributeList[0].type" },
        { "unknown gun", "WeapponAttributeList[2].exterior=\"Bazooka\"", "WeapponAttributeList[2].exterior" },
        { "fee of two", "WeapponAttributeList[0].upgradeFee=[1,2]", "WeapponAttributeList[0].upgradeFee" },
        { "fee missing", "-WeapponAttributeList[0].upgradeFee", "WeapponAttributeList[0].upgradeFee" },
        { "grade not position + 1", "WeapponAttributeList[4].grade=4", "WeapponAttributeList[4].grade" },
        { "wrong type", "PlayerAttributeList[0].life=\"lots\"", "PlayerAttributeList[0].life" },
        { "misspelt field", "PlayerAttributeList[0].atack=5", "atack" },
        { "shots without pause", "WeapponAttributeList[0].attackSpeed=1e-30", "WeapponAttributeList[0].attackSpeed" },
        { "endless magazine", "WeapponAttributeList[1].bulletNum=10000000", "WeapponAttributeList[1].bulletNum" },
        { "drop flood", "BossMonsterAttributeList[3].num=10000000", "BossMonsterAttributeList[3].num" },
        { "negative fee", "WeapponAttributeList[0].upgradeFee=[-1,0,0]", "WeapponAttributeList[0].upgradeFee[0]" },
        { "life overflow", "ElitesMonsterAttributeList[0].lifeFactor=2147483647", "ElitesMonsterAttributeList[0].lifeFactor" },
        { "kills unbounded", "OrdinaryMonsterAttributeList[0].condition=[0,2147483647]", "OrdinaryMonsterAttributeList[0].condition[1]" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_naming_the_file_and_field(string name, string change, string field)
    {
        var root = Shipped();
        Apply(root, change);
        // No such file has to exist: Parse takes the text itself, and the path is only carried
        // into the exception.
        string path = Path.Combine("somewhere", "PropertyData.json");

        var e = Assert.Throws<DataFileException>(() => PropertyData.Parse(root.ToJsonString(), path));

        Assert.Equal(path, e.FilePath);
        // The message has to open with the path, and the exception also carries it as FilePath for
        // code that needs it alone.
        Assert.True(e.Message.StartsWith(path, StringComparison.Ordinal), e.Message);
        Assert.True(e.Message.Contains(field, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    /// <summary>
    /// Three different failures: no JSON at all, JSON that breaks off, and valid JSON whose value
    /// is null and so yields no data object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"PlayerAttributeList\": [")]
    [InlineData("null")]
    public void Text_that_is_not_a_data_file_is_refused(string text)
    {
        var e = Assert.Throws<DataFileException>(() => PropertyData.Parse(text, "PropertyData.json"));
        Assert.StartsWith("PropertyData.json", e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_path()
    {
        // The fresh GUID names a folder that nothing creates, so the file is sure to be missing.
        string path = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"), "PropertyData.json");
        var e = Assert.Throws<DataFileException>(() => PropertyData.Load(path));
        Assert.Equal(path, e.FilePath);
    }

    /// <summary>"List[i].field=json" sets a value, "-List[i].field" removes it.</summary>
    static void Apply(JsonObject root, string change)
    {
        // Splits at the first equals sign, so a value may contain more of them. A removal has no
        // value, and its leading minus is cut off; a minus inside a value, as in exp=-1, does not
        // count because only the first character is tested.
        bool remove = change.StartsWith('-');
        string target = remove ? change[1..] : change[..change.IndexOf('=')];
        string value = remove ? null : change[(change.IndexOf('=') + 1)..];
        var parts = target.Split('.');
        JsonObject owner = root;
        string list = parts[0];
        if (list.Contains('['))
        {
            // For WeapponAttributeList[2].exterior, b is the position of the bracket, the text
            // before it names the list, and the text between the brackets gives index 2. The owner
            // then becomes that element, and exterior is set on it.
            int b = list.IndexOf('[');
            int index = int.Parse(list[(b + 1)..^1]);
            owner = root[list[..b]]!.AsArray()[index]!.AsObject();
        }
        string member = parts.Length > 1 ? parts[1] : list;
        // A target without a dot names a member of the root, so PlayerAttributeList=[] replaces
        // the whole list.
        if (parts.Length == 1) owner = root;
        // Assigning through the indexer replaces an existing member or adds a new one, which is
        // how the misspelt field gets in.
        if (remove) owner.Remove(member);
        else owner[member] = JsonNode.Parse(value);
    }
}
