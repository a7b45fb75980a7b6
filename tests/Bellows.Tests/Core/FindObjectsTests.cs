/*
 * Checks the order, filtering and allocation cost of looking objects up by type, tag and name.
 * BuildForest makes the same tree for both tests and returns its markers in the order a
 * depth-first walk should meet them, so that list doubles as the expected result. The first test
 * then switches parts off and compares what is still found; the second repeats the look-ups on the
 * untouched tree and measures allocated bytes.
 */
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class FindObjectsTests : IDisposable
{
    private sealed class Marker : Behaviour
    {
    }

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Two roots, each with a small tree; one branch inactive, one marker disabled.</summary>
    private List<Marker> BuildForest()
    {
        // Holds 2 × (1 + 3 × 2) = 14 markers, added as root, child, that child's leaf, next child.
        // Changing the creation order would break the comparison with the walk.
        var markers = new List<Marker>();
        for (int r = 0; r < 2; r++)
        {
            var root = _world.Create($"Root {r}", typeof(Marker));
            markers.Add(root.GetComponent<Marker>()!);
            for (int c = 0; c < 3; c++)
            {
                var child = _world.Create($"Child {r}.{c}", typeof(Marker));
                child.transform.SetParent(root.transform, false);
                markers.Add(child.GetComponent<Marker>()!);
                var leaf = _world.Create($"Leaf {r}.{c}", typeof(Marker));
                // Only the last leaf under each root is tagged, giving one match per root: "Leaf
                // 0.2" and "Leaf 1.2".
                leaf.tag = c == 2 ? "Player" : "Untagged";
                leaf.transform.SetParent(child.transform, false);
                markers.Add(leaf.GetComponent<Marker>()!);
            }
        }
        return markers;
    }

    [Fact]
    public void Look_ups_walk_depth_first_in_sibling_order_and_skip_what_is_inactive()
    {
        var all = BuildForest();
        // Switching off the child also hides its leaf, and disabling one marker hides that marker
        // alone, so 14 − 2 − 1 = 11 remain.
        GameObject.Find("Child 1.1")!.SetActive(false);
        GameObject.Find("Leaf 0.0")!.GetComponent<Marker>()!.enabled = false;
        _world.Step();

        var active = EngineObject.FindObjectsOfType<Marker>();
        Assert.Equal(
            ["Root 0", "Child 0.0", "Child 0.1", "Leaf 0.1", "Child 0.2", "Leaf 0.2", "Root 1", "Child 1.0", "Leaf 1.0", "Child 1.2", "Leaf 1.2"],
            active.Select(m => m.name));
        Assert.Equal(all.Select(m => m.name), EngineObject.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.name));
        Assert.Same(all[0], EngineObject.FindObjectOfType<Marker>());
        Assert.Equal("Leaf 0.2", GameObject.FindWithTag("Player")!.name);
        Assert.Equal(["Leaf 0.2", "Leaf 1.2"], GameObject.FindGameObjectsWithTag("Player").Select(g => g.name));
        Assert.Equal("Leaf 1.2", GameObject.Find("Leaf 1.2")!.name);
        Assert.Null(GameObject.Find("Leaf 1.1"));
    }

    [Fact]
    public void Looking_objects_up_in_a_steady_frame_allocates_nothing()
    {
        BuildForest();
        // Room for 64 is more than the 14 results, so the list never has to grow while allocations
        // are counted.
        var results = new List<Marker>(64);
        var scenes = World.Current!.Scenes;
        void LookUp()
        {
            results.Clear();
            scenes.FindObjectsOfType(results, includeInactive: false);
            scenes.FindObjectOfType<Transform>(includeInactive: true);
            scenes.FindObjectOfType<Bellows.Rendering.Camera>(includeInactive: false);
            scenes.FindWithTag("Player");
            scenes.Find("Leaf 1.2");
        }
        // A first pass outside the measurement takes any one-time allocations, leaving only the
        // steady cost to be counted.
        LookUp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) LookUp();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The list is cleared on each pass, so it ends with one pass's 14 markers; this also shows
        // the look-ups really found something.
        Assert.Equal(14, results.Count);
    }
}
