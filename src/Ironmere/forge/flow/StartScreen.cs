using VexaUserInterface;

/// <summary>The title page; its play control starts the game.</summary>
public class StartScreen : Screen
{
    public void StartGame() => GameManager.Instance!.StartGame();
}
