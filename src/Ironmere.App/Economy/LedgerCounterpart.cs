namespace Ironmere.App.Economy;

/// <summary>
/// What the game itself counted for one ledger source: the money booked under <paramref name="Source"/>
/// must equal <paramref name="Expected"/>, and <paramref name="Check"/> may add a consistency test of
/// the counters themselves (a problem in words, or null when they agree).
/// </summary>
public sealed record LedgerCounterpart(string Source, string Counted, Func<long> Expected, Func<string?>? Check = null);
