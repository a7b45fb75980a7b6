/*
 * Carries three notices without data: each event's accessors combine handlers into a delegate held
 * in a PerWorld slot, and the matching Send method invokes it synchronously.
 */
using Bellows;

namespace VexaCore;

/// <summary>The market service's notices: currency balances updated, a product bought, the product list fetched.</summary>
public static class MarketEvents
{

    private static readonly PerWorld<Action?> s_currencyUpdated = new();
    public static event Action CurrencyUpdated { add => s_currencyUpdated.Value += value; remove => s_currencyUpdated.Value -= value; }
    /// <summary>
    /// Handlers run in subscription order before this returns; one that throws stops the rest and
    /// reaches the sender.
    /// </summary>
    public static void SendCurrencyUpdated() => s_currencyUpdated.Value?.Invoke();

    private static readonly PerWorld<Action?> s_productPurchased = new();
    public static event Action ProductPurchased { add => s_productPurchased.Value += value; remove => s_productPurchased.Value -= value; }
    public static void SendProductPurchased() => s_productPurchased.Value?.Invoke();

    private static readonly PerWorld<Action?> s_productsFetched = new();
    /// <summary>
    /// Removing the last handler leaves null, which the send below skips.
    /// </summary>
    public static event Action ProductsFetched { add => s_productsFetched.Value += value; remove => s_productsFetched.Value -= value; }
    public static void SendProductsFetched() => s_productsFetched.Value?.Invoke();
}
