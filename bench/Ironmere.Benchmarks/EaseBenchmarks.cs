using BenchmarkDotNet.Attributes;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>One call of each easing curve, through the callable a transition holds.</summary>
public class EaseBenchmarks
{
    private VexaEase.EaseFunction _function = null!;
    private float _x;

    [ParamsSource(nameof(Curves))]
    public VexaEase.Type Curve { get; set; }

    public static IEnumerable<VexaEase.Type> Curves() => Enumerable.Range(0, 31).Select(v => (VexaEase.Type)v);

    [GlobalSetup]
    public void Setup() => _function = VexaEase.GetEase(Curve);

    [Benchmark]
    public float Call()
    {
        // Walk the input so branchy curves see all their segments.
        _x += 0.0137f;
        if (_x > 1f) _x -= 1f;
        return _function(_x);
    }
}
