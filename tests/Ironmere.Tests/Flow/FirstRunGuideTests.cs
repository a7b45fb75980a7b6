using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Forge;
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

    public void Dispose() => _sdk.Dispose();

    private sealed class Scene
    {
        public Button AddSmith = null!;
        public Button AddIngot = null!;
        public Button ShutUpgrade = null!;
        public Button OpenUpgrade = null!;
        public RectTransform Pointer = null!;
        public FirstRunGuide Guide = null!;
    }

    private static Button NewButton(string name, Transform? parent, bool interactable = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var b = go.AddComponent<Button>();
        b.interactable = interactable;
        return b;
    }

    private Scene Build()
    {
        var s = new Scene();
        var root = new GameObject("Screen", typeof(RectTransform));
        s.AddSmith = NewButton("Add Smith", root.transform);
        s.AddIngot = NewButton("Add Ingot", root.transform);
        var upgrades = new GameObject("Upgrades", typeof(RectTransform));
        upgrades.transform.SetParent(root.transform, false);
        s.ShutUpgrade = NewButton("Smiths", upgrades.transform, interactable: false);
        s.OpenUpgrade = NewButton("Feeder", upgrades.transform);
        var guideGo = new GameObject("Guide", typeof(RectTransform));
        guideGo.SetActive(false);
        var pointer = new GameObject("Pointer", typeof(RectTransform));
        pointer.transform.SetParent(guideGo.transform, false);
        pointer.SetActive(false);
        s.Pointer = (RectTransform)pointer.transform;
        s.Guide = guideGo.AddComponent<FirstRunGuide>()
            .Set("m_addSmith", s.AddSmith).Set("m_addIngot", s.AddIngot)
            .Set("m_upgrades", upgrades.transform).Set("m_pointer", s.Pointer);
        guideGo.SetActive(true);
        _sdk.World.Step();
        return s;
    }

    [Fact]
    public void On_a_fresh_save_it_points_at_add_smith_then_add_ingot_then_the_first_open_upgrade_and_is_stored_as_done()
    {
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
        Assert.Equal(FirstRunGuide.STEP_UPGRADE, s.Guide.Step);
        Assert.Same(s.OpenUpgrade, s.Guide.Target);

        // Nothing open: the hand waits, hidden.
        s.OpenUpgrade.interactable = false;
        _sdk.World.Step();
        Assert.Null(s.Guide.Target);
        Assert.False(s.Pointer.gameObject.activeSelf);
        s.OpenUpgrade.interactable = true;

        UpgradeManager.Instance!.Upgrade(FEEDER);
        _sdk.World.Step();
        Assert.Equal(FirstRunGuide.STEP_DONE, s.Guide.Step);
        Assert.Null(s.Guide.Target);
        Assert.Equal(FirstRunGuide.STEP_DONE, Vexa.GetInt(BucketGameplay.FIRST_RUN_GUIDE_STEP, -1));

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
        _sdk.Restart();
        var again = Build();
        Assert.Same(again.AddIngot, again.Guide.Target);
    }

    [Fact]
    public void A_save_from_before_the_pointer_never_shows_it()
    {
        Vexa.SetInt(BucketGameplay.FORGE_BLACKSMITHS_SPAWNED, 2);
        var s = Build();
        Assert.Equal(FirstRunGuide.STEP_DONE, s.Guide.Step);
        Assert.Null(s.Guide.Target);
        Assert.False(s.Pointer.gameObject.activeSelf);
    }

    private sealed class ShutGate : Behaviour, IUpgradeGate
    {
        public bool CanUpgrade(string upgradeType) => false;
    }

    private Toast NewToast()
    {
        var go = new GameObject("Toast", typeof(RectTransform));
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var toast = go.AddComponent<Toast>().Set("m_text", text);
        go.SetActive(true);
        return toast;
    }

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
        new GameObject("Bank").AddComponent<LocalBank>();
        Payments.Override(money, MoneySources.RESET);
        var upgrades = UpgradeManager.Instance!;
        upgrades.Register(SMITHS, UpgradeCostOf(100));
        upgrades.Register(FEEDER, UpgradeCostOf(120));
        var toast = NewToast();

        var go = new GameObject(kind, typeof(RectTransform));
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        switch (kind)
        {
            case "smiths upgrade, no smith":
                go.AddComponent<UpgradeButton>().Set("m_upgradeType", SMITHS);
                go.AddComponent<ShutGate>();
                break;
            case "feeder upgrade":
                go.AddComponent<UpgradeButton>().Set("m_upgradeType", FEEDER);
                break;
            default:
                go.AddComponent<AddObjectButton>().Set("m_addObjectType", kind == "add smith" ? AddObjectType.Blacksmith : AddObjectType.Ingot);
                break;
        }
        var reason = go.AddComponent<ShutButtonReason>();
        go.SetActive(true);
        _sdk.World.Step(2);
        Assert.False(button.interactable);

        reason.OnPointerDown(new PointerEventData(0));
        reason.OnPointerClick(new PointerEventData(0));
        Assert.Equal(said, toast.Message);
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
        reason.OnPointerDown(new PointerEventData(0));
        // The button's own click bought with the last of the money and shut it.
        button.interactable = false;
        reason.OnPointerClick(new PointerEventData(0));
        Assert.Equal("", toast.Message);
    }

    private static UpgradeData UpgradeCostOf(long cost)
    {
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = cost, increaseValue = 1.5f, exponential = true });
        return data;
    }
}
