/*
 * Covers the player character: its start pose and camera, walking by the stick, animator states,
 * the balance car, the witch hat, carrying coffins, the tutorial hooks and the developer keys.
 * Most tests boot with one physics step per frame, so a number of steps turns directly into
 * seconds and distance. Walk drives the stick through start, heading, repeated moves and end,
 * while FakeCoffin records what the player asks of a coffin. Static settings that a test changes
 * are put back in a finally block, because they outlive the booted game.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

public class PlayerCharacterTests : CharacterTest
{
    /// <summary>
    /// The full bone path from the player's root, used to find the hat independently of the field
    /// that should point to it.
    /// </summary>
    const string HatPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head/mixamorig:HeadTop_End/P_PROP_witchhat";

    /// <summary>
    /// Drops the height and scales to length 1, so only headings are compared. The input needs some
    /// horizontal length: a purely vertical vector would give NaN.
    /// </summary>
    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Fact]
    public void Player_StandsAtTheStart_WithTheCameraOnIt()
    {
        BootStepped();
        var p = Player;
        Assert.Same(p, Manager.CharacterDictionary[0]);
        Assert.Equal((0, Character.PlayerType, true), (p.id, p.type, p.isMove));
        Assert.Equal("Boss", p.gameObject.name);
        Assert.Equal(PointManager.Instance.m_BirthPoint.position, p.transform.position);
        Assert.Equal((3.8f, 3, 1f), (p.M_CharacterData.moveSpeed, p.M_CharacterData.loadNum, p.M_CharacterData.goldBonus));
        Assert.Same(GameManager.Instance.M_PropertyData.PlayerAttributeList[0], p.M_PlayerAttribute);
        // The player works on its own data object, so boosts and used slots do not change the
        // shared table entry.
        Assert.NotSame(GameManager.Instance.DataManager.PlayerCharacterDataList[0], p.M_CharacterData);
        Assert.Same(p.transform.Find("CorpsePos"), p.M_CorpsePos);
        Assert.False(p.m_BalanceCar.activeSelf);
        Assert.False(p.m_WitchHat.activeSelf);

        // one collider stands for the player: the mover
        Assert.Equal(new Vector3(0, 1.35f, 0), p.m_CharacterController.center);
        Assert.False(p.GetComponent<CapsuleCollider>().enabled);

        var cam = Camera.main;
        Assert.Same(cam.GetComponent<CameraWork>(), p.m_CameraWork);
        Assert.Same(p.transform, p.m_CameraWork.rarget);
        Host.Frames(2);
        var at = p.transform.position;
        // The camera keeps a fixed offset in X and Z from the player, but its height is 15 in the
        // world, not 15 above the player.
        Assert.True(Vector3.Distance(new Vector3(at.X - 7.6f, 15f, at.Z + 7.6f), cam.transform.position) < 1e-3f);
        Assert.True(Quat.Angle(Quat.Euler(58, 133, 0), cam.transform.rotation) < 0.01f);
    }

    /// <summary>
    /// The yaw is the stick's heading added to the camera's 133°, brought into 0 to 360: 90 gives
    /// 223 and -90 gives 43.
    /// </summary>
    [Theory]
    [InlineData(0f, 133f)]
    [InlineData(90f, 223f)]
    [InlineData(-90f, 43f)]
    [InlineData(180f, 313f)]
    public void Stick_TurnsAndWalksRelativeToTheCamera(float heading, float yaw)
    {
        BootStepped();
        var p = Player;
        var start = p.transform.position;
        Walk(heading, 25); // half a second
        Assert.Equal(yaw % 360f, p.transform.eulerAngles.Y, 2);
        var moved = p.transform.position - start;
        // 25 steps of 0.02 are 0.5 seconds, so 3.8 units a second covers 1.9 units on the ground.
        Assert.Equal(3.8f * 0.5f, new Vector2(moved.X, moved.Z).Length(), 2);
        Assert.Equal(0f, moved.Y, 3);
        var cam = Camera.main.transform;
        // stick up: the camera's forward on the ground; stick right: the camera's right
        var expected = Flat(Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, heading, 0)), Quat.Euler(0, cam.eulerAngles.Y, 0)));
        Assert.True(Vector3.Dot(Flat(moved), expected) > 0.999f);
        if (heading == 0f) Assert.True(Vector3.Dot(Flat(moved), Flat(cam.forward)) > 0.999f);
        Assert.Equal(CharacterState.IDLE, p.M_State);
    }

    [Theory]
    [InlineData(false, GameState.INGAME)]
    [InlineData(true, GameState.ININIT)]
    [InlineData(true, GameState.LOADING)]
    public void Stick_DoesNothing_WhenFrozenOrOutsidePlay(bool isMove, GameState state)
    {
        var gm = BootStepped();
        var p = Player;
        p.isMove = isMove;
        gm.M_GameState = state;
        // Position and rotation are compared exactly, so even a turn on the spot would fail.
        var pose = (p.transform.position, p.transform.rotation);
        Walk(90f, 10);
        Assert.Equal(pose, (p.transform.position, p.transform.rotation));
        Assert.Equal(CharacterState.IDLE, p.M_State);
        Assert.False(p.m_Animator.GetBool("PlayerRun"));
    }

    [Fact]
    public void MovingTwiceInOneStep_MovesOnce()
    {
        BootStepped();
        var p = Player;
        p.OnRotat(0f);
        var start = p.transform.position;
        p.OnMoving(Vector2.UnitY);
        p.OnMoving(Vector2.UnitY);
        p.OnMoving(Vector2.UnitY);
        // No frame runs between the three calls, so they share one physics step and together move
        // 0.076 units, not 0.228.
        Assert.Equal(3.8f * 0.02f, Vector3.Distance(start, p.transform.position), 4);
    }

    [Fact]
    public void Mover_SlidesAlongAFenceOfTheMap()
    {
        BootStepped();
        var p = Player;
        var fence = GameObject.Find("Fence1").GetComponent<BoxCollider>();
        var b = fence.bounds;
        // north of the long south fence of the cemetery, heading mostly into it and a little east
        var start = new Vector3(b.center.X - 4f, 0f, b.max.Z + 1f);
        p.transform.position = start;
        // With the camera offset at 0 the stick's heading is the world yaw. Heading 150 then
        // points 0.5 east and 0.87 south, into the fence.
        p.offset = 0f;
        Walk(150f, 100); // two seconds: without the fence it would end 5.5 units past it
        var end = p.transform.position;
        float radius = p.m_CharacterController.radius;
        // The player comes to rest with its centre one radius from the fence's face, give or take
        // a small contact margin.
        Assert.InRange(end.Z, b.max.Z + radius - 0.02f, b.max.Z + radius + 0.05f);
        Assert.True(end.X - start.X > 3.2f, $"slid only {end.X - start.X}"); // most of the along-fence part: 0.5 × 3.8 × 2
        Assert.Equal(0f, end.Y, 3);
    }

    [Fact]
    public void Mover_FallsUnderGravity_WhileWalking()
    {
        BootStepped();
        var p = Player;
        p.transform.position += new Vector3(0, 2f, 0);
        // The 50 steps last one second, while a fall of 2 units at earth's gravity takes about
        // 0.64, so the player has landed before the check.
        Walk(0f, 50);
        Assert.Equal(0f, p.transform.position.Y, 3);
        Assert.True(p.m_CharacterController.isGrounded);
    }

    [Fact]
    public void States_SetTheirAnimatorFlags_AndAStateRequestedTwiceSetsNothing()
    {
        BootStepped();
        var p = Player;
        var a = p.m_Animator;
        p.ToggleState(CharacterState.RUN);
        Assert.True(a.GetBool("PlayerRun") && a.GetBool("GunRun"));
        a.SetBool("PlayerRun", false); // if the switch ran again, it would set it back
        p.ToggleState(CharacterState.RUN);
        Assert.False(a.GetBool("PlayerRun"));

        p.ToggleState(CharacterState.DIG);
        Assert.Equal(CharacterState.DIG, p.M_State);
        Assert.True(a.GetBool("Dig"));
        // ENDDIG is a request rather than a lasting state: it clears the flags and leaves the
        // player in IDLE.
        p.ToggleState(CharacterState.ENDDIG);
        Assert.Equal(CharacterState.IDLE, p.M_State);
        Assert.False(a.GetBool("Dig") || a.GetBool("PlayerRun") || a.GetBool("GunRun"));
        p.ToggleState(CharacterState.WORSHIP); // not a player state
        Assert.Equal(CharacterState.IDLE, p.M_State);
    }

    [Fact]
    public void VisitorStates_SetTheirOwnFlagOncePerChange()
    {
        BootStepped();
        // One visitor of each kind, because they show the same RUN state through different
        // animator flags.
        var mourner = Manager.WorshipAICharacterList[0];
        var unloader = Manager.CreateAICharacter(PointManager.Instance.AIBirthPoint1, 0);
        foreach (var (c, flag) in new (Character, string)[] { (mourner, "Run"), (unloader, "Push") })
        {
            c.ToggleState(CharacterState.RUN);
            Assert.True(c.m_Animator.GetBool(flag));
            // Cleared by hand so that a repeated RUN request would give itself away by setting it
            // again.
            c.m_Animator.SetBool(flag, false);
            c.ToggleState(CharacterState.RUN);
            Assert.False(c.m_Animator.GetBool(flag));
            // Neither visitor takes DEATH, so both stay in RUN.
            c.ToggleState(CharacterState.DEATH);
            Assert.Equal(CharacterState.RUN, c.M_State);
            c.ToggleState(CharacterState.IDLE);
            Assert.Equal(CharacterState.IDLE, c.M_State);
        }
    }

    [Fact]
    public void BalanceCar_Boosts180Seconds_RenewingOnlyRestartsTheClock()
    {
        BootStepped();
        var p = Player;
        var cw = p.m_CameraWork;
        float speed = p.M_CharacterData.moveSpeed;
        p.EquipBalanceCar();
        Assert.True(p.isBalanceCar && p.m_BalanceCar.activeSelf && cw.isThis);
        // The ride multiplies the speed by 1.3, from 3.8 to 4.94, and lowers the collider's centre
        // from 1.35 to 1.15.
        Assert.Equal(speed * 1.3f, p.M_CharacterData.moveSpeed, 4);
        Assert.Equal(new Vector3(0, 1.15f, 0), p.m_CharacterController.center);

        p.ToggleState(CharacterState.RUN);
        Assert.False(p.m_Animator.GetBool("PlayerRun")); // no walking on the board

        Host.Step(100f);
        // Renewing must not boost the boosted speed, which would give about 6.42, nor lower the
        // collider again.
        p.EquipBalanceCar();
        Assert.Equal(speed * 1.3f, p.M_CharacterData.moveSpeed, 4);
        Assert.Equal(new Vector3(0, 1.15f, 0), p.m_CharacterController.center);
        // Counted from the renewal at 100 seconds: 179.9 is still riding and 180.1 is over. On the
        // old clock the ride would have ended 80 seconds into this wait.
        Host.Step(179.9f);
        Assert.True(p.isBalanceCar);
        Host.Step(0.2f);
        Assert.False(p.isBalanceCar || p.m_BalanceCar.activeSelf || cw.isThis);
        Assert.Equal(speed, p.M_CharacterData.moveSpeed);
        Assert.Equal(new Vector3(0, 1.35f, 0), p.m_CharacterController.center);
        Assert.Equal((CharacterState.IDLE, 0f), (p.M_State, p.m_BalanceCarNum));

        p.UnloadBalanceCar(); // not riding: the speed stays
        Assert.Equal(speed, p.M_CharacterData.moveSpeed);
    }

    [Fact]
    public void BalanceCar_ASpeedUpgradeBoughtDuringTheRide_Stays()
    {
        BootStepped();
        var p = Player;
        p.EquipBalanceCar();
        // The base speed is kept apart from the boosted one. It becomes 4.3 while the player rides
        // at 5.59, and getting off returns to 4.3, not to the 3.8 from before the ride.
        p.SetBaseSpeed(4.3f); // the boss office sets the next level's speed
        Assert.Equal(4.3f * 1.3f, p.M_CharacterData.moveSpeed, 4); // the ride keeps its boost on the new speed
        Assert.Equal(4.3f, p.BaseSpeed);
        p.UnloadBalanceCar();
        Assert.Equal(4.3f, p.M_CharacterData.moveSpeed);
    }

    [Fact]
    public void BalanceCar_RideClockRunsAtNightToo()
    {
        var gm = BootStepped();
        Player.EquipBalanceCar();
        gm.M_GameState = GameState.NIGHT;
        // Night does not pause the ride, so the usual 180 seconds are enough to end it.
        Host.Step(180.2f);
        Assert.False(Player.isBalanceCar);
    }

    [Fact]
    public void WitchHat_ShowsTheHat_AndAddsTwoSlotsOnce()
    {
        BootStepped();
        var p = Player;
        var hat = p.transform.Find(HatPath).gameObject;
        Assert.Same(hat, p.m_WitchHat);
        p.EquipWitchHat();
        Assert.True(hat.activeInHierarchy);
        Assert.Equal(5, p.M_CharacterData.loadNum);
        // The second call finds the hat already on, so the slots stay at 3 + 2 = 5.
        p.EquipWitchHat();
        Assert.Equal(5, p.M_CharacterData.loadNum);
    }

    [Fact]
    public void WitchHatOwned_ALoadedPlayerWearsIt_WithTwoMoreSlots()
    {
        BootLoaded(d => { d.isWitchHat = true; d.bossOffice.playerLoadLv = 1; });
        Assert.True(Player.m_WitchHat.activeInHierarchy);
        // Load level 1 gives 4 slots and the hat from the record adds its 2 on top, without
        // EquipWitchHat being called here.
        Assert.Equal(4 + 2, Player.M_CharacterData.loadNum);
    }

    [Fact]
    public void Coffins_StackHalfAUnitApart_OnTheCarryAnchor()
    {
        BootStepped();
        var p = Player;
        var played = new List<string>();
        // Sound requests go into a list. The hook is static, so the finally block clears it even
        // when a check fails.
        AudioRequests.Player = played.Add;
        try
        {
            var coffins = new[] { FakeCoffin.Make(), FakeCoffin.Make(), FakeCoffin.Make() };
            for (int i = 0; i < coffins.Length; i++)
            {
                // EquipmentProps takes one free slot and AddCoffin puts the coffin on the stack,
                // so three rounds bring loadNum from 3 to 0.
                p.EquipmentProps();
                p.AddCoffin(coffins[i], 0.1f * (i + 1));
            }
            var anchor = p.M_CorpsePos.position;
            for (int i = 0; i < coffins.Length; i++)
            {
                var c = coffins[i];
                Assert.Same(p.M_CorpsePos, c.transform.parent);
                // Each coffin is sent to its place in the stack, 0, 0.5 and 1 unit above the
                // anchor in the order added.
                Assert.Equal(anchor + new Vector3(0, 0.5f * i, 0), c.End);
                Assert.Equal((1f, 0.1f * (i + 1)), (c.Height, c.Time));
            }
            Assert.Same(coffins[2], p.CoffinStack.Peek());
            Assert.Equal(0, p.M_CharacterData.loadNum);
            // The sound belongs to the landing, not to the pickup: three coffins were added, but
            // only the one that lands is heard.
            coffins[0].Landed();
            Assert.Equal(new[] { "Bear1" }, played);
        }
        finally { AudioRequests.Player = null; }
    }

    [Fact]
    public void UnloadAllCoffin_DropsTheLoad_FreesEverySlot_WithoutCountingThemLaid()
    {
        BootStepped();
        var p = Player;
        var coffins = new[] { FakeCoffin.Make(), FakeCoffin.Make() };
        foreach (var c in coffins) { p.EquipmentProps(); p.AddCoffin(c, 0.1f); }
        p.UnloadAllCoffin();
        Assert.Empty(p.CoffinStack);
        // Two pickups left one slot free and dropping both gives back 3. carryNum stays 0 because
        // it counts coffins laid, not dropped.
        Assert.Equal(3, p.M_CharacterData.loadNum);
        Assert.Equal(0, p.carryNum);
        Assert.All(coffins, c => { Assert.Equal(1, c.Resets); Assert.Same(GameManager.Instance.transform, c.transform.parent); });
        // With nothing on the stack a second drop must not hand out slots beyond the original 3.
        p.UnloadAllCoffin();
        Assert.Equal(3, p.M_CharacterData.loadNum);
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 0)]   // map TWO has no guide lines
    [InlineData(0, false, 0)]  // the tutorial is over
    public void SecondCoffinLaid_RunsTheTutorialStepOnce(int map, bool firstGame, int expected)
    {
        BootStepped(map);
        var p = Player;
        Data.oneGame = firstGame;
        int ran = 0;
        p.tutorialSecondLaid = () => ran++;
        // Uses up all three slots first, so the three UninstallProps calls below bring loadNum
        // back to 3 and carryNum to 3.
        p.EquipmentProps(); p.EquipmentProps(); p.EquipmentProps();
        p.UninstallProps();
        Assert.Equal(0, ran);
        p.UninstallProps();
        // The third coffin shows that the step runs at the count of two and not at each one after
        // it.
        p.UninstallProps();
        Assert.Equal(expected, ran);
        Assert.Equal((3, 3), (p.carryNum, p.M_CharacterData.loadNum));
    }

    [Fact]
    public void FirstPickup_BeforeCemetery0_RunsTheGuideStep_LaterPickupsTurnTheLines()
    {
        var gm = BootStepped();
        var p = Player;
        int ran = 0;
        p.tutorialFirstPickup = () => ran++;
        p.AddCoffin(FakeCoffin.Make(), 0.1f);
        Assert.Equal(1, ran);

        Data.CemeteryList[0] = true;
        // Empties the stack, so the next pickup is again a first one, this time with the first
        // cemetery open.
        p.UnloadAllCoffin();
        var line = Assert.Single(gm.LineEffetList).m_LineRenderer;
        var from = line.GetPosition(0);
        p.AddCoffin(FakeCoffin.Make(), 0.1f);
        // Turning swaps the line's ends, so the old start is now point 1. A second turn would put
        // it back at point 0, which the check after the next pickup would catch.
        Assert.Equal(from, line.GetPosition(1)); // turned
        p.AddCoffin(FakeCoffin.Make(), 0.2f);
        Assert.Equal(from, line.GetPosition(1)); // not again while carrying
        Assert.Equal(1, ran);
    }

    [Fact]
    public void DevKeys_F6RidesTheCar_F7PutsOnTheHat()
    {
        BootStepped(dev: true);
        try
        {
            var p = Player;
            Press(Key.F6);
            Assert.True(p.isBalanceCar);
            Press(Key.F7);
            Assert.True(p.HasWitchHat);
            // The key also marks the hat as owned in the game's record, not just on the player.
            Assert.True(Data.isWitchHat);
        }
        finally { GameManager.IsDebug = false; }
    }

    [Fact]
    public void DevKeys_AreOffOutsideDeveloperMode()
    {
        BootStepped();
        Press(Key.F6);
        Assert.False(Player.isBalanceCar);
        Assert.Null(Player.GetComponent<DevKeys>());
    }

    /// <summary>
    /// Holds the key down for one frame, so the game sees the press, and then lets it go, leaving
    /// the input ready for the next key.
    /// </summary>
    void Press(Key key)
    {
        Input.SetKey(key, true);
        Host.Frames(1);
        Input.BeginFrame();
        Input.SetKey(key, false);
    }
}
