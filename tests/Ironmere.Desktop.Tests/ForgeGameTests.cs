using Bellows;
using Bellows.Testing;
using Ironmere.App;
using Ironmere.App.Autoplay;
using Ironmere.App.Economy;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Desktop.Tests;

/// <summary>
/// The shipped game, started as the executable starts it (service layer, money books, the first scene
/// of the build list, the scripted player), played for minutes of game time in a test world.
/// </summary>
public sealed class ForgeGameTests : IDisposable
{
    private readonly string _saves = ShippedGame.NewSaveFolder("ironmere-forge-tests");

    public void Dispose() => ShippedGame.DeleteFolder(_saves);

    /// <summary>One run of the game on the test's save folder.</summary>
    private sealed class Session : IDisposable
    {
        private readonly string _ownFolder;

        public Session(string saves, bool autoplay)
        {
            var content = ShippedGame.Content();
            World = new TestWorld(content);
            _ownFolder = World.World.ApplicationState.PersistentDataPath;
            World.World.DisplayState.Resize(540, 960);
            ShippedGame.StartServices(World.World, saves);
            Economy = EconomyRecorder.Install(World.World);
            Assert.NotNull(World.LoadScene(content.BuildList[0]));
            if (autoplay) Player = Autoplayer.Install(World.World, ForgeLine.Targets, () => Economy.LineStarted);
        }

        public TestWorld World { get; }

        public EconomyRecorder Economy { get; }

        public Autoplayer? Player { get; }

        public IReadOnlyList<string> Errors => World.LogCapture.Errors.Select(e => e.Message).ToList();

        /// <summary>Quits as the host does (which saves) and returns the figures as they stood.</summary>
        public EconomyFigures Quit()
        {
            World.World.Quit();
            // Final is filled by the quit, so it must not be read earlier; Figures serves a game
            // that is still running.
            return Economy.Final!;
        }

        public void Dispose()
        {
            // The inner world closes while its path is still the shared folder. The test world
            // must go last, after the path has been swapped back.
            Player?.Dispose();
            World.World.Dispose();
            // The test world deletes its save folder; it gets its own back so the shared one stays.
            World.World.ApplicationState.PersistentDataPath = _ownFolder;
            World.Dispose();
        }
    }

    [Fact]
    public void Minutes_of_autoplay_buy_blacksmiths_and_upgrades_reveal_weapons_and_keep_the_books_straight()
    {
        using var game = new Session(_saves, autoplay: true);
        // Long enough for every button: the offline earnings upgrade, last in the player's order, is
        // first affordable between about 200 and 250 s into a run.
        game.World.StepSeconds(330f);
        // The last tap may have landed this very frame: let what it started finish before counting.
        game.Player!.Dispose();
        game.World.StepSeconds(1f);

        var f = game.Economy.Figures();
        Assert.Empty(game.Errors);
        Assert.True(f.LineStarted);
        Assert.True(f.LedgerBalanced, string.Join("; ", f.LedgerProblems));
        Assert.True(f.WeaponsRevealed > 0, "weapons were revealed");
        Assert.True(f.RowLength >= 2, $"the row has room for blacksmiths: {f.RowLength}");
        Assert.Equal(f.RowLength, f.Blacksmiths);
        Assert.Equal(f.Blacksmiths, f.BlacksmithTimes.Count);
        Assert.True(f.UpgradeLevel >= 1, $"upgrades were bought: level {f.UpgradeLevel}");
        Assert.Equal(f.UpgradeLevel, f.UpgradeTimes.Count);
        Assert.True(f.EarnedFromHits > 0 && f.EarnedFromWeapons > 0 && f.Spent > 0, $"money moved: {f.EarnedFromHits} from hits, {f.EarnedFromWeapons} from weapons, {f.Spent} spent");
        // Nothing in steady play loses a stage, so the game-over control never shows; a first run was never away.
        Assert.All(ForgeLine.Targets.Where(t => t.Name is not (ForgeLine.TARGET_RESTART or ForgeLine.TARGET_OFFLINE_COLLECT)),
            t => Assert.True(game.Player!.Presses(t.Name) > 0, $"the {t.Name} button was pressed"));
        Assert.Equal((0, 0L), (game.Player!.Presses(ForgeLine.TARGET_OFFLINE_COLLECT), f.OfflineEarningsPaid));
        Assert.Equal(5, f.EarningsPerMinute.Count);
        // The scripted player moves through the stages: each completed stage paid its reward once.
        Assert.True(f.StagesCompleted >= 3, $"{f.StagesCompleted} stages completed");
        Assert.Equal(f.StagesCompleted, game.Player!.Presses(ForgeLine.TARGET_COLLECT));
        Assert.Equal(f.StagesCompleted + 1, game.Player!.Presses(ForgeLine.TARGET_PLAY));
        Assert.Equal(f.StageTimes.Count, f.StagesCompleted);
        Assert.True(f.EarnedFromStageRewards >= 100L * f.StagesCompleted, $"{f.EarnedFromStageRewards} in stage rewards");
        Assert.Equal((global::Vexa.CurrentLevel, global::Vexa.CurrentStage), (f.Level, f.Stage));
    }

    [Fact]
    public void The_scripted_player_finds_its_way_back_from_the_game_over_screen()
    {
        using var game = new Session(_saves, autoplay: true);
        game.World.StepSeconds(2f);
        // Called directly because steady autoplay does not lose. The two seconds before let the
        // game get going, and the three after give the player time to press restart.
        GameManager.Instance!.GameOver();
        game.World.StepSeconds(3f);

        Assert.True(game.Player!.Presses(ForgeLine.TARGET_RESTART) >= 1, "the game-over control was not pressed");
        Assert.IsNotType<GameOverScreen>(VexaUserInterface.ScreenManager.Instance!.GetCurrentScreen());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_restarted_game_keeps_the_balance_the_row_and_the_upgrade_and_pays_no_start_money_again()
    {
        EconomyFigures first;
        IReadOnlyList<int> levels;
        // The braces end the first session before the second starts, since both use the same save
        // folder.
        using (var game = new Session(_saves, autoplay: true))
        {
            game.World.StepSeconds(150f);
            // Taken before Quit, while the row still stands in the running scene.
            levels = ForgeLine.BlacksmithLevels();
            first = game.Quit();
            Assert.Empty(game.Errors);
        }
        Assert.True(first.Blacksmiths >= 2 && first.UpgradeLevel >= 1, $"the first run bought {first.Blacksmiths} blacksmiths and upgrade level {first.UpgradeLevel}");

        // With no player pressing buttons and only three frames stepped, nothing should be earned
        // or spent, so any difference from the first run comes from saving or loading.
        using (var game = new Session(_saves, autoplay: false))
        {
            game.World.Step(3);
            var again = game.Economy.Figures();
            Assert.Empty(game.Errors);
            Assert.True(again.LineStarted);
            // The restored balance counts as the start money here. A second payment of start money
            // would raise the balance above the first run's, or show up in TotalIn.
            Assert.Equal(first.Balance, again.StartMoney);
            Assert.Equal(first.Balance, again.Balance);
            Assert.True(again.LedgerBalanced, string.Join("; ", again.LedgerProblems));
            Assert.Equal(0, game.Economy.Ledger.TotalIn);
            Assert.Equal(0, game.Economy.Ledger.TotalOut);
            Assert.Equal(first.Blacksmiths, again.Blacksmiths);
            Assert.Equal(levels, ForgeLine.BlacksmithLevels());
            Assert.Equal(first.UpgradeLevel, again.UpgradeLevel);
        }
    }
}
