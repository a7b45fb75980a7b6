/*
 * Runs shipped content through a windowless test world: each scene of the build list, each JSON
 * file under Resources, and the sandbox scene with one simulated click. xUnit builds a new
 * instance for each case, so each starts with its own world, which Dispose tears down. A failed
 * load can show as a null result or as an entry in the captured error log, so the two loading
 * tests check both.
 */
using Bellows;
using Bellows.Rendering;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Tests.Content;

/// <summary>Everything the game ships loads cleanly, and the first scene works without a window.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly TestWorld _world = ShippedGame.CreateWorld();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        // Member data has to be static, so it reads the build list without _world; each name
        // becomes its own test case.
        foreach (var name in ShippedGame.Content().BuildList) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_of_the_build_list_loads_and_runs_without_errors(string scene)
    {
        // As the program does: the service hub stands before any game scene wakes.
        ShippedGame.StartServices(_world);
        Assert.NotNull(_world.LoadScene(scene));
        _world.Step(30);
        Assert.Empty(_world.LogCapture.Errors);
    }

    [Fact]
    public void Every_shipped_template_and_asset_loads()
    {
        var root = Path.Combine(ShippedGame.ContentRoot, "Resources");
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            bool template = relative.EndsWith(".prefab.json", StringComparison.Ordinal);
            // Templates lose the longer suffix: "UI/Shop.prefab.json" must become "UI/Shop", while
            // cutting only ".json" would leave "UI/Shop.prefab".
            var path = relative[..^(template ? ".prefab.json".Length : ".json".Length)];
            object? loaded = template ? Resources.Load<GameObject>(path) : Resources.Load<Asset>(path);
            Assert.True(loaded is not null, $"{relative} did not load");
        }
        Assert.Empty(_world.LogCapture.Errors);
    }

    [Fact]
    public void The_sandbox_button_rewrites_the_label_and_the_camera_sees_the_props()
    {
        _world.World.DisplayState.Resize(540, 960);
        _world.LoadScene("Sandbox");
        _world.Step();
        var label = GameObject.Find("Canvas/Label")!.GetComponent<Text>()!;
        Assert.Equal("Welcome to the forge", label.text);

        _world.ClickUi("Canvas/Button");
        Assert.Equal("The hammer rings!", label.text);

        var camera = Camera.main!;
        foreach (var prop in new[] { "Cube", "Sphere", "Cylinder" })
        {
            // X and Y run from 0 to 1 across the view and Z is the distance ahead; a point behind
            // the camera can still give X and Y in range, hence the check on Z.
            var viewport = camera.WorldToViewportPoint(GameObject.Find(prop)!.transform.position);
            Assert.InRange(viewport.X, 0f, 1f);
            Assert.InRange(viewport.Y, 0f, 1f);
            Assert.True(viewport.Z > 0f, $"{prop} is behind the camera");
        }
    }
}
