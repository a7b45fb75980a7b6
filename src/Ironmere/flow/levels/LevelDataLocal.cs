using Bellows;
using GameRequests;
using VexaGameplay;

/// <summary>Level data from the two authored scene lists. Skeleton: filled in by its own change.</summary>
public class LevelDataLocal : Behaviour, ILevelData
{
#pragma warning disable CS0067 // skeleton
    public event Action? LevelsUpdatedEvent;
#pragma warning restore CS0067
    [SerializeField] private int m_loopedLevelBuffer = 0;
    [SerializeField] private SimpleSceneListData? m_simpleList = null;
    [SerializeField] private MultiSceneListData? m_multiList = null;
    private LevelOrderManager.OrderType m_order;

    event Action ILevelData.LevelsUpdatedEvent { add => LevelsUpdatedEvent += value; remove => LevelsUpdatedEvent -= value; }

    public string[] GetScenesInternal(int level, int stage = 0) => throw new NotImplementedException();
    public int LoopedLevelBuffer() => m_loopedLevelBuffer;
    public int GetLevelSizeInternal(int level) => throw new NotImplementedException();
    public string? GetUniqueIdInternal(int level, int stage = 0) => throw new NotImplementedException();
    public void SetOrder(LevelOrderManager.OrderType order) => m_order = order;
    public Level? GetSeverLevelData(int level, int stage = 0) => throw new NotImplementedException();
    public int GetLevelCount() => throw new NotImplementedException();
    public void ApplyDataFilter(FilterByClientId filterFunc) { }
    public void ApplyStageFilter(FilterByClientId filterFunc) { }
    public T? GetLevelCustomData<T>(int level) where T : class => throw new NotImplementedException();

    private object?[] Unused => new object?[] { m_simpleList, m_multiList, m_order };
}
