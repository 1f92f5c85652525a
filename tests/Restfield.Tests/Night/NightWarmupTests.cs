/*
 * Checks that the pools warmed at boot match what a night will need. One test compares
 * NightWarmup.Split with the waves' own KindOf rule; the other notes which copies the pool holds
 * before nightfall and then checks that the night uses only those.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class NightWarmupTests : NightTest
{
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(14, 14, 0, 0)]
    [InlineData(15, 14, 1, 0)]
    [InlineData(30, 28, 1, 1)]
    [InlineData(120, 112, 4, 4)]
    [InlineData(100000, 224, 8, 8)] // capped
    public void A_nights_monsters_split_into_kinds_as_the_waves_release_them(int monsters, int ordinary, int elite, int boss)
    {
        var s = NightWarmup.Split(monsters);
        // Each full thirty gives 28 ordinary, 1 elite and 1 boss. The capped row adds up to 224 +
        // 8 + 8 = 240, however many bodies there are.
        Assert.Equal((ordinary, elite, boss), (s.Ordinary, s.Elite, s.Boss));
        // The same count as the waves' own rule over one night.
        int n = Math.Min(monsters, NightWarmup.MaxMonsters);
        Assert.Equal(Enumerable.Range(1, n).Count(i => NightModeLogic.KindOf(i) == 2), s.Boss);
        Assert.Equal(Enumerable.Range(1, n).Count(i => NightModeLogic.KindOf(i) == 1), s.Elite);
    }

    [Fact]
    public void The_first_night_takes_its_monsters_bars_and_bullets_from_the_pools_warmed_at_boot()
    {
        var gm = BootWithBodies(3, 3);
        // Completes the builds still outstanding, so that the snapshot below holds the whole pool.
        PoolWarmup.FinishBuilds();
        var pool = AssetsPool.Instance();
        var sizes = NightWarmup.Split(NightWarmup.MostMonsters(gm));
        Assert.True(sizes.Ordinary > 0);
        string look = gm.M_PropertyData.OrdinaryMonsterAttributeList[gm.M_GameData.gradeData.ordinaryMonsterGrade].exterior;
        var warmed = new HashSet<GameObject>(pool.ObjectPoolDictionary[look]);
        // Keeps the components as well as the objects, so a behaviour added only at night would be
        // noticed.
        var kept = warmed.Select(go => go.GetComponent<MonsterCharacter>()).ToHashSet();
        Assert.Equal(sizes.Ordinary, warmed.Count);
        Assert.DoesNotContain(null, kept);
        Assert.True(pool.CountQueued("HealthBar") >= sizes.Monsters);
        Assert.True(pool.CountQueued(Gun.BulletName) > 0);

        OpenNight();
        var seen = new HashSet<MonsterCharacter>();
        Assert.True(RunUntil(() => Gm.M_GameState == GameState.INGAME, 90f, () =>
        {
            foreach (var m in Monsters) seen.Add(m);
            KillRisen();
            LeaveSettlement();
        }));
        // 3 + 3 bodies as six different monsters: none was used twice.
        Assert.Equal(6, seen.Count);
        // Every monster was a warmed copy with the behaviour it was given at boot.
        Assert.All(seen, m => Assert.Contains(m, kept));
        Assert.All(seen, m => Assert.Contains(m.gameObject, warmed));
    }
}
