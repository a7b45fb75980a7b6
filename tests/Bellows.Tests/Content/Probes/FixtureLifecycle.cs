namespace Bellows.Tests.Content;

/// <summary>Records validation and waking into one shared list, as "name.Hook:value".</summary>
public class FixtureLifecycle : Behaviour
{
    public static readonly List<string> Events = new();

    public int value;

    protected override void OnValidate() => Events.Add($"{name}.OnValidate:{value}");

    protected override void Awake() => Events.Add($"{name}.Awake:{value}");

    protected override void OnDestroy() => Events.Add($"{name}.OnDestroy:{value}");
}
