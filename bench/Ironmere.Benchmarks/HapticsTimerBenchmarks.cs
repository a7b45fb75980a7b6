using System.Reflection;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Rendering;
using Bellows.UI;
using VexaGameplay;
using VexaHaptics.Haptics;

namespace Ironmere.Benchmarks;

/// <summary>
/// A frame with the service layer's haptics manager watching for presses and running timer widgets
/// showing their time, and the cost of one desktop pulse (saved switch read, camera shake, rumble
/// check). Between changes of the shown second a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HapticsTimerBenchmarks : WorldBenchmark
{
    private readonly List<TimerWidget> _timers = new();
    private int _frames;

    [Params(0, 16)]
    public int Timers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StartWorld();
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var display = typeof(TimerWidget).GetField("m_display", BindingFlags.Instance | BindingFlags.NonPublic)!;
        for (int i = 0; i < Timers; i++)
        {
            var go = new GameObject("Timer " + i, typeof(RectTransform));
            go.transform.SetParent(canvas.transform, false);
            var text = go.AddComponent<Text>();
            var timer = go.AddComponent<TimerWidget>();
            display.SetValue(timer, text);
            timer.StartTimer();
            _timers.Add(timer);
        }
        for (int i = 0; i < 150; i++) Frame();
        if (Timers > 0 && canvas.transform.GetChild(0).GetComponent<Text>()!.text != "00:02")
            throw new InvalidOperationException("The timers are not running: " + canvas.transform.GetChild(0).GetComponent<Text>()!.text);
    }

    [Benchmark]
    public void Frame()
    {
        Clock.Advance(1f / 60f);
        World.Step();
        RestartEveryMinute();
    }

    [Benchmark]
    public void FrameWithPulse()
    {
        Vexa.TriggerHaptics(HapticsManager.HapticType.SELECTION);
        Frame();
    }

    // Millions of frames would take the time past where a float still moves by a frame; a minute's
    // run, over and over, keeps the shown second changing once a second as in play.
    private void RestartEveryMinute()
    {
        if (++_frames < 3600) return;
        _frames = 0;
        foreach (var t in _timers) t.StartTimer();
    }
}
