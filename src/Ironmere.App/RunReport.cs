using System.Text.Json;
using System.Text.Json.Nodes;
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

    /// <summary>
    /// The live heap in megabytes after a full collection at each whole simulated hour (the first entry
    /// at hour 1): flat figures mean a long session does not gather memory.
    /// </summary>
    public IReadOnlyList<double> LiveHeapMegabytesByHour { get; init; } = [];

    /// <summary>The economy of the run, written into the same flat object after the keys above.</summary>
    [JsonIgnore]
    public EconomyFigures Economy { get; init; } = new();

    public string ToJson()
    {
        var report = JsonSerializer.SerializeToNode(this, s_json)!.AsObject();
        foreach (var (key, value) in JsonSerializer.SerializeToNode(Economy, s_json)!.AsObject())
        {
            report[key] = value?.DeepClone();
        }
        return report.ToJsonString(s_json);
    }

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, ToJson() + "\n");
    }
}
