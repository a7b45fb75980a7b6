using Bellows;
using Bellows.UI;
using Ironmere.UI;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// Says why a grey buy or upgrade button does nothing when pressed: a short toast with the reason
/// (no blacksmith to raise yet, not enough money, the line busy, the upgrade maxed).
/// </summary>
public class ShutButtonReason : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public const string NEEDS_BLACKSMITH = "Buy a blacksmith first";
    public const string NOT_ENOUGH_MONEY = "Not enough money";
    public const string LINE_BUSY = "The line is busy, try again in a moment";
    public const string ROW_FULL = "Every place in the row is taken";
    public const string MAXED = "Fully upgraded";

    private bool m_shutAtPress;

    // Read as the finger goes down: the button's own click, which runs first, shuts a button it just bought with.
    public void OnPointerDown(PointerEventData eventData) => m_shutAtPress = GetComponent<Button>() is { interactable: false };

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!m_shutAtPress) return;
        m_shutAtPress = false;
        if (Reason() is { } reason) Toast.Current?.Show(reason);
    }

    /// <summary>Why the button is shut now, or null when it is not.</summary>
    public string? Reason()
    {
        long money = BaseBank.Exist ? BaseBank.Instance?.Money(null) ?? 0 : 0;
        if (GetComponent<UpgradeButton>() is { } upgrade) return UpgradeReason(upgrade, money);
        if (GetComponent<AddObjectButton>() is { } add) return AddReason(add, money);
        return null;
    }

    private string? UpgradeReason(UpgradeButton upgrade, long money)
    {
        var manager = UpgradeManager.Exist ? UpgradeManager.Instance : null;
        if (manager is null || !manager.IsRegistered(upgrade.UpgradeType)) return null;
        if (manager.IsAtLevelCap(upgrade.UpgradeType)) return MAXED;
        if (GetComponent<IUpgradeGate>() is { } gate && !gate.CanUpgrade(upgrade.UpgradeType))
        {
            var row = FindObjectOfType<BlacksmithManager>();
            return row is null || row.SpawnedBlacksmiths.Count == 0 ? NEEDS_BLACKSMITH : null;
        }
        return money < manager.GetCost(upgrade.UpgradeType) ? NOT_ENOUGH_MONEY : null;
    }

    private static string? AddReason(AddObjectButton add, long money)
    {
        var config = ConfigParams.Instance;
        if (config is null) return null;
        bool smith = add.AddObjectType == AddObjectType.Blacksmith;
        int price = smith ? config.AddBlacksmithButtonData.BlacksmithPrice : config.AddIngotButtonData.IngotPrice;
        if (money < price) return NOT_ENOUGH_MONEY;
        if (smith) return FindObjectOfType<BlacksmithManager>() is { CanSpawnBlacksmith: false } ? ROW_FULL : null;
        return LINE_BUSY;
    }
}
