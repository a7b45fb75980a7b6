namespace Bellows.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: keeps playing while the game is paused by time scale (pop-ups, menus).</summary>
    UnscaledTime,
}
