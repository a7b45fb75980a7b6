namespace Bellows.Audio;

/// <summary>An authored mixer group: its name, the group it feeds (none for the master) and its volume in decibels.</summary>
public sealed class AudioMixerGroupSettings
{
    public string name = "";

    /// <summary>The group this one feeds; empty makes it a top group.</summary>
    public string parent = "";

    /// <summary>Decibels, in snapshots that do not set it.</summary>
    public float volume;
}
