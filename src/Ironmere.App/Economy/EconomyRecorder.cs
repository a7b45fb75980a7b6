/*
 * Turns money, upgrade and stage events into the figures that GameRun puts in its report and plot.
 * Install makes the recorder for a world, and GameRun calls it before the first scene loads so
 * that start-up payments reach the ledger too. From then on event handlers keep the balance, the
 * purchase times and the minute sums current, while a per-frame probe waits for the line to start
 * and then fixes the baseline. Figures subtracts that baseline from the ledger, audits the result
 * against the balance and the game's own counters, and can be called at any time; the quitting
 * handler stores its last result in Final.
 */
using Bellows;
using Ironmere.Gameplay;
using VexaGameplay;

namespace Ironmere.App.Economy;

/// <summary>
/// Follows the money of one run for its report: installs the ledger, notes the balance and the ledger
/// at the moment the line has started, sums income per simulated minute, and keeps the figures as they
/// stood when the run began to quit (after that the scene, and with it the bank, is gone).
/// </summary>
public sealed class EconomyRecorder : IDisposable
{
    /// <summary>
    /// RunPlot spaces its earnings steps by this same constant, so the bars and the sums kept here
    /// cover the same minutes.
    /// </summary>
    public const double SecondsPerMinute = 60.0;

    private readonly World _world;
    private readonly MoneyLedger _ledger;
    private readonly Func<bool> _lineStarted;
    private readonly List<LedgerCounterpart> _counterparts = [];
    /// <summary>
    /// Indexed by minute of the simulated clock, counted from 0 and not from the line's start. The
    /// list reaches only as far as the last minute with income; WholeMinutes fills in the rest.
    /// </summary>
    private readonly List<long> _incomeByMinute = [];
    private readonly List<double> _blacksmithTimes = [];
    private readonly List<double> _upgradeTimes = [];
    private readonly Dictionary<string, List<double>> _otherUpgradeTimes = new(StringComparer.Ordinal);
    private readonly List<double> _stageTimes = [];
    /// <summary>
    /// The handlers are kept in fields because Dispose must remove the very delegates that were
    /// added; writing the lambda again there would make a different delegate and remove nothing.
    /// </summary>
    private readonly GameplayEvents.BasicDelegate _stageCompleted;
    private readonly GameplayEvents.BasicDelegate _levelCompleted;
    private int _levelsCompleted;
    private readonly UpgradeManager.StringDelegate _upgraded;
    private readonly ForgeStats _stats;
    private readonly Action _probe;
    private readonly Action _quitting;
    private readonly BaseBank.BankTransactionDelegate _moneyChanged;
    /// <summary>
    /// Ledger totals per source at the line's start. Both stay empty until then, so figures taken
    /// earlier cover everything booked so far.
    /// </summary>
    private Dictionary<string, long> _inAtStart = new(StringComparer.Ordinal);
    private Dictionary<string, long> _outAtStart = new(StringComparer.Ordinal);
    private long _balance;
    private bool _disposed;

    /// <summary>
    /// The events are static and hold on to this object through its handlers, so a recorder stays
    /// subscribed until Dispose runs.
    /// </summary>
    private EconomyRecorder(World world, Func<bool> lineStarted)
    {
        _world = world;
        _lineStarted = lineStarted;
        _ledger = MoneyLedger.Install(world);
        _moneyChanged = OnMoneyValueChanged;
        BaseBank.MoneyValueChanged += _moneyChanged;
        _upgraded = OnUpgradeUpgraded;
        UpgradeManager.UpgradeUpgraded += _upgraded;
        _stageCompleted = () => _stageTimes.Add(Now());
        GameplayEvents.StageComplete += _stageCompleted;
        _levelCompleted = () => _levelsCompleted++;
        GameplayEvents.LevelComplete += _levelCompleted;
        _stats = world.GetService(static _ => new ForgeStats());
        _probe = Probe;
        // After LateUpdate: whatever the game set up on its first frame (Awake or Start) is done by then.
        world.AddSystem(FramePhase.PreRender, _probe);
        _quitting = () => Final = Figures();
        Application.quitting += _quitting;
    }

    /// <summary>The recorder of the world, made and started on first call.</summary>
    /// <param name="lineStarted">Says when the line has started; by default, once the forge line's controller is in the scenes.</param>
    public static EconomyRecorder Install(World world, Func<bool>? lineStarted = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var recorder = world.GetService(w => new EconomyRecorder(w, lineStarted ?? ForgeLine.HasStarted));
        // The forge's sources are added only while the list is empty, so a repeated Install does
        // not overwrite a counterpart that a caller has put in place of one of them.
        if (recorder._counterparts.Count == 0) recorder.AddForgeCounterparts();
        return recorder;
    }

    public static EconomyRecorder? For(World world) => world.FindService<EconomyRecorder>();

    public MoneyLedger Ledger => _ledger;

    /// <summary>
    /// Set once by Probe and not reset. Income is summed only while this is true.
    /// </summary>
    public bool LineStarted { get; private set; }

    /// <summary>Simulated seconds at the end of the frame in which the line was seen started.</summary>
    public double LineStartedAt { get; private set; }

    /// <summary>
    /// Taken in the same probe as the two ledger snapshots. The audit depends on that: a payment
    /// falling between them would show up as a false imbalance.
    /// </summary>
    public long StartMoney { get; private set; }

    /// <summary>The default-currency balance as the bank last announced it.</summary>
    public long Balance => _balance;

    /// <summary>The figures as they were when the run began to quit; null while it runs.</summary>
    public EconomyFigures? Final { get; private set; }

    public IReadOnlyList<LedgerCounterpart> Counterparts => _counterparts;

    /// <summary>Adds a source whose bookings the game counts on its own, so the audit checks it too.</summary>
    public void AddCounterpart(LedgerCounterpart counterpart)
    {
        ArgumentNullException.ThrowIfNull(counterpart);
        // One counterpart per source: a later one replaces the earlier, so a source is not audited
        // twice.
        _counterparts.RemoveAll(c => c.Source == counterpart.Source);
        _counterparts.Add(counterpart);
    }

    /// <summary>The figures now.</summary>
    public EconomyFigures Figures()
    {
        var stats = _stats;
        // A source with no change since the start is missing from these dictionaries, which is why
        // the lookups below fall back to 0.
        var paidIn = Since(_ledger.In, _inAtStart);
        var takenOut = Since(_ledger.Out, _outAtStart);
        var problems = Audit(paidIn, takenOut);
        return new EconomyFigures
        {
            LineStarted = LineStarted,
            StartMoney = StartMoney,
            Balance = _balance,
            EarnedFromHits = paidIn.GetValueOrDefault(MoneySources.HITS),
            EarnedFromWeapons = paidIn.GetValueOrDefault(MoneySources.WEAPONS),
            Spent = SaturatingSum(takenOut.Values),
            PaidIn = paidIn,
            TakenOut = takenOut,
            Hits = stats.Hits,
            WeaponsRevealed = stats.WeaponsRevealed,
            IngotsSpawned = stats.IngotsSpawned,
            Blacksmiths = ForgeLine.Blacksmiths(),
            RowLength = ForgeLine.RowLength(),
            BlacksmithLevels = ForgeLine.BlacksmithLevels(),
            UpgradeLevel = ForgeLine.UpgradeLevel(),
            EarningsPerMinute = WholeMinutes(),
            BlacksmithTimes = _blacksmithTimes.ToList(),
            UpgradeTimes = _upgradeTimes.ToList(),
            OtherUpgradeTimes = _otherUpgradeTimes.ToDictionary(p => p.Key, p => (IReadOnlyList<double>)p.Value.ToList(), StringComparer.Ordinal),
            StagesCompleted = _stageTimes.Count,
            LevelsCompleted = _levelsCompleted,
            Level = ForgeLine.CurrentLevel(),
            Stage = ForgeLine.CurrentStage(),
            EarnedFromStageRewards = paidIn.GetValueOrDefault(MoneySources.STAGE_REWARD),
            OfflineEarningsPaid = EconomyStats.Current?.OfflineEarningsMoney ?? 0,
            StageTimes = _stageTimes.ToList(),
            LedgerBalanced = problems.Count == 0,
            LedgerProblems = problems,
        };
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        BaseBank.MoneyValueChanged -= _moneyChanged;
        UpgradeManager.UpgradeUpgraded -= _upgraded;
        GameplayEvents.StageComplete -= _stageCompleted;
        GameplayEvents.LevelComplete -= _levelCompleted;
        _world.RemoveSystem(FramePhase.PreRender, _probe);
        if (ReferenceEquals(World.Current, _world)) Application.quitting -= _quitting;
        // The recorder installed the ledger and also ends it, so the ledger should not be used
        // once the recorder is disposed.
        _ledger.Dispose();
    }

    private void AddForgeCounterparts()
    {
        AddCounterpart(new LedgerCounterpart(
            MoneySources.HITS,
            "the money of the hits the line counted",
            () => ForgeStats.Current?.HitMoney ?? 0,
            () =>
            {
                var stats = ForgeStats.Current;
                if (stats is null) return null;
                // Tests the counters against each other: 10 hits at 5 must have been counted as
                // 50. Without a config the rate is 0, so any counted hit money is reported.
                long perHit = GenericConfig<ConfigParams>.Instance?.IngotData.MoneyEarnedPerIgnotHit ?? 0;
                long expected = stats.Hits * perHit;
                return expected == stats.HitMoney ? null : $"{stats.Hits} hits at {perHit} make {expected}, but the line counted {stats.HitMoney} for them";
            }));
        AddCounterpart(new LedgerCounterpart(
            MoneySources.WEAPONS,
            "the values of the weapons the line revealed",
            () => ForgeStats.Current?.WeaponMoney ?? 0));
        AddCounterpart(new LedgerCounterpart(
            MoneySources.STAGE_REWARD,
            "the rewards of the stages the level-complete screen paid",
            () => ForgeStats.Current?.StageRewardMoney ?? 0,
            () =>
            {
                // Compares two separate counts, the rewards paid and the stage-complete events
                // seen here, so a reward paid twice or left out shows even when the amounts agree
                // with the ledger.
                var stats = ForgeStats.Current;
                if (stats is null || stats.StagesRewarded == _stageTimes.Count) return null;
                return $"{stats.StagesRewarded} stage rewards were paid for {_stageTimes.Count} completed stages";
            }));
        AddCounterpart(new LedgerCounterpart(
            MoneySources.SMITH_RESCUE,
            "the shortfalls the furnace made up for players with no blacksmith",
            () => ForgeStats.Current?.SmithRescueMoney ?? 0));
        AddCounterpart(new LedgerCounterpart(
            MoneySources.OFFLINE_EARNINGS,
            "the amounts the offline earnings pop-ups paid",
            () => EconomyStats.Current?.OfflineEarningsMoney ?? 0));
    }

    private static long SaturatingSum(IEnumerable<long> values)
    {
        // Summed in 128 bits and clamped at the end, so a total one above long.MaxValue is
        // returned as long.MaxValue instead of wrapping to a negative number.
        Int128 total = 0;
        foreach (var v in values) total += v;
        return total > long.MaxValue ? long.MaxValue : total < long.MinValue ? long.MinValue : (long)total;
    }

    /// <summary>
    /// Returns one sentence per disagreement, and an empty list means the ledger is balanced. It
    /// only reads state, so Figures can run it repeatedly.
    /// </summary>
    private List<string> Audit(Dictionary<string, long> paidIn, Dictionary<string, long> takenOut)
    {
        var problems = new List<string>();
        // Exact sums: 64-bit arithmetic that wraps would agree with a wrapped balance.
        Int128 totalIn = 0, totalOut = 0;
        foreach (var v in paidIn.Values) totalIn += v;
        foreach (var v in takenOut.Values) totalOut += v;
        // With a start of 100, 50 paid in and 30 taken out, the balance must be 120. Before the
        // line starts StartMoney is 0 and the totals are complete, so the bookings alone must
        // explain the balance.
        Int128 expected = (Int128)StartMoney + totalIn - totalOut;
        if (expected != _balance)
            problems.Add($"the balance is {_balance}, but the start money {StartMoney} plus {totalIn} in minus {totalOut} out makes {expected}");
        if (_balance < 0) problems.Add($"the balance is {_balance}, below 0, which no purchase can leave");
        // Looks at the full ledger totals, not the amounts since the start: subtracting a baseline
        // of 100 from a total at the limit would give a value below it and hide the problem.
        foreach (var (source, v) in _ledger.In)
        {
            if (v == long.MaxValue) problems.Add($"{source}: the money paid in reached the 64-bit limit");
        }
        foreach (var (source, v) in _ledger.Out)
        {
            if (v == long.MaxValue) problems.Add($"{source}: the money taken out reached the 64-bit limit");
        }
        foreach (var c in _counterparts)
        {
            // Counters run from the world's start, so they are held against everything the ledger booked.
            long booked = _ledger.PaidIn(c.Source) - _ledger.TakenOut(c.Source);
            long counted = c.Expected();
            if (booked != counted) problems.Add($"{c.Source}: the ledger booked {booked}, {c.Counted} come to {counted}");
            // Runs even when the amounts agree, since the counters can be inconsistent among
            // themselves.
            if (c.Check?.Invoke() is { } problem) problems.Add($"{c.Source}: {problem}");
        }
        return problems;
    }

    /// <summary>
    /// Runs each frame. The blacksmith count is followed for the whole run, whereas the part below
    /// the return happens once, in the first frame that finds the line started.
    /// </summary>
    private void Probe()
    {
        // A blacksmith joins inside the buy event's handlers, which this cannot follow; the count can be.
        while (_blacksmithTimes.Count < _stats.BlacksmithsSpawned) _blacksmithTimes.Add(Now());
        if (LineStarted || !_lineStarted()) return;
        LineStarted = true;
        LineStartedAt = _world.Time.unscaledTimeAsDouble;
        StartMoney = _balance;
        // Copies, so that later bookings cannot move the baseline.
        _inAtStart = new Dictionary<string, long>(_ledger.In, StringComparer.Ordinal);
        _outAtStart = new Dictionary<string, long>(_ledger.Out, StringComparer.Ordinal);
    }

    /// <summary>
    /// Simulated seconds to two decimals, so 61.238 is noted as 61.24.
    /// </summary>
    private double Now() => Math.Round(_world.Time.unscaledTimeAsDouble, 2);

    private void OnUpgradeUpgraded(string upgradeName)
    {
        // Blacksmith upgrades have a list of their own because the report and the plot show them
        // apart; other upgrades are grouped by name, with a list made at the first purchase.
        if (upgradeName == ProjectUpgrades.UPGRADE_BLACKSMITHS)
        {
            _upgradeTimes.Add(Now());
            return;
        }
        if (!_otherUpgradeTimes.TryGetValue(upgradeName, out var times)) _otherUpgradeTimes[upgradeName] = times = [];
        times.Add(Now());
    }

    private void OnMoneyValueChanged(long total, string currencyId, long diff)
    {
        // Only the default currency, whose id is null or empty, counts towards the balance and
        // income.
        if (!string.IsNullOrEmpty(currencyId)) return;
        _balance = total;
        // The balance is already updated here, so purchases and start-up payments move it, but
        // neither is income: a diff of -50 stops at this line.
        if (diff <= 0 || !LineStarted) return;
        // A frame covers the time since the last one; its bookings belong where that span began.
        var time = _world.Time;
        // A frame ending at 60.01 s after 0.02 s began at 59.99 s, so its income goes to minute 0.
        double at = time.unscaledTimeAsDouble - time.unscaledDeltaTime;
        // The small addition keeps a time that rounding left just under a boundary, such as
        // 59.9999999 s, in the minute it belongs to.
        int minute = (int)Math.Floor(at / SecondsPerMinute + 1e-6);
        // The start of a frame can come out below 0 when its length exceeds the clock's time, and
        // -1 is no valid index.
        if (minute < 0) minute = 0;
        while (_incomeByMinute.Count <= minute) _incomeByMinute.Add(0);
        _incomeByMinute[minute] += diff;
    }

    private List<long> WholeMinutes()
    {
        // Only finished minutes are listed: at 150 s there are two entries, and income from the
        // last 30 s is left out, so the entries can add up to less than was earned. Uses the same
        // tolerance as the booking, so both agree on where a minute ends.
        int whole = (int)Math.Floor(_world.Time.unscaledTimeAsDouble / SecondsPerMinute + 1e-6);
        var minutes = new List<long>(whole);
        // Minutes after the last income have no entry in the list and are given as 0.
        for (int i = 0; i < whole; i++) minutes.Add(i < _incomeByMinute.Count ? _incomeByMinute[i] : 0);
        return minutes;
    }

    private static Dictionary<string, long> Since(IReadOnlyDictionary<string, long> now, Dictionary<string, long> atStart)
    {
        var d = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (source, amount) in now)
        {
            // A source first booked after the start has no baseline and counts from 0; one that
            // went from 100 to 300 gives 200.
            long change = amount - atStart.GetValueOrDefault(source);
            if (change != 0) d[source] = change;
        }
        return d;
    }
}
