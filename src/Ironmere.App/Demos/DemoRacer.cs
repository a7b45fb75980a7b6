using System.Numerics;
using Bellows;
using Bellows.UI;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>One lane of the showcase race: a runner moved along its track by a scripted pace, scoring its distance.</summary>
public sealed class DemoRacer : Behaviour
{
    [SerializeField] private RectTransform? _runner = null;
    [SerializeField] private RectTransform? _track = null;
    [SerializeField] private Text? _label = null;

    private RankedPlayer? _ranked;
    private float _pace;
    private float _wobble;
    private float _distance;
    private bool _running;
    private Func<int>? _finishBonus;

    /// <summary>Distance in points at the finish line.</summary>
    public const int FinishPoints = 1000;

    public RankedPlayer Ranked => _ranked ??= GetComponent<RankedPlayer>()!;

    public bool Finished => _distance >= FinishPoints;

    /// <summary>Starts a race; <paramref name="finishBonus"/> gives each finisher its share above the line, first the most.</summary>
    public void Enter(string name, bool isPlayer, float pace, float wobble, Func<int>? finishBonus = null)
    {
        _finishBonus = finishBonus;
        gameObject.SetActive(true);
        Ranked.Init(name, isPlayer);
        Ranked.SetPoints(0);
        if (_label is not null) _label.text = name;
        _pace = pace;
        _wobble = wobble;
        _distance = 0;
        _running = true;
        Place();
    }

    public void Leave()
    {
        _running = false;
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A runner out of the race is out of the ranking too.
        if (RankingManager.Exist) RankingManager.Instance!.DeregisterElement(Ranked);
    }

    protected override void OnEnable()
    {
        RankingManager.Instance?.RegisterElement(Ranked);
    }

    protected override void Update()
    {
        if (!_running || Finished) return;
        float surge = 1f + _wobble * MathF.Sin(Time.time * 2.3f + _pace * 17f);
        _distance = MathF.Min(FinishPoints, _distance + _pace * surge * Time.deltaTime);
        int points = (int)_distance;
        // Crossing the line, the finishing order decides: everyone reaches the same distance.
        if (Finished) points = FinishPoints + (_finishBonus?.Invoke() ?? 0);
        if (points != Ranked.Points) Ranked.SetPoints(points);
        Place();
    }

    private void Place()
    {
        if (_runner is null || _track is null) return;
        float width = _track.rect.width - _runner.rect.width;
        _runner.anchoredPosition = new Vector2(width * _distance / FinishPoints, _runner.anchoredPosition.Y);
    }
}
