/*
 * Shows the revealed weapon's name and value in two texts, filled on RevealPositionReached and
 * blanked on MoveWeaponToSoldier. It listens only while enabled, so events sent while the page is
 * off are missed and the texts keep what they last held until the next one arrives. Awake also
 * fetches the shared config and exposes it to callers.
 */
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
        // The amount is written in plain digits whatever the device's locale: 250 becomes $250.
        if (IsAlive(m_amountText)) m_amountText!.text = "$" + amount.ToString(CultureInfo.InvariantCulture);
    }

    private void OnMoveWeaponToSoldier()
    {
        if (IsAlive(m_weaponNameText)) m_weaponNameText!.text = "";
        if (IsAlive(m_amountText)) m_amountText!.text = "";
    }
}
