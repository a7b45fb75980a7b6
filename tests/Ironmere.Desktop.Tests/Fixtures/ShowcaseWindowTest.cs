using Bellows;
using Bellows.Desktop;
using Ironmere.App;
using Ironmere.Tests.Fixtures;
using Xunit;

namespace Ironmere.Desktop.Tests;

/// <summary>
/// A showcase played in a real window over the shipped content: a temporary folder of the test's own for
/// screenshots and saves, removed afterwards, and the window opened on the showcase's scene.
/// </summary>
public abstract class ShowcaseWindowTest : IDisposable
{
    private readonly string _label;

    /// <param name="label">the showcase's name in the folder and the window title ("paths" gives "Ironmere paths test 540x960")</param>
    protected ShowcaseWindowTest(string label)
    {
        _label = label;
        Dir = Path.Combine(Path.GetTempPath(), $"ironmere-{label}-window-tests", Guid.NewGuid().ToString("n"));
    }

    /// <summary>The test's own folder.</summary>
    protected string Dir { get; }

    public void Dispose()
    {
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }

    /// <summary>The title of this showcase's window at a size, which input is sent to.</summary>
    protected string TitleAt(int width, int height) => $"Ironmere {_label} test {width}x{height}";

    /// <summary>
    /// Opens the window's host (<paramref name="host"/>) and a world at the size and loads <paramref name="demo"/>'s scene. With
    /// <paramref name="services"/> the service layer starts first with its files there, after the
    /// showcase's own start-up when <paramref name="prepareStartup"/> asks for it. The caller disposes
    /// the world.
    /// </summary>
    protected World Open(string demo, int width, int height, int frameLimit, string shotPath, out DesktopHost host, string? services = null, bool prepareStartup = false)
    {
        host = new DesktopHost(new DesktopOptions
        {
            Width = width, Height = height, FrameLimit = frameLimit, ScreenshotPath = shotPath,
            Title = TitleAt(width, height), ContentRoot = ShippedGame.ContentRoot,
        });
        var world = new World(host.Clock, ShippedGame.Content());
        try
        {
            world.DisplayState.Resize(width, height);
            if (prepareStartup) DemoScenes.PrepareStartup(demo);
            if (services is not null) ShippedGame.StartServices(world, services);
            Assert.NotNull(world.LoadSceneNow(DemoScenes.SceneFor(demo)));
        }
        catch
        {
            world.Dispose();
            throw;
        }
        return world;
    }
}
