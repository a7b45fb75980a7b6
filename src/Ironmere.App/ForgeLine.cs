using Bellows;
using Ironmere.App.Autoplay;
using Ironmere.Gameplay;
using Ironmere.UI;
using VexaCore;
using VexaGameplay;
using VexaUserInterface;

namespace Ironmere.App;

/// <summary>What the scripted player and the run report ask of the forge line: whether it runs, its row, its upgrade, its buttons.</summary>
public static class ForgeLine
{
    public const string TARGET_INGOT = "ingot";
    public const string TARGET_BLACKSMITH = "blacksmith";
    public const string TARGET_UPGRADE = "upgrade";
    public const string TARGET_PLAY = "play";
    public const string TARGET_COLLECT = "collect";
    public const string TARGET_RESTART = "restart";
    public const string TARGET_OFFLINE_COLLECT = "offline collect";
    public const string TARGET_OFFLINE_UPGRADE = "offline upgrade";
    public const string TARGET_FEEDER = "feeder upgrade";
    public const string TARGET_SETTINGS = "settings";
    public const string TARGET_SOUND_SWITCH = "sound switch";
    public const string TARGET_HAPTICS_SWITCH = "haptics switch";
    public const string TARGET_SETTINGS_CLOSE = "settings close";

    /// <summary>
    /// The buttons in the order a player keeps the line going: an ingot first (it is what earns), then a
    /// blacksmith, then an upgrade level; and the controls that move through the screens.
    /// </summary>
    public static IReadOnlyList<AutoplayTarget> Targets { get; } =
    [
        // The offline earnings pop-up covers everything else until it is answered.
        new(TARGET_OFFLINE_COLLECT, b => IsCollectOf(b.GetComponentInParent<OfflineEarningsPopUp>(includeInactive: true)?.EarningsButtons, b)),
        // Once the furnace feeds itself the player leaves the ingots to it, as an idle player would.
        new(TARGET_INGOT, b => b.GetComponent<AddObjectButton>() is { AddObjectType: AddObjectType.Ingot } && FeederLevel() == 0),
        new(TARGET_BLACKSMITH, b => b.GetComponent<AddObjectButton>() is { AddObjectType: AddObjectType.Blacksmith }),
        new(TARGET_FEEDER, b => b.GetComponentInParent<UpgradeButton>(includeInactive: true) is { UpgradeType: ProjectUpgrades.AUTO_FEEDER }),
        new(TARGET_UPGRADE, b => b.GetComponentInParent<UpgradeButton>(includeInactive: true) is { UpgradeType: ProjectUpgrades.UPGRADE_BLACKSMITHS }),
        new(TARGET_OFFLINE_UPGRADE, b => b.GetComponentInParent<UpgradeButton>(includeInactive: true) is { UpgradeType: ProjectUpgrades.OFFLINE_EARNINGS }),
        // The game flow's controls: play on the start screen, collect when a stage is done, and the
        // game-over screen's way back.
        new(TARGET_PLAY, b => b.name == "Play" && b.GetComponentInParent<StartScreen>(includeInactive: true) is not null),
        new(TARGET_COLLECT, b => b.GetComponentInParent<OfflineEarningsPopUp>(includeInactive: true) is null
            && IsCollectOf(b.GetComponentInParent<VideoEarningsButtons>(includeInactive: true), b)),
        new(TARGET_RESTART, b => b.GetComponentInParent<GameOverScreen>(includeInactive: true) is not null),
        // Once a run, when nothing else can be pressed: open the settings, flip each switch off and back
        // on (the save keeps the player's choice), and close.
        new(TARGET_SETTINGS, b => b.GetComponent<SettingsButton>() is not null, MaxPresses: 1),
        new(TARGET_SOUND_SWITCH, b => IsSwitchOf(b, "Sound"), MaxPresses: 2),
        new(TARGET_HAPTICS_SWITCH, b => IsSwitchOf(b, "Haptics"), MaxPresses: 2),
        new(TARGET_SETTINGS_CLOSE, b => b.name == "Close" && b.GetComponentInParent<PopUpSettings>(includeInactive: true) is not null, MaxPresses: 1),
    ];

    private static bool IsSwitchOf(Bellows.UI.Button button, string row)
        => button.name == "Switch" && button.transform.parent?.name == row && button.GetComponentInParent<PopUpSettings>(includeInactive: true) is not null;

    private static bool IsCollectOf(VideoEarningsButtons? row, Bellows.UI.Button button) => row is not null && ReferenceEquals(row.CollectButton.Button, button);

    /// <summary>The saved progress's level, counted from 0; 0 when the service layer is not up.</summary>
    public static int CurrentLevel() => Lattice.Instance.m_gameCoreAccess?.ProgressManager.GetCurrentLevel() ?? 0;

    /// <summary>The saved progress's stage within its level, counted from 0.</summary>
    public static int CurrentStage() => Lattice.Instance.m_gameCoreAccess?.ProgressManager.GetCurrentStage() ?? 0;

    /// <summary>Whether the line has started: its game controller is in the scenes (it sets the money up as it wakes).</summary>
    public static bool HasStarted() => EngineObject.FindObjectOfType<IronmereGameController>() is not null;

    /// <summary>Blacksmiths working on the line.</summary>
    public static int Blacksmiths() => EngineObject.FindObjectOfType<BlacksmithManager>()?.SpawnedBlacksmiths.Count ?? 0;

    /// <summary>The places of the row, bought or not.</summary>
    public static int RowLength() => EngineObject.FindObjectsOfType<BlacksmithController>(includeInactive: true).Count;

    /// <summary>The level of each working blacksmith, in the order they were bought.</summary>
    public static IReadOnlyList<int> BlacksmithLevels()
        => EngineObject.FindObjectOfType<BlacksmithManager>()?.SpawnedBlacksmiths.Select(b => b.Level).ToList() ?? [];

    /// <summary>The level of the blacksmith upgrade, 0 when the registry has not got it.</summary>
    public static int UpgradeLevel() => LevelOf(ProjectUpgrades.UPGRADE_BLACKSMITHS);

    /// <summary>The level of the furnace feeder, 0 when the registry has not got it.</summary>
    public static int FeederLevel() => LevelOf(ProjectUpgrades.AUTO_FEEDER);

    private static int LevelOf(string upgrade)
    {
        if (!UpgradeManager.Exist || UpgradeManager.Instance is not { } upgrades) return 0;
        return upgrades.IsRegistered(upgrade) ? upgrades.GetLevel(upgrade) : 0;
    }
}
