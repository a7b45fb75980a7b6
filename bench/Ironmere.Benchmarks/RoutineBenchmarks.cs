/*
 * Setup gives each of Count objects a Ticker, whose Start launches an endless routine, and Frame
 * then advances the clock and steps the world to resume them.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Bellows;

namespace Ironmere.Benchmarks;

/// <summary>Ten thousand engine routines resumed every frame (reported per routine).</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private const int Count = 10_000;

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One wait object serves every Ticker, so yielding it allocates nothing; its 0.01 s is
        /// shorter than a frame of 1/60 s (about 0.0167 s), so it has run out by the next frame.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.01f);
        private int _ticks;

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                yield return null;
                yield return s_wait;
            }
        }
    }

    private ManualClock _clock = null!;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        for (int i = 0; i < Count; i++) new GameObject("r" + i).AddComponent<Ticker>();
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}
