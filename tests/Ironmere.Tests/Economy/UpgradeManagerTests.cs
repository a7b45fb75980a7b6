/*
 * Runs the upgrade manager inside a test world and checks what it keeps in memory, saves,
 * announces and sends to analytics. A test usually registers an upgrade under a name, acts on it
 * through the manager, then reads the result back from the manager, the saved keys or the
 * analytics file. The manager is reached through a static instance, so it has to be fetched again
 * after the fixture restarts. Listeners added to its static events are not removed by hand here,
 * since a new world drops them, as the last test confirms.
 */
using System.Text.Json;
using Bellows;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

public sealed class UpgradeManagerTests : IDisposable
{
    /// <summary>
    /// The name is also appended to the saved keys and starts the text in string_1, so the expected
    /// strings below change with it.
    /// </summary>
    private const string SMITHS = "blacksmiths";

    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own world and content
    /// folder. The offline earnings template is left out because nothing here opens that pop-up.
    /// </summary>
    private readonly UpgradeFixture _fx = new(withPopUp: false);

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Costs run 100, 150, 225, 337.5 before the multiplier and truncation, and the value is 1 +
    /// level. The expected numbers in these tests come from those two series.
    /// </summary>
    private static UpgradeData Exponential() => UpgradeFixture.Data(
        cost: new UpgradeCost { exponential = true, initialValue = 100, increaseValue = 1.5f },
        value: new UpgradeValue { initialValue = 1f, increaseValue = 1f });

    private List<JsonElement> SentUpgradeEvents()
    {
        // Events may still be queued, so they are flushed before the file is read. The file holds
        // one JSON document per line, and no file at all counts as nothing sent.
        Lattice.Analytics.Flush();
        if (!File.Exists(_fx.Sdk.AnalyticsPath)) return [];
        return File.ReadAllLines(_fx.Sdk.AnalyticsPath)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == UpgradeManager.UPGRADES_EVENT)
            .ToList();
    }

    [Fact]
    public void Upgrade_at_level_0_stores_1_announces_it_and_reports_cost_and_balance()
    {
        // The bank has to exist before the upgrade for a balance to be reported. The event carries
        // 500, the balance without the cost of 100 taken off.
        var bank = new GameObject("Bank").AddComponent<LocalBank>();
        bank.OverrideMoney(500);
        var manager = _fx.Manager;
        manager.Register(SMITHS, Exponential());
        var heard = new List<(string Name, int Level)>();
        // The listener reads the level during the event, so hearing 1 proves that the new level is
        // in place before the announcement.
        UpgradeManager.UpgradeUpgraded += name => heard.Add((name, manager.GetLevel(name)));

        manager.Upgrade(SMITHS);

        Assert.Equal(1, manager.GetLevel(SMITHS));
        // The fallback of -1 tells a key that was never written from a stored level.
        Assert.Equal(1, Vexa.GetInt(UpgradeManager.UPGRADE_LEVEL_KEY, -1, SMITHS));
        Assert.Equal([(SMITHS, 1)], heard);
        Assert.Equal(SMITHS, manager.GetLastUpgradeType());
        var p = Assert.Single(SentUpgradeEvents()).GetProperty("params");
        Assert.Equal(SMITHS, p.GetProperty("string_0").GetString());
        Assert.Equal("blacksmiths_1", p.GetProperty("string_1").GetString());
        Assert.False(p.GetProperty("bool_0").GetBoolean());
        // int_0 is the level reached, int_1 the cost at the level left behind (100 at level 0) and
        // int_2 the bank balance.
        Assert.Equal((1, 100, 500), (p.GetProperty("int_0").GetInt32(), p.GetProperty("int_1").GetInt32(), p.GetProperty("int_2").GetInt32()));
        Assert.Equal(0, Lattice.Analytics.OpenEventCount);
    }

    [Fact]
    public void A_video_upgrade_reports_no_cost_and_a_scene_without_a_bank_no_balance()
    {
        // Starting from level 2, the video upgrade reaches 3 at a reported cost of 0. The next one
        // leaves level 3 at 337.5 x 2 = 675; truncating before multiplying would have given 674.
        var manager = _fx.Manager;
        manager.Register(SMITHS, Exponential(), defaultLevel: 2);
        manager.Upgrade(SMITHS, videoReward: true);
        manager.Upgrade(SMITHS, multiplier: 2f);

        var sent = SentUpgradeEvents().Select(e => e.GetProperty("params")).ToArray();
        Assert.Equal(2, sent.Length);
        Assert.True(sent[0].GetProperty("bool_0").GetBoolean());
        Assert.Equal(("blacksmiths_3", 0, 0), (sent[0].GetProperty("string_1").GetString(), sent[0].GetProperty("int_1").GetInt32(), sent[0].GetProperty("int_2").GetInt32()));
        Assert.Equal(("blacksmiths_4", 675), (sent[1].GetProperty("string_1").GetString(), sent[1].GetProperty("int_1").GetInt32()));

        // The last upgrade type is cleared when the name given matches it, so "other" leaves it
        // alone.
        manager.LastUpgradePurchasedForVideo("other");
        Assert.Equal(SMITHS, manager.GetLastUpgradeType());
        manager.LastUpgradePurchasedForVideo(SMITHS);
        Assert.Equal("", manager.GetLastUpgradeType());
    }

    [Fact]
    public void A_level_survives_a_second_world_on_the_same_save_folder()
    {
        _fx.Manager.Register(SMITHS, Exponential());
        _fx.Manager.Upgrade(SMITHS);
        _fx.Manager.Upgrade(SMITHS);

        _fx.Restart();
        var again = _fx.Manager;
        Assert.Equal(0, again.UpgradeCount);
        // Nothing is registered yet, so this reset has no level to zero. The saved level 2
        // survives, and Register picks it up.
        again.ResetAll();
        again.Register(SMITHS, Exponential());

        Assert.Equal(2, again.GetLevel(SMITHS));
        Assert.Equal(225, again.GetCost(SMITHS));
    }

    [Fact]
    public void Questions_without_a_level_use_the_current_one()
    {
        // Leaving out the level, or passing -1, means the current level, here 2. So 225 x 0.5 =
        // 112.5 is cut to 112, and an explicit 0 still asks about level 0.
        var manager = _fx.Manager;
        manager.Register(SMITHS, Exponential(), defaultLevel: 2);

        Assert.Equal(225, manager.GetCost(SMITHS));
        Assert.Equal(112, manager.GetCost(SMITHS, -1, 0.5f));
        Assert.Equal(100, manager.GetCost(SMITHS, 0));
        Assert.Equal("$225", manager.GetCostFormatted(SMITHS));
        Assert.Equal(3f, manager.GetValue(SMITHS));
        Assert.Equal(6f, manager.GetValue(SMITHS, 5));
        Assert.Equal("3s", manager.GetValueFormatted(SMITHS));
    }

    [Fact]
    public void ResetAll_zeroes_registered_levels_saved_and_in_memory_and_leaves_the_rest()
    {
        var manager = _fx.Manager;
        manager.Register(SMITHS, Exponential(), defaultLevel: 4);
        manager.Register("example_0", Exponential());
        manager.Upgrade("example_0");
        Vexa.SetFloat(UpgradeManager.UPGRADE_DECAY_KEY, 1.5f, SMITHS);
        Vexa.SetInt(UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY, 1234);
        // Subscribed after the upgrade above, so the count covers the reset alone, which must stay
        // silent.
        int events = 0;
        UpgradeManager.UpgradeUpgraded += _ => events++;

        manager.ResetAll();

        Assert.Equal((0, 0), (manager.GetLevel(SMITHS), manager.GetLevel("example_0")));
        Assert.Equal(0, Vexa.GetInt(UpgradeManager.UPGRADE_LEVEL_KEY, -1, SMITHS));
        Assert.Equal(0, Vexa.GetInt(UpgradeManager.UPGRADE_LEVEL_KEY, -1, "example_0"));
        Assert.Equal(1.5f, Vexa.GetFloat(UpgradeManager.UPGRADE_DECAY_KEY, 0f, SMITHS));
        Assert.Equal(1234, Vexa.GetInt(UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY, 0));
        Assert.Equal(0, events);
    }

    [Fact]
    public void Time_decay_lowers_the_value_within_its_bounds_and_stops_at_the_minimum()
    {
        var manager = _fx.Manager;
        // The saved decay grows by 0.4 per step and is taken off the base value of 3, and the
        // result is then held between 2 and 2.8. Before any step 3 is held to 2.8; after one it is
        // 2.6.
        var data = UpgradeFixture.Data(
            value: new UpgradeValue { initialValue = 3f },
            decay: new UpgradeDecayData { enabled = true, minValue = 2f, maxValue = 2.8f, decay = 0.4f });
        manager.Register(SMITHS, data);

        Assert.Equal(2.8f, manager.GetValue(SMITHS));
        manager.TryDecay(SMITHS);
        Assert.Equal(2.6f, manager.GetValue(SMITHS), 5);
        manager.TryDecay(SMITHS);
        manager.TryDecay(SMITHS);
        manager.TryDecay(SMITHS);
        // 3 - 0.8 = 2.2 still above the minimum allowed one more step; 3 - 1.2 = 1.8 did not.
        Assert.Equal(1.2f, Vexa.GetFloat(UpgradeManager.UPGRADE_DECAY_KEY, 0f, SMITHS), 5);
        Assert.Equal(2f, manager.GetValue(SMITHS));
        // The text still shows the undecayed 3, so time decay affects GetValue but not the
        // formatted value.
        Assert.Equal("3s", manager.GetValueFormatted(SMITHS));
        Assert.Equal("1.2", _fx.Sdk.StoredRows()[UpgradeManager.UPGRADE_DECAY_KEY + SMITHS]);

        // This upgrade has no decay record, so TryDecay must leave its saved decay untouched.
        manager.Register("plain", Exponential());
        manager.TryDecay("plain");
        Assert.Equal(0f, Vexa.GetFloat(UpgradeManager.UPGRADE_DECAY_KEY, 0f, "plain"));
    }

    [Fact]
    public void Hints_names_order_and_offer_settings_are_read_per_upgrade()
    {
        var manager = _fx.Manager;
        // With nothing registered the answer is true. Once upgrades exist, each one needs its own
        // hint switched on: one out of two is not enough.
        Assert.True(manager.AreAllHintsActive());
        var data = UpgradeFixture.Data(cost: new UpgradeCost
        {
            gamesPlayedThisBootBeforeAdsOffered = 2, attemptsWhilstAvailableBeforeUpgradeHint = -1,
            freeUpgradeAfterUpgradingChance = 30, forceUpgradeOnHint = true,
        });
        data.SetOrder(4);
        data.SetFreeUpgradeAfterUpgrading(true);
        manager.Register(SMITHS, data);
        manager.Register("example_0", Exponential());

        Assert.False(manager.AreAllHintsActive());
        manager.SetUpgradeHintActive(SMITHS, true);
        Assert.False(manager.AreAllHintsActive());
        manager.SetUpgradeHintActive("example_0", true);
        Assert.True(manager.AreAllHintsActive());

        Assert.False(manager.IsLocalised);
        Assert.Equal("override me", manager.GetName(SMITHS));
        Assert.Equal(4, manager.GetOrder(SMITHS));
        Assert.Same(data, manager.GetUpgradeData(SMITHS));
        Assert.Equal((2, -1, 30, true, true), (
            manager.GetGamesPlayedThisBootForVideoReward(SMITHS), manager.GetAttemptsWhilstAvailableBeforeUpgradeHint(SMITHS),
            manager.GetFreeUpgradeAfterUpgradingChance(SMITHS), manager.GetForceUpdateOnHint(SMITHS), manager.GetFreeUpgradeAfterUpgrading(SMITHS)));
    }

    [Fact]
    public void A_second_registration_keeps_the_first_and_an_unknown_name_is_refused()
    {
        var manager = _fx.Manager;
        var first = Exponential();
        manager.Register(SMITHS, first);
        // The repeated name is logged and ignored rather than thrown, so the first data object
        // stays in use. Asking about an unknown name does throw, with the name in the message.
        manager.Register(SMITHS, UpgradeFixture.Data());

        Assert.Equal(1, manager.UpgradeCount);
        Assert.Same(first, manager.GetUpgradeData(SMITHS));
        Assert.Contains(_fx.Sdk.World.LogCapture.Entries, e => e.Message.Contains("'blacksmiths' is registered already", StringComparison.Ordinal));
        var error = Assert.Throws<KeyNotFoundException>(() => manager.GetCost("nobody"));
        Assert.Contains("nobody", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Configure_raises_Configured_and_a_new_world_drops_old_listeners()
    {
        int configured = 0, upgraded = 0;
        UpgradeManager.Configured += () => configured++;
        UpgradeManager.UpgradeUpgraded += _ => upgraded++;
        _fx.Manager.Configure();
        Assert.Equal(1, configured);

        // The listeners above belong to the first world. Configuring and upgrading in the second
        // must not reach them, so the counts stay at 1 and 0.
        _fx.Restart();
        _fx.Manager.Register(SMITHS, Exponential());
        _fx.Manager.Configure();
        _fx.Manager.Upgrade(SMITHS);
        Assert.Equal((1, 0), (configured, upgraded));
    }
}
