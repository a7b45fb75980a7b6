using System.Numerics;
using Bellows;
using Bellows.Desktop;
using Bellows.UI;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Desktop.Tests;

/// <summary>Window behaviour that once went wrong: where the pointer lands, and what a closed window leaves behind.</summary>
public sealed class ReviewRegressionTests
{
    private const int Width = 200;
    private const int Height = 100;


    /// <summary>A strip two pixels tall along the top edge of the window, under an event system.</summary>
    private static void TopStrip()
    {
        new GameObject("EventSystem", typeof(EventSystem));
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var strip = new GameObject("Strip", typeof(RectTransform), typeof(Image));
        var rt = (RectTransform)strip.transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0f, 2f);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public async Task The_pointer_over_a_window_row_hits_what_is_drawn_on_that_row(int row, bool overStrip)
    {
        DisplayGuard.Require();
        string title = $"Ironmere pointer row {row}";
        var host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, FrameLimit = 600, Title = title, ContentRoot = ShippedGame.ContentRoot });
        using var world = new World(host.Clock);
        TopStrip();

        const int x = 57;
        Task? moving = null;
        Vector2 pointer = default;
        bool? over = null;
        int arrivedAt = 0;
        host.FrameEnded += frame =>
        {
            if (frame == 5) moving = Task.Run(() => Xdotool.Move(title, x, row));
            var p = Bellows.Input.Input.mousePosition;
            if (moving is null || (int)p.X != x) return;
            // One more frame after the move arrives, so the event pass has seen it settle.
            if (arrivedAt == 0) { arrivedAt = frame; return; }
            pointer = new Vector2(p.X, p.Y);
            over = EventSystem.current!.IsPointerOverGameObject();
            world.ApplicationState.QuitRequested = true;
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        Assert.NotNull(moving);
        // Rethrows what xdotool reported, if it failed.
        await moving.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(over.HasValue, "the pointer move never reached the game");
        // Row r from the top is pixel y = height - 1 - r from the bottom, as the screenshot helper reads it.
        Assert.Equal(new Vector2(x, Height - 1 - row), pointer);
        Assert.Equal(overStrip, over);
    }

    [Fact]
    public void A_closed_window_leaves_the_world_measuring_text_without_its_fonts()
    {
        DisplayGuard.Require();
        var host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, FrameLimit = 3, Title = "Ironmere measurer test", ContentRoot = ShippedGame.ContentRoot });
        using var world = new World(host.Clock);
        var ui = UiSystem.For(world);
        var own = world.Devices;
        var before = ui.textMeasurer;

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));

        // The window's measurer reads fonts that were unloaded with it; laying text out later must not touch them.
        Assert.Same(before, ui.textMeasurer);
        // Nor does the world keep any other device of the closed window: it has the ones it came with.
        Assert.Same(own, world.Devices);
    }
}
