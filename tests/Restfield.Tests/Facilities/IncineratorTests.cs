/*
 * Follows coffins through an incinerator, from the intake pad through the furnace to the urn pile,
 * and checks timing, limits and stacking. The tests steer the furnace through the urn pile: with
 * 24 urns on it no coffin is taken, so those on the intake stay there to be counted. Buyers are
 * kept out, and where it matters the carrier is held still, so that urns leave only when a test
 * takes them. Setup and filling come from helpers inherited from UrnTest.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class IncineratorTests : UrnTest
{
    /// <summary>
    /// Local height, so it compares directly with the rest and work constants wherever the
    /// incinerator stands.
    /// </summary>
    float DoorY(Incinerator inc) => inc.obj_Transform.localPosition.Y;

    [Fact]
    public void OneCremation_Takes2Point3Seconds_DoorDropsThenRises_AndTheFireBurnsAtTheEnd()
    {
        var inc = BootWithIncinerator();
        NoBuyers();
        // Frames of 10 ms make it possible to check the chain of steps to within a few hundredths
        // of a second.
        Host.FrameTime = 0.01f;
        FillIntake(inc, 1);
        Host.Frames(1); // the next frame takes it, cutting its flight onto the intake short
        Assert.True(inc.isWork);
        Assert.Empty(inc.m_CoffinManager.CoffinStack);
        // The coffin has left the intake stack and hangs under the start point, so it is fetched
        // from there to be followed to the end.
        var coffin = inc.m_StartPoint.GetChild(0).gameObject.GetComponent<Coffin>();
        Assert.Equal(Incinerator.DoorRestY, DoorY(inc), 3);

        Host.Step(0.3f + 0.3f); // loading flight, then the door is down
        Assert.Equal(Incinerator.DoorWorkY, DoorY(inc), 2);
        Assert.False(inc.m_Fire.isPlaying);
        Host.Step(0.75f); // past 1.3 s: sliding done, the door on its way up, burning
        Assert.True(inc.m_Fire.isPlaying);
        Assert.Contains("Furnace", Sounds);
        Assert.True(Vector3.Distance(coffin.transform.position, inc.m_EndPoint.position) < 0.01f);
        // Brings the total to 0.6 + 0.75 + 0.35 = 1.7 s: the door is back at rest, but the urn is
        // still to come.
        Host.Step(0.35f);
        Assert.Equal(Incinerator.DoorRestY, DoorY(inc), 3);
        Assert.Empty(inc.m_CineraryCasketManager.CineraryCasketStack);
        Host.Step(0.5f); // 2.2 s
        Assert.Empty(inc.m_CineraryCasketManager.CineraryCasketStack);
        float t = 2.2f;
        // Goes on from the 2.2 s already run; the 4 s bound ends the loop if no urn ever appears.
        while (inc.m_CineraryCasketManager.CineraryCasketStack.Count == 0 && t < 4f) { Host.Frames(1); t += 0.01f; }
        Assert.InRange(t, 2.29f, 2.345f); // each step of the chain starts on the frame the last one ends
        Assert.Single(inc.m_CineraryCasketManager.CineraryCasketStack);
        Assert.False(inc.isWork);
        Assert.False(inc.m_Fire.isPlaying);
        Assert.False(coffin.gameObject.activeSelf); // back in the pool
    }

    [Fact]
    public void FullUrnPile_StopsTheFurnace_CoffinsWait_OneUrnTakenStartsItAgain()
    {
        var inc = BootWithIncinerator();
        NoBuyers();
        var urns = inc.m_CineraryCasketManager;
        var carrier = Manager.UrnCarrier(0);
        carrier.isMove = false; // held at its post, so only the test takes urns
        // One short of the limit first, then one more, which pins the limit at exactly 24.
        FillUrns(inc, 23);
        Assert.False(urns.isMax);
        FillUrns(inc, 1);
        Assert.True(urns.isMax);
        Assert.True(urns.max_Obj.activeSelf);

        FillIntake(inc, 3);
        // Time enough for two cremations of 2.3 s, so three coffins still waiting means the
        // furnace never started.
        Host.Step(5f);
        Assert.Equal(3, inc.m_CoffinManager.CoffinStack.Count);
        Assert.False(inc.isWork);

        // One free slot makes the carrier take exactly one urn, 24 down to 23.
        carrier.m_CharacterData.loadNum = 1;
        urns.GetCineraryCasket(carrier);
        Assert.False(urns.isMax);
        Assert.False(urns.max_Obj.activeSelf);
        // Room for one cremation of 2.3 s: coffins go from 3 to 2, urns from 23 back to 24, and
        // the furnace stops again.
        Host.Step(2.5f);
        Assert.Equal(2, inc.m_CoffinManager.CoffinStack.Count);
        Assert.True(urns.isMax); // the one urn made filled it again
    }

    [Fact]
    public void UrnPile_LaysRowsOfFour_ThreeDeep_InLayersOfTwelve()
    {
        var inc = BootWithIncinerator();
        NoBuyers();
        Manager.UrnCarrier(0).isMove = false;
        FillUrns(inc, 13);
        var pile = inc.m_CineraryCasketManager;
        // A stack lists its newest item first; reversed, index k is the urn laid down k-th,
        // counting from 0.
        var urns = pile.CineraryCasketStack.Reverse().ToArray();
        // Urn 11 is in column 11 % 4 = 3 (x = -1.8) and row 11 / 4 = 2 (z = 1.2); urn 12 opens the
        // second layer at height 0.7.
        var expected = new (int k, Vector3 local)[] { (0, Vector3.Zero), (3, new(-1.8f, 0, 0)), (4, new(0, 0, 0.6f)), (11, new(-1.8f, 0, 1.2f)), (12, new(0, 0.7f, 0)) };
        foreach (var (k, local) in expected)
            Assert.True(Vector3.Distance(pile.transform.TransformPoint(local), urns[k].transform.position) < 0.001f, $"urn {k}");
    }

    [Fact]
    public void Intake_TakesOneCoffinPerStep_FullAtSixteen_ThePlayerKeepsTheRest_FirstCremationReopensIt()
    {
        var inc = BootWithIncinerator();
        NoBuyers();
        var intake = inc.m_CoffinManager;
        // A full urn pile keeps the furnace from taking coffins while the player unloads.
        FillUrns(inc, 24);
        Manager.UrnCarrier(0).isMove = false;
        LoadPlayer(20, 20);
        // With one physics step per frame, the number of frames is also the number of coffins
        // handed over.
        Host.FrameTime = Time.fixedDeltaTime;
        Place(Player, intake.pos_Transform.position);
        Host.Frames(1);
        Assert.Equal(1, intake.CoffinStack.Count);
        Assert.Contains("success", Haptics);
        Host.Frames(4);
        Assert.Equal(5, intake.CoffinStack.Count);
        // At one a step these frames would take all 20 coffins, so stopping at 16 is due to the
        // limit and not to time.
        Host.Frames(20);
        Assert.Equal(16, intake.CoffinStack.Count);
        Assert.True(intake.isMax);
        Assert.True(intake.max_Obj.activeSelf);
        Assert.Equal(4, Player.CoffinStack.Count);
        Assert.Equal(16, Player.m_CharacterData.loadNum); // one free slot back per coffin handed over
        Host.Step(2f);
        Assert.Contains("Bear1", Sounds);
        // Two columns side by side on the pad, layers 0.5 apart.
        var pad = intake.pos_Transform;
        // Bottom coffin first: index 1 lies beside index 0, and index 2 starts the next layer on
        // top of index 0.
        var bottom = intake.CoffinStack.Reverse().ToArray();
        Assert.True(Vector3.Distance(bottom[1].transform.position, pad.TransformPoint(new Vector3(0, 0, -0.8f))) < 0.01f);
        Assert.True(Vector3.Distance(bottom[2].transform.position, pad.position + new Vector3(0, 0.5f, 0)) < 0.01f);

        // The player still holds four coffins and would fill the freed place at once if left on
        // the pad.
        Player.transform.position = Away;
        inc.m_CineraryCasketManager.GetCineraryCasket(TakeAll());
        Host.Frames(2);
        Assert.True(inc.isWork);
        Assert.False(intake.isMax);
        Assert.False(intake.max_Obj.activeSelf);
    }

    /// <summary>
    /// Room for 30 is more than the 24 urns a pile holds, so one call empties it.
    /// </summary>
    CineraryCasketCharacter TakeAll()
    {
        var c = Manager.UrnCarrier(0);
        c.m_CharacterData.loadNum = 30;
        return c;
    }

    /// <summary>
    /// The two staff cases differ just in the intake the staff member has been given as a target.
    /// </summary>
    public enum Visitor { Mourner, UrnCarrier, StaffSentElsewhere, StaffSentHere }

    [Theory]
    [InlineData(Visitor.Mourner, 0)]
    [InlineData(Visitor.UrnCarrier, 0)]
    [InlineData(Visitor.StaffSentElsewhere, 0)]
    [InlineData(Visitor.StaffSentHere, 1)]
    public void Intake_IgnoresEveryoneButThePlayerAndStaffSentToIt(Visitor who, int taken)
    {
        var inc = BootWithIncinerator();
        NoBuyers();
        Character c;
        var stack = new Stack<ICoffin>();
        stack.Push(NewCoffin());
        switch (who)
        {
            case Visitor.Mourner:
                Manager.CreateWorshipAICharacter();
                c = Manager.WorshipAICharacterList.Last();
                break;
            case Visitor.UrnCarrier:
                c = Manager.UrnCarrier(0);
                break;
            default:
                Data.staffOffice.isStaffOffice = true;
                Manager.CreateStaffCharacter();
                var staff = Manager.StaffCharacterList.Last();
                // Peek puts the same coffin on the staff member's own stack, so both staff cases
                // arrive with something to hand over.
                staff.CoffinStack.Push(stack.Peek());
                staff.m_IncineratorCoffinManager = who == Visitor.StaffSentHere ? inc.m_CoffinManager : null;
                staff.isMove = false;
                c = staff;
                break;
        }
        // Keeps the visitor from walking out of the trigger before the check.
        c.isMove = false;
        // A full urn pile keeps a coffin handed over waiting on the intake.
        FillUrns(inc, 24);
        Place(c, inc.m_CoffinManager.pos_Transform.position);
        Host.Step(0.5f);
        Assert.Equal(taken, inc.m_CoffinManager.CoffinStack.Count);
    }
}
