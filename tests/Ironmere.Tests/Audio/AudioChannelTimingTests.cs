/*
 * Plays generated tones through the rig's AudioManager, steps the rig's world forward by frames or
 * seconds, and checks what the channel did at chosen moments. xUnit builds a new instance for each
 * test case and disposes it afterwards, so each case gets its own rig. The AudioSource shows
 * volume and pause state directly, while the gain heard through the Recorder is read only after a
 * further Step.
 */
using VexaAudio;

namespace Ironmere.Tests.Audio;

/// <summary>What the channels do over time: end-of-clip callbacks, volume fades and timed pauses, on a 60 fps clock.</summary>
public sealed class AudioChannelTimingTests : IDisposable
{
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private AudioManager Manager => _rig.Manager;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_of_clip_callback_comes_after_the_clip_length_even_when_stopped(bool stop)
    {
        // Keeps the elapsed game time of each call, so the test can check both how often and when
        // the callback came.
        var calls = new List<float>();
        float start = Bellows.Time.time;
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Half", 0.5f)), AudioManager.CHANNEL_SFX, callback: () => calls.Add(Bellows.Time.time - start));
        // Three frames at 60 fps are 0.05 s, so the checks below fall at about 0.45 s and 0.55 s,
        // either side of the 0.5 s clip length.
        _rig.World.Step(3);
        // Stopping silences the channel but does not cancel the wait for the callback, so both
        // cases expect the same timing.
        if (stop) Manager.Stop(AudioManager.CHANNEL_SFX);

        _rig.World.StepSeconds(0.4f);
        Assert.Empty(calls);
        _rig.World.StepSeconds(0.1f);
        Assert.InRange(Assert.Single(calls), 0.49f, 0.52f);
        _rig.World.StepSeconds(2f);
        Assert.Single(calls);
    }

    [Fact]
    public void A_second_play_takes_over_the_callback_so_the_first_wait_calls_the_new_one()
    {
        var calls = new List<string>();
        Manager.Play(AudioRig.Ref(AudioRig.Tone("One", 1f)), AudioManager.CHANNEL_SFX, callback: () => calls.Add("first"));
        // The first wait is due at 1.0 s and the second at 1.5 s. The checks come at 1.05 s and
        // 1.55 s, and each wait calls whichever callback the channel holds when it ends.
        _rig.World.StepSeconds(0.5f);
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Two", 1f)), AudioManager.CHANNEL_SFX, callback: () => calls.Add("second"));

        _rig.World.StepSeconds(0.55f);
        Assert.Equal(["second"], calls);
        _rig.World.StepSeconds(0.5f);
        Assert.Equal(["second", "second"], calls);

        // A play without a callback leaves the waits still running with nothing to call.
        Manager.Play(AudioRig.Ref(AudioRig.Tone("One", 1f)), AudioManager.CHANNEL_SFX, callback: () => calls.Add("third"));
        // Replaces the third callback with none before its wait is over; 1.1 s then outlasts both
        // one-second waits, and the count stays at 2.
        Manager.Play(AudioRig.Ref(AudioRig.Tone("One", 1f)), AudioManager.CHANNEL_SFX);
        _rig.World.StepSeconds(1.1f);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_volume_fade_is_linear_over_game_time_and_ends_exactly_on_the_target()
    {
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 10f)), AudioManager.CHANNEL_MUSIC);
        var source = _rig.Source(AudioManager.CHANNEL_MUSIC);
        Assert.Equal(1f, source.volume);

        Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0f, 2f);
        // The first step runs within the call.
        Assert.True(source.volume < 1f);
        // Halfway through the 2 s fade from 1 to 0 the volume should be 0.5. One frame moves it by
        // about 0.008, so the range allows a few frames either way.
        _rig.World.StepSeconds(1f);
        Assert.InRange(source.volume, 0.47f, 0.53f);
        _rig.World.StepSeconds(1f);
        // Compared without tolerance: the fade must land on the target itself, not on a rounded
        // value near it.
        Assert.Equal(0f, source.volume);
        _rig.World.Step();
        Assert.Equal(0f, _rig.Recorder.GainOf("Bed"));

        // A duration of zero reaches the target within the call, without a step of the world.
        Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.7f, 0f);
        Assert.Equal(0.7f, source.volume);
        // The next play sets the volume from the clip and the channel again.
        Manager.GetChannel(AudioManager.CHANNEL_MUSIC).SetVolume(0.5f);
        // Clip volume 1 times channel volume 0.5 gives 0.5, so the 0.7 left by the fade does not
        // carry into a new play.
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 10f)), AudioManager.CHANNEL_MUSIC);
        Assert.Equal(0.5f, source.volume);
    }

    [Fact]
    public void A_timed_pause_fades_out_then_pauses_and_a_timed_unpause_resumes_at_once_and_fades_up()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = _rig.Source(AudioManager.CHANNEL_MUSIC);
        channel.SetVolume(0.8f);
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 20f)), AudioManager.CHANNEL_MUSIC, looping: true);

        Manager.PauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        // The channel counts as paused from the moment of the call, although the source goes on
        // playing until the fade has reached zero.
        Assert.True(channel.GetChannelPaused());
        _rig.World.StepSeconds(0.5f);
        // Half of the way from 0.8 to 0 is 0.4; the fade starts from the channel's volume, not
        // from 1.
        Assert.InRange(source.volume, 0.38f, 0.42f);
        Assert.True(source.isPlaying);
        _rig.World.StepSeconds(0.5f);
        Assert.Equal(0f, source.volume);
        Assert.False(source.isPlaying);

        Manager.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        Assert.False(channel.GetChannelPaused());
        Assert.True(source.isPlaying);
        _rig.World.StepSeconds(0.5f);
        Assert.InRange(source.volume, 0.38f, 0.42f);
        _rig.World.StepSeconds(0.5f);
        // The fade up ends at the channel's own 0.8, exactly.
        Assert.Equal(0.8f, source.volume);
        _rig.World.Step();
        Assert.Equal(0.8f, _rig.Recorder.GainOf("Bed"), 4);
    }

    [Fact]
    public void A_new_timed_pause_or_unpause_replaces_the_running_one()
    {
        var source = _rig.Source(AudioManager.CHANNEL_MUSIC);
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 20f)), AudioManager.CHANNEL_MUSIC, looping: true);
        Manager.PauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        _rig.World.StepSeconds(0.5f);

        Manager.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 0.5f);
        // One second passes both the end of the new 0.5 s fade and the moment, 0.5 s from here,
        // when the old pause would have stopped the source.
        _rig.World.StepSeconds(1f);
        // The fade out was stopped: it never reached silence and never paused the source.
        Assert.Equal(1f, source.volume);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void An_immediate_pause_holds_the_clip_and_either_unpause_brings_it_back()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = _rig.Source(AudioManager.CHANNEL_MUSIC);
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 20f)), AudioManager.CHANNEL_MUSIC);

        Manager.PauseChannel(AudioManager.CHANNEL_MUSIC);
        Assert.True(channel.GetChannelPaused());
        Assert.False(source.isPlaying);
        // A pause without a duration leaves the volume alone, so the plain unpause has nothing to
        // restore.
        Assert.Equal(1f, source.volume);
        Manager.UnpauseChannel(AudioManager.CHANNEL_MUSIC);
        Assert.True(source.isPlaying);

        // Paused at once, then faded back: the source must not stay held while the channel says it plays.
        Manager.PauseChannel(AudioManager.CHANNEL_MUSIC);
        Manager.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 0.5f);
        Assert.True(source.isPlaying);
        _rig.World.StepSeconds(0.6f);
        Assert.Equal(1f, source.volume);
        Assert.True(source.isPlaying);
    }
}
