/*
 * Covers a grave pit from the coffin intake to the money it pays out. Coffins arrive at the intake
 * from the player or from staff; a free pit with room left takes one, digs, drops a tombstone, and
 * stays occupied through isBury until the mourners are done and the payment is made. Tests cut
 * into this chain where they need to: setting isMax holds burials back, clearing isBury ends a
 * visit, and calling the ceremony or UnloadingCompleted directly skips the waiting. Times are
 * seconds of host steps, so the checks must follow the order of the timeline.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class GravePitTests : GraveTest
{
    [Fact]
    public void Init_ShowsTheVariantOfItsId_AndSetsUpIntakeDiggerAndCapacity()
    {
        var gm = Boot(1);
        // Ids 5 to 8 are the VIP cemeteries: 5 and 8 are the two ends of that range, 0 and 9 lie
        // outside it.
        foreach (int id in new[] { 0, 5, 8, 9 })
        {
            // The cemetery is marked as owned before its pit is created.
            gm.M_GameData.CemeteryList[id] = true;
            gm.CreateGravePit(id);
            var pit = gm.GravePitDictionary[id];
            bool vip = id >= 5 && id <= 8;
            Assert.Equal(!vip, pit.Lv0.activeSelf);
            Assert.Equal(vip, pit.Lv1.activeSelf);
            Assert.NotNull(pit.m_GravePitCoffinManager);
            Assert.NotNull(pit.m_GravePitStaff);
            Assert.Same(pit.m_CemeteryCapacity.transform.parent.gameObject, vip ? pit.Lv1 : pit.Lv0);
            Assert.Equal(vip ? 1 : 0, pit.m_CemeteryCapacity.type);
            // The VIP intake holds three coffins, the ordinary one five.
            Assert.Equal(vip ? 3 : 5, pit.m_GravePitCoffinManager.m_Count);
            // Map TWO shows the second surroundings.
            Assert.False(pit.m_Scene0.activeSelf);
            Assert.True(pit.m_Scene1.activeSelf);
        }
    }

    [Fact]
    public void Player_HandsOverOneCoffinPerPhysicsStep_UntilTheIntakeIsFull()
    {
        var pit = BootWithPit();
        var intake = pit.m_GravePitCoffinManager;
        pit.m_CemeteryCapacity.isMax = true; // no burial takes coffins away meanwhile
        // Three of the five places are filled, so only two of the player's four coffins will fit.
        FillIntake(pit, 3);
        LoadPlayer(4);
        Host.Step(1f);
        Sounds.Clear(); // the pickups' own landing sounds
        int free = Player.m_CharacterData.loadNum;

        Place(Player, Floor(intake.transform));
        // A single physics step moves a single coffin: the intake goes from 3 to 4, the player
        // from 4 to 3, and one slot comes free.
        PhysicsSteps(1);
        Assert.Equal(4, intake.CoffinStack.Count);
        Assert.Equal(3, Player.CoffinStack.Count);
        Assert.Equal(free + 1, Player.m_CharacterData.loadNum);

        // Five more steps could move three more coffins, but only one place is left, so the player
        // keeps two.
        PhysicsSteps(5);
        Assert.Equal(5, intake.CoffinStack.Count);
        Assert.Equal(2, Player.CoffinStack.Count);
        Assert.True(intake.isMax);
        Assert.True(intake.max_Obj.activeSelf);
        Assert.Contains("success", Haptics);
        Host.Step(1.5f);
        // Two coffins changed hands after the sounds were cleared, one landing sound for each.
        Assert.Equal(2, Sounds.Count(s => s == "Bear1"));
    }

    [Fact]
    public void StaffHandsOverOnlyAtItsOwnPit()
    {
        var pit = BootWithPit();
        pit.m_CemeteryCapacity.isMax = true;
        CharacterManager.Instance.CreateStaffCharacter();
        var staff = CharacterManager.Instance.StaffCharacterList.Last();
        staff.isMove = false; // the intake alone decides here, not the member's own job choice
        staff.CoffinStack.Push(NewCoffin());
        // With no target pit the member must keep its coffin even while standing at the intake.
        staff.targetGravePit = null;
        Place(staff, Floor(pit.m_GravePitCoffinManager.transform));
        Host.Step(0.2f);
        Assert.Empty(pit.m_GravePitCoffinManager.CoffinStack);
        staff.targetGravePit = pit;
        Host.Step(0.2f);
        Assert.Single(pit.m_GravePitCoffinManager.CoffinStack);
        Assert.Empty(staff.CoffinStack);
        Host.Step(1f);
        Assert.DoesNotContain("Bear1", Sounds); // staff hand-overs are silent
    }

    /// <summary>
    /// Offsets are x, y, z triples, one per coffin from the bottom up. At pit 0 each lies 0.5
    /// higher than the last; at pit 5 the second lies 0.8 to the side along z, and the third
    /// returns to the first column at height 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f, 0f, 0f, 0f, 0.5f, 0f, 0f, 1.0f, 0f })]
    [InlineData(5, new[] { 0f, 0f, 0f, 0f, 0f, -0.8f, 0f, 0.5f, 0f })]
    public void IntakePile_StacksUp_VipInTwoColumns(int id, float[] offsets)
    {
        var pit = BootWithPit(id);
        pit.m_CemeteryCapacity.isMax = true;
        FillIntake(pit, 3);
        Host.Step(0.5f);
        var anchor = pit.m_GravePitCoffinManager.pos_Transform.position;
        var pile = pit.m_GravePitCoffinManager.CoffinStack.Reverse().ToArray();
        for (int k = 0; k < 3; k++)
        {
            var want = anchor + new Vector3(offsets[3 * k], offsets[3 * k + 1], offsets[3 * k + 2]);
            Assert.True(Vector3.Distance(want, pile[k].transform.position) < 0.01f, $"coffin {k} at {pile[k].transform.position}, want {want}");
        }
    }

    [Fact]
    public void Burial_RunsItsTimeline_AndCountsOneGrave()
    {
        Tombstone.Roll = (_, _) => 1;
        var pit = BootWithPit();
        FillIntake(pit, 1);
        // Looked up before the frame runs, because the burial takes the coffin off the intake at
        // once.
        var coffin = (Coffin)pit.m_GravePitCoffinManager.CoffinStack.Peek();
        Host.Frames(1);
        Assert.True(pit.isBury);
        // The grave is counted when the burial starts, not when the stone lands.
        Assert.Equal(1, pit.m_CemeteryCapacity.capacity);
        Assert.Empty(pit.m_GravePitCoffinManager.CoffinStack);
        Assert.Same(pit.coffinPos, coffin.transform.parent);
        Assert.True(pit.m_GravePitStaff.m_Animator.GetBool("Dig"));

        Host.Step(0.7f);
        Assert.True(pit.obj_Transform.gameObject.activeSelf);
        Assert.InRange(pit.obj_Transform.localPosition.Y, 0.01f, 0.2f);
        Assert.True(coffin.gameObject.activeSelf);
        Host.Step(0.9f); // 1.6 s
        Assert.False(coffin.gameObject.activeSelf);
        Assert.Null(pit.m_Tombstone);
        Host.Step(0.5f); // 2.1 s: digging done, the stone falls
        Assert.False(pit.m_GravePitStaff.m_Animator.GetBool("Dig"));
        var stone = pit.m_Tombstone;
        Assert.NotNull(stone);
        Assert.True(stone.transform.position.Y > pit.tombstonePos.position.Y + 1f);
        Host.Step(0.5f); // 2.6 s
        Assert.True(Vector3.Distance(stone.transform.position, pit.tombstonePos.position) < 0.01f);
        Assert.False(pit.obj_Transform.gameObject.activeSelf);
        // Back at its starting height as well as hidden, so the next burial can raise it again
        // from zero.
        Assert.Equal(0f, pit.obj_Transform.localPosition.Y);
        Assert.Equal(1, Gm.M_GameData.ScheduleList[GameManager.ReceptionCounter]);
        Assert.True(pit.isBury); // until the mourners are done
    }

    [Fact]
    public void FullCemetery_BuriesNothing_CoffinsWait()
    {
        var pit = BootWithPit();
        // One grave short of full: the first burial brings the count to 5 and closes the cemetery,
        // leaving the second coffin in the intake.
        pit.m_CemeteryCapacity.capacity = 4;
        FillIntake(pit, 2);
        Host.Frames(1);
        Assert.True(pit.m_CemeteryCapacity.isMax);
        Assert.Single(pit.m_GravePitCoffinManager.CoffinStack);
        // Rules out the occupied pit as the reason for waiting; from here on only the full
        // cemetery holds the coffin back.
        pit.isBury = false; // as if the first had paid
        Host.Frames(2);
        Assert.Single(pit.m_GravePitCoffinManager.CoffinStack);
        Assert.False(pit.isBury);
    }

    /// <summary>
    /// A pickup is worth ten gold, so 5 pickups are 50. Rows change the cemetery, the gold level
    /// and the buff; the buff lifts cemetery 0 from 5 pickups to 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 5)]
    [InlineData(5, 0, false, 20)]
    [InlineData(0, 0, true, 7)]
    [InlineData(8, 0, true, 30)]
    [InlineData(0, 1, false, 6)]
    [InlineData(3, 5, false, 12)]
    public void Payment_IsBaseTimesBonus_WithTheBuff_InPickupsOfTen(int id, int goldLv, bool buff, int pickups)
    {
        var pit = BootWithPit(id);
        Gm.M_GameData.bossOffice.playerGoldLv = goldLv;
        if (buff) Gm.EquipCoffinBuff();
        pit.isBury = true;
        pit.BuryCeremony();
        var stone = pit.m_Tombstone;
        // Ends the visit directly, without mourners, so the sum can be checked in the same frame.
        stone.UnloadingCompleted();
        Assert.Equal(pickups, pit.moneyNum);
        Assert.Equal(pickups, Gm.M_GameData.MoneyDic[id]);
        Assert.False(pit.isBury);
        Assert.False(stone.gameObject.activeSelf);
    }

    [Fact]
    public void CoffinCarriedIn_IsBuried_Grieved_PaidOut_AndCollected()
    {
        Tombstone.Roll = (_, _) => 1;
        var pit = BootWithPit();
        Host.Step(2f); // a few mourners queue up
        LoadPlayer(1);
        // Read before anything is paid, so that only this visit's income is measured.
        float gold = Gm.M_GameData.currencyData.gold;
        Place(Player, Floor(pit.m_GravePitCoffinManager.transform));
        Assert.True(Host.RunUntil(() => pit.isBury, 1f), "the burial starts");
        Assert.Empty(Player.CoffinStack);
        Player.transform.position += new Vector3(0f, -50f, 0f); // out of the way

        Assert.True(Host.RunUntil(() => !pit.isBury, 90f), "the visit ends and the pit pays");
        Assert.Equal(5, pit.moneyNum);
        Place(Player, pit.MoneyList[0].transform.position);
        Host.Step(1f);
        // Five pickups of ten gold each, and the pit's stored money is back at zero once they are
        // collected.
        Assert.Equal(gold + 50f, Gm.M_GameData.currencyData.gold);
        Assert.Equal(0, Gm.M_GameData.MoneyDic[0]);
    }

    [Fact]
    public void FirstGame_PitZero_GuidesTheFirstTwoBurials()
    {
        Tombstone.Roll = (_, _) => 1;
        var pit = BootWithPit(0, map: 0);
        var guide = UIManager.Instance.m_Panel_Game.m_NoviceGuide;
        Assert.Equal("Lay down the coffin", guide.text);
        FillIntake(pit, 1);
        // Past the 2.1 s mark by which the digging is done, when the guide has moved on to its
        // next line.
        Host.Step(2.2f);
        Assert.Equal("Do it again", guide.text);
        // Ends the first visit by hand, freeing the pit and clearing its stone, so the second
        // burial need not wait for mourners.
        pit.isBury = false;
        pit.m_Tombstone.MyReset();
        FillIntake(pit, 1);
        Host.Step(2.2f);
        Assert.Equal("Let's clean the coffin", guide.text);
    }
}
