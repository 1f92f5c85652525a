namespace Restfield.Engine;

/// <summary>When an engine system runs inside a frame.</summary>
public enum EnginePhase
{
    /// <summary>Start of a frame, before physics steps: input and UI pointer events.</summary>
    FrameBegin,
    /// <summary>Inside each physics step, after the components' step hooks: agents, bodies, contacts.</summary>
    FixedStep,
    /// <summary>After the frame update and the timers: tweens, animators.</summary>
    AfterUpdate,
    /// <summary>After the late update: audio, effects bookkeeping.</summary>
    FrameEnd,
}

/// <summary>The clock that drives everything: physics steps from an accumulator, then the frame update,
/// timers, tweens and the late update. Hosts (window or headless) call <see cref="Frame"/>.</summary>
public static class Runtime
{
    sealed class UpdateList
    {
        readonly List<Component> _items = new();
        readonly List<Component> _added = new();
        bool _iterating; int _holes;
        public void Add(Component c) { if (_iterating) _added.Add(c); else Insert(c); }
        void Insert(Component c)
        {
            int i = _items.Count;
            // Gaps left by components that stopped between frames are stepped over, not taken as the end.
            while (i > 0 && (_items[i - 1] == null || Compare(_items[i - 1], c) > 0)) i--;
            _items.Insert(i, c);
        }
        static int Compare(Component a, Component b) => a._order != b._order ? a._order.CompareTo(b._order) : a._seq.CompareTo(b._seq);
        public void Remove(Component c)
        {
            int i = _items.IndexOf(c);
            if (i >= 0) { _items[i] = null; _holes++; }
            else _added.Remove(c);
        }
        public void Run(int kind)
        {
            _iterating = true;
            try
            {
                for (int i = 0; i < _items.Count; i++)
                {
                    var c = _items[i];
                    if (c == null || !c._enabledActive) continue;
                    if (s_frozen != null && c.gameObject._scene == s_frozen) continue;
                    if (!c.started) c.RunStart();
                    if (!c._enabledActive) continue;
                    long t0 = EngineProfiler.Start();
                    try
                    {
                        switch (kind)
                        {
                            case 0: c.CallUpdate(); break;
                            case 1: c.CallFixedUpdate(); break;
                            default: c.CallLateUpdate(); break;
                        }
                    }
                    catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} update on '{c.name}'"); }
                    if (t0 != 0) EngineProfiler.Stop(EngineProfiler.KeyOf(c.GetType(), kind), t0);
                }
            }
            finally { _iterating = false; }
            if (_holes > 0) { _items.RemoveAll(x => x == null); _holes = 0; }
            if (_added.Count > 0) { foreach (var c in _added) if (c._enabledActive) Insert(c); _added.Clear(); }
        }
        public void Clear() { _items.Clear(); _added.Clear(); _holes = 0; }
        public int Count => _items.Count - _holes + _added.Count;
    }

    static readonly UpdateList Updates = new(), FixedUpdates = new(), LateUpdates = new();
    static readonly List<Component> PendingStart = new();
    static readonly List<Component> Listeners = new(); // pause / quit notices
    static readonly List<(EnginePhase phase, int order, Action run)> Systems = new();
    static float s_accumulator;
    static bool s_inFrame;
    /// <summary>True while <see cref="Frame"/> runs.</summary>
    internal static bool InFrame => s_inFrame;
    static Scene s_frozen;

    /// <summary>The scene being left: its components get no updates, steps, timers or pointer input until it is torn down.</summary>
    public static Scene FrozenScene => s_frozen;
    /// <summary>Stops the given scene in place (a map switch freezes the old map while the screen fades out).</summary>
    public static void FreezeScene(Scene scene) => s_frozen = scene;
    internal static bool IsFrozen(Component c) => s_frozen != null && c.gameObject != null && c.gameObject._scene == s_frozen;

    /// <summary>Raised by <see cref="ResetAll"/> so every engine system can drop its state (tests start clean).</summary>
    public static event Action Resetting;
    /// <summary>Raised right after a scene was torn down, before the next is built.</summary>
    public static event Action SceneTeardown;

    /// <summary>Largest number of physics steps one frame may run; the rest of a long stall is dropped.</summary>
    public static int MaxStepsPerFrame = DefaultMaxStepsPerFrame;
    public const int DefaultMaxStepsPerFrame = 12;
    public static int LastFrameSteps { get; private set; }

    public static void AddSystem(EnginePhase phase, int order, Action run)
    {
        Systems.Add((phase, order, run));
        Systems.Sort((a, b) => a.phase != b.phase ? a.phase.CompareTo(b.phase) : a.order.CompareTo(b.order));
    }

    static void RunSystems(EnginePhase phase)
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            var s = Systems[i];
            if (s.phase != phase) continue;
            long t0 = EngineProfiler.Start();
            try { s.run(); } catch (Exception e) { Log.Exception(e, $"engine system {phase}/{s.order}"); }
            if (t0 != 0) EngineProfiler.Stop(s.run, t0);
        }
    }

    internal static void Register(Component c)
    {
        var h = c._hooks;
        if ((h & HookMask.Update) != 0) Updates.Add(c);
        if ((h & HookMask.FixedUpdate) != 0) FixedUpdates.Add(c);
        if ((h & HookMask.LateUpdate) != 0) LateUpdates.Add(c);
        if (!c.started) PendingStart.Add(c);
        if ((h & (HookMask.Pause | HookMask.Quit)) != 0) Listeners.Add(c);
    }

    internal static void Unregister(Component c)
    {
        var h = c._hooks;
        if ((h & HookMask.Update) != 0) Updates.Remove(c);
        if ((h & HookMask.FixedUpdate) != 0) FixedUpdates.Remove(c);
        if ((h & HookMask.LateUpdate) != 0) LateUpdates.Remove(c);
        if ((h & (HookMask.Pause | HookMask.Quit)) != 0) Listeners.Remove(c);
    }

    static Component[] s_startBatch = new Component[64];
    static bool s_flushingStarts;

    sealed class StartOrder : IComparer<Component>
    {
        public static readonly StartOrder Instance = new();
        public static readonly Comparison<Component> Comparison = Instance.Compare;
        public int Compare(Component a, Component b) => a._order != b._order ? a._order.CompareTo(b._order) : a._seq.CompareTo(b._seq);
    }

    /// <summary>Start hooks of everything enabled since the last flush, in execution order.</summary>
    public static void FlushStarts()
    {
        if (PendingStart.Count == 0) return;
        long t0 = s_flushingStarts ? 0 : EngineProfiler.Start();
        try { FlushPendingStarts(); }
        finally { if (t0 != 0) EngineProfiler.Stop("start hooks", t0); }
    }

    static void FlushPendingStarts()
    {
        // A reused batch and comparer: objects taken from the pool start every few frames, and a fresh array and
        // closure for each flush was steady garbage.
        int n = PendingStart.Count;
        // A Start that flushes again gets its own array, so the outer batch is not overwritten.
        var batch = s_flushingStarts ? new Component[n] : s_startBatch.Length >= n ? s_startBatch : (s_startBatch = new Component[Math.Max(n, s_startBatch.Length * 2)]);
        PendingStart.CopyTo(batch);
        PendingStart.Clear();
        // A span sort with a cached comparison: Array.Sort with a comparer wraps it in a new delegate every call.
        batch.AsSpan(0, n).Sort(StartOrder.Comparison);
        bool outer = !s_flushingStarts;
        s_flushingStarts = true;
        try { for (int i = 0; i < n; i++) batch[i].RunStart(); }
        finally { Array.Clear(batch, 0, n); if (outer) s_flushingStarts = false; }
    }

    /// <summary>Advances the game by one host frame of <paramref name="realDelta"/> seconds.</summary>
    public static void Frame(float realDelta)
    {
        if (s_inFrame) throw new InvalidOperationException("Frame re-entered.");
        s_inFrame = true;
        try
        {
            float dt = Math.Clamp(realDelta, 0f, Time.maximumDeltaTime);
            Time.unscaledDeltaTime = dt;
            Time.realtimeSinceStartup += dt;
            float scaled = dt * Time.timeScale;
            Time.SetFrame(scaled);
            Time.time += scaled;

            SceneManager.PumpAsync();
            if (s_frozen == null) RunSystems(EnginePhase.FrameBegin);
            FlushStarts();

            s_accumulator += scaled;
            int steps = 0;
            float step = Time.fixedDeltaTime;
            while (s_accumulator >= step - 1e-6f)
            {
                if (steps >= MaxStepsPerFrame) { s_accumulator = 0f; break; }
                s_accumulator -= step;
                steps++;
                if (s_frozen == null) FixedStep();
            }
            LastFrameSteps = steps;

            FlushStarts();
            Updates.Run(0);
            long t0 = EngineProfiler.Start();
            Scheduler.RunInvokes();
            if (t0 != 0) EngineProfiler.Stop("timers and delayed calls", t0);
            t0 = EngineProfiler.Start();
            Scheduler.RunRoutines(false);
            if (t0 != 0) EngineProfiler.Stop("coroutines", t0);
            RunSystems(EnginePhase.AfterUpdate);
            LateUpdates.Run(2);
            RunSystems(EnginePhase.FrameEnd);
            Time.frameCount++;
        }
        finally { s_inFrame = false; }
    }

    static void FixedStep()
    {
        Time._inFixedStep = true;
        try
        {
            Time.fixedTime += Time.fixedDeltaTime;
            Time.fixedStepCount++;
            FlushStarts();
            FixedUpdates.Run(1);
            RunSystems(EnginePhase.FixedStep);
            long t0 = EngineProfiler.Start();
            Scheduler.RunRoutines(true);
            if (t0 != 0) EngineProfiler.Stop("coroutines", t0);
        }
        finally { Time._inFixedStep = false; }
    }

    /// <summary>Sends the pause notice (true when the window is minimised or loses focus).</summary>
    public static void SetPaused(bool paused)
    {
        if (Application.isPaused == paused) return;
        Application.isPaused = paused;
        foreach (var c in Listeners.ToArray())
            if (c._enabledActive && (c._hooks & HookMask.Pause) != 0)
                try { c.OnApplicationPause(paused); } catch (Exception e) { Log.Exception(e, "OnApplicationPause"); }
    }

    /// <summary>Sends the quit notice once.</summary>
    public static void Quit()
    {
        if (Application.isQuitting) return;
        Application.isQuitting = true;
        foreach (var c in Listeners.ToArray())
            if (c._enabledActive && (c._hooks & HookMask.Quit) != 0)
                try { c.OnApplicationQuit(); } catch (Exception e) { Log.Exception(e, "OnApplicationQuit"); }
    }

    internal static void SceneTornDown()
    {
        s_frozen = null;
        try { SceneTeardown?.Invoke(); } catch (Exception e) { Log.Exception(e, "scene teardown"); }
    }

    /// <summary>Drops every object, timer and system state: a clean process for the next test.</summary>
    public static void ResetAll()
    {
        SceneManager.ResetAll();
        // After the scene is gone, so the next boot's first object is id one again.
        GameObject.ResetIds();
        Updates.Clear(); FixedUpdates.Clear(); LateUpdates.Clear(); PendingStart.Clear(); Listeners.Clear();
        Scheduler.Clear();
        s_accumulator = 0f;
        s_frozen = null;
        Time.ResetAll();
        Application.ResetAll();
        MaxStepsPerFrame = DefaultMaxStepsPerFrame;
        try { Resetting?.Invoke(); } catch (Exception e) { Log.Exception(e, "reset"); }
    }

    public static int UpdateCount => Updates.Count;
}
