using System.Numerics;

namespace Restfield.Engine;

/// <summary>A named scene object: a transform, an active flag, a layer and components.</summary>
public sealed class GameObject
{
    static int s_nextId = 1;
    /// <summary>Unique within one boot; counts from one again on <see cref="Runtime.ResetAll"/>, so a boot gives its
    /// objects the same ids whatever ran before it in the process (crowd splitting is seeded by them).</summary>
    public readonly int InstanceId = s_nextId++;
    internal static void ResetIds() => s_nextId = 1;
    public string name;
    int _layer;
    public int layer
    {
        get => _layer;
        set { if (_layer == value) return; _layer = value; ColliderShapesChanged(); }
    }
    /// <summary>Colliders attached to this object, so a pose or layer change can tell just them; null while none.</summary>
    internal List<Physics.Collider> _colliders;

    internal void ColliderShapesChanged()
    {
        var cols = _colliders;
        if (cols == null) return;
        for (int i = 0; i < cols.Count; i++) cols[i].ShapeMayHaveChanged();
    }
    internal void CollidersMustPairAgain()
    {
        var cols = _colliders;
        if (cols == null) return;
        for (int i = 0; i < cols.Count; i++) cols[i].HierarchyChanged();
    }
    public object tag;
    public readonly Transform transform;
    internal readonly List<Component> _components = new(4);
    // The first rectangle attached, so the layout pass does not search the components of every node each frame.
    internal UI.RectTransform _rect;
    /// <summary>Every hook any component ever attached here overrides: a quick "nobody here listens" before the
    /// component walk (never cleared, so it can only say too much).</summary>
    internal HookMask _hookUnion;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal bool _destroyed;
    internal bool _persistent;
    internal Scene _scene;

    /// <summary>Changes every time the object goes back to a pool; captured by delayed calls to tell a reused object from the one they were made for.</summary>
    public int Incarnation { get; private set; }
    public void NextIncarnation() => Incarnation++;

    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object in the given scene (or the active scene when null).</summary>
    public GameObject(string name, Scene scene)
    {
        this.name = name;
        transform = new Transform(this);
        _scene = scene ?? SceneManager.ActiveScene ?? SceneManager.Limbo;
        _scene.AddRoot(this);
        _activeInHierarchy = true;
    }

    public Scene scene => _scene;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;
    public bool IsDestroyed => _destroyed;

    /// <summary>A handle that stays valid only while this object is alive and has not been recycled since.</summary>
    public ObjectHandle Handle => new(this);

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        if (_rect != null) UI.RectTransform.NoteSubtree(this);
        RefreshActiveInHierarchy(was);
    }

    internal void OnParentChanged()
    {
        var p = transform.parent;
        if (p != null)
        {
            _scene.RemoveRoot(this);
            if (p.gameObject._scene != _scene) SetSceneRecursive(p.gameObject._scene);
        }
        else _scene.AddRoot(this);
    }

    void SetSceneRecursive(Scene s)
    {
        _scene = s;
        foreach (var c in transform._children) c.gameObject.SetSceneRecursive(s);
    }

    internal void SiblingOrderChanged() { }

    internal void RefreshActiveInHierarchy(bool wasActive)
    {
        var p = transform.parent;
        bool now = _activeSelf && (p == null || p.gameObject.activeInHierarchy) && !_destroyed;
        _activeInHierarchy = now;
        if (now != wasActive)
        {
            if (now) Activated(); else Deactivated();
        }
        var kids = transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].gameObject;
            bool kWas = k._activeInHierarchy && !k._destroyed;
            k.RefreshActiveInHierarchy(kWas);
        }
    }

    void Activated()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (!activeInHierarchy) return; // a hook switched it off again: the rest stay asleep
            var c = _components[i];
            if (!c._destroyed)
            {
                c.EnsureAwake();
                if (c.enabled && !c._destroyed && activeInHierarchy) c.DoEnable();
            }
            i = ResumeAfter(i, c);
        }
    }

    void Deactivated()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (activeInHierarchy) return; // a hook switched it back on: the rest keep running
            var c = _components[i];
            if (!c._destroyed)
            {
                if (c._enabledActive) c.DoDisable();
                c.StopAllCoroutinesInternal();
            }
            i = ResumeAfter(i, c);
        }
    }

    // A hook may remove components (Destroy(this)); carry on with the one after c, wherever the list moved it.
    int ResumeAfter(int i, Component c)
    {
        if (i < _components.Count && _components[i] == c) return i;
        int j = _components.IndexOf(c);
        return j >= 0 ? j : i - 1;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{name}'.");
        if (c.gameObject != null) throw new InvalidOperationException("Component already attached.");
        c.Attach(this);
        _components.Add(c);
        _hookUnion |= c._hooks;
        // a new listener here: volumes it already stands in may now pair with it
        if ((c._hooks & HookMask.Trigger) != 0) CollidersMustPairAgain();
        c.OnAttached();
        if (activeInHierarchy)
        {
            c.EnsureAwake();
            if (c.enabled && !c._destroyed && activeInHierarchy) c.DoEnable();
        }
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i]._destroyed && _components[i] is T t) return t;
        return null;
    }
    public bool TryGetComponent<T>(out T result) where T : class => (result = GetComponent<T>()) != null;

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i]._destroyed && _components[i] is T t) results.Add(t);
    }
    public T[] GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l.ToArray(); }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var k in transform._children)
        {
            var r = k.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var k in transform._children) k.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public IReadOnlyList<Component> Components => _components;

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>Destroys the object and its children at once: disable and destroy hooks run, it leaves the scene.</summary>
    public static void Destroy(GameObject go)
    {
        if (go == null || go._destroyed) return;
        // Hooks first, still under the parent: detaching first would wake a child of an inactive parent.
        go.DestroyRecursive();
        go.transform.SetParent(null, true);
        go._scene.RemoveRoot(go);
    }

    public static void Destroy(Component c) => c?.DestroySelf();

    internal void DestroyRecursive()
    {
        if (_destroyed) return;
        bool was = activeInHierarchy;
        _activeInHierarchy = false; // going away: hooks cannot switch it back on
        if (was) Deactivated();
        _destroyed = true;
        var kids = transform._children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            if (i >= kids.Count) continue; // a hook destroyed siblings
            kids[i].gameObject.DestroyRecursive();
        }
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (!c._destroyed) c.FinishDestroy(runDisable: false);
        }
        _components.Clear();
    }

    /// <summary>The object survives scene loads (it becomes a root of the persistent scene).</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root._persistent = true;
        if (root._scene != SceneManager.Persistent)
        {
            root._scene.RemoveRoot(root);
            root.SetSceneRecursive(SceneManager.Persistent);
            SceneManager.Persistent.AddRoot(root);
        }
    }

    /// <summary>First active object with this name in any loaded scene, depth first.</summary>
    public static GameObject Find(string name) => SceneManager.FindObject(name);

    public static GameObject CreatePrimitiveEmpty(string name, Transform parent, Vector3 localPos)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        return go;
    }

    public override string ToString() => $"GameObject({name})";
}

/// <summary>Reference to an object that tells whether it is still the same life of it (not destroyed, not recycled since).</summary>
public readonly struct ObjectHandle
{
    public readonly GameObject Object;
    public readonly int Incarnation;
    public ObjectHandle(GameObject go) { Object = go; Incarnation = go?.Incarnation ?? 0; }
    public bool IsValid => Object != null && !Object.IsDestroyed && Object.Incarnation == Incarnation;
}
