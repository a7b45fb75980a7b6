using System.Numerics;

namespace Bellows.Audio;

/// <summary>
/// Plays clips: one main clip (<see cref="Play()"/>, looping or not, after a delay if asked) and any
/// number of overlapping one-shots. What is heard is the source's volume (× the one-shot's scale, or a
/// one-shot's own volume), times its mixer group chain, times the listener's volume.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The rate <see cref="Play(ulong)"/> counts its delay in, samples per second.</summary>
    public const int DelayRate = 44100;

    [SerializeField] private AudioClip? _clip;
    [SerializeField] private AudioMixerGroup? _outputAudioMixerGroup;
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _mute;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _ignoreListenerPause;
    [SerializeField] private bool _ignoreListenerVolume;

    private int _voice;
    private AudioSystem? _system;
    private bool _destroyWhenDone;

    public AudioClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>The mixer group this source plays through; none plays straight to the listener.</summary>
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _outputAudioMixerGroup;
        set => _outputAudioMixerGroup = value;
    }

    /// <summary>Plays the clip whenever the source is enabled (the first time included).</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            System?.SetLoop(_voice, value);
        }
    }

    /// <summary>Silences the source; it keeps playing, so unmuting picks up where it is.</summary>
    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together; 1 is as recorded.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, -3f, 3f);
    }

    /// <summary>Keeps playing while the listener is paused (interface sounds over a paused game).</summary>
    public bool ignoreListenerPause
    {
        get => _ignoreListenerPause;
        set => _ignoreListenerPause = value;
    }

    public bool ignoreListenerVolume
    {
        get => _ignoreListenerVolume;
        set => _ignoreListenerVolume = value;
    }

    /// <summary>Whether the main clip is playing or waiting out its delay; a paused source is not playing. One-shots do not count.</summary>
    public bool isPlaying => System is { } s && s.IsActive(_voice) && !s.IsPaused(_voice);

    /// <summary>Seconds into the main clip; setting it moves playback there.</summary>
    public float time
    {
        get => System?.PositionOf(_voice) ?? 0f;
        set => System?.Seek(_voice, value);
    }

    /// <summary>The position in frames of the clip.</summary>
    public int timeSamples
    {
        get => _clip is null ? 0 : (int)(time * _clip.frequency);
        set { if (_clip is not null) time = value / (float)_clip.frequency; }
    }

    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotCount => System?.CountVoices(this, true) ?? 0;

    private AudioSystem? System => _system ??= AudioSystem.ForCurrent();

    // ---- playing ---------------------------------------------------------------------------------

    /// <summary>Plays the clip from its start, replacing whatever the main clip was doing.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays after <paramref name="delay"/> samples at 44.1 kHz.</summary>
    public void Play(ulong delay) => PlayDelayed(delay / (float)DelayRate);

    /// <summary>Plays after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay(nameof(Play)) || _clip is null) return;
        var system = System!;
        system.StopVoice(_voice);
        _voice = system.StartVoice(this, _clip, false, 1f, delay, 0f, _loop);
    }

    /// <summary>
    /// Plays a clip once over whatever else this source plays; one-shots overlap each other and the
    /// main clip. The volume is the source's × <paramref name="volumeScale"/>; the source's pitch applies.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayOneShot was called with no clip.", this);
            return;
        }
        if (!CanPlay(nameof(PlayOneShot))) return;
        System!.StartVoice(this, clip, true, Math.Max(0f, volumeScale), 0f, 0f, false);
    }

    /// <summary>
    /// A one-shot heard at <paramref name="volume"/> itself, not scaled by the source's volume, so what the
    /// main clip was last set to (or faded to) does not carry over to it; mute, pitch, the group and the
    /// listener still apply.
    /// </summary>
    public void PlayOneShotAtVolume(AudioClip? clip, float volume)
    {
        if (clip is null)
        {
            Log.Warning("PlayOneShotAtVolume was called with no clip.", this);
            return;
        }
        if (!CanPlay(nameof(PlayOneShotAtVolume))) return;
        System!.StartVoice(this, clip, true, Math.Clamp(volume, 0f, 1f), 0f, 0f, false, ownVolume: true);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop() => System?.ForSource(this, AudioSystem.SourceAction.Stop);

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() => System?.ForSource(this, AudioSystem.SourceAction.Pause);

    public void UnPause() => System?.ForSource(this, AudioSystem.SourceAction.UnPause);

    /// <summary>
    /// Plays a clip once at a point: a temporary object named "One shot audio" carries the source and
    /// goes away when the clip ends.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source._playOnAwake = false;
        source._clip = clip;
        source.volume = volume;
        source._destroyWhenDone = true;
        source.Play();
        if (!source.isPlaying) Destroy(go);
    }

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled && System is not null) return true;
        Log.Warning($"{what} on a disabled audio source does nothing ('{(IsAttached ? gameObject.GetPath() : name)}').", this);
        return false;
    }

    internal void VoiceEnded()
    {
        if (_destroyWhenDone && !IsDestroyed && System is { } s && s.CountVoices(this, false) == 0) Destroy(gameObject);
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _system = AudioSystem.ForCurrent();
        if (_playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
