using System.Text.Json;
using System.Text.Json.Serialization;
using Ironmere.App.Economy;

namespace Ironmere.App;

/// <summary>
/// The figures of one run, written as JSON by --report: how it ran, and its economy. The key names are
/// read by balancing scripts; add keys, never rename them.
/// </summary>
public sealed record RunReport
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public required string Scene { get; init; }

    /// <summary>"headless" or "window".</summary>
    public required string Mode { get; init; }

    public int Frames { get; init; }

    public double SecondsSimulated { get; init; }

    /// <summary>The same as <see cref="SecondsSimulated"/>, under the name the economy keys use.</summary>
    public double SimulatedSeconds => SecondsSimulated;

    public double WallSeconds { get; init; }

    /// <summary>Frames run per second of wall-clock time.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? Math.Round(Frames / WallSeconds, 1) : 0;

    public int Errors { get; init; }

    /// <summary>The same as <see cref="Errors"/>, under the name the economy keys use.</summary>
    public int ErrorsLogged => Errors;

    public int Warnings { get; init; }

    public int ExitCode { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Taps the scripted player made, by button.</summary>
    public IReadOnlyDictionary<string, int> Presses { get; init; } = new Dictionary<string, int>();

    public bool LineStarted { get; init; }

    public long Balance { get; init; }

    public long StartMoney { get; init; }

    public long EarnedFromHits { get; init; }

    public long EarnedFromWeapons { get; init; }

    public long Spent { get; init; }

    public IReadOnlyDictionary<string, long> PaidIn { get; init; } = new Dictionary<string, long>();

    public IReadOnlyDictionary<string, long> TakenOut { get; init; } = new Dictionary<string, long>();

    public int Hits { get; init; }

    public int WeaponsRevealed { get; init; }

    public int IngotsSpawned { get; init; }

    public int Blacksmiths { get; init; }

    public int RowLength { get; init; }

    public IReadOnlyList<int> BlacksmithLevels { get; init; } = [];

    public int UpgradeLevel { get; init; }

    public IReadOnlyList<double> BlacksmithTimes { get; init; } = [];

    public IReadOnlyList<double> UpgradeTimes { get; init; } = [];

    public IReadOnlyList<long> EarningsPerMinute { get; init; } = [];

    public bool LedgerBalanced { get; init; }

    public IReadOnlyList<string> LedgerProblems { get; init; } = [];

    /// <summary>This report with the economy's figures filled in.</summary>
    public RunReport With(EconomyFigures e) => this with
    {
        LineStarted = e.LineStarted,
        Balance = e.Balance,
        StartMoney = e.StartMoney,
        EarnedFromHits = e.EarnedFromHits,
        EarnedFromWeapons = e.EarnedFromWeapons,
        Spent = e.Spent,
        PaidIn = e.PaidIn,
        TakenOut = e.TakenOut,
        Hits = e.Hits,
        WeaponsRevealed = e.WeaponsRevealed,
        IngotsSpawned = e.IngotsSpawned,
        Blacksmiths = e.Blacksmiths,
        RowLength = e.RowLength,
        BlacksmithLevels = e.BlacksmithLevels,
        UpgradeLevel = e.UpgradeLevel,
        BlacksmithTimes = e.BlacksmithTimes,
        UpgradeTimes = e.UpgradeTimes,
        EarningsPerMinute = e.EarningsPerMinute,
        LedgerBalanced = e.LedgerBalanced,
        LedgerProblems = e.LedgerProblems,
    };

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, ToJson() + "\n");
    }
}
