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
    // One world's value, with the world it belongs to, so the last one used is the whole cache.
    private sealed class Slot(object owner)
    {
        public readonly object Owner = owner;
        public T Value = default!;
    }

    private static int s_nextId = -1;

    private readonly int _id;
    private readonly Func<T>? _create;
    private Slot? _last;

    public PerWorld(Func<T>? create = null)
    {
        _id = Interlocked.Increment(ref s_nextId);
        _create = create;
    }

    public ref T Value
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var last = _last;
            if (last is not null && ReferenceEquals(last.Owner, World.PerWorldOwner)) return ref last.Value;
            return ref Find(World.PerWorldOwner).Value;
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
                slot = NewSlot(world);
                world.SetPerWorldSlot(_id, slot);
            }
        }
        else
        {
            // Between worlds there is one owner at a time; a slot made for it is kept as the last one only.
            slot = NewSlot(owner);
        }
        _last = slot;
        return slot;
    }

    private Slot NewSlot(object owner)
    {
        var slot = new Slot(owner);
        if (_create is not null) slot.Value = _create();
        return slot;
    }
}
