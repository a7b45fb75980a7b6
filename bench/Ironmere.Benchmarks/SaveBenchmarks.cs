using BenchmarkDotNet.Attributes;

namespace Ironmere.Benchmarks;

/// <summary>
/// The save service on the main thread: reading a saved value, and a save of a few changed values
/// (one transaction with full synchronous commit) as the game does after an upgrade or at autosave.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks : WorldBenchmark
{
    private long _n;

    [Params(1, 20)]
    public int ChangedValues { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StartWorld();
        for (int i = 0; i < 200; i++) Vexa.SetLong("simple_bank_money", i, "c" + i);
        Vexa.Save();
    }

    [Benchmark]
    public long ReadLong() => Vexa.GetLong("simple_bank_money", 0, "c7");

    [Benchmark]
    public void SetAndSave()
    {
        _n++;
        for (int i = 0; i < ChangedValues; i++) Vexa.SetLong("simple_bank_money", _n, "c" + i);
        Vexa.Save();
    }
}
