/*
 * Checks audio playback by stepping a test world and reading what its recording device was told to
 * do. Each test builds sources through the Source helper, advances frames, then compares the
 * source's own state with the device's plays, gains and live voices. The first step after Play
 * starts the voice at time 0 and later steps add 0.1 s each, so after n steps the clip time is n -
 * 1 frames. The expected numbers below rest on that.
 */
using Bellows.Audio;
using Bellows.Testing;

namespace Bellows.Tests.Audio;

/// <summary>Sources and one-shots as the silent recording device hears them, frame by frame at 0.1 s.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 0.1f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own world,
    /// which Dispose tears down.
    /// </summary>
    private readonly TestWorld _tw = new(frameTime: Frame);

    /// <summary>
    /// Looked up on each use, so a test that swaps the device must keep its own reference to the
    /// old one.
    /// </summary>
    private RecordingAudioDevice Device => AudioSystem.For(_tw.World).recorder!;

    /// <summary>
    /// One channel at 1000 samples a second, so the sample count equals the length in milliseconds:
    /// 0.25 s is 250 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private AudioSource Source(AudioClip? clip = null, AudioMixerGroup? group = null)
    {
        var source = _tw.Create<AudioSource>("Speaker");
        // Switched off so that nothing sounds until the test itself calls Play.
        source.playOnAwake = false;
        source.clip = clip;
        source.outputAudioMixerGroup = group;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_then_stops()
    {
        var source = Source(Clip("Ding", 0.35f));
        source.volume = 0.5f;
        source.Play();
        Assert.True(source.isPlaying);
        _tw.Step();

        var play = Assert.Single(Device.Plays);
        Assert.Equal(("Ding", 0.5f, false), (play.ClipName, play.Volume, play.Loop));
        _tw.Step(3);
        Assert.True(source.isPlaying);
        // Four steps in all: one to start and three of 0.1 s. The next would reach 0.4, past the
        // 0.35 s length, so the clip ends there.
        Assert.Equal(0.3f, source.time, 3);
        _tw.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(0, Device.LiveCount);
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_plays_until_stopped()
    {
        var source = Source(Clip("Bed", 0.25f));
        source.loop = true;
        source.Play();
        _tw.Step(4);
        Assert.True(source.isPlaying);
        // Three advancing frames make 0.3 s, which wraps past 0.25 to 0.05.
        Assert.Equal(0.05f, source.time, 3);
        source.Stop();
        Assert.False(source.isPlaying);
        _tw.Step();
        Assert.Single(Device.Plays);
        Assert.Equal(0, Device.LiveCount);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on_from_it()
    {
        var source = Source(Clip("Ding", 1f));
        source.Play();
        _tw.Step(3);
        source.Pause();
        Assert.False(source.isPlaying);
        _tw.Step(5);
        // Three steps reached 0.2, and the five paused frames add nothing.
        Assert.Equal(0.2f, source.time, 3);
        Assert.True(Device.IsPaused(Device.Plays[0].Handle));

        source.UnPause();
        _tw.Step(2);
        Assert.True(source.isPlaying);
        // Both frames after UnPause count, 0.2 + 0.2; the single recorded play shows that the
        // voice was resumed, not started again.
        Assert.Equal(0.4f, source.time, 3);
        Assert.False(Device.IsPaused(Device.Plays[0].Handle));
        Assert.Single(Device.Plays);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    public void A_delayed_play_is_playing_at_once_and_heard_after_the_delay(float delay)
    {
        var source = Source(Clip("Ding", 1f));
        source.PlayDelayed(delay);
        Assert.True(source.isPlaying);
        // Number of silent frames before the one that is heard. 0.25 / 0.1 = 2.5 rounds up to 3,
        // and 0.3 / 0.1 is also 3, so both cases wait 2 frames. The small subtraction keeps float
        // error from rounding an exact 3 up to 4.
        int framesBefore = (int)MathF.Ceiling(delay / Frame - 1e-4f) - 1;
        _tw.Step(framesBefore);
        Assert.Empty(Device.Plays);
        _tw.Step();
        Assert.Single(Device.Plays);
    }

    [Fact]
    public void Play_with_a_sample_delay_counts_at_44100_a_second()
    {
        var source = Source(Clip("Ding", 1f));
        // 22050 samples are half a second, so four frames are silent and the fifth is heard. The
        // clip itself runs at 1000 a second, which shows that its own rate is not used.
        source.Play(44100UL / 2);
        _tw.Step(4);
        Assert.Empty(Device.Plays);
        _tw.Step();
        Assert.Single(Device.Plays);
    }

    [Fact]
    public void Play_again_restarts_the_main_clip_instead_of_layering_it()
    {
        var source = Source(Clip("Ding", 1f));
        source.Play();
        _tw.Step(3);
        source.Play();
        _tw.Step();
        // The device saw two starts but holds one live voice, so the first was stopped.
        Assert.Equal(2, Device.Plays.Count);
        Assert.Equal(1, Device.LiveCount);
        Assert.Equal(0f, source.time, 3);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_at_source_volume_times_their_scale()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("SFXVolume", AudioMixer.LinearToDecibels(0.5f));
        var source = Source(Clip("Music", 5f), mixer.FindGroup("SFX"));
        source.volume = 0.8f;
        source.Play();
        source.PlayOneShot(Clip("Coin", 0.25f), 0.5f);
        source.PlayOneShot(Clip("Coin", 0.25f));
        _tw.Step();

        Assert.Equal(3, Device.LiveCount);
        Assert.Equal(2, source.OneShotCount);
        float[] volumes = Device.Plays.Select(p => p.Volume).ToArray();
        // Source volume 0.8 times the group's 0.5 gives 0.4 for the main clip; the one-shots
        // multiply that by 0.5 and by 1.
        Assert.Equal([0.4f, 0.2f, 0.4f], volumes, new ToleranceComparer(1e-4f));

        // One-shots end on their own and never count as the source playing.
        _tw.Step(3);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_one_shot_at_its_own_volume_ignores_the_source_volume_but_not_mute_or_the_group()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("SFXVolume", AudioMixer.LinearToDecibels(0.5f));
        var source = Source(group: mixer.FindGroup("SFX"));
        source.volume = 0.4f;
        source.PlayOneShotAtVolume(Clip("Coin", 1f), 0.6f);
        _tw.Step();
        int handle = Assert.Single(Device.Plays).Handle;
        // Its own 0.6 times the group's 0.5; the source's 0.4 plays no part, and raising it to 1
        // below changes nothing.
        Assert.Equal(0.3f, Device.GainOf(handle), 4);

        source.volume = 1f;
        _tw.Step();
        Assert.Equal(0.3f, Device.GainOf(handle), 4);
        source.mute = true;
        _tw.Step();
        Assert.Equal(0f, Device.GainOf(handle));
        source.Stop();
        Assert.Equal(0, Device.LiveCount);
    }

    [Fact]
    public void A_one_shot_on_a_source_without_a_clip_is_not_playing_but_is_heard_and_stopped_with_it()
    {
        var source = Source();
        source.PlayOneShot(Clip("Coin", 1f));
        _tw.Step();
        // isPlaying speaks for the main clip alone, so a one-shot leaves it false, though pitch
        // and Stop still reach the one-shot.
        Assert.False(source.isPlaying);
        Assert.Equal(1, Device.LiveCount);
        source.pitch = 1.5f;
        _tw.Step();
        Assert.Equal(1.5f, Device.PitchOf(Device.Plays[0].Handle));
        source.Stop();
        Assert.Equal(0, Device.LiveCount);
    }

    [Fact]
    public void Changing_volume_mute_and_the_listener_reaches_the_playing_voice_the_next_frame()
    {
        var source = Source(Clip("Bed", 5f));
        source.Play();
        _tw.Step();
        int handle = Device.Plays[0].Handle;

        source.volume = 0.25f;
        _tw.Step();
        Assert.Equal(0.25f, Device.GainOf(handle), 4);
        AudioListener.volume = 0.5f;
        _tw.Step();
        // The listener's volume multiplies the source's: 0.25 x 0.5.
        Assert.Equal(0.125f, Device.GainOf(handle), 4);
        source.mute = true;
        _tw.Step();
        Assert.Equal(0f, Device.GainOf(handle));
        // Mute silences the voice without stopping it.
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void The_listener_pause_holds_every_source_but_those_that_ignore_it()
    {
        var game = Source(Clip("Game", 5f));
        var ui = Source(Clip("Ui", 5f));
        ui.ignoreListenerPause = true;
        game.Play();
        ui.Play();
        _tw.Step();
        AudioListener.pause = true;
        _tw.Step(3);
        // The game source had just started when the pause came, so it stays at 0 while the other
        // gains three frames.
        Assert.Equal(0f, game.time, 3);
        Assert.Equal(0.3f, ui.time, 3);
        Assert.True(Device.IsPaused(Device.Plays[0].Handle));
        AudioListener.pause = false;
        _tw.Step();
        Assert.Equal(0.1f, game.time, 3);
    }

    [Fact]
    public void Audio_runs_on_real_time_whatever_the_time_scale()
    {
        var source = Source(Clip("Ding", 0.25f));
        source.Play();
        Time.timeScale = 0f;
        // With scaled time stopped, the 0.25 s clip can end within these four frames only if audio
        // advances on unscaled time.
        _tw.Step(4);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_disabled_source_refuses_to_play()
    {
        var source = Source(Clip("Ding", 1f));
        source.Play();
        _tw.Step();
        source.enabled = false;
        Assert.False(source.isPlaying);
        Assert.Equal(0, Device.LiveCount);

        source.Play();
        source.PlayOneShot(Clip("Coin", 1f));
        _tw.Step();
        // The one play recorded is from before the source was disabled; the two refused calls
        // leave a warning each.
        Assert.Single(Device.Plays);
        Assert.Equal(2, _tw.LogCapture.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var go = new GameObject("Jukebox");
        // Inactive first, so the component is not enabled before it has a clip; activating the
        // object is then what starts playback.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip("Bed", 1f);
        go.SetActive(true);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void PlayClipAtPoint_plays_once_at_full_volume_on_an_object_that_goes_when_the_clip_ends()
    {
        AudioSource.PlayClipAtPoint(Clip("Cheer", 0.25f), new System.Numerics.Vector3(1f, 2f, 3f));
        var go = GameObject.Find("One shot audio");
        Assert.NotNull(go);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), go.transform.position);
        _tw.Step();
        Assert.Equal(1f, Assert.Single(Device.Plays).Volume);
        _tw.Step(3);
        // One frame to start and three to pass 0.25 s, after which the temporary object is
        // destroyed.
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Beyond_the_voice_limit_a_new_one_shot_replaces_the_oldest()
    {
        var source = Source();
        var first = Clip("First", 5f);
        source.PlayOneShot(first);
        // Counting from 1 leaves room for the first clip, so the voices are exactly full before
        // the last one is added.
        for (int i = 1; i < AudioSystem.MaxVoices; i++) source.PlayOneShot(Clip("Other", 5f));
        _tw.Step();
        Assert.Equal(AudioSystem.MaxVoices, Device.LiveCount);
        source.PlayOneShot(Clip("Last", 5f));
        _tw.Step();
        Assert.Equal(AudioSystem.MaxVoices, Device.LiveCount);
        // The first play recorded belongs to the oldest one-shot, the voice that had to give way.
        Assert.False(Device.IsLive(Device.Plays[0].Handle));
        Assert.Equal("Last", Device.Plays[^1].ClipName);
    }

    [Fact]
    public void A_device_installed_while_voices_play_takes_them_over_where_they_are()
    {
        var source = Source(Clip("Bed", 5f));
        source.Play();
        _tw.Step(3);
        var old = Device;
        var next = new RecordingAudioDevice();
        // Replaces the audio device and keeps the world's other devices as they were.
        _tw.World.Devices = _tw.World.Devices with { Audio = next };
        _tw.Step();
        Assert.Equal(0, old.LiveCount);
        var moved = Assert.Single(next.Plays);
        // Three steps had brought the clip to 0.2 s, so the new device must start there and not
        // from the beginning.
        Assert.Equal(0.2f, moved.StartTime, 3);
    }

    [Fact]
    public void A_device_that_cannot_start_a_voice_is_asked_once_and_the_source_still_plays_its_length()
    {
        var refusing = new RefusingDevice();
        _tw.World.Devices = _tw.World.Devices with { Audio = refusing };
        var source = Source(Clip("Ding", 0.25f));
        source.Play();
        _tw.Step(3);
        // The source keeps its own time without a voice: 0.2 s after three steps is still inside
        // the clip, and the fourth passes its 0.25 s.
        Assert.True(source.isPlaying);
        _tw.Step();
        Assert.False(source.isPlaying);
        // A refused start must not be retried on each frame.
        Assert.Equal(1, refusing.Starts);
    }

    public void Dispose() => _tw.Dispose();

    /// <summary>
    /// Reports itself audible yet refuses each start. The calls that act on a voice fail the test,
    /// since no handle was ever given out.
    /// </summary>
    private sealed class RefusingDevice : IAudioDevice
    {
        public int Starts;

        public bool IsAudible => true;

        public int Start(AudioClip clip, float gain, float pitch, bool loop, float startTime)
        {
            Starts++;
            // Zero tells the audio system that no voice was started.
            return 0;
        }

        public void Stop(int handle) => Assert.Fail("nothing was started to stop");

        public void SetPaused(int handle, bool paused) => Assert.Fail("nothing was started to pause");

        public void SetGain(int handle, float gain) => Assert.Fail("nothing was started to change");

        public void SetPitch(int handle, float pitch) => Assert.Fail("nothing was started to change");

        public void Update() { }

        public void Dispose() { }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so one constant
        /// keeps equal items on equal hashes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
