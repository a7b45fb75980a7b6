/*
 * Checks the Bezier spline against positions worked out by hand, on paths simple enough that a
 * parameter maps to a coordinate by plain arithmetic. Tests get a spline from NewSpline, act on
 * it, and compare points through Near, which allows for rounding. Evaluation comes in two forms,
 * chosen by the flag of GetPointInternal: the plain parameter, and one shared out by curve length.
 * The edit tests rely on the layout of 3n + 1 points, where indices 0, 3, 6 are anchors and their
 * neighbours are handles.
 */
using System.Numerics;
using Bellows;
using Bellows.Testing;
using VexaGameplay;
using Xunit;
using Mode = VexaGameplay.Spline.BezierControlPointMode;

namespace Ironmere.Tests.Paths;

/// <summary>Evaluation, lengths, shares and edits of the Bezier spline.</summary>
public sealed class SplineTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reset runs first, so a call with no points keeps the default path of four points from x = 1
    /// to x = 4. Given points replace that path. The object stays at its starting transform, which
    /// lets most tests treat local and world coordinates as the same.
    /// </summary>
    private Spline NewSpline(params Vector3[] points)
    {
        var spline = _world.Create<Spline>("Spline");
        spline.Reset();
        if (points.Length > 0) spline.Points = [.. points];
        return spline;
    }

    /// <summary>
    /// The tolerance is an absolute distance in units, not a share of the expected size.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_reset_path_runs_straight_along_x_for_three_units()
    {
        var spline = NewSpline();
        Near(new Vector3(2.5f, 0f, 0f), spline.GetPointInternal(0.5f, false));
        Assert.Equal(1, spline.CurveCount);
        Assert.Equal(3f, spline.GetLengthApproximately(0f, 1f), 4);
        // Swapped bounds must give the same length, not a negative one, and the comparison is
        // exact.
        Assert.Equal(spline.GetLengthApproximately(0.2f, 0.8f), spline.GetLengthApproximately(0.8f, 0.2f));
        Assert.Equal(0f, spline.GetLengthApproximately(0.5f, 0.5f));
        // Passing 0 as the third argument must still end and give the full 3 units.
        Assert.Equal(3f, spline.GetLengthApproximately(0f, 1f, 0f), 4);
    }

    /// <summary>
    /// Above 1 the end at x = 4 holds and below 0 the start at x = 1. NaN compares false with any
    /// bound, so it needs its own case, and it lands on the start.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(2f, 4f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Parameters_outside_the_path_hold_its_ends(float t, float x)
        => Near(new Vector3(x, 0f, 0f), NewSpline().GetPoint(t));

    [Fact]
    public void Shares_follow_curve_lengths_and_the_joint_sits_at_their_boundary()
    {
        // A first curve of 3 units and a second of 1.
        var spline = NewSpline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(3.333f, 0, 0), new(3.667f, 0, 0), new(4, 0, 0));
        // The lengths 3 and 1 give the first curve 3 / 4 of the parameter, so 0.75 is the joint at
        // x = 3. Half of that share, 0.375, is x = 1.5, and 0.875 is halfway through the second
        // curve, at x = 3.5.
        Near(new Vector3(3f, 0f, 0f), spline.GetPointInternal(0.75f, true), 1e-3f);
        Near(new Vector3(1.5f, 0f, 0f), spline.GetPointInternal(0.375f, true), 1e-3f);
        Near(new Vector3(3.5f, 0f, 0f), spline.GetPointInternal(0.875f, true), 1e-3f);
    }

    [Fact]
    public void A_first_curve_of_no_length_gives_finite_distributed_points()
    {
        // Four coincident points make a first curve with a share of zero, where dividing by the
        // share would give NaN. The second curve then owns the whole range, so 0.5 is its middle,
        // x = 1.5.
        var spline = NewSpline(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));
        foreach (float t in new[] { 0f, 0.001f, 0.5f, 0.99f })
        {
            var p = spline.GetPointInternal(t, true);
            Assert.True(float.IsFinite(p.X), $"t {t} gave {p}");
        }
        Near(new Vector3(1.5f, 0f, 0f), spline.GetPointInternal(0.5f, true), 1e-3f);
        // Here the total length is zero too, and the one point there is must come back.
        var flat = NewSpline(Vector3.One, Vector3.One, Vector3.One, Vector3.One);
        Near(Vector3.One, flat.GetPointInternal(0.3f, true));
    }

    [Fact]
    public void The_closest_sample_past_the_end_is_the_last_one_not_the_end()
    {
        var spline = NewSpline();
        var p = spline.FindClosestPoint(new Vector3(10f, 0f, 0f), out float t);
        // The upper bound is the largest float below 1, so t = 1 itself fails: the search reports
        // a sample, although the true end lies nearer to the target.
        Assert.InRange(t, 0.9999f, 0.99999994f);
        Assert.True(p.X < 4f && p.X > 3.99f, $"{p}");
    }

    [Theory]
    [InlineData(Mode.Mirrored, 4f)]
    [InlineData(Mode.Aligned, 3.5f)]
    public void A_constrained_joint_moves_the_opposite_handle(Mode mode, float expectedX)
    {
        // Joint 1 at (3, 0, 0) with handles at (2.5, 0, 0) and (3.5, 0, 0).
        var spline = NewSpline(new(0, 0, 0), new(1, 0, 0), new(2.5f, 0, 0), new(3, 0, 0), new(3.5f, 0, 0), new(5, 0, 0), new(6, 0, 0));
        // The mode is set through the anchor's index, 3, and governs both handles beside it. They
        // already lie 0.5 either side, so the later move of handle 2 is what shifts handle 4.
        spline.SetControlPointMode(3, mode);
        // Handle 2 is now 1 unit from the anchor. Mirrored copies that distance, 3 + 1 = 4, while
        // aligned keeps handle 4 at its own 0.5, giving 3.5.
        spline.SetControlPoint(2, new Vector3(2f, 0f, 0f));
        Near(new Vector3(expectedX, 0f, 0f), spline.GetControlPoint(4));
        // Turning the fixed handle turns the other one round the anchor.
        spline.SetControlPoint(2, new Vector3(3f, 0f, -1f));
        var expected = mode == Mode.Mirrored ? new Vector3(3f, 0f, 1f) : new Vector3(3f, 0f, 0.5f);
        Near(expected, spline.GetControlPoint(4));
    }

    [Fact]
    public void An_aligned_handle_lying_on_its_anchor_leaves_the_other_alone()
    {
        var spline = NewSpline(new(0, 0, 0), new(1, 0, 0), new(2.5f, 0, 0), new(3, 0, 0), new(3.5f, 0, 0), new(5, 0, 0), new(6, 0, 0));
        spline.SetControlPointMode(3, Mode.Aligned);
        // A handle on its anchor has no direction to align with, and normalising the zero offset
        // would give NaN. Handle 4 must stay at 3.5.
        spline.SetControlPoint(2, new Vector3(3f, 0f, 0f));
        Near(new Vector3(3.5f, 0f, 0f), spline.GetControlPoint(4));
    }

    [Fact]
    public void Moving_an_anchor_takes_its_handles_and_on_a_loop_the_last_anchor()
    {
        var spline = NewSpline(new(0, 0, 0), new(1, 0, 1), new(2, 0, 1), new(3, 0, 0), new(2, 0, -1), new(1, 0, -1), new(0, 0, 0));
        // The anchor moves by 2 along z and both handles take the same offset: z goes from 1 to 3
        // and from -1 to 1.
        spline.SetControlPoint(3, new Vector3(3f, 0f, 2f));
        Near(new Vector3(2f, 0f, 3f), spline.GetControlPoint(2));
        Near(new Vector3(2f, 0f, 1f), spline.GetControlPoint(4));
        spline.Loop = true;
        // On a loop anchors 0 and 6 are one joint, so a move of 1 along z reaches anchor 6 as well
        // as handles 1 and 5 on its two sides.
        spline.SetControlPoint(0, new Vector3(0f, 0f, 1f));
        Near(new Vector3(0f, 0f, 1f), spline.GetControlPoint(6));
        Near(new Vector3(1f, 0f, 2f), spline.GetControlPoint(1));
        Near(new Vector3(1f, 0f, 0f), spline.GetControlPoint(5));
    }

    [Fact]
    public void Inserting_a_joint_splits_between_the_anchors_and_rebuilds_the_shares()
    {
        var spline = NewSpline();
        // The new anchor is the midpoint of 1 and 4, x = 2.5, with handles 1 unit either side.
        // Three points are added, turning 4 into 7.
        spline.AddPointAtIndex(1);
        Assert.Equal(7, spline.ControlPointCount);
        Assert.Equal(2, spline.CurveCount);
        Near(new Vector3(1.5f, 0f, 0f), spline.GetControlPoint(2));
        Near(new Vector3(2.5f, 0f, 0f), spline.GetControlPoint(3));
        Near(new Vector3(3.5f, 0f, 0f), spline.GetControlPoint(4));
        // Point 6 belongs to the third anchor, so this read needs the modes to have grown with the
        // points.
        Assert.Equal(Mode.Free, spline.GetControlPointMode(6));
        // Distributed evaluation reads the second curve's share without running past the shares.
        var p = spline.GetPointInternal(0.9f, true);
        Assert.True(float.IsFinite(p.X) && p.X > 2.5f, $"{p}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_point_list_not_of_the_form_3n_plus_1_is_refused_by_name(int count)
    {
        var spline = NewSpline();
        spline.Points = [.. Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0))];
        // A refused list leaves the four reset points in place, and the refusal shows as a logged
        // error and not as an exception.
        Assert.Equal(4, spline.ControlPointCount);
        Assert.Contains(_world.LogCapture.Errors, e => e.Message.Contains("Points", StringComparison.Ordinal) && e.Message.Contains($"got {count}", StringComparison.Ordinal));
    }

    [Fact]
    public void Loop_keeps_anchor_zero_on_a_moved_turned_scaled_object_and_velocity_is_world()
    {
        var spline = NewSpline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(5, 0, 0), new(6, 0, 0));
        spline.transform.position = new Vector3(5f, 1f, 2f);
        spline.transform.rotation = Quat.Euler(0f, 90f, 0f);
        spline.transform.localScale = new Vector3(2f, 2f, 2f);
        // Loop is switched on after the transform is set, so mixing up local and world points
        // would show. Anchor 6 must come to anchor 0, at local zero, and not the other way round.
        spline.Loop = true;
        Near(Vector3.Zero, spline.GetControlPoint(0));
        Near(Vector3.Zero, spline.GetControlPoint(6));
        var v = Vector3.Normalize(spline.GetVelocity(0.1f));
        Near(Vector3.Normalize(spline.transform.TransformDirection(Vector3.UnitX)), v);
        // A world point set on a local path comes back as that world point.
        spline.SetControlPoint(3, new Vector3(5f, 1f, 0f));
        Near(new Vector3(5f, 1f, 0f), spline.transform.TransformPoint(spline.GetControlPoint(3)));
    }
}
