using System;
using VexaCore;
using VexaCore.Utils;
using VexaGameplay;

/// <summary>Turns the saved progress (level and stage) into a load or unload of that stage's scenario.</summary>
public class LevelManager : MonoSingleton<LevelManager>
{
    private string? m_loadedScenarioKey;

    /// <summary>The scenario key of the stage loaded last, or null before the first load.</summary>
    public string? LoadedScenarioKey => m_loadedScenarioKey;

    protected override void Init() { }

    public void LoadCurrentStage(Action? callback)
    {
        var progress = Lattice.GameCore.ProgressManager;
        int level = progress.GetCurrentLevel();
        int stage = progress.GetCurrentStage();
        var order = LevelOrderManager.Instance!;
        m_loadedScenarioKey = order.GetSenarioKey(level, stage);
        var scenes = order.GetScenes(level, stage);
        SceneHandler.Instance!.LoadScenario(m_loadedScenarioKey, scenes, callback, false, false);
    }

    public void UnloadLastStage(Action? callback)
    {
        if (string.IsNullOrEmpty(m_loadedScenarioKey)) return;
        // The key stays: a second unload of the same stage is harmless and reports back all the same.
        SceneHandler.Instance!.UnloadScenario(m_loadedScenarioKey, callback);
    }

    public int ReturnCurrentlevel() => Lattice.GameCore.ProgressManager.GetCurrentLevel();

    public bool IsLastStage()
    {
        var progress = Lattice.GameCore.ProgressManager;
        return LevelOrderManager.Instance!.GetStageCount(progress.GetCurrentLevel()) == progress.GetCurrentStage() + 1;
    }

    public int CurrentLevelSize() => LevelOrderManager.Instance!.GetStageCount(Lattice.GameCore.ProgressManager.GetCurrentLevel());
}
