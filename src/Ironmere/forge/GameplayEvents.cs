/*
 * Lets parts of the forge line signal each other without holding references. Each notice pairs a
 * delegate with a Send method that does nothing while the list is empty. Listeners run
 * synchronously on the sender's stack, so a Send returns only after they have, and one that throws
 * keeps the later ones from running. Starting a world empties the lists, so listeners subscribe
 * anew for each run.
 */
using Bellows;

namespace Ironmere.Gameplay;

/// <summary>
/// The forge line's static event bus. Every list is an immutable multicast delegate: adding appends,
/// removing drops the most recent equal presence, and a raise walks the list it read when it began,
/// so listeners that come or go during a raise take effect from the next one.
/// </summary>
public static class GameplayEvents
{
    public delegate void BasicDelegate();

    /// <summary>
    /// Runs once, before the first use of any member, so the hook exists before anyone can
    /// subscribe. It stays attached for the life of the process and serves every later world.
    /// </summary>
    static GameplayEvents()
    {
        // A new run must not call listeners that belonged to the previous world's objects.
        World.WorldStarted += _ => Clear();
    }

    private static BasicDelegate? s_dummyEvent;
    public static event BasicDelegate DummyEvent { add => s_dummyEvent += value; remove => s_dummyEvent -= value; }
    public static void SendDummyEvent() => s_dummyEvent?.Invoke();

    private static BasicDelegate? s_addBlacksmith;
    public static event BasicDelegate AddBlacksmith { add => s_addBlacksmith += value; remove => s_addBlacksmith -= value; }
    public static void SendAddBlacksmith() => s_addBlacksmith?.Invoke();

    /// <summary>
    /// IronmereGameController raises this from a key press; the request carries no ingot, so the
    /// listener decides what to spawn and where.
    /// </summary>
    private static BasicDelegate? s_addIngot;
    public static event BasicDelegate AddIngot { add => s_addIngot += value; remove => s_addIngot -= value; }
    public static void SendAddIngot() => s_addIngot?.Invoke();

    /// <summary>
    /// A plain public field, unlike the event pairs: outside code must use += and -=, because a
    /// bare assignment would drop everyone else's listeners. IngotController raises it inside
    /// Reveal, before the reveal flight begins.
    /// </summary>
    public static Action<IngotController>? WeaponUgradeStart;
    public static void SendWeaponUgradeStart(IngotController ingot) => WeaponUgradeStart?.Invoke(ingot);

    /// <summary>
    /// Raised by IronmereGameController's timer, WeaponRevealDuration after the start notice, not
    /// by the ingot itself. It can therefore come before or after the weapon reaches its reveal
    /// point, depending on the configured times.
    /// </summary>
    public static Action<IngotController>? WeaponUgradeCompleted;
    public static void SendWeaponUgradeCompleted(IngotController ingot) => WeaponUgradeCompleted?.Invoke(ingot);

    private static BasicDelegate? s_pause;
    public static event BasicDelegate Pause { add => s_pause += value; remove => s_pause -= value; }
    public static void SendPause() => s_pause?.Invoke();

    private static BasicDelegate? s_resume;
    public static event BasicDelegate Resume { add => s_resume += value; remove => s_resume -= value; }
    public static void SendResume() => s_resume?.Invoke();

    /// <summary>
    /// Carries the weapon's name and value when the reveal flight lands, just before that value is
    /// paid into the bank.
    /// </summary>
    public static Action<string, int>? RevealPositionReached;
    public static void SendRevealPositionReached(string weapon, int amount) => RevealPositionReached?.Invoke(weapon, amount);

    /// <summary>
    /// Raised after the show time and right before the ingot looks at its soldier, so a listener
    /// that calls SetSoldier here is still in time.
    /// </summary>
    private static BasicDelegate? s_moveWeaponToSoldier;
    public static event BasicDelegate MoveWeaponToSoldier { add => s_moveWeaponToSoldier += value; remove => s_moveWeaponToSoldier -= value; }
    public static void SendMoveWeaponToSoldier() => s_moveWeaponToSoldier?.Invoke();

    private static BasicDelegate? s_testBlacksmithUpgrade;
    public static event BasicDelegate TestBlacksmithUpgrade { add => s_testBlacksmithUpgrade += value; remove => s_testBlacksmithUpgrade -= value; }
    public static void SendTestBlacksmithUpgrade() => s_testBlacksmithUpgrade?.Invoke();

    private static BasicDelegate? s_levelComplete;
    public static event BasicDelegate LevelComplete { add => s_levelComplete += value; remove => s_levelComplete -= value; }
    public static void SendLevelCompleteEvent() => s_levelComplete?.Invoke();

    private static BasicDelegate? s_stageComplete;
    public static event BasicDelegate StageComplete { add => s_stageComplete += value; remove => s_stageComplete -= value; }
    public static void SendStageCompleteEvent() => s_stageComplete?.Invoke();

    private static BasicDelegate? s_gameOver;
    public static event BasicDelegate GameOver { add => s_gameOver += value; remove => s_gameOver -= value; }
    public static void SendGameOverEvent() => s_gameOver?.Invoke();

    private static BasicDelegate? s_restartedGame;
    public static event BasicDelegate RestartedGame { add => s_restartedGame += value; remove => s_restartedGame -= value; }
    public static void SendRestartGameEvent() => s_restartedGame?.Invoke();

    private static BasicDelegate? s_gameStarted;
    public static event BasicDelegate GameStarted { add => s_gameStarted += value; remove => s_gameStarted -= value; }
    public static void SendGameStartedEvent() => s_gameStarted?.Invoke();

    private static BasicDelegate? s_levelGeneratedEvent;
    public static event BasicDelegate LevelGeneratedEvent { add => s_levelGeneratedEvent += value; remove => s_levelGeneratedEvent -= value; }
    public static void SendLevelGeneratedEvent() => s_levelGeneratedEvent?.Invoke();

    private static Action<IProgressRewardable>? s_newProgressRewardable;
    public static event Action<IProgressRewardable> NewProgressRewardable { add => s_newProgressRewardable += value; remove => s_newProgressRewardable -= value; }
    public static void SendNewProgressRewardable(IProgressRewardable progressRewardable) => s_newProgressRewardable?.Invoke(progressRewardable);

    /// <summary>
    /// Must name every list in this class, the public fields included. A new notice left out here
    /// would go on calling objects of the previous world after a restart.
    /// </summary>
    private static void Clear()
    {
        s_dummyEvent = null;
        s_addBlacksmith = null;
        s_addIngot = null;
        WeaponUgradeStart = null;
        WeaponUgradeCompleted = null;
        s_pause = null;
        s_resume = null;
        RevealPositionReached = null;
        s_moveWeaponToSoldier = null;
        s_testBlacksmithUpgrade = null;
        s_levelComplete = null;
        s_stageComplete = null;
        s_gameOver = null;
        s_restartedGame = null;
        s_gameStarted = null;
        s_levelGeneratedEvent = null;
        s_newProgressRewardable = null;
    }
}
