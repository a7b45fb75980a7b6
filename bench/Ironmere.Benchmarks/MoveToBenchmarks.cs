/*
 * Setup creates a world on a hand-advanced clock and starts one very long routine per target
 * object. Frame moves the clock by a sixtieth of a second and steps the world, so it times
 * routines already under way, while StartAndStop runs an extra one on the first object. Both kinds
 * of routine come from Build, which chooses by Target.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.UI;
using VexaCore.Utils;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>
/// What a timed transition costs: starting one (its routine objects, curve and writer, once) and one
/// frame of a hundred running ones, which must allocate nothing, for each kind of target.
/// </summary>
[MemoryDiagnoser]
public class MoveToBenchmarks
{
    public enum Kind
    {
        MoveTo,
        RotateTo,
        Rotate,
        GraphicColour,
        GroupAlpha,
    }

    private const int Movers = 100;

    private ManualClock _clock = null!;
    private World _world = null!;
    private GameObject[] _targets = null!;
    private CoroutineHelper _helper = null!;
    private float _sum;

    [Params(Kind.MoveTo, Kind.RotateTo, Kind.Rotate, Kind.GraphicColour, Kind.GroupAlpha)]
    public Kind Target { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _helper = CoroutineHelper.Instance!;
        _targets = new GameObject[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("mover " + i);
            // Build fetches this component as soon as it is called, so it has to be added before
            // the routine is made.
            if (Target == Kind.GraphicColour) go.AddComponent<Image>();
            if (Target == Kind.GroupAlpha) go.AddComponent<CanvasGroup>();
            _targets[i] = go;
            // Long enough never to finish while measured.
            _helper.Run(Build(go, 1e9f));
        }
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

    [Benchmark]
    public void StartAndStop()
    {
        // No frame is stepped between start and stop, so the transition never nears its end.
        var handle = _helper.Run(Build(_targets[0], 1f));
        _helper.Stop(handle);
    }

    /// <summary>
    /// Rotate is given the inverse of the duration: 1e9 becomes 1e-9, and 1 stays 1. Kind.MoveTo,
    /// like any value without an arm of its own, takes the default arm.
    /// </summary>
    private IEnumerator Build(GameObject go, float duration) => Target switch
    {
        Kind.RotateTo => CoroutineUtils.RotateTo(go.transform, new Vector3(0f, 90f, 0f), duration, VexaEase.Type.OUT_QUAD, e => _sum += e.Y),
        Kind.Rotate => CoroutineUtils.Rotate(go.transform, new Vector3(0f, 90f, 0f), 1f / duration, VexaEase.Type.OUT_BOUNCE, e => _sum += e.Y),
        Kind.GraphicColour => CoroutineUtils.LerpGraphicColour(go.GetComponent<Image>()!, Color.black, Color.white, duration, VexaEase.Type.IN_OUT_SINE, c => _sum += c.r),
        Kind.GroupAlpha => CoroutineUtils.LerpAlpha(go.GetComponent<CanvasGroup>()!, 0f, 1f, duration, VexaEase.Type.OUT_ELASTIC, a => _sum += a),
        _ => CoroutineUtils.MoveTo(go.transform, Vector3.Zero, Vector3.One, duration, VexaEase.Type.OUT_QUAD),
    };
}
