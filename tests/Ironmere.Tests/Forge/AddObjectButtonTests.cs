/*
 * Tests the buy button on a small forge line built in code, with the button and its animator
 * placed from inline content. Each test calls Line first, which creates the world and the canvas,
 * and then Button, which hangs the button under that canvas. Clicks go through the UI, and the
 * results are read from the bank, the belt, the line's statistics and the events heard. The button
 * reacts to money and belt as frames pass, so tests step the world before expecting a new state,
 * except where a change must be immediate.
 */
using Bellows;
using Bellows.Animation;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.UI;

namespace Ironmere.Tests.Forge;

/// <summary>
/// The test framework creates a new instance for each test case and disposes it afterwards, so the
/// line and canvas are not shared between tests.
/// </summary>
public sealed class AddObjectButtonTests : IDisposable
{
    private const string Default = AddObjectButton.ANIM_UPGRADEBUTTON_DEFAULT;
    private const string Disabled = AddObjectButton.ANIM_UPGRADEBUTTON_DISABLED;
    private const string Pressed = AddObjectButton.ANIM_UPGRADEBUTTON_PRESSED;
    /// <summary>
    /// Used both to build the pressed clip and to wait for its end, which keeps the two in step.
    /// </summary>
    private const float PressedLength = 0.5f;

    private ForgeLine _line = null!;
    private Canvas _canvas = null!;
    private readonly AuthoredContent _content = new();

    public void Dispose()
    {
        // The line is still null if a test fails before creating it, hence the conditional call.
        _line?.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The caller's changes are applied after the starting money is set, so they can override it.
    /// </summary>
    private ForgeLine Line(long startMoney, Action<ConfigParams>? configure = null)
    {
        _line = new ForgeLine(configure: c =>
        {
            c.GeneralData.StartMoney = (int)startMoney;
            configure?.Invoke(c);
        });
        // The button placed at (100, 100) with a size of 200 by 80 lies well inside this display,
        // so clicks can reach it.
        _line.World.World.DisplayState.Resize(1000, 500);
        new GameObject("EventSystem", typeof(EventSystem));
        _canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        return _line;
    }

    // The button's looks: a start state and the three the button plays, each a clip that grows it a little.
    private static string Looks()
    {
        // Builds one state whose clip stretches x from 1 to 1.1 over the given length. Double
        // braces insert values here, which leaves single braces free for the JSON.
        static string State(string name, float length) => $$"""
            { "name": "{{name}}", "clip": { "length": {{AuthoredContent.Json(length)}},
                "curves": [ { "path": "", "property": "localScale.x", "curve": { "keys": [[0, 1], [{{AuthoredContent.Json(length)}}, 1.1]], "tangents": "linear" } } ] } }
            """;
        // The controller begins in a state the button never asks for by these names, so seeing the
        // default look proves that the button played it.
        return $$"""
            { "$type": "AnimatorController", "defaultState": "Start", "states": [
                {{State("Start", 1f)}}, {{State(Default, 0.5f)}}, {{State(Disabled, 0.5f)}}, {{State(Pressed, PressedLength)}} ] }
            """;
    }

    private AddObjectButton Button(AddObjectType type, string name = "Buy")
    {
        // The looks are registered first because the button's animator refers to them by name.
        _content.Asset("Looks", Looks());
        return _content.Place("Buttons/" + name, $$"""
            { "name": "{{name}}", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 100], "sizeDelta": [200, 80] },
                { "type": "Image" }, { "type": "Button" }, { "type": "Animator", "controller": "@Looks" }, { "type": "AnimatorHelper" },
                { "type": "AddObjectButton", "m_addObjectType": "{{type}}", "m_buttonName": "#{{name}}/Name", "m_price": "#{{name}}/Price" } ],
              "children": [
                { "name": "Name", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
                { "name": "Price", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """, _canvas.transform).GetComponent<AddObjectButton>()!;
    }

    private static Button Clickable(AddObjectButton b) => b.GetComponent<Button>()!;

    private static bool Shows(AddObjectButton b, string state) => b.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(state);

    private static string Label(AddObjectButton b, string child) => b.transform.Find(child)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Presses by path through the UI and not by calling the handler, so a locked button gets the
    /// chance to refuse.
    /// </summary>
    private void Click(AddObjectButton b) => _line.World.ClickUi("Canvas/" + b.name);

    /// <summary>
    /// The second row shows that the price has no thousands separators: 1234567 becomes $1234567.
    /// </summary>
    [Theory]
    [InlineData(AddObjectType.Ingot, 25, "$25", "Add Ingot")]
    [InlineData(AddObjectType.Ingot, 1234567, "$1234567", "Add Ingot")]
    [InlineData(AddObjectType.Blacksmith, 60, "$60", "Add Smith")]
    public void The_labels_show_the_configured_name_and_the_price_after_a_dollar_sign(AddObjectType type, int price, string priceText, string name)
    {
        // Only the ingot rows set a price. The blacksmith row writes the ingot price back
        // unchanged and expects 60 from the configuration the line starts with.
        Line(0, c => c.AddIngotButtonData.IngotPrice = type == AddObjectType.Ingot ? price : c.AddIngotButtonData.IngotPrice);
        var button = Button(type);
        Assert.Equal((priceText, name), (Label(button, "Price"), Label(button, "Name")));
    }

    [Fact]
    public void A_balance_of_exactly_the_price_buys_one_ingot_and_leaves_the_button_locked_at_0()
    {
        // The starting money equals the ingot price, so the purchase leaves 25 - 25 = 0.
        Line(25);
        var button = Button(AddObjectType.Ingot);
        _line.World.Step();
        Assert.True(Clickable(button).interactable);
        Assert.True(Shows(button, Default));

        Click(button);
        Assert.Equal(0, _line.Bank.Money());
        // No frame has passed since the click, so the lock has to be applied within it.
        Assert.False(Clickable(button).interactable);
        Assert.True(Shows(button, Pressed));
        Assert.Single(_line.HeardNames, n => n == "AddIngot");
        Assert.Equal(1, _line.Stats.IngotsSpawned);

        // The pressed look lasts 0.5 seconds; after 0.6 the disabled look must have followed it.
        _line.World.StepSeconds(PressedLength + 0.1f);
        Assert.True(Shows(button, Disabled));
    }

    [Fact]
    public void Switching_the_button_off_and_on_keeps_one_own_click_listener_and_the_authored_ones()
    {
        Line(100);
        var button = Button(AddObjectType.Ingot);
        var counter = button.gameObject.AddComponent<ClickCounter>();
        // Stands for a listener set up in the scene, which the button must leave alone when it
        // removes its own.
        Clickable(button).onClick.AddPersistentListener(new PersistentCall { target = counter, methodName = nameof(ClickCounter.Count) });

        for (int i = 0; i < 2; i++)
        {
            button.gameObject.SetActive(false);
            button.gameObject.SetActive(true);
        }
        // A listener added at each switching on and never removed would give 1 + 2 = 3 here. The
        // authored listener is not part of this count.
        Assert.Equal(1, Clickable(button).onClick.RuntimeListenerCount);

        _line.World.Step();
        Click(button);
        // One purchase at 25 takes 100 down to 75.
        Assert.Equal(75, _line.Bank.Money());
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void An_ingot_button_is_locked_while_the_belt_would_drop_an_ingot_and_opens_again_as_soon_as_it_would_not()
    {
        Line(1000);
        var button = Button(AddObjectType.Ingot);
        _line.World.Step();

        // A bought ingot waits for a slot: no second purchase until it has one.
        Click(button);
        Assert.NotNull(_line.Belt.SpawnedIngot);
        Assert.False(Clickable(button).interactable);
        Click(button);
        // The second click bought nothing: 1000 less one price of 25 is 975.
        Assert.Equal(975, _line.Bank.Money());
        StepUntilLineChanges(() => _line.Belt.CanTakeIngot);
        // The wait stops on the first frame in which the belt can take an ingot, and no further
        // step is made, so a button that reacts a frame late fails.
        Assert.True(Clickable(button).interactable, "open in the frame the line can take an ingot again");

        // A reveal keeps it locked until the line runs again.
        var ingot = _line.Belt.Ingots[0];
        _line.World.StepSeconds(0.5f);
        _line.Reveal(ingot);
        _line.World.Step();
        Assert.False(Clickable(button).interactable);
        Assert.True(Shows(button, Disabled));
        // The balance is read again after the reveal, so the comparison covers the click alone.
        long beforeClick = _line.Bank.Money();
        Click(button);
        Assert.Equal(beforeClick, _line.Bank.Money());
        StepUntilLineChanges(() => _line.Belt.CanTakeIngot);
        Assert.True(Clickable(button).interactable, "open in the frame the line can take an ingot again");
        Assert.True(Shows(button, Default));

        // A full belt keeps it locked too; the developer key still makes a free request, which is dropped.
        for (int i = 0; i < 3; i++) _line.SpawnAndLand();
        _line.World.Step();
        Assert.False(Clickable(button).interactable);
        long before = _line.Bank.Money();
        Click(button);
        _line.World.TapKey(Bellows.Input.Key.Space);
        _line.World.Step();
        Assert.Equal(before, _line.Bank.Money());
        // The message shows that the key's request did reach the belt and was turned down there,
        // while the balance stayed the same.
        Assert.True(_line.World.LogCapture.Contains("All slots filled"));
    }

    [Fact]
    public void The_pressed_look_plays_out_undisturbed_and_a_look_is_played_only_when_the_state_changes()
    {
        Line(100);
        var button = Button(AddObjectType.Ingot);
        var animator = button.GetComponent<Animator>()!;
        _line.World.StepSeconds(1f);
        Assert.True(Shows(button, Default));
        // The default clip lasts 0.5 seconds and a whole second has passed, so its normalized time
        // has gone beyond 1. Playing it again each frame would hold the value near 0.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f, "the polling does not restart the look every frame");

        Click(button);
        // Changes the balance from 75 to 80 during the pressed look, which must not cut that look
        // short.
        _line.Bank.AddMoney(5);
        _line.World.Step();
        Assert.True(Shows(button, Pressed));
        Assert.False(Clickable(button).interactable, "locked at once, whatever the look");

        _line.World.StepSeconds(PressedLength + 0.1f);
        Assert.False(Shows(button, Pressed));
    }

    [Fact]
    public void A_blacksmith_button_with_no_blacksmith_row_in_the_scenes_stays_locked()
    {
        // There is money enough for a blacksmith, so the lock cannot come from the price.
        Line(1000);
        var button = Button(AddObjectType.Blacksmith);
        _line.World.StepSeconds(1f);
        Assert.False(Clickable(button).interactable);
        Click(button);
        Assert.Equal(1000, _line.Bank.Money());
        Assert.DoesNotContain("AddBlacksmith", _line.HeardNames);
    }

    [Fact]
    public void A_button_that_came_before_the_belt_is_locked_until_the_belt_is_there_and_then_finds_it()
    {
        Line(1000);
        // The belt is switched off before the button is created, so the button cannot find it at
        // the start.
        _line.Belt.gameObject.SetActive(false);
        var button = Button(AddObjectType.Ingot);
        _line.World.StepSeconds(1f);
        Assert.False(Clickable(button).interactable);

        _line.Belt.gameObject.SetActive(true);
        // The same button has to look for the belt again as time passes; it is neither recreated
        // nor switched off and on.
        _line.World.StepSeconds(1f);
        Assert.True(Clickable(button).interactable);
        Click(button);
        Assert.Equal(975, _line.Bank.Money());
        Assert.Equal(1, _line.Stats.IngotsSpawned);
    }

    /// <summary>
    /// Steps until the condition first holds, and not at all if it holds already. The limit of 3000
    /// frames turns a line that never changes into a failed assertion instead of an endless loop.
    /// </summary>
    private void StepUntilLineChanges(Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++) _line.World.Step();
        Assert.True(condition());
    }

    /// <summary>
    /// A component, so that the persistent call above can have it as its target and find the method
    /// by name.
    /// </summary>
    private sealed class ClickCounter : Behaviour
    {
        public int Clicks { get; private set; }

        public void Count() => Clicks++;
    }
}
