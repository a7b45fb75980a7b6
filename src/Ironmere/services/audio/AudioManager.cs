using System.Collections;
using System.Globalization;
using System.Numerics;
using Bellows;
using Bellows.Audio;
using VexaAnalytics.Analytics;
using VexaCore;
using VexaCore.Utils;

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

    public const string MUSIC_ENABLED_KEY = "MUSIC_ENABLED";
    public const string SFX_ENABLED_KEY = "SFX_ENABLED";
    public const string ANALYTICS_MUSIC = "Audio Music";
    public const string ANALYTICS_SFX = "Audio SFX";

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

    private IDelegate? m_delegate;
    private List<AudioChannel> m_channels = new();
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;

    public int ChannelCount => m_channels.Count;

    /// <summary>
    /// Takes the authored set-up: builds a channel per mixer group and reads the saved switches. Without
    /// one the manager has no channels and every play falls back to one-time playback at the origin.
    /// </summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        if (del is null) return;
        PopulateChannels();
        m_musicEnabled = Lattice.Core.GetBool(MUSIC_ENABLED_KEY, true);
        m_sfxEnabled = Lattice.Core.GetBool(SFX_ENABLED_KEY, true);
    }

    /// <summary>Applies the snapshot for the current switches.</summary>
    public void Start() => UpdateChannels();

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            OnSwitchWritten(ANALYTICS_MUSIC, value);
        }
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            OnSwitchWritten(ANALYTICS_SFX, value);
        }
    }

    /// <summary>The authored named sounds; none without an authored set-up.</summary>
    public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

    public void Play(AudioClipReference? clipRef, int channel = 0, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
    {
        if (clipRef?.audioClip is null) return;
        if (IsChannel(channel)) m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
        else PlayClipAtPoint(clipRef);
    }

    public void PlayOneShot(AudioClipReference? clip, int channel = CHANNEL_ONESHOT, float volume = 1f, float pitch = 1f)
    {
        if (clip?.audioClip is null) return;
        if (IsChannel(channel)) m_channels[channel].PlayOneShot(clip, volume, pitch);
        else PlayClipAtPoint(clip);
    }

    /// <summary>Plays the clip once, at full volume, through a temporary source that goes away when it ends.</summary>
    public void PlayClipAtPoint(AudioClipReference? clip, Vector3 position = default)
    {
        if (clip?.audioClip is not { } audioClip) return;
        AudioSource.PlayClipAtPoint(audioClip, position, 1f);
    }

    public void Stop(int channel = 0)
    {
        if (IsChannel(channel)) m_channels[channel].Stop();
    }

    public void SetLooping(int channel, bool looping) => GetChannel(channel).SetLooping(looping);

    public AudioChannel GetChannel(int channel = 0)
    {
        if (!IsChannel(channel))
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel,
                string.Create(CultureInfo.InvariantCulture, $"the audio manager has {m_channels.Count} channels"));
        }
        return m_channels[channel];
    }

    public AudioSource GetAudioSourceForChannel(int channel)
        => GetChannel(channel).GetAudioSource() ?? throw new InvalidOperationException($"audio channel {channel} has no source");

    /// <summary>Sets the channel source's volume at once (<paramref name="time"/> 0 or less) or fades it there over that many seconds.</summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time) => SetVolumeInTime(GetAudioSourceForChannel(channel), volume, time);

    public void PauseChannel(int channel = 0, float time = 0f) => GetChannel(channel).Pause(time);

    public void UnpauseChannel(int channel = 0, float time = 0f) => GetChannel(channel).Unpause(time);

    private bool IsChannel(int channel) => (uint)channel < (uint)m_channels.Count;

    private void PopulateChannels()
    {
        m_channels = new List<AudioChannel>();
        var mixer = m_delegate!.GetAudioMixer();
        if (mixer is null)
        {
            Log.Warning("The audio set-up names no mixer: sounds play once at the origin, and the music and effects switches are not heard.");
            return;
        }
        var groups = mixer.FindMatchingGroups("");
        for (int i = 0; i < groups.Length; i++)
        {
            var group = groups[i];
            var go = new GameObject(string.Format(CultureInfo.InvariantCulture, "{0} Channel ({1})", group.name, i));
            EngineObject.DontDestroyOnLoad(go);
            var channel = go.AddComponent<AudioChannel>();
            channel.Init(group);
            m_channels.Add(channel);
        }
    }

    private void UpdateChannels()
    {
        if (m_delegate is not { } del) return;
        var snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => del.GetAllSnapshot(),
            (true, false) => del.GetMusicSnapshot(),
            (false, true) => del.GetSFXSnapshot(),
            _ => del.GetNoneSnapshot(),
        };
        snapshot?.TransitionTo(0f);
    }

    // Without an authored set-up there is no mixer to switch, but the player's choice is still kept and reported.
    private void OnSwitchWritten(string system, bool value)
    {
        UpdateChannels();
        SaveAudioSettings();
        Lattice.Analytics.AddEvent(new PlayerInteractionSchema(system, InteractionAction.TOGGLED, value));
    }

    private void SaveAudioSettings()
    {
        Lattice.Core.SetBool(MUSIC_ENABLED_KEY, m_musicEnabled);
        Lattice.Core.SetBool(SFX_ENABLED_KEY, m_sfxEnabled);
    }

    private static void SetVolumeInTime(AudioSource source, float volume, float time)
    {
        if (time <= 0f)
        {
            source.volume = volume;
            return;
        }
        var runner = CoroutineHelper.Instance ?? throw new InvalidOperationException("There is no routine runner to fade the volume on.");
        runner.Run(FadeVolume(source, volume, time));
    }

    private static IEnumerator FadeVolume(AudioSource source, float target, float time)
    {
        float start = source.volume;
        float timer = 0f;
        while (timer < time)
        {
            // A channel's object lives as long as the program; this only guards a world that is closing.
            if (!EngineObject.IsAlive(source)) yield break;
            timer += Time.deltaTime;
            source.volume = start + (target - start) * Math.Min(1f, timer / time);
            yield return null;
        }
        if (EngineObject.IsAlive(source)) source.volume = target;
    }

    // The desktop game shows no adverts, so nothing raises these yet; a build that does mutes the game
    // while one plays and gives the player's switches back afterwards.
    private const bool MuteForAds = true;

    private void OnAdAboutToShow()
    {
        if (MuteForAds) m_delegate?.GetNoneSnapshot()?.TransitionTo(0f);
    }

    private void OnAdShown() => UpdateChannels();

    private void OnAdFailed() => UpdateChannels();
}
