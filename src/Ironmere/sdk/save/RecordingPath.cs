namespace VexaCore;

/// <summary>Where a recording goes, or why it cannot go anywhere.</summary>
public readonly record struct RecordingPath(string? FullPath, string? Problem)
{
    public bool Ok => FullPath is not null;

    public static RecordingPath Refused(string problem) => new(null, problem);
}
