using Bellows;
using VexaAudio;
using VexaCore;

/// <summary>The facade's audio rows, declared beside the audio service they reach.</summary>
public static partial class Vexa
{
    // ---- audio --------------------------------------------------------------------------------

    public static void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
        => Lattice.Audio.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = true, Action? callback = null,
        int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f)
        => Lattice.Audio.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    public static void StopSFX(int channel = AudioManager.CHANNEL_SFX) => Lattice.Audio.Stop(channel);

    public static AudioChannel GetChannel(int channel) => Lattice.Audio.GetChannel(channel);

    public static void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
        => Lattice.Audio.PlayOneShotSFX(clip, volume, channel, pitch);

    /// <summary>Plays one of the clips, drawn evenly.</summary>
    public static void PlayRandomOneShotSFX(AudioClipReference?[] clips, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) return;
        Lattice.Audio.PlayOneShotSFX(clips[GameRandom.Shared.Range(0, clips.Length)], volume, channel, pitch);
    }

    /// <summary>
    /// Plays one of the clips, drawn evenly, at a volume and pitch drawn between the bounds (the clip
    /// first, then the volume, then the pitch). The bounds have no defaults here, so a call with a
    /// single volume always means the overload above.
    /// </summary>
    public static void PlayRandomOneShotSFX(AudioClipReference?[] clips, float volumeMin, float volumeMax, int channel = AudioManager.CHANNEL_SFX,
        float pitchMin = 0.5f, float pitchMax = 1f)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) return;
        var random = GameRandom.Shared;
        var clip = clips[random.Range(0, clips.Length)];
        float volume = random.Range(volumeMin, volumeMax);
        float pitch = random.Range(pitchMin, pitchMax);
        Lattice.Audio.PlayOneShotSFX(clip, volume, channel, pitch);
    }

    public static void SetChannelVolume(int channel, float volume) => Lattice.Audio.SetChannelVolume(channel, volume);

    public static void SetChannelVolumeInTime(int channel, float volume, float time) => Lattice.Audio.SetChannelVolumeInTime(channel, volume, time);
}
