/*
 * Plays the ghost race twice on one save folder, each time in a new world and window. The first
 * run holds a real key until a lap is done and must leave a ghost file; the second must load that
 * ghost and see it move. Both go through RunAsync, which lets the test hook FrameEnded before the
 * loop starts, and the handlers pass their findings out through captured locals.
 */
using System.Numerics;
using Bellows;
using Bellows.Desktop;
using Ironmere.App;
using Ironmere.App.Demos;
using Ironmere.Tests.Fixtures;
using Xunit;

namespace Ironmere.Desktop.Tests;

/// <summary>The ghost race in a real window: a lap driven with real keys is saved, and races again after a restart.</summary>
public sealed class RaceWindowTests : ShowcaseWindowTest
{
    public RaceWindowTests() : base("race")
    {
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task A_lap_driven_with_the_keys_is_saved_and_its_ghost_runs_after_a_restart(int width, int height)
    {
        DisplayGuard.Require();
        var saveDir = Path.Combine(Dir, "save");
        // The second run looks for a ghost by this same name without the extension, so the two
        // must change together.
        var lapFile = Path.Combine(saveDir, "GhostData", "Track_lrace_g2.bytes");
        string title = TitleAt(width, height);

        // First run: hold the up arrow until a whole lap is behind the runner.
        int laps = 0;
        float topSpeed = 0f, baseSpeed = 0f;
        Task? holding = null;
        await RunAsync(width, height, saveDir, Path.Combine(Dir, $"race-{width}x{height}-1.png"), (world, host, race) =>
        {
            host.FrameEnded += frame =>
            {
                // The key goes down once, at frame 15, and stays down for the rest of the run.
                if (frame == 15) holding = Task.Run(() => Xdotool.KeyDown(title, "Up"));
                laps = race.lapsDone;
                topSpeed = MathF.Max(topSpeed, race.speed);
                baseSpeed = race.baseSpeed;
                // Frame 1500 ends a run without a lap before the 2000-frame limit set in RunAsync
                // does.
                if (laps >= 1 || frame > 1500) world.ApplicationState.QuitRequested = true;
            };
        });
        if (holding is not null) await holding.WaitAsync(TimeSpan.FromSeconds(30));
        // The key is released only after the press task has finished, so the release cannot
        // overtake the press and leave the key held into the second run.
        Xdotool.KeyUp("Up");
        Assert.True(laps >= 1, "no lap was finished with the up arrow held");
        // A lap alone would not prove the key arrived; a speed more than 1 above the base speed
        // does.
        Assert.True(topSpeed > baseSpeed + 1f, $"the held up arrow never sped the runner up (top {topSpeed}, base {baseSpeed})");
        Assert.True(File.Exists(lapFile), "the lap left no ghost file in the save folder");

        // Second run: the saved lap is loaded and runs once the runner crosses the line.
        float moved = 0f;
        bool loaded = false;
        await RunAsync(width, height, saveDir, Path.Combine(Dir, $"race-{width}x{height}-2.png"), (world, host, race) =>
        {
            Vector3? from = null;
            host.FrameEnded += frame =>
            {
                var mine = race.ghosts.FirstOrDefault(g => g.ghost!.m_fileName == "Track_lrace_g2");
                loaded |= mine is not null;
                // Until the ghost exists and a lap is running there is no start position to
                // measure from, so the frame only checks the time limit.
                if (mine is null || !race.lapRunning) { if (frame > 900) world.ApplicationState.QuitRequested = true; return; }
                from ??= mine.transform.position;
                // Straight-line distance from the first position seen, with the largest value
                // kept; passing 3 ends the run.
                moved = MathF.Max(moved, Vector3.Distance(from.Value, mine.transform.position));
                if (moved > 3f || frame > 900) world.ApplicationState.QuitRequested = true;
            };
        });
        Assert.True(loaded, "the saved lap was not loaded as a ghost");
        Assert.True(moved > 3f, $"the saved ghost moved only {moved} m");
        var shot = Screenshot.Load(Path.Combine(Dir, $"race-{width}x{height}-2.png"));
        Assert.Equal(width, shot.Width);
        Assert.Equal(height, shot.Height);
    }

    /// <summary>
    /// Runs the whole session synchronously and disposes the world before returning a completed
    /// task, so a second call starts only after the first world is gone.
    /// </summary>
    private Task RunAsync(int width, int height, string saveDir, string shot, Action<World, DesktopHost, DemoRace> arrange)
    {
        using var world = Open("race", width, height, 2000, shot, out var host, services: saveDir);
        // Comes after the scene is loaded, so the race object can be found, and before the host
        // runs, so the handler misses no frame.
        arrange(world, host, EngineObject.FindObjectOfType<DemoRace>()!);
        Assert.Equal(0, WindowThread.Run(() => host.Run(world)));
        return Task.CompletedTask;
    }
}
