/*
 * Checks how the character manager creates, drives, counts and recycles characters. Probe
 * subclasses write their turn into the static Calls log, which reveals who is updated in which
 * game state and in what order. The other tests boot the game, step simulated time and inspect the
 * manager's lists, queue and ids. FillWithProbes has to run after the boot, since it empties and
 * refills the booted manager, and Calls is cleared between passes because the log is shared.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

public class CharacterManagerTests : CharacterTest
{
    // Probes note their update in a shared log.
    static readonly List<string> Calls = new();
    /// <summary>
    /// The probes do not call the base update, so no real behaviour runs and the log holds nothing
    /// but the order of calls.
    /// </summary>
    sealed class ProbePlayer : PlayerCharacter { public override void MyUpdate() => Calls.Add("player"); }
    sealed class ProbeUnloader : AICharacter
    {
        /// <summary>
        /// Null unless a test sets it; it lets a test change the manager's collections in the
        /// middle of a pass.
        /// </summary>
        public Action OnUpdate;
        public override void MyUpdate() { Calls.Add("unloader" + id); OnUpdate?.Invoke(); }
    }
    sealed class ProbeStaff : StaffCharacter { public override void MyUpdate() => Calls.Add("staff"); }
    sealed class ProbeCarrier : CineraryCasketCharacter { public override void MyUpdate() => Calls.Add("carrier"); }
    /// <summary>
    /// Logs the counter index instead of the id, because both buyers made below carry id 2001.
    /// </summary>
    sealed class ProbeBuyer : CineraryCasketAI { public override void MyUpdate() => Calls.Add("buyer" + index); }
    sealed class ProbeMourner : WorshipAICharacter { public override void MyUpdate() => Calls.Add("mourner"); }
    sealed class ProbeMonster : MonsterCharacter
    {
        public bool LeaveOnUpdate;
        public override void MyUpdate()
        {
            Calls.Add("monster" + id);
            // Removes itself from the list that the manager is walking through at that moment.
            if (LeaveOnUpdate) CharacterManager.Instance.MonsterCharacterList.Remove(this);
        }
    }

    /// <summary>
    /// Bypasses the manager's own Create methods, so a probe is driven only after the caller has
    /// put it into a list.
    /// </summary>
    static T Probe<T>(int id) where T : Character, new()
    {
        var c = new GameObject(typeof(T).Name).AddComponent<T>();
        c.id = id;
        return c;
    }

    /// <summary>Empties the manager (the booted characters stay in the scene but are no longer driven) and fills it with probes.</summary>
    void FillWithProbes()
    {
        var m = Manager;
        // Stops the repeating spawns; otherwise real characters could join the lists between
        // passes.
        m.CancelInvoke();
        m.CharacterDictionary.Clear();
        m.StaffCharacterList.Clear();
        m.WorshipAICharacterList.Clear();
        m.WorshipAICharacterQueue.Clear();
        m.CharacterDictionary[0] = Probe<ProbePlayer>(0);
        m.CharacterDictionary[1] = Probe<ProbeUnloader>(1);
        m.StaffCharacterList.Add(Probe<ProbeStaff>(0));
        // The carrier, buyer and monster lists are filled without being cleared, so this relies on
        // them being empty after the boot.
        m.CineraryCasketCharacterList.Add(Probe<ProbeCarrier>(0));
        var b0 = Probe<ProbeBuyer>(2001); b0.index = 0; m.CineraryCasketAIList.Add(b0);
        var b1 = Probe<ProbeBuyer>(2001); b1.index = 1; m.NewCineraryCasketAIList.Add(b1);
        m.WorshipAICharacterList.Add(Probe<ProbeMourner>(1001));
        m.MonsterCharacterList.Add(Probe<ProbeMonster>(0));
        m.MonsterCharacterList.Add(Probe<ProbeMonster>(1));
        Calls.Clear();
    }

    /// <summary>
    /// The player is updated by day and by night, the working and visiting characters only in
    /// INGAME, the monsters only in NIGHT. In the other two states nobody is updated.
    /// </summary>
    [Theory]
    [InlineData(GameState.INGAME, "player,unloader1,staff,carrier,buyer0,buyer1,mourner")]
    [InlineData(GameState.NIGHT, "player,monster0,monster1")]
    [InlineData(GameState.LOADING, "")]
    [InlineData(GameState.ININIT, "")]
    public void PhysicsStep_UpdatesTheCharactersOfTheGameState_InOrder(GameState state, string expected)
    {
        var gm = BootStepped();
        FillWithProbes();
        gm.M_GameState = state;
        Host.Frames(1);
        Assert.Equal(expected, string.Join(",", Calls));
        Calls.Clear();
        Host.Frames(1);
        Assert.Equal(expected, string.Join(",", Calls)); // the same pass every step
    }

    [Fact]
    public void AMonsterLeavingDuringItsUpdate_MakesTheNextWaitOneStep()
    {
        var gm = BootStepped();
        FillWithProbes();
        gm.M_GameState = GameState.NIGHT;
        ((ProbeMonster)Manager.MonsterCharacterList[0]).LeaveOnUpdate = true;
        Host.Frames(1);
        // Once monster0 has removed itself from index 0, monster1 slides into its place while the
        // pass moves on to index 1, now past the end. So monster1 misses this step and takes its
        // turn in the next one.
        Assert.Equal("player,monster0", string.Join(",", Calls));
        Calls.Clear();
        Host.Frames(1);
        Assert.Equal("player,monster1", string.Join(",", Calls));
    }

    [Fact]
    public void UnloadersDismissedOrCreatedDuringThePass_DoNotBreakIt()
    {
        BootStepped();
        FillWithProbes();
        var m = Manager;
        // Moves the counter away from the ids in use, so the unloader created during the pass is
        // recognisable by its key 10.
        m.aiID = 10;
        m.CharacterDictionary[2] = Probe<ProbeUnloader>(2);
        // The first unloader dismisses the second and a hearse parks a new one, all inside the pass.
        ((ProbeUnloader)m.CharacterDictionary[1]).OnUpdate = () =>
        {
            // Remove returns true only while key 2 is present, so a repeated call of this callback
            // creates no further unloader.
            if (m.CharacterDictionary.Remove(2)) m.CreateAICharacter(null, 0);
        };
        Host.Frames(1);
        // Unloader 2 is gone before its turn. The new one is a real AICharacter that writes
        // nothing to the log, so only the keys checked next show that it was added.
        Assert.Equal("player,unloader1,staff,carrier,buyer0,buyer1,mourner", string.Join(",", Calls));
        Assert.Equal(new[] { 0, 1, 10 }, m.CharacterDictionary.Keys.OrderBy(k => k).ToArray());
    }

    [Fact]
    public void Ids_UnloadersCountFromOne_MournersAndBuyersBorrowTheCounter()
    {
        BootStepped();
        var m = Manager;
        Assert.Equal(1001, m.WorshipAICharacterList[0].id); // the timer made one at once, before any unloader
        var spawn = PointManager.Instance.AIBirthPoint1;
        // These two calls take 1 and 2 and leave the counter at 3. Mourners then get 1000 + 3 and
        // buyers 2000 + 3 without advancing it, which is why two mourners share 1003.
        var a = m.CreateAICharacter(spawn, 7);
        var b = m.CreateAICharacter(spawn, 7);
        Assert.Equal((1, 2), (a.id, b.id));
        Assert.Same(a, m.CharacterDictionary[1]);
        Assert.Same(b, m.CharacterDictionary[2]);
        Assert.Equal((1, 7, 4f, 1), (a.type, a.hearseId, a.M_CharacterData.moveSpeed, a.M_CharacterData.loadNum));
        Assert.True(a.isDischarge);
        Assert.False(a.isMove);
        Assert.Equal(spawn.position, a.transform.position);

        m.CreateWorshipAICharacter();
        m.CreateWorshipAICharacter();
        var mourners = m.WorshipAICharacterList;
        Assert.Equal(1003, mourners[^1].id);
        Assert.Equal(1003, mourners[^2].id); // not unique, and the counter does not move
        Assert.Equal(3, m.aiID);
        m.CreateCineraryCasketAI();
        Assert.Equal(2003, m.CineraryCasketAIList[0].id);

        // a dismissed unloader's id is not handed out again
        a.CharacterDie();
        Assert.Equal(3, m.CreateAICharacter(spawn, 7).id);
    }

    [Fact]
    public void Mourners_AtMost42Wait_AndTheQueueRefillsWhenATombstoneTakesSome()
    {
        BootStepped();
        var m = Manager;
        // One mourner per tick: 20.5 / 0.5 + 1 = 42 ticks, so the queue has only just filled up.
        Host.Step(20.6f); // ticks at 0, 0.5 … 20.5 s
        Assert.Equal(42, m.WorshipAICharacterQueue.Count);
        // Ten more ticks pass without adding anybody, to the queue or to the list.
        Host.Step(5f);
        Assert.Equal(42, m.WorshipAICharacterQueue.Count);
        Assert.Equal(42, m.WorshipAICharacterList.Count);

        // A tombstone takes three from the head and they walk off; the queue moves up, the tail leaves the birth
        // point (nobody is born onto someone standing there) and the queue fills again.
        for (int i = 0; i < 3; i++)
        {
            // Does by hand what a tombstone would: takes the mourner off the queue, clears its
            // flag and moves it far away so that it blocks nobody.
            var taken = m.WorshipAICharacterQueue.Dequeue();
            taken.isQueue = false;
            taken.transform.position = new System.Numerics.Vector3(0f, 0f, -200f);
        }
        Host.Step(0.5f);
        // 42 - 3 leaves 39, and half a second has room for two births at most, hence 41.
        Assert.InRange(m.WorshipAICharacterQueue.Count, 39, 41);
        Host.Step(5f);
        Assert.Equal(42, m.WorshipAICharacterQueue.Count);
        Assert.Equal(45, m.WorshipAICharacterList.Count); // the three walking ones stay live
        var first = m.WorshipAICharacterList[0];
        Assert.Equal((3f, 0, Character.VisitorType), (first.M_CharacterData.moveSpeed, first.M_CharacterData.loadNum, first.type));
        // Each one appears at the birth point and walks off along the queue.
        var newest = m.WorshipAICharacterList[^1].transform.position;
        var leg = PathManager.Instance.AIQueuePanth.pathPoints;
        var (a, b) = (leg[0].position, leg[1].position);
        // Projects the newest mourner onto the queue's first leg as a fraction from 0 (its start)
        // to 1 (its end). Clamping keeps the nearest point on the leg itself, and the mourner must
        // stand within 0.3 of that point.
        float along = Math.Clamp(System.Numerics.Vector3.Dot(newest - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
        Assert.True(System.Numerics.Vector3.Distance(a + (b - a) * along, newest) < 0.3f, $"the newest stands at {newest}, off the queue's first leg");
        Assert.True(System.Numerics.Vector3.Distance(PointManager.Instance.AIBirthPoint3.position, a) < 0.01f);
        Assert.NotEqual(PointManager.Instance.AIBirthPoint3.position, first.transform.position);
    }

    [Fact]
    public void VisitorLooks_AreOnly02To06()
    {
        BootStepped();
        // The fixed seed makes the run repeatable, and 300 draws over five looks give each of them
        // ample chance to appear.
        Manager.random = new Random(5);
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++) seen.Add(Manager.RandomVisitorLook());
        Assert.Equal(new[] { "02", "03", "04", "05", "06" }, seen.OrderBy(s => s).ToArray());
    }

    [Fact]
    public void LoadedGame_WithStaffOfficeAtHeadcountLevel2_HiresThree_ThreeSecondsApart()
    {
        // Headcount level 2 stands for three members, speed level 1 for a move speed of 2.5 and
        // cargo level 3 for a load of 4, as the checks below show.
        BootLoaded(d => { d.staffOffice.isStaffOffice = true; d.staffOffice.aILoadLv = 2; d.staffOffice.aISpeedLv = 1; d.staffOffice.aICargoLv = 3; });
        GameManager.Instance.CancelInvoke("CreateHearse"); // no coffins, so the hired staff keep their slots free
        var staff = Manager.StaffCharacterList;
        // The checks fall at 0.1 s (one member), 2.9 s (still one), 3.1 s (two), 6.1 s (three) and
        // 16.1 s (still three).
        Host.Step(0.1f);
        Assert.Single(staff);
        Host.Step(2.8f);
        Assert.Single(staff);
        Host.Step(0.2f);
        Assert.Equal(2, staff.Count);
        Host.Step(3f);
        Assert.Equal(3, staff.Count);
        Host.Step(10f);
        Assert.Equal(3, staff.Count);
        Assert.Equal(new[] { 0, 1, 2 }, staff.Select(s => s.id).ToArray());
        var s0 = staff[0];
        Assert.Equal((Character.StaffType, 2.5f, 4, 1f), (s0.type, s0.M_CharacterData.moveSpeed, s0.M_CharacterData.loadNum, s0.M_CharacterData.goldBonus));
        Assert.Same(PointManager.Instance.staffOfficePoint, s0.transform.parent);
        Assert.True(s0.m_NavMeshAgent.enabled);
        // every member has a record of its own
        s0.EquipmentProps();
        Assert.Equal(4, staff[1].M_CharacterData.loadNum);
    }

    [Fact]
    public void NewGame_HiresNobody_AnOpenedOfficeHiresAtOnce()
    {
        BootStepped();
        // Long enough for several three-second hiring intervals, so a timer running without an
        // office would be noticed.
        Host.Step(10f);
        Assert.Empty(Manager.StaffCharacterList);
        Manager.CreateStaffCharacter();
        Assert.Single(Manager.StaffCharacterList);
    }

    [Fact]
    public void UrnBuyers_TimerStartsOnce_AtMostSixPerCounter()
    {
        BootStepped();
        var m = Manager;
        m.PlayCreateCineraryCasketAI();
        // A second timer would put two buyers into the list at the first frame, where exactly one
        // is expected.
        m.PlayCreateCineraryCasketAI();
        Host.Frames(1);
        Assert.Single(m.CineraryCasketAIList);
        Host.Step(30f);
        Assert.Equal(6, m.CineraryCasketAIList.Count);
        Assert.Empty(m.NewCineraryCasketAIList);

        m.NewPlayCreateCineraryCasketAI();
        Host.Frames(1);
        var buyer = Assert.Single(m.NewCineraryCasketAIList);
        // The second counter has its own route: a buyer is parented to the first point and heads
        // for the second.
        var route = PointManager.Instance.m_CineraryCasketAIPoint1;
        Assert.Equal(1, buyer.index);
        Assert.Same(route, buyer.m_CineraryCasketAIPoint);
        Assert.Same(route[0], buyer.transform.parent);
        Assert.Same(route[1], buyer.nextPoint);

        // A buyer that leaves frees a place, and the timer, still running at the limit, fills it
        // within 2.1 s.
        m.CineraryCasketAIList[0].CharacterDie();
        Assert.Equal(5, m.CineraryCasketAIList.Count);
        Host.Step(2.1f);
        Assert.Equal(6, m.CineraryCasketAIList.Count);
    }

    [Fact]
    public void UrnCarriers_StandAtTheirPosts_OnePerCounter()
    {
        BootStepped();
        var m = Manager;
        m.CreateCineraryCasketCharacter(0);
        m.CreateCineraryCasketCharacter(1);
        m.CreateCineraryCasketCharacter(1); // a second carrier for a counter is refused
        m.CreateCineraryCasketCharacter(2); // no such counter
        Assert.Equal(new[] { 0, 1 }, m.CineraryCasketCharacterList.Select(c => c.id).ToArray());
        var c1 = m.CineraryCasketCharacterList[1];
        Assert.Same(PointManager.Instance.IncineratorAIPoint1, c1.m_TargetPoint);
        Assert.Equal(PointManager.Instance.IncineratorAIPoint1.position, c1.transform.position);
        Assert.Equal((Character.UrnCarrierType, 2f, 6), (c1.type, c1.M_CharacterData.moveSpeed, c1.M_CharacterData.loadNum));
    }

    [Fact]
    public void RecycledCharacter_KeepsItsBehaviourOnThePooledObject_AndTheNextLifeTakesItOverFresh()
    {
        BootStepped();
        var m = Manager;
        var first = m.CreateAICharacter(PointManager.Instance.AIBirthPoint1, 0);
        var go = first.gameObject;
        // Moves the flag away from its spawn value, so finding it true again in the next life
        // proves that it was reset.
        first.isDischarge = false;
        first.CharacterDie();
        Assert.False(m.CharacterDictionary.ContainsKey(first.id));
        Assert.False(go.activeSelf);
        Assert.Same(first, go.GetComponent<Character>());
        Assert.True(first.Recycled);
        Assert.Equal(1, AssetsPool.Instance().CountQueued("Doktor"));

        // Only one copy waits in the pool, so the next unloader must get the same object. The
        // different spawn point and hearse show that the new arguments are applied to it.
        var next = m.CreateAICharacter(PointManager.Instance.AIBirthPoint2, 1);
        Assert.Same(go, next.gameObject);
        Assert.Same(first, next);
        Assert.False(next.Recycled);
        Assert.True(next.isDischarge);
        Assert.Equal(1, next.hearseId);
        Assert.Single(go.GetComponents<Character>());
    }

    [Fact]
    public void Monsters_ByRank_IdsCountTheLive_KillAllRecyclesThem()
    {
        var gm = BootStepped();
        gm.M_GameState = GameState.NIGHT;
        var m = Manager;
        var at = PointManager.Instance.m_Night_TombstonePos[0];
        var made = new[] { m.CreateMonsterAI(at, 0), m.CreateMonsterAI(at, 1), m.CreateMonsterAI(at, 2) };
        // Ranks 0 to 2 select the ordinary, elite and boss attributes; another rank yields null
        // and adds no monster, so it uses up no id.
        Assert.Null(m.CreateMonsterAI(at, 3));
        Assert.Equal(new[] { 0, 1, 2 }, made.Select(x => x.id).ToArray());
        var p = gm.M_PropertyData;
        Assert.Same(p.OrdinaryMonsterAttributeList[0], made[0].M_MonsterAttribute);
        Assert.Same(p.ElitesMonsterAttributeList[0], made[1].M_MonsterAttribute);
        Assert.Same(p.BossMonsterAttributeList[0], made[2].M_MonsterAttribute);
        Assert.Equal(Character.MonsterType, made[0].type);
        Assert.Equal(at.position, made[0].transform.position);
        // Collected beforehand, because the manager's list is empty after the kill and the objects
        // could not be reached through it.
        var objects = made.Select(x => x.gameObject).ToArray();

        m.KillAllMonsterAI();
        Assert.Empty(m.MonsterCharacterList);
        Assert.All(objects, o => { Assert.False(o.activeSelf); Assert.True(o.GetComponent<MonsterCharacter>().Recycled); });
        m.KillAllMonsterAI(); // with none left: nothing to do
        // The id is the number of live monsters, so it starts again from 0 once all are gone.
        Assert.Equal(0, m.CreateMonsterAI(at, 0).id);
    }
}
