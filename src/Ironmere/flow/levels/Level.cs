namespace GameRequests;

/// <summary>A level as a server would describe it.</summary>
[Serializable]
public class Level
{
    public string? category;
    public string? levelType;
    public string? clientID;
    public string[]? stageIDs;
}
