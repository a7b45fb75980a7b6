namespace VexaCore;

/// <summary>Use statistics: how many plays have started on this device.</summary>
public sealed class UseStatsManager
{
    public const string PLAY_COUNT_KEY = "use_stats_play_count";

    private readonly SaveDataManager m_saveDataManager;

    public UseStatsManager(SaveDataManager saveDataManager) => m_saveDataManager = saveDataManager;

    /// <summary>Plays counted so far; a stored count below 0 or at the 32-bit end reads as the nearest count that can grow.</summary>
    public int PlayCount => SavedValueRange.Fit(PLAY_COUNT_KEY, m_saveDataManager.GetInt(PLAY_COUNT_KEY, 0), 0, int.MaxValue - 1);

    public void RecordANewPlay() => m_saveDataManager.SetInt(PLAY_COUNT_KEY, PlayCount + 1);
}
