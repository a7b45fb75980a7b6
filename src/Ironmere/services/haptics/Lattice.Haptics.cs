using VexaHaptics.Haptics;

namespace VexaCore;

/// <summary>The hub's haptics row, declared beside the haptics service it reaches.</summary>
public sealed partial class Lattice
{
    public HapticsAccess m_hapticsAccess = null!;

    public static HapticsAccess Haptics => Require(Instance.m_hapticsAccess);

    internal void InitialiseHapticsLattice(HapticsAccess access) => m_hapticsAccess = access;
}
