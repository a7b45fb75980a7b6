namespace VexaGameplay;

/// <summary>
/// Where money comes from and goes to, as the ledger books it and the run report shows it. Every
/// payment names one of these; the names are read by balancing scripts, so they never change.
/// </summary>
public static class MoneySources
{
    public const string HITS = "hits";
    public const string WEAPONS = "weapons";
    public const string START = "start";
    public const string RESET = "reset";
    public const string DEVELOPER = "developer";
    public const string STAGE_REWARD = "stage reward";
    public const string OFFLINE_EARNINGS = "offline_earnings";

    /// <summary>What the furnace gives a player with no blacksmith and too little to buy one, to make up the price.</summary>
    public const string SMITH_RESCUE = "smith_rescue";

    /// <summary>Money paid in outside any named payment.</summary>
    public const string OTHER = "other";

    /// <summary>Money taken out: purchases, unless they name another source.</summary>
    public const string SPENT = "spent";
}
