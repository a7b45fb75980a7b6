/*
 * Maps screen ids to template paths and passes them to ScreenManager, which carries out the stack
 * operations. Each id's number is its index in ScreenDir, which the static constructor fills
 * before first use, so the enum and the array must change together.
 */
using VexaUserInterface;

/// <summary>The game's screens by id, and the three stack operations the game flow uses.</summary>
public static class GameScreenManager
{
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAME_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        GAME_OVER = 4,
        LEVEL_SELECT = 5,
    }

    /// <summary>Screen-template paths, indexed by <see cref="ScreenID"/>.</summary>
    public static readonly string[] ScreenDir;

    static GameScreenManager()
    {
        // Six slots cover ids 0 to 5: an id of 6 would throw until the array grows, and a slot
        // left unset would pass on a null path.
        ScreenDir = new string[6];
        // Fills slot 0 so that ids index the array without an offset.
        ScreenDir[(int)ScreenID.NONE] = "NONE";
        ScreenDir[(int)ScreenID.START_SCREEN] = "Prefabs/Screens/Screen-StartScreen";
        ScreenDir[(int)ScreenID.GAME_SCREEN] = "Prefabs/Screens/Screen-GameScreen";
        ScreenDir[(int)ScreenID.LEVEL_COMPLETE] = "Prefabs/Screens/Screen-LevelComplete";
        ScreenDir[(int)ScreenID.GAME_OVER] = "Prefabs/Screens/Screen-GameOver";
        ScreenDir[(int)ScreenID.LEVEL_SELECT] = "Prefabs/Screens/Screen-LevelSelect";
    }

    public static Screen PushScreen(ScreenID screen, bool pushBehind)
        => ScreenManager.Instance!.PushScreen(GetScreenDir(screen), pushBehind, true);

    public static Screen ReplaceScreen(ScreenID screen, bool pushBehind)
        => ScreenManager.Instance!.ReplaceScreen(GetScreenDir(screen), pushBehind);

    public static void PopScreen() => ScreenManager.Instance!.PopScreen();

    private static string GetScreenDir(ScreenID screen) => ScreenDir[(int)screen];
}
