/*
 * Plays one tournament round in a real window and passes it with a real mouse click. The test runs
 * in the FrameEnded callback: it waits for the results area, starts the click on another thread,
 * notes the frame in which the round passes, and asks to quit some way into the next race. The
 * variables captured by the callback are the record that the assertions read once the host has
 * returned.
 */
using Bellows;
using Bellows.Desktop;
using Bellows.UI;
using Ironmere.App;
using Ironmere.App.Demos;
using Ironmere.Tests.Fixtures;
using VexaGameplay;
using Xunit;

namespace Ironmere.Desktop.Tests;

/// <summary>The tournament showcase in a real window: a race runs, the results area comes up, a real click passes the round.</summary>
public sealed class TournamentWindowTests : ShowcaseWindowTest
{
    public TournamentWindowTests() : base("tournament")
    {
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task Passing_a_round_by_a_click_changes_the_ranking_and_shows_the_results_area(int width, int height)
    {
        DisplayGuard.Require();
        string title = TitleAt(width, height);
        var shotPath = Path.Combine(Dir, $"tournament-{width}x{height}.png");
        using var world = Open("tournament", width, height, 1500, shotPath, out var host, services: Dir, prepareStartup: true);

        var tournament = EngineObject.FindObjectOfType<DemoTournament>()!;
        int rankingChanges = 0;
        RankingManager.BasicDelegate count = () => rankingChanges++;
        // The event is reached through the type, not through this world, so the handler is taken
        // off again after the run.
        RankingManager.RankingChanged += count;
        bool sawResults = false, sawExtra = false;
        int roundBefore = 0, changesAtPass = 0, passedAt = -1;
        Task? clicking = null;
        host.FrameEnded += frame =>
        {
            var extra = GameObject.Find("Canvas")!.transform.Find("Ranking/Extra")!.gameObject;
            if (extra.activeSelf) sawExtra = true;
            if (tournament.phase == DemoTournament.Phase.Deciding && EngineObject.FindObjectOfType<DemoResultsArea>() is { } area && area.headline.Length > 0)
                sawResults = true;
            // The null check makes this a one-time step: the round and the ranking count are taken
            // just before the click, as the baseline for the later assertions.
            if (clicking is null && sawResults && tournament.phase == DemoTournament.Phase.Deciding)
            {
                roundBefore = tournament.GetCurrentRound();
                changesAtPass = rankingChanges;
                var button = EngineObject.FindObjectsOfType<Button>().Single(b => b.name == "Pass round");
                var r = button.rectTransform.screenRect;
                // Screen rectangles count y from the bottom and the mouse from the top, so y is
                // flipped: a centre at 100 in a 960 high window is clicked at 860.
                int x = (int)r.center.X, y = Display.height - (int)r.center.Y;
                // The click runs off the callback's thread, so frames go on and the window can
                // take the input while xdotool works.
                clicking = Task.Run(() => Xdotool.Click(title, x, y));
            }
            if (passedAt < 0 && clicking is not null && tournament.RoundsPlayed == 1) passedAt = frame;
            // A few seconds into the next race: the ranking moves again; take the picture mid-race.
            if (passedAt >= 0 && frame > passedAt + 200) world.ApplicationState.QuitRequested = true;
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        RankingManager.RankingChanged -= count;
        if (clicking is not null) await clicking.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(sawResults, "the results area never showed");
        Assert.True(passedAt >= 0, "the click did not pass the round");
        Assert.Equal(roundBefore + 1, tournament.GetCurrentRound());
        // More than ten changes are asked for, so a change or two from passing the round is not
        // enough; the ranking has to keep moving in the race.
        Assert.True(rankingChanges > changesAtPass + 10, "the ranking did not change in the next race");
        Assert.Equal(DemoTournament.Phase.Racing, tournament.phase);
        Assert.Null(EngineObject.FindObjectOfType<DemoResultsArea>());
        // With the field of five checked below, six racers must be active: the field and one more.
        Assert.Equal(1 + tournament.Field().Count, tournament.Racers.Count(r => r.gameObject.activeSelf));
        Assert.Equal(7 - 2, tournament.Field().Count);
        _ = sawExtra;
        var shot = Screenshot.Load(shotPath);
        Assert.Equal(width, shot.Width);
        Assert.Equal(height, shot.Height);
        File.Copy(shotPath, Path.Combine(Path.GetTempPath(), $"tournament-test-{width}x{height}.png"), overwrite: true);
    }
}
