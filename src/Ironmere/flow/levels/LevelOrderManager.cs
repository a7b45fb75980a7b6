using System.Globalization;
using Bellows;
using GameRequests;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>
/// Turns a level and stage of the saved progress into the scenes to load, the scenario key they load
/// under and the level's stage count, reading the <see cref="LevelDataLocal"/> on its own object.
/// </summary>
public class LevelOrderManager : MonoSingleton<LevelOrderManager>
{
    public enum OrderType
    {
        LEVELS = 0,
        LEVELS_WITH_STAGES = 1,
        LEVELS_WITH_CHUNKS = 2,
        LEVELS_WITH_STAGE_WITH_CHUNKS = 3,
        OVERRIDE = 4,
    }

    [SerializeField] private OrderType m_order = OrderType.LEVELS;
    private ILevelData? m_levelData;
    private FilterByClientId? m_levelDataFilter;
    private FilterByClientId? m_stageDataFilter;

    public OrderType Order => m_order;

    private ILevelData LevelData
        => m_levelData ?? throw new InvalidOperationException($"LevelOrderManager on '{gameObject.name}' has no level data: its object carries no LevelDataLocal.");

    protected override void Init()
    {
        var local = GetComponent<LevelDataLocal>();
        if (local is null)
        {
            Log.Error($"LevelOrderManager on '{gameObject.name}' needs a LevelDataLocal on the same object; it has no level data.", this);
            return;
        }
        m_levelData = local;
        m_levelData.SetOrder(m_order);
    }

    public string[] GetScenes(int level, int stage = 0) => LevelData.GetScenesInternal(level, stage);

    /// <summary>The key of the stage's scenario; it keeps the asked level even where the scenes repeat an earlier one.</summary>
    public string GetSenarioKey(int level, int stage = 0) => string.Format(CultureInfo.InvariantCulture, "l{0}s{1}", level, stage);

    public int GetStageCount(int level) => LevelData.GetLevelSizeInternal(level);

    public string? GetUniqueId(int level, int stage = 0) => LevelData.GetUniqueIdInternal(level, stage);

    public Level? GetServerLevelData(int level, int stage = 0) => LevelData.GetSeverLevelData(level, stage);

    public int GetlevelCount() => LevelData.GetLevelCount();

    public T? GetLevelCustomData<T>(int level) where T : class => LevelData.GetLevelCustomData<T>(level);

    public int LoopedLevelBuffer() => LevelData.LoopedLevelBuffer();

    /// <summary>The server description of every authored level's first stage; levels that have none are left out.</summary>
    public List<Level> GetAllLevels()
    {
        var all = new List<Level>();
        int count = GetlevelCount();
        for (int level = 0; level < count; level++)
        {
            if (GetServerLevelData(level, 0) is { } data) all.Add(data);
        }
        return all;
    }

    public void SetLevelDataFilter(FilterByClientId filterFunc)
    {
        m_levelDataFilter = filterFunc;
        m_levelData?.ApplyDataFilter(filterFunc);
    }

    public void SetStageDataFilter(FilterByClientId filterFunc)
    {
        m_stageDataFilter = filterFunc;
        m_levelData?.ApplyStageFilter(filterFunc);
    }
}
