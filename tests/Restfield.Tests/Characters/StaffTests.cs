/*
 * Drives hired staff through their coffin rounds on a booted map, advancing simulated time by hand
 * and reading back positions, stacks and walking targets. BootWithStaff prepares a pit and the
 * members, Quiet then stops outside traffic, and MakeCoffins puts work on belt 0. StepUntil
 * advances the world in small steps until a condition holds, so a test names an outcome and a time
 * limit instead of an exact moment. The order matters: pits must exist before Quiet runs, since it
 * marks only those already in the dictionary. The last tests cover the pit's own digger and a
 * refused job.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

public class StaffTests : GameTest
{
    GameManager Gm => GameManager.Instance;
    ConveyorBelt Belt0 => Gm.ConveyorBeltsList.Single(b => b.id == 0);
    List<StaffCharacter> Staff => CharacterManager.Instance.StaffCharacterList;

    /// <summary>Map TWO (no tutorial) with cemetery 0 built, and <paramref name="hire"/> staff members.</summary>
    GravePit BootWithStaff(int hire = 1, int cargoLv = 0)
    {
        // The cargo level is set before hiring because the new member's free slots depend on it:
        // level 0 gives one slot, level 2 gives three.
        var gm = Boot(1);
        gm.M_GameData.staffOffice.aICargoLv = cargoLv;
        gm.M_GameData.CemeteryList[0] = true;
        gm.CreateGravePit(0);
        for (int i = 0; i < hire; i++) CharacterManager.Instance.CreateStaffCharacter();
        return gm.GravePitDictionary[0];
    }

    void MakeCoffins(ConveyorBelt belt, int n)
    {
        // Time runs for two seconds after the coffins are made, and staff already react during it,
        // so a member may be on its way when this returns.
        for (int i = 0; i < n; i++) belt.CreateCoffin();
        Host.Step(2.0f);
    }

    /// <summary>Steps until <paramref name="done"/> holds, for at most <paramref name="seconds"/>.</summary>
    bool StepUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each step, so one that already holds costs no time. The
        // check after the loop covers the last step; a limit of 20 seconds means about 200 steps.
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            if (done()) return true;
            Host.Step(0.1f);
        }
        return done();
    }

    /// <summary>
    /// Height is dropped, so a difference in Y between a character and its home point does not
    /// count as distance.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>No hearses, and pits that never bury, so the coffins counted are only the ones a test makes.</summary>
    void Quiet()
    {
        // Two sources of change are shut off: the repeating hearse timer, and burials, which would
        // take coffins out of an intake. The flag set here belongs to the pit's cemetery capacity
        // and is separate from isMax on the intake, which decides whether staff may deliver.
        Gm.CancelInvoke("CreateHearse");
        foreach (var pit in Gm.GravePitDictionary.Values) pit.m_CemeteryCapacity.isMax = true;
    }

    /// <summary>
    /// Four coffins against three slots force two trips. The first takes three and leaves one on
    /// the station, the second brings the intake from 3 to 4, and only then may the member settle
    /// at home.
    /// </summary>
    [Fact]
    public void FetchesUpToItsLoad_DeliversToThePit_ThenGoesHome()
    {
        var pit = BootWithStaff(cargoLv: 2); // three free slots
        Quiet();
        var s = Staff[0];
        Assert.Equal(3, s.m_CharacterData.loadNum);
        Assert.Same(Belt0, s.targetConveyorBelt);
        Assert.Same(pit, s.targetGravePit);
        MakeCoffins(Belt0, 4);
        Assert.True(StepUntil(() => s.CoffinStack.Count > 0, 20f), "never picked up");
        // The wait above ends at the first coffin; this half second lets the remaining pickups of
        // the same visit finish.
        Host.Step(0.5f);
        Assert.Equal(3, s.CoffinStack.Count);
        // loadNum counts free slots, not carried coffins: it falls from 3 to 0 while loading and
        // is back at 3 after the handover.
        Assert.Equal(0, s.m_CharacterData.loadNum);
        Assert.Single(Belt0.coffinController.CoffinStack);
        Assert.Equal(pit.m_GravePitCoffinManager.pos_Transform.position.X, s.m_NavMeshAgent.destination.X, 3);

        var intake = pit.m_GravePitCoffinManager;
        Assert.True(StepUntil(() => s.CoffinStack.Count == 0, 20f), "never handed over");
        Assert.Equal(3, intake.CoffinStack.Count);
        Assert.Equal(3, s.m_CharacterData.loadNum);

        // the last coffin on the station fetched and delivered, then nothing is left to do
        Assert.True(StepUntil(() => Belt0.coffinController.CoffinStack.Count == 0 && s.CoffinStack.Count == 0
                                    && s.m_State == CharacterState.IDLE, 40f), "never settled at home");
        Assert.Equal(4, intake.CoffinStack.Count);
        Assert.True(Flat(s.transform.position, s.HomePosition) <= 1f);
        // Exact equality over two more seconds shows that the member has stopped, not merely come
        // within one unit of home.
        var at = s.transform.position;
        Host.Step(2f);
        Assert.Equal(at, s.transform.position);
    }

    /// <summary>
    /// Home is the birth point shifted along X by the member's id, so ids must run 0, 1, 2 in
    /// hiring order for the three to stand side by side.
    /// </summary>
    [Fact]
    public void MembersStandAtHome_OneUnitApart()
    {
        BootWithStaff(hire: 3);
        Quiet();
        var birth = PointManager.Instance.m_BirthPoint.position;
        Assert.True(StepUntil(() => Staff.All(s => s.m_State == CharacterState.IDLE && Flat(s.transform.position, s.HomePosition) <= 1f), 30f), "not all home");
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i, Staff[i].id);
            Assert.True(Flat(Staff[i].transform.position, birth + new Vector3(i, 0f, 0f)) <= 1f, $"member {i} at {Staff[i].transform.position}");
        }
    }

    /// <summary>
    /// A row gives the coffins per pit, the ids of full intakes, the pit targeted now and the pit
    /// expected, with -1 for none. With loads 2,1,3 and pit 1 full, no intake is empty and pit 1
    /// drops out, so pit 0 with 2 beats pit 2 with 3.
    /// </summary>
    [Theory]
    [InlineData("0,0,0", "", 1, 1)]      // its pit's intake is empty: it keeps it
    [InlineData("2,0,0", "", 0, 1)]      // else the first empty intake
    [InlineData("3,0,1", "1", 0, 1)]     // an empty intake is taken even when marked full
    [InlineData("2,1,3", "", 0, 1)]      // else the least loaded
    [InlineData("2,1,3", "1", 0, 0)]     // ... that is not full
    [InlineData("1,1,1", "", 2, 0)]      // ties go to the first
    [InlineData("1,2,3", "0,1,2", 0, -1)] // every intake full: none, the old target stays
    public void PitChoice_KeepsAnEmptyOne_ThenFirstEmpty_ThenLeastLoadedNotFull(string loads, string full, int current, int expected)
    {
        BootWithStaff();
        Gm.M_GameData.CemeteryList[1] = Gm.M_GameData.CemeteryList[2] = true;
        Gm.CreateGravePit(1);
        Gm.CreateGravePit(2);
        Quiet();
        var counts = loads.Split(',').Select(int.Parse).ToArray();
        var fullIds = full.Length == 0 ? Array.Empty<int>() : full.Split(',').Select(int.Parse).ToArray();
        for (int id = 0; id < 3; id++)
        {
            var intake = Gm.GravePitDictionary[id].m_GravePitCoffinManager;
            // Coffins are pushed straight onto the stack and the full flag is set by hand
            // afterwards, so a row can pair a load with a flag that play might not produce, such
            // as an empty intake marked full.
            for (int i = 0; i < counts[id]; i++) intake.CoffinStack.Push(FakeCoffin.Make());
            intake.isMax = fullIds.Contains(id);
        }
        var s = Staff[0];
        // No time passes between setting the target and asking for a pit, so the member's own
        // updates cannot change the choice being tested.
        s.targetGravePit = Gm.GravePitDictionary[current];
        Assert.Equal(expected >= 0, s.GetGravePit());
        // When no pit is found the method returns false and the target must still be the one set
        // above.
        Assert.Same(Gm.GravePitDictionary[expected >= 0 ? expected : current], s.targetGravePit);
    }

    /// <summary>
    /// An intake stops being empty once it has one coffin, so the choice rule moves the member on
    /// to the next empty pit. This only works if the target is chosen again after a single coffin
    /// instead of unloading the whole stack at the first stop.
    /// </summary>
    [Fact]
    public void ThreeCoffins_ThreeEmptyPits_OneCoffinEach()
    {
        var pit0 = BootWithStaff(cargoLv: 2);
        Gm.M_GameData.CemeteryList[1] = Gm.M_GameData.CemeteryList[2] = true;
        Gm.CreateGravePit(1);
        Gm.CreateGravePit(2);
        Quiet();
        var s = Staff[0];
        MakeCoffins(Belt0, 3);
        Assert.True(StepUntil(() => s.CoffinStack.Count == 3, 20f), "never loaded");
        Assert.True(StepUntil(() => s.CoffinStack.Count == 0, 60f), "never emptied");
        Assert.Equal(new[] { 1, 1, 1 }, new[] { 0, 1, 2 }.Select(id => Gm.GravePitDictionary[id].m_GravePitCoffinManager.CoffinStack.Count).ToArray());
    }

    [Fact]
    public void EveryPitFull_WaitsAtHomeWithItsLoad()
    {
        var pit = BootWithStaff();
        Quiet();
        // The full flag alone would not keep the member away, because an empty intake is accepted
        // even when marked full. The pushed coffin makes the intake non-empty, so that the flag
        // counts.
        pit.m_GravePitCoffinManager.isMax = true;
        pit.m_GravePitCoffinManager.CoffinStack.Push(FakeCoffin.Make());
        var s = Staff[0];
        MakeCoffins(Belt0, 1);
        Assert.True(StepUntil(() => s.CoffinStack.Count == 1 && s.m_State == CharacterState.IDLE, 30f), "did not wait at home");
        Assert.True(Flat(s.transform.position, s.HomePosition) <= 1f);
        // room again: off it goes
        pit.m_GravePitCoffinManager.isMax = false;
        // The pushed coffin is still there, so this delivery goes to a pit that is loaded but not
        // full, not to an empty one.
        Assert.True(StepUntil(() => s.CoffinStack.Count == 0, 20f), "never delivered once there was room");
    }

    /// <summary>
    /// Both members can set out for the same coffin. Once one has it, the other must drop the
    /// errand instead of walking on to an empty station.
    /// </summary>
    [Fact]
    public void TwoMembers_OneCoffin_TheOtherGoesHome()
    {
        BootWithStaff(hire: 2);
        Quiet();
        MakeCoffins(Belt0, 1);
        Assert.True(StepUntil(() => Staff.Any(s => s.CoffinStack.Count > 0), 20f), "nobody picked up");
        // Single also fails the test if both members hold a coffin or neither does.
        var idle = Staff.Single(s => s.CoffinStack.Count == 0);
        Host.Step(0.2f);
        // The destination is checked instead of the position, since the member may still be
        // walking; 0.2 seconds are enough for it to turn round.
        Assert.Equal(idle.HomePosition.X, idle.m_NavMeshAgent.destination.X, 3);
        Assert.Equal(idle.HomePosition.Z, idle.m_NavMeshAgent.destination.Z, 3);
    }

    /// <summary>
    /// The new speed must reach an agent already under way, so the member is given work and is
    /// walking before the value changes.
    /// </summary>
    [Fact]
    public void SpeedUpgrade_AppliesToTheWalkingAgent()
    {
        BootWithStaff();
        Quiet();
        var s = Staff[0];
        MakeCoffins(Belt0, 1);
        Host.Step(0.2f);
        Assert.Equal(s.m_CharacterData.moveSpeed, s.m_NavMeshAgent.speed);
        s.m_CharacterData.moveSpeed = 5f;
        // With a frame as long as one fixed step, two frames are enough for the changed speed to
        // be copied to the agent and to show in its velocity.
        Host.FrameTime = Time.fixedDeltaTime;
        Host.Frames(2);
        Assert.Equal(5f, s.m_NavMeshAgent.speed);
        Assert.Equal(5f, s.m_NavMeshAgent.velocity.Length(), 1);
    }

    /// <summary>
    /// The single slot is taken, so loadNum is 0 when the upgrade adds one. The delivery gives back
    /// the used slot, making 2, and the next visit takes two of the three coffins left.
    /// </summary>
    [Fact]
    public void CargoUpgrade_MidDelivery_NextPickupUsesTheExtraSlot()
    {
        var pit = BootWithStaff(); // one slot
        Quiet();
        var s = Staff[0];
        MakeCoffins(Belt0, 4);
        Assert.True(StepUntil(() => s.CoffinStack.Count == 1, 20f), "never loaded");
        s.m_CharacterData.loadNum++; // the upgrade gives every member one more free slot
        Assert.True(StepUntil(() => s.CoffinStack.Count == 0, 20f), "never delivered");
        Assert.True(StepUntil(() => s.CoffinStack.Count > 0, 20f), "never came back");
        Host.Step(0.5f);
        Assert.Equal(2, s.CoffinStack.Count);
    }

    /// <summary>
    /// The member must be running before night falls, otherwise an unchanged position would prove
    /// nothing. The same run then goes on when the state returns to INGAME.
    /// </summary>
    [Fact]
    public void Night_FreezesStaff_DayResumes()
    {
        BootWithStaff();
        Quiet();
        var s = Staff[0];
        MakeCoffins(Belt0, 1);
        Host.Step(0.3f);
        Assert.Equal(CharacterState.RUN, s.m_State);
        Gm.M_GameState = GameState.NIGHT;
        var at = s.transform.position;
        Host.Step(1f);
        Assert.Equal(at, s.transform.position);
        Gm.M_GameState = GameState.INGAME;
        Host.Step(0.3f);
        Assert.NotEqual(at, s.transform.position);
    }

    /// <summary>
    /// The two-second limit is bracketed: nothing at 1.9 seconds, finished at 2.1. The last two
    /// seconds show that the callback runs once and does not repeat.
    /// </summary>
    [Fact]
    public void Digger_DigsForTwoSeconds_ThenTheBurialGoesOn()
    {
        var pit = BootWithStaff(hire: 0);
        var digger = pit.m_GravePitStaff;
        Assert.NotNull(digger);
        int done = 0;
        digger.PlayerDig(() => done++);
        Assert.True(digger.m_Animator.GetBool("Dig"));
        Assert.True(digger.isDigging);
        Host.Step(1.9f);
        Assert.Equal(0, done);
        Assert.True(digger.isDigging);
        Host.Step(0.2f);
        Assert.Equal(1, done);
        Assert.False(digger.isDigging);
        Assert.False(digger.m_Animator.GetBool("Dig"));
        Host.Step(2f);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// No time is stepped after the call, so an unchanged state and destination can only mean that
    /// the request itself had no effect.
    /// </summary>
    [Fact]
    public void IncineratorJob_IsRefused_AndTheMemberKeepsItsState()
    {
        BootWithStaff();
        var s = Staff[0];
        var state = s.m_State;
        var dest = s.m_NavMeshAgent.destination;
        s.ToggleStaffState(StaffAI.LOOKTINCINERATOR);
        Assert.Equal(state, s.m_State);
        Assert.Equal(dest, s.m_NavMeshAgent.destination);
    }
}
