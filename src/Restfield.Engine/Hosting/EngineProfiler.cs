using System.Diagnostics;

namespace Restfield.Engine;

/// <summary>Opt-in time per engine system and per component type's update hooks, for the benchmarks and the
/// developer overlay. Off, it costs one flag test per call; on, two clock reads and no allocation once every
/// key has been seen.</summary>
public static class EngineProfiler
{
    public static bool Enabled;
    static readonly Dictionary<object, long> s_ticks = new();
    // Bytes the game thread allocated inside each key, to tell which system or hook makes garbage.
    static readonly Dictionary<object, long> s_bytes = new();
    // The allocation count at each open Start; keys may nest (a system timing its parts), and each counts what was
    // allocated inside it, its parts included.
    static readonly long[] s_alloc0 = new long[32];
    static int s_depth;

    static EngineProfiler() { Runtime.Resetting += () => { Enabled = false; Clear(); s_keys.Clear(); }; }

    internal static long Start()
    {
        if (!Enabled) return 0;
        if (s_depth < s_alloc0.Length) s_alloc0[s_depth] = GC.GetAllocatedBytesForCurrentThread();
        s_depth++;
        return Stopwatch.GetTimestamp();
    }

    internal static void Stop(object key, long start)
    {
        if (!Enabled || start == 0 || key == null) return;
        long dt = Stopwatch.GetTimestamp() - start;
        if (s_depth > 0) s_depth--;
        long bytes = s_depth < s_alloc0.Length ? GC.GetAllocatedBytesForCurrentThread() - s_alloc0[s_depth] : 0;
        if (bytes > 0) System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(s_bytes, key, out _) += bytes;
        ref long slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(s_ticks, key, out _);
        slot += dt;
    }

    public static void Clear() { s_ticks.Clear(); s_bytes.Clear(); s_callbackBytes.Clear(); s_depth = 0; }

    // Bytes allocated inside game callbacks (tween completions, delayed calls), by method: the systems that run them
    // only show the sum.
    static readonly Dictionary<System.Reflection.MethodInfo, long> s_callbackBytes = new();

    /// <summary>Before a callback runs: the thread's allocation count, or -1 while off.</summary>
    internal static long Mark() => Enabled ? GC.GetAllocatedBytesForCurrentThread() : -1;

    /// <summary>After a callback ran: what it allocated since <paramref name="mark"/> goes to its method.</summary>
    internal static void Callback(Delegate callback, long mark)
    {
        if (mark < 0 || !Enabled || callback == null) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now > mark) System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(s_callbackBytes, callback.Method, out _) += now - mark;
        // What the bookkeeping itself allocated is not the enclosing systems'.
        long own = GC.GetAllocatedBytesForCurrentThread() - now;
        for (int i = 0; i < Math.Min(s_depth, s_alloc0.Length); i++) s_alloc0[i] += own;
    }

    /// <summary>Bytes allocated inside callbacks, by method, largest first.</summary>
    public static List<(string name, long bytes)> CallbackAllocationReport()
    {
        var list = new List<(string, long)>(s_callbackBytes.Count);
        foreach (var kv in s_callbackBytes) list.Add(($"{kv.Key.DeclaringType?.FullName}.{kv.Key.Name}", kv.Value));
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }

    /// <summary>Bytes allocated per key, largest first (a nested key's bytes count in its enclosing key too).</summary>
    public static List<(string name, long bytes)> AllocationReport()
    {
        var list = new List<(string, long)>(s_bytes.Count);
        foreach (var kv in s_bytes) list.Add((Name(kv.Key), kv.Value));
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }

    /// <summary>Milliseconds per key, largest first. Systems are named by their method, components by type and hook.</summary>
    public static List<(string name, double ms)> Report()
    {
        var list = new List<(string, double)>(s_ticks.Count);
        foreach (var kv in s_ticks) list.Add((Name(kv.Key), kv.Value * 1000.0 / Stopwatch.Frequency));
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }

    static string Name(object key) => key switch
    {
        Action a => $"system {a.Method.DeclaringType?.Name}.{a.Method.Name}",
        (Type t, int kind) => $"{t.Name}.{(kind == 0 ? "Update" : kind == 1 ? "FixedUpdate" : "LateUpdate")}",
        _ => key.ToString(),
    };

    // Boxed once per component type and hook, so timing a hook does not box a new key every call.
    static readonly Dictionary<(Type, int), object> s_keys = new();
    internal static object KeyOf(Type t, int kind)
    {
        if (!s_keys.TryGetValue((t, kind), out var k)) s_keys[(t, kind)] = k = (t, kind);
        return k;
    }
}
