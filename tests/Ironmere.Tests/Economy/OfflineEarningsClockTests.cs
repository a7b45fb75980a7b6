/*
 * Checks UpgradeManager's away clock, which compares a stored time stamp with the current time and
 * shows a pop-up carrying the seconds away and the rate per minute. The check runs from Configure,
 * from CheckOfflineEarnings and on resuming from a pause, while pausing writes the stamp. Tests
 * set the stamp and move the fixture's NowSeconds by hand, so no real time passes. An offline
 * earnings upgrade must be registered and Configure called before the clock runs.
 */
using Bellows;
using Ironmere.Gameplay;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

public sealed class OfflineEarningsClockTests : IDisposable
{
    private const string KEY = UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY;

    private UpgradeFixture? _made;

    /// <summary>
    /// Made on first use, so a test can assign _made a differently built fixture. It must do so
    /// before touching _fx, or the first fixture would be replaced without being disposed.
    /// </summary>
    private UpgradeFixture _fx => _made ??= new UpgradeFixture();

    public void Dispose() => _made?.Dispose();

    // Pays 5 a minute at level 0 and 2 more per level.
    private static UpgradeData Rate() => UpgradeFixture.Data(value: new UpgradeValue { initialValue = 5f, increaseValue = 2f });

    private static List<OfflineEarningsPopUp> Shown() => EngineObject.FindObjectsOfType<OfflineEarningsPopUp>();

    /// <summary>
    /// A negative argument puts the stamp in the future, as when the device clock has been set
    /// back.
    /// </summary>
    private void LeftSecondsAgo(long seconds) => Vexa.SetInt(KEY, (int)(_fx.NowSeconds - seconds));

    /// <summary>
    /// Exactly 60 seconds pays nothing and 61 pays for all 61, so the minute is a threshold and
    /// isn't subtracted. Three hours, 10800 seconds, is cut to 7200.
    /// </summary>
    [Theory]
    [InlineData(59, null)]
    [InlineData(60, null)]
    [InlineData(61, 61)]
    [InlineData(7200, 7200)]
    [InlineData(3 * 3600, 7200)]
    [InlineData(-3600, null)]
    public void Configure_pays_only_for_more_than_a_minute_away_and_at_most_two_hours(long away, int? paid)
    {
        LeftSecondsAgo(away);
        // Level 1 makes the rate 5 + 1 * 2 = 7 a minute, the value expected on the pop-up.
        _fx.Manager.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, Rate(), defaultLevel: 1);

        _fx.Manager.Configure();

        var popUps = Shown();
        if (paid is null)
        {
            Assert.Empty(popUps);
            Assert.False(OfflineEarningsPopUp.IsShowing());
        }
        else
        {
            var popUp = Assert.Single(popUps);
            Assert.Equal((paid.Value, 7f), (popUp.SecondsAway, popUp.RatePerMinute));
            Assert.True(OfflineEarningsPopUp.IsShowing());
        }
        // The pop-up resets the stamp when the player collects; the check leaves it.
        Assert.Equal((int)(_fx.NowSeconds - away), Vexa.GetInt(KEY, 0));
        Assert.Empty(_fx.Sdk.World.LogCapture.Errors);
    }

    [Fact]
    public void No_stamp_means_no_time_away_and_a_showing_pop_up_is_not_shown_twice()
    {
        _fx.Manager.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, Rate());
        _fx.Manager.Configure();
        Assert.Empty(Shown());

        LeftSecondsAgo(600);
        _fx.Manager.CheckOfflineEarnings();
        _fx.Manager.CheckOfflineEarnings();
        var popUp = Assert.Single(Shown());

        popUp.Close();
        // Close clears the showing flag at once; the step that follows lets the old object go, so
        // the last search finds only the new pop-up.
        Assert.False(OfflineEarningsPopUp.IsShowing());
        _fx.Sdk.World.Step();
        // Moves the stamp to now. Without it the next check would count from the old one and find
        // 661 seconds, not 61.
        _fx.Manager.ResetOfflineTime();
        _fx.NowSeconds += 61;
        _fx.Manager.CheckOfflineEarnings();
        Assert.Equal(61, Assert.Single(Shown()).SecondsAway);
    }

    [Fact]
    public void The_clock_stays_off_without_an_offline_earnings_upgrade_or_before_Configure()
    {
        LeftSecondsAgo(600);
        // Registering an ordinary upgrade doesn't start the clock, so the pause must leave the
        // stamp 600 seconds back.
        _fx.Manager.Register(ProjectUpgrades.UPGRADE_BLACKSMITHS, Rate());
        _fx.Manager.Configure();
        _fx.Sdk.World.World.SetPaused(true);
        _fx.Sdk.World.World.SetPaused(false);
        Assert.Empty(Shown());
        Assert.Equal((int)_fx.NowSeconds - 600, Vexa.GetInt(KEY, 0));

        // The second half needs a fresh manager: the upgrade is registered this time, but
        // Configure is never called, and pausing still neither stamps nor pays.
        _fx.Restart();
        LeftSecondsAgo(600);
        _fx.Manager.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, Rate());
        _fx.Sdk.World.World.SetPaused(true);
        _fx.Sdk.World.World.SetPaused(false);
        Assert.Empty(Shown());
        Assert.Equal((int)_fx.NowSeconds - 600, Vexa.GetInt(KEY, 0));
    }

    [Fact]
    public void Pausing_stamps_the_time_and_resuming_pays_for_the_time_since()
    {
        _fx.Manager.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, Rate());
        _fx.Manager.Configure();

        _fx.Sdk.World.World.SetPaused(true);
        Assert.Equal((int)_fx.NowSeconds, Vexa.GetInt(KEY, 0));
        // 45 minutes is 2700 seconds, under the two-hour limit, so it is paid in full.
        _fx.NowSeconds += 45 * 60;
        _fx.Sdk.World.World.SetPaused(false);

        Assert.Equal(45 * 60, Assert.Single(Shown()).SecondsAway);
    }

    [Fact]
    public void A_clock_switched_on_by_hand_without_its_upgrade_pays_nothing_and_says_so()
    {
        LeftSecondsAgo(600);
        // Turns the clock on with no rate to pay by, so the check finds time away but can only
        // log.
        _fx.Manager.EnableOfflineEarnings(true);
        _fx.Manager.Configure();

        Assert.Empty(Shown());
        Assert.Single(_fx.Sdk.World.LogCapture.Entries, e => e.Message.Contains("no offline earnings upgrade", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_pop_up_template_one_line_is_logged_and_nothing_shows()
    {
        // Has to come before the first use of _fx in this test.
        _made = new UpgradeFixture(withPopUp: false);
        LeftSecondsAgo(600);
        _fx.Manager.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, Rate());

        _fx.Manager.Configure();

        Assert.Empty(Shown());
        var error = Assert.Single(_fx.Sdk.World.LogCapture.Errors);
        Assert.Contains(UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH, error.Message, StringComparison.Ordinal);
    }
}
