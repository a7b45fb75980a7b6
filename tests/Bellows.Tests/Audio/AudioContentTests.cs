/*
 * Writes JSON assets and scenes into a scratch content folder, opens a world over it and checks
 * what loading gives back. The tests cover references from a scene to clips, mixer groups and
 * snapshots, the built-in audio paths, and the error logged for a malformed asset. Files must be
 * written before the lookup that needs them. The folder is removed in Dispose, after each test's
 * own world has closed.
 */
using Bellows.Audio;
using Bellows.Testing;

namespace Bellows.Tests.Audio;

/// <summary>Clips, mixers and sources as content authors write them.</summary>
public sealed class AudioContentTests : IDisposable
{
    private readonly ScratchContent _content = new("bellows-audio-content");

    /// <summary>
    /// "Music" names both a group and a snapshot, so one path can mean either. Groups list a parent
    /// before its children, and the trailing comma relies on a lenient reader.
    /// </summary>
    private const string Mixer = """
        {
          "$type": "AudioMixer",
          "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master", "volume": -3 }, { "name": "SFX", "parent": "Master" } ],
          "snapshots": { "Quiet": { "Master": -10 }, "All": {}, "Music": { "SFX": -80 } },
          "exposedParameters": { "MusicVolume": "Music" },
          "startSnapshot": "All",
        }
        """;

    [Fact]
    public void A_scene_source_reaches_an_authored_clip_and_a_mixer_group_by_path()
    {
        _content.Write("Resources/Audio/Mixer.json", Mixer);
        _content.Write("Resources/Audio/Ding.json", """
            { "$type": "AudioClip", "synth": { "sampleRate": 8000, "layers": [ { "waveform": "Triangle", "release": 0.1, "notes": [ { "start": 0, "duration": 0.2, "note": "E5" } ] } ] } }
            """);
        _content.Write("Scenes/Sound.scene.json", """
            { "objects": [
              { "name": "Speaker", "components": [
                { "type": "AudioSource", "clip": "@Audio/Ding", "outputAudioMixerGroup": "@Audio/Mixer/Music", "volume": 0.5, "loop": true },
                { "type": "Bellows.Tests.Audio.SnapshotHolder", "snapshot": "@Audio/Mixer/Music", "group": "@Audio/Mixer/Master/SFX", "coin": "@Builtin/Audio/Coin" }
              ] }
            ] }
            """);
        using var tw = _content.CreateWorld();
        Assert.NotNull(tw.LoadScene("Sound"));
        tw.Step();

        var source = GameObject.Find("Speaker")!.GetComponent<AudioSource>()!;
        var holder = source.GetComponent<SnapshotHolder>()!;
        Assert.True(source.isPlaying);
        // The 0.2 s note plus its 0.1 s release.
        Assert.Equal(0.3f, source.clip!.length, 3);
        Assert.Equal("Music", source.outputAudioMixerGroup!.name);
        // Both references must lead to one mixer object; with separate copies, a snapshot change
        // would not reach the source's group.
        Assert.Same(source.outputAudioMixerGroup.audioMixer, holder.snapshot!.audioMixer);
        Assert.Equal("Music", holder.snapshot.name);
        Assert.Equal("SFX", holder.group!.name);
        Assert.Equal("Coin", holder.coin!.name);
        Assert.Same(Resources.Load<AudioMixer>("Audio/Mixer"), source.outputAudioMixerGroup.audioMixer);

        var play = Assert.Single(AudioSystem.For(tw.World).recorder!.Plays);
        // The start snapshot "All" sets nothing, so Music keeps its authored -3 dB, a gain of
        // about 0.708, and the volume is about 0.354.
        Assert.Equal(0.5f * AudioMixer.DecibelsToLinear(-3f), play.Volume, 4);
        Assert.True(play.Loop);
    }

    [Fact]
    public void Built_in_sounds_and_the_default_mixer_load_by_path()
    {
        using var tw = _content.CreateWorld();
        var click = Resources.Load<AudioClip>("Builtin/Audio/Click");
        Assert.NotNull(click);
        Assert.True(click.samples > 0);
        // A second load returns the cached clip rather than synthesizing another.
        Assert.Same(click, Resources.Load<AudioClip>("Builtin/Audio/Click"));
        var mixer = Resources.Load<AudioMixer>("Builtin/Audio/Mixer")!;
        Assert.Same(mixer.FindSnapshot("None"), Resources.Load<AudioMixerSnapshot>("Builtin/Audio/Mixer/None"));
    }

    /// <summary>
    /// Each row has one mistake and the part of the message that must name it. In the second,
    /// Master is a parent without being listed at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "AudioClip", "recipe": "kazoo" }""", "no sound recipe 'kazoo'")]
    [InlineData("""{ "$type": "AudioMixer", "groups": [ { "name": "Music", "parent": "Master" } ] }""", "feeds 'Master', which is not listed before it")]
    [InlineData("""{ "$type": "AudioMixer", "snapshots": { "Loud": { "Drums": 0 } } }""", "snapshot 'Loud' sets group 'Drums'")]
    [InlineData("""{ "$type": "AudioMixer", "exposedParameters": { "X": "Drums" } }""", "exposed parameter 'X' names group 'Drums'")]
    public void Bad_audio_assets_are_refused_with_the_reason(string json, string reason)
    {
        _content.Write("Resources/Audio/Bad.json", json);
        using var tw = _content.CreateWorld();
        // Loading as the base Asset type lets the same test take clips and mixers. The failure
        // shows as null plus a single logged error, not as an exception.
        Assert.Null(Resources.Load<Asset>("Audio/Bad"));
        var error = Assert.Single(tw.LogCapture.Errors);
        Assert.Contains("Resources/Audio/Bad", error.Message);
        Assert.Contains(reason, error.Message);
    }

    public void Dispose() => _content.Dispose();
}
