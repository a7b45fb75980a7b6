namespace Bellows.Tests.Content;

public class FixtureAsset : Asset
{
    public string title = "";
    public FixtureStats stats = new();
    public List<FixtureStats> levels = new();
    public FixtureAsset? next;

    /// <summary>What OnLoaded saw: the fields must already be filled by then.</summary>
    public string? LoadedTitle { get; private set; }

    public int LoadedCalls { get; private set; }

    protected internal override void OnLoaded()
    {
        LoadedTitle = title;
        LoadedCalls++;
    }
}
