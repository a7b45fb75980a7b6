/*
 * Checks which cells a RealTimeRankingWidget shows as players gain points, drop back or leave.
 * Each test builds the widget through Widget, adds players through Participant, and calls
 * _world.Step() before reading the cells, since the assertions look at the state after a step.
 * Set, Cell and TextOf come from RankingTests by the static using.
 */
using Bellows;
using Bellows.Testing;
using VexaGameplay;
using Xunit;
using static Ironmere.Tests.Rankings.RankingTests;

namespace Ironmere.Tests.Rankings;

public sealed class RealTimeRankingWidgetTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static RankedPlayer Participant(string name, int points, bool isPlayer = false)
    {
        var p = new GameObject(name).AddComponent<RankedPlayer>();
        p.Init(name, isPlayer);
        p.SetPoints(points);
        return p;
    }

    /// <summary>
    /// The object stays inactive while the two private fields are filled, so the widget first
    /// becomes active with its cells in place.
    /// </summary>
    private static (RankingCell[] Fixed, RankingCell Extra) Widget(int fixedCells)
    {
        var cells = Enumerable.Range(0, fixedCells).Select(i => Cell($"cell {i}")).ToArray();
        var extra = Cell("extra");
        var go = new GameObject("widget");
        go.SetActive(false);
        var widget = go.AddComponent<RealTimeRankingWidget>();
        Set(widget, "m_elements", cells);
        Set(widget, "m_extraElement", extra);
        go.SetActive(true);
        return (cells, extra);
    }

    [Fact]
    public void The_extra_cell_follows_the_player_below_the_fixed_cells_and_hides_otherwise()
    {
        var (cells, extra) = Widget(2);
        var me = Participant("me", 5, isPlayer: true);
        Participant("a", 30);
        Participant("b", 20);
        Participant("c", 1);
        _world.Step();
        Assert.True(extra.gameObject.activeSelf);
        // By points the order is a 30, b 20, me 5, c 1, so the player is third, one past the two
        // fixed cells.
        Assert.Equal("3", TextOf(extra, "Position"));
        Assert.Equal("me", TextOf(extra, "Name"));
        Assert.Equal(["a", "b"], cells.Select(c => TextOf(c, "Name")));

        me.SetPoints(100);
        _world.Step();
        Assert.False(extra.gameObject.activeSelf);
        Assert.Equal("me", TextOf(cells[0], "Name"));

        // Back below, then gone: the extra cell never keeps showing a player who is not below the cells.
        me.SetPoints(0);
        _world.Step();
        Assert.True(extra.gameObject.activeSelf);
        // With 0 points the player now ranks below c as well, hence fourth.
        Assert.Equal("4", TextOf(extra, "Position"));
        EngineObject.Destroy(me.gameObject);
        _world.Step();
        // A newcomer changes the ranking after the player has gone, so the widget has a reason to
        // redraw with no player in it.
        Participant("d", 2);
        _world.Step();
        Assert.False(extra.gameObject.activeSelf);
    }

    [Fact]
    public void Fixed_cells_beyond_the_ranking_are_hidden_and_no_player_hides_the_extra_cell()
    {
        var (cells, extra) = Widget(4);
        Participant("a", 3);
        Participant("b", 2);
        _world.Step();
        Assert.Equal([true, true, false, false], cells.Select(c => c.gameObject.activeSelf));
        Assert.False(extra.gameObject.activeSelf);
    }
}
