using Bellows.Testing;

namespace Bellows.Tests;

/// <summary>
/// A throw-away content folder a test writes its scenes and assets into. build.json always lists the
/// scenes written so far, so a folder is loadable after any write.
/// </summary>
internal sealed class ScratchContent : IDisposable
{
    public ScratchContent(string name) => Root = Path.Combine(Path.GetTempPath(), name, Guid.NewGuid().ToString("n"));

    public string Root { get; }

    public void Write(string relative, string text) => WriteBytes(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void WriteBytes(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        WriteBuildList();
    }

    /// <summary>The folder with nothing in it but its build list.</summary>
    public string Empty()
    {
        WriteBuildList();
        return Root;
    }

    public TestWorld CreateWorld() => TestContent.CreateWorld(Empty(), Content.FixtureContent.Types);

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
        catch (IOException) { }
    }

    private void WriteBuildList()
    {
        Directory.CreateDirectory(Root);
        var scenesDir = Path.Combine(Root, "Scenes");
        var scenes = Directory.Exists(scenesDir)
            ? Directory.GetFiles(scenesDir, "*.scene.json").Select(f => $"\"{Path.GetFileName(f)[..^".scene.json".Length]}\"")
            : [];
        File.WriteAllText(Path.Combine(Root, "build.json"), $"{{ \"scenes\": [{string.Join(", ", scenes)}] }}");
    }
}
