using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ironmere.App;

/// <summary>The figures of one run, written as JSON by --report.</summary>
public sealed record RunReport(
    string Scene,
    string Mode,
    int Frames,
    double SecondsSimulated,
    int Errors,
    int Warnings,
    int ExitCode)
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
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
