/*
 * Checks the rules of the static event buses by raising entries and comparing what the listeners
 * wrote down. Most tests look an entry up by name in `BusEntry.All`, attach a `BusListener` that
 * writes to the shared `_log`, raise, and compare the log with the expected order. xUnit builds a
 * new instance for every test case, so each starts with its own `TestWorld` and an empty log. The
 * later tests cover a component that subscribes only while enabled, the declared shape of
 * `GameplayEvents` seen through reflection, and `EventPropagator`.
 */
using System.Reflection;
using Bellows;
using Bellows.Testing;
using Ironmere.Gameplay;
using VexaGameCore.Events;

namespace Ironmere.Tests.Forge;

public sealed class GameplayEventsTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<string> _log = new();

    public GameplayEventsTests()
    {
        // The sample ingot is static state, so each test replaces it with one living in its own
        // world. Field initializers run before this body, which is why `_world` can already be
        // used.
        BusEntry.SampleIngot = _world.Create<IngotController>("Ingot");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// One case per key, so an entry added to `BusEntry.All` joins the theories that use this
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Entries => new(BusEntry.All.Keys);

    // Enough to show every list rule on both kinds of entry, with and without a payload, on both buses.
    public static TheoryData<string> RuleEntries => new("AddIngot", "WeaponUgradeStart", "RevealPositionReached", "NewProgressRewardable", "GameCoreEvents.LevelCompleted");

    /// <summary>
    /// All listeners share one log, which is what makes the order between them visible.
    /// </summary>
    private BusListener Listener(string id) => new(id, _log);

    [Theory]
    [MemberData(nameof(Entries))]
    public void Raising_without_listeners_does_nothing(string name)
    {
        var entry = BusEntry.All[name];
        entry.Raise();

        // A list that was filled and emptied again must act like one never used, so the raise is
        // tried in both states.
        var l = Listener("a");
        entry.Add(l);
        entry.Remove(l);
        entry.Raise();

        Assert.Empty(_log);
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_raise_reaches_only_the_listeners_of_its_own_entry(string name)
    {
        // Each listener takes its entry's own key as id, so an extra line in the log names the
        // entry that was wrongly reached.
        foreach (var (other, entry) in BusEntry.All) entry.Add(Listener(other));

        BusEntry.All[name].Raise();

        // This entry carries a payload, which the listener appends after a colon; the other
        // entries log the bare id.
        string expected = name == "RevealPositionReached" ? "RevealPositionReached:Sword/40" : name;
        Assert.Equal([expected], _log);
    }

    [Fact]
    public void Four_listeners_are_each_called_once_in_subscription_order_before_the_raiser_returns()
    {
        var entry = BusEntry.All["WeaponUgradeStart"];
        foreach (var id in new[] { "1", "2", "3", "4" }) entry.Add(Listener(id));

        GameplayEvents.SendWeaponUgradeStart(BusEntry.SampleIngot!);
        // Copied right after the raiser returns, so a callback that was put off until later would
        // be missing from the copy.
        var seenWhenReturned = _log.ToArray();

        Assert.Equal(["1", "2", "3", "4"], seenWhenReturned);
    }

    [Theory]
    [MemberData(nameof(RuleEntries))]
    public void Unsubscribing_a_callback_that_was_never_subscribed_changes_nothing(string name)
    {
        var entry = BusEntry.All[name];
        var stranger = Listener("stranger");
        // The removal is tried twice, on an empty list and on a list that holds someone else,
        // because the two can fail differently.
        entry.Remove(stranger);
        var a = Listener("a");
        entry.Add(a);
        entry.Remove(stranger);
        entry.Raise();

        Assert.Equal(["a"], Ids());
    }

    [Theory]
    [MemberData(nameof(RuleEntries))]
    public void A_callback_that_unsubscribes_itself_is_still_called_that_time_and_not_the_next(string name)
    {
        var entry = BusEntry.All[name];
        var a = Listener("a");
        var b = Listener("b");
        // The first raise still runs through both listeners and logs a, b; the removal shows only
        // in the second, which logs b alone.
        a.During = () => entry.Remove(a);
        entry.Add(a);
        entry.Add(b);

        entry.Raise();
        entry.Raise();

        Assert.Equal(["a", "b", "b"], Ids());
    }

    [Theory]
    [MemberData(nameof(RuleEntries))]
    public void A_callback_removed_by_another_during_a_raise_is_still_called_by_that_raise(string name)
    {
        var entry = BusEntry.All[name];
        var a = Listener("a");
        var b = Listener("b");
        // b stands after a, so it has not been called yet when a removes it. The first raise must
        // still reach it, giving a, b, and the second gives a alone. In that second raise a
        // removes b once more, which must do nothing.
        a.During = () => entry.Remove(b);
        entry.Add(a);
        entry.Add(b);

        entry.Raise();
        entry.Raise();

        Assert.Equal(["a", "b", "a"], Ids());
    }

    [Theory]
    [MemberData(nameof(RuleEntries))]
    public void A_callback_added_during_a_raise_is_first_called_by_the_next(string name)
    {
        var entry = BusEntry.All[name];
        var a = Listener("a");
        var late = Listener("late");
        // The hook clears itself before adding, so `late` goes in once however many raises follow.
        a.During = () => { if (a.During is not null) { a.During = null; entry.Add(late); } };
        entry.Add(a);

        entry.Raise();
        Assert.Equal(["a"], Ids());

        entry.Raise();
        Assert.Equal(["a", "a", "late"], Ids());
    }

    [Theory]
    [MemberData(nameof(RuleEntries))]
    public void Unsubscribe_removes_the_most_recently_added_presence(string name)
    {
        var entry = BusEntry.All[name];
        var a = Listener("a");
        var b = Listener("b");
        entry.Add(a);
        entry.Add(b);
        entry.Add(a);

        entry.Raise();
        Assert.Equal(["a", "b", "a"], Ids());

        // With a, b, a in the list, the order after one removal tells which a went: a, b means the
        // last one, while b, a would mean the first. Clearing the log keeps the earlier raise out
        // of that comparison.
        _log.Clear();
        entry.Remove(a);
        entry.Raise();
        Assert.Equal(["a", "b"], Ids());
    }

    [Fact]
    public void A_component_enabled_disabled_and_enabled_again_is_called_once_per_raise()
    {
        var listener = _world.Create<EnableScopedListener>();
        // Both ways of switching off are used, the component's own flag and its object's active
        // state. Each off and on must unsubscribe and subscribe once; a missed `OnDisable` would
        // leave a name in `Heard` twice.
        listener.enabled = false;
        listener.enabled = true;
        listener.gameObject.SetActive(false);
        listener.gameObject.SetActive(true);

        GameplayEvents.SendAddIngot();
        GameplayEvents.SendWeaponUgradeStart(BusEntry.SampleIngot!);
        Assert.Equal(["AddIngot", "WeaponUgradeStart"], listener.Heard);

        listener.enabled = false;
        GameplayEvents.SendAddIngot();
        GameplayEvents.SendWeaponUgradeStart(BusEntry.SampleIngot!);
        Assert.Equal(2, listener.Heard.Count);
    }

    [Fact]
    public void A_new_world_starts_with_empty_lists()
    {
        foreach (var entry in BusEntry.All.Values) entry.Add(Listener("stale"));

        // The older world is still undisposed here and its lists still hold the stale listeners.
        // The raises must go to the new world's lists, so nothing may reach the log.
        using var next = new TestWorld();
        foreach (var entry in BusEntry.All.Values) entry.Raise();

        Assert.Empty(_log);
    }

    [Fact]
    public void Entries_and_raisers_are_declared_in_the_designed_order()
    {
        // (entry, is a callback list reached directly, raiser); each raiser is declared right after its
        // entry. The directly reached lists are static properties returning the running world's list by
        // reference, so `+=` and `-=` work on them as on a field.
        (string Entry, bool Field, string Raiser)[] table =
        [
            ("DummyEvent", false, "SendDummyEvent"),
            ("AddBlacksmith", false, "SendAddBlacksmith"),
            ("AddIngot", false, "SendAddIngot"),
            ("WeaponUgradeStart", true, "SendWeaponUgradeStart"),
            ("WeaponUgradeCompleted", true, "SendWeaponUgradeCompleted"),
            ("Pause", false, "SendPause"),
            ("Resume", false, "SendResume"),
            ("RevealPositionReached", true, "SendRevealPositionReached"),
            ("MoveWeaponToSoldier", false, "SendMoveWeaponToSoldier"),
            ("TestBlacksmithUpgrade", false, "SendTestBlacksmithUpgrade"),
            ("LevelComplete", false, "SendLevelCompleteEvent"),
            ("StageComplete", false, "SendStageCompleteEvent"),
            ("GameOver", false, "SendGameOverEvent"),
            ("RestartedGame", false, "SendRestartGameEvent"),
            ("GameStarted", false, "SendGameStartedEvent"),
            ("LevelGeneratedEvent", false, "SendLevelGeneratedEvent"),
            ("NewProgressRewardable", false, "SendNewProgressRewardable"),
        ];
        var type = typeof(GameplayEvents);
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

        // A C# static class is compiled as both abstract and sealed, and reflection has no other
        // flag for it.
        Assert.True(type.IsAbstract && type.IsSealed, "the bus is a static class");
        // Reflection promises no order, so members are sorted by metadata token, which follows
        // declaration order within one kind of member. That is why events, list properties and
        // raisers are compared as separate sequences.
        Assert.Equal(
            table.Where(t => !t.Field).Select(t => t.Entry),
            type.GetEvents(Public).OrderBy(e => e.MetadataToken).Select(e => e.Name));
        Assert.Empty(type.GetFields(Public));
        var lists = type.GetProperties(Public).OrderBy(p => p.MetadataToken).ToArray();
        Assert.Equal(table.Where(t => t.Field).Select(t => t.Entry), lists.Select(p => p.Name));
        // A property that returns by reference reports a by-ref type, so the delegate check has to
        // look at its element type.
        Assert.All(lists, p => Assert.True(p.PropertyType.IsByRef && typeof(Delegate).IsAssignableFrom(p.PropertyType.GetElementType()), p.Name));
        // Property getters and event accessors are public static methods too; the `Send` prefix
        // keeps them out.
        Assert.Equal(
            table.Select(t => t.Raiser),
            type.GetMethods(Public).Where(m => m.Name.StartsWith("Send", StringComparison.Ordinal)).OrderBy(m => m.MetadataToken).Select(m => m.Name));
        Assert.All(
            type.GetEvents(Public).Where(e => e.Name != "NewProgressRewardable"),
            e => Assert.Equal(typeof(GameplayEvents.BasicDelegate), e.EventHandlerType));
    }

    [Fact]
    public void Event_propagator_passes_the_name_to_its_listener_list()
    {
        var propagator = _world.Create<EventPropagator>();
        // The list is not public, so it is fetched by field name. Renaming `m_event` still
        // compiles, but then `GetField` returns null and the test throws.
        var list = (EventPropagator.StringEvent)typeof(EventPropagator)
            .GetField("m_event", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(propagator)!;
        list.AddListener(_log.Add);

        propagator.PropagateEvent("Strike");

        Assert.Equal(["Strike"], _log);
    }

    /// <summary>
    /// Cuts the payload off, so "a:Sword/40" and "a" both read as "a" and one expected list serves
    /// every rule entry.
    /// </summary>
    private string[] Ids() => _log.Select(s => s.Split(':')[0]).ToArray();

    /// <summary>
    /// Subscribes and unsubscribes with the same methods on the same instance. Delegates compare by
    /// target and method, so `-=` finds what `+=` added although each line creates its own
    /// delegate.
    /// </summary>
    private sealed class EnableScopedListener : Behaviour
    {
        public readonly List<string> Heard = new();

        protected override void OnEnable()
        {
            GameplayEvents.AddIngot += OnAddIngot;
            GameplayEvents.WeaponUgradeStart += OnWeaponUgradeStart;
        }

        protected override void OnDisable()
        {
            GameplayEvents.AddIngot -= OnAddIngot;
            GameplayEvents.WeaponUgradeStart -= OnWeaponUgradeStart;
        }

        private void OnAddIngot() => Heard.Add("AddIngot");

        private void OnWeaponUgradeStart(IngotController ingot) => Heard.Add("WeaponUgradeStart");
    }
}
