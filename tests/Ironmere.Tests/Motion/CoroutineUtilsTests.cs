/*
 * Pins down on which frame each transition writes, what it writes and when it calls back. Run
 * starts a routine on the shared CoroutineHelper, and its first step happens inside that call, so
 * a value can be checked before the next frame. Each test then steps the TestWorld by fixed frame
 * times, which makes progress plain arithmetic: 0.25 s of a 1 s transition is a quarter. Writes
 * are kept with their frame number, and Finished notes when and how often the end was reported.
 */
using System.Collections;
using System.Numerics;
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using VexaCore.Utils;
using VexaGameplay;
using Xunit;
using Type = VexaGameplay.VexaEase.Type;

namespace Ironmere.Tests.Motion;

/// <summary>Frame-by-frame timing of the transitions against a stepped clock.</summary>
public sealed class CoroutineUtilsTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<(int Frame, float Value)> _writes = new();
    /// <summary>
    /// -1 means not finished, as no frame has that number.
    /// </summary>
    private int _finishedFrame = -1;
    private int _finishedCount;

    public CoroutineUtilsTests()
    {
        // A first frame, so the start call already sees the frame time of the frame it runs in.
        _world.Step(1, 0.25f);
    }

    public void Dispose() => _world.Dispose();

    private int Frame => _world.Frame;

    /// <summary>
    /// Keeps the count as well as the frame, so a second callback does not go unnoticed.
    /// </summary>
    private void Finished()
    {
        _finishedFrame = Frame;
        _finishedCount++;
    }

    private Routine Run(IEnumerator routine) => CoroutineHelper.Instance!.Run(routine);

    [Fact]
    public void MoveTo_writes_from_the_start_frame_and_lands_exactly_one_frame_after_passing_the_end()
    {
        var t = _world.Create("Mover").transform;
        var target = new Vector3(8f, 0f, 0f);
        int start = Frame;
        // Progress grows by 0.25 per frame, starting inside Run: 8 × 0.25 = 2, then 4, 6 and 8.
        // Progress of exactly 1 does not end the move; the next frame passes 1, writes the clamped
        // 8 again, and the callback follows a frame later.
        Run(CoroutineUtils.MoveTo(t, Vector3.Zero, target, 1f, Type.LINEAR, v => _writes.Add((Frame, v.X)), Finished));
        _world.Step(6, 0.25f);

        Assert.Equal(new[] { (start, 2f), (start + 1, 4f), (start + 2, 6f), (start + 3, 8f), (start + 4, 8f) }, _writes);
        Assert.Equal(start + 5, _finishedFrame);
        Assert.Equal(1, _finishedCount);
        Assert.Equal(target, t.position);
    }

    [Fact]
    public void RotateTo_writes_four_orientations_and_ends_on_the_fifth_frame()
    {
        var t = _world.Create("Turner").transform;
        int start = Frame;
        Run(CoroutineUtils.RotateTo(t, new Vector3(0f, 80f, 0f), 1f, Type.LINEAR, e => _writes.Add((Frame, e.Y)), Finished));
        _world.Step(6, 0.25f);

        // Unlike MoveTo, reaching progress 1 is enough here: there is no fifth write, and the
        // callback comes on start + 4.
        Assert.Equal(new[] { start, start + 1, start + 2, start + 3 }, _writes.Select(w => w.Frame));
        // Normalised linear interpolation: not even in angle, exact at the ends and the middle.
        var expected = new[] { 0.25f, 0.5f, 0.75f, 1f }.Select(e => MathF.Round(Quat.ToEuler(Quat.Lerp(Quaternion.Identity, Quat.Euler(0f, 80f, 0f), e)).Y, 3));
        Assert.Equal(expected, _writes.Select(w => MathF.Round(w.Value, 3)));
        // Halfway is symmetrical, so 80 / 2 = 40 holds whatever the interpolation does in between;
        // it checks the result without the formula used above.
        Assert.Equal(40f, _writes[1].Value, 3);
        Assert.Equal(start + 4, _finishedFrame);
        Assert.Equal(80f, Quat.ToEuler(t.rotation).Y, 3);
    }

    [Fact]
    public void RotateTo_with_no_duration_ends_in_its_first_step()
    {
        var t = _world.Create("Turner").transform;
        Run(CoroutineUtils.RotateTo(t, new Vector3(0f, 30f, 0f), 0f, Type.LINEAR, e => _writes.Add((Frame, e.Y)), Finished));
        // No frame has been stepped since Run. The end rotation is set and reported as finished,
        // but not passed to the write callback.
        Assert.Empty(_writes);
        Assert.Equal(Frame, _finishedFrame);
        Assert.Equal(30f, Quat.ToEuler(t.rotation).Y, 3);
    }

    [Theory]
    [InlineData(1f, new[] { 0f, 20f, 40f, 60f }, 4)]
    [InlineData(4f, new[] { 0f }, 1)]
    public void Rotate_shows_the_curve_at_zero_first_and_ends_when_progress_reaches_one(float speed, float[] angles, int endsAfter)
    {
        var t = _world.Create("Spinner").transform;
        int start = Frame;
        // Rotate writes first and advances afterwards by speed × 0.25. Speed 1 shows 0, 20, 40 and
        // 60 and ends on the fourth frame after the start; speed 4 shows 0 and ends on the next.
        // The final 80 is set on the transform without a write callback.
        Run(CoroutineUtils.Rotate(t, new Vector3(0f, 80f, 0f), speed, Type.LINEAR, e => _writes.Add((Frame, e.Y)), Finished));
        _world.Step(6, 0.25f);

        Assert.Equal(angles, _writes.Select(w => MathF.Round(w.Value, 3)));
        Assert.Equal(start + endsAfter, _finishedFrame);
        Assert.Equal(80f, Quat.ToEuler(t.rotation).Y, 3);
    }

    [Fact]
    public void LerpFloat_without_clamp_extrapolates_its_last_step_and_reports_nothing_at_the_end()
    {
        // Run uses the time of the frame it is called in, so this step replaces the constructor's
        // 0.25 with 0.3.
        _world.Step(1, 0.3f);
        int start = Frame;
        Run(CoroutineUtils.LerpFloat(0f, 10f, 1f, v => _writes.Add((Frame, v)), Finished, Type.LINEAR, clamp: false));
        _world.Step(6, 0.3f);

        // Progress is 0.3, 0.6, 0.9 and 1.2. The last step passes 1 and is not cut, giving 12; no
        // corrected 10 follows, so a caller who needs the exact end must clamp or set it.
        Assert.Equal(new[] { 3f, 6f, 9f, 12f }, _writes.Select(w => MathF.Round(w.Value, 3)));
        Assert.Equal(start + 4, _finishedFrame);
        Assert.Equal(1, _finishedCount);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 11f)]
    public void Overshooting_curves_are_cut_at_the_target_only_when_clamping(bool clamp, float furthest)
    {
        var t = _world.Create("Mover").transform;
        _world.Step(1, 0.02f);
        // OUT_BACK runs past its target before settling: about 11 on a way of 10. Clamping cuts
        // this to 10, and the end position is exactly 10 in both cases.
        Run(CoroutineUtils.MoveTo(t, Vector3.Zero, new Vector3(10f, 0f, 0f), 1f, Type.OUT_BACK, v => _writes.Add((Frame, v.X)), Finished, clamp));
        _world.Step(60, 0.02f);

        Assert.Equal(furthest, _writes.Max(w => w.Value), 1);
        Assert.Equal(10f, t.position.X);
        Assert.Equal(1, _finishedCount);
    }

    [Fact]
    public void WaitFrames_counts_frames_and_zero_calls_back_inside_the_start()
    {
        int start = Frame;
        Run(CoroutineUtils.WaitFrames(0, Finished));
        Assert.Equal(start, _finishedFrame);

        // Cleared because the wait of zero frames has already set it.
        _finishedFrame = -1;
        Run(CoroutineUtils.WaitFrames(2, Finished));
        _world.Step(1);
        Assert.Equal(-1, _finishedFrame);
        _world.Step(1);
        Assert.Equal(start + 2, _finishedFrame);
    }

    [Fact]
    public void Waits_count_scaled_and_real_time()
    {
        int scaledAt = -1, realAt = -1;
        Time.timeScale = 0f;
        Run(CoroutineUtils.Delay(0.5f, () => scaledAt = Frame));
        Run(CoroutineUtils.DelayRealtime(0.5f, () => realAt = Frame));
        // One second of real time passes, twice the real-time wait, while the scaled wait gains
        // nothing.
        _world.Step(4, 0.25f);
        Assert.Equal(-1, scaledAt);
        Assert.NotEqual(-1, realAt);

        Time.timeScale = 1f;
        _world.Step(4, 0.25f);
        Assert.NotEqual(-1, scaledAt);
    }

    [Fact]
    public void Stopping_half_way_leaves_the_target_there_and_never_calls_back()
    {
        var t = _world.Create("Mover").transform;
        // A null write callback is accepted here; the transform still moves.
        var handle = Run(CoroutineUtils.MoveTo(t, Vector3.Zero, new Vector3(4f, 0f, 0f), 1f, Type.LINEAR, null, Finished));
        _world.Step(1, 0.25f);
        CoroutineHelper.Instance!.Stop(handle);
        _world.Step(8, 0.25f);

        // A quarter inside Run and a quarter in the one step: 4 × 0.5 = 2. Stopping neither jumps
        // to the target nor calls back.
        Assert.Equal(2f, t.position.X);
        Assert.Equal(0, _finishedCount);
    }

    [Fact]
    public void LerpAlpha_on_a_graphic_keeps_the_colour_it_had_when_called()
    {
        var image = _world.Create<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var routine = CoroutineUtils.LerpAlpha(image, 1f, 0f, 1f, Type.LINEAR, a => _writes.Add((Frame, a)), Finished);
        // Changed between the call and the first step. A C# iterator body does not run until its
        // first step, so LerpAlpha must read the colour outside the iterator; reading it inside
        // would keep red.
        image.color = Color.red;
        Run(routine);
        _world.Step(6, 0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.color);
        Assert.Equal(0.75f, _writes[0].Value, 5);
    }

    [Fact]
    public void Colour_targets_take_every_value_and_end_on_the_end_colour()
    {
        var sprite = _world.Create<Bellows.Rendering.SpriteRenderer>();
        var material = new Bellows.Rendering.Material();
        var colours = new List<Color>();
        // Starts itself, so it is not passed to Run.
        AutoExtensions.AutoLerpColourTo(sprite, Color.black, Color.white, 1f, Type.LINEAR, colours.Add, Finished);
        Run(CoroutineUtils.LerpMaterialColour(material, Color.black, Color.red, 1f, Type.IN_QUAD));
        _world.Step(6, 0.25f);

        Assert.Equal(Color.white, sprite.color);
        Assert.Equal(Color.red, material.color);
        // The second write, at progress 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), colours[1]);
        Assert.Equal(1, _finishedCount);
    }

    [Fact]
    public void Canvas_group_alpha_follows_the_curve()
    {
        var group = _world.Create<CanvasGroup>();
        Run(CoroutineUtils.LerpAlpha(group, 0f, 1f, 1f, Type.IN_QUAD, null, Finished));
        // IN_QUAD squares the progress: 0.25 × 0.25 = 0.0625, already there when Run returns.
        Assert.Equal(0.0625f, group.alpha, 5);
        _world.Step(6, 0.25f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1, _finishedCount);
    }

    [Fact]
    public void AutoLerpTo_runs_on_scaled_time_while_unscaled_transitions_go_on()
    {
        float scaled = -1f, unscaled = -1f;
        Time.timeScale = 0f;
        // After this step the current frame has no scaled time but 0.25 s of unscaled time, which
        // is what both transitions below start with.
        _world.Step(1, 0.25f);
        AutoExtensions.AutoLerpTo(0f, 1f, 1f, v => scaled = v);
        Run(CoroutineUtils.LerpFloat(0f, 1f, 1f, v => unscaled = v, null, Type.LINEAR, true, unscaledTime: true));
        _world.Step(2, 0.25f);

        // 0 and not the initial -1: the paused transition does write, it just makes no progress.
        Assert.Equal(0f, scaled);
        // One quarter at the start and two from the steps.
        Assert.Equal(0.75f, unscaled, 5);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Caller_errors_log_once_and_end_the_routine_quietly()
    {
        // With no write callback the routine logs and ends; Finished is not called.
        Run(CoroutineUtils.LerpFloat(0f, 1f, 1f, null!, Finished, Type.LINEAR));
        var t = _world.Create("Doomed").transform;
        Run(CoroutineUtils.MoveTo(t, Vector3.Zero, Vector3.One, 1f, Type.LINEAR, v => _writes.Add((Frame, v.X)), Finished));
        _world.Step(1, 0.25f);
        // Two writes have happened by now, one in Run and one in the step. On its next turn the
        // routine finds its target destroyed, logs and stops.
        EngineObject.DestroyImmediate(t.gameObject);
        _world.Step(8, 0.25f);

        // One error for each routine; the eight frames would show an error repeated every frame.
        Assert.Equal(2, _world.LogCapture.Errors.Count(e => e.Message.Contains("transition stops")));
        Assert.Equal(2, _writes.Count);
        Assert.Equal(0, _finishedCount);
    }

    // A frame without time gives 0/0 progress, a running clock dt/0; neither may reach the target.
    // While time stands still the end value is written again every frame, as any paused transition does.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_zero_duration_lands_at_once(bool frameWithoutTime, bool clamp)
    {
        var t = _world.Create("Mover").transform;
        var values = new List<float>();
        if (frameWithoutTime)
        {
            Time.timeScale = 0f;
            _world.Step(1, 0.25f);
        }
        Run(CoroutineUtils.MoveTo(t, Vector3.Zero, new Vector3(3f, 0f, 0f), 0f, Type.LINEAR, v => _writes.Add((Frame, v.X)), Finished, clamp));
        Run(CoroutineUtils.LerpFloat(0f, 10f, 0f, values.Add, Finished, Type.LINEAR, clamp));
        // Checked before another frame, so the target must be reached within Run.
        Assert.Equal(new Vector3(3f, 0f, 0f), t.position);
        _world.Step(1, 0.25f);
        Time.timeScale = 1f;
        _world.Step(2, 0.25f);

        // With time running, one write at the start is enough. With time stopped there is one in
        // Run, one in the frame still stopped and one in the first frame with time, which ends it.
        int writes = frameWithoutTime ? 3 : 1;
        Assert.Equal(Enumerable.Repeat(3f, writes), _writes.Select(w => w.Value));
        Assert.Equal(Enumerable.Repeat(10f, writes), values);
        Assert.Equal(2, _finishedCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), t.position);
    }

    [Fact]
    public void Authored_curves_shape_the_transition()
    {
        var t = _world.Create("Mover").transform;
        // The curve reaches 1 at a quarter of the way. The first step, at progress 0.25, therefore
        // already gives the full height of 2 without another frame.
        var curve = new Bellows.Animation.AnimationCurve(new Bellows.Animation.Keyframe(0f, 0f), new Bellows.Animation.Keyframe(0.25f, 1f), new Bellows.Animation.Keyframe(1f, 1f));
        Run(CoroutineUtils.MoveToLocal(t, Vector3.Zero, new Vector3(0f, 2f, 0f), 1f, curve));
        Assert.Equal(2f, t.localPosition.Y, 4);
    }
}
