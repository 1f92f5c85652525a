namespace Restfield.Engine;

/// <summary>A set of root objects loaded together; replaced whole by a scene load.</summary>
public sealed class Scene
{
    public readonly string name;
    readonly List<GameObject> _roots = new();
    public bool isLoaded { get; internal set; } = true;
    internal Scene(string name) { this.name = name; }

    public IReadOnlyList<GameObject> Roots => _roots;
    // Membership apart from the order: every reparenting asks to drop the object from the roots, most often one that
    // is not a root at all, and a scan of a few hundred roots with a virtual Equals each was a pile's whole layout.
    readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);
    internal void AddRoot(GameObject go) { if (_rootSet.Add(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go)
    {
        if (!_rootSet.Remove(go)) return;
        int i = IndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int IndexOfRoot(GameObject go) => _rootSet.Contains(go) ? IndexOf(go) : -1;

    // By reference, from the end: a root is most often dropped just after it was made (parented right away).
    int IndexOf(GameObject go)
    {
        for (int i = _roots.Count - 1; i >= 0; i--) if (ReferenceEquals(_roots[i], go)) return i;
        return -1;
    }

    internal void DestroyAll(bool force = false)
    {
        isLoaded = false;
        // Hooks may destroy other roots or make new objects here (an effect in OnDisable): go round until
        // nothing of the scene is left alive, so nothing keeps running outside every scene.
        for (int pass = 0; pass < 8; pass++)
        {
            bool any = false;
            for (int i = _roots.Count - 1; i >= 0; i--)
            {
                if (i >= _roots.Count) continue;
                var go = _roots[i];
                if (go._destroyed || (go._persistent && !force)) continue;
                any = true;
                go.DestroyRecursive();
            }
            if (!any) break;
        }
        _roots.Clear();
        _rootSet.Clear();
    }

    public override string ToString() => $"Scene({name})";
}

/// <summary>Progress of an asynchronous scene load; it completes on a later frame.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    public event Action<AsyncOperation> completed;
    internal void Complete() { isDone = true; progress = 1f; completed?.Invoke(this); }
}

/// <summary>Scenes are built by code from registered builders, by name.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> Builders = new();
    static readonly List<Component> DeferredAwake = new();
    static bool s_building;
    static string s_pendingName;
    static AsyncOperation s_pendingOp;
    static int s_pendingFrames;

    public static Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public static Scene Persistent { get; private set; } = new("Persistent");
    /// <summary>Default scene before any load (tests that build objects by hand use it).</summary>
    public static Scene Limbo { get; private set; } = new("Untitled");
    public static event Action<Scene> sceneLoaded;
    public static event Action<Scene> sceneUnloading;

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);
    public static bool IsLoading => s_pendingName != null;

    internal static bool DeferAwake(Component c)
    {
        if (!s_building) return false;
        DeferredAwake.Add(c);
        return true;
    }

    /// <summary>Replaces the current scene with a new one built at once.</summary>
    public static Scene LoadScene(string name)
    {
        if (!Builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene named '{name}' is registered.");
        var old = ActiveScene ?? Limbo;
        sceneUnloading?.Invoke(old);
        old.DestroyAll();
        Runtime.SceneTornDown();
        var scene = new Scene(name);
        ActiveScene = scene;
        s_building = true;
        try { builder(scene); }
        finally { s_building = false; }
        // Creation hooks in execution order, then enable, as a loaded scene would.
        DeferredAwake.Sort((a, b) => a._order != b._order ? a._order.CompareTo(b._order) : a._seq.CompareTo(b._seq));
        var list = DeferredAwake.ToArray();
        DeferredAwake.Clear();
        foreach (var c in list)
            if (c.gameObject != null && c.gameObject.activeInHierarchy) c.RunDeferredAwake();
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads on a later frame; the old scene runs until then.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.");
        var op = new AsyncOperation();
        // A newer request replaces a pending one; whoever waits on the older one is answered with it.
        var replaced = s_pendingOp;
        if (replaced != null) op.completed += _ => replaced.Complete();
        s_pendingName = name;
        s_pendingOp = op;
        s_pendingFrames = 2;
        return op;
    }

    internal static void PumpAsync()
    {
        if (s_pendingName == null) return;
        if (--s_pendingFrames > 0) { s_pendingOp.progress = 0.5f; return; }
        var name = s_pendingName; var op = s_pendingOp;
        s_pendingName = null; s_pendingOp = null;
        LoadScene(name);
        op.Complete();
    }

    public static GameObject FindObject(string name)
    {
        foreach (var s in new[] { ActiveScene, Persistent, Limbo })
        {
            if (s == null) continue;
            foreach (var r in s.Roots)
            {
                var hit = FindIn(r, name);
                if (hit != null) return hit;
            }
        }
        return null;
    }

    static GameObject FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.Children)
        {
            var h = FindIn(c.gameObject, name);
            if (h != null) return h;
        }
        return null;
    }

    /// <summary>Every root of every loaded scene (active, persistent, default).</summary>
    public static IEnumerable<GameObject> AllRoots()
    {
        if (ActiveScene != null) foreach (var r in ActiveScene.Roots.ToArray()) yield return r;
        foreach (var r in Persistent.Roots.ToArray()) yield return r;
        if (Limbo != ActiveScene) foreach (var r in Limbo.Roots.ToArray()) yield return r;
    }

    internal static void ResetAll()
    {
        s_building = false; DeferredAwake.Clear();
        s_pendingName = null; s_pendingOp = null;
        ActiveScene?.DestroyAll();
        Persistent.DestroyAll(force: true);
        Limbo.DestroyAll();
        Persistent = new Scene("Persistent");
        Limbo = new Scene("Untitled");
        ActiveScene = null;
        sceneLoaded = null; sceneUnloading = null;
    }
}
