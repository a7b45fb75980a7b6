/*
 * Checks how an Animator blends from one looping state to another, read through the animated
 * object's position and the layer's state info. Each test builds the same two-state controller,
 * steps one frame to enter "short", asks for a change, then steps on. A request takes effect on
 * the next step, which shows the fade at weight 0, so step counts are written as 1 + n. A frame
 * lasts 0.1 s.
 */
using Bellows.Animation;

namespace Bellows.Tests.Animation;

public sealed class AnimatorCrossFadeTests
{
    private const float Tol = 1e-3f;

    // "short" holds x at 0 for 1 s; "long" holds x at 10 for 4 s, and also drives y, which "short" leaves alone.
    private static AnimatorController ShortAndLong() => AnimFixture.Controller(
        ("short", AnimFixture.Clip(1f, true, ("", "localPosition.x", AnimationCurve.Constant(0, 1, 0)))),
        ("long", AnimFixture.Clip(4f, true,
            ("", "localPosition.x", AnimationCurve.Constant(0, 4, 10)),
            ("", "localPosition.y", AnimationCurve.Constant(0, 4, 7)))));

    [Fact]
    public void Cross_fade_uses_the_incoming_state_s_length_as_the_unit()
    {
        using var f = new AnimFixture();
        var animator = f.Animated("Body", ShortAndLong());
        f.Step();

        animator.CrossFade("long", 0.25f); // 0.25 × 4 s = 1 s, not 0.25 s (the outgoing state's 1 s would give 0.25 s)
        f.Step(); // the fade is entered at weight 0
        Assert.Equal(0f, animator.transform.localPosition.X, Tol);
        f.Step(5);

        // Half of the 1 s fade has run, so x is 0 × 0.5 + 10 × 0.5 = 5, and "long" has itself
        // played 0.5 s of its 4 s.
        Assert.Equal(5f, animator.transform.localPosition.X, Tol);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("short"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("long"));
        Assert.Equal(0.5f / 4f, animator.GetNextAnimatorStateInfo(0).normalizedTime, Tol);

        f.Step(5);
        Assert.Equal(10f, animator.transform.localPosition.X, Tol);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("long"));
        // With no fade running, the next-state info has an empty name.
        Assert.Equal("", animator.GetNextAnimatorStateInfo(0).name);
    }

    [Fact]
    public void A_property_only_one_side_drives_follows_that_side_through_the_fade()
    {
        using var f = new AnimFixture();
        var animator = f.Animated("Body", ShortAndLong());
        animator.transform.localPosition = new System.Numerics.Vector3(0, 3, 0);
        f.Step();

        animator.CrossFade("long", 0.25f);
        f.Step(1 + 3);

        // The weight is only 0.3 here, yet y is the full 7. Blending with the object's own 3 would
        // give 4.2.
        Assert.Equal(7f, animator.transform.localPosition.Y, Tol);
    }

    [Fact]
    public void Fixed_time_fades_count_seconds_and_a_zero_fade_switches_at_once()
    {
        using var f = new AnimFixture();
        var animator = f.Animated("Body", ShortAndLong());
        f.Step();

        animator.CrossFadeInFixedTime("long", 0.5f);
        f.Step(1 + 1);
        // One frame past entry is 0.1 s of 0.5 s, weight 0.2, so x is 2.
        Assert.Equal(2f, animator.transform.localPosition.X, Tol);

        animator.CrossFade("short", 0f);
        f.Step();
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(0f, animator.transform.localPosition.X, Tol);
    }

    [Fact]
    public void Play_during_a_fade_ends_it()
    {
        using var f = new AnimFixture();
        var animator = f.Animated("Body", ShortAndLong());
        f.Step();
        animator.CrossFade("long", 0.25f);
        // Leaves the fade at weight 0.2, so x would still be above 0 if Play did not drop it.
        f.Step(3);

        animator.Play("short", 0, 0f);
        f.Step();

        Assert.False(animator.IsInTransition(0));
        Assert.Equal(0f, animator.transform.localPosition.X, Tol);
    }
}
