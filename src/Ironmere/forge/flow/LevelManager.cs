using System;
using VexaCore;
using VexaCore.Utils;
using VexaGameplay;

/// <summary>Turns the saved progress (level and stage) into a load or unload of that stage's scenario.</summary>
public class LevelManager : MonoSingleton<LevelManager>, ILevelManager
{
    private string? m_loadedScenarioKey;
    // False once the last loaded stage has been asked to go, until the next load: a second unload would
    // report back a second time, and its caller would load the following stage twice over.
    private bool m_stageInPlace;

    /// <summary>The scenario key of the stage loaded last, or null before the first load.</summary>
    public string? LoadedScenarioKey => m_loadedScenarioKey;

    protected override void Init() => FitProgressToLevelOrder();

    public void LoadCurrentStage(Action? callback)
    {
        var progress = Lattice.GameCore.ProgressManager;
        int level = progress.GetCurrentLevel();
        int stage = progress.GetCurrentStage();
        var order = LevelOrderManager.Instance!;
        m_loadedScenarioKey = order.GetSenarioKey(level, stage);
        m_stageInPlace = true;
        var scenes = order.GetScenes(level, stage);
        SceneHandler.Instance!.LoadScenario(m_loadedScenarioKey, scenes, callback, false, false);
    }

    public void UnloadLastStage(Action? callback)
    {
        if (string.IsNullOrEmpty(m_loadedScenarioKey) || !m_stageInPlace) return;
        // The key stays: it still names the stage last loaded.
        m_stageInPlace = false;
        SceneHandler.Instance!.UnloadScenario(m_loadedScenarioKey, callback);
    }

    public int ReturnCurrentlevel() => Lattice.GameCore.ProgressManager.GetCurrentLevel();

    public bool IsLastStage()
    {
        var progress = Lattice.GameCore.ProgressManager;
        return LevelOrderManager.Instance!.GetStageCount(progress.GetCurrentLevel()) == progress.GetCurrentStage() + 1;
    }

    public int CurrentLevelSize() => LevelOrderManager.Instance!.GetStageCount(Lattice.GameCore.ProgressManager.GetCurrentLevel());

    /// <summary>
    /// A save made under an older level order (one whose level had more stages), or a damaged one, can
    /// name a stage the order does not have; every look-up of it would fail and no stage would ever load.
    /// A stage past the level's end counts as the level finished, as completing it would have left it.
    /// </summary>
    private static void FitProgressToLevelOrder()
    {
        if (Lattice.Instance.m_gameCoreAccess is not { } gameCore) return;
        var progress = gameCore.ProgressManager;
        int level = Math.Max(0, progress.GetCurrentLevel());
        int stage = Math.Max(0, progress.GetCurrentStage());
        if (level != progress.GetCurrentLevel()) stage = 0;
        int stages;
        try
        {
            if (LevelOrderManager.Instance is not { } order || order.GetlevelCount() <= 0) return;
            stages = order.GetStageCount(level);
        }
        catch (InvalidOperationException)
        {
            // No level data at all: the level order has said so, and there is nothing to fit to.
            return;
        }
        if (stages > 0 && stage >= stages && level < int.MaxValue)
        {
            level++;
            stage = 0;
        }
        if (level != progress.GetCurrentLevel()) progress.OverrideLevel(level);
        if (stage != progress.GetCurrentStage()) progress.OverrideStage(stage);
    }
}
