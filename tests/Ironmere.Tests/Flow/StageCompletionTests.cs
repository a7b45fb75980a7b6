/*
 * Takes a finished stage from its last served soldier to the next stage's start screen, and checks
 * money, saved progress, loaded scenes and screens along the way. Tests set the saved position
 * first where they need one, load the forge, press play, and then either complete the stage
 * through the game or put up the level-complete screen directly. A press on collect pays, advances
 * and restarts within the press, while the next scene arrives some frames later behind a cover.
 * The event log is cleared just before the action under test, so exact comparisons of its contents
 * leave out the events of loading and starting.
 */
using Bellows;
using Bellows.Input;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaGameplay;
using VexaUserInterface;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Flow;

/// <summary>A stage completed: the level-complete screen, its reward row and the move to the next stage behind the fade.</summary>
public sealed class StageCompletionTests : GameFlow
{
    /// <summary>
    /// The rows give level 1 three stages and level 0 two. From (1, 1) progress goes to (1, 2),
    /// while from the last stage (1, 2) it rolls over to (2, 0), and (0, 1) rolls over to (1, 0).
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 1, 1)]
    [InlineData(1, 1, false, 1, 2)]
    [InlineData(1, 2, true, 2, 0)]
    [InlineData(0, 1, true, 1, 0)]
    public void Stage_complete_raises_level_complete_only_on_the_last_stage_and_advances_by_the_level_s_size(
        int level, int stage, bool lastStage, int nextLevel, int nextStage)
    {
        // The position has to be set before the forge loads, because loading brings in the saved
        // stage.
        StartAt(level, stage);
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        _bus.Clear();

        GameManager.Instance!.StageComplete();

        // The comparison is ordered: on a last stage LevelComplete must be heard before
        // StageComplete.
        Assert.Equal(lastStage ? ["LevelComplete", "StageComplete"] : ["StageComplete"], _bus);
        Assert.IsType<LevelCompleteScreen>(Current);
        // No frame is stepped after the call, so progress has to move on within StageComplete
        // itself.
        Assert.Equal((nextLevel, nextStage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }

    [Fact]
    public void Serving_the_whole_column_brings_up_the_level_complete_screen_but_not_behind_the_start_screen()
    {
        LoadForge();
        var column = EngineObject.FindObjectOfType<SoldierManager>()!;
        int soldiers = column.Soldiers.Count;
        // Pins the size of the first stage's column, which the count of served weapons is later
        // measured against.
        Assert.Equal(8, soldiers);
        int served = 0;
        GameplayEvents.MoveWeaponToSoldier += Served;
        try
        {
            // The line runs behind the start screen: give it a smith and feed it until the column is served there.
            World.TapKey(Key.A);
            // The condition also drives the line: when it is polled on a frame number divisible by
            // 30 it taps Space to ask for another ingot, then reports whether the column is empty.
            StepUntil(() => { if (World.Frame % 30 == 0) World.TapKey(Key.Space); return column.Soldiers.Count == 0; }, 120f, "serving the column");
            // The column is already empty here, so these three seconds give the level-complete
            // screen time to appear wrongly over the start screen.
            World.StepSeconds(3f);
            Assert.IsType<StartScreen>(Current);

            World.ClickUi(Screens.Start + "/Play");
            // Nothing more is served after play is pressed, so the screen has to come from the
            // column that was emptied earlier.
            StepUntil(() => Current is LevelCompleteScreen, 3f, "the level-complete screen");
        }
        finally
        {
            // The event belongs to a type and not to this test's objects, so a handler left on it
            // would still be called in later tests.
            GameplayEvents.MoveWeaponToSoldier -= Served;
        }
        // At least one flight per soldier is required, and more are allowed.
        Assert.True(served >= soldiers);
        // Bringing up the screen does not complete the stage: in the collect tests below,
        // StageComplete is heard once the reward is pressed.
        Assert.DoesNotContain("StageComplete", _bus);
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);

        void Served() => served++;
    }

    [Fact]
    public void The_reward_row_shows_collect_after_a_wait_in_real_time_and_answers_a_press_before_recording_it()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        // Puts the level-complete screen up without serving the column, which leaves the timing of
        // the reward row as the thing measured.
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        var row = EngineObject.FindObjectOfType<VideoEarningsButtons>()!;
        var collect = row.CollectButton.Visual!;
        // Collect must still be hidden after the first step and visible after the second, so the
        // two steps cannot be merged into one.
        World.Step();
        Assert.False(collect.activeSelf, "collect showed in the frame it was configured");
        World.Step();
        Assert.True(collect.activeSelf, "collect did not show the frame after");
        Assert.False(row.DoubleButton.Visual!.activeSelf || row.TripleButton.Visual!.activeSelf, "a multiplier showed");
        Assert.Equal(100, row.Amount);

        // With the time scale at zero, game time stands still, and a delay counted in it would
        // never run out.
        Time.timeScale = 0f;
        try
        {
            row.ShowCollectButton(1f);
            // The delay is 1 second: after 0.9 seconds collect is still hidden, and after 0.9 +
            // 0.2 = 1.1 seconds it has to show.
            World.StepSeconds(0.9f);
            Assert.False(collect.activeSelf, "collect showed before its delay");
            World.StepSeconds(0.2f);
            Assert.True(collect.activeSelf, "a stopped game clock held collect back");
        }
        finally
        {
            // The time scale is shared by the whole engine, so it goes back to 1 even when an
            // assertion above fails.
            Time.timeScale = 1f;
        }

        var seen = new List<(VideoEarningsButtons.ButtonTypePressed Pressed, VideoEarningsButtons.ButtonTypePressed Recorded)>();
        // The callback notes the type pressed together with what the row holds in RewardPressed at
        // that moment, which reveals the order of the two steps.
        row.Config(7, type => seen.Add((type, row.RewardPressed)));
        row.OnTriplePressed();
        row.OnCollectPressed();
        // Each callback sees the press before its own: TRIPLE arrives while the default value is
        // still recorded, and COLLECT arrives while TRIPLE is. Both presses get through, so the
        // row does not go quiet after the first.
        Assert.Equal([(VideoEarningsButtons.ButtonTypePressed.TRIPLE, default), (VideoEarningsButtons.ButtonTypePressed.COLLECT, VideoEarningsButtons.ButtonTypePressed.TRIPLE)], seen);
        Assert.Equal(VideoEarningsButtons.ButtonTypePressed.COLLECT, row.RewardPressed);
    }

    /// <summary>
    /// The rewards in these rows are 100 times the level counted from one: level 0 pays 100, level
    /// 1 pays 200 and level 4 pays 500. The last row also shows that scene and key can differ,
    /// since level 4 stage 1 has the key l4s1 but loads the scene Stage-2-1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, "Stage-0-1", "l0s1")]
    [InlineData(1, 2, 200, "Stage-2-0", "l2s0")]
    [InlineData(4, 0, 500, "Stage-2-1", "l4s1")]
    public void The_collect_control_pays_the_reward_once_advances_once_and_loads_the_next_stage_behind_the_start_screen(
        int level, int stage, long reward, string nextScene, string nextKey)
    {
        StartAt(level, stage);
        LoadForge();
        // The old scene's name is looked up and not built from the numbers, because a level can
        // use a scene named after another level.
        string oldScene = LevelOrderManager.Instance!.GetScenes(level, stage)[0];
        Assert.True(IsLoaded(oldScene));
        World.ClickUi(Screens.Start + "/Play");
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        World.Step(2);
        // The invariant culture fixes the comma as the thousands separator, whatever the machine's
        // own settings are.
        Assert.Equal("+$" + reward.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), Text(Screens.LevelComplete + "/Panel/Reward"));
        // A multiplier that cannot be found counts as hidden, the same as one that is found but
        // inactive.
        Assert.False(GameObject.Find(Screens.LevelComplete + "/Panel/Rewards/Double")?.activeInHierarchy ?? false, "the video multipliers showed");
        long before = Bank.Money();
        // Drops the events heard so far, so a RestartedGame found below must come from the press
        // on collect.
        _bus.Clear();

        World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");

        Assert.Equal(before + reward, Bank.Money());
        // The start screen is current within the press, behind the full-screen cover.
        Assert.NotNull(EngineObject.FindObjectOfType<PopUpFullScreenFade>());
        Assert.IsType<StartScreen>(Current);
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.Contains("RestartedGame", _bus);
        StepUntil(() => IsLoaded(nextScene), 0.5f, $"the load of {nextScene}");
        Assert.Equal(nextKey, LevelManager.Instance!.LoadedScenarioKey);
        // When both stages use the same scene name, that name is rightly still loaded, so the
        // check for the old scene applies just to differing names.
        if (oldScene != nextScene) Assert.False(IsLoaded(oldScene), $"{oldScene} stayed loaded");
        // A single column manager shows that the old stage's objects are gone and that the next
        // stage was not loaded twice.
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        // Runs on for 30 frames so that a second payment or a second completion arriving late
        // would be caught by the checks that follow.
        World.Step(30);
        Assert.Equal(before + reward, Bank.Money());
        Assert.Single(ProgressEvents(), e => e.Name == "stage_completed");
    }

    [Fact]
    public void The_next_stage_comes_in_behind_the_opaque_fade_which_takes_every_press_until_it_has_gone()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        World.Step(2);
        long before = Bank.Money();
        _bus.Clear();
        PopUpFullScreenFade? fade = null;
        // Starts at -1, which no visible cover would give, so a missing cover can be told from a
        // transparent one.
        float coverAtRestart = -1f;
        // Reads the cover's alpha inside the event. Looking after the press would not show whether
        // the cover was already opaque when the game restarted.
        void Restarted() => coverAtRestart = EngineObject.FindObjectOfType<PopUpFullScreenFade>()?.GetComponent<CanvasGroup>()!.alpha ?? -1f;
        GameplayEvents.RestartedGame += Restarted;
        try
        {
            World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");
            fade = EngineObject.FindObjectOfType<PopUpFullScreenFade>();
            Assert.NotNull(fade);
            Assert.True(fade.IsDoingFade);
            // Paid, moved on and restarted within the press: the start screen is current and the next
            // stage asked for, while the old one still stands behind a cover that is up at once.
            Assert.Equal(before + 100, Bank.Money());
            Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
            Assert.IsType<StartScreen>(Current);
            Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
            Assert.Equal(1f, coverAtRestart);
            Assert.Equal(1f, fade.GetComponent<CanvasGroup>()!.alpha);
            Assert.Null(GameObject.Find(Screens.LevelComplete));
            // One frame later the cover must still be fully opaque and the reward must not have
            // been paid again.
            World.Step();
            Assert.Equal(1f, fade.GetComponent<CanvasGroup>()!.alpha);
            Assert.Equal(before + 100, Bank.Money());
            // Waits for the new scene to be in and the old one to be out, since the cover has to
            // hide both changes.
            StepUntil(() => IsLoaded("Stage-0-1") && !IsLoaded("Stage-0-0"), 0.5f, "the change of stage");
            Assert.False(fade.IsDestroyed, "the cover went before the new stage was in");

            // Nor can the start screen while the cover lifts.
            World.ClickUi(Screens.Start + "/Play");
            Assert.IsType<StartScreen>(Current);
            // The fade's end is seen by its object being destroyed, and the play button is tried
            // again after that.
            StepUntil(() => fade.IsDestroyed, 1f, "the cover lifting");
        }
        finally
        {
            GameplayEvents.RestartedGame -= Restarted;
        }

        // The restart falls within the press and LevelGenerated comes last, with the arrival of
        // the next stage.
        Assert.Equal(["StageComplete", "RestartedGame", "LevelGenerated"], _bus);
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        Assert.Equal(before + 100, Bank.Money());
        Assert.Single(ProgressEvents(), e => e.Name == "stage_completed");
        // The same press that did nothing under the cover now works, so it was the cover that held
        // it back.
        World.ClickUi(Screens.Start + "/Play");
        Assert.IsType<GameScreen>(Current);
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Presses_after_the_first_on_the_reward_row_pay_nothing_and_move_nothing_on()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        World.Step(2);
        var row = EngineObject.FindObjectOfType<VideoEarningsButtons>()!;
        long before = Bank.Money();
        _bus.Clear();

        // Two fingers, or collect and a multiplier, landing in the same frame before the screen is gone.
        row.OnCollectPressed();
        row.OnCollectPressed();
        row.OnDoublePressed();
        StepUntil(() => IsLoaded("Stage-0-1"), 0.5f, "the load of the next stage");
        World.Step(5);

        Assert.Equal(before + 100, Bank.Money());
        Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        // An exact list rules out a second completion or a second restart, which a search for
        // single names would miss.
        Assert.Equal(["StageComplete", "RestartedGame", "LevelGenerated"], _bus);
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        Assert.Single(ProgressEvents(), e => e.Name == "stage_completed");
    }

    [Fact]
    public void Moving_on_while_a_weapon_flies_to_a_soldier_of_the_old_stage_leaves_the_line_working_without_errors()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        // Puts a smith on the line, without which no weapon would be finished for the column.
        World.TapKey(Key.A);
        int flights = 0, completed = 0;
        void Flight() => flights++;
        void Completed(IngotController _) => completed++;
        GameplayEvents.MoveWeaponToSoldier += Flight;
        GameplayEvents.WeaponUgradeCompleted += Completed;
        try
        {
            StepUntil(() => { if (World.Frame % 30 == 0) World.TapKey(Key.Space); return flights > 0; }, 60f, "a weapon's flight to the column");
            // Goes three frames into the flight, so the stage is changed while the weapon is on
            // its way.
            World.Step(3);
            var soldier = EngineObject.FindObjectOfType<SoldierManager>()!.CurrentSoldier!;
            // Confirms the case under test: the soldier about to be removed is still tied to an
            // ingot.
            Assert.NotNull(soldier.Ingot);

            GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
            World.Step(2);
            World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");
            StepUntil(() => IsLoaded("Stage-0-1"), 0.5f, "the next stage");
            // The variable still holds a reference after the engine has destroyed the soldier, so
            // the check asks the engine and not for null.
            Assert.False(EngineObject.IsAlive(soldier), "the old stage's soldier outlived it");

            // The line goes on serving the new column.
            World.ClickUi(Screens.Start + "/Play");
            // Counts from the moment play resumes. With 1 completed before, the wait ends at 3, so
            // one weapon left over from the old stage is not enough.
            int before = completed;
            StepUntil(() => { if (World.Frame % 30 == 0) World.TapKey(Key.Space); return completed > before + 1; }, 60f, "two more weapons");
        }
        finally
        {
            GameplayEvents.MoveWeaponToSoldier -= Flight;
            GameplayEvents.WeaponUgradeCompleted -= Completed;
        }
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        // Fewer than ten soldiers left is taken as proof that the finished weapons reached the new
        // column and not just the end of the line.
        Assert.True(EngineObject.FindObjectOfType<SoldierManager>()!.Soldiers.Count < 10, "the new column was not served");
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
