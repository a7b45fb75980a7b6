/*
 * Loads scene files, written by each test into scratch content, and checks the PathSpline and
 * PathFollower components that come out of them. All but the last test use BeltScene, which holds
 * a closed belt with two followers and a separate curve with authored handles. A test writes its
 * file before it creates the world, then loads the scene by its name without the extension and
 * looks up the objects by their place in the hierarchy.
 */
using System.Numerics;
using Bellows.Paths;
using Bellows.Testing;
using static Bellows.Tests.MathAssert;

namespace Bellows.Tests.Paths;

/// <summary>Paths and followers as scenes author them.</summary>
public sealed class PathContentTests : IDisposable
{
    private readonly ScratchContent _content = new("bellows-path-content");

    /// <summary>
    /// The belt is a rectangle of 4 by 2, so 12 units round, and its parent raises it by 1.
    /// Followers name their path by its place in the hierarchy, as #Belt/Path. The list of points
    /// ends in a trailing comma, so the scene loads only with a reader that accepts one.
    /// </summary>
    private const string BeltScene = """
        {
          "objects": [
            {
              "name": "Belt",
              "transform": { "position": [0, 1, 0] },
              "children": [
                {
                  "name": "Path",
                  "components": [
                    {
                      "type": "PathSpline",
                      "interpolation": "Linear",
                      "closed": true,
                      "points": [[0, 0, 0], [4, 0, 0], [4, 0, 2], [0, 0, 2]],
                    }
                  ]
                },
                {
                  "name": "Slot 1",
                  "components": [
                    { "type": "PathFollower", "path": "#Belt/Path", "speed": 2, "startPercent": 0.25, "wrapMode": "Loop" }
                  ]
                },
                {
                  "name": "Slot 2",
                  "components": [
                    { "type": "PathFollower", "path": "#Belt/Path", "speed": 0, "startPercent": 0.5, "direction": "Backward",
                      "followRotation": true, "keepOffset": false,
                      "onEndReached": [ { "target": "#Belt/Slot 2", "method": "SetActive", "arg": false } ] }
                  ]
                }
              ]
            },
            {
              "name": "Curve",
              "components": [
                {
                  "type": "PathSpline",
                  "points": [[0, 0, 0], [5, 0, 0], [10, 0, 5]],
                  "handles": [ { "point": 1, "outHandle": [2, 0, 0] }, { "point": 0, "inHandle": [0, 0, -1], "outHandle": [0, 0, 1] } ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_scene_authors_paths_and_followers_that_ride_them()
    {
        _content.Write("Scenes/Belt.scene.json", BeltScene);
        using var tw = _content.CreateWorld();
        Assert.NotNull(tw.LoadScene("Belt"));
        // The log is checked as well as the returned scene, so an error reported during a load
        // that still returns a scene fails the test.
        Assert.Empty(tw.LogCapture.Errors);

        var path = GameObject.Find("Belt/Path")!.GetComponent<PathSpline>()!;
        Assert.True(path.closed);
        Assert.Equal(PathInterpolation.Linear, path.interpolation);
        Near(12f, path.length);

        var slot1 = GameObject.Find("Belt/Slot 1")!.GetComponent<PathFollower>()!;
        var slot2 = GameObject.Find("Belt/Slot 2")!.GetComponent<PathFollower>()!;
        Assert.Same(path, slot1.path);
        Assert.Same(path, slot2.path);
        Assert.Equal(PathDirection.Backward, slot2.direction);
        Assert.Equal(1, slot2.onEndReached.GetPersistentEventCount());

        tw.Step();
        // Both start at their authored percent, in the belt's space (raised by 1).
        Near(new Vector3(4, 1, 2), slot2.transform.position);
        // Half of 12 is 6 units: 4 along x and 2 along z, to the corner (4, 0, 2). The object
        // faces along the edge that follows the corner, towards -x, so its facing comes from the
        // path's own direction although the follower runs backward.
        Near(-Vector3.UnitX, slot2.transform.forward, 1e-4f);
        tw.Step(59);
        // Starts at a quarter of 12, which is 3, and 60 frames of 1/60 s at 2 units/s add 2.
        Near(3f + 2f, slot1.distance, 0.05f);

        // The second slot runs backwards through the start, and its authored listener switches it off.
        slot2.speed = 6f;
        // From about 6 units at 6 units/s the start is reached in 1 s, so 1.2 s is enough for the
        // end event to call SetActive with false.
        tw.StepSeconds(1.2f);
        Assert.False(slot2.gameObject.activeSelf);
    }

    [Fact]
    public void Authored_handles_mirror_a_side_left_out_and_keep_a_hand_set_pair()
    {
        _content.Write("Scenes/Belt.scene.json", BeltScene);
        using var tw = _content.CreateWorld();
        tw.LoadScene("Belt");
        var curve = GameObject.Find("Curve")!.GetComponent<PathSpline>()!;

        Assert.False(curve.GetAutoHandles(1));
        // Point 1 has only an out handle, (2, 0, 0), and the missing side is its mirror image.
        // Handles are offsets from their point, which itself lies at x = 5.
        Near(new Vector3(-2, 0, 0), curve.GetInHandle(1));
        Near(new Vector3(2, 0, 0), curve.GetOutHandle(1));
        Near(Vector3.UnitZ, curve.GetTangentAtPercent(0f), 1e-4f);
        // Point 2 has no entry in handles, so it stays automatic.
        Assert.True(curve.GetAutoHandles(2));
    }

    [Fact]
    public void A_copy_of_a_belt_has_its_followers_on_the_copied_path()
    {
        _content.Write("Scenes/Belt.scene.json", BeltScene);
        using var tw = _content.CreateWorld();
        tw.LoadScene("Belt");
        var belt = GameObject.Find("Belt")!;

        // The given position replaces the authored one, so the copy sits at height 0 and not at 1.
        var copy = EngineObject.Instantiate(belt, new Vector3(0, 0, 10), Quaternion.Identity);
        // Searched from the copy's own transform, so the original's children cannot be found by
        // mistake.
        var copiedPath = copy.transform.Find("Path")!.GetComponent<PathSpline>()!;
        var copiedSlot = copy.transform.Find("Slot 1")!.GetComponent<PathFollower>()!;
        Assert.Same(copiedPath, copiedSlot.path);
        Near(12f, copiedPath.length);
        tw.Step();
        // A quarter of the way round, plus one frame at 2 units/s.
        Near(new Vector3(3f + 2f / 60f, 0, 10), copiedSlot.transform.position, 1e-4f);
    }

    [Fact]
    public void Handles_for_a_point_the_path_does_not_have_are_reported_and_ignored()
    {
        // The path has only points 0 and 1. The entry for point 5 must give one warning and leave
        // the straight path of length 1 as it was.
        _content.Write("Scenes/Bad.scene.json", """
            { "objects": [ { "name": "Path", "components": [
                { "type": "PathSpline", "points": [[0, 0, 0], [1, 0, 0]], "handles": [ { "point": 5, "outHandle": [0, 1, 0] } ] } ] } ] }
            """);
        using var tw = _content.CreateWorld();
        Assert.NotNull(tw.LoadScene("Bad"));
        var warning = Assert.Single(tw.LogCapture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("point 5", warning.Message);
        Near(1f, GameObject.Find("Path")!.GetComponent<PathSpline>()!.length);
    }

    public void Dispose() => _content.Dispose();
}
