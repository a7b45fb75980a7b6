/*
 * Pins down how banks keep money and announce changes, for LocalBank, which saves a balance per
 * currency, and PallasBank, which holds none. Tests act on a bank and compare its balance with the
 * tuples of total, currency and change raised through the static MoneyValueChanged event. Since a
 * bank announces itself while it is being added, the moment of subscribing decides whether that
 * first event is recorded. Tests clear _events after preparing a balance so that only the action
 * under test is left in it.
 */
using Bellows;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

public sealed class BankTests : IDisposable
{
    private readonly SdkFixture _sdk = new();
    private readonly List<(long Total, string Currency, long Diff)> _events = [];

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Subscribes after AddComponent, so the bank's opening announcement is not in _events.
    /// </summary>
    private T MakeBank<T>() where T : BaseBank
    {
        var bank = new GameObject("Bank").AddComponent<T>();
        BaseBank.MoneyValueChanged += (t, c, d) => _events.Add((t, c, d));
        return bank;
    }

    [Fact]
    public void A_fresh_install_reads_0_and_the_bank_announces_its_balance_when_it_initialises()
    {
        var heard = new List<(long, string, long)>();
        // Must come before the bank is added, because the opening announcement is raised during
        // AddComponent and would be missed afterwards.
        BaseBank.MoneyValueChanged += (t, c, d) => heard.Add((t, c, d));
        Vexa.SetLong(LocalBank.SAVE_KEY, 30);

        var bank = new GameObject("Bank").AddComponent<LocalBank>();

        Assert.Same(bank, BaseBank.Instance);
        // The opening announcement carries the saved 30 as the total and 0 as the change, since
        // nothing moved.
        Assert.Equal([(30L, "", 0L)], heard);
        Assert.Equal(0, bank.Money("gems"));
        Assert.True(bank.CanAfford(0, "gems"));
        Assert.False(bank.CanAfford(31));
    }

    [Fact]
    public void Purchase_takes_the_cost_only_when_the_balance_covers_it()
    {
        var bank = MakeBank<LocalBank>();
        bank.OverrideMoney(100);
        _events.Clear();

        // One more than the balance is refused without an event; the exact balance is accepted
        // below and leaves 0.
        Assert.False(bank.Purchase(101));
        Assert.Empty(_events);
        Assert.Equal(100, bank.Money());

        Assert.True(bank.Purchase(100));
        Assert.Equal(0, bank.Money());
        Assert.Equal([(0L, "", -100L)], _events);

        Assert.True(bank.Purchase(0));
        // A balance of 0 covers a cost of -5, and subtracting that cost leaves 5.
        Assert.True(bank.Purchase(-5), "a negative cost adds money");
        Assert.Equal(5, bank.Money());
    }

    [Fact]
    public void Add_and_override_raise_the_new_total_and_the_signed_change_after_storing_it()
    {
        var bank = MakeBank<LocalBank>();
        // No balance in this test is -1, so a handler that never ran would be noticed.
        long seenInside = -1;
        // Reads the bank from inside the event: it sees 50 only if the balance is stored before
        // the event is raised.
        BaseBank.MoneyValueChanged += (_, _, _) => seenInside = bank.Money();
        _events.Clear();

        bank.AddMoney(50);
        Assert.Equal((50L, "", 50L), _events[^1]);
        Assert.Equal(50, seenInside);

        bank.AddMoney(200);
        bank.OverrideMoney(0);
        // The change is measured from the old balance: 50 plus 200 is 250, so setting 0 reports
        // -250.
        Assert.Equal((0L, "", -250L), _events[^1]);

        // AddMoney does not stop at zero; only Purchase asks whether the balance covers the
        // amount.
        bank.AddMoney(-20);
        Assert.Equal(-20, bank.Money());
        Assert.Equal((-20L, "", -20L), _events[^1]);
    }

    /// <summary>
    /// Each row holds a name, a starting balance, an action, and the expected total and change. The
    /// change is what fitted, not what was asked for: adding 10 at three below the top moves 3.
    /// Going from the top to the bottom is a difference too large for a long, so it is reported as
    /// long.MinValue.
    /// </summary>
    public static TheoryData<string, long, Action<BaseBank>, long, long> NearTheLimit => new()
    {
        { "pay past the top", long.MaxValue - 3, b => b.AddMoney(10), long.MaxValue, 3 },
        { "pay onto a full balance", long.MaxValue, b => b.AddMoney(2), long.MaxValue, 0 },
        { "the largest pay onto a full balance", long.MaxValue, b => b.AddMoney(long.MaxValue), long.MaxValue, 0 },
        { "a negative cost past the top", long.MaxValue - 1, b => b.Purchase(-5), long.MaxValue, 1 },
        { "an override from the top to the bottom", long.MaxValue, b => b.OverrideMoney(long.MinValue), long.MinValue, long.MinValue },
        { "a take past the bottom", long.MinValue + 1, b => b.AddMoney(-10), long.MinValue, -1 },
    };

    [Theory]
    [MemberData(nameof(NearTheLimit))]
    public void A_balance_at_the_64_bit_limit_stays_there_and_announces_what_really_moved(string change, long start, Action<BaseBank> act, long total, long diff)
    {
        var bank = MakeBank<LocalBank>();
        bank.OverrideMoney(start);
        _events.Clear();

        act(bank);

        // Passes the row's name as the message, so a failure tells which case broke.
        Assert.True(bank.Money() == total, change);
        Assert.Equal((total, "", diff), _events[^1]);
    }

    [Fact]
    public void Each_currency_has_its_own_saved_value_and_the_balance_survives_a_restart()
    {
        var bank = MakeBank<LocalBank>();
        bank.AddMoney(7);
        bank.AddMoney(5, currencyID: "gems");
        Assert.Equal(("gems", 5L), (_events[^1].Currency, _events[^1].Total));
        Assert.Equal(7, bank.Money());
        Assert.Equal(5, bank.Money("gems"));

        // The bank object does not carry over; a new one has to read both balances back from the
        // save.
        _sdk.Restart();
        var again = new GameObject("Bank").AddComponent<LocalBank>();
        Assert.Equal(7, again.Money());
        Assert.Equal(5, again.Money("gems"));
        // Spells out the key's text, so renaming it, which would leave existing balances unread,
        // fails here.
        Assert.Equal(5, Vexa.GetLong("simple_bank_money", 0, "gems"));
    }

    [Fact]
    public void Money_earned_counts_from_the_balance_at_GameStarted()
    {
        var bank = MakeBank<LocalBank>();
        bank.AddMoney(40);
        // The event makes the current 40 the starting point, so earnings are 0 although the bank
        // holds money.
        GameplayEvents.SendGameStartedEvent();
        Assert.Equal(0, bank.GetMoneyEarned(""));

        bank.AddMoney(10);
        bank.AddMoney(10);
        bank.AddMoney(3, currencyID: "gems");
        // Two payments of 10 count, while the 3 gems belong to another currency.
        Assert.Equal(20, bank.GetMoneyEarned(""));

        GameplayEvents.SendGameStartedEvent();
        Assert.Equal(0, bank.GetMoneyEarned(""));
        // A null currency is accepted and gives the same result as the empty one.
        Assert.Equal(0, bank.GetMoneyEarned(null));
    }

    [Fact]
    public void A_destroyed_bank_stops_tracking()
    {
        var bank = MakeBank<LocalBank>();
        GameplayEvents.SendGameStartedEvent();
        EngineObject.DestroyImmediate(bank.gameObject);
        // The C# object can still be called after its game object is destroyed; the earnings stay
        // at 0 instead of rising to 10.
        bank.AddMoney(10);
        Assert.Equal(0, bank.GetMoneyEarned(""));
    }

    [Fact]
    public void SendMoneyValueChanged_reports_a_null_currency_as_empty()
    {
        _events.Clear();
        // No bank exists in this test; the static send method raises the event by itself, with a
        // change of 0 unless one is given.
        BaseBank.MoneyValueChanged += (t, c, d) => _events.Add((t, c, d));
        BaseBank.SendMoneyValueChanged(9);
        BaseBank.SendMoneyValueChanged(4, "gems", -1);
        Assert.Equal([(9L, "", 0L), (4L, "gems", -1L)], _events);
    }

    [Fact]
    public void PallasBank_keeps_nothing_and_announces_in_its_default_currency()
    {
        using var content = new AuthoredContent();
        content.Template("Bank", """{ "components": [ { "type": "PallasBank", "m_defaultCurrency": "coins" } ] }""");
        BaseBank.MoneyValueChanged += (t, c, d) => _events.Add((t, c, d));
        var bank = content.Place("Bank").GetComponent<PallasBank>()!;
        // The opening announcement uses the empty currency; the template's "coins" appears only in
        // the later ones.
        Assert.Equal([(0L, "", 0L)], _events);
        _events.Clear();

        // The balance always reads 0, so a cost of 1 is refused and a cost of 0 goes through.
        Assert.False(bank.Purchase(1));
        Assert.Empty(_events);
        Assert.True(bank.Purchase(0));
        Assert.Equal((0L, "coins", 0L), _events[^1]);
        bank.AddMoney(10);
        // Announces 10 as if it were the total, while Money still returns 0 on the next line.
        Assert.Equal((10L, "coins", 10L), _events[^1]);
        Assert.Equal(0, bank.Money());
        bank.OverrideMoney(99);
        // Still the two events from Purchase(0) and AddMoney(10), so OverrideMoney raised nothing.
        Assert.Equal(2, _events.Count);

        MarketEvents.SendCurrencyUpdated();
        MarketEvents.SendProductPurchased();
        MarketEvents.SendProductsFetched();
        // Each of the three market events adds one announcement, taking the count from 2 to 5.
        Assert.Equal(5, _events.Count);
        Assert.All(_events.Skip(2), e => Assert.Equal((0L, "coins", 0L), e));

        EngineObject.DestroyImmediate(bank.gameObject);
        MarketEvents.SendCurrencyUpdated();
        // The count stays at 5, so a destroyed bank no longer answers market events.
        Assert.Equal(5, _events.Count);
    }
}
