using Bellows;
using Bellows.UI;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>The results area of the showcase tournament: it tells the manager it is there and shows the round's headline.</summary>
public sealed class DemoResultsArea : Behaviour
{
    [SerializeField] private Text? _headline = null;

    public string headline => _headline?.text ?? "";

    protected override void Awake()
    {
        TournamentManagerBase.Instance?.SetResultsArea(this);
        if (TournamentManagerBase.Instance is DemoTournament tournament) Show(tournament.ResultsHeadline);
    }

    public void Show(string text)
    {
        if (_headline is not null) _headline.text = text;
    }
}
