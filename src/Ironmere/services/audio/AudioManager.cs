using System.Numerics;
using Bellows;
using Bellows.Audio;

namespace VexaAudio;

/// <summary>
/// All of the game's sound: one channel per mixer group (master, music, effects), clips played on a
/// channel or as one-shots, channel volume fades, and the music and effects switches mapped to the
/// mixer's snapshots and kept as saved values.
/// </summary>
public class AudioManager
{
    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    /// <summary>The authored audio set-up.</summary>
    public interface IDelegate
    {
        AudioMixer? GetAudioMixer();
        AudioMixerSnapshot? GetAllSnapshot();
        AudioMixerSnapshot? GetNoneSnapshot();
        AudioMixerSnapshot? GetMusicSnapshot();
        AudioMixerSnapshot? GetSFXSnapshot();
        AudioSoundList? GetAudioSoundList();
    }

#pragma warning disable CS0169, CS0649 // skeleton: filled in by the audio and haptics work
    private IDelegate? m_delegate;
    private List<AudioChannel> m_channels = new();
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;
#pragma warning restore CS0169, CS0649

    public int ChannelCount => m_channels.Count;

    public void Initialise(IDelegate? del) => throw new NotImplementedException();

    public void Start() => throw new NotImplementedException();

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set => throw new NotImplementedException();
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set => throw new NotImplementedException();
    }

    public AudioSoundList? AudioSoundList => throw new NotImplementedException();

    public void Play(AudioClipReference? clipRef, int channel = 0, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
        => throw new NotImplementedException();

    public void PlayOneShot(AudioClipReference? clip, int channel = CHANNEL_ONESHOT, float volume = 1f, float pitch = 1f)
        => throw new NotImplementedException();

    public void PlayClipAtPoint(AudioClipReference? clip, Vector3 position = default) => throw new NotImplementedException();

    public void Stop(int channel = 0) => throw new NotImplementedException();

    public void SetLooping(int channel, bool looping) => throw new NotImplementedException();

    public AudioChannel GetChannel(int channel = 0) => throw new NotImplementedException();

    public AudioSource GetAudioSourceForChannel(int channel) => throw new NotImplementedException();

    public void SetChannelVolumeInTime(int channel, float volume, float time) => throw new NotImplementedException();

    public void PauseChannel(int channel = 0, float time = 0f) => throw new NotImplementedException();

    public void UnpauseChannel(int channel = 0, float time = 0f) => throw new NotImplementedException();
}
