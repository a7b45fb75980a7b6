/*
 * Plays the shipped Forge scene through its flow of start screen, game screen, level complete or
 * game over, and back to the start screen with the next or the same stage. Each test gets a world
 * of its own on a temporary save, sets a saved stage if it needs one, loads the scene and then
 * presses controls or calls managers, stepping frames until the result is due. Results are read
 * from the screen stack, the loaded scenes, the bank, saved progress, the analytics file and a
 * list of gameplay events in the order they were raised. The events are static, so handlers must
 * be removed when a test ends.
 */
using System.Text.Json;
using Bellows;
using Bellows.Input;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaCore.Utils;
using VexaGameplay;
using VexaUserInterface;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Flow;

/// <summary>
/// The game flow on the shipped content: the forge with its managers, the screen templates, the level
/// order and the stage scenes, played through the real controls.
/// </summary>
public sealed class GameFlowTests : IDisposable
{

    /// <summary>
    /// Field initialisers run before the constructor body, so the world and its services are up
    /// before the handlers below are attached.
    /// </summary>
    private readonly SdkFixture _sdk = ShippedGame.Start();
    /// <summary>
    /// Flow events in the order raised. Tests clear it after their setup so that they can compare
    /// the whole list.
    /// </summary>
    private readonly List<string> _bus = new();

    public GameFlowTests()
    {
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.StageComplete += OnStageComplete;
        GameplayEvents.LevelComplete += OnLevelComplete;
        GameplayEvents.RestartedGame += OnRestarted;
        GameplayEvents.GameOver += OnGameOver;
        GameplayEvents.LevelGeneratedEvent += OnLevelGenerated;
    }

    /// <summary>
    /// Handlers come off before the world shuts down, so nothing raised during shutdown is
    /// recorded. Left attached to the static events, they would also keep this instance alive and
    /// go on recording while other tests run.
    /// </summary>
    public void Dispose()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.StageComplete -= OnStageComplete;
        GameplayEvents.LevelComplete -= OnLevelComplete;
        GameplayEvents.RestartedGame -= OnRestarted;
        GameplayEvents.GameOver -= OnGameOver;
        GameplayEvents.LevelGeneratedEvent -= OnLevelGenerated;
        _sdk.Dispose();
    }

    private void OnGameStarted() => _bus.Add("GameStarted");
    private void OnStageComplete() => _bus.Add("StageComplete");
    private void OnLevelComplete() => _bus.Add("LevelComplete");
    private void OnRestarted() => _bus.Add("RestartedGame");
    private void OnGameOver() => _bus.Add("GameOver");
    private void OnLevelGenerated() => _bus.Add("LevelGenerated");

    private TestWorld World => _sdk.World;

    private static ProgressManagerAccess Progress => Lattice.GameCore.ProgressManager;

    private static Screen? Current => ScreenManager.Instance!.GetCurrentScreen();

    /// <summary>
    /// Throws with a message of its own, so a missing bank is told apart from a wrong balance.
    /// </summary>
    private static BaseBank Bank => BaseBank.Instance ?? throw new Xunit.Sdk.XunitException("no bank");

    /// <summary>
    /// Call it before LoadForge, which loads whatever stage is saved at that time. Both numbers
    /// count from zero: (1, 2) is the third stage of the second level.
    /// </summary>
    private void StartAt(int level, int stage)
    {
        Progress.OverrideLevel(level);
        Progress.OverrideStage(stage);
    }

    /// <summary>
    /// The display is sized first so that layout and clicks work on a 540 by 960 portrait screen.
    /// The three frames let the start screen come up and the saved stage load; many tests rely on
    /// both being there on return.
    /// </summary>
    private void LoadForge()
    {
        World.World.DisplayState.Resize(540, 960);
        Assert.NotNull(World.LoadScene("Forge"));
        World.Step(3);
    }

    private static bool IsLoaded(string scene) => SceneManager.GetSceneByName(scene).isLoaded;

    private static string Text(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Turns the time limit into whole frames, rounded up: with frames of 0.02 s, a limit of 0.05 s
    /// gives 3. The condition is tested before each frame, so one that already holds costs no
    /// frame, and once more at the end. Conditions with side effects, such as tapping a key,
    /// therefore run at that last check too.
    /// </summary>
    private void StepUntil(Func<bool> done, float seconds, string what)
    {
        int frames = (int)MathF.Ceiling(seconds / World.FrameTime);
        for (int i = 0; i < frames && !done(); i++) World.Step();
        Assert.True(done(), $"{what} did not happen within {seconds} s");
    }

    /// <summary>
    /// Flushes first so that buffered events reach the file; no file yet means no events. Each line
    /// is a JSON object of its own, and the level and stage are its parameters int_0 and int_1.
    /// </summary>
    private List<(string Name, int Level, int Stage)> ProgressEvents()
    {
        Lattice.Analytics.Flush();
        if (!File.Exists(_sdk.AnalyticsPath)) return new();
        return File.ReadAllLines(_sdk.AnalyticsPath)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString()!.StartsWith("stage_", StringComparison.Ordinal))
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("params").GetProperty("int_0").GetInt32(), e.GetProperty("params").GetProperty("int_1").GetInt32()))
            .ToList();
    }

    [Fact]
    public void Start_up_registers_the_upgrade_puts_up_the_start_screen_and_loads_the_saved_stage_behind_it()
    {
        LoadForge();

        Assert.IsType<StartScreen>(Current);
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.True(UpgradeManager.Instance!.IsRegistered(ProjectUpgrades.UPGRADE_BLACKSMITHS));
        Assert.True(IsLoaded("Stage-0-0"), "the first stage did not load");
        Assert.Equal("l0s0", LevelManager.Instance!.LoadedScenarioKey);
        var root = Assert.Single(SceneHandler.Instance!.GetAllRootsForScenario("l0s0"));
        Assert.Equal(System.Numerics.Vector3.Zero, root.transform.position);
        // The stage behind the start screen is generated, but GameStarted must wait for Play.
        Assert.Equal(["LevelGenerated"], _bus);
        // Stage l0s0 counts from zero, while the label counts from one.
        Assert.Equal("Level 1 \u00b7 Stage 1 of 2", Text(Screens.Start + "/Title/Progress"));
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Play_replaces_the_start_screen_with_the_game_screen_and_reports_the_stage_started()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");

        Assert.IsType<GameScreen>(Current);
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.Null(GameObject.Find(Screens.Start));
        Assert.Contains("GameStarted", _bus);
        // The analytics event carries the zero-based level and stage.
        Assert.Contains(("stage_started", 0, 0), ProgressEvents());
        // The buy buttons came with the game screen and work on the line behind it.
        long before = Bank.Money();
        World.ClickUi(Screens.Game + "/Buttons/Add Ingot");
        Assert.Equal(before - ConfigParams.Instance!.AddIngotButtonData.IngotPrice, Bank.Money());
    }

    [Fact]
    public void The_game_screen_names_the_revealed_weapon_and_clears_when_it_leaves()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");

        // Raised by hand, so the label is tested without running the line; 250 is shown as $250.
        GameplayEvents.SendRevealPositionReached("Sword", 250);
        Assert.Equal(("Sword", "$250"), (Text(Screens.Game + "/Reveal/Name"), Text(Screens.Game + "/Reveal/Value")));
        // The texts change with the event itself, but the backdrop is checked after a frame has
        // passed.
        World.Step();
        Assert.True(GameObject.Find(Screens.Game + "/Reveal")!.GetComponent<Image>()!.enabled, "the label's backdrop stayed hidden");

        GameplayEvents.SendMoveWeaponToSoldier();
        Assert.Equal(("", ""), (Text(Screens.Game + "/Reveal/Name"), Text(Screens.Game + "/Reveal/Value")));
        World.Step();
        Assert.False(GameObject.Find(Screens.Game + "/Reveal")!.GetComponent<Image>()!.enabled, "an empty label kept its backdrop");
    }

    /// <summary>
    /// Level 1 has three stages, so 0 leads to 1, 1 to 2, and 2 to stage 0 of level 2. Level 0 has
    /// two, so its stage 1 is already the last and leads to level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 1, 1)]
    [InlineData(1, 1, false, 1, 2)]
    [InlineData(1, 2, true, 2, 0)]
    [InlineData(0, 1, true, 1, 0)]
    public void Stage_complete_raises_level_complete_only_on_the_last_stage_and_advances_by_the_level_s_size(
        int level, int stage, bool lastStage, int nextLevel, int nextStage)
    {
        StartAt(level, stage);
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        // Drops the events of loading and starting, leaving those of the call below.
        _bus.Clear();

        GameManager.Instance!.StageComplete();

        // On a last stage LevelComplete comes before StageComplete, and the comparison holds the
        // code to that order.
        Assert.Equal(lastStage ? ["LevelComplete", "StageComplete"] : ["StageComplete"], _bus);
        Assert.IsType<LevelCompleteScreen>(Current);
        // Progress moves on as soon as the stage is complete, while the level-complete screen is
        // still up.
        Assert.Equal((nextLevel, nextStage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }

    /// <summary>
    /// The reward in these rows is 100 times the level counted from one: 100, 200 and 500 for
    /// levels 0, 1 and 4. The last row also shows that scene and scenario key are separate names,
    /// as level 4 plays in a Stage-2 scene under the key l4s1.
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
        // Looked up before collecting, because progress has moved on afterwards.
        string oldScene = LevelOrderManager.Instance!.GetScenes(level, stage)[0];
        Assert.True(IsLoaded(oldScene));
        World.ClickUi(Screens.Start + "/Play");
        // Puts the level-complete screen up directly, without serving the column or calling
        // StageComplete, so the collect press is what completes the stage.
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        // The collect control stays hidden in the frame it is configured and shows in the next, so
        // one frame would be too few.
        World.Step(2);
        Assert.Equal("+$" + reward.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), Text(Screens.LevelComplete + "/Panel/Reward"));
        // A missing object and an inactive one both count as hidden.
        Assert.False(GameObject.Find(Screens.LevelComplete + "/Panel/Rewards/Double")?.activeInHierarchy ?? false, "the video multipliers showed");
        long before = Bank.Money();
        _bus.Clear();

        World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");

        Assert.Equal(before + reward, Bank.Money());
        // The stage changes behind the full-screen fade, once it has come up.
        Assert.NotNull(EngineObject.FindObjectOfType<PopUpFullScreenFade>());
        StepUntil(() => Current is StartScreen, 1f, "the start screen behind the fade");
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.Contains("RestartedGame", _bus);
        StepUntil(() => IsLoaded(nextScene), 0.5f, $"the load of {nextScene}");
        Assert.Equal(nextKey, LevelManager.Instance!.LoadedScenarioKey);
        // Skipped if two stages in a row use the same scene, since that scene should then be
        // loaded.
        if (oldScene != nextScene) Assert.False(IsLoaded(oldScene), $"{oldScene} stayed loaded");
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        // Half a minute's worth of nothing is not needed here; thirty more frames are enough to
        // expose a payment that arrives late or twice.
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
        // Stays at -1 if the restart never comes, or comes before the fade has been found, so
        // either case fails the comparison with 1.
        float coverAtRestart = -1f;
        // Runs inside the RestartedGame event and so reads the cover's alpha at the very moment of
        // the restart, which a check between frames could miss.
        void Restarted() => coverAtRestart = fade?.GetComponent<CanvasGroup>()!.alpha ?? -1f;
        GameplayEvents.RestartedGame += Restarted;
        try
        {
            World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");
            fade = EngineObject.FindObjectOfType<PopUpFullScreenFade>();
            Assert.NotNull(fade);
            Assert.True(fade.IsDoingFade);
            // Paid and moved on at once; the old stage still stands behind the rising cover.
            Assert.Equal(before + 100, Bank.Money());
            // Progress already names the next stage while the old scene is still loaded, so during
            // the fade the two disagree on purpose.
            Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
            Assert.True(IsLoaded("Stage-0-0"));
            Assert.IsType<LevelCompleteScreen>(Current);

            // The level-complete screen showing under the cover cannot be pressed again.
            StepUntil(() => GameObject.Find(Screens.LevelComplete + "/Panel/Rewards/Collect") is not null, 0.2f, "the collect control under the cover");
            World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");
            Assert.Equal(before + 100, Bank.Money());

            StepUntil(() => Current is StartScreen, 1f, "the restart behind the cover");
            // The cover has to be fully opaque when the stage changes; a nearly finished fade is
            // not enough.
            Assert.Equal(1f, coverAtRestart);
            StepUntil(() => IsLoaded("Stage-0-1") && !IsLoaded("Stage-0-0"), 0.5f, "the change of stage");
            Assert.False(fade.IsDestroyed, "the cover went before the new stage was in");

            // Nor can the start screen while the cover lifts.
            World.ClickUi(Screens.Start + "/Play");
            Assert.IsType<StartScreen>(Current);
            StepUntil(() => fade.IsDestroyed, 1f, "the cover lifting");
        }
        finally
        {
            GameplayEvents.RestartedGame -= Restarted;
        }

        // Stage 0 of level 0 is not its last, so no LevelComplete appears. The second press under
        // the cover would have shown up here as a repeated event.
        Assert.Equal(["StageComplete", "RestartedGame", "LevelGenerated"], _bus);
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        Assert.Equal(before + 100, Bank.Money());
        Assert.Single(ProgressEvents(), e => e.Name == "stage_completed");
        World.ClickUi(Screens.Start + "/Play");
        Assert.IsType<GameScreen>(Current);
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_splash_covers_the_forge_and_takes_presses_until_the_first_stage_is_in_place()
    {
        // Loads the scene by hand because LoadForge runs three frames, and the splash has to be
        // examined before the first.
        World.World.DisplayState.Resize(540, 960);
        Assert.NotNull(World.LoadScene("Forge"));
        var splash = EngineObject.FindObjectOfType<FakeSplashScreen>()!;
        Assert.NotNull(splash);
        Assert.Equal(1f, splash.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal("Loading\u2026", splash.LoadingText!.text);
        var ui = UiSystem.For(World.World);
        // No frame has run yet, so the layout is brought up to date here; without that the Play
        // button's rectangle might not be in its final place.
        ui.EnsureLayout();
        var play = (RectTransform)GameObject.Find(Screens.Start + "/Play")!.transform;
        var centre = play.TransformPoint(new System.Numerics.Vector3(play.rect.center, 0f));
        // Asks what a press at the centre of Play would hit instead of clicking, so the test can
        // check that the hit belongs to the splash.
        Assert.True(ui.Raycast(new System.Numerics.Vector2(centre.X, centre.Y), out var hit));
        Assert.True(hit.gameObject!.transform.IsChildOf(splash.transform), $"the press went to {hit.gameObject.name}");

        StepUntil(() => splash.IsDestroyed, 0.5f, "the splash going");

        Assert.Equal(["LevelGenerated"], _bus);
        Assert.True(IsLoaded("Stage-0-0"));
        // Later stages raise the event again; the splash has let go of it.
        GameplayEvents.SendLevelGeneratedEvent();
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
        // Called on the row itself with no frame in between, so neither a hidden control nor the
        // fade's cover can stop the later presses. The first one alone may pay and advance.
        row.OnCollectPressed();
        row.OnDoublePressed();
        StepUntil(() => IsLoaded("Stage-0-1"), 0.5f, "the load of the next stage");
        World.Step(5);

        Assert.Equal(before + 100, Bank.Money());
        // One step on from (0, 0); a second advance would have left level 0, which has two stages.
        Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Equal(["StageComplete", "RestartedGame", "LevelGenerated"], _bus);
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        Assert.Single(ProgressEvents(), e => e.Name == "stage_completed");
    }

    [Fact]
    public void Moving_on_while_a_weapon_flies_to_a_soldier_of_the_old_stage_leaves_the_line_working_without_errors()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        World.TapKey(Key.A);
        // Both counters are fed by local handlers that the finally block removes from the static
        // bus.
        int flights = 0, completed = 0;
        void Flight() => flights++;
        void Completed(IngotController _) => completed++;
        GameplayEvents.MoveWeaponToSoldier += Flight;
        GameplayEvents.WeaponUgradeCompleted += Completed;
        try
        {
            // The condition also feeds the line, tapping Space on every thirtieth frame until a
            // weapon sets off.
            StepUntil(() => { if (World.Frame % 30 == 0) World.TapKey(Key.Space); return flights > 0; }, 60f, "a weapon's flight to the column");
            // Three frames on, the weapon is under way and its soldier already holds the ingot,
            // which is the state the stage change must cope with.
            World.Step(3);
            var soldier = EngineObject.FindObjectOfType<SoldierManager>()!.CurrentSoldier!;
            Assert.NotNull(soldier.Ingot);

            GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
            World.Step(2);
            World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");
            StepUntil(() => IsLoaded("Stage-0-1"), 0.5f, "the next stage");
            Assert.False(EngineObject.IsAlive(soldier), "the old stage's soldier outlived it");

            // The line goes on serving the new column.
            World.ClickUi(Screens.Start + "/Play");
            int before = completed;
            // Needs at least two completions beyond the count taken after the change: from 1, it
            // waits for 3.
            StepUntil(() => { if (World.Frame % 30 == 0) World.TapKey(Key.Space); return completed > before + 1; }, 60f, "two more weapons");
        }
        finally
        {
            GameplayEvents.MoveWeaponToSoldier -= Flight;
            GameplayEvents.WeaponUgradeCompleted -= Completed;
        }
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        Assert.True(EngineObject.FindObjectOfType<SoldierManager>()!.Soldiers.Count < 10, "the new column was not served");
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Two_restarts_before_the_stage_is_back_load_it_once()
    {
        LoadForge();
        var game = GameManager.Instance!;

        // Both calls come before any frame, so the second arrives while the first reload is still
        // pending.
        game.Restart();
        game.Restart();
        StepUntil(() => IsLoaded("Stage-0-0") && EngineObject.FindObjectOfType<SoldierManager>() is not null, 0.5f, "the reload");
        World.Step(5);

        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        Assert.Single(SceneHandler.Instance!.GetAllRootsForScenario("l0s0"));
        // The first LevelGenerated is from loading the forge. Each restart is announced, but the
        // two share one reload and so one further LevelGenerated.
        Assert.Equal(["LevelGenerated", "RestartedGame", "RestartedGame", "LevelGenerated"], _bus);

        // Once the stage is back, a restart unloads and reloads it again.
        game.Restart();
        World.Step(5);
        Assert.Single(EngineObject.FindObjectsOfType<SoldierManager>());
        // Three in all: the first load, the shared reload and this last one.
        Assert.Equal(3, _bus.Count(e => e == "LevelGenerated"));
    }

    [Fact]
    public void Without_a_level_manager_no_stage_loads_and_a_restart_before_any_load_loads_nothing()
    {
        World.World.DisplayState.Resize(540, 960);
        // LoadForge will not do here, since its frames would let the game manager start before the
        // level manager is removed.
        Assert.NotNull(World.LoadScene("Forge"));
        // Gone before the game manager's first frame, which must not make one by asking.
        EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<LevelManager>()!.gameObject);
        World.Step(5);

        // Exist looks without creating. It has to be checked before the lines below use
        // LevelManager.Instance, which makes a manager when there is none.
        Assert.False(MonoSingleton<LevelManager>.Exist, "asking made a level manager");
        Assert.IsType<StartScreen>(Current);
        Assert.False(IsLoaded("Stage-0-0"));
        Assert.Null(EngineObject.FindObjectOfType<SoldierManager>());

        GameManager.Instance!.Restart();
        bool calledBack = false;
        // With nothing loaded there is nothing to unload, and the callback is then not called; a
        // caller must not wait for it.
        LevelManager.Instance!.UnloadLastStage(() => calledBack = true);
        World.Step(10);

        Assert.False(calledBack, "an unload with nothing loaded reported back");
        Assert.Null(LevelManager.Instance!.LoadedScenarioKey);
        // The Forge scene is the one left loaded.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.IsType<StartScreen>(Current);
        Assert.Equal(["RestartedGame"], _bus);
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Ties each id to its path and screen type, because ScreenDir is indexed by the id's number: a
    /// reordered enum or table would open the wrong template.
    /// </summary>
    [Theory]
    [InlineData(GameScreenManager.ScreenID.START_SCREEN, "Prefabs/Screens/Screen-StartScreen", typeof(StartScreen))]
    [InlineData(GameScreenManager.ScreenID.GAME_SCREEN, "Prefabs/Screens/Screen-GameScreen", typeof(GameScreen))]
    [InlineData(GameScreenManager.ScreenID.LEVEL_COMPLETE, "Prefabs/Screens/Screen-LevelComplete", typeof(LevelCompleteScreen))]
    [InlineData(GameScreenManager.ScreenID.GAME_OVER, "Prefabs/Screens/Screen-GameOver", typeof(GameOverScreen))]
    [InlineData(GameScreenManager.ScreenID.LEVEL_SELECT, "Prefabs/Screens/Screen-LevelSelect", typeof(LevelSelectScreen))]
    public void Every_screen_id_names_a_shipped_template_of_its_own_screen(GameScreenManager.ScreenID id, string path, Type screen)
    {
        Assert.Equal("NONE", GameScreenManager.ScreenDir[(int)GameScreenManager.ScreenID.NONE]);
        Assert.Equal(path, GameScreenManager.ScreenDir[(int)id]);
        LoadForge();

        var pushed = GameScreenManager.PushScreen(id, false);

        // IsType wants the exact type, so a derived screen would not pass.
        Assert.IsType(screen, pushed);
        Assert.Same(pushed, Current);
        // A push leaves the start screen beneath the new one, giving two, where a replace keeps
        // the count at one.
        Assert.Equal(2, ScreenManager.Instance!.GetScreenStackCount());
        GameScreenManager.PopScreen();
        Assert.IsType<StartScreen>(Current);
    }

    [Fact]
    public void The_reward_row_shows_collect_after_a_wait_in_real_time_and_answers_a_press_before_recording_it()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        var row = EngineObject.FindObjectOfType<VideoEarningsButtons>()!;
        var collect = row.CollectButton.Visual!;
        World.Step();
        Assert.False(collect.activeSelf, "collect showed in the frame it was configured");
        World.Step();
        Assert.True(collect.activeSelf, "collect did not show the frame after");
        Assert.False(row.DoubleButton.Visual!.activeSelf || row.TripleButton.Visual!.activeSelf, "a multiplier showed");
        Assert.Equal(100, row.Amount);

        // Stops the game clock to show that the delay runs on real time: with a delay of 1 s,
        // collect is still hidden after 0.9 s and showing after 1.1 s.
        Time.timeScale = 0f;
        try
        {
            row.ShowCollectButton(1f);
            World.StepSeconds(0.9f);
            Assert.False(collect.activeSelf, "collect showed before its delay");
            World.StepSeconds(0.2f);
            Assert.True(collect.activeSelf, "a stopped game clock held collect back");
        }
        finally
        {
            // Put back even when a check fails, so that later code does not run on a stopped
            // clock.
            Time.timeScale = 1f;
        }

        var seen = new List<(VideoEarningsButtons.ButtonTypePressed Pressed, VideoEarningsButtons.ButtonTypePressed Recorded)>();
        // Sets a new callback that notes the button pressed along with what the row has recorded
        // at that moment.
        row.Config(7, type => seen.Add((type, row.RewardPressed)));
        row.OnTriplePressed();
        row.OnCollectPressed();
        // The first call sees the default and the second sees TRIPLE, so the row calls back before
        // it records the press. It also passes both presses on; ignoring a second one is up to
        // whoever receives the callback.
        Assert.Equal([(VideoEarningsButtons.ButtonTypePressed.TRIPLE, default), (VideoEarningsButtons.ButtonTypePressed.COLLECT, VideoEarningsButtons.ButtonTypePressed.TRIPLE)], seen);
        Assert.Equal(VideoEarningsButtons.ButtonTypePressed.COLLECT, row.RewardPressed);
    }

    [Fact]
    public void Serving_the_whole_column_brings_up_the_level_complete_screen_but_not_behind_the_start_screen()
    {
        LoadForge();
        var column = EngineObject.FindObjectOfType<SoldierManager>()!;
        int soldiers = column.Soldiers.Count;
        // Pins the size of the shipped first column, so the test is known to start from a full
        // one.
        Assert.Equal(8, soldiers);
        int served = 0;
        GameplayEvents.MoveWeaponToSoldier += Served;
        try
        {
            // The line runs behind the start screen: give it a smith and feed it until the column is served there.
            World.TapKey(Key.A);
            StepUntil(() => { if (World.Frame % 30 == 0) World.TapKey(Key.Space); return column.Soldiers.Count == 0; }, 120f, "serving the column");
            // Leaves time for the level-complete screen to appear, which must not happen while the
            // start screen is up.
            World.StepSeconds(3f);
            Assert.IsType<StartScreen>(Current);

            World.ClickUi(Screens.Start + "/Play");
            // The column was emptied before Play, so the game screen has to notice an already
            // served column and not just the serving of its last soldier.
            StepUntil(() => Current is LevelCompleteScreen, 3f, "the level-complete screen");
        }
        finally
        {
            GameplayEvents.MoveWeaponToSoldier -= Served;
        }
        Assert.True(served >= soldiers);
        // Serving the column brings up the screen and no more; the stage counts as complete when
        // the reward is collected.
        Assert.DoesNotContain("StageComplete", _bus);
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);

        void Served() => served++;
    }

    /// <summary>
    /// Level 0 has stages 0 and 1, so a saved (0, 2) counts as finished and becomes (1, 0), and (3,
    /// 9) becomes (4, 0) in the same way. A negative level or stage gives (0, 0) in these rows, and
    /// (2, 2) exists and stays as it is.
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
        Assert.Equal($"l{level}s{stage}", LevelManager.Instance!.LoadedScenarioKey);
        Assert.IsType<StartScreen>(Current);
        Assert.Equal($"Level {level + 1} \u00b7 Stage {stage + 1} of {LevelManager.Instance.CurrentLevelSize()}", Text(Screens.Start + "/Title/Progress"));
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
        // Restarts without loading the forge again, so the values read next come from the save.
        // The corrected position must have been stored, not just used for this run.
        _sdk.Restart();
        Assert.Equal((level, stage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }

    [Fact]
    public void A_restart_of_the_program_resumes_at_the_saved_level_and_stage()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        World.Step(2);
        World.ClickUi(Screens.LevelComplete + "/Panel/Rewards/Collect");
        // Waits for the new stage before quitting, so the restart happens after the move is
        // complete.
        StepUntil(() => IsLoaded("Stage-0-1"), 0.5f, "the second stage");

        // Keeps the save folder but starts a new world, so the forge must be loaded again.
        _sdk.Restart();
        LoadForge();

        Assert.True(IsLoaded("Stage-0-1"), "the program did not resume at the saved stage");
        Assert.False(IsLoaded("Stage-0-0"));
        Assert.Equal("l0s1", LevelManager.Instance!.LoadedScenarioKey);
        Assert.IsType<StartScreen>(Current);
    }

    [Fact]
    public void Level_select_opens_over_the_start_screen_and_its_back_control_pops_it()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Levels");

        Assert.IsType<LevelSelectScreen>(Current);
        // Level select is pushed on top, unlike the game screen, which replaces the start screen;
        // that is why Back can return by popping.
        Assert.Equal(2, ScreenManager.Instance!.GetScreenStackCount());
        // The pattern matches an object that exists and is active, so a start screen that cannot
        // be found also passes.
        Assert.False(GameObject.Find(Screens.Start) is { activeInHierarchy: true }, "the start screen stayed active under level select");
        Assert.Equal("Village Green", Text(Screens.LevelSelect + "/Panel/List/Level 1/Name"));

        World.ClickUi(Screens.LevelSelect + "/Panel/Back");

        Assert.IsType<StartScreen>(Current);
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.True(GameObject.Find(Screens.Start) is { activeInHierarchy: true });
    }

    [Fact]
    public void Game_over_reports_the_failure_and_its_control_returns_to_the_start_screen_without_reloading()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");
        // Held from before the failure so that the same object can be looked for afterwards; a
        // reload would destroy it and build another under the same key.
        var stageRoot = SceneHandler.Instance!.GetAllRootsForScenario("l0s0")[0];

        GameManager.Instance!.GameOver();
        World.Step();
        Assert.IsType<GameOverScreen>(Current);
        Assert.Contains("GameOver", _bus);
        Assert.Contains(("stage_failed", 0, 0), ProgressEvents());

        World.ClickUi(Screens.GameOver + "/Panel/Try Again");

        Assert.IsType<StartScreen>(Current);
        Assert.True(EngineObject.IsAlive(stageRoot), "the game-over control reloaded the stage");
        // Failing a stage moves nothing on, so the player tries the same one again.
        Assert.Equal((0, 0), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }
}
