/*
 * Wraps each static gameplay and core event in an object with the same three operations, so a test
 * can run one scenario over the events by name. A test takes an entry from All, adds BusListener
 * objects, raises the entry and reads the shared log the listeners write to. Entries with a
 * payload raise a fixed sample, which the listener compares by reference or writes out. The events
 * are static, so a listener stays joined until it is removed or the bus is reset.
 */
using Ironmere.Gameplay;
using VexaGameCore.Events;

namespace Ironmere.Tests.Forge;

/// <summary>One entry of a static bus seen uniformly: how a listener joins it, leaves it, and how it is raised.</summary>
internal sealed class BusEntry
{
    /// <summary>
    /// An event can be touched only through += and -=, not passed around as a value, so each entry
    /// keeps a pair of lambdas that do it.
    /// </summary>
    private readonly Action<BusListener> _add;
    private readonly Action<BusListener> _remove;
    private readonly Action _raise;

    private BusEntry(string name, Action<BusListener> add, Action<BusListener> remove, Action raise)
    {
        Name = name;
        _add = add;
        _remove = remove;
        _raise = raise;
    }

    public string Name { get; }

    public void Add(BusListener l) => _add(l);

    /// <summary>
    /// Removal works although the lambda builds a new delegate, because delegates are equal when
    /// target and method are. The same listener object must therefore be passed as was added.
    /// </summary>
    public void Remove(BusListener l) => _remove(l);

    /// <summary>
    /// Calls the public Send method, so the path tested is the one the game uses.
    /// </summary>
    public void Raise() => _raise();

    public override string ToString() => Name;

    // The payloads are fixed so a listener can tell it got what the raiser was given.
    public static IngotController? SampleIngot { get; set; }
    /// <summary>
    /// Compared by reference in BusListener.OnRewardable, so one shared instance has to serve both
    /// the raiser and the check.
    /// </summary>
    public static readonly IProgressRewardable SampleRewardable = new NoRewards();

    /// <summary>
    /// Each entry must name the same event in its add, remove and raise parts, and the listener
    /// method must fit that event's signature. The samples are read inside lambdas when the event
    /// is raised, so SampleIngot may be set after this table is built but should be set before
    /// raising. RevealPositionReached sends "Sword" and 40, which a listener with id "a" logs as
    /// "a:Sword/40". A name used twice makes ToDictionary throw when the class is first
    /// initialised.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, BusEntry> All = new[]
    {
        new BusEntry("DummyEvent", l => GameplayEvents.DummyEvent += l.OnBasic, l => GameplayEvents.DummyEvent -= l.OnBasic, GameplayEvents.SendDummyEvent),
        new BusEntry("AddBlacksmith", l => GameplayEvents.AddBlacksmith += l.OnBasic, l => GameplayEvents.AddBlacksmith -= l.OnBasic, GameplayEvents.SendAddBlacksmith),
        new BusEntry("AddIngot", l => GameplayEvents.AddIngot += l.OnBasic, l => GameplayEvents.AddIngot -= l.OnBasic, GameplayEvents.SendAddIngot),
        new BusEntry("WeaponUgradeStart", l => GameplayEvents.WeaponUgradeStart += l.OnIngot, l => GameplayEvents.WeaponUgradeStart -= l.OnIngot, () => GameplayEvents.SendWeaponUgradeStart(SampleIngot!)),
        new BusEntry("WeaponUgradeCompleted", l => GameplayEvents.WeaponUgradeCompleted += l.OnIngot, l => GameplayEvents.WeaponUgradeCompleted -= l.OnIngot, () => GameplayEvents.SendWeaponUgradeCompleted(SampleIngot!)),
        new BusEntry("Pause", l => GameplayEvents.Pause += l.OnBasic, l => GameplayEvents.Pause -= l.OnBasic, GameplayEvents.SendPause),
        new BusEntry("Resume", l => GameplayEvents.Resume += l.OnBasic, l => GameplayEvents.Resume -= l.OnBasic, GameplayEvents.SendResume),
        new BusEntry("RevealPositionReached", l => GameplayEvents.RevealPositionReached += l.OnReveal, l => GameplayEvents.RevealPositionReached -= l.OnReveal, () => GameplayEvents.SendRevealPositionReached("Sword", 40)),
        new BusEntry("MoveWeaponToSoldier", l => GameplayEvents.MoveWeaponToSoldier += l.OnBasic, l => GameplayEvents.MoveWeaponToSoldier -= l.OnBasic, GameplayEvents.SendMoveWeaponToSoldier),
        new BusEntry("TestBlacksmithUpgrade", l => GameplayEvents.TestBlacksmithUpgrade += l.OnBasic, l => GameplayEvents.TestBlacksmithUpgrade -= l.OnBasic, GameplayEvents.SendTestBlacksmithUpgrade),
        new BusEntry("LevelComplete", l => GameplayEvents.LevelComplete += l.OnBasic, l => GameplayEvents.LevelComplete -= l.OnBasic, GameplayEvents.SendLevelCompleteEvent),
        new BusEntry("StageComplete", l => GameplayEvents.StageComplete += l.OnBasic, l => GameplayEvents.StageComplete -= l.OnBasic, GameplayEvents.SendStageCompleteEvent),
        new BusEntry("GameOver", l => GameplayEvents.GameOver += l.OnBasic, l => GameplayEvents.GameOver -= l.OnBasic, GameplayEvents.SendGameOverEvent),
        new BusEntry("RestartedGame", l => GameplayEvents.RestartedGame += l.OnBasic, l => GameplayEvents.RestartedGame -= l.OnBasic, GameplayEvents.SendRestartGameEvent),
        new BusEntry("GameStarted", l => GameplayEvents.GameStarted += l.OnBasic, l => GameplayEvents.GameStarted -= l.OnBasic, GameplayEvents.SendGameStartedEvent),
        new BusEntry("LevelGeneratedEvent", l => GameplayEvents.LevelGeneratedEvent += l.OnBasic, l => GameplayEvents.LevelGeneratedEvent -= l.OnBasic, GameplayEvents.SendLevelGeneratedEvent),
        new BusEntry("NewProgressRewardable", l => GameplayEvents.NewProgressRewardable += l.OnRewardable, l => GameplayEvents.NewProgressRewardable -= l.OnRewardable, () => GameplayEvents.SendNewProgressRewardable(SampleRewardable)),
        new BusEntry("GameCoreEvents.LevelCompleted", l => GameCoreEvents.LevelCompleted += l.OnPlain, l => GameCoreEvents.LevelCompleted -= l.OnPlain, GameCoreEvents.SendLevelCompletedEvent),
        new BusEntry("GameCoreEvents.GameStageStarted", l => GameCoreEvents.GameStageStarted += l.OnPlain, l => GameCoreEvents.GameStageStarted -= l.OnPlain, GameCoreEvents.SendGameStageStartedEvent),
    }.ToDictionary(e => e.Name);

    /// <summary>
    /// Serves as an identity to compare against; its answers say there is nothing left to unlock.
    /// </summary>
    private sealed class NoRewards : IProgressRewardable
    {
        public bool HasUnlockedAllProgressRewardItems() => true;
        public InventoryItemData? GetNextProgressRewardUnlock() => null;
        public void UnlockItemWithClientId(string clientID, bool equip) { }
        public void SkipItemWithClientId(string clientID) { }
    }
}
