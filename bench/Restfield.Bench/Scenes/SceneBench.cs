using System.Diagnostics;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>A whole game scene booted from a save record through the game's own boot and played headless at
/// one fixed step per frame, so "µs per frame" is the cost of 20 ms of game time.</summary>
public sealed class SceneBench
{
    public const float Step = 0.02f;

    public string Name;
    public int Map;
    /// <summary>The record to boot from; null boots a first game.</summary>
    public Func<GameData> Record;
    public float WarmupSeconds = 60f;
    public float MeasureSeconds = 120f;
    /// <summary>Seconds between two pile collections of the scripted player; 0 never collects.</summary>
    public float CollectEvery = 60f;
    /// <summary>Characters to reach by hiring extra staff after boot (mourners are stopped first); 0 leaves the scene as booted.</summary>
    public int Characters;
    /// <summary>Runs once per frame before it, warm-up and measurement alike (the part of play the scripted player does not do).</summary>
    public Action Tick;
    /// <summary>Runs once after boot (scene setup that no record holds).</summary>
    public Action<HeadlessHost> Setup;
    /// <summary>Runs before the warm-up and again before the measurement (a night scene opens its night here).</summary>
    public Action BeforePhase;
    /// <summary>While set, warm-up and measurement each end as soon as it turns false (capped by their seconds).</summary>
    public Func<bool> Running;
    /// <summary>Whether the scripted player walks; a night's player stands and lets the gun aim.</summary>
    public bool Walks = true;
    /// <summary>Keeps a day scene busy as a player would: once half the cemeteries are full, a night is played
    /// through the game's own path and day returns with them emptied. The nights are not measured (frames,
    /// time, bytes and collections alike); without them a late day fills up within minutes and then idles.</summary>
    public bool NightsWhenFull;

    /// <summary>Told true as a measurement starts and false as it ends (outside tools that trace only that part).</summary>
    public static Action<bool> Measuring;

    public sealed class Result
    {
        public string Name;
        public int Frames;
        public double WallSeconds, CpuSeconds, Median, P95, P99, Max;
        public long Bytes, AllocatingFrames, WorstFrameBytes;
        public int Gen0, Gen1, Gen2;
        public int Pickups, CharacterCount, Collections, Contacts, Colliders;
        /// <summary>Nights played (unmeasured) to empty full cemeteries.</summary>
        public int Nights;
        /// <summary>Simulated seconds per second of the game thread's CPU time (the machine's load does not count).</summary>
        public double RealTimeRatio => Frames * Step / Math.Max(1e-9, CpuSeconds);
        public double WallRatio => Frames * Step / Math.Max(1e-9, WallSeconds);
        public double BytesPerFrame => (double)Bytes / Math.Max(1, Frames);
    }

    /// <summary>Boots and plays the scene once unmeasured, until the JIT has settled, then again measured. Hot methods
    /// are compiled again, optimised, in the background a while after they first run; measured before that, a scene
    /// times code that a long session never runs (up to twice as slow, and by chance). RF_NOPRIME=1 skips the first play.</summary>
    public Result Run()
    {
        if (Environment.GetEnvironmentVariable("RF_NOPRIME") != "1") Play(prime: true);
        return Play(prime: false);
    }

    Result Play(bool prime)
    {
        string dir = Path.Combine(Path.GetTempPath(), "restfield-scene-" + Guid.NewGuid().ToString("N"));
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        KeyValueStore.ResetForTests();
        try
        {
            if (Record != null)
            {
                KeyValueStore.Open(dir);
                var map = Map == 1 ? SceneType.TWO : SceneType.ONE;
                var record = Record();
                record.SaveData(map); // stamps the save time too, so the boot pays no offline income
                KeyValueStore.FlushNow();
            }
            var host = new HeadlessHost(frameRate: 50) { FrameTime = Step };
            GameApp.Boot(new GameOptions { Map = Map, DataDir = dir });
            host.Frames(1);
            // Copies are built ahead of play within a time budget a frame, and a copy's creation order decides its
            // physics order: built all at once here, two builds of different speed play the same scene.
            PoolWarmup.FinishBuilds();
            // The same play every run, so two builds can be compared scene for scene.
            if (CharacterManager.Instance != null) CharacterManager.Instance.random = new Random(1);
            var dice = new Random(2);
            Tombstone.Roll = (min, max) => dice.Next(min, max + 1);
            if (Characters > 0) FillCharacters(host);
            Setup?.Invoke(host);

            var player = new ScenePlayer(CollectEvery) { Walks = Walks };
            int warm = (int)(WarmupSeconds / Step);
            if (prime)
            {
                // At least the warm-up and a minute more (a pile collected, a burial), then until nothing was compiled
                // for half a second; ten seconds at most.
                var clock = Stopwatch.StartNew();
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                double quietSince = 0;
                BeforePhase?.Invoke();
                for (int i = 0; clock.Elapsed.TotalSeconds < 10; i++)
                {
                    if (Running != null && !Running()) break;
                    if (NightsWhenFull && NightDue()) PlayNight(player);
                    Input.BeginFrame(); player.Steer(Step); Tick?.Invoke(); Runtime.Frame(Step);
                    long now = System.Runtime.JitInfo.GetCompiledMethodCount();
                    if (now != compiled) { compiled = now; quietSince = clock.Elapsed.TotalSeconds; }
                    else if (i >= warm + 3000 && clock.Elapsed.TotalSeconds - quietSince > 0.5) break;
                }
                return null;
            }
            bool watch = Environment.GetEnvironmentVariable("RF_PAIRS") == "2";
            BeforePhase?.Invoke();
            for (int i = 0; i < warm; i++)
            {
                if (Running != null && !Running()) break;
                if (NightsWhenFull && NightDue()) PlayNight(player);
                Input.BeginFrame(); player.Steer(Step); Tick?.Invoke(); Runtime.Frame(Step);
                if (watch && i % 100 == 0) Console.WriteLine($"  t={i * Step:0} contacts {Restfield.Engine.Physics.PhysicsWorld.ContactCount} colliders {Restfield.Engine.Physics.PhysicsWorld.ColliderCount}");
            }
            if (Environment.GetEnvironmentVariable("RF_PAIRS") == "1") DumpPairs();

            using var sampler = Environment.GetEnvironmentVariable("RF_ALLOC") == "1" ? new AllocationSampler() : null;
            if (sampler != null) sampler.Recording = true;
            bool profile = Environment.GetEnvironmentVariable("RF_PROFILE") == "1";
            BeforePhase?.Invoke();
            EngineProfiler.Clear();
            Restfield.Engine.Physics.PhysicsWorld.ClearCounts();
            long skipped0 = Restfield.Engine.UI.UiSystem.SkippedPasses, reused0 = Restfield.Engine.UI.UiRaycaster.ReusedHits;
            long moved0 = Restfield.Engine.UI.UiSystem.MovedOnlyPasses, asked0 = Restfield.Engine.UI.UiSystem.PassesAsked, tests0 = Restfield.Engine.UI.UiRaycaster.HitTests;
            EngineProfiler.Enabled = profile;
            // RF_MEASURE=S measures every scene for S simulated seconds (600: the ten-minute GC check).
            float measure = float.TryParse(Environment.GetEnvironmentVariable("RF_MEASURE"), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 ? m : MeasureSeconds;
            int frames = (int)(measure / Step);
            // RF_SLOW=N lists the frames slower than N µs (with RF_PROFILE=1, what each spent its time on).
            double slow = double.TryParse(Environment.GetEnvironmentVariable("RF_SLOW"), out var slowUs) ? slowUs : 0;
            long big = long.TryParse(Environment.GetEnvironmentVariable("RF_BIG"), out var bigBytes) ? bigBytes : 0;
            var ticks = new long[frames];
            Measuring?.Invoke(true);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            long allocating = 0, worst = 0;
            long start = Stopwatch.GetTimestamp();
            double cpu0 = ThreadClock.Seconds();
            var skipped = new Skipped();
            for (int i = 0; i < frames; i++)
            {
                if (Running != null && !Running()) { frames = i; break; }
                if (NightsWhenFull && NightDue()) skipped.Night(player, sampler);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Input.BeginFrame();
                player.Steer(Step);
                Tick?.Invoke();
                Runtime.Frame(Step);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
                if (slow > 0 && ticks[i] * 1e6 / Stopwatch.Frequency > slow)
                {
                    Console.WriteLine($"  slow frame {i}: {ticks[i] * 1e6 / Stopwatch.Frequency:0} us");
                    if (profile) foreach (var (what, ms) in EngineProfiler.Report().Take(4)) Console.WriteLine($"      {ms * 1000,8:0.0} us  {what}");
                }
                long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                // RF_BIG=N (with RF_PROFILE=1) lists what each frame that allocated more than N bytes allocated in.
                if (big > 0 && a > big && profile)
                {
                    Console.WriteLine($"  frame {i} allocated {a} B");
                    foreach (var (what, b) in EngineProfiler.AllocationReport().Take(3)) Console.WriteLine($"      {b,8} B  {what}");
                    foreach (var (what, b) in EngineProfiler.CallbackAllocationReport().Take(3)) Console.WriteLine($"      {b,8} B    in callback {what}");
                }
                if ((slow > 0 || big > 0) && profile) EngineProfiler.Clear();
                if (a > 0) { allocating++; if (a > worst) worst = a; }
            }
            long wall = Stopwatch.GetTimestamp() - start - skipped.Wall;
            Measuring?.Invoke(false);
            double cpu = ThreadClock.Seconds() - cpu0 - skipped.Cpu;
            if (sampler != null) { sampler.Recording = false; sampler.Print(); }
            if (profile)
            {
                EngineProfiler.Enabled = false;
                int frameCount = Math.Max(1, frames);
                foreach (var (what, ms) in EngineProfiler.Report().Take(20)) Console.WriteLine($"  {ms * 1000 / frameCount,8:0.0} us/frame  {what}");
                var (passes, checkedShapes, moved, cand, exact, pairs) = Restfield.Engine.Physics.PhysicsWorld.Counts;
                double per = Math.Max(1, passes);
                Console.WriteLine($"  contacts per step: {checkedShapes / per:0.0} shapes checked, {moved / per:0.0} colliders moved, {cand / per:0.0} candidates, {exact / per:0.0} exact tests, {pairs / per:0.0} pairs");
                double asked = Math.Max(1, Restfield.Engine.UI.UiSystem.PassesAsked - asked0), tests = Math.Max(1, Restfield.Engine.UI.UiRaycaster.HitTests - tests0);
                Console.WriteLine($"  UI layout: {(Restfield.Engine.UI.UiSystem.SkippedPasses - skipped0) * 100.0 / asked:0}% of the passes left out (nothing changed), {(Restfield.Engine.UI.UiSystem.MovedOnlyPasses - moved0) * 100.0 / asked:0}% only over moved widgets, {(Restfield.Engine.UI.UiRaycaster.ReusedHits - reused0) * 100.0 / tests:0}% of the pointer's hit tests reused ({tests / frameCount:0.0} a frame)");
                foreach (var (what, b) in EngineProfiler.AllocationReport().Take(12)) Console.WriteLine($"  {(double)b / frameCount,8:0.0} B/frame   {what}");
                foreach (var (what, b) in EngineProfiler.CallbackAllocationReport().Take(12)) Console.WriteLine($"  {(double)b / frameCount,8:0.0} B/frame     in callback {what}");
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart - skipped.Bytes;

            var r = new Result
            {
                Name = Name, Frames = frames,
                WallSeconds = (double)wall / Stopwatch.Frequency, CpuSeconds = cpu,
                Bytes = bytes, AllocatingFrames = allocating, WorstFrameBytes = worst,
                Gen0 = GC.CollectionCount(0) - g0 - skipped.Gen0, Gen1 = GC.CollectionCount(1) - g1 - skipped.Gen1,
                Gen2 = GC.CollectionCount(2) - g2 - skipped.Gen2, Nights = skipped.Nights,
                Pickups = CountPickups(), CharacterCount = CountCharacters(), Collections = player.Collections,
                Contacts = Restfield.Engine.Physics.PhysicsWorld.ContactCount, Colliders = Restfield.Engine.Physics.PhysicsWorld.ColliderCount,
            };
            frames = Math.Max(1, frames);
            Array.Sort(ticks, 0, frames);
            double us = 1e6 / Stopwatch.Frequency;
            r.Median = ticks[frames / 2] * us;
            r.P95 = ticks[(int)(frames * 0.95)] * us;
            r.P99 = ticks[(int)(frames * 0.99)] * us;
            r.Max = ticks[frames - 1] * us;
            return r;
        }
        finally
        {
            Runtime.ResetAll();
            KeyValueStore.ResetForTests();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What the unmeasured nights of a measurement cost, taken back out of its totals.</summary>
    sealed class Skipped
    {
        public long Wall, Bytes;
        public double Cpu;
        public int Gen0, Gen1, Gen2, Nights;

        public void Night(ScenePlayer player, AllocationSampler sampler)
        {
            bool profiling = EngineProfiler.Enabled;
            EngineProfiler.Enabled = false;
            if (sampler != null) sampler.Recording = false;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long w0 = Stopwatch.GetTimestamp();
            double c0 = ThreadClock.Seconds();
            Measuring?.Invoke(false);
            if (PlayNight(player)) Nights++;
            Measuring?.Invoke(true);
            Cpu += ThreadClock.Seconds() - c0;
            Wall += Stopwatch.GetTimestamp() - w0;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            Gen0 += GC.CollectionCount(0) - g0; Gen1 += GC.CollectionCount(1) - g1; Gen2 += GC.CollectionCount(2) - g2;
            if (sampler != null) sampler.Recording = true;
            EngineProfiler.Enabled = profiling;
        }
    }

    /// <summary>Day play with half the cemeteries or more full (the full sign has been up a while).</summary>
    static bool NightDue()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.M_GameState != GameState.INGAME || !NightModeLogic.HasBodies(gm)) return false;
        int full = 0, all = 0;
        foreach (var pit in gm.GravePitDictionary.Values)
        {
            if (pit?.m_CemeteryCapacity == null) continue;
            all++;
            if (pit.m_CemeteryCapacity.isMax) full++;
        }
        return all > 0 && full * 2 >= all;
    }

    /// <summary>One night from the night zone's fill to the return of day: the top gun, the player kept alive and
    /// standing, the settlement's plain exit. False if no night came or it did not end within twenty minutes.</summary>
    static bool PlayNight(ScenePlayer player)
    {
        var gm = GameManager.Instance;
        var panel = UIManager.Instance?.m_Panel_Game;
        if (gm == null || panel == null) return false;
        gm.M_GameData.gradeData.weapponGrade = gm.M_PropertyData.WeapponAttributeList.Count - 1;
        // the same waves every run, so two builds play the same day after it
        if (gm.m_NightModeLogic != null) gm.m_NightModeLogic.random = new Random(3 + gm.m_NightModeLogic.NightNumber);
        panel.OpenNightModeLogic();
        bool walks = player.Walks;
        player.Walks = false;
        bool fell = false, ended = false;
        for (int f = 0; f < 60000; f++)
        {
            if (gm.M_GameState == GameState.NIGHT) fell = true;
            else if (fell && gm.m_CameraFadeInOut.Radius >= ScreenFade.Open) { ended = true; break; }
            else if (!fell && f > 500) break;
            KeepNightGoing();
            Input.BeginFrame(); player.Steer(Step); Runtime.Frame(Step);
        }
        player.Walks = walks;
        if (!ended) Console.WriteLine(fell ? "  a night did not end within twenty minutes" : "  the night did not fall");
        return ended;
    }

    /// <summary>The player's side of a night: alive whatever hits them, and out of the settlement by its plain exit.</summary>
    static void KeepNightGoing()
    {
        var player = CharacterManager.Instance?.Player;
        if (player?.m_Gun != null) player.life = player.FullLife();
        var settle = UIManager.Instance?.m_Panel_Game?.m_SettlePanel;
        if (settle != null && settle.IsOpen) settle.ReturmBtn();
    }

    static void DumpPairs()
    {
        var t = typeof(Restfield.Engine.Physics.PhysicsWorld);
        var list = (System.Collections.IList)t.GetField("s_pairs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static).GetValue(null);
        var counts = new Dictionary<string, int>();
        foreach (var p in list)
        {
            var T = (Restfield.Engine.Physics.Collider)p.GetType().GetField("T").GetValue(p);
            var O = (Restfield.Engine.Physics.Collider)p.GetType().GetField("O").GetValue(p);
            string k = T.gameObject.name + " ~ " + O.gameObject.name + " (" + O.gameObject.layer + ")";
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        foreach (var kv in counts.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"  {kv.Value,6} {kv.Key}");
        Console.WriteLine($"  colliders {Restfield.Engine.Physics.PhysicsWorld.ColliderCount} pairs {list.Count}");
    }

    void FillCharacters(HeadlessHost host)
    {
        var cm = CharacterManager.Instance;
        if (cm == null) return;
        cm.CancelInvoke("CreateWorshipAICharacter");
        host.Step(2f);
        // Mourners beyond the target leave through the game's own path: they are simply not replaced; staff fill the rest.
        int guard = 0;
        while (CountCharacters() < Characters && guard++ < 1000) cm.CreateStaffCharacter();
    }

    public static int CountPickups()
    {
        var gm = GameManager.Instance;
        if (gm == null) return 0;
        int n = 0;
        foreach (var pit in gm.GravePitDictionary.Values) if (pit != null) n += pit.MoneyList.Count;
        return n;
    }

    public static int CountCharacters()
    {
        var cm = CharacterManager.Instance;
        if (cm == null) return 0;
        return cm.CharacterDictionary.Count + cm.StaffCharacterList.Count + cm.WorshipAICharacterList.Count
             + cm.CineraryCasketCharacterList.Count + cm.CineraryCasketAIList.Count + cm.NewCineraryCasketAIList.Count
             + cm.MonsterCharacterList.Count;
    }

    /// <summary>The scenes of the table, in print order.</summary>
    public static List<SceneBench> All()
    {
        var list = new List<SceneBench>
        {
            new() { Name = "new game day (map one)", Record = null, CollectEvery = 20f },
            new() { Name = "mid game day (map one)", Record = BenchRecords.Mid, CollectEvery = 45f, NightsWhenFull = true },
            new() { Name = "late-game day (map one)", Record = () => BenchRecords.Late(3000), MeasureSeconds = 600f, CollectEvery = 60f, NightsWhenFull = true },
        };
        list.Add(NightScene());
        list.Add(new() { Name = "urn corner (map one)", Record = BenchRecords.UrnCorner, CollectEvery = 60f, Tick = UrnFeeder(), NightsWhenFull = true });
        foreach (int n in new[] { 0, 1000, 3000, 6000 })
            list.Add(new() { Name = $"scaling pickups={n}", Record = () => BenchRecords.Late(n), CollectEvery = 0f, WarmupSeconds = 30f, MeasureSeconds = 60f });
        foreach (int n in new[] { 20, 60, 110, 200 })
            list.Add(new() { Name = $"scaling characters={n}", Record = () => BenchRecords.Late(1000), CollectEvery = 0f, Characters = n, WarmupSeconds = 30f, MeasureSeconds = 60f });
        return list;
    }

    /// <summary>A whole night of 120 monsters on map TWO, from nightfall to the return of day: waves from three pits,
    /// the chase, the top gun firing real bullets, deaths, loot flights. The player is kept alive. Warm-up is one such
    /// night, the measurement the next.</summary>
    static SceneBench NightScene()
    {
        var scene = new SceneBench
        {
            Name = "night of 120 monsters (map two)", Map = 1, Record = null, CollectEvery = 0f, Walks = false,
            WarmupSeconds = 600f, MeasureSeconds = 600f,
        };
        scene.Setup = host =>
        {
            host.Step(2f); // into day play, where a night can be called
            var gm = GameManager.Instance;
            for (int id = 0; id < 3; id++) { gm.M_GameData.CemeteryList[id] = true; gm.CreateGravePit(id); }
            gm.LoadNightModeProgress();
            gm.M_GameData.gradeData.weapponGrade = gm.M_PropertyData.WeapponAttributeList.Count - 1;
            gm.m_NightModeLogic.random = new Random(1);
        };
        scene.BeforePhase = () =>
        {
            var gm = GameManager.Instance;
            foreach (var kv in gm.GravePitDictionary) kv.Value.m_CemeteryCapacity.capacity = 40;
            gm.m_NightModeLogic.OpenNightMode();
        };
        scene.Running = () =>
        {
            var gm = GameManager.Instance;
            return gm.M_GameState == GameState.NIGHT || gm.m_CameraFadeInOut.Radius < ScreenFade.Open;
        };
        scene.Tick = KeepNightGoing;
        return scene;
    }

    /// <summary>Every 5 s, coffins onto each incinerator's intake while fewer than eight wait, so urns keep coming.</summary>
    static Action UrnFeeder()
    {
        int frame = 0;
        GameManager playing = null;
        var stack = new Stack<ICoffin>();
        return () =>
        {
            var gm = GameManager.Instance;
            // counted from each boot: the unmeasured first play runs for as long as the JIT needs
            if (gm != playing) { playing = gm; frame = 0; }
            if (++frame % 250 != 0) return;
            if (gm == null) return;
            foreach (var inc in gm.IncineratorList)
                for (int i = 0; i < 4 && inc.m_CoffinManager.CoffinStack.Count < 8; i++)
                {
                    stack.Push(GameFactory.Instance().CreateCharacter("Coffin").GetComponent<Coffin>());
                    inc.m_CoffinManager.AddCoffin(stack, null, true);
                }
        };
    }

    public static string Format(Result r) =>
        $"{r.Name,-28} {r.RealTimeRatio,8:0}x real time (wall {r.WallRatio:0}x, cpu {r.CpuSeconds * 1e6 / Math.Max(1, r.Frames):0.0} us/frame)  frame us: med {r.Median,7:0.0} p95 {r.P95,7:0.0} p99 {r.P99,7:0.0} max {r.Max,8:0}" +
        $"  B/frame {r.BytesPerFrame,7:0.0} (alloc frames {r.AllocatingFrames}, worst {r.WorstFrameBytes} B)  GC {r.Gen0}/{r.Gen1}/{r.Gen2}" +
        $"  frames {r.Frames} pickups {r.Pickups} chars {r.CharacterCount} collected {r.Collections} colliders {r.Colliders} contacts {r.Contacts}" +
        (r.Nights > 0 ? $" nights {r.Nights} (not measured)" : "");
}
