/*
 * Drives `FadeWidget` through hand-stepped frames and watches the group's alpha, the image's
 * colour, the active flag and the callbacks. `Panel` builds the widget from authored JSON and
 * steps one frame so that its start action has run; a test then calls `Fade`, steps the world and
 * reads the state. Callbacks append to `_calls`, which `SecondsUntilCalled` polls, so a missing,
 * repeated or unwanted callback shows in that list.
 */
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;
using VexaGameplay;
using static VexaGameplay.FadeWidget;
using Type = VexaGameplay.VexaEase.Type;

namespace Ironmere.Tests.UI;

public sealed class FadeWidgetTests : IDisposable
{
    /// <summary>
    /// The two colours differ only in alpha, so the image's alpha can be checked against the same
    /// ranges as the group's.
    /// </summary>
    private static readonly Color Opaque = new(0.2f, 0.1f, 0f, 1f);
    private static readonly Color Clear = new(0.2f, 0.1f, 0f, 0f);

    private readonly TestWorld _world = new();
    private readonly AuthoredContent _content = new();
    private readonly List<string> _calls = new();

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// With the default start action the widget comes back hidden with alpha 0, so a following
    /// `Fade` has to show it again.
    /// </summary>
    private (FadeWidget Widget, CanvasGroup Group, Image Image) Panel(FadeAction onStart = FadeAction.NOTHING, int fadeTimeMs = 400, Type type = Type.LINEAR)
    {
        // The doubled dollar sign makes single braces literal JSON and double braces the inserted
        // values.
        var go = _content.Place("Panel", $$"""
            { "components": [
                { "type": "RectTransform" }, { "type": "CanvasGroup" }, { "type": "Image" },
                { "type": "FadeWidget", "m_opaqueColor": {{AuthoredContent.Json(Opaque)}}, "m_transparentColor": {{AuthoredContent.Json(Clear)}},
                  "m_backgroundImage": "#Panel", "m_fadeTimeMs": {{fadeTimeMs}}, "m_fadeType": "{{type}}", "m_fadeActionOnStart": "{{onStart}}" } ] }
            """);
        _world.Step();
        return (go.GetComponent<FadeWidget>()!, go.GetComponent<CanvasGroup>()!, go.GetComponent<Image>()!);
    }

    /// <summary>Steps until the callback has come; the seconds from the call.</summary>
    private float SecondsUntilCalled(int calls, float limit)
    {
        float start = Time.time;
        // The limit is turned into a number of frames, so a fade that never ends fails the test
        // instead of hanging it. `calls` counts from the start of the test, not from this call.
        for (int i = 0; i < limit / _world.FrameTime && _calls.Count < calls; i++) _world.Step();
        Assert.True(_calls.Count >= calls, "the fade did not call back");
        return Time.time - start;
    }

    [Theory]
    [InlineData(250, 400, 0.25f)]
    [InlineData(-1, 400, 0.4f)]
    [InlineData(-1, 1000, 1f)]
    public void A_fade_in_runs_the_override_or_the_authored_time_with_the_authored_easing(int overrideMs, int fadeTimeMs, float seconds)
    {
        var (widget, group, image) = Panel(fadeTimeMs: fadeTimeMs, type: Type.IN_QUAD);

        // `Type.NONE` keeps the authored easing and -1 the authored time: 250 gives 0.25 s over an
        // authored 400, while -1 gives 0.4 s.
        widget.Fade(FadeAction.FADE_IN, () => _calls.Add("in"), Type.NONE, overrideMs);
        Assert.True(widget.gameObject.activeSelf);
        _world.StepSeconds(seconds / 2f - _world.FrameTime);

        // Halfway on a quadratic ease-in is a quarter of the way, for the alpha and the tint alike.
        Assert.InRange(group.alpha, 0.2f, 0.3f);
        Assert.InRange(image.color.a, 0.2f, 0.3f);
        Assert.Empty(_calls);
        float took = SecondsUntilCalled(1, 2f);
        // Only the second half is timed, since the first was stepped above: about 0.125 s for the
        // 250 ms case, with three frames of slack.
        Assert.InRange(took, seconds / 2f - 0.001f, seconds / 2f + 3 * _world.FrameTime);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Opaque, image.color);
        Assert.Equal(["in"], _calls);
    }

    [Fact]
    public void An_ease_given_to_the_call_replaces_the_authored_one()
    {
        var (widget, group, _) = Panel(fadeTimeMs: 400, type: Type.IN_QUAD);
        widget.Fade(FadeAction.FADE_IN, null, Type.LINEAR);
        _world.StepSeconds(0.2f - _world.FrameTime);
        // Linear gives 0.5 at half time; the authored quadratic would give 0.25, well outside the
        // range.
        Assert.InRange(group.alpha, 0.45f, 0.55f);
    }

    [Fact]
    public void A_zero_time_writes_the_end_state_in_the_first_step()
    {
        var (widget, group, image) = Panel();

        widget.Fade(FadeAction.FADE_IN, () => _calls.Add("in"), Type.NONE, 0);

        // Nothing is stepped between the call and this check, so the end state must be written
        // inside `Fade`. Zero is a real override, unlike -1.
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Opaque, image.color);
        _world.Step(2);
        Assert.Equal(["in"], _calls);
    }

    [Fact]
    public void A_fade_out_halfway_through_a_fade_in_starts_from_full_and_the_fade_in_never_calls_back()
    {
        var (widget, group, image) = Panel();
        widget.Fade(FadeAction.FADE_IN, () => _calls.Add("in"));
        _world.StepSeconds(0.2f);
        Assert.InRange(group.alpha, 0.4f, 0.6f);

        // The active flag is read when the callback runs, not when it is passed in.
        widget.Fade(FadeAction.FADE_OUT, () => _calls.Add($"out {widget.gameObject.activeSelf}"));

        Assert.InRange(group.alpha, 0.95f, 1f);
        Assert.InRange(image.color.a, 0.95f, 1f);
        SecondsUntilCalled(1, 1f);
        // Leaves ample time for the replaced fade-in to call back, had it survived.
        _world.Step(60);
        // Hidden before the callback runs.
        Assert.Equal(["out False"], _calls);
        Assert.False(widget.gameObject.activeSelf);
        Assert.Equal(0f, group.alpha);
    }

    [Theory]
    [InlineData(FadeAction.NOTHING, false, 0f)]
    [InlineData(FadeAction.FADE_IN, true, 1f)]
    [InlineData(FadeAction.FADE_OUT, false, 0f)]
    public void The_start_action_runs_before_the_first_frame(FadeAction onStart, bool active, float alpha)
    {
        var (widget, group, _) = Panel(onStart);
        // One frame in, a fade-out is still visible; it hides the widget only when it ends, within
        // the 0.6 s stepped below.
        Assert.True(onStart == FadeAction.NOTHING ? !widget.gameObject.activeSelf : widget.gameObject.activeSelf);

        _world.StepSeconds(0.6f);

        Assert.Equal(active, widget.gameObject.activeSelf);
        Assert.Equal(alpha, group.alpha);
    }

    [Fact]
    public void Nothing_hides_at_once_and_cuts_a_running_fade_without_its_callback()
    {
        var (widget, group, _) = Panel();
        widget.Fade(FadeAction.FADE_IN, () => _calls.Add("in"));
        _world.StepSeconds(0.1f);

        // Both callbacks are dropped: the running fade's and the one passed here.
        widget.Fade(FadeAction.NOTHING, () => _calls.Add("nothing"));
        _world.StepSeconds(1f);

        Assert.False(widget.gameObject.activeSelf);
        Assert.Equal(0f, group.alpha);
        Assert.Empty(_calls);
        // Shown again, it fades from the start rather than carrying on.
        widget.Fade(FadeAction.FADE_IN, () => _calls.Add("again"));
        // The cut fade had reached about 0.25 (0.1 s of 0.4), so a value under 0.1 shows that it
        // was not resumed.
        Assert.InRange(group.alpha, 0f, 0.1f);
        SecondsUntilCalled(1, 1f);
        Assert.Equal(["again"], _calls);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Real_time_fades_run_while_the_game_clock_is_stopped(bool unscaled, float alpha)
    {
        var (widget, group, _) = Panel();
        // The time scale is static and outlives this test, hence the reset in the finally block.
        Time.timeScale = 0f;
        try
        {
            _world.Step();
            widget.Fade(FadeAction.FADE_IN, () => _calls.Add("in"), Type.NONE, -1, unscaled);
            // Longer than the 0.4 s fade, so the unscaled one ends at 1 while the scaled one has
            // not left 0.
            _world.StepSeconds(0.6f);
            Assert.Equal(alpha, group.alpha);
            Assert.Equal(unscaled ? ["in"] : [], _calls);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Destroying_the_widget_mid_fade_stops_both_tweens()
    {
        var (widget, group, image) = Panel();
        widget.Fade(FadeAction.FADE_IN, () => _calls.Add("in"));
        _world.StepSeconds(0.1f);

        // Only the component is destroyed, so the group and image stay readable. The step after it
        // comes before the sampling, and the two values must then hold exactly for a second,
        // longer than the rest of the fade.
        EngineObject.Destroy(widget);
        _world.Step();
        float a = group.alpha;
        var c = image.color;
        _world.StepSeconds(1f);

        Assert.Equal(a, group.alpha);
        Assert.Equal(c, image.color);
        Assert.Empty(_calls);
    }
}
