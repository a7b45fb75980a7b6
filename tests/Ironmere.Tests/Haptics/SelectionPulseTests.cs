/*
 * Checks that pressing a usable UI control gives a selection pulse, by sending pointer input
 * through a real canvas and event system. The constructor swaps in a recording back end, fixes the
 * display at 800 by 600 and steps one frame before any press. Control then builds targets at known
 * places, so that presses can be aimed by name or by coordinates.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Sdk;
using VexaCore;
using static VexaHaptics.Haptics.HapticsManager;

namespace Ironmere.Tests.Haptics;

public sealed class SelectionPulseTests : IDisposable
{
    private readonly SdkFixture _sdk = new();
    private readonly RecordingHaptics _device = new();
    private readonly Canvas _canvas;

    public SelectionPulseTests()
    {
        Lattice.Haptics.m_hapticsManager.Initialise(_device);
        _sdk.World.World.DisplayState.Resize(800, 600);
        new GameObject("EventSystem", typeof(EventSystem));
        _canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        _sdk.World.Step();
    }

    public void Dispose() => _sdk.Dispose();

    private GameObject Control(string name, float x, params Type[] components)
    {
        // The Image gives the pointer something to hit, also on the plain control without a
        // Button.
        var go = new GameObject(name, [typeof(RectTransform), typeof(Image), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(_canvas.transform, false);
        // With anchors and pivot at zero, x and 100 are the lower left corner: x = 50 covers 50 to
        // 200 across and 100 to 180 up.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, 100f);
        rt.sizeDelta = new Vector2(150f, 80f);
        return go;
    }

    public static TheoryData<string, string, bool, int> Presses => new()
    {
        // control, tag, interactable, pulses
        { "Button", "Untagged", true, 1 },
        { "Button", "DontTriggerHaptic", true, 0 },
        { "Button", "Untagged", false, 0 },
        { "Plain", "Untagged", true, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_a_usable_control_gives_one_selection_pulse_unless_it_is_tagged_out(string kind, string tag, bool interactable, int pulses)
    {
        var go = kind == "Button" ? Control("Control", 50f, typeof(Button)) : Control("Control", 50f);
        go.tag = tag;
        // The plain control has no Button, so the flag has no effect there.
        if (go.GetComponent<Button>() is { } button) button.interactable = interactable;

        _sdk.World.ClickUi("Canvas/Control");
        // Extra frames would bring out a late or repeated pulse.
        _sdk.World.Step(5);

        Assert.Equal(pulses, _device.Pulses.Count);
        Assert.All(_device.Pulses, p => Assert.Equal((int)HapticType.SELECTION, p.Type));
    }

    [Fact]
    public void Presses_give_no_pulse_while_the_switch_is_off_and_holding_gives_only_one()
    {
        Control("Buy", 50f, typeof(Button));
        Lattice.Haptics.SetEnabled(false);
        _sdk.World.ClickUi("Canvas/Buy");
        Assert.Empty(_device.Pulses);

        Lattice.Haptics.SetEnabled(true);
        // The middle of the button: 50 + 150 / 2 = 125 and 100 + 80 / 2 = 140.
        var centre = new Vector2(125f, 140f);
        _sdk.World.Input.PressPointer(centre);
        _sdk.World.Step(10);
        Assert.Single(_device.Pulses);
        _sdk.World.Input.ReleasePointer(centre);
        _sdk.World.Step();
        // The pulse belongs to the press; neither holding nor letting go adds another.
        Assert.Single(_device.Pulses);
    }
}
