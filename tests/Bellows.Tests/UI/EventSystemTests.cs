/*
 * Drives a simulated pointer over small canvases and checks which objects receive presses,
 * releases, clicks, enters and exits, and how button state, selection and tint follow. Each test
 * builds its own UiFixture with an event system and a canvas, then feeds pointer input through
 * ui.World. Results can be asserted right after ClickUi, whereas Tap, PressPointer, MovePointer
 * and ReleasePointer are followed by Step, which runs the frames that deliver the input. Outcomes
 * are read from EventRecorder logs, click counters, the event system or the draw list.
 */
using System.Numerics;
using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The recorder sits on an object outside any canvas, so it logs what listeners pass to Record
    /// and takes no pointer events itself.
    /// </summary>
    private static EventRecorder Log(string name = "Log") => new GameObject(name, typeof(EventRecorder)).GetComponent<EventRecorder>()!;

    /// <summary>
    /// Builds a listener stored as data: target, method name and a fixed string argument. The
    /// method is looked up by name, so nameof keeps the call valid if Record is renamed, and the
    /// String mode goes with stringArgument.
    /// </summary>
    private static PersistentCall Authored(EventRecorder target, string entry) => new()
    {
        target = target,
        methodName = nameof(EventRecorder.Record),
        mode = PersistentListenerMode.String,
        stringArgument = entry,
    };

    [Fact]
    public void A_tap_runs_authored_listeners_then_runtime_ones_once()
    {
        using var ui = new UiFixture();
        ui.Events();
        var canvas = ui.Canvas();
        var button = UiFixture.Button("OK", canvas, 100f, 100f, 200f, 80f);
        var log = Log();
        button.onClick.AddPersistentListener(Authored(log, "authored"));
        button.onClick.AddListener(() => log.Record("runtime"));

        ui.World.ClickUi("Canvas/OK");
        Assert.Equal(["authored", "runtime"], log.log);

        // Drops the runtime listener but leaves the authored one, which is why the second click
        // adds a single "authored" entry.
        button.onClick.RemoveAllListeners();
        ui.World.ClickUi("Canvas/OK");
        Assert.Equal(["authored", "runtime", "authored"], log.log);
    }

    /// <summary>
    /// The first word of the situation text selects the setup below, so rewording a row can change
    /// what it builds. A covers 100 to 300 and B 200 to 400 on both axes, so the tap at (250, 250)
    /// lies inside both, and inside C and D when those exist.
    /// </summary>
    [Theory]
    [InlineData("later sibling is on top", "B")]
    [InlineData("moved to the front of its siblings", "A")]
    [InlineData("higher sorting order wins over creation order", "C")]
    [InlineData("sorting order changed at run time", "B")]
    public void The_topmost_target_gets_the_click(string situation, string expected)
    {
        using var ui = new UiFixture();
        ui.Events();
        var log = Log();
        var main = ui.Canvas("Main", sortingOrder: 0);
        var a = UiFixture.Button("A", main, 100f, 100f, 200f, 200f);
        var b = UiFixture.Button("B", main, 200f, 200f, 200f, 200f);
        Canvas? over = null;
        if (situation.StartsWith("higher", StringComparison.Ordinal) || situation.StartsWith("sorting", StringComparison.Ordinal))
        {
            // At order 5 this canvas beats Main at 0, so C wins the "higher" case although Under
            // is created later.
            over = ui.Canvas("Over", sortingOrder: 5);
            UiFixture.Button("C", over, 0f, 0f, 1000f, 500f).onClick.AddListener(() => log.Record("C"));
            // Created after Over but below it.
            var under = ui.Canvas("Under", sortingOrder: -1);
            UiFixture.Button("D", under, 0f, 0f, 1000f, 500f).onClick.AddListener(() => log.Record("D"));
        }
        a.onClick.AddListener(() => log.Record("A"));
        b.onClick.AddListener(() => log.Record("B"));

        // Making B the first sibling leaves A last, and the last sibling is on top.
        if (situation.StartsWith("moved", StringComparison.Ordinal)) b.transform.SetAsFirstSibling();
        // Raises Main from 0 to 10, above Over's 5, after everything is built, so B wins again. A
        // sort order cached at creation would still give C.
        if (situation.StartsWith("sorting", StringComparison.Ordinal)) main.sortingOrder = 10;

        ui.World.Tap(new Vector2(250f, 250f));
        // A tap needs two frames: the first delivers the press, the second the release and the
        // click.
        ui.World.Step(2);
        // Comparing the whole log also proves that the covered buttons heard nothing.
        Assert.Equal([expected], log.log);
    }

    /// <summary>
    /// Separates two ways of being unusable. A button that is not interactable, by itself or
    /// through its group, still takes the hit, so nothing is clicked. One that is inactive or lets
    /// raycasts through is not hit at all, so the tap reaches Behind.
    /// </summary>
    [Theory]
    [InlineData("button not interactable", false)]
    [InlineData("group not interactable", false)]
    [InlineData("button inactive", true)]
    [InlineData("group lets raycasts through", true)]
    public void A_button_that_cannot_be_used_gets_no_click(string situation, bool fallsThrough)
    {
        using var ui = new UiFixture();
        ui.Events();
        var log = Log();
        var canvas = ui.Canvas();
        UiFixture.Button("Behind", canvas, 0f, 0f, 1000f, 500f).onClick.AddListener(() => log.Record("Behind"));
        // The panel fills the canvas but has no graphic, and in the fall-through cases the tap
        // passes it to reach Behind.
        var panel = UiFixture.Rect("Panel", canvas, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, typeof(CanvasGroup));
        var front = UiFixture.Button("Front", panel, 100f, 100f, 200f, 100f);
        front.onClick.AddListener(() => log.Record("Front"));
        var group = panel.GetComponent<CanvasGroup>()!;
        // Measured before the switch, while Front is still active, so each case taps the same
        // point, (200, 150).
        var centre = ui.World.ScreenRectOf("Canvas/Panel/Front").center;

        switch (situation)
        {
            case "button not interactable": front.interactable = false; break;
            case "group not interactable": group.interactable = false; break;
            case "button inactive": front.gameObject.SetActive(false); break;
            // Handles "group lets raycasts through", and would also swallow a misspelt situation.
            default: group.blocksRaycasts = false; break;
        }
        ui.World.Tap(centre);
        ui.World.Step(2);

        Assert.Equal(fallsThrough ? ["Behind"] : [], log.log);
    }

    [Fact]
    public void Press_on_one_object_and_release_on_another_clicks_neither()
    {
        using var ui = new UiFixture();
        ui.Events();
        var canvas = ui.Canvas();
        var shared = new List<string>();
        var a = UiFixture.Box("A", canvas, 0f, 0f, 100f, 100f, typeof(Image), typeof(EventRecorder));
        var b = UiFixture.Box("B", canvas, 200f, 0f, 100f, 100f, typeof(Image), typeof(EventRecorder));
        // One list for both recorders makes the order between A and B visible.
        a.GetComponent<EventRecorder>()!.log = shared;
        b.GetComponent<EventRecorder>()!.log = shared;

        ui.World.Input.PressPointer(new Vector2(50f, 50f));
        ui.World.Step();
        // The release point lies in B, which spans 200 to 300, so the pointer changes objects in
        // the same frame as the release.
        ui.World.Input.ReleasePointer(new Vector2(250f, 50f));
        ui.World.Step();

        // Exit and enter come before the release, and the release goes to A, the object that was
        // pressed, not to B under the pointer. No click follows because the two differ.
        Assert.Equal(["enter A", "down A", "exit A", "enter B", "up A"], shared);
    }

    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks()
    {
        using var ui = new UiFixture();
        ui.Events();
        var canvas = ui.Canvas();
        var button = UiFixture.Button("A", canvas, 0f, 0f, 100f, 100f);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.World.Input.PressPointer(new Vector2(50f, 50f));
        ui.World.Step();
        // The button is still held here; the look drops to Normal while the pointer is away, yet
        // the press is remembered.
        ui.World.Input.MovePointer(new Vector2(500f, 50f));
        ui.World.Step();
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
        // Coming back restores Pressed without a new press, and the release at (60, 50) is over
        // the pressed object, so it counts as one click.
        ui.World.Input.MovePointer(new Vector2(60f, 50f));
        ui.World.Step();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        ui.World.Input.ReleasePointer(new Vector2(60f, 50f));
        ui.World.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_nested_objects_and_presses_go_to_the_nearest_handler()
    {
        using var ui = new UiFixture();
        ui.Events();
        var canvas = ui.Canvas();
        var shared = new List<string>();
        var parent = UiFixture.Box("Parent", canvas, 100f, 100f, 400f, 200f, typeof(Image), typeof(EventRecorder));
        var child = UiFixture.Box("Child", parent, 0f, 0f, 100f, 100f, typeof(Image), typeof(EventRecorder));
        // Icon has a graphic but no handlers. It is the topmost hit at (150, 150), so events have
        // to climb from it to Child.
        UiFixture.Box("Icon", child, 10f, 10f, 80f, 80f, typeof(Image));
        parent.GetComponent<EventRecorder>()!.log = shared;
        child.GetComponent<EventRecorder>()!.log = shared;

        ui.World.Input.MovePointer(new Vector2(150f, 150f));
        ui.World.Step();
        // Enter goes to the whole chain of ancestors, innermost first.
        Assert.Equal(["enter Child", "enter Parent"], shared);

        shared.Clear();
        ui.World.Tap(new Vector2(150f, 150f));
        ui.World.Step(2);
        // Unlike enter, a press stops at the nearest handler: Parent implements the same
        // interfaces and gets nothing. No enter entries appear because the pointer was already
        // there.
        Assert.Equal(["down Child", "up Child", "click Child"], shared);

        shared.Clear();
        // Still inside Parent, which spans 100 to 500 by 100 to 300, but outside Child, so Parent
        // is neither left nor entered again.
        ui.World.Input.MovePointer(new Vector2(400f, 250f));
        ui.World.Step();
        Assert.Equal(["exit Child"], shared);

        shared.Clear();
        ui.World.Input.MovePointer(new Vector2(900f, 450f));
        ui.World.Step();
        Assert.Equal(["exit Parent"], shared);
    }

    [Fact]
    public void Presses_set_the_selected_object_and_pointer_over_tracks_the_hit()
    {
        using var ui = new UiFixture();
        var events = ui.Events();
        var canvas = ui.Canvas();
        var button = UiFixture.Button("OK", canvas, 100f, 100f, 200f, 80f);
        UiFixture.Box("Decor", canvas, 600f, 100f, 100f, 100f, typeof(Image));

        ui.World.ClickUi("Canvas/OK");
        Assert.Same(button.gameObject, events.currentSelectedGameObject);
        Assert.Same(events, EventSystem.current);
        Assert.True(events.IsPointerOverGameObject(0));

        // Decor can be hit but is not selectable, so pressing it clears the selection.
        ui.World.ClickUi("Canvas/Decor");
        Assert.Null(events.currentSelectedGameObject);

        // A button that cannot be used is not selected by a press.
        ui.World.ClickUi("Canvas/OK");
        // OK was selected again by the click just before, so the null below shows that the
        // selection is really gone.
        button.interactable = false;
        ui.World.Tap(new Vector2(150f, 120f));
        ui.World.Step(2);
        Assert.Null(events.currentSelectedGameObject);
        button.interactable = true;

        // Nothing with a graphic lies at this point; the canvas itself does not count as an object
        // under the pointer.
        ui.World.Tap(new Vector2(900f, 450f));
        ui.World.Step(2);
        Assert.False(events.IsPointerOverGameObject());

        var hits = new List<RaycastResult>();
        events.RaycastAll(new Vector2(150f, 120f), hits);
        // Exactly one hit is expected, so the canvas must not add an entry of its own.
        Assert.Same(button.gameObject, Assert.Single(hits).gameObject);
    }

    [Fact]
    public void Colour_tint_follows_the_button_state()
    {
        using var ui = new UiFixture();
        ui.Events();
        var canvas = ui.Canvas();
        var panel = UiFixture.Rect("Panel", canvas, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, typeof(CanvasGroup));
        var button = UiFixture.Button("OK", panel, 100f, 100f, 200f, 100f);
        var colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = Color.yellow,
            pressedColor = Color.red,
            disabledColor = Color.gray,
            fadeDuration = 0f,
        };
        button.colors = colors;
        var image = Assert.IsType<Image>(button.targetGraphic);
        var inside = new Vector2(200f, 150f);
        var outside = new Vector2(800f, 400f);

        // Checks the logical state and the visible tint together, since either could change
        // without the other.
        void Expect(SelectionState state, Color tint)
        {
            Assert.Equal(state, button.currentSelectionState);
            Assert.Equal(tint, image.tintColor);
        }

        ui.World.Step();
        Expect(SelectionState.Normal, Color.white);
        ui.World.Input.MovePointer(inside);
        ui.World.Step();
        Expect(SelectionState.Highlighted, Color.yellow);
        ui.World.Input.PressPointer(inside);
        ui.World.Step();
        Expect(SelectionState.Pressed, Color.red);
        ui.World.Input.ReleasePointer(inside);
        ui.World.Step();
        // The pointer is still over the button after the release, so it returns to Highlighted
        // rather than Normal.
        Expect(SelectionState.Highlighted, Color.yellow);
        ui.World.Input.MovePointer(outside);
        ui.World.Step();
        Expect(SelectionState.Normal, Color.white);

        button.interactable = false;
        // Asserted without a step: the button's own setter applies the new state immediately. The
        // group change below gets a step first.
        Expect(SelectionState.Disabled, Color.gray);
        // Restored so that the group alone accounts for the Disabled state that follows, which
        // also lasts through the draw list check.
        button.interactable = true;
        panel.GetComponent<CanvasGroup>()!.interactable = false;
        ui.World.Step();
        Expect(SelectionState.Disabled, Color.gray);

        // The authored colour stays; the tint multiplies it when drawn.
        image.color = new Color(0.5f, 0.5f, 1f, 1f);
        var list = ui.Ui.BuildDrawList();
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 1f) * Color.gray, list.commands[list.IndexOf(image)].color);
    }

    [Fact]
    public void Tint_fades_over_its_duration_even_when_time_is_stopped()
    {
        using var ui = new UiFixture();
        ui.Events();
        var canvas = ui.Canvas();
        var button = UiFixture.Button("OK", canvas, 100f, 100f, 200f, 100f);
        button.colors = new ColorBlock { highlightedColor = new Color(1f, 1f, 0f, 1f), fadeDuration = 0.1f };
        var image = (Image)button.targetGraphic!;
        // Stops scaled time; the fade must still advance, so it has to run on unscaled time.
        ui.World.World.Time.timeScale = 0f;
        ui.World.Step();

        ui.World.Input.MovePointer(new Vector2(200f, 150f));
        // Three default steps must fall short of the 0.1 second fade, and the seven in total must
        // complete it. Changing the default step length can therefore break this test. Blue is the
        // channel to watch because the highlight colour sets it to 0.
        ui.World.Step(3);
        float blue = image.tintColor.b;
        Assert.True(blue is > 0.05f and < 0.95f, $"blue {blue} should be part way");

        ui.World.Step(4);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), image.tintColor);
    }

    [Fact]
    public void ClickUi_explains_what_is_missing()
    {
        // No event system is created at first, because its absence is the first error under test.
        // It is added before the second call so that the path is then the only thing wrong.
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        UiFixture.Button("OK", canvas, 0f, 0f, 10f, 10f);

        var noEvents = Assert.Throws<InvalidOperationException>(() => ui.World.ClickUi("Canvas/OK"));
        Assert.Contains("EventSystem", noEvents.Message);
        ui.Events();
        var noObject = Assert.Throws<InvalidOperationException>(() => ui.World.ClickUi("Canvas/Missing"));
        Assert.Contains("Canvas/Missing", noObject.Message);
    }
}
