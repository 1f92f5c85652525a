namespace Restfield.Engine.UI;

/// <summary>Listener list of a widget (click, value change). Listeners may add or remove listeners while it
/// is raised; the change applies from the next raise. A throwing listener is logged and the rest still run.</summary>
public sealed class UiEvent
{
    Action[] _listeners = Array.Empty<Action>();
    public int Count => _listeners.Length;
    public void AddListener(Action a)
    {
        if (a == null) return;
        var n = new Action[_listeners.Length + 1];
        Array.Copy(_listeners, n, _listeners.Length);
        n[^1] = a;
        _listeners = n;
    }
    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, n.Length - i);
        _listeners = n;
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();
    public void Invoke()
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); } catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>Listener list with one argument (toggle value, input text).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();
    public int Count => _listeners.Length;
    public void AddListener(Action<T> a)
    {
        if (a == null) return;
        var n = new Action<T>[_listeners.Length + 1];
        Array.Copy(_listeners, n, _listeners.Length);
        n[^1] = a;
        _listeners = n;
    }
    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, n.Length - i);
        _listeners = n;
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();
    public void Invoke(T value)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); } catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}
