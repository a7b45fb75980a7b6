namespace Ironmere.App.Economy;

/// <summary>The economy of a run at one moment: money from the line's start on, and what the line did.</summary>
public sealed record EconomyFigures
{
    /// <summary>Whether the line had started; before that every figure below is 0 or empty.</summary>
    public bool LineStarted { get; init; }

    public long Balance { get; init; }

    /// <summary>The balance once the line had started, after the game's own start-up changes.</summary>
    public long StartMoney { get; init; }

    public long EarnedFromHits { get; init; }

    public long EarnedFromWeapons { get; init; }

    /// <summary>Everything taken from the balance since the start.</summary>
    public long Spent { get; init; }

    /// <summary>Money in since the start, by ledger source.</summary>
    public IReadOnlyDictionary<string, long> PaidIn { get; init; } = new Dictionary<string, long>();

    /// <summary>Money out since the start, by ledger source.</summary>
    public IReadOnlyDictionary<string, long> TakenOut { get; init; } = new Dictionary<string, long>();

    public int Hits { get; init; }

    public int WeaponsRevealed { get; init; }

    public int IngotsSpawned { get; init; }

    public int Blacksmiths { get; init; }

    /// <summary>Places in the row, bought or not: when it equals <see cref="Blacksmiths"/> every one was bought.</summary>
    public int RowLength { get; init; }

    public IReadOnlyList<int> BlacksmithLevels { get; init; } = [];

    public int UpgradeLevel { get; init; }

    /// <summary>Simulated seconds at which each blacksmith of this run joined the row.</summary>
    public IReadOnlyList<double> BlacksmithTimes { get; init; } = [];

    /// <summary>Simulated seconds at which each level of the blacksmith upgrade was bought in this run.</summary>
    public IReadOnlyList<double> UpgradeTimes { get; init; } = [];

    /// <summary>Simulated seconds at which each level of every other upgrade (the feeder, the offline earnings) was bought in this run, by upgrade.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<double>> OtherUpgradeTimes { get; init; } = new Dictionary<string, IReadOnlyList<double>>();

    /// <summary>Money in during each whole minute of simulated time since the run began.</summary>
    public IReadOnlyList<long> EarningsPerMinute { get; init; } = [];

    /// <summary>Stages whose level-complete control was pressed in this run.</summary>
    public int StagesCompleted { get; init; }

    /// <summary>Of those, the stages that were the last of their level.</summary>
    public int LevelsCompleted { get; init; }

    /// <summary>The saved progress at the end: the level and the stage within it, both counted from 0.</summary>
    public int Level { get; init; }

    public int Stage { get; init; }

    public long EarnedFromStageRewards { get; init; }

    /// <summary>What the offline earnings pop-ups paid in this run (from its start, so a collect before the line started counts too).</summary>
    public long OfflineEarningsPaid { get; init; }

    /// <summary>Simulated seconds at which each stage of this run was completed.</summary>
    public IReadOnlyList<double> StageTimes { get; init; } = [];

    /// <summary>The balance is the start plus what came in minus what went out, and every source with a counterpart agrees with it.</summary>
    public bool LedgerBalanced { get; init; }

    /// <summary>Why the ledger is not balanced, one line each; empty when it is.</summary>
    public IReadOnlyList<string> LedgerProblems { get; init; } = [];
}
