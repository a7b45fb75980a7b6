using Bellows;

namespace VexaGameplay;

/// <summary>
/// Books every change of the default-currency balance by source, so a run can prove that the money it
/// ends with is what it started with plus what came in minus what went out. Code that pays wraps the
/// payment in <see cref="For"/>; a change outside any scope counts as "other" when it pays and as
/// spent when it takes. One ledger per world; nothing is booked until one is installed.
/// </summary>
public sealed class MoneyLedger : IDisposable
{
    public const string SOURCE_OTHER = MoneySources.OTHER;
    public const string SOURCE_SPENT = MoneySources.SPENT;

    private readonly Dictionary<string, long> _in = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _out = new(StringComparer.Ordinal);
    private string? _source;
    private bool _subscribed;

    private MoneyLedger() { }

    /// <summary>The ledger of the running world, or null when none was installed.</summary>
    public static MoneyLedger? Current => World.Current?.FindService<MoneyLedger>();

    public static MoneyLedger Install(World world)
    {
        var ledger = world.GetService(_ => new MoneyLedger());
        if (!ledger._subscribed)
        {
            BaseBank.MoneyValueChanged += ledger.OnMoneyValueChanged;
            ledger._subscribed = true;
        }
        return ledger;
    }

    /// <summary>Books the balance changes made until the scope is disposed under <paramref name="source"/>.</summary>
    public static Scope For(string source)
    {
        var ledger = Current;
        if (ledger is null) return default;
        var previous = ledger._source;
        ledger._source = source;
        return new Scope(ledger, previous);
    }

    public IReadOnlyDictionary<string, long> In => _in;

    /// <summary>The source the balance change being made now is booked under, or null outside a payment.</summary>
    public string? CurrentSource => _source;

    public IReadOnlyDictionary<string, long> Out => _out;

    public long TotalIn => Sum(_in);

    public long TotalOut => Sum(_out);

    /// <summary>Paid in under the source (0 when nothing was).</summary>
    public long PaidIn(string source) => _in.TryGetValue(source, out long v) ? v : 0;

    /// <summary>Taken out under the source (0 when nothing was).</summary>
    public long TakenOut(string source) => _out.TryGetValue(source, out long v) ? v : 0;

    public void Dispose()
    {
        if (!_subscribed) return;
        BaseBank.MoneyValueChanged -= OnMoneyValueChanged;
        _subscribed = false;
    }

    private void OnMoneyValueChanged(long total, string currencyId, long diff)
    {
        if (diff == 0 || !string.IsNullOrEmpty(currencyId)) return;
        if (diff > 0) Add(_in, _source ?? SOURCE_OTHER, diff);
        else Add(_out, _source ?? SOURCE_SPENT, -diff);
    }

    private static void Add(Dictionary<string, long> book, string source, long amount)
    {
        // A book that reaches the 64-bit limit stays there; the audit reports it rather than a wrapped sum.
        book.TryGetValue(source, out long v);
        book[source] = v > long.MaxValue - amount ? long.MaxValue : v + amount;
    }

    private static long Sum(Dictionary<string, long> book)
    {
        Int128 total = 0;
        foreach (var v in book.Values) total += v;
        return total > long.MaxValue ? long.MaxValue : (long)total;
    }

    public readonly struct Scope : IDisposable
    {
        private readonly MoneyLedger? _ledger;
        private readonly string? _previous;

        internal Scope(MoneyLedger ledger, string? previous)
        {
            _ledger = ledger;
            _previous = previous;
        }

        public void Dispose()
        {
            if (_ledger is not null) _ledger._source = _previous;
        }
    }
}
