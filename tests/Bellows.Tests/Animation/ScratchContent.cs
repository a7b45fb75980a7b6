using Bellows.Content;

namespace Bellows.Tests.Animation;

/// <summary>A throwaway content folder written by a test, for content too small to keep as fixture files.</summary>
internal sealed class ScratchContent : IDisposable
{
    public ScratchContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "bellows-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ScratchContent Write(string relative, string json)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    public JsonContentProvider Provider() => new(Root, Content.FixtureContent.Types);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
