/*
 * Checks that SlotList keeps each member's Slot equal to its index in the list, and at -1 while
 * the member is outside. The list reads and writes that field through the two lambdas passed in
 * NewList, so the members carry the bookkeeping themselves.
 */
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Engine;

public class SlotListTests
{
    sealed class Member { public int Slot = -1; public readonly int Id; public Member(int id) { Id = id; } }

    static SlotList<Member> NewList() => new(m => m.Slot, (m, i) => m.Slot = i);

    [Fact]
    public void The_last_member_leaving_is_marked_out_and_can_join_again()
    {
        var list = NewList();
        var a = new Member(1); var b = new Member(2);
        list.Add(a); list.Add(b);
        list.Remove(b);
        Assert.Equal(-1, b.Slot);
        list.Add(b);
        Assert.Equal((2, 1), (list.Count, b.Slot));
    }

    [Fact]
    public void Random_joins_and_leaves_keep_every_slot_exact()
    {
        var list = NewList();
        var members = Enumerable.Range(0, 40).Select(i => new Member(i)).ToArray();
        var rng = new Random(7);
        for (int step = 0; step < 3000; step++)
        {
            var m = members[rng.Next(members.Length)];
            // Often adds a member that is already in or removes one that is not; neither may
            // disturb the slots.
            if (rng.Next(2) == 0) list.Add(m); else list.Remove(m);
            for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i].Slot);
            // Finds members that left but kept a slot, which the index check above cannot see.
            Assert.Equal(list.Count, members.Count(x => x.Slot >= 0));
        }
        list.Clear();
        Assert.All(members, x => Assert.Equal(-1, x.Slot));
    }
}
