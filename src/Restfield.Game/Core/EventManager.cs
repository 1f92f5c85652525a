using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Event-bus keys; also the kinds of build zones.</summary>
public enum EventType
{
    HEARSEEND = 0, CORPSEDISPOSAL = 1, ADDCOFFIN = 2, BUYCEMETERY = 3, BURY = 4, WORSHIP = 5,
    CONVEYORBELT = 6, STAFFOFFICE = 7, BOSSOFFICE = 8, PIGGYBANK = 9, INCINERATOR = 10,
}

public interface IEventInfo { }

public sealed class EventInfo : IEventInfo
{
    public Action actions;
    public EventInfo(Action action) { actions = action; }
}

public sealed class EventInfo<T> : IEventInfo
{
    public Action<T> actions;
    public EventInfo(Action<T> action) { actions = action; }
}

/// <summary>Process-wide event bus keyed by <see cref="EventType"/>. All listeners of a key share one payload kind.</summary>
public sealed class EventManager
{
    static EventManager instance;
    public static EventManager Instance => instance ??= new EventManager();
    static EventManager() { Runtime.Resetting += Forget; }

    public readonly Dictionary<EventType, IEventInfo> eventDic = new();

    public void AddEventListener(EventType eventType, Action action)
    {
        if (eventDic.TryGetValue(eventType, out var info))
        {
            if (info is EventInfo e) e.actions += action;
            else MyDebug.Log($"事件类型不匹配：{eventType}");
        }
        else eventDic.Add(eventType, new EventInfo(action));
    }

    public void AddEventListener<T>(EventType eventType, Action<T> action)
    {
        if (eventDic.TryGetValue(eventType, out var info))
        {
            if (info is EventInfo<T> e) e.actions += action;
            else MyDebug.Log($"事件类型不匹配：{eventType}");
        }
        else eventDic.Add(eventType, new EventInfo<T>(action));
    }

    // Delegate removal drops the most recent equal registration, which is the rule we want.
    public void RemoveEventListener(EventType eventType, Action action)
    {
        if (eventDic.TryGetValue(eventType, out var info) && info is EventInfo e) e.actions -= action;
    }

    public void RemoveEventListener<T>(EventType eventType, Action<T> action)
    {
        if (eventDic.TryGetValue(eventType, out var info) && info is EventInfo<T> e) e.actions -= action;
    }

    public void EventTrigger(EventType eventType)
    {
        if (eventDic.TryGetValue(eventType, out var info) && info is EventInfo e) e.actions?.Invoke();
    }

    public void EventTrigger<T>(EventType eventType, T info)
    {
        if (eventDic.TryGetValue(eventType, out var rec) && rec is EventInfo<T> e) e.actions?.Invoke(info);
    }

    public void Clear() => eventDic.Clear();

    // A reset (between tests) starts the next run with a fresh one.
    static void Forget() => instance = null;
}
