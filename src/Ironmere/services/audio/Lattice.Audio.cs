using VexaAudio;

namespace VexaCore;

/// <summary>The hub's audio row, declared beside the audio service it reaches.</summary>
public sealed partial class Lattice
{
    public AudioAccess m_audioAccess = null!;

    public static AudioAccess Audio => Require(Instance.m_audioAccess);

    internal void InitialiseAudioLattice(AudioAccess access) => m_audioAccess = access;
}
