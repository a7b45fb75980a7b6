/*
 * Hands serialized audio references to the audio manager, which keeps this object as its delegate
 * and asks again whenever it needs one.
 */
using Bellows;
using Bellows.Audio;

namespace VexaAudio.Interface;

/// <summary>The authored audio set-up the audio manager is built from: the mixer, its four snapshots and the sound list.</summary>
public class AudioInterface : Behaviour, AudioManager.IDelegate
{
    /// <summary>
    /// Read when the manager builds its channels; left empty, the manager logs a warning and has
    /// none.
    /// </summary>
    [SerializeField] private AudioMixer? m_audioMixer = null;
    [SerializeField] private AudioMixerSnapshot? m_allSnapshot = null;
    [SerializeField] private AudioMixerSnapshot? m_noneSnapshot = null;
    [SerializeField] private AudioMixerSnapshot? m_musicSnapshot = null;
    [SerializeField] private AudioMixerSnapshot? m_sfxSnapshot = null;
    [SerializeField] private AudioSoundList? m_audioSoundList = null;

    public AudioMixer? GetAudioMixer() => m_audioMixer;
    /// <summary>
    /// The snapshot getters are called at each switch change, and a null result skips the
    /// transition.
    /// </summary>
    public AudioMixerSnapshot? GetAllSnapshot() => m_allSnapshot;
    public AudioMixerSnapshot? GetNoneSnapshot() => m_noneSnapshot;
    public AudioMixerSnapshot? GetMusicSnapshot() => m_musicSnapshot;
    public AudioMixerSnapshot? GetSFXSnapshot() => m_sfxSnapshot;
    public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
}
