namespace VexaGameplay;

/// <summary>
/// What besides the bank decides whether a level of an upgrade may be bought now. An upgrade button
/// asks the one on its own object, when there is one, before it opens and before it charges, so a
/// level that would change nothing is never paid for.
/// </summary>
public interface IUpgradeGate
{
    /// <summary>Whether a level of <paramref name="upgradeType"/> bought now would take effect.</summary>
    bool CanUpgrade(string upgradeType);
}
