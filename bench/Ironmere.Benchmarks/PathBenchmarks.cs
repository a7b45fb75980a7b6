using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Paths;

namespace Ironmere.Benchmarks;

/// <summary>
/// Path evaluation by distance: a table search and one cubic, in local or world space, allocating
/// nothing; and a frame of a belt's worth of followers riding one closed path.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private const int Queries = 64;

    private ManualClock _clock = null!;
    private World _world = null!;
    private PathSpline _path = null!;
    private readonly float[] _distances = new float[Queries];

    [Params(8, 64)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        var points = new Vector3[Points];
        for (int i = 0; i < Points; i++)
        {
            float a = i * MathF.Tau / Points;
            points[i] = new Vector3(MathF.Cos(a) * 10f, MathF.Sin(a * 3f), MathF.Sin(a) * 6f);
        }
        _path = PathSpline.Create("Belt", points, PathInterpolation.Bezier, closed: true);
        _path.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quat.Euler(0, 30, 0));
        var random = new Random(7);
        for (int i = 0; i < Queries; i++) _distances[i] = (float)random.NextDouble() * _path.length;

        for (int i = 0; i < 12; i++)
        {
            var slot = new GameObject("Slot " + i).AddComponent<PathFollower>();
            slot.path = _path;
            slot.percent = i / 12f;
            slot.speed = 2f;
        }
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Queries)]
    public Vector3 EvaluateWorld()
    {
        var sum = Vector3.Zero;
        foreach (float d in _distances)
        {
            _path.Evaluate(d, out var position, out var tangent);
            sum += position + tangent;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public Vector3 EvaluateLocal()
    {
        var sum = Vector3.Zero;
        foreach (float d in _distances)
        {
            _path.Evaluate(d, out var position, out var tangent, Space.Self);
            sum += position + tangent;
        }
        return sum;
    }

    [Benchmark]
    public float NearestPercent() => _path.GetNearestPercent(new Vector3(4, 0, 5));

    /// <summary>One engine frame with twelve followers on the path.</summary>
    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}
