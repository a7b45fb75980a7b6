/*
 * Starts the service layer, acts on it through the audio manager, the Vexa calls or UI clicks, and
 * reads the outcome from a device that records plays instead of sounding them. One class runs on
 * the shipped content, where channels, snapshots and sound list are authored; the other runs with
 * no audio set-up and checks the fallbacks. xUnit builds a new instance for each test case, so
 * each begins with a fixture of its own. Restarting that fixture within a test stands for the next
 * launch and shows what was saved.
 */
using System.Numerics;
using Bellows;
using Bellows.Audio;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaAudio;
using VexaAudio.Interface;
using VexaCore;

namespace Ironmere.Tests.Audio;

/// <summary>The service layer's audio on the shipped content: the authored set-up, the saved switches and the click of controls.</summary>
public sealed class AudioStartupTests : IDisposable
{
    private readonly SdkFixture _sdk = ShippedGame.Start();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Looked up on each use rather than kept in a field, so after a restart the tests read the
    /// manager that is registered then.
    /// </summary>
    private static AudioManager Manager => Lattice.Audio.m_audioManager;

    private RecordingAudioDevice Recorder => AudioSystem.For(_sdk.World.World).recorder!;

    private static AudioMixer Mixer => EngineObject.FindObjectOfType<AudioInterface>()!.GetAudioMixer()!;

    [Fact]
    public void The_start_up_builds_the_channels_from_the_authored_set_up_under_the_service_host()
    {
        var setup = EngineObject.FindObjectOfType<AudioInterface>();
        Assert.NotNull(setup);
        Assert.Same(LatticeHost.Instance!.transform, setup.transform.parent);
        Assert.NotNull(setup.GetComponent<AudioAutoButton>());
        Assert.Equal(["Master", "Music", "SFX"], Mixer.groups.Select(g => g.name));
        // The number in a channel's name is its index, so this pins the order that the CHANNEL_
        // constants index into: 0 master, 1 music, 2 effects.
        Assert.Equal(["Master Channel (0)", "Music Channel (1)", "SFX Channel (2)"],
            Enumerable.Range(0, Manager.ChannelCount).Select(i => Manager.GetChannel(i).gameObject.name));
        Assert.Equal("All", Mixer.currentSnapshot!.name);
        // Each of these two snapshots turns the other's group down to -80, which the mixer treats
        // as silence: the switch test below reads a gain of exactly 0 under the SFX snapshot.
        Assert.Equal(-80f, setup.GetMusicSnapshot()!.GetVolume(Mixer.FindGroup("SFX")!));
        Assert.Equal(-80f, setup.GetSFXSnapshot()!.GetVolume(Mixer.FindGroup("Music")!));
        Assert.Empty(_sdk.World.LogCapture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Every_entry_of_the_shipped_sound_list_has_a_short_clip_and_the_music_loops_seamlessly_and_long()
    {
        var list = Manager.AudioSoundList!;
        // Reflection picks up every public field, so a new sound is checked without being listed
        // here, but the count of 15 has to be raised with it. A public field of another type would
        // fail the cast.
        var entries = typeof(AudioSoundList).GetFields().Select(f => (f.Name, Ref: (AudioClipReference?)f.GetValue(list))).ToArray();
        Assert.Equal(15, entries.Length);
        foreach (var (name, reference) in entries)
        {
            // The pattern fails alike for a missing reference, a reference without a clip and a
            // clip with no samples.
            Assert.True(reference?.audioClip is { samples: > 0 }, $"{name} has no clip");
            Assert.InRange(reference!.volume, 0.2f, 1f);
            if (!name.StartsWith("Music", StringComparison.Ordinal)) Assert.True(reference.audioClip!.length < 2.5f, $"{name} lasts {reference.audioClip.length} s");
            // Audible but never clipped.
            float peak = 0f;
            foreach (var sample in reference.audioClip!.Samples) peak = MathF.Max(peak, MathF.Abs(sample));
            Assert.InRange(peak, 0.05f, 0.9f);
        }
        var music = list.MusicMain!.audioClip!;
        Assert.InRange(music.length, 20f, 60f);
        // The loop's tails wrap to its start: going from the last frame to the first is no bigger a step than anywhere else.
        var s = music.Samples;
        float largestStep = 0f;
        // Samples are interleaved in pairs, so a stride of 2 compares one channel with itself.
        // With six samples the frames start at 0, 2 and 4, and s[^2] is s[4], the same channel in
        // the last frame.
        for (int i = 2; i < s.Length; i += 2) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 2]));
        Assert.True(MathF.Abs(s[0] - s[^2]) <= largestStep);
        // A click must not start with a step: its first samples rise from silence.
        var click = list.AutoButton!.audioClip!;
        Assert.True(MathF.Abs(click.Samples[0]) < 0.01f && MathF.Abs(click.Samples[8]) < 0.2f, "the click starts with a hard edge");
    }

    [Fact]
    public void Saved_switches_are_heard_at_the_next_launch()
    {
        Manager.MusicEnabled = false;
        // The setter alone has to have stored the choice, as nothing here saves explicitly before
        // the restart.
        _sdk.Restart();

        Assert.False(Manager.MusicEnabled);
        Assert.True(Manager.SFXEnabled);
        Assert.Equal("SFX", Mixer.currentSnapshot!.name);
        Vexa.PlayMusic(Manager.AudioSoundList!.MusicMain);
        _sdk.World.Step();
        Assert.Equal(0f, Recorder.GainOf(Manager.AudioSoundList.MusicMain!.audioClip!.name));

        // Music is still off from the first launch, so this second restart also shows that an
        // untouched switch survives. Both off selects None, as music alone off selected SFX.
        Manager.SFXEnabled = false;
        _sdk.Restart();
        Assert.False(Manager.MusicEnabled);
        Assert.False(Manager.SFXEnabled);
        Assert.Equal("None", Mixer.currentSnapshot!.name);
    }

    [Fact]
    public void Pressing_a_control_clicks_once_unless_it_is_tagged_or_effects_are_off()
    {
        var world = _sdk.World;
        world.World.DisplayState.Resize(540, 960);
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        new GameObject("EventSystem", typeof(EventSystem));
        Control(canvas, "Plain", -150f);
        Control(canvas, "Quiet", 150f).tag = AudioAutoButton.DONT_TRIGGER_TAG;
        // At x 0 and 200 wide the picture would span -100 to 100 and overlap both buttons, which
        // start 50 from the middle. Raising it by 300 clears them, so its click lands on nothing
        // else.
        var picture = Control(canvas, "Picture", 0f, button: false);
        ((RectTransform)picture.transform).anchoredPosition = new Vector2(0f, 300f);
        world.Step();
        string click = Manager.AudioSoundList!.AutoButton!.audioClip!.name;
        int Clicks() => Recorder.Plays.Count(p => p.ClipName == click);

        world.ClickUi("Canvas/Plain");
        // Counted with no frame in between: the click sound is started while the press is being
        // handled.
        Assert.Equal(1, Clicks());
        var play = Recorder.Plays.Last(p => p.ClipName == click);
        Assert.Equal(Manager.AudioSoundList.AutoButton.volume, play.Volume, 4);

        world.ClickUi("Canvas/Quiet");
        world.ClickUi("Canvas/Picture");
        // Ten frames give a late click time to show up before the count is read again.
        world.Step(10);
        Assert.Equal(1, Clicks());

        Manager.SFXEnabled = false;
        world.ClickUi("Canvas/Plain");
        // With effects off no play is recorded at all, which is stricter than a play at zero gain.
        Assert.Equal(1, Clicks());
        Manager.SFXEnabled = true;
        world.ClickUi("Canvas/Plain");
        Assert.Equal(2, Clicks());
    }

    [Fact]
    public void An_authored_one_shot_plays_on_the_effects_channel()
    {
        using var content = new AuthoredContent();
        // The shipped positive button sound, as a clip of the chime's own.
        content.Asset("Audio/Chime", """{ "$type": "AudioClip", "recipe": "Positive" }""");
        var shot = content.Place("Chime", """
            { "components": [ { "type": "PlayOneShotAudio", "m_audio": { "audioClip": "@Audio/Chime", "volume": 0.5 } } ] }
            """).GetComponent<PlayOneShotAudio>()!;

        // Only m_audio is authored, and the two calls together must leave a single play on record.
        shot.Play();
        shot.PlayRandom();
        _sdk.World.Step();

        var play = Assert.Single(Recorder.Plays);
        Assert.Equal("Chime", play.ClipName);
        Assert.Equal(0.5f, play.Volume, 4);
        Assert.Equal(1, Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).OneShotCount);
    }

    /// <summary>
    /// The name doubles as the last part of the path that ClickUi takes. Without the button the
    /// image remains, so there is still something to press that is not a control.
    /// </summary>
    private static GameObject Control(GameObject canvas, string name, float x, bool button = true)
    {
        var go = button ? new GameObject(name, typeof(RectTransform), typeof(Image), typeof(Button)) : new GameObject(name, typeof(RectTransform), typeof(Image));
        go.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = new Vector2(x, 0f);
        rt.sizeDelta = new Vector2(200f, 80f);
        return go;
    }
}

/// <summary>The service layer started on content with no audio set-up.</summary>
public sealed class AudioWithoutSetupTests : IDisposable
{
    private readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void Plays_fall_back_to_the_origin_and_the_switches_are_still_kept()
    {
        var manager = Lattice.Audio.m_audioManager;
        Assert.Equal(0, manager.ChannelCount);
        Assert.Null(Lattice.Audio.AudioSoundList);
        var clip = AudioRig.Ref(AudioRig.Tone("Loose", 0.2f), 0.5f);

        Vexa.PlaySFX(clip);
        Vexa.PlayMusic(clip);
        Vexa.PlayOneShotSFX(clip);
        Vexa.StopSFX();
        _sdk.World.Step();
        var plays = AudioSystem.For(_sdk.World.World).recorder!.Plays;
        // Three starts come from four calls, since the stop adds none and must not throw without
        // channels. Each start has volume 1 although the reference asks for 0.5: the fallback does
        // not apply the reference's volume.
        Assert.Equal(3, plays.Count);
        Assert.All(plays, p => Assert.Equal(1f, p.Volume));
        Assert.Throws<ArgumentOutOfRangeException>(() => Vexa.GetChannel(AudioManager.CHANNEL_SFX));

        // The player's choice is kept for a run that has the set-up.
        Lattice.Audio.MusicEnabled = false;
        // Each default is the opposite of the expected value, so a key that was never stored fails
        // the check. The effects key must therefore exist too, though only music was switched.
        Assert.False(Lattice.Core.GetBool("MUSIC_ENABLED", true));
        Assert.True(Lattice.Core.GetBool("SFX_ENABLED", false));
        Assert.Empty(_sdk.World.LogCapture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }
}
