namespace GameRequests;

/// <summary>The order of levels as a server would give it.</summary>
[Serializable]
public class LevelOrder
{
    public string[]? orderedLevelIDs;
}
