/*
 * Checks the touch area and the drag, offset and joystick controls with simulated pointers. Input
 * set on the test world takes effect at the next step, where it goes through the event system to
 * the TouchArea, on to the control, and from there to a Recorder that logs each call. The helpers
 * pair one input change with one step, so one call is one frame. On a screen 1000 pixels wide an
 * offset in pixels divided by 1000 is the expected output in screen widths.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Forge;
using VexaGameplay;
using Xunit;
using static VexaGameplay.TouchArea;

namespace Ironmere.Tests.Input;

/// <summary>Records what a control sends, in order.</summary>
internal sealed class Recorder : IVirtualControllable, IDragControllable, IOffsetControllable, IJoyControllable
{
    /// <summary>
    /// Holds the calls by name in order, while Outputs holds only the offsets; each "changed" here
    /// has one entry there.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<Vector2> Outputs = new();

    public void ControlChanged(Vector2 offset)
    {
        Outputs.Add(offset);
        Calls.Add("changed");
    }

    public void ControlStop() => Calls.Add("stop");

    public void ControlStart() => Calls.Add("start");

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>
/// A 1000-pixel-wide world with a full-screen touch area under an event system; presses come from
/// the mouse (as touch 0) or scripted fingers, through the event system like any pointer.
/// </summary>
public sealed class ControlTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly TouchArea _area;

    public ControlTests()
    {
        // The width sets the scale of the expected numbers: 50 pixels is 0.05.
        _world.World.DisplayState.Resize(1000, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var area = new GameObject("Touch Area", typeof(RectTransform));
        area.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)area.transform;
        // Anchors at opposite corners and a zero size delta stretch the area over the whole
        // canvas, so a press anywhere hits it.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        // Alpha 0 keeps the image invisible while it still gives the pointer something to hit.
        area.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        _area = area.AddComponent<TouchArea>();
        // One step before any input, so the scene is awake when a test makes its first press.
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Registers the recorder before any press, so it sees the start call.
    /// </summary>
    private T Control<T>(Recorder recorder) where T : VexaControlBase
    {
        var control = new GameObject(typeof(T).Name).AddComponent<T>();
        control.RegisterControllable(recorder);
        return control;
    }

    /// <summary>
    /// The default y of 300 is half the screen height; tests that pass only x therefore move
    /// horizontally.
    /// </summary>
    private void Press(float x, float y = 300f)
    {
        _world.Input.PressPointer(new Vector2(x, y));
        _world.Step();
    }

    private void MoveTo(float x, float y = 300f)
    {
        _world.Input.MovePointer(new Vector2(x, y));
        _world.Step();
    }

    private void Release(float x, float y = 300f)
    {
        _world.Input.ReleasePointer(new Vector2(x, y));
        _world.Step();
    }

    [Fact]
    public void Drag_sends_one_frames_movement_in_screen_widths_then_zero_once()
    {
        var rec = new Recorder();
        Control<VexaDragControl>(rec);
        Press(400);
        MoveTo(450);
        Assert.Equal(new Vector2(0.05f, 0f), rec.Outputs[^1]);
        // The pointer rests for three frames. The first sends one zero to end the movement and the
        // others send nothing, which leaves two outputs in all.
        MoveTo(450);
        MoveTo(450);
        MoveTo(450);
        Assert.Equal(2, rec.Outputs.Count);
        Assert.Equal(Vector2.Zero, rec.Outputs[^1]);
    }

    /// <summary>
    /// The edge of the dead zone lies between 24 and 26 pixels here. Once outside, the whole offset
    /// from the press is sent, 0.026 for 26 pixels, without taking off the dead zone.
    /// </summary>
    [Theory]
    [InlineData(24f, false)]
    [InlineData(26f, true)]
    public void Offset_waits_for_the_pointer_to_leave_the_dead_zone(float pixels, bool sends)
    {
        var rec = new Recorder();
        Control<VexaOffsetControl>(rec);
        Press(400);
        MoveTo(400 + pixels);
        MoveTo(400 + pixels);
        Assert.Equal(sends, rec.Outputs.Count > 0);
        if (sends) Assert.Equal(pixels / 1000f, rec.Outputs[^1].X, 5);
    }

    /// <summary>
    /// Full deflection is at 100 pixels. Following a 150 pixel drag moves the press point 50, which
    /// leaves the pointer 100 away. The squared shape multiplies each axis by the square root of 2
    /// and cuts it at 1: 0.5 gives 0.7071, while 0.8 would give 1.131 and becomes 1, with 0.1
    /// giving 0.1414 beside it.
    /// </summary>
    [Theory]
    // Offset in pixels from the press, follow, shape → output, how far the press point moved.
    [InlineData(150f, 0f, true, VexaVirtualJoystick.JoystickShape.Circular, 1f, 0f, 50f)]
    [InlineData(150f, 0f, false, VexaVirtualJoystick.JoystickShape.Circular, 1f, 0f, 0f)]
    [InlineData(50f, 50f, false, VexaVirtualJoystick.JoystickShape.Squared, 0.7071f, 0.7071f, 0f)]
    [InlineData(80f, 10f, false, VexaVirtualJoystick.JoystickShape.Squared, 1f, 0.1414f, 0f)]
    public void Joystick_deflection_on_a_1000_pixel_screen(float dx, float dy, bool follow, VexaVirtualJoystick.JoystickShape shape, float ox, float oy, float moved)
    {
        var rec = new Recorder();
        var stick = Control<VexaVirtualJoystick>(rec);
        stick.Settings.followInput = follow;
        stick.Settings.joystickShape = shape;
        Press(400);
        MoveTo(400 + dx, 300 + dy);
        Assert.Equal(ox, rec.Outputs[^1].X, 3);
        Assert.Equal(oy, rec.Outputs[^1].Y, 3);
        Assert.Equal(400f + moved, stick.PressPosition.X, 3);
    }

    [Fact]
    public void A_joystick_of_size_zero_still_gives_a_finite_deflection()
    {
        var rec = new Recorder();
        var stick = Control<VexaVirtualJoystick>(rec);
        // With no size there is no radius to divide by. The 30 pixel move must still give a full
        // deflection of 1, and following must leave the press point finite.
        stick.Settings.joystickSize = 0f;
        stick.Settings.followInput = true;
        Press(400);
        MoveTo(430);
        Assert.All(rec.Outputs, o => Assert.True(float.IsFinite(o.X) && float.IsFinite(o.Y)));
        Assert.Equal(1f, rec.Outputs[^1].X, 4);
        Assert.True(float.IsFinite(stick.PressPosition.X));
    }

    [Fact]
    public void Several_fingers_make_one_press_that_ends_with_the_last_finger()
    {
        var rec = new Recorder();
        var drag = Control<VexaDragControl>(rec);
        var signals = new List<PressType>();
        InputEvent listener = signals.Add;
        // Input is a static event and would outlive this test's world, so the listener is taken
        // off once the last finger is up.
        TouchArea.Input += listener;

        _world.Input.PutFinger(1, new Vector2(200, 300));
        _world.Step();
        Assert.Equal(new Vector3(200, 300, 0), drag.PressPosition);
        _world.Input.PutFinger(2, new Vector2(700, 300));
        _world.Input.PutFinger(3, new Vector2(800, 100));
        _world.Step();
        // The pressing finger leads: the others joining does not move the press point.
        Assert.Equal(new Vector3(200, 300, 0), drag.PressPosition);
        _world.Input.LiftFinger(2);
        _world.Step();
        _world.Input.LiftFinger(1);
        _world.Step();
        // The finger that began the press is gone, but finger 3 is still down, so the press goes
        // on with no second start and no stop.
        Assert.True(TouchArea.IsInputDown);
        Assert.Equal(1, rec.Count("start"));
        Assert.Equal(0, rec.Count("stop"));
        _world.Input.LiftFinger(3);
        _world.Step();

        TouchArea.Input -= listener;
        Assert.Equal([PressType.DOWN, PressType.UP], signals);
        Assert.False(TouchArea.IsInputDown);
        Assert.Equal(["start", "stop"], rec.Calls.Where(c => c != "changed"));
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_is_ignored_and_the_first_ends_the_press()
    {
        _area.SupportMultiTouch = false;
        var rec = new Recorder();
        Control<VexaOffsetControl>(rec);
        _world.Input.PutFinger(1, new Vector2(200, 300));
        _world.Step();
        _world.Input.PutFinger(2, new Vector2(700, 300));
        _world.Step();
        _world.Input.LiftFinger(2);
        _world.Step();
        Assert.True(TouchArea.IsInputDown);
        _world.Input.LiftFinger(1);
        _world.Step();
        Assert.False(TouchArea.IsInputDown);
        // No "changed" appears: the first finger stays where it landed, and the second one, 500
        // pixels away, must not count as an offset.
        Assert.Equal(["start", "stop"], rec.Calls);
    }

    [Fact]
    public void Registering_during_a_press_starts_at_once_and_deregistering_stops()
    {
        var first = new Recorder();
        var control = Control<VexaDragControl>(first);
        Press(400);
        var late = new Recorder();
        // No step follows this call or the deregistering, so start and stop must be sent from
        // within the calls themselves.
        control.RegisterControllable(late);
        Assert.Equal(["start"], late.Calls);
        control.DeregisterControllable(late);
        Assert.Equal(["start", "stop"], late.Calls);
        Release(400);
        // The first recorder hears nothing of the late one: it gets one start at the press and one
        // stop at the release.
        Assert.Equal(["start", "stop"], first.Calls);
    }

    [Fact]
    public void Destroying_a_control_mid_press_stops_its_controllables()
    {
        var rec = new Recorder();
        var control = Control<VexaOffsetControl>(rec);
        Press(400);
        EngineObject.Destroy(control.gameObject);
        // The pointer is still down, so the stop can only come from the control's own destruction,
        // which this step lets take effect.
        _world.Step();
        Assert.Equal(["start", "stop"], rec.Calls);
    }

    [Fact]
    public void Text_form_names_the_press_and_outputs()
    {
        var control = Control<VexaDragControl>(new Recorder());
        // Feeds the press straight to the control, without the touch area. The text rounds to
        // whole pixels: 12.4 becomes 12 and 7.6 becomes 8.
        control.ProcessInput(PressType.DOWN, new Vector3(12.4f, 7.6f, 0f));
        var lines = control.ToString().Split('\n');
        Assert.Equal(5, lines.Length);
        Assert.Equal("MouseDown: True", lines[0]);
        Assert.Equal("Press Position: <12, 8, 0>", lines[1]);
        Assert.Equal("Output Magnitude: 0.00", lines[4]);
    }
}
