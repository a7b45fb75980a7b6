using System.Globalization;
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaGameplay;
using VexaUserInterface;

/// <summary>The page over the running line: names the weapon being shown and its value.</summary>
public class GameScreen : Screen
{
    [SerializeField] private Text? m_weaponNameText = null;
    [SerializeField] private Text? m_amountText = null;
    private ConfigParams? m_configParams;
    // The value text of the last weapon shown: weapons of a kind are worth the same, so it is mostly reused.
    private int m_amountShown;
    private string? m_amountShownText;

    public ConfigParams? ConfigParams => m_configParams;

    protected override void Awake() => m_configParams = GenericConfig<ConfigParams>.Instance;

    protected override void OnEnable()
    {
        GameplayEvents.RevealPositionReached += OnRevealPositionReached;
        GameplayEvents.MoveWeaponToSoldier += OnMoveWeaponToSoldier;
    }

    protected override void OnDisable()
    {
        GameplayEvents.RevealPositionReached -= OnRevealPositionReached;
        GameplayEvents.MoveWeaponToSoldier -= OnMoveWeaponToSoldier;
    }

    private void OnRevealPositionReached(string weapon, int amount)
    {
        if (IsAlive(m_weaponNameText)) m_weaponNameText!.text = weapon;
        if (!IsAlive(m_amountText)) return;
        if (m_amountShownText is null || m_amountShown != amount)
        {
            m_amountShown = amount;
            m_amountShownText = "$" + amount.ToString(CultureInfo.InvariantCulture);
        }
        m_amountText!.text = m_amountShownText;
    }

    private void OnMoveWeaponToSoldier()
    {
        if (IsAlive(m_weaponNameText)) m_weaponNameText!.text = "";
        if (IsAlive(m_amountText)) m_amountText!.text = "";
    }
}
