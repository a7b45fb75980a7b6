using System.Runtime.CompilerServices;

namespace Bellows;

/// <summary>
/// Which field of an item holds its place in a <see cref="SlotList{T, TSlot}"/>. A struct, so that every
/// list is compiled for its own field and the access costs what reading the field costs.
/// </summary>
internal interface ISlotField<T> where T : class
{
    /// <summary>The item's index in its list; -1 while it is in none.</summary>
    static abstract ref int Of(T item);
}

/// <summary>
/// Items in no particular order, each holding its own index: adding appends, removing moves the last
/// item into the hole. Neither searches, and neither allocates once the list has grown to its peak.
/// An item has one index field for each kind of list it can join, so it sits in at most one list of a kind at a time.
/// </summary>
internal sealed class SlotList<T, TSlot> where T : class where TSlot : struct, ISlotField<T>
{
    private readonly List<T> _items = new();

    // Read in the per-frame loops over the list; inlined so that a loop costs what it did over the list itself.
    public int Count
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _items.Count;
    }

    public T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _items[index];
    }

    /// <summary>The items as they stand, for handing out read-only.</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>Appends the item; false (and nothing done) when it already has a place.</summary>
    public bool Add(T item)
    {
        ref int slot = ref TSlot.Of(item);
        if (slot >= 0) return false;
        slot = _items.Count;
        _items.Add(item);
        return true;
    }

    public bool Contains(T item)
    {
        int slot = TSlot.Of(item);
        return (uint)slot < (uint)_items.Count && ReferenceEquals(_items[slot], item);
    }

    /// <summary>Takes the item out; false when it is not in this list.</summary>
    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        RemoveAt(TSlot.Of(item));
        return true;
    }

    /// <summary>Takes out the item at <paramref name="index"/>; the last item takes its place.</summary>
    public void RemoveAt(int index)
    {
        var removed = _items[index];
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[index] = moved;
        TSlot.Of(moved) = index;
        _items.RemoveAt(last);
        TSlot.Of(removed) = -1;
    }

    public void CopyTo(T[] array) => _items.CopyTo(array);
}
