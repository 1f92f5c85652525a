/*
 * Scans the engine assembly for words that belong to a game, in two ways: Names walks types,
 * members and parameters by reflection, and StringLiterals reads the text constants from the
 * assembly's metadata. Both feed Words, whose pieces are looked up in GameWords. The last test
 * checks the scanners themselves, since a scan that found nothing would let the other two pass.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>The engine is a platform layer: a test scene or a second game must not drag the game's things along.</summary>
public class EngineHoldsNoGameTests
{
    // Words only the game has a use for. Layer names count: the game names its layers and sets how they meet.
    static readonly HashSet<string> GameWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "monster", "monsters", "bullet", "bullets",
        "gun", "guns", "pistol", "rifle", "flamethrower", "gatling", "coffin", "coffins", "tombstone", "tombstones",
        "grave", "graves", "cemetery", "hearse", "hearses", "corpse", "corpses", "mourner", "mourners", "zombie", "zombies",
        "urn", "urns", "burial", "ad", "ads",
    };

    static readonly Assembly Engine = typeof(Runtime).Assembly;

    /// <summary>
    /// Splits at case changes and digits, so only whole words match: "GunIdle" gives Gun and Idle,
    /// while "AddClip" gives Add and Clip and never "ad". A null name gives no words.
    /// </summary>
    static IEnumerable<string> Words(string name)
        => Regex.Matches(name ?? "", "[A-Z]?[a-z]+|[A-Z]+(?![a-z])|[0-9]+").Select(m => m.Value);

    static IEnumerable<(string where, string name)> Names()
    {
        // DeclaredOnly leaves out inherited members, so names from the base library are not
        // reported as the engine's.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in Engine.GetTypes())
        {
            if (t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
            yield return (t.FullName, t.Name);
            foreach (var m in t.GetMembers(all))
            {
                if (m.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                yield return ($"{t.Name}.{m.Name}", m.Name);
                if (m is MethodBase mb)
                    foreach (var p in mb.GetParameters()) yield return ($"{t.Name}.{m.Name}({p.Name})", p.Name);
            }
        }
    }

    static IEnumerable<string> StringLiterals()
    {
        // The metadata reader works on memory owned by this PEReader, which stays open until the
        // caller finishes or abandons the enumeration.
        using var pe = new PEReader(File.OpenRead(Engine.Location));
        var md = pe.GetMetadataReader();
        // Offset 0 of the user string heap holds the empty entry, so the first real literal is at
        // 1.
        var h = MetadataTokens.UserStringHandle(1);
        while (!h.IsNil)
        {
            yield return md.GetUserString(h);
            h = md.GetNextHandle(h);
        }
    }

    [Fact]
    public void NoEngineTypeOrMember_IsNamedAfterAGameThing()
    {
        // "Map" counts only as a complete name, so a longer name that contains it passes.
        var found = Names().Where(n => Words(n.name).Any(GameWords.Contains) || n.name is "Map" or "map")
            .Select(n => n.where).Distinct().ToList();
        Assert.True(found.Count == 0, "game nouns in the engine: " + string.Join(", ", found));
    }

    [Fact]
    public void NoEngineText_NamesAGameThingOrFlag()
    {
        var found = StringLiterals().Where(s => s.Contains("--map") || s.Contains("--ads") || Words(s).Any(GameWords.Contains)).ToList();
        Assert.True(found.Count == 0, "game texts in the engine: " + string.Join(" | ", found));
    }

    [Fact]
    public void TheWordCheck_SeesGameWordsInsideNames()
    {
        Assert.Contains("Gun", Words("GunIdle"));
        Assert.Contains("Ads", Words("AdsGrant"));
        // Lowered first because this lookup is case-sensitive, unlike GameWords.
        Assert.DoesNotContain("ad", Words("AddClip").Select(w => w.ToLowerInvariant()));
        // Known entries that must turn up: one literal, one member name and one qualified name.
        Assert.Contains(StringLiterals(), s => s.StartsWith("No template at", StringComparison.Ordinal));
        Assert.Contains(Names(), n => n.name == "RegisterIcons");
        Assert.Contains(Names(), n => n.where == "Layers.Trigger");
    }
}
