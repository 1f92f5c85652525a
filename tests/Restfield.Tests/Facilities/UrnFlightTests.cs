/*
 * Checks how an urn flies to a target and whom it tells on landing. Each flight is given an owner
 * and a callback, and the tests change the owner or start another flight while the urn is in the
 * air. The urn lands in every case, but the callback runs only if the owner is still in the same
 * life as at the start.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class UrnFlightTests : UrnTest
{
    [Theory]
    [InlineData("owner kept", 1)]
    [InlineData("owner recycled on the way", 0)]
    [InlineData("owner destroyed on the way", 0)]
    public void An_urn_lands_centred_over_its_new_holder_and_tells_the_owner_only_in_its_life(string what, int told)
    {
        BootWithIncinerator();
        var holder = new GameObject("hands").transform;
        holder.position = new Vector3(3, 1, 2);
        var owner = new GameObject("buyer");
        var urn = GameFactory.Instance().Create("CineraryCasket").GetComponent<CineraryCasket>();
        Assert.NotNull(urn); // part of the template
        // Parenting comes first, so the position set next is a world position and the landing can
        // be read in the holder's local space.
        urn.transform.SetParent(holder, true);
        urn.transform.position = new Vector3(6, 1, 5);
        var got = new List<GameObject>();
        // The target is off centre by 0.2 and 0.1. Landing must bring x and z to exactly 0 and
        // keep only the height of 0.5.
        urn.FlyToTheTarget(holder.position + new Vector3(0.2f, 0.5f, 0.1f), 0.3f, owner, got.Add);
        Host.Step(0.1f);
        // A recycled owner still exists as an object, so a null check would not be enough to hold
        // the callback back; its life has to be compared.
        if (what.Contains("recycled")) owner.NextIncarnation();
        if (what.Contains("destroyed")) GameObject.Destroy(owner);
        Host.Step(0.3f);
        Assert.Equal(told, got.Count);
        Assert.All(got, g => Assert.Same(owner, g));
        var local = urn.transform.localPosition;
        Assert.Equal((0f, 0f), (local.X, local.Z));
        Assert.Equal(0.5f, local.Y, 3);
    }

    [Fact]
    public void A_second_flight_before_the_first_landed_keeps_both_landings()
    {
        BootWithIncinerator();
        var urn = GameFactory.Instance().Create("CineraryCasket").GetComponent<CineraryCasket>();
        var first = new GameObject("first");
        var second = new GameObject("second");
        var got = new List<string>();
        urn.FlyToTheTarget(new Vector3(1, 0, 0), 0.3f, first, g => got.Add(g.name));
        Host.Step(0.1f);
        // Starts 0.1 seconds into the first flight, so the landings fall due at about 0.3 and 0.4
        // seconds, in the order they were started.
        urn.FlyToTheTarget(new Vector3(2, 0, 0), 0.3f, second, g => got.Add(g.name));
        Host.Step(0.5f);
        Assert.Equal(new[] { "first", "second" }, got);
        // Back in the pool, the next life starts without the last one's landing.
        urn.MyReset();
        urn.FlyToTheTarget(new Vector3(3, 0, 0), 0.2f, first, g => got.Add("again"));
        Host.Step(0.3f);
        Assert.Equal(new[] { "first", "second", "again" }, got);
    }
}
