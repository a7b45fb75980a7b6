using GameRequests;

/// <summary>A source of level data: scene names, stage counts and ids per level and stage.</summary>
public interface ILevelData
{
    string[] GetScenesInternal(int level, int stage = 0);
    int LoopedLevelBuffer();
    int GetLevelSizeInternal(int level);
    string? GetUniqueIdInternal(int level, int stage = 0);
    void SetOrder(VexaGameplay.LevelOrderManager.OrderType order);
    Level? GetSeverLevelData(int level, int stage = 0);
    int GetLevelCount();
    void ApplyDataFilter(FilterByClientId filterFunc);
    void ApplyStageFilter(FilterByClientId filterFunc);
    event Action LevelsUpdatedEvent;
    T? GetLevelCustomData<T>(int level) where T : class;
}
