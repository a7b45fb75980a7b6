/*
 * Checks PathSpline against curves whose answers can be worked out by hand or measured
 * independently: lengths, positions, tangents, nearest points, handle edits and rebuild
 * announcements. Most shapes come from Circle, s_wiggle or a few literal points, and
 * PolylineLength supplies a second measure of length that does not read path.length. Queries see
 * an edit at once, while onRebuilt listeners are called during a step of the TestWorld. The tests
 * on announcements therefore depend on the order of edits, reads and calls to _tw.Step.
 */
using System.Numerics;
using Bellows.Paths;
using Bellows.Testing;
using static Bellows.Tests.MathAssert;

namespace Bellows.Tests.Paths;

public sealed class PathSplineTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case and disposes it afterwards, so paths and
    /// listeners from one case live in a world that is torn down before they could affect another.
    /// </summary>
    private readonly TestWorld _tw = new();

    public void Dispose() => _tw.Dispose();

    // Four points on a circle of radius 5 with hand-set handles of the classic quarter-arc length.
    private static PathSpline Circle(float r = 5f)
    {
        // For r = 5 the handle length is about 2.76. Handles are offsets from their point, given
        // as in then out, and the two are opposite here, so the direction of travel is continuous
        // through the point. Point 0 at (5, 0, 0) leaves along +z towards (0, 0, 5), which fixes
        // the direction the tangent and quarter-turn checks rely on.
        float k = 0.5522847f * r;
        var path = PathSpline.Create("Circle", [new(r, 0, 0), new(0, 0, r), new(-r, 0, 0), new(0, 0, -r)], PathInterpolation.Bezier, closed: true);
        path.SetHandles(0, new(0, 0, -k), new(0, 0, k));
        path.SetHandles(1, new(k, 0, 0), new(-k, 0, 0));
        path.SetHandles(2, new(0, 0, k), new(0, 0, -k));
        path.SetHandles(3, new(-k, 0, 0), new(k, 0, 0));
        return path;
    }

    /// <summary>
    /// The gaps between neighbours grow from about 3.7 to 6.8, so equal steps of a raw curve
    /// parameter would not give equal distances. The straight gaps add up to about 21.1, a lower
    /// bound for the length of any open curve through these points. The array is shared by several
    /// tests and must not be written to.
    /// </summary>
    private static readonly Vector3[] s_wiggle = [new(0, 0, 0), new(3, 1, 2), new(4, -2, 6), new(9, 0, 7), new(10, 3, 1)];

    // An independent measure: a very fine polyline over the evaluated curve.
    private static float PolylineLength(PathSpline path, int chords = 200_000)
    {
        // Summed in double because 200,000 tiny chords added to a float total of 20 or more would
        // each be rounded, and the drift could eat into the tolerance.
        double sum = 0;
        var prev = path.GetPositionAtPercent(0f, Space.Self);
        // The last index gives a percent of exactly 1. That is the last point of an open path and
        // wraps to the start of a closed one, so the closing stretch of a loop is measured too.
        for (int i = 1; i <= chords; i++)
        {
            var p = path.GetPositionAtPercent((float)i / chords, Space.Self);
            sum += Vector3.Distance(prev, p);
            prev = p;
        }
        return (float)sum;
    }

    /// <summary>
    /// The expected values are the sums of the sides: 4 x 2 for the square, 3 + 4 for the L, 10 for
    /// the line from x = 0 to x = 10, and the circumference for radius 5. The names select the
    /// shape in the test's switch, whose last arm is the circle, so a new name without its own arm
    /// would be tested as a circle.
    /// </summary>
    public static TheoryData<string, float> KnownLengths => new()
    {
        { "linear square", 8f },
        { "linear open L", 7f },
        { "straight bezier", 10f },
        { "circle", 2f * MathF.PI * 5f },
    };

    [Theory]
    [MemberData(nameof(KnownLengths))]
    public void The_length_of_a_known_curve_is_within_a_tenth_of_a_percent(string shape, float expected)
    {
        var path = shape switch
        {
            "linear square" => PathSpline.Create(shape, [new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2)], PathInterpolation.Linear, closed: true),
            "linear open L" => PathSpline.Create(shape, [new(0, 0, 0), new(3, 0, 0), new(3, 4, 0)], PathInterpolation.Linear),
            // Collinear points with automatic handles stay on the line.
            "straight bezier" => PathSpline.Create(shape, [new(0, 0, 0), new(2, 0, 0), new(7, 0, 0), new(10, 0, 0)]),
            _ => Circle(),
        };
        // The tolerance scales with the length, about 0.03 for the circle. That leaves room for
        // four cubic segments being a very close approximation of a circle rather than an exact
        // one.
        Near(expected, path.length, expected * 1e-3f);
    }

    [Theory]
    [InlineData(PathInterpolation.Bezier, false)]
    [InlineData(PathInterpolation.Bezier, true)]
    [InlineData(PathInterpolation.CatmullRom, false)]
    [InlineData(PathInterpolation.CatmullRom, true)]
    public void The_table_length_of_a_winding_curve_matches_a_fine_polyline(PathInterpolation mode, bool closed)
    {
        var path = PathSpline.Create("Wiggle", s_wiggle, mode, closed);
        float reference = PolylineLength(path);
        Near(reference, path.length, reference * 1e-3f);
    }

    [Theory]
    [InlineData(PathInterpolation.Bezier)]
    [InlineData(PathInterpolation.CatmullRom)]
    public void Equal_steps_of_distance_cover_equal_stretches_of_the_curve(PathInterpolation mode)
    {
        var path = PathSpline.Create("Wiggle", s_wiggle, mode);
        const int steps = 400;
        // With a length above 21 a step is a little over 0.05 units, so the allowed error per step
        // is only some 0.00005.
        float step = path.length / steps;
        var prev = path.GetPositionAtDistance(0f);
        for (int i = 1; i <= steps; i++)
        {
            var p = path.GetPositionAtDistance(i * step);
            // A chord this short is the arc itself to far better than the tenth of a percent allowed.
            Near(step, Vector3.Distance(prev, p), step * 0.001f);
            prev = p;
        }
        // After the loop prev holds the point at the full length. Even steps alone would not show
        // that the walk ends on the last control point.
        Near(s_wiggle[^1], prev, 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(12.5f)]
    [InlineData(19.99f)]
    public void Distance_and_percent_convert_both_ways_and_name_the_same_point(float distance)
    {
        // The open curve is longer than 21, so the largest distance, 19.99, still lies inside it
        // and no case is altered by clamping, which would break the round trip.
        var path = PathSpline.Create("Wiggle", s_wiggle);
        float percent = path.DistanceToPercent(distance);
        Near(distance / path.length, percent, 1e-6f);
        Near(distance, path.PercentToDistance(percent), 1e-4f);
        Near(path.GetPositionAtDistance(distance), path.GetPositionAtPercent(percent), 1e-4f);
    }

    [Fact]
    public void Conversions_clamp_to_the_path_and_evaluation_holds_the_ends_of_an_open_path_but_wraps_a_closed_one()
    {
        var open = PathSpline.Create("Open", [new(0, 0, 0), new(10, 0, 0)], PathInterpolation.Linear);
        // On a path 10 long, -3 and 30 clamp to percents 0 and 1, and percent 4 clamps to distance
        // 10. The conversions clamp on their own, separately from what evaluation does with the
        // same inputs.
        Assert.Equal(0f, open.DistanceToPercent(-3f));
        Assert.Equal(1f, open.DistanceToPercent(30f));
        Assert.Equal(10f, open.PercentToDistance(4f));
        Near(new Vector3(10, 0, 0), open.GetPositionAtDistance(25f));
        Near(Vector3.Zero, open.GetPositionAtPercent(-0.5f));

        var loop = PathSpline.Create("Loop", [new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2)], PathInterpolation.Linear, closed: true);
        // The loop is 8 long. Distance 11 wraps to 3: 2 along x, then 1 along z, giving (2, 0, 1).
        // Distance -1 wraps to 7: three sides use up 6 and reach (0, 0, 2), and one more unit back
        // towards the start gives (0, 0, 1).
        Near(new Vector3(2, 0, 1), loop.GetPositionAtDistance(8f + 3f));
        Near(new Vector3(0, 0, 1), loop.GetPositionAtDistance(-1f));
        Near(Vector3.Zero, loop.GetPositionAtPercent(1f));
        // NaN can be neither wrapped nor clamped, so evaluation is expected to fall back to the
        // start instead of returning a NaN position.
        Near(Vector3.Zero, loop.GetPositionAtDistance(float.NaN));
    }

    [Fact]
    public void Tangents_are_unit_directions_of_travel()
    {
        var line = PathSpline.Create("Line", [new(0, 0, 0), new(4, 0, 0)], PathInterpolation.Bezier);
        Near(Vector3.UnitX, line.GetTangentAtPercent(0.5f));

        var circle = Circle();
        // At distance 0 a Bezier curve heads along its first out handle, which Circle sets to +z.
        Near(Vector3.UnitZ, circle.GetTangentAtDistance(0f), 1e-3f);
        // A quarter of the way round (at (0, 0, 5)) the circle heads towards -x.
        circle.Evaluate(circle.length * 0.25f, out var position, out var tangent);
        Near(new Vector3(0, 0, 5), position, 1e-3f);
        Near(-Vector3.UnitX, tangent, 1e-3f);
    }

    [Fact]
    public void World_evaluation_follows_the_path_object_without_a_rebuild()
    {
        var path = PathSpline.Create("Line", [new(0, 0, 0), new(4, 0, 0)], PathInterpolation.Linear);
        float length = path.length;
        // Length and version are taken before the transform changes, so the equality checks at the
        // end show that moving the object does not count as an edit.
        int version = path.version;
        path.transform.position = new Vector3(1, 2, 3);
        path.transform.rotation = Quat.Euler(0, 90, 0);
        path.transform.localScale = new Vector3(2, 2, 2);

        // Yaw 90 turns +x onto -z; the scale doubles the local 2 units.
        Near(new Vector3(1, 2, -1), path.GetPositionAtDistance(2f), 1e-4f);
        // The tangent is normalised after the transform: a scale of 2 must not double it.
        Near(-Vector3.UnitZ, path.GetTangentAtDistance(2f), 1e-4f);
        // Distances are in local units, so 2 is the middle of the 4-unit line whatever the scale,
        // and Space.Self leaves the transform out.
        Near(new Vector3(2, 0, 0), path.GetPositionAtDistance(2f, Space.Self));
        Near(path.LocalToWorld(new Vector3(4, 0, 0)), path.GetPositionAtPercent(1f));
        // In world space the line runs from (1, 2, 3) to (1, 2, -5). The query lies 5 units
        // straight above its middle, so the nearest percent is 0.5.
        Near(0.5f, path.GetNearestPercent(new Vector3(1, 7, -1)), 1e-4f);
        Assert.Equal(length, path.length);
        Assert.Equal(version, path.version);
    }

    /// <summary>
    /// A positive offset puts the query outside the circle, a negative one inside. Magnitudes must
    /// stay below the radius of 5 on the inner side: at the centre all points are about equally
    /// near, and beyond it the far side wins.
    /// </summary>
    public static TheoryData<float, float> NearestQueries => new()
    {
        { 0.1f, 1.5f },
        { 0.4f, -0.8f },
        { 0.62f, 0.3f },
        { 0.9f, 2f },
    };

    [Theory]
    [MemberData(nameof(NearestQueries))]
    public void The_nearest_point_to_a_position_off_a_circle_is_straight_towards_its_centre(float percent, float offset)
    {
        var circle = Circle();
        var onPath = circle.GetPositionAtPercent(percent);
        // The circle is centred on the origin, so the normalised position is the outward
        // direction. An offset of -0.8 puts the query at radius 4.2.
        var query = onPath + Vector3.Normalize(onPath) * offset;
        var nearest = circle.GetNearestPoint(query, out float found);
        Near(percent, found, 2e-4f);
        Near(onPath, nearest, 5e-3f);
    }

    [Theory]
    [InlineData(PathInterpolation.Bezier)]
    [InlineData(PathInterpolation.CatmullRom)]
    [InlineData(PathInterpolation.Linear)]
    public void The_nearest_point_is_never_farther_than_the_best_of_a_dense_sampling(PathInterpolation mode)
    {
        var path = PathSpline.Create("Wiggle", s_wiggle, mode, closed: true);
        // 20,001 samples, not 20,000, so that both percent 0 and percent 1 are included.
        var dense = Enumerable.Range(0, 20_001).Select(i => path.GetPositionAtPercent(i / 20_000f)).ToArray();
        // The fixed seed repeats the same queries, so a failure can be reproduced.
        var random = new Random(3);
        for (int q = 0; q < 200; q++)
        {
            // The queries fill a box of x -3 to 13, y -5 to 5 and z -2 to 10, which reaches beyond
            // the control points on all sides and so covers queries both near and well off the
            // curve.
            var query = new Vector3(random.NextSingle() * 16f - 3f, random.NextSingle() * 10f - 5f, random.NextSingle() * 12f - 2f);
            float brute = dense.Min(p => Vector3.Distance(p, query));
            var found = path.GetNearestPoint(query, out float percent);
            // The check is one-sided because the samples have gaps: a good search may beat the
            // best sample, but may lose to it by no more than the small slack.
            Assert.True(Vector3.Distance(found, query) <= brute + 1e-3f, $"{query}: found {Vector3.Distance(found, query)}, dense sampling {brute}");
            Near(path.GetPositionAtPercent(percent), found, 1e-3f);
        }
    }

    [Fact]
    public void The_nearest_point_is_found_on_a_long_segment_whose_ends_are_far_away()
    {
        // The query sits over the middle of the first segment; the last point is the nearest control point.
        var path = PathSpline.Create("Hook", [new(0, 0, 0), new(10, 0, 0), new(10, 10, 0), new(5, 1, 0)], PathInterpolation.Linear);
        // The last control point (5, 1, 0) is 0.9 away and the first segment only 0.1, though its
        // ends are 5 away. A search that began from the nearest control point would settle on the
        // wrong segment.
        Near(new Vector3(5, 0, 0), path.GetNearestPoint(new Vector3(5, 0.1f, 0), out float percent));
        Near(5f / path.length, percent, 1e-5f);
        // Past the end of an open path the end itself is nearest.
        Assert.Equal(1f, PathSpline.Create("Line", [new(0, 0, 0), new(4, 0, 0)]).GetNearestPercent(new Vector3(9, 1, 0)));
    }

    [Fact]
    public void Edits_are_rebuilt_once_and_announce_it_in_the_same_frame()
    {
        var path = PathSpline.Create("Path", [new(0, 0, 0), new(1, 0, 0)]);
        // Reading the length builds the path before the listener is attached, so the first step
        // below is expected to announce nothing.
        _ = path.length;
        int rebuilds = 0;
        float seen = 0f;
        path.onRebuilt.AddListener(() => { rebuilds++; seen = path.length; });

        _tw.Step();
        Assert.Equal(0, rebuilds);

        path.AppendPoint(new Vector3(1, 0, 1));
        path.SetPoint(0, new Vector3(-1, 0, 0));
        path.interpolation = PathInterpolation.Linear;
        path.closed = true;
        _tw.Step();
        Assert.Equal(1, rebuilds);
        // The four edits leave a closed triangle (-1, 0, 0), (1, 0, 0), (1, 0, 1) with sides 2, 1
        // and the square root of 5. The value was read inside the listener, so it also shows that
        // listeners see the finished curve.
        Near(2f + 1f + MathF.Sqrt(5f), seen);

        // A query after an edit rebuilds at once; the listeners hear of it once, in the frame's pass.
        path.SetOutHandle(1, Vector3.UnitX);
        path.interpolation = PathInterpolation.Bezier;
        float rebuilt = path.length;
        Assert.NotEqual(seen, rebuilt);
        _ = path.GetPositionAtPercent(0.5f);
        Assert.Equal(1, rebuilds);
        _tw.Step();
        Assert.Equal(2, rebuilds);
        // Exact equality holds because the listener reads the length the earlier query had already
        // rebuilt.
        Assert.Equal(rebuilt, seen);
        _tw.Step();
        Assert.Equal(2, rebuilds);
    }

    [Fact]
    public void A_listener_that_edits_the_path_again_is_heard_on_the_next_frame_not_in_a_loop()
    {
        var path = PathSpline.Create("Path", [new(0, 0, 0), new(1, 0, 0)]);
        int rebuilds = 0;
        // The path is not read before this, so the first step announces its initial build. The
        // append then leaves a new edit pending on each call; if that were announced within the
        // same step, the calls would never end.
        path.onRebuilt.AddListener(() => { rebuilds++; path.AppendPoint(new Vector3(rebuilds + 1, 0, 0)); });
        _tw.Step();
        Assert.Equal(1, rebuilds);
        _tw.Step();
        Assert.Equal(2, rebuilds);
    }

    [Fact]
    public void Listeners_are_never_called_from_inside_a_query_or_from_inside_themselves()
    {
        var path = PathSpline.Create("Path", [new(0, 0, 0), new(4, 0, 0)], PathInterpolation.Linear);
        _ = path.length;
        int depth = 0, deepest = 0, heard = 0;
        float heardLength = 0f;
        path.onRebuilt.AddListener(() =>
        {
            // Depth goes up on entry and down on exit, so a listener called from inside itself
            // would raise deepest to 2.
            deepest = Math.Max(deepest, ++depth);
            heard++;
            // Reads the path as a populator lining it with copies does; the first time it also edits it and reads again.
            heardLength = path.length;
            // Only the first call edits. Otherwise each step would bring another announcement and
            // the last check, that a quiet step adds none, could not hold.
            if (heard == 1)
            {
                path.AppendPoint(new Vector3(6, 0, 4));
                heardLength = path.length;
            }
            depth--;
        });

        // Code that edits and then reads in one go is not re-entered by the listeners: they hear once the frame's edits are done.
        path.SetPoint(1, new Vector3(6, 0, 0));
        Near(6f, path.length);
        Assert.Equal(0, heard);
        _tw.Step();
        Assert.Equal(1, heard);
        // The first segment is 6 long after SetPoint and the listener's point adds 4, so its
        // second read must already include its own edit.
        Near(10f, heardLength);
        // The listener's own edit is announced on the next frame, not from inside the listener.
        _tw.Step();
        Assert.Equal(2, heard);
        Assert.Equal(1, deepest);
        _tw.Step();
        Assert.Equal(2, heard);
    }

    [Fact]
    public void Switching_automatic_handles_off_keeps_the_curve_until_a_handle_is_set()
    {
        var path = PathSpline.Create("Wiggle", s_wiggle);
        var before = Enumerable.Range(0, 11).Select(i => path.GetPositionAtPercent(i / 10f)).ToArray();
        Assert.True(path.GetAutoHandles(2));

        // Switching off keeps the last computed handles as the point's own, so the samples taken
        // before must still match.
        path.SetAutoHandles(2, false);
        Assert.False(path.GetAutoHandles(2));
        for (int i = 0; i <= 10; i++) Near(before[i], path.GetPositionAtPercent(i / 10f), 1e-4f);

        var keptIn = path.GetInHandle(2);
        path.SetOutHandle(2, new Vector3(0, 5, 0));
        Near(keptIn, path.GetInHandle(2));
        Near(new Vector3(0, 5, 0), path.GetOutHandle(2));

        // Switching back on recomputes the handles from the points and drops the hand-set (0, 5,
        // 0), which returns the first curve.
        path.SetAutoHandles(2, true);
        for (int i = 0; i <= 10; i++) Near(before[i], path.GetPositionAtPercent(i / 10f), 1e-4f);
    }

    [Fact]
    public void A_connecting_path_leaves_along_its_first_out_handle_and_arrives_against_its_last_in_handle()
    {
        // How a follower joins another path: two points, each with one handle set by hand, in world space.
        var bridge = PathSpline.Create("- Bridge Spline to [Belt]");
        bridge.interpolation = PathInterpolation.Bezier;
        bridge.AppendPoint(new Vector3(0, 0, 0), Space.World);
        bridge.AppendPoint(new Vector3(10, 0, 10), Space.World);
        bridge.SetAutoHandles(0, false);
        bridge.SetOutHandle(0, new Vector3(0, 0, 5), Space.World);
        bridge.SetAutoHandles(1, false);
        // The in handle points back from the end to (5, 0, 10), so the curve arrives travelling
        // along +x, opposite to the handle.
        bridge.SetInHandle(1, new Vector3(-5, 0, 0), Space.World);

        Assert.Same(bridge, GameObject.Find("- Bridge Spline to [Belt]")!.GetComponent<PathSpline>());
        Near(Vector3.UnitZ, bridge.GetTangentAtPercent(0f), 1e-4f);
        Near(Vector3.UnitX, bridge.GetTangentAtPercent(1f), 1e-4f);
        Near(new Vector3(10, 0, 10), bridge.GetPositionAtPercent(1f));
    }

    [Fact]
    public void Hand_set_handles_stay_with_their_point_when_points_are_inserted_or_removed()
    {
        var path = PathSpline.Create("Path", [new(0, 0, 0), new(4, 0, 0), new(8, 0, 0)]);
        path.SetHandles(1, new Vector3(0, -2, 0), new Vector3(0, 2, 0));

        // Inserting at 0 moves the hand-set point from index 1 to 2. Its handles and its automatic
        // flag must move with it, and the point now at index 1 is an automatic one.
        path.InsertPoint(0, new Vector3(-4, 0, 0));
        Assert.True(path.GetAutoHandles(1));
        Assert.False(path.GetAutoHandles(2));
        Near(new Vector3(0, 2, 0), path.GetOutHandle(2));

        path.RemovePoint(2);
        Assert.Equal(3, path.pointCount);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(path.GetAutoHandles(i)));
    }

    [Fact]
    public void Catmull_rom_and_linear_paths_pass_through_every_point()
    {
        foreach (var mode in new[] { PathInterpolation.CatmullRom, PathInterpolation.Linear, PathInterpolation.Bezier })
        {
            var path = PathSpline.Create("Path", s_wiggle, mode);
            foreach (var p in s_wiggle)
            {
                // If the curve passes through a control point, the nearest point to it is that
                // point itself, so any gap is the amount by which the curve misses.
                var nearest = path.GetNearestPoint(p, out _);
                Near(p, nearest, 1e-3f);
            }
        }
    }

    [Fact]
    public void Paths_with_too_few_points_evaluate_to_something_sensible()
    {
        var empty = PathSpline.Create("Empty");
        empty.transform.position = new Vector3(1, 1, 1);
        Assert.Equal(0f, empty.length);
        // With a length of 0 the ratio of distance to length is undefined, so the conversion must
        // give 0 rather than NaN or infinity.
        Assert.Equal(0f, empty.DistanceToPercent(5f));
        Near(new Vector3(1, 1, 1), empty.GetPositionAtPercent(0.5f));
        Assert.Equal(0f, empty.GetNearestPercent(Vector3.Zero));

        var single = PathSpline.Create("Single", [new(2, 0, 0)]);
        Near(new Vector3(2, 0, 0), single.GetPositionAtDistance(3f));
        // One point has no direction of travel, and a zero vector stands for that.
        Assert.Equal(Vector3.Zero, single.GetTangentAtDistance(0f));

        var doubled = PathSpline.Create("Doubled", [new(0, 0, 0), new(0, 0, 0), new(3, 0, 0)], PathInterpolation.CatmullRom);
        Near(3f, doubled.length, 1e-3f);
        // The first two points coincide, so the first segment has no direction of its own. The
        // tangent at the start must come from the stretch towards (3, 0, 0).
        Near(Vector3.UnitX, doubled.GetTangentAtDistance(0f), 1e-3f);
    }

    [Fact]
    public void Bad_edits_are_refused_and_change_nothing()
    {
        var path = PathSpline.Create("Path", [new(0, 0, 0), new(1, 0, 0)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => path.SetPoint(2, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.InsertPoint(3, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.SetOutHandle(-1, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => path.AppendPoint(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentException>(() => path.SetInHandle(0, new Vector3(0, float.PositiveInfinity, 0)));
        Assert.Equal(2, path.pointCount);
        // A refused SetInHandle must fail before it touches the point: had it switched the
        // automatic handles off first, this would be false.
        Assert.True(path.GetAutoHandles(0));
        Near(1f, path.length);
    }

    [Fact]
    public void A_copy_of_a_path_evaluates_and_edits_on_its_own()
    {
        var path = PathSpline.Create("Path", [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4)]);
        path.SetHandles(1, new Vector3(-1, 0, 0), new Vector3(0, 0, 1));
        float length = path.length;

        var copy = EngineObject.Instantiate(path);
        Near(length, copy.length);
        Assert.False(copy.GetAutoHandles(1));
        // The edits go to the copy and the checks below read the source. Point or handle storage
        // shared between the two would show up as a fourth point or a changed out handle there.
        copy.AppendPoint(new Vector3(0, 0, 4));
        copy.SetOutHandle(1, new Vector3(0, 0, 3));
        Assert.Equal(3, path.pointCount);
        Near(new Vector3(0, 0, 1), path.GetOutHandle(1));
        Near(length, path.length);
    }
}
