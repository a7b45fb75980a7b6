/*
 * Relays three market notices through static delegates: each send method runs the handlers
 * subscribed at that moment, on the caller's thread, and does nothing when there are none.
 * Subscriptions last only until the next world starts, so listeners must subscribe again in each
 * world.
 */
using Bellows;

namespace VexaCore;

/// <summary>The market service's notices: currency balances updated, a product bought, the product list fetched.</summary>
public static class MarketEvents
{
    static MarketEvents()
    {
        // Static delegates outlive a world; without this reset, handlers from the previous one
        // would still be called.
        World.WorldStarted += _ => { s_currencyUpdated = null; s_productPurchased = null; s_productsFetched = null; };
    }

    private static Action? s_currencyUpdated;
    public static event Action CurrencyUpdated { add => s_currencyUpdated += value; remove => s_currencyUpdated -= value; }
    public static void SendCurrencyUpdated() => s_currencyUpdated?.Invoke();

    private static Action? s_productPurchased;
    public static event Action ProductPurchased { add => s_productPurchased += value; remove => s_productPurchased -= value; }
    public static void SendProductPurchased() => s_productPurchased?.Invoke();

    private static Action? s_productsFetched;
    public static event Action ProductsFetched { add => s_productsFetched += value; remove => s_productsFetched -= value; }
    public static void SendProductsFetched() => s_productsFetched?.Invoke();
}
