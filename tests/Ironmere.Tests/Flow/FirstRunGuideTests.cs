/*
 * Runs the first-run guide, the shut-button message and the toast in a test world, on small UI
 * templates written as JSON instead of the shipped screens. The guide tests build one scene, press
 * its buttons or upgrade through the manager, run a frame and then read the guide's step, target
 * and pointer. Restarts start a new world on the same save, so the scene has to be built again
 * before progress can be checked. The button tests set money, prices and upgrades first, let the
 * button settle, and then send it pointer events directly.
 */
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using Ironmere.UI;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Flow;

/// <summary>The first-run pointer's order and its saved progress, and what a shut button says when pressed.</summary>
public sealed class FirstRunGuideTests : IDisposable
{
    private const string SMITHS = ProjectUpgrades.UPGRADE_BLACKSMITHS;
    private const string FEEDER = ProjectUpgrades.AUTO_FEEDER;

    private readonly SdkFixture _sdk = new();
    private readonly AuthoredContent _content = new();

    /// <summary>
    /// The world goes first, then the scratch folder its templates were read from.
    /// </summary>
    public void Dispose()
    {
        _sdk.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Handles to the parts of one built scene. They belong to the world they were built in, so
    /// after a restart a test must call Build again and use the new ones.
    /// </summary>
    private sealed class Scene
    {
        public Button AddSmith = null!;
        public Button AddIngot = null!;
        public Button ShutUpgrade = null!;
        public Button OpenUpgrade = null!;
        public RectTransform Pointer = null!;
        public FirstRunGuide Guide = null!;
    }

    /// <summary>
    /// Returns a JSON fragment to splice into a template's children. The doubled dollar sign makes
    /// double braces the placeholders, so single braces stay plain JSON.
    /// </summary>
    private static string NewButton(string name, bool interactable = true) => $$"""
        { "name": "{{name}}", "components": [ { "type": "RectTransform" }, { "type": "Button", "interactable": {{(interactable ? "true" : "false")}} } ] }
        """;

    private static Button ButtonAt(Transform root, string path) => root.Find(path)!.GetComponent<Button>()!;

    /// <summary>The game screen's buy buttons and upgrades beside the guide pointed at them, authored as one template.</summary>
    private Scene Build()
    {
        // The template's own path gives the root the name Forge UI, which the # references start
        // with. Smiths stands before Feeder but is shut, so a guide that merely took the first
        // child would pick the wrong button. The pointer is authored inactive, so finding it
        // active means the guide switched it on.
        var root = _content.Place("Forge UI", $$"""
            { "children": [
                { "name": "Screen", "components": [ { "type": "RectTransform" } ], "children": [
                    {{NewButton("Add Smith")}}, {{NewButton("Add Ingot")}},
                    { "name": "Upgrades", "components": [ { "type": "RectTransform" } ],
                      "children": [ {{NewButton("Smiths", interactable: false)}}, {{NewButton("Feeder")}} ] } ] },
                { "name": "Guide", "components": [
                    { "type": "RectTransform" },
                    { "type": "FirstRunGuide", "m_addSmith": "#Forge UI/Screen/Add Smith", "m_addIngot": "#Forge UI/Screen/Add Ingot",
                      "m_upgrades": "#Forge UI/Screen/Upgrades", "m_pointer": "#Forge UI/Guide/Pointer" } ],
                  "children": [ { "name": "Pointer", "active": false, "components": [ { "type": "RectTransform" } ] } ] } ] }
            """).transform;
        var s = new Scene
        {
            AddSmith = ButtonAt(root, "Screen/Add Smith"),
            AddIngot = ButtonAt(root, "Screen/Add Ingot"),
            ShutUpgrade = ButtonAt(root, "Screen/Upgrades/Smiths"),
            OpenUpgrade = ButtonAt(root, "Screen/Upgrades/Feeder"),
            Pointer = (RectTransform)root.Find("Guide/Pointer")!,
            Guide = root.Find("Guide")!.GetComponent<FirstRunGuide>()!,
        };
        // Gives the guide one frame with its references filled before a test reads its step or
        // target.
        _sdk.World.Step();
        return s;
    }

    [Fact]
    public void On_a_fresh_save_it_points_at_add_smith_then_add_ingot_then_the_first_open_upgrade_and_is_stored_as_done()
    {
        // Registered so that the Upgrade call near the end has a feeder upgrade to raise; its
        // default curves are enough here.
        UpgradeManager.Instance!.Register(FEEDER, new UpgradeData());
        var s = Build();
        Assert.Equal(FirstRunGuide.STEP_ADD_SMITH, s.Guide.Step);
        Assert.Same(s.AddSmith, s.Guide.Target);
        Assert.True(s.Pointer.gameObject.activeSelf);
        Assert.Same(s.AddSmith.transform, s.Pointer.parent);

        // Pressing out of turn moves nothing on.
        s.AddIngot.onClick.Invoke();
        _sdk.World.Step();
        Assert.Same(s.AddSmith, s.Guide.Target);

        s.AddSmith.onClick.Invoke();
        _sdk.World.Step();
        Assert.Same(s.AddIngot, s.Guide.Target);

        s.AddIngot.onClick.Invoke();
        _sdk.World.Step();
        // Smiths is listed first but is not interactable, so the target has to be Feeder.
        Assert.Equal(FirstRunGuide.STEP_UPGRADE, s.Guide.Step);
        Assert.Same(s.OpenUpgrade, s.Guide.Target);

        // Nothing open: the hand waits, hidden.
        s.OpenUpgrade.interactable = false;
        _sdk.World.Step();
        Assert.Null(s.Guide.Target);
        Assert.False(s.Pointer.gameObject.activeSelf);
        s.OpenUpgrade.interactable = true;

        // Goes through the manager because the Feeder button here is a bare Button with nothing
        // that buys. The last step therefore ends on the upgrade itself, not on a click.
        UpgradeManager.Instance!.Upgrade(FEEDER);
        _sdk.World.Step();
        Assert.Equal(FirstRunGuide.STEP_DONE, s.Guide.Step);
        Assert.Null(s.Guide.Target);
        // Reads the saved value apart from the guide; a key that was never written would come back
        // as -1.
        Assert.Equal(FirstRunGuide.STEP_DONE, Vexa.GetInt(BucketGameplay.FIRST_RUN_GUIDE_STEP, -1));

        // The stored step must keep the pointer hidden in a new run, even though that run has an
        // open upgrade to point at.
        _sdk.Restart();
        var again = Build();
        Assert.Equal(FirstRunGuide.STEP_DONE, again.Guide.Step);
        Assert.False(again.Pointer.gameObject.activeSelf);
    }

    [Fact]
    public void A_step_reached_comes_back_after_a_restart()
    {
        var s = Build();
        s.AddSmith.onClick.Invoke();
        // The test runs no frame between the press and the restart, so progress may not wait for a
        // later frame to be stored.
        _sdk.Restart();
        var again = Build();
        Assert.Same(again.AddIngot, again.Guide.Target);
    }

    [Fact]
    public void A_save_from_before_the_pointer_never_shows_it()
    {
        // Set before the guide wakes. Smiths already spawned with no guide step stored mark a save
        // that is past the introduction, so the guide goes straight to done.
        Vexa.SetInt(BucketGameplay.FORGE_BLACKSMITHS_SPAWNED, 2);
        var s = Build();
        Assert.Equal(FirstRunGuide.STEP_DONE, s.Guide.Step);
        Assert.Null(s.Guide.Target);
        Assert.False(s.Pointer.gameObject.activeSelf);
    }

    /// <summary>
    /// Refuses any upgrade type. It sits on the same object as the upgrade button and is named in
    /// the template by its full type name, which keeps the button shut however much money there is.
    /// </summary>
    private sealed class ShutGate : Behaviour, IUpgradeGate
    {
        public bool CanUpgrade(string upgradeType) => false;
    }

    /// <summary>
    /// The toast's text reference points back at its own root object, which carries the Text
    /// component.
    /// </summary>
    private Toast NewToast()
        => _content.Place("Toast", """
            { "components": [ { "type": "RectTransform" }, { "type": "Text" }, { "type": "Toast", "m_text": "#Toast" } ] }
            """).GetComponent<Toast>()!;

    /// <summary>
    /// The amounts leave one reason per row. 1000 covers the smiths' price of 100, so the gate is
    /// what shuts that button; 50 is short of 120 for the feeder and of 150 for a smith; 5 is short
    /// of the ingot's 10, while 500 covers it and leaves the line as the reason.
    /// </summary>
    [Theory]
    [InlineData("smiths upgrade, no smith", 1000L, ShutButtonReason.NEEDS_BLACKSMITH)]
    [InlineData("feeder upgrade", 50L, ShutButtonReason.NOT_ENOUGH_MONEY)]
    [InlineData("add smith", 50L, ShutButtonReason.NOT_ENOUGH_MONEY)]
    [InlineData("add ingot", 5L, ShutButtonReason.NOT_ENOUGH_MONEY)]
    [InlineData("add ingot", 500L, ShutButtonReason.LINE_BUSY)]
    public void A_shut_button_pressed_says_why_in_a_toast_that_fades(string kind, long money, string said)
    {
        ConfigParams.Instance = new ConfigParams();
        ConfigParams.Instance.AddIngotButtonData.IngotPrice = 10;
        ConfigParams.Instance.AddBlacksmithButtonData.BlacksmithPrice = 150;
        // Bank, balance and upgrades are in place before the button is created, so its first
        // frames already see the money of this case.
        new GameObject("Bank").AddComponent<LocalBank>();
        Payments.Override(money, MoneySources.RESET);
        var upgrades = UpgradeManager.Instance!;
        upgrades.Register(SMITHS, UpgradeCostOf(100));
        upgrades.Register(FEEDER, UpgradeCostOf(120));
        var toast = NewToast();

        // The last arm serves both add smith and add ingot and writes the enum's name into the
        // JSON.
        string kindOfButton = kind switch
        {
            "smiths upgrade, no smith" => $$"""{ "type": "UpgradeButton", "m_upgradeType": "{{SMITHS}}" }, { "type": "{{typeof(ShutGate).FullName}}" }""",
            "feeder upgrade" => $$"""{ "type": "UpgradeButton", "m_upgradeType": "{{FEEDER}}" }""",
            _ => $$"""{ "type": "AddObjectButton", "m_addObjectType": "{{(kind == "add smith" ? AddObjectType.Blacksmith : AddObjectType.Ingot)}}" }""",
        };
        var go = _content.Place("Shut Button", $$"""
            { "name": "{{kind}}", "components": [ { "type": "RectTransform" }, { "type": "Button" }, {{kindOfButton}}, { "type": "ShutButtonReason" } ] }
            """);
        var button = go.GetComponent<Button>()!;
        var reason = go.GetComponent<ShutButtonReason>()!;
        _sdk.World.Step(2);
        // A precondition: if the button were open, the press below would have nothing to explain.
        Assert.False(button.interactable);

        reason.OnPointerDown(new PointerEventData(0));
        reason.OnPointerClick(new PointerEventData(0));
        Assert.Equal(said, toast.Message);
        // Runs a tenth of a second past showing and fading, by which time the message must be
        // empty again.
        _sdk.World.StepSeconds(Toast.SHOW_TIME + Toast.FADE_TIME + 0.1f);
        Assert.Equal("", toast.Message);
    }

    [Fact]
    public void A_button_open_as_it_was_pressed_says_nothing_even_when_its_purchase_shut_it()
    {
        var toast = NewToast();
        var go = new GameObject("Open", typeof(RectTransform));
        var button = go.AddComponent<Button>();
        var reason = go.AddComponent<ShutButtonReason>();
        // Sent while the button is still open. The state at pointer down decides, so shutting the
        // button before the click arrives must not bring up a message.
        reason.OnPointerDown(new PointerEventData(0));
        // The button's own click bought with the last of the money and shut it.
        button.interactable = false;
        reason.OnPointerClick(new PointerEventData(0));
        Assert.Equal("", toast.Message);
    }

    /// <summary>
    /// The cases never buy anything, so the first price is what counts and the growth of 1.5 plays
    /// no part.
    /// </summary>
    private static UpgradeData UpgradeCostOf(long cost)
    {
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = cost, increaseValue = 1.5f, exponential = true });
        return data;
    }
}
