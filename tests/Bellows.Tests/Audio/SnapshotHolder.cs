using Bellows.Audio;

namespace Bellows.Tests.Audio;

/// <summary>A component holding the mixer parts content can point at.</summary>
public sealed class SnapshotHolder : Behaviour
{
    public AudioMixerSnapshot? snapshot;
    public AudioMixerGroup? group;
    public AudioClip? coin;
}
