using System.Globalization;
using System.Text;
using Bellows;
using Bellows.Input;
using Bellows.UI;
using VexaCore;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>
/// The showcase tournament: rounds of a short race against named computer opponents, whose pace is
/// scripted. After each race the results area comes up and the round is passed or failed (buttons, or
/// P and F); a pass knocks the slowest opponents out, the final pass beats the tournament and earns a
/// badge, a fail draws a new field. Progress is kept in the tournament's saved values.
/// </summary>
public sealed class DemoTournament : TournamentManagerBase
{
    public enum Phase { Racing, Deciding, Between }

    [SerializeField] private DemoRacer[] _racers = [];
    [SerializeField] private Text? _title = null;
    [SerializeField] private Text? _status = null;
    [SerializeField] private Text? _field = null;
    [SerializeField] private GameObject? _decision = null;
    [SerializeField] private int _rounds = 3;
    [SerializeField] private int _competitors = 7;
    [SerializeField] private int _eliminatedPerRound = 2;
    [SerializeField] private int _nameSeed = 11;
    [SerializeField] private string[] _badgeNames = ["Bronze", "Silver", "Gold"];

    private List<TournamentCompetitorBase> _drawn = new();
    private float _betweenUntil;
    private int _finishers;
    private readonly Func<int> _nextFinishBonus;

    public DemoTournament()
    {
        _nextFinishBonus = () => 100 - _finishers++;
    }

    public Phase phase { get; private set; } = Phase.Between;

    public int RoundsPlayed { get; private set; }

    public string ResultsHeadline { get; private set; } = "";

    public IReadOnlyList<DemoRacer> Racers => _racers;

    protected override void Awake()
    {
        // In a test world nothing has started the service layer; the showcase brings its own.
        if (!Lattice.IsStarted) LatticeStartup.Run(World.Current!);
        base.Awake();
        m_isActive = true;
    }

    protected override void Start()
    {
        RandomAINameManager.ShuffleList(_nameSeed);
        if (!HasActiveTournament()) NewTournament();
        StartRace();
    }

    protected override void Update()
    {
        if (phase == Phase.Racing && _racers.All(r => !r.isActiveAndEnabled || r.Finished)) FinishRace();
        else if (phase == Phase.Deciding)
        {
            if (Input.GetKeyDown(Key.P)) PassRound();
            else if (Input.GetKeyDown(Key.F)) FailRound();
        }
        else if (phase == Phase.Between && Time.time >= _betweenUntil) StartRace();
    }

    public void PassRound() => Decide(failed: false);

    public void FailRound() => Decide(failed: true);

    /// <summary>The competitors of the current tournament: the stored ones, or those last drawn when nothing is stored.</summary>
    public List<TournamentCompetitorBase> Field()
    {
        var stored = GetCompetitorData<TournamentCompetitorBase>();
        return stored.Count > 0 ? stored : new List<TournamentCompetitorBase>(_drawn);
    }

    private void NewTournament()
    {
        Vexa.SetInt(CURRENT_TOURNAMENT_FINAL_ROUND, _rounds);
        Vexa.SetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, 1);
        Vexa.SetInt(CURRENT_TOURNAMENT_ELIMINATION_AMOUNT, _eliminatedPerRound);
        SetupCompetitors(_competitors);
        Vexa.Save();
    }

    // Opponents from both lists, so the field mixes every script with player-style nicknames.
    protected override void SetupCompetitors(int competitorCount)
    {
        _drawn = new List<TournamentCompetitorBase>(competitorCount);
        for (int i = 0; i < competitorCount; i++)
        {
            string name = i % 3 == 2 ? RandomAINameManager.GetRandomNameRestricted() : RandomAINameManager.GetRandomName();
            _drawn.Add(new TournamentCompetitorBase(name, DrawBadge()));
        }
        Vexa.SetList(CURRENT_TOURNAMENT_COMPETITORS, _drawn);
    }

    private void StartRace()
    {
        var field = Field();
        _finishers = 0;
        var pace = new GameRandom(RoundsPlayed * 31 + field.Count + Vexa.GetInt(CURRENT_TOURNAMENT_INDEX, 0) * 7 + 1);
        for (int i = 0; i < _racers.Length; i++)
        {
            if (i == 0) _racers[i].Enter("You", isPlayer: true, pace: 262f, wobble: 0.25f, finishBonus: _nextFinishBonus);
            else if (i - 1 < field.Count) _racers[i].Enter(field[i - 1].GetName(), isPlayer: false, pace: pace.Range(240f, 360f), wobble: pace.Range(0.1f, 0.5f), finishBonus: _nextFinishBonus);
            else _racers[i].Leave();
        }
        phase = Phase.Racing;
        if (_decision is not null) _decision.SetActive(false);
        Show($"Race on: round {GetCurrentRound()}");
    }

    private void FinishRace()
    {
        phase = Phase.Deciding;
        int place = _racers[0].Ranked.GetPosition() + 1;
        ResultsHeadline = $"Round {GetCurrentRound()} of {GetFinalRound()}: you finished {Ordinal(place)}";
        if (_decision is not null) _decision.SetActive(true);
        Show("Pass or fail the round (P / F)");
        LoadTournamentArea(() => GetResultsArea<DemoResultsArea>()?.Show(ResultsHeadline));
    }

    private void Decide(bool failed)
    {
        if (phase != Phase.Deciding) return;
        phase = Phase.Between;
        RoundsPlayed++;
        if (_decision is not null) _decision.SetActive(false);
        int round = GetCurrentRound();
        string outcome;
        if (failed)
        {
            CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: true);
            Vexa.SetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, 1);
            Vexa.Save();
            outcome = $"Round {round} failed: a new field and back to round 1";
        }
        else
        {
            var out_ = Eliminate();
            bool beaten = CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: false);
            if (beaten)
            {
                outcome = $"Tournament beaten! Badge: {BadgeName(Vexa.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1))}";
                NewTournament();
            }
            else outcome = out_.Count > 0 ? $"Round {round} passed; out: {string.Join(", ", out_)}" : $"Round {round} passed";
        }
        ResultsHeadline = outcome;
        GetResultsArea<DemoResultsArea>()?.Show(outcome);
        Show(outcome);
        _betweenUntil = Time.time + 1.5f;
        UnloadTournamentArea(null);
    }

    // The slowest opponents of the race just run leave the field.
    private List<string> Eliminate()
    {
        var names = new List<string>();
        var ranking = RankingManager.Instance!.SortedPlayers;
        int amount = GetEliminationAmount();
        var field = Field();
        for (int i = ranking.Count - 1; i >= 0 && names.Count < amount && field.Count - names.Count > 1; i--)
        {
            if (ranking[i].IsPlayer) continue;
            var competitor = field.FirstOrDefault(c => c.GetName() == ranking[i].Name && !names.Contains(c.GetName()));
            if (competitor is null) continue;
            RemoveCompetitor(competitor);
            _drawn.Remove(competitor);
            names.Add(competitor.GetName());
        }
        return names;
    }

    private void Show(string status)
    {
        if (_status is not null) _status.text = status;
        int index = Vexa.GetInt(CURRENT_TOURNAMENT_INDEX, 0);
        if (_title is not null)
            _title.text = $"Tournament {index + 1} · round {GetCurrentRound()} of {GetFinalRound()} · badge: {BadgeName(Vexa.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1))}";
        if (_field is not null)
        {
            var text = new StringBuilder("Field: ");
            var field = Field();
            for (int i = 0; i < field.Count; i++)
            {
                if (i > 0) text.Append(", ");
                text.Append(field[i].GetName());
                if (field[i].GetBadgeID() >= 0) text.Append(" (").Append(BadgeName(field[i].GetBadgeID())).Append(')');
            }
            _field.text = text.ToString();
        }
    }

    private string BadgeName(int index)
    {
        if (index < 0 || _badgeNames.Length == 0) return "none";
        return _badgeNames[Math.Min(index, _badgeNames.Length - 1)];
    }

    private static string Ordinal(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };
}
