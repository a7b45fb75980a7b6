/*
 * Checks how a button's look follows its state, by playing named animation states or swapping
 * sprites, and how its click event runs listeners. The two transition tests share one pointer
 * sequence, which steps the world and then hands a label to a callback, so the caller can read the
 * button at that moment. The pointer positions rely on the button covering (100, 100) to (300,
 * 200) on screen.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.UI;

public class SelectableTests
{
    /// <summary>Records the states a selectable asks it to play.</summary>
    public sealed class StatePlayer : Behaviour, ITransitionAnimator
    {
        /// <summary>
        /// Names are kept in the order they arrive, repeats included, so a state played twice would
        /// show up in the comparison.
        /// </summary>
        public List<string> played = new();

        public void PlayTransition(string stateName) => played.Add(stateName);
    }

    private static readonly Vector2 Inside = new(200f, 150f);
    private static readonly Vector2 Outside = new(800f, 400f);

    /// <summary>Hover, press, release, leave: the four moves every transition has to follow.</summary>
    private static void HoverPressReleaseLeave(TestWorld world, Action<string> after)
    {
        // A step comes before each report, so the button has taken in the latest input by the time
        // the callback reads it.
        world.Step();
        after("start");
        world.Input.MovePointer(Inside);
        world.Step();
        after("hover");
        world.Input.PressPointer(Inside);
        world.Step();
        after("press");
        world.Input.ReleasePointer(Inside);
        world.Step();
        after("release");
        world.Input.MovePointer(Outside);
        world.Step();
        after("leave");
    }

    [Fact]
    public void Animation_mode_plays_the_named_state_for_each_change_of_state()
    {
        using var ui = new UiFixture();
        ui.Events();
        var button = UiFixture.Button("Upgrade", ui.Canvas(), 100f, 100f, 200f, 100f);
        var player = button.gameObject.AddComponent<StatePlayer>();
        button.animationTriggers = new AnimationTriggers
        {
            normalTrigger = "UpgradeButton-Normal",
            highlightedTrigger = "UpgradeButton-Highlighted",
            pressedTrigger = "UpgradeButton-Pressed",
            disabledTrigger = "UpgradeButton-Disabled",
        };
        // The names are set before the mode is switched on, so the first entry played is already
        // UpgradeButton-Normal.
        button.transition = Selectable.Transition.Animation;
        var image = (Image)button.targetGraphic!;

        HoverPressReleaseLeave(ui.World, _ => { });
        // The pointer is outside by now, so disabling plays the disabled name and enabling returns
        // to normal, whose name has been emptied by then. The list therefore ends at six entries.
        button.interactable = false;
        // An empty name plays nothing.
        button.animationTriggers.normalTrigger = "";
        button.interactable = true;

        Assert.Equal(
            ["UpgradeButton-Normal", "UpgradeButton-Highlighted", "UpgradeButton-Pressed", "UpgradeButton-Highlighted", "UpgradeButton-Normal", "UpgradeButton-Disabled"],
            player.played);
        // Animation mode leaves the colour to the animation.
        Assert.Equal(Color.white, image.tintColor);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprite_and_gives_the_own_sprite_back()
    {
        using var ui = new UiFixture();
        ui.Events();
        var button = UiFixture.Button("OK", ui.Canvas(), 100f, 100f, 200f, 100f);
        var image = (Image)button.targetGraphic!;
        var normal = new Sprite { name = "normal" };
        var hover = new Sprite { name = "hover" };
        var down = new Sprite { name = "down" };
        image.sprite = normal;
        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState { highlightedSprite = hover, pressedSprite = down };

        var seen = new List<string>();
        // overrideSprite gives the image's own sprite when no swap is in force, which is why start
        // and leave read normal.
        HoverPressReleaseLeave(ui.World, _ => seen.Add(image.overrideSprite!.name));
        Assert.Equal(["normal", "hover", "down", "hover", "normal"], seen);
        Assert.Same(normal, image.sprite);

        // A disabled state with no sprite of its own shows the normal one; switching the mode off clears any swap.
        button.interactable = false;
        Assert.Same(normal, image.overrideSprite);
        // The pointer enters while the button is disabled; once it is enabled, the next step shows
        // the hover sprite without a fresh move.
        ui.World.Input.MovePointer(Inside);
        button.interactable = true;
        ui.World.Step();
        Assert.Same(hover, image.overrideSprite);
        button.transition = Selectable.Transition.None;
        Assert.Same(normal, image.overrideSprite);
    }

    [Fact]
    public void Run_time_listeners_added_twice_run_twice_and_are_removed_one_at_a_time()
    {
        using var ui = new UiFixture();
        ui.Events();
        var button = UiFixture.Button("OK", ui.Canvas(), 100f, 100f, 200f, 100f);
        var log = new GameObject("Log", typeof(EventRecorder)).GetComponent<EventRecorder>()!;
        // The call is bound by target and method name, and String mode passes stringArgument to
        // it, so a click logs "authored", ahead of the run-time listeners.
        button.onClick.AddPersistentListener(new PersistentCall
        {
            target = log,
            methodName = nameof(EventRecorder.Record),
            mode = PersistentListenerMode.String,
            stringArgument = "authored",
        });
        // One delegate is held in a variable so that the same instance can be added twice and then
        // named for removal.
        Action onClick = () => log.Record("runtime");
        button.onClick.AddListener(onClick);
        button.onClick.AddListener(onClick);

        ui.World.ClickUi("Canvas/OK");
        Assert.Equal(["authored", "runtime", "runtime"], log.log);

        log.log.Clear();
        button.onClick.RemoveListener(onClick);
        ui.World.ClickUi("Canvas/OK");
        Assert.Equal(["authored", "runtime"], log.log);

        // What a component does in OnDisable: only its own run-time listeners go.
        log.log.Clear();
        // Brings the run-time entries back to two, so RemoveAllListeners has more than one to
        // clear.
        button.onClick.AddListener(onClick);
        button.onClick.RemoveAllListeners();
        ui.World.ClickUi("Canvas/OK");
        Assert.Equal(["authored"], log.log);
        Assert.Equal(1, button.onClick.GetPersistentEventCount());
    }
}
