using Bellows;
using Bellows.Rendering;

namespace VexaGameplay;

/// <summary>
/// A series of tournaments of several rounds against computer competitors. A passed final round beats
/// the tournament and moves on to the next; the highest one beaten gives the player a badge. Progress
/// is kept in the tournament bucket's saved values, so a game that does not register the bucket plays
/// every tournament from the defaults.
/// </summary>
public class TournamentManagerBase : Behaviour
{
    public const string TOURNAMENT_AREA_KEY = "TOURNAMENT_AREA_KEY";

    public const string CURRENT_TOURNAMENT_INDEX = "CURRENT_TOURNAMENT_INDEX";
    public const string HIGHEST_BEATEN_TOURNAMENT_INDEX = "HIGHEST_BEATEN_TOURNAMENT_INDEX";
    public const string CURRENT_TOURNAMENT_CURRENT_ROUND = "CURRENT_TOURNAMENT_CURRENT_ROUND";
    public const string CURRENT_TOURNAMENT_FINAL_ROUND = "CURRENT_TOURNAMENT_FINAL_ROUND";
    public const string CURRENT_TOURNAMENT_ELIMINATION_AMOUNT = "CURRENT_TOURNAMENT_ELIMINATION_AMOUNT";
    public const string CURRENT_TOURNAMENT_COMPETITORS = "CURRENT_TOURNAMENT_COMPETITORS";
    public const string CURRENT_TOURNAMENT_TITLE = "CURRENT_TOURNAMENT_TITLE";

    private static readonly PerWorld<TournamentManagerBase?> s_instance = new();

    [SerializeField] protected SceneReference m_resultsAreaScene = new();
    [SerializeField] protected float m_competitorBadgePercentage = 0.5f;
    [SerializeField] protected List<Sprite> m_tournamentBadges = new();
    protected GameObject? m_resultsArea;
    protected int m_loopIndex;
    protected Component? m_resultsAreaComponent;
    protected bool m_isActive = false;

    /// <summary>The last manager created.</summary>
    public static TournamentManagerBase? Instance => s_instance.Value;

    public bool IsActive => m_isActive;

    protected override void Awake()
    {
        s_instance.Value = this;
        if (transform.parent is null) DontDestroyOnLoad(gameObject);
        CacheSettings();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    protected virtual void CacheSettings() { }

    protected virtual void GameSettingsReceived() { }

    /// <summary>
    /// The result of a round: a failed one draws a new field of the same size; a passed final round
    /// beats the tournament and starts the next one at its first round; any other pass moves to the next round.
    /// </summary>
    public virtual bool CheckTournamentComplete<T>(bool playerFailed, bool saveData = true, bool generateNewTournament = true) where T : TournamentCompetitorBase
    {
        if (playerFailed)
        {
            SetupCompetitors(GetCompetitorData<T>().Count);
            return false;
        }
        int index = Vexa.GetInt(CURRENT_TOURNAMENT_INDEX, 0);
        bool beaten;
        if (IsFinalRound())
        {
            if (Vexa.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1) < index) Vexa.SetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, index);
            Vexa.SetInt(CURRENT_TOURNAMENT_INDEX, index + 1);
            // The next tournament starts at its first round; left at the final one, the very next pass
            // would count as one more tournament beaten.
            Vexa.SetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, 1);
            if (generateNewTournament) PopulateNewTournamentData(false);
            beaten = true;
        }
        else
        {
            Vexa.SetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, GetCurrentRound() + 1);
            beaten = false;
        }
        if (saveData) Vexa.Save();
        return beaten;
    }

    /// <summary>Draws <paramref name="competitorCount"/> competitors from the opponent names, each with a badge or none, and stores them.</summary>
    protected virtual void SetupCompetitors(int competitorCount)
    {
        var competitors = new List<TournamentCompetitorBase>(Math.Max(0, competitorCount));
        for (int i = 0; i < competitorCount; i++)
        {
            string name = RandomAINameManager.GetRandomName();
            competitors.Add(new TournamentCompetitorBase(name, DrawBadge()));
        }
        Vexa.SetList(CURRENT_TOURNAMENT_COMPETITORS, competitors);
    }

    /// <summary>A badge index for one competitor: none below the badge share's threshold, else any badge (none when there are none).</summary>
    protected int DrawBadge()
    {
        float draw = GameRandom.Shared.value;
        if (draw < m_competitorBadgePercentage || m_tournamentBadges.Count == 0) return -1;
        return GameRandom.Shared.Range(0, m_tournamentBadges.Count);
    }

    public void PopulateNewTournamentData(bool forceOverwrite = false)
    {
        if (m_isActive && (IsFinalRound() || forceOverwrite)) Vexa.Save();
    }

    public bool HasActiveTournament() => Vexa.GetList<TournamentCompetitorBase>(CURRENT_TOURNAMENT_COMPETITORS).Count > 1;

    public List<T> GetCompetitorData<T>() where T : TournamentCompetitorBase => new(Vexa.GetList<T>(CURRENT_TOURNAMENT_COMPETITORS));

    public void RemoveCompetitor<T>(T competitorBase) where T : TournamentCompetitorBase
    {
        var competitors = GetCompetitorData<T>();
        if (competitorBase is not null)
        {
            int at = competitors.FindIndex(c => c.m_competitorName == competitorBase.m_competitorName && c.m_tournamentBadgeID == competitorBase.m_tournamentBadgeID);
            if (at >= 0) competitors.RemoveAt(at);
        }
        Vexa.SetList(CURRENT_TOURNAMENT_COMPETITORS, competitors);
    }

    public int GetEliminationAmount() => Vexa.GetInt(CURRENT_TOURNAMENT_ELIMINATION_AMOUNT, 0);

    public int GetCurrentRound() => Vexa.GetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, 1);

    public int GetFinalRound() => Vexa.GetInt(CURRENT_TOURNAMENT_FINAL_ROUND, 1);

    public bool IsFinalRound() => GetCurrentRound() == GetFinalRound();

    public Sprite? GetPlayersCurrentBadge() => GetTournamentBadgeSprite(Vexa.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1));

    /// <summary>The badge at an index: none for a negative index or when there are no badges, the last one past the end.</summary>
    public Sprite? GetTournamentBadgeSprite(int index)
    {
        if (index < 0 || m_tournamentBadges.Count == 0) return null;
        return m_tournamentBadges[Math.Min(index, m_tournamentBadges.Count - 1)];
    }

    public Sprite? GetCurrentTournamentSprite() => GetTournamentBadgeSprite(Vexa.GetInt(CURRENT_TOURNAMENT_INDEX, 0));

    public string? GetCurrentTournamentClientID() => null;

    public T? GetResultsArea<T>() where T : Component => m_resultsAreaComponent as T;

    public void SetResultsArea<T>(T component) where T : Component => m_resultsAreaComponent = component;

    public void LoadTournamentArea(Action? callback)
        => SceneHandler.Instance?.LoadScenario(TOURNAMENT_AREA_KEY, m_resultsAreaScene.GetName(), callback, false, false);

    public void UnloadTournamentArea(Action? callback)
        => SceneHandler.Instance?.UnloadScenario(TOURNAMENT_AREA_KEY, callback);
}
