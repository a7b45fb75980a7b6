/*
 * Checks the shipped level order against the stage scenes it names, by loading those scenes in a
 * started game and reading their objects. One test compares the order with the build list, one
 * checks the structure of each stage and the growth of its soldier column, and one compares
 * ground, props, livery and light. The last two walk levels and stages in play order and collect
 * values as strings in sets, so a set's size tells how many different looks were found. The growth
 * checks depend on that order, because each stage is measured against counts remembered from
 * earlier ones.
 */
using Bellows;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaGameplay;

namespace Ironmere.Tests.Content;

/// <summary>The shipped level order and its stage scenes keep the promises the game flow relies on.</summary>
public sealed class ShippedStagesTests : IDisposable
{
    private readonly SdkFixture _sdk = ShippedGame.Start();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Loads the order on each access; if the asset is missing, the test fails with a clear message
    /// instead of a null reference later on.
    /// </summary>
    private static MultiSceneListData Order => Resources.Load<MultiSceneListData>("Levels/LevelOrder") ?? throw new Xunit.Sdk.XunitException("no level order");

    [Fact]
    public void The_order_has_at_least_three_levels_of_two_or_three_stages_each_all_in_the_build()
    {
        var levels = Order.levels;
        Assert.True(levels.Length >= 3, $"{levels.Length} levels");
        // Build indexes run from 0 to the count minus one; the names go into a set because the
        // stages are looked up by name.
        var build = Enumerable.Range(0, SceneManager.sceneCountInBuildSettings).Select(SceneManager.GetSceneNameByBuildIndex).ToHashSet();
        foreach (var level in levels)
        {
            Assert.InRange(level.scenes.Length, 2, 3);
            Assert.All(level.scenes, s => Assert.Contains(s.GetName(), build));
        }
        Assert.Equal("Forge", SceneManager.GetSceneNameByBuildIndex(0));
    }

    [Fact]
    public void Every_stage_hangs_under_one_zero_length_root_with_its_own_column_that_grows_with_the_level()
    {
        // Holds the column length of the previous level's first stage only, not of its last.
        // Columns of 3 and 5 followed by a level of 4 and 6 pass, since 4 is more than 3 even
        // though it is less than 5.
        var previousLevelFirst = 0;
        var decor = new HashSet<string>();
        for (int level = 0; level < Order.levels.Length; level++)
        {
            // Starts again at 0 for each level, so a first stage needs at least one soldier and
            // each later stage more than the one before it.
            int previousStage = 0;
            for (int stage = 0; stage < Order.levels[level].scenes.Length; stage++)
            {
                string name = Order.levels[level].scenes[stage].GetName();
                var scene = _sdk.World.LoadScene(name);
                Assert.NotNull(scene);
                _sdk.World.Step();

                // Assert.Single both fails on any count but one and returns the element, so the
                // checks below work on the only root.
                var root = Assert.Single(scene!.GetRootGameObjects());
                var sceneRoot = root.GetComponent<SceneRoot>();
                Assert.True(sceneRoot is not null, $"{name} has no scene root");
                Assert.Equal(sceneRoot!.StartPoint, sceneRoot.EndPoint);
                // The argument true includes inactive children, so a second column that is
                // switched off would fail here too.
                var column = Assert.Single(root.GetComponentsInChildren<SoldierManager>(true));
                int soldiers = column.Soldiers.Count;
                Assert.True(soldiers > previousStage, $"{name}: {soldiers} soldiers, no more than the stage before");
                if (stage == 0) Assert.True(soldiers > previousLevelFirst, $"{name}: the level's first column is no longer than the last level's");
                var completion = Assert.Single(root.GetComponentsInChildren<StageCompletion>(true));
                Assert.False(completion.IsComplete);
                if (stage == 0) decor.Add(root.transform.Find("Parade Ground")!.GetComponent<Bellows.Rendering.MeshRenderer>()!.sharedMaterial!.color.ToString());
                previousStage = soldiers;
                if (stage == 0) previousLevelFirst = soldiers;
            }
        }
        // A set drops duplicates, so the counts match only when no two levels open on the same
        // ground colour.
        Assert.Equal(Order.levels.Length, decor.Count);
        Assert.Empty(_sdk.World.LogCapture.Errors);
    }

    // What every stage has, whatever its dressing.
    private static readonly HashSet<string> Fixtures = ["Soldiers", "Soldier End Point", "Completion", "Parade Ground", "Field", "Lighting"];

    [Fact]
    public void The_stages_of_a_level_differ_in_ground_and_props_and_every_level_has_its_own_livery_and_light()
    {
        var liveries = new HashSet<string>();
        var suns = new HashSet<string>();
        for (int level = 0; level < Order.levels.Length; level++)
        {
            var grounds = new HashSet<string>();
            var propSets = new HashSet<string>();
            var levelLiveries = new HashSet<string>();
            var levelSuns = new HashSet<string>();
            int stages = Order.levels[level].scenes.Length;
            for (int stage = 0; stage < stages; stage++)
            {
                string name = Order.levels[level].scenes[stage].GetName();
                var scene = _sdk.World.LoadScene(name);
                Assert.NotNull(scene);
                var root = Assert.Single(scene!.GetRootGameObjects());

                grounds.Add(Colour(root, "Parade Ground"));
                // Reduces the root's children to the kinds of prop: shared fixtures and banners
                // are left out, and trailing numbers are cut, so "Barrel 1" and "Barrel 12" both
                // become "Barrel". Distinct and Order then make the joined text independent of how
                // many there are and how they are arranged, so stages that differ only in the
                // number of barrels count as having the same props.
                var props = Enumerable.Range(0, root.transform.childCount)
                    .Select(i => root.transform.GetChild(i).name)
                    .Where(n => !Fixtures.Contains(n) && !n.StartsWith("Banner ", StringComparison.Ordinal))
                    .Select(n => n.TrimEnd(' ', '1', '2', '3', '4', '5', '6', '7', '8', '9'))
                    .Distinct().Order();
                propSets.Add(string.Join(",", props));

                // Every soldier of the column wears the same livery.
                var column = Assert.Single(root.GetComponentsInChildren<SoldierManager>(true));
                var bodies = column.Soldiers.Select(soldier => Mesh(soldier.gameObject, "Body")).Distinct().ToList();
                // Fails if two soldiers of one column use different body meshes; the mesh name
                // stands for the livery.
                levelLiveries.Add(Assert.Single(bodies));

                var light = Assert.Single(root.GetComponentsInChildren<StageLighting>(true));
                // All four light values form one key, so a difference in any of them makes a
                // different entry.
                levelSuns.Add($"{light.SunColor} {light.SunIntensity} {light.AmbientLight} {light.BackgroundColor}");
            }
            // Ground and props must differ between stages, so each set needs as many entries as
            // there are stages; livery and light must agree, so each of those sets needs exactly
            // one.
            Assert.True(grounds.Count == stages, $"level {level + 1}: stages share a ground tint ({string.Join(" ", grounds)})");
            Assert.True(propSets.Count == stages, $"level {level + 1}: stages share a prop set ({string.Join(" | ", propSets)})");
            liveries.Add(Assert.Single(levelLiveries));
            suns.Add(Assert.Single(levelSuns));
        }
        // Each level added one livery and one light, so a smaller count means that two levels
        // share one.
        Assert.Equal(Order.levels.Length, liveries.Count);
        Assert.Equal(Order.levels.Length, suns.Count);
        Assert.Empty(_sdk.World.LogCapture.Errors);
    }

    private static string Colour(GameObject root, string child)
        => root.transform.Find(child)!.GetComponent<Bellows.Rendering.MeshRenderer>()!.sharedMaterial!.color.ToString();

    private static string Mesh(GameObject soldier, string limb)
        => soldier.transform.Find(limb)!.GetComponent<Bellows.Rendering.MeshFilter>()!.sharedMesh!.name;
}
