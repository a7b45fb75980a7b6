using Bellows;

namespace Ironmere.Tests.Forge;

/// <summary>Empty scenes by name, for tests that need scene loads but no authored files.</summary>
internal sealed class StubContent : IContentProvider
{
    public StubContent(params string[] scenes) => BuildList = scenes;

    public IReadOnlyList<string> BuildList { get; }

    public bool HasScene(string name) => BuildList.Contains(name);

    public IReadOnlyList<GameObject> BuildScene(string name) => [];

    public object? LoadResource(string path, Type type) => null;

    public IReadOnlyList<object> LoadAllResources(string folder, Type type) => [];
}
