/*
 * Measures raising two of the static gameplay events with several listeners attached. Setup
 * subscribes the same two handlers once per listener, and the handlers change _calls, which the
 * benchmarks return so that the work counts as used.
 */
using BenchmarkDotNet.Attributes;
using Ironmere.Gameplay;

namespace Ironmere.Benchmarks;

/// <summary>Raising the forge line's events: a raise walks its listeners and allocates nothing.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private int _calls;

    [Params(4)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Listeners; i++)
        {
            GameplayEvents.AddIngot += OnAddIngot;
            GameplayEvents.RevealPositionReached += OnReveal;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The events are static and outlive this object, so each subscription must be removed; one
        // -= takes off one matching handler.
        for (int i = 0; i < Listeners; i++)
        {
            GameplayEvents.AddIngot -= OnAddIngot;
            GameplayEvents.RevealPositionReached -= OnReveal;
        }
    }

    private void OnAddIngot() => _calls++;

    private void OnReveal(string weapon, int amount) => _calls += amount;

    [Benchmark]
    public int RaiseEvent()
    {
        GameplayEvents.SendAddIngot();
        return _calls;
    }

    [Benchmark]
    public int RaiseField()
    {
        GameplayEvents.SendRevealPositionReached("Sword", 1);
        return _calls;
    }
}
