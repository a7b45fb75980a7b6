using System.Globalization;
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaCore;
using VexaGameplay;

namespace Ironmere.UI;

/// <summary>
/// A buy button for an ingot or a blacksmith: shows its name and price, can be pressed only while the
/// bank can pay and the line can take the object, and on a press pays and asks the line for it.
/// </summary>
public class AddObjectButton : Behaviour
{
    public const string ANIM_UPGRADEBUTTON_DEFAULT = "UpgradeButton-Default";
    public const string ANIM_UPGRADEBUTTON_RV = "UpgradeButton-RV";
    public const string ANIM_UPGRADEBUTTON_DISABLED = "UpgradeButton-Disabled";
    public const string ANIM_UPGRADEBUTTON_MAXED = "UpgradeButton-Maxed";
    public const string ANIM_UPGRADEBUTTON_SHAKE = "UpgradeButton-Shake";
    public const string ANIM_UPGRADEBUTTON_PRESSED = "UpgradeButton-Pressed";

    // How long to wait before looking again for a line that is not in the loaded scenes; the look walks every object.
    private const float LINE_SEARCH_INTERVAL = 0.5f;

    [SerializeField] private AddObjectType m_addObjectType = AddObjectType.Ingot;
    [SerializeField] private Text? m_buttonName = null;
    [SerializeField] private Text? m_price = null;
    private Button? m_button;
    private AnimatorHelper? m_animatorHelper;
    private ConfigParams? m_configParams;

    private Action? m_onClick;
    private Action? m_onPressedFinished;
    private BaseBank.BankTransactionDelegate? m_onMoneyValueChanged;
    private Action<Scene, LoadSceneMode>? m_onSceneLoaded;
    private ConveyorBeltController? m_conveyorBelt;
    private BlacksmithManager? m_blacksmithManager;
    private float m_nextLineSearch = float.NegativeInfinity;
    private string? m_shownState;

    public AddObjectType AddObjectType => m_addObjectType;

    private int Price => m_configParams is null ? 0
        : m_addObjectType == AddObjectType.Blacksmith ? m_configParams.AddBlacksmithButtonData.BlacksmithPrice
        : m_configParams.AddIngotButtonData.IngotPrice;

    private string ButtonName => m_configParams is null ? ""
        : m_addObjectType == AddObjectType.Blacksmith ? m_configParams.AddBlacksmithButtonData.ButtonName
        : m_configParams.AddIngotButtonData.ButtonName;

    private bool PressedPlaying => IsAlive(m_animatorHelper) && string.Equals(m_animatorHelper!.PendingState, ANIM_UPGRADEBUTTON_PRESSED, StringComparison.Ordinal);

    protected override void Awake() => Init();

    private void Init()
    {
        m_configParams = ConfigParams.Instance;
        m_button = GetComponent<Button>();
        m_animatorHelper = GetComponent<AnimatorHelper>();
        if (IsAlive(m_price)) m_price!.text = "$" + Price.ToString(CultureInfo.InvariantCulture);
        if (IsAlive(m_buttonName)) m_buttonName!.text = ButtonName;
        CheckForBankBalance();
    }

    protected override void OnEnable()
    {
        m_onClick ??= OnClick;
        m_onMoneyValueChanged ??= OnMoneyValueChanged;
        if (IsAlive(m_button)) m_button!.onClick.AddListener(m_onClick);
        BaseBank.MoneyValueChanged += m_onMoneyValueChanged;
        m_onSceneLoaded ??= OnSceneLoaded;
        SceneManager.sceneLoaded += m_onSceneLoaded;
        // A line loaded while the button was away is looked for at once.
        m_nextLineSearch = float.NegativeInfinity;
        CheckForBankBalance();
    }

    protected override void OnDisable()
    {
        if (IsAlive(m_button)) m_button!.onClick.RemoveAllListeners();
        BaseBank.MoneyValueChanged -= m_onMoneyValueChanged;
        SceneManager.sceneLoaded -= m_onSceneLoaded;
        // The animator starts over when the button comes back, so its state is played again then.
        m_shownState = null;
    }

    // The line's state changes without telling anyone (a slot frees up, a reveal starts or ends), so it is
    // watched here, after the frame's delayed calls, tweens and animation events have had their say.
    protected override void LateUpdate() => CheckForBankBalance();

    private void OnMoneyValueChanged(long totalamount, string currencyid, long diffamount) => CheckForBankBalance();

    // The line usually arrives with a stage scene: look for it then rather than waiting out the interval.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => m_nextLineSearch = float.NegativeInfinity;

    private void OnClick()
    {
        var bank = BaseBank.Instance;
        if (bank is null || !bank.CanAfford(Price, null)) return;
        // Money is never taken for an object the line would drop.
        if (!LineCanTake()) return;
        Payments.Spend(Price);
        m_onPressedFinished ??= OnPressedFinished;
        if (IsAlive(m_animatorHelper)) m_animatorHelper!.Play(ANIM_UPGRADEBUTTON_PRESSED, m_onPressedFinished, 0f, false, 0f, 0);
        if (m_addObjectType == AddObjectType.Blacksmith) GameplayEvents.SendAddBlacksmith();
        else GameplayEvents.SendAddIngot();
        CheckForBankBalance();
    }

    private void OnPressedFinished()
    {
        m_shownState = null;
        CheckForBankBalance();
    }

    private void CheckForBankBalance()
    {
        bool canBuy = CanAffordPrice() && LineCanTake();
        if (IsAlive(m_button)) m_button!.interactable = canBuy;

        string state = canBuy ? ANIM_UPGRADEBUTTON_DEFAULT : ANIM_UPGRADEBUTTON_DISABLED;
        if (ReferenceEquals(state, m_shownState) || PressedPlaying) return;
        m_shownState = state;
        if (IsAlive(m_animatorHelper)) m_animatorHelper!.Play(state, null, 0f, false, 0f, 0);
    }

    private bool CanAffordPrice()
    {
        // Exist does not search, so a scene without a bank costs nothing per frame.
        var bank = BaseBank.Exist ? BaseBank.Instance : null;
        return bank is not null && bank.CanAfford(Price, null);
    }

    private bool LineCanTake()
    {
        if (m_addObjectType == AddObjectType.Blacksmith)
        {
            var manager = FindLine(ref m_blacksmithManager);
            return manager is not null && manager.isActiveAndEnabled && manager.CanSpawnBlacksmith;
        }
        var belt = FindLine(ref m_conveyorBelt);
        return belt is not null && belt.CanTakeIngot;
    }

    private T? FindLine<T>(ref T? cached) where T : Behaviour
    {
        if (IsAlive(cached)) return cached;
        cached = null;
        float now = Time.unscaledTime;
        if (now < m_nextLineSearch) return null;
        cached = FindObjectOfType<T>();
        if (cached is null) m_nextLineSearch = now + LINE_SEARCH_INTERVAL;
        return cached;
    }
}
