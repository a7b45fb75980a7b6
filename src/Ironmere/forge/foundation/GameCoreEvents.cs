/*
 * Offers two stage-progress notices that carry no data. A listener adds itself to the event, and
 * the matching Send method calls the current world's listeners in the order they were added, or
 * nobody when the list is empty.
 */
using Bellows;

namespace VexaGameCore.Events;

/// <summary>Stage-progress notices of the SDK, with the same list rules as the gameplay bus.</summary>
public static class GameCoreEvents
{

    private static readonly PerWorld<Action?> s_levelCompleted = new();
    public static event Action LevelCompleted { add => s_levelCompleted.Value += value; remove => s_levelCompleted.Value -= value; }
    public static void SendLevelCompletedEvent() => s_levelCompleted.Value?.Invoke();

    private static readonly PerWorld<Action?> s_gameStageStarted = new();
    public static event Action GameStageStarted { add => s_gameStageStarted.Value += value; remove => s_gameStageStarted.Value -= value; }
    public static void SendGameStageStartedEvent() => s_gameStageStarted.Value?.Invoke();
}
