using Bellows;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>Turns a level and stage into scene names, a scenario key and a stage count. Skeleton: filled in by its own change.</summary>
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

    public OrderType Order => m_order;

    protected override void Init() => m_levelData = GetComponent<LevelDataLocal>();

    public string[] GetScenes(int level, int stage = 0) => throw new NotImplementedException();
    public string GetSenarioKey(int level, int stage = 0) => throw new NotImplementedException();
    public int GetStageCount(int level) => throw new NotImplementedException();
}
