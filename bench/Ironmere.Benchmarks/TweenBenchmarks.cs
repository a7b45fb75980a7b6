using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Tweening;

namespace Ironmere.Benchmarks;

/// <summary>
/// The tween runner under load: a frame of ten thousand running tweens (reported per tween), tween
/// starts (started with settings, killed, and recycled by the next frame; reported per start) and a
/// nested sequence's whole life.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Running = 10_000;
    private const int Starts = 1_000;

    private ManualClock _clock = null!;
    private World _world = null!;
    private Transform[] _targets = null!;
    private Action _onComplete = null!;
    private int _completions;

    [GlobalSetup(Target = nameof(RunningTweenFrame))]
    public void SetupRunning()
    {
        MakeWorld();
        for (int i = 0; i < Running; i++)
        {
            // Endless yoyos keep every tween running for as long as the benchmark lasts.
            _targets[i].TweenLocalMove(new Vector3(i, 1f, 0f), 1f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 10; i++) Step();
    }

    [GlobalSetup(Targets = [nameof(StartAndRecycle), nameof(SequenceLife)])]
    public void SetupStarts()
    {
        MakeWorld();
        // Grow the pool and the list once, as a game's first frames would.
        for (int i = 0; i < 3; i++)
        {
            StartAndRecycle();
            SequenceLife();
        }
    }

    private void MakeWorld()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _targets = new Transform[Running];
        for (int i = 0; i < Running; i++) _targets[i] = new GameObject("t" + i).transform;
        _onComplete = () => _completions++;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    [Benchmark(OperationsPerInvoke = Running)]
    public void RunningTweenFrame() => Step();

    [Benchmark(OperationsPerInvoke = Starts)]
    public void StartAndRecycle()
    {
        for (int i = 0; i < Starts; i++)
        {
            var t = _targets[i].TweenLocalScale(new Vector3(2f), 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(_onComplete);
            t.Kill();
        }
        Step();
    }

    /// <summary>Three joined tweens and a nested sequence, from building to completion.</summary>
    [Benchmark]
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
