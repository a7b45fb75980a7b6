using Bellows;
using Ironmere.App.Demos;

namespace Ironmere.App;

/// <summary>The kit's showcase scenes: content/Scenes/Demos/Name.scene.json, opened with --demo name.</summary>
public static class DemoScenes
{
    public const string Folder = "Demos";

    /// <summary>
    /// Needs at least one character: "punch" becomes "Demos/Punch".
    /// </summary>
    public static string SceneFor(string demo) => $"{Folder}/{char.ToUpperInvariant(demo[0])}{demo[1..]}";

    /// <summary>
    /// What a showcase needs in place before the service layer starts: the tournament keeps its progress
    /// in the tournament bucket, which the game itself does not register.
    /// </summary>
    public static void PrepareStartup(string demo)
    {
        if (string.Equals(demo, "tournament", StringComparison.OrdinalIgnoreCase))
            new GameObject("Save data").AddComponent<TournamentDemoSaveData>();
    }

    public static IReadOnlyList<string> Available(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "Scenes", Folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.scene.json")
            .Select(f => Path.GetFileName(f)[..^".scene.json".Length].ToLowerInvariant())
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
