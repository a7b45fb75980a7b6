/*
 * Measures one engine step over many objects of a single kind, chosen by Kind: without callbacks,
 * with an Update, or with a running routine. Setup creates the objects and runs ten frames, and
 * Frame advances the clock and steps the world.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Bellows;

namespace Ironmere.Benchmarks;

/// <summary>One engine frame over a thousand objects: idle ones must cost nothing, busy ones nothing but their calls.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update() => _angle += Time.deltaTime;
    }

    private sealed class Still : Behaviour
    {
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared by all tickers, so waiting creates no new object on each pass of the loop.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.05f);

        protected override void Start() => StartRoutine(Tick());

        private static IEnumerator Tick()
        {
            while (true)
            {
                // Alternates a one-frame wait with a timed one of about three frames, so both
                // kinds of resumption are measured.
                yield return null;
                yield return s_wait;
            }
        }
    }

    private ManualClock _clock = null!;
    private World _world = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [Params("idle", "updating", "routines")]
    public string Kind { get; set; } = "idle";

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("object " + i);
            switch (Kind)
            {
                case "idle": go.AddComponent<Still>(); break;
                case "updating": go.AddComponent<Spinner>(); break;
                // Takes "routines", and would take any other value added to Params without its own
                // case.
                default: go.AddComponent<Ticker>(); break;
            }
        }
        // Let start-up work (Start, first list rebuilds) settle before measuring.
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
}
