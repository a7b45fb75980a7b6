using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Animation;
using Bellows.Rendering;

namespace Ironmere.Benchmarks;

/// <summary>
/// One engine frame with 5,000 live particles (emitting, ageing, dying, falling, with size and colour
/// over their lives): the simulation must allocate nothing per step.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private ManualClock _clock = null!;
    private World _world = null!;
    private ParticleSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        _system.maxParticles = 5000;
        // 2,500 a second living 2 s keeps the system full, so some die and some are born every frame.
        _system.rateOverTime = 2500f;
        _system.startLifetime = 2f;
        _system.startSpeed = new ParticleRange(1f, 4f);
        _system.gravityModifier = 0.3f;
        _system.shapeType = ParticleSystemShapeType.Cone;
        _system.simulationSpace = ParticleSystemSimulationSpace.World;
        _system.sizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        _system.colorOverLifetime = new Gradient(Color.white, new Color(1f, 0.3f, 0f, 0f));
        _system.transform.position = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 200; i++) Frame();
        if (_system.particleCount < 4900) throw new InvalidOperationException($"only {_system.particleCount} particles are alive");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}
