/*
 * Drives the paths showcase through a real window with injected mouse input. The test opens the
 * world, then hands control to the host's frame loop, where a FrameEnded handler steps through
 * numbered phases: drag a spline anchor, wait for it to move, check the line and markers and click
 * the runner, wait for its arrival. Failures are gathered in a list during the run and asserted
 * once the window has closed.
 */
using System.Numerics;
using Bellows;
using Bellows.Desktop;
using Bellows.Rendering;
using Ironmere.App;
using Ironmere.App.Demos;
using Ironmere.Tests.Fixtures;
using VexaGameplay;
using Xunit;

namespace Ironmere.Desktop.Tests;

/// <summary>The paths showcase in a real window: a knob dragged with the mouse reshapes the line and the markers, a click sends the runner onto the road.</summary>
public sealed class PathsWindowTests : ShowcaseWindowTest
{
    public PathsWindowTests() : base("paths")
    {
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task Dragging_a_knob_moves_the_line_and_markers_and_a_click_joins_the_road(int width, int height)
    {
        DisplayGuard.Require();
        string title = TitleAt(width, height);
        var shotPath = Path.Combine(Dir, $"paths-{width}x{height}.png");
        using var world = Open("paths", width, height, 1200, shotPath, out var host);

        var editor = EngineObject.FindObjectOfType<DemoSplineEditor>()!;
        var spline = editor.GetComponent<Spline>()!;
        var drawer = editor.GetComponent<SplineDrawer>()!;
        var markers = GameObject.Find("Markers")!.transform;
        var runner = EngineObject.FindObjectOfType<DemoRunner>()!;
        Vector3 lineBefore = default, markerBefore = default, anchorBefore = default;

        Task? input = null;
        // Frame 30 is the earliest at which the first phase may act; later phases move this mark
        // or measure their time limit from it.
        int phase = 0, waitUntil = 30;
        var failures = new List<string>();
        (int X, int Y) ScreenOf(Vector3 world3)
        {
            // World points have their screen height measured from the bottom while the mouse
            // counts from the top, so Y is flipped: in a window 960 high, 0 becomes 959.
            var s = Camera.main!.WorldToScreenPoint(world3);
            return ((int)s.X, Display.height - 1 - (int)s.Y);
        }
        host.FrameEnded += frame =>
        {
            // Nothing advances while a drag or click is still being sent, so each phase judges the
            // result of finished input.
            if (frame < waitUntil || input is { IsCompleted: false }) return;
            switch (phase)
            {
                case 0:
                    // Drag anchor 3 of the spline a few units towards the camera.
                    anchorBefore = spline.GetControlPoint(3);
                    // The positions before the drag are taken now, as phase 2 measures movement
                    // against them.
                    lineBefore = drawer.LineRender!.GetPosition(25);
                    markerBefore = markers.GetChild(3).position;
                    var from = ScreenOf(anchorBefore);
                    var to = ScreenOf(anchorBefore + new Vector3(0f, 0f, -3f));
                    // Sent from another task because the window must keep running frames to
                    // receive the input; waiting here would stall it.
                    input = Task.Run(() => Xdotool.Drag(title, from.X, from.Y, to.X, to.Y));
                    phase = 1;
                    break;
                case 1:
                    // The drag aims 3 units away, and 1 unit of movement is enough to count. The
                    // mark is still 30 here, so the run gives up after frame 230.
                    if (Vector3.Distance(spline.GetControlPoint(3), anchorBefore) < 1f)
                    {
                        if (frame > waitUntil + 200) { failures.Add("the drag did not move the anchor"); world.ApplicationState.QuitRequested = true; }
                        return;
                    }
                    phase = 2;
                    // Gives the line and markers ten frames to follow the anchor: if it is seen
                    // moved at frame 80, they are checked from frame 90.
                    waitUntil = frame + 10;
                    break;
                case 2:
                    if (Vector3.Distance(drawer.LineRender!.GetPosition(25), lineBefore) < 0.1f) failures.Add("the drawn line did not follow");
                    if (Vector3.Distance(markers.GetChild(3).position, markerBefore) < 0.1f) failures.Add("the markers did not follow");
                    // The runner's position is read just before the click.
                    var at = ScreenOf(runner.transform.position);
                    input = Task.Run(() => Xdotool.Click(title, at.X, at.Y));
                    phase = 3;
                    break;
                case 3:
                    // The mark set after the drag still stands, so with 90 the limit is frame 490.
                    if (runner.Arrivals == 0)
                    {
                        if (frame > waitUntil + 400) { failures.Add($"the runner never reached the road (joins {runner.Joins})"); world.ApplicationState.QuitRequested = true; }
                        return;
                    }
                    phase = 4;
                    world.ApplicationState.QuitRequested = true;
                    break;
            }
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        if (input is not null) await input.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Empty(failures);
        // Phase 4 is reached only by an arrival, so a run cut short by the 1200-frame limit fails
        // here even with no failure listed.
        Assert.Equal(4, phase);
        Assert.True(editor.Edits > 0);
        var shot = Screenshot.Load(shotPath);
        Assert.Equal(width, shot.Width);
        Assert.Equal(height, shot.Height);
    }
}
