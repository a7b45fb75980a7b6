using System.Globalization;
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaGameplay;

namespace Ironmere.UI;

/// <summary>
/// A plain heads-up button that buys the next level of one upgrade: it shows the name, the cost and
/// the level, and can be pressed exactly when the level is not capped, the bank covers the cost and,
/// for the blacksmiths upgrade, the row has someone the level would raise (so no money goes for nothing).
/// </summary>
public class SimpleUpgradeButton : Behaviour
{
    [SerializeField] private string m_upgradeName = ProjectUpgrades.UPGRADE_BLACKSMITHS;
    [SerializeField] private Button? m_button;
    [SerializeField] private Text? m_nameText = null;
    [SerializeField] private Text? m_costText = null;
    [SerializeField] private Text? m_levelText = null;

    private BlacksmithManager? m_row;
    // What the texts were last written for: they change with these, not with the balance.
    private UpgradeData? m_shownData;
    private int m_shownLevel = -1;
    private bool m_shownLocalised;
    private float m_nextRowSearch;

    public string UpgradeName => m_upgradeName;

    protected override void Awake() => m_button ??= gameObject.GetComponent<Button>();

    protected override void OnEnable()
    {
        BaseBank.MoneyValueChanged += OnMoneyValueChanged;
        UpgradeManager.UpgradeUpgraded += OnUpgradeUpgraded;
        m_button?.onClick.AddListener(OnPressed);
        Refresh();
    }

    // The upgrade may be registered by an object that wakes after this one.
    protected override void Start() => Refresh();

    // A free blacksmith (or one restored late) changes what a level would do without a money notice.
    protected override void LateUpdate()
    {
        if (m_button is null || Registry() is not { } manager) return;
        bool canBuy = CanBuy(manager, manager.GetCost(m_upgradeName));
        if (m_button.interactable != canBuy) m_button.interactable = canBuy;
    }

    protected override void OnDisable()
    {
        BaseBank.MoneyValueChanged -= OnMoneyValueChanged;
        UpgradeManager.UpgradeUpgraded -= OnUpgradeUpgraded;
        m_button?.onClick.RemoveListener(OnPressed);
    }

    public void Refresh()
    {
        var manager = Registry();
        if (manager is null)
        {
            if (m_button is not null) m_button.interactable = false;
            return;
        }
        long cost = manager.GetCost(m_upgradeName);
        var data = manager.GetUpgradeData(m_upgradeName);
        int level = manager.GetLevel(m_upgradeName);
        if (level != m_shownLevel || !ReferenceEquals(data, m_shownData) || manager.IsLocalised != m_shownLocalised)
        {
            m_shownData = data;
            m_shownLevel = level;
            m_shownLocalised = manager.IsLocalised;
            if (m_nameText is not null) m_nameText.text = manager.GetName(m_upgradeName);
            if (m_costText is not null) m_costText.text = manager.GetCostFormatted(m_upgradeName);
            // Shown from 1, as players count levels.
            if (m_levelText is not null) m_levelText.text = "Lv " + (level + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (m_button is not null) m_button.interactable = CanBuy(manager, cost);
    }

    private void OnPressed()
    {
        var manager = Registry();
        if (manager is null) return;
        long cost = manager.GetCost(m_upgradeName);
        // The look may lag a change made this frame; the bank has the last word.
        if (CanBuy(manager, cost) && BaseBank.Instance!.Purchase(cost)) manager.Upgrade(m_upgradeName);
        Refresh();
    }

    private bool CanBuy(UpgradeManager manager, long cost)
        => !manager.IsAtLevelCap(m_upgradeName) && RowCanTakeIt() && BaseBank.Instance is { } bank && bank.CanAfford(cost);

    private bool RowCanTakeIt()
    {
        if (m_upgradeName != ProjectUpgrades.UPGRADE_BLACKSMITHS) return true;
        if (!IsAlive(m_row) && Time.unscaledTime >= m_nextRowSearch)
        {
            // The row may live in a scene that loads later; look again now and then, not every frame.
            m_row = FindObjectOfType<BlacksmithManager>();
            m_nextRowSearch = Time.unscaledTime + 0.5f;
        }
        return !IsAlive(m_row) || m_row!.CanTakeUpgrade;
    }

    private UpgradeManager? Registry()
        => UpgradeManager.Instance is { } manager && manager.IsRegistered(m_upgradeName) ? manager : null;

    private void OnMoneyValueChanged(long totalAmount, string currencyID, long diffAmount) => Refresh();

    private void OnUpgradeUpgraded(string upgradeName)
    {
        if (upgradeName == m_upgradeName) Refresh();
    }
}
