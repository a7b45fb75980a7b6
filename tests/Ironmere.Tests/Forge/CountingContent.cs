using Bellows;

namespace Ironmere.Tests.Forge;

/// <summary>Passes every request on to the real content and remembers the resource paths asked for.</summary>
internal sealed class CountingContent(IContentProvider inner) : IContentProvider
{
    public List<string> Requests { get; } = new();

    public IReadOnlyList<string> BuildList => inner.BuildList;

    public bool HasScene(string name) => inner.HasScene(name);

    public IReadOnlyList<GameObject> BuildScene(string name) => inner.BuildScene(name);

    public object? LoadResource(string path, Type type)
    {
        Requests.Add(path);
        return inner.LoadResource(path, type);
    }

    public IReadOnlyList<object> LoadAllResources(string folder, Type type) => inner.LoadAllResources(folder, type);
}
