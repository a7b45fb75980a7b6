using Bellows;

namespace VexaGameplay;

/// <summary>One participant of the points ranking: a name, a point count and whether it is the local player.</summary>
public class RankedPlayer : Behaviour
{
    private int m_points = 0;
    private string m_name = "";
    [SerializeField] private bool m_isPlayer = false;

    public string Name => m_name;

    public int Points => m_points;

    public bool IsPlayer => m_isPlayer;

    protected override void Awake()
    {
        RankingManager.Instance?.RegisterElement(this);
    }

    protected override void OnDestroy()
    {
        if (RankingManager.Exist) RankingManager.Instance!.DeregisterElement(this);
    }

    public void Init(string name, bool isPlayer)
    {
        m_name = name;
        m_isPlayer = isPlayer;
        m_points = 0;
    }

    public void ChangeName(string name) => m_name = name;

    public string GetName() => m_name;

    public void AddPoints(int points)
    {
        m_points += points;
        RankingManager.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        RankingManager.ScoreChanged();
    }

    public void Reset() => m_points = 0;

    /// <summary>The index in the ranking, 0 first; -1 when not ranked.</summary>
    public int GetPosition() => RankingManager.Exist ? RankingManager.Instance!.SortedPlayers.IndexOf(this) : -1;
}
