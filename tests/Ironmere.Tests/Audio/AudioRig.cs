using Bellows;
using Bellows.Audio;
using Bellows.Testing;
using Ironmere.Tests.Forge;
using Ironmere.Tests.Sdk;
using VexaAudio;

namespace Ironmere.Tests.Audio;

/// <summary>
/// A started service layer (no authored content) and a manager of its own over a set-up made in code:
/// the default mixer, its four snapshots and a sound list of plain tones whose lengths are exact.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const string ELSEWHERE = "Elsewhere";

    public AudioRig()
    {
        // An empty scene to change to, and no authored audio: the hub's own manager has no set-up.
        Sdk = new SdkFixture(content: new StubContent(ELSEWHERE));
        World.World.DisplayState.Resize(540, 960);
        // A first frame, so the frame time the fades read is the rig's own.
        World.Step();
        Setup = new TestAudioSetup();
        Manager = new AudioManager();
        Manager.Initialise(Setup);
    }

    public SdkFixture Sdk { get; }

    public TestWorld World => Sdk.World;

    public TestAudioSetup Setup { get; }

    public AudioManager Manager { get; }

    public RecordingAudioDevice Recorder => AudioSystem.For(World.World).recorder ?? throw new InvalidOperationException("the world plays through a real device");

    public static AudioClipReference Ref(AudioClip clip, float volume = 1f) => new() { audioClip = clip, volume = volume };

    /// <summary>A silent mono clip of an exact length, named so the recorder's starts can be told apart.</summary>
    public static AudioClip Tone(string name, float seconds) => AudioClip.Create(name, (int)MathF.Round(seconds * AudioClip.DefaultFrequency), 1, AudioClip.DefaultFrequency);

    public AudioSource Source(int channel) => Manager.GetAudioSourceForChannel(channel);

    /// <summary>Starts of a clip the recorder saw.</summary>
    public AudioPlayRecord[] PlaysOf(string clipName) => Recorder.Plays.Where(p => p.ClipName == clipName).ToArray();

    public void Dispose() => Sdk.Dispose();
}

/// <summary>The authored set-up as code: the engine's default mixer and its snapshots by name.</summary>
internal sealed class TestAudioSetup : AudioManager.IDelegate
{
    public readonly AudioMixer Mixer = AudioMixer.CreateDefault();
    public readonly AudioSoundList SoundList = new()
    {
        AutoButton = AudioRig.Ref(AudioRig.Tone("Click", 0.05f)),
        MusicMain = AudioRig.Ref(AudioRig.Tone("Music", 4f), 0.6f),
    };

    public AudioMixer GetAudioMixer() => Mixer;
    public AudioMixerSnapshot GetAllSnapshot() => Snapshot("All");
    public AudioMixerSnapshot GetNoneSnapshot() => Snapshot("None");
    public AudioMixerSnapshot GetMusicSnapshot() => Snapshot("Music");
    public AudioMixerSnapshot GetSFXSnapshot() => Snapshot("SFX");
    public AudioSoundList GetAudioSoundList() => SoundList;

    private AudioMixerSnapshot Snapshot(string name) => Mixer.FindSnapshot(name) ?? throw new InvalidOperationException($"no snapshot {name}");
}
