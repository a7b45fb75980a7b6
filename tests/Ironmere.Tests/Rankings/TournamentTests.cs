/*
 * Exercises TournamentManagerBase through the Probe subclass: round counting, the stored field of
 * competitors and badge look-ups. Tournament state is kept only when a TournamentBucketData
 * component exists before the services start, so each test begins without it and calls
 * Restart(registered: true) when it needs storage. Start and End build and tear down a world
 * around one save folder, which outlives them until Dispose; a restart therefore reads what the
 * previous world saved. Managers belong to the world they were made in and must be created again
 * after a restart.
 */
using Bellows;
using Bellows.Rendering;
using Bellows.Testing;
using Ironmere.Tests.Fixtures;
using VexaCore;
using VexaGameplay;
using Xunit;

namespace Ironmere.Tests.Rankings;

/// <summary>The project's buckets plus the tournament one, for a game that keeps its tournaments.</summary>
public sealed class TournamentBucketData : ProjectSaveDataInterface
{
    /// <summary>
    /// The base call keeps the ordinary project buckets; the tournament bucket is added to them,
    /// not put in their place.
    /// </summary>
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        base.CreateProjectBuckets(bucketsToAdd);
        bucketsToAdd.Add(new BucketTournaments());
    }
}

public sealed class TournamentTests : IDisposable
{
    private readonly string _saveDir = ShippedGame.NewSaveFolder("ironmere-tournament-tests");
    private TestWorld _world = null!;
    private string _ownFolder = "";

    public TournamentTests() => Start(registered: false);

    public void Dispose()
    {
        End();
        ShippedGame.DeleteFolder(_saveDir);
    }

    private void Start(bool registered)
    {
        _world = ShippedGame.CreateWorld();
        // The path is noted before StartServices receives the save folder, so that End can put
        // back the world's own one.
        _ownFolder = _world.World.ApplicationState.PersistentDataPath;
        // The component has to exist before StartServices runs, or the tournament bucket would not
        // be there when the services set up their buckets.
        if (registered) new GameObject("save data").AddComponent<TournamentBucketData>();
        ShippedGame.StartServices(_world.World, _saveDir);
    }

    private void End()
    {
        // The inner world goes first, while its path still stands as the services left it; the
        // noted path is restored before the TestWorld itself is disposed.
        _world.World.Dispose();
        _world.World.ApplicationState.PersistentDataPath = _ownFolder;
        _world.Dispose();
    }

    private void Restart(bool registered)
    {
        End();
        Start(registered);
    }

    private static TournamentManagerBase Manager(int badges = 3, float share = 0.5f)
    {
        var manager = new GameObject("tournament").AddComponent<Probe>();
        // The fields are declared on TournamentManagerBase, not on Probe, so Set is told which
        // type to look in. Sprites are named by index, which lets tests tell which badge they got.
        RankingTests.Set(manager, "m_tournamentBadges", Enumerable.Range(0, badges).Select(i => new Sprite { name = $"badge {i}" }).ToList(), typeof(TournamentManagerBase));
        RankingTests.Set(manager, "m_competitorBadgePercentage", share, typeof(TournamentManagerBase));
        return manager;
    }

    /// <summary>
    /// Gives the tests a way to call SetupCompetitors, which they cannot reach from outside the
    /// class hierarchy.
    /// </summary>
    private sealed class Probe : TournamentManagerBase
    {
        public void Setup(int count) => SetupCompetitors(count);
    }

    [Fact]
    public void Without_the_bucket_nothing_is_kept_and_the_defaults_hold()
    {
        var manager = (Probe)Manager();
        Assert.True(manager.IsFinalRound());
        // The final round defaults to 1, so a won round completes the tournament. The second call
        // gives the same answer because no progress was stored by the first.
        Assert.True(manager.CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: false));
        Assert.True(manager.CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: false));
        manager.Setup(5);
        Assert.False(manager.HasActiveTournament());
        Assert.Empty(manager.GetCompetitorData<TournamentCompetitorBase>());
        Assert.Null(manager.GetPlayersCurrentBadge());
        Assert.Equal(0, manager.GetEliminationAmount());
        Assert.Equal(1, manager.GetFinalRound());
        Assert.Same(manager, TournamentManagerBase.Instance);
    }

    [Fact]
    public void Rounds_advance_and_a_beaten_tournament_starts_the_next_at_round_one_once()
    {
        Restart(registered: true);
        var manager = Manager();
        Vexa.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_FINAL_ROUND, 3);
        // With three rounds per tournament, wins 3 and 6 complete one each. Win 7 is the first of
        // the third tournament, which leaves round 2, tournament index 2 and highest beaten index
        // 1.
        var results = Enumerable.Range(0, 7).Select(_ => manager.CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: false)).ToList();
        Assert.Equal([false, false, true, false, false, true, false], results);
        Assert.Equal(2, manager.GetCurrentRound());
        Assert.Equal(2, Vexa.GetInt(TournamentManagerBase.CURRENT_TOURNAMENT_INDEX, 0));
        Assert.Equal(1, Vexa.GetInt(TournamentManagerBase.HIGHEST_BEATEN_TOURNAMENT_INDEX, -1));
        // The player's badge follows the highest beaten tournament (1), while the sprite checked
        // after the restart follows the current one (2).
        Assert.Equal("badge 1", manager.GetPlayersCurrentBadge()!.name);

        // Kept across a restart of the program.
        Restart(registered: true);
        manager = Manager();
        Assert.Equal(2, manager.GetCurrentRound());
        Assert.Equal("badge 2", manager.GetCurrentTournamentSprite()!.name);
    }

    [Fact]
    public void A_failed_round_draws_a_new_field_of_the_same_size_and_remove_takes_one_match()
    {
        Restart(registered: true);
        var manager = (Probe)Manager();
        manager.Setup(6);
        Assert.True(manager.HasActiveTournament());
        var before = manager.GetCompetitorData<TournamentCompetitorBase>();
        Assert.False(manager.CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: true));
        var after = manager.GetCompetitorData<TournamentCompetitorBase>();
        Assert.Equal(6, after.Count);
        // The name lists are compared in order, so the same names shuffled would also count as a
        // new field.
        Assert.NotEqual(before.Select(c => c.GetName()), after.Select(c => c.GetName()));

        manager.RemoveCompetitor(new TournamentCompetitorBase("nobody at all", -1));
        Assert.Equal(after.Select(c => (c.GetName(), c.GetBadgeID())), manager.GetCompetitorData<TournamentCompetitorBase>().Select(c => (c.GetName(), c.GetBadgeID())));
        // Same name but another badge: -1 becomes 0 and anything else becomes -1. Nothing may be
        // removed, which shows that both values have to match.
        manager.RemoveCompetitor(new TournamentCompetitorBase(after[2].GetName(), after[2].GetBadgeID() == -1 ? 0 : -1));
        Assert.Equal(6, manager.GetCompetitorData<TournamentCompetitorBase>().Count);
        manager.RemoveCompetitor(after[2]);
        Assert.Equal(after.Where((_, i) => i != 2).Select(c => c.GetName()), manager.GetCompetitorData<TournamentCompetitorBase>().Select(c => c.GetName()));
    }

    [Fact]
    public void About_half_the_competitors_carry_a_badge_at_a_share_of_one_half()
    {
        Restart(registered: true);
        var manager = (Probe)Manager(badges: 3, share: 0.5f);
        // A fixed seed makes the draw repeatable. A share of 0.5 over 400 competitors expects 200
        // badges, and the accepted range allows 40 either way.
        GameRandom.InitState(1234);
        manager.Setup(400);
        var field = manager.GetCompetitorData<TournamentCompetitorBase>();
        int badged = field.Count(c => c.GetBadgeID() >= 0);
        Assert.InRange(badged, 160, 240);
        Assert.All(field, c => Assert.InRange(c.GetBadgeID(), -1, 2));
        // Badge ids 0, 1 and 2 must each turn up at least once among the badged competitors.
        Assert.Equal(3, field.Where(c => c.GetBadgeID() >= 0).Select(c => c.GetBadgeID()).Distinct().Count());
    }

    /// <summary>
    /// An empty list or a negative index gives null, while an index past the end is held to the
    /// last badge: 7 with three badges gives badge 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(3, -1, null)]
    [InlineData(3, 1, "badge 1")]
    [InlineData(3, 7, "badge 2")]
    public void A_badge_look_up_never_leaves_the_list(int badges, int index, string? expected)
    {
        var manager = Manager(badges);
        Assert.Equal(expected, manager.GetTournamentBadgeSprite(index)?.name);
    }

    [Fact]
    public void With_no_badges_every_competitor_draws_none()
    {
        Restart(registered: true);
        var manager = (Probe)Manager(badges: 0, share: 0f);
        manager.Setup(10);
        Assert.All(manager.GetCompetitorData<TournamentCompetitorBase>(), c => Assert.Equal(-1, c.GetBadgeID()));
    }
}
