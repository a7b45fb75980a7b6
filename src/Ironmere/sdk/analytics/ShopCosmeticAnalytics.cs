/*
 * Fills a "shop_cosmetic" event in its constructor, reading the current level and stage from the
 * hub, so the hub's game-core service must be installed before one is built.
 */
using VexaCore;

/// <summary>The "shop_cosmetic" event of a cosmetic bought or unlocked; the caller closes it.</summary>
public class ShopCosmeticAnalytics : AnalyticsObjectBase
{
    public const string EVENT_NAME = "shop_cosmetic";

    private new readonly int m_key;

    public ShopCosmeticAnalytics(string customisationId, string customisationType, int cost, int remainingBalance, bool isRvPurchase, bool isRandomUnlock)
        : base(EVENT_NAME)
    {
        m_key = base.m_key;
        // Type takes string slot 0 and id slot 1, the reverse of the constructor's argument order.
        AddStringParam(0, customisationType);
        AddStringParam(1, customisationId);
        AddBoolParam(0, isRvPurchase);
        AddBoolParam(1, isRandomUnlock);
        AddIntParam(0, cost);
        AddIntParam(1, remainingBalance);
        AddIntParam(2, Lattice.GameCore.ProgressManager.GetCurrentLevel());
        AddIntParam(3, Lattice.GameCore.ProgressManager.GetCurrentStage());
    }

    public int Key => m_key;
}
