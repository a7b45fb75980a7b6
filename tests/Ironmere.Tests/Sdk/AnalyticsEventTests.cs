/*
 * Drives Lattice.Analytics from building an event to the JSON line it leaves in the file at the
 * fixture's AnalyticsPath. An event is either added at once or held open under a key and sent when
 * that key is closed. Sending only queues a line; a flush, a pause or a quit writes it out. The
 * tests therefore read through SentEvents, which flushes first, or trigger a save point
 * themselves.
 */
using System.Text.Json;
using VexaAnalytics.Analytics;
using VexaCore;

namespace Ironmere.Tests.Sdk;

public sealed class AnalyticsEventTests : IDisposable
{
    private readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Returns all lines in the file so far, not only those since the last call, each parsed as one
    /// JSON document. A missing file means that nothing has been written and gives an empty list.
    /// </summary>
    private List<JsonElement> SentEvents()
    {
        Lattice.Analytics.Flush();
        return File.Exists(_sdk.AnalyticsPath)
            ? File.ReadAllLines(_sdk.AnalyticsPath).Select(l => JsonDocument.Parse(l).RootElement).ToList()
            : [];
    }

    [Fact]
    public void A_keyed_event_is_joined_while_open_sent_once_on_close_and_its_key_is_then_invalid()
    {
        var analytics = Lattice.Analytics;
        var opened = new GenericEvent();
        opened.SetEventName("upgrades");
        int key = analytics.AddEventWithKey(opened);
        // A second event stays open throughout, to show at the end that closing the first key
        // leaves other keys alone.
        int other = analytics.AddEventWithKey(new GenericEvent());
        Assert.True(key >= 0);
        Assert.NotEqual(key, other);

        var joined = analytics.GetOrJoinEventWithKey<GenericEvent>(key);
        Assert.Same(opened, joined);
        joined!.SetStringParam(0, "blacksmiths");
        // SentEvents flushes, so this shows that an open event is held back even from an explicit
        // flush.
        Assert.Empty(SentEvents());

        analytics.CloseEventWithKey<GenericEvent>(key);
        Assert.Null(analytics.GetOrJoinEventWithKey<GenericEvent>(key));
        // Closing the same key again logs a message instead of throwing, and the single line
        // asserted below shows that it sends nothing more.
        analytics.CloseEventWithKey<GenericEvent>(key);
        Assert.Contains(_sdk.World.LogCapture.Entries, e => e.Message.Contains($"key {key} is not open", StringComparison.Ordinal));

        // Changing the object after it was sent does not change what was sent.
        opened.SetStringParam(0, "changed");
        var sent = Assert.Single(SentEvents());
        Assert.Equal("upgrades", sent.GetProperty("event").GetString());
        Assert.Equal("blacksmiths", sent.GetProperty("params").GetProperty("string_0").GetString());
        Assert.True(analytics.IsOpen(other));
    }

    [Fact]
    public void Generic_parameters_have_an_index_space_per_kind_and_carry_level_and_stage()
    {
        Lattice.GameCore.ProgressManager.OverrideLevel(3);
        Lattice.GameCore.ProgressManager.OverrideStage(1);
        // Index 0 is used once per kind and must not collide, since the kind becomes part of the
        // name: string_0, int_0, float_0, bool_0. Setting string 0 a second time replaces "coins"
        // with "gems".
        var e = new GenericEvent();
        e.SetEventName("in_game_rv_offered");
        e.SetStringParam(0, "coins");
        e.SetIntParam(0, 7);
        e.SetFloatParam(0, float.NaN);
        e.SetBoolParam(0, true);
        e.SetStringParam(0, "gems");
        Lattice.Analytics.AddEvent(e);

        var sent = Assert.Single(SentEvents());
        // No join key was set, so it took the event's name.
        Assert.Equal("in_game_rv_offered", sent.GetProperty("join_key").GetString());
        Assert.Equal((3, 1), (sent.GetProperty("level").GetInt32(), sent.GetProperty("stage").GetInt32()));
        var p = sent.GetProperty("params");
        Assert.Equal("gems", p.GetProperty("string_0").GetString());
        Assert.Equal(7, p.GetProperty("int_0").GetInt32());
        // JSON has no number for NaN, so it has to arrive as text; the event would otherwise be
        // impossible to write as a plain number.
        Assert.Equal("NaN", p.GetProperty("float_0").GetString());
        Assert.True(p.GetProperty("bool_0").GetBoolean());
    }

    [Fact]
    public void SetEventName_sets_the_join_key_only_while_it_is_empty()
    {
        var e = new GenericEvent();
        e.SetEventName("first");
        e.SetEventName("second");
        // The second call renames the event but leaves the join key at "first", so joins already
        // based on it still hold.
        Assert.Equal(("second", "first"), (e.EventName, e.JoinKey));
    }

    [Fact]
    public void Player_interactions_are_sent_complete_in_either_value_form()
    {
        Lattice.Analytics.AddEvent(new PlayerInteractionSchema("Audio Music", InteractionAction.TOGGLED, false));
        Lattice.Analytics.AddEvent(new PlayerInteractionSchema("reward_offline_earnings", InteractionAction.DOUBLE, 250));

        var sent = SentEvents();
        Assert.Equal(2, sent.Count);
        Assert.Equal("Audio Music", sent[0].GetProperty("system_interact_with").GetString());
        // The action is written by name, while the value keeps its JSON type: a boolean for the
        // first event, a number for the second.
        Assert.Equal("TOGGLED", sent[0].GetProperty("interaction_action").GetString());
        Assert.False(sent[0].GetProperty("value").GetBoolean());
        Assert.Equal("DOUBLE", sent[1].GetProperty("interaction_action").GetString());
        Assert.Equal(250, sent[1].GetProperty("value").GetInt32());
        // Fixes the number behind NONE, so that reordering the enum is noticed.
        Assert.Equal(10, (int)InteractionAction.NONE);
    }

    [Fact]
    public void The_shop_cosmetic_object_fills_its_open_event_and_sends_it_on_close()
    {
        Lattice.GameCore.ProgressManager.OverrideLevel(2);
        // The constructor already opens a keyed event, and the object holds its key until Close.
        var shop = new ShopCosmeticAnalytics("hat_01", "hats", 300, 45, isRvPurchase: false, isRandomUnlock: true);
        Assert.True(Lattice.Analytics.IsOpen(shop.Key));
        shop.AddIntParam(4, 9);
        Assert.Empty(SentEvents());

        shop.Close();
        Assert.Null(shop.GetGenericEvent());
        // After Close a further parameter is ignored without an exception; the missing int_5 below
        // proves that it went nowhere.
        shop.AddIntParam(5, 1);

        var p = Assert.Single(SentEvents()).GetProperty("params");
        Assert.Equal("hats", p.GetProperty("string_0").GetString());
        Assert.Equal("hat_01", p.GetProperty("string_1").GetString());
        Assert.False(p.GetProperty("bool_0").GetBoolean());
        Assert.True(p.GetProperty("bool_1").GetBoolean());
        // The integers in index order: 300 and 45 from the constructor, the overridden level 2, a
        // 0, and the 9 that the test added at index 4.
        Assert.Equal([300, 45, 2, 0, 9], Enumerable.Range(0, 5).Select(i => p.GetProperty("int_" + i).GetInt32()));
        Assert.False(p.TryGetProperty("int_5", out _));
    }

    [Fact]
    public void Queued_events_reach_the_file_at_the_save_points_and_a_failed_write_keeps_them()
    {
        Lattice.Analytics.AddEvent(new PlayerInteractionSchema("Haptics", InteractionAction.TOGGLED, true));
        Assert.False(File.Exists(_sdk.AnalyticsPath));
        // Pausing is a save point: the queued line reaches the file without a call to Flush.
        _sdk.World.World.SetPaused(true);
        Assert.Single(File.ReadAllLines(_sdk.AnalyticsPath));
        _sdk.World.World.SetPaused(false);

        // A folder where the file should be: the write fails, the line waits for the next flush.
        File.Delete(_sdk.AnalyticsPath);
        Directory.CreateDirectory(_sdk.AnalyticsPath);
        Lattice.Analytics.AddEvent(new PlayerInteractionSchema("Haptics", InteractionAction.TOGGLED, false));
        Lattice.Analytics.Flush();
        Lattice.Analytics.Flush();
        // Two failed flushes leave the line queued once and log one error, not one per attempt.
        Assert.Equal(1, Lattice.Analytics.Transport.QueuedCount);
        Assert.Single(_sdk.World.LogCapture.Errors);
        Directory.Delete(_sdk.AnalyticsPath);
        // With the folder gone, quitting writes the waiting line. The earlier file was deleted, so
        // it is the only one.
        _sdk.World.World.Quit();
        Assert.Single(File.ReadAllLines(_sdk.AnalyticsPath));
    }
}
