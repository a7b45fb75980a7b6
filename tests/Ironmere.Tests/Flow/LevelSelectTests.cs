/*
 * Opens screens over the start screen in the running game and checks them through the screen
 * stack. The first test goes by way of the interface: it clicks the Levels control, then the Back
 * control. The theory skips the interface and pushes each listed id through GameScreenManager.
 * Both begin with LoadForge, which leaves the start screen as the one page on the stack, so a
 * single push makes the count 2.
 */
using Bellows;
using Bellows.Testing;
using VexaUserInterface;
using Screens = Ironmere.Tests.Fixtures.ShippedGame.Screens;

namespace Ironmere.Tests.Flow;

/// <summary>Screens pushed over the start screen: level select through its control, and every screen id through the stack.</summary>
public sealed class LevelSelectTests : GameFlow
{
    [Fact]
    public void Level_select_opens_over_the_start_screen_and_its_back_control_pops_it()
    {
        LoadForge();
        World.ClickUi(Screens.Start + "/Levels");

        Assert.IsType<LevelSelectScreen>(Current);
        Assert.Equal(2, ScreenManager.Instance!.GetScreenStackCount());
        // Find may give null for a switched-off object, so the pattern accepts either no object or
        // an inactive one.
        Assert.False(GameObject.Find(Screens.Start) is { activeInHierarchy: true }, "the start screen stayed active under level select");
        Assert.Equal("Village Green", Text(Screens.LevelSelect + "/Panel/List/Level 1/Name"));

        World.ClickUi(Screens.LevelSelect + "/Panel/Back");

        Assert.IsType<StartScreen>(Current);
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.True(GameObject.Find(Screens.Start) is { activeInHierarchy: true });
    }

    [Theory]
    [InlineData(GameScreenManager.ScreenID.START_SCREEN, "Prefabs/Screens/Screen-StartScreen", typeof(StartScreen))]
    [InlineData(GameScreenManager.ScreenID.GAME_SCREEN, "Prefabs/Screens/Screen-GameScreen", typeof(GameScreen))]
    [InlineData(GameScreenManager.ScreenID.LEVEL_COMPLETE, "Prefabs/Screens/Screen-LevelComplete", typeof(LevelCompleteScreen))]
    [InlineData(GameScreenManager.ScreenID.GAME_OVER, "Prefabs/Screens/Screen-GameOver", typeof(GameOverScreen))]
    [InlineData(GameScreenManager.ScreenID.LEVEL_SELECT, "Prefabs/Screens/Screen-LevelSelect", typeof(LevelSelectScreen))]
    public void Every_screen_id_names_a_shipped_template_of_its_own_screen(GameScreenManager.ScreenID id, string path, Type screen)
    {
        // ScreenDir is indexed by the numeric value of the id, so reordering ScreenID without
        // reordering the table breaks these two checks.
        Assert.Equal("NONE", GameScreenManager.ScreenDir[(int)GameScreenManager.ScreenID.NONE]);
        Assert.Equal(path, GameScreenManager.ScreenDir[(int)id]);
        LoadForge();

        var pushed = GameScreenManager.PushScreen(id, false);

        Assert.IsType(screen, pushed);
        Assert.Same(pushed, Current);
        Assert.Equal(2, ScreenManager.Instance!.GetScreenStackCount());
        // Popping must uncover the start screen again, which shows the push added a page and
        // replaced nothing.
        GameScreenManager.PopScreen();
        Assert.IsType<StartScreen>(Current);
    }
}
