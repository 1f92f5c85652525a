/*
 * Plays out the rules of night combat on a booted game: life and levels, the clip and its reload,
 * targeting, bullets, monster states, health bars, ranks and the player's death. A test that needs
 * a night calls BootWithBodies, then OpenNight, and steps time until the monsters have risen
 * before it hits or moves them. Player, Monsters and Data read the live singletons, so the boot
 * has to come first. The theories on bar ratios, clip size and reload time call static functions
 * and need no boot.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class NightCombatTests : NightTest
{
    /// <summary>
    /// Reads the row of the gun in hand anew on each use, so it is valid only once OpenNight has
    /// armed the player.
    /// </summary>
    WeapponAttribute Row => Player.m_Gun.M_WeapponAttribute;

    [Theory]
    [InlineData(false, 120f)] // pistol life 20 + player life 100
    [InlineData(true, 124f)]  // + 0.2 × the weapon's 20
    public void TheNightStartsWithFullLife_AndThePetAddsAFifthOfTheWeaponsLife(bool pet, float life)
    {
        BootWithBodies(1);
        Data.isPet = pet;
        OpenNight();
        Assert.Equal(life, Player.Life);
    }

    [Fact]
    public void ALevelUp_HealsToTheNewRowsFullLife_WithoutThePetBonus()
    {
        BootWithBodies(1);
        Data.isPet = true;
        OpenNight();
        // The gain equals the current row's whole need, so one call takes the grade from 0 to 1,
        // the index of the row read next.
        Player.GetExp(Player.M_PlayerAttribute.exp);
        var next = Gm.M_PropertyData.PlayerAttributeList[1];
        Assert.Equal(1, Data.gradeData.playerGrade);
        // The pet is still on, so its bonus would add 0.2 × the weapon's life here; the expected
        // sum leaves it out.
        Assert.Equal(Row.life + next.life, Player.Life);
        Assert.Equal(next.attack, Player.m_Gun.damage);
    }

    [Fact]
    public void OneLevelPerGain_TheSurplusStays_AndTheBarShowsTheRest()
    {
        BootWithBodies(1);
        OpenNight();
        // This row asks for 100, so a gain of 250 would cover it twice. One level is taken all the
        // same, and 250 − 100 = 150 stays as experience.
        Player.M_PlayerAttribute = new PlayerAttribute { exp = 100, life = 100, attack = 5 };
        Data.gradeData.playExp = 0;
        Player.GetExp(250);
        Assert.Equal(1, Data.gradeData.playerGrade);
        Assert.Equal(150, Data.gradeData.playExp);
        // Read after the gain, because the level up can change the row. If the row in force asks
        // for less than 150, the bar is capped at 1.
        var needed = Player.M_PlayerAttribute.exp;
        Assert.Equal(Math.Min(1f, 150f / needed), Player.m_ExpBar.Fill, 3);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void AtTheTopLevel_AKillChangesNothing_AndTheBarIsFull(int exp)
    {
        BootWithBodies(1);
        OpenNight();
        // A need of 0 or less means there is no further level. 7 + 50 would pass either need in a
        // plain comparison, so the unchanged grade and experience show that the gain is ignored.
        Player.M_PlayerAttribute = new PlayerAttribute { exp = exp, life = 100 };
        Data.gradeData.playExp = 7;
        int grade = Data.gradeData.playerGrade;
        Player.GetExp(50);
        Assert.Equal((grade, 7), (Data.gradeData.playerGrade, Data.gradeData.playExp));
        Assert.Equal(1f, BarFill.Experience(7, exp));
    }

    /// <summary>
    /// The result is value / max held between 0 and 1: 15 / 10 gives 1 and −3 / 10 gives 0. A max
    /// of 0 or less, or a NaN value, gives an empty bar, whereas BarFill.Experience answers such a
    /// need with a full one.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(5f, -1f, 0f)]
    [InlineData(15f, 10f, 1f)]
    [InlineData(-3f, 10f, 0f)]
    [InlineData(float.NaN, 10f, 0f)]
    [InlineData(2.5f, 10f, 0.25f)]
    public void BarsNeverDivideByNothing_AndStayBetweenEmptyAndFull(float value, float max, float fill)
        => Assert.Equal(fill, BarFill.Ratio(value, max));

    /// <summary>
    /// With the pet the clip is 1.2 times the row's, cut to a whole number, and the reload lasts a
    /// fifth of the row's time: 14 × 1.2 = 16.8 gives 16 bullets, and 2 s becomes 0.4 s.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 2f, 10, 2f)]
    [InlineData(true, 10, 2f, 12, 0.4f)]
    [InlineData(true, 14, 1f, 16, 0.2f)] // 16.8 truncated
    public void ThePetMakesTheClipBiggerAndTheReloadFaster(bool pet, int clip, float reload, int size, float seconds)
    {
        var row = new WeapponAttribute { bulletNum = clip, reloadTime = reload };
        Assert.Equal(size, Gun.ClipSize(row, pet));
        Assert.Equal(seconds, Gun.ReloadSeconds(row, pet), 4);
    }

    [Fact]
    public void AFullClipFiresOneBulletPerAttackSpeed_TheNextRequestReloads_AndTheWidgetShowsTheRefill()
    {
        BootWithBodies(1);
        Data.isPet = true;
        OpenNight();
        var gun = Player.m_Gun;
        // Known numbers replace the row equipped at nightfall. With the pet set above, 10 bullets
        // become 12 and the 2 s reload becomes 0.4 s.
        gun.Init(5f, new WeapponAttribute { attack = 1, attackSpeed = 0.5f, bulletNum = 10, reloadTime = 2f, exterior = "Pistol", attackDistance = 6f });
        var clip = UIManager.Instance.m_Panel_Game.m_Clip;
        Assert.Equal(12, gun.bulletNum);
        int shots = 0, steps = 0;
        // Asks for a shot before each physics step. Requests between two shots spend nothing, so
        // only a drop in bulletNum counts as a shot, and the limit of 1000 ends the loop if the
        // gun stops firing.
        while (gun.bulletNum > 0 && steps < 1000)
        {
            int before = gun.bulletNum;
            gun.Shoot(null);
            if (gun.bulletNum < before) shots++;
            PhysicsSteps(1);
            steps++;
        }
        Assert.Equal(12, shots);
        // The first bullet needs no wait, so 12 shots span 11 gaps of 0.5 / 0.02 = 25 steps, 275
        // in all; the step counted after the last shot accounts for the one extra.
        Assert.InRange(steps, 11 * 25, 11 * 25 + 1); // one shot every 25 steps of 0.02 s
        Assert.Equal("0", clip.num_Text.text);
        gun.Shoot(null);
        Assert.True(gun.IsReloading);
        Assert.True(clip.IsReloading);
        gun.Shoot(null);
        // Two requests reached the empty clip, yet the count is −1 and not −2, so asking again
        // during a reload takes nothing more.
        Assert.Equal(-1, gun.bulletNum);
        // Just past the pet's 0.4 s; the row's own 2 s would still be running.
        Host.Step(0.45f);
        Assert.Equal(12, gun.bulletNum);
        Assert.Equal("12", clip.num_Text.text);
        Assert.Equal("/12", clip.max_Text.text);
    }

    [Fact]
    public void ANewReload_DropsTheOneStillShowing()
    {
        BootWithBodies(1);
        OpenNight();
        var clip = UIManager.Instance.m_Panel_Game.m_Clip;
        int first = 0, second = 0;
        clip.ReloadClip(1f, 5, () => first++);
        Host.Step(0.5f);
        // Replaces the first reload at its half. The 1.2 s that follow pass both end times, 1 s
        // and 1.5 s, so a first of 0 means its callback was dropped and is not merely late.
        clip.ReloadClip(1f, 7, () => second++);
        Host.Step(1.2f);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal("7", clip.num_Text.text);
    }

    [Fact]
    public void TheWeaponSwitch_WrapsAtTheTablesEnd_AndEquipsTheNewGun()
    {
        BootWithBodies(1);
        OpenNight();
        int last = Gm.M_PropertyData.WeapponAttributeList.Count - 1;
        // Placed on the last row so that the next switch has to wrap to 0; the second press then
        // takes the ordinary step from 0 to 1.
        Data.gradeData.weapponGrade = last;
        Player.BtnSwitchWeapons();
        Assert.Equal(0, Data.gradeData.weapponGrade);
        Assert.Equal(Gm.M_PropertyData.WeapponAttributeList[0].exterior, Player.m_Gun.name);
        Player.BtnSwitchWeapons();
        Assert.Equal(Gm.M_PropertyData.WeapponAttributeList[1].exterior, Player.m_Gun.name);
    }

    [Fact]
    public void TheNearestLivingMonsterInRange_IsTheTarget_AndTheGunFiresAtIt()
    {
        BootWithBodies(2);
        OpenNight();
        Host.Step(0.8f); // both risen
        var near = Monsters[0];
        var far = Monsters[1];
        var p = Player.transform.position;
        // Both distances, 3 and 5, have to lie within the gun's range, because the farther monster
        // must become the target once the nearer one is dead.
        near.transform.position = p + new Vector3(3f, 0f, 0f);
        far.transform.position = p + new Vector3(0f, 0f, 5f);
        PhysicsSteps(2);
        Assert.Same(near, Player.monster);
        Assert.True(near.outlinable);
        // The red marker under it, drawn full (an unfilled ring shows only its pale track).
        var ring = GameObject.Find("TargetRing").transform.Find("Ring").gameObject.GetComponent<SpriteRenderer>();
        Assert.Equal(PlayerCharacter.TargetRed, ring.material.color);
        Assert.Equal(1f, ring.material.GetFloat("_FillAmount"));
        var muzzle = Player.m_Gun.gunPoint;
        // The line runs from the muzzle to the monster's position raised by AimHeight. Both
        // vectors have length 1, so a dot product above 0.99 allows the gun about 8 degrees of
        // error.
        var aim = Vector3.Normalize(near.transform.position + PlayerCharacter.AimHeight - muzzle.position);
        Assert.True(Vector3.Dot(aim, muzzle.forward) > 0.99f, $"muzzle {muzzle.forward}, target {aim}");
        near.GetHurt(1e6f);
        PhysicsSteps(2);
        // The dead monster was the nearer one, so this shows that it is passed over, and its
        // outline must go with the lost target.
        Assert.Same(far, Player.monster);
        Assert.False(near.outlinable);
    }

    [Fact]
    public void ABulletHurtsItsTarget_WhateverItTouches_ButNotTheNextMonsterMadeFromARecycledOne()
    {
        BootWithBodies(2);
        AssetsPool.Instance().RemovePool(); // no warmed copy waits ahead of the recycled one
        OpenNight();
        Host.Step(0.8f);
        var target = Monsters[0];
        float life = target.Life;
        var bulletGo = GameFactory.Instance().CreateCharacter(Gun.BulletName);
        // A bullet from the pool may already carry the component, so it is added only when
        // missing.
        var bullet = bulletGo.GetComponent<Bullet>() ?? bulletGo.AddComponent<Bullet>();
        bullet.Init();
        bullet.Shoot(Vector3.UnitX, 0, 7f, target);
        Assert.Same(target, bullet.MonsterCharacter);
        target.MyReset(); // recycled mid-flight
        Assert.Null(bullet.MonsterCharacter);
        var reborn = CharacterManager.Instance.CreateMonsterAI(Gm.NightGravePitDictionary[0].m_GettingUpPos, 0);
        Assert.Same(target.gameObject, reborn.gameObject);
        // The same object now serves as a new monster. A bullet that held on to the bare object
        // would find its target again here and hurt the newcomer, so the null is checked a second
        // time.
        Assert.Null(bullet.MonsterCharacter);
        Assert.Equal(reborn.MaxLife, reborn.Life);
    }

    [Fact]
    public void AMonsterInReach_StaysStoppedAttacking_AndChasesAgainWhenThePlayerLeaves()
    {
        BootWithBodies(1);
        OpenNight();
        Host.Step(0.8f);
        var m = Monsters[0];
        m.transform.position = Player.transform.position + new Vector3(1f, 0f, 0f);
        PhysicsSteps(3);
        // State, agent and animator have to change together: in reach the agent stands still with
        // Attack on, and out of reach both must be undone, or the monster would run without moving
        // or keep striking at nothing.
        Assert.Equal(CharacterState.ENTERATTACK, m.M_State);
        Assert.True(m.m_NavMeshAgent.isStopped);
        Assert.True(m.m_Animator.GetBool("Attack"));
        m.transform.position = Player.transform.position + new Vector3(8f, 0f, 0f);
        PhysicsSteps(2);
        Assert.Equal(CharacterState.RUN, m.M_State);
        Assert.False(m.m_NavMeshAgent.isStopped);
        Assert.False(m.m_Animator.GetBool("Attack"));
    }

    [Fact]
    public void AHitDuringASpeedBurst_KeepsAFifthOfTheBurstSpeedUntilTheBurstEnds()
    {
        BootWithBodies(1);
        OpenNight();
        // Out of reach the monster keeps running instead of attacking, so its speed can be
        // followed through a burst.
        ParkPlayerFarAway();
        Host.Step(0.8f);
        var m = Monsters[0];
        Assert.True(RunUntil(() => m.isSpeedUp, 8f));
        float burst = m.m_NavMeshAgent.speed;
        Assert.Equal(m.M_MonsterAttribute.speed + MonsterCharacter.BurstExtra, burst, 3);
        // Small enough to slow the monster without killing it.
        m.GetHurt(0.001f);
        Host.Step(0.5f);
        // The burst may have run out during the half second, so the slowed speed is checked only
        // while it lasts. The factor applies to the burst speed, not to the row's plain speed.
        if (m.isSpeedUp) Assert.Equal(burst * MonsterCharacter.SlowFactor, m.m_NavMeshAgent.speed, 3);
        Assert.True(RunUntil(() => !m.isSpeedUp, 4f));
        Host.Step(0.1f);
        Assert.Equal(m.M_MonsterAttribute.speed, m.m_NavMeshAgent.speed, 3);
    }

    [Fact]
    public void AMonsterHitTwiceTwoSecondsApart_ShowsItsBarForFiveSeconds_ElitesAndBossesHigher()
    {
        BootWithBodies(1);
        OpenNight();
        ParkPlayerFarAway();
        Host.Step(0.8f);
        var m = Monsters[0];
        var bar = m.m_HeathBar;
        Assert.False(bar.IsShown);
        m.GetHurt(0.01f);
        // A step is 0.02 s, so the second hit comes at 2 s, the bar is still up at 4.9 s and gone
        // at 5.1 s. The 5 s therefore count from the first hit; a restart by the second would keep
        // the bar until 7 s.
        PhysicsSteps(100);
        m.GetHurt(0.01f);
        PhysicsSteps(145);
        Assert.True(bar.IsShown);
        PhysicsSteps(10);
        Assert.False(bar.IsShown);
        Assert.Equal(new Vector3(0, 3.2f, 0), HeathBar.OffsetFor(1, default));
        Assert.Equal(new Vector3(0, 4.2f, 0), HeathBar.OffsetFor(2, default));
    }

    [Fact]
    public void TheTenthOrdinaryKill_RaisesEveryRank_EliteKillsDoNotCount_AndGradesStopAtTheirListsEnd()
    {
        BootWithBodies(12);
        OpenNight();
        ParkPlayerFarAway();
        Data.gradeData.dieNum = 0;
        var g = Data.gradeData;
        int kills = 0;
        // Deals at most one deadly hit per call. RunUntil calls it once a frame and then tests the
        // count, so the run stops at exactly nine and later at exactly ten.
        void KillOne()
        {
            var m = Monsters.FirstOrDefault(x => !x.IsDown);
            if (m == null) return;
            m.GetHurt(1e6f);
            kills++;
        }
        Assert.True(RunUntil(() => kills >= 9, 20f, KillOne));
        // Gives the last death time to finish before dieNum is read.
        Host.Step(0.5f);
        Assert.Equal(9, g.dieNum);
        Assert.Equal((0, 0, 0), (g.ordinaryMonsterGrade, g.elitesMonsterGrade, g.bossMonsterGrade));
        Assert.True(RunUntil(() => kills >= 10, 10f, KillOne));
        Host.Step(0.5f);
        Assert.Equal((1, 1, 1), (g.ordinaryMonsterGrade, g.elitesMonsterGrade, g.bossMonsterGrade));
        // The tenth kill uses the count up, so the next ten start from 0.
        Assert.Equal(0, g.dieNum);

        var elite = CharacterManager.Instance.CreateMonsterAI(Gm.NightGravePitDictionary[0].m_GettingUpPos, 1);
        elite.M_MonsterAttribute = new MonsterAttribute { type = 1, life = 1, lifeFactor = 1, condition = new[] { 0, 10 } };
        Host.Step(0.8f);
        elite.GetHurt(1e6f);
        Host.Step(0.5f);
        // An ordinary kill would have made this 1.
        Assert.Equal(0, g.dieNum);

        var p = Gm.M_PropertyData;
        g.ordinaryMonsterGrade = p.OrdinaryMonsterAttributeList.Count - 1;
        g.elitesMonsterGrade = p.ElitesMonsterAttributeList.Count - 1;
        g.bossMonsterGrade = 0;
        // LevelUp works on the grades in the shared game data, so a bare instance will do. Two
        // grades already stand on their last row and stay there while the boss grade goes from 0
        // to 1: each list has its own limit.
        new MonsterCharacter().LevelUp();
        Assert.Equal((p.OrdinaryMonsterAttributeList.Count - 1, p.ElitesMonsterAttributeList.Count - 1, 1), (g.ordinaryMonsterGrade, g.elitesMonsterGrade, g.bossMonsterGrade));
    }

    [Fact]
    public void ThePlayersDeath_RemovesEveryMonsterWithoutLoot_AndDayReturnsEmptyingTheCemeteries()
    {
        BootWithBodies(6);
        OpenNight();
        Host.Step(0.8f);
        float ordinary = Gm.Purse.Material(Purse.Ordinary);
        int exp = Data.gradeData.playExp;
        Player.GetHurt(1e6f);
        // Checked with no step after the hit: the monsters are gone, the pits are empty and the
        // player has life again within the same call.
        Assert.Empty(Monsters);
        Assert.All(Gm.NightGravePitDictionary.Values, p => Assert.Equal(0, p.capacity));
        Assert.True(Player.Life > 0f);
        Assert.True(RunUntil(() => Gm.M_GameState == GameState.INGAME, 5f, LeaveSettlement));
        // Compared only once day is back, because loot is paid on the way there; an earlier check
        // could miss a wrong payment.
        Assert.Equal(ordinary, Gm.Purse.Material(Purse.Ordinary));
        Assert.Equal(exp, Data.gradeData.playExp);
        Assert.Equal(0, Gm.GravePitDictionary[0].m_CemeteryCapacity.capacity);
    }
}
