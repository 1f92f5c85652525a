using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A loadable template: a resource path whose builder makes a fresh object tree per copy.</summary>
public sealed class Prefab
{
    public readonly string Path;
    public Prefab(string path) { Path = path; }
    public GameObject Instantiate() => Templates.Instantiate(Path);
    public override string ToString() => Path;
}

/// <summary>A component that keeps something for one life of a pooled object only.</summary>
public interface IPoolable
{
    /// <summary>Called by the pool as the object comes back, however it was sent (its own reset or someone
    /// else's), after its tweens and timers were stopped and before it is switched off: drop what this life held.</summary>
    void OnReturnToPool();
}

/// <summary>Switched-off objects per asset name, handed out again oldest first.
/// The way back is one path for every object: a second return while queued is ignored; the object gets a new life
/// number; its tweens and its components' timed calls stop; its <see cref="IPoolable"/> parts drop their life's
/// state; then it is switched off. A reset method keeps only its own business (leaving lists, telling owners).</summary>
public sealed class AssetsPool
{
    static AssetsPool instance;
    public static AssetsPool Instance() => instance ??= new AssetsPool();
    static AssetsPool() { Runtime.Resetting += Forget; }

    public readonly Dictionary<string, Queue<GameObject>> ObjectPoolDictionary = new();
    // Guards against handing one object to two owners after a double recycle.
    readonly HashSet<GameObject> _queued = new(ReferenceEqualityComparer.Instance);

    public GameObject Find(string objName, Prefab template)
    {
        var go = Take(objName, template);
        go.SetActive(true);
        return go;
    }

    /// <summary>As <see cref="Find(string, Prefab)"/>, with the copy put at <paramref name="at"/> (world) before it is
    /// switched on, so what registers as it wakes (its colliders) starts where it will be, not where its last life ended:
    /// a burial's pay would otherwise be filed, all of it, in the cell where the player last collected.</summary>
    public GameObject Find(string objName, Prefab template, System.Numerics.Vector3 at)
    {
        var go = Take(objName, template);
        go.transform.position = at;
        go.SetActive(true);
        return go;
    }

    GameObject Take(string objName, Prefab template)
    {
        if (!ObjectPoolDictionary.TryGetValue(objName, out var queue))
            ObjectPoolDictionary[objName] = queue = new Queue<GameObject>();
        GameObject go = null;
        while (queue.Count > 0)
        {
            var candidate = queue.Dequeue();
            _queued.Remove(candidate);
            if (candidate != null && !candidate.IsDestroyed) { go = candidate; break; }
        }
        if (go == null)
        {
            if (template == null) throw new KeyNotFoundException($"No template for asset '{objName}'.");
            go = template.Instantiate();
        }
        go.name = objName;
        return go;
    }

    public void Recovery(string objName, GameObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (_queued.Contains(obj))
        {
            MyDebug.Log($"重复回收：{objName}");
            return;
        }
        if (!ObjectPoolDictionary.TryGetValue(objName, out var queue))
            ObjectPoolDictionary[objName] = queue = new Queue<GameObject>();
        // A new life number first, so delayed calls captured for the old life can tell.
        obj.NextIncarnation();
        // Queued before any hook runs or it is switched off: a hook that recycles it again finds it queued already.
        queue.Enqueue(obj);
        _queued.Add(obj);
        EndLife(obj);
        obj.SetActive(false);
    }

    /// <summary>Sends <paramref name="obj"/> back under its own name.</summary>
    public void Recovery(GameObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Recovery(obj.name, obj);
    }

    // Hooks may recycle other objects, so each depth of the way back gets its own list.
    readonly Stack<List<Component>> _spare = new();

    void EndLife(GameObject obj)
    {
        var parts = _spare.Count > 0 ? _spare.Pop() : new List<Component>();
        obj.GetComponents(parts);
        Tweens.Kill(obj.transform);
        foreach (var c in parts)
        {
            Tweens.Kill(c);
            c.CancelInvoke();
        }
        foreach (var c in parts)
            if (c is IPoolable p && c.IsAlive)
                try { p.OnReturnToPool(); } catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} going back to the pool"); }
        parts.Clear();
        _spare.Push(parts);
    }

    /// <summary>Most copies <see cref="Warm"/> builds of one asset.</summary>
    public const int MaxWarm = 8192;

    /// <summary>Builds copies of <paramref name="objName"/> into its pool until <paramref name="count"/> wait there (at
    /// most <see cref="MaxWarm"/>), and makes room for <paramref name="room"/> more in the pool's lists, so play hands out
    /// ready copies instead of building them mid-frame. Returns how many it built.</summary>
    public int Warm(string objName, Prefab template, int count, int room = 0)
    {
        if (template == null || count <= 0) return 0;
        count = Math.Min(count, MaxWarm);
        var queue = Reserve(objName, count + Math.Max(0, room));
        int made = 0;
        while (queue.Count < count) { BuildSpare(objName, template); made++; }
        return made;
    }

    /// <summary>Makes room for <paramref name="capacity"/> copies of <paramref name="objName"/> in the pool's lists.</summary>
    public Queue<GameObject> Reserve(string objName, int capacity)
    {
        if (!ObjectPoolDictionary.TryGetValue(objName, out var queue))
            ObjectPoolDictionary[objName] = queue = new Queue<GameObject>();
        capacity = Math.Min(capacity, 2 * MaxWarm);
        queue.EnsureCapacity(capacity);
        _queued.EnsureCapacity(_queued.Count + capacity);
        return queue;
    }

    /// <summary>Builds one copy straight into the pool.</summary>
    public GameObject BuildSpare(string objName, Prefab template)
    {
        var go = template.Instantiate();
        go.name = objName;
        Recovery(objName, go);
        return go;
    }

    /// <summary>Counts <see cref="RemovePool"/> calls, so work queued for the pools can tell they were emptied.</summary>
    public int Generation { get; private set; }

    public void RemovePool()
    {
        Generation++;
        ObjectPoolDictionary.Clear();
        _queued.Clear();
    }

    public int CountQueued(string name) => ObjectPoolDictionary.TryGetValue(name, out var q) ? q.Count : 0;

    // A reset (between tests) starts the next run with a fresh one.
    static void Forget() => instance = null;
}

public static class PoolExtensions
{
    /// <summary>Back to the pool under its own name.</summary>
    public static void ReturnToPool(this GameObject go) => AssetsPool.Instance().Recovery(go);
}
