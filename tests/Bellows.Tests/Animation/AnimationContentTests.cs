/*
 * Checks that clips and controllers written as content load, play in a scene and report their
 * mistakes. The playback tests load the fixture scene "Animation" and step it in frames of 0.1
 * seconds, so the numbers they expect depend on the keys, events and states stored there. The
 * others write one broken JSON file to scratch content and read the file, field or problem from
 * the ContentException that loading it throws.
 */
using Bellows.Animation;
using Bellows.Content;
using Bellows.Tests.Content;
using Bellows.UI;

namespace Bellows.Tests.Animation;

public sealed class AnimationContentTests
{
    [Fact]
    public void Clips_and_controllers_load_from_content_and_play_in_a_scene()
    {
        using var world = FixtureContent.World();
        world.FrameTime = 0.1f;
        world.LoadScene("Animation");
        var smith = FixtureContent.Find<Animator>("Smith");
        var probe = FixtureContent.Find<EventProbe>("Smith");
        var clip = Resources.Load<AnimationClip>("Animation/Hammering")!;

        Assert.Equal((1f, true, 2), (clip.length, clip.loop, clip.curves.Count));
        Assert.Equal([("Strike", 0, 0f), ("Count", 4, 4f)], clip.events.Select(e => (e.functionName, e.intParameter, e.floatParameter)));
        // The scene's animator and a load by path must end up with the very same controller
        // object, not two equal ones.
        Assert.Same(smith.controller, Resources.Load<AnimatorController>("Animation/Smith"));

        world.Step();
        Assert.True(smith.GetCurrentAnimatorStateInfo(0).IsName("stand idle"));
        smith.Play("hammering 2", 0, 0f);
        world.Step(1 + 6);
        // 0.6 s: on the straight (tangents "linear") stretch from 10° at 0.55 to 0° at 1.
        Assert.Equal(10f - 10f / 0.45f * 0.05f, Arm(smith), 1e-3f);
        // The probe adds "@" and the frame number to a Strike, so the part before the "@" is what
        // is compared.
        Assert.Equal(["Strike"], probe.calls.Select(c => c.Split('@')[0]));

        // "Once" overrides the clip's loop; at its end it fades into "stand idle" over 0.5 × 2 s.
        world.Step(5);
        Assert.True(smith.IsInTransition(0));
        Assert.True(smith.GetNextAnimatorStateInfo(0).IsName("stand idle"));
        // Eleven frames are 1.1 s, enough to outlast the 1 s fade.
        world.Step(11);
        Assert.True(smith.GetCurrentAnimatorStateInfo(0).IsName("stand idle"));
        // Each event is listed once: with the clip's loop overridden, no second Strike may follow.
        Assert.Equal(["Strike", "Count(4)"], probe.calls.Select(c => c.Split('@')[0]));
    }

    private static float Arm(Animator a) => a.transform.Find("Arm")!.localEulerAngles.X;

    [Fact]
    public void An_inline_controller_drives_a_ui_graphic_in_real_time_while_the_game_is_paused()
    {
        using var world = FixtureContent.World();
        world.FrameTime = 0.1f;
        world.LoadScene("Animation");
        var button = FixtureContent.Find<Animator>("Button");
        // Scaled time now stands still, so progress in the steps below can only come from an
        // animator that runs on real time.
        Time.timeScale = 0f;

        // Four steps reach 0.3 s of the 0.5 s ease, so s = 0.6 and smoothstep gives 3 × 0.36 − 2 ×
        // 0.216 = 0.648. Half of that taken from 1 leaves 0.676.
        world.Step(1 + 3);

        // Flat keys ease: 1 − 0.5 · smoothstep(0.3 / 0.5).
        Assert.Equal(0.676f, button.GetComponent<Image>()!.color.a, 1e-3f);
    }

    [Theory]
    [InlineData("""{ "$type": "AnimationClip", "curves": [ { "path": "", "property": "position.x", "curve": [[0, 0]] } ] }""", "'position.x' is not an animatable property")]
    [InlineData("""{ "$type": "AnimationClip", "events": [ { "time": 0.5 } ] }""", "an event needs the \"function\" it calls")]
    [InlineData("""{ "$type": "AnimationClip", "events": [ { "time": -1, "function": "A" } ] }""", "an event's time must be 0 or more")]
    [InlineData("""{ "$type": "AnimatorController", "states": [ { "name": "a" }, { "name": "a" } ] }""", "there are two states \"a\"")]
    [InlineData("""{ "$type": "AnimatorController", "states": [ { "name": "a", "next": "b" } ] }""", "moves on to \"b\", which is not a state")]
    [InlineData("""{ "$type": "AnimatorController", "defaultState": "z", "states": [ { "name": "a" } ] }""", "the default state \"z\" is not a state")]
    public void Bad_clips_and_controllers_are_content_errors(string json, string problem)
    {
        using var content = new ScratchContent().Write("Resources/Bad.json", json);

        // Asking for the base type Asset leaves the choice to "$type" in the JSON, so one test
        // body serves both clips and controllers.
        var e = Assert.Throws<ContentException>(() => content.Provider().LoadResource("Bad", typeof(Asset)));

        Assert.Equal("Resources/Bad.json", e.File);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_bad_property_names_its_field()
    {
        using var content = new ScratchContent().Write("Resources/Bad.json",
            """{ "$type": "AnimationClip", "curves": [ { "path": "", "property": "localScale.x", "curve": [[0, 1]] }, { "path": "Arm", "property": "rotation.x", "curve": [[0, 0]] } ] }""");

        var e = Assert.Throws<ContentException>(() => content.Provider().LoadResource("Bad", typeof(AnimationClip)));

        // The first curve is valid, so the error has to carry the index of the second, counted
        // from 0.
        Assert.Equal("curves[1].property", e.Field);
    }
}
