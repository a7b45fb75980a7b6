using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.UI;

namespace Ironmere.Benchmarks;

/// <summary>A steady screen of labels and buttons: laying out, building the draw list and the frame itself must not allocate.</summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private ManualClock _clock = null!;
    private World _world = null!;
    private UiSystem _ui = null!;

    [Params(100)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _world.DisplayState.Resize(540, 960);
        var canvasObject = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540, 960);
        scaler.matchWidthOrHeight = 0.5f;
        new GameObject("EventSystem", typeof(EventSystem));
        for (int i = 0; i < Elements; i++)
        {
            var button = new GameObject("Button " + i, typeof(RectTransform));
            button.transform.SetParent(canvasObject.transform, false);
            var rect = (RectTransform)button.transform;
            rect.anchoredPosition = new Vector2(0, i * 8 - 400);
            rect.sizeDelta = new Vector2(200, 40);
            button.AddComponent<Image>().cornerRadius = 8;
            button.AddComponent<Button>();
            var label = new GameObject("Label", typeof(RectTransform));
            label.transform.SetParent(button.transform, false);
            label.AddComponent<Text>().text = "Upgrade " + i;
        }
        _ui = UiSystem.For(_world);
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
    public int DrawList()
    {
        _ui.EnsureLayout();
        return _ui.BuildDrawList().GetHashCode();
    }
}
