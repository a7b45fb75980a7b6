namespace VexaGameplay;

/// <summary>
/// The level cap of an upgrade. A plain cap stops buying at <see cref="maxLevel"/>; an internal one lets
/// buying go on while the value stops growing there.
/// </summary>
[Serializable]
public class UpgradeLevelCap
{
    public bool isCapped;
    public bool cappedInternal;
    public int maxLevel;
}
