/*
 * LevelOrderManager calls SetOrder from its Init, and the order stored there decides which list
 * later lookups read and how the scenes are put together. Level indexes go to the list together
 * with the loop buffer, and LevelLoop maps those past the end onto the last levels; stage indexes
 * are checked here and do not wrap. A missing list is logged by SetOrder and throws once a lookup
 * needs it.
 */
using Bellows;
using GameRequests;
using VexaGameplay;

/// <summary>
/// Level data from the two authored scene lists: the simple list for order LEVELS, the multi list for
/// every other order. Levels past the end of a list repeat its last <c>m_loopedLevelBuffer</c> levels.
/// </summary>
public class LevelDataLocal : Behaviour, ILevelData
{
    // Nothing local ever changes, so this source never raises it; it is here for sources that do.
#pragma warning disable CS0067
    public event Action? LevelsUpdatedEvent;
#pragma warning restore CS0067
    /// <summary>
    /// With 10 levels and a buffer of 3, level 12 reads index 10 - 3 + (12 - 10) % 3 = 9, and level
    /// 13 is back at 7. A buffer of 0 repeats the whole list.
    /// </summary>
    [SerializeField] private int m_loopedLevelBuffer = 0;
    [SerializeField] private SimpleSceneListData? m_simpleList = null;
    [SerializeField] private MultiSceneListData? m_multiList = null;
    private LevelOrderManager.OrderType m_order;

    /// <summary>
    /// Passes interface subscriptions on to the public event, so both share one list of handlers.
    /// </summary>
    event Action ILevelData.LevelsUpdatedEvent { add => LevelsUpdatedEvent += value; remove => LevelsUpdatedEvent -= value; }

    private bool UsesSimpleList => m_order == LevelOrderManager.OrderType.LEVELS;

    private SimpleSceneListData SimpleList
        => m_simpleList ?? throw new InvalidOperationException($"LevelDataLocal on '{gameObject.name}' has no m_simpleList, which order {m_order} reads.");

    private MultiSceneListData MultiList
        => m_multiList ?? throw new InvalidOperationException($"LevelDataLocal on '{gameObject.name}' has no m_multiList, which order {m_order} reads.");

    public void SetOrder(LevelOrderManager.OrderType order)
    {
        // Stored before the count is read, because UsesSimpleList looks at m_order.
        m_order = order;
        // Reads the fields rather than the throwing properties, so a missing list gives a null
        // count that can be logged.
        int? count = UsesSimpleList ? m_simpleList?.GetLevelCount() : m_multiList?.GetLevelCount();
        if (count is null)
        {
            // Said now, at start-up, rather than only at the first level lookup.
            Log.Error($"LevelDataLocal on '{gameObject.name}' has no {(UsesSimpleList ? "m_simpleList" : "m_multiList")}, which order {order} reads.", this);
            return;
        }
        // Only ever lowers the buffer: 8 with 5 levels becomes 5. The authored value is
        // overwritten, so a later switch to a longer list keeps the lowered one.
        m_loopedLevelBuffer = Math.Min(count.Value, m_loopedLevelBuffer);
    }

    public int LoopedLevelBuffer() => m_loopedLevelBuffer;

    public int GetLevelCount() => UsesSimpleList ? SimpleList.GetLevelCount() : MultiList.GetLevelCount();

    /// <summary>
    /// The number of stages or chunks in the level. The simple list has one scene per level, so 1
    /// is returned without reading it.
    /// </summary>
    public int GetLevelSizeInternal(int level)
        => UsesSimpleList ? 1 : MultiList.GetScenes(level, m_loopedLevelBuffer).Length;

    /// <summary>
    /// The stage matters only for LEVELS_WITH_STAGES. The two orders without a case here give an
    /// empty array.
    /// </summary>
    public string[] GetScenesInternal(int level, int stage = 0)
    {
        var names = new List<string>();
        switch (m_order)
        {
            case LevelOrderManager.OrderType.LEVELS:
            {
                var list = SimpleList;
                Add(names, list.startScene);
                Add(names, list.GetScene(level, m_loopedLevelBuffer));
                Add(names, list.finalScene);
                break;
            }
            case LevelOrderManager.OrderType.LEVELS_WITH_STAGES:
            {
                var list = MultiList;
                var scenes = list.GetScenes(level, m_loopedLevelBuffer);
                Add(names, list.startScene);
                Add(names, StageScene(scenes, level, stage));
                Add(names, list.finalScene);
                break;
            }
            case LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS:
            {
                var list = MultiList;
                var scenes = list.GetScenes(level, m_loopedLevelBuffer);
                Add(names, list.startScene);
                // The in-between scene goes before each chunk but the first: chunks A and B load
                // as start, A, in-between, B, final.
                for (int i = 0; i < scenes.Length; i++)
                {
                    if (i > 0) Add(names, list.inbetweenScene);
                    Add(names, scenes[i]);
                }
                Add(names, list.finalScene);
                break;
            }
        }
        return names.ToArray();
    }

    public string? GetUniqueIdInternal(int level, int stage = 0) => m_order switch
    {
        LevelOrderManager.OrderType.LEVELS => SimpleList.GetScene(level, m_loopedLevelBuffer)?.GetName(),
        LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS => StageScene(MultiList.GetScenes(level, m_loopedLevelBuffer), level, stage)?.GetName(),
        _ => null,
    };

    /// <summary>
    /// Null also when the level's custom data is unset or is not a T.
    /// </summary>
    public T? GetLevelCustomData<T>(int level) where T : class => m_order switch
    {
        LevelOrderManager.OrderType.LEVELS => SimpleList.GetSceneData(level, m_loopedLevelBuffer).GetCustomData<T>(),
        LevelOrderManager.OrderType.LEVELS_WITH_STAGES or LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS
            => MultiList.GetSceneData(level, m_loopedLevelBuffer).GetCustomData<T>(),
        _ => null,
    };

    /// <summary>
    /// Both list classes throw NotImplementedException from GetLevelData unless a subclass
    /// overrides it, so only such a subclass can answer here.
    /// </summary>
    public Level? GetSeverLevelData(int level, int stage = 0) => m_order switch
    {
        LevelOrderManager.OrderType.LEVELS => SimpleList.GetLevelData(level, m_loopedLevelBuffer),
        LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS => MultiList.GetLevelData(level, m_loopedLevelBuffer),
        _ => null,
    };

    // Local lists have no client ids to filter by.
    public void ApplyDataFilter(FilterByClientId filterFunc) { }

    public void ApplyStageFilter(FilterByClientId filterFunc) { }

    /// <summary>
    /// Valid stages run from 0 to scenes.Length - 1, so a level with no scenes rejects even stage
    /// 0.
    /// </summary>
    private static SceneReference? StageScene(SceneReference[] scenes, int level, int stage)
    {
        if (stage < 0 || stage >= scenes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(stage), stage, $"Stage {stage} of level {level}: the level has {scenes.Length} scene(s).");
        }
        return scenes[stage];
    }

    /// <summary>
    /// Leaves out a null reference or one without a name, so an unset start, in-between or final
    /// scene is dropped instead of being passed on as an empty name.
    /// </summary>
    private static void Add(List<string> names, SceneReference? scene)
    {
        string? name = scene?.GetName();
        if (!string.IsNullOrEmpty(name)) names.Add(name);
    }
}
