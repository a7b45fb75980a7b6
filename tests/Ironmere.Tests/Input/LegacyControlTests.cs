/*
 * Checks DragControl, OffsetControl and VirtualJoystick in the same kind of scene as ControlTests:
 * a touch area filling a 1000 pixel wide screen under an event system. Each Frame call makes one
 * pointer change and steps the world once, and a Recorder logs what the control sends. Joysticks
 * that need authored settings are placed from a small JSON template, the others are added straight
 * to an object.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;
using VexaGameplay;
using Xunit;

namespace Ironmere.Tests.Input;

public sealed class LegacyControlTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly AuthoredContent _content = new();

    public LegacyControlTests()
    {
        _world.World.DisplayState.Resize(1000, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var area = new GameObject("Touch Area", typeof(RectTransform));
        area.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)area.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        area.AddComponent<Image>();
        area.AddComponent<TouchArea>();
        _world.Step();
    }

    public void Dispose()
    {
        // The world goes before the content from which its sticks were placed.
        _world.Dispose();
        _content.Dispose();
    }

    /// <summary>A joystick authored as a template with <paramref name="fields"/>, placed and woken.</summary>
    private VirtualJoystick Stick(string fields)
        => _content.Place("Stick", $$"""{ "components": [ { "type": "VirtualJoystick", {{fields}} } ] }""").GetComponent<VirtualJoystick>()!;

    /// <summary>
    /// Moves the pointer unless given another action, so a press or release is made by passing that
    /// method. The height stays at 300, which makes the tests purely horizontal.
    /// </summary>
    private void Frame(float x, Action<Vector2>? input = null)
    {
        (input ?? _world.Input.MovePointer)(new Vector2(x, 300f));
        _world.Step();
    }

    [Fact]
    public void Drag_sums_small_moves_until_the_dead_zone_is_left_then_reports_each_frame()
    {
        var rec = new Recorder();
        var drag = new GameObject("Drag").AddComponent<DragControl>();
        drag.RegisterControllable(rec);
        Frame(400, _world.Input.PressPointer);
        // 30 pixels is still inside the dead zone and sends nothing. At 60 the held-back movement
        // comes out as one sum, 0.06; after that each frame sends only its own movement, 10 pixels
        // as 0.01 and a resting pointer as zero.
        Frame(430);
        Assert.Empty(rec.Outputs);
        Frame(460);
        Assert.Equal(0.06f, rec.Outputs[^1].X, 5);
        Frame(470);
        Assert.Equal(0.01f, rec.Outputs[^1].X, 5);
        Frame(470);
        Assert.Equal(Vector2.Zero, rec.Outputs[^1]);
    }

    [Fact]
    public void Offset_reports_the_offset_from_the_press_every_frame_until_release()
    {
        var rec = new Recorder();
        var offset = new GameObject("Offset").AddComponent<OffsetControl>();
        offset.RegisterControllable(rec);
        Frame(400, _world.Input.PressPointer);
        // The pointer rests at 500 for three frames and each one sends 0.1 again. The press frame
        // sends nothing, and neither does any frame from the release on.
        Frame(500);
        Frame(500);
        Frame(500);
        Assert.Equal(3, rec.Outputs.Count);
        Assert.All(rec.Outputs, o => Assert.Equal(0.1f, o.X, 5));
        Frame(500, _world.Input.ReleasePointer);
        Frame(500);
        Assert.Equal(3, rec.Outputs.Count);
        Assert.Equal(["start", "changed", "changed", "changed", "stop"], rec.Calls);
    }

    /// <summary>
    /// Full deflection is at 200 pixels, so 100 gives 0.5. At 300 the output stays at 1, and with
    /// follow on the centre moves the extra 100 so that the pointer is 200 away again.
    /// </summary>
    [Theory]
    // Pointer offset, follow → output, centre moved.
    [InlineData(100f, true, 0.5f, 0f)]
    [InlineData(300f, true, 1f, 100f)]
    [InlineData(300f, false, 1f, 0f)]
    public void Joystick_deflection_and_follow(float pixels, bool follow, float output, float moved)
    {
        var rec = new Recorder();
        // Written out by hand because C# formats a bool as "True", which isn't valid JSON.
        var stick = Stick($"\"m_followInput\": {(follow ? "true" : "false")}");
        stick.RegisterControllable(rec);
        _world.Step();
        Frame(400, _world.Input.PressPointer);
        Frame(400 + pixels);
        Assert.Equal(output, rec.Outputs[^1].X, 4);
        Assert.Equal(400f + moved, stick.Centre.X, 3);
    }

    [Fact]
    public void Without_dead_zone_only_on_first_drag_returning_inside_reports_zero_each_frame()
    {
        var rec = new Recorder();
        var stick = Stick("\"m_deadZoneOnlyOnFirstDrag\": false");
        stick.RegisterControllable(rec);
        _world.Step();
        Frame(400, _world.Input.PressPointer);
        Frame(500);
        // Back to 10 pixels from the press, inside the dead zone: both frames must send zero
        // rather than 0.05 or nothing.
        Frame(410);
        Frame(410);
        // The press frame itself is inside the dead zone too.
        Assert.Equal([0f, 0.5f, 0f, 0f], rec.Outputs.Select(o => MathF.Round(o.X, 4)));
    }

    [Fact]
    public void A_follow_distance_of_zero_gives_no_nan()
    {
        var rec = new Recorder();
        var go = new GameObject("Stick");
        var stick = go.AddComponent<VirtualJoystick>();
        stick.RegisterControllable(rec);
        _world.Step();
        // A zero distance makes the deflection a division by zero, and the press frame with its
        // zero offset would be 0/0. The pointer also goes out and comes back, to cover both cases.
        stick.UpdateFollowDistance(0f);
        Frame(400, _world.Input.PressPointer);
        Frame(500);
        Frame(400);
        // Needed because the check on all outputs below would pass on an empty list.
        Assert.NotEmpty(rec.Outputs);
        Assert.All(rec.Outputs, o => Assert.True(float.IsFinite(o.X) && float.IsFinite(o.Y), $"{o}"));
    }
}
