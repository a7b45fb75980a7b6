using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Input;
using Bellows.UI;

namespace Ironmere.Benchmarks;

/// <summary>
/// A screen of buttons with labels, half of them stacked by layout groups, and a title with an
/// outline. Laying out, hit-testing, building the draw list and the frame itself must not allocate,
/// also while a pointer moves and presses and a label in a group changes every frame.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    /// <summary>A pointer that sweeps across the screen and presses every eighth frame.</summary>
    private sealed class SweepingPointer : IInputDevice
    {
        private int _frame;

        public void Poll(InputState state)
        {
            _frame++;
            state.SetPointer(new Vector2(20f + (_frame * 7) % 500, 20f + (_frame * 13) % 900));
            if (_frame % 8 == 0) state.PressButton(0);
            else if (_frame % 8 == 1) state.ReleaseButton(0);
        }
    }

    private ManualClock _clock = null!;
    private World _world = null!;
    private UiSystem _ui = null!;
    private Text _counter = null!;
    private string[] _counts = null!;
    private int _frame;

    /// <summary>UI objects on the canvas: each button brings a label.</summary>
    [Params(100, 500)]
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

        var column = Panel("Column", canvasObject.transform, new Vector2(270, 960));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 2;
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        group.padding = new RectOffset(4, 4, 4, 4);
        int buttons = Elements / 2;
        for (int i = 0; i < buttons; i++)
        {
            var parent = i % 2 == 0 ? column : (RectTransform)canvasObject.transform;
            var button = Panel("Button " + i, parent, new Vector2(200, 40));
            if (i % 2 != 0) button.anchoredPosition = new Vector2(135, i * 3 - 400);
            button.gameObject.AddComponent<Image>().cornerRadius = 8;
            button.gameObject.AddComponent<Button>().onClick.AddListener(static () => { });
            var label = Panel("Label", button, Vector2.Zero);
            label.anchorMin = Vector2.Zero;
            label.anchorMax = Vector2.One;
            var text = label.gameObject.AddComponent<Text>();
            text.text = "Upgrade " + i;
            text.alignment = TextAnchor.MiddleCenter;
            text.raycastTarget = false;
            if (i == 0)
            {
                text.resizeTextForBestFit = true;
                label.gameObject.AddComponent<Outline>();
                _counter = text;
            }
        }
        // The counter's label sits in the group directly, so every new value means a layout.
        _counter.transform.SetParent(column, false);
        _counts = new string[64];
        for (int i = 0; i < _counts.Length; i++) _counts[i] = "$" + (i * 1234567L).ToString(System.Globalization.CultureInfo.InvariantCulture);

        _ui = UiSystem.For(_world);
        _world.Devices = _world.Devices with { Input = new SweepingPointer() };
        for (int i = 0; i < 100; i++) Frame();
        for (int i = 0; i < _counts.Length * 2; i++) FrameWithChangingLabel();
    }

    private static RectTransform Panel(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = size;
        return rect;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A whole frame with the pointer moving and pressing over the buttons.</summary>
    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    /// <summary>A frame in which a label inside a layout group gets a new value, as a money counter does.</summary>
    [Benchmark]
    public void FrameWithChangingLabel()
    {
        _counter.text = _counts[_frame++ % _counts.Length];
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    /// <summary>The whole canvas laid out again and hit-tested at a point.</summary>
    [Benchmark]
    public int LayoutAndHitTest()
    {
        _ui.MarkLayoutDirty();
        _ui.EnsureLayout();
        _ui.Raycast(new Vector2(140f, 500f), out var hit);
        return hit.depth;
    }

    [Benchmark]
    public int DrawList()
    {
        _ui.EnsureLayout();
        return _ui.BuildDrawList().count;
    }
}
