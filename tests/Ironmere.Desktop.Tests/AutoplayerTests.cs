/*
 * Runs an autoplayer against a test world and records which buttons it taps and on which frame.
 * The constructor sizes the display to 600 by 400 and adds an EventSystem; each test then builds
 * canvases and buttons, installs the player with an ordered list of targets and steps the world.
 * Buttons made by the Button helper append their name and the current frame to one click list,
 * which the assertions read. xUnit makes a new instance for each test, so neither the list nor the
 * world carries over.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.App.Autoplay;

namespace Ironmere.Desktop.Tests;

public sealed class AutoplayerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<(string Button, int Frame)> _clicks = [];

    public AutoplayerTests()
    {
        _world.World.DisplayState.Resize(600, 400);
        _ = new GameObject("EventSystem", typeof(EventSystem));
    }

    public void Dispose() => _world.Dispose();

    private static Canvas Canvas(string name, int order)
    {
        var canvas = new GameObject(name, typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Anchors and pivot all sit at zero, so x and y place the box's lower left corner relative to
    /// the parent's. A box at x 200 covers 200 to 300.
    /// </summary>
    private static RectTransform Box(string name, Component parent, float x, float y, params Type[] components)
    {
        var rt = (RectTransform)new GameObject(name, [typeof(RectTransform), .. components]).transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(100f, 60f);
        return rt;
    }

    private Button Button(string name, Component parent, float x)
    {
        var button = Box(name, parent, x, 50f, typeof(Image), typeof(Button)).GetComponent<Button>()!;
        button.onClick.AddListener(() => _clicks.Add((name, _world.Frame)));
        return button;
    }

    private static AutoplayTarget Target(string name) => new(name, b => b.gameObject.name == name);

    [Fact]
    public void It_taps_the_first_button_a_player_could_press_through_the_pointer_and_pauses_between_taps()
    {
        var canvas = Canvas("Hud", 0);
        var first = Button("first", canvas, 0f);
        Button("second", canvas, 200f);
        var off = Button("off", canvas, 400f);
        off.interactable = false;
        // A purchase that empties the wallet: the preferred button goes grey once it is pressed.
        first.onClick.AddListener(() => first.interactable = false);
        using var player = Autoplayer.Install(_world.World, [Target("off"), Target("first"), Target("second")]);

        _world.StepSeconds(1f);

        // The grey one never, the preferred one while it could be pressed, then the next one again after each pause.
        Assert.Equal(["first", "second", "second", "second"], _clicks.Select(c => c.Button));
        // Zipping the list with itself shifted by one pairs neighbouring taps, so four taps give
        // three gaps to check.
        Assert.All(_clicks.Zip(_clicks.Skip(1)), pair => Assert.InRange(pair.Second.Frame - pair.First.Frame, 15, 16));
        Assert.Equal(new Dictionary<string, int> { ["off"] = 0, ["first"] = 1, ["second"] = 3 }, player.AllPresses());
    }

    [Fact]
    public void It_waits_while_the_game_is_not_ready_or_something_covers_the_button_and_leaves_the_players_own_input_working()
    {
        var hud = Canvas("Hud", 0);
        var buy = Button("buy", hud, 0f);
        var mine = Button("mine", hud, 300f);
        var popUp = Canvas("PopUp", 10);
        var cover = Box("Cover", popUp, 0f, 0f, typeof(Image));
        // The cover spans x 0 to 250 on a canvas sorted above the HUD. It hides "buy" (0 to 100)
        // and leaves "mine" (300 to 400) free.
        cover.sizeDelta = new Vector2(250f, 400f);
        bool ready = false;
        using var player = Autoplayer.Install(_world.World, [Target("buy")], () => ready);

        _world.StepSeconds(1f);
        // From here only the cover holds the player back; in the first second the ready check did
        // so too.
        ready = true;
        _world.StepSeconds(1f);
        Assert.Empty(_clicks);

        _world.ClickUi("Hud/mine");
        Assert.Equal(["mine"], _clicks.Select(c => c.Button));

        cover.gameObject.SetActive(false);
        // Long enough for one tap but shorter than the pause between taps, so exactly one press is
        // expected.
        _world.StepSeconds(0.1f);
        Assert.Equal(["mine", "buy"], _clicks.Select(c => c.Button));
        Assert.Equal(1, player.Presses("buy"));
    }

    [Fact]
    public void It_finds_a_button_that_comes_later_and_gives_the_input_back_when_done()
    {
        var hud = Canvas("Hud", 0);
        var device = _world.World.Devices.Input;
        // Not a using declaration, because the test goes on after disposing the player to see that
        // tapping stops.
        var player = Autoplayer.Install(_world.World, [Target("late")]);
        _world.Step(3);
        Assert.IsType<ScriptedTouchDevice>(_world.World.Devices.Input);

        Button("late", hud, 0f);
        _world.StepSeconds(1.5f);
        // The button is tapped repeatedly in this time, so only the distinct names are compared.
        Assert.Equal(["late"], _clicks.Select(c => c.Button).Distinct());

        player.Dispose();
        Assert.Same(device, _world.World.Devices.Input);
        int before = _clicks.Count;
        _world.StepSeconds(1f);
        Assert.Equal(before, _clicks.Count);
    }
}
