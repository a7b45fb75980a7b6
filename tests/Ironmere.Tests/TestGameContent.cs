using System.Reflection;
using Bellows.Content;
using Bellows.Testing;
using Ironmere.Gameplay;

namespace Ironmere.Tests;

/// <summary>Content read as the game reads it (the shipped folder by default, or a fixture folder), whose type names may also name this assembly's test types.</summary>
internal static class TestGameContent
{
    public static IReadOnlyList<Assembly> Types { get; } = [GameContent.Assembly, typeof(TestGameContent).Assembly];

    public static JsonContentProvider Provider(string? contentRoot = null) => new(contentRoot ?? TestContent.ContentRoot, Types);

    public static TestWorld CreateWorld(string? contentRoot = null) => new(Provider(contentRoot));
}
