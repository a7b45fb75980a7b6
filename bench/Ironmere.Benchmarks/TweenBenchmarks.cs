using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Bellows;
using Bellows.Tweening;

namespace Ironmere.Benchmarks;

/// <summary>
/// The tween runner under load, each path next to a hand-written loop doing the same work: N running
/// float tweens through a getter and a setter, N running local moves, N tween starts (started with
/// settings, killed, and recycled by the next frame), and a nested sequence's whole life. Each
/// invocation steps or starts 100,000 tweens in all, so the rows read per tween.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class TweenBenchmarks
{
    private const int Ops = 100_000;

    private ManualClock _clock = null!;
    private World _world = null!;
    private Transform[] _targets = null!;
    private float[] _values = null!;
    private Plain[] _plain = null!;
    private StartRecord[] _records = null!;
    private int _recordCount;
    private Action _onComplete = null!;
    private int _completions;
    private TweenRunner _runner = null!;
    private Action<float>[] _setters = null!;

    [Params(1_000, 10_000, 100_000)]
    public int N { get; set; }

    private int Rounds => Ops / N;

    /// <summary>What a hand-written tween keeps per entry.</summary>
    private struct Plain
    {
        public double Position;
        public double InverseDuration;
        public Vector3 From;
        public Vector3 To;
    }

    private struct StartRecord
    {
        public Transform Target;
        public Vector3 End;
        public float Duration;
        public float Delay;
        public Ease Ease;
        public Action OnComplete;
        public int Generation;
    }

    private static float DurationOf(int i) => 1f + (i % 7) * 0.1f;

    [GlobalSetup(Target = nameof(LocalMoveTweens))]
    public void SetupMoves()
    {
        MakeWorld();
        // Endless yoyos keep every tween running for as long as the benchmark lasts.
        for (int i = 0; i < N; i++) _targets[i].TweenLocalMove(new Vector3(i, 1f, 0f), DurationOf(i)).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 10; i++) Step();
    }

    [GlobalSetup(Targets = [nameof(ValueTweens), nameof(ValueRunnerPass)])]
    public void SetupValues()
    {
        MakeWorld();
        _values = new float[N];
        for (int i = 0; i < N; i++)
        {
            int k = i;
            Tweens.To(() => _values[k], v => _values[k] = v, k, DurationOf(k)).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 10; i++) Step();
        _runner = TweenRunner.For(_world);
    }

    [GlobalSetup(Target = nameof(DelegateFloatLoop))]
    public void SetupDelegates()
    {
        SetupPlain();
        _setters = new Action<float>[N];
        for (int i = 0; i < N; i++)
        {
            int k = i;
            Func<float> getter = () => _values[k];
            GC.KeepAlive(getter);
            _setters[i] = v => _values[k] = v;
        }
    }

    [GlobalSetup(Target = nameof(EmptyWorldFrame))]
    public void SetupEmpty() => MakeWorld();

    [GlobalSetup(Targets = [nameof(PlainMoveLoop), nameof(PlainFloatLoop)])]
    public void SetupPlain()
    {
        MakeWorld();
        _values = new float[N];
        _plain = new Plain[N];
        for (int i = 0; i < N; i++)
        {
            _plain[i] = new Plain { InverseDuration = 1.0 / DurationOf(i), From = Vector3.Zero, To = new Vector3(i, 1f, 0f) };
        }
    }

    [GlobalSetup(Targets = [nameof(StartAndRecycle), nameof(SequenceLife)])]
    public void SetupStarts()
    {
        MakeWorld();
        // Grow the pool and the list once, as a game's first frames would.
        for (int i = 0; i < 3; i++)
        {
            StartRound();
            SequenceLife();
        }
    }

    [GlobalSetup(Target = nameof(StructIntoArray))]
    public void SetupRecords()
    {
        MakeWorld();
        _records = new StartRecord[N];
    }

    private void MakeWorld()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _targets = new Transform[N];
        for (int i = 0; i < N; i++) _targets[i] = new GameObject("t" + i).transform;
        _onComplete = () => _completions++;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    // ---- running float tweens ------------------------------------------------------------------

    /// <summary>What every hand-written loop here does per entry: advance, fold the yoyo, ease out-quad.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float YoyoOutQuad(ref Plain p, double dt)
    {
        double loops = (p.Position += dt) * p.InverseDuration;
        double k = Math.Floor(loops);
        int cycle = (int)k;
        float t = (float)(loops - k);
        if ((cycle & 1) == 1) t = 1f - t;
        return t * (2f - t);
    }

    /// <summary>The limit: an out-quad yoyo and a lerp per float, written straight into the array.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("value")]
    public void PlainFloatLoop()
    {
        var plain = _plain;
        var values = _values;
        for (int r = Rounds; r > 0; r--)
        {
            double dt = 1.0 / 60.0;
            for (int i = 0; i < plain.Length; i++)
            {
                ref var p = ref plain[i];
                float e = YoyoOutQuad(ref p, dt);
                values[i] = p.From.X + (p.To.X - p.From.X) * e;
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("value")]
    public void ValueTweens()
    {
        for (int r = Rounds; r > 0; r--) Step();
    }

    /// <summary>The plain loop with each value written through a setter like the tweens' own: the floor of any delegate-driven step.</summary>
    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("value")]
    public void DelegateFloatLoop()
    {
        var plain = _plain;
        var setters = _setters;
        for (int r = Rounds; r > 0; r--)
        {
            double dt = 1.0 / 60.0;
            for (int i = 0; i < plain.Length && i < setters.Length; i++)
            {
                ref var p = ref plain[i];
                float e = YoyoOutQuad(ref p, dt);
                setters[i](p.From.X + (p.To.X - p.From.X) * e);
            }
        }
    }

    /// <summary>The tween pass alone, without the rest of the world's frame.</summary>
    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("value")]
    public void ValueRunnerPass()
    {
        for (int r = Rounds; r > 0; r--) _runner.RunPass();
    }

    /// <summary>A world frame with no tweens, spread over N: what every frame costs before any tween runs.</summary>
    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("frame")]
    public void EmptyWorldFrame()
    {
        for (int r = Rounds; r > 0; r--) Step();
    }

    // ---- running local moves -------------------------------------------------------------------

    /// <summary>The limit: the same yoyo loop writing each transform's local position.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("move")]
    public void PlainMoveLoop()
    {
        var plain = _plain;
        var targets = _targets;
        for (int r = Rounds; r > 0; r--)
        {
            double dt = 1.0 / 60.0;
            for (int i = 0; i < plain.Length; i++)
            {
                ref var p = ref plain[i];
                float e = YoyoOutQuad(ref p, dt);
                targets[i].localPosition = p.From * (1f - e) + p.To * e;
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("move")]
    public void LocalMoveTweens()
    {
        for (int r = Rounds; r > 0; r--) Step();
    }

    // ---- starts --------------------------------------------------------------------------------

    /// <summary>The limit: a start's settings written as one struct into a preallocated array.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("start")]
    public int StructIntoArray()
    {
        var records = _records;
        var targets = _targets;
        for (int r = Rounds; r > 0; r--)
        {
            _recordCount = 0;
            for (int i = 0; i < records.Length; i++)
            {
                records[_recordCount++] = new StartRecord
                {
                    Target = targets[i], End = new Vector3(2f), Duration = 0.5f, Delay = 0.1f, Ease = Ease.OutBack,
                    OnComplete = _onComplete, Generation = r,
                };
            }
        }
        return _recordCount;
    }

    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("start")]
    public void StartAndRecycle()
    {
        for (int r = Rounds; r > 0; r--) StartRound();
    }

    private void StartRound()
    {
        var targets = _targets;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i].TweenLocalScale(new Vector3(2f), 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(_onComplete);
            t.Kill();
        }
        Step();
    }

    // ---- sequences -----------------------------------------------------------------------------

    /// <summary>Three joined tweens and a nested sequence, from building to completion.</summary>
    [Benchmark, BenchmarkCategory("sequence")]
    public void SequenceLife()
    {
        var a = _targets[0];
        var inner = Tweens.Sequence()
            .Append(a.TweenLocalRotate(Quaternion.Identity, 0.05f))
            .AppendCallback(_onComplete);
        var seq = Tweens.Sequence()
            .Join(a.TweenLocalMove(Vector3.Zero, 0.1f).SetEase(Ease.OutBack))
            .Join(a.TweenLocalScale(Vector3.One, 0.1f))
            .Join(a.TweenLocalRotate(Quaternion.Identity, 0.1f))
            .Append(inner)
            .OnComplete(_onComplete);
        while (seq.IsActive()) Step();
    }
}
