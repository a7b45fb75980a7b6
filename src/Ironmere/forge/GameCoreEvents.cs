/*
 * Two static notices that any code can raise or listen for, each doing nothing while it has no
 * listeners. World.WorldStarted empties both lists, so listeners must subscribe again in each
 * world.
 */
using Bellows;

namespace VexaGameCore.Events;

/// <summary>Stage-progress notices of the SDK, with the same list rules as the gameplay bus.</summary>
public static class GameCoreEvents
{
    /// <summary>
    /// Runs once, before the first use of any member here, so the clearing hook is in place before
    /// a listener can be added.
    /// </summary>
    static GameCoreEvents()
    {
        World.WorldStarted += _ => { s_levelCompleted = null; s_gameStageStarted = null; };
    }

    private static Action? s_levelCompleted;
    public static event Action LevelCompleted { add => s_levelCompleted += value; remove => s_levelCompleted -= value; }
    public static void SendLevelCompletedEvent() => s_levelCompleted?.Invoke();

    private static Action? s_gameStageStarted;
    public static event Action GameStageStarted { add => s_gameStageStarted += value; remove => s_gameStageStarted -= value; }
    public static void SendGameStageStartedEvent() => s_gameStageStarted?.Invoke();
}
