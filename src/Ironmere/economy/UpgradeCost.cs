namespace VexaGameplay;

/// <summary>The cost curve of an upgrade and the settings of its offers.</summary>
[Serializable]
public class UpgradeCost
{
    public bool exponential;
    public bool quadratic;
    public long initialValue;
    public float increaseValue;
    public int gamesPlayedThisBootBeforeAdsOffered;

    /// <summary>-1 never shows the hint again after the first purchase.</summary>
    public int attemptsWhilstAvailableBeforeUpgradeHint;

    /// <summary>Percent, 0 to 100.</summary>
    public int freeUpgradeAfterUpgradingChance;

    public bool forceUpgradeOnHint;

    /// <summary>Per-level costs; when not empty they replace the formula, the last one serving every later level.</summary>
    public float[] manualEntry = [];
}
