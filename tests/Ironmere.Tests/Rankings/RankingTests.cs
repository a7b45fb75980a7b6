/*
 * Covers the ranking of participants and the cells that display it. Participants made by
 * Participant enter the static RankingManager, and changes to their points are gathered until the
 * world steps, when the list is sorted and one event is raised. Tests must therefore step before
 * reading the order. The cell tests build a RankingCell by hand, fill its private fields by
 * reflection and check text, colour and font size without a sort.
 */
using System.Reflection;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using VexaGameplay;
using Xunit;

namespace Ironmere.Tests.Rankings;

public sealed class RankingTests : IDisposable
{
    private readonly TestWorld _world = new();
    private int _events;
    /// <summary>
    /// The delegate is kept so that Dispose removes the same one that was added. The event is
    /// static, and a handler left on it would go on counting in later tests.
    /// </summary>
    private readonly RankingManager.BasicDelegate _count;

    public RankingTests()
    {
        _count = () => _events++;
        RankingManager.RankingChanged += _count;
    }

    public void Dispose()
    {
        RankingManager.RankingChanged -= _count;
        _world.Dispose();
    }

    private static RankedPlayer Participant(string name, int points, bool isPlayer = false)
    {
        var p = new GameObject(name).AddComponent<RankedPlayer>();
        p.Init(name, isPlayer);
        if (points != 0) p.SetPoints(points);
        return p;
    }

    private static string Order() => string.Join(" ", RankingManager.Instance!.SortedPlayers.Select(p => p.Name));

    [Fact]
    public void A_frame_of_changes_sorts_once_and_raises_one_event()
    {
        var ten = Participant("ten", 10);
        Participant("thirty", 30);
        Participant("twenty", 20);
        _world.Step();
        Assert.Equal("thirty twenty ten", Order());
        Assert.Equal(1, _events);
        // Positions count from 0, so 2 is last of three.
        Assert.Equal(2, ten.GetPosition());

        // 10 + 15 + 10 = 35 passes 30. Two changes within one frame still raise a single event.
        ten.AddPoints(15);
        ten.AddPoints(10);
        _world.Step();
        Assert.Equal("ten thirty twenty", Order());
        Assert.Equal(2, _events);

        // Frames without a change must stay silent.
        _world.Step(3);
        Assert.Equal(2, _events);
    }

    /// <summary>
    /// An asterisk marks the player. Tied pairs appear in both entry orders, so the result cannot
    /// depend on who registered first. The last case shows that points outrank the player flag: me
    /// with 4 stays below two others with 5.
    /// </summary>
    [Theory]
    [InlineData("B:5 A:5", "B A")]
    [InlineData("A:5 B:5", "B A")]
    [InlineData("cpu:5 *me:5", "me cpu")]
    [InlineData("*me:5 cpu:5", "me cpu")]
    [InlineData("zed:5 *me:4 amy:5", "zed amy me")]
    public void Ties_put_the_player_first_then_names_in_descending_order(string entries, string expected)
    {
        foreach (var entry in entries.Split(' '))
        {
            var parts = entry.Split(':');
            bool player = parts[0].StartsWith('*');
            Participant(parts[0].TrimStart('*'), int.Parse(parts[1]), player);
        }
        _world.Step();
        Assert.Equal(expected, Order());
    }

    [Fact]
    public void A_destroyed_participant_leaves_the_ranking_and_an_unranked_one_has_no_position()
    {
        var gone = Participant("gone", 3);
        Participant("stays", 1);
        _world.Step();
        EngineObject.Destroy(gone.gameObject);
        _world.Step();
        Assert.Equal("stays", Order());
        // The participant has already left through its destruction, so this second removal must do
        // nothing and the position must read -1.
        RankingManager.Instance!.DeregisterElement(gone);
        Assert.Equal(-1, gone.GetPosition());
    }

    /// <summary>
    /// Reflection does not return a base class's private fields from a derived type, so declaring
    /// can name the class that holds the field.
    /// </summary>
    internal static void Set(object target, string field, object? value, Type? declaring = null)
        => (declaring ?? target.GetType()).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    /// <summary>
    /// The labels are parented to the cell under the names that TextOf looks up, so renaming one
    /// breaks those lookups. The icon is not parented, which is why the colour test reads it from
    /// its field.
    /// </summary>
    internal static RankingCell Cell(string name, bool colourPlayer = false, int shrink = 0)
    {
        var go = new GameObject(name);
        var cell = go.AddComponent<RankingCell>();
        Text Label(string n)
        {
            var child = new GameObject(n);
            child.transform.SetParent(go.transform, false);
            return child.AddComponent<Text>();
        }
        var nameText = Label("Name");
        nameText.fontSize = 30;
        Set(cell, "m_nameText", nameText);
        Set(cell, "m_pointsText", Label("Points"));
        Set(cell, "m_positionText", Label("Position"));
        Set(cell, "m_icon", new GameObject("Icon").AddComponent<Image>());
        Set(cell, "m_background", go.AddComponent<Image>());
        Set(cell, "m_colorLocalPlayerDifferent", colourPlayer);
        Set(cell, "m_fontSizeChangePerPosition", shrink);
        return cell;
    }

    internal static string TextOf(RankingCell cell, string child) => cell.transform.Find(child)!.GetComponent<Text>()!.text;

    /// <summary>
    /// The first three positions have colours of their own, and position 5 shows black.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(1, 0.5f, 0.5f, 0.5f)]
    [InlineData(2, 1f, 0f, 1f)]
    [InlineData(5, 0f, 0f, 0f)]
    public void A_cell_with_the_defaults_colours_its_icon_by_position(int position, float r, float g, float b)
    {
        var cell = Cell("cell");
        var player = Participant("Mira", 42);
        cell.Init(player, position);
        var icon = (Image)typeof(RankingCell).GetField("m_icon", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(cell)!;
        Assert.Equal(new Color(r, g, b, 1f), icon.color);
        Assert.Equal("42pts", TextOf(cell, "Points"));
        // Positions are stored from 0 but shown from 1.
        Assert.Equal((position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(cell, "Position"));
        Assert.Equal("Mira", TextOf(cell, "Name"));
    }

    [Fact]
    public void A_cell_colours_the_local_player_apart()
    {
        var cell = Cell("cell", colourPlayer: true);
        cell.Init(Participant("me", 1, isPlayer: true), 0);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), cell.transform.Find("Name")!.GetComponent<Text>()!.color);
        // The same cell is filled again with another participant, so the player's grey must give
        // way to black and not linger.
        cell.Init(Participant("cpu", 1), 1);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), cell.transform.Find("Name")!.GetComponent<Text>()!.color);
    }

    /// <summary>
    /// The size is fontSize - position * step with a floor: 30 - 3 * 4 = 18, while 30 - 5 * 4 = 10
    /// gives the floor. A font that starts below the floor, such as 8, is kept and not enlarged. In
    /// the last case a 32-bit product would wrap to 1 and give 29, so the multiplication must not
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 4, 30)]
    [InlineData(30, 3, 4, 18)]
    [InlineData(30, 5, 4, RankingCell.MIN_NAME_FONT_SIZE)]
    [InlineData(30, 400, 4, RankingCell.MIN_NAME_FONT_SIZE)]
    [InlineData(8, 3, 4, 8)]
    [InlineData(30, int.MaxValue, int.MaxValue, RankingCell.MIN_NAME_FONT_SIZE)]
    public void A_shrinking_name_stops_at_a_readable_size(int fontSize, int position, int step, int expected)
        => Assert.Equal(expected, RankingCell.NameFontSize(fontSize, position, step));
}
