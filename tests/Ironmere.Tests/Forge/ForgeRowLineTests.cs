/*
 * Runs a blacksmith row and a soldier column against a working belt, bank and game controller,
 * linked by gameplay events and the upgrade registry. xUnit builds a new instance per case, so
 * each starts with a fresh line and rig. Most tests keep the row out of the belt's reach and hand
 * a slot to a smith directly; the last stands a smith on the path and lets the belt bring the
 * ingot round.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Ironmere.Gameplay;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

/// <summary>The row and the column working with the belt side of the line and the upgrade registry.</summary>
public sealed class ForgeRowLineTests : IDisposable
{
    // Far above the belt, so only the hammerings a test starts reach its ingots.
    private static readonly Vector3 AboveTheBelt = new(0, 20, 0);

    /// <summary>
    /// Initialisers run in written order, so the line's world exists before the rig. RowRig.Config
    /// is applied inside the ForgeLine constructor, before the config becomes the shared instance.
    /// </summary>
    private readonly ForgeLine _line = new(configure: c => RowRig.Config(c));
    private readonly RowRig _rig = new();

    public void Dispose()
    {
        _line.Dispose();
        _rig.Dispose();
    }

    private int HitPoints => _line.Config.BlackSmithData.HitPoints[0];

    /// <summary>
    /// Shape 0 is the single shape ForgeLine gives the template's meshes. Its weight is the strike
    /// budget still left, counted down from MaxBlendShapeWeight.
    /// </summary>
    private static float Weight(IngotController ingot)
        => ingot.Get<SkinnedMeshRenderer>("m_revealSkinnedMeshRenderer").GetBlendShapeWeight(0);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_strike_takes_the_first_hit_points_whatever_the_blacksmith_s_level(int level)
    {
        var (_, row) = _rig.Row(1, origin: AboveTheBelt);
        GameplayEvents.SendAddBlacksmith();
        for (int i = 0; i < level; i++) GameplayEvents.SendTestBlacksmithUpgrade();
        Assert.Equal(level, row[0].Controller.Level);
        var ingot = _line.SpawnAndLand();
        long money = _line.Bank.Money();

        // The row is out of the belt's reach, so the slot is reported by hand; the time stepped
        // next covers one strike.
        row[0].Controller.OnIngotInRange(ingot.IngotSlot!);
        _line.World.StepSeconds(RowRig.HammerLength + 0.1f);

        Assert.Equal(_line.Config.IngotData.MaxBlendShapeWeight - HitPoints, Weight(ingot));
        Assert.Equal(1, _line.Stats.Hits);
        Assert.Equal(money + ForgeLine.HitPay, _line.Bank.Money());
    }

    [Fact]
    public void A_strike_during_a_reveal_is_lost_and_the_next_hammering_after_it_lands()
    {
        var (_, row) = _rig.Row(1, origin: AboveTheBelt);
        GameplayEvents.SendAddBlacksmith();
        var ingot = _line.SpawnAndLand();
        long money = _line.Bank.Money();
        float full = Weight(ingot);

        // The reveal is opened with another ingot, yet it also blocks the belt's one: the swing is
        // counted, but weight and money stay put.
        GameplayEvents.SendWeaponUgradeStart(_rig.Ingot());
        row[0].Controller.OnIngotInRange(ingot.IngotSlot!);
        _line.World.StepSeconds(RowRig.HammerLength + 0.1f);
        Assert.Equal(1, row[0].Strikes.Count);
        Assert.Equal(full, Weight(ingot));
        Assert.Equal(money, _line.Bank.Money());

        // Runs past the end of the reveal to show that the lost strike is dropped, not applied
        // late.
        _line.World.StepSeconds(_line.Config.GeneralData.WeaponRevealDuration);
        Assert.Equal(full, Weight(ingot));
        Assert.Equal(0, _line.Stats.Hits);

        row[0].Controller.OnIngotInRange(ingot.IngotSlot!);
        _line.World.StepSeconds(RowRig.HammerLength + 0.1f);
        Assert.Equal(full - HitPoints, Weight(ingot));
    }

    [Fact]
    public void Buying_the_blacksmiths_upgrade_raises_the_row_and_other_upgrades_leave_it_alone()
    {
        var upgrades = UpgradeManager.Instance!;
        upgrades.Register(ProjectUpgrades.UPGRADE_BLACKSMITHS, new UpgradeData());
        upgrades.Register(ProjectUpgrades.UPGRADE_EXAMPLE0, new UpgradeData());
        var (_, row) = _rig.Row(2, origin: AboveTheBelt);
        GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendAddBlacksmith();

        upgrades.Upgrade(ProjectUpgrades.UPGRADE_EXAMPLE0);
        Assert.Equal([0, 0], row.Select(s => s.Controller.Level));
        upgrades.Upgrade(ProjectUpgrades.UPGRADE_BLACKSMITHS);
        upgrades.Upgrade(ProjectUpgrades.UPGRADE_BLACKSMITHS);
        // Two purchases raise two smiths by one level each, not one smith by two.
        Assert.Equal([1, 1], row.Select(s => s.Controller.Level));
        Assert.Equal(2, _line.World.LogCapture.Messages.Count(m => m.StartsWith("m_lastUpgradedBlacksmithIndex", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bought_ingot_is_hammered_on_every_pass_until_revealed_and_ends_in_the_front_soldier_s_hand()
    {
        var (_, row) = _rig.Row(1, places: [_line.Spline.GetPositionAtPercent(0.5f)]);
        var (manager, soldiers, end) = _rig.Column(2);
        GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendAddIngot();
        var ingot = _line.Belt.Ingots[0];
        var secondStart = soldiers[1].transform.localPosition;

        // Ends once the front soldier arrives; the cap of 2400 steps makes a stalled line fail the
        // asserts below instead of hanging.
        for (int i = 0; i < 60 * 40 && Vector3.Distance(soldiers[0].transform.position, end.position) > 1e-3f; i++) _line.World.Step();

        // Rounded up because a last, partly needed strike still counts: a budget of 100 at 30 a
        // strike would take 4.
        int hits = (int)Math.Ceiling(_line.Config.IngotData.MaxBlendShapeWeight / (double)HitPoints);
        Assert.Equal(hits, row[0].Strikes.Count);
        Assert.Equal(hits, _line.Stats.Hits);
        Assert.Equal(1, _line.Stats.WeaponsRevealed);
        Assert.True(Vector3.Distance(soldiers[0].transform.position, end.position) <= 1e-3f, "the served soldier ran to the end point");
        Assert.Same(ingot, soldiers[0].Ingot);
        Assert.False(ingot.gameObject.activeSelf);
        // The ingot object itself is switched off; the hand shows the one weapon model whose index
        // equals the ingot type.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == (int)ingot.IngotType), soldiers[0].Weapons.Select(w => w.activeSelf));
        Assert.Equal([soldiers[1]], manager.Soldiers);
        Assert.Equal(secondStart + _line.Config.SoldierData.MoveAheadOffset, soldiers[1].transform.localPosition);
        Assert.Empty(_line.World.LogCapture.Errors);
    }
}
