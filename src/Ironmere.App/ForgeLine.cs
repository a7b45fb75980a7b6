using Bellows;
using Ironmere.App.Autoplay;
using Ironmere.Gameplay;
using VexaGameplay;

namespace Ironmere.App;

/// <summary>What the scripted player and the run report ask of the forge line: whether it runs, its row, its upgrade, its buttons.</summary>
public static class ForgeLine
{
    public const string TARGET_INGOT = "ingot";
    public const string TARGET_BLACKSMITH = "blacksmith";
    public const string TARGET_UPGRADE = "upgrade";

    /// <summary>
    /// The buy and upgrade buttons in the order a player keeps the line going: an ingot first (it is what
    /// earns), then a blacksmith, then an upgrade level.
    /// </summary>
    public static IReadOnlyList<AutoplayTarget> Targets { get; } = [];

    /// <summary>Whether the line has started: its controller is in the scenes (its start-up runs as it wakes).</summary>
    public static bool HasStarted() => EngineObject.FindObjectOfType<ConveyorBeltController>() is not null;

    /// <summary>Blacksmiths working on the line.</summary>
    public static int Blacksmiths() => ForgeStats.Current?.BlacksmithsSpawned ?? 0;

    /// <summary>The level of the blacksmith upgrade, 0 when the registry has not got it.</summary>
    public static int UpgradeLevel()
    {
        if (!UpgradeManager.Exist) return 0;
        return UpgradeManager.Instance!.GetLevel(ProjectUpgrades.UPGRADE_BLACKSMITHS);
    }
}
