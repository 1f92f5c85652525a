/*
 * Puts a box inside a trigger volume that hears only the player, lets two steps settle, changes
 * one parent, listener or root, and compares what the volume logs over the next two steps. Each
 * data row gives the starting state, the change, the expected events and the contacts left open. A
 * new contact gives Enter and Stay in the same step, so two steps read Enter, Stay, Stay.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Xunit;
using static Restfield.Tests.Engine.Phys;

namespace Restfield.Tests.Engine;

/// <summary>A volume that hears only what is under one root: pairs with anything else are left out, and a change of
/// parents or listeners with nothing moving is seen at the next step.</summary>
public class PhysicsHearsOnlyTests : EngineTest
{
    readonly List<string> _log = new();

    [Theory]
    // what stands in the volume, what happens after two quiet steps, what the volume hears over the next two
    [InlineData("stranger", "nothing", "", 0)]
    [InlineData("under root", "nothing", "Stay:Carried,Stay:Carried", 1)]
    [InlineData("stranger", "parented under root", "Enter:Carried,Stay:Carried,Stay:Carried", 1)]
    [InlineData("under root", "parented away", "Exit:Carried", 0)]
    [InlineData("stranger", "its parent parented under root", "Enter:Carried,Stay:Carried,Stay:Carried", 1)]
    [InlineData("stranger with hooks", "nothing", "Stay:Carried,Stay:Carried", 1)]
    [InlineData("stranger", "gains a listener", "Enter:Carried,Stay:Carried,Stay:Carried", 1)]
    [InlineData("stranger", "root cleared", "Enter:Carried,Stay:Carried,Stay:Carried", 1)]
    [InlineData("under root", "root moved to another", "Exit:Carried", 0)]
    public void A_volume_hearing_only_one_root_pairs_with_what_is_under_it_whenever_that_changes(
        string who, string then, string heard, int contactsAfter)
    {
        var player = new GameObject("Player");
        player.transform.position = new Vector3(20, 0, 0);
        var stand = new GameObject("Stand");
        var other = new GameObject("Other");
        var pickup = Box("Pickup", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        var log = Log(pickup);
        log.Sink = _log;
        pickup.hearsOnlyUnder = player.transform;

        var carried = Box("Carried", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The player stands at x 20, so the world position has to be kept here: otherwise going
        // under the player would also carry the box out of the volume.
        carried.transform.SetParent(who == "under root" ? player.transform : stand.transform, true);
        if (who == "stranger with hooks") Log(carried);
        Steps(2);
        _log.Clear();

        switch (then)
        {
            case "parented under root": carried.transform.SetParent(player.transform, true); break;
            case "parented away": carried.transform.SetParent(null, true); break;
            case "its parent parented under root": stand.transform.SetParent(player.transform, true); break;
            case "gains a listener": Log(carried); break;
            case "root cleared": pickup.hearsOnlyUnder = null; break;
            case "root moved to another": pickup.hearsOnlyUnder = other.transform; break;
        }
        // Proves that the change moved nothing, so the events below come from the new parent,
        // listener or root alone.
        Assert.Equal(new Vector3(0, 0.5f, 0), carried.transform.position);
        Steps(2);

        // Each entry starts with the volume's name, which is cut off; the Log put on Carried is
        // not given _log as its sink.
        Assert.Equal(heard, string.Join(",", _log.Select(s => s["Pickup.".Length..])));
        Assert.Equal(contactsAfter, PhysicsWorld.ContactCount);
    }
}
