using Bellows;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// Switches the earnings for time away on: registers the offline-earnings upgrade and configures the
/// upgrade registry, which offers the pop-up when the player was away long enough. Placed in the forge
/// scene; it works in Start, after every set-up of the scene (the game manager's included) has run in
/// Awake, because that set-up resets the registered levels before it registers its own upgrade.
/// </summary>
public class OfflineEarningsSetup : Behaviour
{
    [SerializeField] private UpgradeData? m_offlineEarningsUpgradeData = null;
    [SerializeField] private int m_defaultLevel = 0;

    protected override void Start()
    {
        if (m_offlineEarningsUpgradeData is null)
        {
            Log.Error("OfflineEarningsSetup has no offline earnings upgrade asset; nothing is paid for time away.", this);
            return;
        }
        var upgrades = UpgradeManager.Instance;
        if (upgrades is null) return;
        // A forge scene loaded again in the same run finds the clock running; a second away check then
        // would pay for the time played since the last stamp.
        if (upgrades.IsRegistered(ProjectUpgrades.OFFLINE_EARNINGS)) return;
        upgrades.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, m_offlineEarningsUpgradeData, m_defaultLevel);
        upgrades.Configure();
    }
}
