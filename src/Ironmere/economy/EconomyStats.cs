using Bellows;

namespace VexaGameplay;

/// <summary>
/// What the economy's own pieces paid in this world, counted where they pay, as the line's stats count
/// hits and weapons: an independent tally that the run report holds against the ledger's bookings.
/// </summary>
public sealed class EconomyStats
{
    public int OfflineEarningsCollected { get; private set; }
    public long OfflineEarningsMoney { get; private set; }

    /// <summary>The stats of the running world (made on first use), or null outside a world.</summary>
    public static EconomyStats? Current => World.Current?.GetService(_ => new EconomyStats());

    public void CountOfflineEarnings(long amount)
    {
        OfflineEarningsCollected++;
        OfflineEarningsMoney += amount;
    }
}
