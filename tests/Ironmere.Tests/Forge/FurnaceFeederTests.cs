using Bellows;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

/// <summary>The furnace feeding the belt by itself: its pace per level, its price (none) and its patience.</summary>
public sealed class FurnaceFeederTests : IDisposable
{
    private const string FEEDER_ASSET = "Upgrades/AutoFeeder";

    private readonly ForgeLine _line = new(slots: 3);
    private readonly AuthoredContent _content = new();

    public void Dispose()
    {
        _line.Dispose();
        _content.Dispose();
    }

    /// <summary>A feeder authored as the forge scene authors it, on the shipped feeder asset (copied as it ships).</summary>
    private FurnaceFeeder Feeder(int level)
    {
        _content.Asset(FEEDER_ASSET, File.ReadAllText(Path.Combine(ShippedGame.ContentRoot, "Resources", FEEDER_ASSET + ".json")));
        var feeder = _content.Place("Furnace Feeder", $$"""
            { "components": [ { "type": "FurnaceFeeder", "m_feederUpgradeData": "@{{FEEDER_ASSET}}" } ] }
            """).GetComponent<FurnaceFeeder>()!;
        for (int i = 0; i < level; i++) UpgradeManager.Instance!.Upgrade(ProjectUpgrades.AUTO_FEEDER);
        GameplayEvents.SendGameStartedEvent();
        return feeder;
    }

    // A feeder working with money to spare: nothing stuck, only its own pace feeds.
    private void Rich() => Payments.PayIn(10_000, MoneySources.DEVELOPER);

    [Theory]
    [InlineData(1, 4f)]
    [InlineData(2, 2f)]
    [InlineData(3, 60f / 45f)]
    public void Each_level_feeds_faster_and_the_fed_ingots_cost_nothing(int level, float interval)
    {
        Rich();
        var feeder = Feeder(level);
        Assert.Equal(interval, feeder.FeedInterval, 3);
        long balance = _line.Bank.Money();

        _line.World.StepSeconds(interval - 0.1f);
        Assert.Equal(0, feeder.Fed);
        _line.World.StepSeconds(0.2f);
        Assert.Equal(1, feeder.Fed);
        Assert.Equal(1, _line.Stats.IngotsSpawned);
        Assert.Equal(balance, _line.Bank.Money());
        Assert.Equal(0, feeder.FedWhileStuck);
    }

    [Fact]
    public void Not_bought_it_feeds_nothing_to_a_player_who_can_pay()
    {
        Rich();
        var feeder = Feeder(level: 0);
        Assert.True(float.IsPositiveInfinity(feeder.FeedInterval));
        _line.World.StepSeconds(30f);
        Assert.Equal(0, feeder.Fed);
        Assert.Equal(0, _line.Stats.IngotsSpawned);
    }

    [Fact]
    public void A_line_that_cannot_take_an_ingot_is_not_fed_and_nothing_is_charged()
    {
        Rich();
        var feeder = Feeder(level: 3);
        long balance = _line.Bank.Money();
        // A reveal holds the line; nothing ends this one until the test says so.
        GameplayEvents.SendWeaponUgradeStart(null!);
        Assert.False(_line.Belt.CanTakeIngot);
        _line.World.StepSeconds(10f);
        Assert.Equal(0, feeder.Fed);

        // Going again, the time waited feeds at once, but one ingot and not a burst of the ones missed.
        GameplayEvents.SendWeaponUgradeCompleted(null!);
        _line.World.Step(2);
        Assert.Equal(1, feeder.Fed);
        _line.World.Step(10);
        Assert.Equal(1, feeder.Fed);
        Assert.Equal(balance, _line.Bank.Money());
    }

    [Fact]
    public void The_feeder_rests_between_games()
    {
        Rich();
        var feeder = Feeder(level: 2);
        GameplayEvents.SendStageCompleteEvent();
        _line.World.StepSeconds(10f);
        Assert.Equal(0, feeder.Fed);
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(24L, true)]
    [InlineData(25L, false)]
    public void A_player_who_cannot_pay_for_an_ingot_with_nothing_on_the_line_gets_a_free_one_after_the_wait(long money, bool stuck)
    {
        Payments.Override(money, MoneySources.RESET);
        var feeder = Feeder(level: 0);

        _line.World.StepSeconds(FurnaceFeeder.STUCK_WAIT - 0.2f);
        Assert.Equal(0, feeder.Fed);
        _line.World.StepSeconds(0.4f);
        Assert.Equal(stuck ? 1 : 0, feeder.FedWhileStuck);
        Assert.Equal(money, _line.Bank.Money());
    }

    [Fact]
    public void No_free_ingot_while_one_is_still_on_the_line()
    {
        Payments.Override(0, MoneySources.RESET);
        GameplayEvents.SendAddIngot();
        Assert.Single(_line.Belt.Ingots);
        var feeder = Feeder(level: 0);
        _line.World.StepSeconds(FurnaceFeeder.STUCK_WAIT * 2);
        Assert.Equal(0, feeder.Fed);
    }
}
