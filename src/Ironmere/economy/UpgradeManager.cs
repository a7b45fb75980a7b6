using System.Globalization;
using Bellows;
using VexaAnalytics.Analytics;
using VexaCore;
using VexaCore.UI;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>
/// The registry of named, levelled upgrades: their saved levels, the cost and value of any level, the
/// event raised when a level goes up, and the clock of the earnings paid for time away.
/// </summary>
public class UpgradeManager : MonoSingleton<UpgradeManager>
{
    public const int MIN_TIME_AWAY = 60;
    public const int MAX_TIME_AWAY = 7200;
    public const int MAX_CHANCE_FREE_UPGRADE = 100;
    public const string UPGRADES_EVENT = "upgrades";

    public const string UPGRADE_LEVEL_KEY = "upgrade_manager_upgrade";
    public const string UPGRADE_DECAY_KEY = "upgrade_decay";
    public const string WHILE_AWAY_TIME_STAMP_KEY = "while_away_time_stamp";

    /// <summary>The highest upgrade level a save may hold for an upgrade without a hard cap.</summary>
    public const int MAX_SAVED_LEVEL = 1_000_000;

    private const int SECONDS_PER_DAY = 24 * 60 * 60;
    public const string OFFLINE_EARNINGS_POPUP_PATH = "Prefabs/Popups/OfflineEarningsPopUp";

    public delegate void StringDelegate(string text);

    public delegate void BasicDelegate();

    private static readonly PerWorld<StringDelegate?> s_upgradeUpgraded = new();
    private static readonly PerWorld<BasicDelegate?> s_configured = new();

    /// <summary>Raised with the upgrade's name after its level went up.</summary>
    public static event StringDelegate UpgradeUpgraded { add => s_upgradeUpgraded.Value += value; remove => s_upgradeUpgraded.Value -= value; }

    /// <summary>Raised by <see cref="Configure"/>.</summary>
    public static event BasicDelegate Configured { add => s_configured.Value += value; remove => s_configured.Value -= value; }

    private readonly Dictionary<string, int> m_upgradeIndex = new(StringComparer.Ordinal);
    private readonly List<int> m_upgradeLevel = [];
    private readonly List<UpgradeData> m_upgradeData = [];
    private int m_nUpgrades;
    private readonly List<bool> m_hintsActive = [];
    private string? m_offlineEarningsKey;
    private bool m_initialised;
    // Bounds in place before RegisterOfflineEarnings, so a clock switched on by hand pays sensibly too.
    private float m_minTimeAway = MIN_TIME_AWAY;
    private float m_maxTimeAway = MAX_TIME_AWAY;
    private bool m_hasOfflineEarnings;
    private bool m_isLocalised = true;
    private string m_lastUpgrade = "";

    protected override void Init() => m_isLocalised = false;

    public bool IsLocalised => m_isLocalised;

    public void SetLocalised(bool localised) => m_isLocalised = localised;

    public int UpgradeCount => m_nUpgrades;

    public bool IsRegistered(string upgradeName) => m_upgradeIndex.ContainsKey(upgradeName);

    // ---- registration ------------------------------------------------------------------------

    /// <summary>Adds the upgrade at its saved level (<paramref name="defaultLevel"/> when none is saved), hint off.</summary>
    public void Register(string upgradeName, UpgradeData upgradeData, int defaultLevel = 0)
    {
        ArgumentNullException.ThrowIfNull(upgradeName);
        ArgumentNullException.ThrowIfNull(upgradeData);
        if (m_upgradeIndex.ContainsKey(upgradeName))
        {
            // A second entry would split the name's level between two positions; the first one stands.
            Log.Warning($"The upgrade '{upgradeName}' is registered already.", this);
            return;
        }
        m_upgradeIndex[upgradeName] = m_nUpgrades;
        m_upgradeLevel.Add(SavedLevel(upgradeName, upgradeData, defaultLevel));
        m_upgradeData.Add(upgradeData);
        m_hintsActive.Add(false);
        m_nUpgrades++;
    }

    /// <summary>
    /// The saved level of an upgrade, within what buying can reach: not below 0, not past a hard cap,
    /// and never beyond <see cref="MAX_SAVED_LEVEL"/>; a level out of range is fitted and saved back.
    /// </summary>
    private static int SavedLevel(string upgradeName, UpgradeData upgradeData, int defaultLevel)
    {
        int saved = Vexa.GetInt(UPGRADE_LEVEL_KEY, defaultLevel, upgradeName);
        var cap = upgradeData.GetLevelCap();
        int max = cap.isCapped && !cap.cappedInternal ? Math.Clamp(cap.maxLevel, 0, MAX_SAVED_LEVEL) : MAX_SAVED_LEVEL;
        int level = SavedValueRange.Fit(UPGRADE_LEVEL_KEY, saved, 0, max, upgradeName);
        if (level != saved) Vexa.SetInt(UPGRADE_LEVEL_KEY, level, upgradeName);
        return level;
    }

    /// <summary>Registers the upgrade whose value is the earning rate for time away, and switches the away clock on.</summary>
    public void RegisterOfflineEarnings(string upgradeName, UpgradeData upgradeData, int defaultLevel = 0)
    {
        m_offlineEarningsKey = upgradeName;
        m_hasOfflineEarnings = true;
        m_minTimeAway = MIN_TIME_AWAY;
        m_maxTimeAway = MAX_TIME_AWAY;
        Register(upgradeName, upgradeData, defaultLevel);
    }

    /// <summary>Marks the registry ready; with the away clock on, pays for the time away first.</summary>
    public void Configure()
    {
        m_initialised = true;
        if (m_hasOfflineEarnings) CheckOfflineEarnings();
        s_configured.Value?.Invoke();
    }

    public void EnableOfflineEarnings(bool enabled) => m_hasOfflineEarnings = enabled;

    // ---- questions ---------------------------------------------------------------------------

    public int GetLevel(string upgradeName) => m_upgradeLevel[IndexOf(upgradeName)];

    public UpgradeData GetUpgradeData(string upgradeName) => m_upgradeData[IndexOf(upgradeName)];

    /// <summary>The cost of buying the next level from <paramref name="level"/> (negative: the current level).</summary>
    public long GetCost(string upgradeName, int level = -1, float multiplier = 1f)
        => GetUpgradeData(upgradeName).GetCost(LevelOrCurrent(upgradeName, level), multiplier);

    public string GetCostFormatted(string upgradeName, int level = -1, float multiplier = 1f)
        => GetUpgradeData(upgradeName).GetFormattedCost(LevelOrCurrent(upgradeName, level), m_isLocalised, multiplier);

    /// <summary>The value at <paramref name="level"/> (negative: current), held by an internal cap and lowered by the time decay.</summary>
    public float GetValue(string upgradeName, int level = -1)
    {
        var data = GetUpgradeData(upgradeName);
        float v = data.GetValue(LevelOrCurrent(upgradeName, level), capped: true);
        if (!data.CanDecay()) return v;

        v -= Vexa.GetFloat(UPGRADE_DECAY_KEY, 0f, upgradeName);
        float min = data.GetDecayMin(), max = data.GetDecayMax();
        return v < min ? min : v > max ? max : v;
    }

    /// <summary>The value text, which shows neither the internal cap nor the time decay.</summary>
    public string GetValueFormatted(string upgradeName, int level = -1)
        => GetUpgradeData(upgradeName).GetFormattedValue(LevelOrCurrent(upgradeName, level), m_isLocalised);

    public string GetName(string upgradeName) => GetUpgradeData(upgradeName).GetName(m_isLocalised);

    public int GetOrder(string upgradeName) => GetUpgradeData(upgradeName).GetOrder();

    public bool IsAtLevelCap(string upgradeName) => GetUpgradeData(upgradeName).IsAtLevelCap(GetLevel(upgradeName));

    public int GetGamesPlayedThisBootForVideoReward(string upgradeName) => GetUpgradeData(upgradeName).GetGamesPlayedThisBootBeforeAdsOffered();

    public int GetAttemptsWhilstAvailableBeforeUpgradeHint(string upgradeName) => GetUpgradeData(upgradeName).GetAttemptsWhilstAvailableBeforeUpgradeHint();

    public int GetFreeUpgradeAfterUpgradingChance(string upgradeName) => GetUpgradeData(upgradeName).GetFreeUpgradeAfterUpgradingChance();

    public bool GetForceUpdateOnHint(string upgradeName) => GetUpgradeData(upgradeName).GetForceUpgradeOnHint();

    public bool GetFreeUpgradeAfterUpgrading(string upgradeName) => GetUpgradeData(upgradeName).GetFreeUpgradeAfterUpgrading();

    // ---- hints -------------------------------------------------------------------------------

    public void SetUpgradeHintActive(string upgradeName, bool active) => m_hintsActive[IndexOf(upgradeName)] = active;

    /// <summary>True when every registered upgrade's hint shows, and when none is registered.</summary>
    public bool AreAllHintsActive()
    {
        foreach (bool active in m_hintsActive)
        {
            if (!active) return false;
        }
        return true;
    }

    // ---- buying ------------------------------------------------------------------------------

    /// <summary>
    /// Raises the level by one, saves it, announces it and reports it. No cap is tested and no money
    /// moves here: the caller charges first.
    /// </summary>
    public void Upgrade(string upgradeName, bool videoReward = false, string? currencyId = null, float multiplier = 1f)
    {
        int index = IndexOf(upgradeName);
        int level = m_upgradeLevel[index];
        long cost = videoReward ? 0 : m_upgradeData[index].GetCost(level, multiplier);
        m_upgradeLevel[index] = level + 1;
        Vexa.SetInt(UPGRADE_LEVEL_KEY, level + 1, upgradeName);
        s_upgradeUpgraded.Value?.Invoke(upgradeName);
        SendMeridianEvents(upgradeName, unchecked((int)cost), videoReward, level + 1, currencyId);
        m_lastUpgrade = upgradeName;
    }

    public string GetLastUpgradeType() => m_lastUpgrade;

    public void LastUpgradePurchasedForVideo(string type)
    {
        if (m_lastUpgrade == type) m_lastUpgrade = "";
    }

    /// <summary>Sends the "upgrades" event: what was bought, at which level, for how much, and the balance left.</summary>
    public void SendMeridianEvents(string upgradeName, int cost, bool videoReward, int level, string? currencyId)
    {
        var e = new GenericEvent();
        e.SetEventName(UPGRADES_EVENT);
        e.SetStringParam(0, upgradeName);
        e.SetStringParam(1, upgradeName + "_" + level.ToString(CultureInfo.InvariantCulture));
        e.SetBoolParam(0, videoReward);
        e.SetIntParam(0, level);
        e.SetIntParam(1, cost);
        // A scene without a bank still reports the purchase, with no balance.
        var bank = BaseBank.Instance;
        e.SetIntParam(2, bank is null ? 0 : unchecked((int)bank.Money(currencyId)));
        var analytics = Lattice.Analytics;
        int key = analytics.AddEventWithKey(e);
        analytics.CloseEventWithKey<GenericEvent>(key);
    }

    /// <summary>Sets every registered level to 0, saved and in memory; decay and the away stamp stay.</summary>
    public void ResetAll()
    {
        foreach (var name in m_upgradeIndex.Keys) Vexa.SetInt(UPGRADE_LEVEL_KEY, 0, name);
        for (int i = 0; i < m_upgradeLevel.Count; i++) m_upgradeLevel[i] = 0;
    }

    // ---- time decay --------------------------------------------------------------------------

    /// <summary>Advances the time decay by one step while the value stays above the decay's minimum.</summary>
    public void TryDecay(string upgradeName)
    {
        var data = GetUpgradeData(upgradeName);
        if (!data.CanDecay()) return;
        float v = data.GetValue(GetLevel(upgradeName), capped: true);
        float d = Vexa.GetFloat(UPGRADE_DECAY_KEY, 0f, upgradeName);
        if (data.GetDecayMin() < v - d)
        {
            Vexa.SetFloat(UPGRADE_DECAY_KEY, d + data.GetDecayValue(), upgradeName);
            // The decay is the one value here that must not be lost to a crash.
            Vexa.Save();
        }
    }

    // ---- the away clock ----------------------------------------------------------------------

    /// <summary>
    /// Shows the offline earnings pop-up when the player was away longer than the minimum, paying at
    /// most the maximum. The stamp stays as it is: the pop-up resets it when the player collects.
    /// </summary>
    public void CheckOfflineEarnings()
    {
        int now = NowSeconds();
        int away = now - LeftAt(now);
        if (away <= m_minTimeAway) return;
        if (away > m_maxTimeAway) away = (int)m_maxTimeAway;
        if (OfflineEarningsPopUp.IsShowing()) return;

        if (m_offlineEarningsKey is null || !IsRegistered(m_offlineEarningsKey))
        {
            Log.Warning("The away clock runs but no offline earnings upgrade is registered; nothing is paid.", this);
            return;
        }
        float rate = GetValue(m_offlineEarningsKey, -1);
        var popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OFFLINE_EARNINGS_POPUP_PATH, null);
        popUp?.Configure(away, rate);
    }

    /// <summary>
    /// The stored moment the player left. A stamp a little ahead of now is a clock set back and pays
    /// nothing; one before the epoch or more than a day ahead cannot come from this clock, so it is
    /// read as now (nothing paid, no wrap in the sum) and reported.
    /// </summary>
    private static int LeftAt(int now)
    {
        int stamp = Vexa.GetInt(WHILE_AWAY_TIME_STAMP_KEY, now);
        long latest = Math.Min(int.MaxValue, (long)now + SECONDS_PER_DAY);
        if (stamp >= 0 && stamp <= latest) return stamp;
        SavedValueRange.Report(WHILE_AWAY_TIME_STAMP_KEY, stamp.ToString(System.Globalization.CultureInfo.InvariantCulture), $"0 to {latest}", $"now ({now})");
        return now;
    }

    /// <summary>Stores now as the moment the player left.</summary>
    public void ResetOfflineTime() => Vexa.SetInt(WHILE_AWAY_TIME_STAMP_KEY, NowSeconds());

    protected override void OnApplicationPause(bool paused)
    {
        if (!m_hasOfflineEarnings || !m_initialised) return;
        if (paused) StampLeaving();
        else CheckOfflineEarnings();
    }

    /// <summary>Quitting is leaving too: without it the next start would pay the time played since the last pause as time away.</summary>
    protected override void OnApplicationQuit()
    {
        if (!m_hasOfflineEarnings || !m_initialised) return;
        StampLeaving();
    }

    /// <summary>
    /// Stores now as the leaving time, unless an offer is still up: its stamp stays until the player
    /// collects, so a game ended while away (a quit, or a kill in the background) offers that time again at
    /// the next start instead of losing it. While the process lives the pop-up stands for the offer, and
    /// a return offers nothing more either way.
    /// </summary>
    private void StampLeaving()
    {
        if (!OfflineEarningsPopUp.IsShowing()) ResetOfflineTime();
    }

    private static int NowSeconds() => (int)(TimeUtils.GetEpochTimeMills() / 1000);

    // ---- lookup ------------------------------------------------------------------------------

    private int IndexOf(string upgradeName)
    {
        ArgumentNullException.ThrowIfNull(upgradeName);
        return m_upgradeIndex.TryGetValue(upgradeName, out int index)
            ? index
            : throw new KeyNotFoundException($"No upgrade named '{upgradeName}' is registered.");
    }

    private int LevelOrCurrent(string upgradeName, int level) => level < 0 ? GetLevel(upgradeName) : level;
}
