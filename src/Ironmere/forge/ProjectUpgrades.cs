/*
 * Supplies the string keys by which upgrades are registered and looked up; SimpleUpgradeButton
 * stays disabled while its key is unregistered.
 */
namespace Ironmere.Gameplay;

/// <summary>The upgrade names this project registers.</summary>
public static class ProjectUpgrades
{
    public const string OFFLINE_EARNINGS = "offline_earnings";
    public const string UPGRADE_EXAMPLE0 = "example_0";
    public const string UPGRADE_EXAMPLE1 = "example_1";
    /// <summary>
    /// For this key alone, SimpleUpgradeButton also asks the row's CanTakeUpgrade before buying.
    /// </summary>
    public const string UPGRADE_BLACKSMITHS = "blacksmiths";
    public const string AUTO_FEEDER = "auto_feeder";
}
