/*
 * Tests how a level order turns a level and stage number into scene names, ids and palettes, and
 * how a debug scene can move a player's starting point. Small helpers write scene lists as JSON,
 * Order places them in a world as a live LevelOrderManager, and the tests query that manager. A
 * world has to exist before content is placed, so tests touch World or build an SdkFixture first.
 * The manager is reached through a static Instance, so a test needing a second one disposes the
 * world or destroys the old object before placing another.
 */
using Bellows;
using Bellows.Testing;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Forge;
using Ironmere.Tests.Sdk;
using VexaCore;
using VexaGameplay;
using static VexaGameplay.LevelOrderManager;

namespace Ironmere.Tests.Flow;

public sealed class LevelOrderTests : IDisposable
{
    private TestWorld? _world;
    private SdkFixture? _sdk;
    private readonly AuthoredContent _content = new();

    /// <summary>
    /// xUnit builds a new instance of the class for every test case and calls this afterwards, so
    /// no world or content carries over. The world and the SDK fixture are null unless the test
    /// used them, hence the null checks.
    /// </summary>
    public void Dispose()
    {
        _world?.Dispose();
        _sdk?.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Built on first read, so `_ = World;` in a test is there for its side effect. After disposing
    /// the world by hand, set _world to null, or this getter hands back the disposed one.
    /// </summary>
    private TestWorld World => _world ??= new TestWorld(new StubContent());

    /// <summary>
    /// The double dollar sign makes single braces literal JSON and double braces the inserted
    /// value. The name goes in unescaped, so a quote or backslash in it would break the JSON.
    /// </summary>
    private static string Scene(string name) => $$"""{ "m_name": "{{name}}" }""";

    private static string Scenes(IEnumerable<string> names) => "[" + string.Join(", ", names.Select(Scene)) + "]";

    /// <summary>A one-scene-per-level list as a content author writes it.</summary>
    private static string Simple(string start, string final, params string[] levels) => $$"""
        { "$type": "SimpleSceneListData", "startScene": {{Scene(start)}}, "finalScene": {{Scene(final)}},
          "levels": [ {{string.Join(", ", levels.Select(n => $$"""{ "scene": {{Scene(n)}} }"""))}} ] }
        """;

    /// <summary>A several-scenes-per-level list with the start, in-between and final scenes S, I and F.</summary>
    private static string Multi(params string[][] levels) => MultiFrom(Scene("S"), levels.Select(Scenes));

    /// <summary>
    /// Takes the start scene and each level's scenes as ready-made JSON rather than names, so a
    /// test can write things the string arrays cannot, such as a null chunk.
    /// </summary>
    private static string MultiFrom(string start, IEnumerable<string> levels) => $$"""
        { "$type": "MultiSceneListData", "startScene": {{start}}, "inbetweenScene": {{Scene("I")}}, "finalScene": {{Scene("F")}},
          "levels": [ {{string.Join(", ", levels.Select(scenes => $$"""{ "scenes": {{scenes}} }"""))}} ] }
        """;

    /// <summary>
    /// Each name carries its own index, so Numbered(10) gives L0 to L9 and a returned scene name
    /// shows directly which authored level was picked.
    /// </summary>
    private static string[] Numbered(int count) => Enumerable.Range(0, count).Select(i => "L" + i).ToArray();

    /// <summary>A level order object authored as a template with its lists written in place, woken as it is placed.</summary>
    private LevelOrderManager Order(OrderType order, int buffer = 0, string? simple = null, string? multi = null)
    {
        // A list left out is written as JSON null, so the data component has no list of that kind.
        // LevelDataLocal and LevelOrderManager sit on the same object, where the tests also look
        // the data component up from the manager.
        _content.Place("Level Order", $$"""
            { "components": [
                { "type": "LevelDataLocal", "m_loopedLevelBuffer": {{buffer}}, "m_simpleList": {{simple ?? "null"}}, "m_multiList": {{multi ?? "null"}} },
                { "type": "LevelOrderManager", "m_order": "{{order}}" } ] }
            """);
        return LevelOrderManager.Instance!;
    }

    /// <summary>
    /// Past the end, the level is count - buffer + (level - count) % buffer. With ten levels and a
    /// buffer of 3, level 1001 gives 7 + 991 % 3 = 8. A buffer of zero or less repeats the whole
    /// list, so 25 gives 5, and a buffer of 12 acts as 10, so 23 gives 0 + 13 % 10 = 3.
    /// </summary>
    public static TheoryData<int, int, int> Loops => new()
    {
        // buffer, asked level, authored level it loads
        { 3, 0, 0 }, { 3, 6, 6 }, { 3, 9, 9 },
        { 3, 10, 7 }, { 3, 11, 8 }, { 3, 12, 9 }, { 3, 13, 7 }, { 3, 14, 8 }, { 3, 1001, 8 },
        { 0, 10, 0 }, { 0, 25, 5 }, { -4, 25, 5 },
        { 1, 10, 9 }, { 1, 57, 9 },
        { 12, 10, 0 }, { 12, 23, 3 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Levels_past_the_end_repeat_the_last_buffered_ones_in_both_lists(int buffer, int level, int loaded)
    {
        _ = World;
        var simple = Order(OrderType.LEVELS, buffer, simple: Simple("", "", Numbered(10)));
        Assert.Equal(["L" + loaded], simple.GetScenes(level));
        Assert.Equal("L" + loaded, simple.GetUniqueId(level));

        // The simple list's manager must go before the multi list is placed, because Order returns
        // whatever Instance holds. Clearing the field makes the next read of World build a new
        // world.
        _world!.Dispose();
        _world = null;
        _ = World;
        var multi = Order(OrderType.LEVELS_WITH_CHUNKS, buffer, multi: Multi(Numbered(10).Select(n => new[] { n }).ToArray()));
        Assert.Equal(["S", "L" + loaded, "F"], multi.GetScenes(level));
    }

    /// <summary>
    /// The upper limit is the level count of the list the order uses: ten in the simple list for
    /// LEVELS, four in the multi list for the stage order and OVERRIDE. So an authored 12 becomes
    /// 10 or 4, while 3 stays 3. The clamped number is also what the data component itself reports
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(OrderType.LEVELS, 12, 10)]
    [InlineData(OrderType.LEVELS, 3, 3)]
    [InlineData(OrderType.LEVELS_WITH_STAGES, 12, 4)]
    [InlineData(OrderType.OVERRIDE, 99999, 4)]
    [InlineData(OrderType.LEVELS, 0, 0)]
    public void Setting_the_order_clamps_the_buffer_to_the_list_that_order_reads(OrderType order, int authored, int clamped)
    {
        _ = World;
        var manager = Order(order, authored, Simple("", "", Numbered(10)), Multi(["A"], ["B"], ["C"], ["D"]));

        Assert.Equal(clamped, manager.LoopedLevelBuffer());
        Assert.Equal(clamped, manager.GetComponent<LevelDataLocal>()!.LoopedLevelBuffer());
    }

    [Fact]
    public void The_scenario_key_keeps_the_asked_level_while_the_scenes_come_from_the_looped_one()
    {
        _ = World;
        var manager = Order(OrderType.LEVELS, 3, Simple("", "", Numbered(10)));

        // Level 12 with ten levels and a buffer of 3 loads 7 + 2 % 3 = 9, yet the key still says
        // 12, so each pass through the loop keeps a key of its own. Leaving the stage out of the
        // key call means stage 0.
        Assert.Equal(["L9"], manager.GetScenes(12, 0));
        Assert.Equal("l12s0", manager.GetSenarioKey(12, 0));
        Assert.Equal("l12s0", manager.GetSenarioKey(12));
        Assert.Equal("l1234567s89", manager.GetSenarioKey(1234567, 89));
    }

    public static TheoryData<OrderType, int, int, string[], int, string?, int> Orders => new()
    {
        // order, level, stage, scenes, stage count, unique id, level count
        { OrderType.LEVELS, 0, 0, ["A", "F"], 1, "A", 1 },
        { OrderType.LEVELS, 0, 4, ["A", "F"], 1, "A", 1 },
        { OrderType.LEVELS_WITH_CHUNKS, 0, 0, ["S", "A", "I", "B", "I", "C", "F"], 3, "A", 2 },
        { OrderType.LEVELS_WITH_CHUNKS, 0, 2, ["S", "A", "I", "B", "I", "C", "F"], 3, "C", 2 },
        { OrderType.LEVELS_WITH_CHUNKS, 1, 1, ["S", "A", "I", "B", "F"], 2, "B", 2 },
        { OrderType.LEVELS_WITH_STAGES, 1, 1, ["S", "B", "F"], 2, null, 2 },
        { OrderType.LEVELS_WITH_STAGES, 0, 2, ["S", "C", "F"], 3, null, 2 },
        { OrderType.LEVELS_WITH_STAGE_WITH_CHUNKS, 0, 0, [], 3, null, 2 },
        { OrderType.OVERRIDE, 1, 1, [], 2, null, 2 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_order_reads_its_list_its_own_way(OrderType order, int level, int stage, string[] scenes, int stageCount, string? uniqueId, int levelCount)
    {
        _ = World;
        var manager = Order(order, 0, Simple("", "F", "A"), Multi(["A", "B", "C"], ["A", "B"]));

        Assert.Equal(order, manager.Order);
        Assert.Equal(scenes, manager.GetScenes(level, stage));
        Assert.Equal(stageCount, manager.GetStageCount(level));
        Assert.Equal(uniqueId, manager.GetUniqueId(level, stage));
        Assert.Equal(levelCount, manager.GetlevelCount());
    }

    [Fact]
    public void Empty_scene_names_are_left_out_but_chunks_stay_separated()
    {
        _ = World;
        // An empty start scene, and a chunk left empty.
        var list = MultiFrom(Scene(""), [$"[{Scene("A")}, null, {Scene("C")}]"]);
        var manager = Order(OrderType.LEVELS_WITH_CHUNKS, 0, multi: list);

        Assert.Equal(["A", "I", "I", "C", "F"], manager.GetScenes(0));
    }

    /// <summary>
    /// Level 1 holds two scenes, so its valid stages are 0 and 1, and both 2 and -1 must fail.
    /// Chunk order is checked through GetUniqueId, because its GetScenes returns the whole level
    /// whatever the stage.
    /// </summary>
    [Theory]
    [InlineData(OrderType.LEVELS_WITH_STAGES, 2, false)]
    [InlineData(OrderType.LEVELS_WITH_STAGES, -1, false)]
    [InlineData(OrderType.LEVELS_WITH_CHUNKS, 2, true)]
    public void A_stage_beyond_the_level_fails_naming_the_level_and_stage(OrderType order, int stage, bool asksUniqueId)
    {
        _ = World;
        var manager = Order(order, 0, multi: Multi(["A"], ["A", "B"]));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => asksUniqueId ? manager.GetUniqueId(1, stage) : manager.GetScenes(1, stage));
        Assert.Contains($"Stage {stage} of level 1", error.Message);
    }

    [Fact]
    public void Bad_level_indices_and_empty_lists_fail_with_a_clear_error()
    {
        _ = World;
        var manager = Order(OrderType.LEVELS_WITH_STAGES, 0, multi: Multi(["A"]));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetScenes(-1));

        _world!.Dispose();
        _world = null;
        _ = World;
        // An empty list combined with a buffer of 3 leaves nothing to loop over. The count is a
        // plain 0, but asking about a level raises InvalidOperationException, unlike the
        // out-of-range error for a negative index.
        var empty = Order(OrderType.LEVELS_WITH_STAGES, 3, multi: Multi());
        Assert.Equal(0, empty.GetlevelCount());
        Assert.Contains("holds no levels", Assert.Throws<InvalidOperationException>(() => empty.GetStageCount(0)).Message);
    }

    /// <summary>
    /// LEVELS and LEVELS_WITH_CHUNKS throw for both calls, while the other three orders answer with
    /// null and an empty sequence. The scene lists throw when asked directly, whatever the order.
    /// </summary>
    [Theory]
    [InlineData(OrderType.LEVELS, true)]
    [InlineData(OrderType.LEVELS_WITH_CHUNKS, true)]
    [InlineData(OrderType.LEVELS_WITH_STAGES, false)]
    [InlineData(OrderType.LEVELS_WITH_STAGE_WITH_CHUNKS, false)]
    [InlineData(OrderType.OVERRIDE, false)]
    public void Server_level_data_is_not_provided_by_the_local_lists(OrderType order, bool fails)
    {
        _ = World;
        var manager = Order(order, 0, Simple("", "", "A", "B"), Multi(["A"], ["B"]));

        if (fails)
        {
            Assert.Throws<NotImplementedException>(() => manager.GetServerLevelData(1));
            Assert.Throws<NotImplementedException>(() => manager.GetAllLevels());
        }
        else
        {
            Assert.Null(manager.GetServerLevelData(1));
            Assert.Empty(manager.GetAllLevels());
        }
        Assert.Throws<NotImplementedException>(() => new SimpleSceneListData().GetLevelData(0, 0));
        Assert.Throws<NotImplementedException>(() => new MultiSceneListData().GetLevelData(0, 0));
    }

    [Fact]
    public void Without_LevelDataLocal_start_up_logs_the_object_and_leaves_the_manager_without_data()
    {
        var world = World;
        var manager = world.Create<LevelOrderManager>("Bare Order");

        Assert.Same(manager, LevelOrderManager.Instance);
        Assert.Contains(world.LogCapture.Errors, e => e.Message.Contains("'Bare Order'") && e.Message.Contains("LevelDataLocal"));
        // The key is built from the two numbers alone, so it works with no data, whereas GetScenes
        // needs a list and throws.
        Assert.Equal("l3s1", manager.GetSenarioKey(3, 1));
        Assert.Contains("no level data", Assert.Throws<InvalidOperationException>(() => manager.GetScenes(0)).Message);

        FilterByClientId filter = _ => true;
        manager.SetLevelDataFilter(filter);
        manager.SetStageDataFilter(filter);
        // The filters are read back by field name as a string, so renaming either field breaks
        // this test at run time and not at compile time.
        Assert.Same(filter, manager.Get<FilterByClientId>("m_levelDataFilter"));
        Assert.Same(filter, manager.Get<FilterByClientId>("m_stageDataFilter"));
    }

    [Fact]
    public void Palettes_cycle_by_level_and_an_empty_set_fails_clearly()
    {
        var world = World;
        for (int i = 0; i < 3; i++) _content.Asset("Palettes/P" + i, """{ "$type": "SimplePaletteScriptable" }""");
        _content.Template("Palettes", """
            { "components": [ { "type": "SimplePaletteManager", "m_palettes": ["@Palettes/P0", "@Palettes/P1", "@Palettes/P2"] } ] }
            """);
        // Assert.Same below compares references, so the test relies on LoadAsset giving the very
        // objects that the "@" paths in the template resolve to.
        var palettes = Enumerable.Range(0, 3).Select(i => _content.LoadAsset<SimplePaletteScriptable>("Palettes/P" + i)).ToList();
        var manager = _content.Place("Palettes").GetComponent<SimplePaletteManager>()!;
        Assert.Same(manager, SimplePaletteManager.Instance);

        // The index is the level modulo the palette count, so level 7 with three palettes gives 7
        // % 3 = 1. Negative levels are rejected rather than wrapped.
        Assert.Same(palettes[1], manager.GetPaletteForLevel(7));
        Assert.Same(palettes[0], manager.GetPaletteForLevel(0));
        Assert.Same(palettes[2], manager.GetPaletteForLevel(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetPaletteForLevel(-1));

        // Removes the first manager at once, so that only the one with the empty set is left when
        // it is queried.
        EngineObject.DestroyImmediate(manager.gameObject);
        var empty = _content.Place("No Palettes", """{ "components": [ { "type": "SimplePaletteManager", "m_palettes": [] } ] }""")
            .GetComponent<SimplePaletteManager>()!;
        Assert.Throws<InvalidOperationException>(() => empty.GetPaletteForLevel(0));
        Assert.Empty(world.LogCapture.Errors);
    }

    [Fact]
    public void A_scene_list_level_order_and_custom_data_load_from_content()
    {
        var root = Path.Combine(Path.GetTempPath(), "ironmere-levels", Guid.NewGuid().ToString("n"));
        try
        {
            Write(root, "build.json", """{ "scenes": ["Boot"] }""");
            // The commas after the last level and after the levels array are deliberate test
            // input: the loader has to accept trailing commas.
            Write(root, "Resources/Levels/Chunks.json", """
                {
                  "$type": "MultiSceneListData",
                  "isDifficultyScaleData": true,
                  "stageDifficultyData": { "levels": [ { "difficulties": [0, 2, 4] } ] },
                  "startScene": { "m_name": "S" },
                  "inbetweenScene": { "m_name": "I" },
                  "finalScene": { "m_name": "F" },
                  "levels": [
                    { "clientId": "forge-1", "scenes": [ { "m_name": "A" }, { "m_name": "B" } ] },
                    { "clientId": "forge-2", "scenes": [ { "m_name": "C" } ],
                      "m_customData": { "$type": "StageDifficultyData", "difficultyList": ["Calm"] } },
                  ],
                }
                """);
            Write(root, "Scenes/Boot.scene.json", """
                { "objects": [ { "name": "Level Order", "components": [
                    { "type": "LevelDataLocal", "m_loopedLevelBuffer": 1, "m_multiList": "@Levels/Chunks" },
                    { "type": "LevelOrderManager", "m_order": "LEVELS_WITH_CHUNKS" } ] } ] }
                """);
            // Assigned directly instead of through World, because this world must read the files
            // just written and not the stub content.
            _world = new TestWorld(TestGameContent.Provider(root));
            var list = Resources.Load<MultiSceneListData>("Levels/Chunks")!;

            Assert.Equal(["forge-1", "forge-2"], list.levels.Select(l => l.clientId));
            Assert.Equal("forge-2", list.GetClientId(7, 1));
            Assert.True(list.isDifficultyScaleData);
            Assert.Equal([0, 2, 4], list.stageDifficultyData!.levels[0].difficulties);
            // The JSON gives no difficultyList here, so this text comes from the class's own
            // default, which loading must leave in place.
            Assert.Equal("Easy medium", list.stageDifficultyData.difficultyList[1]);

            _world.LoadScene("Boot");
            var manager = LevelOrderManager.Instance!;
            Assert.Equal(OrderType.LEVELS_WITH_CHUNKS, manager.Order);
            Assert.Equal(["S", "A", "I", "B", "F"], manager.GetScenes(0));
            // With two levels and a buffer of 1, every level past the end maps to index 1, so 5
            // gives scene C and 3 gives the custom data of forge-2. Level 0 has no custom data and
            // returns null, as does asking for a type other than the stored one.
            Assert.Equal(["S", "C", "F"], manager.GetScenes(5));
            Assert.Null(manager.GetLevelCustomData<StageDifficultyData>(0));
            Assert.Equal(["Calm"], manager.GetLevelCustomData<StageDifficultyData>(3)!.difficultyList);
            Assert.Null(manager.GetLevelCustomData<MultiSceneListData>(3));
            Assert.Empty(_world.LogCapture.Errors);
        }
        finally
        {
            // The world is released before its content folder is deleted, and the field is cleared
            // so that Dispose does not release it again. A failed delete raising IOException is
            // swallowed, so a leftover temporary folder does not fail the test.
            _world?.Dispose();
            _world = null;
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Six levels of two stages; the scene "D" is level 2's second stage and level 5's first.</summary>
    private LevelStageOverrider StartWithOverrider(string debugScene)
    {
        // The SDK fixture brings its own world, so tests that start here use _sdk.World. Reading
        // the World property as well would create a second one.
        _sdk = new SdkFixture(content: new StubContent("Splash", "Game"));
        var overrider = _sdk.World.Create<LevelStageOverrider>("Overrider");
        overrider.debugScene = debugScene;
        return overrider;
    }

    /// <summary>
    /// With LEVELS_WITH_STAGES, a scene's position in its array is its stage number, so D is found
    /// at level 2, stage 1 and again at level 5, stage 0.
    /// </summary>
    private void PlaceLevelOrder() => Order(OrderType.LEVELS_WITH_STAGES, 0,
        multi: Multi(["A", "B"], ["C", "A"], ["E", "D"], ["G", "H"], ["J", "K"], ["D", "M"]));

    /// <summary>
    /// The first scene load finds no level order, so the overrider stays alive and progress stays
    /// at (0, 0). The second load finds D, takes (2, 1) over (5, 0), and the overrider is then
    /// gone. The restart checks that the new position was kept and not just held by the running
    /// session.
    /// </summary>
    [Fact]
    public void The_overrider_waits_for_the_level_order_then_starts_at_the_lowest_level_holding_the_scene()
    {
        var overrider = StartWithOverrider("D");
        var world = _sdk!.World;

        world.LoadScene("Splash");
        world.Step();
        Assert.True(EngineObject.IsAlive(overrider), "a load before the level order exists is ignored");
        Assert.Equal((0, 0), (Vexa.CurrentLevel, Vexa.CurrentStage));

        PlaceLevelOrder();
        world.LoadScene("Game");
        world.Step();

        Assert.Equal((2, 1), (Vexa.CurrentLevel, Vexa.CurrentStage));
        Assert.False(EngineObject.IsAlive(overrider));
        _sdk.Restart();
        Assert.Equal((2, 1), (Vexa.CurrentLevel, Vexa.CurrentStage));
    }

    [Theory]
    [InlineData("Nowhere", false)]
    [InlineData("D", true)]
    public void The_overrider_leaves_progress_alone_when_the_scene_is_unknown_or_a_level_manager_exists(string debugScene, bool withLevelManager)
    {
        var overrider = StartWithOverrider(debugScene);
        var world = _sdk!.World;
        // Moves progress to level 0, stage 1 first, so the later checks can tell untouched
        // progress from progress reset to the start.
        Vexa.CompleteStage(3);
        PlaceLevelOrder();
        // Reading Instance is this case's whole set-up for a level manager; the assertion also
        // proves there is one. Since D would otherwise lead to (2, 1), staying at (0, 1) shows
        // that the level manager stops the override.
        if (withLevelManager) Assert.NotNull(LevelManager.Instance);

        world.LoadScene("Game");
        world.Step();

        Assert.Equal((0, 1), (Vexa.CurrentLevel, Vexa.CurrentStage));
        Assert.False(EngineObject.IsAlive(overrider));
        // A second load shows that nothing is applied late once the overrider has gone.
        world.LoadScene("Splash");
        world.Step();
        Assert.Equal((0, 1), (Vexa.CurrentLevel, Vexa.CurrentStage));
    }

    /// <summary>A level manager that offers the optional scene-to-client-id translation.</summary>
    private sealed class TranslatingLevelManager : LevelManager
    {
        public readonly List<string> Asked = [];

        /// <summary>
        /// Private and overriding nothing, so the overrider can reach it only by looking it up by
        /// name at run time. Changing the name or signature would cut that link without a compile
        /// error.
        /// </summary>
        private string SceneToClientID(string scene)
        {
            Asked.Add(scene);
            return scene.Replace("client:", "");
        }
    }

    /// <summary>
    /// Unlike a plain level manager, one with this method does not stop the override. The scene is
    /// translated once, the result D is written back to debugScene, and the search then ends at (2,
    /// 1) as it does without a manager.
    /// </summary>
    [Fact]
    public void A_level_manager_with_a_translation_turns_the_debug_scene_into_the_name_searched_for()
    {
        var overrider = StartWithOverrider("client:D");
        var world = _sdk!.World;
        PlaceLevelOrder();
        var manager = new GameObject("Level Manager").AddComponent<TranslatingLevelManager>();
        Assert.Same(manager, LevelManager.Instance);

        world.LoadScene("Game");
        world.Step();

        Assert.Equal(["client:D"], manager.Asked);
        Assert.Equal("D", overrider.debugScene);
        Assert.Equal((2, 1), (Vexa.CurrentLevel, Vexa.CurrentStage));
        Assert.False(EngineObject.IsAlive(overrider));
    }
}
