/*
 * Loads the showcase scenes into test worlds without a window, steps them by hand and checks what
 * they do. One test runs each available demo and expects no logged errors, and one samples the
 * motion scene frame by frame. The race test plays two program runs on one shared save folder
 * through RaceRun, so what the second run finds must have come from disk.
 */
using System.Numerics;
using Bellows;
using Bellows.Animation;
using Bellows.Testing;
using Bellows.Tweening;
using Ironmere.App;
using Ironmere.App.Demos;
using Ironmere.Tests.Fixtures;
using Xunit;

namespace Ironmere.Desktop.Tests;

/// <summary>The showcase scenes run headless as they would in the window, and do what they show.</summary>
public sealed class DemoSceneTests
{
    [Fact]
    public void Every_demo_loads_and_runs_without_errors()
    {
        var demos = DemoScenes.Available(ShippedGame.ContentRoot);
        Assert.Contains("motion", demos);
        foreach (var demo in demos)
        {
            using var world = ShippedGame.CreateWorld();
            // As in the program: the service layer stands before any scene wakes.
            ShippedGame.StartServices(world);
            Assert.NotNull(world.LoadScene(DemoScenes.SceneFor(demo)));
            world.Step(240);
            Assert.Empty(world.LogCapture.Errors);
        }
    }

    [Fact]
    public void Motion_carriers_light_the_gates_and_the_figure_changes_state()
    {
        using var world = ShippedGame.CreateWorld();
        world.LoadScene(DemoScenes.SceneFor("motion"));
        var gates = EngineObject.FindObjectsOfType<DemoTintOnEnter>();
        var figure = GameObject.Find("Figure")!.GetComponent<Animator>()!;
        var punch = GameObject.Find("Punch Cube")!.transform;
        // Read before the first step, while no punch has changed the scale yet.
        var restScale = punch.localScale;

        var litGates = new HashSet<DemoTintOnEnter>();
        var states = new HashSet<string>();
        var restDistances = new List<float>();
        bool punched = false;
        // Gates and animator states are gathered over 360 steps, since each may show for only part
        // of that time and a check at the end could miss it.
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            world.Step();
            foreach (var gate in gates)
            {
                if (gate.inside > 0) litGates.Add(gate);
            }
            states.Add(figure.GetCurrentAnimatorStateInfo(0).name);
            // Distances are taken only after a first tween was seen and while none is running.
            // Frames before the first punch would match the rest scale trivially and prove
            // nothing.
            if (Tweens.IsTweening(punch)) punched = true;
            else if (punched) restDistances.Add(Vector3.Distance(restScale, punch.localScale));
        }

        Assert.Equal(2, litGates.Count);
        Assert.Contains("swing", states);
        Assert.Contains("idle", states);
        // Between beats the punched cube is back at exactly its own scale.
        Assert.NotEmpty(restDistances);
        Assert.All(restDistances, d => Assert.True(d < 1e-5f, $"off by {d}"));
    }

    [Fact]
    public void Race_laps_are_saved_and_come_back_as_ghosts_with_the_worn_skin_after_a_restart()
    {
        var saveDir = ShippedGame.NewSaveFolder("ironmere-race-tests");
        try
        {
            RaceRun(saveDir, world =>
            {
                var race = EngineObject.FindObjectOfType<DemoRace>()!;
                var shipped = race.ghosts.Count;
                // The new ghost is told apart from these two by its file name.
                Assert.Equal(2, shipped);
                // Pressed in this order, the three buttons end with the frost skin worn, which the
                // second run reads back.
                Press("Next");
                Press("Unlock");
                Press("Wear");
                world.Input.HoldKey(Bellows.Input.Key.UpArrow);
                // Stops at the first finished lap and gives up after 1200 steps, so a runner that
                // never gets round fails the next assertion instead of hanging.
                for (int i = 0; i < 60 * 20 && race.lapsDone < 1; i++) world.Step();
                Assert.Equal(1, race.lapsDone);
                Assert.True(File.Exists(Path.Combine(saveDir, "GhostData", "Track_lrace_g2.bytes")));
                Assert.Contains(race.ghosts, g => g.ghost!.m_fileName == "Track_lrace_g2");
                // The ghosts that ran the lap crossed the pads and lit them.
                Assert.All(EngineObject.FindObjectsOfType<DemoBoostPad>(), pad => Assert.True(pad.flashes >= 2, $"{pad.name} flashed {pad.flashes} times"));
                Assert.Empty(world.LogCapture.Errors);
            });

            // Nothing is pressed in this run, so the ghost and the worn skin can only come from
            // the save folder.
            RaceRun(saveDir, world =>
            {
                var race = EngineObject.FindObjectOfType<DemoRace>()!;
                Assert.Contains(race.ghosts, g => g.ghost!.m_fileName == "Track_lrace_g2");
                Assert.Equal("frost", EngineObject.FindObjectOfType<DemoGarage>()!.wornSkin);
                Assert.StartsWith("Frost", GameObject.Find("Runner")!.transform.GetChild(0).name);
                // Waits up to 180 steps for a lap to start, because the ghost's movement is
                // measured during one.
                for (int i = 0; i < 60 * 3 && !race.lapRunning; i++) world.Step();
                var mine = race.ghosts.First(g => g.ghost!.m_fileName == "Track_lrace_g2");
                var from = mine.transform.position;
                world.Step(60);
                Assert.True(Vector3.Distance(from, mine.transform.position) > 2f, "the saved ghost did not run");
            });
        }
        finally
        {
            ShippedGame.DeleteFolder(saveDir);
        }
    }

    // One run of the program on a save folder that outlives it.
    private static void RaceRun(string saveDir, Action<TestWorld> play)
    {
        using var world = ShippedGame.CreateWorld();
        // Remembered before StartServices is given the shared folder, so the finally block can put
        // it back.
        var own = world.World.ApplicationState.PersistentDataPath;
        try
        {
            ShippedGame.StartServices(world.World, saveDir);
            Assert.NotNull(world.LoadScene(DemoScenes.SceneFor("race")));
            world.Step();
            play(world);
            // Disposed while the data path still names the shared folder, before the finally block
            // changes it. Moving this after the block would let the shutdown run against the test
            // world's own folder.
            world.World.Dispose();
        }
        finally
        {
            // The test world clears its own save folder when it goes; this one must stay for the next run.
            world.World.ApplicationState.PersistentDataPath = own;
        }
    }

    /// <summary>
    /// Calls the click listeners directly, without a pointer, so covers and layout play no part.
    /// Single throws if no button or more than one has the name.
    /// </summary>
    private static void Press(string button)
        => EngineObject.FindObjectsOfType<Bellows.UI.Button>().Single(b => b.name == button).onClick.Invoke();
}
