using Bellows;

namespace Ironmere.Gameplay;

/// <summary>
/// What the forge line did in this world, counted where it happens: hits and their pay, weapons revealed
/// and their value, ingots and blacksmiths that joined the line, upgrade levels applied, stage rewards
/// paid. Read by the run report and the tests; the line never reads it. The money counts are the line's
/// own tally of what it meant to pay, kept apart from the ledger on purpose: the report holds the two
/// against each other, so a payment lost, doubled or cut short at the bank shows.
/// </summary>
public sealed class ForgeStats
{
    public int Hits { get; private set; }
    public long HitMoney { get; private set; }
    public int WeaponsRevealed { get; private set; }
    public long WeaponMoney { get; private set; }
    public int IngotsSpawned { get; private set; }
    public int BlacksmithsSpawned { get; private set; }
    public int BlacksmithLevelsRaised { get; private set; }
    public int StagesRewarded { get; private set; }
    public long StageRewardMoney { get; private set; }
    public int SmithRescues { get; private set; }
    public long SmithRescueMoney { get; private set; }

    /// <summary>The stats of the running world (made on first use), or null outside a world.</summary>
    public static ForgeStats? Current => World.Current?.GetService(_ => new ForgeStats());

    public void CountHit(long pay)
    {
        Hits++;
        HitMoney += pay;
    }

    public void CountWeapon(long value)
    {
        WeaponsRevealed++;
        WeaponMoney += value;
    }

    public void CountIngotSpawned() => IngotsSpawned++;

    public void CountBlacksmithSpawned() => BlacksmithsSpawned++;

    public void CountBlacksmithLevelRaised() => BlacksmithLevelsRaised++;

    public void CountSmithRescue(long amount)
    {
        SmithRescues++;
        SmithRescueMoney += amount;
    }

    public void CountStageReward(long reward)
    {
        StagesRewarded++;
        StageRewardMoney += reward;
    }
}
