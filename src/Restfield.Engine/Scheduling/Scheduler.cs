using System.Collections;

namespace Restfield.Engine;

/// <summary>Wait in scaled game time inside a routine. The time is read when the routine yields it, so a routine
/// may keep one and set <see cref="Seconds"/> before each wait instead of making a new one.</summary>
public sealed class WaitForSeconds
{
    public float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait for the next physics step inside a routine.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }

/// <summary>A running timed routine, owned by a component; it ends with the component or when its object is switched off.</summary>
public sealed class Coroutine
{
    public Component Owner { get; private set; }
    public string Name { get; private set; }
    // Started without a handle (Component.RunCoroutine): nobody can hold it, so once it has left the
    // scheduler's list it serves the next such start.
    internal bool _reusable;
    // The running routine, and the ones it waits inside (most routines never nest, so the stack comes only when one does).
    IEnumerator _top;
    Stack<IEnumerator> _below;
    int _held;
    internal float _wakeTime;
    internal int _wakeFrame;
    internal bool _waitFixed;
    public bool IsDone { get; private set; }

    internal Coroutine(Component owner, string name, IEnumerator routine) { Begin(owner, name, routine); }

    internal void Begin(Component owner, string name, IEnumerator routine)
    {
        Owner = owner; Name = name; _top = routine; _held = 1;
        _wakeTime = 0f; _wakeFrame = 0; _waitFixed = false; IsDone = false;
    }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _top = null;
        _held = 0;
        _below?.Clear();
        Owner.RoutineEnded(this);
    }

    internal void Advance()
    {
        while (!IsDone)
        {
            if (_held == 0) { Stop(); return; }
            var top = _top;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Log.Exception(e, $"routine '{Name}' on '{Owner.name}'"); Stop(); return; }
            if (IsDone) return;
            if (!more) { _held--; _top = _held > 0 ? _below.Pop() : null; continue; }
            var y = top.Current;
            // The frame counter steps at the end of a frame, so between frames the next frame has the current number.
            int next = Runtime.InFrame ? Time.frameCount + 1 : Time.frameCount;
            switch (y)
            {
                case null: _wakeTime = Time.time; _wakeFrame = next; _waitFixed = false; return; // next frame
                case WaitForSeconds w: _wakeTime = Time.time + w.Seconds; _wakeFrame = next; _waitFixed = false; return;
                case WaitForFixedUpdate: _waitFixed = true; return;
                case IEnumerator inner: Push(inner); continue;
                case Coroutine other: Push(WaitFor(other)); continue;
                default: _wakeTime = Time.time; _wakeFrame = next; return;
            }
        }
    }

    internal void Release() { Owner = null; Name = null; _top = null; _below?.Clear(); }

    void Push(IEnumerator inner)
    {
        (_below ??= new Stack<IEnumerator>(2)).Push(_top);
        _top = inner;
        _held++;
    }

    static IEnumerator WaitFor(Coroutine other) { while (!other.IsDone) yield return null; }
}

/// <summary>Named repeating and delayed calls and timed routines, advanced by the clock after the frame update.</summary>
public static class Scheduler
{
    sealed class InvokeEntry
    {
        public Component Owner; public string Name; public Action Action;
        public float Due; public float Interval; public long Seq; public bool Dead;
    }

    static readonly List<InvokeEntry> Invokes = new();
    static readonly List<Coroutine> Routines = new();
    static readonly List<Coroutine> RoutineSnapshot = new();
    static readonly List<InvokeEntry> InvokeSnapshot = new();
    static long s_seq;
    // Entries listed per owner (cancelled ones too, until they leave the list): a pooled object going back cancels
    // by each of its parts, and most have nothing listed.
    static readonly Dictionary<Component, int> Listed = new(ReferenceEqualityComparer.Instance);
    // The earliest due time of a live listed call, and whether one was cancelled since the last pass: a frame with
    // nothing due and nothing to clear walks nothing.
    static float s_nextDue = float.PositiveInfinity;
    static bool s_cancelled;

    // Entries of finished calls, reused: pooled objects schedule calls every life.
    static readonly Stack<InvokeEntry> SpareEntries = new();

    /// <summary>Makes spare entries until <paramref name="calls"/> wait (at most the spares' cap) and room for that many
    /// calls pending at once, so a crowd's timed calls in play build nothing.</summary>
    public static void Warm(int calls)
    {
        calls = Math.Clamp(calls, 0, MaxSpareEntries);
        Invokes.EnsureCapacity(calls); InvokeSnapshot.EnsureCapacity(calls); SpareEntries.EnsureCapacity(calls);
        while (SpareEntries.Count < calls) SpareEntries.Push(new InvokeEntry());
    }

    internal static void AddInvoke(Component owner, string name, Action action, float delay, float interval)
    {
        if (owner == null || !owner.IsAlive) return;
        var e = SpareEntries.Count > 0 ? SpareEntries.Pop() : new InvokeEntry();
        e.Owner = owner; e.Name = name; e.Action = action; e.Due = Time.time + MathF.Max(0f, delay); e.Interval = interval;
        e.Seq = ++s_seq; e.Dead = false;
        Invokes.Add(e);
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(Listed, owner, out _)++;
        if (e.Due < s_nextDue) s_nextDue = e.Due;
    }

    internal static void CancelInvoke(Component owner, string name)
    {
        if (owner == null || !Listed.ContainsKey(owner)) return;
        foreach (var e in Invokes)
            if (e.Owner == owner && (name == null || e.Name == name)) Cancel(e);
    }

    static void Cancel(InvokeEntry e)
    {
        if (e.Dead) return;
        e.Dead = true;
        s_cancelled = true;
    }

    internal static bool IsInvoking(Component owner, string name)
    {
        if (owner == null || !Listed.ContainsKey(owner)) return false;
        foreach (var e in Invokes)
            if (!e.Dead && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal static void CancelAllFor(Component owner)
    {
        if (owner == null || !Listed.ContainsKey(owner)) return;
        foreach (var e in Invokes) if (e.Owner == owner) Cancel(e);
    }

    internal static void AddRoutine(Coroutine co) => Routines.Add(co);

    // Finished handle-less routines, reused by the next handle-less start.
    static readonly Stack<Coroutine> SpareRoutines = new();
    const int MaxSpareRoutines = 1024;

    internal static Coroutine TakeRoutine(Component owner, string name, IEnumerator routine)
    {
        if (SpareRoutines.Count == 0) return new Coroutine(owner, name, routine) { _reusable = true };
        var co = SpareRoutines.Pop();
        co.Begin(owner, name, routine);
        return co;
    }

    /// <summary>Runs due calls in due-time order; a repeating call that fell behind runs once per frame, not in a burst.</summary>
    internal static void RunInvokes()
    {
        float now = Time.time;
        if (!s_cancelled && now + 1e-5f < s_nextDue) return;
        InvokeSnapshot.Clear();
        for (int i = 0; i < Invokes.Count; i++)
        {
            var e = Invokes[i];
            if (!e.Dead && e.Due <= now + 1e-5f) InvokeSnapshot.Add(e);
        }
        if (InvokeSnapshot.Count > 1)
            InvokeSnapshot.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var e in InvokeSnapshot)
        {
            if (e.Dead) continue;
            if (!e.Owner.IsAlive) { e.Dead = true; continue; }
            if (Runtime.IsFrozen(e.Owner)) continue;
            if (e.Interval >= 0f)
            {
                e.Due += MathF.Max(e.Interval, 1e-4f);
                if (e.Due < now) e.Due = now + e.Interval; // do not pile up after a stall
            }
            else e.Dead = true;
            long mark = EngineProfiler.Mark();
            try { e.Action(); }
            catch (Exception ex) { Log.Exception(ex, $"invoke '{e.Name}' on '{e.Owner.name}'"); }
            EngineProfiler.Callback(e.Action, mark);
        }
        InvokeSnapshot.Clear();
        // Dead entries leave the list and are kept for reuse (no snapshot holds them any more).
        int w = 0;
        float next = float.PositiveInfinity;
        for (int i = 0; i < Invokes.Count; i++)
        {
            var e = Invokes[i];
            if (!e.Dead) { Invokes[w++] = e; if (e.Due < next) next = e.Due; continue; }
            Unlist(e.Owner);
            e.Owner = null; e.Action = null; e.Name = null;
            if (SpareEntries.Count < MaxSpareEntries) SpareEntries.Push(e);
        }
        Invokes.RemoveRange(w, Invokes.Count - w);
        s_nextDue = next;
        s_cancelled = false;
    }

    static void Unlist(Component owner)
    {
        ref int n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(Listed, owner);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref n)) return;
        if (--n <= 0) Listed.Remove(owner);
    }

    const int MaxSpareEntries = 4096;

    internal static void RunRoutines(bool fixedStep)
    {
        if (Routines.Count == 0) return;
        RoutineSnapshot.Clear();
        RoutineSnapshot.AddRange(Routines);
        float now = Time.time;
        foreach (var co in RoutineSnapshot)
        {
            if (co.IsDone) continue;
            if (!co.Owner.IsAlive || !co.Owner.gameObject.activeInHierarchy) { co.Stop(); continue; }
            if (Runtime.IsFrozen(co.Owner)) continue;
            if (fixedStep) { if (co._waitFixed) { co._waitFixed = false; co.Advance(); } continue; }
            if (co._waitFixed) continue;
            if (co._wakeTime <= now + 1e-5f && Time.frameCount >= co._wakeFrame) co.Advance();
        }
        // Finished ones leave the list; a handle-less one is reused only now, when no snapshot holds it.
        int w = 0;
        for (int i = 0; i < Routines.Count; i++)
        {
            var co = Routines[i];
            if (!co.IsDone) { Routines[w++] = co; continue; }
            if (co._reusable && SpareRoutines.Count < MaxSpareRoutines) { co.Release(); SpareRoutines.Push(co); }
        }
        Routines.RemoveRange(w, Routines.Count - w);
    }

    internal static void Clear()
    {
        Invokes.Clear();
        Listed.Clear();
        s_nextDue = float.PositiveInfinity;
        s_cancelled = false;
        SpareEntries.Clear();
        Routines.Clear();
        SpareRoutines.Clear();
    }

    public static int PendingInvokeCount => Invokes.Count(e => !e.Dead);
    public static int RoutineCount => Routines.Count(c => !c.IsDone);
}
