/*
 * Tests punch tweens, which swing the target's scale away from its start and bring it back. The
 * tests step the fixture's world frame by frame and watch the scale and the completion count. What
 * they guard is the resting value: it must be exactly the start scale, taken after any delay and
 * not from the middle of another punch.
 */
using System.Numerics;
using Bellows.Tweening;

namespace Bellows.Tests.Tweening;

public sealed class PunchTests : TweenFixture
{
    public static TheoryData<float, int, float> Shapes => new()
    {
        // duration, vibrato, elasticity
        { 0.5f, 10, 1f },
        { 1.3f, 3, 0.5f },
        { 0.7f, 1, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_punch_swings_and_settles_exactly_on_the_start_scale(float duration, int vibrato, float elasticity)
    {
        // Fine frames catch the swings near their peaks. The longest case needs about 78 of them,
        // so the cap of 600 frames below just stops a tween that fails to complete from hanging
        // the test.
        World.FrameTime = 1f / 60f;
        var start = V(1.3f, 0.7f, 2.1f);
        Target.localScale = start;
        var punch = V(0.5f, 0.5f, 0.5f);
        Target.TweenPunchScale(punch, duration, vibrato, elasticity).OnComplete(CountCompletion);

        float furthest = 0f, deepest = 0f;
        while (Completions == 0 && World.Frame < 600)
        {
            Step();
            float offset = Target.localScale.X - start.X;
            furthest = MathF.Max(furthest, offset);
            deepest = MathF.Min(deepest, offset);
        }
        Assert.Equal(start, Target.localScale);
        Assert.Equal(1, Completions);
        // The outward swing must reach at least half of the 0.5 punch and must not exceed it.
        Assert.InRange(furthest, 0.25f, 0.5f);
        // Swings past the start go only as deep as the elasticity lets them.
        Assert.InRange(-deepest, 0f, 0.5f * elasticity + 1e-6f);
        // With zero elasticity or a single vibration no backward swing is required, so a visible
        // one is demanded just of the other shapes.
        if (elasticity > 0f && vibrato > 1) Assert.True(-deepest > 0.05f);
    }

    [Fact]
    public void A_punch_after_a_delay_starts_from_the_scale_at_that_time()
    {
        Target.TweenPunchScale(V(1f, 1f, 1f), 0.5f).SetDelay(0.3f);
        // Two frames are 0.2 s, still inside the 0.3 s delay, so the scale set next must be the
        // one the punch returns to.
        Step(2);
        Target.localScale = new Vector3(2f);
        Step(10);
        Assert.Equal(new Vector3(2f), Target.localScale);
    }

    [Fact]
    public void A_punch_started_over_a_running_punch_still_settles_on_the_real_start_scale()
    {
        var first = Target.TweenPunchScale(V(1f, 1f, 1f), 1f, 4).OnComplete(CountCompletion);
        Step(1); // mid-swing, the scale is well off 1
        Assert.NotEqual(Vector3.One, Target.localScale);
        // The new punch begins while the scale is off its true value; taking that as its start
        // would leave the target permanently deformed.
        var second = Target.TweenPunchScale(V(0.5f, 0.5f, 0.5f), 0.5f).OnComplete(CountCompletion);
        Step(1);
        Assert.False(first.IsActive());
        Step(10);
        Assert.False(second.IsActive());
        Assert.Equal(Vector3.One, Target.localScale);
        // Both punches carry the callback, so a count of one shows that the replaced punch ended
        // without calling its own.
        Assert.Equal(1, Completions);
    }
}
