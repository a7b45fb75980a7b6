namespace Bellows;

/// <summary>
/// State that belongs to one world, behind a static: each world starts with a fresh value (the
/// default, or what the factory makes on first use), so a static API keeps its shape while nothing of
/// one run or test leaks into the next. Outside any world the value belongs to the stretch of time
/// since the last world ended, and is fresh again once the next one starts.
/// </summary>
/// <remarks>
/// <see cref="Value"/> returns a reference, so a holder reads and writes like the field it replaces:
/// <c>s_listeners.Value += handler</c>, <c>s_count.Value++</c>. Main-thread state only, like the
/// worlds themselves. A look-up is one compare while the same world runs.
/// </remarks>
public sealed class PerWorld<T>
{
    private sealed class Slot
    {
        public T Value = default!;
    }

    private sealed record Cache(object Owner, Slot Slot);

    private static int s_nextId = -1;

    private readonly int _id;
    private readonly Func<T>? _create;
    private Cache? _cache;

    public PerWorld(Func<T>? create = null)
    {
        _id = Interlocked.Increment(ref s_nextId);
        _create = create;
    }

    public ref T Value
    {
        get
        {
            object owner = (object?)World.Current ?? World.Between;
            var cache = _cache;
            if (cache is not null && ReferenceEquals(cache.Owner, owner)) return ref cache.Slot.Value;
            return ref Find(owner).Value;
        }
    }

    private Slot Find(object owner)
    {
        Slot slot;
        if (owner is World world)
        {
            if (world.PerWorldSlot(_id) is Slot existing) slot = existing;
            else
            {
                slot = NewSlot();
                world.SetPerWorldSlot(_id, slot);
            }
        }
        else
        {
            // Between worlds there is one owner at a time; a slot made for it is kept in the cache only.
            slot = NewSlot();
        }
        _cache = new Cache(owner, slot);
        return slot;
    }

    private Slot NewSlot()
    {
        var slot = new Slot();
        if (_create is not null) slot.Value = _create();
        return slot;
    }
}
