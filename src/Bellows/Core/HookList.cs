namespace Bellows;

internal enum HookKind
{
    Update,
    LateUpdate,
    FixedUpdate,
}

/// <summary>
/// The behaviours that take one per-frame hook, in registration order. Removal leaves a hole that the
/// next pass compacts; additions wait in a pending list until the next pass begins, so a pass is a
/// stable snapshot however the callbacks change the list.
/// </summary>
internal sealed class HookList
{
    private const int Pending = -2;

    private readonly HookKind _kind;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private readonly List<Behaviour> _pending = new();
    // Taken out since the last compaction, with the place each had: a callback that takes its own
    // behaviour out and then throws leaves a hole, and the pass still has to name who failed.
    private readonly List<(int Slot, Behaviour Behaviour)> _removed = new();
    private bool _holes;

    public HookList(HookKind kind) => _kind = kind;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    /// <summary>The dense entries, valid up to <see cref="Count"/>; replaced only by <see cref="BeginPass"/>.</summary>
    public Behaviour?[] Items => _items;

    private ref int Slot(Behaviour b)
    {
        switch (_kind)
        {
            case HookKind.Update: return ref b.UpdateSlot;
            case HookKind.LateUpdate: return ref b.LateUpdateSlot;
            default: return ref b.FixedUpdateSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot != -1) return;
        slot = Pending;
        _pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0)
        {
            _items[slot] = null;
            _removed.Add((slot, b));
            _holes = true;
        }
        else if (slot == Pending)
        {
            // An add and a remove in the same frame cancel out.
            _pending.Remove(b);
        }
        slot = -1;
    }

    /// <summary>The behaviour that held <paramref name="index"/> when the pass began, even if it has left the list since.</summary>
    public Behaviour? HeldAt(int index)
    {
        if (_items[index] is { } b) return b;
        for (int i = _removed.Count - 1; i >= 0; i--)
        {
            if (_removed[i].Slot == index) return _removed[i].Behaviour;
        }
        return null;
    }

    /// <summary>Applies the changes since the last pass; runs at most once per pass.</summary>
    public void BeginPass()
    {
        if (_holes)
        {
            int write = 0;
            for (int read = 0; read < _count; read++)
            {
                var b = _items[read];
                if (b is null) continue;
                _items[write] = b;
                Slot(b) = write;
                write++;
            }
            Array.Clear(_items, write, _count - write);
            _count = write;
            _removed.Clear();
            _holes = false;
        }
        if (_pending.Count == 0) return;
        if (_count + _pending.Count > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + _pending.Count));
        }
        foreach (var b in _pending)
        {
            Slot(b) = _count;
            _items[_count++] = b;
        }
        _pending.Clear();
    }
}
