using System.Collections;
using System.Globalization;
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaAudio;
using VexaCore;

namespace VexaGameplay;

/// <summary>
/// Buys the next level of one upgrade: shows its name, the next level's cost, its value and level,
/// opens exactly while the bank covers the cost, charges the bank and raises the level when pressed,
/// points at itself while a purchase is due and shakes now and then while it is affordable.
/// An <see cref="IUpgradeGate"/> on its object, when there is one, can keep it shut.
/// </summary>
public class UpgradeButton : Behaviour
{
    public enum CostType
    {
        MONEY = 0,
    }

    public const string ANIM_UPGRADEBUTTON_DEFAULT = "UpgradeButton-Default";
    public const string ANIM_UPGRADEBUTTON_RV = "UpgradeButton-RV";
    public const string ANIM_UPGRADEBUTTON_DISABLED = "UpgradeButton-Disabled";
    public const string ANIM_UPGRADEBUTTON_MAXED = "UpgradeButton-Maxed";
    public const string ANIM_UPGRADEBUTTON_SHAKE = "UpgradeButton-Shake";
    public const string ANIM_UPGRADEBUTTON_PRESSED = "UpgradeButton-Pressed";
    public const float VFX_PRESS_SPAWN_TIME = 1.0f;
    public const string OFFER_PREFIX = "upgrade_";

    /// <summary>Starts of the button while the next level was affordable, since the last purchase.</summary>
    public const string AFFORD_COST_KEY = OFFER_PREFIX + "afford_cost";
    public const string UNAFFORD_COST_KEY = OFFER_PREFIX + "unafford_cost";
    /// <summary>Whether the upgrade was ever bought.</summary>
    public const string PURCHASED_KEY = OFFER_PREFIX + "purchased";

    [SerializeField] private string m_levelFormat = "Level {0}";
    [SerializeField] private Text? m_costText = null;
    [SerializeField] private Text? m_nameText = null;
    [SerializeField] private string m_upgradeType = "";
    [SerializeField] private Text? m_levelText = null;
    [SerializeField] private Text? m_valueText = null;
    [SerializeField] private GameObject? m_FTUEUpgradeArrow = null;
    [SerializeField] private GameObject? m_uiBlocker = null;
    [SerializeField] private GameObject? m_onPressVFX = null;
    [SerializeField] private string? m_currencyDescription = null;
    [SerializeField] private string? m_currencyID = null;
    private bool m_isLocalised;
    private long m_upgradeCost;
    private CostType m_costType = CostType.MONEY;
    private AnimatorHelper? m_animatorHelper;
    private Button? m_button;
    private bool m_started;
    private int m_index;

    private IUpgradeGate? m_gate;
    private BaseBank.BankTransactionDelegate? m_onMoneyValueChanged;
    private GameplayEvents.BasicDelegate? m_onGameStarted;
    private Action? m_updateUI;
    private Action? m_playPressed;
    private Action? m_onShakeFinished;
    private Routine m_shakeRoutine;
    private readonly WaitForSeconds m_shakeFirstWait = new(0f), m_shakeWait = new(0f);
    // The resting look last asked for: default, disabled or maxed.
    private string? m_look;
    // The level text last made and what it was made from.
    private string? m_levelTextShown, m_levelTextFormat;
    private int m_levelTextFor;

    public string UpgradeType => m_upgradeType;

    public CostType Cost => m_costType;

    /// <summary>The cost of the next level as last refreshed; 0 until the first refresh.</summary>
    public long UpgradeCost => m_upgradeCost;

    /// <summary>Whether the first frame's set-up has run (it waits for the upgrade to be registered).</summary>
    public bool IsStarted => m_started;

    public int WaveIndex => m_index;

    protected override void Awake()
    {
        m_onMoneyValueChanged = OnMoneyValueChanged;
        m_onGameStarted = OnGameStarted;
        m_updateUI = UpdateUI;
        m_playPressed = PlayPressed;
        m_onShakeFinished = OnShakeFinished;
        BaseBank.MoneyValueChanged += m_onMoneyValueChanged;
        GameplayEvents.GameStarted += m_onGameStarted;

        m_animatorHelper = GetComponent<AnimatorHelper>();
        m_button = GetComponentInChildren<Button>(includeInactive: true);
        m_gate = GetComponent<IUpgradeGate>();
        m_isLocalised = UpgradeManager.Instance?.IsLocalised ?? false;
    }

    protected override void OnDestroy()
    {
        BaseBank.MoneyValueChanged -= m_onMoneyValueChanged;
        GameplayEvents.GameStarted -= m_onGameStarted;
    }

    protected override void Start() => TryFirstFrameSetUp();

    // The registry may learn the upgrade after this button wakes (a later start-up step); until then the
    // button stays shut and the set-up waits here.
    protected override void Update()
    {
        if (!m_started && UpgradeManager.Exist) TryFirstFrameSetUp();
    }

    protected override void OnEnable()
    {
        if (m_started) UpdateUI();
    }

    private void TryFirstFrameSetUp()
    {
        if (m_started) return;
        var manager = Registry();
        if (manager is null)
        {
            SetInteractable(false);
            return;
        }

        if (IsAlive(m_nameText)) m_nameText!.text = manager.GetName(m_upgradeType);

        m_upgradeCost = manager.GetCost(m_upgradeType, -1, 1f);
        if (BaseBank.Instance is { } bank && bank.CanAfford(m_upgradeCost))
            Vexa.IncrementAndSetInt(AFFORD_COST_KEY, 0, m_upgradeType);

        int order = manager.GetOrder(m_upgradeType);
        if (order >= 0) transform.SetSiblingIndex(order);

        UpdateUI();
        m_started = true;
    }

    /// <summary>Shows the upgrade as it stands now and opens or shuts the button.</summary>
    public void UpdateUI()
    {
        var manager = Registry();
        if (manager is null)
        {
            SetInteractable(false);
            ShowLook(ANIM_UPGRADEBUTTON_DISABLED);
            return;
        }

        int level = manager.GetLevel(m_upgradeType);
        m_upgradeCost = manager.GetCost(m_upgradeType, -1, 1f);
        if (IsAlive(m_costText)) m_costText!.text = manager.GetCostFormatted(m_upgradeType, -1, 1f);
        if (IsAlive(m_valueText)) m_valueText!.text = manager.GetValueFormatted(m_upgradeType, -1);
        if (IsAlive(m_levelText)) m_levelText!.text = LevelText(level);

        bool atCap = manager.IsAtLevelCap(m_upgradeType);
        bool gateOpen = GateOpen();
        if (IsAlive(m_FTUEUpgradeArrow)) EnableUpgradeHint(manager, HintDue(manager, atCap) && gateOpen);

        if (atCap)
        {
            MaxedLook();
            return;
        }
        // A shut gate means a level bought now would change nothing, however much money there is.
        if (!gateOpen)
        {
            SetInteractable(false);
            ShowLook(ANIM_UPGRADEBUTTON_DISABLED);
            return;
        }
        bool affordable = Money(m_currencyID) >= m_upgradeCost;
        SetInteractable(affordable);
        ShowLook(affordable ? ANIM_UPGRADEBUTTON_DEFAULT : ANIM_UPGRADEBUTTON_DISABLED);
    }

    /// <summary>Bound to the button's click: buys one level, then plays the press.</summary>
    public void OnPressed()
    {
        CoinPurchase();
        if (gameObject.activeInHierarchy) StartRoutine(CoroutineUtils.WaitFrames(1, m_playPressed));
    }

    /// <summary>Sets this button's place in its group's wave and starts its shaking.</summary>
    public void SetWaveAnimParams(int index, float waveButtonDelay, float waveDelay)
    {
        m_index = index;
        // A second call re-times the wave rather than adding another.
        if (m_shakeRoutine.IsValid) StopRoutine(m_shakeRoutine);
        m_shakeRoutine = gameObject.activeInHierarchy ? StartRoutine(ShakeRoutine(waveButtonDelay, waveDelay)) : default;
    }

    /// <summary>Draws whether a free level is offered after a purchase (no flow of this game offers one).</summary>
    public bool RandomVideoRewardChance()
    {
        var manager = Registry();
        if (manager is null) return false;
        return GameRandom.Shared.Range(0, UpgradeManager.MAX_CHANCE_FREE_UPGRADE) < manager.GetFreeUpgradeAfterUpgradingChance(m_upgradeType);
    }

    private void CoinPurchase()
    {
        var manager = Registry();
        // The cap and the gate are both tested before anything is charged.
        if (manager is null || manager.IsAtLevelCap(m_upgradeType) || !GateOpen())
        {
            SetInteractable(false);
            return;
        }

        // The price of the level being bought now, even if something else raised the level since the
        // last refresh (or none has run yet, which would leave the cost at 0).
        m_upgradeCost = manager.GetCost(m_upgradeType, -1, 1f);
        var bank = BaseBank.Instance;
        if (bank is null || !Payments.Spend(m_upgradeCost, MoneySources.SPENT, m_currencyDescription, m_currencyID))
        {
            SetInteractable(false);
            return;
        }

        PlayUpgradeSound();
        Vexa.SetInt(AFFORD_COST_KEY, 0, m_upgradeType);
        SpawnPressVFX();
        manager.Upgrade(m_upgradeType, false, m_currencyID, 1f);
        Vexa.SetInt(UNAFFORD_COST_KEY, 0, m_upgradeType);
        if (!Vexa.GetBool(PURCHASED_KEY, false, m_upgradeType)) Vexa.SetBool(PURCHASED_KEY, true, m_upgradeType);

        UpdateUI();
        if (manager.IsAtLevelCap(m_upgradeType)) MaxedLook();
        else if (!GateOpen()) ShowLook(ANIM_UPGRADEBUTTON_DISABLED);
        else ShowLook(Money(null) < m_upgradeCost ? ANIM_UPGRADEBUTTON_DISABLED : ANIM_UPGRADEBUTTON_DEFAULT);
    }

    private void PlayPressed()
    {
        if (IsAlive(m_animatorHelper)) m_animatorHelper!.Play(ANIM_UPGRADEBUTTON_PRESSED, m_updateUI, 0f, false, 0f, 0);
    }

    private IEnumerator ShakeRoutine(float waveButtonDelay, float waveDelay)
    {
        // The waits are the button's own, kept from one wave to the next: a new wave stops the last
        // routine before it starts, so no two use them at once.
        var first = m_shakeFirstWait;
        first.seconds = waveButtonDelay * m_index;
        yield return first;
        var wait = m_shakeWait;
        wait.seconds = waveDelay;
        while (true)
        {
            yield return wait;
            // Not before the button knows its cost, and never on a button that is maxed or that the gate
            // keeps shut: the shake ends on the default look, which would show it as open. Nor over a
            // press still playing.
            if (m_started && Money(null) >= m_upgradeCost && GateOpen() && !Playing(ANIM_UPGRADEBUTTON_PRESSED)
                && Registry() is { } manager && !manager.IsAtLevelCap(m_upgradeType))
                PlayAnimation(ANIM_UPGRADEBUTTON_SHAKE, m_onShakeFinished);
        }
    }

    private void OnShakeFinished() => ShowLook(ANIM_UPGRADEBUTTON_DEFAULT);

    private bool HintDue(UpgradeManager manager, bool atCap)
    {
        if (atCap || Money(null) < m_upgradeCost) return false;
        if (!Vexa.GetBool(PURCHASED_KEY, false, m_upgradeType)) return true;
        int threshold = manager.GetAttemptsWhilstAvailableBeforeUpgradeHint(m_upgradeType);
        // -1 (any negative) means the hint never comes back once the upgrade was bought.
        return threshold >= 0 && Vexa.GetInt(AFFORD_COST_KEY, 0, m_upgradeType) >= threshold;
    }

    private void EnableUpgradeHint(UpgradeManager manager, bool enable)
    {
        manager.SetUpgradeHintActive(m_upgradeType, enable);
        if (m_FTUEUpgradeArrow!.activeSelf != enable) m_FTUEUpgradeArrow.SetActive(enable);
        if (IsAlive(m_uiBlocker) && manager.GetForceUpdateOnHint(m_upgradeType))
        {
            bool block = manager.AreAllHintsActive();
            if (m_uiBlocker!.activeSelf != block) m_uiBlocker.SetActive(block);
        }
    }

    private void MaxedLook()
    {
        SetInteractable(false);
        ShowLook(ANIM_UPGRADEBUTTON_MAXED);
    }

    private string LevelText(int level)
    {
        if (m_isLocalised) return Vexa.GetLocalisedText(m_levelFormat, level + 1);
        // Every coin refreshes the button; the level's text is made again only when the level (or the format) moved.
        if (m_levelTextShown is not null && level == m_levelTextFor && ReferenceEquals(m_levelTextFormat, m_levelFormat)) return m_levelTextShown;
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, m_levelFormat, level + 1);
        }
        catch (FormatException)
        {
            // As the localised path does: a format that does not fit is shown as it stands.
            text = m_levelFormat;
        }
        (m_levelTextShown, m_levelTextFor, m_levelTextFormat) = (text, level, m_levelFormat);
        return text;
    }

    private void SpawnPressVFX()
    {
        if (!IsAlive(m_onPressVFX)) return;
        var copy = Instantiate(m_onPressVFX!, transform, false);
        copy.SetActive(true);
        Destroy(copy, VFX_PRESS_SPAWN_TIME);
    }

    private static void PlayUpgradeSound()
    {
        // A world without the service layer (a bare test scene) has no sound to play.
        if (!Lattice.IsInstalled) return;
        var clip = Lattice.Audio.AudioSoundList?.UpgradeButton;
        if (clip is not null) Vexa.PlayOneShotSFX(clip, 1f, AudioManager.CHANNEL_SFX, 1f);
    }

    private bool GateOpen()
    {
        if (m_gate is null) return true;
        // A gate that was removed or switched off no longer speaks for the button.
        if (m_gate is Behaviour gate && (!IsAlive(gate) || !gate.enabled)) return true;
        return m_gate.CanUpgrade(m_upgradeType);
    }

    private void SetInteractable(bool interactable)
    {
        if (IsAlive(m_button) && m_button!.interactable != interactable) m_button.interactable = interactable;
    }

    // Every coin earned refreshes the button. A shake ends on the default look and a press ends in a
    // refresh, so a refresh that keeps the look they come back to lets them finish rather than cutting
    // them short; a change of look shows at once.
    private void ShowLook(string look)
    {
        bool keep = string.Equals(look, m_look, StringComparison.Ordinal) && Playing(ANIM_UPGRADEBUTTON_PRESSED)
            || string.Equals(look, ANIM_UPGRADEBUTTON_DEFAULT, StringComparison.Ordinal) && Playing(ANIM_UPGRADEBUTTON_SHAKE);
        m_look = look;
        if (!keep) PlayAnimation(look);
    }

    // Whether the one-off state is playing with its end still awaited.
    private bool Playing(string state)
        => IsAlive(m_animatorHelper) && string.Equals(m_animatorHelper!.PendingState, state, StringComparison.Ordinal);

    private void PlayAnimation(string state, Action? onFinished = null)
    {
        if (IsAlive(m_animatorHelper)) m_animatorHelper!.Play(state, onFinished, 0f, false, 0f, 0);
    }

    private UpgradeManager? Registry()
    {
        if (string.IsNullOrEmpty(m_upgradeType)) return null;
        var manager = UpgradeManager.Instance;
        return manager is not null && manager.IsRegistered(m_upgradeType) ? manager : null;
    }

    private static long Money(string? currencyID) => BaseBank.Instance?.Money(currencyID) ?? 0;

    private void OnMoneyValueChanged(long totalAmount, string currencyID, long diffAmount) => UpdateUI();

    private void OnGameStarted() { }
}
