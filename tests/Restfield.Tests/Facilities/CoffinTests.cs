/*
 * Checks how coffins leave a belt's station: the arc they fly, how many a visitor may take, and
 * how the pile ends up on the player's back. Most tests boot with one coffin already waiting, add
 * more, set the visitor's free slots in loadNum, then place the visitor on the station floor and
 * step the host. The hand-over happens within the first frames, while the landings follow on a
 * timer, so counts are checked first and positions and sounds only after more time. The last test
 * covers pooling: a reset coffin must carry no flight into its next use.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class CoffinTests : BeltTest
{
    /// <summary>
    /// Compares by distance, so a small rounding error on the three axes together passes as long as
    /// it stays under the tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows fit a hump of 4 * height * t * (1 - t) with height 1: t = 0.25 gives 4 * 0.25 *
    /// 0.75 = 0.75, and t = 1.5 gives 4 * 1.5 * -0.5 = -3, while x and z stop at the end point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 1f, 5f)] // 1 above the middle of the line
    [InlineData(1f, 10f, 0f, 10f)]
    [InlineData(0.25f, 2.5f, 0.75f, 2.5f)]
    [InlineData(1.5f, 10f, -3f, 10f)] // past the end: the line is clamped, the hump is not
    public void Parabola_LiftsTheStraightLineByTheHump(float t, float x, float lift, float z)
    {
        var start = new Vector3(0, 2, 0);
        var end = new Vector3(10, 2, 10);
        var p = Coffin.Parabola(start, end, 1f, t);
        Near(new Vector3(x, 2f + lift, z), p);
    }

    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(5, 8, 5)] // level 0 with the witch hat
    [InlineData(6, 4, 4)]
    public void Player_TakesTheSmallerOfFreeSlotsAndWaitingCoffins(int free, int waiting, int taken)
    {
        BootWithTutorialCoffin();
        // The boot already left one coffin at the station, so one fewer is made to reach the
        // waiting count.
        MakeCoffins(waiting - 1);
        // Taken before the hand-over, from the top of the pile down, because the station's stack
        // has lost these coffins afterwards.
        var top = Pile().Reverse().Take(taken).ToArray();
        Player.m_CharacterData.loadNum = free;
        Place(Player, StationFloor);
        Host.Frames(2);

        Assert.Equal(waiting - taken, Station.CoffinStack.Count);
        Assert.Equal(taken, Player.CoffinStack.Count);
        Assert.Equal(free - taken, Player.m_CharacterData.loadNum);
        // the top of the station's stack leaves first and ends lowest on the back
        Assert.Equal(top, Player.CoffinStack.Reverse().Cast<Coffin>());
        // One buzz covers the whole batch, however many coffins were taken.
        Assert.Single(Haptics);

        // Landings come a tenth of a second apart, so five coffins need 0.5 s; the extra 0.1 s
        // lets the last one settle before positions are read.
        Host.Step(0.1f * taken + 0.1f);
        var anchor = Player.m_CorpsePos;
        var onBack = Player.CoffinStack.Reverse().Cast<Coffin>().ToArray();
        for (int n = 0; n < taken; n++)
        {
            Assert.Same(anchor, onBack[n].transform.parent);
            var local = onBack[n].transform.localPosition;
            Assert.Equal((0f, 0f), (local.X, local.Z));
            // Coffins sit half a unit apart from the anchor upwards: the third, n = 2, belongs at
            // local y 1.0.
            Assert.True(Math.Abs(0.5f * n - local.Y) < 0.05f, $"coffin {n} at local y {local.Y}");
            Assert.Equal(Quaternion.Identity, onBack[n].transform.localRotation);
        }
        Assert.Equal(taken, Sounds.Count(s => s == "Bear1"));
    }

    [Fact]
    public void HandedOverCoffins_LandOneTenthOfASecondApart()
    {
        BootWithTutorialCoffin();
        MakeCoffins(2);
        Player.m_CharacterData.loadNum = 3;
        Place(Player, StationFloor);
        Host.Frames(1); // the hand-over step
        int Landed() => Sounds.Count(s => s == "Bear1");
        // The extra 0.02 s puts each check just after a landing: at 0.12, 0.22 and 0.32 s, one,
        // two and three coffins are down.
        Host.Step(0.12f);
        Assert.Equal(1, Landed());
        Host.Step(0.1f);
        Assert.Equal(2, Landed());
        Host.Step(0.1f);
        Assert.Equal(3, Landed());
    }

    [Fact]
    public void PlayerWithNoFreeSlot_TakesNothing_AndFeelsNothing()
    {
        BootWithTutorialCoffin();
        Player.m_CharacterData.loadNum = 0;
        Place(Player, StationFloor);
        Host.Step(0.5f);
        Assert.Single(Station.CoffinStack);
        Assert.Empty(Player.CoffinStack);
        Assert.Empty(Haptics);
    }

    [Fact]
    public void FullStation_ReopensAtTheFirstHandOver_AndIsListedOnce()
    {
        BootWithTutorialCoffin();
        // never full: taking does not add the id a second time
        Player.m_CharacterData.loadNum = 1;
        // Makes two waiting coffins, so one stays behind after the player's single slot is filled.
        MakeCoffins(1);
        Place(Player, StationFloor);
        Host.Frames(2);
        Assert.Equal(new[] { 0 }, Gm.randomNum);

        // Takes the player far below the floor; left in place it could take coffins while the
        // station is being filled.
        Player.transform.position += new Vector3(0, -50f, 0);
        MakeCoffins(17); // 16 waiting, the 17th lost
        Assert.Empty(Gm.randomNum);
        Assert.True(Station.max_Obj.activeSelf);

        Player.m_CharacterData.loadNum = 1;
        Place(Player, StationFloor);
        Host.Frames(2);
        // Sixteen were waiting and the player had one slot, so 15 remain, which is enough to list
        // belt 0 again and hide the full sign.
        Assert.Equal(15, Station.CoffinStack.Count);
        Assert.Equal(new[] { 0 }, Gm.randomNum);
        Assert.False(Station.max_Obj.activeSelf);
    }

    public enum Visitor { UrnCarrier, StaffOtherBelt, StaffThisBelt }

    [Theory]
    [InlineData(Visitor.UrnCarrier, 0)]
    [InlineData(Visitor.StaffOtherBelt, 0)]
    [InlineData(Visitor.StaffThisBelt, 1)]
    public void Station_HandsOnlyToThePlayerAndItsOwnStaff(Visitor who, int taken)
    {
        BootWithTutorialCoffin();
        MakeCoffins(2);
        var manager = CharacterManager.Instance;
        Character c;
        if (who == Visitor.UrnCarrier)
        {
            manager.CreateCineraryCasketCharacter(0);
            c = manager.CineraryCasketCharacterList.Last();
        }
        else
        {
            manager.CreateStaffCharacter();
            var staff = manager.StaffCharacterList.Last();
            staff.isMove = false; // the station alone decides here, not the member's own job choice
            // Pins down that a new staff member is assigned to this belt, so the row for this belt
            // needs no setup and the other row has something to clear.
            Assert.Same(Belt0, staff.targetConveyorBelt);
            // A null target stands in for working at another belt; it only has to differ from this
            // one.
            if (who == Visitor.StaffOtherBelt) staff.targetConveyorBelt = null;
            c = staff;
        }
        // Without a free slot a visitor would take nothing anyway, and the rows expecting zero
        // would prove nothing.
        Assert.True(c.m_CharacterData.loadNum > 0);
        int free = c.m_CharacterData.loadNum;
        // Detached with its world position kept, so that no parent moves the character once it is
        // placed.
        c.transform.SetParent(null, true);
        Place(c, StationFloor);
        Host.Step(0.5f);
        Assert.Equal(3 - taken, Station.CoffinStack.Count);
        Assert.Equal(free - taken, c.m_CharacterData.loadNum);
        if (c is StaffCharacter s) Assert.Equal(taken, s.CoffinStack.Count);
        Assert.DoesNotContain("Bear1", Sounds); // only the player's landing is heard
    }

    [Fact]
    public void PooledCoffin_ComesBackClean_WithNoFlightLeft()
    {
        BootWithTutorialCoffin();
        // Boot fills the pools ahead of play; with them emptied the reset coffin is the next one out.
        AssetsPool.Instance().RemovePool();
        // Popped off the stack first, so the coffin created later is the only one the station
        // counts.
        var coffin = Station.CoffinStack.Pop();
        coffin.FlyToTheTarget(coffin.transform.position + new Vector3(5, 0, 0), () => Assert.Fail("flight completed after reset"));
        // Both kinds of flight run at once towards different points; the reset has to end the two
        // of them, and either callback fails the test if it still fires.
        coffin.NewFlyToTheTarget(coffin.transform.position + new Vector3(0, 0, 5), () => Assert.Fail("arc completed after reset"), 1f, 0.5f);
        Host.Frames(3);
        coffin.MyReset();
        Assert.False(Tweens.IsTweening(coffin.transform));
        Assert.False(coffin.gameObject.activeSelf);

        // the next coffin from the pool is the same object, and it stays where it is put
        Belt0.CreateCoffin();
        Assert.True(coffin.gameObject.activeSelf);
        Assert.Same(Station.transform, coffin.transform.parent);
        Assert.Equal(Vector3.One, coffin.transform.localScale);
        // Long enough for a leftover flight to move the coffin or reach its callback.
        Host.Step(2f);
        Assert.Single(Station.CoffinStack);
        Near(Belt0.m_CoffinPos.position, coffin.transform.position);
    }
}
