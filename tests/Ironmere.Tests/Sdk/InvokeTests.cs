/*
 * Checks delayed and repeated calls by running the world in fixed frames and recording the game
 * time of each call. The recorded list is compared exactly, so both the number of calls and their
 * timing are tested.
 */
using Bellows;
using VexaCore;

namespace Ironmere.Tests.Sdk;

public sealed class InvokeTests : IDisposable
{
    private readonly SdkFixture _sdk = new();
    private readonly List<double> _calls = [];

    /// <summary>
    /// Frames of 0.1 s let the delays used here fall on frame boundaries.
    /// </summary>
    public InvokeTests() => _sdk.World.FrameTime = 0.1f;

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Rounding to milliseconds hides the drift from summing float frame times, which would break
    /// the exact comparisons.
    /// </summary>
    private void Record() => _calls.Add(Math.Round(Time.timeAsDouble, 3));

    [Fact]
    public void InvokeRepeating_with_a_count_calls_that_many_times_and_ends_one_period_after_the_last()
    {
        var handle = Vexa.InvokeRepeating(Record, 1f, 2f, 3);
        Assert.True(handle.IsRunning);

        // The calls fall at 1, 3 and 5 s, and the handle runs on until 5 + 2 = 7 s: still running
        // at 6.9, ended one frame later.
        _sdk.World.StepSeconds(6.9f);
        Assert.Equal([1.0, 3.0, 5.0], _calls);
        Assert.True(handle.IsRunning);

        _sdk.World.StepSeconds(0.1f);
        Assert.False(handle.IsRunning);
        _sdk.World.StepSeconds(10f);
        Assert.Equal(3, _calls.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void InvokeRepeating_with_no_positive_count_repeats_until_stopped(int repetitions)
    {
        var handle = Vexa.InvokeRepeating(Record, 1f, 2f, repetitions);
        _sdk.World.StepSeconds(20f);
        Assert.Equal([1.0, 3.0, 5.0, 7.0, 9.0, 11.0, 13.0, 15.0, 17.0, 19.0], _calls);

        LatticeHost.Instance!.StopRoutine(handle);
        _sdk.World.StepSeconds(10f);
        Assert.Equal(10, _calls.Count);
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_in_game_time()
    {
        Vexa.Invoke(Record, 0.5f);
        _sdk.World.StepSeconds(0.2f);
        // At scale 0 the five stepped seconds add no game time. The 0.2 s already waited is kept,
        // so the call comes after 0.3 s more, at 0.5.
        Time.timeScale = 0f;
        _sdk.World.StepSeconds(5f);
        Assert.Empty(_calls);
        Time.timeScale = 1f;
        _sdk.World.StepSeconds(2f);
        Assert.Equal([0.5], _calls);
    }

    [Fact]
    public void Delayed_calls_outlive_a_scene_change()
    {
        Vexa.Invoke(Record, 1f);
        new GameObject("scene object");
        _sdk.World.World.LoadSceneNow("Untitled");
        _sdk.World.StepSeconds(1.5f);
        Assert.Single(_calls);
    }
}
