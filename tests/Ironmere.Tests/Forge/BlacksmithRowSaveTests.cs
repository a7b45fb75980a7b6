/*
 * Checks that what the player has bought and raised in the blacksmith row comes back after a
 * restart. The first test plays purchases and upgrades through GameplayEvents, restarts the
 * fixture, builds a new row with StartRow and compares it with the state before. The second writes
 * saved values straight into Vexa before the row is built, to see how values too big for the scene
 * are handled. StartRow has to follow each restart, as the smiths read earlier belong to the
 * previous run.
 */
using Ironmere.Gameplay;
using Ironmere.Tests.Sdk;

namespace Ironmere.Tests.Forge;

/// <summary>The row of bought blacksmiths and their levels survive a restart, as the upgrade level does.</summary>
public sealed class BlacksmithRowSaveTests : IDisposable
{
    private readonly SdkFixture _sdk = new();
    private readonly RowRig _rig = new();

    public void Dispose()
    {
        _sdk.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Sets the frame time and config again on each call, then builds four smiths, so a run after a
    /// restart starts from the same setup as the first.
    /// </summary>
    private (BlacksmithManager Manager, Smith[] Row) StartRow()
    {
        _sdk.World.FrameTime = RowRig.Frame;
        RowRig.Config();
        return _rig.Row(4);
    }

    private string[] UpgradeLines() => _sdk.World.LogCapture.Messages.Where(m => m.StartsWith("m_lastUpgradedBlacksmithIndex", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_restarted_game_shows_the_same_row_at_the_same_levels_and_the_upgrade_order_goes_on()
    {
        var (_, fresh) = StartRow();
        Assert.All(fresh, s => Assert.False(s.Shown));
        for (int i = 0; i < 3; i++) GameplayEvents.SendAddBlacksmith();
        for (int i = 0; i < 4; i++) GameplayEvents.SendTestBlacksmithUpgrade();
        // Three smiths and four upgrades: one each brings them to 1, 1, 1, and the fourth goes on
        // with the last one raised, giving 1, 1, 2. The unbought fourth smith stays at 0.
        Assert.Equal([1, 1, 2, 0], fresh.Select(s => s.Controller.Level));

        _sdk.Restart();
        var (manager, row) = StartRow();
        Assert.Equal([true, true, true, false], row.Select(s => s.Shown));
        Assert.Equal([1, 1, 2, 0], row.Select(s => s.Controller.Level));
        Assert.Equal([(1, 1), (1, 1), (2, 2)], row.Take(3).Select(s => s.Models));
        // Restored smiths appear without the purchase effect, and the count below stays at 0
        // because restoring is not a purchase.
        Assert.All(row, s => Assert.False(s.SpawnFx.isPlaying));
        Assert.Equal(0, ForgeStats.Current!.BlacksmithsSpawned);
        Assert.True(manager.CanSpawnBlacksmith);

        _sdk.World.LogCapture.Clear();
        GameplayEvents.SendTestBlacksmithUpgrade();
        // Index 0 follows only if the saved level 2 came back: smith 0 at level 1 is then below it
        // and is raised first.
        Assert.Equal(["m_lastUpgradedBlacksmithIndex = 0 | m_currentMaxBlacksmithLevel = 2"], UpgradeLines());
        Assert.Equal([2, 1, 2, 0], row.Select(s => s.Controller.Level));

        GameplayEvents.SendAddBlacksmith();
        Assert.True(row[3].Shown);
        Assert.True(row[3].SpawnFx.isPlaying);

        _sdk.Restart();
        var (_, again) = StartRow();
        Assert.All(again, s => Assert.True(s.Shown));
        Assert.Equal([2, 1, 2, 0], again.Select(s => s.Controller.Level));
        _sdk.World.LogCapture.Clear();
        GameplayEvents.SendTestBlacksmithUpgrade();
        // Smith 1 is below level 2 and is raised before smith 3, although smith 3 is lower still
        // at 0.
        Assert.Equal(["m_lastUpgradedBlacksmithIndex = 1 | m_currentMaxBlacksmithLevel = 2"], UpgradeLines());
        Assert.Equal([2, 2, 2, 0], again.Select(s => s.Controller.Level));
    }

    [Fact]
    public void A_saved_row_longer_than_the_scene_s_or_levels_past_the_models_are_cut_to_what_the_scene_has()
    {
        // These must be written before StartRow, so that the row finds them when it starts.
        Vexa.SetInt(VexaGameplay.BucketGameplay.FORGE_BLACKSMITHS_SPAWNED, 9);
        Vexa.SetInt(VexaGameplay.BucketGameplay.FORGE_BLACKSMITH_LEVEL, 7, "1");
        Vexa.SetInt(VexaGameplay.BucketGameplay.FORGE_UPGRADE_INDEX, 8);
        Vexa.SetInt(VexaGameplay.BucketGameplay.FORGE_MAX_BLACKSMITH_LEVEL, 2);

        var (manager, row) = StartRow();

        Assert.All(row, s => Assert.True(s.Shown));
        Assert.Equal([0, 2, 0, 0], row.Select(s => s.Controller.Level));
        Assert.False(manager.CanSpawnBlacksmith);
        // The saved index 8 points past four smiths and comes back as 0, so the next upgrade
        // raises smith 0 from 0 to 1.
        Assert.Equal(0, manager.LastUpgradedBlacksmithIndex);
        GameplayEvents.SendTestBlacksmithUpgrade();
        Assert.Equal([1, 2, 0, 0], row.Select(s => s.Controller.Level));
    }
}
