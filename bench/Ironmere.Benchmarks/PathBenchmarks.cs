using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Paths;
using Bellows.Physics;

namespace Ironmere.Benchmarks;

/// <summary>
/// Path evaluation by distance: a table search and one cubic, in local or world space, allocating
/// nothing; a frame of a belt's worth of followers riding one closed path; and a frame of the forge
/// line's belt, whose slots are kinematic boxes on followers passing a checker volume and range colliders.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private const int Queries = 64;

    private ManualClock _clock = null!;
    private World _world = null!;
    private PathSpline _path = null!;
    private readonly float[] _distances = new float[Queries];
    private PathFollower[] _slots = [];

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

        _slots = new PathFollower[12];
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i] = new GameObject("Slot " + i).AddComponent<PathFollower>();
            slot.path = _path;
            slot.percent = i / 12f;
            slot.speed = 2f;
        }
        for (int i = 0; i < 10; i++) Frame();
    }

    /// <summary>Counts the slots that come and go by tag, as the checker and the range checkers do.</summary>
    private sealed class SlotCounter : Behaviour
    {
        public int Events;

        protected override void OnTriggerEnter(Collider other) { if (other.CompareTag("IngotSlot")) Events++; }
        protected override void OnTriggerExit(Collider other) { if (other.CompareTag("IngotSlot")) Events++; }
        protected override void OnCollisionEnter(Collision collision) { if (collision.gameObject.CompareTag("IngotSlot")) Events++; }
        protected override void OnCollisionExit(Collision collision) { if (collision.gameObject.CompareTag("IngotSlot")) Events++; }
    }

    private SlotCounter[] _counters = [];

    [GlobalSetup(Target = nameof(BeltFrame))]
    public void SetupBelt()
    {
        Setup();
        foreach (var follower in _slots)
        {
            var go = follower.gameObject;
            go.tag = "IngotSlot";
            go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.3f, 0.8f);
            go.AddComponent<Rigidbody>().isKinematic = true;
        }
        _counters = new SlotCounter[4];
        for (int i = 0; i < _counters.Length; i++)
        {
            var volume = new GameObject(i == 0 ? "Checker" : "Range " + i);
            volume.transform.position = _path.GetPositionAtPercent(0.1f + i * 0.2f);
            var box = volume.AddComponent<BoxCollider>();
            box.size = new Vector3(1.5f, 1.5f, 1.5f);
            box.isTrigger = i == 0;
            _counters[i] = volume.AddComponent<SlotCounter>();
        }
        // Every slot has passed every volume: contact pools and lists are at their working size.
        for (int i = 0; i < 60 * 30; i++) BeltFrame();
        foreach (var counter in _counters)
        {
            if (counter.Events == 0) throw new InvalidOperationException($"No slot ever met {counter.name}.");
        }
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

    /// <summary>One engine frame of the belt: followers move the slots, the physics step tells the volumes.</summary>
    [Benchmark]
    public void BeltFrame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}
