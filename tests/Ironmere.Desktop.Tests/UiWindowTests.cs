/*
 * Draws small canvases in a real window and checks the screenshot, the layout and the reaction to
 * real mouse input. Each test builds a host and a world, lays out its objects with the helpers
 * here, runs the host to its end and only then loads the picture. Tests with input act from
 * FrameEnded: they start xdotool on another thread and ask to quit once the awaited state is seen,
 * with the frame limit as the backstop. Positions are given from the bottom left, while the mouse
 * counts y from the top.
 */
using System.Diagnostics;
using System.Numerics;
using Bellows;
using Bellows.Desktop;
using Bellows.Rendering;
using Bellows.UI;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Desktop.Tests;

/// <summary>The UI in a real window: what sprites, fills and text look like on screen, and a held press through real input.</summary>
public sealed class UiWindowTests : IDisposable
{
    /// <summary>
    /// The two colours differ by far more than the tolerance in Near: about (51, 204, 51) against
    /// (204, 26, 26) in bytes.
    /// </summary>
    private static readonly Color s_normal = new(0.2f, 0.8f, 0.2f, 1f);
    private static readonly Color s_pressed = new(0.8f, 0.1f, 0.1f, 1f);

    /// <summary>
    /// The test class is created anew for each test case, so each has its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironmere-ui-window-tests", Guid.NewGuid().ToString("n"));


    /// <summary>
    /// The world runs on the host's clock and gets its display size before a canvas exists, so the
    /// first layout is already made for 540x960.
    /// </summary>
    private static World NewWorld(DesktopHost host)
    {
        var world = new World(host.Clock);
        world.DisplayState.Resize(540, 960);
        return world;
    }

    /// <summary>
    /// The reference resolution equals the display size set in NewWorld, so one canvas unit is one
    /// pixel until the window is resized. The pixel positions in the tests rest on that.
    /// </summary>
    private static Canvas CanvasIn(World world, int sortingOrder = 0)
    {
        var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540, 960);
        return canvas;
    }

    /// <summary>
    /// With anchors and pivot at zero, x and y are the distance from the parent's bottom-left
    /// corner to the box's own. The cast needs RectTransform in the component list, which is why it
    /// is put first here.
    /// </summary>
    private static RectTransform Box(string name, Component parent, float x, float y, float width, float height, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>
    /// The highlighted colour equals the normal one, so a pointer resting on the button changes
    /// nothing, and a zero fade shows the pressed colour at once instead of a blend.
    /// </summary>
    private static Button ColourButton(string name, Component parent, float x, float y)
    {
        var rt = Box(name, parent, x, y, 200f, 120f, typeof(Image), typeof(Button));
        var button = rt.GetComponent<Button>()!;
        button.colors = new ColorBlock { normalColor = s_normal, highlightedColor = s_normal, pressedColor = s_pressed, fadeDuration = 0f };
        return button;
    }

    /// <summary>A 16x16 frame: red bottom rows and sides, green top rows, a blue middle; 4-pixel border.</summary>
    private static Sprite FrameSprite()
    {
        var texture = new Texture2D(16, 16) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // The top rows are tested first, so the two upper corners are green, not red; y
                // counts from the bottom.
                var c = y >= 12 ? new Color(0f, 1f, 0f, 1f) : x < 4 || x >= 12 || y < 4 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 0f, 1f, 1f);
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        // 25 pixels per unit: each texture pixel is four canvas units, so the border is 16 wide on screen.
        return Sprite.Create(texture, new Rect(0f, 0f, 16f, 16f), new Vector2(0.5f, 0.5f), 25f, new Vector4(4f, 4f, 4f, 4f));
    }

    [Fact]
    public void Sliced_sprites_radial_fills_and_outlined_text_land_where_the_layout_puts_them()
    {
        DisplayGuard.Require();
        var path = Path.Combine(_dir, "ui.png");
        var host = new DesktopHost(new DesktopOptions { FrameLimit = 6, ScreenshotPath = path, Title = "Ironmere ui drawing test", ContentRoot = ShippedGame.ContentRoot });
        using var world = NewWorld(host);
        var canvas = CanvasIn(world);
        // The box covers x 40 to 340 and y 600 to 800. The probes at 48, 608 and 792 lie 8 pixels
        // inside its edges, within the 16-pixel border, which must not stretch with the box.
        var sliced = Box("Sliced", canvas, 40f, 600f, 300f, 200f, typeof(Image)).GetComponent<Image>()!;
        sliced.sprite = FrameSprite();
        sliced.type = Image.Type.Sliced;
        var radial = Box("Radial", canvas, 40f, 300f, 200f, 200f, typeof(Image)).GetComponent<Image>()!;
        radial.color = new Color(1f, 1f, 0f, 1f);
        radial.type = Image.Type.Filled;
        radial.fillMethod = Image.FillMethod.Radial360;
        // The box is centred at (140, 400), so the three probes at (80, 340), (200, 460) and (200,
        // 340) fall in three different quarters.
        radial.fillAmount = 0.25f;
        var label = Box("Label", canvas, 40f, 100f, 460f, 100f, typeof(Text), typeof(Outline)).GetComponent<Text>()!;
        label.text = "Forge on";
        label.fontSize = 60;
        label.color = Color.white;
        label.GetComponent<Outline>()!.effectDistance = new Vector2(3f, 3f);

        // Turned a quarter about their centres: a bar standing up and a rounded tile.
        var bar = Box("Bar", canvas, 200f, 440f, 200f, 20f, typeof(Image));
        bar.pivot = new Vector2(0.5f, 0.5f);
        bar.anchoredPosition = new Vector2(400f, 450f);
        bar.localRotation = Quat.Euler(0f, 0f, 90f);
        bar.GetComponent<Image>()!.color = new Color(0f, 1f, 1f, 1f);
        // Turned by 45 degrees, the 80-pixel tile reaches about 56 from its centre before
        // rounding, and about 52 after it. The probe 45 above the centre is therefore filled,
        // though an unturned tile ends at 40. The probe at (35, 35) from the centre is empty,
        // though an unturned tile would cover it.
        var tile = Box("Tile", canvas, 0f, 0f, 80f, 80f, typeof(Image));
        tile.pivot = new Vector2(0.5f, 0.5f);
        tile.anchoredPosition = new Vector2(470f, 250f);
        tile.localRotation = Quat.Euler(0f, 0f, 45f);
        var tileImage = tile.GetComponent<Image>()!;
        tileImage.color = new Color(1f, 0f, 1f, 1f);
        tileImage.cornerRadius = 10f;

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        var shot = Screenshot.Load(path);

        AssertColour(shot.AtBottomLeft(400f, 530f), "cyan", c => c.G > 200 && c.B > 200 && c.R < 60);
        AssertColour(shot.AtBottomLeft(460f, 450f), "background", c => c.G < 100);
        // The tile's corners now point up, down and sideways: its centre and top are filled, its old corner is not.
        AssertColour(shot.AtBottomLeft(470f, 250f), "magenta", c => c.R > 200 && c.B > 200 && c.G < 60);
        AssertColour(shot.AtBottomLeft(470f, 295f), "magenta", c => c.R > 200 && c.B > 200 && c.G < 60);
        AssertColour(shot.AtBottomLeft(505f, 285f), "background", c => c.G < 100 && c.R < 100);

        // The frame: red corners and sides, the green top rows at the top, blue stretched over the middle.
        AssertColour(shot.AtBottomLeft(48f, 608f), "red", c => c.R > 200 && c.G < 60 && c.B < 60);
        AssertColour(shot.AtBottomLeft(48f, 700f), "red", c => c.R > 200 && c.G < 60 && c.B < 60);
        AssertColour(shot.AtBottomLeft(190f, 792f), "green", c => c.G > 200 && c.R < 60 && c.B < 60);
        AssertColour(shot.AtBottomLeft(190f, 700f), "blue", c => c.B > 200 && c.R < 60 && c.G < 60);
        // A quarter sweep, clockwise from the bottom: the lower-left part is filled, the rest is not.
        AssertColour(shot.AtBottomLeft(80f, 340f), "yellow", c => c.R > 200 && c.G > 200 && c.B < 60);
        AssertColour(shot.AtBottomLeft(200f, 460f), "background", c => c.R < 100 || c.G < 100);
        AssertColour(shot.AtBottomLeft(200f, 340f), "background", c => c.R < 100 || c.G < 100);
        // White letters over their outline.
        int top = shot.Height - 200, bottom = shot.Height - 100;
        Assert.True(shot.Brightest(40, top, 500, bottom) > 230, "no white text was drawn");
    }

    [Fact]
    public async Task A_press_held_through_real_input_shows_the_pressed_colour_and_release_clicks()
    {
        DisplayGuard.Require();
        const string title = "Ironmere ui press test";
        var path = Path.Combine(_dir, "pressed.png");
        var host = new DesktopHost(new DesktopOptions { FrameLimit = 900, ScreenshotPath = path, Title = title, ContentRoot = ShippedGame.ContentRoot });
        using var world = NewWorld(host);
        new GameObject("EventSystem", typeof(EventSystem));
        var canvas = CanvasIn(world);
        var held = ColourButton("Held", canvas, 40f, 400f);
        var other = ColourButton("Other", canvas, 300f, 400f);
        int clicks = 0;
        held.onClick.AddListener(() => clicks++);

        Task? pressing = null;
        int pressedFrames = 0;
        host.FrameEnded += frame =>
        {
            if (frame == 10)
            {
                var r = held.rectTransform.screenRect;
                int x = (int)r.center.X, y = Display.height - (int)r.center.Y;
                // The press runs on another thread because xdotool needs the window to keep
                // drawing frames and taking input meanwhile.
                pressing = Task.Run(() => Pointer.Down(title, x, y));
            }
            // A few frames into the press, so the frame drawn is one with the pressed colour applied.
            if (held.currentSelectionState == SelectionState.Pressed && ++pressedFrames == 3) world.ApplicationState.QuitRequested = true;
        };

        try
        {
            Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        }
        finally
        {
            // The press must be finished before the release is sent; the other way round, the real
            // mouse button would stay down for whatever runs next. The finally block does this
            // even when the run's assertion fails.
            if (pressing is not null) await pressing.WaitAsync(TimeSpan.FromSeconds(30));
            Pointer.Up();
        }

        Assert.True(pressedFrames >= 3, "the button never showed its pressed state");
        // The run ends while the button is still held and the release comes afterwards, so no
        // click may have been counted.
        Assert.Equal(0, clicks);
        var shot = Screenshot.Load(path);
        var heldRect = new Rect(40f, 400f, 200f, 120f);
        AssertColour(shot.AtBottomLeft(heldRect.center.X, heldRect.center.Y), "the pressed red", c => Near(c, s_pressed));
        // This is the centre of the other button, which covers x 300 to 500 and y 400 to 520; it
        // shows that the press coloured only the one under the pointer.
        AssertColour(shot.AtBottomLeft(400f, 460f), "the normal green", c => Near(c, s_normal));
        Assert.Equal(SelectionState.Normal, other.currentSelectionState);
    }

    [Fact]
    public async Task A_window_resized_while_running_lays_the_canvas_out_again_and_a_real_click_finds_the_moved_button()
    {
        DisplayGuard.Require();
        const string title = "Ironmere ui resize test";
        var path = Path.Combine(_dir, "resized.png");
        var host = new DesktopHost(new DesktopOptions { FrameLimit = 900, ScreenshotPath = path, Title = title, ContentRoot = ShippedGame.ContentRoot });
        using var world = NewWorld(host);
        new GameObject("EventSystem", typeof(EventSystem));
        var canvas = CanvasIn(world);
        // Kept in the lower-right corner by its anchors, whatever the window's shape.
        var go = new GameObject("Corner", typeof(RectTransform), typeof(Image), typeof(Button));
        var corner = (RectTransform)go.transform;
        corner.SetParent(canvas.transform, false);
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1f, 0f);
        corner.anchoredPosition = new Vector2(-20f, 20f);
        corner.sizeDelta = new Vector2(150f, 100f);
        var button = go.GetComponent<Button>()!;
        // All the states share one colour, so the picture shows the same green whether or not the
        // pointer is on the button or pressing it.
        button.colors = new ColorBlock { normalColor = s_normal, highlightedColor = s_normal, pressedColor = s_normal, fadeDuration = 0f };
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Task? clicking = null;
        int resizedAt = -1;
        Rect before = default, after = default;
        host.FrameEnded += frame =>
        {
            if (frame == 5)
            {
                before = corner.screenRect;
                Raylib_cs.Raylib.SetWindowSize(960, 540);
            }
            // A new size may take some frames to arrive, so the rectangle is read and the click
            // aimed only once the display reports it. The check on resizedAt keeps this to one
            // click.
            if (resizedAt < 0 && Display.width == 960 && Display.height == 540)
            {
                resizedAt = frame;
                after = corner.screenRect;
                int x = (int)after.center.X, y = Display.height - (int)after.center.Y;
                clicking = Task.Run(() => Xdotool.Click(title, x, y));
            }
            // If no click arrives, the run gives up 600 frames after the resize and the count
            // below fails.
            if (clicks > 0 || (resizedAt > 0 && frame > resizedAt + 600)) world.ApplicationState.QuitRequested = true;
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        if (clicking is not null) await clicking.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(resizedAt > 0, "the window never took its new size");
        // Worked from the right edge: 540 - 20 - 150 = 370, with a scale of 1.
        Assert.Equal(new Rect(370f, 20f, 150f, 100f), before);
        // The canvas follows the width: 960 / 540 pixels per unit, and the box keeps to the corner.
        float s = 960f / 540f;
        // With a scale of about 1.778, the right edge is at 924.44, the bottom at 35.56 and the
        // width is 266.67.
        Assert.Equal(960f - 20f * s, after.xMax, 2);
        Assert.Equal(20f * s, after.yMin, 2);
        Assert.Equal(150f * s, after.width, 2);
        Assert.Equal(1, clicks);
        var shot = Screenshot.Load(path);
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        AssertColour(shot.AtBottomLeft(after.center.X, after.center.Y), "the button's green in its new place", c => Near(c, s_normal));
        // The old centre is (445, 70), and the moved button starts at about x 658, so its green
        // there would mean a stale layout.
        AssertColour(shot.AtBottomLeft(before.center.X, before.center.Y), "no button where it was", c => !Near(c, s_normal));
    }

    /// <summary>
    /// Colour channels run from 0 to 1 and screenshot channels from 0 to 255. Each may be off by
    /// less than 12: for 0.2, which is 51, values from 40 to 62 pass.
    /// </summary>
    private static bool Near((int R, int G, int B) c, Color expected)
        => Math.Abs(c.R - expected.r * 255f) < 12 && Math.Abs(c.G - expected.g * 255f) < 12 && Math.Abs(c.B - expected.b * 255f) < 12;

    private static void AssertColour((int R, int G, int B) c, string what, Func<(int R, int G, int B), bool> test)
        => Assert.True(test(c), $"expected {what} there, got rgb{c}");

    /// <summary>Holding the real pointer button down, which a click helper cannot: the press must last across frames.</summary>
    private static class Pointer
    {
        public static void Down(string windowTitle, int x, int y)
        {
            // xdotool reads the name as a regular expression, so the anchors keep longer titles
            // out, and --sync waits for the window to appear. The output has one window id per
            // line; the first is used, and an empty answer throws.
            var window = Run("search", "--sync", "--onlyvisible", "--name", "^" + windowTitle + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            // Move and press go in one command, with the position relative to the window; nothing
            // here releases the button, so the caller must call Up.
            Run("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
        }

        public static void Up() => Run("mouseup", "1");

        private static string Run(params string[] args)
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read while the process runs; a full pipe that nobody reads would
            // block xdotool and end in the timeout.
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(15_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish in 15 s");
            }
            p.WaitForExit();
            // A failure becomes an exception, so one in the background press reaches the test when
            // it awaits that task.
            if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
            return output.Result;
        }
    }

    public void Dispose()
    {
        try
        {
            // A test that stops before writing a picture may have no folder, and an IOException
            // while deleting is swallowed so that cleaning up does not fail the test.
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }
}
