/*
 * Checks how the AudioManager builds its channels from the mixer groups, stores and reports its
 * switches, and treats plays, one-shots and channel numbers it does not have. Each test acts
 * through the rig's Manager and then looks at the result from outside. The AudioSource shows what
 * a call set at once, the Recorder shows the plays that went out once the world has stepped, and
 * Lattice storage and the analytics file show what a switch write left behind. Steps therefore
 * have to come before any check on recorded plays.
 */
using System.Numerics;
using System.Text.Json;
using Bellows;
using Bellows.Audio;
using VexaAudio;
using VexaCore;

namespace Ironmere.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private AudioManager Manager => _rig.Manager;

    /// <summary>
    /// Flushes first so that events still waiting reach the file, then parses one JSON object per
    /// line in the order written. With no file yet, the result is an empty list.
    /// </summary>
    private List<JsonElement> SentEvents()
    {
        Lattice.Analytics.Flush();
        return File.Exists(_rig.Sdk.AnalyticsPath)
            ? File.ReadAllLines(_rig.Sdk.AnalyticsPath).Select(l => JsonDocument.Parse(l).RootElement).ToList()
            : [];
    }

    [Fact]
    public void Each_mixer_group_gets_a_channel_object_that_survives_scene_changes()
    {
        Assert.Equal(3, Manager.ChannelCount);
        string[] names = ["Master Channel (0)", "Music Channel (1)", "SFX Channel (2)"];
        for (int i = 0; i < names.Length; i++)
        {
            var channel = Manager.GetChannel(i);
            Assert.Equal(names[i], channel.gameObject.name);
            // A channel's number is the index of its group in the mixer, so reordering the groups
            // would change which channel each number reaches.
            Assert.Same(_rig.Setup.Mixer.groups[i], channel.GetAudioMixerGroup());
            Assert.Same(channel.GetAudioMixerGroup(), Manager.GetAudioSourceForChannel(i).outputAudioMixerGroup);
            Assert.False(Manager.GetAudioSourceForChannel(i).playOnAwake);
            Assert.Equal(1f, channel.GetVolume());
        }

        var sfx = Manager.GetChannel(AudioManager.CHANNEL_SFX);
        // Serves as the control: it must die with the old scene, or the survival of the channel
        // below would prove nothing.
        var ordinary = new GameObject("Ordinary");
        Assert.NotNull(_rig.World.LoadScene(AudioRig.ELSEWHERE));
        _rig.World.Step();
        Assert.False(EngineObject.IsAlive(ordinary));
        Assert.True(EngineObject.IsAlive(sfx));
        Assert.True(sfx.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(true, true, "All")]
    [InlineData(true, false, "Music")]
    [InlineData(false, true, "SFX")]
    [InlineData(false, false, "None")]
    public void Each_switch_write_selects_the_snapshot_stores_both_keys_and_reports_the_toggle(bool music, bool sfx, string snapshot)
    {
        Manager.MusicEnabled = music;
        // The second write settles the snapshot, since each write selects one from both switches
        // as they stand at that moment.
        Manager.SFXEnabled = sfx;

        Assert.Equal(snapshot, _rig.Setup.Mixer.currentSnapshot!.name);
        // The fallback is the opposite of the expected value, so a key that was never stored fails
        // the check instead of passing by default.
        Assert.Equal(music, Lattice.Core.GetBool("MUSIC_ENABLED", !music));
        Assert.Equal(sfx, Lattice.Core.GetBool("SFX_ENABLED", !sfx));
        // The snapshot is heard at once: a silenced group has no gain left.
        Assert.Equal(music ? 1f : 0f, _rig.Setup.Mixer.FindGroup("Music")!.EffectiveGain);
        Assert.Equal(sfx ? 1f : 0f, _rig.Setup.Mixer.FindGroup("SFX")!.EffectiveGain);

        var toggles = SentEvents().Where(e => e.GetProperty("event").GetString() == "player_interaction").ToArray();
        // One event is expected for each write, even where the value does not change: effects are
        // on in a fresh manager, yet writing true is still reported.
        Assert.Equal(2, toggles.Length);
        (string System, bool Value)[] expected = [("Audio Music", music), ("Audio SFX", sfx)];
        for (int i = 0; i < expected.Length; i++)
        {
            var fields = toggles[i];
            Assert.Equal(expected[i].System, fields.GetProperty("system_interact_with").GetString());
            Assert.Equal("TOGGLED", fields.GetProperty("interaction_action").GetString());
            Assert.Equal(expected[i].Value, fields.GetProperty("value").GetBoolean());
        }
    }

    [Fact]
    public void Writing_one_switch_stores_the_other_as_it_stands()
    {
        Manager.MusicEnabled = false;
        // Changes the stored key behind the manager's back; the manager's own switch does not
        // follow it.
        Lattice.Core.SetBool("SFX_ENABLED", false);

        // Music is already off, but the write must still store both keys, which is what overwrites
        // the false set above.
        Manager.MusicEnabled = false;

        // The effects switch is still on, so the write puts it back.
        Assert.True(Lattice.Core.GetBool("SFX_ENABLED", false));
        Assert.Equal("SFX", _rig.Setup.Mixer.currentSnapshot!.name);
    }

    [Fact]
    public void Play_sets_clip_volume_times_channel_volume_and_SetVolume_only_changes_later_plays()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_SFX);
        var source = _rig.Source(AudioManager.CHANNEL_SFX);
        channel.SetVolume(0.8f);
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Half", 2f), 0.5f), AudioManager.CHANNEL_SFX, looping: true, pitch: 1.1f);

        // Clip volume 0.5 times channel volume 0.8 gives 0.4.
        Assert.Equal(0.4f, source.volume, 5);
        Assert.True(source.loop);
        Assert.Equal(1.1f, source.pitch, 5);
        Assert.True(source.isPlaying);

        // Only the factor for later plays changes here. The running clip stays at 0.4, and the
        // next play comes out at 0.5 × 0.5 = 0.25.
        channel.SetVolume(0.5f);
        Assert.Equal(0.4f, source.volume, 5);
        Assert.Equal(0.5f, channel.GetVolume());
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Half", 2f), 0.5f), AudioManager.CHANNEL_SFX);
        Assert.Equal(0.25f, source.volume, 5);
        // The earlier play looped; looping is set afresh by each play that goes ahead and is off
        // unless asked for.
        Assert.False(source.loop);

        _rig.World.Step();
        Assert.Equal(0.25f, _rig.Recorder.Plays[^1].Volume, 5);
    }

    [Fact]
    public void Play_without_force_leaves_a_playing_channel_and_its_callback_alone()
    {
        var first = AudioRig.Tone("First", 1f);
        int firstCalls = 0, secondCalls = 0;
        Manager.Play(AudioRig.Ref(first, 0.7f), AudioManager.CHANNEL_MUSIC, callback: () => firstCalls++);
        var source = _rig.Source(AudioManager.CHANNEL_MUSIC);

        // Every argument differs from the first play, so any one of them leaking into the busy
        // channel would show in the checks below.
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Second", 0.2f), 0.3f), AudioManager.CHANNEL_MUSIC, force: false, looping: true,
            callback: () => secondCalls++, pitch: 2f);

        Assert.Same(first, source.clip);
        Assert.Equal(0.7f, source.volume, 5);
        Assert.Equal(1f, source.pitch);
        Assert.False(source.loop);
        // Long enough for the first clip's 1 s and far beyond the refused clip's 0.2 s, so a wait
        // started for the refused play would have called back by now. It also leaves the channel
        // quiet for the next play.
        _rig.World.StepSeconds(1.1f);
        Assert.Equal(1, firstCalls);
        Assert.Equal(0, secondCalls);

        // Once the channel is quiet, an unforced play goes ahead.
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Second", 0.2f)), AudioManager.CHANNEL_MUSIC, force: false, callback: () => secondCalls++);
        Assert.Equal("Second", source.clip!.name);
        _rig.World.StepSeconds(0.3f);
        Assert.Equal(1, secondCalls);
    }

    [Fact]
    public void A_one_shot_ignores_the_channel_volume_and_overlaps_what_plays()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_SFX);
        channel.SetVolume(0.8f);
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 3f)), AudioManager.CHANNEL_SFX);
        var shot = AudioRig.Ref(AudioRig.Tone("Shot", 0.3f), 0.5f);

        Manager.PlayOneShot(shot, AudioManager.CHANNEL_SFX, 1f, 1.2f);
        _rig.World.Step();
        // Clip volume 0.5 times the shot's own 0.5 gives 0.25; with the channel's 0.8 mixed in it
        // would be 0.2.
        Manager.PlayOneShot(shot, AudioManager.CHANNEL_SFX, 0.5f);
        _rig.World.Step();

        var shots = _rig.PlaysOf("Shot");
        Assert.Equal(2, shots.Length);
        // The source plays its own clip at 1 × 0.8; a one-shot is the clip's volume × its own, whatever the source was left at.
        Assert.Equal(0.5f, shots[0].Volume, 5);
        Assert.Equal(0.25f, shots[1].Volume, 5);
        // Neither does a later play or fade of the channel's clip move a one-shot already sounding.
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 3f), 0.3f), AudioManager.CHANNEL_SFX);
        // With no duration the source drops to 0.1 at once, so the third shot starts while the
        // source is at its quietest and must still come out at 0.5.
        Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 0.1f, 0f);
        Manager.PlayOneShot(shot, AudioManager.CHANNEL_SFX);
        _rig.World.Step();
        Assert.Equal(0.5f, _rig.Recorder.GainOf(shots[0].Handle), 5);
        Assert.Equal(0.5f, _rig.PlaysOf("Shot")[2].Volume, 5);
        // The bed itself does follow the channel's fade, which shows that the change was real and
        // that only the one-shots are exempt from it.
        Assert.Equal(0.1f, _rig.Recorder.GainOf("Bed"), 5);
        Assert.Equal(1.2f, shots[0].Pitch, 5);
        Assert.Equal(1f, _rig.Source(AudioManager.CHANNEL_SFX).pitch);
        Assert.True(_rig.Source(AudioManager.CHANNEL_SFX).isPlaying);
        // All three shots are still sounding: only a few frames have passed, far less than the
        // clip's 0.3 s.
        Assert.Equal(3, _rig.Source(AudioManager.CHANNEL_SFX).OneShotCount);
    }

    [Fact]
    public void A_one_shot_on_a_fresh_channel_plays_at_the_clip_volume_whatever_the_channel_factor()
    {
        Manager.GetChannel(AudioManager.CHANNEL_SFX).SetVolume(0.8f);
        // Nothing has played on this channel before, so no earlier play has set the source's
        // volume. The result must be the clip's 0.5, not 0.5 × 0.8 = 0.4.
        Manager.PlayOneShot(AudioRig.Ref(AudioRig.Tone("Shot", 0.3f), 0.5f), AudioManager.CHANNEL_SFX);
        _rig.World.Step();
        Assert.Equal(0.5f, Assert.Single(_rig.PlaysOf("Shot")).Volume, 5);
    }

    /// <summary>
    /// With three mixer groups the valid numbers are 0 to 2, so 3 is the first one past the end and
    /// -7 lies below the range.
    /// </summary>
    [Theory]
    [InlineData(AudioManager.CHANNEL_ONESHOT, false)]
    [InlineData(3, false)]
    [InlineData(-7, true)]
    [InlineData(3, true)]
    public void A_play_on_no_channel_plays_once_at_the_origin_at_full_volume(int channel, bool oneShot)
    {
        var clip = AudioRig.Ref(AudioRig.Tone("Loose", 0.25f), 0.5f);
        int calls = 0;
        // These arguments are all set away from the plain case to show that none has an effect
        // here: the clip starts without the delay, does not loop, keeps pitch 1 and never calls
        // back.
        if (oneShot) Manager.PlayOneShot(clip, channel, 0.3f, 2f);
        else Manager.Play(clip, channel, delay: 44100, looping: true, callback: () => calls++, pitch: 2f);

        // This source belongs to no channel and the manager hands out no reference to it, so it is
        // found by the name of its clip.
        var loose = Assert.Single(EngineObject.FindObjectsOfType<AudioSource>(), s => s.clip?.name == "Loose");
        Assert.Equal("One shot audio", loose.gameObject.name);
        Assert.Equal(Vector3.Zero, loose.transform.position);
        Assert.Null(loose.outputAudioMixerGroup);
        _rig.World.Step();
        var play = Assert.Single(_rig.PlaysOf("Loose"));
        // Full volume means exactly 1: neither the reference's 0.5 nor the one-shot's 0.3 is
        // applied.
        Assert.Equal(1f, play.Volume);
        Assert.Equal(1f, play.Pitch);
        Assert.False(play.Loop);
        // The play must not have fallen through to a real channel, so all three channel sources
        // still have no clip.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Null(_rig.Source(i).clip));

        // It is gone once the clip has played, and nothing calls back.
        _rig.World.StepSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(loose));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void References_without_a_clip_are_skipped_silently()
    {
        var empty = new AudioClipReference();
        Manager.Play(null);
        Manager.Play(empty, AudioManager.CHANNEL_SFX);
        Manager.Play(empty, AudioManager.CHANNEL_ONESHOT);
        Manager.PlayOneShot(empty, AudioManager.CHANNEL_SFX);
        // Both the reference and the channel are unusable here, and the call must still return
        // quietly.
        Manager.PlayOneShot(null, 9);
        Manager.PlayClipAtPoint(empty);
        Manager.GetChannel(1).Play(empty);
        Manager.GetChannel(1).PlayOneShot(null);
        // Gives any play that slipped through the chance to reach the Recorder before it is
        // checked for being empty.
        _rig.World.Step();

        Assert.Empty(_rig.Recorder.Plays);
        Assert.DoesNotContain(_rig.World.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Stop_ignores_unknown_channels_and_the_channel_getters_throw_for_them()
    {
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 3f)), AudioManager.CHANNEL_SFX);
        Manager.Stop(5);
        Manager.Stop(-1);
        // Neither bad number may be taken for a real channel, so the clip on the effects channel
        // plays on.
        Assert.True(_rig.Source(AudioManager.CHANNEL_SFX).isPlaying);

        Manager.Stop(AudioManager.CHANNEL_SFX);
        Assert.False(_rig.Source(AudioManager.CHANNEL_SFX).isPlaying);
    }

    /// <summary>
    /// Pairs each of six operations with 5, 3 and -1, giving 18 cases: well past the end, just past
    /// it, and below zero.
    /// </summary>
    public static TheoryData<string, int> ChannelOperations()
    {
        var data = new TheoryData<string, int>();
        foreach (var op in new[] { "GetChannel", "GetAudioSourceForChannel", "SetLooping", "SetChannelVolumeInTime", "PauseChannel", "UnpauseChannel" })
        {
            data.Add(op, 5);
            data.Add(op, 3);
            data.Add(op, -1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ChannelOperations))]
    public void Operations_on_one_channel_fail_out_of_range_for_a_channel_it_does_not_have(string operation, int channel)
    {
        // The last arm stands for UnpauseChannel. A name added to the list above without an arm of
        // its own would end up there and test the wrong method.
        Action call = operation switch
        {
            "GetChannel" => () => Manager.GetChannel(channel),
            "GetAudioSourceForChannel" => () => Manager.GetAudioSourceForChannel(channel),
            "SetLooping" => () => Manager.SetLooping(channel, true),
            "SetChannelVolumeInTime" => () => Manager.SetChannelVolumeInTime(channel, 0.5f, 0f),
            "PauseChannel" => () => Manager.PauseChannel(channel),
            _ => () => Manager.UnpauseChannel(channel),
        };
        // Assert.Throws accepts only this exact exception type, not one derived from it.
        Assert.Throws<ArgumentOutOfRangeException>(call);
    }

    [Fact]
    public void SetLooping_changes_the_playing_clip()
    {
        Manager.Play(AudioRig.Ref(AudioRig.Tone("Bed", 0.5f)), AudioManager.CHANNEL_MUSIC);
        Manager.SetLooping(AudioManager.CHANNEL_MUSIC, true);
        // The 0.5 s clip would have ended well before 1.2 s, so still playing means that the loop
        // took effect in mid-play.
        _rig.World.StepSeconds(1.2f);
        Assert.True(_rig.Source(AudioManager.CHANNEL_MUSIC).isPlaying);
        Manager.SetLooping(AudioManager.CHANNEL_MUSIC, false);
        // Once looping is off the current pass may run to its end, which takes at most 0.5 s.
        _rig.World.StepSeconds(0.6f);
        Assert.False(_rig.Source(AudioManager.CHANNEL_MUSIC).isPlaying);
    }

    [Fact]
    public void The_sound_list_comes_from_the_set_up()
    {
        // The manager must hand out the very object from the set-up, not an equal copy.
        Assert.Same(_rig.Setup.SoundList, Manager.AudioSoundList);
    }
}
