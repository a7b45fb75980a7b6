/*
 * Checks when animation events fire and who receives them as playback passes their times. Setup
 * gives an object an "idle" state without events to start in and a "hammer" state that holds them,
 * so nothing fires until a test plays "hammer". The step after Play enters the state at its start
 * time, and each later step covers the stretch up to the next sampled time. EventProbe lists the
 * calls it gets as text, which the tests count or compare.
 */
using Bellows.Animation;

namespace Bellows.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// The fixture is returned undisposed, so each caller has to put it in a using of its own.
    /// </summary>
    private static (AnimFixture, Animator, EventProbe) Setup(bool loop, float length, params AnimationEvent[] events)
    {
        var f = new AnimFixture();
        var clip = AnimFixture.Clip(length, loop);
        foreach (var e in events) clip.AddEvent(e);
        var animator = f.Animated("Smith", AnimFixture.Controller(("idle", AnimFixture.Clip(1f, true)), ("hammer", clip)), typeof(EventProbe));
        return (f, animator, animator.GetComponent<EventProbe>()!);
    }

    [Theory]
    [InlineData(0.1f, 3)]   // 0.5 -> 0.6 jumps over 0.55 every pass
    [InlineData(0.35f, 3)]
    [InlineData(1.5f, 3)]   // frames longer than the clip: each pass still fires
    public void An_event_at_0_55_fires_once_per_loop_even_when_a_frame_jumps_past_it(float frameTime, int loops)
    {
        var (f, animator, probe) = Setup(loop: true, length: 1f, new AnimationEvent(0.55f, "Strike"));
        using var _ = f;
        // The longest frame here is 1.5 s, so the cap on a frame's time is raised above it; a
        // shortened frame would pass fewer events.
        f.World.World.Time.maximumDeltaTime = 10f;
        f.Step();
        animator.Play("hammer", 0, 0f);
        f.Step(); // entry

        // Frames until just before the pass after `loops` strikes would start (0.55 + loops).
        float t = 0f;
        // Stops at 0.5 into the next pass, short of its strike at 0.55. Two frames of 1.5 s end at
        // 3.0 and have passed 0.55, 1.55 and 2.55, which is three strikes in two frames.
        while (t + frameTime < loops + 0.5f)
        {
            f.World.Step(1, frameTime);
            t += frameTime;
        }

        Assert.Equal(loops, probe.calls.Count);
    }

    [Fact]
    public void Events_of_a_state_that_does_not_loop_fire_once_and_never_while_it_holds_its_end()
    {
        var (f, animator, probe) = Setup(loop: false, length: 1f, new AnimationEvent(0.55f, "Strike"), new AnimationEvent(1f, "Say") { stringParameter = "done" });
        using var _ = f;
        f.Step();
        animator.Play("hammer", 0, 0f);
        // Forty frames run far beyond the 1 s clip, so an event placed exactly on its end gets
        // many chances to repeat while the state holds there.
        f.Step(40);

        Assert.Equal(2, probe.calls.Count);
        Assert.Equal("Say(done)", probe.calls[1]);
    }

    [Fact]
    public void An_event_at_the_start_fires_on_entry_and_a_start_past_an_event_skips_it()
    {
        var (f, animator, probe) = Setup(loop: false, length: 1f, new AnimationEvent(0f, "Strike"), new AnimationEvent(0.55f, "Count") { intParameter = 2 });
        using var _ = f;
        f.Step();

        animator.Play("hammer", 0, 0f);
        f.Step();
        // The recorded frame is the current one, so the event at 0 fired in the entry step itself.
        Assert.Equal([$"Strike@{f.World.Frame}"], probe.calls);

        probe.calls.Clear();
        // Starting at 0.6 leaves both events behind, and without a loop playback does not come
        // round to them again.
        animator.Play("hammer", 0, 0.6f);
        f.Step(10);
        Assert.Empty(probe.calls);
    }

    [Fact]
    public void Every_behaviour_of_the_object_receives_the_parameter_its_method_takes()
    {
        var e = new AnimationEvent(0.2f, "Strike");
        var (f, animator, probe) = Setup(loop: false, length: 1f,
            e,
            new AnimationEvent(0.3f, "Step") { floatParameter = 0.5f, intParameter = 9 },
            new AnimationEvent(0.4f, "Count") { floatParameter = 0.5f, intParameter = 9 },
            new AnimationEvent(0.5f, "Whole"));
        using var _ = f;
        var other = animator.gameObject.AddComponent<OtherProbe>();
        f.Step();
        animator.Play("hammer", 0, 0f);

        f.Step(1 + 6);

        // Step and Count carry both a 0.5 and a 9, and the record shows which one each method
        // took. Whole's record shows the event's own name and time.
        Assert.Equal(["Strike", "Step(0.5)", "Count(9)", "Whole(Whole 0.5)"], probe.calls.Select(c => c.Split('@')[0]));
        Assert.Equal(1, other.strikes);
    }

    [Fact]
    public void An_event_nobody_receives_is_an_error_naming_the_object()
    {
        var (f, animator, _) = Setup(loop: false, length: 1f, new AnimationEvent(0.1f, "Nobody"));
        using var _f = f;
        f.Step();
        animator.Play("hammer", 0, 0f);
        // The entry step and two more reach 0.2 s, past the event at 0.1.
        f.Step(3);

        Assert.True(f.World.LogCapture.Contains("AnimationEvent Nobody has no receiver on 'Smith'."));
    }

    [Fact]
    public void During_a_cross_fade_both_states_fire_their_events()
    {
        using var f = new AnimFixture();
        var a = AnimFixture.Clip(1f, true);
        a.AddEvent(new AnimationEvent(0.25f, "Say") { stringParameter = "a" });
        var b = AnimFixture.Clip(1f, true);
        b.AddEvent(new AnimationEvent(0.25f, "Say") { stringParameter = "b" });
        var animator = f.Animated("Smith", AnimFixture.Controller(("a", a), ("b", b)), typeof(EventProbe));
        var probe = animator.GetComponent<EventProbe>()!;
        f.Step();

        animator.CrossFade("b", 1f); // 1 s: both pass 0.25 once inside it
        // Neither state gets as far as 1.25, the next pass over its event, so each can be heard
        // only once.
        f.Step(1 + 5);

        Assert.Equal(["Say(a)", "Say(b)"], probe.calls);
    }

    [Fact]
    public void A_handler_that_plays_another_state_takes_effect_in_the_next_pass()
    {
        using var f = new AnimFixture();
        var clip = AnimFixture.Clip(1f, false, ("", "localScale.x", AnimationCurve.Constant(0, 1, 2)));
        clip.AddEvent(new AnimationEvent(0.25f, "Switch"));
        var other = AnimFixture.Clip(1f, false, ("", "localScale.x", AnimationCurve.Constant(0, 1, 5)));
        var animator = f.Animated("Smith", AnimFixture.Controller(("first", clip), ("second", other)), typeof(SwitchOnEvent));

        // Four steps reach 0.3 s, the first frame beyond the event at 0.25.
        f.Step(1 + 3);
        Assert.Equal(2f, animator.transform.localScale.X); // the event's own frame keeps the pose it fired in
        f.Step();
        Assert.Equal(5f, animator.transform.localScale.X);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Played_backwards_events_fire_as_playback_passes_them_going_down(bool loop, int expected)
    {
        var (f, animator, probe) = Setup(loop, length: 1f, new AnimationEvent(0.3f, "Strike"));
        using var _ = f;
        // At speed -1 the state runs from 1 down to 0. Without a loop it holds there, so 0.3 is
        // passed only once; with one it goes on below 0.
        animator.controller!.Find("hammer")!.speed = -1f;
        f.Step();
        animator.Play("hammer", 0, 1f);

        f.Step(1 + 26); // from 1 down to -1.6: past 0.3, -0.7 and -1.7 would be three passes but -1.7 is not reached
        // Below 0 the event lies at 0.3 − 1 = -0.7 and 0.3 − 2 = -1.7. At -1.6 a loop has passed
        // two of its three, and the last comes with the next two frames.
        Assert.Equal(loop ? 2 : 1, probe.calls.Count);
        f.Step(2);      // down to -1.8
        Assert.Equal(expected, probe.calls.Count);
    }
}
