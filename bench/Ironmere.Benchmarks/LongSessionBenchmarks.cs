using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Bellows;
using Ironmere.App;
using Ironmere.App.Autoplay;
using Ironmere.App.Diagnostics;
using Ironmere.App.Economy;

namespace Ironmere.Benchmarks;

/// <summary>
/// A long idle session: the shipped forge played by the scripted player, headless at 60 frames a
/// second, one simulated hour per iteration for ten hours in one process. After each hour the live heap
/// is measured after a full collection; the run fails if hour 10 holds more than 5 MB above hour 1, so
/// memory that gathers over a session shows here and not in a player's evening.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: Hours, invocationCount: 1)]
public class LongSessionBenchmarks : WorldBenchmark
{
    public const int Hours = 10;
    public const double AllowedGrowthMegabytes = 5;
    private const double FrameTime = 1.0 / 60.0;
    private const int FramesPerHour = 3600 * 60;

    private Autoplayer _player = null!;
    private LogCapture _log = null!;
    private readonly List<double> _heap = new();

    [GlobalSetup]
    public void Setup()
    {
        // Open before the world, as a run's is, so the start-up's own errors count.
        _log = Log.Capture(capacity: GameRun.RunLogCapacity);
        StartWorld(shippedContent: true);
        var economy = EconomyRecorder.Install(World);
        if (World.LoadSceneNow("Forge") is null) throw new InvalidOperationException("The Forge scene did not load.");
        _player = Autoplayer.Install(World, ForgeLine.Targets, () => economy.LineStarted);
    }

    [Benchmark(OperationsPerInvoke = FramesPerHour)]
    public void SimulatedHour()
    {
        for (int i = 0; i < FramesPerHour; i++)
        {
            Clock.Advance(FrameTime);
            World.Step();
        }
    }

    [IterationCleanup]
    public void MeasureHeap() => _heap.Add(HeapSampler.LiveHeapMegabytes());

    protected override void BeforeWorldEnds()
    {
        long errors = _log.ErrorCount;
        _player.Dispose();
        _log.Dispose();
        Console.WriteLine($"// live heap after a full collection, by simulated hour (MB): {string.Join(", ", _heap.Select(h => h.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}");
        if (errors > 0) throw new InvalidOperationException($"The session logged {errors} errors.");
        if (_heap.Count >= Hours && _heap[Hours - 1] - _heap[0] > AllowedGrowthMegabytes)
        {
            throw new InvalidOperationException($"The live heap grew from {_heap[0]:0.00} MB at hour 1 to {_heap[Hours - 1]:0.00} MB at hour {Hours}.");
        }
    }
}
