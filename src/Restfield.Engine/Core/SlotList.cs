namespace Restfield.Engine;

/// <summary>An unordered registry whose members remember their own slot, so joining and leaving cost O(1): a member
/// leaves by swapping the last one into its slot. The slot lives on the member (one field per list it can be in),
/// read and written through the two accessors. A member that is the last entry keeps no stale slot: it is marked
/// out after the swap, which once let a removed animator think it was still listed.</summary>
internal sealed class SlotList<T> where T : class
{
    readonly List<T> _items;
    readonly Func<T, int> _slot;
    readonly Action<T, int> _setSlot;

    public SlotList(Func<T, int> slot, Action<T, int> setSlot, int capacity = 16)
    {
        _items = new List<T>(capacity);
        _slot = slot; _setSlot = setSlot;
    }

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public IReadOnlyList<T> Items => _items;

    /// <summary>Makes room for <paramref name="capacity"/> members.</summary>
    public void Reserve(int capacity) => _items.EnsureCapacity(capacity);

    /// <summary>Adds <paramref name="item"/> unless it is listed already.</summary>
    public void Add(T item)
    {
        if (_slot(item) >= 0) return;
        _setSlot(item, _items.Count);
        _items.Add(item);
    }

    /// <summary>Removes <paramref name="item"/> if it is listed; the last member takes its slot.</summary>
    public void Remove(T item)
    {
        int i = _slot(item);
        if (i < 0) return;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[i] = moved; _setSlot(moved, i);
        _items.RemoveAt(last);
        _setSlot(item, -1);
    }

    /// <summary>Empties the list, marking every member out.</summary>
    public void Clear()
    {
        foreach (var item in _items) _setSlot(item, -1);
        _items.Clear();
    }
}
