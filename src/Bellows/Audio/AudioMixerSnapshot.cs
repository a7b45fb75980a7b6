namespace Bellows.Audio;

/// <summary>A stored set of group volumes; <see cref="TransitionTo"/> moves the mixer to it.</summary>
public sealed class AudioMixerSnapshot : Asset
{
    private readonly Dictionary<string, float> _volumes;

    internal AudioMixerSnapshot(AudioMixer mixer, string snapshotName, Dictionary<string, float> volumes)
    {
        audioMixer = mixer;
        name = snapshotName;
        _volumes = volumes;
    }

    public AudioMixer audioMixer { get; }

    /// <summary>The volume this snapshot gives a group, in decibels (the group's authored volume when it names none).</summary>
    public float GetVolume(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        return _volumes.TryGetValue(group.name, out var db) || _volumes.TryGetValue(group.path, out db) ? db : group.DefaultDb;
    }

    /// <summary>Moves every group's volume to this snapshot's over <paramref name="timeToReach"/> seconds of real time.</summary>
    public void TransitionTo(float timeToReach) => audioMixer.TransitionTo(this, timeToReach);
}
