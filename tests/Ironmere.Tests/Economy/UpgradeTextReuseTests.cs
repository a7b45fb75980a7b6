/*
 * Checks that the cost and value texts an UpgradeData keeps are both correct and reused. One test
 * takes a single upgrade through a series of changes and compares it at each step with a new
 * upgrade built from the same curves. The other repeats one unchanged question and expects the
 * same string objects back, with nothing allocated.
 */
using VexaGameplay;

namespace Ironmere.Tests.Economy;

/// <summary>
/// The cost and value texts an upgrade keeps between refreshes: whatever was asked before, each answer is
/// the text a fresh copy of the upgrade gives, and asking again with nothing changed gives the kept text.
/// </summary>
public sealed class UpgradeTextReuseTests
{
    private static readonly UpgradeCost Cheap = new() { initialValue = 100, increaseValue = 25f };
    private static readonly UpgradeCost Dear = new() { exponential = true, initialValue = 1_000, increaseValue = 1.5f };
    private static readonly UpgradeValue Slow = new() { initialValue = 2f, increaseValue = 0.5f };
    private static readonly UpgradeValue Fast = new() { initialValue = 1_234_567f, increaseValue = 3f };

    /// <summary>
    /// The steps tend to vary one input at a time: the second repeats the first, the third and
    /// fourth move the level to 1 and back, the fifth halves the multiplier, the seventh swaps the
    /// value curve and the eighth the cost curve.
    /// </summary>
    [Fact]
    public void Kept_texts_follow_every_change_of_level_curve_and_multiplier()
    {
        (int Level, UpgradeCost Cost, UpgradeValue Value, float Multiplier)[] steps =
        [
            (0, Cheap, Slow, 1f), (0, Cheap, Slow, 1f), (1, Cheap, Slow, 1f), (0, Cheap, Slow, 1f),
            (0, Cheap, Slow, 0.5f), (3, Dear, Slow, 1f), (3, Dear, Fast, 1f), (3, Cheap, Fast, 1f), (2, Cheap, Slow, 1f),
        ];
        // Kept for the whole loop, so a text left over from an earlier step shows up as a
        // mismatch.
        var kept = UpgradeFixture.Data(Cheap, Slow);
        foreach (var (level, cost, value, multiplier) in steps)
        {
            kept.SetUpgradeCostObject(cost);
            kept.SetUpgradeValueObject(value);
            var fresh = UpgradeFixture.Data(cost, value);
            Assert.Equal(fresh.GetFormattedCost(level, localised: false, multiplier), kept.GetFormattedCost(level, localised: false, multiplier));
            Assert.Equal(fresh.GetFormattedValue(level, localised: false), kept.GetFormattedValue(level, localised: false));
        }
    }

    [Fact]
    public void Asking_again_with_nothing_changed_makes_no_new_text()
    {
        var data = UpgradeFixture.Data(Cheap, Slow);
        string cost = data.GetFormattedCost(2, localised: false), value = data.GetFormattedValue(2, localised: false);
        // Read after the first two calls, which may build the texts; the loop must then add zero
        // bytes on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Assert.Same(cost, data.GetFormattedCost(2, localised: false));
            Assert.Same(value, data.GetFormattedValue(2, localised: false));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
