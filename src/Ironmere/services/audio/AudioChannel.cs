using Bellows;
using Bellows.Audio;

namespace VexaAudio;

/// <summary>One playback channel of the audio manager: an audio source routed to one mixer group.</summary>
public class AudioChannel : Behaviour
{
#pragma warning disable CS0169, CS0649 // skeleton: filled in by the audio and haptics work
    private float m_baseVolume = 1f;
    private AudioSource? m_audioSource;
    private Action? m_callback;
    private AudioMixerGroup? m_audioMixerGroup;
    private bool m_channelPaused;
    private Routine m_pauseFn;
#pragma warning restore CS0169, CS0649

    public void Init(AudioMixerGroup? mixerGroup) => throw new NotImplementedException();

    public void SetVolume(float volume = 1f) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    public bool GetChannelPaused() => m_channelPaused;

    public void SetLooping(bool looping) => throw new NotImplementedException();

    public void Play(AudioClipReference? clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
        => throw new NotImplementedException();

    public void PlayOneShot(AudioClipReference? clip, float volume = 1f, float pitch = 1f) => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    public AudioSource? GetAudioSource() => m_audioSource;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    public void Pause(float time = 0f) => throw new NotImplementedException();

    public void Unpause(float time = 0f) => throw new NotImplementedException();
}
