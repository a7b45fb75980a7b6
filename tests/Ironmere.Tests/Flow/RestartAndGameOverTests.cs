/*
 * Drives the game through restarts, odd saved progress and game over, and checks which stage scene
 * is loaded, which screen is current and which events were sent. Most tests call LoadForge, act
 * through GameManager or a clicked control, then step frames, because loads and unloads finish on
 * later frames. Saved progress has to be set before LoadForge, since the stage to load is chosen
 * during start-up. Levels and stages count from zero in Progress and in keys such as l0s1, but
 * from one in the text on screen.
 */
using Bellows;
using Bellows.Testing;
using Ironmere.Gameplay;
using VexaCore.Utils;
using VexaGameplay;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Flow;

/// <summary>Restarts of the stage and of the program, saved progress the level order does not have, and game over.</summary>
public sealed class RestartAndGameOverTests : GameFlow
{
    [Fact]
    public void Two_restarts_before_the_stage_is_back_load_it_once()
    {
        LoadForge();
        var game = GameManager.Instance!;

        game.Restart();
        game.Restart();
        StepUntil(() => IsLoaded("Stage-0-0") && EngineObject.FindObjectOfType<SoldierManager>() is not null, 0.5f, "the reload");
        World.Step(5);

        // One manager, one root and one closing LevelGenerated together show a single reload: the
        // first LevelGenerated comes from start-up, and each restart is announced even though the
        // second starts no load of its own.
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        Assert.Single(SceneHandler.Instance!.GetAllRootsForScenario("l0s0"));
        Assert.Equal(["LevelGenerated", "RestartedGame", "RestartedGame", "LevelGenerated"], _bus);

        // Once the stage is back, a restart unloads and reloads it again.
        game.Restart();
        // Five frames are enough for both the unload and the load. The third LevelGenerated proves
        // that the earlier pair of restarts left nothing behind that blocks a new one.
        World.Step(5);
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        Assert.Equal(3, _bus.Count(e => e == "LevelGenerated"));
    }

    [Fact]
    public void Without_a_level_manager_no_stage_loads_and_a_restart_before_any_load_loads_nothing()
    {
        // The scene is loaded by hand here instead of through LoadForge, so that the level manager
        // can be removed before any frame runs.
        World.World.DisplayState.Resize(540, 960);
        Assert.NotNull(World.LoadScene("Forge"));
        // Gone before the game manager's first frame, which must not make one by asking.
        EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<LevelManager>()!.gameObject);
        World.Step(5);

        // Exist only looks, while Instance makes the object when there is none, so this check must
        // come before the Instance calls below.
        Assert.False(MonoSingleton<LevelManager>.Exist, "asking made a level manager");
        Assert.IsType<StartScreen>(Current);
        Assert.False(IsLoaded("Stage-0-0"));
        Assert.Null(EngineObject.FindObjectOfType<SoldierManager>());

        GameManager.Instance!.Restart();
        bool calledBack = false;
        // With no stage loaded the callback is dropped, so a caller must not wait for it.
        // SceneHandler differs: its unloads call back even when there was nothing to unload.
        LevelManager.Instance!.UnloadLastStage(() => calledBack = true);
        World.Step(10);

        Assert.False(calledBack, "an unload with nothing loaded reported back");
        Assert.Null(LevelManager.Instance!.LoadedScenarioKey);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.IsType<StartScreen>(Current);
        Assert.Equal(["RestartedGame"], _bus);
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// A stage past the end moves on to the next level: 0/2 becomes 1/0, and 3/9 becomes 4/0. A
    /// negative level or stage starts over at 0/0, and 2/2 exists, so it is kept. Level 4 loads
    /// Stage-2-0, so a scene's name need not carry the level's number.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, 0, "Stage-1-0")]
    [InlineData(3, 9, 4, 0, "Stage-2-0")]
    [InlineData(0, -3, 0, 0, "Stage-0-0")]
    [InlineData(-1, 1, 0, 0, "Stage-0-0")]
    [InlineData(2, 2, 2, 2, "Stage-2-2")]
    public void A_saved_stage_the_level_order_does_not_have_counts_its_level_as_finished_or_starts_over(
        int savedLevel, int savedStage, int level, int stage, string scene)
    {
        StartAt(savedLevel, savedStage);

        LoadForge();

        Assert.Equal((level, stage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.True(IsLoaded(scene), $"{scene} did not load");
        // The key is built from the progress numbers and not from the scene name: for the 3/9 case
        // it is l4s0 while the loaded scene is Stage-2-0.
        Assert.Equal($"l{level}s{stage}", LevelManager.Instance!.LoadedScenarioKey);
        Assert.IsType<StartScreen>(Current);
        Assert.Equal($"Level {level + 1} \u00b7 Stage {stage + 1} of {LevelManager.Instance.CurrentLevelSize()}", Text(Screens.Start + "/Title/Progress"));
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
        // Reading the numbers again after the restart shows that the corrected progress was saved
        // and not merely held in memory.
        _sdk.Restart();
        Assert.Equal((level, stage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }

    [Fact]
    public void A_restart_of_the_program_resumes_at_the_saved_level_and_stage()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        // Puts up the level-complete screen directly instead of playing the stage; its Collect
        // control is what advances the progress to stage 1.
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        World.Step(2);
        World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");
        StepUntil(() => IsLoaded("Stage-0-1"), 0.5f, "the second stage");

        _sdk.Restart();
        LoadForge();

        Assert.True(IsLoaded("Stage-0-1"), "the program did not resume at the saved stage");
        Assert.False(IsLoaded("Stage-0-0"));
        Assert.Equal("l0s1", LevelManager.Instance!.LoadedScenarioKey);
        Assert.IsType<StartScreen>(Current);
    }

    [Fact]
    public void Game_over_reports_the_failure_and_its_control_returns_to_the_start_screen_without_reloading()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        // Kept so the end of the test can tell the same stage from a reloaded one, because a
        // reload would destroy this root.
        var stageRoot = SceneHandler.Instance!.GetAllRootsForScenario("l0s0")[0];

        GameManager.Instance!.GameOver();
        World.Step();
        Assert.IsType<GameOverScreen>(Current);
        Assert.Contains("GameOver", _bus);
        Assert.Contains(("stage_failed", 0, 0), ProgressEvents());

        World.ClickUi(Screens.GameOver + "/Panel/Try Again");

        Assert.IsType<StartScreen>(Current);
        Assert.True(EngineObject.IsAlive(stageRoot), "the game-over control reloaded the stage");
        Assert.Equal((0, 0), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }
}
