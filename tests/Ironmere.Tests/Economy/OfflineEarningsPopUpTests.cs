/*
 * Follows an offline earnings offer from the stored time stamp to the money paid. A test writes
 * the stamp, then SwitchOn registers the upgrade and configures the manager, which compares the
 * stamp with the fixture's clock and shows the pop-up at once if a payable time has passed.
 * Collecting pays the bank, reports the event and moves the stamp to now; until then the stamp
 * stays, so an unpaid offer survives a restart. The fixture's clock moves only when a test changes
 * NowSeconds, so stepping frames adds no time away.
 */
using System.Text.Json;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaCore;
using VexaCore.UI;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

/// <summary>The offline earnings pop-up from the shipped template, over the upgrade registry's away clock, a bank and the analytics file.</summary>
public sealed class OfflineEarningsPopUpTests : IDisposable
{
    private static readonly string TEMPLATE = ShippedGame.PopUps.TemplateFile(OfflineEarningsPopUp.TEMPLATE_PATH);
    private static readonly string COLLECT = ShippedGame.PopUps.OfflineEarnings + "/Panel/Rewards/Collect";
    private const string KEY = UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY;

    private readonly UpgradeFixture _fx = new();

    public OfflineEarningsPopUpTests()
    {
        // The template is copied into the fixture's content once; Restart relies on it still being
        // there and only rebuilds the scene objects.
        _fx.Write(TEMPLATE, File.ReadAllText(Path.Combine(ShippedGame.ContentRoot, TEMPLATE)));
        StartRun();
    }

    public void Dispose() => _fx.Dispose();

    private TestWorld World => _fx.Sdk.World;

    private static BaseBank Bank => BaseBank.Instance ?? throw new Xunit.Sdk.XunitException("no bank");

    /// <summary>
    /// Builds what a new world lacks: a screen size for the canvas, the money ledger, a bank to pay
    /// into and an event system for clicks. It has to run again after a restart, because these
    /// objects belong to the old world.
    /// </summary>
    private void StartRun()
    {
        World.World.DisplayState.Resize(540, 960);
        MoneyLedger.Install(World.World);
        new GameObject("Bank").AddComponent<LocalBank>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    private void Restart()
    {
        _fx.Restart();
        StartRun();
    }

    /// <summary>
    /// At level 0 the upgrade's value is its initialValue, so the rate is exactly perMinute;
    /// increaseValue would count only from level 1.
    /// </summary>
    private static UpgradeData Rate(float perMinute) => UpgradeFixture.Data(value: new UpgradeValue { initialValue = perMinute, increaseValue = 1f });

    /// <summary>
    /// Call this before SwitchOn, which reads the stamp. It is stored as whole epoch seconds.
    /// </summary>
    private void LeftSecondsAgo(long seconds) => Vexa.SetInt(KEY, (int)(_fx.NowSeconds - seconds));

    private void SwitchOn(float perMinute)
    {
        _fx.Manager.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, Rate(perMinute));
        _fx.Manager.Configure();
    }

    private static List<OfflineEarningsPopUp> Shown() => EngineObject.FindObjectsOfType<OfflineEarningsPopUp>();

    private static string AmountText() => GameObject.Find(ShippedGame.PopUps.OfflineEarnings + "/Panel/Amount")!.GetComponent<Text>()!.text;

    private List<JsonElement> Reports(string name)
    {
        // Events are buffered, so they are flushed before the file is read. A file that does not
        // exist means nothing was reported, and each line holds one JSON event.
        Lattice.Analytics.Flush();
        if (!File.Exists(_fx.Sdk.AnalyticsPath)) return [];
        return File.ReadAllLines(_fx.Sdk.AnalyticsPath)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == name)
            .ToList();
    }

    /// <summary>
    /// Time is cut to whole minutes and capped at 120, and the rate is rounded with halves going to
    /// the even number. So 119 s at 10 pays 1 × 10; three hours at 2.5 pays 120 × 2 = 240, but at
    /// 3.5 pays 120 × 4 = 480; and 0.5 rounds to 0, which still shows a pop-up worth nothing.
    /// </summary>
    [Theory]
    [InlineData(61, 10f, 10)]
    [InlineData(119, 10f, 10)]
    [InlineData(120, 10f, 20)]
    [InlineData(3 * 3600, 2.5f, 240)]
    [InlineData(3 * 3600, 3.5f, 480)]
    [InlineData(600, 0.5f, 0)]
    public void Collect_pays_the_whole_minutes_away_at_the_rounded_rate_once_and_reports_it(long away, float rate, int amount)
    {
        LeftSecondsAgo(away);
        long before = Bank.Money();
        SwitchOn(rate);
        var popUp = Assert.Single(Shown());
        Assert.Equal(amount, popUp.Amount);
        Assert.Equal("$" + amount.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), AmountText());

        World.Step();
        World.ClickUi(COLLECT);
        // A second press landing in the same frame as the first (two fingers) pays nothing more.
        popUp.EarningsButtons!.OnCollectPressed();
        World.Step();

        Assert.Equal(before + amount, Bank.Money());
        Assert.Equal(amount, MoneyLedger.Current!.PaidIn(MoneySources.OFFLINE_EARNINGS));
        Assert.Equal((1, (long)amount), (EconomyStats.Current!.OfflineEarningsCollected, EconomyStats.Current.OfflineEarningsMoney));
        Assert.True(popUp.IsDestroyed);
        Assert.False(OfflineEarningsPopUp.IsShowing());
        // Collecting moves the stamp to now, so the same time away cannot be offered again.
        Assert.Equal((int)_fx.NowSeconds, Vexa.GetInt(KEY, 0));
        var report = Assert.Single(Reports("player_interaction"));
        Assert.Equal("reward_offline_earnings", report.GetProperty("system_interact_with").GetString());
        Assert.Equal("COLLECT", report.GetProperty("interaction_action").GetString());
        Assert.Equal(amount, report.GetProperty("value").GetInt32());
        Assert.Empty(World.LogCapture.Errors);
    }

    [Theory]
    [InlineData(1234, "$1,234")]
    [InlineData(1234567, "$1,234,567")]
    [InlineData(7, "$7")]
    public void The_amount_shows_with_the_symbol_and_grouped_digits(int perMinute, string shown)
    {
        var popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.TEMPLATE_PATH, null)!;
        // One minute away makes the amount equal to the rate, so the cases test only the
        // formatting.
        popUp.Configure(60, perMinute);
        Assert.Equal(shown, AmountText());
    }

    /// <summary>
    /// Seconds are dropped before the text is built, and a part that is zero is left out: 3659 s is
    /// 60 whole minutes and reads "1 h", not "1 h 0 min".
    /// </summary>
    [Theory]
    [InlineData(61, "You were away 1 min")]
    [InlineData(5 * 60, "You were away 5 min")]
    [InlineData(5 * 60 + 59, "You were away 5 min")]
    [InlineData(59 * 60, "You were away 59 min")]
    [InlineData(3600, "You were away 1 h")]
    [InlineData(3600 + 59, "You were away 1 h")]
    [InlineData(3600 + 12 * 60, "You were away 1 h 12 min")]
    [InlineData(2 * 3600, "You were away 2 h")]
    [InlineData(30, "You were away less than 1 min")]
    public void The_pop_up_says_how_long_the_player_was_away_in_the_whole_minutes_it_pays_for(int time, string shown)
    {
        var popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.TEMPLATE_PATH, null)!;
        popUp.Configure(time, 10f);
        Assert.Equal(shown, GameObject.Find(ShippedGame.PopUps.OfflineEarnings + "/Panel/Away")!.GetComponent<Text>()!.text);
        Assert.Equal(OfflineEarningsPopUp.AmountFor(time, 10f), popUp.Amount);
    }

    /// <summary>
    /// 59 s holds no whole minute, and a negative time, a negative rate or NaN counts as zero. At
    /// 7200 s the rate 1e9 would give 120 × 1e9, far past the int range, so the result stops at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(59, 10f, 0)]
    [InlineData(-600, 10f, 0)]
    [InlineData(7200, 1.5f, 240)]
    [InlineData(7200, -3f, 0)]
    [InlineData(7200, float.NaN, 0)]
    [InlineData(7200, 1e9f, int.MaxValue)]
    public void A_broken_time_or_rate_neither_takes_money_nor_wraps_round(int time, float rate, int amount)
        => Assert.Equal(amount, OfflineEarningsPopUp.AmountFor(time, rate));

    [Fact]
    public void After_collecting_a_return_within_a_minute_offers_nothing_and_a_later_one_pays_again()
    {
        LeftSecondsAgo(600);
        SwitchOn(10f);
        World.Step();
        World.ClickUi(COLLECT);
        World.Step();
        long afterCollect = Bank.Money();

        World.World.SetPaused(true);
        // 50 s since collecting is less than a whole minute, so the return offers nothing.
        _fx.NowSeconds += 50;
        World.World.SetPaused(false);
        World.Step();
        Assert.Empty(Shown());

        World.World.SetPaused(true);
        _fx.NowSeconds += 5 * 60;
        World.World.SetPaused(false);
        // Five minutes at 10 pay 50. The earlier 50 s make no difference, as 350 s still hold only
        // five whole minutes.
        Assert.Equal(50, Assert.Single(Shown()).Amount);
        Assert.Equal(afterCollect, Bank.Money());
    }

    [Fact]
    public void Leaving_again_while_the_pop_up_is_up_offers_nothing_more_and_the_first_offer_still_pays()
    {
        LeftSecondsAgo(600);
        SwitchOn(10f);
        var popUp = Assert.Single(Shown());

        // The offer's stamp stays: were the game ended now, the next start would still owe the first time away.
        World.World.SetPaused(true);
        Assert.Equal((int)_fx.NowSeconds - 600, Vexa.GetInt(KEY, 0));
        _fx.NowSeconds += 30 * 60;
        World.World.SetPaused(false);
        World.Step();

        Assert.Same(popUp, Assert.Single(Shown()));
        // Still the first ten minutes at 10; the further 30 minutes do not raise an offer already
        // on screen.
        Assert.Equal(100, popUp.Amount);
        long before = Bank.Money();
        World.ClickUi(COLLECT);
        Assert.Equal(before + 100, Bank.Money());
    }

    [Fact]
    public void A_pop_up_removed_without_a_choice_lets_the_next_return_offer_the_whole_time_again()
    {
        LeftSecondsAgo(600);
        SwitchOn(10f);
        var popUp = Assert.Single(Shown());
        EngineObject.Destroy(popUp.gameObject);
        // Destroy takes effect at the end of the frame, so a step is needed before IsShowing can
        // turn false.
        World.Step();
        Assert.False(OfflineEarningsPopUp.IsShowing());

        _fx.NowSeconds += 60;
        _fx.Manager.CheckOfflineEarnings();
        // The stamp was never moved, so the time is 600 + 60 = 660 s: eleven minutes at 10.
        Assert.Equal(110, Assert.Single(Shown()).Amount);
    }

    [Theory]
    [InlineData(120, 20)]
    [InlineData(-2 * 3600, null)]
    public void A_restart_pays_for_the_time_since_the_quit_and_a_clock_set_back_pays_nothing(long clockMoves, int? amount)
    {
        // With no stamp stored there is nothing to measure from, so the first run offers nothing.
        // It does start the clock, and the quit in Restart leaves the stamp for the second
        // SwitchOn.
        SwitchOn(10f);
        Assert.Empty(Shown());
        World.Step(30);
        Restart();
        // Moved after the restart, so the stamp holds the quit time. A clock set back two hours
        // puts the stamp in the future, and the negative time away gives no pop-up.
        _fx.NowSeconds += clockMoves;
        long before = Bank.Money();

        SwitchOn(10f);

        if (amount is null)
        {
            Assert.Empty(Shown());
            Assert.False(OfflineEarningsPopUp.IsShowing());
        }
        else
        {
            var popUp = Assert.Single(Shown());
            Assert.Equal(amount.Value, popUp.Amount);
            World.Step();
            World.ClickUi(COLLECT);
            Assert.Equal(before + amount.Value, Bank.Money());
        }
        Assert.Empty(World.LogCapture.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ending_the_game_with_the_pop_up_up_keeps_the_old_stamp_so_the_next_start_offers_the_time_again(bool pausedFirst)
    {
        LeftSecondsAgo(600);
        SwitchOn(10f);
        Assert.True(OfflineEarningsPopUp.IsShowing());
        // A pause often comes before the game ends, and it too must leave the stamp alone while an
        // offer is open.
        if (pausedFirst) World.World.SetPaused(true);

        Restart();
        Assert.False(OfflineEarningsPopUp.IsShowing());
        Assert.Equal((int)_fx.NowSeconds - 600, Vexa.GetInt(KEY, 0));
        _fx.NowSeconds += 120;
        SwitchOn(10f);

        // 600 s before the quit plus 120 s after it make twelve minutes at 10.
        Assert.Equal(120, Assert.Single(Shown()).Amount);
    }

    [Fact]
    public void Without_a_bank_nothing_is_paid_and_the_time_away_stays_owed()
    {
        Bank.gameObject.SetActive(false);
        // Destroyed immediately, so that no bank is left when Collect is pressed.
        EngineObject.DestroyImmediate(Bank.gameObject);
        LeftSecondsAgo(600);
        SwitchOn(10f);
        World.Step();
        World.ClickUi(COLLECT);

        Assert.Single(World.LogCapture.Errors, e => e.Message.Contains("no bank", StringComparison.Ordinal));
        Assert.Empty(Reports("player_interaction"));
        // The pop-up closes although nothing was paid, so the unmoved stamp is what keeps the ten
        // minutes owed.
        Assert.Equal((int)_fx.NowSeconds - 600, Vexa.GetInt(KEY, 0));
        Assert.False(OfflineEarningsPopUp.IsShowing());
    }

    [Fact]
    public void Placed_before_the_game_manager_the_set_up_still_registers_after_its_reset()
    {
        // The setup object is listed before the game manager on purpose: registration must still
        // wait for the manager's reset, or the stored level and the registration would be lost.
        _fx.Asset("""{ "$type": "UpgradeData", "m_value": { "initialValue": 10, "increaseValue": 5 } }""");
        _fx.Write("build.json", """{ "scenes": ["Order"] }""");
        _fx.Write("Scenes/Order.scene.json", """
            { "objects": [
                { "name": "Offline Earnings", "components": [ { "type": "OfflineEarningsSetup", "m_offlineEarningsUpgradeData": "@Upgrades/Upgrade0" } ] },
                { "name": "Game Manager", "components": [ { "type": "GameManager", "m_blacksmithUpgradeData": "@Upgrades/Upgrade0" } ] } ] }
            """);
        Vexa.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, 2, ProjectUpgrades.OFFLINE_EARNINGS);
        Restart();
        LeftSecondsAgo(120);

        Assert.NotNull(World.LoadScene("Order"));
        World.Step();

        Assert.Equal(2, _fx.Manager.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS));
        Assert.True(_fx.Manager.IsRegistered(ProjectUpgrades.UPGRADE_BLACKSMITHS));
        // Level 2 gives 10 + 2 × 5 = 20 a minute, and 120 s away are two minutes.
        Assert.Equal(40, Assert.Single(Shown()).Amount);
        // The bare scene has no canvas for the screens; that is the one complaint.
        Assert.Single(World.LogCapture.Errors, e => e.Message.Contains("no root canvas", StringComparison.Ordinal));
    }
}
