using System.Reflection;
using Bellows.Content;

namespace Bellows.Testing;

/// <summary>Test worlds over authored content: the shipped content folder by default, or a fixture folder.</summary>
public static class TestContent
{
    private static readonly Lazy<string> s_root = new(FindContentRoot);

    /// <summary>The content folder copied next to the test assembly, else the repository's own.</summary>
    public static string ContentRoot => s_root.Value;

    /// <summary>A test world over the content folder (the shipped one by default), whose type names may name the engine's types and those of <paramref name="typeAssemblies"/>.</summary>
    public static TestWorld CreateWorld(string? contentRoot = null, params IEnumerable<Assembly> typeAssemblies)
        => new(new JsonContentProvider(contentRoot ?? ContentRoot, typeAssemblies));

    private static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder next to '{AppContext.BaseDirectory}' or above '{Directory.GetCurrentDirectory()}'.");
    }
}
