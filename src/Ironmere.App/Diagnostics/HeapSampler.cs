using Bellows;

namespace Ironmere.App.Diagnostics;

/// <summary>
/// Measures the live heap after a full collection at every whole simulated hour of a run, so a long
/// headless session shows whether memory stays flat. Collecting is costly, so it runs only when a
/// report is asked for.
/// </summary>
public sealed class HeapSampler : IDisposable
{
    private readonly World _world;
    private readonly Action _step;
    private readonly List<double> _megabytes = new();
    private readonly double _interval;
    private double _next;

    private HeapSampler(World world, double intervalSeconds)
    {
        _world = world;
        _interval = intervalSeconds;
        _next = intervalSeconds;
        _step = Sample;
        world.AddSystem(FramePhase.PreRender, _step);
    }

    public static HeapSampler Install(World world, double intervalSeconds = 3600) => new(world, intervalSeconds);

    /// <summary>The live heap in megabytes after a full collection, one entry per interval passed.</summary>
    public IReadOnlyList<double> Megabytes => _megabytes;

    public static double LiveHeapMegabytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return Math.Round(GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0), 2);
    }

    private void Sample()
    {
        if (_world.Time.unscaledTimeAsDouble < _next) return;
        _next += _interval;
        _megabytes.Add(LiveHeapMegabytes());
    }

    public void Dispose() => _world.RemoveSystem(FramePhase.PreRender, _step);
}
