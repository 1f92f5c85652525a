/*
 * Compares the square drawn on the ground with the trigger box that reacts to the player, so that
 * what is seen matches where standing counts. Drop-off pads from templates and the office zones
 * from the built scenery share one helper, which compares size, centre and visibility. The paying
 * zone has a ring in place of a pad and is measured separately.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests.TemplateTests;

/// <summary>Every drop-off a player walks onto shows its trigger's real square on the ground.</summary>
public class GroundMarkerTests : EngineTest
{
    [Theory]
    [InlineData("GravePit", "Lv0/CoffinManager")]
    [InlineData("GravePit", "Lv1/CoffinManager")]
    [InlineData("Incinerator", "IncineratorCoffinManager")]
    [InlineData("ConveyorBelt", "CoffinController")]
    [InlineData("PiggyBank", "")]
    public void DropOffPad_CoversExactlyTheTriggerBox(string asset, string node)
    {
        TemplateLibrary.RegisterAll();
        var root = TemplateLibrary.Instantiate(asset);
        // An empty node name means the trigger sits on the template's root, as it does for the
        // piggy bank.
        AssertPadCoversTrigger(node.Length == 0 ? root.transform : root.transform.Find(node), node);
    }

    [Fact]
    public void OfficeZones_ShowTheirSquareInFrontOfTheDoor()
    {
        TemplateLibrary.RegisterAll();
        var w = new GameObject("w");
        // The offices are taken from the scenery of layout 0, so this also covers how the map
        // builder places their zones.
        var layout = MapLayout.Load(0);
        var scenery = MapBuilder.BuildScenery(layout, w.transform);
        foreach (var office in new[] { scenery.staffOfficeObj, scenery.bossOfficeObj })
            AssertPadCoversTrigger(office.transform.Find("OfficeZone"), office.name);
    }

    static void AssertPadCoversTrigger(Transform at, string node)
    {
        Assert.NotNull(at);
        var box = at.gameObject.GetComponent<BoxCollider>();
        Assert.True(box != null && box.isTrigger, $"{node} has a trigger box");
        var pad = at.Find("Pad")?.gameObject.GetComponent<SpriteRenderer>();
        Assert.NotNull(pad);
        Assert.Equal("Pad", pad.sprite);
        // Both sizes are multiplied by world scale, because the pad is a child of the trigger and
        // either may be scaled. The sprite lies flat, so its Y size is held against the box's Z
        // size.
        var scale = pad.transform.lossyScale;
        var parentScale = at.lossyScale;
        Assert.Equal(box.size.X * parentScale.X, pad.size.X * scale.X, 3);
        Assert.Equal(box.size.Z * parentScale.Z, pad.size.Y * scale.Z, 3);
        var padCentre = pad.transform.position;
        var boxCentre = at.TransformPoint(box.center);
        // Only X and Z are compared, which leaves the pad free to sit at a different height from
        // the box's centre.
        Assert.True(Vector2.Distance(new(padCentre.X, padCentre.Z), new(boxCentre.X, boxCentre.Z)) < 0.01f, "pad centred on the box");
        Assert.True(pad.material.color.a >= 0.5f, "pad is plainly visible");
    }

    [Theory]
    [InlineData("Unlock")]
    public void PayingZoneRing_SpansItsTriggerBox(string asset)
    {
        TemplateLibrary.RegisterAll();
        var root = TemplateLibrary.Instantiate(asset);
        var box = root.GetComponent<BoxCollider>();
        var ring = root.transform.Find("Ring")?.gameObject.GetComponent<SpriteRenderer>();
        Assert.NotNull(box); Assert.NotNull(ring);
        // These are local sizes with no scale applied, compared to two decimals.
        Assert.Equal(box.size.X, ring.size.X, 2);
        Assert.Equal(box.size.Z, ring.size.Y, 2);
    }
}
