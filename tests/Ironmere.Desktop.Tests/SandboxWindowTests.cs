/*
 * Loads the Sandbox scene into a world, runs it in a real window and checks the result from
 * outside the engine, through a saved screenshot or a click sent by xdotool. Each test opens the
 * scene before the window runs and hooks FrameEnded to read positions or send input while frames
 * go by. The assertions on the outcome follow once the run has returned. Screenshots go to a temp
 * folder that Dispose removes.
 */
using System.Numerics;
using Bellows;
using Bellows.Desktop;
using Bellows.Rendering;
using Bellows.UI;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Desktop.Tests;

/// <summary>The Sandbox scene in a real window: what it draws, and a click through the whole input path.</summary>
public sealed class SandboxWindowTests : IDisposable
{
    private static readonly (int R, int G, int B) s_clearColour = (0x1E, 0x22, 0x30);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-desktop-tests", Guid.NewGuid().ToString("n"));


    /// <summary>
    /// The data path is set before the scene loads, so anything the scene reads or saves while
    /// starting goes to the temp folder. The caller owns the returned world and disposes it.
    /// </summary>
    private World OpenSandbox(DesktopHost host)
    {
        var world = new World(host.Clock, ShippedGame.Content());
        world.ApplicationState.PersistentDataPath = _dir;
        Assert.NotNull(world.LoadSceneNow("Sandbox"));
        return world;
    }

    [Fact]
    public void The_screenshot_shows_the_lit_scene_where_the_camera_puts_it_and_the_ui_over_it()
    {
        DisplayGuard.Require();
        var path = Path.Combine(_dir, "shots", "sandbox.png");
        var host = new DesktopHost(new DesktopOptions { FrameLimit = 8, ScreenshotPath = path, Title = "Ironmere screenshot test", ContentRoot = ShippedGame.ContentRoot });
        using var world = OpenSandbox(host);

        // Where the engine's camera says things are; the picture must agree, which also rules out a mirrored view.
        var expected = new Dictionary<string, Vector3>();
        Rect label = default, button = default;
        host.FrameEnded += frame =>
        {
            // The positions are taken once, after the first frame, and kept for comparison with
            // the picture when the window has closed.
            if (frame != 1) return;
            var camera = Camera.main!;
            foreach (var name in new[] { "Cube", "Sphere", "Cylinder" }) expected[name] = camera.WorldToScreenPoint(GameObject.Find(name)!.transform.position);
            label = ((RectTransform)GameObject.Find("Canvas/Label")!.transform).screenRect;
            button = ((RectTransform)GameObject.Find("Canvas/Button")!.transform).screenRect;
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        Assert.True(host.ScreenshotSaved);

        var shot = Screenshot.Load(path);
        // The options name no size, so this is the default window.
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 200, $"only {shot.DistinctColours()} colours: the shading is missing");
        // The corner shows bare background, while the point 20 pixels above the bottom edge must
        // have something drawn over it.
        Assert.Equal(s_clearColour, shot.At(2, 2));
        Assert.NotEqual(s_clearColour, shot.At(270, 940));

        // Lighting changes the exact shade, so a hue is told by the gaps between channels: (180,
        // 60, 50) passes as red, an even grey does not.
        AssertHue(shot.AtBottomLeft(expected["Cube"].X, expected["Cube"].Y), "red", c => c.R > c.G + 40 && c.R > c.B + 40);
        AssertHue(shot.AtBottomLeft(expected["Sphere"].X, expected["Sphere"].Y), "blue", c => c.B > c.R + 40 && c.B > c.G);
        AssertHue(shot.AtBottomLeft(expected["Cylinder"].X, expected["Cylinder"].Y), "yellow", c => c.R > c.B + 60 && c.G > c.B + 40);
        // The cube must lie left of the middle and the cylinder right of it, so a mirrored picture
        // would put the wrong hue at each point.
        Assert.True(expected["Cube"].X < shot.Width / 2f && expected["Cylinder"].X > shot.Width / 2f);

        // Light letters on the dark banner, and the orange button.
        int brightest = shot.Brightest((int)label.xMin, shot.Height - (int)label.yMax, (int)label.xMax, shot.Height - (int)label.yMin);
        Assert.True(brightest > 200, $"the label's area is no brighter than {brightest}: no text was drawn");
        // Sampled 12 pixels in from the left edge and not at the centre, where a caption would be
        // in the way.
        AssertHue(shot.AtBottomLeft(button.xMin + 12, button.center.Y), "orange", c => c.R > 160 && c.G is > 70 and < 160 && c.B < 90);
    }

    [Fact]
    public async Task A_real_mouse_click_on_the_button_rewrites_the_label()
    {
        DisplayGuard.Require();
        const string title = "Ironmere click test";
        // Ten seconds at most; the test quits as soon as the label changes.
        var host = new DesktopHost(new DesktopOptions { FrameLimit = 600, Title = title, ContentRoot = ShippedGame.ContentRoot });
        using var world = OpenSandbox(host);
        var label = GameObject.Find("Canvas/Label")!.GetComponent<Text>()!;
        Assert.Equal("Welcome to the forge", label.text);

        Task? clicking = null;
        int changedAt = 0;
        host.FrameEnded += frame =>
        {
            if (frame == 10)
            {
                var r = ((RectTransform)GameObject.Find("Canvas/Button")!.transform).screenRect;
                // Screen rectangles count y from the bottom and the window from the top: in a
                // window 960 high, a centre at 100 becomes 860.
                int x = (int)r.center.X, y = Display.height - (int)r.center.Y;
                // The click is sent from another thread because this handler runs inside the frame
                // loop, which must go on drawing and reading input for the click to arrive.
                clicking = Task.Run(() => Xdotool.Click(title, x, y));
            }
            // Only the first change is recorded, as its frame number is checked later. If the
            // label never changes, the frame limit ends the run and the text assertion fails.
            if (changedAt == 0 && label.text != "Welcome to the forge")
            {
                changedAt = frame;
                world.ApplicationState.QuitRequested = true;
            }
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));

        Assert.NotNull(clicking);
        // Rethrows what xdotool reported, if it failed.
        await clicking.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("The hammer rings!", label.text);
        // The click is started at the end of frame 10, so an earlier change would have another
        // cause.
        Assert.True(changedAt > 10, $"the label changed at frame {changedAt}, before the click was sent");
    }

    private static void AssertHue((int R, int G, int B) c, string hue, Func<(int R, int G, int B), bool> test)
        => Assert.True(test(c), $"expected {hue} there, got rgb{c}");

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }
}
