using System.Collections;
using System.Reflection;
using Restfield.Engine.Physics;

namespace Restfield.Engine;

/// <summary>Marks a component type to be created, started and updated before (negative) or after (positive) others.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public readonly int Order;
    public ExecutionOrderAttribute(int order) { Order = order; }
}

/// <summary>Behaviour attached to a scene object. Override the hooks you need; only overridden
/// update hooks are registered with the clock, so an empty component costs nothing per frame.</summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; }
    public Transform transform { get; private set; }
    bool _enabled = true;
    internal bool _awoken, _started, _destroyed, _enabledActive;
    internal HookMask _hooks;
    internal int _order;
    internal int _seq;
    static int s_seq;
    internal List<Coroutine> _routines;

    public string name { get => gameObject?.name; set { if (gameObject != null) gameObject.name = value; } }
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject == null || _destroyed || !gameObject.activeInHierarchy) return;
            if (value) { EnsureAwake(); if (!_destroyed && gameObject.activeInHierarchy && _enabled) DoEnable(); }
            else if (_enabledActive) DoDisable();
        }
    }
    /// <summary>Attached, not destroyed, enabled and its object active.</summary>
    public bool isActiveAndEnabled => _enabledActive;
    /// <summary>False once the component was destroyed (or removed from its object).</summary>
    public bool IsAlive => !_destroyed && gameObject != null;

    // ---- lifecycle hooks ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Called when the component is attached, before Awake (engine parts use it to register themselves).</summary>
    internal virtual void OnAttached() { }

    internal void Attach(GameObject go)
    {
        gameObject = go; transform = go.transform;
        _seq = ++s_seq;
        var info = HookInfo.Of(GetType());
        _hooks = info.Mask; _order = info.Order;
    }

    internal void EnsureAwake()
    {
        if (_awoken || _destroyed) return;
        if (SceneManager.DeferAwake(this)) return;
        _awoken = true;
        try { Awake(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Awake on '{name}'"); }
    }

    internal void RunDeferredAwake()
    {
        if (_awoken || _destroyed) return;
        _awoken = true;
        try { Awake(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Awake on '{name}'"); }
        if (!_destroyed && _enabled && gameObject.activeInHierarchy && !_enabledActive) DoEnable();
    }

    internal void DoEnable()
    {
        if (_enabledActive || !_awoken) return;
        _enabledActive = true;
        Runtime.Register(this);
        try { OnEnable(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnEnable on '{name}'"); }
    }

    internal void DoDisable()
    {
        if (!_enabledActive) return;
        _enabledActive = false;
        Runtime.Unregister(this);
        try { OnDisable(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDisable on '{name}'"); }
    }

    internal void RunStart()
    {
        if (_started || _destroyed || !_enabledActive) return;
        _started = true;
        try { Start(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Start on '{name}'"); }
    }
    internal bool started => _started;
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();

    /// <summary>Removes the component from its object at once (hooks run now, lookups stop seeing it).</summary>
    internal void DestroySelf()
    {
        if (_destroyed || gameObject == null) return;
        FinishDestroy(runDisable: true);
        gameObject.RemoveComponentEntry(this);
    }

    internal void FinishDestroy(bool runDisable)
    {
        if (_destroyed) return;
        if (_enabledActive) DoDisable();
        StopAllCoroutinesInternal();
        Scheduler.CancelAllFor(this);
        _destroyed = true;
        if (_awoken) { try { OnDestroy(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDestroy"); } }
        OnDetached();
    }
    internal virtual void OnDetached() { }

    // ---- timers owned by this component ----
    /// <summary>Repeating call by name: first after <paramref name="delay"/> s, then every <paramref name="interval"/> s, until cancelled or the component dies.</summary>
    public void InvokeRepeating(string methodName, Action action, float delay, float interval) => Scheduler.AddInvoke(this, methodName, action, delay, interval);
    /// <summary>One-shot named call after <paramref name="delay"/> s.</summary>
    public void Invoke(string methodName, Action action, float delay) => Scheduler.AddInvoke(this, methodName, action, delay, -1f);
    public void CancelInvoke(string methodName) => Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    /// <summary>Starts a timed routine. Yield null for the next frame, <see cref="WaitForSeconds"/> for a scaled wait, or another routine to run it to the end.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => StartCoroutine(null, routine);
    public Coroutine StartCoroutine(string routineName, IEnumerator routine)
    {
        if (_destroyed || !gameObject.activeInHierarchy)
        {
            Log.Warn($"Coroutine '{routineName}' not started: '{name}' is inactive.");
            return null;
        }
        var co = new Coroutine(this, routineName, routine);
        (_routines ??= new List<Coroutine>()).Add(co);
        Scheduler.AddRoutine(co);
        co.Advance(); // runs up to the first yield now, like the usual engines
        return co;
    }
    /// <summary>Starts a timed routine as <see cref="StartCoroutine(string, IEnumerator)"/> does, without a handle:
    /// the engine reuses the routine's record afterwards, so a routine object the caller keeps and restarts makes
    /// no garbage. Stop it by name.</summary>
    public void RunCoroutine(string routineName, IEnumerator routine)
    {
        if (_destroyed || !gameObject.activeInHierarchy)
        {
            Log.Warn($"Coroutine '{routineName}' not started: '{name}' is inactive.");
            return;
        }
        var co = Scheduler.TakeRoutine(this, routineName, routine);
        (_routines ??= new List<Coroutine>()).Add(co);
        Scheduler.AddRoutine(co);
        co.Advance();
    }
    public void StopCoroutine(string routineName)
    {
        if (_routines == null) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].Name == routineName) { _routines[i].Stop(); }
    }
    public void StopCoroutine(Coroutine co) { co?.Stop(); }
    public void StopAllCoroutines() => StopAllCoroutinesInternal();
    internal void StopAllCoroutinesInternal()
    {
        if (_routines == null) return;
        for (int i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
        _routines.Clear();
    }
    internal void RoutineEnded(Coroutine co) => _routines?.Remove(co);

    // ---- lookups ----
    public T GetComponent<T>() where T : class => gameObject?.GetComponent<T>();
    public T GetComponentInParent<T>() where T : class => gameObject?.GetComponentInParent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject?.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name}({name})";
}

[Flags]
internal enum HookMask
{
    None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, Start = 8, Pause = 16, Quit = 32, Trigger = 64, Collision = 128,
    // which trigger hooks the type overrides (Trigger is set with any of them)
    TriggerEnter = 256, TriggerStay = 512, TriggerExit = 1024,
}

internal sealed class HookInfo
{
    public HookMask Mask; public int Order;
    static readonly Dictionary<Type, HookInfo> Cache = new();
    public static HookInfo Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            info = new HookInfo();
            var none = Type.EmptyTypes;
            var col = new[] { typeof(Collider) };
            if (Overrides(t, "Update", none)) info.Mask |= HookMask.Update;
            if (Overrides(t, "FixedUpdate", none)) info.Mask |= HookMask.FixedUpdate;
            if (Overrides(t, "LateUpdate", none)) info.Mask |= HookMask.LateUpdate;
            if (Overrides(t, "Start", none)) info.Mask |= HookMask.Start;
            if (Overrides(t, "OnApplicationPause", new[] { typeof(bool) })) info.Mask |= HookMask.Pause;
            if (Overrides(t, "OnApplicationQuit", none)) info.Mask |= HookMask.Quit;
            if (Overrides(t, "OnTriggerEnter", col)) info.Mask |= HookMask.Trigger | HookMask.TriggerEnter;
            if (Overrides(t, "OnTriggerStay", col)) info.Mask |= HookMask.Trigger | HookMask.TriggerStay;
            if (Overrides(t, "OnTriggerExit", col)) info.Mask |= HookMask.Trigger | HookMask.TriggerExit;
            if (Overrides(t, "OnCollisionEnter", new[] { typeof(Collision) })) info.Mask |= HookMask.Collision;
            info.Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            Cache[t] = info;
            return info;
        }
    }
    static bool Overrides(Type t, string method, Type[] args)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
        return m != null && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component);
    }
}
