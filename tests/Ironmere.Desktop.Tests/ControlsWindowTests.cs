/*
 * Plays the controls showcase with two mouse drags and checks that a slow one steers the capsule
 * while a quick one switches the camera. The host runs the world on the window thread, and a
 * FrameEnded handler starts the drags, watches for a camera blend and asks to quit. The final
 * state and the saved screenshot are checked once the run has ended.
 */
using System.Numerics;
using Bellows;
using Bellows.Cameras;
using Bellows.Desktop;
using Ironmere.App;
using Ironmere.App.Demos;
using Ironmere.Tests.Fixtures;
using Xunit;

namespace Ironmere.Desktop.Tests;

/// <summary>The controls showcase in a real window, played with the real mouse.</summary>
public sealed class ControlsWindowTests : ShowcaseWindowTest
{
    public ControlsWindowTests() : base("controls")
    {
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task A_slow_drag_steers_the_capsule_and_a_fast_one_switches_the_camera(int width, int height)
    {
        DisplayGuard.Require();
        string title = TitleAt(width, height);
        var shotPath = Path.Combine(Dir, $"controls-{width}x{height}.png");
        using var world = Open("controls", width, height, 1200, shotPath, out var host);

        var runner = GameObject.Find("Runner")!.transform;
        var director = EngineObject.FindObjectOfType<DemoControls>()!;
        var brain = EngineObject.FindObjectOfType<CameraBrain>()!;
        Vector3 start = default;
        bool sawBlend = false;
        Task? input = null;
        var failures = new List<string>();
        host.FrameEnded += frame =>
        {
            // A blend is over before the run ends, so it has to be noticed frame by frame.
            if (brain.IsBlending) sawBlend = true;
            if (frame == 20)
            {
                start = runner.position;
                int cx = width / 2, cy = height / 2;
                // The drags sleep between moves; on the thread that raises FrameEnded they would
                // hold up the very frames that must react to them.
                input = Task.Run(() =>
                {
                    // Up and to the right, slowly, then held: the joystick steers.
                    Xdotool.Drag(title, (cx, cy), (cx + 90, cy - 90), 6, 0.03, 1.0);
                    Thread.Sleep(300);
                    // Quick and flat to the left: a swipe.
                    Xdotool.Drag(title, (cx + 150, cy), (cx - 150, cy), 3, 0.015, 0.0);
                });
            }
            if (input is { IsCompleted: true } && frame > 60)
            {
                // The cap at frame 1100 ends the run even if the swipe never switches the camera.
                if (director.BlendsFinished > 0 || frame > 1100) world.ApplicationState.QuitRequested = true;
            }
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        // Awaiting the task also rethrows an exception raised while dragging.
        if (input is not null) await input.WaitAsync(TimeSpan.FromSeconds(30));

        var moved = runner.position - start;
        Assert.True(moved.X > 1f && moved.Z > 1f, $"the capsule moved by {moved}");
        Assert.Equal("Chase", director.CurrentCamera);
        Assert.True(sawBlend, "the brain never blended");
        // Exactly one blend means the slow drag did not count as a swipe as well.
        Assert.Equal(1, director.BlendsFinished);
        var shot = Screenshot.Load(shotPath);
        Assert.Equal(width, shot.Width);
    }
}
