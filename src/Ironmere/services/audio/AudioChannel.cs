using System.Collections;
using Bellows;
using Bellows.Audio;

namespace VexaAudio;

/// <summary>One playback channel of the audio manager: an audio source routed to one mixer group.</summary>
public class AudioChannel : Behaviour
{
    // Fade ends are compared with a little slack: frame times summed in floats rarely land exactly on the length.
    private const float FADE_SLACK = 1e-5f;

    private float m_baseVolume = 1f;
    private AudioSource? m_audioSource;
    private Action? m_callback;
    private AudioMixerGroup? m_audioMixerGroup;
    private bool m_channelPaused;
    private Routine m_pauseFn;

    public void Init(AudioMixerGroup? mixerGroup)
    {
        m_audioMixerGroup = mixerGroup;
        m_audioSource = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        // The channel decides when it plays; re-enabling its object must not start the last clip again.
        m_audioSource.playOnAwake = false;
        m_audioSource.outputAudioMixerGroup = mixerGroup;
    }

    /// <summary>The factor later plays multiply the clip's volume by; what plays now keeps its volume.</summary>
    public void SetVolume(float volume = 1f) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    public bool GetChannelPaused() => m_channelPaused;

    public void SetLooping(bool looping) => Source.loop = looping;

    public void Play(AudioClipReference? clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
    {
        if (clip?.audioClip is not { } audioClip) return;
        var source = Source;
        if (source.isPlaying && !force) return;
        source.clip = audioClip;
        source.pitch = pitch;
        m_callback = callback;
        source.volume = clip.volume * m_baseVolume;
        source.loop = looping;
        StartRoutine(EndOfClip(audioClip.length));
        source.Play(delay);
    }

    public void PlayOneShot(AudioClipReference? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip?.audioClip is not { } audioClip) return;
        var source = Source;
        // At the clip's and the caller's volume alone: the source's volume is whatever the last Play or
        // fade left (clip volume × channel volume), which must not make later one-shots louder or softer.
        source.PlayOneShotAtVolume(audioClip, clip.volume * volume);
        source.pitch = pitch;
    }

    /// <summary>Stops the source; the end-of-clip wait of the last play still runs out and calls back.</summary>
    public void Stop() => Source.Stop();

    public AudioSource? GetAudioSource() => m_audioSource;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    /// <summary>Pauses at once, or fades to silence over <paramref name="time"/> seconds and then pauses.</summary>
    public void Pause(float time = 0f)
    {
        m_channelPaused = true;
        if (time <= 0f)
        {
            Source.Pause();
            return;
        }
        RestartFade(0f, time);
    }

    /// <summary>Resumes at once, or resumes and fades up to the channel's volume over <paramref name="time"/> seconds.</summary>
    public void Unpause(float time = 0f)
    {
        m_channelPaused = false;
        if (time <= 0f)
        {
            Source.UnPause();
            return;
        }
        RestartFade(m_baseVolume, time);
    }

    private AudioSource Source => m_audioSource ?? throw new InvalidOperationException($"The audio channel '{name}' was used before Init gave it a source.");

    private void RestartFade(float target, float time)
    {
        if (m_pauseFn.IsValid) StopRoutine(m_pauseFn);
        m_pauseFn = StartRoutine(Fade(target, time));
    }

    private IEnumerator EndOfClip(float length)
    {
        yield return new WaitForSeconds(length);
        m_callback?.Invoke();
    }

    private IEnumerator Fade(float target, float time)
    {
        var source = Source;
        // A fade up resumes the source first. Resuming one that plays changes nothing, and one paused
        // at once (with its volume untouched) must not stay silent while the channel says it plays.
        if (target > 0f) source.UnPause();
        float start = source.volume;
        float elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += Time.deltaTime;
            if (elapsed >= time - FADE_SLACK) break;
            source.volume = start + (target - start) * (elapsed / time);
        }
        source.volume = target;
        if (target <= 0f) source.Pause();
        m_pauseFn = default;
    }
}
