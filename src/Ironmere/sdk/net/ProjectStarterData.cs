using Bellows.Net;

/// <summary>The project-setup record of the maker's tooling; the game reads none of it.</summary>
[Serializable]
public class ProjectStarterData : ServerData
{
    public override ProjectStarterData CreateFromJSON(string jsonString) => Json.FromJson<ProjectStarterData>(jsonString);
}
