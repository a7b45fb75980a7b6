namespace Bellows.Audio;

/// <summary>
/// A bus of a mixer. Sources routed here are scaled by its volume and by that of every group above
/// it. The volume comes from the snapshots, unless an exposed parameter holds it.
/// </summary>
public sealed class AudioMixerGroup : Asset
{
    internal float SnapshotDb;
    internal float OverrideDb = float.NaN;
    internal float TransitionFrom;
    internal float TransitionTo;

    internal AudioMixerGroup(AudioMixer mixer, string groupName, AudioMixerGroup? parent, float defaultDb, int index)
    {
        audioMixer = mixer;
        name = groupName;
        this.parent = parent;
        DefaultDb = defaultDb;
        SnapshotDb = defaultDb;
        Index = index;
        path = parent is null ? groupName : parent.path + "/" + groupName;
    }

    public AudioMixer audioMixer { get; }

    public AudioMixerGroup? parent { get; }

    /// <summary>Names from the top group down, joined by "/" ("Master/Music").</summary>
    public string path { get; }

    /// <summary>The position in the mixer's list of groups.</summary>
    public int Index { get; }

    internal float DefaultDb { get; }

    /// <summary>The group's own volume now, in decibels.</summary>
    public float volume => float.IsNaN(OverrideDb) ? SnapshotDb : OverrideDb;

    /// <summary>The group's own volume as a gain factor.</summary>
    public float linearVolume => AudioMixer.DecibelsToLinear(volume);

    /// <summary>The gain a source routed here gets from the mixer: this group's and every group's above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.parent) gain *= g.linearVolume;
            return gain;
        }
    }
}
