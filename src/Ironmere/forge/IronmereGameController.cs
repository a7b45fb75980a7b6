using Bellows;
using Bellows.Input;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// Sets up the money on the line's first start, ends every weapon reveal a fixed time after it began,
/// and carries the developer shortcuts.
/// </summary>
public class IronmereGameController : Behaviour
{
    private const string TRIGGER_UPGRADE_COMPLETED = nameof(TriggerUpgradeCompleted);
    private const int DEVELOPER_MONEY = 100;

    private IngotController? m_ingot;
    private ConfigParams? m_configParams;

    private Action<IngotController>? m_onWeaponUgradeStart;

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        m_onWeaponUgradeStart ??= OnWeaponUgradeStart;
        GameplayEvents.WeaponUgradeStart += m_onWeaponUgradeStart;
    }

    protected override void OnDisable() => GameplayEvents.WeaponUgradeStart -= m_onWeaponUgradeStart;

    private void Init()
    {
        m_configParams = ConfigParams.Instance;
        // The money is set up once per install: a restarted game keeps the balance the player earned.
        if (Vexa.GetBool(BucketGameplay.FORGE_LINE_STARTED, false)) return;

        // Without a bank nothing was set up, so the next start with one still counts as the first.
        var bank = BaseBank.Instance;
        if (bank is null) return;
        Payments.Override(0, MoneySources.RESET);
        var general = m_configParams?.GeneralData;
        if (general is { CanGiveMoneyToPlayerOnStart: true })
        {
            Payments.PayIn(general.StartMoney, MoneySources.START);
        }
        Vexa.SetBool(BucketGameplay.FORGE_LINE_STARTED, true);
    }

    private void OnWeaponUgradeStart(IngotController ingot)
    {
        m_ingot = ingot;
        Invoke(TRIGGER_UPGRADE_COMPLETED, m_configParams?.GeneralData.WeaponRevealDuration ?? 0f);
    }

    private void TriggerUpgradeCompleted()
    {
        if (m_ingot is not null) GameplayEvents.SendWeaponUgradeCompleted(m_ingot);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) GameplayEvents.SendAddIngot();
        if (Input.GetKeyDown(Key.A)) GameplayEvents.SendAddBlacksmith();
        if (Input.GetKeyDown(Key.B)) GameplayEvents.SendTestBlacksmithUpgrade();
        if (Input.GetKeyDown(Key.C))
        {
            Payments.PayIn(DEVELOPER_MONEY, MoneySources.DEVELOPER);
        }
        if (Input.GetKeyDown(Key.D)) Payments.Spend(DEVELOPER_MONEY);
    }
}
