using Bellows;

namespace VexaGameplay;

/// <summary>
/// Fixed cells that follow the ranking as it changes, top first, and an optional extra cell that shows
/// the local player while the player is ranked below them.
/// </summary>
public class RealTimeRankingWidget : Behaviour
{
    [SerializeField] private RankingCell[] m_elements = [];
    [SerializeField] private RankingCell? m_extraElement = null;

    private readonly RankingManager.BasicDelegate m_onRankingChanged;

    public RealTimeRankingWidget()
    {
        m_onRankingChanged = UpdateRanking;
    }

    protected override void Awake()
    {
        RankingManager.RankingChanged += m_onRankingChanged;
        UpdateRanking();
    }

    protected override void OnDestroy()
    {
        RankingManager.RankingChanged -= m_onRankingChanged;
    }

    public void UpdateRanking()
    {
        var ranking = RankingManager.Exist ? RankingManager.Instance!.SortedPlayers : null;
        int count = ranking?.Count ?? 0;
        bool playerShown = false;
        for (int i = 0; i < m_elements.Length; i++)
        {
            var cell = m_elements[i];
            if (cell is null) continue;
            bool active = count > i;
            cell.gameObject.SetActive(active);
            if (!active) continue;
            cell.Init(ranking![i], i);
            if (ranking[i].IsPlayer) playerShown = true;
        }
        if (m_extraElement is null) return;

        // The extra cell shows the player only when the player is below the fixed cells, so it never
        // keeps what it showed for a player who has since moved up or gone.
        int found = -1;
        if (!playerShown)
        {
            for (int i = m_elements.Length; i < count; i++)
            {
                if (ranking![i].IsPlayer) found = i;
            }
        }
        m_extraElement.gameObject.SetActive(found >= 0);
        if (found >= 0) m_extraElement.Init(ranking![found], found);
    }
}
