/*
 * Drives PathFollower over short paths with whole-number lengths and compares its distance,
 * position, direction and end events with values worked out by hand. Time passes only through the
 * steps of the TestWorld, so the distance expected is speed times frames times frame time. Many
 * tests depend on the order in which a follower is set up, since assigning path puts the object in
 * place at once and uses the percent, the offset and the direction known by then. The later tests
 * hand a follower from one path to another inside its end event, and change a path underneath it.
 */
using System.Numerics;
using Bellows.Paths;
using Bellows.Testing;
using static Bellows.Tests.MathAssert;

namespace Bellows.Tests.Paths;

public sealed class PathFollowerTests : IDisposable
{
    /// <summary>
    /// A step without a frame time of its own lasts 0.02 s, so 50 steps make a second.
    /// </summary>
    private readonly TestWorld _tw = new(frameTime: 0.02f);

    public void Dispose() => _tw.Dispose();

    // Ten units along +x.
    private static PathSpline Line() => PathSpline.Create("Line", [new(0, 0, 0), new(10, 0, 0)], PathInterpolation.Linear);

    /// <summary>
    /// Sets everything before the first step. The wrap mode is Loop unless a test asks for another.
    /// </summary>
    private PathFollower Follower(PathSpline path, float speed, PathWrapMode wrap = PathWrapMode.Loop)
    {
        var follower = _tw.Create<PathFollower>("Slot");
        follower.path = path;
        follower.speed = speed;
        follower.wrapMode = wrap;
        return follower;
    }

    [Theory]
    [InlineData(1f, 0.02f, 2f)]
    [InlineData(2.5f, 0.02f, 3f)]
    [InlineData(3f, 1f / 60f, 1.5f)]
    [InlineData(0.4f, 0.1f, 9f)]
    public void A_follower_at_speed_s_covers_s_times_t(float speed, float frameTime, float seconds)
    {
        var follower = Follower(Line(), speed, PathWrapMode.Once);
        int frames = (int)MathF.Round(seconds / frameTime);
        _tw.Step(frames, frameTime);
        // Worked out from whole frames and not from seconds, so rounding the frame count cannot
        // shift it. The rows come to 2, 7.5, 4.5 and 3.6 units, all short of the end at 10.
        float expected = speed * frames * frameTime;
        Near(expected, follower.distance, 1e-3f);
        Near(new Vector3(expected, 0, 0), follower.transform.position, 1e-3f);
    }

    [Fact]
    public void Speed_zero_stops_the_follower_and_the_old_speed_carries_on_from_the_same_place()
    {
        var path = PathSpline.Create("Curve", [new(0, 0, 0), new(5, 0, 5), new(10, 0, 0), new(15, 0, 5)]);
        var follower = Follower(path, 2f);
        _tw.Step(50);
        float stoppedAt = follower.distance;
        var stoppedPosition = follower.transform.position;
        Near(2f, stoppedAt, 1e-3f);

        follower.speed = 0f;
        Assert.False(follower.isMoving);
        _tw.Step(100);
        // Compared exactly and not with a tolerance, because a stopped follower must not drift at
        // all.
        Assert.Equal(stoppedAt, follower.distance);
        Assert.Equal(stoppedPosition, follower.transform.position);

        // Switching the component off and on again does not move it back to its start either.
        follower.enabled = false;
        _tw.Step(10);
        follower.enabled = true;
        follower.speed = 2f;
        _tw.Step(25);
        // The 25 frames at 2 units/s add 1 unit. The frames spent stopped or disabled are not made
        // up for.
        Near(stoppedAt + 1f, follower.distance, 1e-3f);
        Near(path.GetPositionAtDistance(stoppedAt + 1f), follower.transform.position, 1e-3f);
    }

    [Fact]
    public void It_moves_in_scaled_time()
    {
        var follower = Follower(Line(), 1f);
        Time.timeScale = 0.5f;
        _tw.Step(100);
        // 100 frames of 0.02 s at half time make 1 s. With the scale at 0 the next 100 add
        // nothing.
        Near(1f, follower.distance, 1e-3f);
        Time.timeScale = 0f;
        _tw.Step(100);
        Near(1f, follower.distance, 1e-3f);
        // The scale is static state and is put back so that it does not stay at 0 after the test.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Speed_set_before_the_first_frame_is_kept_and_the_start_percent_places_the_follower_at_start()
    {
        var path = Line();
        var go = new GameObject("Slot");
        var follower = go.AddComponent<PathFollower>();
        // Set up the way a belt does it when it is created, before the follower has started.
        follower.speed = 4f;
        follower.startPercent = 0.25f;
        follower.path = path;
        // No frame has run yet: assigning the path is enough to place the object, at 0.25 of 10
        // units.
        Near(new Vector3(2.5f, 0, 0), go.transform.position);
        _tw.Step(25);
        Near(2.5f + 2f, follower.distance, 1e-3f);

        // A position set before start wins over the start percent.
        var second = new GameObject("Second").AddComponent<PathFollower>();
        second.startPercent = 0.5f;
        second.speed = 0f;
        // Given while there is no path, so it has to be kept until one is assigned. It puts the
        // follower at 9 and not at the 5 of the start percent.
        second.percent = 0.9f;
        second.path = path;
        _tw.Step();
        Near(9f, second.distance, 1e-4f);

        // Set up in the other order: a start percent given after the path still says where it starts.
        var third = new GameObject("Third").AddComponent<PathFollower>();
        third.path = path;
        third.speed = 0f;
        third.startPercent = 0.75f;
        Near(new Vector3(7.5f, 0, 0), third.transform.position);
        _tw.Step();
        Near(7.5f, third.distance, 1e-4f);
        third.startPercent = 0.1f; // once started, only a position set on purpose moves it
        _tw.Step();
        Near(7.5f, third.distance, 1e-4f);
    }

    /// <summary>
    /// The 12 units of travel give the distances. PingPong from 0 goes 10 up and 2 back, to 8. Loop
    /// backward from 10 reaches 0, goes on from 10 and ends at 8. PingPong backward from 5 goes 5
    /// down and 7 up, to 7. Once backward from 5 stays at 0 and must not raise its event again in
    /// the 7 s that remain.
    /// </summary>
    public static TheoryData<PathWrapMode, PathDirection, float, float, PathDirection, int> Wraps => new()
    {
        // wrap, direction, start percent, expected distance after 12 s at 1 unit/s on a 10-unit line, direction after, end events
        { PathWrapMode.Loop, PathDirection.Forward, 0f, 2f, PathDirection.Forward, 1 },
        { PathWrapMode.PingPong, PathDirection.Forward, 0f, 8f, PathDirection.Backward, 1 },
        { PathWrapMode.Once, PathDirection.Forward, 0f, 10f, PathDirection.Forward, 1 },
        { PathWrapMode.Loop, PathDirection.Backward, 1f, 8f, PathDirection.Backward, 1 },
        { PathWrapMode.PingPong, PathDirection.Backward, 0.5f, 7f, PathDirection.Forward, 1 },
        { PathWrapMode.Once, PathDirection.Backward, 0.5f, 0f, PathDirection.Backward, 1 },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Each_wrap_mode_handles_the_ends_and_raises_end_reached(PathWrapMode wrap, PathDirection direction, float start, float expected, PathDirection after, int events)
    {
        var follower = _tw.Create<PathFollower>("Slot");
        follower.wrapMode = wrap;
        follower.direction = direction;
        follower.startPercent = start;
        follower.path = Line();
        int reached = 0;
        follower.onEndReached.AddListener(() => reached++);

        // 600 frames of 0.02 s are the 12 s of the table.
        _tw.Step(600);
        Near(expected, follower.distance, 1e-3f);
        Assert.Equal(after, follower.direction);
        Assert.Equal(events, reached);
    }

    [Fact]
    public void One_long_frame_carries_the_leftover_past_the_end()
    {
        var loop = PathSpline.Create("Square", [new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2)], PathInterpolation.Linear, closed: true);
        // One frame of 0.2 s (under the engine's cap on a frame's time) at 95 units/s: twice round and 3 more.
        var follower = Follower(loop, 95f);
        // 95 units/s for 0.2 s is 19 units, and the square is 8 round: 19 = 2 × 8 + 3. Three units
        // are one side of 2 along x and 1 along z, which gives (2, 0, 1).
        _tw.Step(1, 0.2f);
        Near(3f, follower.distance, 1e-3f);
        Near(new Vector3(2, 0, 1), follower.transform.position, 1e-3f);

        var bouncer = Follower(Line(), 165f, PathWrapMode.PingPong);
        _tw.Step(1, 0.2f);
        // 165 units/s for 0.2 s is 33 units: 10 up, 10 down, 10 up and 3 down, so it stands at 7
        // and runs backward after three turns within one frame.
        Near(7f, bouncer.distance, 1e-3f);
        Assert.Equal(PathDirection.Backward, bouncer.direction);
    }

    [Fact]
    public void A_one_way_run_on_a_path_of_no_length_reaches_its_end_at_once_and_only_once()
    {
        // Both points are the same, so the length is 0 and a percent taken as distance over length
        // would be 0/0. The position check below would catch a NaN that came from it.
        var here = PathSpline.Create("Bridge", [new(3, 0, 3), new(3, 0, 3)]);
        var follower = Follower(here, 5f, PathWrapMode.Once);
        int reached = 0;
        follower.onEndReached.AddListener(() => reached++);
        _tw.Step(10);
        Assert.Equal(1, reached);
        Near(new Vector3(3, 0, 3), follower.transform.position);
    }

    [Fact]
    public void An_end_reached_handler_can_hand_the_follower_over_to_another_path()
    {
        // Ride a short joining path, then continue on the main one from where the join ends.
        var main = PathSpline.Create("Main", [new(0, 0, 10), new(20, 0, 10)], PathInterpolation.Linear);
        // Ends at (5, 0, 10), which lies at 0.25 of the 20 units of main.
        var bridge = PathSpline.Create("Bridge", [new(5, 0, 0), new(5, 0, 10)], PathInterpolation.Linear);
        var follower = Follower(bridge, 2f, PathWrapMode.Once);
        follower.percent = 0f;
        follower.onEndReached.AddListener(() =>
        {
            // Destroys the path being ridden from inside the follower's own end event, so the
            // follower must not go back to the old path once the handler returns. The percent is
            // set before the new path and has to outlast the change: 0.25 of 20 is x = 5.
            EngineObject.Destroy(bridge.gameObject);
            follower.percent = 0.25f;
            follower.path = main;
        });

        // 6 s in all. The listener stays attached, but 15 units of main lie ahead and about 2 are
        // covered, so it does not run a second time.
        _tw.Step(300);
        // 5 s to cross the 10-unit join, then about 1 s more on the main path from x = 5.
        Assert.Same(main, follower.path);
        Near(7f, follower.transform.position.X, 0.05f);
        Near(10f, follower.transform.position.Z, 1e-3f);
        Assert.False(EngineObject.IsAlive(bridge));
    }

    [Fact]
    public void A_backward_rider_joins_another_path_over_a_built_bridge_without_a_jump()
    {
        // The join the kit's path tools make: stop the follower, build a curved bridge from where the object
        // is to the nearest point of the target, ride it forward, then carry on backward along the target.
        var target = PathSpline.Create("Target", [new(0, 0, 8), new(6, 0, 10), new(12, 0, 8), new(18, 0, 10)]);
        var follower = Follower(Line(), 2f);
        follower.direction = PathDirection.Backward;
        follower.percent = 0.6f;
        // Starts at 6 and moves 5 frames of 0.04 units backward, so the join begins in the middle
        // of a path, at 5.8.
        _tw.Step(5);
        float joinAt = target.GetNearestPercent(follower.transform.position);
        var end = target.GetPositionAtPercent(joinAt);
        // The tangent points towards growing distance, but the rider will travel the target
        // backward, so its direction of arrival is the opposite.
        var tangent = -target.GetTangentAtPercent(joinAt);

        // Disabled and without a path while the bridge is built, and set to run forward because
        // the bridge starts at the object.
        follower.enabled = false;
        follower.path = null;
        follower.direction = PathDirection.Forward;
        var bridge = PathSpline.Create("- Bridge Spline to [Target]");
        bridge.interpolation = PathInterpolation.Bezier;
        bridge.AppendPoint(follower.transform.position);
        bridge.AppendPoint(end);
        bridge.SetAutoHandles(0, false);
        // The out handle leaves along the object's forward, and the in handle below lies behind
        // the end point as seen in the direction of arrival. Handles are offsets from their
        // points, so no point position is added.
        bridge.SetOutHandle(0, follower.transform.forward * 5f);
        bridge.SetAutoHandles(1, false);
        bridge.SetInHandle(1, -tangent * 5f);
        follower.percent = 0f;
        follower.path = bridge;
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // itself.
        Action? onEnd = null;
        onEnd = () =>
        {
            EngineObject.Destroy(bridge.gameObject);
            // Set before the path, so that the follower enters the target at the nearest point and
            // not where its percent on the bridge, at the end, would put it.
            follower.percent = joinAt;
            follower.path = target;
            follower.direction = PathDirection.Backward;
            // Removed after one run. Left attached, it would run again at the target's start and
            // send the follower back to joinAt.
            follower.onEndReached.RemoveListener(onEnd!);
        };
        follower.onEndReached.AddListener(onEnd);
        follower.enabled = true;

        // Taken before the first step, so the move onto the bridge is measured too.
        var last = follower.transform.position;
        float longest = 0f;
        for (int i = 0; i < 400; i++)
        {
            _tw.Step();
            longest = MathF.Max(longest, Vector3.Distance(last, follower.transform.position));
            last = follower.transform.position;
        }

        Assert.False(EngineObject.IsAlive(bridge));
        Assert.Same(target, follower.path);
        Assert.Equal(PathDirection.Backward, follower.direction);
        // No frame moved it further than a frame's travel: it left, crossed and joined without a jump.
        Assert.True(longest <= 2f * 0.02f + 1e-3f, $"moved {longest} in one frame");
        // Running backward lowers the percent, so this shows that the follower has moved along the
        // target and has not wrapped round to its far end.
        Assert.True(follower.percent < joinAt);
        Near(target.GetPositionAtPercent(follower.percent), follower.transform.position, 1e-3f);
    }

    [Fact]
    public void With_keep_offset_the_object_rides_beside_the_path()
    {
        var follower = _tw.Create<PathFollower>("Slot");
        // Placed before the path is assigned, because the offset to keep, here (0, 1, 0.5) from
        // the start of the line, is measured then. After 2 s at 1 unit/s only x has changed.
        follower.transform.position = new Vector3(0, 1, 0.5f);
        follower.keepOffset = true;
        follower.speed = 1f;
        follower.path = Line();
        _tw.Step(100);
        Near(new Vector3(2, 1, 0.5f), follower.transform.position, 1e-3f);
    }

    [Fact]
    public void With_follow_rotation_the_object_faces_along_the_path_and_keeps_its_offset_in_that_frame()
    {
        // Catmull-Rom through four points only comes close to a circle of radius 5, so the radius
        // below is checked with a wider tolerance.
        var circle = PathSpline.Create("Circle", [new(5, 0, 0), new(0, 0, 5), new(-5, 0, 0), new(0, 0, -5)], PathInterpolation.CatmullRom, closed: true);
        var rider = Follower(circle, 3f);
        rider.followRotation = true;
        _tw.Step(37);
        Near(circle.GetTangentAtDistance(rider.distance), rider.transform.forward, 1e-3f);

        // Half a unit outside the circle when it joins; still half a unit outside a quarter turn later.
        var outside = _tw.Create<PathFollower>("Outside");
        outside.transform.position = new Vector3(5.5f, 0, 0);
        outside.followRotation = true;
        outside.keepOffset = true;
        outside.path = circle;
        // A quarter of the length per second, so the 50 frames below make a quarter turn.
        outside.speed = circle.length / 4f;
        _tw.Step(50);
        // The offset turns with the path, from (0.5, 0, 0) at the start to about (0, 0, 0.5). If
        // it did not turn, the object would end near (0.5, 0, 5), only about 5.02 from the centre.
        Near(5.5f, new Vector2(outside.transform.position.X, outside.transform.position.Z).Length(), 0.01f);
        Near(0f, outside.transform.position.X, 0.05f);
    }

    [Fact]
    public void A_stopped_follower_stays_on_a_path_that_is_moved_or_edited()
    {
        var path = Line();
        var follower = Follower(path, 0f);
        follower.percent = 0.5f;
        _tw.Step();
        // The speed is 0, so the follower must be placed anew each frame even when it does not
        // advance, or it would stay behind.
        path.transform.position = new Vector3(0, 0, 4);
        _tw.Step();
        Near(new Vector3(5, 0, 4), follower.transform.position);

        // Doubles the length to 20. The follower keeps its percent and not its distance, so it
        // moves from x = 5 to x = 10. The point is given in the path's own space, so z stays at 4.
        path.SetPoint(1, new Vector3(20, 0, 0));
        _tw.Step();
        Near(new Vector3(10, 0, 4), follower.transform.position);
    }

    [Fact]
    public void A_disabled_follower_or_one_without_a_path_does_nothing()
    {
        var follower = Follower(Line(), 1f);
        follower.enabled = false;
        _tw.Step(50);
        Assert.Equal(0f, follower.distance);

        var lost = _tw.Create<PathFollower>("Lost");
        lost.transform.position = new Vector3(1, 2, 3);
        _tw.Step(10);
        Assert.Equal(new Vector3(1, 2, 3), lost.transform.position);
        // Without a path there is no length to measure along, so the distance set here reads back
        // as 0.
        lost.distance = 4f;
        Assert.Equal(0f, lost.distance);
    }
}
