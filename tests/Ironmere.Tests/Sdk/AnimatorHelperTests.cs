/*
 * Checks that AnimatorHelper.Play starts a state and calls its callback once when that state ends.
 * Make builds a world with frames of 0.1 s, puts an Animator and the helper on one object and
 * steps once before handing both over. The tests then step a number of frames and count the calls,
 * so ten steps stand for one second of animation.
 */
using Bellows;
using Bellows.Animation;
using Bellows.Testing;
using VexaCore;

namespace Ironmere.Tests.Sdk;

public sealed class AnimatorHelperTests
{
    // "strike" lasts 1 s and stops; "idle" loops over 2 s; "wind" lasts 0.5 s and moves on to "idle" by itself.
    private static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddState("idle", Clip(2f, loop: true));
        c.AddState("strike", Clip(1f, loop: false));
        var wind = c.AddState("wind", Clip(0.5f, loop: false));
        wind.next = "idle";
        // The exit time is a share of the state's length: 1 means after the full 0.5 s, about five
        // frames.
        wind.exitTime = 1f;
        c.defaultState = "idle";
        return c;
    }

    private static AnimationClip Clip(float length, bool loop)
    {
        var clip = new AnimationClip { length = length, loop = loop, name = "clip" };
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, length, 1));
        return clip;
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do through a using
    /// variable.
    /// </summary>
    private static (TestWorld World, AnimatorHelper Helper) Make()
    {
        var world = new TestWorld(frameTime: 0.1f);
        var go = new GameObject("Smith");
        go.AddComponent<Animator>().controller = Controller();
        var helper = go.AddComponent<AnimatorHelper>();
        world.Step();
        return (world, helper);
    }

    [Fact]
    public void The_callback_comes_once_when_the_state_has_played_to_its_end()
    {
        var (world, helper) = Make();
        using var _ = world;
        int calls = 0;
        helper.Play("strike", () => calls++);

        // Nine frames are 0.9 s, short of the 1 s state; two more pass its end. The further 20
        // frames show that the finished state does not call again.
        world.Step(9);
        Assert.Equal(0, calls);
        world.Step(2);
        Assert.Equal(1, calls);
        world.Step(20);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_new_play_replaces_the_pending_callback_which_is_never_called()
    {
        var (world, helper) = Make();
        using var _ = world;
        int first = 0, second = 0;
        helper.Play("strike", () => first++);
        // Half a second in, the first play is still pending when the second takes its place; 3 s
        // more would have let either one finish.
        world.Step(5);
        helper.Play("strike", () => second++);
        world.Step(30);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Moving_on_by_its_own_transition_counts_as_the_end()
    {
        var (world, helper) = Make();
        using var _ = world;
        int calls = 0;
        helper.Play("wind", () => calls++);
        world.Step(10);

        // By now "wind" has given way to "idle", so the helper must treat leaving the state as its
        // end, or the callback would be lost.
        Assert.Equal(1, calls);
        Assert.True(helper.Animator!.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_cross_fade_is_measured_in_the_incoming_state_s_length_and_ends_once()
    {
        var (world, helper) = Make();
        using var _ = world;
        int calls = 0;
        helper.Play("strike", () => calls++, crossFade: 0.3f); // 0.3 s of a 1 s state
        world.Step();
        // One frame covers 0.1 s of the 0.3 s fade, so both states are still blending.
        Assert.True(helper.Animator!.IsInTransition(0));
        world.Step(15);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Nothing_plays_and_nothing_is_called_for_an_unknown_state_or_an_inactive_object()
    {
        var (world, helper) = Make();
        using var _ = world;
        int calls = 0;
        // An unknown name leaves "idle" playing and drops the callback at once, rather than
        // keeping it for later.
        helper.Play("no such state", () => calls++);
        world.Step(30);
        Assert.Equal(0, calls);
        Assert.True(helper.Animator!.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        // A call made while inactive is dropped, not postponed: switching the object on again and
        // waiting 3 s brings neither the state nor the callback.
        helper.gameObject.SetActive(false);
        helper.Play("strike", () => calls++);
        helper.gameObject.SetActive(true);
        world.Step(30);
        Assert.Equal(0, calls);
        Assert.True(helper.Animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        // The helper's object is active but its animator is switched off: that animator plays nothing either.
        helper.Animator.enabled = false;
        helper.Play("strike", () => calls++);
        world.Step(30);
        Assert.Equal(0, calls);
    }
}
