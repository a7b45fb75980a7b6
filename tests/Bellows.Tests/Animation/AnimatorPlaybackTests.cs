/*
 * Checks how an Animator keeps time: entering states, holding, looping, speed, restarting and
 * moving on by itself. The tests read time from position, because the "move" clip gains 5 units of
 * x per second, or 0.5 per 0.1 s frame. The step that enters a state shows it at its starting time
 * without advancing, hence the 1 + n step counts. "rest" holds x at -1, a value "move" never
 * produces, so position also tells which state is showing.
 */
using Bellows.Animation;

namespace Bellows.Tests.Animation;

public sealed class AnimatorPlaybackTests
{
    private const float Tol = 1e-3f;

    // x runs 0 -> 10 linearly over 2 s.
    private static AnimationClip Move(bool loop = false)
        => AnimFixture.Clip(2f, loop, ("", "localPosition.x", AnimationCurve.Linear(0, 0, 2, 10)));

    /// <summary>
    /// "rest" comes first and is therefore the state the animator enters by default.
    /// </summary>
    private static AnimatorController MoveAndRest(bool loop = false)
        => AnimFixture.Controller(("rest", AnimFixture.Clip(1f, false, ("", "localPosition.x", AnimationCurve.Constant(0, 1, -1)))), ("move", Move(loop)));

    [Fact]
    public void The_default_state_plays_from_the_start_and_a_state_that_does_not_loop_holds_its_end()
    {
        using var f = new AnimFixture();
        var controller = AnimFixture.Controller(("move", Move()));
        var animator = f.Animated("Mover", controller);

        f.Step(); // entry: shown at its start
        Assert.Equal(0f, animator.transform.localPosition.X, Tol);
        f.Step(5);
        Assert.Equal(2.5f, animator.transform.localPosition.X, Tol);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, Tol);

        // 0.5 s + 3 s = 3.5 s played, and 3.5 / 2 = 1.75 lengths, while the position stays clamped
        // at the clip's last value.
        f.Step(30);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(10f, animator.transform.localPosition.X, Tol);
        Assert.True(info.IsName("move"));
        Assert.Equal(2f, info.length);
        Assert.Equal(1.75f, info.normalizedTime, Tol); // keeps counting past the end
    }

    [Fact]
    public void Play_with_a_normalized_time_starts_there_and_without_one_carries_on()
    {
        using var f = new AnimFixture();
        var animator = f.Animated("Mover", MoveAndRest());
        f.Step();

        // Normalized 0.5 of the 2 s clip is 1 s in, where x is 5. The entering step must not add
        // its own 0.1 s.
        animator.Play("move", 0, 0.5f);
        f.Step();
        Assert.Equal(5f, animator.transform.localPosition.X, Tol);
        f.Step(5);
        Assert.Equal(7.5f, animator.transform.localPosition.X, Tol);

        // The next frame simply continues from 7.5 to 8.
        animator.Play("move"); // already playing: no restart
        f.Step();
        Assert.Equal(8f, animator.transform.localPosition.X, Tol);

        // Layer -1 is accepted in place of a layer number and still finds "move" on layer 0.
        animator.Play("move", -1, 0f); // an explicit time restarts it
        f.Step();
        Assert.Equal(0f, animator.transform.localPosition.X, Tol);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, Tol);
    }

    [Fact]
    public void A_looping_state_wraps_and_its_normalized_time_counts_the_passes()
    {
        using var f = new AnimFixture();
        var animator = f.Animated("Mover", AnimFixture.Controller(("move", Move(loop: true))));

        // 2.5 s is one full pass of 2 s plus 0.5 s, so x is back at 2.5 and the normalized time is
        // 2.5 / 2 = 1.25.
        f.Step(1 + 25); // 2.5 s in
        Assert.Equal(2.5f, animator.transform.localPosition.X, Tol);
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, Tol);
    }

    [Fact]
    public void State_and_animator_speeds_multiply_and_the_length_is_the_state_s_own()
    {
        using var f = new AnimFixture();
        var controller = AnimFixture.Controller(("move", Move()));
        controller.states[0].speed = 2f;
        var animator = f.Animated("Mover", controller);
        animator.speed = 0.5f;

        f.Step(1 + 4);
        Assert.Equal(2f, animator.transform.localPosition.X, Tol); // 0.4 s × 0.5 × 2 = 0.4 s of clip
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // The animator's own 0.5 is left out of the length and reported on its own as the
        // multiplier.
        Assert.Equal(1f, info.length); // 2-second clip at speed 2
        Assert.Equal(0.5f, info.speedMultiplier);
    }

    [Fact]
    public void An_inactive_or_disabled_animator_plays_nothing_and_starts_over_when_back()
    {
        using var f = new AnimFixture();
        var animator = f.Animated("Mover", MoveAndRest());
        f.Step(3);
        animator.gameObject.SetActive(false);
        // A marker no clip writes, so any animation during the inactive frames would overwrite it.
        animator.transform.localPosition = new System.Numerics.Vector3(42, 0, 0);

        animator.Play("move", 0, 0.5f);
        f.Step(10);
        Assert.Equal(42f, animator.transform.localPosition.X);

        animator.gameObject.SetActive(true);
        f.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("rest")); // the ignored Play left no trace
        Assert.Equal(-1f, animator.transform.localPosition.X);

        // Disabling the component before the next step keeps this request from being shown, so x
        // stays at -1.
        animator.Play("move", 0, 0f);
        animator.enabled = false;
        f.Step(5);
        Assert.Equal(-1f, animator.transform.localPosition.X);
    }

    [Fact]
    public void Unknown_states_and_layers_are_warned_about_and_change_nothing()
    {
        using var f = new AnimFixture();
        var animator = f.Animated("Mover", MoveAndRest());
        f.Step();

        // These three calls give the three warnings counted below. The HasState queries that miss
        // add none.
        animator.Play("fly");
        animator.CrossFade("fly", 0.5f);
        animator.Play("move", 1);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("rest"));
        Assert.False(animator.HasState(0, "fly"));
        Assert.True(animator.HasState(0, "move"));
        // States can be looked up by name or by the hash of that name.
        Assert.True(animator.HasState(0, Animator.StringToHash("move")));
        Assert.False(animator.HasState(0, Animator.StringToHash("fly")));
        Assert.False(animator.HasState(1, "move"));
        Assert.Equal(3, f.World.LogCapture.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Contains(f.World.LogCapture.Entries, e => e.Message == "Animator on 'Mover' has no state \"fly\".");
    }

    [Fact]
    public void Unscaled_animators_play_while_the_game_is_paused_by_time_scale()
    {
        using var f = new AnimFixture();
        var scaled = f.Animated("Scaled", AnimFixture.Controller(("move", Move())));
        var unscaled = f.Animated("Unscaled", AnimFixture.Controller(("move", Move())));
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Game time stops, so the scaled animator stays on its entry frame while the other plays
        // 0.4 s of real time, reaching x = 2.
        Time.timeScale = 0f;

        f.Step(1 + 4);

        Assert.Equal(0f, scaled.transform.localPosition.X, Tol);
        Assert.Equal(2f, unscaled.transform.localPosition.X, Tol);
    }

    [Fact]
    public void A_state_moves_on_by_itself_at_its_exit_time()
    {
        using var f = new AnimFixture();
        var controller = MoveAndRest();
        var move = controller.Find("move")!;
        // Naming a successor is enough to make the state leave. Its exit time is untouched here
        // and falls at the end of the clip, normalized 1.
        move.next = "rest";
        var animator = f.Animated("Mover", controller);
        f.Step();
        // One 0.1 s frame is 0.05 of the 2 s clip, so from 0.9 the steps show 0.9, then 0.95, then
        // reach 1.
        animator.Play("move", 0, 0.9f);

        f.Step(); // 0.9
        f.Step(); // 0.95
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("move"));
        f.Step(); // reaches 1: "rest" is entered and shown
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("rest"));
        Assert.Equal(-1f, animator.transform.localPosition.X, Tol);
    }

    [Fact]
    public void Instantiated_animators_share_the_controller_and_play_on_their_own()
    {
        using var f = new AnimFixture();
        var original = f.Animated("Mover", MoveAndRest());
        f.Step();
        original.Play("move", 0, 0.5f);

        // Copied while the original's Play is still waiting for a step. The copy must not inherit
        // that request, so it enters "rest" as a fresh animator would.
        var copy = EngineObject.Instantiate(original);
        f.Step();

        Assert.Same(original.controller, copy.controller);
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("rest"));
        Assert.Equal(5f, original.transform.localPosition.X, Tol);
        Assert.Equal(-1f, copy.transform.localPosition.X, Tol);
    }
}
