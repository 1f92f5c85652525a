/*
 * Tests nights in which pooled objects serve as several monsters in turn. One test recycles a
 * monster while its rise or its death is still pending and checks that the next monster made from
 * the same object is left alone. The other plays 120 bodies through to day and compares the purse
 * with a tally kept from the MonsterKilled event, which it must subscribe to before OpenNight.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class NightScriptedTests : NightTest
{
    [Fact]
    public void ADelayOfARecycledMonster_NeverActsOnTheNextMonsterMadeFromTheSameObject()
    {
        BootWithBodies(1);
        AssetsPool.Instance().RemovePool(); // no warmed copy waits ahead of the recycled one
        OpenNight();
        ParkPlayerFarAway();
        var pit = Gm.NightGravePitDictionary[0].m_GettingUpPos;
        var rising = Monsters[0];
        Host.Step(0.1f);
        rising.MyReset();                 // its rise is still pending
        var next = CharacterManager.Instance.CreateMonsterAI(pit, 0);
        Assert.Same(rising.gameObject, next.gameObject);
        // The first monster's clock stands at about 0.65 s and this one's at 0.55 s, with the rise
        // ending between the two. Were the old call to act on the shared object, next would be up
        // already.
        Host.Step(0.55f);                 // the first one's rise time has passed
        Assert.True(next.IsDown);
        Host.Step(0.1f);
        Assert.False(next.IsDown);        // risen on its own clock

        int died = Night.dieMonsters;
        int exp = Data.gradeData.playExp;
        next.GetHurt(1e6f);               // its death pays out a sixth of the rise clip later
        // The death is counted with the hit itself; only loot and experience wait.
        Assert.Equal(died + 1, Night.dieMonsters);
        next.MyReset();                   // ... but it is recycled first (the player's death)
        var third = CharacterManager.Instance.CreateMonsterAI(pit, 0);
        Assert.Same(next.gameObject, third.gameObject);
        // Long enough for the pending payout to fall due and for the third monster to rise.
        Host.Step(1f);
        Assert.Equal(died + 1, Night.dieMonsters);
        Assert.Equal(0, Night.ordinary);
        Assert.Equal(exp, Data.gradeData.playExp);
        Assert.True(third.IsAlive);
        Assert.Contains(third, Monsters);
    }

    [Fact]
    public void AScriptedNightOf120_KillsEveryMonsterOnce_CountsLootAndExperienceOnce_AndEnds()
    {
        BootWithBodies(40, 40, 40);
        Data.gradeData.weapponGrade = Gm.M_PropertyData.WeapponAttributeList.Count - 1;
        var kills = new Dictionary<(GameObject, int), int>();
        int expGiven = 0, killEvents = 0;
        int ordinary = 0, rare = 0, veryRare = 0;
        var purse = Gm.Purse;
        float[] before = { purse.Material(Purse.Ordinary), purse.Material(Purse.Rare), purse.Material(Purse.VeryRare) };
        Night.random = new Random(7);
        Night.MonsterKilled += (m, exp) =>
        {
            // One object can die several times in a night as different monsters, so the
            // incarnation is part of the key; without it a reuse would look like a second kill.
            var key = (m.gameObject, m.gameObject.Incarnation);
            kills[key] = kills.GetValueOrDefault(key) + 1;
            killEvents++;
            expGiven += exp;
            var a = m.M_MonsterAttribute;
            // Only a rate of exactly 1 is tallied, so the comparison with the purse holds as long
            // as no lower rate pays out.
            if (a.explosionRate[0] == 1f) ordinary += a.num;
            if (a.explosionRate[1] == 1f) rare += a.num;
            if (a.explosionRate[2] == 1f) veryRare += a.num;
        };
        OpenNight();
        Assert.Equal(120, Night.totalMonsters);
        int maxDead = 0, frames = 0;
        var rng = new Random(3);
        bool ended = RunUntil(() => Gm.M_GameState == GameState.INGAME, 400f, () =>
        {
            frames++;
            // The player fights for real; the script keeps it alive and helps with a stray hit now and then.
            if (Player.m_Gun != null) Player.life = Player.FullLife();
            if (frames % 7 == 0 && Monsters.Count > 0)
            {
                var m = Monsters[rng.Next(Monsters.Count)];
                // Two such hits kill, since 2 × 0.6 exceeds the full life.
                if (!m.IsDown) m.GetHurt(m.MaxLife * 0.6f);
            }
            maxDead = Math.Max(maxDead, Night.dieMonsters);
            LeaveSettlement();
        });
        Assert.True(ended, $"the night did not end: {Night.loadMonsters} released, {Night.dieMonsters} dead, {Monsters.Count} up");
        Assert.Equal(120, killEvents);
        Assert.All(kills.Values, n => Assert.Equal(1, n));
        Assert.Equal(120, kills.Count);
        Assert.InRange(maxDead, 1, 120);
        Assert.Equal(ordinary, purse.Material(Purse.Ordinary) - before[0]);
        Assert.Equal(rare, purse.Material(Purse.Rare) - before[1]);
        Assert.Equal(veryRare, purse.Material(Purse.VeryRare) - before[2]);
        // 120 bodies hold 120 / 30 = 4 bosses and 120 / 15 − 4 = 4 elites. Elites give 2 rare each
        // and bosses 3, so 20 in all; only the bosses give very rare ones, 3 each.
        Assert.Equal(4 * 2 + 4 * 3, rare);  // four elites and four bosses
        Assert.Equal(4 * 3, veryRare);
        Assert.True(expGiven > 0);
        Assert.Empty(Monsters);
        Assert.All(Gm.GravePitDictionary.Values, p => Assert.Equal(0, p.m_CemeteryCapacity.capacity));
    }
}
