/*
 * Times spline queries, path movements, spline population and flocking, each in a world of its own
 * that is disposed at cleanup. A setup silences the log, builds the world first and then the game
 * objects, which are created without being handed a world. Where time matters, a frame is a manual
 * clock advance followed by a world step, so simulated time doesn't depend on the machine's speed.
 * Component settings held in non-public fields are written through the reflection helper at the
 * end, which ties these setups to the field names they spell out.
 */
using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Animation;
using Bellows.Paths;
using Bellows.Physics;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>The Bezier spline's distributed point and nearest sample, allocating nothing.</summary>
[MemoryDiagnoser]
public class SplineQueryBenchmarks
{
    private World _world = null!;
    private Spline _spline = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _world = new World(new ManualClock());
        _spline = new GameObject("Spline").AddComponent<Spline>();
        _spline.Reset();
        for (int i = 1; i < 6; i++) _spline.AddPointAtIndex(i);
        Typed.Set(_spline, "m_distributedEvaluation", true);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public Vector3 PointByDistribution()
    {
        var sum = Vector3.Zero;
        // Samples run from 0 to 63/64 = 0.984375, so the end point 1 is not queried. One reported
        // operation covers all 64 calls, and returning the sum keeps the JIT from dropping them.
        for (int i = 0; i < 64; i++) sum += _spline.GetPoint(i / 64f);
        return sum;
    }

    /// <summary>
    /// The left operand runs first, so t is assigned before it is added. The sum has no meaning; it
    /// only makes both results count as used.
    /// </summary>
    [Benchmark]
    public float NearestPoint() => _spline.FindClosestPoint(new Vector3(2.3f, 0.5f, 0.7f), out float t).X + t;
}

/// <summary>A frame of 1,000 position movements running on their objects.</summary>
[MemoryDiagnoser]
public class PatternFrameBenchmarks
{
    private ManualClock _clock = null!;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        for (int i = 0; i < 1000; i++)
        {
            var m = new GameObject("Mover").AddComponent<PatternMovement>();
            // Settings go in before Play. End points differ by index, from (0, 1, 0) to (999, 1,
            // 0), while the one curve object is shared by all movers.
            Typed.Set(m, "m_type", PatternMovement.TYPE.POSITION);
            Typed.Set(m, "m_end", new Vector3(i, 1f, 0f));
            Typed.Set(m, "m_duration", 2f);
            Typed.Set(m, "m_loops", -1);
            Typed.Set(m, "m_pingpong", true);
            Typed.Set(m, "m_curve", curve);
            m.Play(null);
        }
        // Runs ten frames here so that first-frame work stays out of the measurement.
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Must precede the step, or the frame would see no time pass.
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}

/// <summary>One populator pass over a 100-unit road with posts on the ground, reusing its copies.</summary>
[MemoryDiagnoser]
public class PopulatorBenchmarks
{
    private World _world = null!;
    private SplinePopulator _populator = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _world = new World(new ManualClock());
        var road = PathSpline.Create("Road", [new Vector3(0, 2, 0), new Vector3(30, 2, 10), new Vector3(60, 2, -10), new Vector3(90, 2, 5)]);
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>();
        ground.transform.localScale = new Vector3(400f, 1f, 400f);
        // For a box of unit size, the scale of 1 and centre at -0.5 put the top face at height 0,
        // two units below the road, and the 400-unit sides reach well past the road's ends.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        _populator = new GameObject("Populator").AddComponent<SplinePopulator>();
        var post = new GameObject("Post");
        Typed.Set(_populator, "m_spline", road);
        Typed.Set(_populator, "m_middlePrefabs", new GameObject?[] { post });
        Typed.Set(_populator, "m_startPrefab", new GameObject?[] { post });
        Typed.Set(_populator, "m_endPrefab", new GameObject?[] { post });
        // The first pass runs here, so the measured ones find copies already made.
        _populator.UpdatePopulation(false);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Pass()
    {
        _populator.UpdatePopulation(false);
        return _populator.InstanceCount;
    }
}

/// <summary>A flock frame: every member's repulsion, all pairs (the baseline) or through the neighbour grid.</summary>
[MemoryDiagnoser]
public class FlockBenchmarks
{
    /// <summary>
    /// Serves as the lead's velocity source and as each agent's body. Velocities sent to it are
    /// discarded, so steering does not move the agents through it and the layout stays comparable
    /// between frames.
    /// </summary>
    private sealed class Still : Behaviour, IFlockLead, IFlockableAgent
    {
        public Vector3 GetVelocity() => Vector3.UnitX;

        public Transform GetTransform() => transform;

        public void SetVelocity(Vector3 velocity) { }

        public Vector3 GetCurrentVelocity() => Vector3.Zero;
    }

    private ManualClock _clock = null!;
    private World _world = null!;
    private FlockLead _lead = null!;
    private FlockAgent[] _agents = [];

    [Params(100, 1000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _lead = new GameObject("Flock").AddComponent<FlockLead>();
        _lead.RegisterFlockable(_lead.gameObject.AddComponent<Still>());
        // The fixed seed repeats the same layout for a given agent count.
        var random = new Random(3);
        // Area grows with the count, keeping 6.25 square units per agent: 100 agents get a side of
        // 25, 1000 about 79. Crowding stays alike while the number of pairs grows.
        float side = MathF.Sqrt(Agents) * 2.5f;
        _agents = new FlockAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("Agent");
            go.transform.position = new Vector3(random.NextSingle() * side, 0f, random.NextSingle() * side);
            var agent = go.AddComponent<FlockAgent>();
            agent.RegisterFlockableAgent(go.AddComponent<Still>());
            agent.SetFlockLead(_lead);
            _agents[i] = agent;
        }
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public Vector3 AllPairsRepulsion()
    {
        var sum = Vector3.Zero;
        foreach (var agent in _agents) sum += _lead.AllPairsRepulsion(agent);
        return sum;
    }

    [Benchmark]
    public Vector3 FlockRepulsion()
    {
        // This row includes a whole world frame besides one query per agent, whereas the baseline
        // times queries alone. Subtract the Frame row to compare the queries.
        _clock.Advance(1.0 / 60.0);
        _world.Step();
        var sum = Vector3.Zero;
        foreach (var agent in _agents) sum += _lead.CumulativeRepulsiveForce(agent);
        return sum;
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}

internal static class Typed
{
    /// <summary>
    /// Looks the field up on the target's runtime type. A misspelt or renamed field, or a private
    /// one declared in a base class, yields null and throws at setup, as does a value of the wrong
    /// type.
    /// </summary>
    public static void Set(object target, string field, object? value)
        => target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);
}
