namespace Bellows;

/// <summary>
/// Collects log entries while it is open; tests read what the engine and the game wrote. A capture
/// made with a capacity keeps only the latest entries, while its counts cover everything it saw, so a
/// run that lasts for hours keeps a fixed amount.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly EntryRing _entries;
    private long _errors;
    private long _warnings;

    internal LogCapture(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _entries = new EntryRing(capacity);
    }

    /// <summary>The entries kept, oldest first: all of them, or the latest ones up to the capacity.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public int Capacity => _entries.Capacity;

    /// <summary>Every entry seen since the capture opened or was last cleared, kept or not.</summary>
    public long Written { get; private set; }

    public long ErrorCount => _errors;

    public long WarningCount => _warnings;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string message) => _entries.Any(e => e.Message == message);

    public int Count(string message) => _entries.Count(e => e.Message == message);

    /// <summary>The kept entries written after <paramref name="mark"/>, a value of <see cref="Written"/> read earlier.</summary>
    public IReadOnlyList<LogEntry> Since(long mark)
    {
        long wanted = Math.Clamp(Written - mark, 0, _entries.Count);
        var list = new List<LogEntry>((int)wanted);
        for (int i = _entries.Count - (int)wanted; i < _entries.Count; i++) list.Add(_entries[i]);
        return list;
    }

    public void Clear()
    {
        _entries.Clear();
        Written = 0;
        _errors = 0;
        _warnings = 0;
    }

    internal void Add(in LogEntry entry)
    {
        Written++;
        if (entry.Level == LogLevel.Error) _errors++;
        else if (entry.Level == LogLevel.Warning) _warnings++;
        _entries.Add(entry);
    }

    public void Dispose() => Log.Release(this);

    /// <summary>A list that grows up to its capacity and then overwrites its oldest entry.</summary>
    private sealed class EntryRing(int capacity) : IReadOnlyList<LogEntry>
    {
        private LogEntry[] _items = new LogEntry[Math.Min(capacity, 16)];
        private int _start;

        public int Capacity { get; } = capacity;

        public int Count { get; private set; }

        public LogEntry this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return _items[(_start + index) % _items.Length];
            }
        }

        public void Add(in LogEntry entry)
        {
            if (Count < _items.Length)
            {
                _items[(_start + Count) % _items.Length] = entry;
                Count++;
                return;
            }
            if (_items.Length < Capacity)
            {
                var grown = new LogEntry[(int)Math.Min(Capacity, _items.Length * 2L)];
                for (int i = 0; i < Count; i++) grown[i] = this[i];
                _items = grown;
                _start = 0;
                _items[Count++] = entry;
                return;
            }
            _items[_start] = entry;
            _start = (_start + 1) % _items.Length;
        }

        public void Clear()
        {
            Array.Clear(_items);
            _start = 0;
            Count = 0;
        }

        public IEnumerator<LogEntry> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
