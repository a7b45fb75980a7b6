/*
 * Writes impossible values straight into the save, restarts the game and checks that they are read
 * as values within range, with one warning for each key. The first test covers progress, upgrade
 * levels, balance and play count, then restarts again to show that the corrected values were
 * stored. The second covers the time stamp behind offline earnings, where a bad value must lead to
 * no payment.
 */
using Bellows;
using Ironmere.Gameplay;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

/// <summary>Saved values that decode but that play can never produce, as an edited or damaged save holds them.</summary>
public sealed class AbsurdSavedValueTests : IDisposable
{
    private readonly UpgradeFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Queried afresh on each use through _fx.Sdk.World, so after a restart it reads the current
    /// log.
    /// </summary>
    private IEnumerable<string> Warnings => _fx.Sdk.World.LogCapture.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>
    /// Fails on no match as well as on two. The closing quote in the prefix stops a key from
    /// matching a longer one that begins the same way.
    /// </summary>
    private void AssertOneWarningNaming(string fullKey)
        => Assert.Single(Warnings, w => w.StartsWith($"The saved value '{fullKey}' is ", StringComparison.Ordinal));

    [Fact]
    public void Progress_levels_balances_and_counts_out_of_reach_are_fitted_saved_back_and_named_once()
    {
        Vexa.SetInt(ProgressManagerAccess.LEVEL_INDEX_KEY, 1_000_000_000);
        Vexa.SetInt(ProgressManagerAccess.STAGE_INDEX_KEY, -7);
        Vexa.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, 900, ProjectUpgrades.OFFLINE_EARNINGS);
        Vexa.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, -4, ProjectUpgrades.UPGRADE_BLACKSMITHS);
        Vexa.SetLong(LocalBank.SAVE_KEY, -500);
        Vexa.SetInt(UseStatsManager.PLAY_COUNT_KEY, int.MaxValue);
        _fx.Restart();

        Assert.Equal((ProgressManagerAccess.MAX_LEVEL_INDEX, 0), (Vexa.CurrentLevel, Vexa.CurrentStage));
        // The upper limit for a level comes from the registered data: 900 is read as 20 because of
        // this cap, while -4 becomes 0 for the upgrade registered below.
        var capped = UpgradeFixture.Data(cap: new UpgradeLevelCap { isCapped = true, maxLevel = 20 });
        _fx.Manager.Register(ProjectUpgrades.OFFLINE_EARNINGS, capped);
        _fx.Manager.Register(ProjectUpgrades.UPGRADE_BLACKSMITHS, UpgradeFixture.Data());
        Assert.Equal(20, _fx.Manager.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS));
        Assert.Equal(0, _fx.Manager.GetLevel(ProjectUpgrades.UPGRADE_BLACKSMITHS));
        var bank = new GameObject("Bank").AddComponent<LocalBank>();
        Assert.Equal(0, bank.Money());
        var stats = Lattice.Core.m_useStatsManager;
        Assert.Equal(int.MaxValue - 1, stats.PlayCount);
        // The second read must give the same number, and the check below for a single warning then
        // covers both reads.
        Assert.Equal(int.MaxValue - 1, stats.PlayCount);

        foreach (var key in new[]
        {
            ProgressManagerAccess.LEVEL_INDEX_KEY, ProgressManagerAccess.STAGE_INDEX_KEY,
            UpgradeManager.UPGRADE_LEVEL_KEY + ProjectUpgrades.OFFLINE_EARNINGS, UpgradeManager.UPGRADE_LEVEL_KEY + ProjectUpgrades.UPGRADE_BLACKSMITHS,
            LocalBank.SAVE_KEY, UseStatsManager.PLAY_COUNT_KEY,
        })
        {
            AssertOneWarningNaming(key);
        }
        Assert.Contains("The saved value 'progress_manager_level_index' is 1000000000, outside what the game can reach (0 to 1000000); it is read as 1000000.", Warnings);

        // Fitted values are what the next run finds.
        _fx.Restart();
        Assert.Equal(ProgressManagerAccess.MAX_LEVEL_INDEX, Vexa.CurrentLevel);
        // The default of -1 tells a stored value from a missing key: 20 here and 0 for the bank
        // can only come from the save.
        Assert.Equal(20, Vexa.GetInt(UpgradeManager.UPGRADE_LEVEL_KEY, -1, ProjectUpgrades.OFFLINE_EARNINGS));
        Assert.Equal(0, Vexa.GetLong(LocalBank.SAVE_KEY, -1));
        // The first run's warnings are gone with the restart, so any entry here would mean a value
        // was still out of range.
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(400L * 24 * 3600)]
    [InlineData(-1_900_000_000L)]
    public void A_stamp_far_ahead_or_before_the_epoch_pays_nothing_and_is_named(long aheadOfNow)
    {
        // The first case is 400 days, or 34,560,000 seconds, ahead. Clamping before the cast keeps
        // a sum beyond the int range from wrapping round to the opposite sign.
        Vexa.SetInt(UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY, (int)Math.Clamp(_fx.NowSeconds + aheadOfNow, int.MinValue, int.MaxValue));
        // Registered at level 1 with a value of 5, before Configure runs, so the missing pop-up is
        // due to the stamp and not to an upgrade that earns nothing.
        _fx.Manager.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, UpgradeFixture.Data(value: new UpgradeValue { initialValue = 5f }), defaultLevel: 1);

        _fx.Manager.Configure();

        Assert.Empty(EngineObject.FindObjectsOfType<OfflineEarningsPopUp>());
        AssertOneWarningNaming(UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY);
        Assert.Empty(_fx.Sdk.World.LogCapture.Errors);
    }
}
