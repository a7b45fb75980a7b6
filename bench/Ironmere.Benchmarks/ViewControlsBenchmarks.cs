/*
 * Measures single frames of three separate scenes: edge indicators, UI followers and touch
 * controls. Each benchmark has its own setup, which creates a world, builds the scene and runs it
 * warm. All three benchmarks then call the same Step, which moves the registered targets, advances
 * the manual clock and steps the world. The setups differ in what they add to the shared list of
 * moving transforms; the controls scene adds none and is driven by a simulated pointer instead.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Input;
using Bellows.Rendering;
using Bellows.UI;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>
/// Frames of the view and touch helpers in steady state: a hundred edge-of-screen indicators whose
/// targets circle in and out of view, ten UI followers over moving objects, and a held press worked by
/// every kind of control at once. None may allocate per frame.
/// </summary>
[MemoryDiagnoser]
public class ViewControlsBenchmarks
{
    /// <summary>Holds the left button and moves the pointer round a circle, like a finger steering.</summary>
    private sealed class CirclingFinger : IInputDevice
    {
        public int Frame;

        public void Poll(InputState state)
        {
            Frame++;
            // At 0.05 radians a poll, a full circle takes about 126 polls. The centre (540, 960)
            // is the middle of the 1080 by 1920 display and the radius is 200, so x runs from 340
            // to 740 and y from 760 to 1160.
            float a = Frame * 0.05f;
            state.SetPointer(new Vector2(540f + MathF.Cos(a) * 200f, 960f + MathF.Sin(a) * 200f));
            // The button is pressed again on every poll and never released here, which keeps one
            // long press going.
            state.PressButton(0);
        }
    }

    private ManualClock _clock = null!;
    private World _world = null!;
    /// <summary>
    /// Transforms that Step moves before each world step. It stays empty for the controls scene,
    /// where the loop in Step does nothing.
    /// </summary>
    private readonly List<Transform> _moving = new();
    private int _frame;

    /// <summary>
    /// Each setup calls this before creating any object, so that its objects have a world and a
    /// main camera.
    /// </summary>
    private void NewWorld()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _world.DisplayState.Resize(1080, 1920);
        new GameObject("Main Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
    }

    private static Transform Canvas(out Canvas canvas)
    {
        var go = new GameObject("Canvas", typeof(RectTransform));
        canvas = go.AddComponent<Canvas>();
        return go.transform;
    }

    /// <summary>
    /// With stretch, the anchors span the parent and the zero size delta adds nothing, so the
    /// element fills its parent. Otherwise it is 40 by 40 units, as long as the anchors are left
    /// together at one point.
    /// </summary>
    private static GameObject Ui(string name, Transform parent, bool stretch)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        if (stretch)
        {
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.sizeDelta = Vector2.Zero;
        }
        else rect.sizeDelta = new Vector2(40f, 40f);
        return go;
    }

    /// <summary>
    /// 300 steps are five seconds at 60 frames a second. They use the same Step as the benchmarks,
    /// so buffers and caches that fill on first use do so before measuring starts.
    /// </summary>
    private void Warm()
    {
        for (int i = 0; i < 300; i++) Step();
    }

    /// <summary>
    /// The target name ties this setup to one benchmark, so the three scenes are not built into the
    /// same world.
    /// </summary>
    [GlobalSetup(Target = nameof(Indicators100))]
    public void SetupIndicators()
    {
        NewWorld();
        var layer = Ui("Layer", Canvas(out _), true);
        var host = Ui("Indicators", layer.transform, true);
        var model = Ui("Arrow", host.transform, false);
        model.AddComponent<Image>();
        model.SetActive(false);
        // The host is inactive while its private fields are filled by reflection, and is activated
        // only when the model and both options are in place.
        host.SetActive(false);
        var indicators = host.AddComponent<OnScreenIndicators>();
        typeof(OnScreenIndicators).GetField("m_indicatorModel", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(indicators, model);
        typeof(OnScreenIndicators).GetField("m_rotate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(indicators, true);
        typeof(OnScreenIndicators).GetField("m_scaleWithDistance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(indicators, true);
        host.SetActive(true);
        for (int i = 0; i < 100; i++)
        {
            var target = new GameObject("Target " + i);
            // Every fourth target, 25 of the 100, is forced to show on screen, so both kinds of
            // target are measured together.
            indicators.AddTarget(target, forceShowOnScreen: i % 4 == 0);
            _moving.Add(target.transform);
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(Followers10))]
    public void SetupFollowers()
    {
        NewWorld();
        var root = Canvas(out var canvas);
        for (int i = 0; i < 10; i++)
        {
            var target = new GameObject("Target " + i);
            _moving.Add(target.transform);
            var tag = Ui("Tag " + i, root, false);
            tag.AddComponent<Image>();
            var follower = tag.AddComponent<UIFollowWorldSpaceObject>();
            follower.SetCanvas(canvas);
            follower.SetTarget(target.transform);
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(ControlFrame))]
    public void SetupControls()
    {
        NewWorld();
        // The copy replaces only the input device and keeps the world's other devices.
        _world.Devices = _world.Devices with { Input = new CirclingFinger() };
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = Canvas(out var canvas);
        var area = Ui("Touch Area", root, true);
        area.AddComponent<Image>();
        area.AddComponent<TouchArea>();
        var widget = Ui("Joystick", root, false);
        var back = Ui("Base", widget.transform, true);
        back.AddComponent<Image>();
        var handle = Ui("Handle", widget.transform, false);
        handle.AddComponent<Image>();
        var controls = new GameObject("Controls");
        // One receiver serves all the controls, so a single frame can report movement to it from
        // several of them.
        var sink = new Sink();
        var joystick = controls.AddComponent<VexaVirtualJoystick>();
        joystick.Settings.followInput = true;
        joystick.RegisterControllable(sink);
        joystick.RegisterUIVisuals(back, handle, canvas);
        controls.AddComponent<VexaDragControl>().RegisterControllable(sink);
        controls.AddComponent<VexaOffsetControl>().RegisterControllable(sink);
        var legacy = controls.AddComponent<VirtualJoystick>();
        legacy.RegisterControllable(sink);
        legacy.RegisterUIVisuals(back, handle, canvas);
        controls.AddComponent<DragControl>().RegisterControllable(sink);
        controls.AddComponent<OffsetControl>().RegisterControllable(sink);
        controls.AddComponent<SwipeDetector>();
        Warm();
    }

    /// <summary>
    /// Receives the controls' callbacks. It only adds up the offsets and allocates nothing, so it
    /// does not blur the allocation figures.
    /// </summary>
    private sealed class Sink : IVirtualControllable, IJoyControllable, IDragControllable, IOffsetControllable
    {
        public Vector2 Sum;
        public void ControlChanged(Vector2 offset) => Sum += offset;
        public void ControlStop() { }
        public void ControlStart() { }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Indicators100() => Step();

    [Benchmark]
    public void Followers10() => Step();

    [Benchmark]
    public void ControlFrame() => Step();

    /// <summary>
    /// Targets move before the world steps, so the step works on this frame's positions. The angle
    /// grows by 0.01 radians a frame, about 628 frames a turn, and neighbours are 0.37 radians
    /// apart. Radii run from 8 to 14 and heights from -2 to 2: target 6 circles at radius 14 and
    /// height -1, target 7 at radius 8 and height 0.
    /// </summary>
    private void Step()
    {
        _frame++;
        for (int i = 0; i < _moving.Count; i++)
        {
            // Round the camera at varied radii, so targets pass in front, behind and off to the sides.
            float a = _frame * 0.01f + i * 0.37f;
            _moving[i].position = new Vector3(MathF.Cos(a) * (8f + i % 7), (i % 5) - 2f, MathF.Sin(a) * (8f + i % 7));
        }
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }
}
