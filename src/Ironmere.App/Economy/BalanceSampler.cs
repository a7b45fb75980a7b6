using Bellows;

namespace Ironmere.App.Economy;

/// <summary>
/// Notes the balance once per simulated interval (a second to begin with) for the run plot. The samples
/// live in two arrays of a fixed size taken up front, so a frame never allocates; when they are full,
/// every other sample is dropped and the interval doubles, so an hours-long run keeps its whole span at
/// a coarser step in the same memory.
/// </summary>
public sealed class BalanceSampler : IDisposable
{
    public const int DefaultCapacity = 4096;

    private readonly World _world;
    private readonly Func<long> _balance;
    private readonly Action _step;
    private readonly double[] _times;
    private readonly long[] _balances;
    private double _interval;
    private double _next;
    private int _count;
    private bool _disposed;

    private BalanceSampler(World world, Func<long> balance, double intervalSeconds, int capacity)
    {
        _world = world;
        _balance = balance;
        _interval = intervalSeconds;
        _times = new double[capacity];
        _balances = new long[capacity];
        _step = Sample;
        world.AddSystem(FramePhase.PreRender, _step);
    }

    /// <param name="balance">The balance to note; read once per interval.</param>
    /// <param name="capacity">Samples kept at most (even, at least 2).</param>
    public static BalanceSampler Install(World world, Func<long> balance, double intervalSeconds = 1.0, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(balance);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(intervalSeconds);
        if (capacity < 2 || capacity % 2 != 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "an even number of at least 2");
        return new BalanceSampler(world, balance, intervalSeconds, capacity);
    }

    /// <summary>Simulated seconds between two samples now (it doubles each time the arrays fill).</summary>
    public double IntervalSeconds => _interval;

    public int Count => _count;

    /// <summary>The samples so far, oldest first: simulated seconds and the balance then.</summary>
    public (double[] Times, long[] Balances) Samples() => (_times[.._count], _balances[.._count]);

    private void Sample()
    {
        double now = _world.Time.unscaledTimeAsDouble;
        if (now < _next) return;
        if (_count == _times.Length) Thin();
        _times[_count] = now;
        _balances[_count] = _balance();
        _count++;
        // From the interval's grid, not from now: frames that overshoot do not make the samples drift.
        _next += _interval;
        if (_next <= now) _next = now + _interval;
    }

    private void Thin()
    {
        int kept = 0;
        for (int i = 0; i < _count; i += 2)
        {
            _times[kept] = _times[i];
            _balances[kept] = _balances[i];
            kept++;
        }
        _count = kept;
        // The last kept sample is two old intervals (one new one) back, so the next is one new interval on.
        _interval *= 2;
        _next = _times[_count - 1] + _interval;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.RemoveSystem(FramePhase.PreRender, _step);
    }
}
