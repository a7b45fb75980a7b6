using System.Collections;
using BenchmarkDotNet.Attributes;
using Bellows;

namespace Ironmere.Benchmarks;

/// <summary>
/// Engine routines resumed every frame against the practical limit, <c>MoveNext</c> on as many plain
/// enumerators. Each invocation resumes 100,000 routines in all (N per frame), so every row reads per
/// routine per frame.
/// </summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private const int Resumes = 100_000;

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One wait object serves every Ticker, so yielding it allocates nothing; its 0.01 s is
        /// shorter than a frame of 1/60 s (about 0.0167 s), so it has run out by the next frame.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.01f);
        private int _ticks;

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                yield return null;
                yield return s_wait;
            }
        }
    }

    private sealed class Yielder : Behaviour
    {
        private int _ticks;

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }
    }

    /// <summary>The same routine as <see cref="Yielder"/>, handed out instead of started.</summary>
    private sealed class Holder : Behaviour
    {
        private int _ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }
    }

    private sealed class Counter
    {
        public int Ticks;
    }

    private static IEnumerator Plain(Counter c)
    {
        while (true)
        {
            c.Ticks++;
            yield return null;
        }
    }

    [Params(1_000, 10_000, 100_000)]
    public int N { get; set; }

    private ManualClock _clock = null!;
    private World _world = null!;
    private IEnumerator[] _plain = null!;

    private int Frames => Resumes / N;

    [GlobalSetup(Target = nameof(YieldingNull))]
    public void SetupYielding() => MakeWorld<Yielder>();

    [GlobalSetup(Target = nameof(NullAndTimedWaits))]
    public void SetupMixed() => MakeWorld<Ticker>();

    private void MakeWorld<T>() where T : Behaviour
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        for (int i = 0; i < N; i++) new GameObject("r" + i).AddComponent<T>();
        for (int i = 0; i < 10; i++) Step();
    }

    [GlobalSetup(Target = nameof(BareLoopOverRoutines))]
    public void SetupBare()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        var holders = new Holder[N];
        for (int i = 0; i < N; i++) holders[i] = new GameObject("r" + i).AddComponent<Holder>();
        for (int i = 0; i < 10; i++) Step();
        _plain = new IEnumerator[N];
        for (int i = 0; i < N; i++) _plain[i] = holders[i].Tick();
    }

    [GlobalSetup(Target = nameof(PlainEnumerators))]
    public void SetupPlain()
    {
        _plain = new IEnumerator[N];
        for (int i = 0; i < N; i++) _plain[i] = Plain(new Counter());
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    /// <summary>The limit: a plain loop calling <c>MoveNext</c> and reading <c>Current</c>.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Resumes)]
    public object? PlainEnumerators() => StepAll(_plain, Frames);

    /// <summary>Steps every enumerator once a round: <c>MoveNext</c>, then <c>Current</c>.</summary>
    private static object? StepAll(IEnumerator[] plain, int rounds)
    {
        object? last = null;
        for (int f = rounds; f > 0; f--)
        {
            for (int i = 0; i < plain.Length; i++)
            {
                var e = plain[i];
                if (e.MoveNext()) last = e.Current;
            }
        }
        return last;
    }

    /// <summary>N routines each yielding null every frame (a whole engine frame each).</summary>
    [Benchmark(OperationsPerInvoke = Resumes)]
    public void YieldingNull()
    {
        for (int f = Frames; f > 0; f--) Step();
    }

    /// <summary>
    /// The same behaviours' routines stepped by a bare loop, with no frame and no scheduler: what the
    /// routines themselves cost where they live, so the scheduler's own share reads against it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Resumes)]
    public object? BareLoopOverRoutines() => StepAll(_plain, Frames);

    /// <summary>N routines alternating a null and a short timed wait.</summary>
    [Benchmark(OperationsPerInvoke = Resumes)]
    public void NullAndTimedWaits()
    {
        for (int f = Frames; f > 0; f--) Step();
    }
}
