/*
 * Checks how SceneHandler loads groups of scenes under a key, lays their roots end to end and
 * unloads them again. Each test starts a handler from a fixture scene, asks for scenarios and
 * steps the world, since registering roots, unloading scenes and calling back take until the next
 * frame. The handler carries a position and a facing from one load to the next, so the order of
 * the loads decides the expected coordinates. The last two tests use a SceneRoot with no handler
 * at all.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using VexaCore.Utils;
using VexaGameplay;

namespace Ironmere.Tests.Flow;

public sealed class SceneHandlerTests : IDisposable
{
    /// <summary>
    /// The start offset of the Handler fixture. It is added once to the start of each scenario, not
    /// between the roots inside one.
    /// </summary>
    private static readonly Vector3 s_offset = new(0, 1, 2);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly TestWorld _world = TestGameContent.CreateWorld(Path.Combine(AppContext.BaseDirectory, "Fixtures", "flow"));

    public void Dispose() => _world.Dispose();

    private SceneHandler StartHandler(string scene = "Handler")
    {
        Assert.NotNull(_world.LoadScene(scene));
        Assert.True(MonoSingleton<SceneHandler>.Exist);
        return SceneHandler.Instance!;
    }

    /// <summary>Loads and waits the frame the load takes.</summary>
    private List<SceneRoot> Load(SceneHandler handler, string key, string[] scenes, bool resetPosition = false, bool keepSamePos = false)
    {
        // Both flags are off by default, which makes a scenario continue from the last end.
        // GetAllRootsForScenario throws for a key whose roots are not registered yet, so the step
        // has to come before it.
        handler.LoadScenario(key, scenes, null, resetPosition, keepSamePos);
        _world.Step();
        return handler.GetAllRootsForScenario(key);
    }

    /// <summary>
    /// StartPoint already includes the root's rotation, so adding it to the position is enough.
    /// </summary>
    private static Vector3 WorldStart(SceneRoot root) => root.transform.position + root.StartPoint;

    /// <summary>
    /// Rotations leave small rounding errors, so points are compared by distance and not for
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_scenes_of_a_scenario_lie_end_to_end_from_the_start_offset_in_load_order()
    {
        var handler = StartHandler();

        var roots = Load(handler, "L1S1", ["Straight", "Turn", "Ramp"]);

        Assert.Equal(["Straight", "Turn", "Ramp"], roots.Select(r => r.name));
        Near(s_offset, WorldStart(roots[0]));
        // Straight starts one unit behind its root, at (0, 0, -1), so putting that start at (0, 1,
        // 2) places the root at (0, 1, 3).
        Near(new Vector3(0, 1, 3), roots[0].transform.position);
        // The content moves with its root.
        Near(new Vector3(0, 1, 8), roots[0].transform.Find("Content")!.position);
        for (int i = 1; i < roots.Count; i++)
        {
            Near(roots[i - 1].transform.position + roots[i - 1].EndPoint, WorldStart(roots[i]));
        }
        // Without orientation the authored quarter turn stays and turns the root's offsets with it.
        Near(new Vector3(6, 0, -4), roots[1].EndPoint);
        // Straight ends at (0, 1, 13). Turn adds (6, 0, -4), giving (6, 1, 9), and Ramp spans (-1,
        // 2, 8), giving (5, 3, 17).
        Near(new Vector3(5, 3, 17), handler.PositionForNextRoot);
        Near(roots[2].transform.position + roots[2].EndPoint, handler.PositionForNextRoot);
    }

    /// <summary>
    /// After A and B the last end is (-1, 4, 23) and B's start before the offset is (0, 1, 13). By
    /// default C begins at that end, with resetPosition at the origin, and with keepSamePos at B's
    /// start. When both flags are set, keepSamePos wins. Adding (0, 1, 2) gives the expected world
    /// starts, for example (0, 2, 15).
    /// </summary>
    [Theory]
    [InlineData(false, false, -1, 5, 25, -1, 4, 23)]
    [InlineData(true, false, 0, 1, 2, 0, 0, 0)]
    [InlineData(false, true, 0, 2, 15, 0, 1, 13)]
    [InlineData(true, true, 0, 2, 15, 0, 1, 13)]
    public void A_scenario_starts_at_the_last_end_at_the_origin_or_where_the_last_one_started(
        bool resetPosition, bool keepSamePos, float sx, float sy, float sz, float lx, float ly, float lz)
    {
        var handler = StartHandler();
        Load(handler, "A", ["Straight"]);
        Load(handler, "B", ["Ramp"]);
        Near(new Vector3(0, 1, 13), handler.LastScenarioStartlPosition);
        Near(new Vector3(-1, 4, 23), handler.PositionForNextRoot);

        var root = Load(handler, "C", ["Straight"], resetPosition, keepSamePos).Single();

        // The offset is added to every start; the remembered start is taken before it.
        Near(new Vector3(sx, sy, sz), WorldStart(root));
        Near(new Vector3(lx, ly, lz), handler.LastScenarioStartlPosition);
    }

    [Fact]
    public void With_orientation_each_root_faces_the_previous_end_but_every_scenario_starts_facing_forward()
    {
        var handler = StartHandler("OrientedHandler");
        Assert.Equal(Vector3.UnitZ, handler.OrientationForNextRoot);

        var first = Load(handler, "A", ["Turn", "Straight"]);

        // The authored quarter turn of the first root gives way to the forward facing.
        Near(Vector3.UnitZ, first[0].transform.forward);
        Near(Vector3.UnitX, first[1].transform.forward);
        Near(new Vector3(4, 0, 6), WorldStart(first[1]));
        // Straight is 11 units from start to end. Facing +X from (4, 0, 6), it ends at x = 4 + 11
        // = 15.
        Near(new Vector3(15, 0, 6), handler.PositionForNextRoot);
        // Zero means no facing is carried over, so scenario B faces forward although A ended
        // facing +X.
        Assert.Equal(Vector3.Zero, handler.OrientationForNextRoot);

        var next = Load(handler, "B", ["Straight"]).Single();

        Near(Vector3.UnitZ, next.transform.forward);
        Near(new Vector3(15, 0, 6), WorldStart(next));
    }

    /// <summary>
    /// The request is made once from outside a frame and once from a behaviour's Update. In both
    /// cases the callback must come exactly one frame after the request.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loaded_callback_runs_once_the_next_frame_after_every_root_registered(bool askedMidFrame)
    {
        var handler = StartHandler();
        string[] scenes = ["Straight", "Turn", "Ramp"];
        var seen = new List<(int Frame, int Roots, Vector3 Next, Vector3 Facing)>();
        // Records the handler's state at the moment of the call, because the facing has already
        // changed by the time the test can look.
        void Loaded() => seen.Add((_world.Frame, handler.GetAllRootsForScenario("K").Count, handler.PositionForNextRoot, handler.OrientationForNextRoot));

        int asked;
        if (askedMidFrame)
        {
            var loader = _world.Create<ScenarioLoader>();
            (loader.Key, loader.Scenes, loader.Loaded) = ("K", scenes, Loaded);
            _world.Step();
            asked = _world.Frame;
        }
        else
        {
            handler.LoadScenario("K", scenes, Loaded);
            asked = _world.Frame;
        }
        Assert.Empty(seen);
        Assert.Throws<KeyNotFoundException>(() => handler.GetAllRootsForScenario("K"));

        // More frames than the load needs, so a second call would show up in the list.
        _world.Step(3);

        var call = Assert.Single(seen);
        Assert.Equal(asked + 1, call.Frame);
        Assert.Equal(3, call.Roots);
        Near(new Vector3(5, 3, 17), call.Next);
        // The facing is cleared only after the callback: it still reads the last root's end facing.
        Near(Vector3.UnitZ, call.Facing);
        Assert.Equal(Vector3.Zero, handler.OrientationForNextRoot);
    }

    [Fact]
    public void Unloading_destroys_the_roots_at_once_unloads_the_scenes_and_the_next_load_continues_after_them()
    {
        var handler = StartHandler();
        var roots = Load(handler, "A", ["Straight", "Turn"]);
        // Saved before the unload: unloading does not move the position back, so the next scenario
        // begins past the gap the old one leaves.
        var end = handler.PositionForNextRoot;
        int called = 0;

        handler.UnloadScenario("A", () => called++);

        // Destroyed within the call: the roots are gone for look-ups at once and removed at the frame's end.
        Assert.Null(EngineObject.FindObjectOfType<SceneRoot>());
        Assert.Throws<KeyNotFoundException>(() => handler.GetAllRootsForScenario("A"));
        Assert.Equal(0, called);
        _world.Step();
        Assert.Equal(1, called);
        Assert.All(roots, r => Assert.False(EngineObject.IsAlive(r)));
        Assert.False(SceneManager.GetSceneByName("Straight").isLoaded);
        Assert.False(SceneManager.GetSceneByName("Turn").isLoaded);
        Near(end, handler.PositionForNextRoot);

        var next = Load(handler, "B", ["Ramp"]).Single();
        Near(end + s_offset, WorldStart(next));
    }

    private static string[] LoadedScenes() => Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name).ToArray();

    /// <summary>
    /// Scenario A and scenario B both hold Straight, and B holds it twice. Looking a scene up by
    /// name could find A's copy, so unloading B must release the very scenes B loaded. Loose has no
    /// root and still has to be unloaded with the rest.
    /// </summary>
    [Fact]
    public void Every_copy_of_a_scene_loaded_more_than_once_is_unloaded_with_its_own_scenario()
    {
        var handler = StartHandler();
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);
        var first = Load(handler, "A", ["Straight"]).Single();
        // A chunk scene between chunks and a stage that repeats load the same scene more than once.
        var second = Load(handler, "B", ["Straight", "Loose", "Turn", "Straight", "Loose"]);
        Assert.Equal(["Straight", "Turn", "Straight"], second.Select(r => r.name));

        handler.UnloadScenario("B");
        _world.Step();

        // The scenes go in the order they were loaded, repeats included, and A's Straight is not
        // among them.
        Assert.Equal(["Straight", "Loose", "Turn", "Straight", "Loose"], unloaded);
        Assert.Equal(["Handler", "Straight"], LoadedScenes());
        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, handler.GetAllRootsForScenario("A").Single());

        handler.UnloadScenario("A");
        _world.Step();
        Assert.Equal(["Handler"], LoadedScenes());
        Assert.False(EngineObject.IsAlive(first));
    }

    /// <summary>
    /// The key is loaded again either straight after the unload call or from its callback. In the
    /// first case the old scenes may still be present under the same names, so the new ones must
    /// not be mistaken for them or unloaded with them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stage_unloaded_and_loaded_again_under_its_key_comes_back_once_after_the_old_end(bool fromTheCallback)
    {
        var handler = StartHandler();
        var old = Load(handler, "l0s0", ["Straight", "Turn"]);
        var end = handler.PositionForNextRoot;
        void Reload() => handler.LoadScenario("l0s0", ["Straight", "Turn"]);

        handler.UnloadScenario("l0s0", fromTheCallback ? Reload : null);
        if (!fromTheCallback) Reload();
        _world.Step(3);

        // One copy of each scene remains: the old ones are gone and the reload ran once.
        Assert.Equal(["Handler", "Straight", "Turn"], LoadedScenes());
        Assert.All(old, r => Assert.False(EngineObject.IsAlive(r)));
        var roots = handler.GetAllRootsForScenario("l0s0");
        Assert.Equal(["Straight", "Turn"], roots.Select(r => r.name));
        Assert.All(roots, r => Assert.True(EngineObject.IsAlive(r)));
        Near(end + s_offset, WorldStart(roots[0]));
    }

    /// <summary>
    /// Null stands for UnloadAll on a handler that holds nothing; the other case names an unknown
    /// key. Callers can chain work on the callback without first asking whether anything was
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData("never loaded")]
    [InlineData(null)]
    public void Unloading_nothing_still_calls_back_once_on_the_next_frame(string? key)
    {
        var handler = StartHandler();
        int called = 0;

        if (key is null) handler.UnloadAll(() => called++);
        else handler.UnloadScenario(key, () => called++);

        Assert.Equal(0, called);
        _world.Step();
        Assert.Equal(1, called);
        // Two more frames show that the callback is not kept and called again.
        _world.Step(2);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Unload_all_clears_every_scenario_and_scenes_without_a_root_are_unloaded_too()
    {
        var handler = StartHandler();
        Load(handler, "A", ["Straight"]);
        // Loose registers no root, so the handler has to remember the scene itself in order to
        // unload it.
        handler.LoadScenario("Bare", "Loose");
        _world.Step();
        Assert.True(SceneManager.GetSceneByName("Loose").isLoaded);

        handler.UnloadAll();
        _world.Step();

        Assert.Throws<KeyNotFoundException>(() => handler.GetAllRootsForScenario("A"));
        Assert.False(SceneManager.GetSceneByName("Straight").isLoaded);
        Assert.False(SceneManager.GetSceneByName("Loose").isLoaded);
    }

    [Fact]
    public void A_root_loaded_while_no_handler_runs_keeps_its_authored_place_and_makes_no_handler()
    {
        _world.LoadScene("Straight");

        var root = EngineObject.FindObjectOfType<SceneRoot>()!;

        // Without a handler the root stays at x = 50, where it was authored; with one, the same
        // scene is moved to the handler's next position.
        Assert.Equal(new Vector3(50, 0, 0), root.transform.position);
        Assert.False(MonoSingleton<SceneHandler>.Exist);
    }

    [Fact]
    public void Authoring_points_are_world_positions_without_the_roots_turn()
    {
        _world.LoadScene("Turn");
        var root = EngineObject.FindObjectOfType<SceneRoot>()!;
        root.transform.position = new Vector3(1, 2, 3);

        // The editor points add the unrotated offset to the position: (1, 2, 3) + (4, 0, 6) = (5,
        // 2, 9). EndPoint for the same root is turned, giving (6, 0, -4).
        Near(new Vector3(5, 2, 9), root.EndPointEditor);
        root.EndPointEditor = new Vector3(1, 2, 13);
        root.StartPointEditor = new Vector3(2, 2, 3);

        // Setting (1, 2, 13) stores the offset (0, 0, 10), which the authored quarter turn swings
        // to (10, 0, 0). In the same way the start offset (1, 0, 0) becomes (0, 0, -1).
        Near(new Vector3(10, 0, 0), root.EndPoint);
        Near(new Vector3(0, 0, -1), root.StartPoint);
        Assert.Equal(Vector3.UnitX, root.EndPointForwardEditor);
    }
}
