/*
 * Drives the game between start, play, loss, completion and restart. Init registers the upgrade
 * and pushes the start screen, then Start has LevelManager load the saved stage. The public
 * methods each replace the screen and send an event, and all but Restart also report to
 * ProgressManager. LevelCompleteScreen calls StageComplete before Restart, so that the reload
 * picks up the progress just advanced.
 */
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaCore;
using VexaCore.Utils;
using VexaGameplay;
using VexaUserInterface;

/// <summary>
/// The frame of the game around the forge line: registers the line's upgrade, puts up the first screen,
/// has the current stage loaded, and carries the start, game over, stage complete and restart transitions.
/// </summary>
public class GameManager : MonoSingleton<GameManager>
{
    [SerializeField] private Canvas? m_canvas = null;
    [SerializeField] private UpgradeData? m_blacksmithUpgradeData = null;

    protected override void Init()
    {
        var upgrades = UpgradeManager.Instance!;
        // Must come before Register, or the level registered below would be reset with the rest.
        upgrades.ResetAll();
        if (m_blacksmithUpgradeData is not null) upgrades.Register(ProjectUpgrades.UPGRADE_BLACKSMITHS, m_blacksmithUpgradeData, 0);
        else Log.Error("GameManager has no blacksmiths upgrade asset; the upgrade is not registered.", this);

        // Checked after the registration, so a missing canvas costs the first screen but not the
        // upgrade.
        if (m_canvas is null)
        {
            Log.Error("GameManager has no root canvas; no screen is shown.", this);
            return;
        }
        ScreenManager.Instance!.SetRootCanvas(m_canvas);
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN, false);
    }

    protected override void Start()
    {
        // Exist only tests the registered instance, while Instance could create a LevelManager;
        // without one, no stage is loaded here.
        if (MonoSingleton<LevelManager>.Exist) LevelManager.Instance!.LoadCurrentStage(OnStageLoaded);
        Lattice.Core.TryShowIDFAUsingTimeBomb(null);
    }

    public void StartGame()
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_SCREEN, false);
        Lattice.GameCore.ProgressManager.StartStage(-1);
        GameplayEvents.SendGameStartedEvent();
    }

    public void GameOver()
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_OVER, false);
        Lattice.GameCore.ProgressManager.FailStage(-1, -1);
        GameplayEvents.SendGameOverEvent();
    }

    public void StageComplete()
    {
        var levels = LevelManager.Instance!;
        // Asked before the progress moves on: afterwards the "current" stage is already the next one.
        bool wasLastStage = levels.IsLastStage();
        Lattice.GameCore.ProgressManager.CompleteStage(levels.CurrentLevelSize(), -1, -1);
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        // In a level of three stages, finishing stage index 2 sends both events, the level's
        // first; index 0 or 1 sends only the stage's.
        if (wasLastStage) GameplayEvents.SendLevelCompleteEvent();
        GameplayEvents.SendStageCompleteEvent();
    }

    public void Restart()
    {
        // The next stage is loaded from the callback, which reads the progress at that moment.
        // With no stage in place the unload returns without calling back, so a repeated restart
        // does not load twice.
        LevelManager.Instance!.UnloadLastStage(OnStageUnloaded);
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        GameplayEvents.SendRestartGameEvent();
    }

    private void OnStageUnloaded() => LevelManager.Instance!.LoadCurrentStage(OnStageLoaded);

    private void OnStageLoaded() { }

    private void AssignActiveScene(int activeLevelIndex)
    {
        var names = LevelOrderManager.Instance!.GetScenes(LevelManager.Instance!.ReturnCurrentlevel(), 0);
        if (activeLevelIndex < 0 || activeLevelIndex >= names.Length) return;
        var scene = SceneManager.GetSceneByName(names[activeLevelIndex]);
        if (scene.isLoaded) SceneManager.SetActiveScene(scene);
    }
}
