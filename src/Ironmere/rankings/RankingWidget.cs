using Bellows;

namespace VexaGameplay;

/// <summary>A list of the ranking as it stands before the widget's first frame: one cell per participant, never updated.</summary>
public class RankingWidget : Behaviour
{
    [SerializeField] private RankingCell? m_cellModel = null;
    [SerializeField] private Transform? m_layout = null;

    protected override void Start()
    {
        if (m_cellModel is null || m_layout is null || RankingManager.Instance is not { } registry) return;
        var ranking = registry.SortedPlayers;
        for (int i = 0; i < ranking.Count; i++)
        {
            var cell = Instantiate(m_cellModel, m_layout, false);
            cell.gameObject.SetActive(true);
            cell.Init(ranking[i], i);
        }
    }
}
