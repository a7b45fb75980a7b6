using System.Reflection;
using Bellows.Content;
using Bellows.Testing;

namespace Bellows.Tests.Content;

/// <summary>The small content folder under Fixtures/, copied next to the test assembly, naming this assembly's fixture types.</summary>
internal static class FixtureContent
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>The assembly of the fixture components and assets that test content names.</summary>
    public static Assembly Types { get; } = typeof(FixtureContent).Assembly;

    public static JsonContentProvider Provider() => new(Root, Types);

    public static TestWorld World() => TestContent.CreateWorld(Root, Types);

    public static T Find<T>(string path) where T : class
        => GameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");
}
