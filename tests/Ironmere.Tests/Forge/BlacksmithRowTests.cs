/*
 * Exercises a row of blacksmiths in a stepped test world: buying, upgrading, hammering the ingots
 * that come into range, and pausing during a reveal. The tests build a row with the rig, drive it
 * by sending GameplayEvents or moving slots, step the world, and then read levels, effects,
 * strikes and log lines. Time matters in the hammering tests, since a smith has a cool-down after
 * being bought and another after taking a slot, and the end of either clears the slot it
 * remembers. Those tests therefore wait out the first cool-down unless it is what they are
 * checking.
 */
using System.Numerics;
using Bellows;
using Bellows.Paths;
using Bellows.Testing;
using Ironmere.Gameplay;

namespace Ironmere.Tests.Forge;

/// <summary>
/// The test framework makes a new instance for each test, so world, config and rig are not shared
/// between tests.
/// </summary>
public sealed class BlacksmithRowTests : IDisposable
{
    private const string LogPrefix = "m_lastUpgradedBlacksmithIndex = ";

    /// <summary>
    /// Field initializers run from top to bottom, so the world exists before the config and the rig
    /// are made.
    /// </summary>
    private readonly TestWorld _tw = new(frameTime: RowRig.Frame);
    private readonly ConfigParams _config = RowRig.Config();
    private readonly RowRig _rig = new();

    public void Dispose()
    {
        _tw.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Returns the matching messages since the log was last cleared, so a test that expects one
    /// line clears the log before sending the upgrade.
    /// </summary>
    private string[] UpgradeLines() => _tw.LogCapture.Messages.Where(m => m.StartsWith(LogPrefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Builds the exact text expected, so a change to the logged wording has to be made here and in
    /// LogPrefix.
    /// </summary>
    private static string Line(int index, int level) => LogPrefix + index + " | m_currentMaxBlacksmithLevel = " + level;

    [Fact]
    public void The_first_purchase_shows_the_front_blacksmith_with_its_effect_and_punch_and_a_full_row_takes_no_more()
    {
        var (manager, row) = _rig.Row(4);
        var start = _config.BlackSmithData.StartScale;
        Assert.All(row, s => Assert.False(s.Shown));
        Assert.All(row, s => Assert.Equal(start, s.Body.localScale));
        Assert.True(manager.CanSpawnBlacksmith);

        GameplayEvents.SendAddBlacksmith();
        Assert.Equal([true, false, false, false], row.Select(s => s.Shown));
        Assert.True(row[0].SpawnFx.isPlaying);
        Assert.False(row[0].UpgradeFx.isPlaying);
        Assert.Equal((0, 0), row[0].Models);

        // The punch swings the scale out and back, so the largest offset over 20 frames is kept; a
        // single frame could catch it near the start scale.
        float widest = 0f;
        for (int i = 0; i < 20; i++)
        {
            _tw.Step();
            widest = MathF.Max(widest, MathF.Abs(row[0].Body.localScale.X - start.X));
        }
        Assert.True(widest > 0.1f, $"the punch moved the scale by at most {widest}");
        _tw.StepSeconds(0.3f);
        // Exact equality, so a punch that left even a small remainder in the scale would fail
        // here.
        Assert.Equal(start, row[0].Body.localScale);

        for (int i = 0; i < 3; i++) GameplayEvents.SendAddBlacksmith();
        Assert.All(row, s => Assert.True(s.Shown));
        Assert.False(manager.CanSpawnBlacksmith);
        // Compares order as well as content: smiths are listed from the front of the row in the
        // order they were bought.
        Assert.Equal(row.Select(s => s.Controller), manager.SpawnedBlacksmiths);

        GameplayEvents.SendAddBlacksmith();
        Assert.Equal(row.Select(s => s.Controller), manager.SpawnedBlacksmiths);
        Assert.Equal(4, ForgeStats.Current!.BlacksmithsSpawned);
    }

    [Fact]
    public void Upgrades_fill_every_blacksmith_to_the_current_level_before_raising_it_and_log_where_they_stand()
    {
        // The logged level is the one the choice was made against, before the raise takes effect:
        // the first upgrade logs 0 while smith 0 goes to 1, and the second logs 1. A smith below
        // that level is picked first; if there is none, the last one raised is picked again.
        var (manager, row) = _rig.Row(4);
        for (int i = 0; i < 3; i++) GameplayEvents.SendAddBlacksmith();

        (int Index, int Max, int[] Levels)[] steps =
        [
            (0, 0, [1, 0, 0]),
            (1, 1, [1, 1, 0]),
            (2, 1, [1, 1, 1]),
            (2, 1, [1, 1, 2]), // no one below 1: the last one goes on
            (0, 2, [2, 1, 2]),
            (1, 2, [2, 2, 2]),
            (1, 2, [2, 2, 2]), // everyone at the top: the last one ignores it
        ];
        foreach (var (index, max, levels) in steps)
        {
            _tw.LogCapture.Clear();
            GameplayEvents.SendTestBlacksmithUpgrade();
            Assert.Equal([Line(index, max)], UpgradeLines());
            Assert.Equal(levels, row.Take(3).Select(s => s.Controller.Level));
            Assert.All(row.Take(3), s => Assert.Equal((s.Controller.Level, s.Controller.Level), s.Models));
        }
        // Seven upgrades were sent but only six counted, three smiths times two levels, because
        // the seventh found its smith at the top.
        Assert.Equal(6, ForgeStats.Current!.BlacksmithLevelsRaised);
        Assert.All(row.Take(3), s => Assert.True(s.Controller.MaxLevelReached));

        // A newcomer at level 0 is the next one raised.
        GameplayEvents.SendAddBlacksmith();
        _tw.LogCapture.Clear();
        GameplayEvents.SendTestBlacksmithUpgrade();
        // The line still logs 2, the level before this raise. Afterwards the manager's current
        // level is 1, as it follows the smith just raised and not the highest in the row.
        Assert.Equal([Line(3, 2)], UpgradeLines());
        Assert.Equal([2, 2, 2, 1], row.Select(s => s.Controller.Level));
        Assert.Equal(3, manager.LastUpgradedBlacksmithIndex);
        Assert.Equal(1, manager.CurrentMaxBlacksmithLevel);
    }

    [Fact]
    public void A_level_up_plays_the_upgrade_effect_and_punch_on_the_one_raised()
    {
        var (_, row) = _rig.Row(2);
        GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendAddBlacksmith();
        // Lets the punches from the two purchases end, so that a tween active below can only come
        // from the upgrade.
        _tw.StepSeconds(0.5f);

        GameplayEvents.SendTestBlacksmithUpgrade();
        Assert.True(row[0].UpgradeFx.isPlaying);
        Assert.False(row[1].UpgradeFx.isPlaying);
        Assert.True(row[0].Controller.ScaleTween.IsActive());
        Assert.False(row[1].Controller.ScaleTween.IsActive());
    }

    [Fact]
    public void An_upgrade_before_any_blacksmith_is_bought_changes_nothing()
    {
        var (manager, row) = _rig.Row(3);
        GameplayEvents.SendTestBlacksmithUpgrade();
        GameplayEvents.SendTestBlacksmithUpgrade();

        // The request is still logged with index 0 and level 0, yet no hidden smith gains a level.
        Assert.Equal([Line(0, 0), Line(0, 0)], UpgradeLines());
        Assert.All(row, s => Assert.False(s.Shown));
        Assert.All(row, s => Assert.Equal(0, s.Controller.Level));
        Assert.Equal(0, ForgeStats.Current!.BlacksmithLevelsRaised);

        GameplayEvents.SendAddBlacksmith();
        // The two earlier upgrades are not kept for later: the smith bought now starts at level 0.
        Assert.Equal(0, row[0].Controller.Level);
        Assert.Equal((0, 0), row[0].Models);
        Assert.Equal(0, manager.CurrentMaxBlacksmithLevel);
    }

    [Fact]
    public void A_slot_is_ignored_until_a_cool_down_ends_and_each_cool_down_forgets_whatever_slot_is_remembered()
    {
        var (_, row) = _rig.Row(1);
        GameplayEvents.SendAddBlacksmith();
        var smith = row[0];
        var a = _rig.Slot("A", _rig.Ingot());
        var b = _rig.Slot("B", _rig.Ingot());
        _tw.StepSeconds(0.6f); // past the spawn cool-down

        // Slot A enters here and starts its own cool-down of 1 s, which the rest of the test is
        // timed against.
        a.transform.position = smith.Range.position;
        _tw.Step();
        Assert.Equal(BlacksmithController.ANIM_HAMMERING_2, RowRig.State(smith.Controller));
        Assert.Same(a.Ingot, smith.Controller.IngotInRange);
        _tw.StepSeconds(0.4f);
        Assert.Equal(1, smith.Strikes.Count);

        // Out and back in within the cool-down: no second hammering.
        a.transform.position = RowRig.Away;
        _tw.Step(2);
        a.transform.position = smith.Range.position;
        _tw.StepSeconds(0.2f);
        // About 0.6 s after A entered, its cool-down is still running and A is still remembered,
        // so the count stays at 1.
        Assert.Equal(1, smith.Strikes.Count);

        // Another slot starts at once, and is remembered instead.
        b.transform.position = smith.Range.position + new Vector3(0.2f, 0, 0);
        _tw.Step();
        Assert.Same(b.Ingot, smith.Controller.IngotInRange);
        _tw.StepSeconds(0.2f);
        Assert.Equal(2, smith.Strikes.Count);
        b.transform.position = RowRig.Away;
        // By now about 1.1 s have passed since A entered, so A's cool-down is over, while B's,
        // begun about 0.5 s ago, has another half second to run.
        _tw.StepSeconds(0.3f);

        // A's cool-down has ended and forgot B, though B's own has not.
        b.transform.position = smith.Range.position + new Vector3(0.2f, 0, 0);
        _tw.StepSeconds(0.2f);
        Assert.Equal(3, smith.Strikes.Count);
    }

    [Fact]
    public void The_end_of_the_spawn_cool_down_forgets_a_slot_seen_before_it()
    {
        var (_, row) = _rig.Row(1);
        GameplayEvents.SendAddBlacksmith();
        var smith = row[0];
        var a = _rig.Slot("A", _rig.Ingot());
        _tw.StepSeconds(0.1f);

        // A enters about 0.1 s after the purchase, inside the spawn cool-down, and is still
        // hammered; its own cool-down would run until about 1.1 s.
        a.transform.position = smith.Range.position;
        _tw.StepSeconds(0.3f);
        a.transform.position = RowRig.Away;
        _tw.StepSeconds(0.2f); // 0.6 s: the spawn cool-down (0.5 s) is over, A's own (1 s) is not
        a.transform.position = smith.Range.position;
        _tw.StepSeconds(0.2f);

        // The second strike comes by about 0.8 s, before A's own cool-down ends, so only the end
        // of the spawn cool-down can have cleared it.
        Assert.Equal(2, smith.Strikes.Count);
    }

    [Fact]
    public void An_empty_slot_never_starts_a_blacksmith_and_is_not_remembered()
    {
        var (_, row) = _rig.Row(1);
        GameplayEvents.SendAddBlacksmith();
        var smith = row[0];
        var slot = _rig.Slot("Empty");
        _tw.StepSeconds(0.6f);

        slot.transform.position = smith.Range.position;
        _tw.StepSeconds(0.5f);
        Assert.Equal(0, smith.Strikes.Count);
        Assert.Equal(BlacksmithController.ANIM_STAND_IDLE, RowRig.State(smith.Controller));
        Assert.Null(smith.Checker.IngotSlotInRange);

        // The slot leaves for a frame so that its return counts as a new entry. Had the empty slot
        // been remembered, the strike below would not come.
        slot.transform.position = RowRig.Away;
        _tw.Step();
        slot.SetIngot(_rig.Ingot());
        slot.transform.position = smith.Range.position;
        _tw.StepSeconds(0.2f);
        Assert.Equal(1, smith.Strikes.Count);
    }

    [Fact]
    public void A_slot_carried_by_a_path_follower_is_hammered_once_by_each_blacksmith_it_passes_in_turn()
    {
        var (_, row) = _rig.Row(2);
        GameplayEvents.SendAddBlacksmith();
        GameplayEvents.SendAddBlacksmith();
        // The belt is 12 units long, so at speed 4 the slot needs 3 s to reach the end, and the
        // 3.5 s stepped below cover the whole ride. Wrapping once keeps it from coming round for a
        // second pass.
        var belt = PathSpline.Create("Belt", [new(-3, 0, 0), new(9, 0, 0)], PathInterpolation.Linear);
        var slot = _rig.Slot("Riding", _rig.Ingot());
        var follower = slot.gameObject.AddComponent<PathFollower>();
        follower.path = belt;
        follower.wrapMode = PathWrapMode.Once;
        slot.SetData(belt, 0f);
        // Waits out the spawn cool-down before the ride, because its end in mid-pass would clear
        // the remembered slot and could allow a second strike.
        _tw.StepSeconds(0.6f);

        slot.Resume();
        slot.UpdateSpeed(4f);
        _tw.StepSeconds(3.5f);

        Assert.Equal(1, row[0].Strikes.Count);
        Assert.Equal(1, row[1].Strikes.Count);
        Assert.True(row[0].Strikes.Times[0] < row[1].Strikes.Times[0]);
    }

    [Fact]
    public void A_reveal_stops_every_blacksmith_from_hitting_until_it_completes_even_one_bought_meanwhile()
    {
        var (_, row) = _rig.Row(3);
        GameplayEvents.SendAddBlacksmith();
        var ingot = _rig.Ingot();
        Assert.True(row[0].Controller.CanHit);

        GameplayEvents.SendWeaponUgradeStart(ingot);
        // The block reaches the whole row, including the two smiths not yet bought, which is why
        // the one bought next is already unable to hit.
        Assert.All(row, s => Assert.False(s.Controller.CanHit));
        GameplayEvents.SendAddBlacksmith();
        Assert.True(row[1].Shown);
        Assert.False(row[1].Controller.CanHit);

        GameplayEvents.SendWeaponUgradeCompleted(ingot);
        Assert.All(row, s => Assert.True(s.Controller.CanHit));
    }

    [Fact]
    public void A_disabled_manager_hears_nothing_and_says_it_cannot_spawn()
    {
        var (manager, row) = _rig.Row(2);
        manager.enabled = false;
        // There is room in the row, so the answer is false only because the manager is disabled.
        Assert.False(manager.CanSpawnBlacksmith);
        GameplayEvents.SendAddBlacksmith();
        Assert.False(row[0].Shown);

        // Enabling it again restores listening, and the same event that did nothing above now
        // shows the first smith.
        manager.enabled = true;
        Assert.True(manager.CanSpawnBlacksmith);
        GameplayEvents.SendAddBlacksmith();
        Assert.True(row[0].Shown);
    }
}
