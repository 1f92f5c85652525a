/*
 * Lets a trigger volume rest apart from a standing walker, changes one thing, and expects the
 * contact on the very next physics step. Because nothing else moves in the theory's scene, the
 * enter can only come from that change being noticed. The builders and the event counter come from
 * the shared physics kit.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Xunit;
using static Restfield.Tests.Engine.Phys;

namespace Restfield.Tests.Engine;

/// <summary>Contacts only look again at colliders that something changed; every kind of change must still be seen.</summary>
public class PhysicsShapeChangeTests : EngineTest
{
    public static TheoryData<string> Changes => new()
    {
        "parent moved", "own position", "size grown", "centre shifted", "layer now meets", "turned into a trigger", "scaled up",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_resting_volume_notices_each_change_that_brings_it_onto_a_walker(string change)
    {
        var holder = new GameObject("Holder");
        if (change == "scaled up") holder.transform.position = new Vector3(6, 0, 0); // the zone sits at the holder's origin
        var zone = Box("Zone", new Vector3(6, 0.5f, 0), new Vector3(1, 1, 1), trigger: change != "turned into a trigger");
        // Keeping the world position leaves the zone at x = 6, so its local offset is 6 under a
        // holder at the origin but 0 under the scaled-up holder.
        zone.transform.SetParent(holder.transform, true);
        if (change == "layer now meets") { PhysicsWorld.SetIgnore(Layers.Trigger, GameLayers.Character, true); zone.gameObject.layer = Layers.Trigger; }
        var walker = Character("Walker", Vector3.Zero);
        if (change == "turned into a trigger") walker.isTrigger = false;
        var log = Log(zone);
        Steps(3);
        Assert.Equal(0, log.Enters);

        switch (change)
        {
            case "parent moved": holder.transform.position = new Vector3(-6, 0, 0); break;
            case "own position": zone.transform.position = new Vector3(0, 0.5f, 0); break;
            // 13 wide around x = 6 spans -0.5 to 12.5, which just covers the walker at 0; the
            // scaled-up case reaches the same span.
            case "size grown": zone.size = new Vector3(13, 1, 1); break;
            case "centre shifted": zone.center = new Vector3(-6, 0, 0); break;
            // Already overlapping but ignored: two silent steps prove that the layer change alone
            // starts the contact.
            case "layer now meets": zone.transform.position = new Vector3(0, 0.5f, 0); Steps(2); Assert.Equal(0, log.Enters); zone.gameObject.layer = Layers.Default; break;
            case "turned into a trigger": zone.transform.position = new Vector3(0, 0.5f, 0); Steps(2); Assert.Equal(0, log.Enters); zone.isTrigger = true; break;
            case "scaled up": holder.transform.localScale = new Vector3(13, 1, 1); break;
        }
        Steps(1);
        Assert.Equal(1, log.Enters);
    }

    [Fact]
    public void A_collider_switched_off_and_on_while_listed_for_a_check_is_checked_once_and_still_meets()
    {
        var zone = Box("Zone", new Vector3(6, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        Character("Walker", Vector3.Zero);
        var log = Log(zone);
        Steps(1);
        zone.transform.position = new Vector3(0, 0.5f, 0);
        zone.enabled = false;
        zone.enabled = true;
        Steps(2);
        // Two steps give two stays because the entry step also sends one; a pair handled twice
        // would raise these counts.
        Assert.Equal((1, 2), (log.Enters, log.Stays));
    }
}
