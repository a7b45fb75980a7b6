using VexaUserInterface;

/// <summary>Shown when a stage is lost; its control goes back to the start screen without reloading the stage.</summary>
public class GameOverScreen : Screen
{
    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
