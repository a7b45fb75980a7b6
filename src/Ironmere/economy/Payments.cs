using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>
/// The one way money moves: each call names its source, opens the ledger's booking under it and moves
/// the money through the scene's bank. Code that pays or charges calls these, never the bank and the
/// ledger separately, so every coin the balance shows is booked under the source that paid it.
/// </summary>
public static class Payments
{
    // Where in the world the payment being made now was earned, while it is made.
    private static readonly PerWorld<Vector3?> s_origin = new();

    /// <summary>
    /// The world point the payment being made now was earned at (the ingot struck, the weapon shown),
    /// or null when it was earned nowhere in particular or no payment is being made.
    /// </summary>
    public static Vector3? CurrentOrigin => s_origin.Value;

    /// <summary>
    /// Pays <paramref name="amount"/> into the bank under <paramref name="source"/>, earned at the world
    /// point <paramref name="origin"/>, which <see cref="CurrentOrigin"/> gives while the bank is paid.
    /// </summary>
    public static bool PayIn(long amount, string source, Vector3 origin) => PayIn(amount, source, origin, "none", null);

    /// <summary>
    /// Pays <paramref name="amount"/> into the bank under <paramref name="source"/>. False when there is
    /// no bank to pay into (nothing moved).
    /// </summary>
    public static bool PayIn(long amount, string source, string? context = "none", string? currencyID = null)
        => PayIn(amount, source, null, context, currencyID);

    // A payment made while another is being made (a reward the first one set off) is earned where it
    // says, not where the outer one was.
    private static bool PayIn(long amount, string source, Vector3? origin, string? context, string? currencyID)
    {
        ArgumentNullException.ThrowIfNull(source);
        var bank = BaseBank.Instance;
        if (bank is null) return false;
        var previous = s_origin.Value;
        s_origin.Value = origin;
        try
        {
            using (MoneyLedger.For(source))
            {
                bank.AddMoney(amount, context, "collect", currencyID);
            }
        }
        finally
        {
            s_origin.Value = previous;
        }
        return true;
    }

    /// <summary>
    /// Takes <paramref name="cost"/> from the bank when it covers it, booked under <paramref name="source"/>.
    /// False when there is no bank or the balance is short (nothing moved).
    /// </summary>
    public static bool Spend(long cost, string source = MoneySources.SPENT, string? description = null, string? currencyID = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var bank = BaseBank.Instance;
        if (bank is null) return false;
        using (MoneyLedger.For(source))
        {
            return bank.Purchase(cost, description, currencyID);
        }
    }

    /// <summary>Sets the balance to <paramref name="money"/>, the change booked under <paramref name="source"/>.</summary>
    public static bool Override(long money, string source, string? currencyID = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var bank = BaseBank.Instance;
        if (bank is null) return false;
        using (MoneyLedger.For(source))
        {
            bank.OverrideMoney(money, currencyID);
        }
        return true;
    }
}
