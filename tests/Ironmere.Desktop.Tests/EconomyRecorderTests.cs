/*
 * Drives a bank by hand and checks the figures EconomyRecorder draws from it. Money moves inside
 * MoneyLedger scopes that name its source, while ForgeStats separately counts hits and weapons;
 * the recorder compares the two and lists where they differ. The constructor starts the services,
 * stores a balance, installs the recorder and then creates the bank. StartLine must run before the
 * payments a test wants counted, as it sets the opening balance.
 */
using Bellows;
using Bellows.Testing;
using Ironmere.App.Economy;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Desktop.Tests;

/// <summary>The report's money figures against a bank driven by hand the way the line drives it.</summary>
public sealed class EconomyRecorderTests : IDisposable
{
    private readonly TestWorld _world = ShippedGame.CreateWorld();
    private readonly EconomyRecorder _recorder;
    private readonly ForgeStats _stats;
    /// <summary>
    /// The recorder reads this through the lambda given to Install, so setting it later is enough
    /// to tell it that the line has started.
    /// </summary>
    private bool _lineStarted;

    public EconomyRecorderTests()
    {
        ShippedGame.StartServices(_world);
        // An old balance other than the start money, so a recorder that opened its books too early
        // would show 70 instead of 100.
        Vexa.SetLong(LocalBank.SAVE_KEY, 70);
        _recorder = EconomyRecorder.Install(_world.World, () => _lineStarted);
        _stats = ForgeStats.Current!;
        _ = new GameObject("Bank").AddComponent<LocalBank>();
    }

    public void Dispose() => _world.Dispose();

    private static BaseBank Bank => BaseBank.Instance!;

    /// <summary>The game's own start: the saved balance zeroed, then the start money paid.</summary>
    private void StartLine(long startMoney = 100)
    {
        using (MoneyLedger.For(MoneySources.RESET)) Bank.OverrideMoney(0);
        using (MoneyLedger.For(MoneySources.START)) Bank.AddMoney(startMoney);
        // Set only after the reset and the start money, so neither is taken for income or
        // spending. The step then gives the recorder a frame in which to see it.
        _lineStarted = true;
        _world.Step();
    }

    /// <summary>
    /// Pays and counts the same 2. Doing only one of them is what the audit reports as a mismatch.
    /// </summary>
    private void Hit()
    {
        using (MoneyLedger.For(MoneySources.HITS)) Bank.AddMoney(2);
        _stats.CountHit(2);
    }

    private void Weapon(int value)
    {
        using (MoneyLedger.For(MoneySources.WEAPONS)) Bank.AddMoney(value);
        _stats.CountWeapon(value);
    }

    [Fact]
    public void Money_counts_from_the_balance_the_start_up_left_and_income_falls_into_whole_minutes()
    {
        StartLine();
        Assert.Equal(100, _recorder.StartMoney);
        // Purchases need no ledger scope here; they are booked under "spent".
        Bank.Purchase(10);
        Hit();
        Hit();
        Weapon(25);
        _world.StepSeconds(60f);
        // This hit comes after the 60 second mark and so belongs to the unfinished second minute.
        // The first holds 2 + 2 + 25 = 29.
        Hit();
        Bank.Purchase(50);
        _world.StepSeconds(30f);

        var f = _recorder.Figures();
        Assert.True(f.LedgerBalanced, string.Join("; ", f.LedgerProblems));
        // 100 at the start, plus 31 earned, minus 60 spent, leaves 71.
        Assert.Equal((100L, 71L), (f.StartMoney, f.Balance));
        Assert.Equal((6L, 25L, 60L), (f.EarnedFromHits, f.EarnedFromWeapons, f.Spent));
        Assert.Equal(new Dictionary<string, long> { ["hits"] = 6, ["weapons"] = 25 }, f.PaidIn);
        Assert.Equal(new Dictionary<string, long> { ["spent"] = 60 }, f.TakenOut);
        Assert.Equal((3, 1), (f.Hits, f.WeaponsRevealed));
        // 90 s run: one whole minute, the second is not over; the start money is no income.
        Assert.Equal([29L], f.EarningsPerMinute);
    }

    /// <summary>
    /// Each row upsets one part of the books. The first two move only the ledger or only the count.
    /// In the third both agree on 5, but the configured rate is 2. The last writes 500 straight
    /// into the save key, so a purchase of 10 leaves 490 where the ledger expects 100 - 10 = 90.
    /// </summary>
    public static TheoryData<string, Action<EconomyRecorderTests>, string> Faults => new()
    {
        { "a hit paid that the line never counted", t => { using (MoneyLedger.For(MoneySources.HITS)) Bank.AddMoney(2); }, "hits: the ledger booked 2, the money of the hits the line counted come to 0" },
        { "a weapon counted that never paid", t => t._stats.CountWeapon(40), "weapons: the ledger booked 0, the values of the weapons the line revealed come to 40" },
        { "a hit paid at another rate than the configured one", t => { using (MoneyLedger.For(MoneySources.HITS)) Bank.AddMoney(5); t._stats.CountHit(5); }, "hits: 1 hits at 2 make 2, but the line counted 5 for them" },
        { "money set behind the bank's back", t => { Vexa.SetLong(LocalBank.SAVE_KEY, 500); Bank.Purchase(10); }, "the balance is 490, but the start money 100 plus 0 in minus 10 out makes 90" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_ledger_that_does_not_add_up_says_where(string fault, Action<EconomyRecorderTests> act, string problem)
    {
        StartLine();
        act(this);

        var f = _recorder.Figures();
        Assert.False(f.LedgerBalanced, fault);
        // Only the start of the message is compared, so further text may follow it.
        Assert.Contains(f.LedgerProblems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Pay_at_the_64_bit_limit_keeps_the_balance_there_and_the_audit_says_what_was_cut()
    {
        // Leaves room for 3 more. The first hit books 2 and the second only 1 before the limit, so
        // the ledger has 3 against 4 counted.
        StartLine(startMoney: long.MaxValue - 3);
        Hit();
        Hit();

        var f = _recorder.Figures();
        Assert.Equal(long.MaxValue, f.Balance);
        Assert.False(f.LedgerBalanced);
        Assert.Contains("hits: the ledger booked 3, the money of the hits the line counted come to 4", f.LedgerProblems);
    }

    [Fact]
    public void A_balance_below_0_is_reported_as_impossible_even_when_the_books_agree()
    {
        StartLine(startMoney: 10);
        // A negative payment outside any scope brings 10 down to -20.
        Bank.AddMoney(-30);

        var f = _recorder.Figures();
        Assert.False(f.LedgerBalanced);
        Assert.Contains(f.LedgerProblems, p => p.StartsWith("the balance is -20, below 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_source_added_later_is_audited_like_the_line_own()
    {
        long rewarded = 0;
        // The counterpart is a function, read again for each call to Figures, so raising the
        // variable later settles the books without registering it anew.
        _recorder.AddCounterpart(new LedgerCounterpart("rewards", "the rewards granted", () => rewarded));
        StartLine();
        using (MoneyLedger.For("rewards")) Bank.AddMoney(30);
        Assert.Contains("rewards: the ledger booked 30, the rewards granted come to 0", _recorder.Figures().LedgerProblems);
        rewarded = 30;
        Assert.True(_recorder.Figures().LedgerBalanced);
    }

    [Fact]
    public void The_figures_survive_the_quit_that_takes_the_bank_away()
    {
        StartLine();
        Hit();
        _world.World.Quit();
        Assert.False(BaseBank.Exist);
        // The bank is gone by now, so the figures must have been kept by the recorder. The type
        // check also fails on null.
        var final = Assert.IsType<EconomyFigures>(_recorder.Final);
        Assert.Equal((102L, 2L, true), (final.Balance, final.EarnedFromHits, final.LedgerBalanced));
    }
}
