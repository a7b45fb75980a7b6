using System.Reflection;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.UI;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>
/// A ranking re-sorted every frame: 100 participants whose points change each frame (one sort, one
/// event), beside a hand-written sort of the same list as the baseline; and a live list of 10 cells
/// following a ranking whose order changes every frame. Points come from a bounded range, as in a race,
/// so steady frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RankingBenchmarks
{
    private ManualClock _clock = null!;
    private World _world = null!;
    private RankedPlayer[] _players = [];
    private List<RankedPlayer> _copy = new();
    private int _frame;

    [Params(10, 100)]
    public int Participants { get; set; }

    private static void Set(object target, string field, object? value)
        => target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = null;
        _clock = new ManualClock();
        _world = new World(_clock);
        _players = new RankedPlayer[Participants];
        for (int i = 0; i < Participants; i++)
        {
            _players[i] = new GameObject($"P{i}").AddComponent<RankedPlayer>();
            _players[i].Init($"Racer {i}", i == Participants / 2);
        }
        _copy = new List<RankedPlayer>(_players);

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var cells = new RankingCell[10];
        for (int i = 0; i < cells.Length; i++) cells[i] = Cell(canvas.transform, $"Cell {i}");
        var widgetObject = new GameObject("Widget", typeof(RectTransform));
        widgetObject.SetActive(false);
        widgetObject.transform.SetParent(canvas.transform, false);
        var widget = widgetObject.AddComponent<RealTimeRankingWidget>();
        Set(widget, "m_elements", cells);
        Set(widget, "m_extraElement", Cell(canvas.transform, "Extra"));
        widgetObject.SetActive(true);
        // Warm every text cache over the whole range the points move through.
        for (int i = 0; i < 400; i++) Frame();
    }

    private static RankingCell Cell(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var cell = go.AddComponent<RankingCell>();
        Text Label(string n)
        {
            var child = new GameObject(n, typeof(RectTransform));
            child.transform.SetParent(go.transform, false);
            return child.AddComponent<Text>();
        }
        Set(cell, "m_nameText", Label("Name"));
        Set(cell, "m_pointsText", Label("Points"));
        Set(cell, "m_positionText", Label("Position"));
        Set(cell, "m_background", go.AddComponent<Image>());
        Set(cell, "m_colorLocalPlayerDifferent", true);
        return cell;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    // Each participant's points move within 0..199, so every frame reorders the field.
    private void Frame()
    {
        _frame++;
        for (int i = 0; i < _players.Length; i++) _players[i].SetPoints((i * 37 + _frame * (i % 7 + 1)) % 200);
        _clock.Advance(1f / 60f);
        _world.Step();
    }

    /// <summary>A whole frame: every participant scores, the ranking sorts once and the 10 cells follow it.</summary>
    [Benchmark]
    public void Frame_with_ranking_and_live_list() => Frame();

    /// <summary>The sort alone, through the ranking's comparison.</summary>
    [Benchmark]
    public void Ranking_sort()
    {
        _frame++;
        for (int i = 0; i < _players.Length; i++) _players[i].SetPoints((i * 37 + _frame * (i % 7 + 1)) % 200);
        RankingManager.Instance!.SortIfChanged();
    }

    /// <summary>A hand-written insertion sort by points over a plain list, the floor for the sort above.</summary>
    [Benchmark(Baseline = true)]
    public void Hand_written_sort()
    {
        _frame++;
        for (int i = 0; i < _players.Length; i++) _players[i].SetPoints((i * 37 + _frame * (i % 7 + 1)) % 200);
        var list = _copy;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Points < item.Points)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
