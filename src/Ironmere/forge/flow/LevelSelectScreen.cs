using VexaUserInterface;

/// <summary>The list of levels; its back control pops it.</summary>
public class LevelSelectScreen : Screen
{
}
