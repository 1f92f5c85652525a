using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>Fills the pools at boot with what this map's built facilities can ask for before the player next
/// collects, so play takes ready objects instead of building them mid-frame (a burial's pay used to build its
/// pickups, a collected pile its flights and tweens). Sizes come from the record and the tables, each capped.
/// Lists are reserved at once; the many small copies (pickups, coffins, urns) are built a little each frame
/// (<see cref="BuildBudgetMs"/>), so the boot does not stall on them and a short session pays only for what it reaches.</summary>
public static class PoolWarmup
{
    /// <summary>Most pickups warmed, whatever the record says.</summary>
    public const int MaxPickups = 6000;

    public readonly struct Sizes
    {
        /// <summary>Pickups the open cemeteries can still pay before they are full.</summary>
        public readonly int PickupsToCome;
        /// <summary>Pickups lying in the piles now.</summary>
        public readonly int PickupsLying;
        public Sizes(int toCome, int lying) { PickupsToCome = toCome; PickupsLying = lying; }
        /// <summary>Pickups that can be in the air at once: every pile collected together.</summary>
        public int Flights => Math.Min(MaxPickups, PickupsToCome + PickupsLying);
    }

    /// <summary>What the map in play can ask for (see <see cref="Sizes"/>).</summary>
    public static Sizes Measure(GameManager gm)
    {
        int toCome = 0, lying = 0;
        if (gm == null) return default;
        float bonus = Tombstone.GoldBonusNow();
        foreach (var pit in gm.GravePitDictionary.Values)
        {
            if (pit == null) continue;
            int here = PitPickupsToCome(pit, bonus);
            lying += pit.MoneyList.Count + pit.flyingMoney;
            toCome = Math.Min(MaxPickups, toCome + here);
        }
        return new Sizes(Math.Min(toCome, MaxPickups), Math.Min(lying, MaxPickups));
    }

    /// <summary>A cemetery built in play: the pools take on what it can pay until full (on top of what waits in them).
    /// Returns the pickups warmed.</summary>
    public static int WarmForPit(GameManager gm, GravePit pit)
    {
        if (gm == null || pit == null) return 0;
        NightWarmup.WarmForPit(gm, pit);
        // Its stone: one at a time per cemetery.
        string stone = pit.IsVip ? "VIPTombstone" : "Tombstone";
        Queue(stone, AssetsPool.Instance().CountQueued(stone) + PendingOf(stone) + 1);
        int pay = PitPickupsToCome(pit, Tombstone.GoldBonusNow());
        if (pay <= 0) return 0;
        Queue("Money", AssetsPool.Instance().CountQueued("Money") + PendingOf("Money") + pay, room: pay);
        Money.WarmFlights(Math.Min(MaxPickups, Money.SpareFlights + pay));
        Tweens.Warm(Tweens.PooledCount + 2 * pay, MyPath.PointCount);
        RoomForPay(pit, pay);
        gm.transform.ReserveChildren(gm.transform.childCount + pay);
        Restfield.Engine.Physics.PhysicsWorld.Reserve(Restfield.Engine.Physics.PhysicsWorld.ColliderCount + pay * PartsPerPickup<Restfield.Engine.Physics.Collider>());
        Restfield.Engine.RenderRegistry.Reserve(pay * PartsPerPickup<Restfield.Engine.Renderer>());
        return pay;
    }

    /// <summary>Day is back with <paramref name="pit"/> emptied: its pile's list takes on what the pit can pay until full
    /// again. The pickups themselves came back to the pools when they were collected.</summary>
    public static void RoomForPay(GravePit pit)
    {
        if (pit != null) RoomForPay(pit, PitPickupsToCome(pit, Tombstone.GoldBonusNow()));
    }

    static void RoomForPay(GravePit pit, int pay)
    {
        int total = Math.Min(MaxPickups, pit.MoneyList.Count + pay);
        pit.MoneyList.EnsureCapacity(total);
        // The grid cells under the pile get room for it too: the first pile at a pit would grow their lists step by step.
        var anchor = pit.IsVip ? pit.my1 : pit.my0;
        if (anchor == null || pay <= 0) return;
        var top = GravePit.PileOffset(Math.Max(0, total - 1));
        var far = new System.Numerics.Vector3(GravePit.PileOffset(4).X, top.Y, GravePit.PileOffset(10).Z);
        var min = new System.Numerics.Vector3(float.MaxValue); var max = new System.Numerics.Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = anchor.TransformPoint(new System.Numerics.Vector3((i & 1) != 0 ? far.X : 0f, (i & 2) != 0 ? far.Y : 0f, (i & 4) != 0 ? far.Z : 0f));
            min = System.Numerics.Vector3.Min(min, p); max = System.Numerics.Vector3.Max(max, p);
        }
        var pad = new System.Numerics.Vector3(PilePad);
        Restfield.Engine.Physics.PhysicsWorld.ReserveHeardVolumes(min - pad, max + pad, total);
    }
    // how far a pickup's collider reaches past its spot on the pile
    const float PilePad = 0.5f;

    /// <summary>Urns warmed for <paramref name="incinerators"/>: a full pile at each, and as many again on the way to
    /// and with the buyers.</summary>
    static int UrnsWarmed(int incinerators) => 2 * incinerators * CineraryCasketManager.Capacity;

    /// <summary>Urns a buyer was handed go back to the pool in its hands: each buyer copy waiting in
    /// <paramref name="pool"/> gets room there for every urn warmed.</summary>
    public static void RoomForUrns(string pool)
    {
        if (!AssetsPool.Instance().ObjectPoolDictionary.TryGetValue(pool, out var queue)) return;
        int incinerators = Math.Max(1, GameManager.Instance?.IncineratorList.Count ?? 0);
        int urns = UrnsWarmed(incinerators) + 1;
        foreach (var go in queue)
            go?.transform.Find(Content.Anchors.Character.CineraryCasketPos)?.ReserveChildren(urns);
    }

    /// <summary>Most coffins warmed.</summary>
    public const int MaxCoffins = 512;

    /// <summary>Coffins the built facilities and the carriers can hold at once.</summary>
    public static int CoffinsInPlay(GameManager gm)
    {
        long n = (long)gm.ConveyorBeltsList.Count * CoffinController.Capacity
               + (long)gm.IncineratorList.Count * IncineratorCoffinManager.Capacity;
        foreach (var pit in gm.GravePitDictionary.Values)
            if (pit?.m_GravePitCoffinManager != null) n += pit.m_GravePitCoffinManager.Limit + 1; // + the one being buried
        var cm = CharacterManager.Instance;
        if (cm != null)
        {
            foreach (var c in cm.CharacterDictionary.Values) n += Math.Max(0, c?.m_CharacterData?.loadNum ?? 0);
            foreach (var c in cm.StaffCharacterList) n += Math.Max(0, c?.m_CharacterData?.loadNum ?? 0);
        }
        return (int)Math.Min(n, MaxCoffins);
    }

    static int PitPickupsToCome(GravePit pit, float bonus)
    {
        var cap = pit.m_CemeteryCapacity;
        int burials = cap == null ? 0 : Math.Max(0, cap.GradeCapacity - cap.capacity);
        // The coffin buff's pay, the most one burial can bring.
        return (int)Math.Min(MaxPickups, (long)burials * Math.Max(0, Tombstone.Payout(pit.IsVip, bonus, coffinBuff: true)));
    }

    static int PartsPerPickup<T>() where T : Restfield.Engine.Component
    {
        var pool = AssetsPool.Instance().ObjectPoolDictionary;
        if (!pool.TryGetValue("Money", out var queue) || queue.Count == 0) return 1;
        var found = new List<T>();
        queue.Peek().GetComponentsInChildren(found, includeInactive: true);
        return Math.Max(1, found.Count);
    }

    /// <summary>The looks <see cref="CharacterManager.RandomVisitorLook"/> draws visitors from.</summary>
    static readonly string[] MournerLooks = { "02", "03", "04", "05", "06" };

    /// <summary>Milliseconds of each frame spent building pooled objects ahead of play.</summary>
    public const double BuildBudgetMs = 1.0;

    /// <summary>At most this many copies a frame besides the time budget; tests lower it so what a frame builds
    /// does not hang on the machine's speed.</summary>
    internal static int MaxBuildsPerFrame = int.MaxValue;

    static readonly List<(string name, int left, Action<GameObject> ready)> s_builds = new();
    static AssetsPool s_buildsFor;
    static int s_buildsGeneration;
    static bool s_installed;

    static PoolWarmup() { Runtime.Resetting += () => { s_builds.Clear(); s_buildsFor = null; }; }

    /// <summary>Puts the per-frame building into the frame (once per process).</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Runtime.AddSystem(EnginePhase.FrameEnd, 960, StepBuilds);
    }

    /// <summary>Copies still to be built.</summary>
    public static int PendingBuilds
    {
        get { int n = 0; foreach (var b in s_builds) n += b.left; return n; }
    }

    /// <summary>Builds every pending copy now (tests, and hosts that want a ready pool).</summary>
    public static void FinishBuilds() => Build(double.PositiveInfinity);

    static void StepBuilds() => Build(BuildBudgetMs);

    /// <summary>Copies of <paramref name="name"/> until <paramref name="count"/> wait in its pool, built over the next
    /// frames; <paramref name="ready"/> prepares each copy as it is built (a kept behaviour for its first life).</summary>
    internal static void QueueCopies(string name, int count, Action<GameObject> ready = null) => Queue(name, count, 0, ready);

    /// <summary>Copies of <paramref name="name"/> waiting in its pool or still to be built there.</summary>
    internal static int Promised(string name) => AssetsPool.Instance().CountQueued(name) + PendingOf(name);

    // Copies of <name> until <count> wait in its pool, and room in its lists for <room> more, built over the next frames.
    static void Queue(string name, int count, int room = 0, Action<GameObject> ready = null)
    {
        var pool = AssetsPool.Instance();
        if (s_buildsFor != pool || s_buildsGeneration != pool.Generation) { s_builds.Clear(); s_buildsFor = pool; s_buildsGeneration = pool.Generation; }
        count = Math.Min(count, AssetsPool.MaxWarm);
        var queue = pool.Reserve(name, count + Math.Max(0, room));
        int need = count - queue.Count;
        for (int i = 0; i < s_builds.Count; i++)
            if (s_builds[i].name == name) { need -= s_builds[i].left; break; }
        if (need > 0) s_builds.Add((name, need, ready));
    }

    static int PendingOf(string name)
    {
        foreach (var b in s_builds) if (b.name == name) return b.left;
        return 0;
    }

    static void Build(double budgetMs)
    {
        if (s_builds.Count == 0) return;
        var pool = AssetsPool.Instance();
        // Emptied pools (a map switch, a reset) drop what was queued for them.
        if (s_buildsFor != pool || s_buildsGeneration != pool.Generation) { s_builds.Clear(); return; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var factory = GameFactory.Instance();
        int built = 0;
        while (s_builds.Count > 0)
        {
            int last = s_builds.Count - 1;
            var (name, left, ready) = s_builds[last];
            var copy = factory.BuildSpare(name);
            if (ready != null && copy != null) ready(copy);
            if (--left == 0) s_builds.RemoveAt(last); else s_builds[last] = (name, left, ready);
            if (++built >= MaxBuildsPerFrame && !double.IsPositiveInfinity(budgetMs)) break;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
    }

    /// <summary>Coins flying into the money icon at once: a full piggy bank emptied while a mission's award pays out.</summary>
    public static int CoinsInFlight(GameManager gm)
        => TaskItem.MaxCoins + (gm?.M_GameData?.isPiggyBank == true ? (int)(PiggyBank.Full / Money.Value) : 0);

    // Stones (one per cemetery in its visit at a time), the HUD's coins, and the mission rows still to come.
    static void WarmFacilityCopies(GameManager gm)
    {
        int stones = 0, vipStones = 0;
        foreach (var pit in gm.GravePitDictionary.Values)
        {
            if (pit == null) continue;
            if (pit.IsVip) vipStones++; else stones++;
        }
        Queue("Tombstone", stones);
        Queue("VIPTombstone", vipStones);
        // Intakes and belt piles hold a set number; their stacks are made that size once.
        // Buried coffins go back to the pool where they lie, so any of them can be under a pit at once.
        int coffins = Math.Min(MaxCoffins, CoffinsInPlay(gm));
        foreach (var pit in gm.GravePitDictionary.Values)
        {
            if (pit == null) continue;
            pit.coffinPos?.ReserveChildren(pit.coffinPos.childCount + coffins + 1);
            if (pit.m_GravePitCoffinManager is not { } intake) continue;
            intake.CoffinStack.EnsureCapacity(intake.Limit + 1);
            intake.pos_Transform?.ReserveChildren(intake.pos_Transform.childCount + intake.Limit + 1);
        }
        foreach (var inc in gm.IncineratorList)
        {
            if (inc?.m_CoffinManager is { } intake) intake.CoffinStack.EnsureCapacity(intake.Limit + 1);
            inc?.m_StartPoint?.ReserveChildren(inc.m_StartPoint.childCount + coffins + 1);
        }
        foreach (var belt in gm.ConveyorBeltsList)
        {
            belt?.m_CoffinPos?.ReserveChildren(belt.m_CoffinPos.childCount + coffins + 1);
            belt?.m_CoffinPos1?.ReserveChildren(belt.m_CoffinPos1.childCount + coffins + 1);
        }
        // The urn mat: the pay of a counter's worth of sales, as list and as children.
        if (gm.cineraryCasketMoney is { } mat)
        {
            int pay = CineraryCasketMoney.PerUrn * CineraryCasketManager.Capacity * Math.Max(1, gm.IncineratorList.Count);
            mat.MoneyList.EnsureCapacity(mat.MoneyList.Count + pay);
            mat.transform.ReserveChildren(mat.transform.childCount + pay);
        }
        int coins = CoinsInFlight(gm);
        Queue(Dollars.AssetName, coins);
        // Pooled coins stay under the icon they flew into.
        UIManager.Instance?.m_Panel_Game?.Image_Transform?.ReserveChildren(coins + 1);
        var tasks = TaskManager.Instance;
        if (tasks != null)
        {
            int rows = tasks.WarmForMissionsToCome();
            Queue("TaskItem", rows);
            UIManager.Instance?.m_Panel_Game?.Task_Transform?.ReserveChildren(rows + TaskManager.GroupCount + 1);
        }
    }

    /// <summary>Warms the pools for <paramref name="gm"/>'s map; returns the sizes it warmed to.</summary>
    public static Sizes Warm(GameManager gm)
    {
        var sizes = Measure(gm);
        if (gm == null) return sizes;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // The pool's own lists get room for every pickup that can go back at once. One is built now: the reservations
        // below count its parts.
        if (sizes.PickupsToCome > 0) GameFactory.Instance().Warm("Money", 1);
        Queue("Money", sizes.PickupsToCome, room: sizes.Flights);
        // Pickups lie under the manager and each brings its trigger into the physics lists.
        int pickups = sizes.PickupsToCome + sizes.PickupsLying;
        gm.transform.ReserveChildren(gm.transform.childCount + pickups);
        Restfield.Engine.Physics.PhysicsWorld.Reserve(Restfield.Engine.Physics.PhysicsWorld.ColliderCount + pickups * PartsPerPickup<Restfield.Engine.Physics.Collider>());
        Restfield.Engine.RenderRegistry.Reserve(sizes.PickupsToCome * PartsPerPickup<Restfield.Engine.Renderer>());
        Money.WarmFlights(sizes.Flights);
        // A flying pickup uses a delay and then its flight path.
        Tweens.Warm(2 * sizes.Flights, MyPath.PointCount);
        // Each pile's list can take its pay to come without growing.
        float bonus = Tombstone.GoldBonusNow();
        foreach (var pit in gm.GravePitDictionary.Values)
            if (pit != null) RoomForPay(pit, PitPickupsToCome(pit, bonus));
        // Coffins: full belt piles, full intakes at the pits and incinerators, and every carrier loaded. The buff's
        // coffins come from their own pool and only while it lasts, so they are left to play.
        Queue("Coffin", Math.Min(MaxCoffins, CoffinsInPlay(gm)));
        Queue("CineraryCasket", UrnsWarmed(gm.IncineratorList.Count));
        // Visitors: the queue plus the most a stone calls at each open cemetery, drawn at random from the looks; each
        // look gets twice its even share, which a random draw of that many practically never exceeds. Every visitor
        // carries a crying bar.
        int visitors = CharacterManager.MaxQueuedMourners + gm.GravePitDictionary.Count * Tombstone.MaxMourners;
        int perLook = 2 * ((visitors + MournerLooks.Length - 1) / MournerLooks.Length);
        foreach (var look in MournerLooks)
        {
            GameFactory.Instance().Warm(look, perLook);
            CharacterManager.KeepReady<WorshipAICharacter>(look);
        }
        // Urn buyers carry bars too (their own copies are warmed as each counter starts them).
        visitors += gm.IncineratorList.Count * CharacterManager.MaxUrnBuyers;
        if (UIManager.Instance?.m_Panel_Game?.m_ProgressBars != null)
        {
            // Twice the count: a visitor keeps its bar while it walks away, as the next ones come.
            GameFactory.Instance().Warm(ProgressBar.AssetName, 2 * visitors);
            ProgressBar.PrepareWarmed();
            // Pooled bars stay under the bar layer.
            UIManager.Instance.m_Panel_Game.m_ProgressBars.ReserveChildren(UIManager.Instance.m_Panel_Game.m_ProgressBars.childCount + 2 * visitors + 1);
        }
        WarmFacilityCopies(gm);
        NightWarmup.Warm(gm);
        // Pooled visitors stay under the characters' holder; each has a couple of timed calls pending at most.
        var holder = CharacterManager.Instance?.transform;
        holder?.ReserveChildren(holder.childCount + MournerLooks.Length * perLook + visitors);
        Restfield.Engine.Scheduler.Warm(2 * visitors + 64);
        Log.Info($"Pools warmed for {sizes.PickupsToCome} pickups to come, {sizes.Flights} flights and {visitors} visitors in " +
                 $"{System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms; {PendingBuilds} copies left to build over the next frames.");
        return sizes;
    }
}
