/*
 * Connects the forge line's objects without references between them: a listener adds a handler,
 * and the matching Send method calls the handlers one after another before it returns. Every
 * notice has its own PerWorld slot, which is null while nobody listens, and the Send method then
 * does nothing. Nothing is stored or replayed, so a listener has to be added before the raise it
 * wants to hear. RevealLabelFollower shows the pairing to keep: add in OnEnable, remove an equal
 * delegate in OnDisable.
 */
using Bellows;

namespace Ironmere.Gameplay;

/// <summary>
/// The forge line's static event bus. Every list is an immutable multicast delegate: adding appends,
/// removing drops the most recent equal presence, and a raise walks the list it read when it began,
/// so listeners that come or go during a raise take effect from the next one. The lists belong to the
/// running world: a new run starts with none, so nothing calls into the objects of the last.
/// </summary>
public static class GameplayEvents
{
    /// <summary>
    /// A handler kept in a field for later removal needs this exact type; an Action with the same
    /// signature cannot be added to these events.
    /// </summary>
    public delegate void BasicDelegate();

    private static readonly PerWorld<BasicDelegate?> s_dummyEvent = new();
    /// <summary>
    /// Adding A, B, A and then removing A leaves A, B, so a handler added twice needs two removals.
    /// </summary>
    public static event BasicDelegate DummyEvent { add => s_dummyEvent.Value += value; remove => s_dummyEvent.Value -= value; }
    /// <summary>
    /// A handler that throws ends the raise there: those added after it are not called and the
    /// exception reaches the sender.
    /// </summary>
    public static void SendDummyEvent() => s_dummyEvent.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_addBlacksmith = new();
    public static event BasicDelegate AddBlacksmith { add => s_addBlacksmith.Value += value; remove => s_addBlacksmith.Value -= value; }
    public static void SendAddBlacksmith() => s_addBlacksmith.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_addIngot = new();
    public static event BasicDelegate AddIngot { add => s_addIngot.Value += value; remove => s_addIngot.Value -= value; }
    public static void SendAddIngot() => s_addIngot.Value?.Invoke();

    private static readonly PerWorld<Action<IngotController>?> s_weaponUgradeStart = new();
    /// <summary>
    /// Returns the slot itself rather than an event, so += and -= from outside read and write the
    /// stored list directly. A plain assignment also compiles and would drop every other listener,
    /// so callers should keep to += and -=.
    /// </summary>
    public static ref Action<IngotController>? WeaponUgradeStart => ref s_weaponUgradeStart.Value;
    /// <summary>
    /// Handlers all receive the same controller; RevealLabelFollower makes its transform the target
    /// the label follows.
    /// </summary>
    public static void SendWeaponUgradeStart(IngotController ingot) => s_weaponUgradeStart.Value?.Invoke(ingot);

    private static readonly PerWorld<Action<IngotController>?> s_weaponUgradeCompleted = new();
    public static ref Action<IngotController>? WeaponUgradeCompleted => ref s_weaponUgradeCompleted.Value;
    public static void SendWeaponUgradeCompleted(IngotController ingot) => s_weaponUgradeCompleted.Value?.Invoke(ingot);

    private static readonly PerWorld<BasicDelegate?> s_pause = new();
    public static event BasicDelegate Pause { add => s_pause.Value += value; remove => s_pause.Value -= value; }
    public static void SendPause() => s_pause.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_resume = new();
    public static event BasicDelegate Resume { add => s_resume.Value += value; remove => s_resume.Value -= value; }
    public static void SendResume() => s_resume.Value?.Invoke();

    private static readonly PerWorld<Action<string, int>?> s_revealPositionReached = new();
    /// <summary>
    /// Also hands out the slot by reference, so the same care with plain assignment applies.
    /// </summary>
    public static ref Action<string, int>? RevealPositionReached => ref s_revealPositionReached.Value;
    public static void SendRevealPositionReached(string weapon, int amount) => s_revealPositionReached.Value?.Invoke(weapon, amount);

    private static readonly PerWorld<BasicDelegate?> s_moveWeaponToSoldier = new();
    /// <summary>
    /// RevealLabelFollower stops following the weapon on this notice, so raising it early leaves
    /// the label behind.
    /// </summary>
    public static event BasicDelegate MoveWeaponToSoldier { add => s_moveWeaponToSoldier.Value += value; remove => s_moveWeaponToSoldier.Value -= value; }
    public static void SendMoveWeaponToSoldier() => s_moveWeaponToSoldier.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_testBlacksmithUpgrade = new();
    public static event BasicDelegate TestBlacksmithUpgrade { add => s_testBlacksmithUpgrade.Value += value; remove => s_testBlacksmithUpgrade.Value -= value; }
    public static void SendTestBlacksmithUpgrade() => s_testBlacksmithUpgrade.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_levelComplete = new();
    public static event BasicDelegate LevelComplete { add => s_levelComplete.Value += value; remove => s_levelComplete.Value -= value; }
    public static void SendLevelCompleteEvent() => s_levelComplete.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_stageComplete = new();
    public static event BasicDelegate StageComplete { add => s_stageComplete.Value += value; remove => s_stageComplete.Value -= value; }
    public static void SendStageCompleteEvent() => s_stageComplete.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_gameOver = new();
    public static event BasicDelegate GameOver { add => s_gameOver.Value += value; remove => s_gameOver.Value -= value; }
    public static void SendGameOverEvent() => s_gameOver.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_restartedGame = new();
    public static event BasicDelegate RestartedGame { add => s_restartedGame.Value += value; remove => s_restartedGame.Value -= value; }
    public static void SendRestartGameEvent() => s_restartedGame.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_gameStarted = new();
    public static event BasicDelegate GameStarted { add => s_gameStarted.Value += value; remove => s_gameStarted.Value -= value; }
    public static void SendGameStartedEvent() => s_gameStarted.Value?.Invoke();

    private static readonly PerWorld<BasicDelegate?> s_levelGeneratedEvent = new();
    /// <summary>
    /// StageCompletion raises this from its Start, after it has noted whether the stage has
    /// soldiers; handlers added later miss it.
    /// </summary>
    public static event BasicDelegate LevelGeneratedEvent { add => s_levelGeneratedEvent.Value += value; remove => s_levelGeneratedEvent.Value -= value; }
    public static void SendLevelGeneratedEvent() => s_levelGeneratedEvent.Value?.Invoke();

    private static readonly PerWorld<Action<IProgressRewardable>?> s_newProgressRewardable = new();
    /// <summary>
    /// Carries an argument but stays a true event: outside code can add and remove handlers, not
    /// replace or invoke the list.
    /// </summary>
    public static event Action<IProgressRewardable> NewProgressRewardable { add => s_newProgressRewardable.Value += value; remove => s_newProgressRewardable.Value -= value; }
    public static void SendNewProgressRewardable(IProgressRewardable progressRewardable) => s_newProgressRewardable.Value?.Invoke(progressRewardable);
}
