/*
 * Drives the full-screen fade pop-up through DoFade, DoUpFade and DoDownFade in a game world that
 * moves only when a test steps it. Each test opens the pop-up through Show. In the fade tests the
 * close callback and the fade callbacks write to one shared list, so a single comparison checks
 * both which callbacks ran and their order. StepUntil carries a test to the next event within a
 * time limit, and the last test checks how the cover takes presses and where it is drawn.
 */
using Bellows;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaCore.UI;
using VexaGameplay;

namespace Ironmere.Tests.UI;

/// <summary>The full-screen fade pop-up on its shipped template and animations.</summary>
public sealed class FullScreenFadeTests : IDisposable
{
    private readonly SdkFixture _sdk = ShippedGame.Start();
    private readonly List<string> _calls = new();

    public void Dispose() => _sdk.Dispose();

    private PopUpFullScreenFade Show()
    {
        var fade = PopUpBase.ShowPopup<PopUpFullScreenFade>(PopUpFullScreenFade.PATH, () => _calls.Add("closed"));
        Assert.NotNull(fade);
        return fade;
    }

    private static float Alpha(PopUpFullScreenFade fade) => fade.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// Turns the limit into whole frames, rounded up, and tests the condition before each step, so
    /// one that already holds costs no frame. The closing assert asks again, so success on the very
    /// last frame counts.
    /// </summary>
    private void StepUntil(Func<bool> done, float seconds, string what)
    {
        int frames = (int)MathF.Ceiling(seconds / _sdk.World.FrameTime);
        for (int i = 0; i < frames && !done(); i++) _sdk.World.Step();
        Assert.True(done(), $"{what} did not happen within {seconds} s");
    }

    [Fact]
    public void DoFade_covers_calls_back_when_opaque_uncovers_and_closes_once()
    {
        var fade = Show();
        // Starts outside the alpha range, so the later check for 1 also fails if the callback
        // never stored a value.
        float alphaAtCallback = -1f;
        Assert.Equal(0f, Alpha(fade));

        fade.DoFade(() => { _calls.Add("covered"); alphaAtCallback = Alpha(fade); }, () => _calls.Add("finished"));
        Assert.True(fade.IsDoingFade);
        _sdk.World.StepSeconds(0.15f);
        // The wide range only asks that the fade is under way, leaving the shape of the animation
        // curve free.
        Assert.InRange(Alpha(fade), 0.2f, 0.8f);
        Assert.Empty(_calls);

        StepUntil(() => _calls.Count > 0, 0.5f, "the fade in");
        Assert.Equal(["covered"], _calls);
        Assert.Equal(1f, alphaAtCallback);

        StepUntil(() => fade.IsDestroyed, 0.6f, "the fade out and close");
        Assert.Equal(["covered", "finished", "closed"], _calls);
        Assert.True(fade.IsClosed);
        Assert.False(fade.IsDoingFade);
        Assert.Empty(_sdk.World.LogCapture.Errors);
    }

    [Fact]
    public void A_second_DoFade_while_one_runs_is_ignored_and_its_callbacks_never_run()
    {
        var fade = Show();
        fade.DoFade(() => _calls.Add("first covered"), () => _calls.Add("first finished"));
        _sdk.World.StepSeconds(0.1f);

        fade.DoFade(() => _calls.Add("second covered"), () => _calls.Add("second finished"));
        StepUntil(() => fade.IsDestroyed, 1.5f, "the first fade's end");
        // Thirty frames past the end give a queued second fade time to show itself in the list.
        _sdk.World.Step(30);

        Assert.Equal(["first covered", "first finished", "closed"], _calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DoDownFade_uncovers_calls_back_then_closes_or_destroys_without_closing(bool close)
    {
        var fade = Show();
        // Taken while the pop-up is alive, because its alpha is read after the pop-up has been
        // destroyed.
        var group = fade.GetComponent<CanvasGroup>()!;
        fade.DoUpFade(() => _calls.Add("up"));
        StepUntil(() => _calls.Count > 0, 0.6f, "the fade in");
        // Up only: the cover stays and another fade may start on it.
        _sdk.World.Step(10);
        Assert.False(fade.IsDestroyed);
        Assert.Equal(1f, Alpha(fade));
        Assert.False(fade.IsDoingFade);

        fade.DoDownFade(() => _calls.Add("down"), close);
        StepUntil(() => fade.IsDestroyed, 0.6f, "the fade out");

        Assert.Equal(close ? ["up", "down", "closed"] : ["up", "down"], _calls);
        Assert.Equal(close, fade.IsClosed);
        Assert.Equal(0f, group.alpha, 3);
    }

    [Fact]
    public void The_cover_takes_presses_from_the_first_frame_and_draws_over_every_screen()
    {
        var fade = Show();
        _sdk.World.Step();
        var ui = UiSystem.For(_sdk.World.World);
        // Brings the rectangles up to date before the raycast is tested against them.
        ui.EnsureLayout();

        // Even while still transparent, so nothing can be pressed in the frames the change is starting.
        Assert.True(ui.Raycast(new System.Numerics.Vector2(10f, 10f), out var hit));
        Assert.Same(fade.gameObject, hit.gameObject);
        Assert.Equal(PopUpCanvas.SORTING_ORDER, fade.GetComponentInParent<Canvas>()!.sortingOrder);
    }
}
