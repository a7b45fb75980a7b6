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
    // End-of-clip waits that have run out, kept for the next plays: a channel plays a clip on every hit.
    private readonly Stack<EndOfClipWait> m_idleEndOfClips = new();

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
        var endOfClip = m_idleEndOfClips.Count > 0 ? m_idleEndOfClips.Pop() : new EndOfClipWait(this);
        endOfClip.Begin(audioClip.length);
        StartRoutine(endOfClip);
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

    /// <summary>
    /// Waits out a clip's length, then calls back whatever the channel's callback is by then. Each play
    /// has its own; one that ran out is taken back for a later play, one stopped half way is simply dropped.
    /// </summary>
    private sealed class EndOfClipWait : IEnumerator
    {
        private readonly AudioChannel m_channel;
        private readonly WaitForSeconds m_wait = new(0f);
        private int m_step;

        public EndOfClipWait(AudioChannel channel) => m_channel = channel;

        public object? Current { get; private set; }

        public void Begin(float length)
        {
            m_wait.seconds = length;
            m_step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (m_step)
            {
                case 0:
                    m_step = 1;
                    Current = m_wait;
                    return true;
                case 1:
                    m_step = 2;
                    Current = null;
                    // Taken back before the callback, which may play the next clip on this channel at once.
                    m_channel.m_idleEndOfClips.Push(this);
                    m_channel.m_callback?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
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
