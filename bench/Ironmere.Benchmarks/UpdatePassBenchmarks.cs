using BenchmarkDotNet.Attributes;
using Bellows;

namespace Ironmere.Benchmarks;

/// <summary>
/// The lifecycle update pass against the practical limit, one virtual call per object. Each invocation
/// makes 100,000 calls in all (N per frame), so every row reads per object per frame.
/// </summary>
[MemoryDiagnoser]
public class UpdatePassBenchmarks
{
    private const int Calls = 100_000;

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update() => _angle += Time.deltaTime;
    }

    private abstract class Updatable
    {
        public abstract void Update(float dt);
    }

    private sealed class PlainSpinner : Updatable
    {
        private float _angle;

        public override void Update(float dt) => _angle += dt;
    }

    [Params(1_000, 10_000, 100_000)]
    public int N { get; set; }

    private ManualClock _clock = null!;
    private World _world = null!;
    private Updatable[] _plain = null!;

    private int Frames => Calls / N;

    [GlobalSetup(Targets = [nameof(UpdatePass), nameof(BareLoopOverBehaviours)])]
    public void SetupEngine()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        for (int i = 0; i < N; i++) new GameObject("u" + i).AddComponent<Spinner>();
        for (int i = 0; i < 10; i++) Step();
    }

    [GlobalSetup(Target = nameof(VirtualCalls))]
    public void SetupPlain()
    {
        _plain = new Updatable[N];
        for (int i = 0; i < N; i++) _plain[i] = new PlainSpinner();
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void VirtualCalls()
    {
        var plain = _plain;
        for (int f = Frames; f > 0; f--)
        {
            for (int i = 0; i < plain.Length; i++) plain[i].Update(1f / 60f);
        }
    }

    /// <summary>N behaviours with <c>Update</c>, a whole engine frame each.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void UpdatePass()
    {
        for (int f = Frames; f > 0; f--) Step();
    }

    /// <summary>
    /// The same behaviours' Update called by a bare loop over the pass's list, with no frame, checks or
    /// guard around it: what calling these objects costs wherever they sit in memory, against which
    /// the pass's own overhead reads.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void BareLoopOverBehaviours()
    {
        var list = _world.Lifecycle.Updates;
        var items = list.Items;
        int n = list.Count;
        for (int f = Frames; f > 0; f--)
        {
            for (int i = 0; i < n; i++) items[i]!.RunUpdate();
        }
    }
}
