/*
 * Checks how OnScreenIndicators places, shows, hides and removes the arrow of a tracked target.
 * The constructor builds the scene, and xUnit makes a new instance for every test and theory row,
 * so no targets carry over. A test adds a target, steps the world to let the indicators update,
 * then finds the arrow by id through IndicatorOf. Tests that need other authored settings place a
 * second set on the same layer through Indicators. Arrow positions are measured from the layer's
 * centre, so its edges lie at 540 across and 960 up or down.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;
using Xunit;

namespace Ironmere.Tests.View;

/// <summary>A 1080x1920 screen and container, a camera at the origin looking along +Z, and indicators on it.</summary>
public sealed class IndicatorTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly AuthoredContent _content = new();
    private readonly Transform _layer;
    private readonly OnScreenIndicators _indicators;

    public IndicatorTests()
    {
        _world.World.DisplayState.Resize(1080, 1920);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var layer = new GameObject("Layer", typeof(RectTransform));
        layer.transform.SetParent(canvas.transform, false);
        ((RectTransform)layer.transform).sizeDelta = new Vector2(1080, 1920);
        _layer = layer.transform;
        _indicators = Indicators("Indicators");
        // Runs one frame with the screen, camera and layer in place before a test adds its first
        // target.
        _world.Step();
    }

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Indicators authored on the layer as the template <paramref name="name"/>, their model a switched-off
    /// arrow of their own, with the further authored <paramref name="fields"/> (each led by a comma).
    /// </summary>
    private OnScreenIndicators Indicators(string name, string fields = "")
        => _content.Place(name, $$"""
            { "components": [
                { "type": "RectTransform" }, { "type": "OnScreenIndicators", "m_indicatorModel": "#{{name}}/Arrow"{{fields}} } ],
              "children": [ { "name": "Arrow", "active": false, "components": [ { "type": "RectTransform" } ] } ] }
            """, _layer).GetComponent<OnScreenIndicators>()!;

    private static GameObject Target(Vector3 at)
    {
        var go = new GameObject("Target");
        go.transform.position = at;
        return go;
    }

    private Transform IndicatorOf(int id) => IndicatorOf(_indicators, id);

    /// <summary>
    /// Turns the id into an index on every call, because a removal shifts later entries down and a
    /// stored index would then point at another target. An entry with no indicator fails here with
    /// a null reference.
    /// </summary>
    private static Transform IndicatorOf(OnScreenIndicators indicators, int id) => indicators.TargetData[indicators.GetIndicatorIndex(id)].indicator!.transform;

    /// <summary>
    /// The rows put the target far right, far left, far above and straight behind the camera. The
    /// last is the awkward one: its projection falls on the screen centre, so only the depth shows
    /// that it is out of view.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f, 10f)]
    [InlineData(-1000f, 5f, 10f)]
    [InlineData(30f, 2000f, 10f)]
    [InlineData(0f, 0f, -10f)]
    public void Off_screen_targets_sit_within_the_edge_buffer_and_never_call_exit(float x, float y, float z)
    {
        bool exited = false;
        int id = _indicators.AddTarget(Target(new Vector3(x, y, z)), exitScreenCallback: () => exited = true);
        _world.Step(3);
        var p = IndicatorOf(id).localPosition;
        // The limits are the half sizes less a margin of 50: 540 - 50 = 490 and 960 - 50 = 910.
        Assert.InRange(p.X, -490f, 490f);
        Assert.InRange(p.Y, -910f, 910f);
        Assert.True(IndicatorOf(id).gameObject.activeSelf);
        // Leaving counts only after having been on screen, which none of these targets ever was.
        Assert.False(exited);
    }

    [Fact]
    public void A_target_behind_the_camera_points_to_its_own_side_not_the_mirrored_one()
    {
        // Dividing by a negative depth flips the sign: 5 / -10 is -0.5, which would pin the arrow
        // to the left edge unless the flip is undone.
        int id = _indicators.AddTarget(Target(new Vector3(5f, 0f, -10f)));
        _world.Step();
        // Behind and to the right: the pinned arrow is on the right edge, never the left.
        Assert.Equal(490f, IndicatorOf(id).localPosition.X, 2);
    }

    [Fact]
    public void The_first_placement_jumps_and_later_ones_glide()
    {
        var target = Target(new Vector3(1000f, 0f, 10f));
        int id = _indicators.AddTarget(target);
        _world.Step();
        Assert.Equal(490f, IndicatorOf(id).localPosition.X, 2);
        target.transform.position = new Vector3(-1000f, 0f, 10f);
        _world.Step();
        // One step covers at most the layer's diagonal, about 2203 units, times MOVE_SPEED. The
        // target swaps sides at height 0, so the whole move is along X and is simply taken off the
        // starting 490.
        float speed = new Vector2(1080, 1920).Length() * OnScreenIndicators.MOVE_SPEED;
        Assert.Equal(490f - speed, IndicatorOf(id).localPosition.X, 2);
    }

    [Fact]
    public void Visibility_on_screen_follows_clear_on_exit_and_force_show()
    {
        var shown = Target(new Vector3(0f, 0f, 10f));
        var forced = Target(new Vector3(0f, 0f, 10f));
        int plain = _indicators.AddTarget(shown);
        int force = _indicators.AddTarget(forced, forceShowOnScreen: true);
        // Both targets sit in the centre of the view, so the two arrows differ only by the force
        // flag.
        _world.Step();
        Assert.False(IndicatorOf(plain).gameObject.activeSelf);
        Assert.True(IndicatorOf(force).gameObject.activeSelf);

        // Authored to clear on exit: the indicator of a target that has been on screen goes when the target leaves.
        var clearing = Indicators("Clearing Indicators", ", \"m_clearOnScreenExit\": true");
        int cleared = clearing.AddTarget(shown);
        // The target must be seen on screen for a frame before it moves; one that starts outside
        // would keep its arrow showing.
        _world.Step();
        shown.transform.position = new Vector3(1000f, 0f, 10f);
        _world.Step();
        Assert.False(IndicatorOf(clearing, cleared).gameObject.activeSelf);
    }

    [Fact]
    public void Enter_and_exit_are_called_once_each_in_that_order()
    {
        var calls = new List<string>();
        var target = Target(new Vector3(0f, 0f, 10f));
        _indicators.AddTarget(target, false, 0, () => calls.Add("enter"), () => calls.Add("exit"));
        // The target crosses the edge three times, with one frame at each place. The first two
        // frames give enter and exit, and the second round trip must add nothing to the list.
        foreach (var x in new[] { 0f, 1000f, 0f, 1000f })
        {
            target.transform.position = new Vector3(x, 0f, 10f);
            _world.Step();
        }
        Assert.Equal(["enter", "exit"], calls);
    }

    [Fact]
    public void An_index_past_the_templates_uses_the_default_one()
    {
        int id = _indicators.AddTarget(Target(Vector3.UnitZ), indicatorModelIndex: 5);
        // Cuts the name at the first space or bracket, so a suffix added to the copy's name does
        // not matter. Too high an index falls back to the default model, while a negative one
        // throws.
        Assert.Equal("Arrow", IndicatorOf(id).gameObject.name.Split(' ', '(')[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => _indicators.AddTarget(Target(Vector3.UnitZ), indicatorModelIndex: -1));
    }

    [Fact]
    public void Ids_are_not_reused_after_a_removal()
    {
        var first = Target(Vector3.UnitZ);
        var second = Target(Vector3.UnitZ);
        _indicators.AddTarget(first);
        int kept = _indicators.AddTarget(second);
        _indicators.RemoveTarget(first);
        int added = _indicators.AddTarget(Target(Vector3.UnitZ));
        Assert.NotEqual(kept, added);
        Assert.Same(second, _indicators.TargetData[_indicators.GetIndicatorIndex(kept)].target);
        // Removing the first target moved the kept one from index 1 to 0, so the new one lands at
        // 1. Ids stay fixed while indexes move.
        Assert.Equal(1, _indicators.GetIndicatorIndex(added));
    }

    [Fact]
    public void Clearing_destroys_every_indicator()
    {
        // Clearing an empty set must be harmless.
        _indicators.ClearAllTargets();
        // ToList makes the targets now; left lazy, the query would add them only after the clear
        // below.
        var made = Enumerable.Range(0, 3).Select(_ => _indicators.AddTarget(Target(Vector3.UnitZ))).Select(IndicatorOf).ToList();
        _indicators.ClearAllTargets();
        _world.Step();
        Assert.Empty(_indicators.TargetData);
        Assert.All(made, t => Assert.True(t.gameObject.IsDestroyed));
    }

    [Fact]
    public void A_failed_projection_search_is_not_repeated_every_frame()
    {
        var indicators = Indicators("Projecting Indicators", ", \"m_projectDirection\": true");
        // Facing away from the view: no step along its forward ever comes on screen.
        var target = Target(new Vector3(1000f, 0f, 10f));
        // A quarter turn about Y points the target's forward along +X, further out to the right.
        target.transform.rotation = Quat.Euler(0f, 90f, 0f);
        indicators.AddTarget(target);
        _world.Step();
        // The same entry is read again after the next step, so it has to be updated in place
        // rather than replaced.
        var data = indicators.TargetData[0];
        Assert.True(data.projectionFailed);
        Assert.False(data.projectionCalculated);
        // Coming into view clears the failed mark, so a later exit can search again.
        target.transform.position = new Vector3(0f, 0f, 10f);
        _world.Step();
        Assert.False(data.projectionFailed);
    }

    /// <summary>
    /// In the first row all parts are divided by 4. With no part above zero the vector comes back
    /// unchanged, which keeps the signs of the second row and avoids dividing by zero in the third.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 1f, 0.5f, 1f, 0.25f)]
    [InlineData(-2f, -4f, -1f, -2f, -4f, -1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Vector3Maximize_divides_by_the_largest_positive_part(float x, float y, float z, float ex, float ey, float ez)
        => Assert.Equal(new Vector3(ex, ey, ez), OnScreenIndicators.Vector3Maximize(new Vector3(x, y, z)));
}
