using Bellows.Content;
using Bellows.Testing;

namespace Bellows.Tests.Content;

/// <summary>The small content folder under Fixtures/, copied next to the test assembly.</summary>
internal static class FixtureContent
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public static JsonContentProvider Provider() => new(Root);

    public static TestWorld World() => TestContent.CreateWorld(Root);

    public static T Find<T>(string path) where T : class
        => GameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");
}
