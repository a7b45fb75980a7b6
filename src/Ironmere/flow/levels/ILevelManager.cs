/// <summary>
/// The game's level manager as the level tools see it: the developer start looks it up by this, and
/// for its optional "SceneToClientID" translation by name, without knowing the game flow it belongs to.
/// </summary>
public interface ILevelManager
{
}
