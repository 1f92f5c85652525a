/*
 * Boots saved games and checks how many pooled objects are ready for the pay still to come.
 * BootWithCemeteries writes a save with a chosen number of open cemeteries, boots from it and
 * finishes the queued builds, so later counts do not depend on how much a frame managed. The tests
 * then hold PoolWarmup.Measure and the payout formula against what AssetsPool, Tweens and Money
 * report. The last test boots by itself, because it needs builds that are still pending.
 */
using Restfield.Engine.Storage;
using Restfield.Engine.Tweening;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

public class PoolWarmupTests : GameTest
{
    /// <summary>
    /// Opens the first cemeteries of the list, so open must not exceed the length of CemeteryList.
    /// The record has to be in the store before Boot, which loads it.
    /// </summary>
    GameManager BootWithCemeteries(int open)
    {
        KeyValueStore.Open(DataDir);
        var record = new GameData();
        record.OneGameInit(SceneType.ONE);
        for (int i = 0; i < open; i++) record.CemeteryList[i] = true;
        record.SaveData(SceneType.ONE);
        KeyValueStore.FlushNow();
        var gm = Boot(0);
        PoolWarmup.FinishBuilds();
        return gm;
    }

    [Fact]
    public void Boot_fills_the_pools_with_what_the_open_cemeteries_can_still_pay_and_a_burials_pay_builds_nothing()
    {
        var gm = BootWithCemeteries(3);
        var sizes = PoolWarmup.Measure(gm);
        Assert.InRange(sizes.PickupsToCome, 1, PoolWarmup.MaxPickups);
        var pool = AssetsPool.Instance();
        Assert.True(pool.CountQueued("Money") >= sizes.PickupsToCome);
        Assert.True(Tweens.PooledCount + Tweens.ActiveCount >= 2 * sizes.Flights); // the first frame took some
        Assert.True(Money.SpareFlights >= sizes.Flights, $"{Money.SpareFlights} spare flights for {sizes.Flights}");
        Assert.True(pool.CountQueued("Coffin") > 0);

        // A burial's pay comes out of the pool: the pickups laid are the ones it held.
        var pit = gm.GravePitDictionary[0];
        int queued = pool.CountQueued("Money");
        // An exact drop of 7 shows that all seven came from the queue; a pool that ran dry would
        // drop by less.
        pit.RefreshMoney(7);
        Assert.Equal(queued - 7, pool.CountQueued("Money"));
    }

    [Fact]
    public void More_open_cemeteries_warm_more_pickups()
    {
        int one = PoolWarmup.Measure(BootWithCemeteries(1)).PickupsToCome;
        Restart();
        int three = PoolWarmup.Measure(BootWithCemeteries(3)).PickupsToCome;
        Assert.True(three > one, $"{three} pickups for three cemeteries, {one} for one");
    }

    [Fact]
    public void A_cemetery_built_in_play_adds_its_pay_to_the_pools()
    {
        var gm = BootWithCemeteries(1);
        var pool = AssetsPool.Instance();
        int before = pool.CountQueued("Money");
        gm.M_GameData.CemeteryList[2] = true;
        gm.CreateGravePit(2);
        PoolWarmup.FinishBuilds();
        var pit = gm.GravePitDictionary[2];
        var cap = pit.m_CemeteryCapacity;
        // Places left times the pay of one burial with the coffin bonus on: 6 places left at a
        // payout of 5 would add 30 pickups.
        int pay = (cap.GradeCapacity - cap.capacity) * Tombstone.Payout(pit.IsVip, Tombstone.GoldBonusNow(), coffinBuff: true);
        Assert.True(pay > 0);
        Assert.Equal(before + pay, pool.CountQueued("Money"));
    }

    [Fact]
    public void Copies_are_built_a_little_each_frame_and_emptied_pools_drop_what_was_left()
    {
        PoolWarmup.MaxBuildsPerFrame = 40;
        try
        {
            KeyValueStore.Open(DataDir);
            var record = new GameData();
            record.OneGameInit(SceneType.ONE);
            // Every cemetery, and a cap per frame, so what a frame builds does not hang on the machine's speed.
            for (int i = 0; i < record.CemeteryList.Count; i++) record.CemeteryList[i] = true;
            record.SaveData(SceneType.ONE);
            KeyValueStore.FlushNow();
            Boot(0);
            int pending = PoolWarmup.PendingBuilds;
            Assert.True(pending > 0, $"{pending} copies left after the first frame");
            Host.Frames(1);
            Assert.InRange(PoolWarmup.PendingBuilds, 0, pending - 1);
            AssetsPool.Instance().RemovePool();
            // Counted right after the pools were emptied. If the dropped builds still ran in the
            // next three frames, this number would rise.
            int queued = AssetsPool.Instance().CountQueued("Money");
            Host.Frames(3);
            Assert.Equal(queued, AssetsPool.Instance().CountQueued("Money"));
            // The cap is static, so it is put back even when an assertion fails; otherwise later
            // tests would build at most 40 copies a frame.
            Assert.Equal(0, PoolWarmup.PendingBuilds);
        }
        finally { PoolWarmup.MaxBuildsPerFrame = int.MaxValue; }
    }
}
