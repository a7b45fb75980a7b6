using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using VexaCore.Utils;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>
/// What a timed move costs: starting one (its routine objects, curve and writer, once) and one frame
/// of a hundred running ones, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MoveToBenchmarks
{
    private const int Movers = 100;

    private ManualClock _clock = null!;
    private World _world = null!;
    private Transform[] _targets = null!;
    private CoroutineHelper _helper = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _helper = CoroutineHelper.Instance!;
        _targets = new Transform[Movers];
        for (int i = 0; i < Movers; i++)
        {
            _targets[i] = new GameObject("mover " + i).transform;
            // Long enough never to finish while measured.
            _helper.Run(CoroutineUtils.MoveTo(_targets[i], Vector3.Zero, Vector3.One, 1e9f, VexaEase.Type.OUT_QUAD));
        }
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    [Benchmark]
    public void StartAndStop()
    {
        var handle = _helper.Run(CoroutineUtils.MoveTo(_targets[0], Vector3.Zero, Vector3.One, 1f, VexaEase.Type.OUT_QUAD));
        _helper.Stop(handle);
    }
}
