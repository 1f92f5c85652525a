using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game.Content;

namespace Restfield.Game;

/// <summary>Creates every character of the scene from the pool, keeps them in typed collections and drives them
/// on each physics step: by day the player, unloaders, staff, urn carriers, urn buyers and mourners; at night only
/// the player and the monsters.</summary>
public partial class CharacterManager : Component
{
    /// <summary>Mourners waiting in the queue at most.</summary>
    public const int MaxQueuedMourners = 42;
    /// <summary>Live urn buyers per counter at most.</summary>
    public const int MaxUrnBuyers = 6;
    public const float MournerInterval = 0.5f;
    public const float UrnBuyerInterval = 2f;
    /// <summary>Seconds between two hires at start-up.</summary>
    public const float StaffHireGap = 3f;
    public const int MournerIdBase = 1000, UrnBuyerIdBase = 2000;
    /// <summary>Walking speed of the unloaders until the remote value arrives.</summary>
    public const float DefaultCransportSpeed = 4f;

    public static CharacterManager Instance;
    static CharacterManager() { Runtime.Resetting += () => Instance = null; }

    /// <summary>The player under key 0 and every unloader under its id.</summary>
    public Dictionary<int, Character> CharacterDictionary = new();
    public List<StaffCharacter> StaffCharacterList = new();
    public Queue<WorshipAICharacter> WorshipAICharacterQueue = new();
    public List<WorshipAICharacter> WorshipAICharacterList = new();
    public List<CineraryCasketAI> CineraryCasketAIList = new();
    public List<CineraryCasketAI> NewCineraryCasketAIList = new();
    public List<MonsterCharacter> MonsterCharacterList = new();
    /// <summary>Entry i serves urn counter i.</summary>
    public List<CineraryCasketCharacter> CineraryCasketCharacterList = new();
    /// <summary>Running id of the visitors.</summary>
    public int aiID = 1;
    /// <summary>Picks the visitors' looks; replaceable for a repeatable run.</summary>
    public Random random = new();

    readonly List<KeyValuePair<int, Character>> _walk = new();

    /// <summary>The player: the character under key 0.</summary>
    public PlayerCharacter Player => CharacterDictionary.TryGetValue(0, out var c) ? c as PlayerCharacter : null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public virtual void Init()
    {
        CreateCharacter();
        var gm = GameManager.Instance;
        var office = gm?.M_GameData?.staffOffice;
        if (office != null && office.isStaffOffice)
        {
            int n = Row(gm.DataManager.AICharacterDataList, office.aILoadLv, "staffOffice.aILoadLv").StaffCount;
            for (int i = 0; i < n; i++)
                Tools.SetTiming(StaffHireGap * i, () => { if (IsAlive) CreateStaffCharacter(); });
        }
        InvokeRepeating("CreateWorshipAICharacter", CreateMournerIfRoom, 0f, MournerInterval);
    }

    /// <summary>The timed spawner waits while someone still stands on the birth point (the queue's tail reaches it
    /// when the queue is full): a mourner born inside another would walk in step with it for good.</summary>
    void CreateMournerIfRoom()
    {
        var birth = PointManager.Instance?.AIBirthPoint3;
        if (birth != null && Physics.CheckSphere(birth.position + new Vector3(0f, CharacterTemplates.CapsuleHeight * 0.5f, 0f),
                CharacterTemplates.CapsuleRadius * 2f, Layers.Mask(GameLayers.Character))) return;
        CreateWorshipAICharacter();
    }

    // ---- physics-step update ----

    protected override void FixedUpdate() => GameManager.Instance?.CurrentMode?.StepCharacters(this);

    /// <summary>Day play: the player and the unloaders, then staff, urn carriers, urn buyers and mourners.</summary>
    public void StepDayCharacters()
    {
        // A snapshot, so an update that creates or dismisses a character never breaks the walk;
        // one dismissed earlier in this pass is skipped, one created waits for the next step.
        _walk.Clear();
        foreach (var kv in CharacterDictionary) _walk.Add(kv);
        for (int i = 0; i < _walk.Count; i++)
        {
            var kv = _walk[i];
            if (CharacterDictionary.TryGetValue(kv.Key, out var now) && now == kv.Value) Step(kv.Value);
        }
        _walk.Clear();
        for (int i = 0; i < StaffCharacterList.Count; i++) Step(StaffCharacterList[i]);
        for (int i = 0; i < CineraryCasketCharacterList.Count; i++) Step(CineraryCasketCharacterList[i]);
        for (int i = 0; i < CineraryCasketAIList.Count; i++) Step(CineraryCasketAIList[i]);
        for (int i = 0; i < NewCineraryCasketAIList.Count; i++) Step(NewCineraryCasketAIList[i]);
        for (int i = 0; i < WorshipAICharacterList.Count; i++) Step(WorshipAICharacterList[i]);
    }

    /// <summary>Night play: the player, then the monsters in list order (one that leaves the list during its
    /// update makes the next wait a step).</summary>
    public void StepNightCharacters()
    {
        if (CharacterDictionary.TryGetValue(0, out var player)) Step(player);
        for (int i = 0; i < MonsterCharacterList.Count; i++) Step(MonsterCharacterList[i]);
    }

    static void Step(Character c)
    {
        if (c == null || !c.IsAlive) return;
        try { c.MyUpdate(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} {c.id} update"); }
    }

    // ---- creation ----

    /// <summary>Creates the player at the birth point, with the camera follow aimed at it.</summary>
    public virtual void CreateCharacter()
    {
        if (Player != null) { Log.Warn("CreateCharacter: the player exists already; kept it."); return; }
        var gm = GameManager.Instance;
        var data = gm?.M_GameData;
        var tables = gm?.DataManager;
        if (data == null || tables == null) { Log.Warn("CreateCharacter: no game record; no player made."); return; }
        var boss = data.bossOffice;
        var players = tables.PlayerCharacterDataList;
        var record = new CharacterData
        {
            moveSpeed = Row(players, boss.playerSpeedLv, "bossOffice.playerSpeedLv").moveSpeed,
            loadNum = Row(players, boss.playerLoadLv, "bossOffice.playerLoadLv").loadNum,
            goldBonus = Row(players, boss.playerGoldLv, "bossOffice.playerGoldLv").goldBonus,
        };
        var attributes = gm.M_PropertyData?.PlayerAttributeList;
        var attribute = attributes != null && attributes.Count > 0 ? Row(attributes, data.gradeData.playerGrade, "gradeData.playerGrade") : null;
        string model = attribute?.exterior;
        if (!GameFactory.Instance().IsKnownAsset(model))
        {
            Log.Warn($"Player model '{model}' is not an asset; the player uses \"Boss\".");
            model = "Boss";
        }

        var go = GameFactory.Instance().CreateCharacter(model);
        var player = Attach<PlayerCharacter>(go);
        var camGo = Camera.main?.gameObject;
        var follow = camGo != null ? camGo.GetComponent<CameraWork>() ?? camGo.AddComponent<CameraWork>() : go.AddComponent<CameraWork>();
        follow.rarget = go.transform;
        player.m_CameraWork = follow;
        go.transform.SetParent(transform, true);
        var birth = PointManager.Instance?.m_BirthPoint;
        if (birth != null) go.transform.position = birth.position;

        player.Init(record, 0, Character.PlayerType, attribute);
        CharacterDictionary[0] = player;
        // A granted pet is part of the save: it comes back with the game.
        if (data.isPet) player.LoadPet();
        if (follow.isFollow) follow.Cut();
        if (GameApp.Options.Dev) go.AddComponent<DevKeys>().player = player;
    }

    /// <summary>Hires one staff member at the staff office.</summary>
    public virtual void CreateStaffCharacter()
    {
        var gm = GameManager.Instance;
        var office = gm?.M_GameData?.staffOffice;
        var staff = gm?.DataManager?.AICharacterDataList;
        if (office == null || staff == null || staff.Count == 0) return;
        var record = new CharacterData
        {
            moveSpeed = Row(staff, office.aISpeedLv, "staffOffice.aISpeedLv").moveSpeed,
            loadNum = Row(staff, office.aICargoLv, "staffOffice.aICargoLv").loadNum,
            goldBonus = staff[0].goldBonus,
        };
        var go = GameFactory.Instance().CreateCharacter("Staff");
        var member = Attach<StaffCharacter>(go);
        go.transform.SetParent(PointManager.Instance?.staffOfficePoint ?? transform, false);
        AgentOff(go);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        member.Init(record, StaffCharacterList.Count, Character.StaffType);
        StaffCharacterList.Add(member);
    }

    /// <summary>One unloader at <paramref name="spawn"/> for the hearse <paramref name="hearseId"/>.</summary>
    public virtual AICharacter CreateAICharacter(Transform spawn, int hearseId)
    {
        float speed = CransportSpeed();
        var go = GameFactory.Instance().CreateCharacter("Doktor");
        var ai = Attach<AICharacter>(go);
        var record = ai.LifeData(speed, 1, 0f);
        go.transform.SetParent(transform, true);
        if (spawn != null) go.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        int id = aiID;
        ai.Init(record, id, Character.VisitorType, hearseId);
        CharacterDictionary[id] = ai;
        aiID++;
        return ai;
    }

    /// <summary>The unloaders' speed: the remote value ("cransport_speed"), checked when it was read.</summary>
    protected virtual float CransportSpeed() => AdvertisingManager.CransportSpeedNow;

    /// <summary>One mourner at the mourners' birth point, unless 42 are already waiting.</summary>
    public virtual void CreateWorshipAICharacter()
    {
        if (WorshipAICharacterQueue.Count > MaxQueuedMourners - 1) return;
        var go = GameFactory.Instance().CreateCharacter(RandomVisitorLook());
        var mourner = Attach<WorshipAICharacter>(go);
        go.transform.SetParent(transform, true);
        var birth = PointManager.Instance?.AIBirthPoint3;
        if (birth != null) go.transform.SetPositionAndRotation(birth.position, birth.rotation);
        mourner.Init(mourner.LifeData(3f, 0, 0f), aiID + MournerIdBase, Character.VisitorType);
        WorshipAICharacterQueue.Enqueue(mourner);
        WorshipAICharacterList.Add(mourner);
        mourner.AIQueuePanth();
    }

    /// <summary>Urn counters on a map: one per incinerator id.</summary>
    public const int UrnCounters = 2;
    /// <summary>Index of the urns-handed-out counter in the record's mission counters.</summary>
    public const int AshesCounter = TaskManager.AshesGroup;

    /// <summary>The urn carrier of urn counter <paramref name="type"/> (0 or 1). The list stays in counter order, and
    /// buyers find their carrier by its counter number, so an odd record that built counter 1 first still pairs
    /// every buyer with its own counter's carrier.</summary>
    public virtual void CreateCineraryCasketCharacter(int type)
    {
        var points = PointManager.Instance;
        var post = type switch { 0 => points?.IncineratorAIPoint, 1 => points?.IncineratorAIPoint1, _ => null };
        if (type < 0 || type >= UrnCounters) { Log.Warn($"CreateCineraryCasketCharacter: no urn counter {type}; no carrier made."); return; }
        if (UrnCarrier(type) != null) { Log.Warn($"Urn counter {type} has its carrier already."); return; }
        if (post == null) Log.Warn($"The map has no post for urn counter {type}; its carrier stands at the manager.");

        var go = GameFactory.Instance().CreateCharacter("Staff");
        var carrier = Attach<CineraryCasketCharacter>(go);
        go.transform.SetParent(post ?? transform, false);
        carrier.m_TargetPoint = post;
        AgentOff(go);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        carrier.Init(new CharacterData { moveSpeed = 2f, loadNum = 6, goldBonus = 0f }, type, Character.UrnCarrierType);
        int at = 0;
        while (at < CineraryCasketCharacterList.Count && CineraryCasketCharacterList[at] != null && CineraryCasketCharacterList[at].id < type) at++;
        CineraryCasketCharacterList.Insert(at, carrier);
    }

    /// <summary>The carrier of urn counter <paramref name="counter"/>, or none.</summary>
    public CineraryCasketCharacter UrnCarrier(int counter)
    {
        for (int i = 0; i < CineraryCasketCharacterList.Count; i++)
        {
            var c = CineraryCasketCharacterList[i];
            if (c != null && c.id == counter) return c;
        }
        return null;
    }

    /// <summary>One urn handed to a buyer: the Ashes mission counter grows by one.</summary>
    public static void AddAshes()
    {
        TaskManager.Count(AshesCounter);
    }

    /// <summary>Starts the urn buyers of counter 0: one at once, then every 2 seconds. A second call changes nothing.</summary>
    public void PlayCreateCineraryCasketAI()
    {
        if (IsInvoking("CreateCineraryCasketAI")) return;
        WarmUrnBuyers();
        InvokeRepeating("CreateCineraryCasketAI", CreateCineraryCasketAI, 0f, UrnBuyerInterval);
    }

    /// <summary>Starts the urn buyers of counter 1, as <see cref="PlayCreateCineraryCasketAI"/>.</summary>
    public void NewPlayCreateCineraryCasketAI()
    {
        if (IsInvoking("NewCreateCineraryCasketAI")) return;
        WarmUrnBuyers();
        InvokeRepeating("NewCreateCineraryCasketAI", NewCreateCineraryCasketAI, 0f, UrnBuyerInterval);
    }

    public virtual void CreateCineraryCasketAI() => CreateUrnBuyer(0, CineraryCasketAIList, PointManager.Instance?.m_CineraryCasketAIPoint);

    public virtual void NewCreateCineraryCasketAI() => CreateUrnBuyer(1, NewCineraryCasketAIList, PointManager.Instance?.m_CineraryCasketAIPoint1);

    void CreateUrnBuyer(int counter, List<CineraryCasketAI> list, Transform[] route)
    {
        if (list.Count > MaxUrnBuyers - 1) return;
        if (route == null || route.Length < 4 || route[0] == null)
        {
            Log.Warn($"Urn counter {counter} has no four-point buyer route; no buyer made.");
            return;
        }
        var look = RandomVisitorLook();
        var go = GameFactory.Instance().CreateFrom(UrnBuyerPool(look), look);
        var buyer = Attach<CineraryCasketAI>(go);
        go.transform.SetParent(route[0], true);
        go.transform.SetPositionAndRotation(route[0].position, route[0].rotation);
        buyer.index = counter;
        buyer.m_CineraryCasketAIPoint = route;
        buyer.Init(buyer.LifeData(3f, 1, 0f), aiID + UrnBuyerIdBase, Character.VisitorType);
        list.Add(buyer);
    }

    static readonly Dictionary<string, string> s_buyerPools = new();
    int _buyerCountersWarmed;

    /// <summary>As a counter starts its buyers, their pools get room for its most as well, drawn at random from the
    /// looks: each look three times its even share (served buyers still walk out while new ones come), each copy with
    /// a kept buyer, so buyers are not built mid-game.</summary>
    void WarmUrnBuyers()
    {
        if (_buyerCountersWarmed >= UrnCounters) return;
        _buyerCountersWarmed++;
        const int looks = 5; // "02" … "06"
        int perLook = 3 * ((_buyerCountersWarmed * MaxUrnBuyers + looks - 1) / looks);
        for (int i = 3; i < 3 + looks; i++)
        {
            var look = GameFactory.Instance().GetCharacterName(i);
            var pool = UrnBuyerPool(look);
            GameFactory.Instance().WarmFrom(pool, look, perLook);
            KeepReady<CineraryCasketAI>(pool);
            PoolWarmup.RoomForUrns(pool);
        }
    }

    /// <summary>Urn buyers wear the visitors' looks from pools of their own, so a copy keeps its buyer behaviour from
    /// one buyer to the next instead of swapping it with a mourner's.</summary>
    public static string UrnBuyerPool(string look)
    {
        if (!s_buyerPools.TryGetValue(look, out var pool)) s_buyerPools[look] = pool = look + " (urn buyer)";
        return pool;
    }

    /// <summary>One monster at the rising point; <paramref name="index"/> 0 ordinary, 1 elite, 2 boss.</summary>
    public virtual MonsterCharacter CreateMonsterAI(Transform at, int index)
    {
        var gm = GameManager.Instance;
        var property = gm?.M_PropertyData;
        var grades = gm?.M_GameData?.gradeData;
        if (property == null || grades == null) return null;
        var (list, grade, name) = index switch
        {
            0 => (property.OrdinaryMonsterAttributeList, grades.ordinaryMonsterGrade, "gradeData.ordinaryMonsterGrade"),
            1 => (property.ElitesMonsterAttributeList, grades.elitesMonsterGrade, "gradeData.elitesMonsterGrade"),
            2 => (property.BossMonsterAttributeList, grades.bossMonsterGrade, "gradeData.bossMonsterGrade"),
            _ => (null, 0, null),
        };
        if (list == null || list.Count == 0) { Log.Warn($"CreateMonsterAI: no monster kind {index}."); return null; }
        var attribute = Row(list, grade, name);
        if (!GameFactory.Instance().IsKnownAsset(attribute.exterior))
        {
            Log.Warn($"Monster model '{attribute.exterior}' is not an asset; no monster made.");
            return null;
        }
        var go = GameFactory.Instance().CreateCharacter(attribute.exterior);
        var monster = Attach<MonsterCharacter>(go);
        go.transform.SetParent(transform, true);
        AgentOff(go);
        if (at != null) go.transform.position = at.position;
        monster.Init(monster.LifeData(0f, 0, 0f), MonsterCharacterList.Count, Character.MonsterType, attribute);
        MonsterCharacterList.Add(monster);
        return monster;
    }

    /// <summary>Removes every monster at once (no loot) and stops the waves: the night controller's routines stop
    /// and every night pit has nothing left to release.</summary>
    public virtual void KillAllMonsterAI()
    {
        var gm = GameManager.Instance;
        gm?.m_NightModeLogic?.StopNight();
        if (gm != null)
            foreach (var kv in gm.NightGravePitDictionary) kv.Value.capacity = 0;
        RecycleAllMonsters();
    }

    readonly List<MonsterCharacter> _monsterSnapshot = new();

    /// <summary>Every monster back to the pool without dying. Walks a copy, so a reset that changes the list
    /// (or fails to leave it) can neither skip a monster nor hold the loop.</summary>
    public void RecycleAllMonsters()
    {
        _monsterSnapshot.Clear();
        _monsterSnapshot.AddRange(MonsterCharacterList);
        for (int i = 0; i < _monsterSnapshot.Count; i++)
        {
            var m = _monsterSnapshot[i];
            if (m == null || !m.IsAlive) continue;
            try { m.MyReset(); }
            catch (Exception e) { Log.Exception(e, $"monster {m.id} reset"); }
        }
        _monsterSnapshot.Clear();
        MonsterCharacterList.Clear();
    }

    // ---- helpers ----

    /// <summary>"02" … "06" at random (the factory's names 3 … 7; "01" is never chosen).</summary>
    public string RandomVisitorLook() => GameFactory.Instance().GetCharacterName(random.Next(3, 8));

    static readonly List<Character> s_onObject = new();

    /// <summary>The behaviour for a pooled object's new life: the one its last life kept, taken over and reset to a
    /// fresh one's fields, when it is of this kind; else a new one (a kept one of another kind goes, and one still
    /// living another life is removed with a warning).</summary>
    internal static T Attach<T>(GameObject go) where T : Character, new()
    {
        go.GetComponents(s_onObject);
        T kept = null;
        for (int i = 0; i < s_onObject.Count; i++)
        {
            var c = s_onObject[i];
            if (kept == null && c.Recycled && c.GetType() == typeof(T)) { kept = (T)c; continue; }
            if (!c.Recycled) Log.Warn($"'{go.name}' came from the pool still carrying {c.GetType().Name}; removed it.");
            GameObject.Destroy(c);
        }
        s_onObject.Clear();
        if (kept == null) return go.AddComponent<T>();
        kept.BeginNewLife();
        return kept;
    }

    /// <summary>Gives each copy of <paramref name="asset"/> waiting in the pool without a behaviour a kept one of kind
    /// <typeparamref name="T"/>, so its first life takes one over, as every later one does, instead of making one
    /// mid-game. Returns how many it gave.</summary>
    internal static int KeepReady<T>(string asset) where T : Character, new()
    {
        if (!AssetsPool.Instance().ObjectPoolDictionary.TryGetValue(asset, out var queue)) return 0;
        int n = 0;
        foreach (var go in queue)
        {
            if (go == null || go.IsDestroyed || go.GetComponent<Character>() != null) continue;
            go.AddComponent<T>().KeepForFirstLife();
            n++;
        }
        return n;
    }

    /// <summary>Takes <paramref name="mourner"/> out of the waiting queue, keeping the others' order.</summary>
    internal void LeaveQueue(WorshipAICharacter mourner)
    {
        var queue = WorshipAICharacterQueue;
        for (int n = queue.Count; n > 0; n--)
        {
            var m = queue.Dequeue();
            if (m != mourner) queue.Enqueue(m);
        }
    }

    static void AgentOff(GameObject go)
    {
        var agent = go.GetComponent<Restfield.Engine.Navigation.NavMeshAgent>();
        if (agent != null) agent.enabled = false;
    }

    /// <summary>Table row at a stored level, clamped into the table with a log line when out of range.</summary>
    static T Row<T>(List<T> list, int level, string field)
    {
        if (level < 0 || level >= list.Count)
        {
            int clamped = Math.Clamp(level, 0, list.Count - 1);
            Log.Warn($"{field} {level} is outside its table; level {clamped} used.");
            level = clamped;
        }
        return list[level];
    }
}
