using System.Globalization;
using Bellows;

namespace VexaGameplay;

/// <summary>
/// One upgrade as authored: its cost and value curves, level cap, optional time decay and text formats.
/// The curves are worked in 32-bit float, so the authored numbers give the same costs everywhere.
/// </summary>
public class UpgradeData : Asset
{
    [SerializeField] private string m_costFormat = "${0}";
    [SerializeField] private string m_costNumberFormat = "#,##0";
    [SerializeField] private string m_valueFormat = "{0}s";
    [SerializeField] private string m_valueNumberFormat = "#,##0";
    [SerializeField] private string m_name = "override me";
    [SerializeField] private UpgradeCost m_cost = new();
    [SerializeField] private UpgradeValue m_value = new();
    [SerializeField] private UpgradeLevelCap m_levelCap = new();
    [SerializeField] private UpgradeDecayData? m_decayData;
    [SerializeField] private bool m_freeUpgradeAfterUpgrading;
    [SerializeField] private int m_order = -1;

    // The last cost and value texts made, with what they were made from (the number, and the formats as
    // they were then), so a refresh that changes nothing makes no new text.
    private string? m_costText, m_costTextFormat, m_costTextNumberFormat;
    private long m_costTextFor;
    private string? m_valueText, m_valueTextFormat, m_valueTextNumberFormat;
    private long m_valueTextFor;

    // ---- editor tooling ----------------------------------------------------------------------

    public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost ?? throw new ArgumentNullException(nameof(cost));

    public void SetUpgradeValueObject(UpgradeValue value) => m_value = value ?? throw new ArgumentNullException(nameof(value));

    public void SetUpgradeLevelCapObject(UpgradeLevelCap levelCap) => m_levelCap = levelCap ?? throw new ArgumentNullException(nameof(levelCap));

    /// <summary>Null removes the decay.</summary>
    public void SetDecaySettings(UpgradeDecayData? decayData) => m_decayData = decayData;

    public void SetFreeUpgradeAfterUpgrading(bool freeUpgradeAfterUpgrading) => m_freeUpgradeAfterUpgrading = freeUpgradeAfterUpgrading;

    public void SetOrder(int order) => m_order = order;

    // ---- questions ---------------------------------------------------------------------------

    public string GetName(bool localised) => localised ? Vexa.GetLocalisedText(m_name) : m_name;

    public UpgradeLevelCap GetLevelCap() => m_levelCap;

    public int GetMaxLevel() => m_levelCap.maxLevel;

    /// <summary>True when a plain cap stops buying at this level; an internal cap never does.</summary>
    public bool IsAtLevelCap(int level) => m_levelCap.isCapped && level >= m_levelCap.maxLevel && !m_levelCap.cappedInternal;

    /// <summary>The cost of buying the level after <paramref name="level"/>.</summary>
    public long GetCost(int level, float multiplier = 1f)
    {
        float c;
        var manual = m_cost.manualEntry;
        if (manual is { Length: > 0 })
        {
            c = manual[ManualIndex(level, manual.Length)];
        }
        else
        {
            float l = level;
            float initial = m_cost.initialValue;
            if (m_cost.exponential) c = MathF.Pow(m_cost.increaseValue, l) * initial;
            else if (m_cost.quadratic) c = l * l * m_cost.increaseValue + initial;
            else c = l * MathF.Round(m_cost.increaseValue, MidpointRounding.ToEven) + initial;
        }
        return (long)(c * multiplier);
    }

    /// <summary>
    /// The value at <paramref name="level"/>; with <paramref name="capped"/> an internal cap holds the
    /// level at its maximum.
    /// </summary>
    public float GetValue(int level, bool capped)
    {
        if (capped && m_levelCap.isCapped && m_levelCap.cappedInternal && level > m_levelCap.maxLevel) level = m_levelCap.maxLevel;

        float v;
        float l;
        var manual = m_value.manualEntry;
        if (manual is { Length: > 0 })
        {
            int i = ManualIndex(level, manual.Length);
            v = manual[i];
            l = i;
        }
        else
        {
            l = level;
            if (m_value.exponential) v = m_value.initialValue * MathF.Pow(m_value.increaseValue, l);
            else if (m_value.quadratic) v = m_value.initialValue + m_value.increaseValue * (int)(l * l);
            else v = m_value.initialValue + m_value.increaseValue * l;
        }

        v -= m_value.decay * l;
        if (m_value.maxValue > 0f && v > m_value.maxValue) v = m_value.maxValue;
        return v;
    }

    /// <summary>The cost text; <paramref name="localised"/> changes nothing, numbers print the same everywhere.</summary>
    public string GetFormattedCost(int level, bool localised, float multiplier = 1f)
    {
        long cost = GetCost(level, multiplier);
        // A button refreshes on every coin while its cost stays put: the text made last time is the same text.
        if (m_costText is not null && cost == m_costTextFor && ReferenceEquals(m_costTextFormat, m_costFormat)
            && ReferenceEquals(m_costTextNumberFormat, m_costNumberFormat))
            return m_costText;
        string text = string.Format(CultureInfo.InvariantCulture, m_costFormat, cost.ToString(m_costNumberFormat, CultureInfo.InvariantCulture));
        (m_costText, m_costTextFor, m_costTextFormat, m_costTextNumberFormat) = (text, cost, m_costFormat, m_costNumberFormat);
        return text;
    }

    /// <summary>The value text, from the uncapped value: it shows what the level would give without the internal cap or time decay.</summary>
    /// <remarks>
    /// Printed as a double, which holds the float exactly: a float through a custom number format keeps
    /// only seven digits and rounds twice, so 12,345,678 would print as 12,345,680 and 0.49999997 as 1.
    /// </remarks>
    public string GetFormattedValue(int level, bool localised)
    {
        double value = GetValue(level, capped: false);
        long bits = BitConverter.DoubleToInt64Bits(value);
        if (m_valueText is not null && bits == m_valueTextFor && ReferenceEquals(m_valueTextFormat, m_valueFormat)
            && ReferenceEquals(m_valueTextNumberFormat, m_valueNumberFormat))
            return m_valueText;
        string text = string.Format(CultureInfo.InvariantCulture, m_valueFormat, value.ToString(m_valueNumberFormat, CultureInfo.InvariantCulture));
        (m_valueText, m_valueTextFor, m_valueTextFormat, m_valueTextNumberFormat) = (text, bits, m_valueFormat, m_valueNumberFormat);
        return text;
    }

    public int GetGamesPlayedThisBootBeforeAdsOffered() => m_cost.gamesPlayedThisBootBeforeAdsOffered;

    public int GetAttemptsWhilstAvailableBeforeUpgradeHint() => m_cost.attemptsWhilstAvailableBeforeUpgradeHint;

    public int GetFreeUpgradeAfterUpgradingChance() => m_cost.freeUpgradeAfterUpgradingChance;

    public bool GetForceUpgradeOnHint() => m_cost.forceUpgradeOnHint;

    public bool GetFreeUpgradeAfterUpgrading() => m_freeUpgradeAfterUpgrading;

    public int GetOrder() => m_order;

    public float GetDecayMin() => m_decayData?.minValue ?? 0f;

    public float GetDecayMax() => m_decayData?.maxValue ?? 0f;

    public float GetDecayValue() => m_decayData?.decay ?? 0f;

    public bool CanDecay() => m_decayData is { enabled: true };

    // The last entry serves every later level; a negative level, which callers never mean, reads the first.
    private static int ManualIndex(int level, int length) => Math.Clamp(level, 0, length - 1);
}
