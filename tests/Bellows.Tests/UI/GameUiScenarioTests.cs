/*
 * Plays whole UI scenes through a stepped world: an animated button, a fading pop-up, stacked
 * screens, a resized window, two touches and a row that sizes itself. Each test builds its tree
 * through UiFixture and the helpers here, changes something or sends pointer input, steps the
 * world and reads what the frames produced. Input and animation take effect in a step, so the
 * order of setting, stepping and asserting matters. Expected rects are screen pixels from the
 * lower left, except where a canvas's own rect is read in canvas units.
 */
using System.Numerics;
using Bellows.Animation;
using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.UI;

/// <summary>The UI the game builds: animated buy buttons, a fading pop-up above the screens, screens swapped under one canvas, a window resized.</summary>
public class GameUiScenarioTests
{
    /// <summary>
    /// The curves are constant, so a look shows its full value from its first frame and the asserts
    /// need not know how far the clip has played.
    /// </summary>
    private static AnimationClip Look(float scale, float red)
    {
        var clip = new AnimationClip { length = 0.2f, name = "look" };
        clip.SetCurve("", "localScale.x", AnimationCurve.Constant(0f, 0.2f, scale));
        clip.SetCurve("", "localScale.y", AnimationCurve.Constant(0f, 0.2f, scale));
        clip.SetCurve("", "color.r", AnimationCurve.Constant(0f, 0.2f, red));
        return clip;
    }

    /// <summary>
    /// The state names must match the trigger strings the button is given: no triggers or
    /// transitions are defined here, so the name alone links a button state to its look.
    /// </summary>
    private static AnimatorController ButtonLooks()
    {
        var c = new AnimatorController();
        // Authored the usual way: the normal look animates nothing and relies on the others being taken back.
        c.AddState("UpgradeButton-Normal", new AnimationClip { length = 0.2f, name = "normal" });
        c.AddState("UpgradeButton-Highlighted", Look(1.1f, 0.9f));
        c.AddState("UpgradeButton-Pressed", Look(0.9f, 0.8f));
        c.AddState("UpgradeButton-Disabled", Look(1f, 0.5f));
        return c;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_in_animation_mode_plays_its_authored_looks_through_a_click(bool animatorFirst)
    {
        using var ui = new UiFixture();
        ui.Events();
        var canvas = ui.Canvas();
        var rt = UiFixture.Box("Buy", canvas, 100f, 100f, 200f, 100f, typeof(Image));
        var go = rt.gameObject;
        Animator animator;
        Button button;
        // In the second order the animator and its controller arrive after the button, so the
        // button cannot rely on finding them at the moment it is added.
        if (animatorFirst) { animator = go.AddComponent<Animator>(); animator.controller = ButtonLooks(); button = go.AddComponent<Button>(); }
        else { button = go.AddComponent<Button>(); animator = go.AddComponent<Animator>(); animator.controller = ButtonLooks(); }
        button.transition = Selectable.Transition.Animation;
        button.animationTriggers = new AnimationTriggers
        {
            normalTrigger = "UpgradeButton-Normal",
            highlightedTrigger = "UpgradeButton-Highlighted",
            pressedTrigger = "UpgradeButton-Pressed",
            disabledTrigger = "UpgradeButton-Disabled",
        };
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var image = go.GetComponent<Image>()!;

        ui.World.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Normal"));
        Assert.Equal(1f, rt.localScale.X, 3);

        // The point is the button's centre. The tap spreads over two steps: the first sees the
        // press, with no click yet, and the second the release, which clicks and leaves the
        // pointer hovering, hence Highlighted.
        ui.World.Tap(new Vector2(200f, 150f));
        ui.World.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Pressed"));
        Assert.Equal(0.9f, rt.localScale.X, 3);
        Assert.Equal(0.8f, image.color.r, 3);
        Assert.Equal(0, clicks);

        ui.World.Step();
        Assert.Equal(1, clicks);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Highlighted"));
        Assert.Equal(1.1f, rt.localScale.X, 3);

        button.interactable = false;
        ui.World.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Disabled"));
        Assert.Equal(0.5f, image.color.r, 3);
        ui.World.ClickUi("Canvas/Buy");
        Assert.Equal(1, clicks);

        // Switched off and on again (a screen hidden and shown), it shows the look its state asks for.
        go.SetActive(false);
        ui.World.Step();
        go.SetActive(true);
        ui.World.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Disabled"));
        Assert.Equal(0.5f, image.color.r, 3);

        // Usable again with the pointer gone: the normal look gives back the authored scale and colour.
        button.interactable = true;
        // The button covers x 100 to 300, so this point is off it; with the pointer still over it,
        // the button would go to Highlighted.
        ui.World.Input.MovePointer(new Vector2(900f, 450f));
        ui.World.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Normal"));
        // The normal clip has no curves, so these values must come from handing back what was
        // there before the animation.
        Assert.Equal((1f, 1f), (rt.localScale.X, image.color.r));
    }

    /// <summary>
    /// Anchors at the parent's two corners with zero offset and size make the child fill its
    /// parent, whatever size that has.
    /// </summary>
    private static RectTransform Stretch(string name, Component parent, params Type[] components)
        => UiFixture.Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, components);

    [Fact]
    public void A_pop_up_canvas_fades_in_above_the_screen_and_takes_the_pointer_while_it_blocks()
    {
        using var ui = new UiFixture();
        ui.Events();
        var screen = ui.Canvas("Screen");
        var under = UiFixture.Button("Play", screen, 400f, 200f, 200f, 100f);
        int underClicks = 0;
        under.onClick.AddListener(() => underClicks++);

        var popUp = ui.Canvas("PopUp", sortingOrder: 10);
        var group = popUp.gameObject.AddComponent<CanvasGroup>();
        var fadeIn = new AnimationClip { length = 0.4f, name = "FadeIn" };
        fadeIn.SetCurve("", "canvasGroup.alpha", AnimationCurve.Linear(0f, 0f, 0.4f, 1f));
        var controller = new AnimatorController();
        controller.AddState("Idle", null);
        controller.AddState("FadeIn", fadeIn);
        var animator = popUp.gameObject.AddComponent<Animator>();
        animator.controller = controller;
        var backdrop = Stretch("Backdrop", popUp, typeof(Image)).GetComponent<Image>()!;
        var close = UiFixture.Button("Close", popUp, 800f, 400f, 100f, 50f);
        int closeClicks = 0;
        close.onClick.AddListener(() => closeClicks++);

        animator.Play("FadeIn", 0, 0f);
        // The first step shows the clip at time 0, where alpha is 0, and a fully faded graphic
        // gets no draw command, hence -1.
        ui.World.Step();
        Assert.Equal(-1, ui.Ui.BuildDrawList().IndexOf(backdrop));
        // Two steps of 0.1 s reach the middle of the 0.4 s fade, alpha 0.5. The three later ones
        // pass its end, at 0.5 s, where the clip has to hold 1; a looping one would be back at
        // 0.25.
        ui.World.Step(2, 0.1f);
        var list = ui.Ui.BuildDrawList();
        Assert.True(list.IndexOf(backdrop) > list.IndexOf(under.image!), "the pop-up draws over the screen");
        Assert.Equal(0.5f, list.commands[list.IndexOf(backdrop)].color.a, 3);
        ui.World.Step(3, 0.1f);
        Assert.Equal(1f, group.alpha, 3);

        // The backdrop fills the pop-up and covers Play, so it takes the first click; Close lies
        // in front of the backdrop and gets its own.
        ui.World.ClickUi("Screen/Play");
        ui.World.ClickUi("PopUp/Close");
        Assert.Equal((0, 1), (underClicks, closeClicks));

        // The two flags act apart: without interactable the pop-up's button ignores its click, and
        // without blocksRaycasts the pointer passes through to Play although the pop-up is still
        // drawn above it.
        group.interactable = false;
        ui.World.ClickUi("PopUp/Close");
        Assert.Equal((0, 1), (underClicks, closeClicks));

        group.blocksRaycasts = false;
        ui.World.ClickUi("Screen/Play");
        Assert.Equal((1, 1), (underClicks, closeClicks));
        Assert.Same(under.gameObject, EventSystem.current!.currentSelectedGameObject);
    }

    [Fact]
    public void Screens_made_from_a_template_under_the_root_canvas_fill_it_and_the_newest_is_on_top()
    {
        using var ui = new UiFixture(540, 960);
        ui.Events();
        var root = ui.Canvas("Root");
        // 540 by 960 is half the reference size, so one canvas unit is half a pixel.
        ui.Scaler(root, new Vector2(1080f, 1920f), 0f);

        var template = new GameObject("Screen-Template", typeof(RectTransform));
        var trt = (RectTransform)template.transform;
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.sizeDelta = Vector2.Zero;
        UiFixture.Rect("Start", trt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(400f, 150f), typeof(Image), typeof(Button));
        // Copies of an inactive template start inactive, so each can be put under the root and
        // named before it is switched on.
        template.SetActive(false);

        var first = EngineObject.Instantiate(template, root.transform, false);
        first.name = "First";
        first.SetActive(true);
        ui.World.Step();
        var rect = ui.World.ScreenRectOf("Root/First");
        Assert.Equal(new Vector2(540f, 960f), rect.size);
        Assert.Equal(new Vector2(1080f, 1920f), root.rectTransform.rect.size);
        var start = ui.World.ScreenRectOf("Root/First/Start");
        Assert.Equal(new Vector2(200f, 75f), start.size);
        // Start is anchored at the bottom centre, 100 units up: in pixels its left edge is 270 -
        // 200 / 2 = 170 and its bottom 100 * 0.5 = 50.
        Assert.Equal(new Vector2(170f, 50f), start.min);

        int firstClicks = 0, secondClicks = 0;
        first.transform.Find("Start")!.GetComponent<Button>()!.onClick.AddListener(() => firstClicks++);
        // Pushed without hiding the one below: the new screen is the last child, drawn and hit first.
        var second = EngineObject.Instantiate(template, root.transform, false);
        second.name = "Second";
        second.SetActive(true);
        second.transform.Find("Start")!.GetComponent<Button>()!.onClick.AddListener(() => secondClicks++);
        ui.World.ClickUi("Root/First/Start");
        Assert.Equal((0, 1), (firstClicks, secondClicks));

        // Popped: hidden and destroyed in the same call; the one below takes the pointer again.
        second.SetActive(false);
        EngineObject.Destroy(second);
        ui.World.ClickUi("Root/First/Start");
        Assert.Equal((1, 1), (firstClicks, secondClicks));
    }

    [Fact]
    public void A_resized_window_lays_the_canvas_out_again_and_the_pointer_finds_the_moved_button()
    {
        using var ui = new UiFixture(540, 960);
        ui.Events();
        var root = ui.Canvas("Root");
        // With the last argument at 1 the scale follows the height: 960 / 1920 = 0.5 here, and
        // 1080 / 1920 = 0.5625 after the resize.
        ui.Scaler(root, new Vector2(1080f, 1920f), 1f);
        var panel = Stretch("Panel", root);
        var buy = UiFixture.Rect("Buy", panel, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(300f, 120f), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        int clicks = 0;
        buy.onClick.AddListener(() => clicks++);
        ui.World.Step();
        // The right edge is 540 - 20 * 0.5 = 530 and the width 300 * 0.5 = 150; the bottom is at
        // 10 and the height is 60.
        Assert.Equal(Rect.MinMaxRect(380f, 10f, 530f, 70f), ui.World.ScreenRectOf("Root/Panel/Buy"));

        ui.World.World.DisplayState.Resize(1920, 1080);
        ui.World.Step();
        // The canvas keeps its height of 1920 units and widens to 1920 / 0.5625, about 3413.33.
        Assert.Equal(1920f / 1080f * 1920f, root.rectTransform.rect.width, 2);
        Assert.Equal(1920f, root.rectTransform.rect.height, 2);
        var moved = ui.World.ScreenRectOf("Root/Panel/Buy");
        // The margin of 20 units is now 11.25 px, which puts the right edge at 1908.75.
        Assert.Equal(1920f - 20f * 1080f / 1920f, moved.xMax, 2);
        Assert.Equal(120f * 1080f / 1920f, moved.height, 2);
        ui.World.ClickUi("Root/Panel/Buy");
        Assert.Equal(1, clicks);
        // This point was inside the button before the resize (x 380 to 530, y 10 to 70); a hit
        // test against the old layout would count a second click.
        ui.World.Tap(new Vector2(500f, 40f));
        ui.World.Step(2);
        Assert.Equal(1, clicks);
    }

    /// <summary>A touch screen: each frame reports the fingers a test queued for it.</summary>
    private sealed class Fingers : Bellows.Input.IInputDevice
    {
        /// <summary>
        /// Emptied by each poll, so a queued touch lasts one frame: a finger that rests must be
        /// queued again as Stationary, or that frame reports nothing for it.
        /// </summary>
        public readonly List<Bellows.Input.Touch> next = new();

        public void Poll(Bellows.Input.InputState state)
        {
            foreach (var t in next) state.AddTouch(t);
            next.Clear();
        }
    }

    /// <summary>A screen-covering press area: logs which pointer went down and up, and what the event system says about it.</summary>
    public sealed class PressArea : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> log = new();

        /// <summary>
        /// Asks the event system from inside the handler, so the pointer must already be registered
        /// as over the area when the down event is sent.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData)
            => log.Add($"down {eventData.pointerId} at {eventData.position.X} over={EventSystem.current!.IsPointerOverGameObject(eventData.pointerId)}");

        public void OnPointerUp(PointerEventData eventData) => log.Add($"up {eventData.pointerId} at {eventData.position.X}");
    }

    [Fact]
    public void Two_fingers_on_a_press_area_go_down_and_up_each_with_its_own_id_even_released_over_a_button()
    {
        using var ui = new UiFixture();
        var fingers = new Fingers();
        ui.World.World.Devices = ui.World.World.Devices with { Input = fingers };
        ui.Events();
        var canvas = ui.Canvas();
        var area = Stretch("TouchArea", canvas, typeof(Image), typeof(PressArea)).GetComponent<PressArea>()!;
        var button = UiFixture.Button("Buy", canvas, 600f, 0f, 200f, 100f);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // One call is one frame: touches passed together reach the device in the same poll.
        void Frame(params Bellows.Input.Touch[] touches) { fingers.next.AddRange(touches); ui.World.Step(); }
        static Bellows.Input.Touch T(int id, float x, Bellows.Input.TouchPhase phase) => new(id, new Vector2(x, 300f), Vector2.Zero, phase);

        Frame(T(1, 100f, Bellows.Input.TouchPhase.Began));
        Frame(T(1, 120f, Bellows.Input.TouchPhase.Moved), T(2, 400f, Bellows.Input.TouchPhase.Began));
        Assert.True(EventSystem.current!.IsPointerOverGameObject(1));
        Assert.False(EventSystem.current.IsPointerOverGameObject(3));
        Frame(T(1, 650f, Bellows.Input.TouchPhase.Moved), T(2, 400f, Bellows.Input.TouchPhase.Stationary));
        Frame(T(1, 650f, Bellows.Input.TouchPhase.Ended), T(2, 400f, Bellows.Input.TouchPhase.Stationary));
        Frame(T(2, 410f, Bellows.Input.TouchPhase.Ended));

        // Each up goes to the area that took that finger's press and carries the position of the
        // release, not of the press. Finger 1 ends a frame earlier, so its entry comes first.
        Assert.Equal(["down 1 at 100 over=True", "down 2 at 400 over=True", "up 1 at 650", "up 2 at 410"], area.log);
        Assert.Equal(0, clicks);
        // Finger 1 has been lifted, and its id must not linger as being over the area.
        Assert.False(EventSystem.current.IsPointerOverGameObject(1));
    }

    [Fact]
    public void A_coin_counter_row_grows_with_its_number_and_keeps_its_icon_beside_it()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        // Right-aligned at the top right, growing to the left as the number gets longer.
        var row = UiFixture.Rect("Coins", canvas, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(0f, 40f), typeof(HorizontalLayoutGroup), typeof(ContentSizeFitter));
        row.GetComponent<ContentSizeFitter>()!.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.spacing = 5f;
        // The group sets the children's widths from their preferred sizes, so the 10 given to
        // Amount is replaced by the width of its text.
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandHeight = true;
        var icon = UiFixture.Box("Icon", row, 0f, 0f, 40f, 40f, typeof(Image), typeof(LayoutElement));
        icon.GetComponent<LayoutElement>()!.preferredWidth = 40f;
        var amount = UiFixture.Box("Amount", row, 0f, 0f, 10f, 40f, typeof(Text));
        var text = amount.GetComponent<Text>()!;
        text.fontSize = 20;
        text.text = "$5";
        ui.World.Step();
        // Icon 40 + spacing 5 + two characters of 10 = 65, and the right edge stays at 1000 - 10 =
        // 990, so the left edge is 925. Six characters later make it 105 wide and move the left
        // edge to 885.
        Assert.Equal(Rect.MinMaxRect(925f, 450f, 990f, 490f), row.screenRect);
        Assert.Equal(Rect.MinMaxRect(970f, 450f, 990f, 490f), amount.screenRect);

        text.text = "$12345";
        ui.World.Step();
        Assert.Equal(Rect.MinMaxRect(885f, 450f, 990f, 490f), row.screenRect);
        Assert.Equal(Rect.MinMaxRect(885f, 450f, 925f, 490f), icon.screenRect);
        Assert.Equal(60f, amount.screenRect.width, 3);
    }
}
