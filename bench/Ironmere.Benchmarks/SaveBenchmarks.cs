using BenchmarkDotNet.Attributes;
using Bellows;
using VexaCore;

namespace Ironmere.Benchmarks;

/// <summary>
/// The save service on the main thread: reading a saved value, and a save of a few changed values
/// (one transaction with full synchronous commit) as the game does after an upgrade or at autosave.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _dir = "";
    private World _world = null!;
    private long _n;

    [Params(1, 20)]
    public int ChangedValues { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _dir = Path.Combine(Path.GetTempPath(), "ironmere-save-bench", Guid.NewGuid().ToString("n"));
        _world = new World(new ManualClock());
        _world.ApplicationState.PersistentDataPath = _dir;
        LatticeStartup.Run(_world);
        for (int i = 0; i < 200; i++) Vexa.SetLong("simple_bank_money", i, "c" + i);
        Vexa.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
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
