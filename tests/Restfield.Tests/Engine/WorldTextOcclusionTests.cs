/*
 * Checks when a caption in the world counts as hidden behind scenery. The constructor sets up the
 * layers, the static OcclusionShown switch and a camera at z -10; a test then places box walls and
 * captions along the view, lets a frame run and reads occluded. The flag is worked out during a
 * frame, so Host.Frames has to come between a change and its assertion.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Xunit;

namespace Restfield.Tests.Engine;

public class WorldTextOcclusionTests : EngineTest
{
    /// <summary>
    /// The position is set after SetParent, so it is a world position even for a caption that hangs
    /// on a prop.
    /// </summary>
    WorldText TextAt(Vector3 at, Transform parent = null, bool hides = true)
    {
        var go = new GameObject("Caption");
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        var t = go.AddComponent<WorldText>();
        t.text = "Cemetery";
        t.hideBehindGeometry = hides;
        return t;
    }

    /// <summary>
    /// The box is 4 wide, 4 high and 1 deep; at z -3 it stands between the camera at z -10 and a
    /// caption at z 2.
    /// </summary>
    static GameObject Wall(Vector3 at, int layer = 0)
    {
        var go = new GameObject("Wall") { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        return go;
    }

    public WorldTextOcclusionTests()
    {
        GameLayers.Apply(); // passers-by stand on the game's layers
        WorldText.OcclusionShown = true;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1, -10);
    }

    [Theory]
    [InlineData(true, 0, true)]     // a building in between
    [InlineData(false, 0, false)]   // nothing in between
    [InlineData(true, GameLayers.Character, false)] // people walking past do not hide captions
    [InlineData(true, Layers.Trigger, false)]
    public void Caption_HidesOnlyBehindSolidScenery(bool wall, int layer, bool hidden)
    {
        if (wall) Wall(new Vector3(0, 1, -3), layer);
        var t = TextAt(new Vector3(0, 1, 2));
        Host.Frames(1);
        Assert.Equal(hidden, t.occluded);
    }

    [Fact]
    public void TextsThatDoNotAskToHide_AndTextsOnTheirOwnProp_StayShown()
    {
        Wall(new Vector3(0, 1, -3));
        var free = TextAt(new Vector3(0, 1, 2), hides: false);
        // This prop is also named Wall, and the later Find has to return the front wall, which was
        // created first.
        var prop = Wall(new Vector3(0, 1, 6));
        var onProp = TextAt(new Vector3(0, 1, 6), prop.transform);
        var onPropClear = TextAt(new Vector3(0.0f, 1f, 5.0f), prop.transform);
        Host.Frames(1);
        Assert.False(free.occluded);
        Assert.True(onProp.occluded, "the wall in front still hides it");
        // Move the front wall away: its own box never hides it.
        GameObject.Destroy(GameObject.Find("Wall"));
        Host.Frames(1);
        Assert.False(onProp.occluded);
        Assert.False(onPropClear.occluded);
    }

    [Fact]
    public void WithNothingDrawingTheTexts_NoneIsMarkedHidden()
    {
        WorldText.OcclusionShown = false;
        Wall(new Vector3(0, 1, -3));
        var t = TextAt(new Vector3(0, 1, 2));
        Host.Frames(1);
        Assert.False(t.occluded);
    }

    [Fact]
    public void TextsSwitchedOffAndOnAgain_KeepTheirOcclusionUpToDate()
    {
        Wall(new Vector3(0, 1, -3));
        var a = TextAt(new Vector3(0, 1, 2));
        var b = TextAt(new Vector3(0, 1, 3));
        Host.Frames(1);
        // Switching off the first caption makes the second change its slot, so a result written to
        // the old slot would show up here.
        a.enabled = false;
        Host.Frames(1);
        Assert.True(b.occluded, "the other text moved into the freed slot and is still worked out");
        a.enabled = true;
        Host.Frames(1);
        Assert.True(a.occluded);
    }
}
