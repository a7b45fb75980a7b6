/*
 * Follows the game from loading the forge to the first moments of play: the splash, the start
 * screen with the saved stage behind it, and the game screen that replaces it. Most steps go
 * through the real scene and presses on its controls, with a few events sent by hand to stand for
 * the line's work. Checks of the log at the end catch handlers that complain without failing.
 */
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaGameplay;
using VexaUserInterface;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Flow;

/// <summary>The start of the game: the forge and its first stage behind the splash and the start screen, and play bringing up the game screen.</summary>
public sealed class StartAndPlayTests : GameFlow
{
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
        Assert.Equal(["LevelGenerated"], _bus);
        // The label counts from one, so level 0 stage 0 reads as Level 1, Stage 1.
        Assert.Equal("Level 1 \u00b7 Stage 1 of 2", Text(Screens.Start + "/Title/Progress"));
        Assert.DoesNotContain(World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_splash_covers_the_forge_and_takes_presses_until_the_first_stage_is_in_place()
    {
        World.World.DisplayState.Resize(540, 960);
        // The scene is loaded directly and no frame is stepped, so the splash can be examined
        // while it is still up.
        Assert.NotNull(World.LoadScene("Forge"));
        var splash = EngineObject.FindObjectOfType<FakeSplashScreen>()!;
        Assert.NotNull(splash);
        Assert.Equal(1f, splash.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal("Loading\u2026", splash.LoadingText!.text);
        var ui = UiSystem.For(World.World);
        // The button's rectangle is read next, and its size and place are settled by the layout.
        ui.EnsureLayout();
        var play = (RectTransform)GameObject.Find(Screens.Start + "/Play")!.transform;
        // The rectangle's centre is in the button's own space and has to be converted before it
        // can serve as the point of the press.
        var centre = play.TransformPoint(new System.Numerics.Vector3(play.rect.center, 0f));
        Assert.True(ui.Raycast(new System.Numerics.Vector2(centre.X, centre.Y), out var hit));
        // The press may hit any object under the splash, so the check goes by parentage and not by
        // one name.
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
    public void Play_replaces_the_start_screen_with_the_game_screen_and_reports_the_stage_started()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");

        Assert.IsType<GameScreen>(Current);
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.Null(GameObject.Find(Screens.Start));
        Assert.Contains("GameStarted", _bus);
        // The event carries the level and stage counted from zero, unlike the label on the start
        // screen.
        Assert.Contains(("stage_started", 0, 0), ProgressEvents());
        // The buy buttons came with the game screen and work on the line behind it.
        long before = Bank.Money();
        World.ClickUi(Screens.Game + "/Buttons/Add Ingot");
        // The price comes from the configuration, so the check holds when the price is changed.
        Assert.Equal(before - ConfigParams.Instance!.AddIngotButtonData.IngotPrice, Bank.Money());
    }

    [Fact]
    public void The_game_screen_names_the_revealed_weapon_and_clears_when_it_leaves()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Play");

        GameplayEvents.SendRevealPositionReached("Sword", 250);
        Assert.Equal(("Sword", "$250"), (Text(Screens.Game + "/Reveal/Name"), Text(Screens.Game + "/Reveal/Value")));
        // The text changes within the event, but the backdrop is checked a frame later, both when
        // it appears and when it goes.
        World.Step();
        Assert.True(GameObject.Find(Screens.Game + "/Reveal")!.GetComponent<Image>()!.enabled, "the label's backdrop stayed hidden");

        GameplayEvents.SendMoveWeaponToSoldier();
        Assert.Equal(("", ""), (Text(Screens.Game + "/Reveal/Name"), Text(Screens.Game + "/Reveal/Value")));
        World.Step();
        Assert.False(GameObject.Find(Screens.Game + "/Reveal")!.GetComponent<Image>()!.enabled, "an empty label kept its backdrop");
    }
}
