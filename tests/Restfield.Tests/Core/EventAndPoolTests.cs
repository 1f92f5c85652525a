/*
 * Covers the shared services that game objects lean on: the event bus, the persistent singleton,
 * the object pool and the asset names. The pool tests pass objects through Find and Recovery: Find
 * hands out a queued object or makes a copy, and Recovery deactivates it and queues it under its
 * name. The rule behind them is that an object has one owner at a time, and that handles from an
 * earlier use no longer count.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

public class EventManagerTests : EngineTest
{
    [Fact]
    public void Trigger_RunsListenersInOrder_AndIgnoresUnknownKeys()
    {
        var bus = EventManager.Instance;
        var calls = new List<string>();
        bus.EventTrigger(EventType.BURY); // nobody registered: nothing happens
        bus.AddEventListener(EventType.BURY, () => calls.Add("a"));
        bus.AddEventListener(EventType.BURY, () => calls.Add("b"));
        bus.EventTrigger(EventType.BURY);
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void SameCallbackTwice_RunsTwice_RemoveOnceLeavesOne_EmptyRecordIsQuiet()
    {
        var bus = EventManager.Instance;
        int n = 0;
        // The delegate is kept in a variable because removal has to name the same callback. Two
        // registrations add 2, the one left after a removal makes 3, and the emptied record adds
        // nothing.
        Action<int> add = v => n += v;
        bus.AddEventListener(EventType.WORSHIP, add);
        bus.AddEventListener(EventType.WORSHIP, add);
        bus.EventTrigger(EventType.WORSHIP, 1);
        Assert.Equal(2, n);
        bus.RemoveEventListener(EventType.WORSHIP, add);
        bus.EventTrigger(EventType.WORSHIP, 1);
        Assert.Equal(3, n);
        bus.RemoveEventListener(EventType.WORSHIP, add);
        // Removing the last listener leaves the key in place, so a trigger must cope with a record
        // that has no callbacks.
        Assert.True(bus.eventDic.ContainsKey(EventType.WORSHIP));
        bus.EventTrigger(EventType.WORSHIP, 1);
        Assert.Equal(3, n);
    }

    sealed class Keeper : Sgl<Keeper> { }

    /// <summary>
    /// The first instance stays and is moved to the persistent scene. The second takes its whole
    /// GameObject with it, so nothing else should sit on such an object.
    /// </summary>
    [Fact]
    public void SecondPersistentSingleton_DestroysItself()
    {
        var a = new GameObject("ads").AddComponent<Keeper>();
        var bGo = new GameObject("ads2");
        bGo.AddComponent<Keeper>();
        Assert.Same(a, Keeper.Instance);
        Assert.True(bGo.IsDestroyed);
        Assert.Equal(SceneManager.Persistent, a.gameObject.scene);
    }
}

public class AssetsPoolTests : EngineTest
{
    public AssetsPoolTests()
    {
        // xUnit creates the class anew for each test, so the template is registered before every
        // one of them.
        Templates.Register("Test/Box", () => new GameObject("BoxTemplate"));
    }

    /// <summary>
    /// The objects come back in the order they were returned, a before b. A copy takes the pool
    /// name Box, not the template's BoxTemplate.
    /// </summary>
    [Fact]
    public void Find_CopiesWhenEmpty_ReusesRecycledFifo_AndRenames()
    {
        var pool = AssetsPool.Instance();
        var t = new Prefab("Test/Box");
        var a = pool.Find("Box", t);
        var b = pool.Find("Box", t);
        Assert.NotSame(a, b);
        Assert.Equal("Box", a.name);
        pool.Recovery("Box", a);
        pool.Recovery("Box", b);
        Assert.False(a.activeSelf);
        Assert.Same(a, pool.Find("Box", t));
        var again = pool.Find("Box", t);
        Assert.Same(b, again);
        Assert.True(again.activeSelf);
    }

    /// <summary>
    /// If the second return were queued too, the next two calls would both hand out the same
    /// object.
    /// </summary>
    [Fact]
    public void DoubleRecovery_IsIgnored_SoOneObjectNeverHasTwoOwners()
    {
        var pool = AssetsPool.Instance();
        var t = new Prefab("Test/Box");
        var a = pool.Find("Box", t);
        pool.Recovery("Box", a);
        pool.Recovery("Box", a);
        Assert.Equal(1, pool.CountQueued("Box"));
        var first = pool.Find("Box", t);
        var second = pool.Find("Box", t);
        Assert.Same(a, first);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// The second Find may well return the same object, yet the handle taken before the return
    /// stays invalid; users must take a new one after each Find.
    /// </summary>
    [Fact]
    public void Recovery_ChangesIncarnation_SoOldHandlesGoStale()
    {
        var pool = AssetsPool.Instance();
        var a = pool.Find("Box", new Prefab("Test/Box"));
        var handle = a.Handle;
        Assert.True(handle.IsValid);
        pool.Recovery("Box", a);
        pool.Find("Box", new Prefab("Test/Box"));
        Assert.False(handle.IsValid);
        Assert.True(a.Handle.IsValid);
    }

    /// <summary>
    /// After the pool is cleared, the returned object is no longer offered and a new copy is made.
    /// </summary>
    [Fact]
    public void RemovePool_ForgetsQueuedObjects()
    {
        var pool = AssetsPool.Instance();
        var t = new Prefab("Test/Box");
        var a = pool.Find("Box", t);
        pool.Recovery("Box", a);
        pool.RemovePool();
        Assert.NotSame(a, pool.Find("Box", t));
    }

    /// <summary>
    /// Ids outside the list, here 9 and -1, give an empty name instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "Boss")]
    [InlineData(1, "Doktor")]
    [InlineData(2, "01")]
    [InlineData(8, "Staff")]
    [InlineData(9, "")]
    [InlineData(-1, "")]
    public void CharacterNames(int id, string expected)
    {
        Assert.Equal(expected, GameFactory.Instance().GetCharacterName(id));
    }

    /// <summary>
    /// The first three names contain a path separator; the last is plain but not in the asset list.
    /// Both kinds must be refused, with the name in the message so that the bad data can be found.
    /// </summary>
    [Theory]
    [InlineData("../Boss")]
    [InlineData("Props/Coffin")]
    [InlineData("a\\b")]
    [InlineData("NoSuchAsset")]
    public void DataDrivenNames_MustBePlainAssetNames(string name)
    {
        var f = GameFactory.Instance();
        f.InitAssets(null);
        Assert.False(f.IsKnownAsset(name));
        var ex = Record.Exception(() => f.CreateCharacter(name));
        Assert.NotNull(ex);
        Assert.Contains(name, ex.Message);
    }

    /// <summary>
    /// An asset's key need not match the file name in its path, so a path cannot be worked out from
    /// the key.
    /// </summary>
    [Fact]
    public void ChemicalLoadsTheZombieModel()
    {
        var f = GameFactory.Instance();
        f.InitAssets(null);
        Assert.Equal("Prefabs/Character/Monster/Zombie", f.AssetsDictionary["Chemical"].Path);
        Assert.Equal("Prefabs/Props/Tombstone", f.AssetsDictionary["Tombstone"].Path);
    }
}
