/*
 * Checks the arithmetic and text of a single upgrade's data object, with no game world running.
 * UpgradeFixture.Data builds an UpgradeData from the pieces a test passes and leaves the others at
 * their defaults, which one test here pins down. Cost cases go through CostCurve and value cases
 * through the Values table, while the remaining tests cover level caps, the decay record and
 * formatting. The tests share no fields; the culture test alone changes ambient state, and it
 * restores that state in a finally block.
 */
using System.Globalization;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

public sealed class UpgradeCurveTests
{
    /// <summary>
    /// A null manual list becomes an empty array. The formula cases below depend on an empty list
    /// counting as no manual costs at all.
    /// </summary>
    private static UpgradeData CostCurve(bool exponential, bool quadratic, long initial, float increase, float[]? manual = null)
        => UpgradeFixture.Data(cost: new UpgradeCost { exponential = exponential, quadratic = quadratic, initialValue = initial, increaseValue = increase, manualEntry = manual ?? [] });

    /// <summary>
    /// Level 0 costs the initial value. Quadratic gives 5 + 3 x 4 x 4 = 53 and exponential gives
    /// 100 x 1.5 x 1.5 = 225; a multiplier of 0.5 makes that 112.5, which is cut to 112.
    /// </summary>
    [Theory]
    // Linear: the step is the increase rounded to the even neighbour at halves.
    [InlineData(false, false, 10L, 2.5f, 0, 1f, 10L)]
    [InlineData(false, false, 10L, 2.5f, 1, 1f, 12L)]
    [InlineData(false, false, 10L, 2.5f, 2, 1f, 14L)]
    [InlineData(false, false, 10L, 3.5f, 0, 1f, 10L)]
    [InlineData(false, false, 10L, 3.5f, 1, 1f, 14L)]
    [InlineData(false, false, 10L, 3.5f, 2, 1f, 18L)]
    [InlineData(false, false, 10L, 2.6f, 1, 1f, 13L)]
    // Exponential, and the multiplier truncated rather than rounded.
    [InlineData(true, false, 100L, 1.5f, 2, 1f, 225L)]
    [InlineData(true, false, 100L, 1.5f, 2, 0.5f, 112L)]
    [InlineData(true, false, 100L, 1.5f, 0, 1f, 100L)]
    [InlineData(false, false, 10L, 0f, 0, 0.99f, 9L)]
    // Quadratic, and exponential winning when both are set.
    [InlineData(false, true, 5L, 3f, 4, 1f, 53L)]
    [InlineData(true, true, 100L, 1.5f, 2, 1f, 225L)]
    public void Cost_follows_the_curve_in_single_precision(bool exponential, bool quadratic, long initial, float increase, int level, float multiplier, long expected)
        => Assert.Equal(expected, CostCurve(exponential, quadratic, initial, increase).GetCost(level, multiplier));

    /// <summary>
    /// The initial cost of 999 and the factor of 9 are far from the entries, so any use of the
    /// formula would show. Level 7 runs past the three entries and gets the last one, 40.
    /// </summary>
    [Theory]
    [InlineData(0, 10L)]
    [InlineData(1, 20L)]
    [InlineData(2, 40L)]
    [InlineData(7, 40L)]
    public void Manual_costs_replace_the_formula_and_the_last_serves_every_later_level(int level, long expected)
        => Assert.Equal(expected, CostCurve(true, false, 999, 9f, [10f, 20f, 40f]).GetCost(level));

    /// <summary>
    /// Each row holds the value settings, the level asked for and the expected value. An empty
    /// manual list falls back to the formula, 1 + 1 x 4 = 5. A maximum of 5 holds 11 down to 5, but
    /// a zero or negative maximum means no limit. In the last row the curve gives 10 + 2 x 4 = 18
    /// and the decay takes off 0.5 x 4, leaving 16.
    /// </summary>
    public static TheoryData<UpgradeValue, int, float> Values() => new()
    {
        // Manual values: the decay counts the entries' index, not the level asked for (3 - 0.5 x 2).
        { new UpgradeValue { manualEntry = [1f, 2f, 3f], decay = 0.5f }, 5, 2f },
        { new UpgradeValue { manualEntry = [], initialValue = 1f, increaseValue = 1f }, 4, 5f },
        { new UpgradeValue { initialValue = 1f, increaseValue = 1f, maxValue = 5f }, 10, 5f },
        { new UpgradeValue { initialValue = 1f, increaseValue = 1f, maxValue = 0f }, 10, 11f },
        { new UpgradeValue { initialValue = 1f, increaseValue = 1f, maxValue = -3f }, 10, 11f },
        { new UpgradeValue { exponential = true, initialValue = 2f, increaseValue = 3f }, 2, 18f },
        { new UpgradeValue { quadratic = true, initialValue = 1f, increaseValue = 2f }, 3, 19f },
        { new UpgradeValue { exponential = true, quadratic = true, initialValue = 2f, increaseValue = 3f }, 2, 18f },
        { new UpgradeValue { initialValue = 10f, increaseValue = 2f, decay = 0.5f }, 4, 16f },
    };

    /// <summary>
    /// Asking with capped: true has no effect on the level here, because the data keeps its default
    /// level cap: level 10 still yields 11 where no maximum value applies.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Value_follows_its_curve_then_the_per_level_decay_then_the_cap(UpgradeValue value, int level, float expected)
        => Assert.Equal(expected, UpgradeFixture.Data(value: value).GetValue(level, capped: true));

    [Fact]
    public void An_internal_cap_holds_the_value_but_not_buying_nor_the_value_text()
    {
        // With the internal cap at 3, level 8 is valued as level 3, 1 + 3 = 4. Uncapped it is 1 +
        // 8 = 9, which is also the number the text shows.
        var data = UpgradeFixture.Data(
            value: new UpgradeValue { initialValue = 1f, increaseValue = 1f },
            cap: new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 3 });

        Assert.Equal(data.GetValue(3, capped: true), data.GetValue(8, capped: true));
        Assert.Equal(4f, data.GetValue(8, capped: true));
        Assert.Equal(9f, data.GetValue(8, capped: false));
        Assert.False(data.IsAtLevelCap(8));
        Assert.Equal("9s", data.GetFormattedValue(8, localised: false));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void A_plain_cap_stops_buying_at_the_maximum_level(int level, bool atCap)
    {
        // The comparison is at or above the maximum, so a level already past 3 still counts as
        // capped. With isCapped off, the same maxLevel has no effect.
        var data = UpgradeFixture.Data(cap: new UpgradeLevelCap { isCapped = true, maxLevel = 3 });
        Assert.Equal(atCap, data.IsAtLevelCap(level));
        Assert.Equal(3, data.GetMaxLevel());
        Assert.False(UpgradeFixture.Data(cap: new UpgradeLevelCap { isCapped = false, maxLevel = 3 }).IsAtLevelCap(level));
    }

    [Fact]
    public void Defaults_are_as_authored_for_an_empty_asset()
    {
        // Built directly rather than through the fixture, so that no setter has run. Level 5 shows
        // that the default cost and value stay at zero as the level rises.
        var data = new UpgradeData();
        Assert.Equal("override me", data.GetName(localised: false));
        Assert.Equal(-1, data.GetOrder());
        Assert.False(data.CanDecay());
        Assert.False(data.GetFreeUpgradeAfterUpgrading());
        Assert.Equal("$0", data.GetFormattedCost(5, localised: false));
        Assert.Equal("0s", data.GetFormattedValue(5, localised: false));
    }

    [Fact]
    public void Decay_applies_only_while_its_record_is_present_and_enabled()
    {
        // A disabled record still gives back its numbers; the flag decides CanDecay alone. Passing
        // null later removes the record, and CanDecay must then answer false rather than throw.
        var data = UpgradeFixture.Data(decay: new UpgradeDecayData { minValue = 1f, maxValue = 9f, decay = 0.25f, enabled = false });
        Assert.False(data.CanDecay());
        Assert.Equal((1f, 9f, 0.25f), (data.GetDecayMin(), data.GetDecayMax(), data.GetDecayValue()));
        data.SetDecaySettings(new UpgradeDecayData { enabled = true });
        Assert.True(data.CanDecay());
        data.SetDecaySettings(null);
        Assert.False(data.CanDecay());
    }

    /// <summary>
    /// The near-half floats catch shortcuts. Adding 0.5f to 0.49999997f gives exactly 1 in single
    /// precision, and cutting 2.4999998f to seven digits first gives 2.5, which would round to 3.
    /// Seven digits would also turn 12,345,678 into 12,345,680.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "3s")]
    [InlineData(-2.5f, "-3s")]
    [InlineData(0.49999997f, "0s")]
    [InlineData(2.4999998f, "2s")]
    [InlineData(12_345_678f, "12,345,678s")]
    [InlineData(16_777_216f, "16,777,216s")]
    public void Value_text_rounds_the_float_itself_once_to_a_whole_number(float value, string expected)
        => Assert.Equal(expected, UpgradeFixture.Data(value: new UpgradeValue { initialValue = value }).GetFormattedValue(0, localised: false));

    [Fact]
    public void Number_text_groups_by_three_with_commas_whatever_the_machine_culture()
    {
        // Kept so that the finally block can put it back; otherwise later tests on this thread
        // could run under the altered culture.
        var before = CultureInfo.CurrentCulture;
        // A machine culture that groups with dots and has a comma for decimals.
        var dotted = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        dotted.NumberFormat.NumberGroupSeparator = ".";
        dotted.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = dotted;
        try
        {
            var data = CostCurve(false, false, 1_234_567, 0f);
            // Replaces the value part after construction, so one object serves both the cost and
            // the value check.
            data.SetUpgradeValueObject(new UpgradeValue { initialValue = 1234.5f });
            Assert.Equal("$1,234,567", data.GetFormattedCost(0, localised: true));
            // Halves go away from zero before grouping.
            Assert.Equal("1,235s", data.GetFormattedValue(0, localised: true));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
