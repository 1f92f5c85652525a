/*
 * Follows a night from nightfall back to day: the kind of each monster, the waves that release
 * bodies from the pits, the lighting and counters, and the loot paid at the end. The cemeteries
 * are filled before OpenNight, because nightfall turns their bodies into the night's monsters.
 * Many tests then park the player far away so that it stays out of the fight. The waves run on
 * game time, so the steps are chosen to end just before or after one.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class NightModeTests : NightTest
{
    /// <summary>
    /// Counting starts at 1, and the thirtieth wins over the fifteenth: up to 90 the elites are 15,
    /// 45 and 75, while 30, 60 and 90 are bosses only.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { 15 }, new[] { 30 })]
    [InlineData(14, new int[0], new int[0])]
    [InlineData(90, new[] { 15, 45, 75 }, new[] { 30, 60, 90 })]
    public void EveryFifteenthIsAnElite_AndEveryThirtiethABoss(int night, int[] elites, int[] bosses)
    {
        var seenElites = new List<int>();
        var seenBosses = new List<int>();
        for (int n = 1; n <= night; n++)
        {
            int kind = NightModeLogic.KindOf(n);
            if (kind == 1) seenElites.Add(n);
            if (kind == 2) seenBosses.Add(n);
        }
        Assert.Equal(elites, seenElites);
        Assert.Equal(bosses, seenBosses);
    }

    [Fact]
    public void TwoRiseAtOnce_ThenTwoEveryTwoSeconds_AndAnEmptyCemeterysPitIsFinishedFromTheStart()
    {
        BootWithBodies(3, 0);
        OpenNight();
        ParkPlayerFarAway();
        Assert.True(Gm.NightGravePitDictionary[1].isFinish);
        Assert.Equal(3, Night.totalMonsters);
        Assert.Equal(2, Monsters.Count);
        // Ends just short of the second wave at 2 s; the next 0.2 s pass it. One body is left by
        // then, so that wave brings one monster instead of two.
        Host.Step(1.9f);
        Assert.Equal(2, Monsters.Count);
        Host.Step(0.2f);
        Assert.Equal(3, Monsters.Count);
        Assert.Contains(LogLines, l => l.EndsWith("analytics: night_mode_enemy_3"));
    }

    [Fact]
    public void ANightOfThirty_RaisesItsEliteAndBossAtFifteenAndThirty()
    {
        BootWithBodies(30);
        OpenNight();
        ParkPlayerFarAway();
        // Two rise at once and the other 28 need 14 waves of 2 s, so the last pair is out at 28 s.
        // The list keeps the order of release, which puts the fifteenth monster at index 14.
        Host.Step(30f);
        var kinds = Monsters.Select(m => m.M_MonsterAttribute.type).ToList();
        Assert.Equal(30, kinds.Count);
        Assert.Equal(1, kinds[14]);
        Assert.Equal(2, kinds[29]);
        Assert.Equal(28, kinds.Count(k => k == 0));
    }

    [Fact]
    public void AtNight_ThePlayersBodyIsLitAtItsOutline_NotItsGunOrTheMonsters_AndByDayNothingIs()
    {
        BootWithBodies(3);
        OpenNight();
        ParkPlayerFarAway();
        Host.Step(2.5f);
        var parts = new List<MeshRenderer>();
        Player.gameObject.GetComponentsInChildren(parts, includeInactive: true);
        var gun = new List<MeshRenderer>();
        Player.m_Gun.gameObject.GetComponentsInChildren(gun, includeInactive: true);
        Assert.NotEmpty(gun);
        // The gun hangs below the player in the hierarchy, so its renderers are taken out before
        // the body is checked. A rim with alpha 0 is unlit.
        Assert.All(parts.Except(gun), r => Assert.Equal(PlayerCharacter.NightRim, r.rim));
        Assert.All(gun, r => Assert.Equal(0f, r.rim.a));
        Assert.NotEmpty(Monsters);
        foreach (var m in Monsters)
        {
            var mp = new List<MeshRenderer>();
            m.gameObject.GetComponentsInChildren(mp, includeInactive: true);
            Assert.All(mp, r => Assert.Equal(0f, r.rim.a));
        }
        Player.OpenDayTimeMode();
        // The list was gathered at night, so the same renderers are checked again, the gun's
        // included.
        Assert.All(parts, r => Assert.Equal(0f, r.rim.a));
    }

    [Fact]
    public void Nightfall_DarkensTheLight_ShowsTheCounter_HidesTheZone_AndDropsTheCarriedCoffins()
    {
        BootWithBodies(4);
        var coffin = GameFactory.Instance().CreateCharacter("Coffin").GetComponent<Coffin>();
        Player.EquipmentProps();
        Player.AddCoffin(coffin, 0.1f);
        // Read after the coffin is loaded: dropping it at nightfall has to give its slot back,
        // hence slots + 1 below.
        int slots = Player.m_CharacterData.loadNum;
        OpenNight();
        Assert.Equal(GameState.NIGHT, Gm.M_GameState);
        Assert.Equal(Color.Rgb(0x1B, 0x1D, 0x27), Night.m_Light.color);
        var amb = Night.m_Light.ambient;
        Assert.True(amb.b > amb.r + 0.15f && amb.b > amb.g + 0.15f, $"the night's light is cold blue ({amb})");
        Assert.False(Gm.m_NightModeProgress.gameObject.activeSelf);
        Assert.Empty(Player.CoffinStack);
        Assert.Equal(slots + 1, Player.m_CharacterData.loadNum);
        Assert.NotNull(Player.m_Gun);
        Assert.Equal("X 4", UIManager.Instance.m_Panel_Game.m_TotalMonsters.text);
        Assert.True(UIManager.Instance.m_Panel_Game.m_NightMode.activeSelf);
    }

    [Fact]
    public void Victory_ReturnsToDay_EveryCemeteryShowsZeroOfItsCapacity_AndTheLootIsPaidOnce()
    {
        BootWithBodies(2, 1);
        ParkPlayerFarAway();
        float ordinaryBefore = Gm.Purse.Material(Purse.Ordinary);
        OpenNight();
        Assert.True(FightToDay());
        foreach (var kv in Gm.GravePitDictionary)
        {
            var c = kv.Value.m_CemeteryCapacity;
            Assert.Equal(0, c.capacity);
            Assert.Equal("0/" + c.GradeCapacity, c.capacity_Text.text);
            Assert.False(c.isMax);
        }
        // Three ordinary monsters at one each; a second payment would make it 6.
        Assert.Equal(3f, Gm.Purse.Material(Purse.Ordinary) - ordinaryBefore);
        Assert.Equal(0, Night.totalMonsters);
        Assert.Equal(Color.Rgb(0xF3, 0xE8, 0xC9), Night.m_Light.color);
        Assert.Equal(GameScenes.DayAmbient, Night.m_Light.ambient);
        Assert.True(Night.m_Light.color.r > Night.m_Light.color.b && Night.m_Light.ambient.r > Night.m_Light.ambient.b, "the day's light is warm");
        Assert.Null(Player.m_Gun);
        Host.Step(2f);
        Assert.False(Gm.m_NightModeProgress.gameObject.activeSelf); // no bodies, no zone
        Assert.Equal("X 0", UIManager.Instance.m_Panel_Game.m_TotalMonsters.text);
    }

    [Fact]
    public void KillsMadeWhileTheViewOpens_AreTonightsLoot()
    {
        BootWithBodies(2);
        OpenNight();
        ParkPlayerFarAway();
        // Past the rise but well within the 1.5 s that the view takes to open.
        Host.Step(0.7f); // risen, the fade still opening
        Assert.Equal(2, KillRisen());
        Host.Step(2f);   // the fade has opened: nothing may zero the loot now
        Assert.True(RunUntil(() => Gm.M_GameState == GameState.INGAME, 5f, LeaveSettlement));
        // Compared with a bare 2, so this relies on a boot that starts without ordinary material.
        Assert.Equal(2f, Gm.Purse.Material(Purse.Ordinary));
    }

    [Fact]
    public void BtnAddMonster_SpreadsOverTheOpenPits_TheFirstTakingTheRemainder()
    {
        BootWithBodies(9, 9, 9);
        OpenNight();
        ParkPlayerFarAway();
        var pits = Gm.NightGravePitDictionary.Values.ToArray();
        var before = pits.Select(p => p.capacity).ToArray();
        int total = Night.totalMonsters;
        Night.BtnAddMonster(7);
        // 7 over three pits is 2 each with 1 left over, which goes to the first.
        Assert.Equal(new[] { 3, 2, 2 }, pits.Select((p, i) => p.capacity - before[i]));
        Assert.Equal(total + 7, Night.totalMonsters);
    }

    [Fact]
    public void KillAllMonsterAI_WithNoMonsters_StillEmptiesThePits_AndStopsTheWaves()
    {
        BootWithBodies(6);
        OpenNight();
        ParkPlayerFarAway();
        // Leaves KillAllMonsterAI an empty list. Two of the six bodies have risen, so four still
        // wait in the pits, and the 5 s below would release them if the pits were not emptied too.
        CharacterManager.Instance.RecycleAllMonsters();
        CharacterManager.Instance.KillAllMonsterAI();
        Assert.All(Gm.NightGravePitDictionary.Values, p => Assert.Equal(0, p.capacity));
        Host.Step(5f);
        Assert.Empty(Monsters);
    }

    [Fact]
    public void TheNightStartsOnlyFromDayPlay()
    {
        BootWithBodies(2);
        OpenNight();
        int monsters = Night.loadMonsters;
        // A call during the night must be ignored; a second start would release more monsters and
        // raise loadMonsters.
        Night.OpenNightMode();
        Host.Frames(1);
        Assert.Equal(monsters, Night.loadMonsters);
    }
}
