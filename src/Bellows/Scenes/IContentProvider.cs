namespace Bellows;

/// <summary>Where scenes, templates and assets come from. The JSON content loader is the real one.</summary>
public interface IContentProvider
{
    /// <summary>Scene names in build order.</summary>
    IReadOnlyList<string> BuildList { get; }

    bool HasScene(string name);

    /// <summary>Builds a scene's roots as detached objects; throws <see cref="ContentException"/> on bad content.</summary>
    IReadOnlyList<GameObject> BuildScene(string name);

    /// <summary>A template (a detached object) or an asset at a resource path, or null when there is none.</summary>
    object? LoadResource(string path, Type type);

    /// <summary>Every resource under a folder that is of the given type.</summary>
    IReadOnlyList<object> LoadAllResources(string folder, Type type);
}
