/*
 * Follows one upgrade from its data file through the game manager, the upgrade manager, the bank
 * and the button on screen. The constructor writes the upgrade data, a start screen template and a
 * shop scene as JSON, and each test then calls LoadShop to bring them to life. Stored levels have
 * to be set before that call, and money is added after it, because the bank is part of the scene.
 * Levels count from 0 inside but are shown from 1, so level 0 costs 50 and reads "Level 1".
 */
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

/// <summary>The game manager's registration of the forge line's upgrade and its upgrade button, in a scene as authored.</summary>
public sealed class ForgeUpgradeTests : IDisposable
{
    /// <summary>
    /// The scene's m_upgradeType has to hold this same id, or the button would not find the upgrade
    /// that the game manager registers.
    /// </summary>
    private const string SMITHS = ProjectUpgrades.UPGRADE_BLACKSMITHS;
    private const string BUTTON = "Canvas/Upgrade";

    private readonly UpgradeFixture _fx = new(withPopUp: false);

    public ForgeUpgradeTests()
    {
        // 50, then 10 more per level; capped (for buying) at level 2.
        _fx.Write("Resources/Upgrades/Smiths.json", """
            { "$type": "UpgradeData", "m_name": "Smiths",
              "m_cost": { "initialValue": 50, "increaseValue": 10 },
              "m_levelCap": { "isCapped": true, "maxLevel": 2 } }
            """);
        _fx.Write(ShippedGame.Screens.TemplateFile(GameScreenManager.ScreenID.START_SCREEN), """
            { "name": "Screen-StartScreen", "components": [ { "type": "RectTransform" }, { "type": "StartScreen" } ] }
            """);
        _fx.Write("Scenes/Shop.scene.json", """
            { "objects": [
              { "name": "Bank", "components": [ { "type": "LocalBank" } ] },
              { "name": "Game Manager", "components": [ { "type": "GameManager", "m_canvas": "#Canvas", "m_blacksmithUpgradeData": "@Upgrades/Smiths" } ] },
              { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
              { "name": "Canvas",
                "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
                "children": [
                  { "name": "Upgrade",
                    "components": [
                      { "type": "RectTransform", "sizeDelta": [300, 120] },
                      { "type": "Image" },
                      { "type": "Button", "onClick": [ { "target": "#Canvas/Upgrade:UpgradeButton", "method": "OnPressed" } ] },
                      { "type": "UpgradeButton", "m_upgradeType": "blacksmiths", "m_nameText": "#Canvas/Upgrade/Name", "m_costText": "#Canvas/Upgrade/Cost", "m_levelText": "#Canvas/Upgrade/Level" } ],
                    "children": [
                      { "name": "Name", "components": [ { "type": "RectTransform" }, { "type": "Text", "raycastTarget": false } ] },
                      { "name": "Cost", "components": [ { "type": "RectTransform" }, { "type": "Text", "raycastTarget": false } ] },
                      { "name": "Level", "components": [ { "type": "RectTransform" }, { "type": "Text", "raycastTarget": false } ] } ] } ] } ] }
            """);
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The step after loading gives the scene's objects a frame to start before a test reads the
    /// button or the bank.
    /// </summary>
    private void LoadShop()
    {
        Assert.NotNull(_fx.Sdk.World.LoadScene("Shop"));
        _fx.Sdk.World.Step();
    }

    private static Button Button => GameObject.Find(BUTTON)!.GetComponent<Button>()!;

    private static string Label(string child) => GameObject.Find($"{BUTTON}/{child}")!.GetComponent<Text>()!.text;

    private static BaseBank Bank => BaseBank.Instance!;

    [Fact]
    public void The_game_manager_registers_once_and_keeps_the_stored_level_across_scene_loads()
    {
        // Saved before the scene loads, so registration finds level 1 instead of starting at 0.
        Vexa.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, 1, SMITHS);
        LoadShop();
        var manager = UpgradeManager.Instance!;
        Assert.Equal((1, 1), (manager.UpgradeCount, manager.GetLevel(SMITHS)));

        // The bank is empty here and the level still rises to 2: Upgrade does not charge, so
        // paying is up to the caller.
        manager.Upgrade(SMITHS);
        // Loading again runs the registration a second time; the count must stay at 1 and the
        // level at 2.
        LoadShop();

        Assert.Same(manager, UpgradeManager.Instance);
        Assert.Equal((1, 2), (manager.UpgradeCount, manager.GetLevel(SMITHS)));
        Assert.Equal("Smiths", manager.GetName(SMITHS));
        Assert.DoesNotContain(_fx.Sdk.World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// One below, exactly at and one above the first cost of 50.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(51, true)]
    public void The_button_can_be_pressed_exactly_when_the_bank_covers_the_cost(long balance, bool interactable)
    {
        LoadShop();
        Assert.False(Button.interactable);

        // No step follows, so the button has to react to the change of balance at once and not on
        // a later frame.
        Bank.AddMoney(balance);

        Assert.Equal(interactable, Button.interactable);
        Assert.Equal(("Smiths", "$50", "Level 1"), (Label("Name"), Label("Cost"), Label("Level")));
    }

    [Fact]
    public void A_press_charges_the_cost_buys_the_level_and_shows_the_next_one()
    {
        LoadShop();
        Bank.AddMoney(50);
        int upgrades = 0;
        UpgradeManager.UpgradeUpgraded += _ => upgrades++;

        _fx.Sdk.World.ClickUi(BUTTON);

        // The purchase takes all 50, raises the level to 1 and sends one upgrade event; the next
        // level then costs 50 plus 10.
        Assert.Equal((0L, 1, 1), (Bank.Money(), UpgradeManager.Instance!.GetLevel(SMITHS), upgrades));
        Assert.Equal(("$60", "Level 2"), (Label("Cost"), Label("Level")));
        Assert.False(Button.interactable);

        // A look that lags the bank does not sell: the press checks again.
        Bank.AddMoney(59);
        // Turns the button on by hand although 59 does not cover the 60, then invokes its handler
        // directly. The handler has to refuse, keep the money and switch the button off again.
        Button.interactable = true;
        Button.onClick.Invoke();
        Assert.Equal((59L, 1), (Bank.Money(), UpgradeManager.Instance.GetLevel(SMITHS)));
        Assert.False(Button.interactable);
    }

    [Fact]
    public void At_the_level_cap_the_button_stays_off_whatever_the_balance()
    {
        Vexa.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, 1, SMITHS);
        LoadShop();
        Bank.AddMoney(1000);
        _fx.Sdk.World.ClickUi(BUTTON);
        // The press at level 1 costs 60, so 1000 becomes 940, and the level reaches the cap of 2,
        // shown as "Level 3".
        Assert.Equal((940L, "Level 3"), (Bank.Money(), Label("Level")));

        // By the cost rule another level would be 70, which 940 easily covers, so only the cap can
        // be keeping the button off.
        Assert.False(Button.interactable);
        // Invoking the event skips the interactable check, so this shows that the handler respects
        // the cap too.
        Button.onClick.Invoke();
        Assert.Equal((940L, 2), (Bank.Money(), UpgradeManager.Instance!.GetLevel(SMITHS)));
    }

    [Fact]
    public void A_disabled_button_catches_up_when_enabled()
    {
        LoadShop();
        // Kept in a local so that the checks below need not look up an inactive object by its
        // path.
        var go = GameObject.Find(BUTTON)!;
        go.SetActive(false);
        var button = go.GetComponent<Button>()!;

        Bank.AddMoney(50);
        UpgradeManager.Instance!.Upgrade(SMITHS);
        // While inactive the button misses both the payment and the upgrade, so its label still
        // shows the old level.
        Assert.Equal("Level 1", go.transform.Find("Level")!.GetComponent<Text>()!.text);

        go.SetActive(true);
        // Enabling alone refreshes the labels, without a step; the button stays off because 50 is
        // less than the new cost of 60.
        Assert.Equal(("$60", "Level 2", false), (Label("Cost"), Label("Level"), button.interactable));
    }
}
