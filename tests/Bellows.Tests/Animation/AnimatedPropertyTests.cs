/*
 * Checks what an animator writes to the objects under it: colours, alphas, transforms, the active
 * flag, and the states a button plays by name. The tests build clips through AnimFixture, step the
 * world and read the components back. The first step of a newly played state samples its start, so
 * 1 + n steps put a clip at n × 0.1 seconds. Curve paths are relative to the animator's object,
 * and an empty path means that object itself.
 */
using System.Numerics;
using Bellows.Animation;
using Bellows.Rendering;
using Bellows.UI;

namespace Bellows.Tests.Animation;

public sealed class AnimatedPropertyTests
{
    private const float Tol = 1e-3f;

    [Fact]
    public void A_clip_drives_a_ui_graphic_s_colour_and_alpha_and_a_canvas_group_s_alpha()
    {
        using var f = new AnimFixture();
        // "UpgradeButton-Pressed": the button fades its tint to red and its group to half over 1 s.
        var pressed = AnimFixture.Clip(1f, false,
            ("", "color.g", AnimationCurve.Linear(0, 1, 1, 0)),
            ("", "color.a", AnimationCurve.Linear(0, 1, 1, 0.5f)),
            ("", "canvasGroup.alpha", AnimationCurve.Linear(0, 1, 1, 0.5f)),
            ("", "localScale.x", AnimationCurve.Linear(0, 1, 1, 1.2f)));
        var animator = f.Animated("Button", AnimFixture.Controller(("UpgradeButton-Pressed", pressed)), typeof(RectTransform), typeof(Image), typeof(CanvasGroup));
        var image = animator.GetComponent<Image>()!;
        image.color = new Color(1, 1, 1, 1);

        // One step enters the state at 0 and five more reach 0.5 s, half way along each line:
        // green 1 to 0 gives 0.5, both alphas 1 to 0.5 give 0.75, and the scale 1 to 1.2 gives
        // 1.1.
        f.Step(1 + 5);

        // Comparing the whole colour also covers red and blue, which have no curve and must keep
        // the 1 set above.
        Assert.Equal(new Color(1, 0.5f, 1, 0.75f), image.color);
        Assert.Equal(0.75f, animator.GetComponent<CanvasGroup>()!.alpha, Tol);
        Assert.Equal(1.1f, animator.transform.localScale.X, Tol);
        Assert.Equal(1f, animator.transform.localScale.Y); // axes no curve drives are left alone
    }

    [Fact]
    public void A_renderer_s_colour_is_animated_on_its_own_material_not_the_shared_one()
    {
        using var f = new AnimFixture();
        var shared = new Material(Material.Lit) { color = Color.white };
        var glow = AnimFixture.Clip(1f, false, ("Body", "color.r", AnimationCurve.Constant(0, 1, 0.25f)));
        var animator = f.Animated("Smith", AnimFixture.Controller(("glow", glow)));
        var body = new GameObject("Body", typeof(MeshRenderer));
        // The curve's path "Body" is matched against the names of the animator's children, so the
        // object has to hang below it.
        body.transform.SetParent(animator.transform, false);
        var renderer = body.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = shared;

        f.Step(2);

        Assert.Equal(0.25f, renderer.material.color.r, Tol);
        // The shared material must stay white, because a write to it would tint whatever else uses
        // it.
        Assert.Equal(1f, shared.color.r);
    }

    [Fact]
    public void Active_switches_an_object_at_one_half_and_children_are_found_by_path_even_when_inactive()
    {
        using var f = new AnimFixture();
        // The line from 0 to 1 crosses one half at 0.5 s, so the sampled time alone decides the
        // flag.
        var blink = AnimFixture.Clip(1f, true, ("Visual/Flash", "active", AnimationCurve.Linear(0, 0, 1, 1)));
        var animator = f.Animated("Widget", AnimFixture.Controller(("blink", blink)));
        var visual = new GameObject("Visual");
        visual.transform.SetParent(animator.transform, false);
        var flash = new GameObject("Flash");
        flash.transform.SetParent(visual.transform, false);
        // Inactive from the start: the curve can switch it on only if the path lookup also finds
        // inactive children.
        flash.SetActive(false);

        // Five steps sample 0.4, below one half, and the two further ones end at 0.6, above it.
        // The frame at 0.5 itself is passed without a check.
        f.Step(1 + 4);
        Assert.False(flash.activeSelf);
        f.Step(2);
        Assert.True(flash.activeSelf);
    }

    [Fact]
    public void Euler_curves_keep_the_angles_they_do_not_drive_even_past_90_degrees()
    {
        using var f = new AnimFixture();
        var swing = AnimFixture.Clip(1f, false, ("", "localEulerAngles.x", AnimationCurve.Linear(0, 0, 1, 150)));
        var animator = f.Animated("Arm", AnimFixture.Controller(("swing", swing)));
        // Past 90 degrees on x, the same rotation can be read back as Euler angles with other y
        // and z values. The 30 on y therefore survives only if the undriven angles are not taken
        // anew from the rotation in each frame.
        animator.transform.localEulerAngles = new Vector3(0, 30, 0);

        f.Step(1 + 10);

        var expected = Quat.Euler(150, 30, 0);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared with 1 and its sign is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, animator.transform.localRotation)) > 1 - 1e-5f);
    }

    [Fact]
    public void A_missing_object_is_skipped_and_found_once_it_appears_or_is_replaced()
    {
        using var f = new AnimFixture();
        var bob = AnimFixture.Clip(1f, true, ("Hammer", "localPosition.y", AnimationCurve.Constant(0, 1, 3)));
        var animator = f.Animated("Smith", AnimFixture.Controller(("bob", bob)));
        // Two frames play with no child called Hammer, which must neither fail nor keep the curve
        // from finding one later.
        f.Step(2);

        var hammer = new GameObject("Hammer");
        hammer.transform.SetParent(animator.transform, false);
        f.Step();
        Assert.Equal(3f, hammer.transform.localPosition.Y);

        // Destroyed immediately, so the replacement is the only Hammer left when the next frame
        // looks the path up. An animator that held on to the first object would leave the new one
        // at 0.
        EngineObject.DestroyImmediate(hammer);
        var upgraded = new GameObject("Hammer");
        upgraded.transform.SetParent(animator.transform, false);
        f.Step();
        Assert.Equal(3f, upgraded.transform.localPosition.Y);
    }

    [Fact]
    public void Anchored_position_moves_a_ui_element()
    {
        using var f = new AnimFixture();
        var slide = AnimFixture.Clip(1f, false, ("", "anchoredPosition.y", AnimationCurve.Linear(0, -100, 1, 0)));
        var animator = f.Animated("Panel", AnimFixture.Controller(("SlideOn", slide)), typeof(RectTransform));

        // At 0.5 s the line from -100 to 0 is half way, which gives -50.
        f.Step(1 + 5);

        Assert.Equal(-50f, ((RectTransform)animator.transform).anchoredPosition.Y, Tol);
    }

    [Fact]
    public void Unknown_properties_are_refused_when_a_curve_is_set()
    {
        var clip = new AnimationClip();
        // The refusal comes from SetCurve itself, with no animator involved, and its message has
        // to offer the accepted name for the one that was tried.
        var e = Assert.Throws<ArgumentException>(() => clip.SetCurve("", "position.x", AnimationCurve.Constant(0, 1, 1)));
        Assert.Contains("localPosition.x", e.Message);
    }

    [Fact]
    public void A_button_in_animation_mode_plays_its_states_on_the_animator()
    {
        using var f = new AnimFixture();
        var disabled = AnimFixture.Clip(1f, false, ("", "color.a", AnimationCurve.Constant(0, 1, 0.4f)));
        var animator = f.Animated("Button", AnimFixture.Controller(("UpgradeButton-Default", AnimFixture.Clip(1f, true)), ("UpgradeButton-Disabled", disabled)), typeof(RectTransform), typeof(Image));
        var button = animator.gameObject.AddComponent<Button>();
        // The trigger names are the names of controller states, which the button asks the animator
        // to play.
        button.animationTriggers = new AnimationTriggers { normalTrigger = "UpgradeButton-Default", disabledTrigger = "UpgradeButton-Disabled" };
        button.transition = Selectable.Transition.Animation;
        f.Step();

        button.interactable = false;
        ((ITransitionAnimator)animator).PlayTransition("Highlighted"); // not a state here: ignored quietly
        f.Step();

        // The request for the unknown "Highlighted" came after the button's own, so Disabled still
        // being current shows that it replaced nothing.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Disabled"));
        Assert.Equal(0.4f, animator.GetComponent<Image>()!.color.a, Tol);
        Assert.DoesNotContain(f.World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_button_switched_on_before_its_animator_keeps_the_state_it_asked_for()
    {
        using var f = new AnimFixture();
        var go = new GameObject("Button", typeof(RectTransform), typeof(Image));
        // Kept inactive while it is put together, so that button and animator are both switched on
        // by the one SetActive below, the button first because it was added first.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        button.animationTriggers = new AnimationTriggers { normalTrigger = "UpgradeButton-Default", disabledTrigger = "UpgradeButton-Disabled" };
        button.transition = Selectable.Transition.Animation;
        button.interactable = false;
        var animator = go.AddComponent<Animator>();
        animator.controller = AnimFixture.Controller(("UpgradeButton-Default", AnimFixture.Clip(1f, true)), ("UpgradeButton-Disabled", AnimFixture.Clip(1f, true)));

        go.SetActive(true); // the button's OnEnable plays "Disabled" ahead of the animator's own
        f.Step();
        // An animator with no request starts in the first state added, here Default, so finding
        // Disabled proves that the button's early request was kept.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Disabled"));

        button.interactable = true;
        // The second time round the button is interactable again, so the earlier request for
        // Disabled must not come back when the object is switched on.
        go.SetActive(false);
        go.SetActive(true);
        f.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("UpgradeButton-Default"));
    }

    [Fact]
    public void What_the_next_state_leaves_alone_goes_back_to_how_it_was_and_is_then_left_to_code()
    {
        using var f = new AnimFixture();
        // The button's looks as authored: "Default" animates nothing, "Disabled" fades it and "Maxed" shows a badge and turns it.
        var disabled = AnimFixture.Clip(1f, false, ("", "color.a", AnimationCurve.Constant(0, 1, 0.4f)));
        var maxed = AnimFixture.Clip(1f, false,
            ("Badge", "active", AnimationCurve.Constant(0, 1, 1f)),
            ("", "localEulerAngles.z", AnimationCurve.Constant(0, 1, 30f)));
        var animator = f.Animated("Button", AnimFixture.Controller(
            ("UpgradeButton-Default", AnimFixture.Clip(1f, true)),
            ("UpgradeButton-Disabled", disabled),
            ("UpgradeButton-Maxed", maxed)), typeof(RectTransform), typeof(Image));
        var image = animator.GetComponent<Image>()!;
        var badge = new GameObject("Badge", typeof(RectTransform));
        badge.transform.SetParent(animator.transform, false);
        badge.SetActive(false);
        // Alpha 1, the hidden badge and this half turn about y are the values that must return
        // whenever no state drives them.
        animator.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        f.Step();

        animator.Play("UpgradeButton-Disabled", 0, 0f);
        f.Step(3);
        Assert.Equal(0.4f, image.color.a, Tol);

        animator.Play("UpgradeButton-Default", 0, 0f);
        // Play has no fade, so a single step in Default, which has no curves, already puts the
        // alpha back to 1.
        f.Step();
        Assert.Equal(1f, image.color.a, Tol);

        animator.Play("UpgradeButton-Maxed", 0, 0f);
        f.Step();
        Assert.True(badge.activeSelf);
        Assert.Equal(30f, Quat.ToEuler(animator.transform.localRotation).Z, 0.01f);
        // Faded out of "Maxed": the badge and the turn follow it while it shows, and go back once it has gone.
        animator.CrossFadeInFixedTime("UpgradeButton-Default", 0.3f);
        // Two frames are 0.2 s into the 0.3 s fade, so Maxed still counts and the badge stays on.
        // Two more take the fade past its end.
        f.Step(2);
        Assert.True(badge.activeSelf);
        f.Step(2);
        Assert.False(badge.activeSelf);
        Assert.True(Quaternion.Dot(Quat.Euler(0f, 180f, 0f), animator.transform.localRotation) is > 0.9999f or < -0.9999f);

        // Given back once, then left alone: code (a tween, a script) may move what no state drives.
        image.color = new Color(1f, 1f, 1f, 0.7f);
        // Default still drives nothing, so an animator that restored the alpha in each frame would
        // turn this 0.7 back into 1.
        f.Step(3);
        Assert.Equal(0.7f, image.color.a, Tol);
    }
}
