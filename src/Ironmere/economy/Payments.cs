namespace VexaGameplay;

/// <summary>
/// The one way money moves: each call names its source, opens the ledger's booking under it and moves
/// the money through the scene's bank. Code that pays or charges calls these, never the bank and the
/// ledger separately, so every coin the balance shows is booked under the source that paid it.
/// </summary>
public static class Payments
{
    /// <summary>
    /// Pays <paramref name="amount"/> into the bank under <paramref name="source"/>. False when there is
    /// no bank to pay into (nothing moved).
    /// </summary>
    public static bool PayIn(long amount, string source, string? context = "none", string? currencyID = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var bank = BaseBank.Instance;
        if (bank is null) return false;
        using (MoneyLedger.For(source))
        {
            bank.AddMoney(amount, context, "collect", currencyID);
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
