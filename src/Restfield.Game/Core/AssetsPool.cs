using Restfield.Engine;

namespace Restfield.Game;

/// <summary>A loadable template: a resource path whose builder makes a fresh object tree per copy.</summary>
public sealed class Prefab
{
    public readonly string Path;
    public Prefab(string path) { Path = path; }
    public GameObject Instantiate() => Templates.Instantiate(Path);
    public override string ToString() => Path;
}

/// <summary>Switched-off objects per asset name, handed out again oldest first.</summary>
public sealed class AssetsPool
{
    static AssetsPool instance;
    public static AssetsPool Instance() => instance ??= new AssetsPool();
    static AssetsPool() { Runtime.Resetting += Forget; }

    public readonly Dictionary<string, Queue<GameObject>> ObjectPoolDictionary = new();
    // Guards against handing one object to two owners after a double recycle.
    readonly HashSet<GameObject> _queued = new();

    public GameObject Find(string objName, Prefab template)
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
        go.SetActive(true);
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
        // Queued before it is switched off: a disable hook that recycles it again finds it queued already.
        queue.Enqueue(obj);
        _queued.Add(obj);
        obj.SetActive(false);
    }

    public void RemovePool()
    {
        ObjectPoolDictionary.Clear();
        _queued.Clear();
    }

    public int CountQueued(string name) => ObjectPoolDictionary.TryGetValue(name, out var q) ? q.Count : 0;

    // A reset (between tests) starts the next run with a fresh one.
    static void Forget() => instance = null;
}
