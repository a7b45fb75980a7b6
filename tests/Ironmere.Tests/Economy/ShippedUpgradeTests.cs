/*
 * Loads the shipped Blacksmiths upgrade and pins its name, its first five prices, its lack of a
 * cap at level 1000 and its cost growth, so a change to that content has to be matched here.
 */
using Bellows;
using Bellows.Testing;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

public sealed class ShippedUpgradeTests : IDisposable
{
    private readonly TestWorld _world = ShippedGame.CreateWorld();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_blacksmiths_upgrade_starts_within_reach_and_each_level_costs_nearly_half_as_much_again()
    {
        var data = Resources.Load<UpgradeData>("Upgrades/Blacksmiths");

        Assert.NotNull(data);
        Assert.Empty(_world.LogCapture.Errors);
        Assert.Equal("Smiths", data.GetName(localised: false));
        Assert.Equal(["$100", "$145", "$210", "$304", "$442"], Enumerable.Range(0, 5).Select(l => data.GetFormattedCost(l, localised: false)));
        Assert.False(data.IsAtLevelCap(1000));
        for (int level = 1; level < 40; level++)
        {
            // The cast avoids integer division. Prices are whole, so the ratio wavers around 1.45,
            // as in 210 / 145 ≈ 1.448, and a range is checked.
            double ratio = (double)data.GetCost(level) / data.GetCost(level - 1);
            Assert.InRange(ratio, 1.4, 1.5);
        }
    }
}
