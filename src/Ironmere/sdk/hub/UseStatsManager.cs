namespace VexaCore;

/// <summary>Use statistics: how many plays have started on this device.</summary>
public sealed class UseStatsManager
{
    public const string PLAY_COUNT_KEY = "use_stats_play_count";

    private readonly SaveDataManager m_saveDataManager;

    public UseStatsManager(SaveDataManager saveDataManager) => m_saveDataManager = saveDataManager;

    public int PlayCount => m_saveDataManager.GetInt(PLAY_COUNT_KEY, 0);

    public void RecordANewPlay() => m_saveDataManager.SetInt(PLAY_COUNT_KEY, PlayCount + 1);
}
