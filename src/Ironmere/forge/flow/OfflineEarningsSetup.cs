using Bellows;
using VexaCore.Utils;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// Switches the earnings for time away on: registers the offline-earnings upgrade as the scene wakes,
/// so buttons that show it find it from their first frame, and configures the upgrade registry before
/// that first frame, which offers the pop-up when the player was away long enough. Placed in the forge
/// scene after the game manager, whose set-up resets the registered levels: that set-up must have run
/// before the registration, or it would wipe the saved level.
/// </summary>
public class OfflineEarningsSetup : Behaviour
{
    [SerializeField] private UpgradeData? m_offlineEarningsUpgradeData = null;
    [SerializeField] private int m_defaultLevel = 0;
    private bool m_registered;

    protected override void Awake()
    {
        if (m_offlineEarningsUpgradeData is null)
        {
            Log.Error("OfflineEarningsSetup has no offline earnings upgrade asset; nothing is paid for time away.", this);
            return;
        }
        // Placed after the game manager it has woken already; asking for it covers a scene laid out otherwise.
        if (FindObjectsOfType<GameManager>(includeInactive: true).Count > 0) _ = MonoSingleton<GameManager>.Instance;
        var upgrades = UpgradeManager.Instance;
        // A forge scene loaded again in the same run finds the clock running: a second away check would
        // pay for the time played since the last stamp.
        if (upgrades is null || upgrades.IsRegistered(ProjectUpgrades.OFFLINE_EARNINGS)) return;
        upgrades.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, m_offlineEarningsUpgradeData, m_defaultLevel);
        m_registered = true;
    }

    protected override void Start()
    {
        if (m_registered) UpgradeManager.Instance?.Configure();
    }
}
