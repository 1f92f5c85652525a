/*
 * Instantiates each registered template, collects its trigger colliders and compares each one's
 * ground footprint with the Pad or Ring sprite beneath it. A trigger is known by an "asset:path"
 * key, which also looks it up in the table of exemptions. Check returns null for a good mark or a
 * phrase telling what is off, and the phrases are gathered so that one run reports them together.
 * The table is tested the other way round too: an entry matching no trigger fails the test.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests.TemplateTests;

/// <summary>Every trigger of every template: the ones a player walks onto show their real extent on the ground
/// (a "Pad" square the trigger's size, or a "Ring" as wide as its square), the rest are named here with why.</summary>
public class TriggerMarkingTests : EngineTest
{
    // Triggers nobody has to find on foot: what they catch comes to them, or they only sense things.
    static readonly Dictionary<string, string> Unmarked = new()
    {
        ["Hearse:(root)"] = "only unloaders take the corpses out",
        ["ConveyorBelt:(root)"] = "only unloaders put corpses on the belt",
        ["Tombstone:(root)"] = "only the mourner sent to the grave enters it",
        ["VIPTombstone:(root)"] = "only the mourner sent to the grave enters it",
        ["Incinerator:CineraryCasketManager"] = "only urn carriers take urns from the shelf",
        ["Money:(root)"] = "the cash brick itself is what the player walks to",
    };

    [Fact]
    public void EveryTriggerOfEveryTemplate_IsMarkedWithItsRealExtent_OrKnownToNeedNoMark()
    {
        TemplateLibrary.RegisterAll();
        var problems = new List<string>();
        var seen = new HashSet<string>();
        foreach (var asset in TemplateLibrary.AssetNames)
        {
            var root = TemplateLibrary.Instantiate(asset);
            var colliders = new List<Collider>();
            root.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var c in colliders)
            {
                if (!c.isTrigger) continue;
                string where = asset + ":" + PathOf(c.transform, root.transform);
                // Recorded before the exemption is looked up; otherwise each exempt trigger would
                // be reported below as not existing.
                seen.Add(where);
                if (Unmarked.ContainsKey(where)) continue;
                string problem = Check(c);
                if (problem != null) problems.Add($"{where} {problem}");
            }
        }
        foreach (var k in Unmarked.Keys)
            if (!seen.Contains(k)) problems.Add($"{k} is listed as unmarked but no such trigger exists");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static string PathOf(Transform t, Transform root)
    {
        var parts = new List<string>();
        // Inserting at the front turns the climb from child to root into a path read downwards.
        // The root's own name is left out, so a trigger on the root object yields "(root)".
        // Siblings of the same name share one key.
        for (var x = t; x != null && x != root; x = x.parent) parts.Insert(0, x.name);
        return parts.Count == 0 ? "(root)" : string.Join("/", parts);
    }

    // The trigger's footprint on the ground: a box's X×Z, a sphere's or upright capsule's circle.
    static (float w, float d, Vector3 centre) Footprint(Collider c)
    {
        var t = c.transform;
        var s = t.lossyScale;
        // Sizes are local and need the world scale, made absolute so that a mirrored object keeps
        // a positive width. An unknown collider type gives NaN, which Check turns into a problem.
        return c switch
        {
            BoxCollider b => (b.size.X * MathF.Abs(s.X), b.size.Z * MathF.Abs(s.Z), t.TransformPoint(b.center)),
            SphereCollider sp => (2f * sp.WorldRadius, 2f * sp.WorldRadius, t.TransformPoint(sp.center)),
            CapsuleCollider cp => (2f * cp.WorldRadius, 2f * cp.WorldRadius, t.TransformPoint(cp.center)),
            _ => (float.NaN, float.NaN, default),
        };
    }

    /// <summary>
    /// True when another trigger sits between the mark and the owner. Such a mark belongs to the
    /// nearer trigger and must not be measured against the outer one.
    /// </summary>
    static bool UnderAnotherTrigger(Transform mark, Transform owner)
    {
        for (var x = mark.parent; x != null && x != owner; x = x.parent)
        {
            var cs = new List<Collider>();
            x.gameObject.GetComponents(cs);
            if (cs.Exists(k => k.isTrigger)) return true;
        }
        return false;
    }

    static string Check(Collider c)
    {
        var (w, d, centre) = Footprint(c);
        if (float.IsNaN(w)) return $"is a {c.GetType().Name} trigger, whose footprint this check does not know";
        var at = c.transform;
        var marks = new List<SpriteRenderer>();
        at.gameObject.GetComponentsInChildren(marks, includeInactive: true);
        foreach (var m in marks)
        {
            // The first mark that belongs to this trigger decides the result; later ones are not
            // looked at.
            if (m.gameObject.name != "Pad" && m.gameObject.name != Anchors.Zone.Ring) continue;
            if (UnderAnotherTrigger(m.transform, at)) continue;
            var ms = m.transform.lossyScale;
            // The sprite's height is scaled by Z because it is compared with the trigger's depth:
            // size 1×1 at scale (3, 1, 2) measures 3×2.
            float mw = m.size.X * MathF.Abs(ms.X), md = m.size.Y * MathF.Abs(ms.Z);
            var mp = m.transform.position;
            // Only X and Z are compared, so the mark may lie at another height than the trigger's
            // centre.
            if (Vector2.Distance(new(mp.X, mp.Z), new(centre.X, centre.Z)) > 0.02f)
                return $"{m.gameObject.name} is off the trigger's centre";
            if (MathF.Abs(mw - w) > 0.02f || MathF.Abs(md - d) > 0.02f)
                return $"{m.gameObject.name} is {mw:0.##}×{md:0.##} m, the trigger {w:0.##}×{d:0.##} m";
            if (m.material.color.a < 0.5f) return $"{m.gameObject.name} is too faint to see";
            return null;
        }
        return $"has no Pad or Ring on the ground ({w:0.##}×{d:0.##} m)";
    }
}
