using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Physics;

namespace Ironmere.Benchmarks;

/// <summary>
/// One physics step over a thousand moving colliders (kinematic carriers of every shape, a fifth of
/// them triggers) that keep meeting and parting, with behaviours listening; and a ray through them.
/// Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private sealed class Listener : Behaviour
    {
        public int Events;

        protected override void OnTriggerEnter(Collider other) => Events++;
        protected override void OnTriggerExit(Collider other) => Events++;
        protected override void OnCollisionEnter(Collision collision) => Events++;
        protected override void OnCollisionExit(Collision collision) => Events++;
    }

    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private Transform[] _movers = [];
    private Vector3[] _homes = [];
    private float _time;

    [Params(1000)]
    public int Colliders { get; set; }

    [Params("mixed", "spheres", "boxes", "capsules")]
    public string Shapes { get; set; } = "mixed";

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _world = new World(new ManualClock());
        _physics = PhysicsWorld.For(_world);
        _movers = new Transform[Colliders];
        _homes = new Vector3[Colliders];
        int side = (int)MathF.Ceiling(MathF.Sqrt(Colliders));
        for (int i = 0; i < Colliders; i++)
        {
            var go = new GameObject("body " + i);
            // Neighbours 1.2 apart, each circling with radius 0.4: they touch and part every turn.
            _homes[i] = new Vector3(i % side * 1.2f, 0f, i / side * 1.2f);
            go.transform.position = _homes[i];
            int kind = Shapes switch { "spheres" => 1, "boxes" => 0, "capsules" => 2, _ => i % 3 };
            Collider c = kind switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            c.isTrigger = i % 5 == 0;
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<Listener>();
            _movers[i] = go.transform;
        }
        // Warm up: every pair has met and parted, pools and lists are at their working size.
        for (int i = 0; i < 400; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step()
    {
        _time += 0.02f;
        for (int i = 0; i < _movers.Length; i++)
        {
            float phase = _time * 3f + i * 0.7f;
            _movers[i].position = _homes[i] + new Vector3(MathF.Cos(phase), 0f, MathF.Sin(phase)) * 0.4f;
        }
        _physics.Simulate(0.02f);
    }

    [Benchmark]
    public bool Raycast() => _physics.Raycast(new Vector3(-5f, 0f, 15.3f), Vector3.UnitX, out _, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);
}
