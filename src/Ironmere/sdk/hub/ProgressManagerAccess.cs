using VexaAnalytics.Analytics;
using VexaGameCore.Events;

namespace VexaCore;

/// <summary>
/// Stage progress: the current level and the stage within it, kept as saved values, advanced when a
/// stage is completed and reported to analytics on start, completion and failure.
/// </summary>
public sealed class ProgressManagerAccess
{
    public const string LEVEL_INDEX_KEY = "progress_manager_level_index";
    public const string STAGE_INDEX_KEY = "progress_manager_stage_index";

    public const string EVENT_STAGE_STARTED = "stage_started";
    public const string EVENT_STAGE_COMPLETED = "stage_completed";
    public const string EVENT_STAGE_FAILED = "stage_failed";

    /// <summary>
    /// The highest level index a save may hold: far beyond play (a level takes minutes, so this is
    /// years of it) and far from the 32-bit end, where "the next level" would wrap.
    /// </summary>
    public const int MAX_LEVEL_INDEX = 1_000_000;

    /// <summary>The highest stage index a save may hold; levels have a handful of stages.</summary>
    public const int MAX_STAGE_INDEX = 1_000;

    private readonly SaveDataManager m_saveDataManager;
    private readonly AnalyticsAccess m_analytics;
    private int m_currentLevel;
    private int m_currentStage;

    public ProgressManagerAccess(SaveDataManager saveDataManager, AnalyticsAccess analytics)
    {
        m_saveDataManager = saveDataManager;
        m_analytics = analytics;
        m_currentLevel = saveDataManager.GetInt(LEVEL_INDEX_KEY, 0);
        m_currentStage = saveDataManager.GetInt(STAGE_INDEX_KEY, 0);
        // A damaged or edited save: back into what play can reach (a stage past its level's end is
        // fitted by the level order, which knows the level sizes).
        int level = SavedValueRange.Fit(LEVEL_INDEX_KEY, m_currentLevel, 0, MAX_LEVEL_INDEX);
        int stage = SavedValueRange.Fit(STAGE_INDEX_KEY, m_currentStage, 0, MAX_STAGE_INDEX);
        if (level != m_currentLevel) SetLevel(level);
        if (stage != m_currentStage) SetStage(stage);
    }

    public int GetCurrentLevel() => m_currentLevel;

    public int GetCurrentStage() => m_currentStage;

    /// <summary>
    /// A negative stageNumber means the current stage; any other value changes only the reported
    /// number, not the progress.
    /// </summary>
    public void StartStage(int stageNumber = -1)
    {
        Report(EVENT_STAGE_STARTED, m_currentLevel, stageNumber >= 0 ? stageNumber : m_currentStage, -1);
        GameCoreEvents.SendGameStageStartedEvent();
    }

    public void CompleteStage(int levelSize = 1, int score = -1, int stageNumber = -1)
    {
        // Taken before the setters overwrite the fields, so the report names the stage just
        // finished.
        int levelBefore = m_currentLevel;
        int stageBefore = m_currentStage;

        SetStage(m_currentStage + 1);
        // With levelSize 3 at level 4, stage 2, the stage becomes 3, then wraps to 0 and the level
        // becomes 5; the report still says 4 and 2. A levelSize below 1 never ends the level.
        if (levelSize >= 1 && m_currentStage >= levelSize)
        {
            SetStage(0);
            SetLevel(m_currentLevel + 1);
            GameCoreEvents.SendLevelCompletedEvent();
        }
        Report(EVENT_STAGE_COMPLETED, levelBefore, stageNumber >= 0 ? stageNumber : stageBefore, score);
    }

    public void FailStage(int score = -1, int stageNumber = -1)
        => Report(EVENT_STAGE_FAILED, m_currentLevel, stageNumber >= 0 ? stageNumber : m_currentStage, score);

    public void OverrideLevel(int level)
    {
        SetLevel(level);
        m_saveDataManager.Save();
    }

    public void OverrideStage(int stage)
    {
        SetStage(stage);
        m_saveDataManager.Save();
    }

    private void SetLevel(int level)
    {
        m_currentLevel = level;
        m_saveDataManager.SetInt(LEVEL_INDEX_KEY, level);
    }

    private void SetStage(int stage)
    {
        m_currentStage = stage;
        m_saveDataManager.SetInt(STAGE_INDEX_KEY, stage);
    }

    private void Report(string name, int level, int stage, int score)
    {
        // The constructor gets the fields as they are now, already advanced after a completion;
        // parameters 0 and 1 carry the level and stage being reported.
        var e = new GenericEvent(m_currentLevel, m_currentStage);
        e.SetEventName(name);
        e.SetIntParam(0, level);
        e.SetIntParam(1, stage);
        e.SetIntParam(2, score);
        m_analytics.AddEvent(e);
    }
}
