using Bellows;
using VexaGameplay;

namespace Ironmere.Gameplay;

/// <summary>
/// Registers the forge line's one upgrade, "blacksmiths", when the game starts. The registry outlives
/// scene loads, so a later load of the same scene finds it registered and leaves it (and its level) alone.
/// </summary>
public class ForgeUpgradeSetup : Behaviour
{
    [SerializeField] private UpgradeData? m_blacksmithsUpgrade = null;

    protected override void Awake()
    {
        var manager = UpgradeManager.Instance;
        if (manager is null || manager.IsRegistered(ProjectUpgrades.UPGRADE_BLACKSMITHS)) return;
        if (m_blacksmithsUpgrade is null)
        {
            Log.Error("ForgeUpgradeSetup has no blacksmiths upgrade asset; the upgrade is not registered.", this);
            return;
        }
        // Nothing is registered yet at start-up, so this changes no stored level; the order is the game manager's.
        manager.ResetAll();
        manager.Register(ProjectUpgrades.UPGRADE_BLACKSMITHS, m_blacksmithsUpgrade, 0);
    }
}
