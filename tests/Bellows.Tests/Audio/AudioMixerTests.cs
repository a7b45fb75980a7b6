/*
 * Checks the default mixer's groups, snapshots and exposed parameters, and the gain they finally
 * give a voice. Snapshot changes are stepped through a test world at 0.1 s a frame and read back
 * in decibels, while the chain test follows the volumes through to the recording device. Each test
 * gets a fresh world and mixer, so pinned parameters and snapshots do not carry over.
 */
using Bellows.Audio;
using Bellows.Testing;

namespace Bellows.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly TestWorld _tw = new(frameTime: Frame);
    private readonly AudioMixer _mixer = AudioMixer.CreateDefault();

    private float Db(string group) => _mixer.FindGroup(group)!.volume;

    [Fact]
    public void The_default_mixer_lists_master_music_effects_in_that_order()
    {
        var groups = _mixer.FindMatchingGroups("");
        Assert.Equal(["Master", "Music", "SFX"], groups.Select(g => g.name));
        Assert.Equal(["Master", "Master/Music", "Master/SFX"], groups.Select(g => g.path));
        // The search ignores case, and the empty string above matches every group.
        Assert.Equal(["Music"], _mixer.FindMatchingGroups("music").Select(g => g.name));
        Assert.Equal(["All", "None", "Music", "SFX"], _mixer.snapshots.Select(s => s.name));
        Assert.Same(_mixer.FindSnapshot("All"), _mixer.currentSnapshot);
    }

    [Fact]
    public void A_timed_transition_moves_evenly_in_decibels_over_real_time()
    {
        // With game time stopped, the fade can only advance on real time.
        Time.timeScale = 0f;
        _mixer.FindSnapshot("SFX")!.TransitionTo(2f);
        Assert.True(_mixer.IsTransitioning);
        _tw.Step(10);
        // Halfway through 2 s between 0 and -80 dB. An even fade in linear gain would be near -6
        // dB here.
        Assert.Equal(-40f, Db("Music"), 3);
        Assert.Equal(0f, Db("SFX"));
        _tw.Step(10);
        Assert.Equal(AudioMixer.MinDecibels, Db("Music"));
        // The floor counts as exact silence, not as the tiny gain that -80 dB works out to.
        Assert.Equal(0f, _mixer.FindGroup("Music")!.linearVolume);
        Assert.False(_mixer.IsTransitioning);
    }

    [Fact]
    public void A_transition_of_no_time_is_immediate_and_a_new_one_starts_from_where_the_last_got_to()
    {
        _mixer.FindSnapshot("None")!.TransitionTo(0f);
        Assert.Equal(AudioMixer.MinDecibels, Db("SFX"));

        _mixer.FindSnapshot("All")!.TransitionTo(1f);
        _tw.Step(5);
        Assert.Equal(-40f, Db("SFX"), 3);
        // Starts from the -40 dB reached so far, so half of the way to -80 is -60. Starting from
        // the "All" level of 0 would give -40.
        _mixer.FindSnapshot("None")!.TransitionTo(1f);
        _tw.Step(5);
        Assert.Equal(-60f, Db("SFX"), 3);
        // The current snapshot is the one being moved to, even though only half of the fade has
        // run.
        Assert.Same(_mixer.FindSnapshot("None"), _mixer.currentSnapshot);
    }

    [Fact]
    public void An_exposed_parameter_pins_its_group_over_snapshots_until_cleared()
    {
        Assert.True(_mixer.SetFloat("MusicVolume", -6f));
        // This snapshot silences Music, but the pinned -6 dB stays in force.
        _mixer.FindSnapshot("SFX")!.TransitionTo(0f);
        Assert.True(_mixer.GetFloat("MusicVolume", out var pinned));
        Assert.Equal(-6f, pinned);

        Assert.True(_mixer.ClearFloat("MusicVolume"));
        // Clearing uncovers the level the snapshot set in the meantime, at once and without a
        // step.
        Assert.Equal(AudioMixer.MinDecibels, Db("Music"));
        Assert.False(_mixer.SetFloat("Nope", 0f));
        Assert.False(_mixer.GetFloat("Nope", out _));
    }

    [Fact]
    public void Group_volumes_multiply_down_the_chain_onto_the_source_volume()
    {
        var source = _tw.Create<AudioSource>();
        source.playOnAwake = false;
        // 10,000 samples at 1000 a second is 10 s, longer than all the steps below, so the voice
        // cannot end by itself.
        source.clip = AudioClip.Create("Bed", 10000, 1, 1000);
        source.outputAudioMixerGroup = _mixer.FindGroup("Music");
        source.volume = 0.5f;
        _mixer.SetFloat("MasterVolume", AudioMixer.LinearToDecibels(0.5f));
        _mixer.SetFloat("MusicVolume", AudioMixer.LinearToDecibels(0.8f));
        source.Play();
        _tw.Step();
        var device = AudioSystem.For(_tw.World).recorder!;
        // Source 0.5 × Master 0.5 × Music 0.8 = 0.2.
        Assert.Equal(0.2f, device.Plays[0].Volume, 4);

        // A snapshot fading the effects group leaves the music alone.
        _mixer.FindSnapshot("Music")!.TransitionTo(1f);
        _tw.Step(10);
        Assert.Equal(0.2f, device.GainOf(device.Plays[0].Handle), 4);
        // The pin has to go first, or the snapshot could not lower Music.
        _mixer.ClearFloat("MusicVolume");
        _mixer.FindSnapshot("SFX")!.TransitionTo(0.5f);
        // 0.6 s covers the 0.5 s fade. The silenced voice keeps running and the source still
        // counts as playing.
        _tw.Step(6);
        Assert.Equal(0f, device.GainOf(device.Plays[0].Handle));
        Assert.True(source.isPlaying);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_and_gain_convert_both_ways(float db, float linear)
    {
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(db), 4);
        // Levels under the floor come back as the floor: -200 dB becomes gain 0, which converts to
        // -80.
        Assert.Equal(Math.Max(db, AudioMixer.MinDecibels), AudioMixer.LinearToDecibels(linear), 2);
    }

    public void Dispose() => _tw.Dispose();
}
