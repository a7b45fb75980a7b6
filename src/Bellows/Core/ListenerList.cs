/*
 * Keeps delegates in an array that is replaced, not edited, on each change, so a Snapshot already
 * being walked keeps its contents.
 */
namespace Bellows;

/// <summary>Copy-on-write listener array: invoking walks a snapshot and allocates nothing.</summary>
internal struct ListenerList<T> where T : Delegate
{
    private T[]? _items;

    public readonly T[] Snapshot => _items ?? [];

    public void Add(T listener) => _items = _items is null ? [listener] : [.. _items, listener];

    public void Remove(T listener)
    {
        if (_items is null) return;
        // Searching from the end removes the latest duplicate: A, B, A minus A leaves A, B.
        for (int i = _items.Length - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(listener)) continue;
            var copy = new List<T>(_items);
            copy.RemoveAt(i);
            _items = copy.Count == 0 ? null : copy.ToArray();
            return;
        }
    }

    public void Clear() => _items = null;

    public readonly int Count => _items?.Length ?? 0;
}
