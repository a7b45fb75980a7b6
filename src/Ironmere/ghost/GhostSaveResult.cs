namespace VexaGameplay;

/// <summary>How the save at the end of a recording went: the file it wrote, or what stopped it.</summary>
public readonly record struct GhostSaveResult(bool Saved, string LevelId, string? FileName, string? Path, string? Error);
