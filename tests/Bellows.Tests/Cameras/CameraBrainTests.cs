/*
 * Steps a TestWorld at 0.1 s a frame and reads the real Camera to see what CameraBrain made of the
 * virtual cameras. The constructor builds one camera with a brain and a linear one-second blend,
 * so a step is a tenth of a blend and positions can be worked out by hand. Tests place virtual
 * cameras along x, change priorities, then step, because the brain chooses and moves only as the
 * world runs. The step that notices a switch shows the blend at its start; the steps after it
 * advance it. xUnit makes a new instance for each case, and Dispose ends its world.
 */
using System.Numerics;
using Bellows.Cameras;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Cameras;

/// <summary>The brain choosing and blending virtual cameras, frame by frame at 0.1 s.</summary>
public sealed class CameraBrainTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the world exists by the time the
    /// constructor makes its GameObject.
    /// </summary>
    private readonly TestWorld _tw = new(frameTime: 0.1f);
    private readonly CameraBrain _brain;
    private readonly Camera _camera;

    public CameraBrainTests()
    {
        var go = new GameObject("Main Camera", typeof(Camera), typeof(CameraBrain)) { tag = Camera.MainCameraTag };
        _camera = go.GetComponent<Camera>()!;
        _brain = go.GetComponent<CameraBrain>()!;
        _brain.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
    }

    /// <summary>
    /// Puts a virtual camera on its own object at x. Creation order matters when priorities are
    /// equal, since the one enabled last wins.
    /// </summary>
    private static VirtualCamera Virtual(string name, float x, int priority, float fov = 60f)
    {
        var vcam = new GameObject(name).AddComponent<VirtualCamera>();
        vcam.transform.position = new Vector3(x, 0f, 0f);
        vcam.priority = priority;
        vcam.lens = new LensSettings { fieldOfView = fov };
        return vcam;
    }

    private float X => _camera.transform.position.X;

    [Fact]
    public void The_highest_priority_shows_and_of_equals_the_one_enabled_last()
    {
        var low = Virtual("Low", 1f, 5);
        var high = Virtual("High", 2f, 10);
        _tw.Step();
        Assert.Same(high, _brain.ActiveVirtualCamera);
        Assert.False(_brain.IsBlending);
        Assert.Equal(2f, X);

        // Same priority as High but enabled later, so it takes over. ActiveVirtualCamera names the
        // new camera from the step of the switch, while the blend towards it is still running.
        var tie = Virtual("Tie", 3f, 10);
        _tw.Step();
        Assert.Same(tie, _brain.ActiveVirtualCamera);
        // One camera is taken out through its component and the other through its object; either
        // way it must drop out of the choice and leave Low.
        high.enabled = false;
        tie.gameObject.SetActive(false);
        _tw.Step();
        Assert.Same(low, _brain.ActiveVirtualCamera);
        Assert.True(low.IsLive);
        Assert.False(high.IsLive);
    }

    [Fact]
    public void A_blend_moves_from_the_old_camera_to_the_new_over_its_time_and_reports_its_end_once()
    {
        var a = Virtual("A", 0f, 10, fov: 40f);
        var b = Virtual("B", 10f, 5, fov: 80f);
        var finished = new List<(int Frame, string Camera)>();
        _brain.BlendFinished += c => finished.Add((_tw.Frame, c.name));
        _tw.Step();

        b.priority = 20;
        // The switching step shows weight 0, so X is still 0 and the old camera still counts as
        // live.
        _tw.Step();
        int switched = _tw.Frame;
        Assert.True(_brain.IsBlending);
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.Equal(0f, X, 4);
        Assert.True(a.IsLive);

        var seen = new List<(float X, float Fov, bool Blending)>();
        for (int i = 0; i < 10; i++)
        {
            _tw.Step();
            seen.Add((X, _camera.fieldOfView, _brain.IsBlending));
        }
        for (int i = 0; i < 9; i++)
        {
            // Step i + 1 is a tenth further: x gains 1 and the field of view gains (80 - 40) / 10
            // = 4, so the third step shows x 3 and 52 degrees.
            Assert.Equal(i + 1f, seen[i].X, 3);
            Assert.Equal(40f + 4f * (i + 1), seen[i].Fov, 3);
            Assert.True(seen[i].Blending);
        }
        // The tenth step lands exactly on the new camera, with no tolerance, and is already
        // outside the blend.
        Assert.Equal((10f, 80f, false), seen[9]);
        // One entry in the list means the event fired once, on the tenth frame after the switch,
        // and it named the new camera.
        Assert.Equal([(switched + 10, "B")], finished);
        Assert.False(a.IsLive);
    }

    /// <summary>
    /// The rows fit simple curves: EaseInOut at 0.25 is 3t² - 2t³ = 0.1875 - 0.03125 = 0.15625,
    /// EaseIn at 0.5 is t² = 0.25 and HardOut is t³ = 0.125. Cut has full weight from the start.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 0.25f, 0.25f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(CameraBlendStyle.EaseIn, 0.5f, 0.25f)]
    [InlineData(CameraBlendStyle.EaseOut, 0.5f, 0.75f)]
    [InlineData(CameraBlendStyle.HardIn, 0.5f, 0.875f)]
    [InlineData(CameraBlendStyle.HardOut, 0.5f, 0.125f)]
    [InlineData(CameraBlendStyle.Cut, 0f, 1f)]
    public void Blend_styles_ease_between_the_ends(CameraBlendStyle style, float t, float weight)
    {
        var blend = new CameraBlendDefinition(style, 1f);
        Assert.Equal(weight, blend.Evaluate(t), 5);
        Assert.Equal(1f, blend.Evaluate(1f), 5);
        // Past its end a blend holds at 1 instead of overshooting.
        Assert.Equal(1f, blend.Evaluate(2f), 5);
    }

    [Fact]
    public void The_default_blend_is_an_ease_in_out_over_two_seconds()
    {
        var brain = new GameObject("Other").AddComponent<CameraBrain>();
        Assert.Equal((CameraBlendStyle.EaseInOut, 2f), (brain.defaultBlend.style, brain.defaultBlend.time));
    }

    [Theory]
    [InlineData("A", "B", 0.5f)]   // the exact pair
    [InlineData("C", "B", 0.7f)]   // anything to B
    [InlineData("A", "C", 0.9f)]   // A to anything
    [InlineData("C", "D", 0f)]     // a cut for everything else
    public void Custom_blends_pick_the_most_exact_pair(string from, string to, float time)
    {
        // The entries run from the loosest to the most exact, so taking the first match would
        // choose the catch-all cut for all four rows. From A to B every entry matches and the
        // exact pair's 0.5 must win.
        _brain.customBlends.AddRange(
        [
            new CameraCustomBlend { from = "*", to = "*", blend = new(CameraBlendStyle.Cut, 0f) },
            new CameraCustomBlend { from = "A", to = "*", blend = new(CameraBlendStyle.Linear, 0.9f) },
            new CameraCustomBlend { from = "*", to = "B", blend = new(CameraBlendStyle.Linear, 0.7f) },
            new CameraCustomBlend { from = "A", to = "B", blend = new(CameraBlendStyle.Linear, 0.5f) },
        ]);
        Assert.Equal(time, _brain.BlendFor(Virtual(from, 0f, 0), Virtual(to, 0f, 0)).time);
    }

    [Fact]
    public void A_cut_shows_the_new_camera_at_once_and_the_first_camera_is_always_a_cut()
    {
        // The time of 1 s must be ignored, as the style is Cut. The default blend is left at one
        // second, so the first camera appearing at once shows that having nothing to blend from is
        // also a cut.
        _brain.customBlends.Add(new CameraCustomBlend { from = "A", to = "B", blend = new(CameraBlendStyle.Cut, 1f) });
        Virtual("A", 1f, 10);
        _tw.Step();
        Assert.False(_brain.IsBlending);
        Assert.Equal(1f, X);
        Virtual("B", 5f, 20);
        _tw.Step();
        Assert.False(_brain.IsBlending);
        Assert.Equal(5f, X);
    }

    [Fact]
    public void Switching_in_the_middle_of_a_blend_starts_from_the_pose_on_screen()
    {
        Virtual("A", 0f, 10);
        var b = Virtual("B", 10f, 5);
        var c = Virtual("C", -10f, 1);
        _tw.Step();
        b.priority = 20;
        // The first of the six steps starts the blend and the other five advance it by 0.5 s,
        // halfway from 0 to 10.
        _tw.Step(6);
        Assert.Equal(5f, X, 3);

        c.priority = 30;
        _tw.Step();
        Assert.Equal(5f, X, 3);
        // A null source marks a blend that starts from a stored pose, not from a virtual camera.
        // Starting from B itself would make the view jump from 5 to 10.
        Assert.Null(_brain.ActiveBlend!.from);
        _tw.Step(5);
        // Five steps are half of the new blend: 5 + (-10 - 5) * 0.5 = -2.5.
        Assert.Equal(-2.5f, X, 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Blends_count_real_time_only_when_asked(bool ignoreTimeScale, float x)
    {
        _brain.ignoreTimeScale = ignoreTimeScale;
        Virtual("A", 0f, 10);
        var b = Virtual("B", 10f, 5);
        _tw.Step();
        // With game time stopped a scaled blend stays at its start, x 0. In real time the five
        // steps after the switch still add 0.5 s, which gives x 5.
        Time.timeScale = 0f;
        b.priority = 20;
        _tw.Step(6);
        Assert.Equal(x, X, 3);
    }

    [Fact]
    public void A_follow_camera_keeps_its_offset_from_a_target_moved_in_late_update()
    {
        var target = new GameObject("Target").AddComponent<LateMover>();
        var vcam = Virtual("Follow", 0f, 10);
        vcam.follow = target.transform;
        vcam.followOffset = new Vector3(0f, 2f, -8f);
        vcam.lookAt = target.transform;
        _tw.Step(3);
        // The target has moved three times, so x is 3 only if the brain reads it after LateUpdate;
        // an earlier read would trail one frame behind at 2.
        Assert.Equal(new Vector3(3f, 2f, -8f), _camera.transform.position);
        var forward = _camera.transform.forward;
        // From (3, 2, -8) to the target at (3, 0, 0) the direction is the offset reversed, (0, -2,
        // 8).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -2f, 8f)), forward) < 1e-4f);
    }

    [Fact]
    public void A_damped_follow_lags_behind_and_then_arrives()
    {
        var target = new GameObject("Target");
        var vcam = Virtual("Follow", 0f, 10);
        vcam.follow = target.transform;
        vcam.followOffset = Vector3.Zero;
        vcam.followDamping = 0.5f;
        // This step lets the camera settle on the target at the origin, so the jump to 10
        // afterwards is what gets damped.
        _tw.Step();
        target.transform.position = new Vector3(10f, 0f, 0f);
        _tw.Step();
        float lagging = X;
        Assert.InRange(lagging, 0.1f, 9f);

        // Paused, it holds where it is instead of jumping to the target.
        Time.timeScale = 0f;
        _tw.Step(5);
        Assert.Equal(lagging, X);
        Time.timeScale = 1f;
        // 60 steps are 6 s, twelve times the damping of 0.5, enough to arrive within the
        // tolerance.
        _tw.Step(60);
        Assert.Equal(10f, X, 2);
    }

    [Fact]
    public void A_shake_moves_the_view_for_a_while_and_then_leaves_it_where_it_was()
    {
        // No virtual camera exists here, so the shake is laid over the camera's own pose.
        _camera.transform.position = new Vector3(1f, 2f, 3f);
        CameraBrain.ShakeMainCamera(0.5f, 0.5f);
        Assert.True(_brain.IsShaking);
        var offsets = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _tw.Step();
            offsets.Add(Vector3.Distance(new Vector3(1f, 2f, 3f), _camera.transform.position));
        }
        Assert.Contains(offsets, d => d > 0.05f);
        // The strength of 0.5 bounds the distance from the resting pose. Offsets that piled up
        // from frame to frame could break this bound, and would spoil the exact return below.
        Assert.All(offsets, d => Assert.True(d <= 0.5f));
        Assert.False(_brain.IsShaking);
        _tw.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), _camera.transform.position);
    }

    public void Dispose() => _tw.Dispose();
}
