using System.Numerics;

namespace Bellows.Physics;

/// <summary>
/// A uniform grid rebuilt each step over the two axes along which the colliders spread most (a conveyor
/// line is flat; a tower is tall): every collider's world box is entered into the columns it covers,
/// the columns are bucketed by hash (a counting sort over the table, or for a few a radix sort), and only colliders sharing a column
/// are compared. The cell size follows the colliders' typical size, so a step stays linear in their
/// number however they are spread. A pair is reported in one column only: the one holding the low
/// corner of the two boxes' overlap. Colliders far larger than a cell (a floor, a wall) skip the grid
/// and are tested against everything, which is still linear.
/// </summary>
internal sealed class BroadPhase
{
    private const int MaxCellsPerCollider = 16;
    private const float CellLimit = 1e8f;

    private struct Item
    {
        public int Entry;
        public int X, Y;
        public int Bucket;
    }

    private readonly PhysicsWorld _world;
    private readonly List<Collider> _pendingAdds = new();
    private Collider[] _colliders = new Collider[64];
    private Vector3[] _lo = new Vector3[64];
    private Vector3[] _hi = new Vector3[64];
    private bool[] _skip = new bool[64];
    private bool[] _isBig = new bool[64];
    private int[] _cellX = new int[64];
    private int[] _cellY = new int[64];
    private int _count;
    private bool _removed;
    private int _u, _v = 2;

    private Item[] _items = new Item[256];
    private Item[] _sorted = new Item[256];
    private int[] _bucketStart = new int[513];
    private readonly List<int> _big = new();

    public BroadPhase(PhysicsWorld world) => _world = world;

    public void Added(Collider c) => _pendingAdds.Add(c);

    public void Removed() => _removed = true;

    /// <summary>Refreshes every box from its collider and lists the overlapping pairs.</summary>
    public void FindPairs(List<CandidatePair> pairs)
    {
        pairs.Clear();
        Sync();
        float cell = Refresh();
        if (cell <= 0f) return;
        Bucket(cell);
        SweepBuckets(pairs);
        SweepBig(pairs);
    }

    private void Sync()
    {
        if (_removed)
        {
            int keep = 0;
            for (int i = 0; i < _count; i++)
            {
                var c = _colliders[i];
                if (c.Owner == _world) _colliders[keep++] = c;
                else c.InBroadPhase = false;
            }
            Array.Clear(_colliders, keep, _count - keep);
            _count = keep;
            _removed = false;
        }
        for (int i = 0; i < _pendingAdds.Count; i++)
        {
            var c = _pendingAdds[i];
            if (c.InBroadPhase || c.Owner != _world) continue;
            c.InBroadPhase = true;
            if (_count == _colliders.Length)
            {
                int size = _count * 2;
                Array.Resize(ref _colliders, size);
                Array.Resize(ref _lo, size);
                Array.Resize(ref _hi, size);
                Array.Resize(ref _skip, size);
                Array.Resize(ref _isBig, size);
                Array.Resize(ref _cellX, size);
                Array.Resize(ref _cellY, size);
            }
            _colliders[_count++] = c;
        }
        _pendingAdds.Clear();
    }

    /// <summary>Reads every box; returns the cell size (one and a half times the mean largest side), or 0 with fewer than two live.</summary>
    private float Refresh()
    {
        float sizeSum = 0f;
        int live = 0;
        Vector3 sum = default, sumSq = default;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            // Marked for destruction: out of every pair at once, though it leaves the lists at teardown.
            _skip[i] = !c.IsLive;
            if (_skip[i]) continue;
            ref readonly var b = ref c.Shape.Bounds;
            _lo[i] = b.min;
            _hi[i] = b.max;
            var size = _hi[i] - _lo[i];
            float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (float.IsFinite(largest)) sizeSum += largest;
            var centre = (_lo[i] + _hi[i]) * 0.5f;
            if (float.IsFinite(centre.X + centre.Y + centre.Z))
            {
                sum += centre;
                sumSq += centre * centre;
            }
            live++;
        }
        if (live < 2) return 0f;
        var mean = sum / live;
        var spread = sumSq / live - mean * mean;
        // The grid spans the two widest axes; the narrowest one is left to the box test.
        int narrow = spread.X <= spread.Y ? (spread.X <= spread.Z ? 0 : 2) : (spread.Y <= spread.Z ? 1 : 2);
        _u = narrow == 0 ? 1 : 0;
        _v = narrow == 2 ? 1 : 2;
        return MathF.Max(1e-3f, 1.5f * sizeSum / live);
    }

    private static int CellOf(float v, float inverseCell)
    {
        float f = v * inverseCell;
        // NaN and far-off values land in the outermost cells instead of overflowing.
        if (!(f > -CellLimit)) return -(int)CellLimit;
        if (f > CellLimit) return (int)CellLimit;
        return (int)MathF.Floor(f);
    }

    private static int Hash(int x, int y, int mask) => ((x * 73856093) ^ (y * 19349663)) & mask;

    private void Bucket(float cell)
    {
        float inv = 1f / cell;
        for (int k = 0; k < _big.Count; k++) _isBig[_big[k]] = false;
        _big.Clear();
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_skip[i]) continue;
            Vector3 lo = _lo[i], hi = _hi[i];
            int x0 = CellOf(_u == 0 ? lo.X : lo.Y, inv), x1 = CellOf(_u == 0 ? hi.X : hi.Y, inv);
            int y0 = CellOf(_v == 2 ? lo.Z : lo.Y, inv), y1 = CellOf(_v == 2 ? hi.Z : hi.Y, inv);
            _cellX[i] = x0;
            _cellY[i] = y0;
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (cells > MaxCellsPerCollider)
            {
                _big.Add(i);
                _isBig[i] = true;
                continue;
            }
            if (n + cells > _items.Length)
            {
                int size = Math.Max(_items.Length * 2, n + (int)cells);
                Array.Resize(ref _items, size);
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++) _items[n++] = new Item { Entry = i, X = x, Y = y };
            }
        }

        int tableSize = 512;
        while (tableSize < n * 2) tableSize *= 2;
        int mask = tableSize - 1;
        if (_sorted.Length < n) _sorted = new Item[_items.Length];
        for (int k = 0; k < n; k++)
        {
            ref var item = ref _items[k];
            item.Bucket = Hash(item.X, item.Y, mask);
        }
        if (n <= FewItems) SortFew(n, tableSize);
        else SortMany(n, tableSize);
        _itemCount = n;
    }

    /// <summary>
    /// Up to this many cell entries are put in bucket order by two radix passes over 32 counters each, which beats
    /// counting over the whole table (512 buckets at least) for a small scene; both give the same order. Tests set
    /// it to compare the two.
    /// </summary>
    internal int FewItems = 64;

    private const int RadixBits = 5;
    private const int RadixMask = (1 << RadixBits) - 1;

    private int _itemCount;
    private int[] _order = new int[64];
    private int[] _orderLow = new int[64];
    private int[] _lowCounts = new int[(1 << RadixBits) + 1];
    private int[] _highCounts = new int[(512 >> RadixBits) + 1];

    /// <summary>
    /// The items in bucket order, each bucket's in the order they were entered: the counting sort's order. Both
    /// passes are stable, the low bits of the bucket first, then the high ones.
    /// </summary>
    private void SortFew(int n, int tableSize)
    {
        if (_order.Length < n)
        {
            _order = new int[n];
            _orderLow = new int[n];
        }
        int highs = (tableSize >> RadixBits) + 1;
        if (_highCounts.Length < highs) _highCounts = new int[highs];
        var items = _items;
        var low = _lowCounts;
        var high = _highCounts;
        Array.Clear(low);
        Array.Clear(high, 0, highs);
        for (int k = 0; k < n; k++)
        {
            int b = items[k].Bucket;
            low[(b & RadixMask) + 1]++;
            high[(b >> RadixBits) + 1]++;
        }
        for (int i = 1; i < low.Length; i++) low[i] += low[i - 1];
        for (int i = 1; i < highs; i++) high[i] += high[i - 1];
        var byLow = _orderLow;
        for (int k = 0; k < n; k++) byLow[low[items[k].Bucket & RadixMask]++] = k;
        var order = _order;
        for (int j = 0; j < n; j++)
        {
            int k = byLow[j];
            order[high[items[k].Bucket >> RadixBits]++] = k;
        }
        for (int j = 0; j < n; j++) _sorted[j] = items[order[j]];
    }

    private void SortMany(int n, int tableSize)
    {
        if (_bucketStart.Length < tableSize + 1) _bucketStart = new int[tableSize + 1];
        Array.Clear(_bucketStart, 0, tableSize + 1);
        for (int k = 0; k < n; k++) _bucketStart[_items[k].Bucket + 1]++;
        for (int b = 0; b < tableSize; b++) _bucketStart[b + 1] += _bucketStart[b];
        // Counting sort, stable; the start table is used as the write cursor.
        for (int k = 0; k < n; k++)
        {
            ref readonly var item = ref _items[k];
            _sorted[_bucketStart[item.Bucket]++] = item;
        }
    }

    private void SweepBuckets(List<CandidatePair> pairs)
    {
        int n = _itemCount;
        int start = 0;
        while (start < n)
        {
            // One bucket's run of items.
            int bucket = _sorted[start].Bucket;
            int end = start + 1;
            while (end < n && _sorted[end].Bucket == bucket) end++;
            for (int p = start; p < end; p++)
            {
                ref readonly var ip = ref _sorted[p];
                int i = ip.Entry;
                for (int q = p + 1; q < end; q++)
                {
                    ref readonly var iq = ref _sorted[q];
                    // Another cell that hashed to the same bucket.
                    if (iq.X != ip.X || iq.Y != ip.Y) continue;
                    int j = iq.Entry;
                    if (!Overlap(i, j)) continue;
                    // Floor is monotonic: the cell of the overlap's low corner is the larger of the two low cells.
                    if (Math.Max(_cellX[i], _cellX[j]) != ip.X || Math.Max(_cellY[i], _cellY[j]) != ip.Y) continue;
                    pairs.Add(new CandidatePair(_colliders[i], _colliders[j]));
                }
            }
            start = end;
        }
    }

    private void SweepBig(List<CandidatePair> pairs)
    {
        for (int k = 0; k < _big.Count; k++)
        {
            int i = _big[k];
            for (int j = 0; j < _count; j++)
            {
                if (j == i || _skip[j]) continue;
                // Two big ones meet once: from the lower index.
                if (j < i && _isBig[j]) continue;
                if (Overlap(i, j)) pairs.Add(new CandidatePair(_colliders[i], _colliders[j]));
            }
        }
    }

    private bool Overlap(int i, int j)
    {
        Vector3 a0 = _lo[i], a1 = _hi[i], b0 = _lo[j], b1 = _hi[j];
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }
}
