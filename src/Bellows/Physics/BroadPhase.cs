using System.Numerics;

namespace Bellows.Physics;

/// <summary>
/// Sweep and prune: the colliders' world boxes stay sorted by their low end on one axis. Between steps
/// things move little, so an insertion sort of the kept order is close to linear, and the sweep only
/// compares neighbours whose intervals overlap. The axis is the one along which the boxes spread most.
/// </summary>
internal sealed class BroadPhase
{
    private struct Entry
    {
        public Collider Collider;
        public float Min;
        public float Max;
        public Vector3 Lo;
        public Vector3 Hi;
        public bool Skip;
    }

    private readonly PhysicsWorld _world;
    private readonly List<Collider> _pendingAdds = new();
    private Entry[] _entries = new Entry[64];
    private int _count;
    private bool _removed;
    private int _axis;

    public BroadPhase(PhysicsWorld world) => _world = world;

    public int Count => _count;

    public void Added(Collider c) => _pendingAdds.Add(c);

    public void Removed() => _removed = true;

    /// <summary>Refreshes every box from its collider and lists the overlapping pairs.</summary>
    public void FindPairs(List<CandidatePair> pairs)
    {
        pairs.Clear();
        Sync();
        Refresh();
        Sort();
        Sweep(pairs);
    }

    private void Sync()
    {
        if (_removed)
        {
            int keep = 0;
            for (int i = 0; i < _count; i++)
            {
                var c = _entries[i].Collider;
                if (c.Owner == _world) _entries[keep++] = _entries[i];
                else c.InBroadPhase = false;
            }
            Array.Clear(_entries, keep, _count - keep);
            _count = keep;
            _removed = false;
        }
        for (int i = 0; i < _pendingAdds.Count; i++)
        {
            var c = _pendingAdds[i];
            if (c.InBroadPhase || c.Owner != _world) continue;
            c.InBroadPhase = true;
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            _entries[_count++] = new Entry { Collider = c };
        }
        _pendingAdds.Clear();
    }

    private void Refresh()
    {
        Vector3 sum = default, sumSq = default;
        int live = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            var c = e.Collider;
            // Marked for destruction: out of every pair at once, though it leaves the lists at teardown.
            e.Skip = !c.IsLive;
            if (e.Skip)
            {
                e.Min = float.PositiveInfinity;
                e.Max = float.PositiveInfinity;
                continue;
            }
            ref readonly var b = ref c.Shape.Bounds;
            e.Lo = b.min;
            e.Hi = b.max;
            e.Min = e.Lo[_axis];
            e.Max = e.Hi[_axis];
            var centre = (e.Lo + e.Hi) * 0.5f;
            sum += centre;
            sumSq += centre * centre;
            live++;
        }
        if (live > 1)
        {
            var variance = sumSq / live - (sum / live) * (sum / live);
            int axis = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
            if (axis != _axis)
            {
                // Takes effect now: one full re-sort, then the order is warm again.
                _axis = axis;
                for (int i = 0; i < _count; i++)
                {
                    ref var e = ref _entries[i];
                    if (e.Skip) continue;
                    e.Min = e.Lo[axis];
                    e.Max = e.Hi[axis];
                }
            }
        }
    }

    private void Sort()
    {
        var a = _entries;
        for (int i = 1; i < _count; i++)
        {
            var item = a[i];
            int j = i - 1;
            while (j >= 0 && a[j].Min > item.Min)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = item;
        }
    }

    private void Sweep(List<CandidatePair> pairs)
    {
        var a = _entries;
        int u = (_axis + 1) % 3, v = (_axis + 2) % 3;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var ei = ref a[i];
            if (ei.Skip) break; // skipped entries sort last
            for (int j = i + 1; j < _count; j++)
            {
                ref readonly var ej = ref a[j];
                if (ej.Min > ei.Max) break;
                if (ej.Lo[u] > ei.Hi[u] || ej.Hi[u] < ei.Lo[u]) continue;
                if (ej.Lo[v] > ei.Hi[v] || ej.Hi[v] < ei.Lo[v]) continue;
                pairs.Add(new CandidatePair(ei.Collider, ej.Collider));
            }
        }
    }
}
