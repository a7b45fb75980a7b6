using System.Numerics;
using Bellows;
using Bellows.Animation;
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
        var restScale = punch.localScale;

        var litGates = new HashSet<DemoTintOnEnter>();
        var states = new HashSet<string>();
        var restDistances = new List<float>();
        bool punched = false;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            world.Step();
            foreach (var gate in gates)
            {
                if (gate.inside > 0) litGates.Add(gate);
            }
            states.Add(figure.GetCurrentAnimatorStateInfo(0).name);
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
}
