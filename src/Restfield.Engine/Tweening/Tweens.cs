using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Restfield.Engine.Tweening;

/// <summary>The tween facility: timed changes of positions, rotations, scales and plain values, updated once a
/// frame (after the frame update and the timers) by the scaled frame time.
/// <para>Rules the game relies on:</para>
/// <list type="bullet">
/// <item>A tween reads its start value when it starts (after its delay), not when it is created.</item>
/// <item>A tween is first updated in the next tween update after its creation; one made inside a tween
/// callback therefore waits for the next frame, and nothing ever runs inline at creation.</item>
/// <item>Tweens run in the order they started, so on one target the newest tween has the last word.</item>
/// <item>On completion: the end value is set, then the update callback, then the completion callback.</item>
/// <item>Tweens of inactive objects keep running; a tween whose object is destroyed, or recycled by the
/// pool, is dropped silently.</item>
/// </list></summary>
public static partial class Tweens
{
    /// <summary>What <see cref="Ease.Default"/> means, here and nowhere else.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    const int MaxPooled = 16384;

    static readonly Stack<TweenCore> Pool = new();
    static List<TweenCore> s_incoming = new(), s_batch = new();
    static readonly List<TweenCore> Waiting = new(), Running = new();
    static readonly Dictionary<ReplaceKey, TweenCore> Replacing = new();
    // Live tweens (sequence parts too) per object they are filed under: a pooled object going back kills by each of
    // its parts, and most have nothing running, so that answer must not cost a walk over every tween.
    static readonly Dictionary<object, int> Filed = new(ReferenceEqualityComparer.Instance);
    static readonly List<TweenCore> KillScratch = new();
    static bool s_updating, s_scratchBusy, s_installed;

    internal readonly struct ReplaceKey : IEquatable<ReplaceKey>
    {
        readonly object _target; readonly TweenKind _kind;
        public ReplaceKey(object target, TweenKind kind) { _target = target; _kind = kind; }
        public bool Equals(ReplaceKey o) => ReferenceEquals(_target, o._target) && _kind == o._kind;
        public override bool Equals(object obj) => obj is ReplaceKey k && Equals(k);
        public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_target) * 31 + (int)_kind;
    }

    internal static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Runtime.AddSystem(EnginePhase.AfterUpdate, 100, Tick);
        Runtime.Resetting += ResetAll;
    }

    // A named method, so the profiler shows the tweens by name.
    static void Tick() => Update(Time.deltaTime);

    /// <summary>Makes spare tweens until <paramref name="count"/> wait in the pool (at most the pool's cap), each able to
    /// hold a path of <paramref name="pathPoints"/> points without growing, so a burst of tweens in play (a collected
    /// money pile) builds nothing. Returns how many it made.</summary>
    public static int Warm(int count, int pathPoints = 0)
    {
        count = Math.Min(count, MaxPooled);
        // A burst of that many (a collected pile) passes through the clock's lists within a frame or two.
        s_incoming.EnsureCapacity(count); s_batch.EnsureCapacity(count); Waiting.EnsureCapacity(count); Running.EnsureCapacity(count);
        Filed.EnsureCapacity(count);
        int made = 0;
        while (Pool.Count < count)
        {
            var c = new TweenCore();
            if (pathPoints > 0) { c.Points = new Vector3[pathPoints + 1]; c.Lengths = new float[pathPoints + 1]; }
            Pool.Push(c);
            made++;
        }
        return made;
    }

    /// <summary>Spare tweens waiting in the pool.</summary>
    public static int PooledCount => Pool.Count;

    /// <summary>Live tweens (a sequence counts once).</summary>
    public static int ActiveCount => CountAlive(s_incoming) + CountAlive(Waiting) + CountAlive(Running);

    static int CountAlive(List<TweenCore> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].Alive && list[i].Owner == null) n++;
        return n;
    }

    // ------------------------------------------------------------------ creation

    /// <summary>World position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) => Vec(TweenKind.Move, t, to, duration);
    public static Tween LocalMove(Transform t, Vector3 to, float duration) => Vec(TweenKind.LocalMove, t, to, duration);
    /// <summary>Local x only; the other axes stay free for other tweens.</summary>
    public static Tween LocalMoveX(Transform t, float to, float duration) => Vec(TweenKind.LocalMoveX, t, new Vector3(to, 0, 0), duration);
    public static Tween LocalMoveY(Transform t, float to, float duration) => Vec(TweenKind.LocalMoveY, t, new Vector3(0, to, 0), duration);
    public static Tween LocalMoveZ(Transform t, float to, float duration) => Vec(TweenKind.LocalMoveZ, t, new Vector3(0, 0, to), duration);
    /// <summary>World height only.</summary>
    public static Tween MoveY(Transform t, float to, float duration) => Vec(TweenKind.MoveY, t, new Vector3(0, to, 0), duration);
    /// <summary>Local scale.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration) => Vec(TweenKind.Scale, t, to, duration);
    public static Tween Scale(Transform t, float uniform, float duration) => Vec(TweenKind.Scale, t, new Vector3(uniform), duration);

    /// <summary>World rotation, the shortest way round.</summary>
    public static Tween Rotate(Transform t, Quaternion to, float duration) => Rot(TweenKind.Rotate, t, to, duration);
    /// <summary>World rotation to Euler angles in degrees; the shortest way round, so 360 is no spin.</summary>
    public static Tween Rotate(Transform t, Vector3 euler, float duration) => Rot(TweenKind.Rotate, t, Quat.Euler(euler), duration);
    public static Tween LocalRotate(Transform t, Quaternion to, float duration) => Rot(TweenKind.LocalRotate, t, to, duration);
    public static Tween LocalRotate(Transform t, Vector3 euler, float duration) => Rot(TweenKind.LocalRotate, t, Quat.Euler(euler), duration);

    /// <summary>Moves along straight segments from the position the object has when the tween starts through
    /// <paramref name="points"/> in order, at an even speed (the ease shapes progress along the whole length).
    /// With <paramref name="orientToPath"/> the object looks along the segment it travels.
    /// <paramref name="local"/>: points and orientation are in the parent's space.
    /// <paramref name="resolution"/> only matters for curved paths; straight segments need no sampling.
    /// The points are copied, so the caller may reuse the array.</summary>
    public static Tween Path(Transform t, Vector3[] points, float duration, bool orientToPath, int resolution = 10, bool local = false)
    {
        if (t == null) return Bad("Path", "no transform");
        if (points == null || points.Length == 0) return Bad("Path", "no points");
        var c = Acquire(TweenKind.Path, t, duration);
        c.Transform = t;
        c.Orient = orientToPath;
        c.Local = local;
        int n = points.Length + 1;
        if (c.Points.Length < n) { c.Points = new Vector3[n]; c.Lengths = new float[n]; }
        Array.Copy(points, 0, c.Points, 1, points.Length);
        c.PointCount = n;
        return new Tween(c);
    }

    public static Tween To(object target, Func<float> get, Action<float> set, float to, float duration)
    {
        if (get == null || set == null) return Bad("To", "missing getter or setter");
        var c = Acquire(TweenKind.Float, target, duration);
        c.Getter = get; c.Setter = set; c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    public static Tween To(object target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration)
    {
        if (get == null || set == null) return Bad("To", "missing getter or setter");
        var c = Acquire(TweenKind.Vector2, target, duration);
        c.Getter = get; c.Setter = set; c.To = new Vector4(to, 0, 0);
        return new Tween(c);
    }

    public static Tween To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        if (get == null || set == null) return Bad("To", "missing getter or setter");
        var c = Acquire(TweenKind.Vector3, target, duration);
        c.Getter = get; c.Setter = set; c.To = new Vector4(to, 0);
        return new Tween(c);
    }

    public static Tween To(object target, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        if (get == null || set == null) return Bad("To", "missing getter or setter");
        var c = Acquire(TweenKind.Color, target, duration);
        c.Getter = get; c.Setter = set; c.To = to.ToVector4();
        return new Tween(c);
    }

    /// <summary>An untagged value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every update.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate)
    {
        if (onUpdate == null) return Bad("Value", "no update callback");
        var c = Acquire(TweenKind.Value, null, duration);
        c.Setter = onUpdate; c.From = new Vector4(from, 0, 0, 0); c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now, from a tween
    /// update (never inline, not even for 0 s). Untagged: only <see cref="KillAll"/> or the handle drop it.</summary>
    public static Tween Delay(float seconds, Action action)
    {
        var c = Acquire(TweenKind.Delay, null, seconds);
        c.Setter = action;
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>Runs <paramref name="action"/> with <paramref name="owner"/> once, <paramref name="seconds"/> of game time
    /// from now, as <see cref="Delay(float, Action)"/> does, unless the owner is destroyed or goes back to the pool first
    /// (its next life does not count). Filed under nothing, so only <see cref="KillAll"/> or the handle drop it. With a
    /// cached delegate the call allocates nothing, where a closure over a life handle made garbage every time.</summary>
    public static Tween Delay(float seconds, GameObject owner, Action<GameObject> action)
    {
        if (owner == null || action == null) return Bad("Delay", "no owner or no action");
        var c = Acquire(TweenKind.Delay, null, seconds);
        c.Setter = action;
        c.Ease = Ease.Linear;
        c.Guard = owner;
        c.GuardIncarnation = owner.Incarnation;
        return new Tween(c);
    }

    /// <summary>Runs <paramref name="action"/> with <paramref name="state"/> and <paramref name="number"/> once,
    /// <paramref name="seconds"/> of game time from now, as <see cref="Delay(float, Action)"/> does (untagged too). The
    /// call carries its own state, so with a cached delegate it allocates nothing where a closure would.</summary>
    public static Tween Delay(float seconds, Action<object, int> action, object state, int number)
    {
        if (action == null) return Bad("Delay", "no action");
        var c = Acquire(TweenKind.Delay, null, seconds);
        c.Setter = action;
        c.Ease = Ease.Linear;
        c.Arg = state;
        c.ArgNumber = number;
        return new Tween(c);
    }

    /// <summary>An empty sequence: <see cref="Tween.Append"/> parts, which then play one after the other
    /// (a part may loop for ever, which keeps the sequence on it). Killing any target of a pending part kills
    /// the whole sequence.</summary>
    public static Tween Sequence()
    {
        var c = Acquire(TweenKind.Sequence, null, 0f);
        c.Parts ??= new List<TweenCore>(4);
        return new Tween(c);
    }

    static Tween Vec(TweenKind kind, Transform t, Vector3 to, float duration)
    {
        if (t == null) return Bad(kind.ToString(), "no transform");
        var c = Acquire(kind, t, duration);
        c.Transform = t;
        c.To = new Vector4(to, 0);
        return new Tween(c);
    }

    static Tween Rot(TweenKind kind, Transform t, Quaternion to, float duration)
    {
        if (t == null) return Bad(kind.ToString(), "no transform");
        var c = Acquire(kind, t, duration);
        c.Transform = t;
        c.QTo = Quaternion.Normalize(to);
        return new Tween(c);
    }

    static Tween Bad(string what, string why)
    {
        Log.Error($"Tween {what}: {why}; nothing tweened.");
        return default;
    }

    internal static float SafeSeconds(float s) => float.IsFinite(s) && s > 0f ? s : 0f;

    static TweenCore Acquire(TweenKind kind, object target, float duration)
    {
        var c = Pool.Count > 0 ? Pool.Pop() : new TweenCore();
        c.Alive = true;
        c.Kind = kind;
        c.Duration = SafeSeconds(duration);
        SetTarget(c, target);
        c.Slot = TweenSlot.Incoming;
        s_incoming.Add(c);
        return c;
    }

    internal static void SetTarget(TweenCore c, object target)
    {
        if (c.Alive) { Unfile(c.Target); File(target); }
        c.Target = target;
        // A transform tween keeps guarding its own object whatever it is filed under.
        object guard = c.Transform ?? target;
        c.GuardComponent = guard as Component;
        c.Guard = guard switch
        {
            Transform t => t.gameObject,
            GameObject go => go,
            Component comp => comp.gameObject,
            _ => null,
        };
        c.GuardIncarnation = c.Guard?.Incarnation ?? 0;
    }

    internal static void SetReplace(TweenCore c)
    {
        if (c.Kind == TweenKind.Sequence || c.Kind == TweenKind.Delay) return;
        var key = new ReplaceKey(c.Target ?? c.Transform, c.Kind);
        if (c.Replacing) Unregister(c);
        if (Replacing.TryGetValue(key, out var old) && old != c && old.Alive) End(old);
        c.Replacing = true;
        c.ReplaceKey = key;
        Replacing[key] = c;
    }

    static void File(object target)
    {
        if (target != null) CollectionsMarshal.GetValueRefOrAddDefault(Filed, target, out _)++;
    }

    static void Unfile(object target)
    {
        if (target == null) return;
        ref int n = ref CollectionsMarshal.GetValueRefOrNullRef(Filed, target);
        if (Unsafe.IsNullRef(ref n)) return;
        if (--n <= 0) Filed.Remove(target);
    }

    // False means no live tween and no pending sequence part is filed under the target; true still needs the walk.
    static bool MayHave(object target) => Filed.ContainsKey(target);

    static void Unregister(TweenCore c)
    {
        if (Replacing.TryGetValue(c.ReplaceKey, out var cur) && cur == c) Replacing.Remove(c.ReplaceKey);
        c.Replacing = false;
    }

    internal static void Append(TweenCore seq, TweenCore part)
    {
        if (seq.Kind != TweenKind.Sequence) { Log.Warn("Tween: Append needs a sequence (Tweens.Sequence())."); return; }
        if (part == null || part == seq) return;
        if (part.Started || part.Owner != null || (part.Slot != TweenSlot.Incoming && part.Slot != TweenSlot.Waiting))
        {
            Log.Warn("Tween: only a tween that has not started yet can be appended to a sequence.");
            return;
        }
        for (var o = seq; o != null; o = o.Owner)
            if (o == part) { Log.Warn("Tween: a sequence cannot contain itself."); return; }
        // Neither list is being walked while user code runs, so taking it out right away is safe.
        var list = part.Slot == TweenSlot.Incoming ? s_incoming : Waiting;
        int i = list.LastIndexOf(part);
        if (i >= 0) list.RemoveAt(i);
        part.Slot = TweenSlot.None;
        part.Owner = seq;
        seq.Parts.Add(part);
    }

    // ------------------------------------------------------------------ killing

    /// <summary>Kills every tween filed under <paramref name="target"/> (for transform tweens: the transform), and
    /// every sequence with a pending part filed under it. Without <paramref name="complete"/> no callback runs and
    /// values stay where they are. Returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null || !MayHave(target)) return 0;
        var found = TakeScratch();
        Collect(Running, target, found); Collect(Waiting, target, found); Collect(s_incoming, target, found);
        int n = 0;
        foreach (var c in found)
        {
            if (!c.Alive) continue;
            Kill(c, complete);
            n++;
        }
        GiveScratch(found);
        return n;
    }

    /// <summary>Kills every tween, pending delayed calls included (they are dropped, not run, unless
    /// <paramref name="complete"/>).</summary>
    public static int KillAll(bool complete = false)
    {
        var found = TakeScratch();
        Collect(Running, null, found); Collect(Waiting, null, found); Collect(s_incoming, null, found);
        int n = 0;
        foreach (var c in found)
        {
            if (!c.Alive) continue;
            Kill(c, complete);
            n++;
        }
        GiveScratch(found);
        if (!s_updating) { Sweep(Running); Sweep(Waiting); Sweep(s_incoming); }
        return n;
    }

    public static bool IsTweening(object target)
    {
        if (target == null || !MayHave(target)) return false;
        return Has(Running, target) || Has(Waiting, target) || Has(s_incoming, target);
    }

    static bool Has(List<TweenCore> list, object target)
    {
        for (int i = 0; i < list.Count; i++) if (Matches(list[i], target)) return true;
        return false;
    }

    static bool Matches(TweenCore c, object target)
    {
        if (!c.Alive || c.Owner != null) return false;
        if (target == null || ReferenceEquals(c.Target, target)) return true;
        return c.Kind == TweenKind.Sequence && PartsMatch(c, target);
    }

    static bool PartsMatch(TweenCore seq, object target)
    {
        for (int i = seq.PartIndex; i < seq.Parts.Count; i++)
        {
            var p = seq.Parts[i];
            if (!p.Alive) continue;
            if (ReferenceEquals(p.Target, target)) return true;
            if (p.Kind == TweenKind.Sequence && PartsMatch(p, target)) return true;
        }
        return false;
    }

    static void Collect(List<TweenCore> list, object target, List<TweenCore> into)
    {
        for (int i = 0; i < list.Count; i++) if (Matches(list[i], target)) into.Add(list[i]);
    }

    // Completion callbacks may kill again, so a nested kill gets its own list.
    static List<TweenCore> TakeScratch()
    {
        if (s_scratchBusy) return new List<TweenCore>();
        s_scratchBusy = true;
        return KillScratch;
    }

    static void GiveScratch(List<TweenCore> list)
    {
        list.Clear();
        if (list == KillScratch) s_scratchBusy = false;
    }

    internal static void Kill(TweenCore c, bool complete)
    {
        if (!c.Alive) return;
        if (complete) Complete(c); else End(c);
    }

    /// <summary>The tween's life ends: stale handles go dead, no callback. The object goes back to the pool
    /// when the list holding it is next swept.</summary>
    static void End(TweenCore c)
    {
        if (!c.Alive) return;
        c.Alive = false;
        c.Life++;
        Unfile(c.Target);
        if (c.Replacing) Unregister(c);
        if (c.Kind == TweenKind.Sequence)
            for (int i = 0; i < c.Parts.Count; i++) End(c.Parts[i]);
    }

    static void Release(TweenCore c)
    {
        if (c.Parts != null)
            for (int i = 0; i < c.Parts.Count; i++) Release(c.Parts[i]);
        c.Clear();
        if (Pool.Count < MaxPooled) Pool.Push(c);
    }

    static void Sweep(List<TweenCore> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Alive) list[w++] = c;
            else Release(c);
        }
        list.RemoveRange(w, list.Count - w);
    }

    static void ResetAll()
    {
        foreach (var list in new[] { s_incoming, s_batch, Waiting, Running })
        {
            foreach (var c in list) End(c);
            list.Clear();
        }
        Replacing.Clear();
        Filed.Clear();
        KillScratch.Clear();
        s_scratchBusy = false;
        s_updating = false;
    }

    // ------------------------------------------------------------------ the clock

    /// <summary>One tween update by <paramref name="dt"/> seconds (the engine calls it once a frame).</summary>
    internal static void Update(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) dt = 0f;
        s_updating = true;
        try
        {
            // Tweens made since the last update join now; ones made during this update wait for the next.
            (s_incoming, s_batch) = (s_batch, s_incoming);
            for (int i = 0; i < s_batch.Count; i++)
            {
                var c = s_batch[i];
                if (!c.Alive) { Release(c); continue; }
                if (c.DelayLeft > 0f) { c.Slot = TweenSlot.Waiting; Waiting.Add(c); }
                else { c.Slot = TweenSlot.Running; Running.Add(c); }
            }
            s_batch.Clear();

            // Delays. No user code runs here, so the list can be compacted in place.
            int w = 0;
            for (int i = 0; i < Waiting.Count; i++)
            {
                var c = Waiting[i];
                if (!c.Alive) { Release(c); continue; }
                if (!TargetAlive(c)) { End(c); Release(c); continue; }
                c.DelayLeft -= dt;
                if (c.DelayLeft <= 0f)
                {
                    // Started now, so it runs after the tweens that started before it.
                    c.Carry = -c.DelayLeft;
                    c.DelayLeft = 0f;
                    c.Slot = TweenSlot.Running;
                    Running.Add(c);
                    continue;
                }
                Waiting[w++] = c;
            }
            Waiting.RemoveRange(w, Waiting.Count - w);

            // Callbacks below only add to s_incoming and only mark tweens dead, so the count is fixed.
            int n = Running.Count;
            for (int i = 0; i < n; i++)
            {
                var c = Running[i];
                if (!c.Alive) continue;
                float step = c.Carry >= 0f ? c.Carry : dt;
                c.Carry = -1f;
                Advance(c, step);
            }
            Sweep(Running);
        }
        finally { s_updating = false; }
    }

    static bool TargetAlive(TweenCore c)
    {
        var g = c.Guard;
        if (g != null && !SameLife(g, c.GuardIncarnation)) return false;
        return c.GuardComponent == null || c.GuardComponent.IsAlive;
    }

    // A pooled object taken again is a new life: what was meant for the old one must not act on it.
    static bool SameLife(GameObject g, int life) => !g.IsDestroyed && g.Incarnation == life;

    /// <summary>Plays <paramref name="dt"/> seconds. Returns the time left over when the tween completed in
    /// this step, or -1 while it runs on (or was killed).</summary>
    static float Advance(TweenCore c, float dt)
    {
        if (c.DelayLeft > 0f)
        {
            c.DelayLeft -= dt;
            if (c.DelayLeft > 0f) return -1f;
            dt = -c.DelayLeft;
            c.DelayLeft = 0f;
        }
        if (!TargetAlive(c)) { End(c); return -1f; }
        if (!c.Started && !Begin(c)) return -1f;
        if (c.Kind == TweenKind.Sequence) return AdvanceSequence(c, dt);

        c.Time += dt;
        if (c.Time >= c.Duration)
        {
            if (c.Duration <= 0f) { float all = c.Time; Complete(c); return all; }
            double cycles = Math.Floor((double)c.Time / c.Duration);
            if (c.Loops >= 0 && c.LoopIndex + cycles >= c.Loops)
            {
                float left = (float)(c.Time - (c.Loops - c.LoopIndex) * (double)c.Duration);
                Complete(c);
                return MathF.Max(0f, left);
            }
            c.Time = MathF.Max(0f, (float)(c.Time - cycles * c.Duration));
            // Endless loops only need the parity of the cycle count.
            long idx = c.LoopIndex + (long)cycles;
            c.LoopIndex = c.Loops < 0 && idx > (1 << 30) ? (int)(idx & 1) : (int)idx;
        }
        float s = c.Time / c.Duration;
        bool back = c.LoopType == LoopType.Yoyo && (c.LoopIndex & 1) == 1;
        if (back) s = 1f - s;
        if (!Apply(c, EaseFunctions.Evaluate(c.Ease, s), back)) return -1f;
        RunUpdate(c);
        return -1f;
    }

    static float AdvanceSequence(TweenCore seq, float dt)
    {
        seq.SeqTime += dt;
        var parts = seq.Parts;
        while (seq.PartIndex < parts.Count)
        {
            var p = parts[seq.PartIndex];
            if (p.Alive)
            {
                float left = Advance(p, dt);
                if (!seq.Alive) return -1f;
                if (left < 0f)
                {
                    if (p.Alive) { RunUpdate(seq); return -1f; }
                    left = 0f; // the part was dropped: go on with the next one
                }
                dt = left;
            }
            seq.PartIndex++;
        }
        seq.SeqTime -= dt;
        Complete(seq);
        return dt;
    }

    /// <summary>Starts a tween: reads the start value. False when that failed and the tween was dropped.</summary>
    static bool Begin(TweenCore c)
    {
        c.Started = true;
        var t = c.Transform;
        try
        {
            switch (c.Kind)
            {
                case TweenKind.Float: c.From = new Vector4(((Func<float>)c.Getter)(), 0, 0, 0); break;
                case TweenKind.Vector2: c.From = new Vector4(((Func<Vector2>)c.Getter)(), 0, 0); break;
                case TweenKind.Vector3: c.From = new Vector4(((Func<Vector3>)c.Getter)(), 0); break;
                case TweenKind.Color: c.From = ((Func<Color>)c.Getter)().ToVector4(); break;
                case TweenKind.Move: c.From = new Vector4(t.position, 0); break;
                case TweenKind.MoveY: c.From = new Vector4(0, t.position.Y, 0, 0); break;
                case TweenKind.LocalMove:
                case TweenKind.LocalMoveX:
                case TweenKind.LocalMoveY:
                case TweenKind.LocalMoveZ: c.From = new Vector4(t.localPosition, 0); break;
                case TweenKind.Scale: c.From = new Vector4(t.localScale, 0); break;
                case TweenKind.Rotate: c.QFrom = t.rotation; break;
                case TweenKind.LocalRotate: c.QFrom = t.localRotation; break;
                case TweenKind.Path: BeginPath(c); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"tween start on {c.Target ?? "(untagged)"}");
            End(c);
            return false;
        }
        return true;
    }

    static void BeginPath(TweenCore c)
    {
        var pts = c.Points;
        pts[0] = c.Local ? c.Transform.localPosition : c.Transform.position;
        c.Lengths[0] = 0f;
        for (int i = 1; i < c.PointCount; i++) c.Lengths[i] = c.Lengths[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
    }

    /// <summary>Jumps to the end value and runs the update and completion callbacks.</summary>
    static void Complete(TweenCore c)
    {
        // A callback that completes its own tween must not start the completion over.
        if (!c.Alive || c.Completing) return;
        c.Completing = true;
        if (c.DelayLeft > 0f) c.DelayLeft = 0f;
        if (!c.Started && !Begin(c)) return;
        if (c.Kind == TweenKind.Sequence)
        {
            for (; c.PartIndex < c.Parts.Count; c.PartIndex++)
            {
                Complete(c.Parts[c.PartIndex]);
                if (!c.Alive) return;
            }
        }
        else if (c.Kind == TweenKind.Delay)
        {
            var action = (Delegate)c.Setter;
            var owner = c.Guard;
            c.Setter = null;
            if (action != null)
            {
                long mark = EngineProfiler.Mark();
                try
                {
                    if (action is Action plain) plain();
                    else if (action is Action<object, int> withState) withState(c.Arg, c.ArgNumber);
                    // Completed early by a kill, its owner may have moved on already.
                    else if (SameLife(owner, c.GuardIncarnation)) ((Action<GameObject>)action)(owner);
                }
                catch (Exception e) { Log.Exception(e, "delayed call"); }
                EngineProfiler.Callback(action, mark);
            }
            if (!c.Alive) return;
        }
        else
        {
            // Where a finite yoyo ends: back at the start after an even number of legs.
            bool atStart = c.LoopType == LoopType.Yoyo && c.Loops > 0 && (c.Loops & 1) == 0;
            if (c.Loops > 0) { c.LoopIndex = c.Loops - 1; c.Time = c.Duration; }
            if (!Apply(c, atStart ? 0f : 1f, atStart)) return;
        }
        RunUpdate(c);
        if (!c.Alive) return;
        var done = c.OnComplete;
        var with = c.OnCompleteWith;
        var guard = c.Guard;
        int life = c.GuardIncarnation;
        End(c);
        if (done != null)
        {
            long mark = EngineProfiler.Mark();
            try { done(); } catch (Exception e) { Log.Exception(e, $"tween completion on {c.Target ?? "(untagged)"}"); }
            EngineProfiler.Callback(done, mark);
        }
        if (with != null && guard != null && SameLife(guard, life))
        {
            long mark = EngineProfiler.Mark();
            try { with(guard); } catch (Exception e) { Log.Exception(e, $"tween completion on {guard.name}"); }
            EngineProfiler.Callback(with, mark);
        }
    }

    static void RunUpdate(TweenCore c)
    {
        var u = c.OnUpdate;
        if (u == null || !c.Alive) return;
        long mark = EngineProfiler.Mark();
        try { u(); }
        catch (Exception e) { Log.Exception(e, $"tween update on {c.Target ?? "(untagged)"}"); End(c); }
        EngineProfiler.Callback(u, mark);
    }

    // Exact ends, so a finished tween lands on its value to the bit.
    static float L(float a, float b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    static Vector3 L(Vector3 a, Vector3 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    static Vector4 L(Vector4 a, Vector4 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    static Quaternion S(Quaternion a, Quaternion b, float t) => t == 1f ? b : t == 0f ? a : Quaternion.Slerp(a, b, t);

    /// <summary>Sets the value at eased progress <paramref name="e"/>. False when a setter threw (the tween is dropped).</summary>
    static bool Apply(TweenCore c, float e, bool backwards)
    {
        var t = c.Transform;
        try
        {
            switch (c.Kind)
            {
                case TweenKind.Value:
                case TweenKind.Float: ((Action<float>)c.Setter)(L(c.From.X, c.To.X, e)); break;
                case TweenKind.Vector2: { var v = L(c.From, c.To, e); ((Action<Vector2>)c.Setter)(new Vector2(v.X, v.Y)); break; }
                case TweenKind.Vector3: { var v = L(c.From, c.To, e); ((Action<Vector3>)c.Setter)(new Vector3(v.X, v.Y, v.Z)); break; }
                case TweenKind.Color:
                    {
                        // Colours do not overshoot.
                        var v = Vector4.Clamp(L(c.From, c.To, e), Vector4.Zero, Vector4.One);
                        ((Action<Color>)c.Setter)(new Color(v.X, v.Y, v.Z, v.W));
                        break;
                    }
                case TweenKind.Move: t.position = L(V3(c.From), V3(c.To), e); break;
                case TweenKind.MoveY: { var p = t.position; p.Y = L(c.From.Y, c.To.Y, e); t.position = p; break; }
                case TweenKind.LocalMove: t.localPosition = L(V3(c.From), V3(c.To), e); break;
                case TweenKind.LocalMoveX: { var p = t.localPosition; p.X = L(c.From.X, c.To.X, e); t.localPosition = p; break; }
                case TweenKind.LocalMoveY: { var p = t.localPosition; p.Y = L(c.From.Y, c.To.Y, e); t.localPosition = p; break; }
                case TweenKind.LocalMoveZ: { var p = t.localPosition; p.Z = L(c.From.Z, c.To.Z, e); t.localPosition = p; break; }
                case TweenKind.Scale: t.localScale = L(V3(c.From), V3(c.To), e); break;
                case TweenKind.Rotate: t.rotation = S(c.QFrom, c.QTo, e); break;
                case TweenKind.LocalRotate: t.localRotation = S(c.QFrom, c.QTo, e); break;
                case TweenKind.Path: ApplyPath(c, e, backwards); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"tween on {c.Target ?? "(untagged)"}");
            End(c);
            return false;
        }
        return true;
    }

    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    static void ApplyPath(TweenCore c, float e, bool backwards)
    {
        var pts = c.Points; var len = c.Lengths;
        int last = c.PointCount - 1;
        float total = len[last];
        Vector3 pos;
        Vector3 dir = default;
        if (total <= 1e-6f) pos = pts[last];
        else if (e == 1f) { pos = pts[last]; dir = LastDirection(c); }
        else
        {
            float d = e * total;
            int k = 1;
            while (k < last && len[k] < d) k++;
            float seg = len[k] - len[k - 1];
            dir = pts[k] - pts[k - 1];
            // Outside 0…1 (back eases) the first or last segment is extended.
            pos = seg > 1e-6f ? pts[k - 1] + dir * ((d - len[k - 1]) / seg) : pts[k];
            if (seg <= 1e-6f) dir = default;
        }
        var t = c.Transform;
        if (c.Local) t.localPosition = pos; else t.position = pos;
        if (c.Orient && dir.LengthSquared() > 1e-12f)
        {
            var q = Quat.LookRotation(backwards ? -dir : dir);
            if (c.Local) t.localRotation = q; else t.rotation = q;
        }
    }

    static Vector3 LastDirection(TweenCore c)
    {
        for (int k = c.PointCount - 1; k > 0; k--)
        {
            var d = c.Points[k] - c.Points[k - 1];
            if (d.LengthSquared() > 1e-12f) return d;
        }
        return default;
    }
}
