/*
 * Measures building the Sandbox scene from content and copying a loaded prefab. Setup prepares the
 * world and template once, outside the measured time.
 */
using BenchmarkDotNet.Attributes;
using Bellows;
using Ironmere.App;

namespace Ironmere.Benchmarks;

/// <summary>What opening a scene costs: parsing and building it from JSON, and copying a template.</summary>
[MemoryDiagnoser]
public class LoadingBenchmarks
{
    private ManualClock _clock = null!;
    private World _world = null!;
    private string _root = "";
    private GameObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _root = Path.Combine(AppContext.BaseDirectory, "content");
        _clock = new ManualClock();
        _world = new World(_clock, GameRun.OpenContent(_root));
        _template = Resources.Load<GameObject>("Prefabs/Ingots/Ingot-Sword")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>
    /// Content is opened anew on each call, so that cost is part of the result.
    /// </summary>
    [Benchmark]
    public int BuildSandboxScene() => GameRun.OpenContent(_root).BuildScene("Sandbox").Count;

    [Benchmark]
    public GameObject InstantiateTemplate()
    {
        var copy = EngineObject.Instantiate(_template);
        // Destroyed at once so copies do not pile up in the world between calls; the time
        // therefore covers both copying and destroying.
        EngineObject.DestroyImmediate(copy);
        return copy;
    }
}
