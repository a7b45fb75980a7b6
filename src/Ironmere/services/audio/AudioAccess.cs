/*
 * Holds no audio state beyond one manager reference, so the switches, channels and volumes that
 * callers read or set here live in that AudioManager. LatticeStartup initialises the manager
 * before wrapping it, and starts it once this object is installed.
 */
using VexaAudio;

namespace VexaCore;

/// <summary>The hub's audio service: forwards to the audio manager.</summary>
public sealed class AudioAccess
{
    public readonly AudioManager m_audioManager;

    public AudioAccess(AudioManager audioManager)
    {
        // A missing manager fails here, at construction, not at the first sound played.
        m_audioManager = audioManager ?? throw new ArgumentNullException(nameof(audioManager));
    }

    public AudioSoundList? AudioSoundList => m_audioManager.AudioSoundList;

    public bool SFXEnabled
    {
        get => m_audioManager.SFXEnabled;
        set => m_audioManager.SFXEnabled = value;
    }

    public bool MusicEnabled
    {
        get => m_audioManager.MusicEnabled;
        set => m_audioManager.MusicEnabled = value;
    }

    public void PlaySFX(AudioClipReference? clipRef, ulong delay, bool force, bool looping, Action? callback, int channel, float pitch)
        => m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

    /// <summary>
    /// Makes the same manager call as PlaySFX, so the channel argument, not the choice of method,
    /// tells music from effects.
    /// </summary>
    public void PlayMusic(AudioClipReference? clipRef, ulong delay, bool force, bool looping, Action? callback, int channel, float pitch)
        => m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

    public void PlayOneShotSFX(AudioClipReference? clip, float volume, int channel, float pitch)
        => m_audioManager.PlayOneShot(clip, channel, volume, pitch);

    /// <summary>
    /// The timed change with a time of 0, so both volume setters share one manager method.
    /// </summary>
    public void SetChannelVolume(int channel, float volume) => m_audioManager.SetChannelVolumeInTime(channel, volume, 0f);

    public void SetChannelVolumeInTime(int channel, float volume, float time) => m_audioManager.SetChannelVolumeInTime(channel, volume, time);

    public void Stop(int channel) => m_audioManager.Stop(channel);

    public AudioChannel GetChannel(int channel) => m_audioManager.GetChannel(channel);
}
