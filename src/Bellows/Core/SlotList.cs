namespace Bellows;

/// <summary>An item that keeps its own place in a <see cref="SlotList{T}"/>, so taking it out needs no search.</summary>
internal interface ISlotted
{
    /// <summary>The item's index in its list; -1 while it is in none.</summary>
    ref int Slot { get; }
}

/// <summary>
/// Items in no particular order, each holding its own index: adding appends, removing moves the last
/// item into the hole. Neither searches, and neither allocates once the list has grown to its peak.
/// An item holds one index, so it sits in at most one list of a kind at a time.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>The items as they stand, for handing out read-only.</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>Appends the item; false (and nothing done) when it already has a place.</summary>
    public bool Add(T item)
    {
        ref int slot = ref item.Slot;
        if (slot >= 0) return false;
        slot = _items.Count;
        _items.Add(item);
        return true;
    }

    public bool Contains(T item)
    {
        int slot = item.Slot;
        return (uint)slot < (uint)_items.Count && ReferenceEquals(_items[slot], item);
    }

    /// <summary>Takes the item out; false when it is not in this list.</summary>
    public bool Remove(T item)
    {
        int slot = item.Slot;
        if ((uint)slot >= (uint)_items.Count || !ReferenceEquals(_items[slot], item)) return false;
        RemoveAt(slot);
        return true;
    }

    /// <summary>Takes out the item at <paramref name="index"/>; the last item takes its place.</summary>
    public void RemoveAt(int index)
    {
        var removed = _items[index];
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[index] = moved;
        moved.Slot = index;
        _items.RemoveAt(last);
        removed.Slot = -1;
    }

    public void CopyTo(T[] array) => _items.CopyTo(array);
}
