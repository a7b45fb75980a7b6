/*
 * Checks when a run without a window ends: at a frame or time limit, or when the game asks to
 * quit. The host steps a world on its own clock, and its frame count, its event and the world's
 * time must all agree.
 */
using Bellows;
using Bellows.Desktop;

namespace Ironmere.Desktop.Tests;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(30, 0.0, 30)]
    [InlineData(0, 0.5, 30)]
    [InlineData(0, 0.51, 31)]
    [InlineData(100, 0.5, 30)]
    [InlineData(10, 2.0, 10)]
    public void The_run_takes_the_smaller_limit_in_whole_frames(int frames, double seconds, int expected)
    {
        // Zero means no limit of that kind. Seconds become frames at 60 a second, rounded up: 0.51
        // makes 30.6, so 31 frames.
        var host = new HeadlessHost(new DesktopOptions { FrameLimit = frames, SecondsLimit = seconds });
        using var world = new World(host.Clock);
        int ended = 0;
        host.FrameEnded += _ => ended++;

        Assert.Equal(0, host.Run(world));
        Assert.Equal(expected, host.FramesRun);
        Assert.Equal(expected, ended);
        Assert.Equal(expected, world.Time.frameCount);
        Assert.Equal(expected / 60.0, world.Time.unscaledTimeAsDouble, 4);
        Assert.True(world.ApplicationState.IsQuitting);
    }

    [Fact]
    public void A_quit_asked_by_the_game_ends_the_run_after_that_frame()
    {
        var host = new HeadlessHost(new DesktopOptions { FrameLimit = 100 });
        using var world = new World(host.Clock);
        // Frames are numbered from 1, so quitting in frame 7 leaves seven run.
        host.FrameEnded += frame => { if (frame == 7) Application.Quit(); };

        host.Run(world);
        Assert.Equal(7, host.FramesRun);
    }

    [Fact]
    public void A_run_without_any_limit_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new HeadlessHost(new DesktopOptions()));
    }
}
