/*
 * Clicks through the UI showcase with a real mouse and checks the effect of each click. The steps
 * table pairs a button with a condition, and the FrameEnded handler walks it as a small state
 * machine: wait, click on another thread, poll the condition, move on. The handler and the test
 * share the step index, the click task and the failure list, which the test reads after the host
 * has returned.
 */
using Bellows;
using Bellows.Cameras;
using Bellows.Audio;
using Bellows.Desktop;
using Bellows.Rendering;
using Bellows.UI;
using Ironmere.App;
using Ironmere.Tests.Fixtures;
using Xunit;

namespace Ironmere.Desktop.Tests;

/// <summary>The UI showcase in a real window, driven by real clicks, at a portrait and a landscape size.</summary>
public sealed class DemoWindowTests : ShowcaseWindowTest
{
    public DemoWindowTests() : base("demo")
    {
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task Clicks_open_and_close_the_pop_up_throw_sparks_switch_cameras_and_click(int width, int height)
    {
        DisplayGuard.Require();
        string title = TitleAt(width, height);
        var shotPath = Path.Combine(Dir, $"ui-{width}x{height}.png");
        using var world = Open("ui", width, height, 900, shotPath, out var host);

        var popUp = GameObject.Find("Pop-up Canvas")!.transform.Find("Pop-up")!.gameObject;
        var sparks = GameObject.Find("Anvil")!.transform.Find("Spark Emitter")!.GetComponent<ParticleSystem>()!;
        var brain = EngineObject.FindObjectOfType<CameraBrain>()!;
        // Inactive buttons are included because the list is built once, while the pop-up's
        // contents may still be hidden.
        var buttons = EngineObject.FindObjectsOfType<Button>(includeInactive: true);
        Button ButtonNamed(string name) => buttons.Single(b => b.name == name);

        // Each step clicks a control a few frames after the last one settled, then checks what it did.
        var steps = new (string Button, Func<bool> Done)[]
        {
            ("Open pop-up", () => popUp.activeSelf),
            ("Close", () => !popUp.activeSelf),
            ("Sparks", () => sparks.particleCount > 0),
            ("Switch camera", () => brain.IsBlending),
            ("Open pop-up", () => popUp.activeSelf),
        };
        int step = 0, waitUntil = 20;
        bool sawPressed = false;
        Task? clicking = null;
        var failures = new List<string>();
        host.FrameEnded += frame =>
        {
            // The pressed look lasts only while the mouse button is down, so it is sampled each
            // frame, even while the click is still running.
            if (step < steps.Length && ButtonNamed(steps[step].Button).currentSelectionState == SelectionState.Pressed) sawPressed = true;
            if (frame < waitUntil || clicking is { IsCompleted: false }) return;
            if (clicking is not null)
            {
                if (!steps[step].Done())
                {
                    // waitUntil is the frame from which the click was allowed. The first click may
                    // start at frame 20, so it fails if it has shown no effect after frame 140.
                    if (frame > waitUntil + 120) { failures.Add($"'{steps[step].Button}' did nothing"); world.ApplicationState.QuitRequested = true; }
                    return;
                }
                clicking = null;
                step++;
                // Leaves eight frames before the next click: a step done at frame 50 lets the next
                // one start at 58.
                waitUntil = frame + 8;
                if (step == steps.Length) world.ApplicationState.QuitRequested = true;
                return;
            }
            var r = ButtonNamed(steps[step].Button).rectTransform.screenRect;
            // The UI measures y from the bottom and the mouse from the top. On a display 960 high,
            // a centre at 100 is clicked at 860.
            int x = (int)r.center.X, y = Display.height - (int)r.center.Y;
            clicking = Task.Run(() => Xdotool.Click(title, x, y));
        };

        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        if (clicking is not null) await clicking.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(failures);
        Assert.Equal(steps.Length, step);
        Assert.True(sawPressed, "no clicked button ever showed its pressed state");
        // The sound check applies only where the audio system has a recorder; otherwise it is
        // skipped.
        if (AudioSystem.For(world).recorder is { } recorder)
        {
            Assert.True(recorder.Plays.Count(p => p.ClipName.Contains("Click", StringComparison.OrdinalIgnoreCase)) >= steps.Length);
        }
        var shot = Screenshot.Load(shotPath);
        Assert.Equal(width, shot.Width);
        Assert.Equal(height, shot.Height);
    }
}
