using Bellows;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

/// <summary>
/// A player who spent the start money on ingots before buying a blacksmith: nothing on the line can
/// earn, so after the wait the furnace makes up the first blacksmith's price, and only then.
/// </summary>
public sealed class SmithRescueTests : IDisposable
{
    private const int SmithPrice = 150;

    private static readonly string s_shipped = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly ForgeLine _line = new(slots: 3, configure: c =>
    {
        RowRig.Config(c);
        c.AddBlacksmithButtonData.BlacksmithPrice = SmithPrice;
        c.AddIngotButtonData.IngotPrice = 10;
    });

    private const string FEEDER_ASSET = "Upgrades/AutoFeeder";

    private readonly RowRig _rig = new();
    private readonly AuthoredContent _content = new();

    public void Dispose()
    {
        _line.Dispose();
        _rig.Dispose();
        _content.Dispose();
    }

    /// <summary>A feeder authored as the forge scene authors it, on the shipped feeder asset.</summary>
    private FurnaceFeeder Feeder()
    {
        _content.Asset(FEEDER_ASSET, File.ReadAllText(Path.Combine(s_shipped, "Resources", FEEDER_ASSET + ".json")));
        var feeder = _content.Place("Furnace Feeder", $$"""
            { "components": [ { "type": "FurnaceFeeder", "m_feederUpgradeData": "@{{FEEDER_ASSET}}" } ] }
            """).GetComponent<FurnaceFeeder>()!;
        GameplayEvents.SendGameStartedEvent();
        return feeder;
    }

    [Theory]
    // money, blacksmiths bought, ingots riding round: what the furnace gives after the wait
    [InlineData(140L, 0, 3, 10L)]
    [InlineData(0L, 0, 0, 150L)]
    [InlineData(149L, 0, 1, 1L)]
    [InlineData(150L, 0, 3, 0L)]   // can buy one: nothing to make up
    [InlineData(100L, 1, 2, 0L)]   // a blacksmith works the line: it earns
    public void Without_a_blacksmith_and_the_money_for_one_the_furnace_makes_up_the_price_after_the_wait(long money, int smiths, int ingots, long given)
    {
        var (manager, _) = _rig.Row(2);
        for (int i = 0; i < smiths; i++) GameplayEvents.SendAddBlacksmith();
        for (int i = 0; i < ingots; i++) GameplayEvents.SendAddIngot();
        Assert.Equal(smiths, manager.SpawnedBlacksmiths.Count);
        Payments.Override(money, MoneySources.RESET);
        var feeder = Feeder();

        _line.World.StepSeconds(FurnaceFeeder.STUCK_WAIT - 0.2f);
        Assert.Equal(money, _line.Bank.Money());
        _line.World.StepSeconds(0.4f);

        Assert.Equal(money + given, _line.Bank.Money());
        Assert.Equal(given, _line.Ledger.PaidIn(MoneySources.SMITH_RESCUE));
        Assert.Equal(given, _line.Stats.SmithRescueMoney);
        Assert.Equal(given, feeder.SmithRescueMoney);
        // Once made up, it is never paid again while the player can buy.
        _line.World.StepSeconds(FurnaceFeeder.STUCK_WAIT * 3);
        Assert.Equal(given, _line.Ledger.PaidIn(MoneySources.SMITH_RESCUE));
        if (given > 0) Assert.True(_line.Bank.CanAfford(SmithPrice, null));
    }
}
